using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class FramePacerTests
{
    /// <summary>A clock that moves by itself a little at every read (as time passes while spinning) and by sleeps.</summary>
    sealed class FakeTime
    {
        public double Now;
        public double Spun;
        public double Slept;
        public int Sleeps;
        public double Overshoot = 0.0003;

        public double Read()
        {
            Now += 0.00001;
            Spun += 0.00001;
            return Now;
        }

        public void Sleep(int ms)
        {
            Sleeps++;
            var t = ms / 1000.0 + Overshoot;
            Now += t;
            Slept += t;
        }
    }

    [Theory]
    [InlineData(60, 0.002)]
    [InlineData(60, 0.012)]
    [InlineData(30, 0.0)]
    public void Frames_keep_the_rate_sleeping_for_the_bulk_and_spinning_at_most_the_last_millisecond(int fps, double work)
    {
        var t = new FakeTime { Now = 50 };
        var pacer = new FramePacer(t.Read, t.Sleep);
        pacer.Wait(fps);
        var start = t.Now;
        const int frames = 120;
        for (var i = 0; i < frames; i++)
        {
            t.Now += work; // the frame's own work
            var spunBefore = t.Spun;
            pacer.Wait(fps);
            Assert.True(t.Spun - spunBefore <= 0.0011, $"frame {i} spun {(t.Spun - spunBefore) * 1000:0.00} ms");
        }
        var period = (t.Now - start) / frames;
        Assert.InRange(period, 1.0 / fps * 0.995, 1.0 / fps * 1.01);
        // Most of the waiting was sleep.
        Assert.True(t.Slept > 0.8 * (t.Now - start - frames * work), $"slept {t.Slept:0.000} s of {t.Now - start:0.000} s");
    }

    [Fact]
    public void A_long_frame_starts_the_schedule_again_instead_of_racing_to_catch_up()
    {
        var t = new FakeTime();
        var pacer = new FramePacer(t.Read, t.Sleep);
        pacer.Wait(60);
        t.Now += 0.5; // a hitch
        var late = t.Now;
        pacer.Wait(60);
        // the frame after the hitch starts at once: it is late already
        Assert.InRange(t.Now - late, 0, 0.0005);
        var after = t.Now;
        pacer.Wait(60);
        Assert.InRange(t.Now - after, 1 / 60.0 - 0.0005, 1 / 60.0 + 0.001);
    }

    [Theory]
    // the frame's own work, longer than the period of 60 a second
    [InlineData(0.020)]
    [InlineData(0.025)]
    [InlineData(0.040)]
    public void Frames_slower_than_the_rate_follow_one_another_without_a_wait(double work)
    {
        var t = new FakeTime();
        var pacer = new FramePacer(t.Read, t.Sleep);
        pacer.Wait(60);
        var start = t.Now;
        const int frames = 60;
        for (var i = 0; i < frames; i++)
        {
            t.Now += work;
            pacer.Wait(60);
        }
        Assert.Equal(0, t.Sleeps);
        Assert.InRange((t.Now - start) / frames, work, work + 0.0005);
    }

    [Fact]
    public void No_rate_does_not_wait()
    {
        var t = new FakeTime();
        new FramePacer(t.Read, t.Sleep).Wait(0);
        Assert.Equal(0, t.Sleeps);
    }
    /// <summary>Nobody sees a minimized, hidden or unfocused window: it keeps to the low background rate.</summary>
    [Theory]
    // target, minimized, hidden, focused, expected rate
    [InlineData(60, false, false, true, 60)]
    [InlineData(60, true, false, true, 10)]
    [InlineData(60, false, true, true, 10)]
    [InlineData(60, false, false, false, 10)]
    [InlineData(0, false, false, false, 10)]
    [InlineData(0, false, false, true, 0)]
    [InlineData(5, true, false, true, 5)]
    public void A_window_nobody_sees_runs_at_the_background_rate(int target, bool minimized, bool hidden, bool focused, int expected)
    {
        using var e = new HeadlessEngine();
        e.Runtime.TargetFrameRate = target;
        e.Step();
        e.Platform.IsMinimized = minimized;
        e.Platform.IsHidden = hidden;
        e.Platform.IsFocused = focused;
        e.Step();
        Assert.Equal(expected, e.Runtime.PacedFrameRate);
        // seen again: the target rate comes back
        e.Platform.IsMinimized = e.Platform.IsHidden = false;
        e.Platform.IsFocused = true;
        e.Step();
        Assert.Equal(target, e.Runtime.PacedFrameRate);
    }

    /// <summary>A calm screen keeps to the calm rate, never above its target; unseen, the background rate still wins.</summary>
    [Theory]
    // target, calm rate, unseen, expected rate
    [InlineData(60, 20, false, 20)]
    [InlineData(15, 20, false, 15)]
    [InlineData(0, 20, false, 20)]
    [InlineData(60, 0, false, 60)]
    [InlineData(60, 20, true, 10)]
    public void A_calm_screen_keeps_to_the_calm_rate_until_it_is_calm_no_more(int target, int calmRate, bool unseen, int expected)
    {
        using var e = new HeadlessEngine();
        e.Runtime.TargetFrameRate = target;
        e.Runtime.CalmFrameRate = calmRate;
        e.Step();
        e.Runtime.Calm = true;
        e.Platform.IsMinimized = unseen;
        e.Step();
        Assert.Equal(expected, e.Runtime.PacedFrameRate);
        e.Runtime.Calm = false;
        e.Platform.IsMinimized = false;
        e.Step();
        Assert.Equal(target, e.Runtime.PacedFrameRate);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_keeps_its_rate()
    {
        // a desktop without a window manager gives no window the focus
        using var e = new TestEngine(new TestEngineOptions
        {
            Prefix = "ap-engine", Resources = TestResources.Own, Platform = () => new HeadlessPlatform { IsFocused = false },
        });
        e.Step(3);
        Assert.Equal(60, e.Runtime.PacedFrameRate);
    }
}
