using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>Named sorting layers in drawing order (later names draw on top); "Default" is always there.</summary>
public static class SortingLayers
{
    static readonly List<string> Names = ["Default"];

    /// <summary>Adds a layer on top of the existing ones; returns its place.</summary>
    public static int Add(string name)
    {
        var i = IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
    }

    /// <summary>The layer's place in the drawing order, -1 when unknown.</summary>
    public static int IndexOf(string name)
    {
        // a loop, not FindIndex with a lambda over the name: every canvas asks this twice a frame
        for (var i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static IReadOnlyList<string> All => Names;

    internal static void Reset()
    {
        Names.Clear();
        Names.Add("Default");
    }
}

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn by the UI camera; on the desktop it is laid out and drawn like the overlay.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// A surface the UI draws on. A root canvas covers the screen; a nested canvas draws with its parent unless it
/// overrides sorting, in which case it sorts on its own by (sorting layer, sort order, hierarchy).
/// A disabled canvas hides what is under it.
/// </summary>
public sealed class Canvas : UIComponent
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>A nested canvas with this set sorts by its own layer and order.</summary>
    public bool OverrideSorting { get; set; }

    public int SortingOrder { get; set; }

    public string SortingLayerName { get; set; } = "Default";

    /// <summary>Canvas units to screen pixels; the scaler sets it on a root canvas.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per unit of sprites at scale 1 (sliced borders and native sizes use it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>A disabled canvas above this one hides it.</summary>
    internal bool HiddenByAncestor
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && !c.Enabled) return true;
            }
            return false;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas sorts on its own (a root, or a nested one overriding sorting).</summary>
    public bool IsSortRoot => IsRootCanvas || OverrideSorting;

    protected internal override void OnEnable()
    {
        UISystem.Register(this);
        // A new root covers the screen at once, so positions read before the next frame are right.
        if (IsRootCanvas) UISystem.UpdateRootCanvas(this);
    }
    protected internal override void OnDisable() => UISystem.Unregister(this);

    /// <summary>Runs the canvas update (scalers, root rectangles, layout) now.</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases();

    /// <summary>
    /// The UI world point for a screen point: screen-space canvases use screen pixels (y up) as their world space.
    /// </summary>
    public static Vector3 ScreenToWorldPoint(Vector2 screen) => new(screen, 0);

    /// <summary>Sizes a root canvas's rectangle to the screen.</summary>
    internal void DriveRootRect(int width, int height)
    {
        var scale = ScaleFactor <= 0 ? 1f : ScaleFactor;
        var rt = RectTransform;
        var center = new Vector3(width * 0.5f, height * 0.5f, 0);
        // Without a parent the anchored position is the local position: the screen's centre.
        var anchored = rt.Parent is null ? new Vector2(center.X, center.Y) : rt.AnchoredPosition;
        rt.SetAll(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(width / scale, height / scale), anchored);
        // Writing unchanged values would mark every world matrix below dirty each frame.
        var s = new Vector3(scale, scale, 1);
        if (rt.LocalScale != s) rt.LocalScale = s;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        if (rt.Parent is not null && Vector3.DistanceSquared(rt.Position, center) > 1e-8f) rt.Position = center;
        rt.Validate();
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Sets a root canvas's scale so a reference resolution maps onto the screen.</summary>
public sealed class CanvasScaler : UIComponent
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, in between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Scale in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The canvas scale for a screen size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var rw = MathF.Max(1, ReferenceResolution.X);
        var rh = MathF.Max(1, ReferenceResolution.Y);
        var sw = width / rw;
        var sh = height / rh;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2, MathUtil.LerpUnclamped(MathF.Log2(sw), MathF.Log2(sh), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }

    protected internal override void OnEnable()
    {
        if (GetComponent<Canvas>() is { IsActiveAndEnabled: true, IsRootCanvas: true } c) UISystem.UpdateRootCanvas(c);
    }

    internal void Apply(Canvas canvas, int width, int height)
    {
        canvas.ScaleFactor = ScaleFor(width, height);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic below; a group that does not block
/// raycasts lets the pointer through; a non-interactable group disables the controls below.
/// A group that ignores parent groups stops the chain.
/// </summary>
public sealed class CanvasGroup : UIComponent
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the group alphas that apply to an object.</summary>
    public static float AlphaFor(SceneObject o)
    {
        // the walk written out: a lambda over the product would allocate on every call
        var a = 1f;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                a *= g._alpha;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return a;
    }

    /// <summary>Whether the groups over an object let controls on it take input.</summary>
    public static bool InteractableFor(SceneObject o) => Walk(o, static g => g.Interactable);

    /// <summary>Whether the groups over an object let it block the pointer.</summary>
    public static bool BlocksRaycastsFor(SceneObject o) => Walk(o, static g => g.BlocksRaycasts);

    /// <summary>Visits the running groups from the object up until one ignores its parents; false as soon as a visit says so.</summary>
    static bool Walk(SceneObject o, Func<CanvasGroup, bool> visit)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!visit(g)) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}

/// <summary>Lets the pointer hit the graphics of the canvas on its object.</summary>
public sealed class GraphicRaycaster : UIComponent
{
    /// <summary>Graphics turned away from the screen are not hit.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}
