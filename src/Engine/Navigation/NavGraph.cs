/*
 * Turns the polygons of a list of areas into one world-space graph and answers point and route
 * queries on it. Build cuts out obstacles, moves the pieces to world space, then runs BuildGrid,
 * JoinEdges and MarkIslands in that order, because joining looks up neighbours in the grid and
 * islands follow the finished links. Locate and Nearest use the grid to turn a position into a
 * polygon index; FindPath takes two such indices, searches across the links and straightens the
 * result with StringPull. Nearest and FindPath write to scratch arrays held by the graph, so calls
 * on one graph must not overlap.
 */
using System.Numerics;

namespace AnimalPark.Engine.Navigation;

/// <summary>
/// One convex polygon of the graph. Its corners and links are stored as ranges in the graph's
/// shared Verts and Links arrays, so the struct means nothing apart from its graph.
/// </summary>
internal struct NavPoly
{
    /// <summary>
    /// Corners Verts[VertStart] up to VertStart + VertCount, exclusive, counter-clockwise in (x,
    /// z). The inside tests and the left and right ends of links both rely on that order.
    /// </summary>
    public int VertStart, VertCount;
    /// <summary>
    /// Stays zero until JoinEdges flattens the links, so nothing may walk the links before then.
    /// </summary>
    public int LinkStart, LinkCount;
    /// <summary>
    /// Bounds in XZ only; height plays no part in the grid, so stacked floors share cells.
    /// </summary>
    public float MinX, MinZ, MaxX, MaxZ;
    // The surface: y = A x + B z + C.
    public float A, B, C;
    /// <summary>
    /// Two polygons have the same number exactly when a chain of links joins them, which lets
    /// FindPath refuse a hopeless search at once.
    /// </summary>
    public int Island;
    /// <summary>
    /// Index into NavGraph.Areas, which keeps the order of the list given to Build.
    /// </summary>
    public int Area;

    /// <summary>
    /// Evaluates the plane without checking bounds, so it also answers for points slightly outside
    /// the polygon, as the tolerance tests need. With A = 0.5, B = 0 and C = 1, x = 4 gives a
    /// height of 3.
    /// </summary>
    public readonly float HeightAt(float x, float z) => A * x + B * z + C;
}

/// <summary>A crossing from one polygon into a neighbour, with its ends as seen by a walker going across.</summary>
internal struct NavLink
{
    /// <summary>
    /// Index into NavGraph.Polys of the polygon being entered; the one being left is known from
    /// whose link range this is in.
    /// </summary>
    public int To;
    public Vector3 Left, Right;
}

/// <summary>
/// The joined walkable polygons of every active area in world space, their links, islands of connected
/// polygons and a grid index for point lookups. Built whole when the areas change; queries reuse scratch arrays.
/// </summary>
internal sealed class NavGraph
{
    /// <summary>
    /// Has no grid columns or rows, so each query has to return before it reaches CellRange, whose
    /// clamp would throw on an empty range.
    /// </summary>
    public static readonly NavGraph Empty = new([], [], []);

    public readonly NavPoly[] Polys;
    public readonly Vector3[] Verts;
    /// <summary>
    /// Filled by JoinEdges after construction, grouped so that each polygon's links lie side by
    /// side.
    /// </summary>
    public NavLink[] Links = [];
    public readonly NavArea[] Areas;

    // Grid index over the polygons' bounds.
    float _gridX, _gridZ, _cell = 1f;
    int _cols, _rows;
    /// <summary>
    /// Cell k owns _cellItems from _cellStart[k] up to _cellStart[k + 1], which is why there is one
    /// more entry than there are cells.
    /// </summary>
    int[] _cellStart = [0];
    int[] _cellItems = [];

    // Query scratch, sized to the polygons.
    readonly float[] _g;
    /// <summary>
    /// Where the search enters each polygon: the start point, or the middle of the link crossed.
    /// Costs are measured between these points.
    /// </summary>
    readonly Vector3[] _entry;
    /// <summary>
    /// An entry in _parent, _parentLink, _g, _entry or _closed counts only while the polygon's
    /// _stamp equals the running query's number; otherwise it is left over from an earlier search.
    /// </summary>
    readonly int[] _parent, _parentLink, _stamp;
    readonly bool[] _closed;
    /// <summary>
    /// Raised before each use, so the first number is 1 and differs from the zeros in a new _stamp
    /// array. Raising it forgets all marks without clearing an array.
    /// </summary>
    int _query;
    (float f, int poly)[] _heap = new (float, int)[64];
    int _heapCount;
    int[] _corridor = new int[32];
    Vector3[] _left = new Vector3[32], _right = new Vector3[32];

