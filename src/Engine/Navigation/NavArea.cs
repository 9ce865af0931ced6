using System.Numerics;

namespace AnimalPark.Engine.Navigation;

/// <summary>
/// A walkable area on a scene object (a land part): convex polygons in the object's local XZ plane at a local
/// height. Polygon points are (x, z) pairs. While the component is enabled on an active object its polygons
/// belong to the shared walkable graph, where they join neighbouring areas along the edges they share.
/// </summary>
public sealed class NavArea : Component
{
    List<Vector2[]> _polygons = new();
    float _height;
    [NotCloned] internal bool Registered;

    /// <summary>Local height of every polygon of the area.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException("area height must be a finite number");
            if (_height == value) return;
            _height = value;
            Changed();
        }
    }

    public int PolygonCount => _polygons.Count;

    /// <summary>A copy of one polygon's points, counter-clockwise seen from above.</summary>
    public Vector2[] GetPolygon(int index) => (Vector2[])_polygons[index].Clone();

    internal IReadOnlyList<Vector2[]> LocalPolygons => _polygons;

    /// <summary>One rectangle between two corners (x, z) in local space.</summary>
    public void SetRectangle(Vector2 min, Vector2 max)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        SetPolygons([[lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)]]);
    }

    /// <summary>A rectangle of the given size (x, z) around a local centre.</summary>
    public void SetCenteredRectangle(Vector2 center, Vector2 size)
    {
        var half = Vector2.Abs(size) * 0.5f;
        SetRectangle(center - half, center + half);
    }

    /// <summary>Replaces the shape with convex polygons; each is checked and stored counter-clockwise.</summary>
    public void SetPolygons(IEnumerable<IReadOnlyList<Vector2>> polygons)
    {
        ArgumentNullException.ThrowIfNull(polygons);
        var list = new List<Vector2[]>();
        var i = 0;
        foreach (var p in polygons)
        {
            list.Add(Validate(p, i));
            i++;
        }
        _polygons = list;
        Changed();
    }

    /// <summary>
    /// Replaces the shape with a grid of square cells: <paramref name="walkable"/>[row, column] with rows along z
    /// and columns along x from <paramref name="origin"/>. Runs of walkable cells are merged into rectangles.
    /// </summary>
    public void SetGrid(Vector2 origin, float cellSize, bool[,] walkable)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentException("cell size must be a positive number");
        var rects = GridRects(walkable);
        var polys = new List<Vector2[]>(rects.Count);
        foreach (var (c0, c1, r0, r1) in rects)
        {
            var lo = origin + new Vector2(c0, r0) * cellSize;
            var hi = origin + new Vector2(c1, r1) * cellSize;
            polys.Add([lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)]);
        }
        _polygons = polys;
        Changed();
    }

    /// <summary>
    /// The walkable cells of a grid as rectangles of cells: runs along each row, a run exactly under one of the
    /// row before growing that rectangle. Each is columns c0 to c1 and rows r0 to r1, the ends exclusive.
    /// </summary>
    internal static List<(int c0, int c1, int r0, int r1)> GridRects(bool[,] walkable)
    {
        var rows = walkable.GetLength(0);
        var cols = walkable.GetLength(1);
        var rects = new List<(int c0, int c1, int r0, int r1)>();
        var open = new List<int>(); // indices into rects still growing on the previous row
        for (var r = 0; r < rows; r++)
        {
            var next = new List<int>();
            var c = 0;
            while (c < cols)
            {
                if (!walkable[r, c]) { c++; continue; }
                var start = c;
                while (c < cols && walkable[r, c]) c++;
                // A run exactly under a run of the row before grows that rectangle.
                var grown = -1;
                foreach (var k in open)
                    if (rects[k].c0 == start && rects[k].c1 == c) { grown = k; break; }
                if (grown >= 0)
                {
                    rects[grown] = rects[grown] with { r1 = r + 1 };
                    next.Add(grown);
                }
                else
                {
                    rects.Add((start, c, r, r + 1));
                    next.Add(rects.Count - 1);
                }
            }
            open = next;
        }
        return rects;
    }

    static Vector2[] Validate(IReadOnlyList<Vector2>? points, int index)
    {
        if (points is null) throw new ArgumentException($"walkable polygon {index} is missing");
        var pts = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"walkable polygon {index} has a point that is not a number");
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        }
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) throw new ArgumentException($"walkable polygon {index} needs at least three distinct points");
        var area = 0f;
        for (var i = 0; i < pts.Count; i++) area += Cross(pts[i], pts[(i + 1) % pts.Count]);
        if (MathF.Abs(area) < 1e-8f) throw new ArgumentException($"walkable polygon {index} has no area");
        if (area < 0) pts.Reverse();
        var scale = 0f;
        foreach (var p in pts) scale = MathF.Max(scale, p.Length());
        var eps = -1e-6f * MathF.Max(1f, scale * scale);
        var turning = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            if (Cross(b - a, c - b) < eps) throw new ArgumentException($"walkable polygon {index} is not convex");
            turning += MathF.Atan2(Cross(b - a, c - b), Vector2.Dot(b - a, c - b));
        }
        // Only left turns but more than one full turn: a star, not a convex polygon.
        if (turning > 2f * MathF.PI + 0.01f) throw new ArgumentException($"walkable polygon {index} is not convex");
        return pts.ToArray();
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    void Changed()
    {
        if (Registered) NavMesh.MarkDirty();
    }

    protected internal override void OnEnable() => NavMesh.Register(this);

    protected internal override void OnDisable() => NavMesh.Unregister(this);

    protected internal override void OnDestroy() => NavMesh.Unregister(this);
}
