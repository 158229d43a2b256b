// Each test runs its own run of the engine on its own thread, so test classes run side by side; a few at a time, so that the
// network and timing tests' background work still finds free cores on a busy machine.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 4)]

// A test fails on an error it logs without declaring it.
[assembly: Flipora.Tests.FailOnLogError]
