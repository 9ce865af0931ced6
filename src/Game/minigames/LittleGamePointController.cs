using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Security;

/// <summary>
/// Shows the two mini-game buttons over random points of the map: game 1 (card flipping) and game 2 (insect
/// catching) each count down 300 seconds, then, once the game is available, show their button for 180 seconds
/// over a point whose land is shown, holding the countdown meanwhile. The countdowns are stored and keep
/// running while the game is closed.
/// </summary>
public sealed class LittleGamePointController : Singleton<LittleGamePointController>
{
    public const float CountdownSeconds = DataConfig.LittleGameBtnTime;
    public const float ShowSeconds = DataConfig.LittleGameBtnlifeTime;
    /// <summary>How long after a game becomes available its guide shows the button (game time).</summary>
    public const float GuideDelay = 5f;

    public const string TimeKey = "LittleGamePointControllertime";
    public const string Time2Key = "LittleGamePointControllertime2";
    public const string LastTimeKey = "LittleGamePointControllerlasttime";
    public const string LastTime2Key = "LittleGamePointControllerlasttime2";

    /// <summary>Where a button shown while the map HUD is switched off waits, out of sight.</summary>
    public static readonly Vector3 OffScreen1 = new(999999, 9999999, 999999);
    public static readonly Vector3 OffScreen2 = new(100000000, 100000000, 0);

    public Transform? game1Points;
    public Transform? game2Points;

    [NotCloned] public readonly List<Transform> game1Trans = new();
    [NotCloned] public readonly List<Transform> game2Trans = new();
    [NotCloned] public LittleGameBtn? littleGame1Btn;
    [NotCloned] public LittleGameBtn? littleGame2Btn;

    [NotCloned] public float time, time2;
    [NotCloned] public float showtime, showtime2;
    [NotCloned] public bool isbtnshow, isbtnshow2;
    [NotCloned] public Transform? target, target2;
    [NotCloned] public int time1scale = 1, time2scale = 1;
    [NotCloned] DataStorage? _data;
    [NotCloned] bool _listening;

    protected override void Awake()
    {
        base.Awake();
        var now = ModTime.Now;
        time = Resume(TimeKey, LastTimeKey, now);
        time2 = Resume(Time2Key, LastTime2Key, now);

        _data = DataStorage.Ins;
        Gather(game1Points, game1Trans);
        Gather(game2Points, game2Trans);

        littleGame1Btn = MakeButton(LittleGameBtn.Path);
        littleGame2Btn = MakeButton(LittleGameBtn.Path2);

        // Lands evolved before this start make their games available without a guide, and end the first-time hand.
        if (_data is not null && LandMod.Ins is { } lands)
        {
            if (lands.LandInfos.TryGetValue(0, out var first) && first.EvolveLevel > 2 && !_data.CanShowFruit)
            {
                _data.CanShowFruit = true;
                _data.isNewPlayer = false;
            }
            if (lands.LandInfos.TryGetValue(1, out var second) && second.EvolveLevel > 2 && !_data.CanShowkunchong)
            {
                _data.CanShowkunchong = true;
                _data.isNewPlayer = false;
            }
        }
    }

    // The clock set back counts as no time away, never as time given back.
    static float Resume(string timeKey, string lastKey, long now)
    {
        var stored = SafePrefs.GetFloat(timeKey, 0f);
        var last = SafePrefs.GetLong(lastKey, 0L);
        return stored - (float)Math.Max(0L, now - last);
    }

    static void Gather(Transform? parent, List<Transform> into)
    {
        into.Clear();
        if (parent is null) return;
        foreach (Transform child in parent) into.Add(child);
    }

    LittleGameBtn? MakeButton(string path)
    {
        if (Resources.Load<Template>(path) is not { } template)
        {
            Log.Error($"[LittleGamePointController] no template {path}");
            return null;
        }
        var hud = UIHUD.Ins;
        var o = SceneObject.Instantiate(template, Alive(hud) ? hud!.Transform : null);
        o.SetActive(false);
        var btn = o.GetComponent<LittleGameBtn>();
        if (btn is null)
        {
            Log.Error($"[LittleGamePointController] template {path} has no button");
            Destroy(o);
        }
        return btn;
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        EventManage.LittleGameTimeScale.Register(OnTimeScale);
        EventManage.Yindaodianjifanpai.Register(OnGuide1);
        EventManage.Yindaodianjibuchong.Register(OnGuide2);
    }

    protected override void OnDisable()
    {
        Save();
        if (!_listening) return;
        _listening = false;
        EventManage.LittleGameTimeScale.Remove(OnTimeScale);
        EventManage.Yindaodianjifanpai.Remove(OnGuide1);
        EventManage.Yindaodianjibuchong.Remove(OnGuide2);
    }

    protected override void OnDestroy()
    {
        if (Alive(littleGame1Btn)) Destroy(littleGame1Btn!.SceneObject);
        if (Alive(littleGame2Btn)) Destroy(littleGame2Btn!.SceneObject);
        base.OnDestroy();
    }

    protected override void OnApplicationFocus(bool focused) => Save();

    protected override void OnApplicationPause(bool paused) => Save();

    protected override void OnApplicationQuit() => Save();

    /// <summary>Stores both countdowns and, when the clock is there, the moment of the save.</summary>
    public void Save()
    {
        PlayerPrefsAES.SetFloat(TimeKey, time);
        PlayerPrefsAES.SetFloat(Time2Key, time2);
        if (ModTime.Ins is { } clock && Alive(clock))
        {
            var now = clock.TimeStamp;
            PlayerPrefsAES.SetLong(LastTimeKey, now);
            PlayerPrefsAES.SetLong(LastTime2Key, now);
        }
    }

