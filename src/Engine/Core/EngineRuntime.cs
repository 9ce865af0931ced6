using System.Reflection;

namespace AnimalPark.Engine;

/// <summary>Where a frame system runs inside the frame.</summary>
public enum FramePhase
{
    /// <summary>After input and main-thread work, before the start phase.</summary>
    EarlyUpdate,
    /// <summary>After updates, invocations and routines (tweens run here).</summary>
    AfterUpdate,
    /// <summary>After late updates (layout, labels that follow the camera).</summary>
    AfterLateUpdate,
    /// <summary>Draws the 3D world (windowed only).</summary>
    Render3D,
    /// <summary>Draws the 2D layer over the world (windowed only).</summary>
    RenderOverlay,
    /// <summary>After drawing, before the frame is shown (windowed only).</summary>
    BeforePresent,
    /// <summary>Once per fixed step, after the components' FixedUpdate (the physics step).</summary>
    FixedUpdate,
}

/// <summary>Marks a static method without parameters that runs once after the first scene has loaded.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAfterFirstSceneLoadAttribute : Attribute;

public sealed class EngineOptions
{
    public string Title { get; init; } = "Animal Park";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int TargetFps { get; init; } = 60;
    /// <summary>Seconds per frame when headless.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    public string? DataFolder { get; init; }
    public string? ResourcesFolder { get; init; }
    public string? StreamingAssetsFolder { get; init; }
    public IClock? Clock { get; init; }
    public bool LogToFile { get; init; } = true;
    /// <summary>The scene loaded when the engine starts, if any.</summary>
    public string? FirstScene { get; init; }
}

