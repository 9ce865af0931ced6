using AnimalPark.Engine;
using VeyPlugin.Update;

/// <summary>
/// Masks banned words in names the player types. Matching is loose: a word's characters must appear in
/// order, with at most <c>filter_deep</c> other characters between two of them, letters in any case.
/// </summary>
public sealed class WordFilterModule : BaseModule
{
    public const string ResourceName = "WordFilter";

    /// <summary>The banned words in resource order; none until the list has loaded.</summary>
    public string[]? filterWords;

    public override void Ready() =>
        UResources.LoadAsync(ResourceName, typeof(TextAsset), asset =>
        {
            // One word a line, CR LF between lines; empty lines are kept and skipped when matching.
            if (asset is TextAsset text) filterWords = text.Text.Split("\r\n");
        });

    /// <summary>True when a banned word was found; <paramref name="result_str"/> is the text after masking.</summary>
    public bool Filter(string content, out string result_str, int filter_deep, bool check_only, bool bTrim, string replace_str)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(replace_str);
        // Masking keeps the length, so every repetition masks one more character and the loop ends.
        if (replace_str.Length != 1) throw new ArgumentException("the mask is exactly one character", nameof(replace_str));
        if (bTrim) content = content.Trim();
        result_str = content;
        if (filterWords is null || filterWords.Length == 0) return false;

        var found = false;
        foreach (var banned in filterWords)
        {
            // The mask is taken out in any case: a word left matching its own mask would be masked for ever.
            var word = banned.Replace(replace_str, "", StringComparison.OrdinalIgnoreCase);
            if (word.Length == 0) continue;
            while (Match(content, word, filter_deep, out var start, out var last))
            {
                if (check_only) return true;
                content = string.Concat(content.AsSpan(0, start), new string(replace_str[0], last - start + 1), content.AsSpan(last + 1));
                found = true;
            }
        }
        result_str = content;
        return found;
    }

    /// <summary>Greedy: each character takes its first place after the previous one; no second try from a later start.</summary>
    static bool Match(string content, string word, int deep, out int start, out int last)
    {
        start = -1;
        last = -1;
        for (var j = 0; j < word.Length; j++)
        {
            if (last + 1 >= content.Length) return false;
            var pos = IndexOfIgnoreCase(content, word[j], last + 1);
            if (pos < 0) return false;
            if (j > 0 && pos - last > deep + 1) return false;
            if (start == -1) start = pos;
            last = pos;
        }
        return true;
    }

    static int IndexOfIgnoreCase(string content, char c, int from) =>
        content.AsSpan(from).IndexOf(new ReadOnlySpan<char>(in c), StringComparison.OrdinalIgnoreCase) is var i and >= 0 ? from + i : -1;
}
