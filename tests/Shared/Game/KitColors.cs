using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>
/// Pixel checks for window tests that name the kit's colours, so a change of the palette is an edit in the kit
/// and nowhere here. A screenshot pixel is (r, g, b), 0 to 255. The named checks take the slack a screenshot needs:
/// the soft edges of text and shapes, and the light over a screen.
/// </summary>
public static class KitColors
{
    /// <summary>A colour as the bytes a screenshot holds.</summary>
    public static (int r, int g, int b) Rgb(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    /// <summary>Every channel within <paramref name="tolerance"/> of the colour.</summary>
    public static bool Near((int r, int g, int b) p, Color want, int tolerance = 8) => Near(p, Rgb(want), tolerance);

    /// <summary>Every channel within <paramref name="tolerance"/> of the colour.</summary>
    public static bool Near((int r, int g, int b) p, (int r, int g, int b) want, int tolerance) =>
        Math.Abs(p.r - want.r) <= tolerance && Math.Abs(p.g - want.g) <= tolerance && Math.Abs(p.b - want.b) <= tolerance;

    /// <summary>The sum of the three channels' differences.</summary>
    public static int Distance((int r, int g, int b) p, Color want) => Distance(p, Rgb(want));

    /// <summary>The sum of the three channels' differences.</summary>
    public static int Distance((int r, int g, int b) p, (int r, int g, int b) want) =>
        Math.Abs(p.r - want.r) + Math.Abs(p.g - want.g) + Math.Abs(p.b - want.b);

    /// <summary>The cream of the kit's cards.</summary>
    public static bool Card((int r, int g, int b) p) => Near(p, ScreenKit.Card, 12);

    /// <summary>The kit's ink, as dark writing shows: the ink or darker, its soft edges a little lighter.</summary>
    public static bool Ink((int r, int g, int b) p)
    {
        var ink = Rgb(ScreenKit.Ink);
        return p.r < ink.r + 36 && p.g < ink.g + 41 && p.b < ink.b + 48;
    }

    /// <summary>The green of the kit's main action (buttons, bars, the spinner), lit or shaded.</summary>
    public static bool Accent((int r, int g, int b) p)
    {
        var accent = Rgb(ScreenKit.Accent);
        return p.g > accent.g - 34 && p.r < accent.r + 48 && p.b < accent.b + 48;
    }

    /// <summary>The pink of the kit's love: hearts, the likability bar.</summary>
    public static bool Heart((int r, int g, int b) p)
    {
        var heart = Rgb(ScreenKit.Heart);
        return p.r > heart.r - 42 && p.g < heart.g + 45 && p.b > heart.b - 44;
    }
}
