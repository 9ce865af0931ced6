using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace AnimalPark.TestSupport;

/// <summary>Where a UI element sits on the screen, for the taps of window tests and scripted runs.</summary>
public static class UiPoint
{
    /// <summary>The screen point at the middle of the element (pixels, y up).</summary>
    public static Vector2 Centre(Component ui) => ((RectTransform)ui.Transform).WorldRect.Center;
}
