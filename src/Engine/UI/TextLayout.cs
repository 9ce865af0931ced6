using System.Numerics;

namespace AnimalPark.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Everything that decides where a text's glyphs go.</summary>
public readonly record struct TextSettings(
    UIFont Font,
    int FontSize,
    FontStyle Style,
    Color Color,
    bool RichText,
    TextAnchor Alignment,
    float LineSpacing,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    Rect Extents);

/// <summary>A placed glyph: which visible character, its box in the text's local space (y up), and how it is drawn.</summary>
public readonly record struct PlacedGlyph(int CharIndex, int Codepoint, int Line, Rect Box, Vector4 UV, IUITexture? Texture, Color Color);

/// <summary>A laid-out line: its characters, width without trailing spaces, top edge (local y) and height.</summary>
public readonly record struct LaidOutLine(int FirstChar, int CharCount, float Width, float Top, float Height);

public sealed class TextLayoutResult
{
    public readonly List<StyledChar> Chars = new();
    public readonly List<LaidOutLine> Lines = new();
    /// <summary>One per character of the kept lines, in character order (line breaks and spaces included).</summary>
    public readonly List<PlacedGlyph> Glyphs = new();
    /// <summary>The widest line.</summary>
    public float Width { get; internal set; }
    /// <summary>The height of every line, kept or not.</summary>
    public float Height { get; internal set; }
    /// <summary>How many visible characters the kept lines hold.</summary>
    public int ShownCharacterCount => Glyphs.Count;
}

/// <summary>
/// Lays out a text: markup, line breaks ("\n"), wrapping (Latin at spaces, CJK between any two characters,
/// closing punctuation never starting a line, opening punctuation never ending one), alignment and truncation.
/// </summary>
public static class TextLayoutEngine
{
    const float Epsilon = 0.01f;

    public static TextLayoutResult Layout(string text, in TextSettings s, ITextMeasurer m)
    {
        var result = new TextLayoutResult();
        RichText.Parse(text ?? "", s.RichText, result.Chars);
        var chars = result.Chars;
        var font = s.Font;
        var baseSize = Math.Max(1, s.FontSize);
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = s.Extents.Width;

        var advances = new float[chars.Count];
        for (var i = 0; i < chars.Count; i++)
            advances[i] = m.GetGlyph(font, SizeOf(chars[i], baseSize), Merge(s.Style, chars[i].Style), chars[i].Codepoint).Advance;

        // Break into lines: (first, count) pairs; a line break character ends its line and belongs to it.
        var lines = new List<(int first, int count)>();
        var start = 0;
        for (var i = 0; i <= chars.Count; i++)
        {
            if (i < chars.Count && chars[i].Codepoint != '\n') continue;
            var end = i; // exclusive, before the break
            if (wrap) WrapParagraph(chars, advances, start, end, maxWidth, lines);
            else lines.Add((start, end - start));
            if (i < chars.Count)
            {
                // The break character joins the line before it.
                var last = lines[^1];
                lines[^1] = (last.first, last.count + 1);
            }
            start = i + 1;
        }
        if (lines.Count == 0) lines.Add((0, 0));

        // Heights and widths.
        var spacing = s.LineSpacing;
        var lineInfo = new (float width, float height, float ascent)[lines.Count];
        float total = 0, widest = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var (first, count) = lines[li];
            float h = 0, asc = 0;
            var any = false;
            for (var i = first; i < first + count; i++)
            {
                var size = SizeOf(chars[i], baseSize);
                h = MathF.Max(h, m.LineHeight(font, size));
                asc = MathF.Max(asc, m.Ascent(font, size));
                any = true;
            }
            if (!any) { h = m.LineHeight(font, baseSize); asc = m.Ascent(font, baseSize); }
            var w = LineWidth(chars, advances, first, count);
            lineInfo[li] = (w, h, asc);
            widest = MathF.Max(widest, w);
            total += li < lines.Count - 1 ? h * spacing : h;
        }
        result.Width = widest;
        result.Height = total;

        // Place the lines.
        var ext = s.Extents;
        var alignX = s.Alignment.Horizontal();
        var alignY = s.Alignment.VerticalFromTop();
        var top = ext.YMax - (ext.Height - total) * alignY;
        var y = top;
        for (var li = 0; li < lines.Count; li++)
        {
            var (first, count) = lines[li];
            var (w, h, asc) = lineInfo[li];
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && top - (y - h) > ext.Height + Epsilon) break;
            result.Lines.Add(new LaidOutLine(first, count, w, y, h));
            var x = ext.XMin + (ext.Width - w) * alignX;
            var baseline = y - asc;
            for (var i = first; i < first + count; i++)
            {
                var ch = chars[i];
                var size = SizeOf(ch, baseSize);
                var g = m.GetGlyph(font, size, Merge(s.Style, ch.Style), ch.Codepoint);
                var glyphLineTop = baseline + m.Ascent(font, size);
                var boxTop = glyphLineTop - g.OffsetY;
                var box = new Rect(x + g.OffsetX, boxTop - g.Height, g.Width, g.Height);
                var color = ch.Color is { } c ? c with { A = c.A * s.Color.A } : s.Color;
                result.Glyphs.Add(new PlacedGlyph(i, ch.Codepoint, li, box, g.UV, g.Texture, color));
                x += advances[i];
            }
            y -= h * spacing;
        }
        return result;
    }

    static int SizeOf(in StyledChar c, int baseSize) => c.Size > 0 ? c.Size : baseSize;

    static FontStyle Merge(FontStyle a, FontStyle b) => a | b;

    static float LineWidth(List<StyledChar> chars, float[] adv, int first, int count)
    {
        var end = first + count;
        while (end > first && (chars[end - 1].Codepoint == '\n' || TextChars.IsBreakingSpace(chars[end - 1].Codepoint))) end--;
        float w = 0;
        for (var i = first; i < end; i++) w += adv[i];
        return w;
    }

    static bool CanBreakBefore(List<StyledChar> chars, int i)
    {
        var prev = chars[i - 1].Codepoint;
        var cur = chars[i].Codepoint;
        if (TextChars.IsBreakingSpace(cur)) return false;
        if (TextChars.IsBreakingSpace(prev)) return true;
        if (TextChars.IsNoLineStart(cur) || TextChars.IsNoLineEnd(prev)) return false;
        return TextChars.IsCjk(prev) || TextChars.IsCjk(cur);
    }

    static void WrapParagraph(List<StyledChar> chars, float[] adv, int start, int end, float maxWidth, List<(int, int)> lines)
    {
        var lineStart = start;
        float x = 0;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            if (i > lineStart && CanBreakBefore(chars, i)) lastBreak = i;
            var cp = chars[i].Codepoint;
            if (!TextChars.IsBreakingSpace(cp) && i > lineStart && x + adv[i] > maxWidth + Epsilon)
            {
                int at;
                if (lastBreak > lineStart) at = lastBreak;
                else
                {
                    // One long word: cut it here, but never start a line with closing punctuation.
                    at = i;
                    if (TextChars.IsNoLineStart(cp) && i - 1 > lineStart) at = i - 1;
                }
                lines.Add((lineStart, at - lineStart));
                lineStart = at;
                x = 0;
                lastBreak = -1;
                for (var k = lineStart; k < i; k++)
                {
                    if (k > lineStart && CanBreakBefore(chars, k)) lastBreak = k;
                    x += adv[k];
                }
                if (i > lineStart && CanBreakBefore(chars, i)) lastBreak = i;
            }
            x += adv[i];
        }
        lines.Add((lineStart, end - lineStart));
    }
}
