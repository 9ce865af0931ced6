using System.Numerics;
using System.Runtime.CompilerServices;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>The park scene "Game": the main camera, the sun, the world HUD and the map.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The main camera's pose when the scene starts: over the first area, looking down at an angle.</summary>
    public static readonly Vector3 CameraPosition = new(-18, 34, -13);
    public static readonly Vector3 CameraLookAt = new(-18, 0, 15);
    public const float CameraFieldOfView = 60;

    public static void Register()
    {
        ParkMap.RegisterTemplates();
        LandUnlockBtn.RegisterTemplate();
        Scenes.Register(Name, Build);
    }

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarClip = 600;
        camera.ClearColor = Color.FromBytes(0xA8, 0xDC, 0xF5);
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraLookAt);

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        // A bright, warm fill: the toy look wants soft shadows, not dark sides.
        RenderSettings.Ambient = new Color(0.55f, 0.57f, 0.62f);

        var hud = UIObject.Create("UIHUD");
        hud.AddComponent<Canvas>().SortingOrder = -10;
        hud.AddComponent<UIHUD>();

        ParkMap.Build();
    }

#pragma warning disable CA2255 // the scene and its templates must be there in every run, before anything loads it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        EngineRuntime.Started += _ =>
        {
            MapIcons.Reset();
            Register();
        };
        if (EngineRuntime.Current is not null) Register();
    }
}
