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
        pacer.Wait(60);
        var after = t.Now;
        pacer.Wait(60);
        Assert.InRange(t.Now - after, 1 / 60.0 - 0.0005, 1 / 60.0 + 0.001);
    }

    [Fact]
    public void No_rate_does_not_wait()
    {
        var t = new FakeTime();
        new FramePacer(t.Read, t.Sleep).Wait(0);
        Assert.Equal(0, t.Sleeps);
    }
}
