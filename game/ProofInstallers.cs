using Platform.Core;
using WreckingHour.Bot;
using WreckingHour.Replays;

namespace WreckingHour;

/// <summary>Where the replay recorder and the bot join a run (all of the proof tooling's wiring).</summary>
static class ProofInstallers
{
    // After the window, which polls the devices, and before the input layer, which reads them.
    [EngineInstaller(EngineSlot.AfterWindow, order: 0)]
    static void InstallReplay(Engine engine)
    {
        StoreChurn.RegisterCommands();
        ReplayCommandLine.Install(engine);
    }

    // After the recorder: the bot's menu presses are injected input, which the recorder sees like a script's.
    [EngineInstaller(EngineSlot.AfterWindow, order: 1)]
    static void InstallBot(Engine engine)
    {
        BotSystem.RegisterCommands();
        if (engine.Options.For<RunModeOptions>().Bot) engine.AddSystem(new BotSystem(engine));
    }
}
