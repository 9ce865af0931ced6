// The engine keeps one runtime per process; its tests take turns (tools/run-tests runs several test processes side by side).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
