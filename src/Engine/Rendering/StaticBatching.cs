using System.Numerics;
using AnimalPark.Engine.Animation;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Static batching: the meshes under a scene object merged, in world space, into one mesh per material
/// (split where a mesh would pass 16-bit indices), drawn in a few calls instead of one per renderer.
/// The renderers stay as they are. A batch watches them: while any of them has been shown, hidden, moved,
/// retinted or given another mesh or material since the merge, they draw one by one again, and once they
/// have kept still for a moment the batch merges them anew. One that keeps moving (an animal walking
/// through) is left out for good. Only opaque lit and unlit materials merge: translucent items sort one by
/// one, and the wind bends each plant about its own origin.
/// </summary>
public static class StaticBatching
{
    /// <summary>Off: every renderer draws on its own (to measure what merging buys).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Merges the static meshes under the object (made once; asking again collects anew); its batch.</summary>
    public static StaticBatch Combine(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var batch = root.GetComponent<StaticBatch>() ?? root.AddComponent<StaticBatch>();
        batch.Collect();
        return batch;
    }
}

/// <summary>The merged meshes of the renderers under one object (see <see cref="StaticBatching"/>).</summary>
public sealed class StaticBatch : Component
{
    /// <summary>Frames the renderers must keep still before they are merged again.</summary>
    public const int SettleFrames = 30;

    /// <summary>A renderer that changed on this many frames is taken out of the batch for good.</summary>
    public const int LeaveAfterChanges = 90;

    const int MaxVertices = 65535;

    static readonly List<StaticBatch> Live = new();
    static readonly List<MeshData> Retired = new();
    static int _refreshedFrame = -1;

    sealed class Member
    {
        public required MeshRenderer Renderer;
        // as last seen
        public Matrix4x4 World;
        public bool Active;
        public MeshData? Mesh;
        public Material? Material;
        public Color Tint;
        public int Layer, SortingOrder;
        public int Changes;
        public bool Left;
    }

    internal readonly record struct Chunk(MeshData Mesh, Material Material, int Layer, int SortingOrder);

    readonly List<Member> _members = new();
    readonly List<Chunk> _chunks = new();
    int _lastChange = int.MinValue / 2;
    bool _merged;

    /// <summary>Renderers under the object when it was collected (without those left out since).</summary>
    public int RendererCount => _members.Count(m => !m.Left);

    /// <summary>The merged meshes drawn in place of the renderers (none while they draw one by one).</summary>
    public int MeshCount => Valid ? _chunks.Count : 0;

    /// <summary>True while the merged meshes stand for the renderers.</summary>
    public bool Valid => _merged && StaticBatching.Enabled;

    internal IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>The batches of objects in the scene now.</summary>
    public static IReadOnlyList<StaticBatch> All => Live;