    // ----- the frame -----

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var data = _data ?? DataStorage.Ins;
        if (!Tick(1, dt, data)) return;
        Tick(2, dt, data);
    }

    /// <summary>One game's frame; false when its countdown ran out with no point to show at (the rest of the frame waits).</summary>
    bool Tick(int game, float dt, DataStorage? data)
    {
        ref var countdown = ref game == 1 ? ref time : ref time2;
        ref var showing = ref game == 1 ? ref isbtnshow : ref isbtnshow2;
        ref var left = ref game == 1 ? ref showtime : ref showtime2;
        ref var scale = ref game == 1 ? ref time1scale : ref time2scale;
        var btn = game == 1 ? littleGame1Btn : littleGame2Btn;
        var available = game == 1 ? data?.CanShowFruit ?? false : data?.CanShowkunchong ?? false;

        if (countdown <= 0)
        {
            countdown = CountdownSeconds;
            if (available)
            {
                var points = Qualifying(game);
                if (points.Count == 0) return false;
                SetTarget(game, points[Rng.Range(0, points.Count)]);
                StartShowing(game, btn);
            }
        }

        if (showing)
        {
            if (left > 0)
            {
                if (Alive(btn) && btn!.SceneObject.ActiveInHierarchy) Place(game, btn, data);
                left -= dt;
            }
            if (left <= 0)
            {
                showing = false;
                if (Alive(btn)) btn!.Hide();
                scale = 1;
            }
        }

        countdown -= dt * scale;
        return true;
    }

    void StartShowing(int game, LittleGameBtn? btn)
    {
        if (game == 1)
        {
            time1scale = 0;
            isbtnshow = true;
            showtime = ShowSeconds;
        }
        else
        {
            time2scale = 0;
            isbtnshow2 = true;
            showtime2 = ShowSeconds;
        }
        if (Alive(btn))
        {
            btn!.SceneObject.SetActive(true);
            Place(game, btn, _data ?? DataStorage.Ins);
        }
    }

    void SetTarget(int game, Transform point)
    {
        if (game == 1) target = point;
        else target2 = point;
    }

    /// <summary>Over its point while the map HUD is on or a guide shows the game; else out of sight.</summary>
    void Place(int game, LittleGameBtn btn, DataStorage? data)
    {
        var point = game == 1 ? target : target2;
        var guide = game == 1 ? data?.showgame1 ?? false : data?.showgame2 ?? false;
        var hudOn = data?.isHudongOn ?? true;
        if ((hudOn || guide) && point is not null && point.IsAlive) btn.Transform.Position = UIHUD.Anchor(point.Position);
        else btn.Transform.Position = game == 1 ? OffScreen1 : OffScreen2;
        // Sized with the zoom, as the map's other buttons are.
        if (CameraController.Ins is { } cam && Alive(cam))
        {
            var s = ButtonScale(cam.FieldOfView);
            btn.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>The button's scale at a field of view: its own size at 30 degrees, kept within half and 1.2 times.</summary>
    public static float ButtonScale(float fieldOfView) =>
        fieldOfView <= 0 ? 1.2f : Math.Clamp(LittleGameBtn.GuideFieldOfView / fieldOfView, 0.5f, 1.2f);

    /// <summary>The game's points whose land is shown, in child order.</summary>
    public List<Transform> Qualifying(int game)
    {
        var result = new List<Transform>();
        foreach (var t in game == 1 ? game1Trans : game2Trans)
        {
            if (!t.IsAlive) continue;
            if (t.SceneObject.GetComponent<RelativeTrans>() is { } rel && rel.IsRelativeActive) result.Add(t);
        }
        return result;
    }

    // ----- events -----

    void OnTimeScale(ClientEvent e, object[] args) => LittleGameTimeScale(args);

    /// <summary>[scale of game 1, scale of game 2]; a negative value leaves that scale as it is.</summary>
    public void LittleGameTimeScale(object[] args)
    {
        if (args.Length < 2 || args[0] is not int a || args[1] is not int b)
        {
            Log.Error("[LittleGamePointController] LittleGameTimeScale wants two whole numbers; ignored");
            return;
        }
        if (a >= 0) time1scale = a;
        if (b >= 0) time2scale = b;
        // A game closed: whatever its first-time button took from the player comes back.
        LittleGameBtn.RestoreBoardAndCamera();
    }

    void OnGuide1(ClientEvent e, object[] args) => StartRoutine(Guide(1));

    void OnGuide2(ClientEvent e, object[] args) => StartRoutine(Guide(2));

    /// <summary>A newly available game: after a short wait its button shows, the countdown left as it is.</summary>
    public IEnumerator Guide(int game)
    {
        yield return new WaitSeconds(GuideDelay);
        var data = _data ?? DataStorage.Ins;
        if (data is not null)
        {
            if (game == 1) data.showgame1 = true;
            else data.showgame2 = true;
        }
        var points = Qualifying(game);
        if (points.Count == 0) yield break;
        // The insect guide always takes the first point; the card guide any.
        SetTarget(game, game == 1 ? points[Rng.Range(0, points.Count)] : points[0]);
        StartShowing(game, game == 1 ? littleGame1Btn : littleGame2Btn);
    }
}
