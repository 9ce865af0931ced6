using System.Text;

namespace QuillUtil.Util.StringUtil;

public static class StringUtility
{
    /// <summary>
    /// Inserts <paramref name="symbol"/> where each new line starts. CJK ideographs count 2, other
    /// characters 1; the first character and the character that starts a line are not counted.
    /// </summary>
    public static string BreakLongString(string SubjectString, int lineLength, char symbol)
    {
        ArgumentNullException.ThrowIfNull(SubjectString);
        var breaks = buildInsertIndexList(SubjectString, lineLength);
        var copy = new StringBuilder(SubjectString, SubjectString.Length + breaks.Count);
        for (var n = 0; n < breaks.Count; n++) copy.Insert(breaks[n] + n, symbol);
        return copy.ToString();
    }

    public static string Replace(string ori_str, string before, string after)
    {
        ArgumentNullException.ThrowIfNull(ori_str);
        return ori_str.Replace(before, after, StringComparison.Ordinal);
    }

    static bool IsChinese(char c) => c >= '\u4E00' && c <= '\u9FA5';

    static List<int> buildInsertIndexList(string str, int maxLen)
    {
        var list = new List<int>();
        var width = 0;
        for (var i = 1; i < str.Length; i++)
        {
            width += IsChinese(str[i]) ? 2 : 1;
            if (width > maxLen)
            {
                list.Add(i);
                width = 0;
            }
        }
        return list;
    }
}
