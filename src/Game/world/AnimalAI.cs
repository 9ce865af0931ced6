using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;

/// <summary>How an animal gets about: on the walkable areas, or flying by its own component.</summary>
public enum MoveArea
{
    Land = 0,
    Sky = 1,
}

/// <summary>The states the behaviour loop draws.</summary>
public enum AnimalState
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Eat = 3,
}

/// <summary>
/// The life of one spawned animal: a random loop of idling, eating, walking and running between move targets of
/// its area, the reaction to a tap, the run to a play place, the guide's stop and start, its sound, and its love
/// timers and double-love hearts. It sits on the object that carries the animal's collider.
/// </summary>
public class AnimalAI : Component, IAnimalFigure
{
    public const string LoopName = "ChangeAnimalState";
    /// <summary>Within this distance of its target a walking animal has arrived.</summary>
    public const float ArriveDistance = 2f;
    /// <summary>Targets drawn (two points each) before a refused walk gives up and the animal thinks again.</summary>
    public const int DestinationTargetTries = 3;

    public float minThinkTime = 10f;
    public float MaxThinkTime = 20f;
    public float walkSpeed = 0.5f;
    public float runSpeed = 1f;
    public float eatTime = 10f;
    public float modelHeight = 1f;
    public string _animalClipStr = "";
    public MoveArea _moveArea = MoveArea.Land;

    [NotCloned] NavAgent? _agent;
    [NotCloned] SpawnPoint? _spawnPoint;
    [NotCloned] AreaPart? _currentArea;
    [NotCloned] MapArea _area;
    [NotCloned] IAnimalAnimation? _animalAnimation;
    [NotCloned] AudioSource? _audioSource;
    [NotCloned] AnimalInfoMono? _animalInfoMono;
    [NotCloned] Routine? _cur_loop;
    [NotCloned] AnimalHeart? _heart;
    // Placed in the world; held on purpose (play place, guide) rather than living its loop; to pick up again after a deactivation.
    [NotCloned] bool _placed, _held, _resume;

    /// <summary>True while the animal is not on its way to a target (also before it is placed).</summary>
    [NotCloned] public bool isArrived = true;
    [NotCloned] public Vector3 targetPosition;

    /// <summary>The model's height: the focus ring sits this high over the animal, the heart half as high again.</summary>
    public float ModelHeight => modelHeight;

    public NavAgent? Agent => _agent;
    public SpawnPoint? SpawnPoint => _spawnPoint;
    public AreaPart? CurrentArea => _currentArea;
    public IAnimalAnimation? Animation => _animalAnimation;

    /// <summary>The record behind the animal, once the spawner linked it.</summary>
    public AnimalInfoMono? InfoMono => EngineObject.Alive(_animalInfoMono) ? _animalInfoMono : _animalInfoMono = GetComponent<AnimalInfoMono>();

    /// <summary>Whether the state loop is thinking about what to do next (the animal is not walking).</summary>
    public bool IsThinking => _cur_loop is { IsRunning: true };

    /// <summary>The double-love heart over the animal while one is out.</summary>
    public AnimalHeart? Heart => EngineObject.Alive(_heart) && !_heart!.Collected ? _heart : null;

    protected override void Awake()
    {
        _animalAnimation = GetComponent<IAnimalAnimation>();
        _agent = GetComponent<NavAgent>();
        _audioSource = GetComponent<AudioSource>();
        if (_agent is not null) _agent.Enabled = false;
    }

    protected override void Start() => _animalInfoMono ??= GetComponent<AnimalInfoMono>();

    protected override void OnEnable()
    {
        StartLoveTimers();
        // Deactivation ended the state loop and the agent dropped its path: without picking up again the animal
        // would stand for good, "walking" or thinking. The agent places itself first, so this waits for an update.
        _resume = _placed;
    }

    protected override void Update()
    {
        if (_resume)
        {
            _resume = false;
            Resume();
        }
        if (isArrived || _moveArea != MoveArea.Land) return;
        if (Vector3.Distance(Transform.Position, targetPosition) <= ArriveDistance) EndMove();
    }

