using System.Numerics;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// A bitmap font for UI text: one file, an explicit codepoint list and a few atlas sizes.
/// Sizes are em sizes in pixels (a Chinese character is about one em wide). Measuring and wrapping read the
/// font file only and work without a window; glyph bitmaps are rasterised on first draw (or by
/// <see cref="Prepare"/>) and uploaded to the GPU of the open window.
/// Drawing uses Raylib's top-left pixel coordinates, y down, like <see cref="Draw2D"/>.
/// Use from the render thread; <see cref="Prepare"/> may run on a loading thread before first use.
/// </summary>
public sealed class GlyphFont : IDisposable, IGpuResource
{
    public static readonly int[] DefaultAtlasSizes = { 24, 48 };

    /// <summary>Advance of the box drawn for a character the font cannot show, in em.</summary>
    const float MissingAdvance = 0.6f;
    const int Padding = 2;

    readonly byte[] _fileBytes;
    readonly FontFile _file;
    readonly Dictionary<int, int> _advanceUnits = new();
    readonly List<int> _mainCodepoints = new();
    readonly List<int> _extraCodepoints = new();
    readonly HashSet<int> _unavailable = new();
    readonly HashSet<int> _reported = new();
    readonly Face[] _faces;
    readonly List<TextLine> _lines = new();
    readonly Func<int, float> _unitAdvance;
    bool _tracked;
    bool _disposed;

    /// <summary>Raised when <see cref="AddCodepoints"/> added glyphs: cached layouts of this font are stale.</summary>
    public event Action<GlyphFont>? GlyphsAdded;

    public string Name { get; }

    /// <summary>Codepoints the font can draw (atlas plus added ones).</summary>
    public int GlyphCount => _advanceUnits.Count;

    /// <summary>Codepoints of the requested list that the font file has no glyph for.</summary>
    public IReadOnlyCollection<int> Unavailable => _unavailable;

    public IReadOnlyList<int> AtlasSizes { get; }

    GlyphFont(string name, byte[] bytes, IEnumerable<int> codepoints, IReadOnlyList<int> sizes)
    {
        Name = name;
        _fileBytes = bytes;
        _file = FontFile.Parse(bytes);
        foreach (var cp in codepoints)
        {
            if (cp < 0x20 || _advanceUnits.ContainsKey(cp) || _unavailable.Contains(cp)) continue;
            int glyph = _file.GlyphIndex(cp);
            if (glyph == 0) { _unavailable.Add(cp); continue; }
            _advanceUnits[cp] = _file.AdvanceUnits(glyph);
            _mainCodepoints.Add(cp);
        }
        if (_unavailable.Count > 0)
            Log.Warning($"font {name}: {_unavailable.Count} requested characters have no glyph (first U+{_unavailable.Min():X4})");

        var ordered = sizes.Distinct().Where(s => s > 0).OrderBy(s => s).ToArray();
        if (ordered.Length == 0) throw new ArgumentException("at least one atlas size is needed", nameof(sizes));
        AtlasSizes = ordered;
        float lineUnits = _file.Ascender - _file.Descender;
        _faces = ordered.Select(em =>
        {
            // Raylib sizes glyphs by ascent-to-descent height; pick the whole size nearest to the em we want.
            int raster = Math.Max(4, (int)MathF.Round(em * lineUnits / _file.UnitsPerEm));
            return new Face(em, raster, raster * _file.UnitsPerEm / lineUnits);
        }).ToArray();
        _unitAdvance = EmAdvance;
    }

    /// <summary>Loads an .otf/.ttf file for the given codepoints (order kept; ASCII first is best).</summary>
    public static GlyphFont Load(string path, IEnumerable<int> codepoints, IReadOnlyList<int>? atlasSizes = null)
    {
        var bytes = File.ReadAllBytes(path);
        RaylibLog.Install();
        return new GlyphFont(Path.GetFileNameWithoutExtension(path), bytes, codepoints, atlasSizes ?? DefaultAtlasSizes);
    }

    // ---- metrics ----

    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    public float LineHeight(float size) => size * (_file.Ascender - _file.Descender + _file.LineGap) / _file.UnitsPerEm;

    /// <summary>Baseline position below the top of a line.</summary>
    public float Baseline(float size) => size * _file.Ascender / _file.UnitsPerEm;

