using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;

/// <summary>What became of a request to start a play.</summary>
public enum PlayStartResult
{
    Started,
    /// <summary>Less power than the mode costs; nothing was taken.</summary>
    NotEnoughPower,
    /// <summary>The animal already plays or its reward waits.</summary>
    Busy,
    /// <summary>No animal record, or no such play place.</summary>
    NoAnimal,
}

/// <summary>The play places of the map and the play cycle: start, shortening and the reward.</summary>
public static class AnimalPlayController
{
    public const string TableName = "AnimalPlayInfo";
    /// <summary>Seconds one shortening cuts off a play.</summary>
    public const float ShortenSeconds = 120f;
    public const string ShortenToast = "-120s";

    /// <summary>Requests to show the spot signs, for the camera's play view and its checks.</summary>
    public static int PlacesShown { get; private set; }

    /// <summary>While it is active in the scene the interaction feature is offered; none: not offered.</summary>
    public static SceneObject? centerland;

    /// <summary>The play places, by the index a playing record keeps (the place's <c>seqIndex</c>).</summary>
    public static readonly List<Transform> animalPlayPos = new();

    // ----- the interaction board's side: seams the start-up wires to the board and play tests swap -----

    /// <summary>The animal the interaction board shows; none while it is closed.</summary>
    public static Func<OwnAnimalInfo?> BoardAnimal = () => null;
    /// <summary>The board's likability bar and "+N" after a reward collected while it shows that animal.</summary>
    public static Action<OwnAnimalInfo, int> BoardLikabilityAdded = (_, _) => { };
    /// <summary>Sends the board's playing animal to a spot; the board checks and takes the power.</summary>
    public static Action<Vector3, PlayPlaceType> BoardGoToPlace = (_, _) => Log.Warning("[AnimalPlayController] no board to send the animal to a spot");
    /// <summary>The board's play view once a play has started.</summary>
    public static Action<OwnAnimalInfo> BoardPlayStarted = _ => { };

    /// <summary>The play place of that index; none when the map has no such place.</summary>
    public static AnimalPlayPos? Place(int index) =>
        index >= 0 && index < animalPlayPos.Count && EngineObject.Alive(animalPlayPos[index])
            ? animalPlayPos[index].GetComponent<AnimalPlayPos>() : null;

    /// <summary>Puts a place into the list at its own index.</summary>
    public static void Register(AnimalPlayPos place)
    {
        var i = place.seqIndex;
        if (i < 0)
        {
            Log.Error($"[AnimalPlayController] play place {place.SceneObject.Name} has no index; left out");
            return;
        }
        while (animalPlayPos.Count <= i) animalPlayPos.Add(place.Transform);
        animalPlayPos[i] = place.Transform;
    }

    /// <summary>The spot signs of the board animal's place, in the raised view only.</summary>
    public static void GenThreePlayPlaces()
    {
        PlacesShown++;
        if (BoardAnimal() is { } animal) GenThreePlayPlaces(animal);
    }

    public static void GenThreePlayPlaces(OwnAnimalInfo animal)
    {
        if (GlobalData.Ins is not { is_cam_in_higher_pos: true } || !(animal.play_left_time > 0)) return;
        Place(animal.playPlaceIndex)?.FindOnePlayPlace();
    }

