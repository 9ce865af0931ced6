using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Animals;

namespace Game.Tests.World.Interaction;

/// <summary>
/// The animal world with one walkable part, the main camera and its controller, the HUD, and one owned animal of
/// the test kind spawned (unique id 1). Records the toasts, the interaction task events and the statistics sent.
/// </summary>
public sealed class BoardWorld : IDisposable
{
    public readonly AnimalWorld World;
    public readonly AnimalAI Animal;
    public readonly OwnAnimalInfo Record;
    public readonly CameraController CameraController;
    public readonly List<string> Toasts = new();
    public readonly List<object[]> Tasks = new();
    readonly Action<string> _toast;
    readonly Action<ClientEvent, object[]> _task;

    public BoardWorld()
    {
        World = new AnimalWorld([[[new Vector2(4, 0)]]]);
        try
        {
            World.UnlockAll();
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.SetActive(false);
            cam.AddComponent<AnimalPark.Engine.Rendering.Camera>().FieldOfView = 60;
            cam.Transform.Position = new Vector3(0, 10, -40);
            CameraController = cam.AddComponent<CameraController>();
            cam.SetActive(true);
            UIHUD.Create().SceneObject.SetActive(true);
            Animal = World.Spawn(1, 0, 0);
            Record = ModAnimals.Ins!.Own_Animals.Single(a => a.unique_id == 1);
            if (Game.Runtime.Headless is { } headless) Input = headless.Input;
            else
            {
                var frame = new InputFrame();
                Input = frame;
                Game.Runtime.InputOverride = polled => polled.CopyFrom(frame);
            }
            _toast = Toasts.Add;
            CommonTip.Shown += _toast;
            _task = (_, args) => Tasks.Add(args);
            EventManage.InteractionTask.Register(_task);
            InteractiveBoard.Pointer = CameraPointer.Engine;
            Step();
        }
        catch
        {
            World.Dispose();
            throw;
        }
    }

    public GameWorld Game => World.Game;

    /// <summary>The input the next frames see: the headless platform's, or one copied into each polled frame of a window.</summary>
    public InputFrame Input { get; private set; } = null!;

    public bool Windowed => Game.Runtime.Headless is null;

    public float Power
    {
        get => ModAnimals.Ins!.PowerValue;
        set => ModAnimals.Ins!.PowerValue = value;
    }

    public InteractiveBoard Open()
    {
        InteractiveBoard.Show(Record);
        Step();
        return InteractiveBoard.Ins ?? throw new InvalidOperationException("the board did not open");
    }

    /// <summary>Frames of a tenth of a second headless, of a sixtieth in a window (its clock moves by hand).</summary>
    public void Step(int frames = 1)
    {
        if (Windowed) Game.Frames(frames);
        else World.Step(frames);
    }

    public void Run(double seconds)
    {
        if (Windowed) Game.Frames((int)Math.Ceiling(seconds * 60));
        else World.Run(seconds);
    }

    /// <summary>Ids of the statistics events the host received, in order.</summary>
    public List<string> Stats()
    {
        var path = Path.Combine(Game.Folder, "host", AnimalPark.Host.DesktopHost.StatsFileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => VeyPlugin.Data.Json.JToken.Parse(l)!)
            .Select(j => j["id"].AsString() + ":" + j["params"].ToString())
            .ToList();
    }

    public static string StatOf(string id) => id + ":" + "{\"" + id + "\":\"Times\"}";

    /// <summary>The plain stored text on disk; null when absent.</summary>
    public string? PlainOnDisk(string key)
    {
        var store = new PrefsStore(Game.PrefsFile);
        return store.HasKey(key) ? store.GetString(key) : null;
    }

    /// <summary>The likability of the record as written to disk.</summary>
    public float LikabilityOnDisk()
    {
        var text = PlainOnDisk(ModAnimals.ALL_ANIMALS_LIST) ?? throw new InvalidOperationException("no animals on disk");
        return ModAnimals.FromJsonStr(text).Single(a => a.unique_id == 1).likability;
    }

    public float PowerOnDisk() => float.Parse(Game.OnDisk("powerValue")!, System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        CommonTip.Shown -= _toast;
        EventManage.InteractionTask.Remove(_task);
        InteractiveBoard.Pointer = CameraPointer.Engine;
        World.Dispose();
    }
}
