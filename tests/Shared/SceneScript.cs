using System.Numerics;
using AnimalPark.Engine;
using Xunit.Sdk;

namespace AnimalPark.TestSupport;

public enum SceneMode
{
    /// <summary>No window: input goes in through the headless platform, nothing is drawn.</summary>
    Headless,
    /// <summary>A real window (under Xvfb on CI): input is injected into each polled frame, frames can be saved.</summary>
    Windowed,
}

/// <summary>
/// A scripted window test: named steps (pointer presses, drags and releases at screen points over frames, keys,
/// waits, checks and screenshots) run against a scene the script builds, headless or in a window, from the same
/// script. Screen points count in pixels from the bottom-left, y up, as the engine's input does. A step that fails
/// names itself; in a window the frame it left is saved next to the test's screenshots.
/// </summary>
public sealed class SceneScript
{
    readonly List<(string name, string what, Action<SceneRun> run)> _steps = new();

    /// <param name="setup">Builds the scene once the engine runs (on the engine's thread).</param>
    public SceneScript(Action<SceneRun> setup) => Setup = setup;

    public Action<SceneRun> Setup { get; }

    /// <summary>Engine options for the run (mode, window and clock are the runner's).</summary>
    public TestEngineOptions Options { get; init; } = new();

    public IReadOnlyList<string> StepNames => _steps.Select(s => s.name).ToArray();

    SceneScript Add(string name, string what, Action<SceneRun> run)
    {
        if (_steps.Any(s => s.name == name)) throw new ArgumentException($"two steps are named '{name}'", nameof(name));
        _steps.Add((name, what, run));
        return this;
    }

    /// <summary>Moves the pointer to the point (one frame, as a mouse comes over before it presses), then holds the left button down.</summary>
    public SceneScript Press(string name, Vector2 at, int frames = 2) => Press(name, () => at, frames, $"press at {at}");

    /// <summary>Press at a point found when the step runs (a thing that moves, a button placed by the scene).</summary>
    public SceneScript Press(string name, Func<Vector2> at, int frames = 2) => Press(name, at, frames, "press at a found point");

    SceneScript Press(string name, Func<Vector2> at, int frames, string what) =>
        Add(name, what, r =>
        {
            r.Pointer = at();
            r.Frames(1);
            r.Down = true;
            r.Frames(frames);
        });

    /// <summary>Moves the held pointer to the point in even steps over the frames.</summary>
    public SceneScript Drag(string name, Vector2 to, int frames = 10) => Drag(name, () => to, frames, $"drag to {to} over {frames} frames");

    /// <summary>Drag to a point found when the step runs.</summary>
    public SceneScript Drag(string name, Func<Vector2> to, int frames = 10) => Drag(name, to, frames, $"drag to a found point over {frames} frames");

    SceneScript Drag(string name, Func<Vector2> to, int frames, string what) =>
        Add(name, what, r =>
        {
            if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
            var from = r.Pointer;
            var end = to();
            for (var i = 1; i <= frames; i++)
            {
                r.Pointer = Vector2.Lerp(from, end, i / (float)frames);
                r.Frames(1);
            }
        });

    /// <summary>Lets the left button go where the pointer is.</summary>
    public SceneScript Release(string name, int frames = 2) =>
        Add(name, "release", r => { r.Down = false; r.Frames(frames); });

    /// <summary>Press and release at one point.</summary>
    public SceneScript Tap(string name, Vector2 at) => Tap(name, () => at, $"tap at {at}");

    /// <summary>Tap at a point found when the step runs.</summary>
    public SceneScript Tap(string name, Func<Vector2> at) => Tap(name, at, "tap at a found point");

    SceneScript Tap(string name, Func<Vector2> at, string what) =>
        Add(name, what, r =>
        {
            r.Pointer = at();
            r.Frames(1);
            r.Down = true;
            r.Frames(2);
            r.Down = false;
            r.Frames(2);
        });

    /// <summary>Holds a key for some frames, then lets it go.</summary>
    public SceneScript Key(string name, Key key, int holdFrames = 2) =>
        Add(name, $"key {key}", r =>
        {
            r.Keys.Add(key);
            r.Frames(holdFrames);
            r.Keys.Remove(key);
            r.Frames(1);
        });

    /// <summary>Types the text, one character a frame.</summary>
    public SceneScript Type(string name, string text) =>
        Add(name, $"type \"{text}\"", r =>
        {
            foreach (var c in text)
            {
                r.Typed.Add(c);
                r.Frames(1);
            }
        });

    public SceneScript Wait(string name, int frames) => Add(name, $"wait {frames} frames", r => r.Frames(frames));

    /// <summary>Runs frames until the condition holds; fails after the time-out.</summary>
    public SceneScript WaitUntil(string name, Func<bool> condition, double seconds = 5) =>
        Add(name, $"wait up to {seconds} s", r =>
        {
            // The wait ends when both the real seconds and as many seconds of frames at 60 a second have passed:
            // on a loaded machine a window draws fewer frames, and the game's own time goes with its frames.
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            var frames = (int)Math.Ceiling(seconds * 60);
            var run = 0;
            while (!condition())
            {
                if (DateTime.UtcNow > deadline && run >= frames) throw new XunitException($"the condition did not hold within {seconds} s ({r.FrameCount} frames run)");
                r.Frames(1);
                run++;
            }
        });

