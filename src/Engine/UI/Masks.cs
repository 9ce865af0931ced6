namespace AnimalPark.Engine.UI;

/// <summary>Clips everything under its object to its rectangle (a scissor rectangle, so rotation is ignored).</summary>
public class RectMask2D : UIComponent;

/// <summary>
/// Clips its children to its rectangle like <see cref="RectMask2D"/>; its own graphic is drawn only when
/// <see cref="ShowMaskGraphic"/> is set (it still takes pointer hits).
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool ShowMaskGraphic { get; set; } = true;
}
