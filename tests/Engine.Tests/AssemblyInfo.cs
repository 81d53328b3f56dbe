// Each test runs its own world on its own thread of execution (World.Current flows with it), so test classes run
// in parallel. Tests that need the one real window share a collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
