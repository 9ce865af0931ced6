using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// Keeps the world HUD readable once every element has followed its world point this frame: an element that
/// would sit under the main board's top bar or side buttons fades out (and takes no taps) until it is clear
/// again, and of name labels that would pile up over a crowd only the nearest of each overlapping group shows.
/// The unlock button of the next land is left alone: it finds its own clear place.
/// </summary>
public static class HudClearance
{
    /// <summary>Two name labels sharing more than this part of the smaller one's box count as piled up.</summary>
    public const float PileShare = 0.1f;

    /// <summary>
    /// The screen rectangles (screen pixels, y up) no world label may sit under: the main board's shown pictures
    /// and texts, without the large panels that only hold them. Tests put their own in.
    /// </summary>
    public static Func<IReadOnlyList<Rect>> Blockers = BoardRects;

    static EngineRuntime? _installedOn;

    /// <summary>Runs the clearance after the late updates of every frame of this engine run (once per run).</summary>
    public static void Install()
    {
        if (EngineRuntime.Current is not { } runtime || ReferenceEquals(runtime, _installedOn)) return;
        _installedOn = runtime;
        runtime.AddSystem(FramePhase.AfterLateUpdate, static () =>
        {
            if (UIHUD.Ins is { } hud && EngineObject.Alive(hud) && hud.SceneObject.ActiveInHierarchy) Arrange(hud);
        });
    }

    /// <summary>Shows or hides each element of the HUD for where it stands now.</summary>
    public static void Arrange(UIHUD hud)
    {
        var blockers = Blockers();
        var names = _names;
        names.Clear();
        // by index: the children's enumerator copies the list
        for (var i = 0; i < hud.Transform.ChildCount; i++)
        {
            var child = hud.Transform.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveSelf || child is not RectTransform rt || IsTemplate(hud, o) || o.GetComponent<LandUnlockBtn>() is not null) continue;
            var box = rt.WorldRect;
            if (Under(box, blockers))
            {
                SetShown(o, false);
                continue;
            }
            if (o.GetComponent<HudNameLabel>() is not null) names.Add((rt, Depth(o)));
            else SetShown(o, true);
        }
        // Nearest first: a nearer animal's name wins over the ones behind it.
        names.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        var kept = _kept;
        kept.Clear();
        foreach (var (rt, _) in names)
        {
            var box = rt.WorldRect;
            var piled = Piled(box, kept);
            SetShown(rt.SceneObject, !piled);
            if (!piled) kept.Add(box);
        }
        // the labels are not held past the frame
        names.Clear();
    }

    // Kept between frames: this runs every frame over every label.
    static readonly List<(RectTransform rt, float depth)> _names = new();
    static readonly List<Rect> _kept = new();
    static readonly List<Rect> _board = new();

    static bool Piled(Rect box, List<Rect> kept)
    {
        foreach (var k in kept)
            if (Share(box, k) > PileShare) return true;
        return false;
    }

    /// <summary>Whether an element is shown by the clearance (elements it never touched are).</summary>
    public static bool IsShown(SceneObject o) => o.GetComponent<CanvasGroup>() is not { } g || g.Alpha > 0;

    static bool IsTemplate(UIHUD hud, SceneObject o) =>
        ReferenceEquals(o, hud.TextPrefab) || (hud.TextLikabilityPrefab is { } t && ReferenceEquals(o, t.SceneObject));

    static void SetShown(SceneObject o, bool shown)
    {
        var group = o.GetComponent<CanvasGroup>();
        if (group is null)
        {
            if (shown) return;
            group = o.AddComponent<CanvasGroup>();
        }
        var alpha = shown ? 1f : 0f;
        if (group.Alpha != alpha) group.Alpha = alpha;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }

    // How far the element's world point is from the main camera; elements without one go last.
    static float Depth(SceneObject o)
    {
        if (o.GetComponent<HudFollow>() is not { target: { } t } || !EngineObject.Alive(t)) return float.MaxValue;
        var cam = AnimalPark.Engine.Rendering.Camera.Main;
        return cam is null ? 0f : Vector3.DistanceSquared(cam.Transform.Position, t.Position);
    }

    static bool Under(Rect box, IReadOnlyList<Rect> blockers)
    {
        if (box.Width <= 0 || box.Height <= 0) return false;
        // by index: a foreach over the interface would box its enumerator
        for (var i = 0; i < blockers.Count; i++)
            if (blockers[i].Overlaps(box)) return true;
        return false;
    }

    // The overlap of two boxes as a part of the smaller one.
    static float Share(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        if (w <= 0 || h <= 0) return 0;
        var smaller = MathF.Min(a.Width * a.Height, b.Width * b.Height);
        return smaller > 0 ? w * h / smaller : 0;
    }

    // what the unlock button keeps clear of too: every shown part of the board but its big panels
    static IReadOnlyList<Rect> BoardRects()
    {
        MainBoard.HudRects(_board);
        return _board;
    }
}
