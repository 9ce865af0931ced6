using System.Runtime.InteropServices;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// GPU copies of meshes, by name or by mesh reference, uploaded on first draw and drawn many times.
/// Names ignore letter case. Uploading needs the window; adding does not. A mesh whose vertices changed
/// (<see cref="MeshData.Version"/>) is sent again into the same GPU buffers on its next draw.
/// </summary>
public sealed class MeshCache : IDisposable, IGpuResource
{
    readonly Dictionary<string, Entry> _byName = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<MeshData, Entry> _byMesh = new(ReferenceEqualityComparer.Instance);
    bool _tracked;

    sealed class Entry
    {
        public readonly MeshData Data;
        public Mesh Mesh;
        public int Generation = -1;
        public int Version;
        public Entry(MeshData data) => Data = data;
        public bool Live => Mesh.VaoId != 0 && Generation == GpuResources.Generation && GpuResources.Ready;
    }

    public int Count => _byName.Count;

    /// <summary>Registers (or replaces) a mesh under a name; the mesh is frozen from now on.</summary>
    public void Add(string name, MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.TriangleCount == 0) throw new ArgumentException($"mesh '{name}' has no triangles", nameof(mesh));
        mesh.Freeze();
        if (_byName.TryGetValue(name, out var old))
        {
            Unload(old);
            if (!ReferenceEquals(old.Data, mesh)) Release(old.Data);
        }
        _byName[name] = new Entry(mesh);
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public MeshData? Find(string name) => _byName.TryGetValue(name, out var e) ? e.Data : null;

    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var e)) return false;
        Unload(e);
        // the renderer draws named meshes by reference too: free that copy as well
        Release(e.Data);
        return true;
    }

    /// <summary>The uploaded mesh for a name; false when the name is unknown.</summary>
    internal bool TryGetGpu(string name, out Mesh mesh)
    {
        if (!_byName.TryGetValue(name, out var e)) { mesh = default; return false; }
        mesh = Upload(e);
        return true;
    }

    internal Mesh GetGpu(MeshData data)
    {
        if (!_byMesh.TryGetValue(data, out var e))
        {
            if (data.TriangleCount == 0) throw new ArgumentException("mesh has no triangles", nameof(data));
            data.Freeze();
            e = new Entry(data);
            _byMesh[data] = e;
        }
        return Upload(e);
    }

    /// <summary>Frees the GPU copy of a mesh drawn by reference; it uploads again if drawn later.</summary>
    public bool Release(MeshData data)
    {
        if (!_byMesh.Remove(data, out var e)) return false;
        Unload(e);
        return true;
    }

    /// <summary>Meshes drawn by reference that hold a GPU copy.</summary>
    public int ReferencedCount => _byMesh.Count;

    float[] _scratch = [];

    Mesh Upload(Entry e)
    {
        if (e.Live)
        {
            if (e.Version != e.Data.Version) Refresh(e);
            return e.Mesh;
        }
        GpuResources.EnsureRenderThread("mesh upload");
        e.Mesh = ToGpu(e.Data);
        e.Version = e.Data.Version;
        e.Generation = GpuResources.Generation;
        if (!_tracked) { GpuResources.Track(this); _tracked = true; }
        return e.Mesh;
    }

    // raylib's buffer slots: 0 positions, 2 normals
    unsafe void Refresh(Entry e)
    {
        GpuResources.EnsureRenderThread("mesh update");
        var d = e.Data;
        bool indexed = d.VertexCount <= ushort.MaxValue;
        int count = indexed ? d.VertexCount : d.Indices.Count;
        if (_scratch.Length < count * 3) _scratch = new float[count * 3];
        for (int pass = 0; pass < 2; pass++)
        {
            var src = pass == 0 ? d.Positions : d.Normals;
            for (int i = 0; i < count; i++)
            {
                var v = src[indexed ? i : d.Indices[i]];
                _scratch[i * 3] = v.X; _scratch[i * 3 + 1] = v.Y; _scratch[i * 3 + 2] = v.Z;
            }
            fixed (float* p = _scratch) Raylib.UpdateMeshBuffer(e.Mesh, pass == 0 ? 0 : 2, p, count * 3 * sizeof(float), 0);
        }
        e.Version = d.Version;
    }

    static unsafe Mesh ToGpu(MeshData d)
    {
        // 16-bit indices reach 65535 vertices; bigger meshes go up unindexed.
        bool indexed = d.VertexCount <= ushort.MaxValue;
        int count = indexed ? d.VertexCount : d.Indices.Count;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = d.TriangleCount,
            Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float)),
            Normals = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float)),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2), sizeof(float)),
            Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4)),
            // Raylib draws indexed only while the index pointer is set, and frees it itself on unload.
            Indices = indexed ? (ushort*)Raylib.MemAlloc((uint)(d.Indices.Count * sizeof(ushort))) : null,
        };
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : d.Indices[i];
            var p = d.Positions[v];
            var n = d.Normals[v];
            var uv = d.UVs[v];
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            var (r, g, b, a) = d.Colors[v].ToBytes();
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.Colors[i * 4] = r; mesh.Colors[i * 4 + 1] = g; mesh.Colors[i * 4 + 2] = b; mesh.Colors[i * 4 + 3] = a;
        }
        if (indexed)
            for (int i = 0; i < d.Indices.Count; i++) mesh.Indices[i] = (ushort)d.Indices[i];

        // dynamic buffers, so later vertex updates go into the same buffers
        Raylib.UploadMesh(ref mesh, true);

        // The GPU has its copy of the vertices; drop ours (the index pointer stays, see above).
        NativeMemory.Free(mesh.Vertices); mesh.Vertices = null;
        NativeMemory.Free(mesh.Normals); mesh.Normals = null;
        NativeMemory.Free(mesh.TexCoords); mesh.TexCoords = null;
        NativeMemory.Free(mesh.Colors); mesh.Colors = null;
        if (mesh.VaoId == 0) throw new InvalidOperationException("mesh upload failed");
        return mesh;
    }

    static void Unload(Entry e)
    {
        if (e.Live && GpuResources.CanRelease()) Raylib.UnloadMesh(e.Mesh);
        e.Mesh = default;
        e.Generation = -1;
    }

    void IGpuResource.ReleaseGpu()
    {
        foreach (var e in _byName.Values) Unload(e);
        foreach (var e in _byMesh.Values) Unload(e);
        _tracked = false;
    }

    public void Dispose()
    {
        ((IGpuResource)this).ReleaseGpu();
        _byName.Clear();
        _byMesh.Clear();
        GpuResources.Untrack(this);
    }
}
