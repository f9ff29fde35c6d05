using Platform.Core;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace WreckingHour.Scenes;

/// <summary>
/// Build position 2, "GamePlay": the city mode. Both districts, the level parent with one child per
/// level (only the level being played is built; the others stand empty so child n - 1 is still level n),
/// the player, the NPCs and the level interface, all handed to the scene's <see cref="GameManager"/>.
/// </summary>
public static class GamePlayScene
{
    public static void Build()
    {
        int n = GameManager.PlayableLevel(Prefs.GetInt(GameKeys.CityLevelNo));
        var managerGo = new GameObject("GameManager");
        // Its set-up runs when the scene is complete and finds every object the fields point at.
        managerGo.SetActive(false);
        var m = managerGo.AddComponent<GameManager>();

        var (first, second) = LevelContent.BuildCityEnvironments();
        first.Name = "OldModeEnvirnoment";
        second.Name = "NewModeEnvirnoment";
        first.SetActive(true);
        second.SetActive(false);
        m.OldModeEnvirnoment = first;
        m.NewModeEnvirnoment = second;
        // The second district's bus and builders' fence, which two of its levels do without.
        for (int i = 0; i < m.settingObjects.Length; i++)
        {
            m.settingObjects[i] = second.Transform.FindDeep($"settingObjects[{i}]")?.GameObject;
            if (m.settingObjects[i] == null) Log.Error($"The second district has no settingObjects[{i}]; level {(i == 0 ? 19 : 25)} keeps what it stands for.");
        }

        var levels = new GameObject("levels");
        m.levels = levels;
        GameObject played = null, spawn = null;
        foreach (var def in LevelTable.City)
        {
            int i = def.Number;
            // The second district's levels keep their breakables in a set of their own, an entry of the
            // manager's DestroyableObjects that its first frame switches on.
            string setName = def.InstructionEntry >= 0 ? $"DestroyableObjects[{def.InstructionEntry}]" : null;
            GameObject level;
            if (i != n)
            {
                level = new GameObject($"Level {i}");
                level.Transform.SetParent(levels.Transform, false);
                if (setName != null) Child(level, setName);
            }
            else if (setName == null)
            {
                level = LevelContent.BuildCityLevel(i, levels.Transform);
                spawn = LevelScene.SpawnOf(level);
            }
            else
            {
                // The spawn point stays with the level so the set-up finds it before the set is shown.
                level = new GameObject($"Level {i}");
                level.Transform.SetParent(levels.Transform, false);
                var set = LevelContent.BuildCityLevel(i, level.Transform);
                spawn = LevelScene.SpawnOf(set);
                spawn?.Transform.SetParent(level.Transform, true);
                set.Name = setName;
            }
            if (setName != null)
            {
                var set = level.Transform.Find(setName).GameObject;
                set.SetActive(false);
                m.DestroyableObjects[def.InstructionEntry] = set;
            }
            level.SetActive(false);
            if (i == n) played = level;
        }

        var here = LevelTable.Get(false, n);
        m.timer = here.Countdown;
        LevelScene.SpawnPlayer(m, spawn, LevelTable.CitySceneWeapon);
        LevelNpcs.Populate(false, n, played);

        var ui = LevelUi.Build(m, modern: false);
        ui.Hud.city = m;
        LevelScene.Wire(m, ui);
        m.ShowTimer = ui.ShowTimer;
        ui.ShowTimer.SetActive(false);

        if (here.InstructionEntry < 0)
            m.startCard = LevelUi.StartCard(ui.Canvas, "startCard", m, nameof(GameManager.GameStart), "CITY MODE  \u2022  DISTRICT 1", n,
                here.Target, m.timer, here.Hint);
        foreach (var def in LevelTable.City.Where(d => d.InstructionEntry >= 0))
        {
            int k = def.InstructionEntry;
            var panel = LevelUi.StartCard(ui.Canvas, $"instractionPanels[{k}]", m, nameof(GameManager.GameStart), "CITY MODE  \u2022  DISTRICT 2",
                def.Number, def.Target, m.timer, def.Hint);
            panel.SetActive(false);
            m.instractionPanels[k] = panel;
        }

        managerGo.SetActive(true);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
