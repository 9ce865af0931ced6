using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Navigation;

/// <summary>
/// Puts the owned animals into the world: all of them at the end of the first frame, and each bought or granted
/// one as it arrives, after a camera glide to its land part and a birth effect. Every placed animal is on the land
/// part its table row names, near a move target of its area, and walks off from there.
/// </summary>
public sealed class AnimalController : Singleton<AnimalController>
{
    public const string PrefabPrefix = "Animals/";
    /// <summary>Field of view of the glide to a bought animal's spawn point.</summary>
    public const int BuyFieldOfView = 20;

    /// <summary>Bounds of the room an animal keeps round itself among the others.</summary>
    public const float MinRoom = 0.3f, MaxRoom = 1.2f;

    /// <summary>The coin and the love gift box of the map, set in the scene.</summary>
    public GiftBox? giftBox;
    public GiftBox? loveBox;

    /// <summary>The placed animals by their record's unique id; entries stay for the life of the scene.</summary>
    public readonly Dictionary<int, AnimalInfoMono> AllAnimalsDict = new();

    protected override void Start() => StartRoutine(InitAtFrameEnd());

    IEnumerator InitAtFrameEnd()
    {
        yield return WaitEndOfFrame.Instance;
        InitAnimal();
    }

    /// <summary>Places every owned animal, in display order, without glides.</summary>
    public void InitAnimal()
    {
        if (ModAnimals.Ins is not { } animals) return;
        foreach (var own in animals.Own_Animals)
        {
            AnimalData data;
            try { data = AnimalData.FromJson(own.animal_info_json); }
            catch (Exception e) when (e is VeyPlugin.Data.Json.JsonException or InvalidOperationException or FormatException)
            {
                Log.Error($"[AnimalController] #{own.unique_id} has an unreadable table row; it is not placed: {e.Message}");
                continue;
            }
            SpawnAnimal(data, false, own);
        }
    }

    /// <summary>Pops the coin box up at the end of this frame.</summary>
    public void ShowGiftBox() => Timer.EndOfFrame(() => ShowBox(giftBox, "coin"));

    /// <summary>Pops the love box up at the end of this frame.</summary>
    public void ShowLoveBox() => Timer.EndOfFrame(() => ShowBox(loveBox, "love"));

    static void ShowBox(GiftBox? box, string which)
    {
        if (EngineObject.Alive(box)) box!.ShowThis();
        else Log.Error($"[AnimalController] the map has no {which} gift box");
    }

    public Vector3 GiftBoxPos => EngineObject.Alive(giftBox) ? giftBox!.Transform.Position : Vector3.Zero;

    public Vector3 LoveBoxPos => EngineObject.Alive(loveBox) ? loveBox!.Transform.Position : Vector3.Zero;