    // A heart outliving its animal could never be collected: it goes with the animal.
    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_heart)) EngineObject.Destroy(_heart!.SceneObject);
        _heart = null;
    }

    void Resume()
    {
        if (_held || _moveArea != MoveArea.Land) return;
        if (!isArrived)
        {
            if (_agent is not null && _agent.SetDestination(targetPosition)) _agent.IsStopped = false;
            else SetMoveDestination();
        }
        else if (!IsThinking) EndMove();
    }

    // ----- placement and walking -----

    /// <summary>Puts the animal in the world; a land animal then walks to its first target.</summary>
    public void InitFirstPosition(SpawnPoint? spawnPoint, Vector3 pos, bool fromBuy)
    {
        _spawnPoint = spawnPoint;
        _currentArea = spawnPoint?.AreaPart;
        if (_currentArea is not null) _area = _currentArea.Area;
        if (fromBuy)
        {
            PlaySound();
            if (spawnPoint is not null) pos = spawnPoint.Transform.Position;
        }
        Transform.Position = pos;
        _placed = true;
        if (_moveArea != MoveArea.Land) return;
        if (_agent is not null) _agent.Enabled = true;
        PlayWalk();
    }

    /// <summary>The area whose targets the animal draws when it has no area part yet.</summary>
    public MapArea HomeArea
    {
        get => _area;
        set => _area = value;
    }

    /// <summary>
    /// Picks a target of the current area (or an open neighbour) and walks there. A refused point is drawn again
    /// from the same target, then from other targets; when none is taken, or there is no target at all, the
    /// animal stays and thinks again rather than standing frozen.
    /// </summary>
    public void SetMoveDestination()
    {
        var area = _currentArea is not null ? _currentArea.Area : _area;
        for (var t = 0; t < DestinationTargetTries; t++)
        {
            if (AnimalMoveTargets.Ins?.GetAnimalMoveTarget(area) is not { } target) break;
            for (var p = 0; p < 2; p++)
            {
                targetPosition = target.GetRandomSpawnPoint();
                if (_agent is null || !_agent.SetDestination(targetPosition)) continue;
                if (target.AreaPart is not null) _currentArea = target.AreaPart;
                _agent.IsStopped = false;
                _held = false;
                isArrived = false;
                return;
            }
        }
        Log.Warning($"[AnimalAI] {Name} found no target it can walk to; it stays where it is");
        EndMove();
    }

    public void PlayIdle()
    {
        _animalAnimation?.PlayIdle();
        SetAgentSpeed(0);
    }

    public void PlayWalk()
    {
        _animalAnimation?.PlayWalk();
        SetMoveDestination();
        SetAgentSpeed(walkSpeed);
    }

    public void PlayRun()
    {
        _animalAnimation?.PlayRun();
        SetMoveDestination();
        SetAgentSpeed(runSpeed);
    }

    public void PlayEat() => _animalAnimation?.PlayEat();

    /// <summary>Arrived: stops and starts thinking. A loop already thinking is replaced, so one runs at most.</summary>
    public void EndMove()
    {
        isArrived = true;
        _held = false;
        StopAgent();
        StopRoutine(LoopName);
        _cur_loop = IsActiveAndEnabled ? StartRoutine(LoopName, ChangeAnimalState()) : null;
    }

    IEnumerator ChangeAnimalState()
    {
        while (true)
        {
            _animalAnimation?.ResetAnim();
            yield return new WaitSeconds(Rng.Range(minThinkTime, MaxThinkTime));
            var r = Rng.Range(1, 101);
            if (r <= 50) PlayIdle();
            else if (r <= 70)
            {
                PlayEat();
                yield return new WaitSeconds(eatTime);
            }
            else
            {
                // The walk ends in EndMove at arrival, which thinks again.
                if (r <= 80) PlayRun();
                else PlayWalk();
                yield break;
            }
        }
    }

    /// <summary>The state a draw from 1 to 100 picks, with the loop's weights.</summary>
    public static AnimalState StateOf(int r) => r switch
    {
        <= 50 => AnimalState.Idle,
        <= 70 => AnimalState.Eat,
        <= 80 => AnimalState.Run,
        _ => AnimalState.Walk,
    };

    public int GetAnimationIndex() => (int)StateOf(Rng.Range(1, 101));

    void SetAgentSpeed(float speed)
    {
        if (_agent is not null) _agent.Speed = speed;
    }

    void StopAgent()
    {
        if (_agent is not null) _agent.IsStopped = true;
    }

    // ----- taps, play places and the guide -----

    /// <summary>The tap reaction: a playing animal opens its board; others make their sound and run off or stop.</summary>
    public void InteractWithPlayer(bool isGetLove)
    {
        if (InfoMono?._OwnAnimalInfo is { IsPlayingOrPending: true } record)
        {
            InteractiveBoard.Show(record);
            return;
        }
        PlaySound();
        if (_moveArea == MoveArea.Sky) return;
        StopRoutine(LoopName);
        if (_animalAnimation?.InteractWithPlayer() == true) PlayRun();
        else EndMove();
        if (!isGetLove) UIHUD.Ins?.StartGenAnimalPlaySign(this);
    }

    public void InteractWithPlayerSound() => PlaySound();

    /// <summary>Plays the animal's sound, unless sound effects are muted or it is already playing.</summary>
    public void PlaySound()
    {
        if (AudioManager.Ins?.sfxPlayer is { } sfx && sfx.Vol <= 0) return;
        if (_audioSource is null) return;
        if (_audioSource.Clip is null && _animalClipStr.Length > 0)
            _audioSource.Clip = Resources.Load<AudioClip>("Sound/" + _animalClipStr);
        if (_audioSource.Clip is not null && !_audioSource.IsPlaying) _audioSource.Play();
    }

    /// <summary>Runs to a play place and plays there for ten seconds.</summary>
    public void RunToFixedPlace(Vector3 tar_pos, PlayPlaceType placeType)
    {
        var walking = false;
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.IsStopped = false;
            walking = _agent.SetDestination(tar_pos);
            _agent.Speed = runSpeed;
        }
        if (!walking)
        {
            // A place it can't walk to would hold play mode for good: it is put there instead.
            Log.Warning($"[AnimalAI] {Name} can't walk to the play place at {tar_pos}; it is put there");
            if (_agent is not null) _agent.Enabled = false;
            Transform.Position = tar_pos;
            if (_agent is not null) _agent.Enabled = true;
            // the agent may have set it on the nearest walkable point: that is where it plays
            tar_pos = Transform.Position;
        }
        isArrived = true;
        _held = true;
        _animalAnimation?.PlayRun();
        CameraController.Ins?.SetCameraFieldView(60);
        if (GlobalData.Ins is { } global) global.IsInPlayMode = true;
        StartRoutine(PlayAtPlace(tar_pos, placeType));
    }

    IEnumerator PlayAtPlace(Vector3 tar_pos, PlayPlaceType placeType)
    {
        while (Vector3.Distance(Transform.Position, tar_pos) >= ArriveDistance) yield return null;
        AnimalInPlayStatusIdle();
        if (placeType == PlayPlaceType.Rest) _animalAnimation?.PlayIdle();
        else _animalAnimation?.PlayEat();
        UIHUD.Ins?.GenAnimalTimerCircle(this);
        yield return new WaitSeconds(10f);
        if (GlobalData.Ins is { } global) global.IsInPlayMode = false;
        if (InfoMono is { } mono) UIHUD.Ins?.GenAnimalPlayTimeGetBtn(mono);
        _animalAnimation?.ResetAnim();
        CameraController.Ins?.RecoverCamFieldView();
        Log.Info("游玩动作完成.");
    }

    public void AnimalInPlayStatusIdle()
    {
        StopRoutine(_cur_loop);
        isArrived = true;
        _held = true;
        StopAgent();
        _animalAnimation?.ResetAnim();
    }

    public void EnterPalyStatus()
    {
        isArrived = true;
        _held = true;
        _animalAnimation?.ResetAnim();
    }

    public void StartMoveByGuide() => SetMoveDestination();

    public void StopMoveByGuide()
    {
        isArrived = true;
        _held = true;
        SetAgentSpeed(0);
        StopAgent();
        _animalAnimation?.ResetAnim();
        ShowLoveByGuide();
    }

    // ----- love -----

    void StartLoveTimers()
    {
        // Enabling again restarts the timers rather than adding a second set.
        CancelInvoke(nameof(ProduceLove));
        CancelInvoke(nameof(ProduceDoubleLove));
        if (GameData.LoveInterval <= 0 || GameData.DoubleLoveInterval <= 0)
        {
            Log.Warning($"[AnimalAI] {Name}: no love intervals loaded; it produces no love");
            return;
        }
        InvokeRepeating(nameof(ProduceLove), ProduceLove, GameData.LoveInterval, GameData.LoveInterval);
        Invoke(nameof(ProduceDoubleLove), ProduceDoubleLove, GameData.DoubleLoveInterval);
    }

    /// <summary>One love drop, credited at once.</summary>
    public void ProduceLove() => GameData.Ins?.ProduceLove(false);

    /// <summary>One double-love draw: a heart, or another draw one interval later.</summary>
    public void ProduceDoubleLove()
    {
        // While a heart is out the next draw waits for its collection.
        if (Heart is not null) return;
        var chance = GameData.Ins?.DoubleLoveProb ?? 0f;
        if (Rng.Range(0f, 100f) < chance)
        {
            ShowLoveByGuide();
            return;
        }
        Invoke(nameof(ProduceDoubleLove), ProduceDoubleLove, GameData.DoubleLoveInterval);
    }

    /// <summary>A heart over the animal, under the animal's land part.</summary>
    public void ShowLoveByGuide()
    {
        if (Heart is not null) return;
        if (Resources.Load<Template>(AnimalHeart.TemplatePath) is not { } template)
        {
            Log.Error($"[AnimalAI] no heart template at {AnimalHeart.TemplatePath}");
            return;
        }
        var o = SceneObject.Instantiate(template, Transform.Parent);
        var heart = o.GetOrAddComponent<AnimalHeart>();
        heart._attachAnimal = this;
        heart.Transform.Position = AnimalHeart.PlaceOver(this);
        _heart = heart;
    }

    /// <summary>Arms the next double-love draw and gives the doubled drop (not credited).</summary>
    public System.Numerics.BigInteger NextDoubleLove()
    {
        if (GameData.DoubleLoveInterval > 0)
            Invoke(nameof(ProduceDoubleLove), ProduceDoubleLove, GameData.DoubleLoveInterval);
        return GameData.Ins?.ProduceLove(true) ?? System.Numerics.BigInteger.Zero;
    }
}
