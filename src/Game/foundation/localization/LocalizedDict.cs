using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;

/// <summary>
/// The one text dictionary of the process, filled from the text tables. Keys compare exactly.
/// Main thread only.
/// </summary>
public sealed class LocalizedDict
{
    static LocalizedDict? _ins;

    public static LocalizedDict Ins => _ins ??= new LocalizedDict();

    public Dictionary<string, string> Dict { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds the members of one table (language folder first). A key already present is replaced, with an
    /// error line. A member that is not a string raises; members before it stay added.
    /// </summary>
    public void Load(string dictionaryPath)
    {
        var asset = LResources.Load<TextAsset>(dictionaryPath);
        if (asset is null)
        {
            Log.Error("没有找到当前语言对应的资源" + dictionaryPath);
            return;
        }
        var table = JToken.Parse(asset.Text)?.AsObject();
        if (table is null) return;
        foreach (var member in table)
        {
            var key = member.Name!;
            var text = member.AsString();
            if (Dict.ContainsKey(key))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "发现重复的key{0},将替换该key对应的值", key));
            Dict[key] = text;
        }
    }

    public void UnLoad() => Dict.Clear();

    /// <summary>
    /// The text of <paramref name="key"/>, formatted only when <paramref name="args"/> holds a value, with
    /// every "$$$" turned into a line break after formatting. A missing or empty text gives the key itself.
    /// </summary>
    public string Localized(string key, params object?[]? args)
    {
        Dict.TryGetValue(key, out var text);
        if (text is not null && args is { Length: > 0 })
            text = string.Format(CultureInfo.CurrentCulture, text, args);
        if (!string.IsNullOrEmpty(text)) return LocalizedUtil.RecoverNewLine(text);
        Log.Error("没有找到相应的本地化字符串:" + key);
        return key;
    }
}
