using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace UI.Guide;

/// <summary>
/// Buttons the guide points at, found by a registered name first and otherwise by object path ("a/b": an
/// object named b under one named a) among the screens open on the root stack.
/// </summary>
public static class GuideTargets
{
    static readonly Dictionary<string, RectTransform> Registered = new(StringComparer.Ordinal);

    /// <summary>A screen offers one of its buttons under a name the guide's overlays use.</summary>
    public static void Register(string name, RectTransform target) => Registered[name] = target;

    public static void Unregister(string name, RectTransform target)
    {
        if (Registered.TryGetValue(name, out var t) && ReferenceEquals(t, target)) Registered.Remove(name);
    }

    internal static void Reset() => Registered.Clear();

    /// <summary>The first candidate that is open and active; none when no candidate is.</summary>
    public static RectTransform? Find(IReadOnlyList<string> candidates, SceneObject? skip = null)
    {
        foreach (var name in candidates)
        {
            if (Registered.TryGetValue(name, out var reg) && reg.IsAlive && reg.SceneObject.ActiveInHierarchy) return reg;
            if (FindOnStack(name.Split('/'), skip) is { } found) return found;
        }
        return null;
    }

    static RectTransform? FindOnStack(string[] path, SceneObject? skip)
    {
        if (ModMenu.Ins is not { } menu || menu.Pages.Count == 0) return null;
        // Only the current page can be tapped; its top group first.
        foreach (var group in menu.Pages.Peek().Reverse())
            foreach (var item in group)
            {
                if (!item.Instance.IsAlive || ReferenceEquals(item.Instance, skip) || !item.Instance.ActiveInHierarchy) continue;
                // A path may start at the screen itself ("UnlockDialog/Button").
                var start = Named(item.Instance, path[0]) && path.Length > 1 ? 1 : 0;
                if (Walk(item.Instance.Transform, path, start) is { } hit) return hit;
            }
        return null;
    }

    /// <summary>A copy of a template keeps its name, perhaps with a copy mark after it.</summary>
    static bool Named(SceneObject o, string name) =>
        o.Name == name || (o.Name.StartsWith(name, StringComparison.Ordinal) && o.Name[name.Length] == '(');

    internal static bool OnScreen(RectTransform rt)
    {
        var c = rt.WorldRect.Center;
        if (c.X < 0 || c.Y < 0 || c.X > Screen.Width || c.Y > Screen.Height) return false;
        // inside a list, only the rows its viewport shows
        for (var t = rt.Parent; t is not null; t = t.Parent)
            if (t.GetComponent<ScrollRect>() is { Viewport: { } view }) return view.WorldRect.Contains(c);
        return true;
    }

    /// <summary>Depth first: the object named path[i] under t, then the rest of the path under it.</summary>
    static RectTransform? Walk(Transform t, string[] path, int i)
    {
        foreach (var child in t)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            if (Named(child.SceneObject, path[i]))
            {
                // A button scrolled out of sight is not the one the player can tap.
                if (i == path.Length - 1)
                {
                    if (child is RectTransform hit && OnScreen(hit)) return hit;
                    continue;
                }
                if (Walk(child, path, i + 1) is { } deeper) return deeper;
            }
            if (Walk(child, path, i) is { } below) return below;
        }
        return null;
    }
}

/// <summary>
/// Points a step's finger at a button of another screen and dims the rest of the screen around it, so only the
/// button takes touches. While no candidate is open the finger and the dim stay hidden and the step waits.
/// </summary>
public sealed class PointAtTarget : Component
{
    const float SearchInterval = 0.5f;
    /// <summary>A step often starts while its button's screen is still opening: only a longer wait is worth a warning.</summary>
    public const float WarnAfter = 3f;
    /// <summary>The hole reaches this far past the target: just its soft edge, so the lit part is the target.</summary>
    public const float HolePadding = Spotlight.Soft;

    public string[] targets = [];
    public RectTransform? pointer;
    /// <summary>Four dim panes around the hole: left, right, top, bottom.</summary>
    public RectTransform[] mask = [];
    /// <summary>The rounded, soft-edged rim of the hole, between the panes and the target.</summary>
    public RectTransform? rim;

