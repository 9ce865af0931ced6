using AnimalPark.Engine;

/// <summary>
/// Saves every loaded data module every 60 seconds of real time and then writes the stored preferences to disk.
/// <see cref="SaveNow"/> also takes the save store along, so one write holds a whole, consistent game.
/// </summary>
public sealed class ModManager : Singleton<ModManager>
{
    IMod[] _mods = [];
    Routine? _loop;

    /// <summary>The modules collected when this component started, in component order.</summary>
    public IReadOnlyList<IMod> Mods => _mods;

    protected override void Start()
    {
        base.Start();
        // Collected once: a module added to the object later is not in the cycle, hence the start order.
        _mods = GetComponents<IMod>();
        _loop = Timer.LoopTask(SaveAllMod, 60);
    }

    protected override void OnDestroy()
    {
        Timer.Stop(_loop);
        base.OnDestroy();
    }

    public void SaveAllMod()
    {
        SaveModules();
        Flush();
    }

    /// <summary>Every loaded module and the save store, then one write to disk.</summary>
    public void SaveNow()
    {
        SaveModules();
        DataStorage.Ins?.Save();
        Flush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The modules also save themselves on pause; this puts the whole game on disk in one write.
        if (paused) SaveNow();
    }

    void SaveModules()
    {
        foreach (var mod in _mods)
        {
            if (!mod.IsLoad) continue;
            try { mod.Save(); }
            catch (Exception e) { Log.Exception(e, $"saving {mod.GetType().Name}"); }
        }
    }

    static void Flush()
    {
        try { Prefs.Save(); }
        catch (IOException e) { Log.Error($"saved game not written: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"saved game not written: {e.Message}"); }
    }
}
