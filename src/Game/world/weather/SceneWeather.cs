/*
 * Assembles the scene objects behind season, day and night and weather, and wires them to the main
 * camera. Build is the entry point: it reserves two layers, adds the night look and bloom to the
 * main camera, builds the night and weather cameras, and only then creates the controllers that
 * need references to them. Everything except those camera effects hangs under one root that stays
 * inactive until the wiring is done. At night the glow-worms and fires are switched as a group by
 * NightCamera, and FireGlow then follows each fire's light frame by frame.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>
/// The park's season, day and night and weather: the controllers, the night look on the main camera, the night
/// overlay camera with its glow-worms and fires, and the weather camera with its full-view sprite.
/// </summary>
public static class SceneWeather
{
    /// <summary>Drawn only by the night camera: glow-worms and flames stay bright over the darkened park.</summary>
    public const int NightLayer = 20;
    public const string NightLayerName = "NightLayer";
    /// <summary>Drawn only by the weather camera.</summary>
    public const int WeatherLayer = 21;
    public const string WeatherLayerName = "Weather";

    public static readonly Color NightTop = Color.FromBytes(0x0B, 0x16, 0x3A);
    public static readonly Color NightHorizon = Color.FromBytes(0x23, 0x3A, 0x78);
    public static readonly Color NightBottom = Color.FromBytes(0x16, 0x26, 0x55);

    /// <summary>Where the fire pits stand: along the fence of the first land's front strip, which every park shows, in front of its props.</summary>
    public static readonly Vector3[] FirePlaces = [new(-25.5f, 0, 1.1f), new(-10.5f, 0, 1.1f)];

    /// <summary>Builds it all under "Weather" beside the main camera; the controllers wake once complete.</summary>
    public static SceneObject Build(Camera main)
    {
        if (Layers.LayerToName(NightLayer) != NightLayerName) Layers.SetName(NightLayer, NightLayerName);
        if (Layers.LayerToName(WeatherLayer) != WeatherLayerName) Layers.SetName(WeatherLayer, WeatherLayerName);
        // Clears bits 20 and 21 and keeps the rest of the mask. Without this the main camera would
        // draw the night and weather layers too, and the glow-worms would be darkened along with
        // the park.
        main.CullingMask &= ~((1 << NightLayer) | (1 << WeatherLayer));

        var root = new SceneObject("Weather");
        // Kept inactive so that no Awake below runs half wired. DayAndNightController shows the
        // current half as soon as it wakes, so its materials, effect and night camera must be set
        // by then.
        root.SetActive(false);

        var season = Child(root, "SeasonController").AddComponent<SeasonController>();
        SeasonLook.Fill(season);

        var dayNight = main.SceneObject.AddComponent<DayNight>();
        // The main camera is outside the inactive root, so its effects have to be switched off by
        // hand. DayAndNightController enables this one when it shows night.
        dayNight.Enabled = false;
        var bloom = main.SceneObject.AddComponent<BloomEffect>();
        bloom.Threshold = 0.8f;
        bloom.Intensity = 0.45f;
        bloom.Enabled = false;

        var night = BuildNightCamera(root, main);
        var weather = BuildWeatherCamera(root, bloom);

        // An existing Cameras component is reused, so the references set here land on the one that
        // NoNightCamera finds by GetComponent.
        var cameras = main.SceneObject.GetComponent<Cameras>() ?? main.SceneObject.AddComponent<Cameras>();
        cameras.night = night.GetComponent<Camera>();
        cameras.wea = weather.view;

        foreach (var at in FirePlaces) FirePit(root, at);

        var dn = Child(root, "DayAndNightController").AddComponent<DayAndNightController>();
        // Day is whatever sky is set when Build runs, so the day sky must already be in place; a
        // night sky here would be kept as the day one.
        dn.day_mat = RenderSettings.Skybox;
        dn.night_mat = RenderSettings.GradientSky(NightTop, NightHorizon, NightBottom, "NightSky");
        dn._DayNight = dayNight;
        dn.nightCamera = night;

        var wc = Child(root, "WeatherController").AddComponent<WeatherController>();
        wc.weatherChange = weather.change;
        wc.WeatherCamera = weather.view;

        // Wakes the controllers. The night camera, swarms and fires carry their own inactive
        // flags, so they stay dark until the night half is shown.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The layer is not inherited from the parent: it defaults to 0, so whatever the night or
    /// weather camera should draw has to pass its own, as the flames and glow do.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    // ----- night -----

    static SceneObject BuildNightCamera(SceneObject root, Camera main)
    {
        var o = Child(root, "NightCamera", NightLayer);
        // asleep until the first night: the day/night controller switches it
        o.SetActive(false);
        var cam = o.AddComponent<Camera>();
        cam.Depth = main.Depth + 1;
        // Clearing only depth keeps the main camera's picture underneath, and means park geometry
        // does not hide the glow-worms and flames.
        cam.ClearFlags = CameraClearFlags.DepthOnly;
        cam.CullingMask = 1 << NightLayer;
        cam.FieldOfView = main.FieldOfView;
        // Copied only here. NightCamera's LateUpdate follows field of view and pose, so a later
        // change to the main far clip would not carry over.
        cam.FarClip = main.FarClip;
        o.Transform.Position = main.Transform.Position;
        o.Transform.Rotation = main.Transform.Rotation;
        var nc = o.AddComponent<NightCamera>();
        nc.Par = main;

        // Swarms sit at the four corners of a square around each area's centre: k = 0 to 3 gives
        // (-9, -9), (9, -9), (-9, 9) and (9, 9) in x and z. They are children of the root, not of
        // the camera, so they stay put while it moves.
        var swarms = new List<Glowworm>();
        // four swarms over each area, about half of them lit on any night
        for (var a = 0; a < ParkMap.AreaCount; a++)
            for (var k = 0; k < 4; k++)
                swarms.Add(Swarm(root, ParkMap.AreaCenter(a) + new Vector3(k % 2 == 0 ? -9 : 9, 1.6f, k < 2 ? -9 : 9)));
        nc.psGlowWarms = swarms.ToArray();
        var fires = new List<SceneObject>();
        foreach (var at in FirePlaces) fires.Add(Fire(root, at));
        nc.fire = fires.ToArray();
        return o;
    }

    /// <summary>
    /// Shared by all swarms; Glowworm.Born picks one entry at random each time a swarm lights up.
    /// </summary>
    static readonly Gradient[] GlowColours =
    [
        Glow(Color.FromBytes(0xD8, 0xFF, 0x6A), Color.FromBytes(0x7C, 0xFF, 0x8A)),
        Glow(Color.FromBytes(0x8A, 0xFF, 0xE8), Color.FromBytes(0x5C, 0xD6, 0xFF)),
        Glow(Color.FromBytes(0xFF, 0xE8, 0x7A), Color.FromBytes(0xFF, 0xB8, 0x4A)),
    ];

    // Each glow-worm lights up, shifts its colour and fades again.
    static Gradient Glow(Color a, Color b) =>
        new([new(0, a), new(1, b)], [new(0, 0), new(0.25f, 1), new(0.7f, 0.9f), new(1, 0)]);

    /// <summary>
    /// Painted on first use, then shared by the glow-worms, flames and fire glow, so a change to it
    /// shows in all three.
    /// </summary>
    static PixelTexture? _dot;
    static PixelTexture Dot => _dot ??= TexturePainter.SoftDot(32, Color.White);

    static Glowworm Swarm(SceneObject root, Vector3 at)
    {
        var o = Child(root, "Glowworm", NightLayer);
        o.SetActive(false);
        o.Transform.Position = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(12, 2.5f, 10);
        ps.StartSpeed = new FloatRange(0.1f, 0.4f);
        ps.StartLifetime = new FloatRange(3f, 6f);
        ps.StartSize = new FloatRange(0.5f, 0.8f);
        // At 5 a second and at most 6 seconds of life, about 30 are alive at once, under the cap
        // of 40.
        ps.RateOverTime = 5;
        ps.MaxParticles = 40;
        ps.Blend = ParticleBlend.Additive;
        ps.Texture = Dot;
        ps.SimulationSpace = ParticleSpace.World;
        var g = o.AddComponent<Glowworm>();
        g.gradient = GlowColours;
        g.ps = ps;
        return g;
    }

    static readonly Gradient FlameColours = new(
        [new(0, Color.FromBytes(0xFF, 0xF2, 0x9A)), new(0.35f, Color.FromBytes(0xFF, 0xA0, 0x2A)), new(1, Color.FromBytes(0xD8, 0x3A, 0x1A))],
        [new(0, 0), new(0.15f, 1), new(0.6f, 0.8f), new(1, 0)]);

    static SceneObject Fire(SceneObject root, Vector3 at)
    {
        var o = Child(root, "Fire", NightLayer);
        // NightCamera switches this whole object, so the light, flames and glow go on and off
        // together.
        o.SetActive(false);
        // Lifts the fire above the pit's logs, which lie at 0.18 and 0.22.
        o.Transform.Position = at + new Vector3(0, 0.35f, 0);
        o.AddComponent<Light>().Color = Color.FromBytes(0xFF, 0xA8, 0x50);
        o.AddComponent<FireLightControl>();

        var flames = Child(o, "Flames", NightLayer);
        // the cone emits along its forward axis: turned to rise
        flames.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var ps = flames.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.Radius = 0.45f;
        ps.ConeAngle = 12;
        ps.StartSpeed = new FloatRange(1.2f, 2.2f);
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSize = new FloatRange(0.7f, 1.1f);
        ps.SizeOverLifetime = AnimalPark.Engine.Tweening.Curve.Linear(0, 1, 1, 0.3f);
        ps.ColorOverLifetime = FlameColours;
        ps.RateOverTime = 36;
        ps.MaxParticles = 60;
        ps.Blend = ParticleBlend.Additive;
        ps.Texture = Dot;
        ps.SimulationSpace = ParticleSpace.World;

        var glow = Child(o, "Glow", NightLayer);
        glow.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var sprite = glow.AddComponent<SpriteRenderer>();
        sprite.Sprite = Dot;
        sprite.Size = new Vector2(4.5f, 4.5f);
        sprite.Material = new Material(RenderShader.UnlitAdditive) { Name = "FireGlow", MainTexture = Dot };
        glow.AddComponent<FireGlow>().source = o.GetComponent<Light>();
        return o;
    }

    // The pit stays by day; only its flames belong to the night.
    static void FirePit(SceneObject root, Vector3 at)
    {
        var mesh = new MeshData();
        var stone = Color.FromBytes(0x9A, 0x9E, 0xA6);
        for (var i = 0; i < 8; i++)
        {
            // Eight stones 45 degrees apart on a circle of radius 0.7; i = 2 gives a quarter turn,
            // so that stone lies at (0, 0.15, 0.7).
            var a = i * MathF.Tau / 8;
            ParkMeshes.Put(mesh, ParkMeshes.SmallBall, new Vector3(MathF.Cos(a) * 0.7f, 0.15f, MathF.Sin(a) * 0.7f), new Vector3(0.26f, 0.2f, 0.26f), stone);
        }
        var wood = Color.FromBytes(0x8A, 0x5A, 0x36);
        // The 90 degree turn lays the upright post flat; the second angles, 30 and -40, cross the
        // two logs.
        ParkMeshes.Put(mesh, ParkMeshes.Post, new Vector3(0, 0.18f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood, new Vector3(90, 30, 0));
        ParkMeshes.Put(mesh, ParkMeshes.Post, new Vector3(0, 0.22f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood, new Vector3(90, -40, 0));
        var o = Child(root, "FirePit");
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    // ----- weather -----

    /// <summary>Far below the park, looking away from it: the camera sees nothing but its sprite.</summary>
    static readonly Vector3 WeatherRig = new(0, -500, 0);

    static (Camera view, WeatherChange change) BuildWeatherCamera(SceneObject root, BloomEffect bloom)
    {
        var o = Child(root, "WeatherCamera", WeatherLayer);
        o.Transform.Position = WeatherRig;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1;
        cam.NearClip = 0.1f;
        cam.FarClip = 10;
        // The night camera draws at the main depth plus 1, so weather covers it only while the
        // main depth stays below 4.
        cam.Depth = 5;
        cam.ClearFlags = CameraClearFlags.DepthOnly;
        cam.CullingMask = 1 << WeatherLayer;

        var overlay = Child(o, "Overlay", WeatherLayer);
        // Two units ahead, between the near clip of 0.1 and the far clip of 10; outside that range
        // the sprite would vanish.
        overlay.Transform.LocalPosition = new Vector3(0, 0, 2);
        var sprite = overlay.AddComponent<SpriteRenderer>();
        sprite.Enabled = false;
        overlay.AddComponent<WeatherOverlayFit>().view = cam;

        var change = o.AddComponent<WeatherChange>();
        // Fog overrides all three tuning values, while snow and rain take Overlay's defaults of
        // 10, 0.05 and 3.
        change.fog = Overlay("WeatherFog", 0, multiplier: 1, size: 1, speed: 1);
        change.snow = Overlay("WeatherSnow", 1);
        change.rain = Overlay("WeatherRain", 2);
        change.spriteRenderer = sprite;
        change.bloom = bloom;
        change.view = cam;
        return (cam, change);
    }

    static Material Overlay(string name, int kind, float multiplier = 10, float size = 0.05f, float speed = 3)
    {
        var m = new Material(RenderShader.WeatherOverlay) { Name = name };
        m.SetFloat("_Kind", kind);
        m.SetFloat("_Multiplier", multiplier);
        m.SetFloat("_Size", size);
        m.SetFloat("_Speed", speed);
        return m;
    }
}

/// <summary>A fire's glow breathing with its flickering light.</summary>
public sealed class FireGlow : Component
{
    public Light? source;
    [NotCloned] SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    /// <summary>
    /// Runs after the frame's Update calls, so it reads the intensity FireLightControl has just
    /// set.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_sprite is null || source is null) return;
        // 2.5 matches FireLightControl's default maxIntensity, so raising that maximum alone would
        // flatten the peaks here. With the default range, intensity 1.5 gives k = 0.6 and alpha
        // 0.62, and 2.5 gives k = 1 and alpha 0.8.
        var k = Math.Clamp(source.Intensity / 2.5f, 0f, 1f);
        _sprite.Color = new Color(1f, 0.62f, 0.3f, 0.35f + 0.45f * k);
    }
}
