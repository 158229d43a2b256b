// Each test runs its own run of the engine on its own thread, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

// A test fails on an error it logs without declaring it.
[assembly: Flipora.Tests.FailOnLogError]
