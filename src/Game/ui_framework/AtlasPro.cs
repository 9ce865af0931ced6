namespace VeyUI;

// Seam until the sprite atlases arrive: a name-to-sprite map.

/// <summary>A sprite atlas looked up by name.</summary>
public class AtlasPro
{
    public readonly Dictionary<string, Sprite> Map = new(StringComparer.Ordinal);

    public Sprite? GetSprite(string spriteName) => Map.TryGetValue(spriteName, out var s) ? s : null;
}
