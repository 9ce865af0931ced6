using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>What the presentation helpers read of a spawned animal; the animal's behaviour component supplies it.</summary>
public interface IAnimalFigure
{
    /// <summary>The animal's placement in the world.</summary>
    Transform Transform { get; }

    /// <summary>Height of the animal's model above its feet, in world units.</summary>
    float ModelHeight { get; }
}

/// <summary>
/// The main camera as the presentation helpers see it. The camera controller points these at itself when it
/// wakes; until then they read the engine's main camera, so the helpers work in a bare scene too.
/// </summary>
public static class PresentationCamera
{
    /// <summary>The main camera (the controller's camera).</summary>
    public static Func<Camera?> MainCamera { get; set; } = DefaultCamera;

    /// <summary>The main camera's field of view in degrees.</summary>
    public static Func<float> FieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>The UI world point over a world point: the UI camera's point of the main camera's screen point.</summary>
    public static Func<Vector3, Vector3> ToUIPosition { get; set; } = DefaultToUIPosition;

    /// <summary>Back to the engine's main camera (a test or a torn-down controller).</summary>
    public static void Reset()
    {
        MainCamera = DefaultCamera;
        FieldOfView = DefaultFieldOfView;
        ToUIPosition = DefaultToUIPosition;
    }

    static Camera? DefaultCamera() => Camera.Main;

    static float DefaultFieldOfView() => MainCamera() is { } cam ? cam.FieldOfView : 60f;

    static Vector3 DefaultToUIPosition(Vector3 world)
    {
        if (MainCamera() is not { } cam) return world;
        var screen = cam.WorldToScreenPoint(world);
        return Canvas.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
    }
}
