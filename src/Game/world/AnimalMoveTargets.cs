using AnimalPark.Engine;

// Seam until the map arrives: the move targets of the active land parts by area part.

/// <summary>The move targets of every active land part, by area part; animals pick their next walk from them.</summary>
public sealed class AnimalMoveTargets : Singleton<AnimalMoveTargets>
{
    readonly Dictionary<AreaPart, List<SpawnPoint>> _areaPartsTargetsDic = new();

    public void AddNewTargetToArea(AreaPart part, SpawnPoint point)
    {
        if (!_areaPartsTargetsDic.TryGetValue(part, out var list)) _areaPartsTargetsDic[part] = list = new();
        list.Add(point);
    }

    public IReadOnlyList<SpawnPoint> TargetsOf(AreaPart part) =>
        _areaPartsTargetsDic.TryGetValue(part, out var list) ? list : [];

    public SpawnPoint? GetAnimalMoveTarget(MapArea area)
    {
        var list = new List<SpawnPoint>();
        if (MapController.Ins?.GetAreaPartByID(area) is { } part)
        {
            list.AddRange(TargetsOf(part));
            if (part.IsPartDetailAllUnLock())
                foreach (var n in part.neighborParts)
                    if (EngineObject.Alive(n) && n.IsPartDetailAllUnLock()) list.AddRange(TargetsOf(n));
        }
        return GetRandomTarget(list);
    }

    public SpawnPoint? GetRandomTarget(List<SpawnPoint> animalTargets)
    {
        if (animalTargets.Count == 0)
        {
            Log.Error("NO Move Targets");
            return null;
        }
        return animalTargets[Rng.Range(0, animalTargets.Count)];
    }
}
