// The engine keeps one runtime per process; tests that start it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