    [NotCloned] RectTransform? _target;
    [NotCloned] float _nextSearch;
    [NotCloned] bool _logged;
    [NotCloned] float _waitingSince = -1f;

    public RectTransform? Target => _target;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        // a target that scrolled out of sight is looked for again
        if (_target is null || !_target.IsAlive || !_target.SceneObject.ActiveInHierarchy || !GuideTargets.OnScreen(_target))
        {
            _target = null;
            if (Time.UnscaledTime >= _nextSearch)
            {
                _nextSearch = Time.UnscaledTime + SearchInterval;
                _target = GuideTargets.Find(targets, OwnRoot());
                if (_target is not null) _waitingSince = -1f;
                else if (_waitingSince < 0f) _waitingSince = Time.UnscaledTime;
                else if (!_logged && Time.UnscaledTime - _waitingSince >= WarnAfter)
                {
                    _logged = true;
                    Log.Warning($"[Guide] {SceneObject.Name}: nothing to point at ({string.Join(", ", targets)}) for {WarnAfter:0} s; the step waits");
                }
            }
        }
        var found = _target is not null;
        if (pointer is not null && pointer.SceneObject.ActiveSelf != found) pointer.SceneObject.SetActive(found);
        foreach (var pane in mask)
            if (pane.SceneObject.ActiveSelf != found) pane.SceneObject.SetActive(found);
        if (rim is not null && rim.SceneObject.ActiveSelf != found) rim.SceneObject.SetActive(found);
        if (!found) return;
        var rect = _target!.WorldRect;
        KeepCardOff(rect);
        if (pointer is not null) FingerPlace.Beside(pointer, rect, OwnCard());
        if (mask.Length == 4) PlaceMask(rect);
    }

    // A card over the target goes to the other half of the screen.
    void KeepCardOff(Rect target)
    {
        if (OwnRoot().GetComponent<GuideControl>()?.guideTip is not { } card || !card.SceneObject.ActiveInHierarchy) return;
        if (pointer is not null && pointer.IsChildOf(card)) return;
        // (not while it slides in: its slide ends where it was laid out)
        if (card.WorldRect.Overlaps(target) && !AnimalPark.Engine.Tweening.Tweens.IsTweening(card)) card.AnchoredPosition = card.AnchoredPosition with { Y = -card.AnchoredPosition.Y };
    }

    // The step's tip card, which the hand must not slip under; none when the finger is on the card itself.
    Rect? OwnCard()
    {
        if (OwnRoot().GetComponent<GuideControl>()?.guideTip is not { } card || !card.SceneObject.ActiveInHierarchy) return null;
        return pointer is not null && pointer.IsChildOf(card) ? null : card.WorldRect;
    }

    SceneObject OwnRoot()
    {
        // The stack gives each screen instance a canvas of its own.
        var t = Transform;
        while (t.SceneObject.GetComponent<Canvas>() is null && t.Parent is { } p) t = p;
        return t.SceneObject;
    }

    /// <summary>Lays the four panes in this object's rectangle around the target's rectangle.</summary>
    void PlaceMask(Rect world)
    {
        if (Transform is not RectTransform self) return;
        var a = self.InverseTransformPoint(new Vector3(world.XMin - HolePadding, world.YMin - HolePadding, 0));
        var b = self.InverseTransformPoint(new Vector3(world.XMax + HolePadding, world.YMax + HolePadding, 0));
        var area = self.Rect;
        var x0 = Math.Clamp(MathF.Min(a.X, b.X), area.XMin, area.XMax);
        var x1 = Math.Clamp(MathF.Max(a.X, b.X), area.XMin, area.XMax);
        var y0 = Math.Clamp(MathF.Min(a.Y, b.Y), area.YMin, area.YMax);
        var y1 = Math.Clamp(MathF.Max(a.Y, b.Y), area.YMin, area.YMax);
        Pane(mask[0], Rect.MinMax(area.XMin, area.YMin, x0, area.YMax));
        Pane(mask[1], Rect.MinMax(x1, area.YMin, area.XMax, area.YMax));
        Pane(mask[2], Rect.MinMax(x0, y1, x1, area.YMax));
        Pane(mask[3], Rect.MinMax(x0, area.YMin, x1, y0));
        if (rim is not null) Pane(rim, Rect.MinMax(x0, y0, x1, y1));
    }

    static void Pane(RectTransform pane, Rect r)
    {
        pane.AnchorMin = pane.AnchorMax = pane.Pivot = new Vector2(0.5f);
        pane.SizeDelta = r.Size;
        pane.AnchoredPosition = r.Center;
    }
}

