using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>A ray in world space; Direction has unit length.</summary>
public readonly record struct WorldRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Perspective or orthographic camera maths for our LEFT-handed, y-up world (+X right, +Y up, +Z forward). The camera looks
/// along its local +Z with +Y up. Screen positions are pixels from the BOTTOM-LEFT of the view, y up; a
/// screen z is the distance along the camera's forward axis in world units (negative: behind the eye).
/// Matrices use System.Numerics' row-vector convention (p' = p * M). No window needed.
/// </summary>
public readonly struct CameraMath
{
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float FieldOfView { get; }  // vertical, degrees
    public float Near { get; }
    public float Far { get; }
    public float PixelWidth { get; }
    public float PixelHeight { get; }
    /// <summary>Half the view's height in world units when orthographic; 0 for perspective.</summary>
    public float OrthographicSize { get; }
    public bool IsOrthographic => OrthographicSize > 0;

    /// <summary>World to view: camera at the origin looking along +Z, +Y up, +X right.</summary>
    public Matrix4x4 View { get; }

    /// <summary>View to clip space with GL depth (-1 at near, +1 at far); w is the view depth.</summary>
    public Matrix4x4 Projection { get; }

    readonly Matrix4x4 _cameraToWorld;
    readonly float _focal;   // 1 / tan(fov / 2)
    readonly float _aspect;

    public CameraMath(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float pixelWidth, float pixelHeight)
        : this(position, rotation, fieldOfView, near, far, pixelWidth, pixelHeight, 0) { }

    /// <summary>With orthographicSize above 0 the view is orthographic (the field of view is then unused).</summary>
    public CameraMath(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float pixelWidth, float pixelHeight,
        float orthographicSize)
    {
        if (orthographicSize < 0 || float.IsNaN(orthographicSize)) throw new ArgumentOutOfRangeException(nameof(orthographicSize), "orthographic size must be positive (0: perspective)");
        if (pixelWidth <= 0 || pixelHeight <= 0) throw new ArgumentOutOfRangeException(nameof(pixelWidth), "view size must be positive");
        if (near <= 0 || far <= near) throw new ArgumentOutOfRangeException(nameof(near), "need 0 < near < far");
        if (fieldOfView is <= 0 or >= 180) throw new ArgumentOutOfRangeException(nameof(fieldOfView), "field of view must be in (0, 180) degrees");
        Position = position;
        Rotation = rotation.LengthSquared() > 0 ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;

        _cameraToWorld = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(position);
        View = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));
        _focal = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        _aspect = pixelWidth / pixelHeight;
        OrthographicSize = orthographicSize;
        if (orthographicSize > 0)
            Projection = new Matrix4x4(
                1 / (orthographicSize * _aspect), 0, 0, 0,
                0, 1 / orthographicSize, 0, 0,
                0, 0, 2 / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        else
            Projection = new Matrix4x4(
                _focal / _aspect, 0, 0, 0,
                0, _focal, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2 * far * near / (far - near), 0);
    }

    public CameraMath(in RenderCamera camera, float pixelWidth, float pixelHeight)
        : this(camera.Position, camera.Rotation, camera.FieldOfView, camera.Near, camera.Far, pixelWidth, pixelHeight, camera.OrthographicSize) { }

    public float Aspect => _aspect;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>World point to (x, y) in bottom-left pixels and z = distance along forward.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, View);
        if (IsOrthographic)
            return new Vector3((v.X / (OrthographicSize * _aspect) + 1) * 0.5f * PixelWidth, (v.Y / OrthographicSize + 1) * 0.5f * PixelHeight, v.Z);
        float sx = (v.X * _focal / _aspect / v.Z + 1) * 0.5f * PixelWidth;
        float sy = (v.Y * _focal / v.Z + 1) * 0.5f * PixelHeight;
        return new Vector3(sx, sy, v.Z);
    }

    /// <summary>Inverse of <see cref="WorldToScreen"/>: the point at distance z along forward (z may be negative).</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float nx = screen.X / PixelWidth * 2 - 1;
        float ny = screen.Y / PixelHeight * 2 - 1;
        var v = IsOrthographic
            ? new Vector3(nx * OrthographicSize * _aspect, ny * OrthographicSize, screen.Z)
            : new Vector3(nx * screen.Z * _aspect / _focal, ny * screen.Z / _focal, screen.Z);
        return Vector3.Transform(v, _cameraToWorld);
    }

    /// <summary>Ray from the near plane through a bottom-left pixel position.</summary>
    public WorldRay ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorld(new Vector3(screen, Near));
        // orthographic rays all run along the view axis
        return new WorldRay(origin, IsOrthographic ? Forward : Vector3.Normalize(origin - Position));
    }

    /// <summary>Viewport (0..1 from the bottom-left) to screen pixels; z passes through.</summary>
    public Vector3 ViewportToScreen(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewport(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 WorldToViewport(Vector3 world) => ScreenToViewport(WorldToScreen(world));

    public Vector3 ViewportToWorld(Vector3 viewport) => ScreenToWorld(ViewportToScreen(viewport));

    /// <summary>Rotation that looks along forward with up roughly up, in our left-handed convention.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => MathUtil.LookRotation(forward, up);
}
