using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// One level of a <see cref="LODGroup"/>: its renderers draw while the group's height on screen, as a fraction of the
/// view's height, is at least this level's threshold and below the one of the level before.
/// </summary>
public readonly struct LOD : ICloneWithObject
{
    readonly MeshRenderer[]? _renderers;

    public LOD(float screenRelativeTransitionHeight, params MeshRenderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        ScreenRelativeTransitionHeight = screenRelativeTransitionHeight;
        _renderers = (MeshRenderer[])renderers.Clone();
    }

    /// <summary>Fraction of the view's height (0..1) below which the next level takes over (or, for the last, nothing draws).</summary>
    public float ScreenRelativeTransitionHeight { get; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers ?? [];

    // a copied object's group must switch the copied renderers, not the original's
    object ICloneWithObject.CloneFor(Func<object?, object?> remap) =>
        new LOD(ScreenRelativeTransitionHeight, (_renderers ?? []).Select(r => remap(r) as MeshRenderer ?? r).ToArray());
}

/// <summary>
/// Draws one of several sets of renderers by how large the object looks: the first level close up, coarser ones
/// further away, nothing once it is smaller on screen than the last level's threshold. The size on screen is
/// <see cref="Size"/> (in the object's space, times its largest scale) over the height the view covers at the
/// distance of <see cref="LocalReferencePoint"/>, so it does not change as the camera turns. A disabled group (or one
/// on an inactive object) draws its first level only. A renderer belongs to one group at a time.
/// </summary>
public sealed class LODGroup : Component
{
    /// <summary>Most levels a group may have.</summary>
    public const int MaxLevels = 8;

    static readonly List<LODGroup> Live = new();

    LOD[] _lods = [];
    [NotCloned] int _shownMask = 1;

    /// <summary>The largest side of the group's box, in the object's own units.</summary>
    public float Size = 1;

    /// <summary>The centre of the group's box in the object's space: the distance is measured to it.</summary>
    public Vector3 LocalReferencePoint;

    public int LodCount => _lods.Length;

    /// <summary>A copy of the levels.</summary>
    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    /// <summary>
    /// Replaces the levels (thresholds from 1 down towards 0, each below the one before) and fits
    /// <see cref="Size"/> and <see cref="LocalReferencePoint"/> to their renderers.
    /// </summary>
    public void SetLODs(LOD[] lods)
    {
        ArgumentNullException.ThrowIfNull(lods);
        if (lods.Length > MaxLevels) throw new ArgumentException($"at most {MaxLevels} levels, not {lods.Length}", nameof(lods));
        for (int i = 0; i < lods.Length; i++)
        {
            float h = lods[i].ScreenRelativeTransitionHeight;
            if (!(h is >= 0 and <= 1)) throw new ArgumentException($"level {i}: a threshold is a fraction of the view's height (0..1), not {h}", nameof(lods));
            if (i > 0 && !(h < lods[i - 1].ScreenRelativeTransitionHeight))
                throw new ArgumentException($"level {i}: its threshold {h} must be below the one of level {i - 1} ({lods[i - 1].ScreenRelativeTransitionHeight})", nameof(lods));
            foreach (var r in lods[i].Renderers)
                if (r is null) throw new ArgumentException($"level {i} has a missing renderer", nameof(lods));
        }
        Unlink();
        _lods = (LOD[])lods.Clone();
        for (int i = 0; i < _lods.Length; i++)
            foreach (var r in _lods[i].Renderers)
            {
                if (!ReferenceEquals(r.LodGroup, this)) r.LodLevels = 0;
                r.LodGroup = this;
                r.LodLevels |= 1 << i;
            }
        RecalculateBounds();
    }

    /// <summary>Fits the size and reference point to the box round the levels' meshes (kept as they are when none has one).</summary>
    public void RecalculateBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toGroup = Transform.WorldToLocalMatrix;
        foreach (var lod in _lods)
            foreach (var r in lod.Renderers)
            {
                if (r.Mesh is not { VertexCount: > 0 } mesh) continue;
                var (lo, hi) = mesh.CachedBounds;
                var m = r.Transform.LocalToWorldMatrix * toGroup;
                for (int c = 0; c < 8; c++)
                {
                    var p = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        if (min.X > max.X) return;
        var size = max - min;
        Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        LocalReferencePoint = (min + max) * 0.5f;
    }

    /// <summary>The group's height on screen as a fraction of the view's height, for this camera.</summary>
    public float ScreenRelativeHeight(in CameraMath camera)
    {
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return RelativeHeight(camera, Transform.TransformPoint(LocalReferencePoint), Size * scale);
    }

    /// <summary>The level this camera draws: 0 for a disabled group, -1 when it is too small for the last level.</summary>
    public int LevelFor(in CameraMath camera) => !IsActiveAndEnabled ? 0 : SelectLevel(ScreenRelativeHeight(camera), _lods);

    /// <summary>Height on screen, as a fraction of the view's height, of something of this size at that point.</summary>
    public static float RelativeHeight(in CameraMath camera, Vector3 worldCentre, float worldSize)
    {
        if (camera.IsOrthographic) return worldSize / (2 * camera.OrthographicSize);
        float distance = Vector3.Distance(camera.Position, worldCentre);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180);
        return distance < 1e-6f ? float.PositiveInfinity : worldSize / (2 * distance * tan);
    }

    /// <summary>The first level whose threshold the height reaches; -1 below the last (no levels: always 0).</summary>
    public static int SelectLevel(float relativeHeight, ReadOnlySpan<LOD> lods)
    {
        if (lods.Length == 0) return 0;
        for (int i = 0; i < lods.Length; i++)
            if (relativeHeight >= lods[i].ScreenRelativeTransitionHeight) return i;
        return -1;
    }

    /// <summary>Picks every live group's level for the camera the render list is being built for.</summary>
    internal static void SelectAll(in CameraMath camera)
    {
        for (int i = 0; i < Live.Count; i++)
        {
            var g = Live[i];
            int level = SelectLevel(g.ScreenRelativeHeight(camera), g._lods);
            g._shownMask = level < 0 ? 0 : 1 << level;
        }
    }

    /// <summary>Levels drawn now (bit per level): the selected one, the first when the group is off.</summary>
    internal int ShownMask => IsActiveAndEnabled ? _shownMask : 1;

    /// <summary>Whether a renderer of this group draws for the camera whose levels were selected last.</summary>
    internal static bool Shows(MeshRenderer r) =>
        r.LodGroup is not { } g || (g.ShownMask & r.LodLevels) != 0;

    void Unlink()
    {
        foreach (var lod in _lods)
            foreach (var r in lod.Renderers)
                if (ReferenceEquals(r.LodGroup, this))
                {
                    r.LodGroup = null;
                    r.LodLevels = 0;
                }
    }

    protected internal override void OnEnable()
    {
        _shownMask = 1;
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy()
    {
        Live.Remove(this);
        Unlink();
    }

    internal static void ResetAll() => Live.Clear();
}
