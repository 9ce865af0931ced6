using System.Numerics;
using Raylib_cs;

namespace AnimalPark.TestSupport;

/// <summary>A PNG (a screenshot) read back on the CPU, no window needed; pixels from the top-left, top row first.</summary>
public sealed class Png : IDisposable
{
    readonly byte[] _rgb;

    Png(int width, int height, byte[] rgb, PixelFormat stored)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
        Stored = stored;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel format the file held (a screen capture is RGB, without alpha).</summary>
    public PixelFormat Stored { get; }

    public static unsafe Png Load(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "unreadable PNG: " + path);
            var stored = image.Format;
            if (stored != PixelFormat.UncompressedR8G8B8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[image.Width * image.Height * 3];
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            return new Png(image.Width, image.Height, rgb, stored);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A pixel from the top-left; positions off the image are clamped to its edge.</summary>
    public (int r, int g, int b) Pixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>A pixel packed as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        var (r, g, b) = Pixel(x, y);
        return (r << 16) | (g << 8) | b;
    }

    /// <summary>Median of the 3x3 pixels around a bottom-left screen position (as the engine's input and cameras count).</summary>
    public (int r, int g, int b) At(float x, float yUp)
    {
        int px = (int)x, py = (int)(Height - yUp);
        var near = new List<(int r, int g, int b)>(9);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++) near.Add(Pixel(px + dx, py + dy));
        int Med(Func<(int r, int g, int b), int> f) => near.Select(f).Order().ElementAt(4);
        return (Med(c => c.r), Med(c => c.g), Med(c => c.b));
    }

    public (int r, int g, int b) At(Vector3 screen) => At(screen.X, screen.Y);

    public (int r, int g, int b) At(Vector2 screen) => At(screen.X, screen.Y);

    /// <summary>How many pixels pass the test.</summary>
    public int Count(Func<(int r, int g, int b), bool> test, int stride = 1)
    {
        var n = 0;
        for (var y = 0; y < Height; y += stride)
            for (var x = 0; x < Width; x += stride)
                if (test(Pixel(x, y))) n++;
        return n;
    }

    /// <summary>The mean level of all pixels' channels, 0 to 255.</summary>
    public double MeanLevel()
    {
        long sum = 0;
        for (var i = 0; i < _rgb.Length; i++) sum += _rgb[i];
        return sum / (double)_rgb.Length;
    }

    /// <summary>
    /// How many pixels differ from the other picture's (of the same size) by more than the tolerance in a channel,
    /// in the rows from <paramref name="top"/> up to <paramref name="bottom"/> (from the top), or outside them.
    /// </summary>
    public int Differing(Png other, int tolerance = 0, int top = 0, int bottom = int.MaxValue, bool outside = false)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var n = 0;
        for (var y = 0; y < Height; y++)
        {
            if ((y >= top && y < bottom) == outside) continue;
            for (var i = y * Width * 3; i < (y + 1) * Width * 3; i += 3)
                if (Math.Abs(_rgb[i] - other._rgb[i]) > tolerance || Math.Abs(_rgb[i + 1] - other._rgb[i + 1]) > tolerance
                    || Math.Abs(_rgb[i + 2] - other._rgb[i + 2]) > tolerance) n++;
        }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) set.Add(Rgb(x, y));
        return set.Count;
    }

    /// <summary>Nothing to free: the pixels are a managed copy. Kept so tests can say <c>using</c>.</summary>
    public void Dispose() { }
}
