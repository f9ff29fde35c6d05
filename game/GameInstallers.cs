using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Bot;
using WreckingHour.Npc;
using WreckingHour.Replays;
using WreckingHour.Shell;

namespace WreckingHour;

/// <summary>The game's own steps of a run's composition (the list is in <see cref="Program.Systems"/>).</summary>
static class GameInstallers
{
    /// <summary>The replay recorder or player, and its scenario line.</summary>
    public static void Replay(Engine engine)
    {
        StoreChurn.RegisterCommands();
        ReplayCommandLine.Install(engine);
    }

    /// <summary>The bot (with --bot), and its scenario lines.</summary>
    public static void Bot(Engine engine)
    {
        BotSystem.RegisterCommands();
        if (engine.Options.For<RunModeOptions>().Bot) engine.AddSystem(new BotSystem(engine));
    }

    /// <summary>The game's scenario lines: banners, NPCs, level pieces, the menu's icons and music.</summary>
    public static void ScenarioLines(Engine engine)
    {
        AdsScenarioCommands.Register();
        NpcScenarioCommands.Register();
        Scenes.Levels.PieceScenarioCommands.Register();
        ShellScenarioChecks.Register();
    }
}
