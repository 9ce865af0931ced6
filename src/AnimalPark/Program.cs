using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Host;

namespace AnimalPark;

/// <summary>
/// Starts the game: a window when a display is there, else (or with --headless) frames without one.
/// The options are in <see cref="CommandLine"/>; a wrong command line exits with 2, an unusable data folder with 1,
/// a data folder another copy of the game is running on with 3.
/// </summary>
public static class Program
{
    /// <summary>Exit code when the data folder cannot be used (or a screenshot failed).</summary>
    public const int CannotStart = 1;

    /// <summary>Exit code of a wrong command line.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code when another copy of the game already runs on the same data folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>The runtime's record of what a start compiled, in the data folder's cache.</summary>
    public const string StartupJitProfile = "startup.jitprofile";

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

        // Checked before a window opens, so the message is all that happens. The save, logs and records are the
        // player's alone.
        DataPaths.KeepNewFilesPrivate();
        string dataFolder;
        DataFolderLock? hold;
        try
        {
            dataFolder = DataPaths.DefaultDataFolder();
            DataPaths.Prepare(dataFolder);
            // Before the log opens or anything is written: a second copy would empty the log and save over the first.
            hold = DataFolderLock.TryTake(dataFolder);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"AnimalPark cannot start: {e.Message}.");
            Console.Error.WriteLine($"Point {DataPaths.DataFolderVariable} at a folder the game may write to (or leave it unset).");
            return CannotStart;
        }
        if (hold is null)
        {
            Console.Error.WriteLine($"AnimalPark is already running in the data folder {dataFolder}.");
            Console.Error.WriteLine($"Close that copy first, or point {DataPaths.DataFolderVariable} at another folder.");
            return AlreadyRunning;
        }
        // Held until the very end, past the quit path's save.
        using var folderLock = hold;
        DataPaths.TightenPermissions(dataFolder);

        // The loading screen's first frame waits for the font's glyphs and its pictures: make them while the
        // window opens.
        if (!headless)
        {
            // Packed once and kept in the data folder: later starts read the atlases instead of rasterising them.
            var cache = Path.Combine(dataFolder, "cache");
            Fonts.CacheFolder = cache;
            StartJitProfile(cache);
            var face = VeyPlugin.Localization.Localization.FaceOf(VeyPlugin.Localization.Localization.FromDevice(
                VeyPlugin.Localization.Localization.FromCulture(System.Globalization.CultureInfo.InstalledUICulture)));
            _ = Task.Run(() => Fonts.Get(face).Prepare());
            LoadingPanel.Prepaint();
        }

        Console.OutputEncoding = System.Text.Encoding.UTF8;
        // The first scene loads once the host is there: its boot starts the client, which looks for the host.
        // Headless runs keep the real date too: what they record lands in the same data folder as the player's.
        var options = new EngineOptions
        {
            Title = "Animal Park",
            LogToFile = !headless,
            DataFolder = dataFolder,
            Clock = headless ? new SystemClock() : null,
        };
        GameBoot.Install();
        var runtime = headless
            ? EngineRuntime.StartHeadless(options)
            : EngineRuntime.Start(new RaylibPlatform(options.Title, options.Width, options.Height), options);
        // SIGTERM, Ctrl+C and SIGHUP save like closing the window.
        using var signals = QuitSignals.Install(runtime);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Settings = DesktopHostSettings.Load(DesktopHostSettings.DefaultPath),
            RequestClose = () => EngineRuntime.Current?.Quit(),
            ScreenSize = $"{options.Width}x{options.Height}",
        });
        try
        {
            return Run(runtime, host, headless, frames, shot, line.Examples);
        }
        finally
        {
            // The quit path still talks to the host, so the host goes last.
            runtime.Dispose();
            host.Dispose();
        }
    }

    /// <summary>
    /// The runtime keeps a list of the methods this start compiles and, at the next start, compiles them on other
    /// cores before they are needed. A list it cannot read is passed over by the runtime; a cache folder that
    /// cannot be made only costs the head start.
    /// </summary>
    static void StartJitProfile(string cache)
    {
        try
        {
            DataPaths.CreateFolder(cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"AnimalPark: no start-up profile kept: {e.Message}");
            return;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(cache);
        System.Runtime.ProfileOptimization.StartProfile(StartupJitProfile);
    }

    static int Run(EngineRuntime runtime, DesktopHost host, bool headless, int frames, string? shot, bool examples)
    {
        host.Install();
        if (!headless)
        {
            // Headless, nobody watches: the host ends each video after its configured delay.
            VideoOverlayView.Install(runtime, host, new VideoOverlay());
        }
        if (!headless) StartupMarks.Install();
        Scenes.LoadNow(examples ? VeyUI.ExampleScreens.SceneName : LoadingScene.Name);

        var ok = true;
        if (shot is not null && !headless)
        {
            runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (Time.FrameCount != frames) return;
                ok = runtime.Platform.CaptureScreen(shot);
                if (ok) DataPaths.ShareAsUsual(shot);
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
