using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using QuillUtil.ModCtrl;

public enum FishState
{
    Wait = 0,
    Fishing = 1,
    Get = 2,
    Lose = 3,
}

/// <summary>
/// One round of fishing on the fishing screen: the wait for a bite after a throw, then the reel, where keeping
/// the float near the jumping fish fills the bar. The screen's small parts follow the state through
/// <see cref="onFishStateChanged"/>.
/// </summary>
public sealed class FishManager : Component
{
    public float oneFishStayTime = 10f;
    public float LoseFishStayTime = 3f;
    public float minDistance = 60f;
    public float sliderSpeedRatio = 1.5f;

    public FishMove _fishMove = null!;
    public FishSlider _fishSlider = null!;
    public FishFloat _FishFloat = null!;
    public SceneObject buttonTips = null!;

    public float curStayTime;
    public float curLostTime;
    public FishData? curFish;
    public MapArea curmap;

    FishState _fishState = FishState.Wait;
    Action<bool>? fishFinish;
    Routine? _wait;

    public static event Action<FishState>? onFishStateChanged;

    // Listeners belong to the screens of one run.
    internal static void ResetRun() => onFishStateChanged = null;

    /// <summary>Raised on every set, also when the value is unchanged.</summary>
    public FishState FishState
    {
        get => _fishState;
        set
        {
            _fishState = value;
            onFishStateChanged?.Invoke(value);
        }
    }

    /// <summary>True while a thrown hook waits for its bite: the state is still Wait, but a tap must not throw again.</summary>
    public bool IsWaitingForBite => _wait is { IsDone: false };

    protected override void Start() => FishState = FishState.Wait;

    public void StartFishing(FishData data, MapArea map, Action? ac)
    {
        curFish = data;
        curmap = map;
        if (Alive(buttonTips)) buttonTips.SetActive(false);
        FishingBoard.Ins?.RobThrowTween();
        _wait = StartRoutine(WaitForBite(data, ac));
    }

    IEnumerator WaitForBite(FishData fish, Action? onBite)
    {
        yield return new WaitSeconds(0.5f);
        FishingBoard.Ins?.RobWaitTween();
        yield return new WaitSeconds(5f);
        CommonTip.Show(LocalizedUtil.T("UI_FISHMANAGER_WAITFORFISH"));
        if (Alive(_fishMove)) _fishMove.InitMoveDifficult(fish);
        yield return new WaitSeconds(1f);
        if (Alive(buttonTips)) buttonTips.SetActive(true);
        FishState = FishState.Fishing;
        FishingBoard.Ins?.RobFishingTween();
        FishingBoard.Ins?.ShowFishGuide(2);
        onBite?.Invoke();
    }

    public void AddFishFinish(Action<bool> ac) => fishFinish = ac;

    public void ContinueFishing()
    {
        FishState = FishState.Wait;
        if (Alive(buttonTips)) buttonTips.SetActive(true);
    }

    protected override void Update()
    {
        if (_fishState == FishState.Fishing) Reel(Time.DeltaTime);
    }

    /// <summary>One frame of the reel; before the first catch ever, being away costs nothing.</summary>
    public void Reel(float dt)
    {
        if (_fishState != FishState.Fishing || !Alive(_fishMove) || !Alive(_FishFloat)) return;
        var a = _fishMove.Transform.LocalPosition;
        var b = _FishFloat.Transform.LocalPosition;
        var d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (d < minDistance)
        {
            curLostTime = 0;
            curStayTime += dt * sliderSpeedRatio;
        }
        else if (GameData.Ins?.FishingGuide == true)
        {
            curStayTime -= dt;
            if (curStayTime <= 0) curLostTime += dt;
        }
        if (curLostTime >= LoseFishStayTime)
        {
            FishState = FishState.Lose;
            FishingBoard.Ins?.RobBackTween();
            FishRunDialog.Show();
            fishFinish?.Invoke(false);
            return;
        }
        curStayTime = Math.Max(curStayTime, 0);
        if (Alive(_fishSlider)) _fishSlider.UpdateProgress(curStayTime / oneFishStayTime);
        if (curStayTime >= oneFishStayTime)
        {
            FishState = FishState.Get;
            curStayTime = 0;
            if (Alive(buttonTips)) buttonTips.SetActive(false);
            FishingBoard.Ins?.RobBackTween();
            FishingBoard.Ins?.HideFishGuide(2);
            if (curFish is not null) FishGetDialog.Show(curFish, curmap);
            fishFinish?.Invoke(true);
        }
    }
}

