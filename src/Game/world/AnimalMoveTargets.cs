using System.Numerics;
using AnimalPark.Engine;

/// <summary>The move targets of every active land part, by area part; animals pick their next walk from them.</summary>
public sealed class AnimalMoveTargets : Singleton<AnimalMoveTargets>
{
    readonly Dictionary<AreaPart, List<SpawnPoint>> _areaPartsTargetsDic = new();

    public void AddNewTargetToArea(AreaPart part, SpawnPoint point)
    {
        if (!_areaPartsTargetsDic.TryGetValue(part, out var list)) _areaPartsTargetsDic[part] = list = new();
        list.Add(point);
    }

    /// <summary>The registered targets of an area part, in registration order (empty when it has none).</summary>
    public IReadOnlyList<SpawnPoint> TargetsOf(AreaPart part) =>
        _areaPartsTargetsDic.TryGetValue(part, out var list) ? list : [];

    /// <summary>The candidates of an area: its own targets, and its neighbours' once it and they are wholly open.</summary>
    List<SpawnPoint> Candidates(MapArea area)
    {
        var list = new List<SpawnPoint>();
        if (MapController.Ins?.GetAreaPartByID(area) is not { } part) return list;
        list.AddRange(TargetsOf(part));
        if (!part.IsPartDetailAllUnLock()) return list;
        foreach (var n in part.neighborParts)
            if (EngineObject.Alive(n) && n.IsPartDetailAllUnLock()) list.AddRange(TargetsOf(n));
        return list;
    }

    public SpawnPoint? GetAnimalMoveTarget(MapArea area) => GetRandomTarget(Candidates(area));

    public SpawnPoint? GetRandomTarget(List<SpawnPoint> animalTargets)
    {
        if (animalTargets.Count == 0)
        {
            Log.Error("NO Move Targets");
            return null;
        }
        return animalTargets[Rng.Range(0, animalTargets.Count)];
    }

    public Vector3 GetCanPositionReach(MapArea area, Vector3 pos, out SpawnPoint? spawnPoint)
    {
        spawnPoint = null;
        var best = float.MaxValue;
        foreach (var p in Candidates(area))
        {
            var d = Vector3.DistanceSquared(p.Transform.Position, pos);
            if (d < best) { best = d; spawnPoint = p; }
        }
        if (spawnPoint is null)
        {
            Log.Error("NO Move Targets");
            return pos;
        }
        return spawnPoint.GetRandomSpawnPoint();
    }
}
