namespace VeyPlugin.Localization;

/// <summary>The game's languages. The numbers are stored, so they never change.</summary>
public enum LanguageEnum
{
    // Spelled this way in stored and shipped texts too.
    unkonwn = 0,
    zh = 1000,
    zht = 1001,
    en = 2000,
    fr = 3000,
    vi = 4000,
    jp = 5000,
    kr = 6000,
    de = 7000,
    ru = 8000,
    pt = 9000,
    es = 10000,
    it = 20000,
    nl = 30000,
}

public delegate void LanguageChange(LanguageEnum old, LanguageEnum newer);

/// <summary>The language the machine reports for its user interface.</summary>
public enum DeviceLanguage
{
    Unknown,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    English,
    French,
    German,
    Italian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    Vietnamese,
    Dutch,
    Swedish,
    Other,
}
