// Seam until the map arrives: the real one shows the land part or the items of a piece.

/// <summary>The map of land pieces.</summary>
public sealed class MapController : Singleton<MapController>
{
    public readonly List<LandPiece> Shown = new();

    public void GenerateMapPiece(LandPiece piece, bool showByTween) => Shown.Add(piece);
}
