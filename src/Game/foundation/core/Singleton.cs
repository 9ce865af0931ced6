using AnimalPark.Engine;

/// <summary>
/// Base of the scene managers and data modules: the component woken last is the one <see cref="Ins"/> returns.
/// Nothing is created or searched for; a second component silently takes over the slot, and the slot is
/// emptied only when the registered component is destroyed.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? _instance;
    // The paths already told that no component is registered; emptied whenever one registers or goes.
    static readonly HashSet<string> _toldMissing = [];

    /// <summary>The registered component, or none. A plain read of the slot: hundreds of callers hit it every frame.</summary>
    public static T? Ins => _instance;

    /// <summary>
    /// The registered component for a path that pays or saves, which must not be skipped in silence: without one,
    /// an error naming the path is logged (once, until a component registers again) and null comes back.
    /// </summary>
    public static T? Needed(string path)
    {
        if (_instance is { } registered) return registered;
        lock (_toldMissing)
            if (_toldMissing.Add(path)) Log.Error($"{typeof(T).Name} is missing: {path} cannot be done");
        return null;
    }

    /// <summary>Overrides call this first and then remove the listeners they added.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        lock (_toldMissing) _toldMissing.Clear();
    }

    /// <summary>Overrides call this first, so their own wake-up code already sees <see cref="Ins"/> as this.</summary>
    protected override void Awake()
    {
        // A type naming another type as T fails here with an invalid cast, as it should.
        _instance = (T)(object)this;
        lock (_toldMissing) _toldMissing.Clear();
    }
}
