using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using VeyPlugin.Security;

public enum Weather
{
    FOG = 0,
    SNOW = 1,
    RAIN = 2,
    SUNNY = 3,
    CLOUDY = 4,
    SNOW1 = 5,
    RAIN1 = 6,
    NONE = 7,
}

/// <summary>
/// The weather: drawn from the season's and the half of the day's weights once in every whole hour of elapsed
/// time, kept across runs, and shown through <see cref="WeatherChange"/>. A check draws anew whenever the hour
/// of the clock differs from the hour of the last draw, so a missed moment is caught up at the next check.
/// </summary>
public sealed class WeatherController : Component
{
    public const string WeatherChangeKey = "WeatherChange";
    public const string LastWeatherKey = "lastwea";
    public const float CheckSeconds = 60;

    /// <summary>Elapsed seconds at the last draw.</summary>
    public long lastChange;
    public WeatherChange? weatherChange;
    public SeasonType seasonType = SeasonType.Spring;
    public Camera? WeatherCamera;
    public float t;

    [NotCloned] Action<ClientEvent, object[]>? _listener;

    static bool SwitchOn => DataStorage.Ins is not { } s || s.isWeatherOn;

    protected override void Start()
    {
        if (Alive(WeatherCamera)) WeatherCamera!.Enabled = SwitchOn;
        _listener = (_, args) => WeatherCameraSwitch(args.Length > 0 && args[0] is true);
        EventManage.WeatherCameraSwitch.Register(_listener);
        lastChange = SafePrefs.GetLong(WeatherChangeKey, 0);
        if (ParkTime.Elapsed() is { } e && ParkTime.Hour(e) != ParkTime.Hour(lastChange)) Draw(e);
        else ChangeWeather(StoredWeather());
        if (!SwitchOn) Apply(Weather.SUNNY);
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

    /// <summary>Draws anew when the hour of elapsed time is not the one of the last draw.</summary>
    public void Check()
    {
        if (ParkTime.Elapsed() is not { } e || ParkTime.Hour(e) == ParkTime.Hour(lastChange)) return;
        Draw(e);
        if (!SwitchOn) Apply(Weather.SUNNY);
    }

    void Draw(long e)
    {
        ChangeWeather();
        lastChange = e;
        PlayerPrefsAES.SetLong(WeatherChangeKey, e);
        ModManager.Flush();
    }

    /// <summary>Draws a weather from the weights of the season and the half of the day, applies and stores it.</summary>
    public void ChangeWeather()
    {
        var s = SeasonController.Ins is { } season && Alive(season) ? season.CurSeasonType : SeasonType.Spring;
        seasonType = s;
        var rows = GameData.Ins?.weatherData.pro;
        if (rows is null || rows.Count < 2 * (int)s)
        {
            Log.Warning($"[WeatherController] no weather weights for {s}: the weather stays as it is");
            return;
        }
        var e = ParkTime.Elapsed() ?? 0;
        ChangeWeather(Pick(rows[((int)s - 1) * 2 + ParkTime.Half(e)], Rng.Value));
    }

    /// <summary>The weather a draw u in [0, 1] falls on: weights taken in turn while u is above them; NONE for what is left over.</summary>
    public static Weather Pick(IReadOnlyList<float> row, float u)
    {
        var i = 0;
        while (i < 7 && i < row.Count && u > row[i])
        {
            u -= row[i];
            i++;
        }
        return i < row.Count ? (Weather)i : Weather.NONE;
    }

    /// <summary>Applies the weather and stores it as the last one.</summary>
    public void ChangeWeather(Weather weather)
    {
        Apply(weather);
        PlayerPrefsAES.SetInt(LastWeatherKey, (int)weather);
        ModManager.Flush();
    }

    void Apply(Weather weather)
    {
        if (Alive(weatherChange)) weatherChange!.ChangeWeather(weather);
    }

    /// <summary>The stored last weather; sunny when none or an unknown one is stored.</summary>
    public static Weather StoredWeather()
    {
        var stored = SafePrefs.GetInt(LastWeatherKey, (int)Weather.SUNNY);
        if (Enum.IsDefined((Weather)stored)) return (Weather)stored;
        Log.Warning($"[WeatherController] stored \"{LastWeatherKey}\" names no weather: sunny instead");
        return Weather.SUNNY;
    }

    public void WeatherCameraSwitch(bool on)
    {
        if (Alive(WeatherCamera)) WeatherCamera!.Enabled = on;
        if (on) ChangeWeather(StoredWeather());
        else Apply(Weather.SUNNY);
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) EventManage.WeatherCameraSwitch.Remove(_listener);
    }
}

