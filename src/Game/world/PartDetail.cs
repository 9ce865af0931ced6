using AnimalPark.Engine;

// Seam until the map arrives: the real part also holds its land objects and map items and grows them.

/// <summary>One land part of an area: its spawn and move-target points, shown once its land piece is reached.</summary>
public sealed class PartDetail : Component
{
    bool _isLandActive;
    [NotCloned] internal AreaPart? _areaPart;
    readonly List<SpawnPoint> _spawnPoints = new();
    readonly List<SpawnPoint> _animalTargets = new();

    public bool IsUnlock => _isLandActive;
    public AreaPart? Area => _areaPart;
    public IReadOnlyList<SpawnPoint> SpawnPoints => _spawnPoints;
    public IReadOnlyList<SpawnPoint> AnimalTargets => _animalTargets;

    protected override void Awake()
    {
        _areaPart ??= SceneObject.GetComponentInParent<AreaPart>();
        foreach (var child in Transform.Cast<Transform>().ToArray())
        {
            var o = child.SceneObject;
            if (o.GetComponent<SpawnPoint>() is not { } point) continue;
            point.AreaPart = _areaPart;
            if (o.Name.Contains("Spawn", StringComparison.Ordinal)) _spawnPoints.Add(point);
            else if (o.Name.Contains("Target", StringComparison.Ordinal)) _animalTargets.Add(point);
        }
    }

    public SpawnPoint? GetSpawnPoint()
    {
        if (_spawnPoints.Count == 0)
        {
            Log.Error($"[PartDetail] {SceneObject.Name} has no spawn point");
            return null;
        }
        return _spawnPoints[Rng.Range(0, _spawnPoints.Count)];
    }

    public void InActiveMapLands(bool showByTween)
    {
        if (_isLandActive) return;
        _isLandActive = true;
        if (_areaPart is not null && AnimalMoveTargets.Ins is { } targets)
            foreach (var t in _animalTargets) targets.AddNewTargetToArea(_areaPart, t);
    }
}
