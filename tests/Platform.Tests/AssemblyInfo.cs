// One engine is current per process: every test that runs an engine here is in the one collection of
// the assembly and they run one after another. The window tests only start the sample as a child
// process (and touch nothing of an engine in this one): they are a collection of their own and run
// beside it.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 4)]

namespace Platform.Tests
{
    static class ChildProcessRuns
    {
        public const string Windows = "child processes: the sample in a window";
    }
}
