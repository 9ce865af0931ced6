using System.Numerics;
using AnimalPark.Engine.Rendering;

namespace AnimalPark.Engine.Animation;

/// <summary>A named morph target: per-vertex position and normal changes at full weight.</summary>
public sealed class MorphTarget
{
    internal readonly Vector3[] PositionDeltas;
    internal readonly Vector3[] NormalDeltas;

    internal MorphTarget(string name, Vector3[] positions, Vector3[] normals)
    {
        Name = name;
        PositionDeltas = positions;
        NormalDeltas = normals;
    }

    public string Name { get; }
}

/// <summary>
/// Blend-shape weights on a mesh: a base mesh, named morph targets, and weights from 0 to 100 each. The blended
/// vertices go into <see cref="Mesh"/> (its own copy of the base) when a weight changed, at the late update or on
/// <see cref="Apply"/>. A mesh renderer on the same object is given that mesh.
/// </summary>
public sealed class BlendShapes : Component
{
    public const float MaxWeight = 100f;

    MeshData? _base;
    readonly List<MorphTarget> _targets = new();
    readonly List<float> _weights = new();
    [NotCloned] readonly HashSet<string> _warned = new();
    [NotCloned] MeshData? _output;
    [NotCloned] Vector3[]? _positions;
    [NotCloned] Vector3[]? _normals;
    [NotCloned] bool _dirty = true;

    /// <summary>The unmorphed mesh; setting it drops the targets (their vertex counts belonged to the old one).</summary>
    public MeshData? BaseMesh
    {
        get => _base;
        set
        {
            if (ReferenceEquals(_base, value)) return;
            _base = value;
            _targets.Clear();
            _weights.Clear();
            _output = null;
            _dirty = true;
            if (OwnerObject is not null && Awoken) GiveRendererMesh();
        }
    }

    /// <summary>The blended mesh (null without a base mesh).</summary>
    public MeshData? Mesh
    {
        get
        {
            EnsureOutput();
            return _output;
        }
    }

    public int BlendShapeCount => _targets.Count;

    public string GetBlendShapeName(int index) => _targets[index].Name;

    /// <summary>Index of a target by name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _targets.Count; i++)
            if (_targets[i].Name == name) return i;
        return -1;
    }

    /// <summary>Adds a target; the deltas must have one entry per base vertex (no normal deltas: normals unchanged).</summary>
    public int AddBlendShape(string name, ReadOnlySpan<Vector3> positionDeltas, ReadOnlySpan<Vector3> normalDeltas = default)
    {
        if (_base is null) throw new InvalidOperationException("set the base mesh before adding blend shapes");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a blend shape needs a name", nameof(name));
        if (GetBlendShapeIndex(name) >= 0) throw new ArgumentException($"blend shape \"{name}\" already exists", nameof(name));
        var n = _base.VertexCount;
        if (positionDeltas.Length != n) throw new ArgumentException($"blend shape \"{name}\": {positionDeltas.Length} position deltas for {n} vertices", nameof(positionDeltas));
        if (normalDeltas.Length != 0 && normalDeltas.Length != n) throw new ArgumentException($"blend shape \"{name}\": {normalDeltas.Length} normal deltas for {n} vertices", nameof(normalDeltas));
        var normals = normalDeltas.Length == 0 ? new Vector3[n] : normalDeltas.ToArray();
        _targets.Add(new MorphTarget(name, positionDeltas.ToArray(), normals));
        _weights.Add(0);
        return _targets.Count - 1;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Count ? _weights[index] : Unknown(index.ToString(), 0f);

    public float GetBlendShapeWeight(string name)
    {
        var i = GetBlendShapeIndex(name);
        return i < 0 ? Unknown(name, 0f) : _weights[i];
    }

    /// <summary>Sets a weight, clamped to 0..100; an unknown index or a NaN is reported once and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Count) { Unknown(index.ToString(), 0f); return; }
        if (float.IsNaN(weight)) { Warn("NaN", $"blend shapes on {Name}: NaN weight ignored"); return; }
        weight = Math.Clamp(weight, 0f, MaxWeight);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    public void SetBlendShapeWeight(string name, float weight)
    {
        var i = GetBlendShapeIndex(name);
        if (i < 0) { Unknown(name, 0f); return; }
        SetBlendShapeWeight(i, weight);
    }

    float Unknown(string what, float result)
    {
        Warn(what, $"blend shapes on {Name}: no blend shape {what}");
        return result;
    }

    void Warn(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    /// <summary>Writes the blended vertices now if a weight changed since the last time.</summary>
    public void Apply()
    {
        EnsureOutput();
        if (!_dirty || _output is null || _base is null) return;
        _dirty = false;
        var n = _base.VertexCount;
        var bp = _base.Positions;
        var bn = _base.Normals;
        for (var v = 0; v < n; v++)
        {
            _positions![v] = bp[v];
            _normals![v] = bn[v];
        }
        var morphedNormals = false;
        for (var t = 0; t < _targets.Count; t++)
        {
            var w = _weights[t] / MaxWeight;
            if (w == 0) continue;
            var target = _targets[t];
            var dp = target.PositionDeltas;
            var dn = target.NormalDeltas;
            for (var v = 0; v < n; v++)
            {
                _positions![v] += dp[v] * w;
                _normals![v] += dn[v] * w;
            }
            morphedNormals = true;
        }
        if (morphedNormals)
            for (var v = 0; v < n; v++)
            {
                var len = _normals![v].LengthSquared();
                if (len > 1e-12f) _normals[v] /= MathF.Sqrt(len);
            }
        _output.UpdateVertices(_positions, _normals);
    }

    void EnsureOutput()
    {
        if (_output is not null || _base is null) return;
        _output = new MeshData().Append(_base, Matrix4x4.Identity);
        _positions = new Vector3[_base.VertexCount];
        _normals = new Vector3[_base.VertexCount];
        _dirty = true;
    }

    void GiveRendererMesh()
    {
        if (GetComponent<MeshRenderer>() is { } renderer && Mesh is { } mesh)
        {
            renderer.Mesh = mesh;
            renderer.MeshKey = null;
        }
    }

    protected internal override void Awake() => GiveRendererMesh();

    protected internal override void LateUpdate() => Apply();
}