    /// <summary>The play modes, read from the table at every call; none (logged) when the table is unreadable.</summary>
    public static List<PlayInfo> LoadPlayModes()
    {
        var modes = new List<PlayInfo>();
        try
        {
            var rows = DataTables.LoadObject(TableName)["AnimalPlayInfo"]["Values"] as JArray
                ?? throw new InvalidDataException($"data table \"{TableName}\" has no AnimalPlayInfo.Values array");
            var n = 0;
            foreach (var row in rows)
            {
                DataTables.Require(row is JArray { Count: 4 }, TableName, n, "a row is not four integers");
                var mode = new PlayInfo { likability = row[0].AsInt(), loveHeart = row[1].AsInt(), playTime = row[2].AsInt(), reducePower = row[3].AsInt() };
                DataTables.Require(mode.playTime > 0 && mode.reducePower >= 0 && mode.likability >= 0 && mode.loveHeart >= 0, TableName, n, "a mode has no time or a negative value");
                modes.Add(mode);
                n++;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("[AnimalPlayController] " + e.Message);
            modes.Clear();
        }
        return modes;
    }

    /// <summary>
    /// Takes the mode's power and sends the animal to play at the place. Power equal to the cost is enough.
    /// Power and the play are stored together.
    /// </summary>
    public static PlayStartResult StartPlay(OwnAnimalInfo? animal, PlayInfo mode, int placeIndex)
    {
        if (animal is null || ModAnimals.Ins is not { } mod || !mod.own_animals.Contains(animal)) return PlayStartResult.NoAnimal;
        if (animal.IsPlayingOrPending) return PlayStartResult.Busy;
        if (mod.PowerValue < mode.reducePower) return PlayStartResult.NotEnoughPower;
        mod.PowerValue -= mode.reducePower;
        animal.play_left_time = mode.playTime * 60f;
        animal.PlayInfo = mode;
        animal.playPlaceIndex = placeIndex;
        animal.time_stamp_ = ModTime.Now;
        if (MonoOf(animal) is { } mono) mono.OnAnimalPlayTimerStart();
        SaveNow();
        return PlayStartResult.Started;
    }

    /// <summary>Cuts two minutes off that animal's play; false when it is not playing.</summary>
    public static bool ShortenPlay(OwnAnimalInfo? animal)
    {
        if (animal is not { play_left_time: > 0 }) return false;
        // Below zero is fine: the countdown ends the play on the next frame.
        animal.play_left_time -= ShortenSeconds;
        CommonTip.Show(ShortenToast);
        GenThreePlayPlaces(animal);
        SaveNow();
        return true;
    }

    /// <summary>Collects a finished play: the mode's likability to the animal, its love to the economy.</summary>
    public static bool GetPlayLikabilityReward(OwnAnimalInfo? info)
    {
        if (info is null || !info.IsPlayOver || ModAnimals.Ins is not { } mod) return false;
        PlayInfo mode;
        try { mode = info.PlayInfo; }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // An unreadable mode pays nothing but must not keep the reward button forever.
            Log.Error($"[AnimalPlayController] #{info.unique_id} finished an unreadable play: {e.Message}");
            mod.SetOneAnimalPlayOver(info);
            SaveNow();
            return false;
        }
        mod.SetOneAnimalPlayOver(info);
        info.likability += mode.likability;
        GameData.Needed("the play's love")?.ChangeLove(new BigInteger(mode.loveHeart) * mod.LoveAmountPerMinute());
        if (BoardAnimal() is { } shown && shown.unique_id == info.unique_id) BoardLikabilityAdded(info, mode.likability);
        CommonTip.Show(LocalizedUtil.T("Likability_Gain", mode.likability.ToString(CultureInfo.InvariantCulture)));
        SaveNow();
        return true;
    }

    /// <summary>The spawned animal of a record; none when it is not on the map.</summary>
    public static AnimalInfoMono? MonoOf(OwnAnimalInfo animal) =>
        AnimalController.Ins is { } spawner && spawner.AllAnimalsDict.TryGetValue(animal.unique_id, out var mono) && EngineObject.Alive(mono) ? mono : null;

    static void SaveNow()
    {
        if (ModManager.Ins is { } manager) manager.SaveNow();
        else Log.Warning("[AnimalPlayController] no data modules to save the play");
    }
}

/// <summary>One play place of the map.</summary>
public class AnimalPlayPos : Component
{
    public int ownLandIndex;
    public int seqIndex = -1;
    public SceneObject? depend_on_land;
    public AreaPart? own_areaPart;
    public Transform[] _Transforms = [];

    [NotCloned] public LandInfo? _LandInfo;
    [NotCloned] public List<Vector3> PlayPlacesPos = new();
    [NotCloned] public LeastPlayPos[] _LeastPlayPoses = [];

    /// <summary>Offered only while the land it depends on is up.</summary>
    public bool IsOffered => depend_on_land is null || (Alive(depend_on_land) && depend_on_land.ActiveInHierarchy);

    protected override void Start()
    {
        PlayPlacesPos = _Transforms.Where(t => Alive(t)).Select(t => t.Position).ToList();
        LandMod.Ins?.LandInfos.TryGetValue(ownLandIndex, out _LandInfo);
        Spots();
    }

