using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

// Seam until the app shell arrives: the real one sits on the UI root.

/// <summary>
/// The UI camera. The desktop draws its canvases in screen space, so its world space is the screen in pixels
/// (y up) on the plane z = 0, and its viewport is the screen from 0 to 1.
/// </summary>
public sealed class UICamera : Singleton<UICamera>
{
    public static Vector3 ScreenToWorldPoint(Vector3 screen) => Canvas.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));

    public static Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / MathF.Max(1, Screen.Width), screen.Y / MathF.Max(1, Screen.Height), screen.Z);

    public static Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));
}
