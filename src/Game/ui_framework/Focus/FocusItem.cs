using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace VeyPlugin.Focus;

/// <summary>
/// Makes a clickable UI element reachable by the remote-control navigation: it registers under its screen's
/// <see cref="FocusRoot"/>, finds its neighbour in a direction by position, and clicks its object on confirm.
/// </summary>
public class FocusItem : Component
{
    public bool ForceFirstFocus;
    public bool FirstFocus;
    public bool TraceFirstFocus;
    public FocusRoot? Root;
    public RectTransform? Target;
    public Vector2 OffsetPos;
    public RectTransform? ForceFocusPos;
    public bool IsShowEffect = true;
    public bool UseLerpEffect = true;
    public bool IgnoreAlpha;
    public float DisWeight = 1f;
    public float AngleWeight = 1f;
    public float RootWeight;
    public float Dot = 0.2f;
    public bool DisableLeft;
    public FocusItem? Left;
    public bool DisableRight;
    public FocusItem? Right;
    public bool DisableUp;
    public FocusItem? Up;
    public bool DisableDown;
    public FocusItem? Down;
    public Action OnLoseFocus = static () => { };
    public Action OnGetFocus = static () => { };
    public bool isActive = true;

    /// <summary>Logged when a candidate sits exactly where the searching item is.</summary>
    public const string SamePointError = "找到完全重合的点，跳过";

    protected static bool Present(EngineObject? o) => EngineObject.Alive(o);

    /// <summary>The item to focus next in a direction; itself when the focus should stay.</summary>
    public virtual FocusItem Get(FocusDirType dir, List<FocusItem>? list)
    {
        if (list is null) return this;
        var (blocked, neighbour) = dir switch
        {
            FocusDirType.Left => (DisableLeft, Left),
            FocusDirType.Right => (DisableRight, Right),
            FocusDirType.Up => (DisableUp, Up),
            FocusDirType.Down => (DisableDown, Down),
            _ => (false, null),
        };
        if (dir is < FocusDirType.Left or > FocusDirType.Down)
        {
            ReleaseFirst();
            return this;
        }
        if (blocked) return this;
        if (Present(neighbour) && neighbour!.IsActive)
        {
            ReleaseFirst();
            return neighbour;
        }
        if (FromList(dir) is { } listed) return listed;
        var found = Search(Vector(dir), Candidates(dir, list));
        ReleaseFirst();
        return found ?? this;
    }

    /// <summary>An item taken from a per-direction list before the search; none to search.</summary>
    protected virtual FocusItem? FromList(FocusDirType dir) => null;

    /// <summary>The candidates of the search in a direction.</summary>
    protected virtual List<FocusItem> Candidates(FocusDirType dir, List<FocusItem> list) => list;

    public static Vector3 Vector(FocusDirType dir) => dir switch
    {
        FocusDirType.Left => new Vector3(-1, 0, 0),
        FocusDirType.Right => new Vector3(1, 0, 0),
        FocusDirType.Up => new Vector3(0, 1, 0),
        _ => new Vector3(0, -1, 0),
    };

    public virtual void OnLostFocuse()
    {
        if (FocusManager.Ins.ClickEnable) OnLoseFocus?.Invoke();
    }

    protected override void OnEnable() => StartRoutine(Register());

    public virtual void FindRoot()
    {
        if (!Present(Root)) Root = GetComponentInParent<FocusRoot>();
    }

    protected override void Awake()
    {
        if (!Present(Target)) Target = Transform as RectTransform;
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The middle of the measured rect in world space, plus <see cref="OffsetPos"/>.</summary>
    public virtual Vector3 GetFocusPos(bool ignorePos)
    {
        var rect = !ignorePos && Present(ForceFocusPos) && ForceFocusPos!.SceneObject.ActiveSelf
            ? ForceFocusPos
            : Transform as RectTransform;
        var mid = Transform.Position;
        if (rect is not null)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rect.GetWorldCorners(c);
            mid = (c[0] + c[2]) * 0.5f;
        }
        return mid + new Vector3(OffsetPos, 0);
    }

    /// <summary>Whether the navigation may land here: shown, enabled, and its image touchable and visible.</summary>
    public virtual bool IsActive
    {
        get
        {
            if (!Present(this) || !SceneObject.ActiveInHierarchy || !Enabled || !isActive) return false;
            if (GetComponent<Image>() is { } image)
            {
                if (!image.RaycastTarget || UIGrey.IsGrey(image)) return false;
                if (!IgnoreAlpha && image.Color.A <= 0) return false;
            }
            if (!IgnoreAlpha && GetComponent<CanvasGroup>() is { } group && group.Alpha <= 0) return false;
            return true;
        }
        set => isActive = value;
    }