    NavGraph(NavPoly[] polys, Vector3[] verts, NavArea[] areas)
    {
        Polys = polys;
        Verts = verts;
        Areas = areas;
        var n = polys.Length;
        _g = new float[n];
        _entry = new Vector3[n];
        _parent = new int[n];
        _parentLink = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
    }

    public int PolyCount => Polys.Length;

    // ----- building -----

    public static NavGraph Build(IReadOnlyList<NavArea> areas, float joinTolerance, float stepHeight) =>
        Build(areas, joinTolerance, stepHeight, [], 1f);

    /// <summary>
    /// Builds the graph with the obstacles' footprints cut out: a polygon an obstacle overlaps is laid out in
    /// cells of about <paramref name="carveCell"/> and rebuilt from the runs of cells no footprint covers.
    /// </summary>
    public static NavGraph Build(IReadOnlyList<NavArea> areas, float joinTolerance, float stepHeight, Footprint[] obstacles, float carveCell)
    {
        // The lists are shared with the local function AddPolygon below; world and pieces are
        // refilled for each polygon to save allocations.
        var polys = new List<NavPoly>();
        var verts = new List<Vector3>();
        var world = new List<Vector3>();
        var pieces = new List<Vector2[]>();
        for (var ai = 0; ai < areas.Count; ai++)
        {
            var area = areas[ai];
            // Positions are fixed with the matrix read here, so an area that moves later needs a
            // new graph.
            var m = area.Transform.LocalToWorldMatrix;
            foreach (var whole in area.LocalPolygons)
            {
                pieces.Clear();
                Carve(whole, m, area.Height, obstacles, carveCell, pieces);
                foreach (var local in pieces)
                    AddPolygon(area, ai, m, local);
            }
        }

        // A polygon left out by AddPolygon takes no index, but areas are copied whole, so the Area
        // numbers still match.
        var graph = new NavGraph(polys.ToArray(), verts.ToArray(), areas.ToArray()) { _obstacles = obstacles };
        graph.BuildGrid();
        graph.JoinEdges(joinTolerance, stepHeight);
        graph.MarkIslands();
        return graph;

        void AddPolygon(NavArea area, int ai, Matrix4x4 m, Vector2[] local)
        {
            {
                world.Clear();
                // Local points are (x, z) pairs, so p.Y goes into the Z coordinate and the area's
                // height becomes Y.
                foreach (var p in local) world.Add(Vector3.Transform(new Vector3(p.X, area.Height, p.Y), m));
                var signed = 0f;
                var normal = Vector3.Zero;
                var centre = Vector3.Zero;
                for (var i = 0; i < world.Count; i++)
                {
                    var a = world[i];
                    var b = world[(i + 1) % world.Count];
                    // Shoelace sum: twice the signed area in XZ, positive when the corners run
                    // counter-clockwise in (x, z).
                    signed += a.X * b.Z - a.Z * b.X;
                    // Newell's normal copes with any planar polygon.
                    normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
                    centre += a;
                }
                // The average of the corners lies on the polygon's plane, so it can serve as the
                // point that fixes C further down.
                centre /= world.Count;
                // One NaN or infinite corner would spread through the bounds of the whole grid, so
                // the polygon is dropped before it is stored.
                if (!float.IsFinite(signed) || !float.IsFinite(normal.Length()))
                {
                    Log.Warning($"walkable polygon on {area.Name} is placed at no real position and is left out");
                    return;
                }
                // The slopes A and B divide by normal.Y, so a surface within about 0.06 degrees of
                // vertical (a ratio under 0.001) cannot be written as y over x and z. Slivers with
                // almost no area in XZ go the same way.
                if (MathF.Abs(signed) < 1e-6f || MathF.Abs(normal.Y) < 1e-3f * normal.Length())
                {
                    Log.Warning($"walkable polygon on {area.Name} stands on its edge and is left out");
                    return;
                }
                // A transform can flip the winding, for instance by mirroring or turning the area
                // upside down. Reversing restores the order; A and B are ratios, so the sign of
                // the normal does not matter to them.
                if (signed < 0) world.Reverse();
                var poly = new NavPoly
                {
                    VertStart = verts.Count,
                    VertCount = world.Count,
                    A = -normal.X / normal.Y,
                    B = -normal.Z / normal.Y,
                    Area = ai,
                    MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue,
                };
                // Solves y = A x + B z + C at the centre. With A = 0.5, B = 0 and a centre at x =
                // 2, y = 3, C is 2.
                poly.C = centre.Y - poly.A * centre.X - poly.B * centre.Z;
                foreach (var v in world)
                {
                    poly.MinX = MathF.Min(poly.MinX, v.X);
                    poly.MinZ = MathF.Min(poly.MinZ, v.Z);
                    poly.MaxX = MathF.Max(poly.MaxX, v.X);
                    poly.MaxZ = MathF.Max(poly.MaxZ, v.Z);
                }
                verts.AddRange(world);
                polys.Add(poly);
            }
        }
    }

