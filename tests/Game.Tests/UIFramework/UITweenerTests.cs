/*
 * Checks the timing core that the concrete tweens share: easing curves, duration, delay, styles,
 * direction, finish callbacks and Begin. Probe is a tween that records each factor it is handed
 * together with the finished flag, so the tests compare these records with what the engine's steps
 * should give. MakeProbe returns one that is switched off and already has a known frame time,
 * because playing a tween moves it at once by one frame and does not wait for the next step.
 * UITweener.current is shared by all tweens while finish callbacks run, so some tests check that
 * it is empty again afterwards.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;
using AnimationOrTween;

namespace Game.Tests.UIFramework;

/// <summary>A tween that only writes down what it is told to show.</summary>
public sealed class Probe : UITweener
{
    public readonly List<(float factor, bool finished)> Samples = new();
    /// <summary>
    /// NaN lies in no range, so a test that asks for a range fails when nothing has been sampled
    /// yet.
    /// </summary>
    public float Last => Samples.Count == 0 ? float.NaN : Samples[^1].factor;
    protected override void OnUpdate(float factor, bool isFinished) => Samples.Add((factor, isFinished));
}

public class UITweenerTests
{
    /// <summary>
    /// The length of one engine step in seconds. A duration of Frame / 0.35 makes a tween move by
    /// 0.35 in each step.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A probe on an object of its own, set up but not running until played.</summary>
    static Probe MakeProbe(HeadlessEngine e, float duration = 1f, UITweener.Style style = UITweener.Style.Once, bool unscaled = true)
    {
        var o = new SceneObject("tween");
        var p = o.AddComponent<Probe>();
        // Switched off before the step below, which would otherwise already move the tween.
        p.Enabled = false;
        p.duration = duration;
        p.style = style;
        p.ignoreTimeScale = unscaled;
        e.Step();   // frame times are known from here on
        return p;
    }

    /// <summary>
    /// Besides the usual points, the rows fix the odd cases: the exponential curves miss their ends
    /// by 2^-10, linear and spring are held at 1 past the end, the back and elastic curves leave
    /// the range from 0 to 1, and punch and an undefined type give the factor back unchanged.
    /// </summary>
    [Theory]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeInOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.easeInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.easeInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.easeOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.easeInOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseType.easeInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.easeInSine, 0.5f, 0.2928932f)]
    [InlineData(EaseType.easeOutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseType.easeInOutSine, 0.25f, 0.1464466f)]
    [InlineData(EaseType.easeInExpo, 0f, 0.0009765625f)]
    [InlineData(EaseType.easeOutExpo, 1f, 0.9990234f)]
    [InlineData(EaseType.easeInOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInCirc, 0.5f, 0.1339746f)]
    [InlineData(EaseType.easeOutCirc, 0.5f, 0.8660254f)]
    [InlineData(EaseType.easeInOutCirc, 0.25f, 0.0669873f)]
    [InlineData(EaseType.linear, 1.5f, 1f)]
    [InlineData(EaseType.linear, -0.5f, 0f)]
    [InlineData(EaseType.spring, 0f, 0f)]
    [InlineData(EaseType.spring, 1f, 1f)]
    [InlineData(EaseType.spring, 2f, 1f)]
    [InlineData(EaseType.easeInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeOutBounce, 0.8f, 0.94f)]
    [InlineData(EaseType.easeInOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseType.easeInOutBounce, 0.75f, 0.8828125f)]
    [InlineData(EaseType.easeInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.easeOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.easeInOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.easeInOutBack, 0.75f, 1.0996818f)]
    [InlineData(EaseType.easeInElastic, 0f, 0f)]
    [InlineData(EaseType.easeInElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.easeOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.easeOutElastic, 1f, 1f)]
    [InlineData(EaseType.easeInOutElastic, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutElastic, 1f, 1f)]
    [InlineData(EaseType.punch, 0.3f, 0.3f)]
    [InlineData((EaseType)99, 0.3f, 0.3f)]
    public void Every_curve_gives_its_value_at_sample_points(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, EaseManager.EasingFromType(0, 1, t, type), 1e-5f);
        // The shape scales to any span.
        Assert.Equal(10 + 10 * expected, EaseManager.EasingFromType(10, 20, t, type), 1e-4f);
    }

    [Fact]
    public void A_one_shot_tween_reaches_its_end_in_about_its_duration_and_finishes_once()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e);
        var finished = 0;
        p.AddOnFinished(() => finished++);
        p.PlayForward();
        // Fifty steps are about 0.83 s of the one second. The range leaves room for the extra
        // frame that PlayForward moves at once.
        e.Step(50);
        Assert.True(p.Enabled);
        Assert.InRange(p.Last, 0.8f, 0.9f);
        e.Step(12);
        Assert.False(p.Enabled);
        // The last step would go past the end, but the sample is held to exactly 1.
        Assert.Equal((1f, true), p.Samples[^1]);
        Assert.Equal(1, p.Samples.Count(s => s.finished));
        Assert.Equal(1, finished);
        Assert.Equal(1f, p.tweenFactor);
    }

    [Fact]
    public void A_delay_holds_the_tween_still_and_counts_again_after_each_enabling()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e);
        p.delay = 0.5f;
        p.PlayForward();
        // The delay of 0.5 s is 30 frames: after 28 nothing may have been shown, after 32
        // something must have been.
        e.Step(28);
        Assert.Empty(p.Samples);
        e.Step(4);
        Assert.NotEmpty(p.Samples);

        p.Enabled = false;
        p.Samples.Clear();
        // Enabling alone, without a new play call, starts the delay from the beginning.
        p.Enabled = true;
        e.Step(28);
        Assert.Empty(p.Samples);
        e.Step(4);
        Assert.NotEmpty(p.Samples);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_tweens_only()
    {
        using var e = new HeadlessEngine();
        var scaled = MakeProbe(e, unscaled: false);
        var unscaled = MakeProbe(e, unscaled: true);
        Time.TimeScale = 0;
        // One step with time stopped, so the last frame time is 0 before the tweens are played.
        // Without it the move inside PlayForward would use the scaled time of an earlier frame.
        e.Step();
        scaled.PlayForward();
        unscaled.PlayForward();
        e.Step(30);
        Assert.All(scaled.Samples, s => Assert.Equal(0f, s.factor));
        Assert.InRange(unscaled.Last, 0.45f, 0.6f);
        // Running time again shows that the scaled tween was only held: after 30 more frames it
        // stands near 0.5, where the other one was before.
        Time.TimeScale = 1;
        e.Step(30);
        Assert.InRange(scaled.Last, 0.45f, 0.6f);
    }

    [Fact]
    public void PingPong_reflects_at_both_ends_and_turns_round()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e, duration: Frame / 0.35f, style: UITweener.Style.PingPong);
        p.tweenFactor = 0.9f;
        p.Play(true);            // 0.9 + 0.35 = 1.25
        // What goes past 1 is turned back: 2 - 1.25 = 0.75. At the lower end -0.25 becomes 0.25,
        // and each turn also flips the direction.
        Assert.Equal(0.75f, p.tweenFactor, 4);
        Assert.Equal(Direction.Reverse, p.direction);

        p.tweenFactor = 0.1f;
        p.Play(false);           // 0.1 - 0.35 = -0.25
        Assert.Equal(0.25f, p.tweenFactor, 4);
        Assert.Equal(Direction.Forward, p.direction);

        // Long enough for many turns; the tween stays on and no sample counts as finished.
        e.Step(100);
        Assert.True(p.Enabled);
        Assert.All(p.Samples, s => Assert.InRange(s.factor, 0f, 1f));
        Assert.DoesNotContain(p.Samples, s => s.finished);
    }

    [Fact]
    public void Loop_wraps_forward_and_played_in_reverse_stays_at_its_start_for_ever()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e, duration: Frame / 0.3f, style: UITweener.Style.Loop);
        p.tweenFactor = 0.9f;
        p.Play(true);
        // 0.9 + 0.3 = 1.2, and the loop keeps the part after the whole number, 0.2.
        Assert.Equal(0.2f, p.tweenFactor, 4);

        var back = MakeProbe(e, duration: 0.5f, style: UITweener.Style.Loop);
        back.PlayReverse();
        e.Step(120);
        Assert.True(back.Enabled);
        // In reverse each step falls below 0 and is held there, and as looping has no finish the
        // tween stays on.
        Assert.All(back.Samples, s => Assert.Equal((0f, false), s));
    }

    [Fact]
    public void Finish_callbacks_run_once_or_every_time_and_ones_added_while_finishing_come_first()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e, duration: 0.05f);
        var ran = new List<string>();
        // The last argument marks the callback as one that runs a single time and then leaves the
        // list.
        EventDelegate.Add(p.onFinished, () => ran.Add("once"), true);
        // Kept in a variable so that the entry in the list can later be compared with it.
        EventDelegate.Callback late = () => ran.Add("late");
        p.AddOnFinished(() =>
        {
            ran.Add("always");
            p.AddOnFinished(late);
        });

        p.PlayForward();
        e.Step(10);
        // The late callback was added during this finish, so it waits for the next one.
        Assert.Equal(["once", "always"], ran);
        Assert.Equal(2, p.onFinished.Count);
        // The one-time entry is gone and the lasting one is kept, behind the one added during the
        // finish.
        Assert.True(p.onFinished[0]!.Equals(late));

        ran.Clear();
        // The finished tween stands at 1, so it has to go back to its start before it can run a
        // second time.
        p.ResetToBeginning();
        p.PlayForward();
        e.Step(10);
        Assert.Equal(["late", "always"], ran);
    }

    [Fact]
    public void A_tween_that_finishes_inside_another_ones_finish_runs_no_callbacks_of_its_own()
    {
        using var e = new HeadlessEngine();
        var outer = MakeProbe(e, duration: 0.05f);
        // With no duration the inner tween ends within PlayForward itself, while the outer one is
        // still running its callbacks.
        var inner = MakeProbe(e, duration: 0f);
        var innerRan = 0;
        inner.AddOnFinished(() => innerRan++);
        outer.AddOnFinished(() => inner.PlayForward());
        outer.PlayForward();
        e.Step(10);
        Assert.Equal((1f, true), inner.Samples[^1]);
        Assert.False(inner.Enabled);
        // Callbacks are skipped while another tween is recorded as current; the inner one still
        // shows its end and switches itself off.
        Assert.Equal(0, innerRan);
        Assert.Null(UITweener.current);

        // Played again outside any finish, the same tween does run its callback, within this call.
        inner.PlayForward();
        Assert.Equal(1, innerRan);
    }

    [Fact]
    public void A_callback_that_throws_does_not_stop_later_finishes()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e, duration: 0.05f);
        var other = MakeProbe(e, duration: 0f);
        var ran = 0;
        p.AddOnFinished(() => throw new InvalidOperationException("boom"));
        other.AddOnFinished(() => ran++);
        p.PlayForward();
        e.Step(10);
        // The record of the current tween has to be cleared even after the exception. If it stayed
        // set, the other tween's callback below would be skipped, as for a nested finish.
        Assert.Null(UITweener.current);
        Assert.Single(p.onFinished);
        other.PlayForward();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Reset_after_reverse_starts_at_the_end_so_playing_forward_finishes_at_once()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e, duration: 0.2f);
        p.PlayReverse();
        e.Step(20);
        Assert.False(p.Enabled);
        Assert.Equal(0f, p.tweenFactor);

        p.Samples.Clear();
        p.ResetToBeginning();
        // The tween last ran backwards, so its beginning is the far end, 1. The sample shows that
        // place without counting as a finish.
        Assert.Equal([(1f, false)], p.Samples);
        Assert.False(p.Enabled);
        // Forward from 1 there is nothing left to cover, so the first step already finishes.
        p.Play(true);
        Assert.Equal((1f, true), p.Samples[^1]);
        Assert.False(p.Enabled);
    }

    [Fact]
    public void Toggle_turns_a_started_tween_round_and_a_fresh_one_forward()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e);
        p.Toggle();
        Assert.Equal(Direction.Forward, p.direction);
        Assert.True(p.Enabled);
        // Puts the tween clearly under way, so the next toggle has a started tween to turn round.
        p.tweenFactor = 0.5f;
        p.Toggle();
        Assert.Equal(Direction.Reverse, p.direction);
    }

    [Fact]
    public void A_zero_duration_steps_by_1000_and_finishes_on_its_first_moving_frame()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e, duration: 0f);
        Assert.Equal(1000f, p.amountPerDelta);
        p.PlayForward();
        // The single step of 1000 is held to 1, so one finished sample is all that is recorded.
        Assert.Equal([(1f, true)], p.Samples);
        Assert.False(p.Enabled);
        p.duration = 4f;
        // A new duration takes effect at the next read: 1 / 4 = 0.25.
        Assert.Equal(0.25f, p.amountPerDelta);
    }

    [Fact]
    public void Begin_reuses_the_group_0_tween_or_adds_one_and_a_zero_duration_ends_at_once_without_callbacks()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("button");
        var grouped = o.AddComponent<Probe>();
        grouped.tweenGroup = 2;
        var free = o.AddComponent<Probe>();
        free.easeType = EaseType.easeOutBack;
        free.style = UITweener.Style.PingPong;
        // The tween in group 2 comes first on the object but is passed over, as Begin looks in
        // group 0.
        Assert.Same(free, UITweener.Begin<Probe>(o, 0.3f));
        // Begin sets the style back to Once but leaves the easing as it was chosen.
        Assert.Equal(UITweener.Style.Once, free.style);
        Assert.Equal(EaseType.easeOutBack, free.easeType);
        Assert.True(free.Enabled);

        var lone = new SceneObject("other");
        lone.AddComponent<Probe>().tweenGroup = 1;
        var added = UITweener.Begin<Probe>(lone, 0.3f);
        // The only tween here belongs to group 1, so Begin adds a second one in group 0 and leaves
        // the first alone.
        Assert.Equal(2, lone.GetComponents<Probe>().Length);
        Assert.Equal(0, added.tweenGroup);

        var ran = 0;
        var instant = UITweener.Begin<Probe>(new SceneObject("instant"), 0f);
        instant.AddOnFinished(() => ran++);
        // The first Begin ended before a callback could be attached. This second one finds the
        // same tween, now with a callback, and shows that the callback is not run.
        instant = UITweener.Begin<Probe>(instant.SceneObject, 0f);
        Assert.Equal((1f, true), instant.Samples[^1]);
        Assert.False(instant.Enabled);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void The_authoring_curve_shapes_the_eased_factor()
    {
        using var e = new HeadlessEngine();
        var p = MakeProbe(e);
        p.Sample(0.25f, false);
        Assert.Equal(0.25f, p.Last, 5);   // the default curve is the identity
        p.animationCurve = AnimalPark.Engine.Tweening.Curve.Linear(0, 0, 1, 2);
        p.easeType = EaseType.easeInQuad;
        p.Sample(0.5f, false);
        // The ease comes first, 0.5 * 0.5 = 0.25, and the curve then doubles it to 0.5. The other
        // way round the result would be 1.
        Assert.Equal(0.5f, p.Last, 5);
        p.animationCurve = null;
        // Without a curve the eased factor is used as it is, and a factor of 2 still comes out as
        // 1.
        p.Sample(2f, true);
        Assert.Equal((1f, true), p.Samples[^1]);
    }

    /// <summary>
    /// Counts on its own instance, which lets the test tell calls on the copy from calls on the
    /// template.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Done;
    }

    [Fact]
    public void A_finish_callback_stored_in_a_template_calls_the_registered_method_of_the_copy_at_every_finish()
    {
        using var e = new HeadlessEngine();
        // The callback below names its method as text, so the method must be registered under that
        // name for this component type.
        AnimalPark.Engine.UI.UIMethods.Register<Counter>("OnTweenDone", c => c.Done++);
        var template = Resources.RegisterTemplate("T/Tweened", () =>
        {
            var o = new SceneObject("Tweened");
            var counter = o.AddComponent<Counter>();
            var tw = o.AddComponent<Probe>();
            tw.duration = 0.05f;
            // Switched off in the template, so a copy does not start running before the test plays
            // it.
            tw.Enabled = false;
            tw.onFinished.Add(new EventDelegate(counter, "OnTweenDone"));
            return o;
        });
        var copy = template.Instantiate();
        var probe = copy.GetComponent<Probe>()!;
        for (var i = 0; i < 3; i++)
        {
            // Each round starts with a reset, since the round before left the tween at its end;
            // ten steps are well over its 0.05 s.
            probe.ResetToBeginning();
            probe.PlayForward();
            e.Step(10);
        }
        Assert.Equal(3, copy.GetComponent<Counter>()!.Done);
        // The copy's callback calls the copy's own counter, so the one in the template stays at 0.
        Assert.Equal(0, template.Prototype.GetComponent<Counter>()!.Done);
        Assert.Empty(e.Errors);
    }
}
