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
        FrameShownLands(now: true);
    }

    /// <summary>
    /// Makes the park camera's default view the one that frames every shown strip; with <paramref name="now"/>
    /// the camera goes there at once, otherwise only the glides back to the default view do.
    /// </summary>
    public void FrameShownLands(bool now)
    {
        if (CameraController.Ins is not { } cc || !cc || cc.Camera is not { } cam) return;
        var shown = ParkFraming.ShownRects(this);
        // With nothing shown the scene's own pose stays.
        if (shown.Count == 0) return;
        var back = GameScene.CameraPosition - GameScene.CameraLookAt;
        var pose = ParkFraming.Frame(shown, back, GameScene.CameraFieldOfView, cam.PixelWidth, cam.PixelHeight);
        cc.SetDefaultPose(pose, now);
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
        // A new strip joins the default view; the glide that shows it is already on its way.
        if (showByTween) FrameShownLands(now: false);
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