/// <summary>The swinging hook; a tap stops it and a stop close to the perfect point is a perfect throw.</summary>
public sealed class ThrowHook : Component
{
    public Transform hookStart = null!;
    public Transform hookEnd = null!;
    public Transform hookObj = null!;
    public Transform prefectPoint = null!;
    public Transform lineStart = null!;
    public Transform lineEnd = null!;
    public FishLine lineRenderer = null!;
    public Tween? hookTw;

    public const float SwingSeconds = 0.6f;
    public const float PerfectDistance = 4f;

    protected override void OnEnable()
    {
        if (Alive(lineRenderer) && Alive(lineStart)) lineRenderer.SetPosition(0, lineStart.Position);
    }

    // The rod's clips move the line's start too, so both ends follow every frame.
    protected override void LateUpdate()
    {
        if (Alive(lineRenderer) && Alive(lineStart)) lineRenderer.SetPosition(0, lineStart.Position);
        if (Alive(lineRenderer) && Alive(lineEnd)) lineRenderer.SetPosition(1, lineEnd.Position);
    }

    protected override void OnDisable() => StopSwing();

    public void StartSwing()
    {
        StopSwing();
        hookObj.Position = hookStart.Position;
        var p = prefectPoint.LocalPosition;
        prefectPoint.LocalPosition = new Vector3(Rng.Range(-150, 250), p.Y, p.Z);
        hookTw = hookObj.TweenPosition(hookEnd.Position, SwingSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    void StopSwing()
    {
        hookTw?.Kill();
        hookTw = null;
    }

    public bool ThrowHookCheckPrefect()
    {
        StopSwing();
        return Distance2D(hookObj.Position, prefectPoint.Position) < PerfectDistance;
    }

    internal static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}

/// <summary>A straight line between two world points, drawn as a thin stretched image.</summary>
public sealed class FishLine : Component
{
    public readonly Vector3[] points = new Vector3[2];
    public float width = 3f;

    public void SetPosition(int index, Vector3 point)
    {
        points[index] = point;
        Layout();
    }

    void Layout()
    {
        if (Transform is not RectTransform rt || rt.Parent is not { } parent) return;
        var a = parent.InverseTransformPoint(points[0]);
        var b = parent.InverseTransformPoint(points[1]);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        rt.LocalPosition = new Vector3((a.X + b.X) / 2, (a.Y + b.Y) / 2, 0);
        rt.SizeDelta = new Vector2(d.Length(), width);
        rt.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }
}

/// <summary>The fish marker on the reel track: it jumps up and down at random, farther for rarer fish.</summary>
public sealed class FishMove : Component
{
    public float minMoveVal;
    public float maxMoveVal = 400f;
    public float moveTime = 0.2f;
    public float changeDirTime = 0.3f;
    public float moveDistance = 10f;
    public float minMoveDistance;
    Tween? _tw;
    Action<FishState>? _listener;

    protected override void Awake()
    {
        _listener = OnState;
        FishManager.onFishStateChanged += _listener;
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) FishManager.onFishStateChanged -= _listener;
    }

    void OnState(FishState state)
    {
        if (state == FishState.Fishing)
        {
            Transform.LocalPosition = Vector3.Zero;
            SceneObject.SetActive(true);
            CancelInvoke(nameof(Move));
            InvokeRepeating(nameof(Move), Move, 1f, changeDirTime);
        }
        else
        {
            CancelInvoke(nameof(Move));
            SceneObject.SetActive(false);
        }
    }

    public void InitMoveDifficult(FishData fish)
    {
        moveDistance = 5 * fish.Rare + 20;
        minMoveDistance = 5 * fish.Rare;
    }

    public void Move()
    {
        _tw?.Kill();
        var step = Rng.Range(0, 2) == 0 ? Rng.Range(-moveDistance, -minMoveDistance) : Rng.Range(minMoveDistance, moveDistance);
        var target = Math.Clamp(Transform.LocalPosition.Y + step, minMoveVal, maxMoveVal);
        _tw = Transform.TweenLocalPositionY(target, moveTime);
    }

    public void StopMove()
    {
        _tw?.Kill();
        CancelInvoke(nameof(Move));
    }
}

/// <summary>
/// The float: a small body in the track's plane pulled down by its gravity, kept between the floor and the top
/// of the track; a tap sets its speed straight up.
/// </summary>
public sealed class FishFloat : Component
{
    public float forceArgs = 1f;
    /// <summary>Downward pull in track units per second squared.</summary>
    public float gravity = 900f;
    public float floor;
    public float ceiling = 400f;
    public Vector2 velocity;
    Action<FishState>? _listener;

