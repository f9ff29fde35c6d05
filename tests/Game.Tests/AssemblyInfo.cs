// One engine is current per process: every test that runs an engine here is in the one collection of
// the assembly and they run one after another. The classes that only start the game as a child process
// (and touch nothing of an engine in this one) are collections of their own, marked
// [Collection(ChildProcessRuns.X)], and run beside it. A thread for each collection: they mostly wait
// for their child processes, and a collection left waiting for a thread would wait out a whole other
// collection's runs (the released build's takes the better part of a minute).
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 16)]

namespace Game.Tests
{
    /// <summary>The collections of the tests that run the game as a child process and nothing else.</summary>
    static class ChildProcessRuns
    {
        // Each windowed run has a virtual X server of its own (GameProcess.RunWindowed).
        public const string Windowed = "child processes: windowed";
        public const string Headless = "child processes: headless";
        public const string Faults = "child processes: probed faults";
        public const string DataDirFaults = "child processes: data folder faults";
        public const string ReportFaults = "child processes: report row faults";
        public const string Proof = "child processes: replays";
        public const string BotFirstRuns = "child processes: the bot's first runs";
        public const string BotWalksUp = "child processes: consecutive bot runs";
        public const string Crash = "child processes: crash safety";
        public const string Release = "child processes: the released build";
        public const string BotEnds = "child processes: bot runs from any progress";
        public const string CrossModeFromWindow = "child processes: a windowed recording replayed headless";
        public const string CrossModeFromHeadless = "child processes: a headless recording replayed in a window";
    }

    static class GameTestsIdentity
    {
        // Every test sees the game under its own name (window title, log, data folder), as a run of the
        // game does from its first line, whichever test happens to start first.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Apply() => WreckingHour.GameIdentity.Apply();
    }
}
