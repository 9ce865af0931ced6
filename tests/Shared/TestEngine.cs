using System.Globalization;
using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>Where a test engine's built-in resources come from.</summary>
public enum TestResources
{
    /// <summary>The shipped resources beside the test assembly.</summary>
    Shipped,
    /// <summary>An empty folder of the engine's own (Folder/Resources); tests write what they need.</summary>
    Own,
    /// <summary>A copy of the shipped resources in Folder/Resources, free to overwrite.</summary>
    Copy,
}

public sealed class TestEngineOptions
{
    /// <summary>Start of the temporary folder's name.</summary>
    public string Prefix { get; init; } = "ap-test";
    /// <summary>An earlier engine's folder, to start again on the same files.</summary>
    public string? Folder { get; init; }
    public TestResources Resources { get; init; } = TestResources.Shipped;
    /// <summary>With <see cref="TestResources.Copy"/>: only these files (relative paths) are copied.</summary>
    public IReadOnlyList<string>? CopyOnly { get; init; }
    /// <summary>A resources folder of the test's own; wins over <see cref="Resources"/>.</summary>
    public string? ResourcesFolder { get; init; }
    /// <summary>Folder/StreamingAssets instead of the shipped streaming assets.</summary>
    public bool OwnStreamingAssets { get; init; }
    /// <summary>A clock of the test's own (a hand-moved one); null: the engine's default.</summary>
    public IClock? Clock { get; init; }
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    /// <summary>Open a real window (call on the thread that will own it; a display must be there).</summary>
    public bool Window { get; init; }
    /// <summary>Makes the platform to run on (a window made by the test); wins over <see cref="Window"/>.</summary>
    public Func<IPlatform>? Platform { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The frame rate a windowed engine keeps to.</summary>
    public int TargetFps { get; init; } = 60;
}

/// <summary>
/// An engine in a temporary data folder for one test: the log captured (and kept off the console), the culture,
/// language, random source and other process-wide state put back when it stops, the folder removed at the end.
/// Headless by default; with <see cref="TestEngineOptions.Window"/> it runs on a real window and can save frames.
/// </summary>
public partial class TestEngine : IDisposable
{
    readonly TestEngineOptions _options;
    readonly List<Action> _restore = new();
    string? _capture;
    bool _captured;
    bool _stopped;
    bool _handMoved;

    /// <param name="beforeStart">Runs once the folders are laid out, before the engine starts (to write resources it reads at start).</param>
    public TestEngine(TestEngineOptions? options = null, Action<TestEngine>? beforeStart = null)
    {
        _options = options ?? new TestEngineOptions();
        Folder = _options.Folder ?? Path.Combine(Path.GetTempPath(), _options.Prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        ResourcesFolder = _options.ResourcesFolder ?? (_options.Resources == TestResources.Shipped ? ShippedResources : Path.Combine(Folder, "Resources"));
        if (_options.ResourcesFolder is null && _options.Resources != TestResources.Shipped) Directory.CreateDirectory(ResourcesFolder);
        if (_options.ResourcesFolder is null && _options.Resources == TestResources.Copy) CopyShipped(_options.CopyOnly);
        if (_options.ResourcesFolder is null && _options.Resources != TestResources.Shipped && (_options.Window || _options.Platform is not null))
            CopyFonts();
        if (_options.OwnStreamingAssets) Directory.CreateDirectory(StreamingFolder);
        beforeStart?.Invoke(this);
        KeepProcessState();
        Log = new LogCapture();
        try { Start(_options.Clock); }
        catch
        {
            // a failed start leaves no capture, state or folder behind for the next test
            _stopped = true;
            Log.Dispose();
            Restore();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
            throw;
        }
    }

    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public string ResourcesFolder { get; }
    public string StreamingFolder => Path.Combine(Folder, "StreamingAssets");
    public EngineRuntime Runtime { get; private set; } = null!;
    public LogCapture Log { get; }

    /// <summary>The headless platform; null on a window.</summary>
    public HeadlessPlatform Platform => Runtime.Headless ?? throw new InvalidOperationException("a windowed engine has no headless platform");

    public bool Windowed => !Runtime.Platform.IsHeadless;

    /// <summary>The clock of the running engine (a manual one headless).</summary>
    public IClock Clock { get; private set; } = null!;

    /// <summary>Raised after each start (and restart), before the first frame.</summary>
    public event Action<TestEngine>? Started;

    void Start(IClock? clock)
    {
        IPlatform? window = null;
        if (_options.Platform is { } make) window = make();
        else if (_options.Window)
        {
            Display.Require();
            window = new RaylibPlatform("tests", _options.Width, _options.Height);
        }
        var options = new EngineOptions
        {
            DataFolder = DataFolder,
            ResourcesFolder = ResourcesFolder,
            StreamingAssetsFolder = _options.OwnStreamingAssets ? StreamingFolder : null,
            LogToFile = false,
            Clock = clock,
            FixedDeltaTime = _options.FixedDeltaTime,
            Width = _options.Width,
            Height = _options.Height,
            TargetFps = _options.TargetFps,
        };
        try
        {
            Runtime = window is null ? EngineRuntime.StartHeadless(options) : EngineRuntime.Start(window, options);
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        Clock = Time.Clock;
        _handMoved = clock is not null;
        if (!Runtime.Platform.IsHeadless)
        {
            Runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (_capture is null) return;
                _captured = Runtime.Platform.CaptureScreen(_capture);
                _capture = null;
            });
        }
        Started?.Invoke(this);
    }

