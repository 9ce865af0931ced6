using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

/// <summary>
/// One land part of an area: its land objects, focus point, spawn and move-target points and numbered map items,
/// all hidden until a land piece shows them.
/// </summary>
public sealed class PartDetail : Component
{
    public const float RiseSeconds = 3f;
    public const float GrowSeconds = 1f;

    readonly Dictionary<int, SceneObject> _allMapItemsDic = new();
    readonly List<SceneObject> _landObjs = new();
    bool _isLandActive;
    public Transform? PartFocusCenter;
    public float offsetY = 6f;
    [NotCloned] internal AreaPart? _areaPart;
    readonly List<SpawnPoint> _spawnPoints = new();
    readonly List<SpawnPoint> _animalTargets = new();
    // Holds on the map icons this part's running growths took; a part that goes away gives them back.
    [NotCloned] int _iconHolds;

    public bool IsUnlock => _isLandActive;

    public AreaPart? Area => _areaPart;
    public IReadOnlyList<SceneObject> LandObjects => _landObjs;
    public IReadOnlyDictionary<int, SceneObject> MapItems => _allMapItemsDic;
    public IReadOnlyList<SpawnPoint> SpawnPoints => _spawnPoints;
    public IReadOnlyList<SpawnPoint> AnimalTargets => _animalTargets;

