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
        // Scene objects the second district does without in two of its levels.
        for (int i = 0; i < m.settingObjects.Length; i++)
        {
            var s = new GameObject($"settingObjects[{i}]");
            s.Transform.SetParent(second.Transform, false);
            m.settingObjects[i] = s;
        }

        var levels = new GameObject("levels");
        m.levels = levels;
        GameObject played = null, spawn = null;
        for (int i = 1; i <= GameManager.LevelCount; i++)
        {
            GameObject level;
            if (i != n)
            {
                level = new GameObject($"Level {i}");
                level.Transform.SetParent(levels.Transform, false);
                if (i >= 16) Child(level, $"DestroyableObjects[{i - 16}]");
            }
            else if (i < 16)
            {
                level = LevelContent.BuildCityLevel(i, levels.Transform);
                spawn = LevelScene.SpawnOf(level);
            }
            else
            {
                // The second district's breakables are a set of their own that the first frame switches on;
                // the spawn point stays with the level so the set-up finds it before then.
                level = new GameObject($"Level {i}");
                level.Transform.SetParent(levels.Transform, false);
                var set = LevelContent.BuildCityLevel(i, level.Transform);
                spawn = LevelScene.SpawnOf(set);
                spawn?.Transform.SetParent(level.Transform, true);
                set.Name = $"DestroyableObjects[{i - 16}]";
            }
            if (i >= 16)
            {
                var set = level.Transform.Find($"DestroyableObjects[{i - 16}]").GameObject;
                set.SetActive(false);
                m.DestroyableObjects[i - 16] = set;
            }
            level.SetActive(false);
            if (i == n) played = level;
        }

        LevelScene.SpawnPlayer(m, spawn);
        LevelNpcs.Populate(false, n, played);

        var ui = LevelUi.Build(m, modern: false);
        ui.Hud.city = m;
        LevelScene.Wire(m, ui);
        m.ShowTimer = ui.ShowTimer;
        ui.ShowTimer.SetActive(false);

        string hint = LevelUi.Hint(n);
        if (n < 16)
            m.startCard = LevelUi.StartCard(ui.Canvas, "startCard", m, nameof(GameManager.GameStart), "CITY MODE  \u2022  DISTRICT 1", n,
                GameManager.Targets[n - 1], m.timer, hint);
        for (int k = 0; k < m.instractionPanels.Length; k++)
        {
            int level = 16 + k;
            var panel = LevelUi.StartCard(ui.Canvas, $"instractionPanels[{k}]", m, nameof(GameManager.GameStart), "CITY MODE  \u2022  DISTRICT 2",
                level, GameManager.Targets[level - 1], m.timer, LevelUi.Hint(level));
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
