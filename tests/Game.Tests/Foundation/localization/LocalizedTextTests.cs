/*
 * Covers text localization from table files to the string shown: loading JSON tables into the
 * shared LocalizedDict, looking keys up and formatting them, choosing the language, and the tables
 * that ship with the game. Most tests open a HeadlessGame, write resource files into it, set the
 * language with Loc.Init where it matters, call the LString loaders and then read through
 * LocalizedUtil. The language has to be set before loading when a language folder should be used,
 * because the loaders pick the file at that moment. Log lines are part of the checked behaviour,
 * and their exact text is compared.
 */
using System.Globalization;
using AnimalPark.Engine;
using Game.Tests.Foundation.AssetLoading;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Foundation.Localization;

public class LocalizedTextTests
{
    /// <summary>
    /// The key is appended directly to this prefix to form the full error line.
    /// </summary>
    const string Missing = "没有找到相应的本地化字符串:";

    /// <summary>
    /// Only writes the files. The test still has to call the loaders, and it owns the returned game
    /// and must dispose it.
    /// </summary>
    static HeadlessGame WithTables(string scriptText, string? uiText = null)
    {
        var game = new HeadlessGame();
        game.WriteResource("ScriptText.json", scriptText);
        if (uiText is not null) game.WriteResource("UIPrefabText.json", uiText);
        return game;
    }

    [Fact]
    public void Texts_turn_the_marker_into_line_breaks_after_formatting()
    {
        using var game = WithTables("""{"LandName_0":"a$$$b","Fmt":"{0}$$$x","Brace":"{0} {"}""");
        LString.Load_ScriptText();
        Assert.Equal("a\r\nb", LocalizedUtil.T("LandName_0"));
        // An empty argument array counts as no arguments, so the placeholder stays in the text
        // while the marker is still replaced.
        Assert.Equal("{0}\r\nx", LocalizedUtil.T("Fmt", []));
        // The argument carries a marker of its own and that one becomes a line break too, which
        // proves that the replacement runs on the formatted result and not on the template.
        Assert.Equal("1\r\n2\r\nx", LocalizedUtil.T("Fmt", "1$$$2"));
        // Without arguments nothing is formatted, so stray braces are harmless.
        Assert.Equal("{0} {", LocalizedUtil.T("Brace"));
        Assert.Throws<FormatException>(() => LocalizedUtil.T("Brace", 1));
    }

    [Fact]
    public void Arguments_are_formatted_in_the_current_culture()
    {
        using var game = WithTables("""{"Price":"{0:N1}"}""");
        LString.Load_ScriptText();
        // Loc.Init also switches the thread culture. German groups with a dot and uses a decimal
        // comma, so 1234.5 under N1 becomes 1.234,5; English would give 1,234.5.
        Loc.Init(LanguageEnum.de);
        Assert.Equal("1.234,5", LocalizedUtil.T("Price", 1234.5));
    }

    /// <summary>
    /// NoSuchKey is in no table, while Empty is in the table but has no text; both take the same
    /// path. The arguments 1 and 2 are ignored, since the key itself is returned without
    /// formatting.
    /// </summary>
    [Theory]
    [InlineData("NoSuchKey")]
    [InlineData("Empty")]
    public void A_key_without_text_comes_back_unformatted_after_an_error_line(string key)
    {
        using var game = WithTables("""{"Empty":""}""");
        LString.Load_ScriptText();
        Assert.Equal(key, LocalizedUtil.T(key, 1, 2));
        Assert.Equal(key, LocalizedUtil.ToLocalized(key));
        // T and ToLocalized each log the error once, which makes two.
        Assert.Equal(2, game.Count(LogLevel.Error, Missing + key));
    }

    /// <summary>
    /// Both loaders merge into one dictionary. The later file wins for K, and S from the earlier
    /// file survives.
    /// </summary>
    [Fact]
    public void A_later_table_replaces_a_duplicate_key_with_one_error_line()
    {
        using var game = WithTables("""{"K":"script","S":"only script"}""", """{"K":"prefab"}""");
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        Assert.Equal("prefab", LocalizedUtil.T("K"));
        Assert.Equal("only script", LocalizedUtil.T("S"));
        Assert.Equal(1, game.Count(LogLevel.Error, "发现重复的keyK,将替换该key对应的值"));
        LocalizedDict.Ins.UnLoad();
        Assert.Empty(LocalizedDict.Ins.Dict);
    }

