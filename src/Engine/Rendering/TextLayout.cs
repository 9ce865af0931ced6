using System.Text;

namespace AnimalPark.Engine.Rendering;

/// <summary>One laid-out line: a slice of the source text (line break and wrap spaces excluded) and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Line breaking for mixed Chinese and Latin text. "\r\n", "\n" and "\r" each end a line. When wrapping,
/// Latin text breaks at spaces, a break is allowed before and after any CJK character, no line starts with
/// closing punctuation and no line ends with opening punctuation. A word wider than the line is cut.
/// </summary>
internal static class TextLayout
{
    public static bool IsSpace(int cp) => cp is ' ' or '\t';

    public static bool IsCjk(int cp) => UI.TextChars.IsCjk(cp);
    public static bool IsNoStart(int cp) => UI.TextChars.IsNoLineStart(cp);
    public static bool IsNoEnd(int cp) => UI.TextChars.IsNoLineEnd(cp);

    /// <summary>May a soft break go between <paramref name="before"/> and <paramref name="after"/>?</summary>
    public static bool CanBreak(int before, int after)
    {
        if (IsSpace(after) || IsNoStart(after) || IsNoEnd(before)) return false;
        if (IsSpace(before)) return true;
        return IsCjk(before) || IsCjk(after);
    }

    /// <summary>Splits text into lines no wider than maxWidth (infinite: only at line breaks).</summary>
    public static void Wrap(string text, Func<int, float> advance, float spacing, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        int len = text.Length;
        int lineStart = 0;
        int i = 0;
        while (true)
        {
            float width = 0;          // pen position, spacing included after every glyph
            int contentEnd = lineStart; // end of the last non-space character
            float contentWidth = 0;
            int glyphs = 0;
            int prev = -1, prevIndex = -1;
            int breakAt = -1, breakEnd = -1;
            float breakWidth = 0;
            int next = -1;            // where the following line starts; -1: text ended
            bool soft = false;
            i = lineStart;
            while (i < len)
            {
                int cp = Decode(text, i, out int n);
                if (cp is '\n' or '\r')
                {
                    next = i + (cp == '\r' && i + 1 < len && text[i + 1] == '\n' ? 2 : 1);
                    break;
                }
                if (prev >= 0 && CanBreak(prev, cp))
                {
                    breakAt = i;
                    breakEnd = contentEnd;
                    breakWidth = contentWidth;
                }
                float adv = advance(cp);
                if (IsSpace(cp))
                {
                    // spaces hang past the edge and never force a break
                    width += adv + spacing;
                }
                else
                {
                    if (width + adv > maxWidth && glyphs > 0)
                    {
                        soft = true;
                        if (breakAt > lineStart)
                        {
                            next = breakAt;
                            contentEnd = breakEnd;
                            contentWidth = breakWidth;
                        }
                        else if (IsNoStart(cp) && glyphs > 1 && prevIndex > lineStart)
                        {
                            // cut before the previous character so punctuation keeps its partner
                            next = prevIndex;
                            contentEnd = prevIndex;
                            contentWidth = Measure(text, lineStart, prevIndex, advance, spacing);
                        }
                        else
                        {
                            next = i;
                        }
                        break;
                    }
                    width += adv;
                    contentWidth = width;
                    width += spacing;
                    contentEnd = i + n;
                    glyphs++;
                }
                prev = cp;
                prevIndex = i;
                i += n;
            }

            if (!soft && next < 0)
            {
                // last line: trailing spaces are part of it but not of its width
                lines.Add(new TextLine(lineStart, len - lineStart, contentWidth));
                return;
            }
            if (soft)
            {
                lines.Add(new TextLine(lineStart, contentEnd - lineStart, contentWidth));
                // spaces at a soft break are swallowed
                while (next < len && IsSpace(text[next])) next++;
                if (next >= len) return;
            }
            else
            {
                int end = i;
                lines.Add(new TextLine(lineStart, end - lineStart, contentWidth));
            }
            lineStart = next;
            if (lineStart >= len)
            {
                if (!soft) lines.Add(new TextLine(len, 0, 0)); // text ends with a line break
                return;
            }
        }
    }

    /// <summary>Width of text[start..end) as one line: advances plus spacing between glyphs.</summary>
    public static float Measure(string text, int start, int end, Func<int, float> advance, float spacing)
    {
        float width = 0;
        int count = 0;
        for (int i = start; i < end;)
        {
            int cp = Decode(text, i, out int n);
            width += advance(cp);
            count++;
            i += n;
        }
        return count > 1 ? width + spacing * (count - 1) : width;
    }

    public static int Decode(string text, int index, out int length)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out length) == System.Buffers.OperationStatus.Done)
            return rune.Value;
        length = 1;
        return 0xFFFD;
    }
}
