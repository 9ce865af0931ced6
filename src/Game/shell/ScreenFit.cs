using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// Sits on the root canvas and fits the game's UI to the window: a game area that keeps the window's shape
/// between two aspect limits, letter-box bars over what lies beyond them, and an inner safe area fitted to the
/// device's safe area (its content keeps the reference size and shrinks evenly when the safe area is smaller).
/// </summary>
public sealed class ScreenFit : UIComponent, IRectSizeListener
{
    /// <summary>The fitter; set when it wakes, cleared when it is destroyed while still the fitter.</summary>
    public static ScreenFit? Ins { get; private set; }

    /// <summary>Told after every fit to a new window size (full-screen rectangles follow the game area).</summary>
    public static event Action? Fitted;

    /// <summary>The root canvas; its scaler's reference resolution is the layout size.</summary>
    public Canvas? Canvas;

    /// <summary>The tallest shape allowed: height / width at most y / x.</summary>
    public Vector2 Tall = new(1125, 2436);

    /// <summary>The widest shape allowed: height / width at least y / x.</summary>
    public Vector2 Wide = new(3, 4);

    /// <summary>When false, the safe area's bottom inset is ignored.</summary>
    public bool BottomMargin = true;

    /// <summary>The area that holds all game UI.</summary>
    public RectTransform? GameArea;

    /// <summary>Child of the game area, anchored at its centre, fitted to the device's safe area.</summary>
    public RectTransform? SafeArea;

    public RectTransform? LeftEdge, RightEdge, TopEdge, BottomEdge;

    /// <summary>The window size of the last fit.</summary>
    [NotCloned] public Vector2 lastSize;

    /// <summary>The first fit has been made.</summary>
    [NotCloned] public bool fited;

    [NotCloned] bool _refitAsked;

    protected override void Awake() => Ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    protected override void OnEnable() => _refitAsked = true;

    protected override void Update()
    {
        if (!fited)
        {
            if (!Check()) return;
            Resize();
            fited = true;
            _refitAsked = false;
            return;
        }
        if (_refitAsked)
        {
            _refitAsked = false;
            OnRectSizeChanged();
        }
    }

    public void OnRectSizeChanged()
    {
        // A reference lost since the first fit would fail half-way through the fit.
        if (Check()) Resize();
    }

    /// <summary>Whether a fit can be made now.</summary>
    public bool Check()
    {
        if (!EngineObject.Alive(Canvas) || Canvas!.GetComponent<CanvasScaler>() is null) return false;
        if (!EngineObject.Alive(GameArea) || !EngineObject.Alive(LeftEdge) || !EngineObject.Alive(RightEdge)
            || !EngineObject.Alive(TopEdge) || !EngineObject.Alive(BottomEdge)) return false;
        if (Tall.Y / Tall.X < Wide.Y / Wide.X)
        {
            Log.Error("ScreenFit: Tall rate < Wide rate!");
            return false;
        }
        return !float.IsNaN(Screen.SafeArea.width);
    }

    /// <summary>The window's width and height in pixels.</summary>
    public static Vector2 GetMainGameViewSize() => new(Screen.Width, Screen.Height);

    /// <summary>Sizes the game area, the bars and the safe area for the window; nothing while its size is unchanged.</summary>
    public void Resize()
    {
        var screen = GetMainGameViewSize();
        if (screen == lastSize) return;
        lastSize = screen;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ScreenFit: {0} x {1}", screen.X, screen.Y));
        if (screen.X <= 0 || screen.Y <= 0) return;

        var reference = Canvas!.GetComponent<CanvasScaler>()!.ReferenceResolution;
        double refX = reference.X, refY = reference.Y, w = screen.X, h = screen.Y;
        foreach (var edge in new[] { LeftEdge!, RightEdge!, TopEdge!, BottomEdge! }) edge.SceneObject.SetActive(false);

        var rate = h / w;
        var tallRate = (double)Tall.Y / Tall.X;
        var wideRate = (double)Wide.Y / Wide.X;
        double scale, areaX, areaY;
        if (rate > refY / refX)
        {
            scale = refX / w;
            areaX = refX;
            areaY = h * scale;
            if (rate >= tallRate)
            {
                var bar = Bar(areaY - tallRate * areaX);
                ShowEdge(TopEdge!, Axis.Vertical, bar);
                ShowEdge(BottomEdge!, Axis.Vertical, bar);
                areaY = tallRate * areaX;
            }
        }
        else
        {
            scale = refY / h;
            areaX = w * scale;
            areaY = refY;
            if (rate < wideRate)
            {
                var bar = Bar(areaX - areaY / wideRate);
                ShowEdge(LeftEdge!, Axis.Horizontal, bar);
                ShowEdge(RightEdge!, Axis.Horizontal, bar);
                areaX = areaY / wideRate;
            }
        }
        GameArea!.SizeDelta = new Vector2((float)areaX, (float)areaY);

        if (EngineObject.Alive(SafeArea)) FitSafeArea((float)scale, (float)refX, (float)refY);
        Fitted?.Invoke();
    }

    // Half the overflow, rounded up; a rounding speck in the ratios must not add a whole unit.
    static float Bar(double overflow) => (float)Math.Ceiling(overflow * 0.5 - 1e-4);