    /// <summary>
    /// The fallback is decided per table: ScriptText is found in the zh folder, while UIPrefabText
    /// has no zh file and comes from the plain one.
    /// </summary>
    [Fact]
    public void Tables_load_language_first()
    {
        using var game = WithTables("""{"K":"plain"}""", """{"U":"plain ui"}""");
        game.WriteResource("zh/ScriptText.json", """{"K":"简体"}""");
        Loc.Init(LanguageEnum.zh);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        Assert.Equal("简体", LocalizedUtil.T("K"));
        Assert.Equal("plain ui", LocalizedUtil.T("U"));
    }

    [Fact]
    public void Bad_tables_report_and_keep_what_came_before()
    {
        using var game = new HeadlessGame();
        // A missing table is only logged; the loader returns without throwing.
        LString.Load_TovanText();
        Assert.Equal(1, game.Count(LogLevel.Error, "没有找到当前语言对应的资源TovanText"));

        // Entries are stored one by one in file order. A is already in when the number in B raises
        // the exception, and C is never reached, so a failed load leaves a partly filled
        // dictionary.
        game.WriteResource("ScriptText.json", """{"A":"a","B":5,"C":"c"}""");
        Assert.Throws<JInvalidTypeException>(LString.Load_ScriptText);
        Assert.Equal("a", LocalizedUtil.T("A"));
        Assert.False(LocalizedDict.Ins.Dict.ContainsKey("C"));

        // The JSON breaks off after the colon, so parsing itself fails, and the exception reaches
        // the caller.
        game.WriteResource("UIPrefabText.json", """{"A":""");
        Assert.ThrowsAny<JsonException>(LString.Load_UIPrefabText);
    }

    [Fact]
    public void Authoring_helpers()
    {
        // A CR LF pair counts as one break, not two. The way back yields CR LF for every marker,
        // so a lone LF or CR does not survive a round trip.
        Assert.Equal("a$$$b$$$c$$$d", LocalizedUtil.ReplaceNewLine("a\r\nb\nc\rd"));
        Assert.Equal("a\r\nb", LocalizedUtil.RecoverNewLine("a$$$b"));
        Assert.True(LocalizedUtil.ContainChinese("abc熊"));
        Assert.False(LocalizedUtil.ContainChinese("abc 123"));
        Assert.True(LocalizedUtil.ContainChineseOrEnglish("1a"));
        // The full-width exclamation mark does not count as a Chinese character.
        Assert.False(LocalizedUtil.ContainChineseOrEnglish("123 ！"));
    }
}

/// <summary>
/// Exercises the static language state in Loc: its culture, change event and asset folders, and how
/// the start language is chosen from a file or from the device.
/// </summary>
public class LanguageStateTests
{
    [Theory]
    [InlineData(LanguageEnum.zh, "zh-CN")]
    [InlineData(LanguageEnum.zht, "zh-TW")]
    [InlineData(LanguageEnum.en, "en-US")]
    [InlineData(LanguageEnum.vi, "fr-FR")]
    [InlineData(LanguageEnum.jp, "ja-JP")]
    [InlineData(LanguageEnum.unkonwn, "en-US")]
    public void Setting_the_language_sets_the_thread_culture(LanguageEnum lang, string culture)
    {
        using var game = new HeadlessGame();
        // Starts from a culture that no row expects, so a pass cannot come from the machine's own
        // setting.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
        Loc.Init(lang);
        Assert.Equal(lang, Loc.Language);
        Assert.Equal(culture, CultureInfo.CurrentCulture.Name);
        Assert.Equal(1, game.Count(LogLevel.Info, "设置语言:" + lang));
    }

    [Fact]
    public void Every_write_raises_the_change_event_even_without_a_change()
    {
        // A new HeadlessGame starts with the language at unkonwn, which is why the first recorded
        // change has that as its old value.
        using var game = new HeadlessGame();
        var seen = new List<string>();
        LanguageChange handler = (o, n) => seen.Add($"{o}>{n}");
        Loc.OnLanguageChanged += handler;
        try
        {
            Loc.Language = LanguageEnum.en;
            Loc.Language = LanguageEnum.en;
            Loc.Language = LanguageEnum.zht;
        }
        finally { Loc.OnLanguageChanged -= handler; }
        // Writing en a second time still raises the event, so a handler must cope with equal old
        // and new values.
        Assert.Equal(["unkonwn>en", "en>en", "en>zht"], seen);
    }

