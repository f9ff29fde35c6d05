// One engine is current per process: tests that run engines must not run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests
{
    static class GameTestsIdentity
    {
        // Every test sees the game under its own name (window title, log, data folder), as a run of the
        // game does from its first line, whichever test happens to start first.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Apply() => WreckingHour.GameIdentity.Apply();
    }
}