    /// <summary>Ends the runtime through its quit path and starts a new one on the same folders.</summary>
    /// <param name="whileStopped">Runs between the two, with no runtime (to change files the next one reads at start).</param>
    public void Restart(IClock? clock = null, Action? whileStopped = null)
    {
        Runtime.Dispose();
        whileStopped?.Invoke();
        Start(clock ?? _options.Clock);
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Runs frames and moves a hand-moved clock by a frame's time before each.</summary>
    public void Play(int frames, double frameSeconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
        {
            if (_handMoved && Clock is ManualClock manual) manual.Advance(frameSeconds);
            Runtime.Step();
        }
    }

    /// <summary>Runs frames, giving other threads a moment between them, until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, string what = "the condition", double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Runtime.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A few frames with pauses, so work started on the main thread reaches other threads.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            Runtime.Step();
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits in real time without running frames (for things that happen off the main thread).</summary>
    public static void WaitFor(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Thread.Sleep(2);
        }
    }

    /// <summary>Writes a built-in text resource (path with extension) and makes the engine see it.</summary>
    public void WriteResource(string relativePath, string text)
    {
        var file = Path.Combine(ResourcesFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        AnimalPark.Engine.Resources.ClearCache();
    }

    /// <summary>Runs one frame and saves what it drew as a PNG (windowed only).</summary>
    public bool Capture(string path)
    {
        if (!Windowed) return false;
        if (File.Exists(path)) File.Delete(path);
        _capture = path;
        _captured = false;
        Runtime.Step();
        return _captured;
    }

    /// <summary>Runs one frame, saves it as the current test's screenshot of this step and reads it back.</summary>
    public Png Shot(string step)
    {
        var path = Screenshots.PathFor(step);
        Assert.True(Capture(path), "capture failed: " + path);
        return Png.Load(path);
    }

    void CopyShipped(IReadOnlyList<string>? only)
    {
        var files = only?.Select(f => Path.Combine(ShippedResources, f))
            ?? Directory.EnumerateFiles(ShippedResources, "*", SearchOption.AllDirectories);
        foreach (var file in files)
        {
            var target = Path.Combine(ResourcesFolder, Path.GetRelativePath(ShippedResources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>A window draws text with the fonts beside the resources, as in the game's own folder.</summary>
    void CopyFonts()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        if (!Directory.Exists(fonts)) return;
        var fontTarget = Path.Combine(Folder, "Fonts");
        Directory.CreateDirectory(fontTarget);
        foreach (var file in Directory.EnumerateFiles(fonts)) File.Copy(file, Path.Combine(fontTarget, Path.GetFileName(file)), true);
    }

    void KeepProcessState()
    {
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        var echo = AnimalPark.Engine.Log.EchoToConsole;
        AnimalPark.Engine.Log.EchoToConsole = false;
        _restore.Add(() =>
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
            AnimalPark.Engine.Log.EchoToConsole = echo;
            Rng.Override = null;
            Reachability.Override = null;
        });
        KeepAssemblyState(_restore);
    }

    /// <summary>Process-wide state a test assembly adds (the game's language): save it, and add how to put it back.</summary>
    static partial void KeepAssemblyState(List<Action> restore);

    /// <summary>Ends the engine and puts the shared state back, but leaves the files (for a second engine on them).</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        try { Runtime.Dispose(); }
        finally
        {
            Log.Dispose();
            Restore();
        }
    }

    void Restore()
    {
        // last saved, first put back
        for (var i = _restore.Count - 1; i >= 0; i--) _restore[i]();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
