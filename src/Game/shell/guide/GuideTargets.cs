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
    const float HolePadding = 12;

    public string[] targets = [];
    public RectTransform? pointer;
    /// <summary>Four dim panes around the hole: left, right, top, bottom.</summary>
    public RectTransform[] mask = [];

    [NotCloned] RectTransform? _target;
    [NotCloned] float _nextSearch;
    [NotCloned] bool _logged;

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
                if (_target is null && !_logged)
                {
                    _logged = true;
                    Log.Warning($"[Guide] {SceneObject.Name}: nothing to point at ({string.Join(", ", targets)}); the step waits");
                }
            }
        }
        var found = _target is not null;
        if (pointer is not null && pointer.SceneObject.ActiveSelf != found) pointer.SceneObject.SetActive(found);
        foreach (var pane in mask)
            if (pane.SceneObject.ActiveSelf != found) pane.SceneObject.SetActive(found);
        if (!found) return;
        var rect = _target!.WorldRect;
        if (pointer is not null) pointer.Position = new Vector3(rect.Center, pointer.Position.Z);
        if (mask.Length == 4) PlaceMask(rect);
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
    }

    static void Pane(RectTransform pane, Rect r)
    {
        pane.AnchorMin = pane.AnchorMax = pane.Pivot = new Vector2(0.5f);
        pane.SizeDelta = r.Size;
        pane.AnchoredPosition = r.Center;
    }
}
