/*
 * Turns marked-up text into a flat list of visible characters, each with its style and its place
 * in the source. Parse walks the text once; at a '<' it asks TryReadTag for a well-formed tag and
 * lets Apply update the open styles, and if either refuses, the '<' is kept as an ordinary
 * character. Strip, VisibleLength and Prefix are all built on Parse, so they agree on what counts
 * as visible.
 */
using System.Globalization;
using System.Text;

namespace AnimalPark.Engine.UI;

/// <summary>One visible character of a text after markup is taken out, with the style it is drawn in.</summary>
public readonly record struct StyledChar(int Codepoint, int SourceIndex, Color? Color, FontStyle Style, int Size);

/// <summary>
/// The text markup: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a colour name, &lt;b&gt;, &lt;i&gt;,
/// &lt;size=n&gt;, each closed by its end tag. A tag that is not well formed, or an end tag without its
/// start, is shown as written. "\r\n" and a lone "\r" are one line break.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names are matched without regard to case and replaced by their hex form, which then takes
    /// the same route as a colour written in hex.
    /// </summary>
    static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000FF", ["green"] = "#008000FF", ["blue"] = "#0000FFFF", ["white"] = "#FFFFFFFF",
        ["black"] = "#000000FF", ["yellow"] = "#FFFF00FF", ["cyan"] = "#00FFFFFF", ["magenta"] = "#FF00FFFF",
        ["grey"] = "#808080FF", ["gray"] = "#808080FF", ["orange"] = "#FFA500FF", ["purple"] = "#800080FF",
        ["brown"] = "#A52A2AFF", ["lime"] = "#00FF00FF", ["maroon"] = "#800000FF", ["navy"] = "#000080FF",
        ["olive"] = "#808000FF", ["silver"] = "#C0C0C0FF", ["teal"] = "#008080FF", ["aqua"] = "#00FFFFFF",
        ["fuchsia"] = "#FF00FFFF", ["darkblue"] = "#0000A0FF", ["lightblue"] = "#ADD8E6FF",
    };

    enum TagKind { Color, Bold, Italic, Size }

    /// <summary>
    /// Length spans from '&lt;' to '&gt;' inclusive, which is how far Parse jumps. Color and Size
    /// carry a value only on an opening tag of their own kind.
    /// </summary>
    readonly record struct Tag(TagKind Kind, bool Closing, Color Color, int Size, int Length);

    /// <summary>Splits a text into styled visible characters.</summary>
    public static void Parse(string text, bool richText, List<StyledChar> output)
    {
        // The caller's list is emptied first, so it can be reused between calls.
        output.Clear();
        // Open colours and sizes are stacks: the innermost applies and closing it brings back the
        // outer one. Bold and italic carry no value, so a count of open tags is enough.
        var colors = new List<Color>();
        var sizes = new List<int>();
        int bold = 0, italic = 0;
        // The header has no step because the advance varies: a whole tag, a two-unit character or
        // a single unit.
        for (var i = 0; i < text.Length;)
        {
            var c = text[i];
            // The order matters: Apply changes the open styles, so it may run only on a tag that
            // was read successfully. When it returns false, the text falls through as plain
            // characters, so a lone "</b>" yields four visible ones.
            if (richText && c == '<' && TryReadTag(text, i, out var tag) && Apply(tag))
            {
                i += tag.Length;
                continue;
            }
            int cp;
            var len = 1;
            if (c == '\r')
            {
                cp = '\n';
                // Consumes the "\n" of a "\r\n" pair as well, otherwise one break would be counted
                // as two.
                if (i + 1 < text.Length && text[i + 1] == '\n') len = 2;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A surrogate pair becomes one code point and one entry, so visible counts can be
                // lower than the string's length.
                cp = char.ConvertToUtf32(c, text[i + 1]);
                len = 2;
            }
            else cp = c;
            var style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            // A null colour and a size of 0 mean that no such tag is open here. SourceIndex is the
            // UTF-16 position in the marked-up text, which Prefix relies on.
            output.Add(new StyledChar(cp, i, colors.Count > 0 ? colors[^1] : null, style, sizes.Count > 0 ? sizes[^1] : 0));
            i += len;
        }

        // Returns false, leaving the state untouched, for an end tag with nothing open of its
        // kind. Kinds are tracked apart, so overlapping tags such as "<b><i></b></i>" are
        // accepted.
        bool Apply(Tag t)
        {
            switch (t.Kind)
            {
                case TagKind.Color:
                    if (!t.Closing) { colors.Add(t.Color); return true; }
                    if (colors.Count == 0) return false;
                    colors.RemoveAt(colors.Count - 1);
                    return true;
                case TagKind.Size:
                    if (!t.Closing) { sizes.Add(t.Size); return true; }
                    if (sizes.Count == 0) return false;
                    sizes.RemoveAt(sizes.Count - 1);
                    return true;
                case TagKind.Bold:
                    if (!t.Closing) { bold++; return true; }
                    if (bold == 0) return false;
                    bold--;
                    return true;
                default:
                    if (!t.Closing) { italic++; return true; }
                    if (italic == 0) return false;
                    italic--;
                    return true;
            }
        }
    }

    public static List<StyledChar> Parse(string text, bool richText = true)
    {
        var list = new List<StyledChar>();
        Parse(text, richText, list);
        return list;
    }

    /// <summary>The text without its markup (line breaks as "\n").</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in Parse(text)) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>How many visible characters the text has.</summary>
    public static int VisibleLength(string text, bool richText = true) => Parse(text, richText).Count;

    /// <summary>
    /// The text up to (not including) its visible character number <paramref name="visibleCount"/>, markup kept,
    /// so a partly shown text keeps its colours. Unclosed tags are fine: they run to the end.
    /// </summary>
    public static string Prefix(string text, int visibleCount, bool richText = true)
    {
        var chars = Parse(text, richText);
        // Nothing is left to hide, so the full text comes back, including markup behind the last
        // visible character.
        if (visibleCount >= chars.Count) return text;
        if (visibleCount < 0) visibleCount = 0;
        // Cuts where the first hidden character starts. For "<b>ab</b>" and a count of 1, 'b' has
        // SourceIndex 4 and the result is "<b>a".
        return text[..chars[visibleCount].SourceIndex];
    }

    /// <summary>
    /// Only checks the form of a tag; whether an end tag has a matching start is left to Apply. The
    /// body runs to the first '&gt;' after the start, and without one there is no tag.
    /// </summary>
    static bool TryReadTag(string s, int start, out Tag tag)
    {
        tag = default;
        var close = s.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = s.AsSpan(start + 1, close - start - 1);
        var length = close - start + 1;
        var closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        string name;
        ReadOnlySpan<char> value = default;
        var eq = body.IndexOf('=');
        if (eq >= 0)
        {
            // The value is trimmed but the name is not, so "<color= red>" is a tag while "<color
            // =red>" stays visible text.
            name = body[..eq].ToString();
            value = body[(eq + 1)..].Trim();
            // Drops one pair of matching quotes; the length check keeps a single quote character
            // from being taken as both ends.
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        }
        else name = body.ToString();
        switch (name.ToLowerInvariant())
        {
            case "b":
                // A value on a tag that takes none makes it malformed, so "<b=1>" is shown as
                // written.
                if (eq >= 0) return false;
                tag = new Tag(TagKind.Bold, closing, default, 0, length);
                return true;
            case "i":
                if (eq >= 0) return false;
                tag = new Tag(TagKind.Italic, closing, default, 0, length);
                return true;
            case "color":
                if (closing) { if (eq >= 0) return false; tag = new Tag(TagKind.Color, true, default, 0, length); return true; }
                if (eq < 0) return false;
                var text = value.ToString();
                if (Named.TryGetValue(text, out var hex)) text = hex;
                // Rejects hex digits without '#' as well as names missing from the table.
                if (!text.StartsWith('#') || Color.FromHex(text) is not { } color) return false;
                tag = new Tag(TagKind.Color, false, color, 0, length);
                return true;
            case "size":
                if (closing) { if (eq >= 0) return false; tag = new Tag(TagKind.Size, true, default, 0, length); return true; }
                // The invariant culture makes '.' the decimal separator on every system. Zero and
                // negative sizes are refused, so such a tag stays visible.
                if (eq < 0 || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
                // Rounds to a whole size, with halves going to the even number: 12.5 gives 12 and
                // 13.5 gives 14.
                tag = new Tag(TagKind.Size, false, default, (int)MathF.Round(size), length);
                return true;
            default:
                return false;
        }
    }
}
