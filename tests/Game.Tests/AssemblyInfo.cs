// One engine is current per process: tests that run engines must not run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