    protected override void Awake()
    {
        _listener = OnState;
        FishManager.onFishStateChanged += _listener;
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) FishManager.onFishStateChanged -= _listener;
    }

    void OnState(FishState state)
    {
        var holder = Transform.Parent?.SceneObject;
        if (state == FishState.Fishing)
        {
            Transform.LocalPosition = Vector3.Zero;
            velocity = Vector2.Zero;
            holder?.SetActive(true);
        }
        else holder?.SetActive(false);
    }

    public void AddForce() => velocity = new Vector2(0, forceArgs);

    protected override void FixedUpdate() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        velocity.Y -= gravity * dt;
        var p = Transform.LocalPosition;
        var y = p.Y + velocity.Y * dt;
        if (y <= floor) { y = floor; velocity.Y = Math.Max(0, velocity.Y); }
        if (y >= ceiling) { y = ceiling; velocity.Y = Math.Min(0, velocity.Y); }
        Transform.LocalPosition = new Vector3(p.X + velocity.X * dt, y, p.Z);
    }
}

/// <summary>The reel's progress bar.</summary>
public sealed class FishSlider : Component
{
    public Image fishSliderFg = null!;
    Action<FishState>? _listener;

    protected override void Awake()
    {
        _listener = OnState;
        FishManager.onFishStateChanged += _listener;
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) FishManager.onFishStateChanged -= _listener;
    }

    void OnState(FishState state)
    {
        if (state == FishState.Fishing) ResetToBegin();
        else SceneObject.SetActive(false);
    }

    public void UpdateProgress(float value) => fishSliderFg.FillAmount = value;

    public void ResetToBegin()
    {
        fishSliderFg.FillAmount = 0;
        SceneObject.SetActive(true);
    }
}

/// <summary>The fishing-times counter with its add button.</summary>
public sealed class BaitsShow : Component
{
    public Text Counts = null!;
    Action<int>? _listener;

    protected override void Awake() => Show(FishMod.Ins?.GetRemainFishingTimes() ?? 0);

    protected override void OnEnable()
    {
        _listener = Show;
        FishMod.onFishTimesChanged += _listener;
    }

    protected override void OnDisable()
    {
        if (_listener is not null) FishMod.onFishTimesChanged -= _listener;
        _listener = null;
    }

    void Show(int times) => Counts.Content = times.ToString(CultureInfo.InvariantCulture);

    public void OnAddButtonClick()
    {
        if (FishMod.Ins?.IsTimesFull() == true) CommonTip.Show("您的体力已满!");
        else FishTimesRecoverDialog.Show();
    }
}

/// <summary>An area's fishing spot in the park: its camera, its three effects and its map button.</summary>
public sealed class FishPoint : Component
{
    public MapArea MapArea;
    public Camera Camera = null!;
    public FishShowPoint fishShowPoint = null!;
    public ParticleSystem fishingwait = null!;
    public ParticleSystem fishinghook = null!;
    public ParticleSystem fishingget = null!;
}

public sealed class FishPointController : Singleton<FishPointController>
{
    public List<FishPoint> FishPoints = new();

    /// <summary>The spots under the controller's object join the list when it wakes, in scene order.</summary>
    protected override void Awake()
    {
        base.Awake();
        foreach (var p in SceneObject.GetComponentsInChildren<FishPoint>(true))
            if (!FishPoints.Contains(p)) FishPoints.Add(p);
    }

