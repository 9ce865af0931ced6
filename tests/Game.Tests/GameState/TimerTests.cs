/*
 * Exercises the Timer scheduler in worlds without game modules: single waits, loops, end-of-frame
 * work and waits for dialogs to close. Callbacks count or record their runs while world.Run or
 * world.Step moves time on. Time.TimeScale is static, so the tests that set it to 0 put it back in
 * a finally block, or later tests would stand still.
 */
using AnimalPark.Engine;
using VeyUI;

namespace Game.Tests.GameState;

public class TimerTests
{
    [Fact]
    public void Real_time_waits_run_while_the_time_scale_is_zero_and_game_time_waits_do_not()
    {
        using var world = new GameWorld(withModules: false);
        var calls = new List<string>();
        // A wait follows real time unless the third argument is false.
        Timer.Schedule(() => calls.Add("real"), 2);
        Timer.Schedule(() => calls.Add("game"), 2, false);
        Time.TimeScale = 0;
        // 2.2 seconds leave some room beyond the 2-second wait. At scale 0 the game-time wait
        // makes no progress at all.
        try { world.Run(2.2); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(["real"], calls);
        // The game-time wait still needs its full 2 seconds after the scale is restored, and the
        // real-time one must not run again.
        world.Run(2.2);
        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void A_loop_first_runs_after_one_interval_and_ends_when_stopped()
    {
        using var world = new GameWorld(withModules: false);
        var calls = 0;
        var loop = Timer.LoopTask(() => calls++, 1);
        world.Run(0.9);
        Assert.Equal(0, calls);
        // 0.9 + 2.6 = 3.5 seconds in all, so the loop has run at 1, 2 and 3 seconds.
        world.Run(2.6);
        Timer.Stop(loop);
        Assert.Equal(3, calls);
        world.Run(3);
        Assert.Equal(3, calls);
        // Stopping nothing is allowed and must not raise.
        Timer.Stop(null);
    }

    [Fact]
    public void A_failing_loop_call_is_logged_and_the_loop_goes_on()
    {
        using var world = new GameWorld(withModules: false);
        var calls = 0;
        Timer.LoopTask(() => { calls++; throw new InvalidOperationException("boom"); }, 1);
        world.Run(3.1);
        // Each of the three calls throws, so reaching 3 shows that one failure does not end the
        // loop.
        Assert.Equal(3, calls);
        Assert.Contains(world.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void End_of_frame_work_runs_in_the_same_frame()
    {
        using var world = new GameWorld(withModules: false);
        var frame = -1;
        Timer.EndOfFrame(() => frame = Time.FrameCount);
        // Read before the step, so the frame that the step runs has the number now + 1.
        var now = Time.FrameCount;
        world.Step();
        Assert.Equal(now + 1, frame);
    }

    [Fact]
    public void A_dialog_wait_runs_once_the_page_holds_no_dialog()
    {
        using var world = new GameWorld(withModules: false);
        var stack = new SceneObject("ModMenu").AddComponent<ModMenu>();
        var page = new UIPage();
        // The first group is the page itself, and only groups after it count as dialogs. A page
        // with one group therefore lets the wait run at the next step.
        page.AddLast(new UIGroup(stack, []));
        stack.Pages.Push(page);
        var ran = 0;
        Timer.WaitShowDialog(() => ran++);
        world.Step();
        Assert.Equal(1, ran);

        var dialog = page.AddLast(new UIGroup(stack, []));
        // The argument is the number of dialogs asked for: with one open, 1 holds and 2 does not.
        Assert.True(Timer.IsDialogShow(1));
        Assert.False(Timer.IsDialogShow(2));
        Timer.WaitShowDialog(() => ran++);
        world.Run(3);
        Assert.Equal(1, ran);
        page.Remove(dialog);
        // The wait looks again at intervals, so closing the dialog does not run the callback at
        // once; 0.6 seconds are enough for the next look.
        world.Run(0.6);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_dialog_wait_ends_while_the_game_stands_still()
    {
        using var world = new GameWorld(withModules: false);
        var stack = new SceneObject("ModMenu").AddComponent<ModMenu>();
        var page = new UIPage();
        page.AddLast(new UIGroup(stack, []));
        var dialog = page.AddLast(new UIGroup(stack, []));
        stack.Pages.Push(page);
        // The repeated look at the page must follow real time, or a dialog that halts the game
        // would keep the wait from ever ending.
        Time.TimeScale = 0;
        try
        {
            var ran = 0;
            Timer.WaitShowDialog(() => ran++, 0.5f);
            world.Run(1.5);
            Assert.Equal(0, ran);
            page.Remove(dialog);
            world.Run(0.6);
            Assert.Equal(1, ran);
        }
        finally { Time.TimeScale = 1; }
    }

    [Fact]
    public void Pending_work_ends_with_the_scheduler()
    {
        using var world = new GameWorld(withModules: false);
        var ran = false;
        Timer.Schedule(() => ran = true, 1);
        // The pending call was due after 1 second, within the 2 seconds run below, so only the
        // destroyed scheduler keeps it from running.
        EngineObject.Destroy(Timer.Ins.SceneObject);
        world.Run(2);
        Assert.False(ran);
    }
}
