using System.Numerics;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Textures painted on the CPU for materials: gradients, value noise, stripes and spots. Each returns pixels
/// that the renderer uploads once on first use. Row 0 is the texture's top (v = 0).
/// </summary>
public static class TexturePainter
{
    /// <summary>From top (row 0) to bottom; with vertical false, from left to right.</summary>
    public static PixelTexture Gradient(int width, int height, Color from, Color to, bool vertical = true)
    {
        var t = New(width, height, "gradient");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float f = vertical ? Frac(y, height) : Frac(x, width);
                Put(t, x, y, Color.Lerp(from, to, f));
            }
        return t;
    }

    /// <summary>Smooth value noise between two colours; cells is how many noise cells span the texture; it tiles.</summary>
    public static PixelTexture Noise(int width, int height, Color dark, Color light, int cells = 8, int seed = 1)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells));
        var t = New(width, height, "noise");
        var lattice = new float[cells * cells];
        var rng = new Random(seed);
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float fx = x * cells / (float)width, fy = y * cells / (float)height;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                float L(int cx, int cy) => lattice[(cy % cells) * cells + cx % cells];
                float top = float.Lerp(L(x0, y0), L(x0 + 1, y0), tx);
                float bottom = float.Lerp(L(x0, y0 + 1), L(x0 + 1, y0 + 1), tx);
                Put(t, x, y, Color.Lerp(dark, light, float.Lerp(top, bottom, ty)));
            }
        return t;
    }

    /// <summary>Alternating bands, count pairs across the texture; diagonal when angle is not 0 (degrees).</summary>
    public static PixelTexture Stripes(int width, int height, Color a, Color b, int count = 4, float angleDegrees = 0)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count));
        var t = New(width, height, "stripes");
        float rad = angleDegrees * MathF.PI / 180;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // pixel centres, so the bands tile seamlessly
                float u = Vector2.Dot(new Vector2((x + 0.5f) / width, (y + 0.5f) / height), dir) * count;
                Put(t, x, y, (u - MathF.Floor(u)) < 0.5f ? a : b);
            }
        return t;
    }

    /// <summary>Round spots of the spot colour on a background, placed by the seed; soft one-pixel edges.</summary>
    public static PixelTexture Spots(int width, int height, Color background, Color spot, int count = 12, float radius = 0.08f, int seed = 1)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        var t = New(width, height, "spots");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Put(t, x, y, background);
        var rng = new Random(seed);
        float r = radius * MathF.Min(width, height);
        for (int i = 0; i < count; i++)
        {
            float cx = (float)rng.NextDouble() * width, cy = (float)rng.NextDouble() * height;
            for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
                for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
                {
                    // wrap round so the texture tiles
                    int wx = ((x % width) + width) % width, wy = ((y % height) + height) % height;
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    float cover = Math.Clamp(r - d + 0.5f, 0, 1);
                    if (cover > 0) Put(t, wx, wy, Color.Lerp(t.GetPixel(wx, wy), spot, cover));
                }
        }
        return t;
    }

    /// <summary>A soft round dot, white with alpha falling to 0 at the rim: billboards, glows.</summary>
    public static PixelTexture SoftDot(int size, Color color)
    {
        var t = New(size, size, "dot");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                Put(t, x, y, color with { A = color.A * Smooth(Math.Clamp(a * 1.5f, 0, 1)) });
            }
        return t;
    }

    static PixelTexture New(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        return new PixelTexture(width, height) { Name = name };
    }

    static float Frac(int i, int n) => n <= 1 ? 0 : i / (float)(n - 1);

    static float Smooth(float t) => t * t * (3 - 2 * t);

    static void Put(PixelTexture t, int x, int y, Color c)
    {
        int i = (y * t.Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        t.Pixels[i] = r; t.Pixels[i + 1] = g; t.Pixels[i + 2] = b; t.Pixels[i + 3] = a;
    }
}
