using System.Collections;
using AnimalPark.Engine;

namespace VeyPlugin.Focus;

public enum FocusDirType { Left = 0, Right = 1, Up = 2, Down = 3 }

/// <summary>Marks the root of a screen or panel whose focus items belong together.</summary>
public class FocusRoot : Component
{
    /// <summary>The screen whose root has the highest level gets the first focus.</summary>
    public int PriorityLevel;
    /// <summary>0: a navigation space of its own; roots sharing a non-zero value navigate as one.</summary>
    public int RootLayer;
}

/// <summary>The registered items of one root, in registration order.</summary>
public sealed class FocusContainer
{
    public FocusRoot? Root;
    public List<FocusItem> Items = new();
}

/// <summary>
/// The one focus state of the remote-control navigation: items grouped by screen root, the first-focus choice,
/// remembered focus keys and moves by direction. Off until <see cref="Enable"/> is set, which nothing in the game does.
/// </summary>
public class FocusManager : Component
{
    static readonly Action Nothing = static () => { };
    static readonly Action<FocusItem> NothingFor = static _ => { };

    public Action OnLoseFocus = Nothing;
    public Action<FocusItem> OnGetFocus = NothingFor;
    public List<FocusCancelItem> CancelItems = new();
    public List<FocusShieldCancelItem> ShieldCancelItems = new();
    public List<FocusMenuItem> MenuItems = new();
    public List<FocusHomeItem> HomeItems = new();
    public List<string> FirstFocusItems = new();
    public List<FocusContainer> Containers = new();
    public FocusItem? CurrentFocusItem;
    bool _needUpdate;
    static FocusManager? _ins;
    bool _Enable;
    public bool ClickEnable;
    public bool BackEnable;
    bool canUpdate;
    // Switching on twice must not make every key act twice.
    bool _handlersAttached;

    public const string ObjectName = "FocusManager(AUTO)";

    /// <summary>The manager, made on first use on a persistent object with its key listener.</summary>
    public static FocusManager Ins
    {
        get
        {
            if (!EngineObject.Alive(_ins))
            {
                var o = new SceneObject(ObjectName);
                SceneObject.DontDestroyOnLoad(o);
                _ins = o.AddComponent<FocusManager>();
                o.AddComponent<FocusInputListener>();
            }
            return _ins!;
        }
        set => _ins = value;
    }

    /// <summary>The manager when one is alive; disable hooks use it, as a manager made then would have nothing to remove.</summary>
    public static FocusManager? Existing => EngineObject.Alive(_ins) ? _ins : null;

    public bool Enable
    {
        get => _Enable;
        set
        {
            if (value && !_Enable) InitFocus();
            _Enable = value;
        }
    }

    public bool CanUpdate { get => canUpdate; set => canUpdate = value; }

    /// <summary>Whether a first-focus choice is due after this frame's updates.</summary>
    public bool NeedUpdate => _needUpdate;

    /// <summary>Starts the navigation: key handlers attached, the cursor shown on each newly focused item.</summary>
    public void InitFocus()
    {
        OnLoseFocus();
        canUpdate = true;
        ClickEnable = true;
        BackEnable = true;
        if (!_handlersAttached && Singleton<FocusInputListener>.Ins is { } keys && EngineObject.Alive(keys))
        {
            _handlersAttached = true;
            keys.OnLeft += () => Move(FocusDirType.Left);
            keys.OnRight += () => Move(FocusDirType.Right);
            keys.OnUp += () => Move(FocusDirType.Up);
            keys.OnDown += () => Move(FocusDirType.Down);
            keys.OnPointerDown += () => { if (On && Present(CurrentFocusItem)) CurrentFocusItem!.OnPointerDown(); };
            keys.OnPointerUp += () => { if (On && Present(CurrentFocusItem)) CurrentFocusItem!.OnPointerUp(); };
            keys.OnBackDown += () => Back(true);
            keys.OnBackUp += () => Back(false);
            keys.OnMenu += () => { if (On && MenuItems.Count > 0) MenuItems[^1].OnMenu(); };
            keys.OnHome += () => { if (On && HomeItems.Count > 0) HomeItems[^1].OnHome(); };
        }
        OnGetFocus = static item =>
        {
            if (Singleton<FocusFinger>.Ins is { } finger && EngineObject.Alive(finger)) finger.SetData(item);
        };
    }

    // Keys act only while the switch is on: switching off stops the navigation, though the handlers stay attached.
    bool On => _Enable;

    static bool Present(EngineObject? o) => EngineObject.Alive(o);

    void Move(FocusDirType dir)
    {
        if (!On) return;
        if (Present(CurrentFocusItem)) Focus(CurrentFocusItem!.Get(dir, CurrentFocusItems));
        else _needUpdate = canUpdate;
    }

    void Back(bool down)
    {
        if (!On || CancelItems.Count == 0) return;
        var candidate = CancelItems[^1];
        if (ShieldCancelItems.Count > 0)
        {
            var top = LastFocusContainer;
            if (top is null || !ReferenceEquals(RootOf(top), RootOrNone(candidate.Root))) return;
        }
        if (down) candidate.OnBackDown();
        else candidate.OnBackUp();
    }

