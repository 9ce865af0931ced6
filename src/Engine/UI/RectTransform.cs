using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// Placement of a UI element: a rectangle anchored to its parent's rectangle.
/// Anchors are fractions of the parent's rectangle, the pivot a fraction of this one;
/// the anchored position is the pivot's offset from the anchor reference point, and
/// the size delta is how much bigger the rectangle is than the distance between its anchors.
/// Canvas space is y-up; a screen-space root canvas maps one unit to one pixel times its scale.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f);
    Vector2 _anchorMax = new(0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _pivot = new(0.5f);

    // The local position last written from the rect fields, and the parent it was written under;
    // a different value means someone moved the transform directly (a tween, a world position).
    Vector3 _written;
    Transform? _writtenParent;
    bool _fresh;
    internal Vector2 LastNotifiedSize = new(float.NaN);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { CaptureSubtree(this); _anchorMin = value; ApplySubtree(this); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { CaptureSubtree(this); _anchorMax = value; ApplySubtree(this); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { CaptureSubtree(this); _pivot = value; ApplySubtree(this); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { CaptureSubtree(this); _sizeDelta = value; ApplySubtree(this); } }
    }

    public Vector2 AnchoredPosition
    {
        get { Validate(); return _anchoredPosition; }
        set
        {
            Validate();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            ApplyToLocal();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            var size = _sizeDelta - offset;
            var pos = _anchoredPosition + offset * (Vector2.One - _pivot);
            SetSizeAndPosition(size, pos);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            var size = _sizeDelta + offset;
            var pos = _anchoredPosition + offset * _pivot;
            SetSizeAndPosition(size, pos);
        }
    }

    void SetSizeAndPosition(Vector2 size, Vector2 position)
    {
        CaptureSubtree(this);
        _sizeDelta = size;
        _anchoredPosition = position;
        ApplySubtree(this);
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    Vector2 ParentSize => ParentTransform is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Stretches the rectangle over its parent: anchors at the parent's corners, no offsets.</summary>
    public void StretchToParent()
    {
        CaptureSubtree(this);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        ApplySubtree(this);
    }

    /// <summary>Makes the size along an axis the given value, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentSize;
        var d = _sizeDelta;
        if (i == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent along an axis and places it at an inset with a size
    /// (the layout groups place children this way). Edge 0 is left or top, 1 right or bottom.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Axis axis, bool fromFarEdge, float inset, float size)
    {
        Validate();
        var i = (int)axis;
        // Left and bottom are the near edges in canvas space; the top edge counts from above.
        var anchor = axis == Axis.Horizontal ? (fromFarEdge ? 1f : 0f) : (fromFarEdge ? 0f : 1f);
        var p = i == 0 ? _pivot.X : _pivot.Y;
        float pos;
        if (axis == Axis.Horizontal) pos = fromFarEdge ? -inset - size * (1 - p) : inset + size * p;
        else pos = fromFarEdge ? inset + size * p : -inset - size * (1 - p);
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var sd = _sizeDelta;
        var ap = _anchoredPosition;
        if (i == 0) { aMin.X = anchor; aMax.X = anchor; sd.X = size; ap.X = pos; }
        else { aMin.Y = anchor; aMax.Y = anchor; sd.Y = size; ap.Y = pos; }
        // Layout places every child every frame: leave unchanged ones alone.
        if (aMin == _anchorMin && aMax == _anchorMax && sd == _sizeDelta && ap == _anchoredPosition) return;
        CaptureSubtree(this);
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        ApplySubtree(this);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The world-space (screen pixel) bounding box of the rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (var i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>
    /// Where a screen point (pixels, y up) falls on the rectangle's plane, in its local space.
    /// False when the plane is seen edge-on.
    /// </summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var m = LocalToWorldMatrix;
        var origin = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        local = default;
        if (MathF.Abs(normal.Z) < 1e-6f) return false;
        // Screen rays run straight along z.
        var z = origin.Z - (normal.X * (screenPoint.X - origin.X) + normal.Y * (screenPoint.Y - origin.Y)) / normal.Z;
        var p = InverseTransformPoint(new Vector3(screenPoint, z));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var l) && Rect.Contains(l);

    // ----- keeping the base local position in step with the rect fields -----

    Vector2 AnchorReference()
    {
        var parentSize = ParentSize;
        var parentPivot = ParentTransform is RectTransform p ? p._pivot : Vector2.Zero;
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Picks up direct moves of the transform and reparenting since the rect fields were last written.</summary>
    internal void Validate()
    {
        var local = LocalPosition;
        if (_fresh || !ReferenceEquals(ParentTransform, _writtenParent))
        {
            // A new parent (or a fresh copy): kept local placement keeps the anchored position,
            // a kept world placement (the local position changed) is read back.
            if (local.X != _written.X || local.Y != _written.Y) ReadFromLocal(local);
            _fresh = false;
            _writtenParent = ParentTransform;
            // Direct moves of the children since they were last written are picked up before they are placed again.
            foreach (var c in ChildList)
                if (c is RectTransform child) CaptureSubtree(child);
            ApplySubtree(this);
            return;
        }
        if (local.X != _written.X || local.Y != _written.Y) ReadFromLocal(local);
    }

    void ReadFromLocal(Vector3 local)
    {
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _written = local;
    }

    void ApplyToLocal()
    {
        var r = AnchorReference() + _anchoredPosition;
        var local = LocalPosition;
        var next = new Vector3(r.X, r.Y, local.Z);
        _written = next;
        _writtenParent = ParentTransform;
        _fresh = false;
        if (next != local) LocalPosition = next;
    }

    // A change of geometry is framed by CaptureSubtree(this) and ApplySubtree(this), written out where it happens:
    // a lambda over the new value would allocate its closure on every set, changed or not.

    static void CaptureSubtree(RectTransform rt)
    {
        rt.Validate();
        foreach (var c in rt.ChildList)
            if (c is RectTransform child) CaptureSubtree(child);
    }

    static void ApplySubtree(RectTransform rt)
    {
        rt.ApplyToLocal();
        foreach (var c in rt.ChildList)
            if (c is RectTransform child) ApplySubtree(child);
    }

    /// <summary>Sets every field at once (the canvas drives its root rectangle this way).</summary>
    internal void SetAll(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _sizeDelta == sizeDelta && AnchoredPosition == anchoredPosition) return;
        CaptureSubtree(this);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        ApplySubtree(this);
    }

    protected internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is not RectTransform r) return;
        r.Validate();
        _anchorMin = r._anchorMin;
        _anchorMax = r._anchorMax;
        _anchoredPosition = r._anchoredPosition;
        _sizeDelta = r._sizeDelta;
        _pivot = r._pivot;
        _written = r._written;
        // The copy's parent is new: the first look keeps the anchored position.
        _fresh = true;
        _writtenParent = null;
    }
}
