namespace AnimalPark.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts to false,
/// so "is it still there?" reads naturally. Note that <c>is null</c>, <c>?.</c> and <c>??</c> skip this.
/// </summary>
public abstract class EngineObject
{
    internal bool DestroyedFlag;
    internal bool DestroyPending;

    public bool IsAlive => !DestroyedFlag;

    public virtual string Name { get; set; } = "";

    public static bool Alive(EngineObject? o) => o is not null && !o.DestroyedFlag;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = a is not null && !a.DestroyedFlag;
        var bAlive = b is not null && !b.DestroyedFlag;
        if (!aAlive || !bAlive) return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys at the end of the frame (a scene object with its whole subtree).</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!Alive(o)) return;
        EngineRuntime.Scheduler.ScheduleDestroy(o!);
    }

    /// <summary>Destroys after the given scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay)
    {
        if (!Alive(o)) return;
        if (delay <= 0) { Destroy(o); return; }
        EngineRuntime.Scheduler.ScheduleDestroyLater(o!, delay);
    }

    /// <summary>Destroys now, running disable and destroy notifications at once.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!Alive(o)) return;
        EngineRuntime.Scheduler.DestroyNow(o!);
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsPresent(this EngineObject? o) => EngineObject.Alive(o);
}
