using System.Text.RegularExpressions;

/// <summary>Text lookup in the current language, and the line-break marker of the stored texts.</summary>
public static partial class LocalizedUtil
{
    public const string NEWLINE_PLACEHOLDER = "$$$";

    public const string RegexChineseStr = "[\u4e00-\u9fa5]";
    public const string RegexEnglishStr = "[a-zA-Z]";

    [GeneratedRegex(RegexChineseStr)]
    private static partial Regex ChineseRegex();

    [GeneratedRegex(RegexEnglishStr)]
    private static partial Regex EnglishRegex();

    /// <summary>The text of <paramref name="str"/>, never formatted; the key itself when there is none.</summary>
    public static string T(string str) => LocalizedDict.Ins.Localized(str, []);

    /// <summary>The text of <paramref name="str"/>, formatted with <paramref name="p"/> when it holds a value.</summary>
    public static string T(string str, params object?[]? p) => LocalizedDict.Ins.Localized(str, p);

    public static string ToLocalized(string str) => T(str);

    /// <summary>
    /// What a player reads when a request got no answer: that the service is off in this build, or that the
    /// connection failed. The transport's own error text is for the log, never the screen.
    /// </summary>
    public static string NetworkFailure(bool serviceOn) =>
        T(serviceOn ? "GAMECLIENT_TOVANPASSLOGIN_REQUESTCALLBACK_1" : "Service_Off");

    public static string ToLocalized(string str, params object?[]? p) => T(str, p);

    public static string RecoverNewLine(string str) => str.Replace(NEWLINE_PLACEHOLDER, "\r\n", StringComparison.Ordinal);

    /// <summary>For authoring: CR LF, then lone CR, then lone LF become the marker.</summary>
    public static string ReplaceNewLine(string str) =>
        str.Replace("\r\n", NEWLINE_PLACEHOLDER, StringComparison.Ordinal)
            .Replace("\r", NEWLINE_PLACEHOLDER, StringComparison.Ordinal)
            .Replace("\n", NEWLINE_PLACEHOLDER, StringComparison.Ordinal);

    public static bool ContainChinese(string str) => ChineseRegex().IsMatch(str);

    public static bool ContainChineseOrEnglish(string str) => ContainChinese(str) || EnglishRegex().IsMatch(str);
}
