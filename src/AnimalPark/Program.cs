using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Host;

namespace AnimalPark;

/// <summary>
/// Starts the game: a window when a display is there, else (or with --headless) frames without one.
/// The options are in <see cref="CommandLine"/>; a wrong command line exits with 2.
/// </summary>
public static class Program
{
    /// <summary>Exit code of a wrong command line.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args, out var error);
        if (line is null)
        {
            Console.Error.WriteLine("AnimalPark: " + error);
            Console.Error.WriteLine("Run with --help for the options.");
            return UsageError;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var headless = line.Headless;
        var frames = line.Frames ?? (headless ? 3 : int.MaxValue);
        var shot = line.Screenshot;

        if (!headless && !RaylibPlatform.DisplayAvailable)
        {
            if (shot is not null)
            {
                Console.Error.WriteLine("AnimalPark: --screenshot needs a window, and no display was found (is DISPLAY set?).");
                return UsageError;
            }
            Console.Error.WriteLine("No display found; running without a window (pass --headless to silence this).");
            headless = true;
            if (frames == int.MaxValue) frames = 3;
        }

        // Checked before a window opens, so the message is all that happens.
        var dataFolder = DataPaths.DefaultDataFolder();
        try { DataPaths.Prepare(dataFolder); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"AnimalPark cannot start: {e.Message}.");
            Console.Error.WriteLine($"Point {DataPaths.DataFolderVariable} at a folder the game may write to (or leave it unset).");
            return 1;
        }

        Console.OutputEncoding = System.Text.Encoding.UTF8;
        // The first scene loads once the host is there: its boot starts the client, which looks for the host.
        var options = new EngineOptions { Title = "Animal Park", LogToFile = !headless, DataFolder = dataFolder };
        Scenes.Register(Client.FirstScene, PlaceholderScene.Build);
        var runtime = headless
            ? EngineRuntime.StartHeadless(options)
            : EngineRuntime.Start(new RaylibPlatform(options.Title, options.Width, options.Height), options);
        // SIGTERM and Ctrl+C save like closing the window.
        using var signals = QuitSignals.Install(runtime);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Settings = DesktopHostSettings.Load(DesktopHostSettings.DefaultPath),
            RequestClose = () => EngineRuntime.Current?.Quit(),
            ScreenSize = $"{options.Width}x{options.Height}",
        });
        try
        {
            return Run(runtime, host, headless, frames, shot);
        }
        finally
        {
            // The quit path still talks to the host, so the host goes last.
            runtime.Dispose();
            host.Dispose();
        }
    }

    static int Run(EngineRuntime runtime, DesktopHost host, bool headless, int frames, string? shot)
    {
        host.Install();
        if (!headless)
        {
            runtime.AddSystem(FramePhase.RenderOverlay, PlaceholderScene.DrawOverlay);
            // Headless, nobody watches: the host ends each video after its configured delay.
            VideoOverlayView.Install(runtime, host, new VideoOverlay());
        }
        Scenes.LoadNow(Client.FirstScene);

        var ok = true;
        if (shot is not null && !headless)
        {
            runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (Time.FrameCount != frames) return;
                ok = runtime.Platform.CaptureScreen(shot);
                Log.Info(ok ? $"screenshot saved to {shot}" : "screenshot failed");
            });
        }
        for (var i = 0; i < frames && runtime.IsRunning; i++)
        {
            runtime.StepFrame();
            if (headless) Log.Info($"frame {Time.FrameCount}");
        }
        return ok ? 0 : 1;
    }
}

/// <summary>The first scene until the game's own boot takes its place: a small lit meadow, a title and the client's start.</summary>
static class PlaceholderScene
{
    public static void Build()
    {
        var boot = new SceneObject("Boot");
        boot.AddComponent<ClientBoot>();
        boot.AddComponent<NativeBackPress>();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 50;
        cam.Transform.Position = new Vector3(0, 8, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 3.5f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(55, -30, 0);

        Add("Ground", MeshData.Plane(30, 30, Color.White), new Color(0.52f, 0.80f, 0.42f), Vector3.Zero, Vector3.One);
        Add("Pond", MeshData.Cylinder(1f, 0.05f, Color.White, 32), new Color(0.36f, 0.62f, 0.90f), new Vector3(-3.5f, 0.02f, 3), new Vector3(2.2f, 1, 1.6f));
        for (var i = 0; i < 5; i++)
        {
            var x = -4f + i * 2f;
            Add($"Tree{i}", MeshData.Cone(0.9f, 2.2f, Color.White, 16), new Color(0.20f, 0.55f, 0.30f), new Vector3(x, 1.3f, 7f), Vector3.One);
            Add($"Trunk{i}", MeshData.Cylinder(0.18f, 0.6f, Color.White, 10), new Color(0.50f, 0.34f, 0.20f), new Vector3(x, 0.3f, 7f), Vector3.One);
        }
        // A round little animal: body, head and ears.
        var body = Add("Body", MeshData.Sphere(1f, Color.White, 14, 20), new Color(0.98f, 0.98f, 0.96f), new Vector3(1.5f, 0.9f, 1.5f), new Vector3(1.2f, 0.9f, 1.5f));
        Add("Head", MeshData.Sphere(0.6f, Color.White, 12, 18), new Color(0.98f, 0.98f, 0.96f), new Vector3(1.5f, 1.6f, 0.4f), Vector3.One);
        Add("EarL", MeshData.Sphere(0.22f, Color.White, 8, 10), new Color(0.15f, 0.15f, 0.18f), new Vector3(1.1f, 2.1f, 0.4f), Vector3.One);
        Add("EarR", MeshData.Sphere(0.22f, Color.White, 8, 10), new Color(0.15f, 0.15f, 0.18f), new Vector3(1.9f, 2.1f, 0.4f), Vector3.One);
        body.AddComponent<Spin>();
    }

    static SceneObject Add(string name, MeshData mesh, Color tint, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Tint = tint;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }

    public static void DrawOverlay()
    {
        var font = Fonts.Get();
        Draw2D.UseFontTexture(font);
        var w = Screen.Width;
        Draw2D.RoundedRect(20, 20, w - 40, 120, 24, new Color(1, 1, 1, 0.88f));
        Draw2D.Text(font, "动物乐园", 40, 32, 48, new Color(0.2f, 0.3f, 0.25f));
        Draw2D.Text(font, "Animal Park · 加载中…", 40, 92, 26, new Color(0.3f, 0.4f, 0.35f));
    }

    sealed class Spin : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 20f * Time.DeltaTime, 0));
    }
}
