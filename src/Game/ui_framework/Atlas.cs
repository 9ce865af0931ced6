using AnimalPark.Engine;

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
        Dics = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < Sprites.Length; i++)
        {
            var name = i < SpriteNames.Length ? SpriteNames[i] : "";
            var sprite = Sprites[i];
            if (sprite is null)
            {
                Log.Error("null sprite for " + name);
                continue;
            }
            // The first sprite of a name wins.
            Dics.TryAdd(name, sprite);
        }
    }

    public Sprite? GetSprite(string spriteName)
    {
        if (Dics is null) Build();
        return Dics is not null && Dics.TryGetValue(spriteName, out var s) ? s : null;
    }
}
