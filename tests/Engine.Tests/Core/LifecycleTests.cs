/*
 * Checks the order in which components wake, start, update and are torn down, and how scenes
 * replace one another. A test opens a HeadlessEngine, builds SceneObjects in code and moves time
 * on by calling Step, while calls such as AddComponent and SetActive trigger callbacks at once.
 * Recorder components append tagged callback names to a shared list, so one comparison covers both
 * which callbacks ran and in what order. PeerCheck and Ticker stand in where a test needs a flag
 * or a plain count instead.
 */
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Wake_runs_inside_AddComponent_then_start_update_late_update_in_order()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        var o = new SceneObject("a");
        // Calls is set before AddComponent because Awake and OnEnable run inside that call and
        // would otherwise be missing from this list.
        var r = new Recorder { Calls = calls };
        o.AddComponent(r);
        Assert.Equal(["r.Awake", "r.OnEnable"], calls);

        e.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], calls);
        e.Step();
        Assert.Equal(["r.Update", "r.LateUpdate"], calls.Skip(5));
    }

    [Fact]
    public void Inactive_object_wakes_at_first_activation_and_enable_follows_every_activation()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        var parent = new SceneObject("p");
        // Switching the parent off first leaves the child inactive through its parent, though
        // nothing is called on the child itself.
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Calls = calls });
        e.Step();
        Assert.Empty(calls);

        parent.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], calls);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], calls);
        e.Step();
        // Four entries were logged before the step, so index 4 is the frame's first callback:
        // Start was still owed after the disable and enable.
        Assert.Equal("r.Start", calls[4]);
    }

    /// <summary>
    /// Notes in Start whether its peer had already run Awake. The flag stays false for a null Other
    /// too, so true also proves that the reference was set.
    /// </summary>
    sealed class PeerCheck : Component
    {
        public PeerCheck? Other;
        public bool AwakeDone;
        public bool OtherWasAwakeAtStart;
        protected internal override void Awake() => AwakeDone = true;
        protected internal override void Start() => OtherWasAwakeAtStart = Other is { AwakeDone: true };
    }

    [Fact]
    public void Start_comes_after_every_wake_of_the_same_instantiate()
    {
        using var e = new HeadlessEngine();
        var template = new Template("T", () =>
        {
            var root = new SceneObject("root");
            var a = root.AddComponent<PeerCheck>();
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform);
            a.Other = child.AddComponent<PeerCheck>();
            return root;
        });
        Assert.False(template.Prototype.GetComponent<PeerCheck>()!.AwakeDone);

        var copy = SceneObject.Instantiate(template);
        var first = copy.GetComponent<PeerCheck>()!;
        Assert.True(first.AwakeDone);
        // The copy's reference has to lead to the copy's own child: it differs from the
        // prototype's peer and is the very component found on the copied child.
        Assert.NotSame(template.Prototype.GetComponent<PeerCheck>()!.Other, first.Other);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<PeerCheck>(), first.Other);
        e.Step();
        Assert.True(first.OtherWasAwakeAtStart);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_subtree()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var r1 = new Recorder { Calls = calls, Tag = "root" };
        var r2 = new Recorder { Calls = calls, Tag = "child" };
        root.AddComponent(r1);
        child.AddComponent(r2);
        e.Step();
        calls.Clear();

        EngineObject.Destroy(root);
        // Destroy queues the object, so until the step it is alive and still compares as not null.
        Assert.True(root.IsAlive);
        Assert.True(root != null);
        e.Step();
        // The doomed objects still get this frame's Update and LateUpdate. Teardown then goes by
        // phase, with both OnDisable calls before the first OnDestroy and parent ahead of child.
        Assert.Equal(["root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate",
                      "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy"], calls);
        // The variables still hold references; the engine's own comparison and bool conversion
        // report destroyed objects as null.
        Assert.True(root == null);
        Assert.True(r2 == null);
        Assert.False(child);
        Assert.Null(SceneObject.Find("child"));
    }

    [Fact]
    public void Immediate_destroy_and_component_destroy()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        var o = new SceneObject("o");
        var r = new Recorder { Calls = calls };
        o.AddComponent(r);
        // No step has run, so the list proves that teardown happens inside the call, and Start is
        // absent.
        EngineObject.DestroyImmediate(r);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy"], calls);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.True(o.IsAlive);
        EngineObject.DestroyImmediate(o);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Disabled_before_start_starts_at_next_enable_and_never_twice()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        var o = new SceneObject("o");
        var r = new Recorder { Calls = calls };
        o.AddComponent(r);
        r.Enabled = false;
        e.Step(2);
        Assert.DoesNotContain("r.Start", calls);
        r.Enabled = true;
        e.Step();
        // Start has run by now, so another disable and enable must not queue it again.
        r.Enabled = false;
        r.Enabled = true;
        e.Step();
        Assert.Single(calls, c => c == "r.Start");
    }

    [Fact]
    public void Application_notifications_reach_live_components_and_quit_destroys_everything()
    {
        using var e = new HeadlessEngine();
        var calls = new List<string>();
        new SceneObject("o").AddComponent(new Recorder { Calls = calls });
        e.Step();
        calls.Clear();
        e.Platform.IsMinimized = true;
        e.Platform.IsFocused = false;
        e.Step();
        e.Platform.IsMinimized = false;
        e.Platform.IsFocused = true;
        // A close request lets the frame run through LateUpdate before Quit and the teardown.
        e.Platform.CloseRequested = true;
        e.Step();
        Assert.Equal(["r.Pause(True)", "r.Focus(False)", "r.Update", "r.LateUpdate",
                      "r.Pause(False)", "r.Focus(True)", "r.Update", "r.LateUpdate",
                      "r.Quit", "r.OnDisable", "r.OnDestroy"], calls);
        Assert.False(e.Runtime.IsRunning);
    }

    sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>The frame loop itself, with a component to run and the window's state checked every frame, allocates nothing once warm.</summary>
    [Fact]
    public void A_steady_frame_allocates_nothing_once_warm_and_still_notices_the_window_change()
    {
        using var e = new HeadlessEngine();
        var ticker = new SceneObject("o").AddComponent<Ticker>();
        // Ten frames get one-time work such as JIT compilation out of the way; with the 100
        // measured ones they make the 110 updates checked below.
        e.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(110, ticker.Updates);

        var calls = new List<string>();
        ticker.SceneObject.AddComponent(new Recorder { Calls = calls });
        e.Step();
        calls.Clear();
        e.Platform.IsFocused = false;
        e.Step();
        Assert.Equal(["r.Focus(False)", "r.Update", "r.LateUpdate"], calls);
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads_and_the_loaded_event_follows_the_wakes()
    {
        using var e = new HeadlessEngine();
        var woke = false;
        var sawWoken = false;
        Scenes.Register("A", () => new SceneObject("inA"));
        // The assignment completes after AddComponent has returned, so the SceneLoaded handler can
        // tell whether the wake came before the event.
        Scenes.Register("B", () => woke = new SceneObject("inB").AddComponent<Recorder>() is not null);
        Scenes.SceneLoaded += s => sawWoken = s.Name == "B" && woke;
        Scenes.LoadNow("A");
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        var inA = SceneObject.Find("inA");
        Assert.NotNull(inA);

        // Load waits for the next step, unlike LoadNow, whose object could be found straight after
        // the call.
        Scenes.Load("B");
        Assert.True(inA!.IsAlive);
        e.Step();
        Assert.False(inA.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.True(sawWoken);
    }

    [Fact]
    public void Async_scene_load_holds_activation_and_reports_progress()
    {
        using var e = new HeadlessEngine();
        var built = 0;
        Scenes.Register(new SceneDefinition
        {
            Name = "Game",
            Build = () => { built++; new SceneObject("world"); },
            Preload = () => [0.25f, 0.5f, 1f],
        });
        var op = Scenes.LoadAsync("Game")!;
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++) { e.Step(); seen.Add(op.Progress); }
        // Progress is the preload fraction times 0.9, one fraction per step: 0.25 gives 0.225, 0.5
        // gives 0.45, 1 gives 0.9. With activation held it then stays at 0.9.
        Assert.Equal([0.225f, 0.45f, 0.9f, 0.9f, 0.9f, 0.9f], seen, new FloatEq());
        Assert.False(op.IsDone);
        Assert.Equal(0, built);

        op.AllowSceneActivation = true;
        e.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, built);
        Assert.Equal("Game", Scenes.ActiveScene!.Name);
    }

    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
