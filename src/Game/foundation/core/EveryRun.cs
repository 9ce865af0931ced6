using AnimalPark.Engine;

/// <summary>Work every engine run needs before the game asks for it (templates, atlases, layer names).</summary>
static class EveryRun
{
    /// <summary>Runs the work at each start, and now when a run is already going (the game's code may first be touched after a run started).</summary>
    public static void Do(Action work)
    {
        EngineRuntime.Started += _ => work();
        if (EngineRuntime.Current is not null) work();
    }
}
