using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace VeyPlugin.Focus;

/// <summary>
/// An element inside a scroll view's content: when its button takes the focus, the content glides just far
/// enough for the element to be fully visible, the left or top edge winning when it cannot be.
/// </summary>
public class FocusScrollViewItem : Component
{
    public RectTransform? mRect;
    public RectTransform? mViewRect;
    public ScrollRect? mView;
    public FocusScrollViewFix? mViewFix;
    public float offsetX;
    public float offsetY;
    public Vector3 targetPos;
    bool _canMove;

    /// <summary>How fast the glide closes the gap, per second of game time.</summary>
    public const float GlideRate = 8f;

    public bool IsCanMove { get => _canMove; set => _canMove = value; }

    protected override void Awake()
    {
        if (!EngineObject.Alive(mRect)) mRect = Transform as RectTransform;
        _canMove = false;
    }

    protected override void Start()
    {
        if (!EngineObject.Alive(mView))
        {
            mView = GetComponentInParent<ScrollRect>();
            if (EngineObject.Alive(mView)) mViewRect = mView!.RectTransform;
        }
        if (!EngineObject.Alive(mViewFix)) mViewFix = GetComponentInParent<FocusScrollViewFix>();
    }

    float FixX => EngineObject.Alive(mViewFix) ? mViewFix!.LeftX : 0f;
    float FixY => EngineObject.Alive(mViewFix) ? mViewFix!.TopY : 0f;

    public float LeftX => FocusScrollViewFix.Left(mRect) + FixX;
    public float RightX => FocusScrollViewFix.Right(mRect) + FixX;
    public float TopY => FocusScrollViewFix.Top(mRect) + FixY;
    public float BottomY => FocusScrollViewFix.Bottom(mRect) + FixY;

    /// <summary>Works out how far the content must move and starts the glide there.</summary>
    public void UpdatePos()
    {
        if (!EngineObject.Alive(mView) || !EngineObject.Alive(mRect) || !EngineObject.Alive(mView!.Content) || !EngineObject.Alive(mViewRect)) return;
        var content = mView.Content!;
        var local = content.LocalPosition;
        var view = mViewRect!.Rect.Size;
        offsetX = 0;
        offsetY = 0;
        if (mView.Horizontal)
        {
            var p = content.Pivot.X;
            var left = -local.X - view.X * p;
            var right = view.X * (1 - p) - local.X;
            if (LeftX < left) offsetX = LeftX - left;
            else if (RightX > right) offsetX = RightX - right;
            offsetX = -offsetX;
        }
        if (mView.Vertical)
        {
            var p = content.Pivot.Y;
            var bottom = -local.Y - view.Y * p;
            var top = view.Y * (1 - p) - local.Y;
            if (TopY > top) offsetY = TopY - top;
            else if (BottomY < bottom) offsetY = BottomY - bottom;
            offsetY = -offsetY;
        }
        targetPos = local + new Vector3(offsetX, offsetY, 0);
        IsCanMove = true;
    }

    protected override void Update()
    {
        if (!_canMove || !EngineObject.Alive(mView) || !EngineObject.Alive(mView!.Content)) return;
        var content = mView.Content!;
        content.LocalPosition = Vector3.Lerp(content.LocalPosition, targetPos, MathF.Min(1f, Time.DeltaTime * GlideRate));
    }
}

/// <summary>An extra container between a scroll view's content and its elements: its offset is added to theirs.</summary>
public class FocusScrollViewFix : Component
{
    public RectTransform? mRect;

    protected override void Awake()
    {
        if (!EngineObject.Alive(mRect)) mRect = Transform as RectTransform;
    }

    public float LeftX => Left(mRect);
    public float RightX => Right(mRect);
    public float TopY => Top(mRect);
    public float BottomY => Bottom(mRect);

    // Edges in the parent's space, from the local position, the size delta and the pivot.
    internal static float Left(RectTransform? r) => r is null ? 0 : r.LocalPosition.X - r.SizeDelta.X * r.Pivot.X;
    internal static float Right(RectTransform? r) => r is null ? 0 : r.LocalPosition.X + r.SizeDelta.X * (1 - r.Pivot.X);
    internal static float Top(RectTransform? r) => r is null ? 0 : r.LocalPosition.Y + r.SizeDelta.Y * (1 - r.Pivot.Y);
    internal static float Bottom(RectTransform? r) => r is null ? 0 : r.LocalPosition.Y - r.SizeDelta.Y * r.Pivot.Y;
}

/// <summary>A focus item in a scroll view: focusing it scrolls it into view; its search prefers its own list.</summary>
public class FocusScrollViewButton : FocusItem
{
    public FocusScrollViewItem? mItem;

    public const float ScrollDot = 0.45f;

    protected override void Start()
    {
        if (!Present(mItem)) mItem = GetComponentInParent<FocusScrollViewItem>();
    }

    public override void OnLostFocuse()
    {
        base.OnLostFocuse();
        if (Present(mItem)) mItem!.IsCanMove = false;
    }

    protected override float SearchThreshold => ScrollDot;

