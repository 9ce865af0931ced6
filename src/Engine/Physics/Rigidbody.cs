using System.Numerics;

namespace AnimalPark.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × units/s²) acting over the next fixed step.</summary>
    Force,
    /// <summary>An acceleration over the next fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A kick (mass × units/s) that changes the velocity at once.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Moves its object by velocity and gravity on the fixed step; there is no collision response. Each step, with
/// dt = <see cref="Time.FixedDeltaTime"/> (semi-implicit Euler):
/// v += (g + F/m + a)·dt, then v /= 1 + drag·dt, then position += v·dt; the same for the angular velocity
/// (radians per second, world axes) and the rotation. Impulses and velocity changes apply at once. Frozen axes
/// are world axes and their velocity stays 0. A kinematic body is moved only by its transform.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    [NotCloned] Vector3 _force;
    [NotCloned] Vector3 _acceleration;

    public Vector3 Velocity;
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity;
    public bool UseGravity = true;
    public bool IsKinematic;
    /// <summary>Slows the velocity by a factor of 1 / (1 + drag·dt) each step.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public RigidbodyConstraints Constraints;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be a positive number");
            _mass = value;
        }
    }

    /// <summary>Whether every rotation axis is frozen; setting it freezes or frees all three.</summary>
    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            Log.Error($"force {force} on {Name} ignored: not a finite vector");
            return;
        }
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Velocity = Constrain(Velocity, RigidbodyConstraints.FreezePositionX);
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable()
    {
        Physics.Unregister(this);
        _force = _acceleration = Vector3.Zero;
    }

    protected internal override void OnDestroy() => Physics.Unregister(this);

    internal void Integrate(float dt)
    {
        var force = _force;
        var accel = _acceleration;
        _force = _acceleration = Vector3.Zero;
        if (IsKinematic) return;

        var v = Velocity + ((UseGravity ? Physics.Gravity : Vector3.Zero) + force / _mass + accel) * dt;
        if (Drag > 0) v /= 1 + Drag * dt;
        v = Constrain(v, RigidbodyConstraints.FreezePositionX);
        if (!IsFinite(v))
        {
            Log.Error($"{Name}'s velocity became {v}; it stops");
            v = Vector3.Zero;
        }
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * dt;

        var w = AngularVelocity;
        if (AngularDrag > 0) w /= 1 + AngularDrag * dt;
        w = Constrain(w, RigidbodyConstraints.FreezeRotationX);
        if (!IsFinite(w)) w = Vector3.Zero;
        AngularVelocity = w;
        var angle = w.Length() * dt;
        if (angle > 1e-9f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * Transform.Rotation);
    }

    /// <summary>Zeroes the components of v whose axes are frozen; firstAxis is the X flag of the position or rotation set.</summary>
    Vector3 Constrain(Vector3 v, RigidbodyConstraints firstAxis)
    {
        var x = (int)firstAxis;
        var c = (int)Constraints;
        if ((c & x) != 0) v.X = 0;
        if ((c & (x << 1)) != 0) v.Y = 0;
        if ((c & (x << 2)) != 0) v.Z = 0;
        return v;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