    [Fact]
    public void Asset_paths_get_the_language_folder()
    {
        using var game = new HeadlessGame();
        // Before a language is chosen the folder prefix is empty and the path comes back
        // unchanged.
        Assert.Equal("UI/AlphaBG", Loc.ConvertAssetPath("UI/AlphaBG"));
        Loc.Init(LanguageEnum.en);
        Assert.Equal("en/UI/AlphaBG", Loc.ConvertAssetPath("UI/AlphaBG"));
        Assert.Equal("", Loc.LanguagePath[LanguageEnum.unkonwn]);
        Assert.Equal("zht/", Loc.LanguagePath[LanguageEnum.zht]);
        Assert.False(Loc.CultureInfos.ContainsKey(LanguageEnum.unkonwn));
        // Pins the size of the table, so adding a language with a culture means raising this
        // number.
        Assert.Equal(13, Loc.CultureInfos.Count);
    }

    /// <summary>
    /// Surrounding white space is ignored, and a number is accepted if it is the value of a defined
    /// member, as 1001 is for zht. Comma lists are refused even where Enum.Parse would combine them
    /// into a defined member, as with "zh, zh". Names are case-sensitive here.
    /// </summary>
    [Theory]
    [InlineData("zht", LanguageEnum.zht)]
    [InlineData("  en\r\n", LanguageEnum.en)]
    [InlineData("1001", LanguageEnum.zht)]
    [InlineData("unkonwn", LanguageEnum.unkonwn)]
    // Refused: the device language (English here) decides.
    [InlineData("5", LanguageEnum.en)]
    [InlineData("zh, en", LanguageEnum.en)]
    [InlineData("zh, zh", LanguageEnum.en)]
    [InlineData("ZHT", LanguageEnum.en)]
    [InlineData("", LanguageEnum.en)]
    public void The_shipped_language_file_wins_over_the_device(string text, LanguageEnum expected)
    {
        using var game = new HeadlessGame();
        File.WriteAllText(Path.Combine(game.StreamingFolder, "language.txt"), text);
        Loc.DeviceLanguageSource = () => DeviceLanguage.English;
        Assert.Equal(expected, Loc.SystemLang);
        var fromFile = game.Count(LogLevel.Info, "使用StreamingAsset中的语言:" + text + " => " + expected);
        var fromDevice = game.Count(LogLevel.Info, "没有找到StreamingAsset中的语言,使用系统语言:English => " + expected);
        // One read of SystemLang logs one line naming its source. Which of the two appears depends
        // on whether the file was accepted, so the test checks the sum.
        Assert.Equal(1, fromFile + fromDevice);
    }

    [Fact]
    public void A_downloaded_language_file_replaces_the_shipped_one()
    {
        using var game = new HeadlessGame();
        File.WriteAllText(Path.Combine(game.StreamingFolder, "language.txt"), "en");
        // The downloaded copy has no extension, unlike the shipped language.txt. ReadDownloadDir
        // has to run after the write so that the lookup finds it.
        game.WriteDownload("language", "zh"u8.ToArray());
        VeyPlugin.Update.ResManager.Ins.ReadDownloadDir();
        Assert.Equal(LanguageEnum.zh, Loc.SystemLang);
    }

    /// <summary>
    /// No language file is written, so the device decides alone. Swedish has no game language and
    /// gives unkonwn.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.ChineseTraditional, LanguageEnum.zht)]
    [InlineData(DeviceLanguage.Chinese, LanguageEnum.zh)]
    [InlineData(DeviceLanguage.ChineseSimplified, LanguageEnum.zh)]
    [InlineData(DeviceLanguage.Vietnamese, LanguageEnum.vi)]
    [InlineData(DeviceLanguage.Swedish, LanguageEnum.unkonwn)]
    public void Without_the_file_the_device_language_decides(DeviceLanguage device, LanguageEnum expected)
    {
        using var game = new HeadlessGame();
        Loc.DeviceLanguageSource = () => device;
        Assert.Equal(expected, Loc.SystemLang);
        Assert.Equal(1, game.Count(LogLevel.Info, $"没有找到StreamingAsset中的语言,使用系统语言:{device} => {expected}"));
    }

