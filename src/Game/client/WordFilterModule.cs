// Seam until the client core arrives: the real one loads the word list from the "WordFilter" resource.

/// <summary>Masks banned words whose characters appear in order, with a few others allowed between them.</summary>
public sealed class WordFilterModule
{
    /// <summary>The banned words in list order; none until loaded.</summary>
    public string[]? filterWords;

    public bool Filter(string content, out string result_str, int filter_deep, bool check_only, bool bTrim, string replace_str)
    {
        if (bTrim) content = content.Trim();
        result_str = content;
        if (filterWords is null || filterWords.Length == 0) return false;
        var found = false;
        foreach (var raw in filterWords)
        {
            var word = replace_str.Length == 0 ? raw : raw.Replace(replace_str, "", StringComparison.Ordinal);
            if (word.Length == 0) continue;
            while (Match(content, word, filter_deep, out var start, out var last))
            {
                if (check_only) return true;
                var mask = string.Concat(Enumerable.Repeat(replace_str, last - start + 1));
                content = content[..start] + mask + content[(last + 1)..];
                found = true;
            }
        }
        result_str = content;
        return found;
    }

    static bool Match(string content, string word, int deep, out int start, out int last)
    {
        start = -1;
        last = -1;
        for (var j = 0; j < word.Length; j++)
        {
            if (last + 1 >= content.Length) return false;
            var pos = content.IndexOf(word[j].ToString(), last + 1, StringComparison.OrdinalIgnoreCase);
            if (pos < 0) return false;
            if (j > 0 && pos - last > deep + 1) return false;
            if (start == -1) start = pos;
            last = pos;
        }
        return true;
    }
}
