// The level tests are a process of their own, so that they run beside the rest of the game's tests
// (dotnet test runs each test assembly in its own process, all at once). Within it one engine is
// current at a time: its tests run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Level.Tests
{
    static class LevelTestsIdentity
    {
        // Every test sees the game under its own name (window title, log, data folder), as a run of the
        // game does from its first line, whichever test happens to start first.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Apply() => WreckingHour.GameIdentity.Apply();
    }
}
