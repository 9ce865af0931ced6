using System.Numerics;
using AnimalPark.Engine.Rendering;

namespace AnimalPark.Engine;

/// <summary>
/// A shape on a scene object that rays, taps and triggers find. It lies on its object's layer, follows the
/// object's placement (scale and rotation included) and takes part only while enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;

    // A copy is a collider of its own: its own number, registration and cached shape.
    [NotCloned] internal readonly int Id = Interlocked.Increment(ref _nextId);
    [NotCloned] internal bool Registered;
    [NotCloned] Matrix4x4 _shapeMatrix;
    [NotCloned] int _shapeVersion = -1;
    int _version;
    [NotCloned] WorldShape _shape;

    /// <summary>A trigger reports overlaps (enter and exit) and is skipped by queries unless they ask for triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The shape's box in world space (an empty box at the origin when the object is not placed yet).</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>Marks the cached world shape stale after a change of the shape's own values.</summary>
    protected void ShapeChanged() => _version++;

    internal ref readonly WorldShape Shape
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (_shapeVersion != _version || m != _shapeMatrix)
            {
                _shape = BuildShape(m);
                _shapeMatrix = m;
                _shapeVersion = _version;
            }
            return ref _shape;
        }
    }

    internal abstract WorldShape BuildShape(in Matrix4x4 world);

    /// <summary>Casts a ray against this collider alone (enabled or not); the direction need not be unit length.</summary>
    public bool Raycast(WorldRay ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var len = ray.Direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0)) return false;
        var dir = ray.Direction / len;
        if (!Shape.Raycast(ray.Origin, dir, maxDistance, out var d, out var n)) return false;
        hit = new RaycastHit(ray.Origin + dir * d, n, d, this);
        return true;
    }

    protected internal sealed override void OnEnable() => Physics.Register(this);
    protected internal sealed override void OnDisable() => Physics.Unregister(this);
    protected internal sealed override void OnDestroy() => Physics.Unregister(this);
}

/// <summary>A box of the given size around a centre, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 world) => WorldShape.Box(world, _center, _size);
}

/// <summary>A sphere; its radius grows with the largest of the object's scale axes.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 world) => WorldShape.Sphere(world, _center, _radius);
}

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule along a local axis. Height is end to end with the caps; below twice the radius it is a sphere.
/// The height scales with the axis's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(in Matrix4x4 world) => WorldShape.Capsule(world, _center, _radius, _height, (int)_direction);
}
