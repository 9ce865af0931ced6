using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;

/// <summary>
/// Day and night, two hours each since the first start: the sky, the night image effect and the night overlay
/// camera. The half is computed from the clock at wake and again at every check, so a check that misses the
/// moment of a change cannot leave the park inverted.
/// </summary>
public sealed class DayAndNightController : Component
{
    public enum DayOrNight
    {
        Day = 0,
        Night = 1,
    }

    public const float CheckSeconds = 60;
    public const float NightColRange = 0.75f;

    public Material? day_mat;
    public Material? night_mat;
    public DayNight? _DayNight;
    public SceneObject? nightCamera;
    public DayOrNight _dayOrNight;
    /// <summary>Seconds of game time since the last check.</summary>
    public float t;

    [NotCloned] Action<ClientEvent, object[]>? _listener;

    static bool SwitchOn => DataStorage.Ins is not { } s || s.isDayNightOn;

    protected override void Awake()
    {
        _listener = (_, args) => DayNightCameraSwitch(args.Length > 0 && args[0] is true);
        EventManage.DayNightCameraSwitch.Register(_listener);
        if (ParkTime.Elapsed() is not { } e) return;
        _dayOrNight = (DayOrNight)ParkTime.Half(e);
        if (SwitchOn) ChangeDayOrNight();
        else Change2Day();
    }

    protected override void Update()
    {
        if (t > CheckSeconds)
        {
            Check();
            t = 0;
        }
        t += Time.DeltaTime;
    }

    /// <summary>The half of the clock now; shown when it changed and the switch is on.</summary>
    public void Check()
    {
        if (ParkTime.Elapsed() is not { } e) return;
        var half = (DayOrNight)ParkTime.Half(e);
        if (half == _dayOrNight) return;
        _dayOrNight = half;
        if (SwitchOn) ChangeDayOrNight();
    }

    /// <summary>Shows the current half.</summary>
    public void ChangeDayOrNight() => Show(_dayOrNight);

    public void Change2Day() => Show(DayOrNight.Day);

    /// <summary>What the scene shows now.</summary>
    public DayOrNight Shown { get; private set; }

    void Show(DayOrNight half)
    {
        Shown = half;
        var night = half == DayOrNight.Night;
        var sky = night ? night_mat : day_mat;
        if (sky is not null) RenderSettings.Skybox = sky;
        if (Alive(_DayNight))
        {
            if (night) _DayNight!.colRange = NightColRange;
            _DayNight!.Enabled = night;
        }
        if (Alive(nightCamera)) nightCamera!.SetActive(night);
    }

    public void DayNightCameraSwitch(bool on)
    {
        if (on) ChangeDayOrNight();
        else Change2Day();
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) EventManage.DayNightCameraSwitch.Remove(_listener);
    }
}

/// <summary>The night look on a camera: its picture copied through the night shader with "_colRange".</summary>
public sealed class DayNight : ImageEffect
{
    public RenderShader? shader = RenderShader.NightLook;
    public Material? mat;
    public float colRange = 1f;

    public void SetColRange(float value) => colRange = value;

    /// <summary>The existing material when it uses the shader, else a new one; none without a shader (the picture is copied unchanged).</summary>
    public override Material? PrepareMaterial()
    {
        if (shader is null) return null;
        if (mat is null || !ReferenceEquals(mat.Shader, shader)) mat = new Material(shader) { Name = "DayNight" };
        mat.SetFloat("_colRange", colRange);
        return mat;
    }

    // the night shader's sums, so the park's shaders can darken as they draw
    public override bool TryColourMap(out ColourMap map) => Found(ColourMap.ForLook(shader, colRange), out map);
}

/// <summary>
/// The night overlay camera: it follows the main camera's pose and field of view and draws the night layer (the
/// glow-worms and fires) over the darkened park. Switched on with its object at night.
/// </summary>
public sealed class NightCamera : Component
{
    public Camera? Par;
    public Camera? thi;
    public Glowworm?[] psGlowWarms = [];
    public SceneObject?[] fire = [];

    protected override void Awake() => thi = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (!Alive(Par) || !Alive(thi)) return;
        thi!.FieldOfView = Par!.FieldOfView;
        Transform.Position = Par.Transform.Position;
        Transform.Rotation = Par.Transform.Rotation;
    }

    protected override void OnEnable()
    {
        foreach (var g in psGlowWarms)
            if (Alive(g)) g!.Born();
        foreach (var f in fire)
            if (Alive(f)) f!.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var g in psGlowWarms)
            if (Alive(g)) g!.Die();
        foreach (var f in fire)
            if (Alive(f)) f!.SetActive(false);
    }
}

/// <summary>A zone without the night layer: the camera rig entering it switches the night camera off until it leaves.</summary>
public sealed class NoNightCamera : Component
{
    public bool flag;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Cameras>() is { } cameras) flag = cameras.xNight();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!flag || other.SceneObject.GetComponent<Cameras>() is not { } cameras) return;
        cameras.oNight();
        flag = false;
    }
}

/// <summary>A swarm of glow-worms: about half of the swarms light up each night, each in a colour of its own.</summary>
public sealed class Glowworm : Component
{
    public Gradient[] gradient = [];
    public ParticleSystem? ps;

    public void Born()
    {
        if (Rng.Value > 0.5f)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        ps = GetComponent<ParticleSystem>();
        if (ps is not null && gradient.Length > 0) ps.ColorOverLifetime = gradient[Rng.Range(0, gradient.Length)];
    }

    public void Die() => SceneObject.SetActive(false);
}

/// <summary>A fire's light flickering on a smooth curve of its own: Perlin noise along game time.</summary>
public sealed class FireLightControl : Component
{
    public Light? fireLight;
    public float minIntensity = 1.5f;
    public float maxIntensity = 2.5f;
    public float randomValue;
    [NotCloned] float _time;

    protected override void Start()
    {
        fireLight = GetComponent<Light>();
        randomValue = Rng.Range(0f, 65000f);
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (fireLight is null) return;
        fireLight.Intensity = IntensityAt(_time);
    }

    /// <summary>The light's intensity at a game time since the start.</summary>
    public float IntensityAt(float time) =>
        minIntensity + (maxIntensity - minIntensity) * Math.Clamp(Perlin.Noise(randomValue, time), 0f, 1f);
}

/// <summary>Two-dimensional gradient noise around 0.5, smooth everywhere, repeating every 256 units.</summary>
public static class Perlin
{
    static readonly byte[] Perm = MakePermutation();

    static byte[] MakePermutation()
    {
        var p = new byte[512];
        var order = Enumerable.Range(0, 256).ToArray();
        new Random(1337).Shuffle(order);
        for (var i = 0; i < 512; i++) p[i] = (byte)order[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    /// <summary>Noise at (x, y), about 0 to 1 (clamp it where the range must hold).</summary>
    public static float Noise(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        var bottom = float.Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var top = float.Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return 0.5f + 0.5f * float.Lerp(bottom, top, v);
    }
}