    /// <summary>Picks up the renderers under the object now; they merge once they have kept still.</summary>
    internal void Collect()
    {
        foreach (var m in _members)
        {
            m.Renderer.Batch = null;
            m.Renderer.InBatch = false;
        }
        _members.Clear();
        Unmerge();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Batch != null && !ReferenceEquals(r.Batch, this)) continue;
            // animated rigs move every frame: never worth merging
            if (r.SceneObject.GetComponentInParent<Animator>() != null) continue;
            var m = new Member { Renderer = r };
            Look(m);
            r.Batch = this;
            _members.Add(m);
        }
        _lastChange = Time.FrameCount;
    }

    /// <summary>Once a frame: notes what changed, falls back to the renderers or merges again.</summary>
    internal static void RefreshAll()
    {
        if (_refreshedFrame == Time.FrameCount) return;
        _refreshedFrame = Time.FrameCount;
        for (int i = 0; i < Live.Count; i++) Live[i].Refresh();
    }

    /// <summary>Merged meshes no longer drawn: their GPU copies can go.</summary>
    internal static void TakeRetired(List<MeshData> into)
    {
        into.AddRange(Retired);
        Retired.Clear();
    }

    void Refresh()
    {
        int frame = Time.FrameCount;
        bool changed = false;
        foreach (var m in _members)
        {
            if (m.Left) continue;
            if (!Look(m)) continue;
            changed = true;
            if (++m.Changes >= LeaveAfterChanges)
            {
                m.Left = true;
                m.Renderer.Batch = null;
                m.Renderer.InBatch = false;
            }
        }
        if (changed)
        {
            _lastChange = frame;
            Unmerge();
        }
        else if (!_merged && frame - _lastChange >= SettleFrames) Merge();
    }

    // reads the renderer's state; true when it differs from what was last seen
    bool Look(Member m)
    {
        var r = m.Renderer;
        bool active = EngineObject.Alive(r) && r.IsActiveAndEnabled;
        var world = active ? r.Transform.LocalToWorldMatrix : m.World;
        var mesh = r.Mesh;
        var material = r.Material ?? Material.DefaultLit;
        int layer = active ? r.SceneObject.Layer : m.Layer;
        bool differs = active != m.Active || world != m.World || !ReferenceEquals(mesh, m.Mesh) || !ReferenceEquals(material, m.Material)
            || r.Tint != m.Tint || layer != m.Layer || r.SortingOrder != m.SortingOrder;
        m.Active = active;
        m.World = world;
        m.Mesh = mesh;
        m.Material = material;
        m.Tint = r.Tint;
        m.Layer = layer;
        m.SortingOrder = r.SortingOrder;
        return differs;
    }

    static bool Mergeable(Member m) =>
        m is { Left: false, Active: true, Mesh.TriangleCount: > 0, Material: { } mat }
        // a level-of-detail member is shown or not by its group each frame: merged, every level would draw
        && m.Renderer.LodGroup == null
        && !mat.Translucent && mat.Shader.Kind is ShaderProgramKind.Lit or ShaderProgramKind.Unlit
        && m.Mesh.VertexCount <= MaxVertices;

    void Merge()
    {
        _members.RemoveAll(m => !EngineObject.Alive(m.Renderer));
        var groups = new Dictionary<(Material, int, int), List<Member>>();
        var order = new List<(Material, int, int)>();
        foreach (var m in _members)
        {
            m.Renderer.InBatch = false;
            if (!Mergeable(m)) continue;
            var key = (m.Material!, m.Layer, m.SortingOrder);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<Member>();
                order.Add(key);
            }
            list.Add(m);
        }
        foreach (var key in order)
        {
            var list = groups[key];
            MeshData? mesh = null;
            foreach (var m in list)
            {
                if (mesh != null && mesh.VertexCount + m.Mesh!.VertexCount > MaxVertices)
                {
                    _chunks.Add(new Chunk(mesh, key.Item1, key.Item2, key.Item3));
                    mesh = null;
                }
                mesh ??= new MeshData();
                mesh.Append(m.Mesh!, m.World, m.Tint);
                m.Renderer.InBatch = true;
            }
            if (mesh != null) _chunks.Add(new Chunk(mesh, key.Item1, key.Item2, key.Item3));
        }
        foreach (var c in _chunks) c.Mesh.Freeze();
        _merged = true;
    }

    void Unmerge()
    {
        if (!_merged && _chunks.Count == 0) return;
        foreach (var c in _chunks) Retired.Add(c.Mesh);
        _chunks.Clear();
        foreach (var m in _members) m.Renderer.InBatch = false;
        _merged = false;
    }

    /// <summary>True when the renderer is drawn by its batch's merged mesh this frame.</summary>
    internal static bool Covers(MeshRenderer r) => r.InBatch && r.Batch is { Valid: true };

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy()
    {
        Live.Remove(this);
        Unmerge();
        foreach (var m in _members)
            if (ReferenceEquals(m.Renderer.Batch, this)) m.Renderer.Batch = null;
    }

    internal static void ResetAll()
    {
        Live.Clear();
        Retired.Clear();
        _refreshedFrame = -1;
    }
}