    /// <summary>Anything the test does to the scene between frames.</summary>
    public SceneScript Do(string name, Action<SceneRun> action) => Add(name, "action", action);

    /// <summary>Checks (asserts) without running a frame.</summary>
    public SceneScript Check(string name, Action check) => Add(name, "check", _ => check());

    /// <summary>Draws a frame and saves it as the test's screenshot of this step, then checks its pixels (windowed only).</summary>
    public SceneScript Screenshot(string name, Action<Png, SceneRun>? check = null) =>
        Add(name, "screenshot", r =>
        {
            if (r.Mode == SceneMode.Headless) return;
            var png = r.Shot(name);
            check?.Invoke(png, r);
        });

    /// <summary>Runs the script. Windowed runs happen on the render thread (a new one if none is given).</summary>
    public SceneResult Run(SceneMode mode, RenderThread? thread = null)
    {
        if (mode == SceneMode.Headless) return RunHere(mode);
        Display.Require();
        if (thread is not null) return thread.Run(() => RunHere(mode));
        using var own = new RenderThread();
        return own.Run(() => RunHere(mode));
    }

    SceneResult RunHere(SceneMode mode)
    {
        var windowed = mode == SceneMode.Windowed;
        var o = Options;
        using var engine = new TestEngine(new TestEngineOptions
        {
            Prefix = o.Prefix, Resources = o.Resources, CopyOnly = o.CopyOnly, ResourcesFolder = o.ResourcesFolder,
            OwnStreamingAssets = o.OwnStreamingAssets, FixedDeltaTime = o.FixedDeltaTime, Width = o.Width, Height = o.Height,
            Window = windowed,
            // the same time per frame in both modes
            Clock = windowed ? new ManualClock() : o.Clock,
        });
        return Execute(new SceneRun(mode, engine));
    }

    /// <summary>
    /// Runs the script on an engine the caller made and keeps (a game world with its modules), on the caller's
    /// thread; windowed when the engine has a window. A windowed engine should run on a hand-moved clock.
    /// </summary>
    public SceneResult RunOn(TestEngine engine) =>
        Execute(new SceneRun(engine.Runtime.Headless is null ? SceneMode.Windowed : SceneMode.Headless, engine));

    SceneResult Execute(SceneRun run)
    {
        var mode = run.Mode;
        var index = 0;
        var current = ("set-up", "building the scene");
        try
        {
            Setup(run);
            foreach (var (name, what, step) in _steps)
            {
                index++;
                current = (name, what);
                step(run);
            }
        }
        catch (Xunit.SkipException) { throw; }
        catch (Exception e)
        {
            var frame = run.SaveLastFrame($"failed-{current.Item1}");
            throw new XunitException(
                $"{mode} run, step {index} '{current.Item1}' ({current.Item2}) failed after {run.FrameCount} frames: {e.Message}" +
                (frame is null ? "" : $"\nlast frame: {frame}") + "\n" + e);
        }
        finally
        {
            if (mode == SceneMode.Windowed) run.Engine.Runtime.InputOverride = null;
        }
        return new SceneResult(run.FrameCount, run.Shots);
    }
}

public sealed record SceneResult(int Frames, IReadOnlyList<string> Screenshots);

/// <summary>The state of a running script: the engine, the input the next frames see, the frames run so far.</summary>
public sealed class SceneRun
{
    readonly List<string> _shots = new();
    readonly InputFrame _input = new();

    internal SceneRun(SceneMode mode, TestEngine engine)
    {
        Mode = mode;
        Engine = engine;
        if (mode == SceneMode.Windowed) engine.Runtime.InputOverride = polled => polled.CopyFrom(_input);
    }

    public SceneMode Mode { get; }
    public TestEngine Engine { get; }
    public int FrameCount { get; private set; }
    /// <summary>Screenshots saved so far.</summary>
    public IReadOnlyList<string> Shots => _shots;

    public Vector2 Pointer { get => _input.MousePosition; set => _input.MousePosition = value; }
    public bool Down { get => _input.MouseButtons[0]; set => _input.MouseButtons[0] = value; }
    public HashSet<Key> Keys => _input.KeysHeld;
    public List<char> Typed => _input.TypedChars;

    /// <summary>Runs frames with the scripted input (typed characters go in the first of them only).</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Mode == SceneMode.Headless) Engine.Platform.Input.CopyFrom(_input);
            else if (Engine.Clock is ManualClock clock) clock.Advance(1.0 / 60);
            Engine.Step();
            FrameCount++;
            _input.TypedChars.Clear();
            _input.Wheel = 0;
        }
    }

    /// <summary>Runs a frame, saves it as the test's screenshot of the step and reads it back.</summary>
    public Png Shot(string step)
    {
        var path = Screenshots.PathFor(step);
        if (Mode == SceneMode.Windowed && Engine.Clock is ManualClock clock) clock.Advance(1.0 / 60);
        Assert.True(Engine.Capture(path), "capture failed: " + path);
        FrameCount++;
        _shots.Add(path);
        return Png.Load(path);
    }

    /// <summary>After a failure: one more frame saved, when there is a window; null when nothing could be saved.</summary>
    internal string? SaveLastFrame(string step)
    {
        if (Mode != SceneMode.Windowed || !Engine.Runtime.IsRunning) return null;
        try
        {
            var path = Screenshots.PathFor(step);
            return Engine.Capture(path) ? path : null;
        }
        catch (Exception) { return null; }
    }
}
