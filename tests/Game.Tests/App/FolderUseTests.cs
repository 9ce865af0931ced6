using System.Text.RegularExpressions;
using AnimalPark.TestSupport;

namespace Game.Tests.App;

/// <summary>
/// The lower folders of the game read as source: the building blocks and the screen framework never name the game's
/// data, its screens or its sounds, so the use between folders keeps one direction.
/// </summary>
public class FolderUseTests
{
    // The data and sound types the framework once reached for; the folders' own type lists below catch the rest.
    static readonly string[] GameNames = ["GlobalData", "GameData", "DataStorage", "LandMod", "ModAnimals", "DataTables", "AutoAudioBtn"];

    // The folders above the framework: no type they declare at the top of a file may be named below.
    static readonly string[] GameFolders = ["gamestate", "world", "shell", "activities", "minigames", "client"];

    // The reward and cost kinds: a plain list of names the kit's prices take, shared by the framework and the game.
    static readonly string[] SharedWithFramework = ["ItemType"];

    // Game types named like a type of .NET or like a name the lower folders give their own things ("Task", a "Timer"
    // key, the kit's "Item" icon lookup, the engine's Color.Black): the word alone says nothing there. Members the folder declares are left out too.
    static readonly string[] CommonWords = ["Task", "Timer", "Item", "Black"];

    [Theory]
    [InlineData("ui_framework")]
    [InlineData("foundation")]
    public void A_lower_folder_names_no_type_of_the_game_above_it(string folder)
    {
        var allowed = folder == "ui_framework" ? SharedWithFramework : [];
        var forbidden = GameNames.Concat(GameFolders.SelectMany(f => DeclaredTypes(Repository.File("src", "Game", f))))
            .Except(allowed).Except(DeclaredTypes(Repository.File("src", "Game", folder)))
            .Except(DeclaredTypes(Repository.File("src", "Game", "foundation")))
            .Except(DeclaredMembers(Repository.File("src", "Game", folder))).Except(CommonWords).ToHashSet();
        Assert.Contains("AutoAudioBtn", forbidden);

        var found = new List<string>();
        foreach (var file in SourceFiles(Repository.File("src", "Game", folder)))
        {
            var code = Code(File.ReadAllText(file));
            foreach (Match word in Regex.Matches(code, @"\b[A-Za-z_][A-Za-z0-9_]*\b"))
                if (forbidden.Contains(word.Value)) found.Add($"{Path.GetFileName(file)}: {word.Value}");
        }
        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }

    static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    static IEnumerable<string> DeclaredTypes(string dir) =>
        SourceFiles(dir).SelectMany(file => Regex.Matches(Code(File.ReadAllText(file)),
                @"^(?:(?:public|internal|static|sealed|abstract|partial|readonly)\s+)*(?:record\s+struct|record\s+class|class|struct|record|interface|enum)\s+([A-Za-z_][A-Za-z0-9_]*)",
                RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value));

    // Fields, properties and methods with an access word: the kit's "Card" colour or its "Face" method are not the game's types.
    static IEnumerable<string> DeclaredMembers(string dir) =>
        SourceFiles(dir).SelectMany(file => Regex.Matches(Code(File.ReadAllText(file)),
                @"\b(?:public|internal|private|protected)\s+(?:(?:static|readonly|const|override|virtual|new)\s+)*[\w<>\[\]?,.]+\s+(\w+)\s*[(=;{]")
            .Select(m => m.Groups[1].Value));

    // The source without its comments and text literals, so only what the code names is left.
    static string Code(string source) =>
        Regex.Replace(source, @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", " ",
            RegexOptions.Singleline);
}
