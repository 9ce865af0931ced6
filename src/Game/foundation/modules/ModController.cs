using AnimalPark.Engine;

namespace QuillUtil.ModCtrl;

/// <summary>
/// Loads every <see cref="IMod"/> on its object and active children when started, and saves them all on
/// pause, quit and destruction once loading has finished.
/// </summary>
public class ModController : Singleton<ModController>
{
    IMod[] _mods = [];
    bool _isLoad;

    protected override void Awake()
    {
        base.Awake();
        // Hierarchy order, the controller's own object first.
        _mods = GetComponentsInChildren<IMod>();
    }

    protected override void Start()
    {
        base.Start();
        LoadAllMod();
    }

    /// <summary>A module that fails stops the pass, and the controller then stays unloaded.</summary>
    public void LoadAllMod()
    {
        foreach (var mod in _mods) mod.Load();
        Log.Info("ModLoad_Finish");
        _isLoad = true;
    }

    public void SaveAllMod()
    {
        if (!_isLoad) return;
        foreach (var mod in _mods) mod.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (paused) SaveAllMod();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SaveAllMod();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SaveAllMod();
    }
}
