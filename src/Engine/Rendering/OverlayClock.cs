using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// The weather overlay's clock: its time, and the sideways sway of the snow's four layers worked out here once a
/// frame rather than by the shader once a pixel.
/// </summary>
public static class OverlayClock
{
    public static void Set(float seconds)
    {
        Material.SetGlobalFloat("_OverlayTime", seconds);
        Material.SetGlobalVector("_OverlaySway", new Vector4(Sway(seconds, 0), Sway(seconds, 1), Sway(seconds, 2), Sway(seconds, 3)));
    }

    /// <summary>How far a snow layer sways at a time: a slow swing of a fiftieth of the view's height.</summary>
    public static float Sway(float seconds, int layer) => MathF.Sin(seconds * 0.7f + layer * 1.7f) * 0.02f;
}
