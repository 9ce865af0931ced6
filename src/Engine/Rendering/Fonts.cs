namespace AnimalPark.Engine.Rendering;

public enum FontFace
{
    /// <summary>Simplified Chinese glyph forms (also English).</summary>
    Simplified,
    /// <summary>Traditional Chinese glyph forms.</summary>
    Traditional,
}

/// <summary>
/// The shipped fonts, loaded on first use with every character of the game's text tables plus the common
/// characters of their script. Metrics work without a window.
/// </summary>
public static class Fonts
{
    static readonly Dictionary<FontFace, GlyphFont> Loaded = new();

    /// <summary>Where the fonts made from now on keep their packed atlases between runs; none keeps nothing.</summary>
    public static string? CacheFolder { get; set; }

    public static string FontsFolder => Path.Combine(DataPaths.AssetsPath, "Fonts");

    /// <summary>The font file of a face.</summary>
    public static string FileOf(FontFace face) =>
        Path.Combine(FontsFolder, face == FontFace.Traditional ? "AnimalPark-TC.otf" : "AnimalPark-SC.otf");

    /// <summary>True when both shipped faces are there (tests with a folder of their own may have none).</summary>
    public static bool Shipped => File.Exists(FileOf(FontFace.Simplified)) && File.Exists(FileOf(FontFace.Traditional));

    static volatile int _languageFace;

    /// <summary>
    /// The face of the language the game speaks: texts and labels that name no face of their own draw with it,
    /// so Traditional Chinese keeps its own glyph forms and characters.
    /// </summary>
    public static FontFace LanguageFace
    {
        get => (FontFace)_languageFace;
        set => _languageFace = (int)value;
    }

    /// <summary>Language folders of the resources whose texts draw with the Traditional face; the others draw Simplified.</summary>
    public static IReadOnlyList<string> TraditionalFolders { get; set; } = ["zht"];

    /// <summary>The face a text file under the resources is drawn with: none for a shared table at the top.</summary>
    public static FontFace? TableFace(string relativePath)
    {
        var parts = relativePath.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (parts.Length < 2) return null;
        return TraditionalFolders.Contains(parts[0], StringComparer.OrdinalIgnoreCase) ? FontFace.Traditional : FontFace.Simplified;
    }

    /// <summary>The face of the language of the moment.</summary>
    public static GlyphFont Get() => Get(LanguageFace);

    public static GlyphFont Get(FontFace face)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(face, out var f)) return f;
            var file = FileOf(face);
            // a face carries the tables of the languages it draws: the shared ones and its own folders
            var gameText = Directory.Exists(DataPaths.ResourcesPath)
                ? FontCharacters.FromTextFiles(DataPaths.ResourcesPath, file => TableFace(file) is not { } f || f == face)
                : [];
            f = GlyphFont.Load(file, FontCharacters.Build(gameText, face == FontFace.Traditional ? CommonHanzi.Traditional : CommonHanzi.Simplified));
            f.CacheFolder = CacheFolder;
            Loaded[face] = f;
            return f;
        }
    }

    static readonly Dictionary<string, FontFile?> Maps = new();

    /// <summary>
    /// Whether every character of the text has a glyph in the face (the language's when none is given), read from
    /// the font file's character map without loading the font. A resources folder without fonts (a test's own)
    /// asks the fonts shipped beside the executable; true when there are none to ask.
    /// </summary>
    public static bool CanDraw(string text, FontFace? face = null)
    {
        FontFile? map;
        var file = FileOf(face ?? LanguageFace);
        if (!File.Exists(file)) file = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", Path.GetFileName(file));
        lock (Maps)
        {
            if (!Maps.TryGetValue(file, out map))
            {
                try { map = FontFile.Parse(File.ReadAllBytes(file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    map = null;
                }
                Maps[file] = map;
            }
        }
        if (map is null) return true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune) || rune.Value == 0xFEFF) return false;
            if (rune.Value == ' ' || rune.Value == 0x3000) continue;
            if (map.GlyphIndex(rune.Value) == 0) return false;
        }
        return true;
    }

    /// <summary>Frees the fonts (their textures go with the window).</summary>
    internal static void Shutdown()
    {
        lock (Loaded)
        {
            foreach (var f in Loaded.Values) f.Dispose();
            Loaded.Clear();
        }
        lock (Maps)
        {
            Maps.Clear();
        }
    }
}
