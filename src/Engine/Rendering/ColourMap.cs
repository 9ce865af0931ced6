using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// An affine change of colour: each channel out is its row's dot product with the colour in, plus the row's w. A
/// picture effect that is one of these changes each pixel by itself alone, so the camera's shaders can apply it
/// while they draw instead of the picture going through a copy.
/// </summary>
public readonly record struct ColourMap(Vector4 R, Vector4 G, Vector4 B)
{
    public static readonly ColourMap Identity = new(new(1, 0, 0, 0), new(0, 1, 0, 0), new(0, 0, 1, 0));

    /// <summary>The colour in clamped to 0..1, as a picture holds it, then mapped.</summary>
    public Vector3 Apply(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new(Row(R, c), Row(G, c), Row(B, c));
    }

    public Color Apply(Color c)
    {
        var v = Apply(new Vector3(c.R, c.G, c.B));
        return new Color(v.X, v.Y, v.Z, c.A);
    }

    /// <summary>This map, then <paramref name="next"/> on its result.</summary>
    public ColourMap Then(ColourMap next) => new(Compose(next.R, this), Compose(next.G, this), Compose(next.B, this));

    // a row of the second map over the whole of the first
    static Vector4 Compose(Vector4 row, in ColourMap first) => new(
        row.X * first.R.X + row.Y * first.G.X + row.Z * first.B.X,
        row.X * first.R.Y + row.Y * first.G.Y + row.Z * first.B.Y,
        row.X * first.R.Z + row.Y * first.G.Z + row.Z * first.B.Z,
        row.X * first.R.W + row.Y * first.G.W + row.Z * first.B.W + row.W);

    /// <summary>
    /// The map of a look drawn through <paramref name="shader"/> at "_colRange" <paramref name="colRange"/>: the
    /// identity for none (copied unchanged), the colour-range and night looks' sums; null for any other shader.
    /// </summary>
    public static ColourMap? ForLook(RenderShader? shader, float colRange) =>
        shader is null ? Identity
        : ReferenceEquals(shader, RenderShader.ColorRange) ? ForColourRange(colRange)
        : ReferenceEquals(shader, RenderShader.NightLook) ? ForNightLook(colRange)
        : null;

    /// <summary>The colour-range look's sums: mix(luma * cool tint, colour, range) * range.</summary>
    public static ColourMap ForColourRange(float colRange)
    {
        var range = Math.Clamp(colRange, 0f, 1f);
        var grey = Luma * ((1 - range) * range);
        var own = range * range;
        return new ColourMap(
            new Vector4(grey * 0.55f, 0) + new Vector4(own, 0, 0, 0),
            new Vector4(grey * 0.7f, 0) + new Vector4(0, own, 0, 0),
            new Vector4(grey, 0) + new Vector4(0, 0, own, 0));
    }

    /// <summary>
    /// The night look's sums: the colour 40 % of the way to its grey, then tinted moonlit blue and lifted a
    /// little, each by how far "_colRange" is below 1 (fully at 0.75 and below).
    /// </summary>
    public static ColourMap ForNightLook(float colRange)
    {
        var k = Math.Clamp((1 - colRange) * 4, 0f, 1f);
        var grey = Luma * (0.4f * k);
        var own = 1 - 0.4f * k;
        Vector4 Row(Vector4 unit, float tint, float lift) => (new Vector4(grey, 0) + unit * own) * (1 + (tint - 1) * k) + new Vector4(0, 0, 0, lift * k);
        return new ColourMap(Row(Vector4.UnitX, 0.36f, 0.01f), Row(Vector4.UnitY, 0.48f, 0.02f), Row(Vector4.UnitZ, 0.92f, 0.05f));
    }

    /// <summary>Brightness as the eye sees it, the weights the picture effects use.</summary>
    public static readonly Vector3 Luma = new(0.299f, 0.587f, 0.114f);

    /// <summary>Without its offsets: what light added over a picture takes, since the picture under it had them already.</summary>
    public ColourMap WithoutOffsets => new(R with { W = 0 }, G with { W = 0 }, B with { W = 0 });

    static float Row(Vector4 row, Vector3 c) => row.X * c.X + row.Y * c.Y + row.Z * c.Z + row.W;
}
