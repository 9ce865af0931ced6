using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>What the renderer needs of a camera. Clears colour and depth first when ClearColor is set.</summary>
public readonly record struct RenderCamera(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView = 60,
    float Near = 0.3f,
    float Far = 1000,
    Color? ClearColor = null,
    float OrthographicSize = 0);

/// <summary>One mesh to draw: by cache key or by mesh reference, with a world matrix (row-vector) and tint.</summary>
public readonly struct DrawItem
{
    public readonly string? MeshKey;
    public readonly MeshData? Mesh;
    public readonly Matrix4x4 World;
    public readonly Color Tint;

    public DrawItem(string meshKey, Matrix4x4 world, Color tint)
    {
        MeshKey = meshKey;
        Mesh = null;
        World = world;
        Tint = tint;
    }

    public DrawItem(MeshData mesh, Matrix4x4 world, Color tint)
    {
        MeshKey = null;
        Mesh = mesh;
        World = world;
        Tint = tint;
    }
}

/// <summary>One directional light plus ambient. Direction is where the light travels (down = -Y).</summary>
public readonly record struct LightSetup(Vector3 Direction, Color Color, float Intensity, Color Ambient)
{
    /// <summary>Warm sun from above-left-behind with a cool sky ambient.</summary>
    public static readonly LightSetup Default = new(
        Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), new Color(1f, 0.96f, 0.88f), 0.85f, new Color(0.42f, 0.46f, 0.54f));
}
