using AnimalPark.Engine;

// Seam until the map arrives: the real one shows the land part or the items of a piece.

/// <summary>The map of land pieces.</summary>
public sealed class MapController : Singleton<MapController>
{
    public readonly List<LandPiece> Shown = new();
    public AreaPart[] _Areas = [];
    readonly Dictionary<MapArea, AreaPart> _areaPartsDic = new();

    protected override void Awake()
    {
        base.Awake();
        _areaPartsDic.Clear();
        foreach (var a in _Areas)
            if (EngineObject.Alive(a)) _areaPartsDic[a.Area] = a;
    }

    public void GenerateMapPiece(LandPiece piece, bool showByTween) => Shown.Add(piece);

    public PartDetail? GetHigherPart(MapArea area, int partIndex) =>
        _areaPartsDic.TryGetValue(area, out var a) ? a.GetHigherPart(partIndex) : null;

    public AreaPart? GetAreaPartByID(MapArea area) => _areaPartsDic.TryGetValue(area, out var a) ? a : null;
}
