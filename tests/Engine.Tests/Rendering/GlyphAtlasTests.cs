using AnimalPark.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GlyphAtlasTests
{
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
                Assert.Equal(padding, slot.X % 4);
                Assert.Equal(padding, slot.Y % 4);
                Assert.True(slot.X + slot.W <= page.Width && slot.Y + slot.H <= page.Height, $"glyph {cp} leaves the page");
            }
        }
    }
}
