using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// A data asset naming its sprites: <see cref="SpriteNames"/>[i] names <see cref="Sprites"/>[i]. Loaded by
/// resource path; the name table is built when the asset is woken, or on the first lookup otherwise.
/// </summary>
public class Atlas
{
    public Sprite?[]? Sprites;
    public string[] SpriteNames = [];

    public Dictionary<string, Sprite>? Dics;

    /// <summary>What the engine calls when it has loaded the asset.</summary>
    public void Awake() => Build();

    void Build()
    {
        if (Sprites is null) return;
        Dics = AtlasTable.Build(Sprites, SpriteNames, i => i < SpriteNames.Length ? SpriteNames[i] : "");
    }

    public Sprite? GetSprite(string spriteName)
    {
        if (Dics is null) Build();
        return Dics is not null && Dics.TryGetValue(spriteName, out var s) ? s : null;
    }
}

/// <summary>
/// An atlas asset that builds its name table each time it has been loaded (<see cref="OnLoaded"/>), never lazily.
/// Register it with <see cref="Register"/> so the table is built as the resource store hands it out.
/// </summary>
public class AtlasPro
{
    public string Name = "";
    public Sprite?[]? sprites;
    public string[] spriteNames = [];
    public Dictionary<string, Sprite> dict = new(StringComparer.Ordinal);

    /// <summary>Builds the name table; a missing sprite is logged under the asset's own name.</summary>
    public void OnLoaded()
    {
        if (sprites is null) return;
        dict = AtlasTable.Build(sprites, spriteNames, _ => Name);
    }

    public Sprite? GetSprite(string spriteName) => dict.TryGetValue(spriteName, out var s) ? s : null;

    /// <summary>Registers an atlas made on first load; its table is built as it is loaded.</summary>
    public static void Register(string path, Func<AtlasPro> make) =>
        Resources.RegisterFactory(path, () =>
        {
            var atlas = make();
            atlas.OnLoaded();
            return atlas;
        });
}

static class AtlasTable
{
    /// <summary>Name to sprite; the first sprite of a name wins and an empty slot is logged and skipped.</summary>
    public static Dictionary<string, Sprite> Build(Sprite?[] sprites, string[] names, Func<int, string> nameForError)
    {
        var table = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            if (sprite is null)
            {
                Log.Error("null sprite for " + nameForError(i));
                continue;
            }
            table.TryAdd(i < names.Length ? names[i] : "", sprite);
        }
        return table;
    }
}
