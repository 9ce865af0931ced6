/*
 * Tests the game clock: when a new day is announced, how a time page's reply corrects the device
 * clock, and how times are written. Most tests create the world without modules, set up stored
 * values, listeners or the page address, and only then call DataModules.Create, so that the
 * modules start with that setup in place. World steps drive the polls and day checks, while the
 * local HTTP servers answer in real time, which is why StepUntil mixes the two.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

public class ClockTests
{
    /// <summary>
    /// Seconds in a day; a Unix time divided by it gives the day number that CurDay and LastDay
    /// hold.
    /// </summary>
    const long Day = 86400;

    /// <summary>
    /// Records day events in the order they arrive. The tests build it before DataModules.Create,
    /// so that the first check already finds its listeners.
    /// </summary>
    sealed class DayLog
    {
        public readonly List<string> Events = new();
        public readonly List<long> LastDaySeen = new();

        public DayLog()
        {
            EventManage.NewDay.Register((_, _) =>
            {
                Events.Add("NewDay");
                // Read inside the handler, so it shows the value at the moment of the event,
                // before the clock moves LastDay on.
                LastDaySeen.Add(ModTime.Ins!.LastDay);
            });
            EventManage.NewDayAC.Register((_, _) => Events.Add("NewDayAC"));
        }
    }

    [Fact]
    public void A_first_start_raises_one_new_day_a_second_after_start_and_no_event_start()
    {
        DayLog? log = null;
        using var world = new GameWorld(withModules: false);
        log = new DayLog();
        DataModules.Create();
        // The first check is due about one second in: nothing has come by 0.85 s, and the event is
        // there by 1.15 s.
        world.Run(0.85);
        Assert.Empty(log.Events);
        world.Run(0.3);
        Assert.Equal(["NewDay"], log.Events);
        // The listeners still saw the old day; the store counted the event's first day.
        Assert.Equal([0L], log.LastDaySeen);
        var clock = ModTime.Ins!;
        Assert.Equal(clock.CurDay, clock.LastDay);
        Assert.Equal(GameWorld.StartSeconds / Day, clock.CurDay);
        Assert.False(DataStorage.Ins!.firstKeepAc);
        Assert.Equal(1, DataStorage.Ins.constday);
        world.Run(20);
        Assert.Equal(["NewDay"], log.Events);
    }

    [Fact]
    public void A_start_on_a_day_already_counted_raises_the_event_start_once()
    {
        using var world = new GameWorld(withModules: false);
        // Must be stored before the modules are created, so that the start finds today already
        // counted and raises NewDayAC instead of NewDay.
        PlayerPrefsAES.SetLong("LastDay", GameWorld.StartSeconds / Day);
        var log = new DayLog();
        DataModules.Create();
        world.Run(15);
        Assert.Equal(["NewDayAC"], log.Events);
        Assert.False(DataStorage.Ins!.firstKeepAc);
        Assert.Equal(1, DataStorage.Ins.constday);
    }

    [Fact]
    public void The_game_day_turns_at_utc_midnight_while_the_local_day_turns_at_local_midnight()
    {
        // 23:59:57 UTC is 07:59:57 in a zone eight hours east.
        var start = 20_000 * Day - 3;
        using var world = new GameWorld(withModules: false, unixSeconds: start);
        world.Clock.UtcOffset = TimeSpan.FromHours(8);
        var log = new DayLog();
        DataModules.Create();
        // Still 1.8 seconds before UTC midnight: this first event is for day 19,999, the next one
        // for day 20,000.
        world.Run(1.2);
        Assert.Equal(["NewDay"], log.Events);
        var localMidnight = UI.TimeUtil.TodayStamp;
        // Local time is 07:59:57 on day 20,000, so that local day began eight hours before the
        // coming UTC midnight.
        Assert.Equal(20_000 * Day - 8 * 3600, localMidnight);

        world.Run(3);

        Assert.Equal(["NewDay", "NewDay"], log.Events);
        Assert.Equal(20_000, ModTime.Ins!.CurDay);
        Assert.Equal(localMidnight, UI.TimeUtil.TodayStamp);
        // Sixteen hours later the local day turns, and the game day does not.
        world.Clock.UnixMilliseconds += 16 * 3600 * 1000L;
        // It is now just past 16:00 UTC, which is just past midnight eight hours east.
        world.Run(2);
        Assert.Equal(localMidnight + Day, UI.TimeUtil.TodayStamp);
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void The_day_check_stands_still_while_the_time_scale_is_zero()
    {
        using var world = new GameWorld(withModules: false, unixSeconds: 20_000 * Day - 5);
        var log = new DayLog();
        DataModules.Create();
        world.Run(1.2);
        Time.TimeScale = 0;
        try
        {
            // The device clock passes midnight during these ten seconds, 3.8 seconds in, but the
            // check waits on scaled time and so raises nothing.
            world.Run(10);
            Assert.Single(log.Events);
        }
        finally { Time.TimeScale = 1; }
        // The scale is static and had to be restored first; the delayed check now runs and finds
        // the day that turned meanwhile.
        world.Run(1.2);
        Assert.Equal(2, log.Events.Count);
    }

    [Theory]
    // Device milliseconds, reply, offset.
    [InlineData(1_779_999_990_200L, "ok1780000000500", 9)]
    [InlineData(1_780_000_000_000L, "ok1779999000000", -1000)]
    [InlineData(1_780_000_000_000L, "  \r\n ", 0)]
    [InlineData(1_780_000_000_000L, "", 0)]
    [InlineData(1_780_000_000_000L, "x", 0)]
    [InlineData(1_780_000_000_000L, "ok<html>captive portal</html>", 0)]
    // Thirty days ahead is still believed, a second more is not.
    [InlineData(1_780_000_000_000L, "ok1782592000000", 2_592_000)]
    [InlineData(1_780_000_000_000L, "ok1782592001000", 0)]
    // The first second of the build year is believed, the one before it is not.
    [InlineData(1_767_300_000_000L, "ok1767225600000", -74_400)]
    [InlineData(1_767_300_000_000L, "ok1767225599000", 0)]
    // Far past what the offset can hold.
    [InlineData(1_780_000_000_000L, "ok9999999999999999999999999", 0)]
    public void A_reply_sets_the_offset_and_anything_unreadable_drops_it(long deviceMs, string reply, long offset)
    {
        using var world = new GameWorld();
        var clock = ModTime.Ins!;
        // Starts from a known offset of 100 seconds, so that an expected 0 proves the reply
        // dropped it rather than that none was ever set.
        world.Clock.UnixMilliseconds = 1_780_000_000_000L;
        clock.ApplyReply("ok1780000100000");
        Assert.Equal(100, clock.NetOffset);

        world.Clock.UnixMilliseconds = deviceMs;
        clock.ApplyReply(reply);

        Assert.Equal(offset, clock.NetOffset);
        Assert.Equal(deviceMs / 1000 + offset, clock.TimeStamp);
    }

    /// <summary>
    /// 3661 seconds are one hour, one minute and one second; a null format gives the full date and
    /// time.
    /// </summary>
    [Theory]
    [InlineData(3661L, "HH:mm:ss", "01:01:01")]
    [InlineData(0L, null, "1970-01-01 00:00:00")]
    [InlineData(1_773_144_000L, null, "2026-03-10 12:00:00")]
    public void Times_are_written_in_utc(long seconds, string? format, string expected) =>
        Assert.Equal(expected, UI.TimeUtil.FormatTime(seconds, format));

    /// <summary>
    /// A small local time page whose answer a test can swap between polls.
    /// </summary>
    sealed class TimePage : IDisposable
    {
        readonly HttpListener _listener = new();
        /// <summary>
        /// Volatile because the test replaces it while the serving loop may read it on another
        /// thread.
        /// </summary>
        public volatile Func<string> Reply = () => "";
        public readonly List<string> Paths = new();

        public TimePage()
        {
            // HttpListener needs a definite port, so a socket on port 0 lets the system pick a
            // free one and is stopped before the listener binds to it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            _listener.Start();
            _ = Serve();
        }

        public int Port { get; }

        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending wait throw, which is how Dispose ends
                // this loop.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                lock (Paths) Paths.Add(ctx.Request.RawUrl ?? "");
                var bytes = Encoding.UTF8.GetBytes(Reply());
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Steps frames until the condition holds, for at most 20 seconds of real time. The short sleep
    /// gives the server time to answer between frames. The state function runs on success too,
    /// since the message is built before the assertion.
    /// </summary>
    static void StepUntil(GameWorld world, Func<bool> condition, Func<object>? state = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            world.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "the clock never got there: " + state?.Invoke());
    }

    [Fact]
    public void The_time_page_corrects_the_clock_and_a_bad_reply_does_not_stop_the_polling()
    {
        using var page = new TimePage();
        using var world = new GameWorld(withModules: false);
        // Computed when the request comes, from the device clock of that moment.
        Func<string> Ahead(long seconds) => () => "t=" + ((world.Clock.UnixMilliseconds / 1000 + seconds) * 1000).ToString();
        // The page answers in whole seconds written as milliseconds, so the offset may miss 3600
        // slightly; the ranges below allow for that and for time passing during the request.
        page.Reply = Ahead(3600);
        ModTime.TimeServiceUrl = $"http://127.0.0.1:{page.Port}/";
        DataModules.Create();
        var clock = ModTime.Ins!;

        StepUntil(world, () => clock.NetOffset is >= 3598 and <= 3601, () => clock.NetOffset);
        Assert.Equal("/cgi-bin/gts/time5a.pr?a=1", page.Paths[0]);
        Assert.InRange(clock.TimeStamp - UI.TimeUtil.Timestamp, 3598, 3601);

        page.Reply = () => "t=<html>please sign in</html>";
        // The next poll is due 60 seconds after the last reply, so after 59 the old correction
        // must still stand; the steps that follow bring the bad reply.
        world.Run(59);
        Assert.NotEqual(0, clock.NetOffset);
        StepUntil(world, () => clock.NetOffset == 0);

        page.Reply = Ahead(-120);
        world.Run(59);
        StepUntil(world, () => clock.NetOffset is >= -122 and <= -119, () => clock.NetOffset);
        Assert.True(page.Paths.Count >= 3);
    }

    static string Millis(long unixSeconds) => (unixSeconds * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("twenty megabytes", false)]
    [InlineData("the year 2100", false)]
    [InlineData("a number too large for a long", false)]
    [InlineData("a time before the build year", false)]
    [InlineData("ten minutes ahead", true)]
    public void The_time_page_reply_is_bounded_and_a_time_outside_the_window_leaves_the_device_clock(string reply, bool believed)
    {
        var body = reply switch
        {
            "twenty megabytes" => "ok" + new string('1', 20 * 1024 * 1024),
            "the year 2100" => "ok" + Millis(new DateTimeOffset(2100, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds()),
            "a number too large for a long" => "ok" + new string('9', 26),
            "a time before the build year" => "ok" + Millis(new DateTimeOffset(ModTime.BuildYear, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds() - 3600),
            _ => "ok" + Millis(GameWorld.StartSeconds + 600),
        };
        // Counted with Interlocked and read with Volatile, since requests are handled off the
        // test's thread.
        var polls = 0;
        // Later polls wait until the first reply has been looked at, then answer an hour ahead.
        var later = new TaskCompletionSource();
        // Declared ahead of the server because its handler needs the world's clock, while the
        // world is created only after the server.
        GameWorld? game = null;
        using var page = new LoopbackServer(async ctx =>
        {
            if (Interlocked.Increment(ref polls) == 1)
            {
                await LoopbackServer.Reply(ctx, body);
                return;
            }
            // Holding the second answer back keeps the offset checked below the result of the
            // first reply alone.
            await later.Task;
            await LoopbackServer.Reply(ctx, "ok" + Millis(game!.Clock.UnixMilliseconds / 1000 + 3600));
        });
        // The finally block releases a held request even when an assertion fails; it uses
        // TrySetResult because the normal path has already set the result.
        try
        {
            using var world = game = new GameWorld(withModules: false);
            using var log = new LogCapture();
            ModTime.TimeServiceUrl = page.BaseUrl;
            DataModules.Create();
            var clock = ModTime.Ins!;

            // The second poll comes 60 seconds after the first reply was handled, and day checks ran meanwhile.
            StepUntil(world, () => Volatile.Read(ref polls) >= 2, () => polls);

            // The reply is fixed at 600 seconds past the start while the device clock runs on, so
            // the offset can only come out at 600 or a little less.
            if (believed) Assert.InRange(clock.NetOffset, 598, 600);
            else Assert.Equal(0, clock.NetOffset);
            Assert.Equal(GameWorld.StartSeconds / Day, clock.LastDay);
            // A refused reply warns exactly once, and the length limit below shows that the
            // twenty-megabyte body is not copied into the log.
            Assert.Equal(believed ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("using the device clock", StringComparison.Ordinal)));
            Assert.All(log.Lines, l => Assert.True(l.Text.Length < 300, $"a log line of {l.Text.Length} characters"));

            // Whatever came first, the correction goes on.
            later.SetResult();
            StepUntil(world, () => clock.NetOffset is >= 3598 and <= 3601, () => clock.NetOffset);
        }
        finally { later.TrySetResult(); }
    }

    [Fact]
    public void Without_a_time_page_the_device_clock_is_the_game_clock()
    {
        using var world = new GameWorld();
        // Long enough to pass the 60-second polling interval once.
        world.Run(61);
        Assert.Equal(0, ModTime.Ins!.NetOffset);
        Assert.Equal(UI.TimeUtil.Timestamp, ModTime.Ins.TimeStamp);
    }
}
