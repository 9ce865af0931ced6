using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Update;

namespace VeyPlugin.Localization;

/// <summary>
/// The language of the running game: it picks the folder that asset loading tries first and the culture
/// of the main thread (numbers in stored preferences and formatted texts follow it).
/// Main thread only; a language change restarts the game rather than switching in place.
/// </summary>
public static class Localization
{
    static LanguageEnum _language = LanguageEnum.unkonwn;

    public static readonly IReadOnlyDictionary<LanguageEnum, CultureInfo> CultureInfos = new Dictionary<LanguageEnum, CultureInfo>
    {
        [LanguageEnum.zh] = CultureInfo.GetCultureInfo("zh-CN"),
        [LanguageEnum.zht] = CultureInfo.GetCultureInfo("zh-TW"),
        [LanguageEnum.en] = CultureInfo.GetCultureInfo("en-US"),
        [LanguageEnum.fr] = CultureInfo.GetCultureInfo("fr-FR"),
        // There is no Vietnamese entry; Vietnamese players get the French number conventions.
        [LanguageEnum.vi] = CultureInfo.GetCultureInfo("fr-FR"),
        [LanguageEnum.jp] = CultureInfo.GetCultureInfo("ja-JP"),
        [LanguageEnum.kr] = CultureInfo.GetCultureInfo("ko-KR"),
        [LanguageEnum.de] = CultureInfo.GetCultureInfo("de-DE"),
        [LanguageEnum.ru] = CultureInfo.GetCultureInfo("ru-RU"),
        [LanguageEnum.pt] = CultureInfo.GetCultureInfo("pt-PT"),
        [LanguageEnum.es] = CultureInfo.GetCultureInfo("es-ES"),
        [LanguageEnum.it] = CultureInfo.GetCultureInfo("it-IT"),
        [LanguageEnum.nl] = CultureInfo.GetCultureInfo("nl-NL"),
    };

    public static readonly IReadOnlyDictionary<LanguageEnum, string> LanguagePath =
        Enum.GetValues<LanguageEnum>().ToDictionary(l => l, l => l == LanguageEnum.unkonwn ? "" : l + "/");

    static readonly CultureInfo Fallback = CultureInfo.GetCultureInfo("en-US");

    public static event LanguageChange? OnLanguageChanged;

    /// <summary>Where the device language comes from; tests replace it.</summary>
    public static Func<DeviceLanguage> DeviceLanguageSource { get; set; } = ReadDeviceLanguage;

    public static LanguageEnum Language
    {
        get => _language;
        set
        {
            Log.Info("设置语言:" + value);
            var old = _language;
            _language = value;
            var culture = CultureInfos.TryGetValue(value, out var c) ? c : Fallback;
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            var face = FaceOf(value);
            if (face != AnimalPark.Engine.Rendering.Fonts.LanguageFace)
            {
                AnimalPark.Engine.Rendering.Fonts.LanguageFace = face;
                // texts laid out in the other face measure again
                AnimalPark.Engine.UI.UIFont.Default.NotifyTextureRebuilt();
            }
            // Raised on every write, also when the language stays the same.
            OnLanguageChanged?.Invoke(old, value);
        }
    }

    public static void Init(LanguageEnum lang) => Language = lang;

    /// <summary>The face a language draws with: Traditional Chinese has its own, every other language the Simplified one.</summary>
    public static AnimalPark.Engine.Rendering.FontFace FaceOf(LanguageEnum lang) =>
        lang == LanguageEnum.zht ? AnimalPark.Engine.Rendering.FontFace.Traditional : AnimalPark.Engine.Rendering.FontFace.Simplified;

    public static string CurrentPath => LanguagePath.TryGetValue(_language, out var p) ? p : "";

    public static string ConvertAssetPath(string path) => CurrentPath + path;