    static void ShowEdge(RectTransform edge, Axis axis, float size)
    {
        edge.SetSizeWithCurrentAnchors(axis, size);
        edge.SceneObject.SetActive(true);
    }

    void FitSafeArea(float scale, float refX, float refY)
    {
        var s = GetSafeAreaRect(scale, GameArea!.Rect);
        var safe = SafeArea!;
        safe.AnchoredPosition = s.Center;
        if (s.IsEmpty)
        {
            // No overlap with the game area: the content shrinks to nothing rather than taking a size of NaN.
            Log.Warning("ScreenFit: the safe area lies outside the game area");
            safe.LocalScale = new Vector3(0, 0, 1);
            safe.SizeDelta = new Vector2(refX, refY);
            return;
        }
        if (refX <= s.Width && refY <= s.Height)
        {
            safe.LocalScale = Vector3.One;
            safe.SizeDelta = s.Size;
            return;
        }
        var kw = s.Width / refX;
        var kh = s.Height / refY;
        if (kw < kh)
        {
            safe.LocalScale = new Vector3(kw, kw, 1);
            safe.SizeDelta = new Vector2(refX, s.Height / kw);
        }
        else
        {
            safe.LocalScale = new Vector3(kh, kh, 1);
            safe.SizeDelta = new Vector2(s.Width / kh, refY);
        }
    }

    /// <summary>
    /// The device's safe area in canvas units about the window's centre, cut to the game area; the empty
    /// rectangle when the two do not overlap.
    /// </summary>
    public Rect GetSafeAreaRect(float scale, Rect gameRect)
    {
        var (x, y, width, height) = Screen.SafeArea;
        var safe = new Rect(x, y, width, height);
        Log.Info("SafeArea: " + safe);
        if (!BottomMargin && safe.YMin > 0) safe = Rect.MinMax(safe.XMin, 0, safe.XMax, safe.YMax);
        var screen = GetMainGameViewSize();
        var r = new Rect((safe.Position - screen / 2) * scale, safe.Size * scale);
        return r.Overlaps(gameRect) ? r.Intersect(gameRect) : new Rect(0, 0, 0, 0);
    }
}

/// <summary>
/// Stretches its rectangle (a backdrop, the black overlay) over the fitter's game area, each side to the game
/// area's edge or, where its flag is off, to the safe area's. Its anchors must meet at one point, so that its
/// size is its size delta.
/// </summary>
public sealed class FullScreen : UIComponent, IRectSizeListener
{
    public bool ExtendToTop = true;
    public bool ExtendToBottom = true;
    public bool ExtendToLeft = true;
    public bool ExtendToRight = true;

    protected override void OnEnable()
    {
        ScreenFit.Fitted += Fit;
        Fit();
    }

    protected override void OnDisable() => ScreenFit.Fitted -= Fit;

    public void OnRectSizeChanged() => Fit();

    /// <summary>Places the rectangle over the game area now; nothing without a fitter or a parent.</summary>
    public void Fit()
    {
        var fitter = ScreenFit.Ins;
        if (fitter is null || !EngineObject.Alive(fitter.GameArea) || RectTransform.Parent is not RectTransform parent) return;
        var area = fitter.GameArea!;
        var rect = area.Rect;
        if (EngineObject.Alive(fitter.SafeArea))
        {
            var sa = fitter.SafeArea!;
            var size = sa.Rect.Size * new Vector2(sa.LocalScale.X, sa.LocalScale.Y);
            var safe = new Rect(-size / 2 + sa.AnchoredPosition, size);
            rect = Rect.MinMax(
                ExtendToLeft ? rect.XMin : safe.XMin,
                ExtendToBottom ? rect.YMin : safe.YMin,
                ExtendToRight ? rect.XMax : safe.XMax,
                ExtendToTop ? rect.YMax : safe.YMax);
        }
        var rt = RectTransform;
        // The size first: the pivot's place depends on it.
        var worldSize = Vector3.TransformNormal(new Vector3(rect.Size, 0), area.LocalToWorldMatrix);
        var own = Vector3.TransformNormal(worldSize, rt.WorldToLocalMatrix);
        rt.SizeDelta = new Vector2(MathF.Abs(own.X), MathF.Abs(own.Y));

        var centre = parent.InverseTransformPoint(area.TransformPoint(new Vector3(rect.Center, 0)));
        var pivotOffset = Vector3.TransformNormal(new Vector3((rt.Pivot - new Vector2(0.5f)) * rt.SizeDelta, 0), rt.LocalToWorldMatrix);
        var pivot = new Vector2(centre.X, centre.Y) + ToParent(parent, pivotOffset);
        // The anchored position counts from the anchor's reference point, wherever the anchors are.
        var local = rt.LocalPosition;
        var anchorReference = new Vector2(local.X, local.Y) - rt.AnchoredPosition;
        rt.AnchoredPosition = pivot - anchorReference;
    }

    static Vector2 ToParent(RectTransform parent, Vector3 worldVector)
    {
        var v = Vector3.TransformNormal(worldVector, parent.WorldToLocalMatrix);
        return new Vector2(v.X, v.Y);
    }
}
