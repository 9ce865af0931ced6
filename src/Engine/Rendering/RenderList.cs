using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>One mesh to draw this frame for one camera, after culling.</summary>
public struct RenderItem
{
    public MeshData Mesh;
    public Material Material;
    /// <summary>Row-vector world matrix.</summary>
    public Matrix4x4 World;
    public Color Tint;
    /// <summary>Distance of the bounds' centre along the camera's forward axis.</summary>
    public float Depth;
    public int SortingOrder;
    public bool Translucent;
    /// <summary>The world matrix mirrors, so the winding turns round.</summary>
    public bool Mirrored;

    /// <summary>Items of one batch draw in one call.</summary>
    public readonly bool SameBatch(in RenderItem o) =>
        ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Material, o.Material) && Tint == o.Tint && Mirrored == o.Mirrored;
}

/// <summary>A run of items drawn together (one instanced call when Count is above 1).</summary>
public readonly record struct RenderBatch(int Start, int Count, bool Translucent);

/// <summary>
/// The sorted items of one camera for one frame: frustum- and distance-culled, opaque ones first sorted by
/// shader, material and mesh (so equal ones sit together and batch), then translucent ones back to front
/// within their sorting order. Reused frame after frame: once its arrays have grown it allocates nothing.
/// No GPU needed, so tests build it headless.
/// </summary>
public sealed class RenderList
{
    RenderItem[] _items = new RenderItem[64];
    RenderBatch[] _batches = new RenderBatch[32];
    int _count, _batchCount;
    readonly Vector4[] _planes = new Vector4[6];
    readonly float[] _layerDistances = new float[32];
    Matrix4x4 _view;
    int _cullingMask;
    float _pixelsPerUnit;
    bool _orthographic;
    // items are large: sort their indices, comparing in place, then move each item once
    int[] _order = new int[64];
    RenderItem[] _sorted = new RenderItem[64];
    readonly Comparison<int> _byIndex;

