using System.Numerics;
using AnimalPark.Engine.UI;
using UIGlyph = AnimalPark.Engine.UI.GlyphInfo;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Measures and places UI text with the shipped fonts, so layout is the same with and without a window.
/// <para>
/// Which face a <see cref="UIFont"/> uses: its <see cref="UIFont.Face"/> when that holds a <see cref="FontFace"/>
/// or a <see cref="GlyphFont"/>; otherwise its name. "Default", "Font/Founder" and "Arial.ttf" (and any name not
/// listed) take the language's face (<see cref="Fonts.LanguageFace"/>), which carries Latin letters too; a name
/// that says Traditional ("Traditional", "Hant", "TC" or "zht" as a word) takes the Traditional face. After changing a font's face,
/// call <see cref="UIFont.NotifyTextureRebuilt"/> so texts lay out again.
/// </para>
/// <para>
/// With glyph images (a window), glyph boxes are the atlas bitmaps and carry their atlas page as texture.
/// Without, each glyph's box fills its advance and the line height and nothing is rasterised. Characters the
/// atlas lacks but the font file has are added to the font on first use. Bold and italic draw regular.
/// </para>
/// </summary>
public sealed class GlyphFontMeasurer : ITextMeasurer
{
    readonly Func<FontFace, GlyphFont> _load;
    readonly GlyphFont?[] _faces = new GlyphFont?[2];
    readonly Dictionary<UIFont, (object? face, FontFace language, GlyphFont font)> _bindings = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<(GlyphFont, int)> _missing = new();

    /// <param name="glyphImages">Place glyphs from the atlas bitmaps (needs rasterising; do it with a window).</param>
    /// <param name="load">Where faces come from; the shipped fonts by default.</param>
    public GlyphFontMeasurer(bool glyphImages, Func<FontFace, GlyphFont>? load = null)
    {
        GlyphImages = glyphImages;
        _load = load ?? Fonts.Get;
    }

    public bool GlyphImages { get; }

    /// <summary>The face a font name stands for when the font names no face itself.</summary>
    public static FontFace FaceForName(string name)
    {
        switch (name)
        {
            case "Default" or "Font/Founder" or "Arial.ttf":
                return Fonts.LanguageFace;
        }
        foreach (var word in name.Split(['/', '\\', '.', '-', '_', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Equals("tc", StringComparison.OrdinalIgnoreCase) || word.Equals("zht", StringComparison.OrdinalIgnoreCase))
                return FontFace.Traditional;
        }
        return name.Contains("traditional", StringComparison.OrdinalIgnoreCase) || name.Contains("hant", StringComparison.OrdinalIgnoreCase)
            ? FontFace.Traditional
            : Fonts.LanguageFace;
    }

    /// <summary>The loaded font behind a UI font.</summary>
    public GlyphFont FontOf(UIFont font)
    {
        var face = font.Face;
        var language = Fonts.LanguageFace;
        if (_bindings.TryGetValue(font, out var b) && Equals(b.face, face) && b.language == language) return b.font;
        var resolved = face switch
        {
            GlyphFont g => g,
            FontFace f => Face(f),
            _ => Face(FaceForName(font.Name)),
        };
        _bindings[font] = (face, language, resolved);
        return resolved;
    }

    GlyphFont Face(FontFace face)
    {
        ref var slot = ref _faces[face == FontFace.Traditional ? 1 : 0];
        if (slot is null)
        {
            slot = _load(face);
            slot.GlyphsAdded += OnGlyphsAdded;
        }
        return slot;
    }

    void OnGlyphsAdded(GlyphFont font)
    {
        var notified = false;
        foreach (var (ui, b) in _bindings.ToArray())
        {
            if (!ReferenceEquals(b.font, font)) continue;
            ui.NotifyTextureRebuilt();
            notified = true;
        }
        if (!notified) UIFont.Default.NotifyTextureRebuilt();
    }

    public float LineHeight(UIFont font, int size) => FontOf(font).LineHeight(size);

    public float Ascent(UIFont font, int size) => FontOf(font).Baseline(size);

    public UIGlyph GetGlyph(UIFont font, int size, FontStyle style, int codepoint)
    {
        var f = FontOf(font);
        if (codepoint is '\n' or '\r') return default;
        if (codepoint >= 0x20 && !f.HasGlyph(codepoint) && System.Text.Rune.IsValid(codepoint)) Add(f, codepoint);
        var advance = f.Advance(codepoint, size);
        if (codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint)) return new UIGlyph(advance, 0, 0, 0, 0, Vector4.Zero, null);
        if (!GlyphImages)
            return new UIGlyph(advance, 0, 0, advance, f.LineHeight(size), new Vector4(0, 0, 1, 1), null);
        if (!f.TryGetQuad(codepoint, size, out var q)) return new UIGlyph(advance, 0, 0, 0, 0, Vector4.Zero, null);
        return new UIGlyph(advance, q.OffsetX, q.OffsetY, q.Width, q.Height, q.UV, q.Page);
    }

    void Add(GlyphFont f, int codepoint)
    {
        if (_missing.Contains((f, codepoint))) return;
        // typed names and other text outside the atlas list: the font adds what its file has
        if (f.AddCodepoints(char.ConvertFromUtf32(codepoint)) > 0) return;
        _missing.Add((f, codepoint));
        Log.Warning($"font {f.Name}: no glyph for U+{codepoint:X4}; it is left blank");
    }
}
