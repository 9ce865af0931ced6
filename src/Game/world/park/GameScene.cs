using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>The park scene "Game": the data modules, the main camera and its controller, effects, the sun and sky, the world HUD and the map.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The main camera's pose when the scene starts: over the first area, looking down at an angle.</summary>
    public static readonly Vector3 CameraPosition = new(-18, 34, -13);
    public static readonly Vector3 CameraLookAt = new(-18, 0, 15);
    public const float CameraFieldOfView = 60;

    /// <summary>The first-play overview: the first two rows of lands, where the early play places stand.</summary>
    public static readonly Vector3 PlayOverviewPosition = new(0, 46, -20);
    public static readonly Vector3 PlayOverviewLookAt = new(0, 0, 34);

    public static void Register()
    {
        ParkMap.RegisterTemplates();
        LandUnlockBtn.RegisterTemplate();
        GiftBtn.RegisterTemplate();
        GiftBoxDialog.RegisterTemplate();
        LittleGameBtn.RegisterTemplates();
        Scenes.Register(new SceneDefinition { Name = Name, Build = Build, Preload = Preload });
    }

    /// <summary>
    /// What the park's loading does before it may start: the icon atlas, the slowest part of the data modules'
    /// start, is painted on a worker thread while the loading screen's bar runs.
    /// </summary>
    static IEnumerable<float> Preload()
    {
        var icons = VeyUI.Icons.IconAtlas.PaintAsync();
        while (!icons.IsCompleted) yield return 0.5f;
        if (icons.IsFaulted) Log.Exception(icons.Exception!.GetBaseException(), "painting the icon atlas ahead of the park");
        yield return 1f;
    }

    /// <summary>The photo orbit's radius: an area and its neighbours in the picture, not the whole sea.</summary>
    public const float OrbitDistance = 28;

    /// <summary>
    /// Added to a map glide's target: the default pose looks at <see cref="CameraLookAt"/>, so a glide that lands
    /// at the default position plus a point plus this frames the point as the default view frames the first land.
    /// </summary>
    public static Vector3 CameraFocusOffset => new(-CameraLookAt.X, 0, -CameraLookAt.Z);

    /// <summary>
    /// The camera's pan limits over the open lands: the point it looks at may reach every edge of the lands the
    /// player has opened and no further, so the lands never leave the view for the empty sea. With none open yet,
    /// the first land's.
    /// </summary>
    public static (float xMin, float xMax, float zMin, float zMax) CameraBoundsFor(IEnumerable<int> openLands)
    {
        float x0 = float.PositiveInfinity, x1 = float.NegativeInfinity, z0 = float.PositiveInfinity, z1 = float.NegativeInfinity;
        foreach (var land in openLands.Where(l => l is >= 0 and < ParkMap.AreaCount).DefaultIfEmpty(0))
        {
            var c = ParkMap.AreaCenter(land);
            x0 = MathF.Min(x0, c.X - ParkMap.AreaSize / 2);
            x1 = MathF.Max(x1, c.X + ParkMap.AreaSize / 2);
            z0 = MathF.Min(z0, c.Z - ParkMap.AreaSize / 2);
            z1 = MathF.Max(z1, c.Z + ParkMap.AreaSize / 2);
        }
        var back = CameraPosition - CameraLookAt;
        return (x0 + back.X, x1 + back.X, z0 + back.Z, z1 + back.Z);
    }

    /// <summary>The pan limits over the lands open now.</summary>
    public static (float xMin, float xMax, float zMin, float zMax) OpenLandsCameraBounds() =>
        CameraBoundsFor(LandMod.Ins is { } lands ? lands.UnlockedLands.Select(l => l.ID) : []);

    public static readonly Color SkyTop = Color.FromBytes(0x5C, 0xB8, 0xF0);
    public static readonly Color SkyHorizon = Color.FromBytes(0xD4, 0xF0, 0xFF);
    public static readonly Color SkyBottom = Color.FromBytes(0xA8, 0xDC, 0xF5);

    public static void Build()
    {
        // The data modules belong to this scene; a caller that made them already (a test's world) keeps its own.
        if (!EngineObject.Alive(LandMod.Ins)) DataModules.Create();

        // The orbit pivot of photo mode, first over the default view's centre.
        var pivot = new SceneObject("CameraTarget");
        pivot.Transform.Position = CameraLookAt;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarClip = 600;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.ClearColor = SkyBottom;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraLookAt);
        // The controller takes the pose it wakes with as the default pose of its glides.
        var controller = cam.AddComponent<CameraController>();
        controller.target = pivot.Transform;
        controller.cameraFocusOffset = CameraFocusOffset;
        (controller.xMin, controller.xMax, controller.zMin, controller.zMax) = OpenLandsCameraBounds();
        controller.panBounds = OpenLandsCameraBounds;
        controller.distance = OrbitDistance;
        controller.fieldChange = CameraFieldOfView;
        var pose = new SceneObject("PlayOverviewPose");
        pose.Transform.Position = PlayOverviewPosition;
        pose.Transform.LookAt(PlayOverviewLookAt);
        controller.target_pos = PlayOverviewPosition;
        controller.target_qua = pose.Transform.EulerAngles;
        EngineObject.Destroy(pose);
        controller.UseDesktopInput();

        new SceneObject("EffectController").AddComponent<EffectController>();
        if (!EngineObject.Alive(AudioManager.Ins)) AudioManager.Create();

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        // A bright, warm fill: the toy look wants soft shadows, not dark sides.
        RenderSettings.Ambient = new Color(0.55f, 0.57f, 0.62f);
        RenderSettings.Skybox = RenderSettings.GradientSky(SkyTop, SkyHorizon, SkyBottom);

        UIHUD.Create();

        var map = ParkMap.Build();
        SceneAmbience.Build(map);

        // Puts the owned animals on their lands once the scene has started, and each new one as it comes.
        var animals = new SceneObject("AnimalController").AddComponent<AnimalController>();
        animals.giftBox = map.Transform.Find("GiftBoxes/CoinGiftBox")?.GetComponent<GiftBox>();
        animals.loveBox = map.Transform.Find("GiftBoxes/LoveGiftBox")?.GetComponent<GiftBox>();

        // The mini-game buttons over the map, and the mini-games' own camera beside the main one.
        var games = new SceneObject("LittleGamePointController");
        games.SetActive(false);
        var spawner = games.AddComponent<LittleGamePointController>();
        spawner.game1Points = map.Transform.Find("LittleGamePoints/Game1Points");
        spawner.game2Points = map.Transform.Find("LittleGamePoints/Game2Points");
        games.SetActive(true);
        var little = new SceneObject("LittleGameCamera");
        little.SetActive(false);
        little.AddComponent<LittleGameCamera>().MainCamera = cam.Transform;
        cam.AddComponent<Cameras>().littleGame = little;

        SceneWeather.Build(camera);
    }
}
