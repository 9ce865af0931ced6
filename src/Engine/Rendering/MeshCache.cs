using System.Runtime.InteropServices;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// GPU copies of meshes, by name or by mesh reference, uploaded on first draw and drawn many times.
/// Names ignore letter case. Uploading needs the window; adding does not.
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
        if (_byName.TryGetValue(name, out var old)) Unload(old);
        _byName[name] = new Entry(mesh);
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public MeshData? Find(string name) => _byName.TryGetValue(name, out var e) ? e.Data : null;

    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var e)) return false;
        Unload(e);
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

    Mesh Upload(Entry e)
    {
        if (e.Live) return e.Mesh;
        GpuResources.EnsureRenderThread("mesh upload");
        e.Mesh = ToGpu(e.Data);
        e.Generation = GpuResources.Generation;
        if (!_tracked) { GpuResources.Track(this); _tracked = true; }
        return e.Mesh;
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
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(count * 2), sizeof(float)),
            Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4)),
            // Raylib draws indexed only while the index pointer is set, and frees it itself on unload.
            Indices = indexed ? (ushort*)Raylib.MemAlloc((uint)(d.Indices.Count * sizeof(ushort))) : null,
        };
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : d.Indices[i];
            var p = d.Positions[v];
            var n = d.Normals[v];
            var (r, g, b, a) = d.Colors[v].ToBytes();
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.Colors[i * 4] = r; mesh.Colors[i * 4 + 1] = g; mesh.Colors[i * 4 + 2] = b; mesh.Colors[i * 4 + 3] = a;
        }
        if (indexed)
            for (int i = 0; i < d.Indices.Count; i++) mesh.Indices[i] = (ushort)d.Indices[i];

        Raylib.UploadMesh(ref mesh, false);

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