    public static Template? GetAnimalPrefab(int animalID) =>
        Resources.Load<Template>(PrefabPrefix + animalID.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public AnimalInfoMono GetAnimalEntity(int unique_id) =>
        AllAnimalsDict.TryGetValue(unique_id, out var mono) ? mono : throw new KeyNotFoundException($"no animal #{unique_id} was placed");

    /// <summary>The area an animal of the row lives in; rare animals (no land) live in the first.</summary>
    public static MapArea AreaOf(AnimalData data) => data.LandID < 0 ? MapArea.Area_1 : (MapArea)data.LandID;

    /// <summary>Places one owned animal; a bought one after the camera has glided to its spawn point.</summary>
    public void SpawnAnimal(AnimalData data, bool fromBuy, OwnAnimalInfo own_animal_info)
    {
        var area = AreaOf(data);
        if (MapController.Ins?.GetHigherPart(area, data.PartID) is not { } part)
        {
            Log.Error($"[AnimalController] the map has no part {data.PartID} of {area}; #{own_animal_info.unique_id} is not placed");
            return;
        }
        var spawnPoint = part.GetSpawnPoint();
        // Without a move target the animal stands at its spawn point (the scene check names the part).
        var position = AnimalMoveTargets.Ins?.GetAnimalMoveTarget(area)?.GetRandomSpawnPoint()
                       ?? (spawnPoint is not null ? spawnPoint.Transform.Position : part.Transform.Position);
        if (!fromBuy)
        {
            Place(data, area, part, spawnPoint, position, false, own_animal_info);
            return;
        }
        var at = spawnPoint is not null ? spawnPoint.Transform.Position : position;
        if (CameraController.Ins is { } cam)
            cam.MoveToArea(at, () => Place(data, area, part, spawnPoint, position, true, own_animal_info), BuyFieldOfView);
        else Place(data, area, part, spawnPoint, position, true, own_animal_info);
        EffectController.Ins?.ShowAnimalBornEffect(at);
    }

    void Place(AnimalData data, MapArea area, PartDetail part, SpawnPoint? spawnPoint, Vector3 position, bool fromBuy, OwnAnimalInfo own)
    {
        if (!EngineObject.Alive(part)) return;
        if (GetAnimalPrefab(data.AnimalID) is not { } template)
        {
            Log.Error($"[AnimalController] no animal template at {PrefabPrefix}{data.AnimalID}; #{own.unique_id} is not placed");
            return;
        }
        var o = SceneObject.Instantiate(template, part.Transform);
        var ai = EnsureBehaviour(o);
        o.AddComponent<AnimalFaceCamera>();
        var mono = o.AddComponent<AnimalInfoMono>();
        mono._OwnAnimalInfo = own;
        AllAnimalsDict.TryAdd(own.unique_id, mono);
        ai.HomeArea = area;
        ai.InitFirstPosition(spawnPoint, position, fromBuy);
        if (!GameData.IsGuideDone && !EngineObject.Alive(GuideMod.GuideAnimal)) GuideMod.GuideAnimal = ai;
    }

    /// <summary>
    /// The behaviour of an animal whose template carries only its model: a navigation agent (off until placed),
    /// an audio source, the animation adapter its animator's parameters call for, and the behaviour itself with
    /// the model's height from its collider.
    /// </summary>
    public static AnimalAI EnsureBehaviour(SceneObject o)
    {
        if (o.GetComponent<AnimalAI>() is { } existing) return existing;
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        if (o.GetComponent<NavAgent>() is null)
        {
            var agent = o.AddComponent<NavAgent>();
            agent.Enabled = false;
        }
        if (o.GetComponent<AudioSource>() is null) o.AddComponent<AudioSource>();
        if (o.GetComponent<IAnimalAnimation>() is null)
        {
            var animator = o.GetComponent<Animator>() ?? o.GetComponentInChildren<Animator>(true);
            // The shared animal controller carries both sets of parameters; the speed blend is the smoother one.
            if (animator is not null && !animator.HasParameter("Speed_f") && animator.HasParameter("isWalking")) o.AddComponent<AnimalAnimation_II>();
            else o.AddComponent<AnimalAnimation_I>();
        }
        var ai = o.AddComponent<AnimalAI>();
        if (o.GetComponent<AnimalModel>() is { } model) ai._animalClipStr = AnimalSounds.ClipName(model.AnimalId);
        if (o.GetComponent<BoxCollider>() is { } box)
        {
            ai.modelHeight = MathF.Max(0.1f, (box.Center.Y + box.Size.Y * 0.5f) * o.Transform.LocalScale.Y);
            // Room for the body, so two animals never stand inside each other.
            if (o.GetComponent<NavAgent>() is { } agent)
                agent.Radius = Math.Clamp(MathF.Max(box.Size.X * o.Transform.LocalScale.X, box.Size.Z * o.Transform.LocalScale.Z) * 0.4f, MinRoom, MaxRoom);
        }
        o.SetActive(wasActive);
        return ai;
    }
}
