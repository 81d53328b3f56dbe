// The content and data directory overrides belong to each test's thread of execution, so test classes run in
// parallel; the few that change process-wide state (the environment, the cipher's materials) share a collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
