using System.Numerics;

namespace AnimalPark.Engine.Navigation;

/// <summary>
/// A prop's footprint that agents must walk around: a rectangle in the object's local XZ plane. While the
/// component is enabled on an active object, the walkable areas under it are cut away (widened by
/// <see cref="NavMesh.CarveMargin"/>), so paths go round it and no agent stands inside it.
/// </summary>
public sealed class NavObstacle : Component
{
    Vector2 _center;
    Vector2 _size = Vector2.One;
    [NotCloned] internal bool Registered;

    /// <summary>Local centre (x, z) of the footprint.</summary>
    public Vector2 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException("obstacle centre must be finite");
            if (_center == value) return;
            _center = value;
            Changed();
        }
    }

    /// <summary>Local size (x, z) of the footprint; a side of 0 leaves only the margin.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException($"obstacle size must be finite and zero or more, not {value}");
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    /// <summary>The footprint as it stands in the world now.</summary>
    internal Footprint WorldFootprint(float margin)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(new Vector3(_center.X, 0, _center.Y), m);
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m);
        var u = new Vector2(ax.X, ax.Z);
        var v = new Vector2(az.X, az.Z);
        var lu = u.Length();
        var lv = v.Length();
        // A footprint turned on its edge covers no ground.
        if (lu < 1e-6f || lv < 1e-6f) return new Footprint(new Vector2(c.X, c.Z), Vector2.UnitX, Vector2.UnitY, -1, -1);
        return new Footprint(new Vector2(c.X, c.Z), u / lu, v / lv, _size.X * 0.5f * lu + margin, _size.Y * 0.5f * lv + margin);
    }

    void Changed()
    {
        if (Registered) NavMesh.MarkDirty();
    }

    protected internal override void OnEnable() => NavMesh.Register(this);

    protected internal override void OnDisable() => NavMesh.Unregister(this);

    protected internal override void OnDestroy() => NavMesh.Unregister(this);
}

/// <summary>An obstacle's rectangle in world XZ: a centre, two unit axes and the half extents along them.</summary>
internal readonly record struct Footprint(Vector2 Center, Vector2 U, Vector2 V, float HalfU, float HalfV)
{
    public bool Covers(float x, float z)
    {
        if (HalfU < 0) return false;
        var d = new Vector2(x - Center.X, z - Center.Y);
        return MathF.Abs(Vector2.Dot(d, U)) < HalfU && MathF.Abs(Vector2.Dot(d, V)) < HalfV;
    }

    /// <summary>Bounds in world XZ (min x, min z, max x, max z).</summary>
    public (float x0, float z0, float x1, float z1) Bounds()
    {
        var ex = MathF.Abs(U.X) * HalfU + MathF.Abs(V.X) * HalfV;
        var ez = MathF.Abs(U.Y) * HalfU + MathF.Abs(V.Y) * HalfV;
        return (Center.X - ex, Center.Y - ez, Center.X + ex, Center.Y + ez);
    }
}
