/*
 * Checks routines, timed invocations, the main-thread queue and frame awaiting on an engine
 * stepped by hand. A routine's first part runs inside StartRoutine, and later parts run as Step
 * advances frames, so the tests log what ran and in which frame, then compare the whole log. Most
 * waits are counted in frames of a sixtieth of a second. Each test owns its engine through a using
 * declaration, and Time is shared static state that follows that engine.
 */
using System.Collections;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component;

    static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Logs "0" before its first yield, then the number of the finished wait and the frame it
    /// resumed in. "2@2" therefore means that the second wait ended in frame 2.
    /// </summary>
    static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_one_step_per_frame()
    {
        using var e = new HeadlessEngine();
        var host = MakeHost();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, null, null));
        Assert.Equal(["0"], log);
        // The third frame has nothing left to run: the routine ends in frame 2, right after
        // logging its second wait.
        e.Step(3);
        Assert.Equal(["0", "1@1", "2@2"], log);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop-by-name")]
    [InlineData("stop-all")]
    public void Routines_end_with_their_owner(string how)
    {
        using var e = new HeadlessEngine();
        var host = MakeHost();
        var log = new List<string>();
        var r = host.StartRoutine("walk", Steps(log, null, null, null));
        // One step leaves the routine alive with two waits to go, so whatever the log gains later
        // shows that it outlived the stop.
        e.Step();
        switch (how)
        {
            case "disable": host.Enabled = false; break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(host.SceneObject); break;
            case "stop-by-name": host.StopRoutine("walk"); break;
            case "stop-all": host.StopAllRoutines(); break;
        }
        e.Step(3);
        // A destroy waits for the end of the frame, so that frame's step still runs.
        Assert.Equal(how == "destroy" ? ["0", "1@1", "2@2"] : ["0", "1@1"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Scaled_wait_is_held_at_time_scale_zero_while_a_real_wait_runs()
    {
        using var e = new HeadlessEngine();
        var host = MakeHost();
        var scaled = new List<string>();
        var real = new List<string>();
        host.StartRoutine(Steps(scaled, new WaitSeconds(0.5f)));
        host.StartRoutine(Steps(real, new WaitRealSeconds(0.5f)));
        // The real wait ends within these 60 frames although scaled time stands still, while the
        // scaled wait makes no progress at all.
        Time.TimeScale = 0f;
        e.Step(60);
        Assert.Equal(["0"], scaled);
        Assert.Equal(2, real.Count);
        Time.TimeScale = 1f;
        // Half a second is 30 frames; the extra one keeps the check off the exact boundary.
        e.Step(31);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void Waits_for_end_of_frame_condition_operation_and_nested_routines()
    {
        using var e = new HeadlessEngine();
        var host = MakeHost();
        var order = new List<string>();
        var late = host.AddComponent<LateProbe>();
        late.Order = order;
        var flag = false;
        var op = new Op();
        host.StartRoutine(Body());
        e.Step();
        Assert.Equal(["late", "end-of-frame"], order);
        flag = true;
        e.Step(2);
        Assert.Contains("condition", order);
        Assert.DoesNotContain("op", order);
        op.IsDone = true;
        e.Step();
        // Frame 1 gives "late" and "end-of-frame". Frame 2 resumes on the condition and enters
        // Nested in the same pass, before LateUpdate. Frame 3 only adds "late", since the
        // operation is still pending. Frame 4 gives "op" and then "late".
        Assert.Equal(["late", "end-of-frame", "condition", "nested", "late", "late", "op", "late"], order);

        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add("end-of-frame");
            yield return new WaitUntil(() => flag);
            order.Add("condition");
            yield return Nested();
            yield return op;
            order.Add("op");
        }

        IEnumerator Nested()
        {
            order.Add("nested");
            yield return null;
        }
    }

    /// <summary>
    /// A wait that ends only when the test sets the flag, standing in for a long-running operation.
    /// </summary>
    sealed class Op : IWaitable { public bool IsDone { get; set; } }

    sealed class LateProbe : Component
    {
        public List<string>? Order;
        protected internal override void LateUpdate() => Order?.Add("late");
    }

    [Fact]
    public void Timed_invocations_once_repeating_and_cancelled()
    {
        using var e = new HeadlessEngine();
        var host = MakeHost();
        var once = 0;
        var repeat = 0;
        var cancelled = 0;
        host.Invoke(() => once++, 0.1f);
        host.InvokeRepeating("tick", () => repeat++, 0.5f, 0.25f);
        var c = host.Invoke(() => cancelled++, 0.1f);
        // Cancelled before any frame has run, so its 0.1 s delay never gets to elapse.
        c.Cancel();
        e.Step(60); // one second
        Assert.Equal(1, once);
        Assert.Equal(3, repeat); // 0.5, 0.75, 1.0
        Assert.Equal(0, cancelled);
        Assert.True(host.IsInvoking("tick"));
        host.CancelInvoke("tick");
        // A further second would bring about four more ticks if the cancel by name had not worked.
        e.Step(60);
        Assert.Equal(3, repeat);
        Assert.False(host.IsInvoking("tick"));
    }

    [Fact]
    public void Main_thread_queue_keeps_arrival_order_and_runs_next_frame()
    {
        using var e = new HeadlessEngine();
        var seen = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
                lock (seen) MainThread.Post(() => seen.Add(t * 1000 + i));
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // Posting only queues the action, even after the posting threads have ended; it takes a
        // frame to run it.
        Assert.Empty(seen);
        var nested = false;
        // An action posted while the queue is being run waits for the following frame, so an
        // action that reposts itself cannot hold up a frame for ever.
        MainThread.Post(() => MainThread.Post(() => nested = true));
        e.Step();
        Assert.Equal(400, seen.Count);
        foreach (var t in Enumerable.Range(0, 4))
        {
            var mine = seen.Where(v => v / 1000 == t).ToList();
            Assert.Equal(mine.OrderBy(v => v), mine);
        }
        Assert.False(nested);
        e.Step();
        Assert.True(nested);
    }

    [Fact]
    public async Task Awaiting_the_next_frame_resumes_on_the_main_thread_a_frame_later()
    {
        using var e = new HeadlessEngine();
        var frames = new List<int>();
        // An async method runs synchronously up to its first incomplete await, so frame 0 is
        // recorded before Run returns.
        var task = Run();
        Assert.Equal([0], frames);
        e.Step();
        e.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal([0, 1, 2], frames);
        // IsCompleted is also true for a faulted task; awaiting it brings out any exception.
        await task;

        async Task Run()
        {
            frames.Add(Time.FrameCount);
            await Frame.Next();
            frames.Add(Time.FrameCount);
            await Frame.Next();
            frames.Add(Time.FrameCount);
        }
    }
}