/// <summary>Shows a weather: the overlay sprite with the fog, snow or rain material and its values, bloom for sunny days, and its sound.</summary>
public sealed class WeatherChange : Component
{
    public Material? fog;
    public Material? rain;
    public Material? snow;
    public SpriteRenderer? spriteRenderer;
    public BloomEffect? bloom;
    /// <summary>
    /// The weather camera: while it is off (the weather switch, the low quality) sunny days show no bloom either,
    /// so switching the weather off takes its whole cost away.
    /// </summary>
    public Camera? view;
    /// <summary>What <see cref="change"/> applies.</summary>
    public Weather w = Weather.NONE;

    /// <summary>The weather shown last.</summary>
    public Weather Current { get; private set; } = Weather.NONE;

    public void ChangeWeather(Weather W)
    {
        Current = W;
        if (Alive(spriteRenderer)) spriteRenderer!.Enabled = true;
        if (Alive(bloom)) bloom!.Enabled = false;
        switch (W)
        {
            case Weather.FOG:
                Overlay(fog);
                break;
            case Weather.SNOW:
                Overlay(snow, 10, 0.1f, 4);
                AudioManager.Ins?.PlaySound(MusicType.Snow);
                break;
            case Weather.RAIN:
                Overlay(rain, 10, 0.04f, 3);
                AudioManager.Ins?.PlaySound(MusicType.Rain);
                break;
            case Weather.SUNNY:
                SpriteOff();
                if (Alive(bloom)) bloom!.Enabled = !Alive(view) || view!.Enabled;
                break;
            case Weather.SNOW1:
                Overlay(snow, 7, 0.07f, 2);
                AudioManager.Ins?.PlaySound(MusicType.Snow);
                break;
            case Weather.RAIN1:
                Overlay(rain, 8, 0.03f, 2);
                AudioManager.Ins?.PlaySound(MusicType.Rain);
                break;
            default:
                SpriteOff();
                break;
        }
    }

    public void change() => ChangeWeather(w);

    void SpriteOff()
    {
        if (Alive(spriteRenderer)) spriteRenderer!.Enabled = false;
    }

    void Overlay(Material? material, float? multiplier = null, float size = 0, float speed = 0)
    {
        if (!Alive(spriteRenderer)) return;
        spriteRenderer!.Material = material;
        // the values go on the overlay's shared material: snow and lighter snow differ only by them
        if (material is null || multiplier is not { } m) return;
        material.SetFloat("_Multiplier", m);
        material.SetFloat("_Size", size);
        material.SetFloat("_Speed", speed);
    }
}

/// <summary>Keeps the weather sprite filling its orthographic camera's view, and its shader's clock running.</summary>
public sealed class WeatherOverlayFit : Component
{
    public Camera? view;
    [NotCloned] SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (!Alive(view) || _sprite is null) return;
        var aspect = view!.Aspect;
        var height = view.OrthographicSize * 2;
        _sprite.Size = new System.Numerics.Vector2(height * aspect, height);
        _sprite.Material?.SetFloat("_Aspect", aspect);
        OverlayClock.Set(Time.TimeSinceStart);
    }
}
