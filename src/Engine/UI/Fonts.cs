using System.Numerics;

namespace AnimalPark.Engine.UI;

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>
/// A font as texts name it. The text measurer decides which face (and glyph pages) stands behind the name;
/// <see cref="NotifyTextureRebuilt"/> tells every text to rebuild its glyph quads.
/// </summary>
public sealed class UIFont
{
    static readonly Dictionary<string, UIFont> ByName = new(StringComparer.OrdinalIgnoreCase);
    static int _globalVersion;

    UIFont(string name) => Name = name;

    public string Name { get; }

    /// <summary>What the measurer keeps for this font (a loaded face, for instance).</summary>
    public object? Face { get; set; }

    /// <summary>Changes whenever any font's glyph texture is rebuilt.</summary>
    public static int GlobalVersion => _globalVersion;

    /// <summary>Raised after a font's glyph texture was rebuilt.</summary>
    public static event Action<UIFont>? TextureRebuilt;

    public void NotifyTextureRebuilt()
    {
        _globalVersion++;
        TextureRebuilt?.Invoke(this);
    }

    /// <summary>The font with this name; one object per name.</summary>
    public static UIFont Get(string name)
    {
        if (string.IsNullOrEmpty(name)) name = "Default";
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var f)) ByName[name] = f = new UIFont(name);
            return f;
        }
    }

    public static UIFont Default => Get("Default");

    public override string ToString() => $"UIFont({Name})";
}

/// <summary>
/// Where a glyph goes and what it samples, for one font, size and style. Offsets are from the pen position
/// at the top of the line (x right, y down); UV is u0, v0 top-left and u1, v1 bottom-right of the glyph's texture.
/// </summary>
public readonly record struct GlyphInfo(float Advance, float OffsetX, float OffsetY, float Width, float Height, Vector4 UV, IUITexture? Texture);

/// <summary>Measures text for layout and places glyphs: advances, line height and glyph boxes.</summary>
public interface ITextMeasurer
{
    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(UIFont font, int size);

    /// <summary>Distance from a line's top down to its baseline.</summary>
    float Ascent(UIFont font, int size);

    GlyphInfo GetGlyph(UIFont font, int size, FontStyle style, int codepoint);
}

/// <summary>
/// A measurer for headless runs: every narrow character advances half the size, every wide (CJK) character
/// the whole size; the glyph box fills the advance and the line height; nothing is textured.
/// </summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public float NarrowAdvance { get; init; } = 0.5f;
    public float WideAdvance { get; init; } = 1f;
    public float LineHeightFactor { get; init; } = 1f;
    public float AscentFactor { get; init; } = 0.8f;

    public float LineHeight(UIFont font, int size) => size * LineHeightFactor;
    public float Ascent(UIFont font, int size) => size * AscentFactor;

    public GlyphInfo GetGlyph(UIFont font, int size, FontStyle style, int codepoint)
    {
        var advance = size * (TextChars.IsWide(codepoint) ? WideAdvance : NarrowAdvance);
        if (codepoint == '\n') return new GlyphInfo(0, 0, 0, 0, 0, Vector4.Zero, null);
        if (codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint)) return new GlyphInfo(advance, 0, 0, 0, 0, Vector4.Zero, null);
        return new GlyphInfo(advance, 0, 0, advance, size * LineHeightFactor, new Vector4(0, 0, 1, 1), null);
    }
}

/// <summary>Character classes the line breaker needs.</summary>
public static class TextChars
{
    // One table for every text the engine lays out, UI texts and immediate drawing alike.
    const string NoLineStart = "，。、；：？！）》」』】〕〉〗〙〛〞”’…‥・ー々〜～﹚﹜！），．：；？］｝｡｣､!%),.:;?]}¢°‰′″›℃∶〃〆ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ゛゜ヽヾゝゞ＂％＇･ｰ–—";
    const string NoLineEnd = "（《「『【〔〈〖〘〚〝“‘（［｛｢([{£¥‹＄￡￥";

    /// <summary>East Asian wide characters: ideographs, kana, hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
            or >= 0x2E80 and <= 0x303E
            or >= 0x3041 and <= 0x33FF
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xA000 and <= 0xA4CF
            or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Characters that may end a line with the next one starting the following line.</summary>
    public static bool IsCjk(int cp) => IsWide(cp);

    /// <summary>Closing punctuation that must not begin a line.</summary>
    public static bool IsNoLineStart(int cp) => cp < 0x10000 && NoLineStart.Contains((char)cp);

    /// <summary>Opening punctuation that must not end a line.</summary>
    public static bool IsNoLineEnd(int cp) => cp < 0x10000 && NoLineEnd.Contains((char)cp);

    public static bool IsBreakingSpace(int cp) => cp is ' ' or '\t' or 0x3000;
}
