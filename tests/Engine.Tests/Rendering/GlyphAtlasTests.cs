/*
 * Checks how glyph bitmaps are packed into an atlas page and how the page then gets its smaller
 * levels, using made-up glyphs so that no font file is needed. Pack fills the slot dictionary and
 * the page; AddMipmaps then works on that page and leaves the levels in its Pixels array. Pack has
 * to run first, unless a test sets Width, Height and Pixels itself.
 */
using AnimalPark.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GlyphAtlasTests
{
    /// <summary>
    /// One zero byte per texel is enough, since the tests look at sizes and positions and not at
    /// the drawn shape.
    /// </summary>
    static RasterGlyph Glyph(int codepoint, int w, int h) => new(codepoint, w, h, 0, 0, new byte[w * h]);

    [Fact]
    public void Every_glyph_starts_at_the_same_place_of_a_four_texel_cell_whatever_its_neighbours()
    {
        // Odd sizes that would push later glyphs off the grid without the rounding.
        var sets = new[]
        {
            new List<RasterGlyph> { Glyph('a', 7, 11), Glyph('b', 9, 13), Glyph('c', 5, 10) },
            new List<RasterGlyph> { Glyph('x', 3, 5), Glyph('a', 7, 11), Glyph('y', 13, 17), Glyph('b', 9, 13), Glyph('c', 5, 10) },
        };
        const int padding = 2;
        foreach (var glyphs in sets)
        {
            var slots = new Dictionary<int, GlyphSlot>();
            var page = new AtlasPage();
            GlyphAtlas.Pack(glyphs, padding, true, slots, 0, page);
            Assert.Equal(glyphs.Count, slots.Count);
            foreach (var (cp, slot) in slots)
            {
                // With a padding of 2 the allowed positions are 2, 6, 10 and so on, so the
                // remainder by 4 equals the padding whatever was packed before.
                Assert.Equal(padding, slot.X % 4);
                Assert.Equal(padding, slot.Y % 4);
                Assert.True(slot.X + slot.W <= page.Width && slot.Y + slot.H <= page.Height, $"glyph {cp} leaves the page");
            }
        }
    }

    [Fact]
    public void The_mip_levels_follow_the_page_each_the_rounded_mean_of_two_by_two_texels_of_the_one_above()
    {
        // gray then alpha per texel, 4 x 2
        byte[] alpha = [0, 100, 200, 255, 40, 60, 0, 1];
        var pixels = new byte[16];
        for (var i = 0; i < 8; i++) (pixels[2 * i], pixels[2 * i + 1]) = (255, alpha[i]);
        var page = new AtlasPage { Width = 4, Height = 2, Pixels = pixels };
        GlyphAtlas.AddMipmaps(page);

        Assert.Equal(3, page.MipLevels);
        var all = page.Pixels!;
        // Two bytes per texel: 16 for the page, 4 for the 2 x 1 level and 2 for the last one,
        // stored in that order in one array.
        Assert.Equal((8 + 2 + 1) * 2, all.Length);
        Assert.Equal(pixels, all[..16]);
        // 2 x 1: (0+100+40+60)/4 and (200+255+0+1)/4, rounded; then 1 x 1 from those two.
        Assert.Equal(new byte[] { 255, 50, 255, 114, 255, 82 }, all[16..]);
        // A page that has its levels keeps them.
        GlyphAtlas.AddMipmaps(page);
        Assert.Same(all, page.Pixels);
    }

    [Fact]
    public void A_page_packed_again_before_its_upload_gets_levels_for_its_new_pixels()
    {
        // The fallback page is rebuilt for each new character, possibly twice between two uploads.
        var page = new AtlasPage();
        var slots = new Dictionary<int, GlyphSlot>();
        GlyphAtlas.Pack([Glyph('a', 7, 11)], 2, false, slots, 1, page);
        GlyphAtlas.AddMipmaps(page);
        GlyphAtlas.Pack([Glyph('a', 7, 11), Glyph('b', 90, 130)], 2, false, slots, 1, page);
        // AddMipmaps leaves a page that has its levels alone, so Pack must put the count back to 1
        // or the second call would not build levels from the new pixels.
        Assert.Equal(1, page.MipLevels);
        GlyphAtlas.AddMipmaps(page);
        long texels = 0;
        for (int w = page.Width, h = page.Height, i = 0; i < page.MipLevels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += (long)w * h;
        Assert.Equal(texels * 2, page.Pixels!.Length);
    }

    [Theory]
    // page size → levels down to one texel, halved sizes rounded down
    [InlineData(4096, 2720, 13)]
    [InlineData(5, 3, 3)]
    [InlineData(64, 4, 7)]
    [InlineData(1, 1, 1)]
    public void Every_page_gets_the_whole_chain_of_levels(int width, int height, int levels)
    {
        var page = new AtlasPage { Width = width, Height = height, Pixels = new byte[width * height * 2] };
        GlyphAtlas.AddMipmaps(page);
        Assert.Equal(levels, page.MipLevels);
        long texels = 0;
        // For 5 x 3 this adds 15, 2 and 1 texels, 36 bytes in all. Max holds the shorter side at 1
        // while the longer one goes on halving, as in 64 x 4.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += (long)w * h;
        Assert.Equal(texels * 2, page.Pixels!.Length);
    }
}