    /// <summary>
    /// Script or region decides between the Chinese variants: zh-HK names no script but still
    /// counts as traditional, and bare zh stays the neutral Chinese. Other cultures go by language,
    /// so en-GB is simply English.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("en-GB", DeviceLanguage.English)]
    [InlineData("sv-SE", DeviceLanguage.Swedish)]
    [InlineData("", DeviceLanguage.Unknown)]
    public void Desktop_cultures_map_to_device_languages(string culture, DeviceLanguage expected) =>
        Assert.Equal(expected, Loc.FromCulture(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// With ignoreCase on, ZHT parses, although the language file refuses it. Signed numbers are
    /// read as values, so +2000 is en, while -1 matches no member. Every failure leaves unkonwn in
    /// the out parameter.
    /// </summary>
    [Theory]
    [InlineData("zh", true, LanguageEnum.zh)]
    [InlineData("ZHT", true, LanguageEnum.zht)]
    [InlineData("+2000", true, LanguageEnum.en)]
    [InlineData("-1", false, LanguageEnum.unkonwn)]
    [InlineData("zh,", false, LanguageEnum.unkonwn)]
    [InlineData(null, false, LanguageEnum.unkonwn)]
    public void Only_defined_members_parse(string? text, bool ok, LanguageEnum expected)
    {
        Assert.Equal(ok, Loc.TryParseLanguage(text, ignoreCase: true, out var lang));
        Assert.Equal(expected, lang);
    }
}

/// <summary>
/// Checks the real table files copied next to the test binaries, so a mistake in the translated
/// data fails here and not in a running game.
/// </summary>
public class ShippedTextTableTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
    static readonly string[] Languages = ["zh", "zht", "en"];
    static readonly string[] Tables = ["ScriptText", "UIPrefabText"];

    static JObject Read(string lang, string table)
    {
        var file = Path.Combine(Root, lang, table + ".json");
        // Checked before reading so that the failure names the full path of the missing table.
        Assert.True(File.Exists(file), file + " is missing");
        return JObject.Parse(File.ReadAllText(file)) ?? throw new Xunit.Sdk.XunitException(file + " is not an object");
    }

    [Fact]
    public void Every_key_has_a_text_in_every_language_and_in_the_plain_fallback()
    {
        // "" stands for the plain tables used when the language has no folder of its own.
        string[] sets = [.. Languages, ""];
        foreach (var table in Tables)
        {
            var all = sets.ToDictionary(l => l, l => Read(l, table));
            // The reference is the union of the keys of all sets, not one leading language, so a
            // key added to a single file fails for each of the others.
            var keys = all.Values.SelectMany(o => o.Keys).ToHashSet(StringComparer.Ordinal);
            Assert.NotEmpty(keys);
            foreach (var (lang, texts) in all)
                foreach (var key in keys)
                {
                    Assert.True(texts.ContainsKey(key), $"{lang}/{table} lacks {key}");
                    Assert.False(string.IsNullOrWhiteSpace(texts[key].AsString()), $"{lang}/{table} has no text for {key}");
                }
        }
    }

    [Fact]
    public void Tables_share_no_key_and_use_only_known_keys()
    {
        // Collects the names of the public constants on LString, not their values. A new table key
        // therefore needs a constant of the same name.
        var known = typeof(LString).GetFields().Where(f => f.IsLiteral).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var lang in Languages)
        {
            var script = Read(lang, "ScriptText").Keys.ToHashSet();
            var prefab = Read(lang, "UIPrefabText").Keys.ToHashSet();
            Assert.Empty(script.Intersect(prefab)); // a shared key would log a duplicate at every start
            Assert.All(script.Concat(prefab), k => Assert.Contains(k, known));
        }
    }

    [Fact]
    public void Start_up_loads_the_shipped_tables_without_error()
    {
        using var game = new HeadlessGame();
        // The relative path keeps the language folders, so the loaders see the same layout as in
        // the shipped assets.
        foreach (var file in Directory.EnumerateFiles(Root, "*Text.json", SearchOption.AllDirectories))
            game.WriteResource(Path.GetRelativePath(Root, file), File.ReadAllText(file));
        Loc.Init(LanguageEnum.zht);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        Assert.Equal("動物樂園", LocalizedUtil.T(LString.Notification_Title));
        // Since missing tables, duplicate keys and missing texts are all logged as errors, this
        // one check covers them together.
        Assert.DoesNotContain(game.Lines, l => l.level >= LogLevel.Error);
    }
}