    /// <summary>The best-scoring active candidate in the direction, or none.</summary>
    public virtual FocusItem? Search(Vector3 dir, List<FocusItem> list)
    {
        var origin = GetFocusPos(true);
        var best = 0f;
        FocusItem? result = null;
        foreach (var candidate in list)
        {
            if (ReferenceEquals(candidate, this) || !Present(candidate) || !candidate.IsActive) continue;
            var offset = candidate.GetFocusPos(true) - origin;
            var length = offset.Length();
            var dot = length > 0 ? Vector3.Dot(dir, offset / length) : 0f;
            if (dot <= SearchThreshold) continue;
            if (length == 0)
            {
                Log.Error(SamePointError + candidate.Name);
                continue;
            }
            var nearness = DisWeight / length;
            var score = nearness + AngleWeight * dot + StraightAheadBonus(candidate, dot, nearness);
            if (ReferenceEquals(RootOrNone(candidate.Root), RootOrNone(Root))) score += RootWeight;
            if (score > best)
            {
                best = score;
                result = candidate;
            }
        }
        return result;
    }

    static FocusRoot? RootOrNone(FocusRoot? r) => Present(r) ? r : null;

    /// <summary>A candidate must lie at least this much in the direction.</summary>
    protected virtual float SearchThreshold => Dot;

    /// <summary>The pull of a close neighbour straight ahead in the same group.</summary>
    protected virtual float StraightAheadBonus(FocusItem candidate, float dot, float nearness) =>
        dot > 0.99f && nearness > 1.1f && IsSiblingOrChild(candidate) ? 1500f : 0f;

    protected bool IsSiblingOrChild(FocusItem candidate)
    {
        var parent = candidate.Transform.Parent;
        return parent is not null && (ReferenceEquals(parent, Transform.Parent) || ReferenceEquals(parent, Transform));
    }

    public virtual void OnFocused()
    {
        if (FocusManager.Ins.ClickEnable) OnGetFocus?.Invoke();
        ClearSelection();
    }

    protected static void ClearSelection() => EventSystem.Current.SetSelectedGameObject(null);

    protected override void OnDisable()
    {
        if (FocusManager.Existing is not { } manager) return;
        // A registration cut short would leave the first-focus choice held for good.
        if (_registering) manager.CanUpdate = true;
        _registering = false;
        manager.UnRegister(Root, this);
    }

    bool _registering;

    public virtual void OnPointerUp() => DoPointerClick();

    public virtual void OnPointerDown() { }

    protected override void OnDestroy() => Scenes.SceneLoaded -= OnSceneLoaded;

    public virtual void DoPointerClick()
    {
        var manager = FocusManager.Ins;
        if (IsShowEffect && manager.ClickEnable) Click(SceneObject);
        manager.CanUpdate = true;
        HoldFirst();
    }

    /// <summary>Clicks an object as a tap would: "OnPointerClick" to every component that handles it.</summary>
    public static void Click(SceneObject target) =>
        ExecuteEvents.SendMessage(target, "OnPointerClick", new PointerEventData(EventSystem.Current));

    /// <summary>1000 for a dot above 0.9, else 1000 times the dot (the search does not use it).</summary>
    public float WeightByDot(float dot) => dot > 0.9f ? 1000f : 1000f * dot;

    public void HoldFirst()
    {
        FirstFocus = true;
        if (TraceFirstFocus) FocusManager.Ins.AddFirstFocus(EncodeString);
    }

    public void ReleaseFirst()
    {
        FirstFocus = false;
        if (TraceFirstFocus) FocusManager.Ins.RemoveFirstFocus(EncodeString);
    }

    /// <summary>The names of the root, grandparent, parent and own object, joined: a key that outlives the item.</summary>
    public string EncodeString
    {
        get
        {
            var parent = Transform.Parent;
            var grand = parent?.Parent;
            var root = Present(Root) ? Root!.Name : "";
            return root + (grand?.Name ?? "") + (parent?.Name ?? "") + Name;
        }
    }

    /// <summary>Registers two frames after it starts, with the first-focus choice held meanwhile.</summary>
    public IEnumerator Register()
    {
        FocusManager.Ins.CanUpdate = false;
        _registering = true;
        yield return null;
        yield return null;
        _registering = false;
        FindRoot();
        FocusManager.Ins.Register(Root, this, () => FocusManager.Ins.CanUpdate = true);
    }

