// One engine is current per process: every test that runs an engine here is in the one collection of
// the assembly and they run one after another. The classes that only start the game as a child process
// (and touch nothing of an engine in this one) are collections of their own, marked
// [Collection(ChildProcessRuns.X)], and run beside it, a few at a time.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 4)]

namespace Game.Tests
{
    /// <summary>The collections of the tests that run the game as a child process and nothing else.</summary>
    static class ChildProcessRuns
    {
        // Windowed runs share one collection: one virtual X server of this assembly at a time.
        public const string Windowed = "child processes: windowed";
        public const string Headless = "child processes: headless";
        public const string Faults = "child processes: faults";
        public const string Proof = "child processes: proof";
        public const string Crash = "child processes: crash safety";
        public const string Release = "child processes: the released build";
    }

    static class GameTestsIdentity
    {
        // Every test sees the game under its own name (window title, log, data folder), as a run of the
        // game does from its first line, whichever test happens to start first.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Apply() => WreckingHour.GameIdentity.Apply();
    }
}
