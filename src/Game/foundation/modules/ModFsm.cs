using AnimalPark.Engine;
using QuillUtil.Parlo.Scripts.Plugins.FSM;

namespace QuillUtil.ModCtrl;

/// <summary>Owns the state machine registry and advances it every frame once loaded.</summary>
public class ModFsm : Component, IMod
{
    static FsmManager? _fsmManager;

    public static IFsmManager? FsmManager => _fsmManager;

    /// <summary>A new registry replaces the old one, which is not shut down.</summary>
    public void Load() => _fsmManager = new FsmManager();

    public void Save() { }

    protected override void Update()
    {
        base.Update();
        _fsmManager?.OnUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        _fsmManager?.Shutdown();
    }
}