/// <summary>
/// The frame loop. One frame: input, main-thread work, start, fixed steps, update, invocations, routines, late update,
/// drawing, end-of-frame routines, deferred destruction, scene loads.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    static Scheduler _scheduler = new();
    internal static Scheduler Scheduler => _scheduler;

    public static EngineRuntime? Current { get; private set; }

    readonly EngineOptions _options;
    readonly InputFrame _polled = new();
    readonly SortedDictionary<FramePhase, List<(int order, Action run)>> _systems = new();
    // What each phase runs, copied when a system is added: a system may add another while its phase runs.
    readonly Dictionary<FramePhase, Action[]> _systemRuns = new();
    // Set from signal handlers too.
    volatile bool _quitRequested;
    bool _quitDone;
    bool _wasMinimized;
    bool _wasFocused = true;
    bool _firstFrame = true;
    bool _firstSceneHooksRun;
    double _lastReal;
    readonly FramePacer _pacer = new();

    public IPlatform Platform { get; }
    public bool IsRunning => !_quitDone;

    /// <summary>Frames a second a shown window keeps to; 0 or less runs as fast as it goes. Starts as the options' rate.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Frames a second while nobody can see the game: the window minimized, hidden, or after it lost the focus.</summary>
    public int BackgroundFrameRate { get; set; } = 10;

    /// <summary>Frames a second while the game's screen is <see cref="Calm"/>.</summary>
    public int CalmFrameRate { get; set; } = 20;

    /// <summary>
    /// Set by a screen that only waits for a tap with nothing but a slow movement on it (the ready loading screen),
    /// and cleared by it when the wait is over: such a screen needs no more than <see cref="CalmFrameRate"/>, and on a
    /// software renderer every picture shown costs the same whatever is in it.
    /// </summary>
    public bool Calm { get; set; }

    // A window that never had the focus (a desktop without a window manager gives none) is not in the background.
    bool _focusSeen;

    /// <summary>The rate the windowed loop keeps to this frame: the target, or the calm or background rate when it is lower.</summary>
    public int PacedFrameRate
    {
        get
        {
            var rate = Lower(TargetFrameRate, Calm ? CalmFrameRate : 0);
            var unseen = Platform.IsMinimized || Platform.IsHidden || (_focusSeen && !Platform.IsFocused);
            return unseen ? Lower(rate, BackgroundFrameRate) : rate;
        }
    }

    // the lower of two rates, where 0 or less is no limit
    static int Lower(int rate, int limit) => limit <= 0 ? rate : rate > 0 ? Math.Min(rate, limit) : limit;

    /// <summary>Raised at the end of the quit path, after every object is destroyed and preferences are flushed.</summary>
    public event Action? Quitted;

    EngineRuntime(IPlatform platform, EngineOptions options)
    {
        if (Current is not null) throw new InvalidOperationException("an engine is already running");
        // Before anything is set up: an unusable data folder is the caller's to report, with nothing to undo.
        var dataFolder = options.DataFolder is { } d ? Path.GetFullPath(d) : DataPaths.DefaultDataFolder();
        DataPaths.Prepare(dataFolder);
        Platform = platform;
        _options = options;
        TargetFrameRate = options.TargetFps;
        Current = this;
        _scheduler = new Scheduler();
        MainThread.Bind();
        var clock = options.Clock ?? (platform.IsHeadless ? new ManualClock() : new SystemClock());
        Time.Reset(clock);
        _lastReal = clock.RealSeconds;
        Input.Reset();
        Scenes.Reset();
        ScreenGrab.Reset();
        Resources.Reset();
        Layers.ResetNames();
        Screen.Width = platform.Width;
        Screen.Height = platform.Height;
        Screen.RenderScale = 1f;
        Screen.ResetSafeArea();
        DataPaths.DataFolder = dataFolder;
        if (options.ResourcesFolder is { } r) DataPaths.ResourcesPath = Path.GetFullPath(r);
        else DataPaths.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        if (options.StreamingAssetsFolder is { } s) DataPaths.StreamingAssetsPath = Path.GetFullPath(s);
        else DataPaths.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        if (options.LogToFile) Log.OpenFile(DataPaths.DataFolder);
        Prefs.Use(null);
        Directory.CreateDirectory(DataPaths.PersistentDataPath);
        Rendering.SceneRenderer.Install(this);
        EngineParts.Install(this);
        Started?.Invoke(this);
    }

    /// <summary>Raised when a runtime has been made and the engine's own parts are in place, before any scene loads (the game's start-up runs here).</summary>
    public static event Action<EngineRuntime>? Started;

    /// <summary>A runtime without a window; call <see cref="Step"/> to run frames.</summary>
    public static EngineRuntime StartHeadless(EngineOptions? options = null, HeadlessPlatform? platform = null)
    {
        options ??= new EngineOptions { LogToFile = false };
        var rt = new EngineRuntime(platform ?? new HeadlessPlatform(options.Width, options.Height), options);
        rt.LoadFirstScene();
        return rt;
    }

    /// <summary>A runtime on a platform made by the caller (the windowed one).</summary>
    public static EngineRuntime Start(IPlatform platform, EngineOptions options)
    {
        var rt = new EngineRuntime(platform, options);
        rt.LoadFirstScene();
        return rt;
    }

    void LoadFirstScene()
    {
        if (_options.FirstScene is { } first && Scenes.IsRegistered(first)) Scenes.LoadNow(first);
    }

    public HeadlessPlatform? Headless => Platform as HeadlessPlatform;

    /// <summary>Rewrites each frame's polled input before anything reads it: tests drive a real window this way.</summary>
    public Action<InputFrame>? InputOverride { get; set; }

    readonly List<Action<InputFrame>> _inputFilters = new();

    /// <summary>
    /// Adds a step that sees each frame's polled input (after <see cref="InputOverride"/>) before anything reads it,
    /// and may take it: a layer drawn over the whole game keeps its presses from the screens below this way.
    /// </summary>
    public void AddInputFilter(Action<InputFrame> filter) => _inputFilters.Add(filter);

    /// <summary>Adds work that runs every frame in a phase; lower order runs first.</summary>
    public void AddSystem(FramePhase phase, Action run, int order = 0)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = new();
        list.Add((order, run));
        list.Sort((a, b) => a.order.CompareTo(b.order));
        _systemRuns[phase] = list.Select(static s => s.run).ToArray();
    }

    /// <summary>Asks for the quit path at the end of this frame.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        while (!_quitDone) StepFrame();
    }

    /// <summary>Runs the given number of frames (headless tests).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !_quitDone; i++) StepFrame();
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames && !_quitDone; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    public void StepFrame()
    {
        if (_quitDone) return;
        Time.FrameCount++;

        // Time: fixed steps headless (and the manual clock moves with them), the clock's steps windowed.
        float dt;
        if (Platform.IsHeadless)
        {
            dt = Headless?.FrameSeconds ?? _options.FixedDeltaTime;
            if (Time.Clock is ManualClock mc && _options.Clock is null) mc.Advance(dt);
            _lastReal = Time.Clock.RealSeconds;
        }
        else
        {
            var now = Time.Clock.RealSeconds;
            dt = _firstFrame ? 1f / Math.Max(1, _options.TargetFps) : (float)(now - _lastReal);
            _lastReal = now;
        }
        Time.Advance(dt);

        Platform.PollEvents(_polled);
        InputOverride?.Invoke(_polled);
        foreach (var filter in _inputFilters)
        {
            try { filter(_polled); }
            catch (Exception e) { Log.Exception(e, "input filter"); }
        }
        Input.NewFrame(_polled, _firstFrame);
        _firstFrame = false;
        Screen.Width = Platform.Width;
        Screen.Height = Platform.Height;
        NotifyWindowState();
        if (Platform.CloseRequested) _quitRequested = true;

        MainThread.Drain();
        RunSystems(FramePhase.EarlyUpdate);
        Scheduler.RunStarts();
        RunFixedSteps();
        Scheduler.RunUpdates();
        Scheduler.RunInvocations();
        Scheduler.RunRoutines();
        RunSystems(FramePhase.AfterUpdate);
        Scheduler.RunLateUpdates();
        RunSystems(FramePhase.AfterLateUpdate);

        if (!Platform.IsHeadless && !Platform.IsMinimized && !Platform.IsHidden)
        {
            // Neither the world nor a clear is drawn behind an opaque screen over all of it (the loading screen): on a
            // software renderer clearing costs a full-screen pass of its own.
            // nor when the cameras will fill every pixel of the window themselves
            Platform.BeginDraw(UI.UISystem.ScreenCovered || Rendering.SceneRenderer.FillsWindow() ? null : ClearColor);
            if (!UI.UISystem.ScreenCovered) RunSystems(FramePhase.Render3D);
            RunSystems(FramePhase.RenderOverlay);
            RunSystems(FramePhase.BeforePresent);
            ScreenGrab.Serve(Platform);
            Platform.EndDraw();
        }
        // Headless frames draw nothing; a read-back asked for is answered at the same point of the frame.
        else if (Platform.IsHeadless) ScreenGrab.Serve(Platform);

        Scheduler.RunEndOfFrameRoutines();
        Scheduler.RunDestroys();
        Scenes.EndOfFrame();
        Scheduler.RunDestroys();
        RunFirstSceneHooks();

        if (_quitRequested) RunQuit();
        // Windowed frames keep to the frame rate, a low one while nobody can see them; headless ones run flat out.
        else if (!Platform.IsHeadless)
        {
            // a picture left to show after the next updates is shown now when there is time to spare anyway
            var rate = PacedFrameRate;
            if (_pacer.WouldWait(rate)) Platform.Present();
            _pacer.Wait(rate);
        }
    }

    void RunFixedSteps()
    {
        var steps = Time.TakeFixedSteps();
        for (var i = 0; i < steps && !_quitDone; i++)
        {
            Time.BeginFixedStep();
            try
            {
                Scheduler.RunFixedUpdates();
                RunSystems(FramePhase.FixedUpdate);
            }
            finally { Time.EndFixedStep(); }
        }
    }

    /// <summary>Colour behind everything when no camera clears the screen.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.76f, 0.92f);

    void RunSystems(FramePhase phase)
    {
        if (!_systemRuns.TryGetValue(phase, out var runs)) return;
        foreach (var run in runs)
        {
            try { run(); }
            catch (Exception e) { Log.Exception(e, $"frame system in {phase}"); }
        }
    }

    void NotifyWindowState()
    {
        var min = Platform.IsMinimized;
        if (min != _wasMinimized)
        {
            _wasMinimized = min;
            BroadcastPause(min);
        }
        var focus = Platform.IsFocused;
        _focusSeen |= focus;
        if (focus != _wasFocused)
        {
            _wasFocused = focus;
            BroadcastFocus(focus);
        }
    }

    // Apart from the check: a local a lambda captures lives in an object made on entry to its method, every frame.
    static void BroadcastPause(bool paused) => Scheduler.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");

    static void BroadcastFocus(bool focus) => Scheduler.Broadcast(c => c.OnApplicationFocus(focus), "OnApplicationFocus");

    void RunFirstSceneHooks()
    {
        if (_firstSceneHooksRun || Scenes.ActiveScene is null) return;
        _firstSceneHooksRun = true;
        foreach (var m in FirstSceneHooks())
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"start-up hook {m.DeclaringType?.Name}.{m.Name}"); }
        }
    }

    static IEnumerable<MethodInfo> FirstSceneHooks()
    {
        var engine = typeof(EngineRuntime).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (m.GetCustomAttribute<RunAfterFirstSceneLoadAttribute>() is not null && m.GetParameters().Length == 0)
                        yield return m;
        }
    }

    void RunQuit()
    {
        if (_quitDone) return;
        Scheduler.Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");
        Scenes.DestroyAll();
        try { Prefs.Store.SaveIfDirty(); }
        catch (IOException e) { Log.Error($"preferences not saved at quit: {e.Message}"); }
        _quitDone = true;
        Quitted?.Invoke();
    }

    /// <summary>Ends the runtime: the quit path if it has not run, then the platform is closed.</summary>
    public void Dispose()
    {
        if (!_quitDone) RunQuit();
        try { Rendering.SceneRenderer.Shutdown(); Rendering.Fonts.Shutdown(); }
        catch (Exception e) { Log.Exception(e, "freeing the renderer"); }
        try { Platform.Dispose(); }
        catch (Exception e) { Log.Exception(e, "closing the platform"); }
        Log.CloseFile();
        if (ReferenceEquals(Current, this)) Current = null;
        _scheduler = new Scheduler();
        Scenes.Reset();
        DataPaths.ResetToDefaults();
        Resources.ClearCache();
        Prefs.Use(null);
        MainThread.Unbind();
    }
}
