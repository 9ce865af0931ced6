/*
 * Checks time formatting, delayed tasks, number animations on text, and components that measure or
 * wait for time. Nearly all of them run on a HeadlessEngine advanced frame by frame, with 60
 * frames to the second, so step counts here translate directly into seconds: 45 steps are 0.75 s.
 * Culture, time zone and Time.TimeScale are shared state. ClockScope restores the first two when
 * disposed, and tests that change the time scale set it back to 1 themselves.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using AnimalPark.Engine;
using KebUtility;
using QuillUtil.UI;
using QuillUtil.Util;

namespace Game.Tests.Foundation.Helpers;

/// <summary>
/// Keeps the text in memory so a test can read what an animation last wrote.
/// </summary>
public sealed class Label : Component, ITextElement
{
    public string Text { get; set; } = "";
}

public sealed class Host : Component;

/// <summary>Sets the process's culture and time zone for a test and puts them back.</summary>
sealed class ClockScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both fields hold the values from
    /// before the change.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly string? _tz = Environment.GetEnvironmentVariable("TZ");

    public ClockScope(string culture, string? timeZone = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        if (timeZone is not null)
        {
            Environment.SetEnvironmentVariable("TZ", timeZone);
            // .NET caches the local time zone, so without this TimeZoneInfo.Local would go on
            // reporting the previous one.
            TimeZoneInfo.ClearCachedData();
        }
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // The saved value is null if TZ was not set, and passing null removes the variable again.
        Environment.SetEnvironmentVariable("TZ", _tz);
        TimeZoneInfo.ClearCachedData();
    }
}

public class TimeUtilTests
{
    [Theory]
    [InlineData("Etc/UTC")]
    [InlineData("Asia/Tokyo")]
    [InlineData("America/Los_Angeles")]
    public void Unix_zero_is_the_epoch_whatever_the_time_zone(string zone)
    {
        using var scope = new ClockScope("en-US", zone);
        // Without this check the zone rows could pass simply because the zone change had no
        // effect.
        if (zone != "Etc/UTC") Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.BaseUtcOffset); // the zone took
        Assert.Equal("1970-01-01 00:00:00", TimeText.FormatTime(0L, null));
        // The fraction is dropped, so 0.9 is still second zero. A null format selects the full
        // date and time pattern.
        Assert.Equal("1970-01-01 00:00:00", TimeText.FormatTime(0.9f, null));
    }

    /// <summary>
    /// 3725 seconds are 1 h 2 min 5 s, and "mm:ss" shows only 02:05. -5 counts back from the epoch
    /// to 23:59:55 of the day before, hence 59:55.
    /// </summary>
    [Theory]
    [InlineData(3725L, "mm:ss", "02:05")]
    [InlineData(-5L, "mm:ss", "59:55")]
    [InlineData(1767225600L, "yyyy-MM-dd HH:mm", "2026-01-01 00:00")]
    [InlineData(1L, "HH:mm:ss", "00:00:01")]
    public void Whole_seconds_format_with_the_pattern(long seconds, string format, string expected)
    {
        using var scope = new ClockScope("en-US");
        Assert.Equal(expected, TimeText.FormatTime(seconds, format));
    }

    /// <summary>
    /// -0.5 becomes 0 and prints 00:00; rounding down would give -1 and print 59:59.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(125f, "02:05")]
    [InlineData(-0.5f, "00:00")]
    [InlineData(-5f, "59:55")]
    public void Float_seconds_truncate_toward_zero(float seconds, string expected)
    {
        using var scope = new ClockScope("en-US");
        Assert.Equal(expected, TimeText.FormatTime(seconds, "mm:ss"));
    }

    [Fact]
    public void The_pattern_is_read_in_the_current_culture()
    {
        using var scope = new ClockScope("fi-FI");
        // In a custom date pattern ":" stands for the culture's time separator, which is a dot in
        // Finnish.
        Assert.Equal("02.05", TimeText.FormatTime(3725L, "mm:ss"));
    }

    [Fact]
    public void Dates_outside_years_1_to_9999_fail_out_of_range()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeText.FormatTime(long.MaxValue, null));
        // -62135596800 is the first second of year 1, so one second less cannot be represented.
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeText.FormatTime(-62135596801L, null));
        // This value is beyond even the range of a long, yet must fail with the same exception
        // type.
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeText.FormatTime(1e20f, null));
    }

    [Fact]
    public void Timestamp_reads_the_device_clock_in_whole_seconds()
    {
        using var e = new HeadlessEngine();
        // Integer division drops the milliseconds. The comparison is repeated after more frames so
        // that a timestamp remembered from the first read could be noticed.
        Assert.Equal(Time.UnixMilliseconds / 1000, TimeText.Timestamp);
        e.Step(90);
        Assert.Equal(Time.UnixMilliseconds / 1000, TimeText.Timestamp);
    }
}

public class WaitToDoTests
{
    /// <summary>
    /// Needs an open engine, so each test creates that first.
    /// </summary>
    static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void No_delay_still_waits_for_the_next_frame(float delay)
    {
        using var e = new HeadlessEngine();
        var runs = 0;
        QuillTool.DelayedTask.WaitToDo(MakeHost(), delay, () => runs++);
        // Even a zero or negative delay must not run the action inside the call. It runs on the
        // next frame, and the five further steps show that it does not repeat.
        Assert.Equal(0, runs);
        e.Step();
        Assert.Equal(1, runs);
        e.Step(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_delay_is_scaled_game_time_held_while_paused()
    {
        using var e = new HeadlessEngine();
        var runs = 0;
        QuillTool.DelayedTask.WaitToDo(MakeHost(), 0.5f, () => runs++);
        // 29 frames are about 0.483 s, just short of the delay.
        e.Step(29);
        Assert.Equal(0, runs);
        Time.TimeScale = 0f;
        // Two seconds of frames pass here, but at time scale 0 they add nothing to the wait.
        e.Step(120);
        Assert.Equal(0, runs);
        Time.TimeScale = 1f;
        // Brings the counted frames to 31, about 0.517 s, which is past 0.5 with a little room for
        // rounding.
        e.Step(2);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Losing_the_owner_before_the_delay_drops_the_task(string how)
    {
        using var e = new HeadlessEngine();
        var host = MakeHost();
        var runs = 0;
        QuillTool.DelayedTask.WaitToDo(host, 0.2f, () => runs++);
        // One frame passes so that the task is already waiting when its owner is lost.
        e.Step();
        switch (how)
        {
            case "disable": host.Enabled = false; break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(host); break;
        }
        e.Step(60);
        // Bringing the owner back must not revive the task. A destroyed owner cannot be brought
        // back, so that row skips this part.
        if (how != "destroy")
        {
            host.Enabled = true;
            host.SceneObject.SetActive(true);
            e.Step(60);
        }
        Assert.Equal(0, runs);
    }

    [Fact]
    public void An_absent_owner_drops_the_task_quietly()
    {
        using var e = new HeadlessEngine();
        var dead = MakeHost();
        EngineObject.DestroyImmediate(dead);
        var runs = 0;
        // A destroyed component is still a non-null reference, so this is a different case from
        // the null owner below. Both must be dropped without a logged error.
        QuillTool.DelayedTask.WaitToDo(dead, 0f, () => runs++);
        QuillTool.DelayedTask.WaitToDo(null, 0f, () => runs++);
        e.Step(3);
        Assert.Equal(0, runs);
        Assert.Empty(e.Errors);
    }
}

public class LerpTests
{
    static Label MakeLabel(string text = "start")
    {
        var l = new SceneObject("label").AddComponent<Label>();
        l.Text = text;
        return l;
    }

    [Fact]
    public void DoIntLerp_shows_the_old_value_at_once_and_the_new_one_when_time_has_passed()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel();
        LerpByTime.DoIntLerp(label, 3, 5, 1f);
        // The start value is written during the call, before any frame has run.
        Assert.Equal("3", label.Text);
        var seen = new List<int>();
        // 65 frames slightly exceed the one second the count takes, so the end value must have
        // been reached.
        for (var i = 0; i < 65; i++)
        {
            e.Step();
            seen.Add(int.Parse(label.Text, CultureInfo.InvariantCulture));
        }
        // Equal to its own sorted copy, so the number never went backwards. The next check makes
        // sure it passed through 4 and did not jump from 3 to 5.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Contains(4, seen);
        Assert.Equal(5, seen[^1]);
        Assert.Single(label.SceneObject.GetComponents<TextDoIntLerpWidget>());
    }

    [Fact]
    public void DoIntLerp_downward_does_nothing_and_adds_no_host()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel("kept");
        // Counts only upward: with a start above or equal to the end, the text is left alone and
        // no helper component is added.
        LerpByTime.DoIntLerp(label, 5, 3, 1f);
        LerpByTime.DoIntLerp(label, 4, 4, 1f);
        e.Step(5);
        Assert.Equal("kept", label.Text);
        Assert.Null(label.GetComponent<TextDoIntLerpWidget>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void DoIntLerp_without_time_shows_the_new_value_at_once(float time)
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel();
        LerpByTime.DoIntLerp(label, -7, 12, time);
        // No step is taken, so the end value must have been written by the call itself.
        Assert.Equal("12", label.Text);
    }

    [Fact]
    public void DoIntLerp_reuses_its_host_and_the_widest_range_counts_without_overflow()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel();
        LerpByTime.DoIntLerp(label, 0, 10, 1f);
        LerpByTime.DoIntLerp(label, int.MinValue, int.MaxValue, 1f); // stepped last, so it wins each frame
        // Both counts run on the same helper component; the second call must not add another.
        Assert.Single(label.SceneObject.GetComponents<TextDoIntLerpWidget>());
        Assert.Equal(int.MinValue.ToString(CultureInfo.InvariantCulture), label.Text);
        e.Step(30);
        var mid = long.Parse(label.Text, CultureInfo.InvariantCulture);
        // The whole range is about 4.29 billion, more than an int can hold, and halfway through it
        // lies near zero. One frame moves about 71.6 million, so the window tolerates a shift of
        // more than two frames either way.
        Assert.InRange(mid, -200_000_000L, 200_000_000L);
        e.Step(35);
        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void Lerp_takes_its_first_step_inside_the_call_and_closes_in_faster_than_linear()
    {
        using var e = new HeadlessEngine();
        e.Step(); // a frame time to step with
        var host = new SceneObject("host").AddComponent<Host>();
        var label = MakeLabel();
        var finished = 0;
        LerpByTime.Lerp(host, label, 0f, 100f, 1f, () => finished++);
        var first = float.Parse(label.Text, CultureInfo.InvariantCulture);
        // The first step covers frame time divided by duration, 1/60 of the way from 0 to 100, or
        // about 1.667.
        Assert.Equal(100f / 60f, first, 3);

        e.Step(29);
        var half = float.Parse(label.Text, CultureInfo.InvariantCulture);
        // After half a second a linear run would show about 50, so a value above 90 proves the
        // faster approach.
        Assert.True(half > 90f, $"half-way value {half}");
        e.Step(40);
        // The end must be exact, with no remainder such as 99.99, and the callback must have run a
        // single time.
        Assert.Equal("100", label.Text);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Lerp_with_zero_time_arrives_at_once_and_with_negative_time_shows_nothing()
    {
        using var e = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var zero = MakeLabel();
        var finished = 0;
        LerpByTime.Lerp(host, zero, 1f, 2.5f, 0f, () => finished++); // before any frame: no frame time yet
        // With no duration the end value and the callback both arrive inside the call, even though
        // no frame time exists yet.
        Assert.Equal("2.5", zero.Text);
        Assert.Equal(1, finished);
        e.Step(3);
        Assert.Equal(1, finished);

        var negative = MakeLabel("untouched");
        LerpByTime.Lerp(host, negative, 1f, 2f, -1f, () => finished++);
        LerpByTime.Lerp(null, negative, 1f, 2f, 1f, () => finished++);
        e.Step(3);
        // Neither the negative duration nor the missing host may write text or call back, so the
        // count stays at 1.
        Assert.Equal("untouched", negative.Text);
        Assert.Equal(1, finished);
    }
}

public class TimingComponentTests
{
    [Fact]
    public void Stopwatch_logs_name_and_whole_milliseconds_once()
    {
        using var e = new HeadlessEngine();
        StopWatchUtil.Start("Load");
        // A name can be running only once, and the refused second start leaves the first one
        // intact for the Stop below.
        Assert.Throws<ArgumentException>(() => StopWatchUtil.Start("Load"));
        StopWatchUtil.Stop("Load");
        Assert.Matches(new Regex(@"^Load : \d+$"), Assert.Single(e.Infos));
        // Stopping removes the name, so a second stop fails in the same way as one that was never
        // started.
        Assert.Throws<KeyNotFoundException>(() => StopWatchUtil.Stop("Load"));
        Assert.Throws<KeyNotFoundException>(() => StopWatchUtil.Stop("never started"));
    }

    [Fact]
    public void ShowFPS_lays_its_label_out_for_the_screen_height()
    {
        // Fixes the decimal separator so that the label reads "fps 0.00" on any machine.
        using var scope = new ClockScope("en-US");
        var fps = new ShowFPS();
        var label = fps.Layout(1280);
        // The font is 1/40 of the screen height, 1280 / 40 = 32, and the label sits 100 below the
        // height, 1280 - 100 = 1180. At 640 the same rules give 16 and 540.
        Assert.Equal(32, label.FontSize);
        Assert.Equal((200f, 1180f, 200f, 40f), (label.X, label.Y, label.Width, label.Height));
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal("fps 0.00", label.Text);
        fps.fps = 30f;
        // The colour follows the measured rate: red at 0, green at 30.
        Assert.Equal(Color.Green, fps.Layout(640).Color);
        Assert.Equal(16, fps.Layout(640).FontSize);
        Assert.Equal(540f, fps.Layout(640).Y);
    }

    [Fact]
    public void ShowFPS_counts_frames_against_real_time()
    {
        using var e = new HeadlessEngine();
        var fps = new SceneObject("fps").AddComponent<ShowFPS>();
        // Slightly more than a second of frames, so that a measurement is available.
        e.Step(61);
        Assert.InRange(fps.fps, 58f, 62f);
        Time.TimeScale = 0f; // real time goes on
        e.Step(30);
        // Pausing the game must not disturb the reading, because the frames are divided by real
        // time.
        Assert.InRange(fps.fps, 58f, 62f);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ShowFPS_draws_its_label_through_the_engine_label_pass_every_frame()
    {
        using var scope = new ClockScope("en-US");
        using var e = new HeadlessEngine();
        var fps = new SceneObject("fps").AddComponent<ShowFPS>();
        e.Step(30);
        var label = Assert.Single(AnimalPark.Engine.Rendering.Labels.Pending);
        var style = fps.Layout(Screen.Height);
        Assert.Equal(style.Text, label.Text);
        Assert.StartsWith("fps ", label.Text);
        Assert.NotEqual("fps 0.00", label.Text);
        Assert.Equal((style.X, style.Y, (float)style.FontSize, style.Color), (label.Position.X, label.Position.Y, label.Size, label.Color));
        e.Step();
        // Still one label and not two, so the pending list is made afresh each frame.
        Assert.Single(AnimalPark.Engine.Rendering.Labels.Pending);
        fps.SceneObject.SetActive(false);
        e.Step();
        // An inactive counter adds nothing, and the label from the previous frame does not linger.
        Assert.Empty(AnimalPark.Engine.Rendering.Labels.Pending);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void AutoDestroy_waits_scaled_or_real_time(bool ignoreTimeScale, float timeScale, bool gone)
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("fx");
        // The delay and the flag have to be set before the component wakes.
        o.SetActive(false);
        var auto = o.AddComponent<AutoDestroy>();
        auto.delay = 0.5f;
        auto.ignoreTimeScale = ignoreTimeScale;
        o.SetActive(true);
        Time.TimeScale = timeScale;
        // 20 frames are about 0.33 s, short of the 0.5 s delay; the next 20 bring it to about 0.67
        // s. In the second row scaled time stands still, so the object survives both.
        e.Step(20);
        Assert.True(o.IsAlive);
        e.Step(20);
        Assert.Equal(gone, !o.IsAlive);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_short_press_never_advances_the_repeat_timer()
    {
        using var e = new HeadlessEngine();
        var tap = new SceneObject("item").AddComponent<ItemLongTapLoopDoTask>();
        e.Step(10);
        // -1 marks that nothing is pressed; releasing the pointer puts it back.
        Assert.Equal(-1f, tap.time);
        tap.OnPointerDown();
        e.Step(45); // 0.75 s
        // After 0.75 s the hold is still too short to count as a long press, so the repeat timer
        // has not moved.
        Assert.Equal(0f, tap.timer);
        tap.OnPointerUp();
        Assert.Equal(-1f, tap.time);
        Assert.False(tap.oneTime);
        e.Step(60);
        // A full second after release the timer is still zero, so the press left nothing running.
        Assert.Equal(0f, tap.timer);
    }

    [Fact]
    public void A_long_hold_wraps_the_repeat_timer_about_every_fifth_of_a_second()
    {
        using var e = new HeadlessEngine();
        var tap = new SceneObject("item").AddComponent<ItemLongTapLoopDoTask>();
        e.Step();
        tap.OnPointerDown();
        var wraps = new List<int>();
        var before = 0f;
        for (var frame = 1; frame <= 120; frame++)
        {
            e.Step();
            // The timer only grows between repeats, so a smaller value than in the frame before
            // marks a wrap.
            if (tap.timer < before) wraps.Add(frame);
            before = tap.timer;
            Assert.InRange(tap.timer, 0f, tap.taskFrequency);
        }
        // 48 frames are 0.8 s, so no repeat may come before the hold has lasted longer than that.
        Assert.True(wraps[0] > 48, $"first wrap at frame {wraps[0]}");
        // Pairs each wrap with the next one. 12 frames are 0.2 s, and the extra frame allows for
        // rounding.
        Assert.All(wraps.Zip(wraps.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 12, 13));
    }
}
