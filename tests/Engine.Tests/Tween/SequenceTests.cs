/*
 * Builds sequences of tweens and callbacks, steps a headless engine a set number of frames, and
 * checks the log the callbacks wrote and the values the tweens left. Each test creates its engine
 * before any tween and then moves time only through Step, so the expected results follow from 60
 * frames to the second. The cases cover order on the timeline, overlapping items, early killing
 * and looping.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using Engine.Tests.Core;

namespace Engine.Tests.Tween;

public class SequenceTests
{
    [Fact]
    public void Callbacks_and_tweens_run_in_timeline_order_and_each_scale_starts_where_the_last_ended()
    {
        using var e = new HeadlessEngine();
        var box = new SceneObject("gift").Transform;
        var log = new List<string>();
        var s = Tweens.Sequence();
        s.AppendCallback(() => log.Add("open"))
            .Append(box.TweenScale(2, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add($"big {box.LocalScale.X:0.##}")))
            .AppendCallback(() => log.Add($"middle {box.LocalScale.X:0.##}"))
            .Append(box.TweenScale(0.5f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("small")));
        s.OnComplete(() => log.Add("done"));
        // Callbacks take no time, so the length is the two scale tweens alone: 0.25 + 0.25.
        Assert.Equal(0.5f, s.Duration, 4);
        // 8 frames are about 0.13 s, inside the first tween, so only the callback at time 0 has
        // run.
        e.Step(8);
        Assert.Equal(["open"], log);
        e.Step(40);
        Assert.Equal(["open", "big 2", "middle 2", "small", "done"], log);
        Assert.Equal(new Vector3(0.5f), box.LocalScale);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Join_insert_and_intervals_place_items_on_the_timeline()
    {
        using var e = new HeadlessEngine();
        float a = 0, b = 0, c = 0;
        var times = new List<(string what, int frame)>();
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => times.Add(("b", Time.FrameCount))))
            .AppendInterval(0.5f)
            .AppendCallback(() => times.Add(("after interval", Time.FrameCount)))
            .Insert(0, Tweens.To(() => c, v => c = v, 1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => times.Add(("c", Time.FrameCount))));
        // Append and the interval make 0.5 + 0.5. The joined tween starts with the appended one
        // and ends at 0.25, and the inserted one ends at 0.1, so neither lengthens the timeline.
        Assert.Equal(1f, s.Duration, 4);
        e.Step(16);
        Assert.Equal(1, b, 3);
        Assert.Equal(0.5f, a, 1);
        e.Step(50);
        Assert.Equal(["c", "b", "after interval"], times.Select(t => t.what));
        // From 0.25 s to 1 s is 45 frames; one frame is left as slack for rounding.
        Assert.True(times[2].frame - times[1].frame >= 44);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_what_is_left_in_order()
    {
        using var e = new HeadlessEngine();
        var log = new List<string>();
        var t = new SceneObject("t").Transform;
        var s = Tweens.Sequence()
            .AppendCallback(() => log.Add("1"))
            .Append(t.TweenLocalPositionX(10, 1))
            .AppendCallback(() => log.Add("2"))
            .Append(t.TweenLocalPositionX(20, 1))
            .AppendCallback(() => log.Add("3"));
        e.Step(10);
        // After 10 frames the first move is still under way, so completing has to run both
        // remaining callbacks and carry X through to 20.
        s.Kill(complete: true);
        Assert.Equal(["1", "2", "3"], log);
        Assert.Equal(20, t.LocalPosition.X, 3);

        var quiet = new List<string>();
        var s2 = Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => quiet.Add("x"));
        e.Step(2);
        // Killed after 2 of the interval's 6 frames and without completion, so the pending
        // callback is dropped.
        s2.Kill();
        e.Step(20);
        Assert.Empty(quiet);
    }

    [Fact]
    public void A_looping_sequence_runs_its_callbacks_every_pass()
    {
        using var e = new HeadlessEngine();
        var count = 0;
        var v = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => v, x => v = x, 1f, 0.25f))
            .AppendCallback(() => count++)
            .SetLoops(3);
        // Three passes of 15 frames need 45; the spare frames show that no fourth pass begins.
        e.Step(60);
        Assert.Equal(3, count);
        Assert.Equal(1, v, 3);
    }
}
