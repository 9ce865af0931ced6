using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using VeyPlugin.Security;

namespace Game.Tests.World.Weather;

/// <summary>The park's season, day/night and weather on their own: a main camera, the sound manager and the weather's scene part.</summary>
internal static class WeatherCycles
{
    /// <summary>Records a first start that many seconds before the game clock's now, as an earlier run would have.</summary>
    public static void StartedSecondsAgo(GameWorld world, long seconds)
    {
        PlayerPrefsAES.SetLong(ParkTime.FirstKey, ModTime.Now - seconds);
        Prefs.SetString(ParkTime.FirstKey, ParkTime.FirstKey);
    }

    /// <summary>Builds the weather's scene part over a bare main camera and runs its first frame.</summary>
    public static SceneObject Build(GameWorld world)
    {
        if (!EngineObject.Alive(AudioManager.Ins)) AudioManager.Create();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        RenderSettings.Skybox = RenderSettings.GradientSky(GameScene.SkyTop, GameScene.SkyHorizon, GameScene.SkyBottom);
        var root = SceneWeather.Build(camera);
        world.Step();
        return root;
    }

    public static DayAndNightController Cycle => SceneObject.FindFirstOfType<DayAndNightController>()!;
    public static WeatherController Draws => SceneObject.FindFirstOfType<WeatherController>()!;
    public static WeatherChange Change => SceneObject.FindFirstOfType<WeatherChange>()!;
    public static global::Cameras Rig => SceneObject.FindFirstOfType<global::Cameras>()!;
    public static NightCamera NightCam => Rig.night!.SceneObject.GetComponent<NightCamera>()!;

    /// <summary>Game sounds and music asked for since the start, oldest first.</summary>
    public static IReadOnlyList<string> Sounds => AudioManager.Ins!.gameSoundPlayer!.Played;
    public static IReadOnlyList<string> Music => AudioManager.Ins!.musicPlayer!.Played;
}
