using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

internal sealed record RasterGlyph(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, byte[] Alpha);

/// <summary>Where a glyph sits: atlas page (0 main, 1 fallback), texel rectangle, offset from the pen at line top.</summary>
internal readonly record struct GlyphSlot(byte Page, int X, int Y, int W, int H, int OffX, int OffY);

internal sealed class AtlasPage
{
    public byte[]? Pixels;     // gray+alpha, kept until uploaded; the mip levels follow the page when MipLevels > 1
    public int Width, Height;
    public int MipLevels = 1;
    public Texture2D Texture;
    public int Generation = -1;
    public bool TextureLive => Texture.Id != 0 && Generation == GpuResources.Generation && GpuResources.Ready;
}

/// <summary>
/// Shelf packing of glyph bitmaps into one gray+alpha image. Raylib's own atlas is sized by line height and
/// comes out about twice as large as needed for CJK glyphs, which are much shorter than a line.
/// </summary>
internal static class GlyphAtlas
{
    const int WhiteSize = 8;
    const int MaxSide = 8192;

    /// <summary>Packs glyphs into page; returns the white texel rectangle (empty when not asked for).</summary>
    public static Rectangle Pack(List<RasterGlyph> glyphs, int padding, bool whiteBlock, Dictionary<int, GlyphSlot> slots, byte pageIndex, AtlasPage page)
    {
        var items = new List<(int w, int h, RasterGlyph? g)>(glyphs.Count + 1);
        if (whiteBlock) items.Add((WhiteSize, WhiteSize, null));
        foreach (var g in glyphs) items.Add((g.Width, g.Height, g));
        items.Sort((a, b) => b.h != a.h ? b.h.CompareTo(a.h) : b.w.CompareTo(a.w));

        long area = 0;
        foreach (var it in items) area += (long)(it.w + padding * 2) * (it.h + padding * 2);
        int width = 64;
        while (width < MaxSide && (long)width * width < area * 1.15) width *= 2;

        var places = new (int x, int y)[items.Count];
        int height;
        while (true)
        {
            int x = 0, y = 0, row = 0;
            bool fits = true;
            for (int i = 0; i < items.Count; i++)
            {
                // Cells on a four-texel grid: the mip levels of small text then filter every glyph alike,
                // whichever other glyphs share the page.
                int cw = (items[i].w + padding * 2 + 3) & ~3, ch = (items[i].h + padding * 2 + 3) & ~3;
                if (cw > width) { fits = false; break; }
                if (x + cw > width) { x = 0; y += row; row = 0; }
                places[i] = (x + padding, y + padding);
                x += cw;
                row = Math.Max(row, ch);
            }
            height = (y + row + 3) & ~3;
            if (fits && height <= MaxSide) break;
            if (width >= MaxSide) throw new InvalidOperationException("glyph atlas would exceed 8192 pixels: too many codepoints for this size");
            width *= 2;
        }
        height = Math.Max(height, 4);

        var pixels = new byte[width * height * 2];
        // white everywhere, coverage in alpha: filtered edges never darken
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        var white = default(Rectangle);
        for (int i = 0; i < items.Count; i++)
        {
            var (px, py) = places[i];
            var g = items[i].g;
            if (g == null)
            {
                for (int yy = 0; yy < WhiteSize; yy++)
                    for (int xx = 0; xx < WhiteSize; xx++)
                        pixels[((py + yy) * width + px + xx) * 2 + 1] = 255;
                // the middle of the block, so filtering never reaches its edge
                white = new Rectangle(px + WhiteSize / 2 - 1, py + WhiteSize / 2 - 1, 2, 2);
                continue;
            }
            for (int yy = 0; yy < g.Height; yy++)
            {
                int row = ((py + yy) * width + px) * 2 + 1;
                for (int xx = 0; xx < g.Width; xx++) pixels[row + xx * 2] = g.Alpha[yy * g.Width + xx];
            }
            slots[g.Codepoint] = new GlyphSlot(pageIndex, px, py, g.Width, g.Height, g.OffsetX, g.OffsetY);
        }
        page.Pixels = pixels;
        // New pixels have no levels yet, whatever the page held before it was uploaded.
        page.MipLevels = 1;
        page.Width = width;
        page.Height = height;
        return white;
    }

    /// <summary>
    /// Adds the whole mip chain behind the page's pixels, each level the 2x2 mean of the one above (halved sizes
    /// rounded down, never below 1), as the GPU would make them. Done here, on the thread that rasterised the
    /// glyphs, so the first frame that draws text does not wait for the GPU to filter a large page.
    /// </summary>
    public static void AddMipmaps(AtlasPage page)
    {
        if (page.Pixels is not { } base0 || page.MipLevels > 1) return;
        var sizes = new List<(int w, int h)> { (page.Width, page.Height) };
        long total = (long)page.Width * page.Height;
        while (sizes[^1] is var (w, h) && (w > 1 || h > 1))
        {
            var next = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            sizes.Add(next);
            total += (long)next.Item1 * next.Item2;
        }
        var all = new byte[total * 2];
        Buffer.BlockCopy(base0, 0, all, 0, base0.Length);
        long from = 0, to = base0.Length;
        for (int level = 1; level < sizes.Count; level++)
        {
            var (sw, sh) = sizes[level - 1];
            var (dw, dh) = sizes[level];
            long src = from, dst = to;
            Parallel.For(0, dh, y =>
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    long a = src + ((long)y0 * sw + x0) * 2, b = src + ((long)y0 * sw + x1) * 2;
                    long c = src + ((long)y1 * sw + x0) * 2, d = src + ((long)y1 * sw + x1) * 2;
                    long o = dst + ((long)y * dw + x) * 2;
                    all[o] = (byte)((all[a] + all[b] + all[c] + all[d] + 2) >> 2);
                    all[o + 1] = (byte)((all[a + 1] + all[b + 1] + all[c + 1] + all[d + 1] + 2) >> 2);
                }
            });
            from = to;
            to += (long)dw * dh * 2;
        }
        page.Pixels = all;
        page.MipLevels = sizes.Count;
    }
}
