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
