using Platform.Core;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace WreckingHour.Scenes;

/// <summary>
/// Build position 3, "ModrenCity": the modern mode. The modern city, the level parent with one child
/// per level (only the level being played is built), the player, the NPCs, the level interface with an
/// instruction panel and an information panel per level, all handed to <see cref="GameManagerModrenMode"/>.
/// </summary>
public static class ModrenCityScene
{
    public static void Build()
    {
        int n = GameManagerModrenMode.PlayableLevel(Prefs.GetInt(GameKeys.ModernLevelNo));
        var managerGo = new GameObject("GameManagerModrenMode");
        managerGo.SetActive(false);
        var m = managerGo.AddComponent<GameManagerModrenMode>();

        LevelContent.BuildModernEnvironment();

        var levels = new GameObject("levels");
        m.levels = levels;
        GameObject played = null, spawn = null;
        foreach (var def in LevelTable.Modern)
        {
            int i = def.Number;
            GameObject level;
            if (i == n)
            {
                level = LevelContent.BuildModernLevel(i, levels.Transform);
                spawn = LevelScene.SpawnOf(level);
                played = level;
            }
            else
            {
                level = new GameObject($"Level {i}");
                level.Transform.SetParent(levels.Transform, false);
            }
            level.SetActive(false);
        }

        m.timer = LevelTable.Get(true, n).Countdown;
        LevelScene.SpawnPlayer(m, spawn, LevelTable.ModernSceneWeapon);
        LevelNpcs.Populate(true, n, played);

        var ui = LevelUi.Build(m, modern: true);
        ui.Hud.modern = m;
        LevelScene.Wire(m, ui);

        m.interctionPanel = new GameObject[LevelTable.Modern.Count];
        foreach (var def in LevelTable.Modern)
        {
            int i = def.Number;
            var panel = LevelUi.StartCard(ui.Canvas, $"InstrationPanel_{i}", m, nameof(GameManagerModrenMode.start), "MODERN MODE  \u2022  DOWNTOWN",
                i, def.Target, m.timer, def.Hint);
            panel.SetActive(false);
            m.SetInstructionPanel(i, panel);
        }
        foreach (var def in LevelTable.Modern)
        {
            var info = LevelUi.InfoPanel(ui.Canvas, $"interctionPanel[{def.Number - 1}]", def.Number, def.Hint);
            info.SetActive(false);
            m.interctionPanel[def.Number - 1] = info;
        }

        managerGo.SetActive(true);
    }
}
