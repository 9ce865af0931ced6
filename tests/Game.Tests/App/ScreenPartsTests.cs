/*
 * Tests the small parts that screens are built from, without a window. Shell sets up an engine
 * with the UI root and a ModMenu. Tests register templates under "T/", open them with Overlay or
 * Cover, drive them with clicks, key presses and engine steps, and read the open screens back
 * through Open. Tests that need no menu start a plain TestEngine. The back-key switch and the time
 * scale are static, so they have to be put back for the next test.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.App;

/// <summary>The black fade, the back buttons, named-predicate visibility, fade-in screens and destroy-on-disable.</summary>
public class ScreenPartsTests
{
    /// <summary>A headless run with the UI root and the root stack, frames a tenth of a second.</summary>
    sealed class Shell : IDisposable
    {
        /// <summary>
        /// With 0.1 seconds a frame, step counts read as time: Step(3) is 0.3 seconds of a fade or
        /// a closing delay.
        /// </summary>
        public readonly TestEngine Engine = new(new TestEngineOptions { Prefix = "ap-parts", FixedDeltaTime = 0.1f });
        public readonly ModMenu Menu;

        public Shell()
        {
            UIRoot.Create();
            var o = UIObject.Create("ModMenu");
            o.AddComponent<Canvas>();
            Menu = o.AddComponent<ModMenu>();
            // The switch is static and outlives an engine, so it is cleared before the first step
            // as well as in Dispose. A test that wants a back key sets it after making the Shell.
            MenuBackBtn.HasBackKey = false;
            Engine.Step();
        }

        /// <summary>Registers "T/{name}": a full-screen screen with a back button of the kind as a child.</summary>
        public void Screen<TBack>(string name, Action<SceneObject, TBack>? extra = null) where TBack : MenuBackBtn, new() =>
            Resources.RegisterTemplate("T/" + name, () =>
            {
                var o = UIObject.Create(name);
                o.Rect().StretchToParent();
                var back = UIObject.Create("back", o.Transform).AddComponent<TBack>();
                // Runs last, when both the screen and its button exist, so a test can wire one to
                // the other.
                extra?.Invoke(o, back);
                return o;
            });

        /// <summary>
        /// Looks only in the group's first screen, which is enough for groups opened with a single
        /// path.
        /// </summary>
        public TBack Back<TBack>(UIGroup group) where TBack : MenuBackBtn => group[0].Instance.GetComponentInChildren<TBack>()!;

        /// <summary>
        /// Reverse turns the order of the pages, while groups keep their order inside a page. The
        /// result reads from the bottom up: Board with Dialog opened over it gives "Board",
        /// "Dialog".
        /// </summary>
        public string[] Open() => Menu.Pages.Reverse().SelectMany(p => p).Select(g => g[0].Instance.Name).ToArray();

        public void Press(bool down)
        {
            // Only the set of held keys changes, then one frame runs. Pressing twice without a
            // release therefore stands for a key held down, not for two presses.
            if (down) Engine.Platform.Input.KeysHeld.Add(AnimalPark.Engine.Key.Escape);
            else Engine.Platform.Input.KeysHeld.Remove(AnimalPark.Engine.Key.Escape);
            Engine.Step();
        }

        public void Dispose()
        {
            MenuBackBtn.HasBackKey = false;
            Engine.Dispose();
        }
    }

    /// <summary>
    /// One event serves all the clicks, since the buttons are called directly and no position has
    /// to hit them.
    /// </summary>
    static readonly PointerEventData Tap = new(EventSystem.Current);

    // ----- the black overlay -----

    [Fact]
    public void Fading_in_starts_black_clears_in_real_time_and_then_hides_the_overlay()
    {
        using var shell = new Shell();
        var black = Black.Ins!;
        var group = black.CanvasGroup!;
        Assert.False(black.SceneObject.ActiveSelf);
        var done = 0;
        // The game frozen (photo mode) must not leave the screen black.
        Time.TimeScale = 0;

        Black.FadeIn(0.5f, () => done++);
        Assert.True(black.SceneObject.ActiveSelf);
        Assert.Equal(1, group.Alpha);
        // After 0.3 of the 0.5 seconds the overlay is partly clear; three more frames pass the
        // end, hide it and run the callback once. With the time scale at zero, only unscaled time
        // can get it there.
        shell.Engine.Step(3);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        shell.Engine.Step(3);
        Assert.False(black.SceneObject.ActiveSelf);
        Assert.Equal(1, done);
        // The time scale is static, so it is set back for the tests that follow.
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one_whose_callbacks_never_run()
    {
        using var shell = new Shell();
        var calls = new List<string>();
        Black.FadeOutIn(1f, () => calls.Add("first out"), () => calls.Add("first in"));
        shell.Engine.Step(3);
        // The first fade is under way but its "first out" is not yet due, so both of its callbacks
        // are still pending when the next call replaces it.
        Assert.InRange(Black.Ins!.CanvasGroup!.Alpha, 0.2f, 0.99f);

        Black.FadeOutIn(1f, () => calls.Add("out"), () => calls.Add("in"));
        Assert.Equal(0, Black.Ins.CanvasGroup.Alpha);
        // The one second covers both halves: at 0.6 seconds the screen has gone black and "out"
        // has run, at 1.2 it is clear again and "in" has run too.
        shell.Engine.Step(6);
        Assert.Equal(["out"], calls);
        Assert.True(Black.Ins.SceneObject.ActiveSelf);
        shell.Engine.Step(6);
        Assert.Equal(["out", "in"], calls);
        Assert.False(Black.Ins.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_overlay_the_callbacks_run_at_once()
    {
        // No UI root is made here, so there is no overlay. No frame is stepped either, so the
        // callbacks must have run before each call returned, or code waiting for one would hang.
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-parts" });
        var calls = new List<string>();
        Black.FadeIn(0.5f, () => calls.Add("in"));
        Black.FadeOutIn(0.5f, () => calls.Add("out"), () => calls.Add("in"));
        Assert.Equal(["in", "out", "in"], calls);
    }

    // ----- back buttons -----

    [Fact]
    public void A_back_button_closes_its_own_group_even_under_a_dialog_opened_over_it()
    {
        using var shell = new Shell();
        shell.Screen<MenuBackBtn>("Board");
        shell.Screen<MenuBackBtn>("Dialog");
        shell.Screen<MenuBackBtn>("Tip");
        var board = shell.Menu.Overlay(["T/Board"]);
        var dialog = shell.Menu.Overlay(["T/Dialog"]);
        shell.Menu.Overlay(["T/Tip"]);

        // The dialog is the middle one of three groups, so a button that simply closed the top
        // would take Tip away instead.
        shell.Back<MenuBackBtn>(dialog).OnPointerClick(Tap);
        Assert.Equal(["Board", "Tip"], shell.Open());
        shell.Engine.Step();

        // A second tap on a closed screen's button closes nothing else.
        shell.Back<MenuBackBtn>(board).OnPointerClick(Tap);
        // Board lay under Tip, so this tap also takes out a group that is not on top.
        Assert.Equal(["Tip"], shell.Open());
        Assert.Empty(shell.Engine.Log.Errors);
    }

    [Fact]
    public void A_back_button_outside_every_screen_closes_the_top_group()
    {
        using var shell = new Shell();
        shell.Screen<MenuBackBtn>("Board");
        shell.Screen<MenuBackBtn>("Dialog");
        shell.Menu.Overlay(["T/Board"]);
        shell.Menu.Overlay(["T/Dialog"]);
        // Made outside the menu, the button has no screen above it and so no group of its own to
        // close.
        var loose = UIObject.Create("loose").AddComponent<MenuBackBtn>();

        loose.OnPointerClick(Tap);
        Assert.Equal(["Board"], shell.Open());
        // This tap closes Board and the next one finds the stack empty, which accounts for the
        // single error.
        loose.OnPointerClick(Tap);
        loose.OnPointerClick(Tap);
        Assert.Empty(shell.Open());
        // the empty stack says so
        Assert.Single(shell.Engine.Log.Errors);
    }

    /// <summary>
    /// The controller has the "Close" flag but no closing state or transition, so a test sees the
    /// flag being set while the close itself has to come from the button.
    /// </summary>
    static Animator CloseAnimator(SceneObject o)
    {
        var animator = o.AddComponent<Animator>();
        var controller = new AnimatorController("dialog").AddBool("Close");
        controller.AddState("Idle");
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void An_animated_back_button_animates_then_closes_its_group_once_and_a_dialog_opened_meanwhile_stays()
    {
        using var shell = new Shell();
        shell.Screen<MenuBackBtn>("Board");
        shell.Screen<AnimBackBtn>("Sign", (o, back) =>
        {
            back.animator = CloseAnimator(o);
            var bg = UIObject.Create("alphaBg", o.Transform);
            back.alphaBg = bg;
        });
        shell.Screen<MenuBackBtn>("Guide");
        shell.Menu.Overlay(["T/Board"]);
        var sign = shell.Menu.Overlay(["T/Sign"]);
        var back = shell.Back<AnimBackBtn>(sign);

        // The second tap lands while the close is pending and must not start another. Both screens
        // are still open right after it, because the close waits for the animation.
        back.OnPointerClick(Tap);
        back.OnPointerClick(Tap);
        Assert.True(back.animator!.GetBool(AnimBackBtn.Close));
        Assert.False(back.alphaBg!.ActiveSelf);
        Assert.Equal(["Board", "Sign"], shell.Open());

        // Guide goes on top before the delay ends, so the pending close has to remember its own
        // group instead of taking whatever is on top by then.
        shell.Menu.Overlay(["T/Guide"]);
        shell.Engine.Step(3);
        Assert.Equal(["Board", "Guide"], shell.Open());
        // Half a second more shows that the second tap left no late close behind to take Guide or
        // Board.
        shell.Engine.Step(5);
        Assert.Equal(["Board", "Guide"], shell.Open());
        Assert.Empty(shell.Engine.Log.Errors);
    }

    [Fact]
    public void An_animated_back_button_without_an_animator_closes_at_once()
    {
        using var shell = new Shell();
        shell.Screen<AnimBackBtn>("Sign");
        shell.Screen<AnimBackBtn>("Board");
        shell.Menu.Overlay(["T/Board"]);
        var sign = shell.Menu.Overlay(["T/Sign"]);
        var back = shell.Back<AnimBackBtn>(sign);
        // Without an animator the first tap closes Sign on the spot. The second comes from a
        // button whose group is gone and must not fall through to Board.
        back.OnPointerClick(Tap);
        back.OnPointerClick(Tap);
        Assert.Equal(["Board"], shell.Open());
    }

    [Theory]
    [InlineData(false, new[] { "Board", "Sign" })]
    [InlineData(true, new[] { "Board" })]
    public void The_back_key_closes_only_the_top_screen_at_once_and_only_where_there_is_one(bool hasBackKey, string[] left)
    {
        using var shell = new Shell();
        shell.Screen<MenuBackBtn>("Board");
        shell.Screen<AnimBackBtn>("Sign", (o, back) => back.animator = CloseAnimator(o));
        shell.Menu.Overlay(["T/Board"]);
        shell.Menu.Overlay(["T/Sign"]);
        // Set only now because the Shell's constructor switches it off.
        MenuBackBtn.HasBackKey = hasBackKey;

        shell.Press(true);
        // at once, without the closing animation; the board's own button does not react to the same press
        Assert.Equal(left, shell.Open());
        // The key is still held, so this frame is no new press and the stack stays as it was.
        shell.Press(true);
        Assert.Equal(left, shell.Open());
        shell.Press(false);
        // After a release the key counts again. With a back key the stack goes from Board and Sign
        // to Board, stays there while the key is held, and is now empty; without one nothing ever
        // closes.
        shell.Press(true);
        Assert.Equal(hasBackKey ? Array.Empty<string>() : left, shell.Open());
        Assert.Empty(shell.Engine.Log.Errors);
    }

    [Fact]
    public void Closing_a_covered_pages_only_group_removes_the_page_and_keeps_the_one_on_top()
    {
        using var shell = new Shell();
        shell.Screen<MenuBackBtn>("Board");
        shell.Screen<MenuBackBtn>("Photo");
        var board = shell.Menu.Overlay(["T/Board"]);
        shell.Menu.Cover(["T/Photo"], false);

        // True means the group was found and closed. The page goes with its only group, leaving
        // Photo's page, and closing the same group again gives false.
        Assert.True(shell.Menu.Close(board, true));
        Assert.Equal(["Photo"], shell.Open());
        Assert.Single(shell.Menu.Pages);
        Assert.False(shell.Menu.Close(board, true));
        shell.Menu.Back(true);
        Assert.Empty(shell.Menu.Pages);
    }

    // ----- visibility by a named predicate -----

    public sealed class Gate : Component
    {
        public bool Open;
    }

    /// <summary>
    /// Predicates are found by component type and name, and are registered once before any test
    /// here runs. "Count" returns a number on purpose, for the case that expects a bool; "Missing"
    /// is left unregistered.
    /// </summary>
    static ScreenPartsTests()
    {
        ShowByFunc.Register<Gate>("IsOpen", g => g.Open);
        ShowByFunc.Register<Gate>("Count", _ => 3);
    }

    /// <summary>
    /// A target is visible when the answer equals show, so false with show false also shows it. In
    /// the last two rows there is no usable answer: the target keeps its active state and one error
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData("IsOpen", true, true, false, true, null)]
    [InlineData("IsOpen", true, false, false, false, null)]
    [InlineData("IsOpen", false, true, false, false, null)]
    [InlineData("IsOpen", false, false, true, true, null)]
    [InlineData("Missing", true, true, false, true, "ShowByFunc: Gate.Missing not found!")]
    [InlineData("Count", true, true, false, true, "ShowByFunc: Gate.Count should return bool!")]
    public void Targets_show_when_the_answer_matches_and_a_wrong_set_up_only_logs(string func, bool open, bool show, bool ownObject,
        bool visible, string? error)
    {
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-parts" });
        var gate = new SceneObject("gate").AddComponent<Gate>();
        gate.Open = open;
        var target = new SceneObject("target");
        var holder = new SceneObject("holder");
        // Kept inactive while the fields are filled in, since the decision is made on activation.
        // An active holder could decide before it had a target or a function name.
        holder.SetActive(false);
        var by = holder.AddComponent<ShowByFunc>();
        by.InvokeTarget = gate;
        by.FuncName = func;
        by.Show = show;
        by.Targets = ownObject ? [] : [target];

        holder.SetActive(true);

        Assert.Equal(visible, ownObject ? holder.ActiveSelf : target.ActiveSelf);
        // With a target list, only the targets are switched; the holder stays active even when
        // they are hidden.
        if (!ownObject) Assert.True(holder.ActiveSelf);
        Assert.Equal(error is null ? Array.Empty<string>() : [error], e.Log.Errors);
        // decided once: later answers are not followed
        gate.Open = !open;
        e.Step();
        Assert.Equal(visible, ownObject ? holder.ActiveSelf : target.ActiveSelf);
    }

    // ----- fade-in screens -----

    [Fact]
    public void A_fade_in_screen_fades_when_shown_and_when_a_cover_closes_but_not_when_a_dialog_closes()
    {
        using var shell = new Shell();
        // Board fades each time it is shown, while Quiet has onlyOnResume set and so fades only on
        // coming back from under a cover.
        foreach (var (name, onlyOnResume) in new[] { ("Board", false), ("Quiet", true) })
            Resources.RegisterTemplate("T/" + name, () =>
            {
                var o = UIObject.Create(name);
                o.AddComponent<UIFadeIn>().onlyOnResume = onlyOnResume;
                return o;
            });
        Resources.RegisterTemplate("T/Plain", () => UIObject.Create("Plain"));
        // Runs 0.8 seconds so that a fade is over before the next step; otherwise IsFading could
        // still be true from the one before.
        void Settle() => shell.Engine.Step(8);

        shell.Menu.Overlay(["T/Board"]);
        Assert.True(Black.IsFading);
        Settle();
        shell.Menu.Back(true);

        shell.Menu.Overlay(["T/Quiet"]);
        Assert.False(Black.IsFading);
        shell.Menu.Overlay(["T/Plain"]);
        shell.Menu.Back(true);
        Assert.False(Black.IsFading);
        // Unlike the overlay just closed, a cover hides Quiet, so closing it counts as a return
        // and starts the fade.
        shell.Menu.Cover(["T/Plain"], false);
        shell.Menu.Back(true);
        Assert.True(Black.IsFading);
        Settle();
        Assert.False(Black.IsFading);
    }

    // ----- destroy on disable -----

    [Fact]
    public void An_object_that_destroys_itself_goes_when_deactivated()
    {
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-parts" });
        var o = new SceneObject("once");
        o.AddComponent<DisableDestroy>();
        // A frame passes while the object is active, showing that it is the deactivation, not
        // merely having the component, that destroys it. The later check also waits a frame, so
        // the removal need not be immediate.
        e.Step();
        Assert.True(o.IsAlive);
        o.SetActive(false);
        e.Step();
        Assert.False(o.IsAlive);
    }

    // ----- button sounds -----

    [Fact]
    public void Every_kit_button_clicks_on_the_sound_effect_player()
    {
        using var shell = new Shell();
        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        audio.sfxPlayer = new SceneObject("Sfx").AddComponent<AudioPlayer>();
        var screen = UIObject.Create("screen");
        var ok = ScreenKit.Button(screen.Transform, Vector2.Zero, "", screen, "Nothing");
        var close = ScreenKit.CloseButton(screen.Transform, Vector2.Zero, screen, "Nothing");

        // The click is sent to the button's object as a click event, the way the sound has to be
        // triggered in play.
        foreach (var button in new[] { ok, close })
            ExecuteEvents.Execute<IPointerClickHandler>(button.SceneObject, h => h.OnPointerClick(Tap));

        // Exactly one entry for each button, so a silent button and one that clicks twice both
        // fail.
        Assert.Equal(["Audio/click", "Audio/click"], audio.sfxPlayer.Played);
    }
}