    public void OnSceneLoaded(Scene scene)
    {
        if (IsActive) StartRoutine(Register());
    }
}

/// <summary>A guide's item: its focus hook runs whether or not clicks are on.</summary>
public class FocusGuideItem : FocusItem
{
    public override void OnFocused()
    {
        OnGetFocus?.Invoke();
        ClearSelection();
    }
}

/// <summary>A text field's item: while it holds the focus but is not being edited, its text cannot change.</summary>
public class FocusInputItem : FocusItem
{
    public InputField? inputItem;
    public string strInput = "";
    public bool isFoucsed;

    protected override void Awake()
    {
        base.Awake();
        if (!Present(inputItem)) inputItem = GetComponent<InputField>();
    }

    public override void OnFocused()
    {
        base.OnFocused();
        isFoucsed = true;
        strInput = Present(inputItem) ? inputItem!.Content : "";
    }

    public override void OnLostFocuse()
    {
        base.OnLostFocuse();
        isFoucsed = false;
    }

    protected override void Update()
    {
        if (!isFoucsed || !Present(inputItem)) return;
        if (!inputItem!.IsFocused)
        {
            if (inputItem.Content != strInput) inputItem.Content = strInput;
        }
        else strInput = inputItem.Content;
    }
}

/// <summary>Held confirm repeats the click: first after <see cref="needWaitforSec"/>, then <see cref="perSec"/> times a second.</summary>
public class FocusItemPress : FocusItem
{
    public float needWaitforSec = 0.3f;
    public int perSec = 15;
    public bool isDown;
    public bool isInvoking;
    public bool isLoseFocus;

    const string Timer = "OnDown";

    public override void OnPointerDown()
    {
        if (!IsShowEffect || !FocusManager.Ins.ClickEnable) return;
        isInvoking = false;
        isLoseFocus = false;
        CancelInvoke(Timer);
        InvokeRepeating(Timer, OnDown, needWaitforSec, 1f / Math.Max(1, perSec));
        isInvoking = true;
    }

    public void OnDown()
    {
        if (isLoseFocus) return;
        isInvoking = true;
        var manager = FocusManager.Ins;
        if (IsShowEffect && manager.ClickEnable) Click(SceneObject);
        isDown = true;
        manager.CanUpdate = true;
        HoldFirst();
    }

    public override void OnPointerUp()
    {
        if (!IsShowEffect || !FocusManager.Ins.ClickEnable) return;
        if (isInvoking)
        {
            CancelInvoke(Timer);
            isInvoking = false;
            if (!isDown) OnDown();
        }
        else OnDown();
        isDown = false;
    }

    public override void OnLostFocuse()
    {
        var clicks = FocusManager.Ins.ClickEnable;
        if (clicks) OnLoseFocus?.Invoke();
        if (clicks)
        {
            CancelInvoke(Timer);
            isLoseFocus = true;
        }
        isDown = false;
        isInvoking = false;
    }
}

/// <summary>Per direction, a list of preferred neighbours tried in order before the search.</summary>
public class FocusItemMulti : FocusItem
{
    public List<FocusItem> Lefts = new();
    public List<FocusItem> Rights = new();
    public List<FocusItem> Ups = new();
    public List<FocusItem> Downs = new();

    protected override FocusItem? FromList(FocusDirType dir)
    {
        var list = dir switch
        {
            FocusDirType.Left => Lefts,
            FocusDirType.Right => Rights,
            FocusDirType.Up => Ups,
            _ => Downs,
        };
        if (list is not { Count: > 0 }) return null;
        ReleaseFirst();
        return list.FirstOrDefault(static i => Present(i) && i.IsActive);
    }
}

/// <summary>Per direction, items the search never lands on (an explicit neighbour still may).</summary>
public class FocusItemWithExcept : FocusItem
{
    public List<FocusItem>? LeftExcept;
    public List<FocusItem>? RightExcept;
    public List<FocusItem>? UpExcept;
    public List<FocusItem>? DownExcept;

    protected override List<FocusItem> Candidates(FocusDirType dir, List<FocusItem> list)
    {
        var except = dir switch
        {
            FocusDirType.Left => LeftExcept,
            FocusDirType.Right => RightExcept,
            FocusDirType.Up => UpExcept,
            _ => DownExcept,
        };
        return except is null ? list : list.Where(i => !except.Contains(i)).ToList();
    }
}