    static FocusRoot? RootOrNone(FocusRoot? r) => EngineObject.Alive(r) ? r : null;
    static FocusRoot? RootOf(FocusContainer c) => RootOrNone(c.Root);
    static int Level(FocusRoot? r) => EngineObject.Alive(r) ? r!.PriorityLevel : 0;
    static int Layer(FocusRoot? r) => EngineObject.Alive(r) ? r!.RootLayer : 0;

    // ----- registration -----

    public void Register(FocusRoot? root, FocusItem item, Action? onDone)
    {
        if (!_Enable) return;
        var container = Find(root);
        if (container is null)
        {
            container = new FocusContainer { Root = RootOrNone(root) };
            Containers.Add(container);
        }
        if (Present(item) && !container.Items.Contains(item)) container.Items.Add(item);
        onDone?.Invoke();
        StartRoutine(UpdateList());
    }

    public void UnRegister(FocusRoot? root, FocusItem item)
    {
        if (!_Enable) return;
        var container = Find(root);
        if (container is not null)
        {
            container.Items.Remove(item);
            if (container.Items.Count == 0) Containers.Remove(container);
        }
        StartRoutine(UpdateList());
    }

    // A missing root matches a container without one.
    FocusContainer? Find(FocusRoot? root)
    {
        var r = RootOrNone(root);
        foreach (var c in Containers)
            if (ReferenceEquals(RootOf(c), r)) return c;
        return null;
    }

    public IEnumerator UpdateList()
    {
        yield return null;
        OnUpdateList();
    }

    public void OnUpdateList() => _needUpdate = canUpdate;

    // ----- focus -----

    public void Focus(FocusItem? item)
    {
        if (Present(item) ? ReferenceEquals(item, CurrentFocusItem) : !Present(CurrentFocusItem)) return;
        if (Present(CurrentFocusItem)) CurrentFocusItem!.OnLostFocuse();
        CurrentFocusItem = item;
        if (Present(item)) item!.OnFocused();
        if (!Present(item)) OnLoseFocus();
        else OnGetFocus(item!);
    }

    /// <summary>Focuses the item four frames later, unless the focus went to another screen meanwhile.</summary>
    public void FocusDelayed(FocusItem? item) => StartRoutine(FocusLater(item));

    IEnumerator FocusLater(FocusItem? item)
    {
        for (var i = 0; i < 4; i++) yield return null;
        if (!Present(CurrentFocusItem) || !Present(item) || ReferenceEquals(RootOrNone(CurrentFocusItem!.Root), RootOrNone(item!.Root)))
            Focus(item);
    }

    public void AddFirstFocus(string key)
    {
        if (!FirstFocusItems.Contains(key)) FirstFocusItems.Add(key);
    }

    public void RemoveFirstFocus(string key) => FirstFocusItems.Remove(key);

    public bool ContainsFirstFocus(string key) => FirstFocusItems.Contains(key, StringComparer.Ordinal);

    /// <summary>The top screen's container: destroyed items and emptied containers are dropped first.</summary>
    public FocusContainer? LastFocusContainer
    {
        get
        {
            foreach (var c in Containers.ToArray())
            {
                c.Items.RemoveAll(static i => !EngineObject.Alive(i));
                if (c.Items.Count == 0) Containers.Remove(c);
            }
            FocusContainer? top = null;
            foreach (var c in Containers)
                if (top is null || Level(c.Root) >= Level(top.Root)) top = c;
            return top;
        }
    }

    /// <summary>What the top screen navigates: its own items, or those of every root sharing its layer.</summary>
    public List<FocusItem>? LastFocusItems
    {
        get
        {
            var top = LastFocusContainer;
            if (top is null) return null;
            var layer = Layer(top.Root);
            if (layer == 0 || Level(top.Root) > 0) return top.Items;
            return Containers.Where(c => Layer(c.Root) == layer).SelectMany(static c => c.Items).ToList();
        }
    }

    /// <summary>What the focused item navigates among.</summary>
    public List<FocusItem>? CurrentFocusItems
    {
        get
        {
            if (!Present(CurrentFocusItem)) return null;
            var root = RootOrNone(CurrentFocusItem!.Root);
            var layer = Layer(root);
            var matches = layer != 0
                ? Containers.Where(c => Layer(c.Root) == layer).ToList()
                : Containers.Where(c => ReferenceEquals(RootOf(c), root)).ToList();
            if (matches.Count == 0) return null;
            return matches.SelectMany(static c => c.Items).ToList();
        }
    }

    // The first-focus choice runs after the frame's updates.
    protected override void LateUpdate()
    {
        if (!_needUpdate) return;
        _needUpdate = false;
        if (!_Enable) return;
        FocusItem? chosen = null;
        if (Containers.Count > 0 && LastFocusItems is { Count: > 0 } list)
        {
            var live = list.Where(static i => EngineObject.Alive(i)).ToList();
            chosen = live.FirstOrDefault(static i => i.IsActive && i.ForceFirstFocus);
            if (chosen is null && Present(CurrentFocusItem) && live.Contains(CurrentFocusItem!)) chosen = CurrentFocusItem;
            chosen ??= live.FirstOrDefault(i => i.IsActive && (FirstFocusItems.Contains(i.EncodeString) || i.FirstFocus));
            chosen ??= live.FirstOrDefault();
        }
        if (chosen is not null) chosen.UseLerpEffect = false;
        Focus(chosen);
    }
}
