/*
 * Checks easing functions, keyed curves and the tweens built on them, from plain values to
 * transforms, UI graphics and text. The pure functions are evaluated directly; the other tests
 * create a headless engine, start tweens, step whole frames and compare values and callback
 * counts. Expected numbers come from frame arithmetic, often with a frame or more to spare so that
 * rounding in summed time cannot hide a completion. Local variables captured by getter and setter
 * lambdas serve as the simplest tween targets.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;

namespace Engine.Tests.Tween;

public class TweenTests
{
    // 60 frames a second headless: 0.25 s is 15 frames.
    const float Frame = 1f / 60f;

    /// <summary>
    /// The columns are the eased values at 0, 0.25, 0.5 and 1. For InQuad, 0.25 squared is 0.0625;
    /// for OutQuad, 1 - 0.75 squared is 0.4375. The back and elastic rows leave the range 0 to 1,
    /// so a clamped result would fail here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0.25f, 0.5f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0.0625f, 0.25f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0.4375f, 0.75f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0.125f, 0.5f, 1f)]
    [InlineData(Ease.InCubic, 0f, 0.015625f, 0.125f, 1f)]
    [InlineData(Ease.OutCubic, 0f, 0.578125f, 0.875f, 1f)]
    [InlineData(Ease.InOutCubic, 0f, 0.0625f, 0.5f, 1f)]
    [InlineData(Ease.InBack, 0f, -0.0641365f, -0.0876975f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0.8174097f, 1.0876975f, 1f)]
    [InlineData(Ease.OutCirc, 0f, 0.6614378f, 0.8660254f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0.4726563f, 0.765625f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0.9116117f, 1.015625f, 1f)]
    [InlineData(Ease.InSine, 0f, 0.0761205f, 0.2928932f, 1f)]
    [InlineData(Ease.OutSine, 0f, 0.3826834f, 0.7071068f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0.1464466f, 0.5f, 1f)]
    public void Eases_at_sample_points(Ease ease, float at0, float at25, float at50, float at100)
    {
        Assert.Equal(at0, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(at25, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(at50, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(at100, Easing.Evaluate(ease, 1), 5);
    }

    [Fact]
    public void Keyed_curves_interpolate_with_their_tangents_and_hold_outside_their_keys()
    {
        var line = Curve.Linear(0, 0, 1, 2);
        Assert.Equal(1, line.Evaluate(0.5f), 5);
        var s = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 5); // 3t^2 - 2t^3
        // With flat tangents the value halfway between the first two keys would be 0.5, so a
        // higher one shows that the slope of 4 leaving the first key is used.
        var bump = new Curve(new CurveKey(0, 0, 0, 4), new CurveKey(0.5f, 1), new CurveKey(1, 0, -4, 0));
        Assert.True(bump.Evaluate(0.25f) > 0.5f);
        Assert.Equal(0, bump.Evaluate(-1));
        Assert.Equal(0, bump.Evaluate(2));
        // An infinite tangent turns the segment into a step: the first key's value holds until the
        // next key instead of blending towards it.
        var step = new Curve(new CurveKey(0, 0, 0, float.PositiveInfinity), new CurveKey(1, 1));
        Assert.Equal(0, step.Evaluate(0.9f));
    }

    [Fact]
    public void A_tween_uses_the_default_ease_waits_its_delay_and_completes_once()
    {
        using var e = new HeadlessEngine();
        var value = 0f;
        var completed = 0;
        var t = Tweens.To(() => value, v => value = v, 10f, 0.5f).SetDelay(0.25f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // The delay lasts 15 frames, so at 14 the setter must not have written anything yet.
        e.Step(14);
        Assert.Equal(0, value);
        Assert.False(t.HasStarted);
        e.Step(16); // half the duration after the delay
        Assert.Equal(10 * 0.75f, value, 2); // OutQuad(0.5)
        // Frame 45 is exactly delay plus duration, 0.25 + 0.5 s. The 10 frames after it would
        // expose a second completion.
        e.Step(15);
        Assert.Equal(10, value, 3);
        Assert.Equal(1, completed);
        e.Step(10);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    /// <summary>Running tweens step every frame without allocating; one killed from another's step is not stepped after.</summary>
    [Fact]
    public void Running_tweens_step_without_allocating_and_a_tween_killed_meanwhile_stops()
    {
        using var e = new HeadlessEngine();
        float a = 0, b = 0;
        Tweener<float>? second = null;
        // This setter kills the other tween while the engine is stepping them both, at about frame
        // 30, when the value reaches 5. The variable is declared as null beforehand because the
        // lambda captures it before the second tween exists.
        Tweens.To(() => a, v =>
        {
            a = v;
            if (v >= 5) second?.Kill();
        }, 10f, 1f).SetEase(Ease.Linear);
        second = Tweens.To(() => b, v => b = v, 10f, 2f).SetEase(Ease.Linear);
        // Two frames run before the measurement, so whatever starting the tweens allocates is not
        // counted.
        e.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 22 frames give about 3.67, still under 5, so the kill falls outside the measured frames.
        Assert.Equal(22 * Frame * 10, a, 3);
        e.Step(10);
        Assert.False(second.IsActive);
        var stopped = b;
        // The first tween still runs to its end at 10 while the killed one keeps its value
        // exactly.
        e.Step(30);
        Assert.Equal(stopped, b);
        Assert.Equal(10, a, 3);
    }

    /// <summary>
    /// Restart begins each pass at 0 again. Yoyo runs its second pass backwards, so two passes end
    /// at 0. Incremental adds 10 per pass, which gives midpoints 5, 15 and 25 and the end 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 5f, 5f, 5f }, 10f)]
    [InlineData(LoopType.Yoyo, 2, new[] { 5f, 5f }, 0f)]
    [InlineData(LoopType.Incremental, 3, new[] { 5f, 15f, 25f }, 30f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, float[] midpoints, float end)
    {
        using var e = new HeadlessEngine();
        var value = 0f;
        var steps = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        // A pass lasts 60 frames: sample after the first 30, then finish it, so that each sample
        // falls in the middle of its own pass.
        for (var i = 0; i < loops; i++)
        {
            e.Step(30);
            seen.Add(value);
            e.Step(30);
        }
        e.Step(2);
        for (var i = 0; i < loops; i++) Assert.Equal(midpoints[i], seen[i], 1);
        Assert.Equal(end, value, 3);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_until_killed()
    {
        using var e = new HeadlessEngine();
        var value = 0f;
        // A loop count of -1 sets no last pass, so the tween stays active until it is killed.
        var t = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        e.Step(30 * 9 + 15); // nine passes and a half: on the way back
        Assert.Equal(0.5f, value, 1);
        Assert.True(t.IsActive);
        t.Kill();
        e.Step(10);
        Assert.Equal(0.5f, value, 1);
    }

    [Fact]
    public void Killing_stops_in_place_or_jumps_to_the_end_with_the_completion()
    {
        using var e = new HeadlessEngine();
        float a = 0, b = 0;
        var doneA = 0;
        var doneB = 0;
        var ta = Tweens.To(() => a, v => a = v, 60f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = Tweens.To(() => b, v => b = v, 60f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        e.Step(30);
        // A plain kill leaves the value where it stands, 30 after half a second, and skips
        // OnComplete. With complete set to true the end value 60 is written and OnComplete runs.
        ta.Kill();
        tb.Kill(complete: true);
        e.Step(30);
        Assert.Equal(30, a, 1);
        Assert.Equal(0, doneA);
        Assert.Equal(60, b);
        Assert.Equal(1, doneB);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_by_target_and_clearing_reach_every_tween_of_it()
    {
        using var e = new HeadlessEngine();
        var cam = new SceneObject("cam").Transform;
        var other = new SceneObject("other").Transform;
        cam.TweenPosition(new Vector3(0, 0, 10), 1);
        cam.TweenScale(2, 1);
        other.TweenPositionY(5, 1);
        Assert.True(Tweens.IsTweening(cam));
        e.Step(10);
        var pos = cam.Position;
        // The result is the number of tweens stopped: the position and the scale of this target,
        // not the tween on the other object.
        Assert.Equal(2, Tweens.Kill(cam));
        e.Step(10);
        Assert.Equal(pos, cam.Position);
        Assert.True(Tweens.IsTweening(other));
        // Clear goes by no target, so it also removes the tween that the kill above left running.
        Tweens.Clear();
        Assert.False(Tweens.IsTweening(other));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_only()
    {
        using var e = new HeadlessEngine();
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        e.Step(15);
        // With time scale 0 the scaled tween stays at 0.25 for 15 frames while the unscaled one
        // goes on to 0.5. Back at 1, the scaled one resumes from where it stopped, without
        // catching up.
        Time.TimeScale = 0;
        e.Step(15);
        Assert.Equal(0.25f, scaled, 2);
        Assert.Equal(0.5f, unscaled, 2);
        Time.TimeScale = 1;
        e.Step(15);
        Assert.Equal(0.5f, scaled, 2);
        Assert.Equal(0.75f, unscaled, 2);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_quietly()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("label");
        var done = 0;
        var killed = 0;
        var t = o.Transform.TweenLocalPositionY(100, 1).OnComplete(() => done++).OnKill(() => killed++);
        e.Step(5);
        // 100 frames exceed the tween's one second, so it would have completed had it lived on.
        // Destroying the target ends it with neither OnComplete nor OnKill, so code relying on
        // either for cleanup is not told.
        EngineObject.Destroy(o);
        e.Step(100);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, killed);
    }

    [Fact]
    public void From_and_relative_values()
    {
        using var e = new HeadlessEngine();
        var t = new SceneObject("land").Transform;
        t.Position = new Vector3(1, 2, 3);
        // From without a value swaps the ends: the given -4 becomes the start and the current Y of
        // 2 becomes the end.
        t.TweenPositionY(2 - 6, 3).SetEase(Ease.OutCirc).From();
        Assert.Equal(-4, t.Position.Y, 4); // shows the start at once
        e.Step(3 * 60 + 1);
        Assert.Equal(2, t.Position.Y, 3);

        var x = new SceneObject("selector").Transform;
        x.LocalPosition = new Vector3(10, 0, 0);
        // Relative means the 60 is added to the starting X of 10, so the tween ends at 70.
        x.TweenLocalPositionX(60, 0.3f).SetRelative();
        e.Step(20);
        Assert.Equal(70, x.LocalPosition.X, 3);

        var pop = new SceneObject("pop").Transform;
        // From with a value sets only the start; 1 remains the end, unlike the form without a
        // value.
        pop.TweenScale(1, 0.25f).From(new Vector3(0.01f));
        Assert.Equal(new Vector3(0.01f), pop.LocalScale);
        e.Step(16);
        Assert.Equal(Vector3.One, pop.LocalScale);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_turn_beyond_a_full_circle()
    {
        using var e = new HeadlessEngine();
        var spin = new SceneObject("hook").Transform;
        var turns = new List<float>();
        spin.TweenLocalRotation(new Vector3(0, 0, 720), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() => turns.Add(spin.LocalEulerAngles.Z));
        e.Step(61);
        // It passes through every quarter of both turns.
        Assert.Contains(turns, z => z is > 80 and < 100);
        // 720 degrees in 60 frames is 12 a frame, so each turn has one sample between 170 and 190,
        // at 180. Two hits therefore need two full turns.
        Assert.True(turns.Count(z => z is > 170 and < 190) >= 2);
        Assert.Equal(0, spin.LocalEulerAngles.Z, 2);

        var star = new SceneObject("star").Transform;
        star.TweenRotation(new Vector3(0, 0, 180), 0.5f);
        e.Step(31);
        Assert.Equal(180, star.EulerAngles.Z, 2);

        var eye = new SceneObject("eye").Transform;
        var done = false;
        // 0.2 s is 12 frames, and 13 are stepped below. The target lies along X from the origin,
        // so the final forward direction must be the X axis.
        eye.TweenLookAt(new Vector3(10, 0, 0), 0.2f).OnComplete(() => done = true);
        e.Step(13);
        Assert.True(done);
        Assert.True(Vector3.Distance(Vector3.UnitX, eye.Forward) < 1e-3f);
    }

    [Fact]
    public void A_shake_moves_around_and_ends_where_it_began()
    {
        using var e = new HeadlessEngine();
        var cam = new SceneObject("cam").Transform;
        cam.LocalPosition = new Vector3(5, 5, 5);
        var farthest = 0f;
        cam.TweenShakePosition(1, strength: 1.5f, vibrato: 10, randomness: 90, fadeOut: true)
            .OnUpdate(() => farthest = MathF.Max(farthest, Vector3.Distance(cam.LocalPosition, new Vector3(5)))); 
        e.Step(62);
        // The lower bound proves that the shake moves at all, the upper one that it keeps within
        // its strength of 1.5 apart from rounding.
        Assert.InRange(farthest, 0.3f, 1.5f + 1e-3f);
        Assert.Equal(new Vector3(5), cam.LocalPosition);
    }

    [Fact]
    public void Custom_curve_eases_and_graphic_fades_keep_their_colour()
    {
        using var e = new HeadlessEngine();
        var canvas = UIObject.Create<Canvas>("c");
        var img = UIObject.Create<Image>("img", canvas.Transform);
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        // The curve reaches 1 at half its time, so after 15 of the 30 frames alpha is already 0.
        // An ease that ignored the curve would still be on its way.
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 1));
        img.TweenAlpha(0, 0.5f).SetEase(curve);
        e.Step(15);
        Assert.Equal(0f, img.Color.A, 2);
        Assert.Equal(0.4f, img.Color.G, 4);

        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.TweenAlpha(0.5f, 0.1f);
        var fill = UIObject.Create<Image>("bar", canvas.Transform);
        fill.TweenFillAmount(0.3f, 0.1f);
        var rt = fill.RectTransform;
        rt.TweenSizeDelta(new Vector2(300, 20), 0.1f);
        e.Step(10);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(0.3f, fill.FillAmount, 4);
        Assert.Equal(new Vector2(300, 20), rt.SizeDelta);
    }

    [Fact]
    public void Text_reveal_keeps_the_markup_whole()
    {
        using var e = new HeadlessEngine();
        var text = UIObject.Create<Text>("typer");
        var shown = new List<string>();
        // The four visible letters share one second, about 15 frames each, once the 12 frames of
        // delay have passed.
        text.TweenReveal("<color=#FF0000>ab</color>cd", 1f).SetEase(Ease.Linear).SetDelay(0.2f).OnUpdate(() => shown.Add(text.Content));
        e.Step(11);
        Assert.Equal("", text.Content);
        // One frame into the reveal no letter is due, but tags may already be present, so the text
        // is compared with its markup stripped.
        e.Step(2);
        Assert.Equal("", RichText.Strip(text.Content));
        e.Step(60);
        Assert.Equal("<color=#FF0000>ab</color>cd", text.Content);
        // The check matches a whole entry, so a text cut inside the coloured part holds the
        // opening tag and no closing one yet.
        Assert.Contains("<color=#FF0000>a", shown);
        Assert.Contains("<color=#FF0000>ab</color>c", shown);
        // An entry such as "<col" would mean that a tag was typed out letter by letter.
        Assert.DoesNotContain(shown, s => s.Contains('<') && !s.StartsWith("<color=#FF0000>"));
    }
}
