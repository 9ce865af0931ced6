using System.Text;
using System.Text.Json;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.Foundation.Localization;

/// <summary>
/// Every character a language's text tables use must have a glyph in the face that language draws with:
/// a missing one shows as an empty box. When this fails, run tools/fonts/make_fonts.py.
/// </summary>
public class TextGlyphTests
{
    static string Resources => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
    static string FontFile(FontFace face) => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts",
        face == FontFace.Traditional ? "AnimalPark-TC.otf" : "AnimalPark-SC.otf");

    /// <summary>The faces a language may draw with; a character is fine when any of them has it.</summary>
    static FontFace[]? FacesOf(string language) => language switch
    {
        "zh" => [FontFace.Simplified],
        "zht" => [FontFace.Traditional],
        "en" => [FontFace.Simplified, FontFace.Traditional],
        _ => null,
    };

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.EnumerateDirectories(Resources).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(dir));
        return data;
    }

    /// <summary>
    /// The tables a language shows: its own folder's, and the top-level ones of the same names that stand in
    /// for keys the language lacks.
    /// </summary>
    static IEnumerable<string> TablesOf(string language)
    {
        var own = Directory.EnumerateFiles(Path.Combine(Resources, language), "*.json", SearchOption.AllDirectories).ToList();
        var fallback = own.Select(f => Path.Combine(Resources, Path.GetFileName(f))).Where(File.Exists);
        return own.Concat(fallback).Distinct().Order(StringComparer.Ordinal);
    }

    /// <summary>Each character with the first table and key it appears under.</summary>
    static Dictionary<int, string> CharactersOf(string language)
    {
        var found = new Dictionary<int, string>();
        foreach (var file in TablesOf(language))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var table = Path.GetRelativePath(Resources, file);
            Walk(doc.RootElement, table, "");
            void Walk(JsonElement e, string where, string key)
            {
                switch (e.ValueKind)
                {
                    case JsonValueKind.Object:
                        foreach (var p in e.EnumerateObject()) Walk(p.Value, where, p.Name);
                        break;
                    case JsonValueKind.Array:
                        foreach (var item in e.EnumerateArray()) Walk(item, where, key);
                        break;
                    case JsonValueKind.String:
                        foreach (var rune in e.GetString()!.EnumerateRunes())
                            if (rune.Value >= 0x20 && !Rune.IsControl(rune)) found.TryAdd(rune.Value, $"{where} \"{key}\"");
                        break;
                }
            }
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_a_languages_tables_has_a_glyph_in_its_face(string language)
    {
        var faces = FacesOf(language);
        Assert.True(faces is not null, $"no font face is known for the language folder '{language}': add it here");
        var chars = CharactersOf(language);
        Assert.NotEmpty(chars);
        var missing = new HashSet<int>(chars.Keys);
        foreach (var face in faces)
        {
            using var font = GlyphFont.Load(FontFile(face), chars.Keys);
            missing.IntersectWith(font.Unavailable);
        }
        var report = string.Join("\n", missing.Order().Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)} in {chars[c]}"));
        Assert.True(missing.Count == 0, $"{missing.Count} characters of '{language}' draw as empty boxes:\n{report}");
    }
}

