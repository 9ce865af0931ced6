using Raylib_cs;

namespace Game.Tests.App;

/// <summary>A screenshot read back on the CPU (no window needed), as packed 0xRRGGBB pixels, top row first.</summary>
internal sealed class PngPixels
{
    readonly int[] _rgb;

    PngPixels(int w, int h, int[] rgb)
    {
        Width = w;
        Height = h;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public int Rgb(int x, int y) => _rgb[y * Width + x];

    public static unsafe PngPixels Read(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "unreadable PNG");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new int[image.Width * image.Height];
            var p = (byte*)image.Data;
            for (var i = 0; i < rgb.Length; i++) rgb[i] = (p[i * 3] << 16) | (p[i * 3 + 1] << 8) | p[i * 3 + 2];
            return new PngPixels(image.Width, image.Height, rgb);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
