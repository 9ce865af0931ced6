// The engine keeps one runtime per process; its tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
