using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// A triangle mesh on the CPU: positions, normals, vertex colours, texture coordinates, indices. Built once (generators, then
/// <see cref="Append"/> to bake many parts into one), then uploaded by <see cref="MeshCache"/>; it is frozen
/// from its first upload on. Front faces wind clockwise seen from outside in our left-handed world, so
/// Cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshData
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _indices = new();
    static int _nextId;
    (Vector3 min, Vector3 max) _bounds;
    int _boundsVersion = -1, _boundsCount = -1;

    /// <summary>Orders meshes in the render list; unique per mesh.</summary>
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Color> Colors => _colors;
    /// <summary>Texture coordinates, (0, 0) at the texture's top-left.</summary>
    public IReadOnlyList<Vector2> UVs => _uvs;
    public IReadOnlyList<int> Indices => _indices;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Set by the first upload: the GPU buffers have their size, so adding vertices or triangles is refused
    /// from then on; moving the vertices (<see cref="UpdateVertices"/>) is allowed and uploaded again.</summary>
    public bool IsFrozen { get; private set; }

    internal void Freeze() => IsFrozen = true;

    /// <summary>Counts vertex updates; the GPU cache sends the vertices again when it changed.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces every position and normal (same vertex count), also on a frozen mesh.</summary>
    public void UpdateVertices(ReadOnlySpan<System.Numerics.Vector3> positions, ReadOnlySpan<System.Numerics.Vector3> normals)
    {
        if (positions.Length != _positions.Count || normals.Length != _normals.Count)
            throw new ArgumentException($"mesh has {_positions.Count} vertices; got {positions.Length} positions and {normals.Length} normals");
        for (int i = 0; i < positions.Length; i++)
        {
            _positions[i] = positions[i];
            _normals[i] = normals[i];
        }
        Version++;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color) => AddVertex(position, normal, color, Vector2.Zero);

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        ThrowIfFrozen();
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        ThrowIfFrozen();
        int n = _positions.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n) throw new ArgumentOutOfRangeException(nameof(a), "triangle index outside the vertex list");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// Adds another mesh transformed by a row-vector matrix, its colours multiplied by tint.
    /// Normals follow the inverse transpose; a mirroring transform flips the winding to keep faces outward.
    /// </summary>
    public MeshData Append(MeshData other, Matrix4x4 transform, Color tint)
    {
        ThrowIfFrozen();
        if (ReferenceEquals(other, this)) throw new ArgumentException("a mesh cannot be appended to itself", nameof(other));
        int baseIndex = _positions.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < other._positions.Count; i++)
        {
            _positions.Add(Vector3.Transform(other._positions[i], transform));
            var n = Vector3.TransformNormal(other._normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : n);
            var c = other._colors[i];
            _colors.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            _uvs.Add(other._uvs[i]);
        }
        bool mirrored = transform.GetDeterminant() < 0;
        var src = other._indices;
        for (int i = 0; i < src.Count; i += 3)
        {
            _indices.Add(baseIndex + src[i]);
            _indices.Add(baseIndex + (mirrored ? src[i + 2] : src[i + 1]));
            _indices.Add(baseIndex + (mirrored ? src[i + 1] : src[i + 2]));
        }
        return this;
    }

    public MeshData Append(MeshData other, Matrix4x4 transform) => Append(other, transform, Color.White);

    /// <summary>Axis-aligned bounds of the positions (zero box when empty).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (_positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>The bounds, kept until the vertices change (culling reads them every frame).</summary>
    MeshData? _lowDetail;
    int _lowDetailFor = -1;

    /// <summary>
    /// The coarser copy the renderer draws where the mesh covers few pixels, made on first need; null when the
    /// mesh is small already or its vertices were ever updated (a moving mesh keeps its full detail).
    /// </summary>
    internal MeshData? LowDetail
    {
        get
        {
            if (Version != 0) return null;
            // made again if triangles were added since (a mesh drawn before it was finished)
            if (_lowDetailFor != _indices.Count)
            {
                _lowDetail = MeshLod.Simplify(this);
                _lowDetailFor = _indices.Count;
            }
            return _lowDetail;
        }
    }

    bool _faceted;
    int _facetedVersion = -1, _facetedCount = -1;

    /// <summary>
    /// True when the three corners of every triangle share one normal (a faceted mesh, like a plane or a box): its
    /// light is then the same all over each face, so working it out at the corners gives the same picture.
    /// </summary>
    internal bool Faceted
    {
        get
        {
            if (_facetedVersion != Version || _facetedCount != _indices.Count)
            {
                _faceted = _indices.Count > 0;
                for (int i = 0; i < _indices.Count && _faceted; i += 3)
                {
                    var n = _normals[_indices[i]];
                    _faceted = Vector3.DistanceSquared(n, _normals[_indices[i + 1]]) < 1e-10f && Vector3.DistanceSquared(n, _normals[_indices[i + 2]]) < 1e-10f;
                }
                _facetedVersion = Version;
                _facetedCount = _indices.Count;
            }
            return _faceted;
        }
    }

    internal (Vector3 min, Vector3 max) CachedBounds
    {
        get
        {
            if (_boundsVersion != Version || _boundsCount != _positions.Count)
            {
                _bounds = Bounds();
                _boundsVersion = Version;
                _boundsCount = _positions.Count;
            }
            return _bounds;
        }
    }

    void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException("mesh was already uploaded; build a new one instead of changing it");
    }

    // ---- generators: centred on the origin, flat-coloured, outward normals ----

    /// <summary>Box of the given size; flat normals per face.</summary>
    public static MeshData Cube(Vector3 size, Color color)
    {
        var m = new MeshData();
        var h = size * 0.5f;
        // each face: outward normal and two in-plane axes chosen so (right x up) == normal
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            m.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }
        return m;
    }

    public static MeshData Cube(float size, Color color) => Cube(new Vector3(size), color);

    /// <summary>Flat rectangle in the XZ plane facing +Y, width along X and depth along Z.</summary>
    public static MeshData Plane(float width, float depth, Color color, int subdivisions = 1)
    {
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions));
        var m = new MeshData();
        int n = subdivisions;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                m.AddVertex(new Vector3((x / (float)n - 0.5f) * width, 0, (z / (float)n - 0.5f) * depth), Vector3.UnitY, color,
                    new Vector2(x / (float)n, 1 - z / (float)n));
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // a (x,z) -> c (x,z+1) -> d (x+1,z+1): Cross points up
                m.AddTriangle(a, c, d);
                m.AddTriangle(a, d, b);
            }
        }
        return m;
    }

    /// <summary>Rectangle in the XY plane facing -Z (towards a camera looking along +Z): billboards and screen quads.</summary>
    public static MeshData Quad(float width, float height, Color color)
    {
        var m = new MeshData();
        float x = width * 0.5f, y = height * 0.5f;
        var n = -Vector3.UnitZ;
        int a = m.AddVertex(new Vector3(-x, -y, 0), n, color, new Vector2(0, 1));
        int b = m.AddVertex(new Vector3(x, -y, 0), n, color, new Vector2(1, 1));
        int c = m.AddVertex(new Vector3(x, y, 0), n, color, new Vector2(1, 0));
        int d = m.AddVertex(new Vector3(-x, y, 0), n, color, new Vector2(0, 0));
        m.AddTriangle(a, c, b);
        m.AddTriangle(a, d, c);
        return m;
    }

    /// <summary>UV sphere; smooth normals.</summary>
    public static MeshData Sphere(float radius, Color color, int rings = 12, int segments = 24)
    {
        if (rings < 2 || segments < 3) throw new ArgumentOutOfRangeException(nameof(rings));
        var m = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * radius, n, color, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        AddRingTriangles(m, rings, segments);
        return m;
    }

    // A grid of rings + 1 rows of segments + 1 vertices joined into quads; the first and last rows are the
    // poles, so their quads are one triangle each.
    static void AddRingTriangles(MeshData m, int rings, int segments)
    {
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                if (r > 0) m.AddTriangle(a, b, c);
                if (r < rings - 1) m.AddTriangle(b, d, c);
            }
        }
    }

    /// <summary>Cylinder along Y from -height/2 to +height/2; smooth sides, flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, Color color, int segments = 24) =>
        Frustum(radius, radius, height, color, segments);

    /// <summary>Cone along Y, base at -height/2, tip at +height/2.</summary>
    public static MeshData Cone(float radius, float height, Color color, int segments = 24) =>
        Frustum(radius, 0, height, color, segments);

    /// <summary>Capsule along Y, total height including the round ends (at least 2 * radius).</summary>
    public static MeshData Capsule(float radius, float height, Color color, int segments = 24, int capRings = 6)
    {
        if (segments < 3 || capRings < 1) throw new ArgumentOutOfRangeException(nameof(segments));
        float half = MathF.Max(0, height * 0.5f - radius);
        var m = new MeshData();
        int rings = capRings * 2 + 1; // upper cap rings, then lower: the middle band is the cylinder
        for (int r = 0; r <= rings; r++)
        {
            bool upper = r <= capRings;
            float phi = upper ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1 + (r - capRings - 1) / (float)capRings);
            float yOff = upper ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * radius + new Vector3(0, yOff, 0), n, color, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        AddRingTriangles(m, rings, segments);
        return m;
    }

    static MeshData Frustum(float bottom, float top, float height, Color color, int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var m = new MeshData();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // side normal tilts up by the slope of the side
        float slope = (bottom - top) / height;
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
            int a = m.AddVertex(d0 * bottom + new Vector3(0, y0, 0), n0, color, new Vector2(u0, 1));
            int b = m.AddVertex(d1 * bottom + new Vector3(0, y0, 0), n1, color, new Vector2(u1, 1));
            if (top > 0)
            {
                int c = m.AddVertex(d1 * top + new Vector3(0, y1, 0), n1, color, new Vector2(u1, 0));
                int d = m.AddVertex(d0 * top + new Vector3(0, y1, 0), n0, color, new Vector2(u0, 0));
                m.AddTriangle(a, d, c);
                m.AddTriangle(a, c, b);
            }
            else
            {
                var nm = Vector3.Normalize(Vector3.Normalize(d0 + d1) + new Vector3(0, slope, 0));
                int tip = m.AddVertex(new Vector3(0, y1, 0), nm, color, new Vector2((u0 + u1) * 0.5f, 0));
                m.AddTriangle(a, tip, b);
            }
        }
        m.AddCap(bottom, y0, -Vector3.UnitY, color, segments);
        if (top > 0) m.AddCap(top, y1, Vector3.UnitY, color, segments);
        return m;
    }

    void AddCap(float radius, float y, Vector3 normal, Color color, int segments)
    {
        // caps map the disc onto the texture's inscribed circle
        int centre = AddVertex(new Vector3(0, y, 0), normal, color, new Vector2(0.5f, 0.5f));
        int first = _positions.Count;
        for (int s = 0; s < segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            AddVertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), normal, color,
                new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f - MathF.Sin(t) * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s, b = first + (s + 1) % segments;
            // going round +theta is counter-clockwise seen from above; flip for the top cap
            if (normal.Y > 0) AddTriangle(centre, b, a);
            else AddTriangle(centre, a, b);
        }
    }

    /// <summary>Quad from four corners in clockwise order seen from the front (Cross(b - a, c - a) along normal).</summary>
    void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        // a is the bottom-left corner of the face, c the top-right
        int i = AddVertex(a, normal, color, new Vector2(0, 1));
        AddVertex(b, normal, color, new Vector2(1, 1));
        AddVertex(c, normal, color, new Vector2(1, 0));
        AddVertex(d, normal, color, new Vector2(0, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}