    /// <summary>
    /// Set by Build right after construction and kept so that IsCarved can ask about the same
    /// footprints that were cut out.
    /// </summary>
    Footprint[] _obstacles = [];

    /// <summary>Whether an obstacle's footprint (with its margin) covers the point (x, z).</summary>
    public bool IsCarved(float x, float z)
    {
        // Tests the exact point, whereas Carve tests cell centres, so the two can differ near a
        // footprint's rim: a cell from 0 to 1 stays walkable if only its first 0.4 is covered, yet
        // the point at 0.2 counts as carved.
        foreach (var f in _obstacles)
            if (f.Covers(x, z)) return true;
        return false;
    }

    /// <summary>
    /// The pieces of a local polygon left walkable by the obstacles: the polygon itself when none overlaps it,
    /// else rectangles merged from runs of free cells whose centres lie inside it.
    /// </summary>
    static void Carve(Vector2[] local, Matrix4x4 m, float height, Footprint[] obstacles, float cell, List<Vector2[]> pieces)
    {
        // Two sets of bounds: the local ones lay out the cells, the world ones are compared with
        // the footprints, which are in world space.
        float lx0 = float.MaxValue, lz0 = float.MaxValue, lx1 = float.MinValue, lz1 = float.MinValue;
        float wx0 = float.MaxValue, wz0 = float.MaxValue, wx1 = float.MinValue, wz1 = float.MinValue;
        foreach (var p in local)
        {
            lx0 = MathF.Min(lx0, p.X); lz0 = MathF.Min(lz0, p.Y);
            lx1 = MathF.Max(lx1, p.X); lz1 = MathF.Max(lz1, p.Y);
            var w = Vector3.Transform(new Vector3(p.X, height, p.Y), m);
            wx0 = MathF.Min(wx0, w.X); wz0 = MathF.Min(wz0, w.Z);
            wx1 = MathF.Max(wx1, w.X); wz1 = MathF.Max(wz1, w.Z);
        }
        var hits = new List<Footprint>();
        foreach (var f in obstacles)
        {
            // A footprint with a negative HalfU never cuts anything here.
            if (f.HalfU < 0) continue;
            var (x0, z0, x1, z1) = f.Bounds();
            // Strict comparisons, so a footprint that only touches the bounds does not break the
            // polygon into cells.
            if (x1 > wx0 && x0 < wx1 && z1 > wz0 && z0 < wz1) hits.Add(f);
        }
        // Unreal positions make the sum NaN or infinite. The polygon is then passed on whole, and
        // AddPolygon reports it and leaves it out.
        if (hits.Count == 0 || !float.IsFinite(wx0 + wz0 + wx1 + wz1))
        {
            pieces.Add(local);
            return;
        }
        // Whole cells that fit the polygon's bounds exactly, so its outer edges stay where they were and still join.
        var cols = Math.Clamp((int)MathF.Ceiling((lx1 - lx0) / cell - 1e-3f), 1, 2048);
        // The small subtraction stops rounding noise from adding a cell. For cells of 1, a length
        // of 3.0002 gives 3 rows, while 2.5 gives 3 rows of about 0.83. The upper clamp bounds
        // memory, at the price of larger cells on huge polygons.
        var rows = Math.Clamp((int)MathF.Ceiling((lz1 - lz0) / cell - 1e-3f), 1, 2048);
        var cw = (lx1 - lx0) / cols;
        var ch = (lz1 - lz0) / rows;
        // Row first, then column, as GridRects expects; cells start out blocked.
        var free = new bool[rows, cols];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var centre = new Vector2(lx0 + (c + 0.5f) * cw, lz0 + (r + 0.5f) * ch);
                // A cell belongs to the polygon by its centre alone, so a slanted side comes back
                // as steps once the polygon is carved.
                if (!InsideLocal(local, centre)) continue;
                var w = Vector3.Transform(new Vector3(centre.X, height, centre.Y), m);
                var open = true;
                foreach (var f in hits)
                    if (f.Covers(w.X, w.Z)) { open = false; break; }
                free[r, c] = open;
            }
        var rects = NavArea.GridRects(free);
        foreach (var (c0, c1, r0, r1) in rects)
        {
            // Corners are computed from whole cell numbers, so neighbouring rectangles get the
            // same coordinates along their common side and JoinEdges can link them again.
            var lo = new Vector2(lx0 + c0 * cw, lz0 + r0 * ch);
            var hi = new Vector2(lx0 + c1 * cw, lz0 + r1 * ch);
            pieces.Add([lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)]);
        }
    }

    static bool InsideLocal(Vector2[] poly, Vector2 p)
    {
        // Needs counter-clockwise points, as NavArea stores them: the point must lie left of or on
        // each edge. Clockwise input would reject points inside.
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Compares the edges of neighbouring polygons and records a link in both directions wherever
    /// two edges overlap and their heights fit. Polygon pairs are visited once, with the lower
    /// index as pa.
    /// </summary>
    void JoinEdges(float tol, float step)
    {
        var polys = Polys;
        var verts = Verts;
        var n = polys.Length;
        var perPoly = new List<NavLink>[n];
        for (var i = 0; i < n; i++) perPoly[i] = new List<NavLink>();
        var candidates = new List<int>();
        for (var i = 0; i < n; i++)
        {
            ref var pa = ref polys[i];
            // Only polygons in the grid cells round this one can share an edge with it.
            candidates.Clear();
            // A polygon can be listed in several cells; the stamp lets it become a candidate once
            // per round of i.
            var stamp = ++_query;
            CellRange(pa.MinX - tol, pa.MinZ - tol, pa.MaxX + tol, pa.MaxZ + tol, out var c0, out var r0, out var c1, out var r1);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                {
                    var cell = r * _cols + c;
                    for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        var j = _cellItems[k];
                        // Skipping j <= i leaves out the polygon itself and pairs already handled
                        // from the other side, since one visit adds both links.
                        if (j <= i || _stamp[j] == stamp) continue;
                        _stamp[j] = stamp;
                        candidates.Add(j);
                    }
                }
            // Makes the order of links depend on polygon indices and not on how the grid cells
            // happen to be walked.
            candidates.Sort();
            foreach (var j in candidates)
            {
                ref var pb = ref polys[j];
                // Sharing a cell does not mean being close, so the bounds are compared before the
                // costlier test of each edge against each other edge.
                if (pa.MaxX + tol < pb.MinX || pb.MaxX + tol < pa.MinX || pa.MaxZ + tol < pb.MinZ || pb.MaxZ + tol < pa.MinZ) continue;
                for (var ea = 0; ea < pa.VertCount; ea++)
                {
                    var a0 = verts[pa.VertStart + ea];
                    var a1 = verts[pa.VertStart + (ea + 1) % pa.VertCount];
                    for (var eb = 0; eb < pb.VertCount; eb++)
                    {
                        var b0 = verts[pb.VertStart + eb];
                        var b1 = verts[pb.VertStart + (eb + 1) % pb.VertCount];
                        if (!Overlap(a0, a1, b0, b1, tol, out var lo, out var hi)) continue;
                        var yaLo = pa.HeightAt(lo.X, lo.Y);
                        var ybLo = pb.HeightAt(lo.X, lo.Y);
                        var yaHi = pa.HeightAt(hi.X, hi.Y);
                        var ybHi = pb.HeightAt(hi.X, hi.Y);
                        // Both ends of the shared stretch must be within the step. A ramp that
                        // meets a floor at one end of the stretch but rises past the step at the
                        // other gets no link at all along it.
                        if (MathF.Abs(yaLo - ybLo) > step || MathF.Abs(yaHi - ybHi) > step) continue;
                        // Puts the crossing halfway between the surfaces: floors at 0 and 0.2 meet
                        // at 0.1.
                        var pLo = new Vector3(lo.X, (yaLo + ybLo) * 0.5f, lo.Y);
                        var pHi = new Vector3(hi.X, (yaHi + ybHi) * 0.5f, hi.Y);
                        // Counter-clockwise edges: leaving A, its edge's end lies on the walker's left.
                        perPoly[i].Add(new NavLink { To = j, Left = pHi, Right = pLo });
                        // The way back sees the same two ends with left and right swapped.
                        perPoly[j].Add(new NavLink { To = i, Left = pLo, Right = pHi });
                    }
                }
            }
        }
        // Packs the separate lists into one array, with each polygon remembering its own range.
        var all = new List<NavLink>();
        for (var i = 0; i < n; i++)
        {
            polys[i].LinkStart = all.Count;
            polys[i].LinkCount = perPoly[i].Count;
            all.AddRange(perPoly[i]);
        }
        Links = all.ToArray();
    }

    /// <summary>
    /// Whether edge b runs along edge a in the opposite direction, within the tolerance, over more than the
    /// tolerance (so corners that merely touch do not join); lo and hi are the shared stretch on a, in XZ.
    /// </summary>
    static bool Overlap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, float tol, out Vector2 lo, out Vector2 hi)
    {
        lo = hi = default;
        var o = new Vector2(a0.X, a0.Z);
        var d = new Vector2(a1.X - a0.X, a1.Z - a0.Z);
        var len = d.Length();
        // Also keeps the division below from meeting a zero length.
        if (len <= tol) return false;
        var u = d / len;
        var q0 = new Vector2(b0.X, b0.Z) - o;
        var q1 = new Vector2(b1.X, b1.Z) - o;
        // With u of length one, the cross product is the distance of each end of b from the line
        // through a.
        if (MathF.Abs(u.X * q0.Y - u.Y * q0.X) > tol || MathF.Abs(u.X * q1.Y - u.Y * q1.X) > tol) return false;
        var t0 = Vector2.Dot(u, q0);
        var t1 = Vector2.Dot(u, q1);
        // Two counter-clockwise neighbours run along a shared edge in opposite directions, so b's
        // start must lie further along a than its end.
        if (t1 >= t0) return false; // same direction: both polygons on one side
        // Cuts b's stretch to a's length. For a from 0 to 4 and b from 6 back to 1, t0 = 6 and t1
        // = 1, so the shared stretch runs from 1 to 4.
        var tLo = MathF.Max(0f, t1);
        var tHi = MathF.Min(len, t0);
        if (tHi - tLo <= tol) return false;
        lo = o + u * tLo;
        hi = o + u * tHi;
        return true;
    }

    /// <summary>
    /// Flood fill over the links, numbering islands from 0. It works from any starting polygon
    /// because links come in pairs, one each way.
    /// </summary>
    void MarkIslands()
    {
        for (var i = 0; i < Polys.Length; i++) Polys[i].Island = -1;
        var stack = new Stack<int>();
        var island = 0;
        for (var i = 0; i < Polys.Length; i++)
        {
            if (Polys[i].Island >= 0) continue;
            Polys[i].Island = island;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                ref var poly = ref Polys[p];
                for (var k = 0; k < poly.LinkCount; k++)
                {
                    var to = Links[poly.LinkStart + k].To;
                    if (Polys[to].Island >= 0) continue;
                    // Marked when pushed, not when popped, so no polygon enters the stack twice.
                    Polys[to].Island = island;
                    stack.Push(to);
                }
            }
            island++;
        }
    }

    /// <summary>
    /// Sorts polygon indices into cells by counting: the first pass counts entries per cell, the
    /// second writes them into one packed array.
    /// </summary>
    void BuildGrid()
    {
        if (Polys.Length == 0) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in Polys)
        {
            minX = MathF.Min(minX, p.MinX); minZ = MathF.Min(minZ, p.MinZ);
            maxX = MathF.Max(maxX, p.MaxX); maxZ = MathF.Max(maxZ, p.MaxZ);
        }
        // A floor on the extent keeps the cell size above zero for very thin layouts.
        var w = MathF.Max(maxX - minX, 1e-3f);
        var h = MathF.Max(maxZ - minZ, 1e-3f);
        // About two cells per polygon keeps each cell's list short.
        var cell = MathF.Sqrt(w * h / (2f * Polys.Length));
        // Long, thin layouts would need too many columns, so a cell is at least 1/256 of the
        // longer side. For 100 by 50 with 25 polygons the size is sqrt(5000 / 50) = 10, giving 10
        // by 5 cells.
        cell = MathF.Max(cell, MathF.Max(w, h) / 256f);
        _cell = cell;
        _gridX = minX;
        _gridZ = minZ;
        _cols = Math.Clamp((int)MathF.Ceiling(w / cell), 1, 256);
        _rows = Math.Clamp((int)MathF.Ceiling(h / cell), 1, 256);
        var counts = new int[_cols * _rows + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                // Counts were stored one place up, so running sums give starts: cells holding 2, 0
                // and 3 entries become 0, 2, 2, 5, and the last number is the total.
                for (var i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
                _cellItems = new int[counts[^1]];
                // Must be copied before the fill, which moves each start in counts to the end of
                // its cell.
                _cellStart = (int[])counts.Clone();
                // counts now hold each cell's start; fill moves them forward.
            }
            for (var i = 0; i < Polys.Length; i++)
            {
                CellRange(Polys[i].MinX, Polys[i].MinZ, Polys[i].MaxX, Polys[i].MaxZ, out var c0, out var r0, out var c1, out var r1);
                for (var r = r0; r <= r1; r++)
                    for (var c = c0; c <= c1; c++)
                    {
                        var cellIndex = r * _cols + c;
                        if (pass == 0) counts[cellIndex + 1]++;
                        else _cellItems[counts[cellIndex]++] = i;
                    }
            }
        }
    }

    /// <summary>
    /// Turns a world box into an inclusive range of cells. A box outside the grid is clamped to the
    /// border cells and not returned as empty, so callers still test the polygons they find. Needs
    /// a built grid with at least one column and row.
    /// </summary>
    void CellRange(float minX, float minZ, float maxX, float maxZ, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor((minX - _gridX) / _cell), 0, _cols - 1);
        c1 = Math.Clamp((int)MathF.Floor((maxX - _gridX) / _cell), 0, _cols - 1);
        r0 = Math.Clamp((int)MathF.Floor((minZ - _gridZ) / _cell), 0, _rows - 1);
        r1 = Math.Clamp((int)MathF.Floor((maxZ - _gridZ) / _cell), 0, _rows - 1);
    }

    // ----- point queries -----

    /// <summary>Whether (x, z) lies inside the polygon, or outside it by at most the tolerance.</summary>
    bool InsideXZ(in NavPoly poly, float x, float z, float tol)
    {
        for (var i = 0; i < poly.VertCount; i++)
        {
            var a = Verts[poly.VertStart + i];
            var b = Verts[poly.VertStart + (i + 1 == poly.VertCount ? 0 : i + 1)];
            var ex = b.X - a.X;
            var ez = b.Z - a.Z;
            var cross = ex * (z - a.Z) - ez * (x - a.X);
            // The cross product is the distance from the edge's line times the edge's length, so
            // the tolerance is scaled by that length instead of dividing.
            if (cross < -tol * MathF.Sqrt(ex * ex + ez * ez)) return false;
        }
        return true;
    }

    /// <summary>
    /// The polygon under or over a point: inside it in XZ (within the tolerance) and at most the reach from its
    /// surface; the nearest in height wins. The surface point is clamped into the polygon.
    /// </summary>
    public int Locate(Vector3 p, float tol, float reach, out Vector3 surface)
    {
        surface = p;
        if (Polys.Length == 0) return -1;
        // Without this, CellRange would clamp a far-off point onto the border cells and test
        // polygons there for nothing.
        if (p.X < _gridX - tol || p.Z < _gridZ - tol || p.X > _gridX + _cols * _cell + tol || p.Z > _gridZ + _rows * _cell + tol) return -1;
        CellRange(p.X - tol, p.Z - tol, p.X + tol, p.Z + tol, out var c0, out var r0, out var c1, out var r1);
        var best = -1;
        var bestDy = float.MaxValue;
        var bestStrict = false;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var cell = r * _cols + c;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var i = _cellItems[k];
                    ref readonly var poly = ref Polys[i];
                    if (p.X < poly.MinX - tol || p.X > poly.MaxX + tol || p.Z < poly.MinZ - tol || p.Z > poly.MaxZ + tol) continue;
                    if (!InsideXZ(poly, p.X, p.Z, tol)) continue;
                    // Between floors at 0 and 3, a point at height 1 is 1 from the lower and 2
                    // from the upper, so the lower one wins if the reach allows 1.
                    var dy = MathF.Abs(p.Y - poly.HeightAt(p.X, p.Z));
                    if (dy > reach) continue;
                    // A polygon the point lies truly inside beats one it is only near.
                    var strict = InsideXZ(poly, p.X, p.Z, 0f);
                    if (bestStrict && !strict) continue;
                    // Heights are compared only between candidates of the same kind; the first
                    // point truly inside replaces a near one even if its surface is further off.
                    // On a tie the first found stays, so meeting a polygon again in another cell
                    // changes nothing.
                    if (strict == bestStrict && dy >= bestDy) continue;
                    best = i;
                    bestDy = dy;
                    bestStrict = strict;
                }
            }
        if (best < 0) return -1;
        ref readonly var found = ref Polys[best];
        // A point inside keeps its x and z and only changes height; one merely near is moved onto
        // the closest edge.
        if (bestStrict) surface = new Vector3(p.X, found.HeightAt(p.X, p.Z), p.Z);
        else surface = ClosestOnBoundaryXZ(found, p);
        return best;
    }

    /// <summary>The nearest point of any polygon within the distance (straight down or up onto a surface, else to an edge).</summary>
    public int Nearest(Vector3 p, float maxDistance, out Vector3 nearest)
    {
        nearest = p;
        // Written as a negated test so that a NaN distance is refused along with negative ones.
        if (Polys.Length == 0 || !(maxDistance >= 0)) return -1;
        var stamp = ++_query;
        var best = -1;
        var bestD = maxDistance;
        // An infinite distance would give CellRange bounds that are no real cell numbers, so the
        // search box is capped while bestD keeps the distance asked for.
        var r = MathF.Min(maxDistance, 1e6f);
        CellRange(p.X - r, p.Z - r, p.X + r, p.Z + r, out var c0, out var r0, out var c1, out var r1);
        for (var row = r0; row <= r1; row++)
            for (var c = c0; c <= c1; c++)
            {
                var cell = row * _cols + c;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var i = _cellItems[k];
                    if (_stamp[i] == stamp) continue;
                    _stamp[i] = stamp;
                    ref readonly var poly = ref Polys[i];
                    var dx = MathF.Max(0f, MathF.Max(poly.MinX - p.X, p.X - poly.MaxX));
                    var dz = MathF.Max(0f, MathF.Max(poly.MinZ - p.Z, p.Z - poly.MaxZ));
                    // The distance to the bounds in XZ can never exceed the true distance, so
                    // skipping here loses nothing, and more is skipped as bestD shrinks.
                    if (dx * dx + dz * dz > bestD * bestD) continue;
                    Vector3 q;
                    if (InsideXZ(poly, p.X, p.Z, 0f)) q = new Vector3(p.X, poly.HeightAt(p.X, p.Z), p.Z);
                    else q = ClosestOnBoundary(poly, p);
                    var d = Vector3.Distance(p, q);
                    // A point exactly at the maximum distance is accepted while nothing has been
                    // found; after that only a strictly nearer one replaces it.
                    if (d > bestD || (best >= 0 && d == bestD)) continue;
                    best = i;
                    bestD = d;
                    nearest = q;
                }
            }
        return best;
    }

    /// <summary>
    /// Measures in 3D, because Nearest ranks polygons by true distance, height included.
    /// </summary>
    Vector3 ClosestOnBoundary(in NavPoly poly, Vector3 p)
    {
        var best = p;
        var bestD = float.MaxValue;
        for (var i = 0; i < poly.VertCount; i++)
        {
            var a = Verts[poly.VertStart + i];
            var b = Verts[poly.VertStart + (i + 1 == poly.VertCount ? 0 : i + 1)];
            var ab = b - a;
            // The lower bound on the divisor makes an edge of no length yield its first corner
            // instead of NaN.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            var q = a + ab * t;
            var d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Ignores height when choosing the edge point, since Locate has already checked the reach, and
    /// then takes the height from the surface.
    /// </summary>
    Vector3 ClosestOnBoundaryXZ(in NavPoly poly, Vector3 p)
    {
        var best = p;
        var bestD = float.MaxValue;
        var p2 = new Vector2(p.X, p.Z);
        for (var i = 0; i < poly.VertCount; i++)
        {
            var a = Verts[poly.VertStart + i];
            var b = Verts[poly.VertStart + (i + 1 == poly.VertCount ? 0 : i + 1)];
            var a2 = new Vector2(a.X, a.Z);
            var ab = new Vector2(b.X, b.Z) - a2;
            var t = Math.Clamp(Vector2.Dot(p2 - a2, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            var q = a2 + ab * t;
            var d = Vector2.DistanceSquared(p2, q);
            if (d < bestD) { bestD = d; best = new Vector3(q.X, poly.HeightAt(q.X, q.Y), q.Y); }
        }
        return best;
    }

    // ----- paths -----

    /// <summary>
    /// A* across the polygons from the start polygon to the end polygon, then the funnel pulls the corridor
    /// tight into corner points. False when the two lie on islands that no edge joins.
    /// </summary>
    public bool FindPath(Vector3 start, int startPoly, Vector3 end, int endPoly, NavPath path)
    {
        path.Clear();
        // As unsigned numbers, negative indices become huge, so one comparison also catches the -1
        // that Locate and Nearest return for no polygon.
        if ((uint)startPoly >= (uint)Polys.Length || (uint)endPoly >= (uint)Polys.Length) return false;
        // Saves a search that would visit the whole island before failing.
        if (Polys[startPoly].Island != Polys[endPoly].Island) return false;
        if (startPoly == endPoly)
        {
            path.SetStraight(start, end);
            return true;
        }

        var stamp = ++_query;
        _heapCount = 0;
        Touch(startPoly, stamp);
        _g[startPoly] = 0;
        _entry[startPoly] = start;
        _parent[startPoly] = -1;
        Push(Vector3.Distance(start, end), startPoly);
        var found = false;
        while (_heapCount > 0)
        {
            var node = Pop();
            // A polygon is pushed again whenever a cheaper way to it is found, without removing
            // the older entry. If it was pushed at 12 and then at 9, the 9 closes it and the 12 is
            // dropped here.
            if (_closed[node]) continue;
            _closed[node] = true;
            if (node == endPoly) { found = true; break; }
            ref readonly var poly = ref Polys[node];
            for (var k = 0; k < poly.LinkCount; k++)
            {
                var li = poly.LinkStart + k;
                ref readonly var link = ref Links[li];
                var to = link.To;
                // Has to be known before _closed or _g is read, since both hold old values until
                // Touch stamps the polygon.
                var fresh = _stamp[to] != stamp;
                if (!fresh && _closed[to]) continue;
                var mid = (link.Left + link.Right) * 0.5f;
                var g = _g[node] + Vector3.Distance(_entry[node], mid);
                // The last leg is added here, so the end polygon's cost is the full length and its
                // estimate below is zero.
                if (to == endPoly) g += Vector3.Distance(mid, end);
                if (!fresh && g >= _g[to]) continue;
                if (fresh) Touch(to, stamp);
                _g[to] = g;
                _entry[to] = mid;
                _parent[to] = node;
                _parentLink[to] = li;
                Push(g + (to == endPoly ? 0f : Vector3.Distance(mid, end)), to);
            }
        }
        if (!found) return false;

        // The corridor, start to end, as the links crossed.
        var count = 0;
        // Follows the parents back from the end to learn the length, then writes from the back so
        // the links come out start to end. For polygons 0, 4, 7 the count is 2: the link into 7
        // goes to slot 1, the link into 4 to slot 0.
        for (var p = endPoly; p != startPoly; p = _parent[p]) count++;
        if (_corridor.Length < count) _corridor = new int[Math.Max(count, _corridor.Length * 2)];
        var at = count;
        for (var p = endPoly; p != startPoly; p = _parent[p]) _corridor[--at] = _parentLink[p];
        StringPull(start, end, count, path);
        return true;
    }

    /// <summary>
    /// Resets the closed flag only; _g and the parents are written by the caller straight
    /// afterwards.
    /// </summary>
    void Touch(int poly, int stamp)
    {
        _stamp[poly] = stamp;
        _closed[poly] = false;
    }

    /// <summary>
    /// Adds to a binary min-heap on f: larger parents slide down until the new entry fits.
    /// </summary>
    void Push(float f, int poly)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heap[parent].f <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (f, poly);
    }

    /// <summary>
    /// Takes the entry with the smallest f and sinks the last one from the root into its place. The
    /// heap must not be empty.
    /// </summary>
    int Pop()
    {
        var top = _heap[0].poly;
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heap[child + 1].f < _heap[child].f) child++;
            if (_heap[child].f >= last.f) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    /// <summary>The funnel over the crossed links: keeps the walker inside the corridor on the shortest line.</summary>
    void StringPull(Vector3 start, Vector3 end, int linkCount, NavPath path)
    {
        // Start and end are added as crossings of no width, so the loop needs no special case for
        // either.
        var n = linkCount + 2;
        if (_left.Length < n)
        {
            _left = new Vector3[n * 2];
            _right = new Vector3[n * 2];
        }
        _left[0] = _right[0] = start;
        for (var i = 0; i < linkCount; i++)
        {
            ref readonly var link = ref Links[_corridor[i]];
            _left[i + 1] = link.Left;
            _right[i + 1] = link.Right;
        }
        _left[n - 1] = _right[n - 1] = end;

        path.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < n; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // The new right end does not widen the funnel. It is taken if it is still right of the
            // left side, or if the right side has shrunk to the apex, where there is no direction
            // to compare.
            if (Area2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    // Scanning resumes just after the corner's own crossing, because the sides
                    // gathered from the old apex no longer hold. From (0, 0) through a crossing
                    // with left (1, 1) and right (3, 1) to an end at (0, 3), the end falls left of
                    // the left side, so (1, 1) becomes a corner.
                    i = apexIndex;
                    continue;
                }
            }

            if (Area2(apex, left, l) >= 0f)
            {
                // The mirror image of the right side: the signs are turned round, and a left end
                // that crosses the right side makes the right point the corner.
                if (Same(apex, left) || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.EndWith(end);
    }

    /// <summary>Twice the signed area of a, b, c in XZ; positive when c lies to the right of a→b.</summary>
    static float Area2(Vector3 a, Vector3 b, Vector3 c)
    {
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var acx = c.X - a.X;
        var acz = c.Z - a.Z;
        return acx * abz - abx * acz;
    }

    /// <summary>
    /// Compares in XZ only, as the funnel does; points closer than 0.00001 count as one.
    /// </summary>
    static bool Same(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-10f;
    }
}
