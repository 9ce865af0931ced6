namespace AnimalPark.Engine.UI;

/// <summary>Clips everything under its object to its rectangle (a scissor rectangle, so rotation is ignored).</summary>
public class RectMask2D : UIComponent;

/// <summary>
/// Clips its children to its graphic. A plain upright rectangle clips like <see cref="RectMask2D"/>; any other
/// shape (a round or shaped picture, a rotated graphic) is written into the stencil where its picture is solid,
/// and its children are drawn only there. Its own graphic is drawn only when <see cref="ShowMaskGraphic"/> is set
/// (it still takes pointer hits, and hits are clipped by the rectangle).
/// </summary>
public sealed class Mask : RectMask2D
{
    // Masks between their enabling and disabling, in every running engine: while there are none, no graphic has
    // to look for masks above it.
    static int _enabled;
    [NotCloned] bool _counted;

    internal static bool AnyEnabled => Volatile.Read(ref _enabled) > 0;

    public bool ShowMaskGraphic { get; set; } = true;

    protected internal override void OnEnable()
    {
        if (_counted) return;
        _counted = true;
        Interlocked.Increment(ref _enabled);
    }

    protected internal override void OnDisable() => Uncount();

    protected internal override void OnDestroy() => Uncount();

    void Uncount()
    {
        if (!_counted) return;
        _counted = false;
        Interlocked.Decrement(ref _enabled);
    }

    /// <summary>The graphic whose shape clips: the first one on the object.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>True when this mask clips by the stencil (it is on and its graphic is not a plain upright rectangle).</summary>
    public bool UsesStencil => IsActiveAndEnabled && Graphic is { IsActiveAndEnabled: true } g && !StencilMasking.IsPlainRectangle(g);
}