    /// <summary>The spots are the children in order: eat, drink, rest.</summary>
    public LeastPlayPos[] Spots()
    {
        var spots = new List<LeastPlayPos>();
        var i = 0;
        foreach (Transform child in Transform)
        {
            if (child.GetComponent<LeastPlayPos>() is { } spot)
            {
                spot._cur_type = (PlayPlaceType)Math.Min(i, (int)PlayPlaceType.Rest);
                spots.Add(spot);
            }
            i++;
        }
        return _LeastPlayPoses = spots.ToArray();
    }

    public void FindOnePlayPlace()
    {
        foreach (var spot in Spots()) spot.CallUIHUDGenIcon();
    }
}

/// <summary>One spot (eat, drink, rest) of a play place.</summary>
public class LeastPlayPos : Component
{
    public static readonly IReadOnlyDictionary<PlayPlaceType, string> playType = new Dictionary<PlayPlaceType, string>
    {
        [PlayPlaceType.Drink] = "DRINK",
        [PlayPlaceType.Eat] = "EAT",
        [PlayPlaceType.Rest] = "REST",
    };

    public PlayPlaceType _cur_type;

    public string TypeKey => playType[_cur_type];

    public void CallUIHUDGenIcon() => UIHUD.Ins?.GenPlayPlaceSignIcon(this);
}

/// <summary>The spots of a play place, by the child index of the spot.</summary>
public enum PlayPlaceType
{
    Eat = 0,
    Drink = 1,
    Rest = 2,
}

// ----- the taps of the play signs -----

static class PlaySigns
{
    public static void Wire(Component sign, ref bool wired, Action tap)
    {
        if (wired || sign.GetComponent<Button>() is not { } button) return;
        button.OnClick.AddListener(tap);
        wired = true;
    }
}

public sealed partial class PlaySignBtn
{
    [NotCloned] bool _wired;

    // The template adds its button after this component, so the tap is bound once the copy is up.
    protected override void OnEnable() => PlaySigns.Wire(this, ref _wired, OnClick);

    public void OnClick()
    {
        if (GetComponent<Button>() is { } b) b.Interactable = false;
        Destroy(SceneObject);
        if (_cur_info?._OwnAnimalInfo is { } record) InteractiveBoard.Show(record);
    }
}

public sealed partial class AnimalPlayPosButton
{
    [NotCloned] bool _wired;

    // The template adds its button after this component, so the tap is bound once the copy is up.
    protected override void OnEnable() => PlaySigns.Wire(this, ref _wired, OnClick);

    public void OnClick()
    {
        if (_AnimalPlayPos is { } place && Alive(place)) ChooseAnimalPlayPosDialog.Show(place, _cur_animal);
    }
}

public sealed partial class AnimalPlaySignBtn
{
    [NotCloned] bool _wired;

    // The template adds its button after this component, so the tap is bound once the copy is up.
    protected override void OnEnable() => PlaySigns.Wire(this, ref _wired, OnSelfButtonClick);

    public void OnSelfButtonClick()
    {
        if (playPosInfo is { } spot && Alive(spot)) ChooseAnimalPlayPosInfoDialog.Show(spot);
    }
}

public sealed partial class PlayTimeGetBtn
{
    [NotCloned] bool _wired;

    // The template adds its button after this component, so the tap is bound once the copy is up.
    protected override void OnEnable() => PlaySigns.Wire(this, ref _wired, OnClick);

    /// <summary>Shortens the play of the animal this button stands over, whichever animal the board shows.</summary>
    public void OnClick()
    {
        var record = Alive(followTarget) ? followTarget!.GetComponent<AnimalInfoMono>()?._OwnAnimalInfo : null;
        AnimalPlayController.ShortenPlay(record);
        Destroy(SceneObject);
    }
}

public sealed partial class PlayLikabilityGetBtn
{
    [NotCloned] bool _wired;

    // The template adds its button after this component, so the tap is bound once the copy is up.
    protected override void OnEnable() => PlaySigns.Wire(this, ref _wired, OnClick);

    public void OnClick()
    {
        var record = _cur_info ?? (Alive(_component) ? _component!._OwnAnimalInfo : null);
        if (AnimalPlayController.GetPlayLikabilityReward(record) && Alive(_component))
            EffectController.Ins?.ShowAnimalHeartEffect(_component!.Transform.Position);
        Destroy(SceneObject);
    }
}