    FishPoint? First(MapArea area)
    {
        var p = FishPoints.FirstOrDefault(f => Alive(f) && f.MapArea == area);
        if (p is null) Log.Error($"no fishing spot for {area}");
        return p;
    }

    public Camera? GetFishCameraByMapArea(MapArea area) => First(area)?.Camera;

    public void GetFishStatePSByMapArea(MapArea area, out ParticleSystem? wait, out ParticleSystem? hook, out ParticleSystem? get)
    {
        var p = First(area);
        wait = p?.fishingwait;
        hook = p?.fishinghook;
        get = p?.fishingget;
    }
}

/// <summary>Keeps the area's map fishing button over the spot, scaled with the camera's zoom.</summary>
public sealed class FishShowPoint : Component
{
    public FishBtn? _fishBtn;
    public float _fieldOfView;

    protected override void Start()
    {
        if (Resources.Load<SceneObject>(FishBtn.Path) is not { } template || UIHUD.Ins is not { } hud) return;
        var o = SceneObject.Instantiate(template, hud.Transform);
        _fishBtn = o.GetComponent<FishBtn>();
        _fishBtn?.InitMapArea(GetComponentInParent<FishPoint>()?.MapArea ?? MapArea.Area_1);
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (!Alive(_fishBtn)) return;
        var t = _fishBtn!.Transform;
        // Before the tutorial is done the button does nothing, so it lets the guide's taps through to the board.
        if (_fishBtn.GetComponent<Image>() is { } face) face.RaycastTarget = GameData.IsGuideDone;
        t.Position = DataStorage.Ins?.isHudongOn != false ? CameraController.ToUIPosition(Transform) : new Vector3(9999999);
        var fov = CameraController.Ins?.FieldOfView ?? 0;
        if (fov != _fieldOfView && fov > 0)
        {
            _fieldOfView = fov;
            var s = Math.Clamp(20 / fov, 0.6f, 1f);
            t.LocalScale = new Vector3(s, s, 1);
        }
    }

    protected override void OnEnable()
    {
        if (Alive(_fishBtn)) _fishBtn!.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (Alive(_fishBtn)) _fishBtn!.SceneObject.SetActive(false);
    }
}

/// <summary>Builds an area's fishing spot: its camera pose, its three effects and the map button's anchor.</summary>
public static class FishSpots
{
    static readonly Color Splash = new(0.75f, 0.9f, 1f);
    static readonly Color Sparkle = new(1f, 0.85f, 0.3f);

    /// <summary>Makes the spot at <paramref name="spot"/> fishable, with its camera at <paramref name="cameraPose"/>.</summary>
    public static FishPoint Add(SceneObject spot, MapArea area, SceneObject cameraPose)
    {
        var point = spot.AddComponent<FishPoint>();
        point.MapArea = area;
        // The camera only lends its pose and field of view to the main camera; it never draws itself.
        var cam = cameraPose.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Enabled = false;
        point.Camera = cam;
        point.fishingwait = Effect(spot.Transform, "fishingwait", Splash, 0.25f, 4f, 1.2f);
        point.fishinghook = Effect(spot.Transform, "fishinghook", Splash, 0.45f, 14f, 0.9f);
        point.fishingget = Effect(spot.Transform, "fishingget", Sparkle, 0.5f, 0f, 1.2f, burst: 40);
        point.fishShowPoint = spot.AddComponent<FishShowPoint>();
        return point;
    }

    static ParticleSystem Effect(Transform parent, string name, Color color, float size, float rate, float life, int burst = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = burst == 0;
        p.Duration = 1.5f;
        p.RateOverTime = rate;
        if (burst > 0) p.Bursts = [new ParticleBurst(0, burst)];
        p.StartSpeed = new FloatRange(0.8f, 2.2f);
        p.StartLifetime = life;
        p.StartSize = size;
        p.StartColor = new ColorRange(color, Color.White);
        p.GravityModifier = 0.4f;
        p.SimulationSpace = ParticleSpace.World;
        p.Texture = EffectTemplates.SparkleTexture;
        p.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.1f, 0.6f);
        return p;
    }
}