    protected override void Awake()
    {
        _areaPart ??= SceneObject.GetComponentInParent<AreaPart>();
        foreach (var child in Transform.Cast<Transform>().ToArray())
        {
            var o = child.SceneObject;
            var name = o.Name;
            if (name.Contains("Land", StringComparison.Ordinal)) _landObjs.Add(o);
            else if (name.Contains("Focus", StringComparison.Ordinal)) PartFocusCenter = child;
            else if (name.Contains("Spawn", StringComparison.Ordinal)) AddPoint(o, _spawnPoints);
            else if (name.Contains("Target", StringComparison.Ordinal)) AddPoint(o, _animalTargets);
            else
            {
                var cut = name.LastIndexOf('_');
                var number = cut < 0 ? name : name[(cut + 1)..];
                if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) _allMapItemsDic[n] = o;
                else Log.Warning($"[PartDetail] {Path(o)} is no land, focus, point or numbered item; it stays hidden");
            }
            o.SetActive(false);
        }
    }

    void AddPoint(SceneObject o, List<SpawnPoint> into)
    {
        if (o.GetComponent<SpawnPoint>() is not { } point) return;
        point.AreaPart = _areaPart;
        into.Add(point);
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

    /// <summary>Shows the part's land; a part already shown ignores it.</summary>
    public void InActiveMapLands(bool showByTween)
    {
        if (_isLandActive) return;
        _isLandActive = true;
        if (_areaPart is not null && AnimalMoveTargets.Ins is { } targets)
            foreach (var t in _animalTargets) targets.AddNewTargetToArea(_areaPart, t);
        if (!showByTween)
        {
            foreach (var land in _landObjs) land.SetActive(true);
            return;
        }
        SaveHudong();
        var focus = PartFocusCenter is not null ? PartFocusCenter.Position : Transform.Position;
        EffectController.Ins?.ShowWaterPopEffect(focus);
        // The glide ends on the new strip, framed on its own as the park's first view frames the open lands.
        Glide(c => c.MoveToPose(FramedAlone(c), done), done);

        void done()
        {
            if (!IsAlive) return;
            if (CameraController.Ins is { } cc && cc && cc.Camera is { } cam)
                cam.Transform.TweenShakePosition(4f, 1.5f, 10, 90f, false, true);
            AudioManager.Ins?.sfxPlayer?.Play("Sound/EarthQuack");
            foreach (var land in _landObjs) ShowObjByTween(land, true);
            RestoreHudong();
        }
    }

    CameraPose FramedAlone(CameraController c)
    {
        var at = new Vector2(Transform.Position.X, Transform.Position.Z);
        var half = new Vector2(ParkMap.AreaSize / 2, ParkMap.PartDepth / 2);
        var back = GameScene.CameraPosition - GameScene.CameraLookAt;
        return ParkFraming.Frame([(at - half, at + half)], back, GameScene.CameraFieldOfView, c.Camera.PixelWidth, c.Camera.PixelHeight);
    }

    /// <summary>Runs a camera glide, or its ending at once when the park has no camera controller.</summary>
    static void Glide(Action<CameraController> glide, Action ending)
    {
        if (CameraController.Ins is { } cc && cc) glide(cc);
        else ending();
    }

    /// <summary>Shows the listed items, and the part's land first when it is not shown yet.</summary>
    public void InActiveMapItems(int[] itemInNumbers, bool showByTween)
    {
        if (!_isLandActive) InActiveMapLands(showByTween);
        var found = new List<SceneObject>();
        foreach (var n in itemInNumbers)
        {
            if (_allMapItemsDic.TryGetValue(n, out var item) && EngineObject.Alive(item)) found.Add(item);
            else Log.Error(n.ToString(CultureInfo.InvariantCulture) + "not exit");
        }
        if (!showByTween)
        {
            foreach (var o in found) o.SetActive(true);
            return;
        }
        if (found.Count == 0) return;
        SaveHudong();
        Glide(c => c.MoveToArea(found, grow), grow);

        void grow()
        {
            if (!IsAlive) return;
            foreach (var o in found) ShowObjByTween(o, false);
            RestoreHudong();
        }
    }

    // The icons hide from the glide's start until the growth ends, without touching the player's switch.
    void SaveHudong()
    {
        _iconHolds++;
        MapIcons.Hold();
    }

    void RestoreHudong()
    {
        if (_iconHolds == 0) return;
        _iconHolds--;
        MapIcons.Release();
    }

    protected override void OnDestroy()
    {
        while (_iconHolds > 0) RestoreHudong();
    }

    /// <summary>A copy of the object's template rises (land) or grows (item) in its place; then the real one shows.</summary>
    public void ShowObjByTween(SceneObject item, bool isLand)
    {
        var path = GetItemPathUnderMap(item);
        var done = false;
        SaveHudong();
        SceneObject? copy = null;
        void Finish()
        {
            if (done) return;
            done = true;
            if (EngineObject.Alive(copy)) EngineObject.Destroy(copy);
            if (EngineObject.Alive(item)) item.SetActive(true);
            RestoreHudong();
        }

        if (Resources.Load<Template>(path) is not { } template)
        {
            // Without its template the piece simply appears.
            Log.Error($"[PartDetail] no template at {path}");
            Finish();
            return;
        }
        copy = SceneObject.Instantiate(template, Transform);
        copy.Transform.LocalPosition = item.Transform.LocalPosition;
        copy.Transform.LocalRotation = item.Transform.LocalRotation;
        copy.Transform.LocalScale = item.Transform.LocalScale;
        copy.SetActive(true);
        if (isLand)
        {
            var y = copy.Transform.Position.Y;
            copy.Transform.TweenPositionY(y, RiseSeconds).From(y - offsetY).SetEase(Ease.OutCirc).OnComplete(Finish);
            return;
        }
        AudioManager.Ins?.sfxPlayer?.Play("Sound/TreeGrow");
        var children = copy.Transform.Cast<Transform>().ToArray();
        if (children.Length == 0)
        {
            Finish();
            return;
        }
        foreach (var child in children)
        {
            var scale = child.LocalScale;
            child.TweenScale(scale, GrowSeconds).From(Vector3.Zero).OnComplete(Finish);
        }
    }

    /// <summary>The resource path of a map object: its path in the scene from the object named "Map" down.</summary>
    public static string GetItemPathUnderMap(SceneObject item)
    {
        if (item.Name == "Map" || item.Transform.Parent is not { } parent) return item.Name;
        return GetItemPathUnderMap(parent.SceneObject) + "/" + item.Name;
    }

    static string Path(SceneObject o) => GetItemPathUnderMap(o);
}
