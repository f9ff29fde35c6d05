using Platform.Core;

namespace Platform.Rendering;

/// <summary>Adds our scenario commands (screenshot, key, mouse) to the engine's command registry.</summary>
internal static class ScenarioHooks
{
    public static void Register(string verb, Func<string[], string> run) =>
        ScenarioCommands.Register(verb, (_, args) => run(args));
}
