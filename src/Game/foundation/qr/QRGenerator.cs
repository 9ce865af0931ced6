using AnimalPark.Engine;
using QRCoder;

/// <summary>
/// The picture of a text's QR code: 20 pixels per module, the encoder's 4-module quiet zone included,
/// black on white at level L unless asked otherwise. Every call makes a new picture.
/// </summary>
public static class QRGenerator
{
    public const int PIXELS_PER_MODULE = 20;

    public static RgbaPicture EncodeString(string text) =>
        EncodeString(text, Color.Black, Color.White, QRCodeGenerator.ECCLevel.L);

    public static RgbaPicture EncodeString(string text, Color darkColor, Color lightColor) =>
        EncodeString(text, darkColor, lightColor, QRCodeGenerator.ECCLevel.L);

    /// <summary>A text too long for the largest symbol raises the encoder's error.</summary>
    public static RgbaPicture EncodeString(string text, Color darkColor, Color lightColor, QRCodeGenerator.ECCLevel errorCorrectionLevel)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The encoder picks the data mode and the smallest version; its matrix holds the quiet zone.
        using var data = QRCodeGenerator.GenerateQrCode(text, errorCorrectionLevel);
        var matrix = data.ModuleMatrix;
        var n = matrix.Count;
        var side = n * PIXELS_PER_MODULE;
        var picture = new RgbaPicture(side, side);
        var dark = ToBytes(darkColor);
        var light = ToBytes(lightColor);
        var rowBytes = side * 4;
        var pixels = picture.Pixels.AsSpan();

        for (var r = 0; r < n; r++)
        {
            // Draw the first pixel row of this module row, then copy it down the block.
            var first = pixels.Slice(r * PIXELS_PER_MODULE * rowBytes, rowBytes);
            var modules = matrix[r];
            for (var c = 0; c < n; c++)
            {
                var colour = modules[c] ? dark : light;
                var block = first.Slice(c * PIXELS_PER_MODULE * 4, PIXELS_PER_MODULE * 4);
                for (var p = 0; p < block.Length; p += 4) colour.CopyTo(block.Slice(p, 4));
            }
            for (var y = 1; y < PIXELS_PER_MODULE; y++)
                first.CopyTo(pixels.Slice((r * PIXELS_PER_MODULE + y) * rowBytes, rowBytes));
        }
        return picture;
    }

    static byte[] ToBytes(Color c) => [Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A)];

    static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
