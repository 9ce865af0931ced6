/*
 * Checks the toast (CommonTip) and the busy overlay (WaitTip) against their timelines. Both are
 * used through static Show and Hide calls and keep one reusable instance in Ins, normally placed
 * under the tip stack that TipStack builds. World.Run moves the clock, so the seconds in a test
 * add up from its last Show. Static state such as the Shown event and Time.TimeScale is shared
 * between tests, and a test that touches it restores it in a finally block.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

/// <summary>The toast on the tip stack and the busy overlay, on a headless game (frames of a tenth of a second).</summary>
public class ToastAndBusyTests
{
    /// <summary>The tip stack, as the boot puts it up.</summary>
    internal static ModTip TipStack()
    {
        // The stack must be there before a toast is shown, because a toast without it is only
        // logged. The overlay can do without it.
        var o = UIObject.Create("ModTip");
        o.AddComponent<Canvas>().SortingOrder = 500;
        return o.AddComponent<ModTip>();
    }

    /// <summary>
    /// Runs the work on another thread and waits for its end. On return the calls have been made
    /// but the main thread has not run a frame yet, which is the moment the cross-thread test wants
    /// to look at.
    /// </summary>
    static void Elsewhere(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Both helpers read the current instance afresh and need a toast to have been created; before
    /// the first one Ins is null and they throw.
    /// </summary>
    static float Alpha => CommonTip.Ins!.canvasGroup.Alpha;
    static bool Showing => CommonTip.Ins!.SceneObject.ActiveSelf;

    [Fact]
    public void A_toast_is_the_kits_card_in_ink_and_pops_to_its_size_as_it_rises()
    {
        using var world = new GameWorld(withModules: false);
        TipStack();
        CommonTip.Show("hello");
        var tip = CommonTip.Ins!;
        var card = tip.pill.SceneObject.GetComponentsInChildren<Image>(true).First();
        Assert.Equal(ScreenKit.Card, card.Color);
        Assert.Same(ScreenKit.Round, card.Sprite);
        Assert.True(ScreenKit.Contrast(tip.content.Color, ScreenKit.Card) >= ScreenKit.MinContrast);
        // Read before any frame: the card starts at PopFrom, passes 1 at half the rise time, and
        // has settled at exactly 1 after one and a half rise times.
        Assert.Equal(CommonTip.PopFrom, tip.pill.LocalScale.X, 3);
        world.Run(CommonTip.RiseTime / 2);
        // the overshoot of the pop
        Assert.True(tip.pill.LocalScale.X > 1f, $"scale {tip.pill.LocalScale.X}");
        world.Run(CommonTip.RiseTime);
        Assert.Equal(1f, tip.pill.LocalScale.X, 3);
    }

    [Fact]
    public void A_toast_fades_in_rises_stays_and_is_hidden_two_seconds_later_then_reused()
    {
        using var world = new GameWorld(withModules: false);
        var stack = TipStack();
        var seen = new List<string>();
        // Shown is a static event, so a handler left on it would go on collecting toasts from
        // later tests; hence the finally.
        CommonTip.Shown += seen.Add;
        try
        {
            CommonTip.Show("hello");
            var tip = CommonTip.Ins!;
            Assert.Same(stack.Transform, tip.Transform.Parent);
            Assert.Equal("hello", tip.content.Content);
            Assert.Equal(0f, Alpha);
            Assert.Equal(-CommonTip.Rise, ((RectTransform)tip.Transform).AnchoredPosition.Y);

            // Time since Show: at 0.2 the toast is opaque, at 0.4 it has finished rising, at 1.8
            // it is still up but already fading, and at 2.0 it is hidden.
            world.Run(0.2);
            Assert.Equal(1f, Alpha, 3);
            world.Run(0.2);
            Assert.Equal(0f, ((RectTransform)tip.Transform).AnchoredPosition.Y, 3);
            world.Run(1.4);
            Assert.True(Showing);
            Assert.True(Alpha < 1f);
            world.Run(0.2);
            Assert.False(Showing);

            CommonTip.Show("again");
            Assert.Same(tip, CommonTip.Ins);
            Assert.True(Showing);
            Assert.Equal("again", tip.content.Content);
            // Inactive objects are included in the search, so a second toast left hidden on the
            // stack would be found.
            Assert.Single(stack.GetComponentsInChildren<CommonTip>(true));
            Assert.Equal(["hello", "again"], seen);
        }
        finally { CommonTip.Shown -= seen.Add; }
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void A_toast_waits_while_a_guide_tip_types_and_then_shows_the_latest_text()
    {
        using var world = new GameWorld(withModules: false);
        TipStack();
        var holder = UIObject.Create("tip");
        var text = ScreenKit.Label(holder.Transform, "tipText", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 40), ScreenKit.BodySize);
        text.Content = "tap the land";
        var control = holder.AddComponent<UI.Guide.GuideControl>();
        control.tipText = text;
        // Must be off so that typing starts with the explicit Play below and its length can be
        // counted from there.
        control.playOnStart = false;
        control.Play();
        Assert.True(UI.Guide.GuideControl.AnyTyping);

        CommonTip.Show("first");
        world.Run(0.2);
        CommonTip.Show("second");
        // Accepts both a toast that was never created and one that exists but is hidden.
        Assert.False(CommonTip.Ins is { } early && early.SceneObject.ActiveSelf, "a toast covers the tip while it types");
        // Only one text is held back: "second" overwrites "first", which never reaches the screen.
        Assert.Equal("second", CommonTip.Held);
        // 0.2 seconds of typing have already gone by, so running the full delay and typing time
        // ends a little after the tip is complete and gives the held toast time to appear.
        world.Run(UI.Guide.GuideControl.TypeDelay + UI.Guide.GuideControl.TypeSeconds);
        Assert.Equal("tap the land", text.Content);
        Assert.True(Showing);
        Assert.Equal("second", CommonTip.Ins!.content.Content);
        Assert.Null(CommonTip.Held);

        // With the tip written, a toast shows at once.
        CommonTip.Show("third");
        Assert.Equal("third", CommonTip.Ins.content.Content);
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_on_screen_and_restarts_its_whole_animation()
    {
        using var world = new GameWorld(withModules: false);
        TipStack();
        CommonTip.Show("first");
        world.Run(1.0);
        CommonTip.Show("second");
        Assert.Equal("second", CommonTip.Ins!.content.Content);
        // The alpha falls back to 0 on replacement, which shows that the fade-in starts over and
        // does not carry on from the first toast.
        Assert.Equal(0f, Alpha);
        // The first toast's fade-out would have started now; the second one stays up for its own two seconds.
        world.Run(1.3);
        Assert.True(Showing);
        Assert.Equal(1f, Alpha, 3);
        // 1.3 + 0.7 makes two seconds since the second Show, so the toast ends on its own
        // schedule.
        world.Run(0.7);
        Assert.False(Showing);
    }

    [Fact]
    public void A_toast_plays_while_the_game_stands_still()
    {
        using var world = new GameWorld(withModules: false);
        TipStack();
        // Stops game time only. The toast must still fade in and leave after 0.5 + 1.5 = 2
        // seconds, so its animation has to run on unscaled time.
        Time.TimeScale = 0;
        try
        {
            CommonTip.Show("frozen");
            world.Run(0.5);
            Assert.Equal(1f, Alpha, 3);
            world.Run(1.5);
            Assert.False(Showing);
        }
        finally { Time.TimeScale = 1; }
    }

    [Fact]
    public void Without_the_tip_stack_a_toast_is_only_logged_and_told()
    {
        using var world = new GameWorld(withModules: false);
        var seen = new List<string>();
        CommonTip.Shown += seen.Add;
        try { CommonTip.Show("no stack"); }
        finally { CommonTip.Shown -= seen.Add; }
        Assert.Equal(["no stack"], seen);
        // Shown is raised even though no toast object is ever created, so listeners cannot take
        // the event as proof that something is on screen.
        Assert.Null(CommonTip.Ins);
        Assert.Contains("[CommonTip] no stack", world.Engine.Log.Infos);
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void A_toast_or_the_overlay_asked_for_from_another_thread_is_put_up_on_the_main_one()
    {
        using var world = new GameWorld(withModules: false);
        TipStack();
        var seen = new List<string>();
        CommonTip.Shown += seen.Add;
        try
        {
            Elsewhere(() =>
            {
                CommonTip.Show("from afar");
                WaitTip.Show();
            });
            // Listeners hear the text at once, on the calling thread, while the objects are
            // created only in the next frame on the main thread.
            Assert.Equal(["from afar"], seen);
            Assert.Null(CommonTip.Ins);
            Assert.Null(WaitTip.Ins);
            world.Step();
            Assert.Equal("from afar", CommonTip.Ins!.content.Content);
            Assert.True(WaitTip.IsUp);
            // Hiding from another thread is carried over in the same way and takes effect with the
            // next step.
            Elsewhere(WaitTip.Hide);
            world.Step();
            Assert.False(WaitTip.IsUp);
        }
        finally { CommonTip.Shown -= seen.Add; }
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_busy_overlay_is_there_at_once_but_shows_only_after_a_second(bool tipStack)
    {
        using var world = new GameWorld(withModules: false);
        var stack = tipStack ? TipStack() : null;
        WaitTip.Show();
        var tip = WaitTip.Ins!;
        Assert.True(WaitTip.IsUp);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        if (stack is not null) Assert.Same(stack.Transform, tip.Transform.Parent);
        // It takes the touches while it is there, visible or not.
        Assert.True(tip.GetComponent<Image>()!.RaycastTarget);

        // At 1.0 seconds the overlay is still transparent; the next 0.2 seconds complete its
        // fade-in.
        world.Run(1.0);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        world.Run(0.2);
        Assert.Equal(1f, tip.CanvasGroup.Alpha, 3);

        WaitTip.Hide();
        Assert.False(WaitTip.IsUp);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        // A new Show starts a full second again on the same instance: 0.9 seconds later nothing
        // may be visible.
        WaitTip.Show();
        world.Run(0.9);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        Assert.Same(tip, WaitTip.Ins);
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void A_quick_answer_never_shows_the_overlay_and_one_hide_ends_every_show()
    {
        using var world = new GameWorld(withModules: false);
        WaitTip.Show();
        world.Run(0.4);
        WaitTip.Hide();
        // Runs well past the one-second mark, where a fade-in that Hide had failed to cancel would
        // show up.
        world.Run(2);
        Assert.False(WaitTip.IsUp);
        Assert.Equal(0f, WaitTip.Ins!.CanvasGroup.Alpha);

        // The shows fall at 0 and 0.5 seconds, so their waits end at 1.0 and 1.5. At 1.1 only the
        // first has run out, and that is enough to make the overlay visible.
        WaitTip.Show();
        world.Run(0.5);
        WaitTip.Show();
        world.Run(0.6);
        // The first show's second is over: it fades in while the second one still waits.
        Assert.Equal(1f, WaitTip.Ins.CanvasGroup.Alpha, 3);
        WaitTip.Hide();
        // Passes the 1.5 mark at which the second wait would have ended. The alpha staying 0 shows
        // that a single Hide cancelled both, so shows are not counted.
        world.Run(1);
        Assert.False(WaitTip.IsUp);
        Assert.Equal(0f, WaitTip.Ins.CanvasGroup.Alpha);
    }

    [Fact]
    public void The_busy_overlay_counts_its_second_in_real_time()
    {
        using var world = new GameWorld(withModules: false);
        Time.TimeScale = 0;
        try
        {
            WaitTip.Show();
            world.Run(1.3);
            Assert.Equal(1f, WaitTip.Ins!.CanvasGroup.Alpha, 3);
        }
        finally
        {
            Time.TimeScale = 1;
            // Takes the overlay down as well, even when the check above fails.
            WaitTip.Hide();
        }
    }
}
