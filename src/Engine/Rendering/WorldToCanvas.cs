using System.Numerics;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Places UI over the world: a world point seen by a camera (the main one unless given) becomes a point on
/// the UI layer. Screen-space canvases use screen pixels (y up) as their world space, so the UI world point
/// is the camera's screen point with z = 0; a canvas-local position follows from the canvas's rectangle.
/// </summary>
public static class WorldToCanvas
{
    /// <summary>The UI world point of a world point; false (and the point anyway) when it is behind the camera or there is no camera.</summary>
    public static bool TryUIWorldPoint(Vector3 world, out Vector3 uiWorld, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null)
        {
            uiWorld = Vector3.Zero;
            return false;
        }
        var s = camera.WorldToScreenPoint(world);
        uiWorld = new Vector3(s.X, s.Y, 0);
        return s.Z > 0;
    }

    /// <summary>The UI world point of a world point (see <see cref="TryUIWorldPoint"/>).</summary>
    public static Vector3 UIWorldPoint(Vector3 world, Camera? camera = null)
    {
        TryUIWorldPoint(world, out var p, camera);
        return p;
    }

    /// <summary>
    /// The point in a rectangle's local space (its pivot at the origin, canvas units) over which the world
    /// point appears; false when it is behind the camera, there is no camera, or the rectangle is edge-on.
    /// </summary>
    public static bool TryLocalPoint(Vector3 world, RectTransform rect, out Vector2 local, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        bool inFront = TryUIWorldPoint(world, out var ui, camera);
        local = default;
        if (camera == null && Camera.Main == null) return false;
        if (!rect.ScreenToLocal(new Vector2(ui.X, ui.Y), out local)) return false;
        return inFront;
    }
}
