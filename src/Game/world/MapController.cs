using AnimalPark.Engine;

/// <summary>The map of land pieces: shows exactly the parts and items the lands have reached.</summary>
public sealed class MapController : Singleton<MapController>
{
    public AreaPart[] _Areas = [];
    readonly Dictionary<MapArea, AreaPart> _areaPartsDic = new();

    protected override void Awake()
    {
        base.Awake();
        _areaPartsDic.Clear();
        foreach (var a in _Areas)
            if (EngineObject.Alive(a)) _areaPartsDic[a.Area] = a;
    }

    // Every reached piece shows at once when the scene starts: no glide, no sound, no tween.
    protected override void Start()
    {
        if (LandMod.Ins is not { } lands)
        {
            Log.Warning("[MapController] no lands loaded; the map stays empty");
            return;
        }
        InitMapView(lands.GetAllLandPieces());
        CheckMoveTargets();
    }

    /// <summary>
    /// The scene check: every shown part needs move targets, or the animals placed there just stand at their
    /// spawn point. Logs each one without; returns how many.
    /// </summary>
    public int CheckMoveTargets()
    {
        var missing = 0;
        foreach (var area in _areaPartsDic.Values)
            foreach (var part in area.Details)
            {
                if (!EngineObject.Alive(part) || !part.IsUnlock || part.AnimalTargets.Count > 0) continue;
                missing++;
                Log.Error($"[MapController] {PartDetail.GetItemPathUnderMap(part.SceneObject)} is shown but has no move targets; its animals stay at their spawn points");
            }
        return missing;
    }

    public void InitMapView(List<LandPiece> pieces)
    {
        foreach (var piece in pieces) GenerateMapPiece(piece, false);
    }

    public void GenerateMapPiece(LandPiece piece, bool showByTween)
    {
        if (GetPart((MapArea)piece.LandArea, piece.LandPart) is not { } part)
        {
            Log.Error($"[MapController] the map has no {piece}");
            return;
        }
        if (piece.LandItem is { } items) part.InActiveMapItems(items, showByTween);
        else part.InActiveMapLands(showByTween);
    }

    PartDetail? GetPart(MapArea area, int partIndex)
    {
        if (!_areaPartsDic.TryGetValue(area, out var a) || partIndex < 0 || partIndex >= a.Details.Length) return null;
        return a.Details[partIndex];
    }

    public Transform? GetMapLandFocusPart(MapArea area, int partIndex) => GetPart(area, partIndex)?.PartFocusCenter;

    public Transform? GetMapLandFocusPart(int area, int partIndex) => GetMapLandFocusPart((MapArea)area, partIndex);

    public PartDetail? GetHigherPart(MapArea area, int partIndex) =>
        _areaPartsDic.TryGetValue(area, out var a) ? a.GetHigherPart(partIndex) : null;

    public AreaPart? GetAreaPartByID(MapArea area) => _areaPartsDic.TryGetValue(area, out var a) ? a : null;

    public IReadOnlyCollection<AreaPart> Areas => _areaPartsDic.Values;
}
