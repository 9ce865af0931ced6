/*
 * Drives components from their first wake to destruction, and steps the routines and invocations
 * they own. A component enters through WakeAndEnable, which files it in the update lists its type
 * needs and queues its Start; the Run methods then walk those lists, one phase per call.
 * Destruction is two-step: ScheduleDestroy only marks and queues, and RunDestroys later runs the
 * callbacks. Destroyed components stay in the lists, flagged, until RunDestroys sweeps them, so
 * lists walked by index do not shrink under a running phase.
 */
namespace AnimalPark.Engine;

/// <summary>Runs the component lifecycle, routines, invocations and deferred destruction.</summary>
internal sealed class Scheduler
{
    /// <summary>
    /// Components that have been woken and not yet swept, enabled or not; Broadcast draws from it.
    /// </summary>
    readonly List<Component> _awake = new();
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _fixedUpdaters = new();
    readonly Queue<Component> _startQueue = new();
    readonly List<EngineObject> _pendingDestroy = new();
    readonly List<(EngineObject target, double due)> _delayedDestroy = new();
    internal readonly List<Routine> Routines = new();
    internal readonly List<Invocation> Invocations = new();
    /// <summary>
    /// Set by DestroyNow, so frames without destruction skip the four list passes in Sweep.
    /// </summary>
    bool _sweepNeeded;

    /// <summary>
    /// Cached per type, so the reflection in OverridesOf runs once for a type and components
    /// without an override stay out of that phase's list.
    /// </summary>
    static readonly Dictionary<Type, (bool update, bool late, bool fixedStep)> Overrides = new();

