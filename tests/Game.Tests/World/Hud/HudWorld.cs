using System.Numerics;
using AnimalPark.Engine;

using Game.Tests.GameState;

namespace Game.Tests.World.Hud;

/// <summary>
/// A headless game (frames of 0.1 s) with the main camera and its controller looking down on the ground,
/// and the world HUD as the game scene puts it up. Animals are bare objects with their record link.
/// </summary>
public sealed class HudWorld : IDisposable
{
    public static readonly Vector3 Eye = new(0, 30, -30);

    public readonly GameWorld Game;
    public readonly CameraController Controller;
    public readonly AnimalPark.Engine.Rendering.Camera Camera;
    public readonly UIHUD Hud;

    /// <param name="withBoard">The main board open on the root stack, as over the park.</param>
    public HudWorld(bool namesOn = true, bool withBoard = false)
    {
        MapIcons.Reset();
        AnimalPlayController.centerland = null;
        Game = new GameWorld();
        DataStorage.Ins!.isDongwuOn = namesOn;
        DataStorage.Ins.isHudongOn = true;
        if (withBoard)
        {
            GameData.IsGuideDone = true;
            MainBoard.Show();
        }
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.SetActive(false);
        Camera = o.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        Camera.FieldOfView = 60;
        o.Transform.Position = Eye;
        o.Transform.EulerAngles = new Vector3(45, 0, 0);
        Controller = o.AddComponent<CameraController>();
        o.SetActive(true);
        Hud = UIHUD.Create();
        Step();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Run(double seconds) => Game.Run(seconds);

    /// <summary>An animal standing at the point, with its record.</summary>
    public static AnimalInfoMono Animal(int id, string name, Vector3 at, float likability = 0)
    {
        var o = new SceneObject("Animal" + id);
        o.Transform.Position = at;
        var info = o.AddComponent<AnimalInfoMono>();
        info._OwnAnimalInfo = new OwnAnimalInfo { unique_id = id, animal_name = name, likability = likability };
        return info;
    }

    /// <summary>Puts the animal's record that far (0 to 1) into a one-minute play.</summary>
    public static void Played(AnimalInfoMono animal, float fraction)
    {
        var record = animal._OwnAnimalInfo!;
        record.PlayInfo = new PlayInfo { playTime = 1 };
        record.play_left_time = (1 - fraction) * 60f;
    }

    /// <summary>Where the main camera puts a world point on the screen (pixels, y up).</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 At(SceneObject element) => new(element.Transform.Position.X, element.Transform.Position.Y);

    /// <summary>The HUD's live children (its two templates left out) holding a component of the type.</summary>
    public List<T> Elements<T>() where T : Component =>
        Hud.Transform.Cast<Transform>()
            .Where(t => t.SceneObject != Hud.TextPrefab && t.SceneObject != Hud.TextLikabilityPrefab!.SceneObject)
            .Select(t => t.SceneObject.GetComponent<T>()).Where(c => c is not null && c.IsAlive).ToList()!;

    public void Dispose()
    {
        try { Game.Dispose(); }
        finally
        {
            AnimalPlayController.centerland = null;
            MapIcons.Reset();
        }
    }
}