    /// <summary>
    /// The language of this build ("language.txt" among the streaming assets, a downloaded copy first), else
    /// the device's. Any member may come back, <see cref="LanguageEnum.unkonwn"/> included.
    /// </summary>
    public static LanguageEnum SystemLang
    {
        get
        {
            var read = UResources.LoadStreamingAsset("language.txt");
            if (string.IsNullOrEmpty(read.Error))
            {
                var text = read.Text;
                if (TryParseLanguage(text, out var lang))
                {
                    Log.Info("使用StreamingAsset中的语言:" + text + " => " + lang);
                    return lang;
                }
            }
            var device = DeviceLanguageSource();
            var mapped = FromDevice(device);
            Log.Info("没有找到StreamingAsset中的语言,使用系统语言:" + device + " => " + mapped);
            return mapped;
        }
    }

    /// <summary>
    /// A member name (exact letter case) or a member's number, blanks around it ignored. Unlike
    /// <see cref="Enum.TryParse{TEnum}(string, out TEnum)"/>, undefined numbers and comma lists are refused.
    /// </summary>
    public static bool TryParseLanguage(string? text, out LanguageEnum lang) => TryParseLanguage(text, false, out lang);

    public static bool TryParseLanguage(string? text, bool ignoreCase, out LanguageEnum lang)
    {
        lang = LanguageEnum.unkonwn;
        if (text is null) return false;
        var t = text.Trim();
        if (t.Length == 0) return false;
        if (IsDecimal(t))
        {
            if (!int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return false;
            if (!Enum.IsDefined(typeof(LanguageEnum), n)) return false;
            lang = (LanguageEnum)n;
            return true;
        }
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var name in Enum.GetNames<LanguageEnum>())
        {
            if (!string.Equals(name, t, comparison)) continue;
            lang = Enum.Parse<LanguageEnum>(name);
            return true;
        }
        return false;
    }

    static bool IsDecimal(string t)
    {
        var start = t[0] is '-' or '+' ? 1 : 0;
        if (start == t.Length) return false;
        for (var i = start; i < t.Length; i++)
            if (!char.IsAsciiDigit(t[i])) return false;
        return true;
    }

    public static LanguageEnum FromDevice(DeviceLanguage device) => device switch
    {
        DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified => LanguageEnum.zh,
        DeviceLanguage.ChineseTraditional => LanguageEnum.zht,
        DeviceLanguage.English => LanguageEnum.en,
        DeviceLanguage.French => LanguageEnum.fr,
        DeviceLanguage.German => LanguageEnum.de,
        DeviceLanguage.Italian => LanguageEnum.it,
        DeviceLanguage.Japanese => LanguageEnum.jp,
        DeviceLanguage.Korean => LanguageEnum.kr,
        DeviceLanguage.Portuguese => LanguageEnum.pt,
        DeviceLanguage.Russian => LanguageEnum.ru,
        DeviceLanguage.Spanish => LanguageEnum.es,
        DeviceLanguage.Vietnamese => LanguageEnum.vi,
        DeviceLanguage.Dutch => LanguageEnum.nl,
        _ => LanguageEnum.unkonwn,
    };

    /// <summary>The desktop's user-interface culture as a device language.</summary>
    public static DeviceLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.Length == 0) return DeviceLanguage.Unknown;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name is "zh-TW" or "zh-HK" or "zh-MO")
                return DeviceLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name is "zh-CN" or "zh-SG")
                return DeviceLanguage.ChineseSimplified;
            return DeviceLanguage.Chinese;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => DeviceLanguage.English,
            "fr" => DeviceLanguage.French,
            "de" => DeviceLanguage.German,
            "it" => DeviceLanguage.Italian,
            "ja" => DeviceLanguage.Japanese,
            "ko" => DeviceLanguage.Korean,
            "pt" => DeviceLanguage.Portuguese,
            "ru" => DeviceLanguage.Russian,
            "es" => DeviceLanguage.Spanish,
            "vi" => DeviceLanguage.Vietnamese,
            "nl" => DeviceLanguage.Dutch,
            "sv" => DeviceLanguage.Swedish,
            _ => DeviceLanguage.Other,
        };
    }

    // The installed culture, not the current one: setting the language changes the current culture.
    static DeviceLanguage ReadDeviceLanguage() => FromCulture(CultureInfo.InstalledUICulture);
}
