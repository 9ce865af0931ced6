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

    public static string FontsFolder => Path.Combine(DataPaths.AssetsPath, "Fonts");

    /// <summary>The font file of a face.</summary>
    public static string FileOf(FontFace face) =>
        Path.Combine(FontsFolder, face == FontFace.Traditional ? "AnimalPark-TC.otf" : "AnimalPark-SC.otf");

    /// <summary>True when both shipped faces are there (tests with a folder of their own may have none).</summary>
    public static bool Shipped => File.Exists(FileOf(FontFace.Simplified)) && File.Exists(FileOf(FontFace.Traditional));

    public static GlyphFont Get(FontFace face = FontFace.Simplified)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(face, out var f)) return f;
            var file = FileOf(face);
            var gameText = Directory.Exists(DataPaths.ResourcesPath) ? FontCharacters.FromTextFiles(DataPaths.ResourcesPath) : [];
            f = GlyphFont.Load(file, FontCharacters.Build(gameText, face == FontFace.Traditional ? CommonHanzi.Traditional : CommonHanzi.Simplified));
            Loaded[face] = f;
            return f;
        }
    }

    /// <summary>Frees the fonts (their textures go with the window).</summary>
    internal static void Shutdown()
    {
        lock (Loaded)
        {
            foreach (var f in Loaded.Values) f.Dispose();
            Loaded.Clear();
        }
    }
}