/// <summary>
/// What a running game shows in each language, walked through the face that language draws with: every text of
/// the loaded tables (the language's own and the ones standing in for it), each template filled with the
/// numbers a screen puts in (every a/b/c suffix), the kinds' default names, and every text and caption of every
/// screen template built from code.
/// </summary>
public class ShownTextGlyphTests
{
    static string FontFile(FontFace face) => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts",
        face == FontFace.Traditional ? "AnimalPark-TC.otf" : "AnimalPark-SC.otf");

    public static TheoryData<VeyPlugin.Localization.LanguageEnum, FontFace> Languages() => new()
    {
        { VeyPlugin.Localization.LanguageEnum.zh, FontFace.Simplified },
        { VeyPlugin.Localization.LanguageEnum.zht, FontFace.Traditional },
        { VeyPlugin.Localization.LanguageEnum.en, FontFace.Simplified },
    };

    /// <summary>The face the UI's texts are measured and drawn with once the game speaks the language.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Texts_and_labels_use_the_face_of_the_language(VeyPlugin.Localization.LanguageEnum language, FontFace face)
    {
        using var world = new Game.Tests.GameState.GameWorld();
        Game.Tests.GameState.GameWorld.UseLanguage(language);
        var asked = new List<FontFace>();
        var measurer = new GlyphFontMeasurer(false, f =>
        {
            asked.Add(f);
            return GlyphFont.Load(FontFile(f), FontCharacters.Ascii);
        });
        // the default font, the one the Traditional screens asked for by name and a kit caption's
        foreach (var name in new[] { "Default", "Arial.ttf", "Font/Founder" })
            measurer.FontOf(AnimalPark.Engine.UI.UIFont.Get(name));
        Assert.Equal([face], asked);
        Assert.Equal(face, Fonts.LanguageFace);
        Labels.Draw("晝", System.Numerics.Vector2.Zero, 20, AnimalPark.Engine.Color.White);
        Assert.Equal(face, Labels.Pending[^1].Face);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_a_screen_can_show_has_a_glyph_in_the_face_of_its_language(VeyPlugin.Localization.LanguageEnum language, FontFace face)
    {
        using var world = new Game.Tests.GameState.GameWorld();
        Game.Tests.GameState.GameWorld.UseLanguage(language);
        var texts = new Dictionary<string, string>();
        void Add(string where, string? text)
        {
            if (!string.IsNullOrEmpty(text)) texts.TryAdd(text, where);
        }

        // the numbers screens show: plain, every suffix, negative, love and coin amounts
        var numbers = new List<string> { "0", "-12", "100%" };
        for (var groups = 0; groups <= 34; groups++)
            numbers.Add(global::Utils.FormatBigInt(System.Numerics.BigInteger.Pow(10, groups * 3) * 123));
        foreach (var (key, template) in LocalizedDict.Ins.Dict)
        {
            Add("table " + key, LocalizedUtil.T(key));
            if (!template.Contains('{')) continue;
            foreach (var n in numbers)
            {
                try { Add("template " + key, string.Format(System.Globalization.CultureInfo.CurrentCulture, template, n, n, n, n)); }
                catch (FormatException) { Assert.Fail($"the template {key} does not format: {template}"); }
            }
        }
        for (var id = 1001; id <= 1045; id++) Add("animal name " + id, AnimalInfo.GetName(id));
        foreach (var template in AnimalPark.Engine.Resources.Templates)
        {
            foreach (var text in template.Prototype.GetComponentsInChildren<AnimalPark.Engine.UI.Text>(true))
                Add("template " + template.Path + " " + text.SceneObject.Name, text.Content);
            foreach (var caption in template.Prototype.GetComponentsInChildren<KitCaption>(true))
                Add("caption of " + template.Path, LocalizedUtil.T(caption.Key));
            foreach (var helper in template.Prototype.GetComponentsInChildren<VeyLocalization.TextHelper>(true))
                Add("text of " + template.Path, LocalizedUtil.T(helper.Key));
        }
        Assert.True(AnimalPark.Engine.Resources.Templates.Count > 20, "the screen templates are registered");

        var first = new Dictionary<int, string>();
        foreach (var (text, where) in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !Rune.IsControl(rune)) first.TryAdd(rune.Value, where);
        using var font = GlyphFont.Load(FontFile(face), first.Keys);
        var missing = font.Unavailable.Order().ToList();
        var report = string.Join("\n", missing.Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)} in {first[c]}"));
        Assert.True(missing.Count == 0, $"{missing.Count} characters shown in '{language}' have no glyph in its face:\n{report}");
    }
}
