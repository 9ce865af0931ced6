using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>
/// The UI camera, on the UI root. The desktop draws its canvases in screen space, so there is no camera of its
/// own (<see cref="_uiCamera"/> stays none) and its world space is the screen in pixels (y up) on the plane
/// z = 0, with the viewport the screen from 0 to 1. The letter-box fitting keeps this: it only moves rectangles.
/// </summary>
public sealed class UICamera : Singleton<UICamera>
{
    /// <summary>The camera that draws the UI; none while the canvases draw in screen space.</summary>
    public Camera? _uiCamera;

    public static Vector3 ScreenToWorldPoint(Vector3 screen) => Canvas.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));

    public static Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / MathF.Max(1, Screen.Width), screen.Y / MathF.Max(1, Screen.Height), screen.Z);

    public static Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));
}
