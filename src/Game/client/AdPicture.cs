using PixelCanvas = AnimalPark.Engine.UI.PixelCanvas;
using Rect = AnimalPark.Engine.UI.Rect;
using VeyUI.Icons;

/// <summary>
/// Turns downloaded picture bytes (PNG, BMP, QOI or GIF) into RGBA pixels, on the CPU only, so it also
/// works without a window.
/// </summary>
public static class AdPicture
{
    /// <summary>The picture, or null when the bytes are none of the known formats.</summary>
    public static RgbaPicture? Decode(byte[]? bytes)
    {
        if (bytes is not { Length: > 8 }) return null;
        var type = FileType(bytes);
        if (type is null) return null;
        byte[]? rgba;
        int width, height;
        try
        {
            rgba = AnimalPark.Engine.PictureDecoder.DecodeRgba(bytes, type, out width, out height);
        }
        catch (DllNotFoundException e)
        {
            AnimalPark.Engine.Log.Error("pictures cannot be read here: " + e.Message);
            return null;
        }
        if (rgba is null) return null;
        var picture = new RgbaPicture(width, height);
        Buffer.BlockCopy(rgba, 0, picture.Pixels, 0, picture.Pixels.Length);
        return picture;
    }

    /// <summary>
    /// A painted park poster the size of an ad picture: a sunny sky over green hills, a red barn, a fence, trees
    /// and a giraffe looking over it. Drawn by code, so it needs no download and no window.
    /// </summary>
    public static RgbaPicture Poster(int width = 600, int height = 400)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 16);
        var canvas = new PixelCanvas(width, height);
        var g = new IconPainter(canvas);
        // All drawing is in a 600 x 400 frame, scaled to the size asked for.
        float sx = width / 600f, sy = height / 400f;
        Shape At(Shape s) => new(p => s.Distance(new System.Numerics.Vector2(p.X / sx, p.Y / sy)) * MathF.Min(sx, sy),
            Rect.MinMax(s.Bounds.XMin * sx, s.Bounds.YMin * sy, s.Bounds.XMax * sx, s.Bounds.YMax * sy));
        void Fill(Shape s, string top, string? bottom = null) => g.Fill(At(s), IconPainter.Hex(top), IconPainter.Hex(bottom ?? top));
        void Ink(Shape s, float by) => g.Fill(At(s.Grow(by)), IconPainter.Ink);

        Fill(Shape.RoundRect(0, 0, 600, 400, 0), "#7EC8F2", "#D8F1FF");
        // The sun with its rays.
        for (var i = 0; i < 12; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 6);
            Fill(Shape.Capsule(110 + cos * 66, 90 + sin * 66, 110 + cos * 88, 90 + sin * 88, 6), "#FFE066");
        }
        Fill(Shape.Circle(110, 90, 52), "#FBD23C");
        // Clouds.
        foreach (var (x, y, k) in new[] { (300f, 70f, 1f), (470f, 110f, 0.8f) })
            Fill(Shape.Circle(x, y, 26 * k) | Shape.Circle(x + 30 * k, y - 12 * k, 32 * k) | Shape.Circle(x + 64 * k, y, 24 * k)
                | Shape.RoundRect(x - 10 * k, y - 6 * k, 90 * k, 30 * k, 14 * k), "#FFFFFF");
        // Far and near hills.
        Fill(Shape.Ellipse(130, 330, 260, 110), "#8FD16A", "#6DB84F");
        Fill(Shape.Ellipse(500, 320, 240, 100), "#7CC35A", "#5DA845");
        Fill(Shape.RoundRect(0, 300, 600, 100, 0), "#6DB84F", "#4E9A3C");
        // Trees.
        foreach (var (x, y, r) in new[] { (60f, 250f, 34f), (540f, 240f, 30f), (250f, 262f, 26f) })
        {
            Ink(Shape.RoundRect(x - 7, y, 14, 50, 4), 3);
            Fill(Shape.RoundRect(x - 7, y, 14, 50, 4), "#8A5A2B");
            var crown = Shape.Circle(x, y - 10, r) | Shape.Circle(x - r * 0.7f, y + 4, r * 0.7f) | Shape.Circle(x + r * 0.7f, y + 4, r * 0.7f);
            Ink(crown, 3);
            Fill(crown, "#4FA83D", "#3D8A30");
        }
        // The barn: red walls, a dark roof, white trim and a door with its cross.
        var walls = Shape.Poly(380, 210, 440, 170, 500, 210, 500, 320, 380, 320);
        var roof = Shape.Poly(368, 214, 440, 160, 512, 214, 500, 222, 440, 178, 380, 222);
        Ink(walls, 3);
        Fill(walls, "#D23C2E");
        Ink(roof, 2);
        Fill(roof, "#6B3A2A");
        var door = Shape.RoundRect(418, 258, 44, 62, 2);
        Fill(door.Grow(5), "#FFFFFF");
        Fill(door, "#A8301F");
        Fill(Shape.Capsule(420, 260, 460, 318, 3) | Shape.Capsule(460, 260, 420, 318, 3), "#FFFFFF");
        Fill(Shape.Circle(440, 212, 12).Grow(4), "#FFFFFF");
        Fill(Shape.Circle(440, 212, 12), "#6B3A2A");
        // A giraffe looking over the fence.
        var neck = Shape.Poly(196, 318, 214, 318, 236, 196, 222, 192);
        var head = Shape.Ellipse(238, 186, 22, 13, -15);
        Ink(neck | head, 3);
        Fill(neck | head, "#F4C24A");
        foreach (var (x, y, r) in new[] { (212f, 290f, 6f), (220f, 258f, 5f), (226f, 228f, 5f), (206f, 310f, 4f) })
            Fill(Shape.Circle(x, y, r), "#B8782E");
        Fill(Shape.Capsule(226, 176, 222, 160, 2.5f) | Shape.Capsule(236, 174, 236, 158, 2.5f), "#8A5A2B");
        Fill(Shape.Circle(222, 160, 4) | Shape.Circle(236, 158, 4), "#8A5A2B");
        Fill(Shape.Circle(240, 182, 3.5f), "#4A3B2A");
        Fill(Shape.Circle(256, 190, 2f), "#4A3B2A");
        // The fence in front.
        for (var x = 20f; x < 600; x += 48)
        {
            Ink(Shape.RoundRect(x, 300, 14, 60, 3), 2);
            Fill(Shape.RoundRect(x, 300, 14, 60, 3), "#F6E7C8");
        }
        Ink(Shape.RoundRect(0, 314, 600, 10, 3), 2);
        Fill(Shape.RoundRect(0, 314, 600, 10, 3), "#F6E7C8");
        Ink(Shape.RoundRect(0, 338, 600, 10, 3), 2);
        Fill(Shape.RoundRect(0, 338, 600, 10, 3), "#F6E7C8");

        var picture = new RgbaPicture(width, height);
        Buffer.BlockCopy(canvas.ToTexture("poster").Pixels, 0, picture.Pixels, 0, picture.Pixels.Length);
        return picture;
    }

    static string? FileType(byte[] b)
    {
        if (b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return ".png";
        if (b[0] == (byte)'B' && b[1] == (byte)'M') return ".bmp";
        if (b[0] == (byte)'q' && b[1] == (byte)'o' && b[2] == (byte)'i' && b[3] == (byte)'f') return ".qoi";
        if (b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F') return ".gif";
        return null;
    }
}