    public bool HasGlyph(int codepoint) => _advanceUnits.ContainsKey(codepoint);

    /// <summary>Horizontal advance of one character at an em size.</summary>
    public float Advance(int codepoint, float size) => EmAdvance(codepoint) * size;

    float EmAdvance(int cp)
    {
        if (_advanceUnits.TryGetValue(cp, out int units)) return (float)units / _file.UnitsPerEm;
        if (cp == '\t') return 4 * EmAdvance(' ');
        if (cp < 0x20) return 0;
        return MissingAdvance;
    }

    /// <summary>Width and height of text; wraps when maxWidth is finite. Line height times lineSpacing per line.</summary>
    public Vector2 Measure(string text, float size, float spacing = 0, float lineSpacing = 1, float maxWidth = float.PositiveInfinity)
    {
        WrapInto(_lines, text, size, maxWidth, spacing);
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, _lines.Count * LineHeight(size) * lineSpacing);
    }

    public List<TextLine> Wrap(string text, float size, float maxWidth, float spacing = 0)
    {
        var lines = new List<TextLine>();
        WrapInto(lines, text, size, maxWidth, spacing);
        return lines;
    }

    /// <summary>Line breaking into a caller's list (no allocation per frame).</summary>
    public void WrapInto(List<TextLine> lines, string text, float size, float maxWidth, float spacing = 0)
    {
        if (size <= 0) { lines.Clear(); return; }
        // Lay out in em units so one delegate serves every size.
        TextLayout.Wrap(text, _unitAdvance, spacing / size, maxWidth / size, lines);
        for (int i = 0; i < lines.Count; i++) lines[i] = lines[i] with { Width = lines[i].Width * size };
    }

    // ---- glyph set ----

    /// <summary>
    /// Adds the characters of text that the font file has but the atlas lacks (names typed by the player).
    /// They go into a small per-size fallback atlas rebuilt on next draw. Returns how many were added.
    /// </summary>
    public int AddCodepoints(string text)
    {
        int added = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 0x20 || _advanceUnits.ContainsKey(cp) || _unavailable.Contains(cp)) continue;
            int glyph = _file.GlyphIndex(cp);
            if (glyph == 0) { _unavailable.Add(cp); continue; }
            _advanceUnits[cp] = _file.AdvanceUnits(glyph);
            _extraCodepoints.Add(cp);
            added++;
        }
        if (added > 0)
        {
            foreach (var f in _faces) lock (f) f.ExtraDirty = true;
            GlyphsAdded?.Invoke(this);
        }
        return added;
    }

    /// <summary>Rasterises the atlases now instead of at first draw. CPU only; any thread.</summary>
    public void Prepare()
    {
        foreach (var f in _faces)
            lock (f)
                if (f.Main.Pixels == null && !f.Main.TextureLive) BuildMain(f);
    }

    /// <summary>
    /// Where a character's bitmap goes for text drawn by the caller (the UI): offset from the pen at the line's
    /// top (y down) and size in pixels at the em size, with texture coordinates into its atlas page. False for
    /// characters without ink or without a glyph. Rasterises on first use; CPU only.
    /// </summary>
    internal bool TryGetQuad(int codepoint, float size, out GlyphQuad quad)
    {
        quad = default;
        if (size <= 0) return false;
        var face = FaceFor(size);
        GlyphSlot slot;
        AtlasPage page;
        lock (face)
        {
            if (!face.MainBuilt) BuildMain(face);
            if (face.ExtraDirty)
            {
                BuildExtra(face);
                face.ExtraDirty = false;
            }
            if (!face.Slots.TryGetValue(codepoint, out slot)) return false;
            page = slot.Page == 0 ? face.Main : face.Extra;
        }
        float scale = IsExact(face, size) ? 1 : size / face.RasterEm;
        // the same one-texel transparent margin the direct drawing uses
        quad = new GlyphQuad(
            PageOf(face, slot.Page),
            (slot.OffX - 1) * scale, (slot.OffY - 1) * scale,
            (slot.W + 2) * scale, (slot.H + 2) * scale,
            new Vector4((slot.X - 1f) / page.Width, (slot.Y - 1f) / page.Height,
                (slot.X + slot.W + 1f) / page.Width, (slot.Y + slot.H + 1f) / page.Height));
        return true;
    }

    GlyphPage PageOf(Face face, int page)
    {
        ref var p = ref (page == 0 ? ref face.MainView : ref face.ExtraView);
        return p ??= new GlyphPage(this, face, page);
    }

    /// <summary>The GPU texture of an atlas page, uploaded first if needed (render thread).</summary>
    internal Texture2D PageTexture(GlyphPage page)
    {
        GpuResources.EnsureRenderThread("font texture");
        var face = (Face)page.FaceKey;
        EnsureTextures(face);
        return page.Index == 0 ? face.Main.Texture : face.Extra.Texture;
    }

    /// <summary>Pixel size and white texel block of an atlas page (an empty block on fallback pages).</summary>
    internal (int width, int height, Rectangle white) PageInfo(GlyphPage page)
    {
        var face = (Face)page.FaceKey;
        lock (face)
        {
            var p = page.Index == 0 ? face.Main : face.Extra;
            return (p.Width, p.Height, page.Index == 0 ? face.White : default);
        }
    }

    static bool IsExact(Face face, float size) => MathF.Abs(size / face.Em - 1) < 0.04f;

    /// <summary>Atlas pixel sizes per face, for logs and tests (0 when not built yet).</summary>
    internal IEnumerable<(int em, int width, int height, int glyphs)> AtlasInfo() =>
        _faces.Select(f => (f.Em, f.Main.Width, f.Main.Height, f.Slots.Count));

    // ---- drawing ----

    /// <summary>Draws text with its first line's top-left at (x, y), wrapping when maxWidth is finite.</summary>
    public void Draw(string text, float x, float y, float size, Color color, float spacing = 0, float lineSpacing = 1,
        float maxWidth = float.PositiveInfinity)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        WrapInto(_lines, text, size, maxWidth, spacing);
        float step = LineHeight(size) * lineSpacing;
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            DrawLine(text.AsSpan(l.Start, l.Length), x, y + i * step, size, color, spacing);
        }
    }

    /// <summary>Draws one line (line breaks are skipped) with its top-left at (x, y).</summary>
    public void DrawLine(ReadOnlySpan<char> text, float x, float y, float size, Color color, float spacing = 0)
    {
        if (text.IsEmpty || size <= 0) return;
        GpuResources.EnsureRenderThread("drawing text");
        var face = FaceFor(size);
        EnsureTextures(face);

        // Within a few percent of the atlas size, draw bitmaps 1:1 on whole pixels: crisp text.
        bool exact = IsExact(face, size);
        float scale = exact ? 1 : size / face.RasterEm;
        if (exact) y = MathF.Round(y);
        var tint = color.ToRaylib();
        float pen = x;
        for (int i = 0; i < text.Length;)
        {
            var status = System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int n);
            int cp = status == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
            i += n;
            if (cp < 0x20 && cp != '\t') continue;
            if (!_advanceUnits.ContainsKey(cp) && cp != '\t')
            {
                DrawMissing(cp, pen, y, size, color);
            }
            else if (face.Slots.TryGetValue(cp, out var slot))
            {
                var page = slot.Page == 0 ? face.Main : face.Extra;
                float gx = pen + slot.OffX * scale, gy = y + slot.OffY * scale;
                if (exact) gx = MathF.Round(gx);
                // one texel of the transparent margin on each side keeps scaled edges smooth
                var src = new Rectangle(slot.X - 1, slot.Y - 1, slot.W + 2, slot.H + 2);
                var dst = new Rectangle(gx - scale, gy - scale, (slot.W + 2) * scale, (slot.H + 2) * scale);
                Raylib.DrawTexturePro(page.Texture, src, dst, Vector2.Zero, 0, tint);
            }
            pen += Advance(cp, size) + spacing;
        }
    }

    void DrawMissing(int cp, float pen, float y, float size, Color color)
    {
        if (_reported.Add(cp))
            Log.Warning($"font {Name}: no glyph for U+{cp:X4}");
        // An empty box like a missing-glyph mark: visible, and clearly not a real character.
        float w = size * (MissingAdvance - 0.16f), h = size * 0.8f;
        float top = y + Baseline(size) - h;
        Draw2D.Outline(pen + size * 0.08f, top, w, h, MathF.Max(1, size / 14), color);
    }

    Face FaceFor(float size)
    {
        foreach (var f in _faces)
            if (size <= f.Em * 1.1f) return f;
        return _faces[^1];
    }

    /// <summary>Texture and white texel block of the smallest atlas, for shapes drawn in the same batch as text.</summary>
    internal (Texture2D texture, Rectangle white) ShapesTexture()
    {
        GpuResources.EnsureRenderThread("font texture");
        var f = _faces[0];
        EnsureTextures(f);
        return (f.Main.Texture, f.White);
    }

    void EnsureTextures(Face f)
    {
        lock (f)
        {
            if (!f.Main.TextureLive)
            {
                if (f.Main.Pixels == null) BuildMain(f);
                Upload(f.Main);
            }
            if (f.ExtraDirty)
            {
                BuildExtra(f);
                f.ExtraDirty = false;
            }
            // new fallback glyphs, or a fresh window that needs the fallback page again
            if (f.Extra.Pixels != null || (_extraCodepoints.Count > 0 && !f.Extra.TextureLive))
            {
                if (f.Extra.Pixels == null) BuildExtra(f);
                if (f.Extra.Pixels != null) Upload(f.Extra);
            }
        }
        if (!_tracked) { GpuResources.Track(this); _tracked = true; }
    }

    void Upload(AtlasPage page)
    {
        if (page.TextureLive) Raylib.UnloadTexture(page.Texture);
        unsafe
        {
            fixed (byte* p = page.Pixels)
            {
                var image = new Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = page.MipLevels, Format = PixelFormat.UncompressedGrayAlpha };
                page.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        // Mipmaps keep small text (drawn below the atlas size) from shimmering; a page comes with them.
        if (page.MipLevels <= 1) Raylib.GenTextureMipmaps(ref page.Texture);
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
        page.Generation = GpuResources.Generation;
        page.Pixels = null;
        page.MipLevels = 1;
    }

    /// <summary>
    /// Folder where packed atlases are kept between runs (the data folder's cache); none keeps nothing. A kept
    /// atlas is used only when it was made from the same font file, characters and size and reads back whole.
    /// </summary>
    /// <remarks>Set before the atlases are first made (before <see cref="Prepare"/> or the first draw).</remarks>
    public string? CacheFolder { get; set; }

    void BuildMain(Face f)
    {
        foreach (var k in f.Slots.Where(s => s.Value.Page == 0).Select(s => s.Key).ToList()) f.Slots.Remove(k);
        var cache = CacheFolder is { } folder ? AtlasCache.For(folder, Name, f.Em) : null;
        var key = cache is null ? null : CacheKey(f);
        if (cache is not null && cache.TryLoad(key!, f.Slots, f.Main, out var white))
        {
            f.White = white;
            GlyphAtlas.AddMipmaps(f.Main);
            f.MainBuilt = true;
            Log.Info($"font {Name}: {f.Em}px atlas {f.Main.Width}x{f.Main.Height} read from its cache");
            return;
        }
        var glyphs = Rasterise(_mainCodepoints, f.RasterSize);
        f.White = GlyphAtlas.Pack(glyphs, Padding, true, f.Slots, 0, f.Main);
        if (cache is not null) lock (_cacheWrites) _cacheWrites.Add(cache.Save(key!, f.Slots, f.Main, f.White));
        GlyphAtlas.AddMipmaps(f.Main);
        f.MainBuilt = true;
        Log.Info($"font {Name}: {f.Em}px atlas {f.Main.Width}x{f.Main.Height}, {glyphs.Count} glyphs with ink");
    }

    readonly List<Task> _cacheWrites = new();

    /// <summary>Waits until the atlases being kept are on disk (tests, and a quit right after a start).</summary>
    internal void WaitForCache()
    {
        Task[] writes;
        lock (_cacheWrites) writes = _cacheWrites.ToArray();
        Task.WaitAll(writes);
    }

    /// <summary>What a kept atlas must have been made from: the font file, the characters, the sizes and the packing.</summary>
    byte[] CacheKey(Face f)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        hash.AppendData(System.Security.Cryptography.SHA256.HashData(_fileBytes));
        var number = new byte[4];
        void Add(int v)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(number, v);
            hash.AppendData(number);
        }
        Add(AtlasCache.Version);
        Add(f.Em);
        Add(f.RasterSize);
        Add(Padding);
        Add(_mainCodepoints.Count);
        foreach (var cp in _mainCodepoints) Add(cp);
        return hash.GetHashAndReset();
    }

    void BuildExtra(Face f)
    {
        foreach (var k in f.Slots.Where(s => s.Value.Page == 1).Select(s => s.Key).ToList()) f.Slots.Remove(k);
        if (_extraCodepoints.Count == 0) return;
        var glyphs = Rasterise(_extraCodepoints, f.RasterSize);
        GlyphAtlas.Pack(glyphs, Padding, false, f.Slots, 1, f.Extra);
        GlyphAtlas.AddMipmaps(f.Extra);
    }

    List<RasterGlyph> Rasterise(List<int> codepoints, int rasterSize)
    {
        // Raylib rasterises on the CPU with no shared state, so chunks run in parallel.
        var chunks = codepoints.Chunk(256).ToArray();
        var results = new List<RasterGlyph>[chunks.Length];
        Parallel.For(0, chunks.Length, k => results[k] = RasteriseChunk(chunks[k], rasterSize));
        return results.SelectMany(r => r).ToList();
    }

    unsafe List<RasterGlyph> RasteriseChunk(int[] cps, int rasterSize)
    {
        var list = new List<RasterGlyph>(cps.Length);
        GlyphInfo* glyphs;
        fixed (byte* data = _fileBytes)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(data, _fileBytes.Length, rasterSize, c, cps.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"font {Name}: raylib could not rasterise the font");
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                if (g.Image.Data == null || w == 0 || h == 0) continue;
                var src = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                if (!src.ContainsAnyExcept((byte)0)) continue; // spaces: advance only
                list.Add(new RasterGlyph(cps[i], w, h, g.OffsetX, g.OffsetY, src.ToArray()));
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return list;
    }

    void IGpuResource.ReleaseGpu()
    {
        foreach (var f in _faces)
        {
            lock (f)
            {
                foreach (var page in new[] { f.Main, f.Extra })
                {
                    if (page.TextureLive) Raylib.UnloadTexture(page.Texture);
                    page.Texture = default;
                    page.Generation = -1;
                }
            }
        }
        Draw2D.ForgetShapesTexture(this);
        _tracked = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_tracked && GpuResources.CanRelease()) ((IGpuResource)this).ReleaseGpu();
        GpuResources.Untrack(this);
    }

    sealed class Face
    {
        public readonly int Em;
        public readonly int RasterSize;
        public readonly float RasterEm;
        public readonly Dictionary<int, GlyphSlot> Slots = new();
        public readonly AtlasPage Main = new();
        public readonly AtlasPage Extra = new();
        public Rectangle White;
        public bool ExtraDirty;
        public bool MainBuilt;
        public GlyphPage? MainView, ExtraView;

        public Face(int em, int rasterSize, float rasterEm)
        {
            Em = em;
            RasterSize = rasterSize;
            RasterEm = rasterEm;
        }
    }
}

/// <summary>A glyph's quad for the UI: its atlas page, offset from the pen at the line's top (y down), size, UV.</summary>
internal readonly record struct GlyphQuad(GlyphPage Page, float OffsetX, float OffsetY, float Width, float Height, Vector4 UV);

/// <summary>
/// One atlas page of a font as the UI sees it: a texture identity for batching. The UI renderer asks the font
/// for the GPU texture when it draws, so the page uploads (again) in whatever window is open.
/// </summary>
internal sealed class GlyphPage : UI.IUITexture
{
    internal GlyphPage(GlyphFont font, object faceKey, int index)
    {
        Font = font;
        FaceKey = faceKey;
        Index = index;
    }

    public GlyphFont Font { get; }
    internal object FaceKey { get; }
    /// <summary>0 for the main page, 1 for the fallback page of added characters.</summary>
    public int Index { get; }
    public int Width => Font.PageInfo(this).width;
    public int Height => Font.PageInfo(this).height;

    public override string ToString() => $"GlyphPage({Font.Name} {(Index == 0 ? "main" : "fallback")})";
}
