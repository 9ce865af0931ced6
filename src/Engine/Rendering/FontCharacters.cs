using System.Text;
using System.Text.Json;

namespace AnimalPark.Engine.Rendering;

/// <summary>Which list of common Chinese characters goes into a font's atlas after the game's own text.</summary>
public enum CommonHanzi
{
    None,
    /// <summary>GB2312 level 1: the 3755 most used simplified characters.</summary>
    Simplified,
    /// <summary>Big5 level 1: the 5401 frequently used traditional characters.</summary>
    Traditional,
}

/// <summary>
/// Builds the codepoint lists fonts are rasterised with. ASCII always comes first, then Latin-1, punctuation
/// and full-width forms, then every character the game's text tables use, then a common-character list.
/// </summary>
public static class FontCharacters
{
    static FontCharacters() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static IEnumerable<int> Ascii => Range(0x20, 0x7E);
    public static IEnumerable<int> Latin1 => Range(0xA0, 0xFF);

    /// <summary>General punctuation (dashes, curly quotes, ellipsis), CJK symbols and punctuation, full-width forms.</summary>
    public static IEnumerable<int> Punctuation => "‐‑‒–—―‖‘’‚“”„†‡•‥…‧‰′″‵‹›※".Select(c => (int)c)
        // the vertical repeat marks U+3031..3035 are left out: too tall for a line
        .Concat(Range(0x3000, 0x3030)).Concat(Range(0x3036, 0x303F))
        .Concat(Range(0xFF01, 0xFF5E)).Concat(Range(0xFFE0, 0xFFE6));

    /// <summary>
    /// The common-character list. Both lists are loaded whole, so their internal order (pinyin for GB2312,
    /// stroke count for Big5) never decides which characters are left out.
    /// </summary>
    public static int[] Common(CommonHanzi set) => set switch
    {
        // GB2312 rows 16-55 (code page 936 adds GBK extensions below trail byte A1)
        CommonHanzi.Simplified => DoubleByte(936, 0xB0, 0xD7, 0xA1),
        // Big5 A440-C67E
        CommonHanzi.Traditional => DoubleByte(950, 0xA4, 0xC6, 0x40),
        _ => Array.Empty<int>(),
    };

    /// <summary>
    /// Every character used by the text files under a folder: *.json (string values and keys, escapes decoded)
    /// and *.txt, recursively. Control characters are left out. Order of first appearance.
    /// </summary>
    /// <param name="include">Which files count, by their path relative to the folder; all when none.</param>
    public static int[] FromTextFiles(string folder, Func<string, bool>? include = null)
    {
        var seen = new HashSet<int>();
        var order = new List<int>();
        if (!Directory.Exists(folder)) return Array.Empty<int>();
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(folder, "*.txt", SearchOption.AllDirectories))
            .Where(p => include is null || include(Path.GetRelativePath(folder, p)))
            .OrderBy(p => p, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && TryJsonStrings(text, out var strings))
                foreach (var s in strings) AddRunes(s, seen, order);
            else
                AddRunes(text, seen, order);
        }
        return order.ToArray();
    }

    /// <summary>ASCII, Latin-1, punctuation, the game's text, then the common list; each codepoint once.</summary>
    public static int[] Build(IEnumerable<int> gameText, CommonHanzi common)
    {
        var seen = new HashSet<int>();
        var list = new List<int>();
        foreach (var cp in Ascii.Concat(Latin1).Concat(Punctuation).Concat(gameText).Concat(Common(common)))
            if (cp >= 0x20 && seen.Add(cp)) list.Add(cp);
        return list.ToArray();
    }

    static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    static int[] DoubleByte(int codePage, int firstLead, int lastLead, int firstTrail)
    {
        var enc = Encoding.GetEncoding(codePage, EncoderFallback.ExceptionFallback, DecoderFallback.ReplacementFallback);
        var list = new List<int>();
        Span<byte> pair = stackalloc byte[2];
        Span<char> chars = stackalloc char[4];
        for (int lead = firstLead; lead <= lastLead; lead++)
        {
            for (int trail = firstTrail; trail <= 0xFE; trail++)
            {
                pair[0] = (byte)lead;
                pair[1] = (byte)trail;
                int n = enc.GetChars(pair, chars);
                // unassigned cells decode to the replacement or to private-use characters
                if (n == 1 && IsHanzi(chars[0])) list.Add(chars[0]);
            }
        }
        return list.ToArray();
    }

    static bool IsHanzi(int c) => c is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF;

    static bool TryJsonStrings(string text, out List<string> strings)
    {
        strings = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text),
                new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
                    strings.Add(reader.GetString() ?? "");
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static void AddRunes(string s, HashSet<int> seen, List<int> order)
    {
        foreach (var r in s.EnumerateRunes())
            if (r.Value >= 0x20 && r.Value != 0xFEFF && seen.Add(r.Value)) order.Add(r.Value);
    }
}