    public RenderList() => _byIndex = (x, y) => ItemOrder.Compare(in _items[x], in _items[y]);

    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, _count);
    public ReadOnlySpan<RenderBatch> Batches => _batches.AsSpan(0, _batchCount);
    public int Count => _count;
    public int OpaqueCount { get; private set; }
    /// <summary>Dropped this frame because they were outside the view.</summary>
    public int CulledByFrustum { get; private set; }
    /// <summary>Dropped by their layer's cull distance.</summary>
    public int CulledByDistance { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>Items drawn with their mesh's coarser copy this frame.</summary>
    public int LowDetailCount { get; private set; }

    /// <summary>
    /// Meshes whose bounding sphere is smaller than this radius in pixels draw their coarser copy
    /// (<see cref="MeshLod"/>); 0 always draws the full mesh.
    /// </summary>
    public float LowDetailPixels { get; set; } = DefaultLowDetailPixels;

    public const float DefaultLowDetailPixels = 10;

    /// <summary>Starts a frame for a camera; layer distances (32, 0 = far plane) may be null.</summary>
    public void Begin(in CameraMath camera, int cullingMask = ~0, float[]? layerCullDistances = null)
    {
        _count = 0;
        _batchCount = 0;
        OpaqueCount = 0;
        CulledByFrustum = 0;
        CulledByDistance = 0;
        Triangles = 0;
        LowDetailCount = 0;
        _cullingMask = cullingMask;
        // pixels per world unit at unit depth (perspective) or everywhere (orthographic)
        _orthographic = camera.OrthographicSize > 0;
        _pixelsPerUnit = MathF.Abs(camera.Projection.M22) * camera.PixelHeight * 0.5f;
        _view = camera.View;
        if (layerCullDistances is { Length: 32 }) Array.Copy(layerCullDistances, _layerDistances, 32);
        else Array.Clear(_layerDistances);
        // planes from the columns of the row-vector view-projection: inside where dot(plane, (p, 1)) >= 0
        var m = camera.ViewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
    }

    /// <summary>Whether the camera of this frame draws the layer at all.</summary>
    public bool DrawsLayer(int layer) => (uint)layer <= 31 && (_cullingMask & (1 << layer)) != 0;

    /// <summary>Adds an item unless its layer is not drawn or it is culled; true when it was kept.</summary>
    public bool Add(MeshData mesh, Material material, in Matrix4x4 world, Color tint, int layer = 0, int sortingOrder = 0,
        bool forceTranslucent = false)
    {
        if ((uint)layer > 31 || (_cullingMask & (1 << layer)) == 0) return false;
        if (mesh.TriangleCount == 0) return false;
        var (min, max) = mesh.CachedBounds;
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        // world extents of the transformed box: |M| times the half size
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = MathF.Abs(n.X) * extent.X + MathF.Abs(n.Y) * extent.Y + MathF.Abs(n.Z) * extent.Z;
            if (Vector3.Dot(n, centre) + p.W + r < 0)
            {
                CulledByFrustum++;
                return false;
            }
        }
        float depth = centre.X * _view.M13 + centre.Y * _view.M23 + centre.Z * _view.M33 + _view.M43;
        float limit = _layerDistances[layer];
        if (limit > 0 && depth > limit)
        {
            CulledByDistance++;
            return false;
        }

        if (LowDetailPixels > 0 && mesh.TriangleCount >= MeshLod.MinTriangles)
        {
            float pixels = extent.Length() * _pixelsPerUnit / (_orthographic ? 1 : MathF.Max(depth, 1e-3f));
            if (pixels < LowDetailPixels && mesh.LowDetail is { } low)
            {
                mesh = low;
                LowDetailCount++;
            }
        }

        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        ref var item = ref _items[_count++];
        item.Mesh = mesh;
        item.Material = material;
        item.World = world;
        item.Tint = tint;
        item.Depth = depth;
        item.Translucent = forceTranslucent || material.Translucent;
        item.SortingOrder = sortingOrder + material.SortingOrder;
        item.Mirrored = world.GetDeterminant() < 0;
        Triangles += mesh.TriangleCount;
        return true;
    }

    /// <summary>Sorts and groups into batches; without batching every item is a batch of its own.</summary>
    public void Finish(bool batching = true)
    {
        if (_order.Length < _count || _sorted.Length < _count)
        {
            _order = new int[_items.Length];
            _sorted = new RenderItem[_items.Length];
        }
        for (int i = 0; i < _count; i++) _order[i] = i;
        _order.AsSpan(0, _count).Sort(_byIndex);
        for (int i = 0; i < _count; i++) _sorted[i] = _items[_order[i]];
        (_items, _sorted) = (_sorted, _items);
        Array.Clear(_sorted, 0, _count);
        OpaqueCount = 0;
        while (OpaqueCount < _count && !_items[OpaqueCount].Translucent) OpaqueCount++;
        _batchCount = 0;
        for (int i = 0; i < _count;)
        {
            int j = i + 1;
            if (batching)
                while (j < _count && _items[j].Translucent == _items[i].Translucent && _items[j].SameBatch(_items[i])) j++;
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batchCount * 2);
            _batches[_batchCount++] = new RenderBatch(i, j - i, _items[i].Translucent);
            i = j;
        }
    }

    /// <summary>Drops the references the items hold (meshes, materials) so nothing is kept alive between frames.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _batchCount = 0;
    }

    /// <summary>
    /// Opaque items follow their material's <see cref="Material.OpaqueOrder"/> (the default); off, it is not looked at.
    /// The same picture either way; the switch is there to measure what the order saves.
    /// </summary>
    public static bool OpaqueOrders { get; set; } = true;

    static class ItemOrder
    {
        public static int Compare(in RenderItem a, in RenderItem b)
        {
            if (a.Translucent != b.Translucent) return a.Translucent ? 1 : -1;
            int c;
            if (a.Translucent)
            {
                if ((c = a.SortingOrder.CompareTo(b.SortingOrder)) != 0) return c;
                // far first
                if ((c = b.Depth.CompareTo(a.Depth)) != 0) return c;
            }
            else if (OpaqueOrders && (c = a.Material.OpaqueOrder.CompareTo(b.Material.OpaqueOrder)) != 0) return c;
            if ((c = a.Material.Shader.Id.CompareTo(b.Material.Shader.Id)) != 0) return c;
            if ((c = a.Material.Id.CompareTo(b.Material.Id)) != 0) return c;
            if ((c = a.Mesh.Id.CompareTo(b.Mesh.Id)) != 0) return c;
            if ((c = a.Mirrored.CompareTo(b.Mirrored)) != 0) return c;
            if ((c = a.Tint.R.CompareTo(b.Tint.R)) != 0) return c;
            if ((c = a.Tint.G.CompareTo(b.Tint.G)) != 0) return c;
            if ((c = a.Tint.B.CompareTo(b.Tint.B)) != 0) return c;
            if ((c = a.Tint.A.CompareTo(b.Tint.A)) != 0) return c;
            // nearer opaque items first among equals: less overdraw
            return a.Depth.CompareTo(b.Depth);
        }
    }
}