/// <summary>
/// Where the finger stands by its target: the fingertip just under the target's lower edge, right of its middle,
/// so the label and price stay readable. Where the hand has no room there (the screen's edge, or a card it
/// must not hide under), it points from the right, the left, then from above.
/// </summary>
public static class FingerPlace
{
    /// <summary>How far right of the target's middle the fingertip touches, as a part of its width.</summary>
    public const float Across = 0.3f;
    /// <summary>The room the hand needs from its fingertip, and its width.</summary>
    public const float HandRoom = 120, HandWidth = 90;
    /// <summary>The fingertip stops this far short of the edge, so its glow only touches the target.</summary>
    const float Gap = 6;

    /// <summary>The fingertip's screen point and the finger's turn (0: pointing up, 90: left, -90: right, 180: down).</summary>
    public static (Vector2 Tip, float Turn) For(Rect target, Rect? avoid = null)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        bool Fits(Rect hand) => hand.X >= screen.X && hand.Y >= screen.Y && hand.XMax <= screen.XMax && hand.YMax <= screen.YMax
            && !(avoid is { } a && a.Overlaps(hand));
        var below = new Vector2(target.Center.X + target.Width * Across, target.YMin - Gap);
        if (Fits(new Rect(below.X - HandWidth / 2, below.Y - HandRoom, HandWidth, HandRoom))) return (below, 0);
        var right = new Vector2(target.XMax + Gap, target.Center.Y);
        if (Fits(new Rect(right.X, right.Y - HandWidth / 2, HandRoom, HandWidth))) return (right, 90);
        var left = new Vector2(target.XMin - Gap, target.Center.Y);
        if (Fits(new Rect(left.X - HandRoom, left.Y - HandWidth / 2, HandRoom, HandWidth))) return (left, -90);
        return (new Vector2(below.X, target.YMax + Gap), 180);
    }

    /// <summary>Puts a finger (its fingertip at its own centre) by the target rectangle.</summary>
    public static void Beside(RectTransform finger, Rect target, Rect? avoid = null)
    {
        var (tip, turn) = For(target, avoid);
        finger.Position = new Vector3(tip, finger.Position.Z);
        finger.LocalEulerAngles = new Vector3(0, 0, turn);
    }
}

/// <summary>The soft, rounded rim of a spotlight's hole: dim at its outside, clear inside a rounded rectangle.</summary>
public static class Spotlight
{
    public const float Soft = 10;
    public const float Radius = 18;
    const int Border = (int)(Soft + Radius);

    static Sprite? _rim;

    /// <summary>A nine-slice picture whose middle is left out: its corners round the hole, its edges fade in.</summary>
    public static Sprite Rim => _rim ??= Sprite.FromPainter(2 * Border + 2, 2 * Border + 2, Paint, new Vector4(Border), "guide-spotlight");

    static void Paint(PixelCanvas c)
    {
        var w = c.Width;
        var h = c.Height;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // signed distance to the rounded rectangle inset by the soft edge
                var px = MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - Soft - Radius);
                var py = MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - Soft - Radius);
                var outside = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length() + MathF.Min(MathF.Max(px, py), 0) - Radius;
                var a = Math.Clamp(outside / Soft, 0, 1);
                if (a > 0) c.Blend(x, y, Color.White, a * a * (3 - 2 * a));
            }
    }
}
