using AnimalPark.Engine;

// Seam until the map gift boxes arrive: the real one pops the box and its button up.

/// <summary>A gift box of the map (coins or love).</summary>
public sealed class GiftBox : Component
{
    public void ShowThis() => Log.Info($"[GiftBox] {Name} shown");
}
