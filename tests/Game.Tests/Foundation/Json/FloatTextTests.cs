/*
 * Compares FloatText.TryFormatG7 with the runtime's own "G7" text over random bit patterns,
 * game-like numbers and the neighbours of powers of ten. The formatter may decline a value by
 * returning false, so Check counts the values it took and compares only those. Each test ends by
 * requiring a minimum count, because a formatter that declined everything would otherwise pass.
 */
using System.Globalization;
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>The writer's own G7 formatting of floats must give exactly the characters of .NET's "G7" (en-US).</summary>
public class FloatTextTests
{
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    static void Check(float f, ref int handled)
    {
        Span<char> buf = stackalloc char[40];
        if (FloatText.TryFormatG7(f, buf, out int n))
        {
            handled++;
            string expected = f.ToString("G7", EnUs);
            string actual = new string(buf[..n]);
            // The message gives the bits, since seven digits do not identify a float uniquely.
            if (expected != actual)
                Assert.Fail($"bits 0x{BitConverter.SingleToInt32Bits(f):X8}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void RandomBitPatterns()
    {
        var rng = new Random(12345);
        int handled = 0;
        // Next() never sets the top bit, so the sign comes from a second draw.
        for (int i = 0; i < 300_000; i++)
            Check(BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31)), ref handled);
        Assert.True(handled > 50_000, handled.ToString());
    }

    [Fact]
    public void GameLikeValuesAndBoundaries()
    {
        int handled = 0;
        var rng = new Random(99);
        for (int i = 0; i < 100_000; i++)
        {
            Check((float)Math.Round(rng.NextDouble() * 1000, rng.Next(0, 5)), ref handled);
            Check((float)(rng.Next(-999_999, 999_999) * Math.Pow(10, rng.Next(-9, 9))), ref handled);
            Check(rng.Next(-20_000_000, 20_000_000), ref handled);
            Check(rng.Next(0, 1 << 25) / 2f, ref handled);
            Check(rng.Next(0, 1 << 25) / 4f, ref handled);
        }
        // Walks twenty neighbouring floats up and down from each power of ten, where rounding to
        // seven digits can carry into a new digit or change the exponent.
        for (int e = -12; e <= 16; e++)
        {
            float p = (float)Math.Pow(10, e);
            float x = p;
            for (int k = 0; k < 20; k++) { Check(x, ref handled); Check(-x, ref handled); x = MathF.BitIncrement(x); }
            x = p;
            for (int k = 0; k < 20; k++) { Check(x, ref handled); x = MathF.BitDecrement(x); }
        }
        foreach (float f in new[] { 0f, -0f, 1f, 0.1f, 0.5f, 1234567f, 12345678f, 16777215f, 16777216f, 9999999f, 9999999.5f, 99999995f,
                                    1e-5f, 1e-4f, 0.00012345f, 1e15f, 1e-9f, 3.4e38f, float.Epsilon, float.NaN, float.PositiveInfinity })
            Check(f, ref handled);
        // About 501,800 values are checked above, so roughly four fifths of them must be handled.
        Assert.True(handled > 400_000, handled.ToString());
    }
}