    static (bool update, bool late, bool fixedStep) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            // GetMethod finds the most derived parameterless method, so an override inherited from
            // an intermediate class counts too; only a method still declared by Component itself
            // gives false.
            bool Declared(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            o = (Declared(nameof(Component.Update)), Declared(nameof(Component.LateUpdate)), Declared(nameof(Component.FixedUpdate)));
            Overrides[t] = o;
            return o;
        }
    }

    // ----- wake, enable, disable -----

    internal void WakeAndEnable(Component c)
    {
        if (c.DestroyedFlag) return;
        if (!c.Awoken)
        {
            // Set before Awake runs, so a nested call from inside Awake cannot wake the component
            // twice.
            c.Awoken = true;
            _awake.Add(c);
            var (u, l, f) = OverridesOf(c.GetType());
            if (u) _updaters.Add(c);
            if (l) _lateUpdaters.Add(c);
            if (f) _fixedUpdaters.Add(c);
            Call(c, static x => x.Awake(), "Awake");
        }
        // Tested after Awake because Awake may have disabled, deactivated or destroyed the
        // component, or already enabled it through a nested call.
        if (c.EnabledField && !c.EnabledCalled && !c.DestroyedFlag && !c.DestroyPending && c.OwnerObject is { ActiveInHierarchy: true })
            Enable(c);
    }

    void Enable(Component c)
    {
        // Pairs each OnEnable with one OnDisable. It is set before the callback, so a component
        // that switches itself off inside OnEnable still gets its OnDisable.
        c.EnabledCalled = true;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Enqueue(c);
        }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    internal void TryEnable(Component c)
    {
        if (c.OwnerObject is { ActiveInHierarchy: true }) WakeAndEnable(c);
    }

    internal void TryDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        // Routines end before OnDisable is called, so the callback sees them already stopped.
        EndRoutines(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void ActivateSubtree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.ComponentList.ToArray())
        {
            // An earlier component's callback may have deactivated the object; the remaining ones
            // then wait for the next activation.
            if (!o.ActiveInHierarchy) return;
            WakeAndEnable(c);
        }
        foreach (var child in o.Transform.ChildList.ToArray())
            if (child.SceneObject.ActiveSelf) ActivateSubtree(child.SceneObject);
    }

    internal void DeactivateSubtree(SceneObject o)
    {
        foreach (var c in o.ComponentList.ToArray())
        {
            // A component that is not enabled may still own routines, and these must end with the
            // object's activity too.
            if (c.EnabledCalled) TryDisable(c);
            else EndRoutines(c);
        }
        foreach (var child in o.Transform.ChildList.ToArray())
            if (child.SceneObject.ActiveSelf) DeactivateSubtree(child.SceneObject);
    }

    internal void AfterInstantiate(SceneObject copy)
    {
        // Instantiate calls this after setting parent and position. A copy under an inactive
        // parent stays asleep until that parent is activated.
        if (copy.ActiveInHierarchy) ActivateSubtree(copy);
    }

    static void EndRoutines(Component c)
    {
        if (c.OwnRoutines is null) return;
        // Stop removes the routine from OwnRoutines, so the loop needs a copy.
        foreach (var r in c.OwnRoutines.ToArray()) r.Stop();
        c.OwnRoutines.Clear();
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so one failing component does not end the phase
    /// for the others.
    /// </summary>
    static void Call(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what} on {c.OwnerObject?.Name}"); }
    }

    // ----- the frame phases -----

    internal void RunStarts()
    {
        // Components made inside Start get their own Start in this same phase.
        var guard = 0;
        // The guard ends an endless chain of Starts that make new components; whatever is left
        // stays queued for the next call.
        while (_startQueue.Count > 0 && guard++ < 100_000)
        {
            var c = _startQueue.Dequeue();
            // Cleared even when the component is skipped as inactive, so that Enable can queue it
            // again later.
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
    }

    internal void RunFixedUpdates()
    {
        var count = _fixedUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _fixedUpdaters[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.FixedUpdate(), "FixedUpdate");
        }
    }

    internal void RunUpdates()
    {
        // The count is taken up front: components woken during the phase are appended behind it
        // and wait for the next call.
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.Update(), "Update");
        }
    }

    internal void RunLateUpdates()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.LateUpdate(), "LateUpdate");
        }
    }

    internal void RunInvocations()
    {
        var count = Invocations.Count;
        var now = Time.TimeAsDouble;
        for (var i = 0; i < count; i++)
        {
            var inv = Invocations[i];
            if (!inv.Active) continue;
            if (inv.Owner.DestroyedFlag) { inv.Cancel(); continue; }
            // Fires at most once per call, and Fire adds the period to Due, not to the current
            // time. With Due 1.0, period 0.25 and now 1.6, it fires and Due becomes 1.25, so it
            // fires again on the next call until it has caught up.
            if (now + 1e-9 >= inv.Due) inv.Fire();
        }
        Invocations.RemoveAll(static i => !i.Active);
    }

    internal void RunRoutines()
    {
        var frame = Time.FrameCount;
        var count = Routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.ReadyForFrame(frame)) r.StepNow();
        }
        // Stop only marks a routine finished; removing it here, after the loop, keeps the indices
        // above valid.
        Routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunEndOfFrameRoutines()
    {
        // a kept list, not a query: this runs every frame, mostly with nothing due
        _due.Clear();
        for (var i = 0; i < Routines.Count; i++)
            if (Routines[i].WaitsForEndOfFrame) _due.Add(Routines[i]);
        if (_due.Count == 0) return;
        // stepping may start or end routines: step a copy, as the query did
        var due = _due.ToArray();
        _due.Clear();
        // Checked again because an earlier routine may have stopped this one. A routine that
        // yields another end-of-frame wait is not stepped twice, as the copy holds it once.
        foreach (var r in due)
            if (r.WaitsForEndOfFrame) r.StepNow();
    }

    readonly List<Routine> _due = new();

    // ----- destruction -----

    internal void ScheduleDestroy(EngineObject o)
    {
        if (o.DestroyPending) return;
        o.DestroyPending = true;
        _pendingDestroy.Add(o);
    }

    internal void ScheduleDestroyLater(EngineObject o, float delay) =>
        _delayedDestroy.Add((o, Time.TimeAsDouble + delay));

    internal void RunDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble;
            // Walks backwards so RemoveAt does not shift entries still to be visited; targets due
            // in the same pass are therefore queued last-added first.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
                if (_delayedDestroy[i].due <= now + 1e-9)
                {
                    ScheduleDestroy(_delayedDestroy[i].target);
                    _delayedDestroy.RemoveAt(i);
                }
        }
        // Destroy callbacks may destroy more; take those in the same pass.
        var guard = 0;
        while (_pendingDestroy.Count > 0 && guard++ < 1000)
        {
            // Copying and clearing first lets callbacks queue further objects for the next round;
            // after 1000 rounds the rest waits for the next call.
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (_sweepNeeded) Sweep();
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.DestroyedFlag) return;
        switch (o)
        {
            case SceneObject so: DestroyObject(so); break;
            // Destroying a transform destroys its whole object, since an object cannot exist
            // without one.
            case Transform t: DestroyObject(t.SceneObject); break;
            case Component c: DestroyComponent(c); break;
        }
        _sweepNeeded = true;
    }

    void DestroyObject(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        // Marks the whole subtree first, so a callback that schedules one of these objects again
        // has no effect.
        foreach (var o in all) o.DestroyPending = true;
        foreach (var o in all)
            foreach (var c in o.ComponentList.ToArray())
                if (c.EnabledCalled) TryDisable(c);
        foreach (var o in all)
            foreach (var c in o.ComponentList.ToArray())
            {
                EndRoutines(c);
                // Runs only after the whole subtree has been disabled, and before anything is
                // flagged destroyed, so OnDestroy can still find the other components. Components
                // that never woke get no OnDestroy.
                if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
            }
        root.Transform.ParentTransform?.ChildList.Remove(root.Transform);
        root.OwnerScene?.RemoveRoot(root);
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList)
            {
                c.DestroyedFlag = true;
                // Cancelling only clears Active; RunInvocations drops the entry later.
                c.OwnInvocations?.ForEach(static i => i.Cancel());
            }
            o.DestroyedFlag = true;
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var c in o.Transform.ChildList.ToArray()) Collect(c.SceneObject, into);
        }
    }

    void DestroyComponent(Component c)
    {
        // Set first, so WakeAndEnable refuses to enable the component again from its own
        // OnDisable.
        c.DestroyPending = true;
        if (c.EnabledCalled) TryDisable(c);
        EndRoutines(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.OwnerObject?.RemoveComponentEntry(c);
        c.DestroyedFlag = true;
        c.OwnInvocations?.ForEach(static i => i.Cancel());
    }

    void Sweep()
    {
        _sweepNeeded = false;
        _awake.RemoveAll(static c => c.DestroyedFlag);
        _updaters.RemoveAll(static c => c.DestroyedFlag);
        _lateUpdaters.RemoveAll(static c => c.DestroyedFlag);
        _fixedUpdaters.RemoveAll(static c => c.DestroyedFlag);
    }

    // ----- application notifications -----

    internal void Broadcast(Action<Component> notify, string what)
    {
        // Handlers may wake components, which adds to the list, hence the copy. Disabled
        // components on active objects are notified as well.
        foreach (var c in _awake.ToArray())
            if (!c.DestroyedFlag && c.OwnerObject is { ActiveInHierarchy: true })
                Call(c, notify, what);
    }

    internal int LiveComponentCount => _awake.Count(static c => !c.DestroyedFlag);
}
