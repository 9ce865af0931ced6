/*
 * Checks the picture QRGenerator makes from a text by sampling its RGBA pixels, with no engine
 * running. Positions are worked out in modules of M pixels, with a quiet zone of four modules on
 * every side, so symbol row r starts at pixel (4 + r) * M. The tests go from the overall size to
 * the fixed patterns and block edges, then to colours, error correction level and text that is too
 * long.
 */
using AnimalPark.Engine;
using QRCoder;

namespace Game.Tests.Foundation.Qr;

public class QRGeneratorTests
{
    const int M = QRGenerator.PIXELS_PER_MODULE;
    /// <summary>
    /// Channel order is red, green, blue, alpha, as GetPixel returns it.
    /// </summary>
    static readonly (byte, byte, byte, byte) Black = (0, 0, 0, 255);
    static readonly (byte, byte, byte, byte) White = (255, 255, 255, 255);

    // The module at (row, column) of the whole matrix, quiet zone included, sampled at its block's centre.
    static bool IsDark(RgbaPicture p, int row, int col) => p.GetPixel(col * M + M / 2, row * M + M / 2) == Black;

    [Theory]
    [InlineData("https://example.com/tv")]
    [InlineData("http://192.0.2.1/user/my.html")]
    public void Short_address_gives_a_version_1_or_2_square(string url)
    {
        var p = QRGenerator.EncodeString(url);
        Assert.Equal(p.Width, p.Height);
        // Version 1 has 21 modules a side and version 2 has 25. With 8 quiet modules and 20 pixels
        // each, that gives 29 * 20 = 580 and 33 * 20 = 660.
        Assert.Contains(p.Width, new[] { 580, 660 });
        Assert.Equal(p.Width * p.Height * 4, p.Pixels.Length);
    }

    [Fact]
    public void Side_follows_the_symbol_version()
    {
        // In byte mode at level L, 240 bytes need version 10: (4 * 10 + 17 + 8) * 20; 150 bytes version 7.
        Assert.Equal(1300, QRGenerator.EncodeString(new string('a', 240)).Width);
        // 4 * 7 + 17 + 8 = 53 modules, and 53 * 20 = 1060.
        Assert.Equal(1060, QRGenerator.EncodeString(new string('a', 150)).Width);
    }

    [Fact]
    public void Quiet_zone_is_light_and_finder_patterns_start_80_pixels_in()
    {
        var p = QRGenerator.EncodeString("https://example.com/tv");
        var s = p.Width;
        // These points lie on both sides of the border. With a side of 660 the symbol covers
        // pixels 80 to 579, so 79 and s - 80 = 580 are quiet, while s - 81 = 579 is the last
        // symbol pixel.
        foreach (var (x, y) in new[] { (0, 0), (s - 1, 0), (0, s - 1), (s - 1, s - 1), (79, 79), (s - 80, 79), (79, s - 80) })
            Assert.Equal(White, p.GetPixel(x, y));
        foreach (var (x, y) in new[] { (80, 80), (s - 81, 80), (80, s - 81) })
            Assert.Equal(Black, p.GetPixel(x, y));
        Assert.Equal(White, p.GetPixel(s - 80, s - 80)); // no finder at the bottom right
    }

    [Fact]
    public void Three_finder_patterns_and_the_timing_line_are_drawn_where_the_standard_puts_them()
    {
        var p = QRGenerator.EncodeString("https://example.com/tv");
        var n = p.Width / M;
        // A finder is 7 modules wide and the far quiet zone takes 4, so the far one starts at n -
        // 11; for n = 33 that is 22.
        foreach (var (top, left) in new[] { (4, 4), (4, n - 11), (n - 11, 4) })
        {
            for (var r = 0; r < 7; r++)
            for (var c = 0; c < 7; c++)
            {
                // Distance from the finder's centre, counted in square rings: 0 and 1 form the
                // dark core, 2 is the light ring and 3 the dark frame. For r = 1, c = 3 it is 2,
                // so light.
                var ring = Math.Max(Math.Abs(r - 3), Math.Abs(c - 3));
                Assert.Equal(ring != 2, IsDark(p, top + r, left + c));
            }
        }
        // Row 6 of the symbol alternates dark and light between the two upper finders.
        for (var c = 8; c < n - 16; c++) Assert.Equal(c % 2 == 0, IsDark(p, 4 + 6, 4 + c));
    }

    [Fact]
    public void Each_module_is_one_uniform_block()
    {
        var p = QRGenerator.EncodeString("block check");
        var n = p.Width / M;
        for (var r = 0; r < n; r++)
        for (var c = 0; c < n; c++)
        {
            var centre = p.GetPixel(c * M + M / 2, r * M + M / 2);
            // Opposite corners of the block must match its centre; a grid shifted by one pixel
            // would show up here.
            Assert.Equal(centre, p.GetPixel(c * M, r * M));
            Assert.Equal(centre, p.GetPixel(c * M + M - 1, r * M + M - 1));
        }
    }

    [Fact]
    public void Swapping_the_colours_inverts_the_picture()
    {
        const string url = "https://example.com/find-password";
        var normal = QRGenerator.EncodeString(url, Color.Black, Color.White);
        var swapped = QRGenerator.EncodeString(url, Color.White, Color.Black);
        Assert.Equal(normal.Width, swapped.Width);
        // Steps one pixel at a time and compares the red byte. Alpha is not inverted but stays at
        // 255.
        for (var i = 0; i < normal.Pixels.Length; i += 4)
        {
            Assert.Equal(255 - normal.Pixels[i], swapped.Pixels[i]);
            Assert.Equal(255, swapped.Pixels[i + 3]);
        }
    }

    [Fact]
    public void Given_colours_are_used_as_they_are()
    {
        // The first colour paints dark modules and the second light ones, quiet zone included. The
        // alpha of 0.5 is kept and becomes 128, as 127.5 rounds up.
        var p = QRGenerator.EncodeString("x", new Color(1f, 0f, 0f), new Color(0f, 0f, 1f, 0.5f));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)128), p.GetPixel(0, 0));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), p.GetPixel(80, 80));
    }

    [Fact]
    public void Higher_level_never_gives_a_smaller_symbol_and_too_long_text_raises()
    {
        var text = "https://example.com/" + new string('q', 60);
        var low = QRGenerator.EncodeString(text, Color.Black, Color.White, QRCodeGenerator.ECCLevel.L);
        var high = QRGenerator.EncodeString(text, Color.Black, Color.White, QRCodeGenerator.ECCLevel.H);
        Assert.True(high.Width > low.Width);
        // Byte mode holds at most 2953 bytes at level L, so 3000 characters are too many even at
        // one byte each.
        Assert.Throws<QRCoder.Exceptions.DataTooLongException>(() => QRGenerator.EncodeString(new string('\u00e9', 3000)));
    }
}
