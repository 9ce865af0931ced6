using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;

/// <summary>
/// Ties a spawned animal to its owned record: keeps its name label over it, runs the play countdown of a playing
/// animal, puts a playing animal on its play place and removes the animal when its record is deleted.
/// </summary>
public sealed class AnimalInfoMono : Component
{
    [NotCloned] public OwnAnimalInfo? _OwnAnimalInfo;
    /// <summary>The play sign over the animal; the world HUD keeps it to one.</summary>
    [NotCloned] public SceneObject? _play_enter_icon;
    [NotCloned] public Transform? parent_tran;
    [NotCloned] AnimalAI? _cur_ai;
    [NotCloned] public bool isStartPlayTimeCountDown;
    [NotCloned] bool _listening;

    public AnimalAI? AI => _cur_ai;

    /// <summary>The record's id; -1 before the spawner links a record.</summary>
    public int unique_id => _OwnAnimalInfo?.unique_id ?? -1;

    protected override void Awake() => _cur_ai = GetComponent<AnimalAI>();

    protected override void Start()
    {
        parent_tran = Transform.Parent?.Parent;
        EventCenter.AddListener<int>(EventDefine.AnimalDeleteSelf, OnAnimalDelete);
        _listening = true;
        UIHUD.Ins?.GenAnimalNameText(this);
        OnAnimalPlayTimerStart();
    }

    protected override void OnDestroy()
    {
        if (_listening) EventCenter.RemoveListener<int>(EventDefine.AnimalDeleteSelf, OnAnimalDelete);
        _listening = false;
    }

    protected override void Update()
    {
        if (_OwnAnimalInfo is not { } record) return;
        UIHUD.Ins?.AnimalNameFollow(this, record.unique_id);
        if (!isStartPlayTimeCountDown) return;
        record.play_left_time -= Time.DeltaTime;
        if (record.play_left_time > 0) return;
        isStartPlayTimeCountDown = false;
        UIHUD.Ins?.ClearAllLeastPlayPos();
        record.play_left_time = -1;
        UIHUD.Ins?.DestroyAnimalPlayTopBar(record.unique_id);
        UIHUD.Ins?.GenAnimalPlayLikabilityGetBtn(this);
    }

    /// <summary>Shows a running play (bar, countdown, the animal on its place) or a finished one's reward button.</summary>
    public void OnAnimalPlayTimerStart()
    {
        if (_OwnAnimalInfo is not { } record) return;
        if (record.play_left_time > 0)
        {
            UIHUD.Ins?.GenAnimalPlayTimeProBar(this);
            isStartPlayTimeCountDown = true;
            TransformToPlayPlace();
            _cur_ai?.EnterPalyStatus();
        }
        else if (record.IsPlayOver) UIHUD.Ins?.GenAnimalPlayLikabilityGetBtn(this);
    }

    /// <summary>Puts the animal on its play place, a whole step or two off its centre.</summary>
    public void TransformToPlayPlace()
    {
        if (_OwnAnimalInfo is not { } record) return;
        var places = AnimalPlayController.animalPlayPos;
        var i = record.playPlaceIndex;
        if (i < 0 || i >= places.Count || !EngineObject.Alive(places[i]))
        {
            Log.Error($"[AnimalInfoMono] #{record.unique_id} plays at place {i}, which the map does not have; it stays where it is");
            return;
        }
        var agent = GetComponent<NavAgent>();
        if (agent is not null) agent.Enabled = false;
        var offset = new Vector3(Rng.Range(-1, 2), 0, Rng.Range(-2, 2));
        Transform.Position = places[i].Position + offset;
        if (agent is not null) agent.Enabled = true;
    }

    /// <summary>How much of the running play has passed, 0 to 1; 0 when not playing.</summary>
    public float CurLeftTimeFillAmout()
    {
        if (_OwnAnimalInfo is not { play_left_time: > 0 } record) return 0;
        float total;
        try { total = record.PlayInfo.playTime * 60f; }
        catch (Exception e) when (e is VeyPlugin.Data.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"[AnimalInfoMono] #{record.unique_id} has an unreadable play: {e.Message}");
            return 0;
        }
        // A play of no length has nothing to fill.
        return total <= 0 ? 0 : 1 - record.play_left_time / total;
    }

    public float palying_left_time => CurLeftTimeFillAmout();

    public Vector3 Cur_world_pos => parent_tran is not null ? parent_tran.TransformPoint(Transform.LocalPosition) : Transform.Position;

    /// <summary>The record of this animal was deleted: the animal and its label go.</summary>
    public void OnAnimalDelete(int unique_id)
    {
        if (_OwnAnimalInfo is null || unique_id != _OwnAnimalInfo.unique_id) return;
        EngineObject.Destroy(SceneObject);
        UIHUD.Ins?.DeleteAnimalName(unique_id);
    }
}
