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
        for (int i = 1; i <= GameManagerModrenMode.LevelCount; i++)
        {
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

        LevelScene.SpawnPlayer(m, spawn);
        LevelNpcs.Populate(true, n, played);

        var ui = LevelUi.Build(m, modern: true);
        ui.Hud.modern = m;
        LevelScene.Wire(m, ui);

        m.interctionPanel = new GameObject[GameManagerModrenMode.LevelCount];
        for (int i = 1; i <= GameManagerModrenMode.LevelCount; i++)
        {
            var panel = LevelUi.StartCard(ui.Canvas, $"InstrationPanel_{i}", m, nameof(GameManagerModrenMode.start), "MODERN MODE  \u2022  DOWNTOWN",
                i, GameManagerModrenMode.Targets[i - 1], m.timer, LevelUi.Hint(i + 3));
            panel.SetActive(false);
            m.SetInstructionPanel(i, panel);
        }
        for (int i = 1; i <= GameManagerModrenMode.LevelCount; i++)
        {
            var info = LevelUi.InfoPanel(ui.Canvas, $"interctionPanel[{i - 1}]", i, LevelUi.Hint(i + 3));
            info.SetActive(false);
            m.interctionPanel[i - 1] = info;
        }

        managerGo.SetActive(true);
    }
}
