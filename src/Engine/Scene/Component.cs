using System.Collections;

namespace AnimalPark.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls, in order: Awake (once, when the object is
/// first active), OnEnable, Start (once, before the first Update), FixedUpdate (zero or more times a frame, on the
/// fixed time step), Update, LateUpdate, OnDisable and OnDestroy, plus the application's pause, focus and quit,
/// the trigger hooks of its object's colliders and the taps on them.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? OwnerObject;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    bool _enabled = true;
    internal List<Routine>? OwnRoutines;
    internal List<Invocation>? OwnInvocations;

    public SceneObject SceneObject => OwnerObject ?? throw new InvalidOperationException("component is not on an object");
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => OwnerObject?.Name ?? "";
        set { if (OwnerObject is not null) OwnerObject.Name = value; }
    }

    /// <summary>Whether the component runs. The transform cannot be disabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (OwnerObject is null || DestroyedFlag) return;
            if (value) EngineRuntime.Scheduler.TryEnable(this);
            else EngineRuntime.Scheduler.TryDisable(this);
        }
    }

    internal bool EnabledField { get => _enabled; set => _enabled = value; }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyedFlag && OwnerObject is { ActiveInHierarchy: true } && Awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>Runs once per fixed time step (<see cref="Time.FixedDeltaTime"/>), before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>A collider of this object and another started overlapping, one of them a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>They stopped overlapping, or one was disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The pointer went down on a collider of this object (seen through the main camera).</summary>
    protected internal virtual void OnMouseDown() { }
    /// <summary>The pointer that went down on this object's collider was released, wherever it is.</summary>
    protected internal virtual void OnMouseUp() { }
    /// <summary>The pointer was released over the same collider it went down on: a tap.</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    // ----- lookups (delegating to the object) -----
    public T? GetComponent<T>() where T : class => OwnerObject?.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => OwnerObject?.GetComponents<T>() ?? [];
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => OwnerObject?.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => OwnerObject?.GetComponentsInChildren<T>(includeInactive) ?? [];
    public T? GetComponentInParent<T>() where T : class => OwnerObject?.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => SceneObject.GetOrAddComponent<T>();

    // ----- resumable routines -----

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => StartRoutine(null, routine);

    /// <summary>Starts a named routine, which <see cref="StopRoutine(string)"/> can stop by that name.</summary>
    public Routine StartRoutine(string? name, IEnumerator routine)
    {
        if (DestroyedFlag || OwnerObject is null || !OwnerObject.ActiveInHierarchy)
        {
            Log.Error($"routine {name ?? "?"} can't start: {OwnerObject?.Name ?? "?"} is inactive or destroyed");
            return Routine.Dead;
        }
        var r = new Routine(this, name, routine);
        (OwnRoutines ??= new()).Add(r);
        EngineRuntime.Scheduler.Routines.Add(r);
        r.StepNow();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopRoutine(string name)
    {
        if (OwnRoutines is null) return;
        foreach (var r in OwnRoutines.ToArray())
            if (r.Name == name) r.Stop();
    }

    public void StopAllRoutines()
    {
        if (OwnRoutines is null) return;
        foreach (var r in OwnRoutines.ToArray()) r.Stop();
        OwnRoutines.Clear();
    }

    // ----- timed invocations (scaled time) -----

    public Invocation Invoke(Action action, float delay) => Invoke(null, action, delay, -1f);

    public Invocation Invoke(string name, Action action, float delay) => Invoke(name, action, delay, -1f);

    public Invocation InvokeRepeating(Action action, float delay, float period) => Invoke(null, action, delay, period);

    public Invocation InvokeRepeating(string name, Action action, float delay, float period) => Invoke(name, action, delay, period);

    Invocation Invoke(string? name, Action action, float delay, float period)
    {
        var inv = new Invocation(this, name, action, Time.TimeAsDouble + Math.Max(0f, delay), period);
        if (DestroyedFlag) { inv.Cancel(); return inv; }
        (OwnInvocations ??= new()).Add(inv);
        EngineRuntime.Scheduler.Invocations.Add(inv);
        return inv;
    }

    public bool IsInvoking(string name) => OwnInvocations?.Any(i => i.Active && i.Name == name) ?? false;

    public bool IsInvoking() => OwnInvocations?.Any(i => i.Active) ?? false;

    public void CancelInvoke(string name)
    {
        if (OwnInvocations is null) return;
        foreach (var i in OwnInvocations) if (i.Name == name) i.Cancel();
    }

    public void CancelInvoke()
    {
        if (OwnInvocations is null) return;
        foreach (var i in OwnInvocations) i.Cancel();
        OwnInvocations.Clear();
    }
}