    protected override float StraightAheadBonus(FocusItem candidate, float dot, float nearness)
    {
        if (dot <= 0.99f) return 0f;
        if (candidate is not FocusScrollViewButton other) return IsSiblingOrChild(candidate) ? 1500f : 0f;
        if (!Present(other.mItem))
        {
            Log.Error("FocusScrollViewButton : " + other.Name + " ViewItem is NULL");
            return 0f;
        }
        if (!Present(mItem)) return 0f;
        return ReferenceEquals(other.mItem!.Transform.Parent, mItem!.Transform.Parent) ? 1000f : 0f;
    }

    public override void OnFocused()
    {
        base.OnFocused();
        if (Present(mItem)) mItem!.UpdatePos();
    }
}

/// <summary>A grid list cell that is a focus item: focusing it asks the list to bring its cell to the middle.</summary>
public class FocusScrollerItem : FocusItem, ISimpleCellView
{
    public int index;
    public SimpleScroller? scroller;

    public const float ScrollSeconds = 0.15f;
    public const float ViewPoint = 0.5f;

    protected override void Start()
    {
        if (!Present(scroller)) scroller = GetComponentInParent<SimpleScroller>();
    }

    public override void OnFocused()
    {
        if (!Present(scroller)) return;
        ScrollToCell();
        if (SceneObject.ActiveInHierarchy) StartRoutine(AgainNextFrame());
    }

    void ScrollToCell() => scroller?.SmoothScrollTo(index, ScrollSeconds, ViewPoint, 0f, null, false);

    IEnumerator AgainNextFrame()
    {
        yield return null;
        if (Present(scroller)) ScrollToCell();
    }

    public virtual void UpdateCell(SimpleViewHolder holder, object? data) => index = holder.ItemIndex;
}

/// <summary>The focus cursor: jumps to a screen's first focus, then glides after every move.</summary>
public class FocusFinger : Singleton<FocusFinger>
{
    public RectTransform? traContent;
    public FocusItem? _item;

    /// <summary>The share of the remaining way the glide covers per second of real time.</summary>
    public const float GlideRate = 15f;

    /// <summary>Draws over every screen, below the letter-box bars.</summary>
    public const int SortingOrder = 29000;

    static Sprite? _pointer;

    /// <summary>Where the arrow's tip sits from the point it stands on (y up): off the middle, so the focused label stays readable.</summary>
    public static readonly Vector2 TipOffset = new(20, -20);

    /// <summary>An arrow pointing up and left with a ringed tip, 128 square, the tip 32 in from the top left.</summary>
    public static Sprite Pointer => _pointer ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Polygon([new Vector2(37, 37), new Vector2(87, 51), new Vector2(51, 87)], ScreenKit.Ink.WithAlpha(0.35f))
        .Polygon([new Vector2(67, 60), new Vector2(60, 67), new Vector2(113, 120), new Vector2(120, 113)], ScreenKit.Ink.WithAlpha(0.35f))
        .Polygon([new Vector2(34, 34), new Vector2(84, 48), new Vector2(48, 84)], ScreenKit.Chosen)
        .Polygon([new Vector2(64, 57), new Vector2(57, 64), new Vector2(110, 117), new Vector2(117, 110)], ScreenKit.Chosen)
        .Circle(new Vector2(32, 32), 9, Color.White, ScreenKit.Chosen, 3), name: "focus-pointer");

    /// <summary>
    /// The cursor on a canvas of its own over the screens: shown from the first focus it is given. Screens that
    /// switch the navigation on put one up once.
    /// </summary>
    public static FocusFinger Build(Transform? parent = null)
    {
        var o = UIObject.Create("FocusFinger", parent);
        o.Rect().StretchToParent();
        var canvas = o.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var cursor = UIObject.Create("Cursor", o.Transform).Rect();
        cursor.AnchorMin = cursor.AnchorMax = new Vector2(0.5f);
        // the point stood on lies up and left of the tip by the tip offset
        cursor.Pivot = new Vector2((32 - TipOffset.X) / 128f, 1 - (32 + TipOffset.Y) / 128f);
        cursor.SizeDelta = new Vector2(128);
        var image = cursor.SceneObject.AddComponent<Image>();
        image.Sprite = Pointer;
        image.RaycastTarget = false;
        var finger = o.AddComponent<FocusFinger>();
        finger.traContent = cursor;
        o.SetActive(false);
        return finger;
    }

    public void SetData(FocusItem item)
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        _item = item;
    }

    public void SetPositionDir(Vector2 point)
    {
        if (Moved is { } t) t.Position = new Vector3(point, 0);
    }

    Transform? Moved => EngineObject.Alive(traContent) ? traContent : Transform;

    protected override void Update()
    {
        if (!EngineObject.Alive(_item) || Moved is not { } moved) return;
        var aim = _item!.GetFocusPos(false);
        if (!_item.UseLerpEffect)
        {
            moved.Position = aim;
            _item.UseLerpEffect = true;
            return;
        }
        var t = MathF.Min(1f, Time.UnscaledDeltaTime * GlideRate);
        var p = moved.Position;
        moved.Position = new Vector3(p.X + (aim.X - p.X) * t, p.Y + (aim.Y - p.Y) * t, 0);
    }
}
