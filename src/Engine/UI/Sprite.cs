using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// A picture cut from a texture: its rectangle in texture pixels (origin top-left, y down), a pivot,
/// a border for nine-slicing (left, bottom, right, top in pixels) and how many pixels make one unit.
/// A procedural sprite paints its pixels the first time its texture is needed.
/// </summary>
public sealed class Sprite
{
    IUITexture? _texture;
    readonly Func<IUITexture>? _paint;

    Sprite(string name, IUITexture? texture, Func<IUITexture>? paint, Rect rect, Vector2 pivot, Vector4 border, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        _texture = texture;
        _paint = paint;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>The texture, painted now if this is a procedural sprite.</summary>
    public IUITexture Texture => _texture ??= _paint!();

    /// <summary>Whether a procedural sprite has painted its texture yet.</summary>
    public bool IsPainted => _texture is not null;

    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Every pixel is fully opaque (the painter says so): an image of it hides whatever lies behind.</summary>
    public bool Opaque { get; set; }

    /// <summary>The sprite's rectangle in texture coordinates (0..1, origin top-left): u0, v0 top-left; u1, v1 bottom-right.</summary>
    public Vector4 OuterUV
    {
        get
        {
            var t = Texture;
            return new Vector4(Rect.X / t.Width, Rect.Y / t.Height, Rect.XMax / t.Width, Rect.YMax / t.Height);
        }
    }

    public static Sprite Create(IUITexture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string name = "") =>
        new(name, texture, null, rect ?? new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f), border, pixelsPerUnit);

    /// <summary>A sprite painted by code into a fresh texture of the given size, once, when first drawn.</summary>
    public static Sprite FromPainter(int width, int height, Action<PixelCanvas> paint, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new(name, null, () =>
        {
            var canvas = new PixelCanvas(width, height);
            paint(canvas);
            return canvas.ToTexture(name);
        }, new Rect(0, 0, width, height), new Vector2(0.5f), border, 100f);
    }

    /// <summary>A sprite drawn from a shape description.</summary>
    public static Sprite FromShapes(ShapeDrawing drawing, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(drawing);
        return FromPainter(drawing.Width, drawing.Height, drawing.PaintOn, border, name);
    }

    public override string ToString() => $"Sprite({Name})";
}
