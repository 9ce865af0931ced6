/*
 * Drives the sign-in through a headless GameWorld whose clock, time zone, tables and stored prefs
 * the tests choose. The usual path is to build or restart a world, call LoadDone so the loading
 * callback opens the dialog, run past AutoSignDelay, then read the outcome from DailySign,
 * GameData, the dialog's cells and the disk. DailySign.Ins, GameData.Ins and the LoadingPanel
 * hooks are static, so the tests fetch the instances again after a restart. Settings that the
 * modules read while loading have to go in through beforeModules.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using UI;
using VeyPlugin.Data.Json;

namespace Game.Tests.Activities;

/// <summary>The seven-day sign-in on the device clock and local time zone, and its dialog, headless.</summary>
public class DailySignTests
{
    /// <summary>
    /// Expected payouts by zero-based day of the cycle. They are written out here instead of being
    /// read from Config.json, so changing the shipped list makes these tests fail.
    /// </summary>
    static readonly int[] Rewards = [5, 5, 10, 10, 15, 15, 30];

    /// <summary>Unix seconds of the local time of day on the day <paramref name="day"/> days after the start's local date.</summary>
    static long Local(TimeSpan offset, int day, int hour, int minute = 0, int second = 0)
    {
        // The instant is moved to the offset before its date is taken, because the local date can
        // differ from the UTC one: 20:00 UTC is already 04:00 of the next day at +8.
        var startLocal = DateTimeOffset.FromUnixTimeSeconds(GameWorld.StartSeconds).ToOffset(offset);
        var date = startLocal.Date.AddDays(day).AddHours(hour).AddMinutes(minute).AddSeconds(second);
        return new DateTimeOffset(date, offset).ToUnixTimeSeconds();
    }

    static Action<GameWorld> Zone(TimeSpan offset) => w => w.Clock.UtcOffset = offset;

    /// <summary>The end of loading with the guide done: what opens the sign-in dialog, then half a second and more.</summary>
    static void LoadDone(GameWorld world, bool guideDone = true)
    {
        // The flag goes in before the callback, since the offer is decided at the end of loading;
        // setting it later in the same run opens nothing.
        GameData.IsGuideDone = guideDone;
        LoadingPanel.IsLoadDone = true;
        LoadingPanel.LoadingDone?.Invoke();
        world.Step(2);
    }

    /// <summary>
    /// SingleOrDefault throws when two dialogs are up, so a lookup also fails the test if the
    /// dialog was opened twice.
    /// </summary>
    static DailySignDialog? Dialog() => GameWorld.OnMenu<DailySignDialog>().SingleOrDefault();

    static void Videos(GameWorld world, bool watched) => world.Host.VideoRequested += (_, finish) => finish(watched);

    static string Config(string signReward)
    {
        // Starts from the shipped config and swaps one key, so an error that follows comes from
        // SignReward and not from a missing neighbour.
        var doc = (JObject)JToken.Parse(File.ReadAllText(Path.Combine(TestEngine.ShippedResources, "Config.json")))!;
        doc["SignReward"] = JToken.Parse(signReward)!;
        return doc.ToString();
    }

    /// <summary>
    /// The offsets put local midnight on different sides of the UTC one. At +8, 00:00:01 local is
    /// 16:00:01 UTC of the day before; at -5 it is 05:00:01 UTC. Counting days in UTC would
    /// therefore fail.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    [InlineData(-5)]
    public void The_cycle_signs_once_per_local_day_and_starts_again_after_seven_days(int hours)
    {
        var zone = TimeSpan.FromHours(hours);
        using var world = new GameWorld(unixSeconds: Local(zone, 0, 23, 59), beforeModules: Zone(zone));
        var diamonds = GameData.Ins!.TotalDiamond;
        // Nine days run past the end of the cycle: day 6 pays 30 and leaves DayNum at 7, then day
        // 7 has index 7 % 7 = 0, pays 5 and brings DayNum back to 1.
        for (var day = 0; day < 9; day++)
        {
            if (day > 0)
            {
                // The last minute of the day before: already signed, nothing opens.
                world.Restart(Local(zone, day - 1, 23, 59, 59), Zone(zone));
                LoadDone(world);
                Assert.Null(Dialog());
                // One second past local midnight: a new day to sign.
                world.Restart(Local(zone, day, 0, 0, 1), Zone(zone));
            }
            LoadDone(world);
            var dialog = Dialog();
            Assert.NotNull(dialog);
            var index = day % DailySign.CycleDays;
            // Before the sign: the days of this cycle already signed, today, the rest to come.
            Assert.Equal(Enumerable.Range(0, 7).Select(i => i < index ? 0 : i == index ? 1 : 2), dialog.days.Select(c => c.State));
            Assert.Same(dialog.days[index], dialog.Today);
            Assert.Equal(LocalizedUtil.T(LString.UI_SIGNITEM_SETORIGIN, 7), dialog.days[6].dayText.Content);
            Assert.Equal($"+{Rewards[6]}", dialog.days[6].amountText.Content);

            world.Run(DailySignDialog.AutoSignDelay + 0.1);
            // The total is carried across the restarts, so a reward that was paid but not stored
            // would show up on the next day.
            diamonds += Rewards[index];
            Assert.Equal(diamonds, GameData.Ins!.TotalDiamond);
            Assert.Equal(index + 1, DailySign.Ins!.DayNum);
            Assert.Equal(0, dialog.days[index].State);
            Assert.False(DailySign.Ins.CanSign);
            Assert.Equal(2, DailySign.Ins.DailyStatus);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_sign_and_its_diamonds_reach_the_disk_in_the_same_write()
    {
        using var world = new GameWorld();
        var toasts = new List<string>();
        // The event is static and outlives this world, so the handler is taken off in the finally;
        // otherwise it would go on collecting toasts from other tests.
        CommonTip.Shown += toasts.Add;
        try
        {
            var before = GameData.Ins!.TotalDiamond;
            LoadDone(world);
            Assert.Null(world.OnDisk(Defines.LastSignTime));
            world.Run(DailySignDialog.AutoSignDelay + 0.1);
            // Compared with the clock as it stands now, so the sign and this read must fall on the
            // same timestamp; a longer run above would break the match.
            Assert.Equal(TimeUtil.Timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture), world.OnDisk(Defines.LastSignTime));
            Assert.Equal("1", world.OnDisk(Defines.SignDayNum));
            Assert.Contains($"\"TotalDiamond\":{before + Rewards[0]}", world.OnDisk(GameData.StoreKey)!);
            Assert.Contains(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, Rewards[0]), toasts);
            var stats = File.ReadAllLines(world.Host.StatsLogPath);
            Assert.Contains(stats, l => l.Contains("\"获得签到奖励\":5", StringComparison.Ordinal));
            Assert.Contains(stats, l => l.Contains("\"类型\":\"总数\"", StringComparison.Ordinal));
            Assert.False(DailySign.IsWatchedAD);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void Closing_the_dialog_before_the_sign_cancels_it_and_the_next_start_offers_the_day_again()
    {
        using var world = new GameWorld();
        var diamonds = GameData.Ins!.TotalDiamond;
        LoadDone(world);
        var dialog = Dialog()!;
        Assert.True(dialog.AutoSignPending);
        dialog.backBtn.OnPointerClick(null!);
        // Long enough for a sign that was still pending to fire: after the restart below, the same
        // one-second run does sign the day.
        world.Run(1);
        Assert.Null(Dialog());
        Assert.Equal(0, DailySign.Ins!.DayNum);
        Assert.Equal(0, DailySign.Ins.LastSignTime);
        Assert.Equal(diamonds, GameData.Ins!.TotalDiamond);
        Assert.Empty(world.Errors);

        world.Restart();
        LoadDone(world);
        Assert.NotNull(Dialog());
        world.Run(1);
        Assert.Equal(1, DailySign.Ins!.DayNum);
    }

    [Fact]
    public void Before_the_guide_is_done_no_dialog_opens_until_the_next_start()
    {
        using var world = new GameWorld();
        LoadDone(world, guideDone: false);
        world.Run(2);
        Assert.Null(Dialog());
        // The guide ends in this run: the offer waits for the next start.
        GameData.IsGuideDone = true;
        world.Run(2);
        Assert.Null(Dialog());
        Assert.Equal(0, DailySign.Ins!.DayNum);
        world.Restart();
        LoadDone(world);
        Assert.NotNull(Dialog());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_pays_today_once_more_and_closes_the_dialog_a_second_later(bool watched)
    {
        using var world = new GameWorld();
        Videos(world, watched);
        var start = GameData.Ins!.TotalDiamond;
        LoadDone(world);
        var dialog = Dialog()!;
        world.Run(DailySignDialog.AutoSignDelay + 0.1);
        Assert.Equal(start + Rewards[0], GameData.Ins!.TotalDiamond);

        dialog.DoubleClick();
        world.Step(2);
        // The flag is set in both rows, so it does not tell whether the video was watched to its
        // end.
        Assert.True(DailySign.IsWatchedAD);
        if (!watched)
        {
            // Nothing paid; the button stays live for another try.
            Assert.Equal(start + Rewards[0], GameData.Ins.TotalDiamond);
            Assert.True(dialog.btnBg.RaycastTarget);
            world.Run(2);
            Assert.Same(dialog, Dialog());
            return;
        }
        // The video repeats today's amount and does not pay the next day's: 5 + 5 = 10 above the
        // start.
        Assert.Equal(start + 2 * Rewards[0], GameData.Ins.TotalDiamond);
        Assert.False(dialog.btnBg.RaycastTarget);
        Assert.Equal(DailySignDialog.GreyBtn, dialog.btnBg.Color);
        Assert.Contains($"\"TotalDiamond\":{start + 2 * Rewards[0]}", world.OnDisk(GameData.StoreKey)!);
        // Once per showing.
        dialog.DoubleClick();
        world.Step(2);
        Assert.Equal(start + 2 * Rewards[0], GameData.Ins.TotalDiamond);
        // 0.5 s and then 0.7 s bracket the one-second close: still open at the first check, gone
        // by the second.
        world.Run(0.5);
        Assert.NotNull(Dialog());
        world.Run(0.7);
        Assert.Null(Dialog());
        // The second payment is not a second sign, so the count stays at 1.
        Assert.Equal(1, DailySign.Ins!.DayNum);
    }

    [Theory]
    [InlineData("[5, 5, 10]", "fewer than the 7 days")]
    [InlineData("{\"day\": 5}", "is not an array")]
    [InlineData("5", "is not an array")]
    [InlineData("[5, 5, 10, 10, 15, 15, -30]", "outside 0")]
    public void A_broken_reward_list_is_a_clear_error_and_nothing_is_signed(string signReward, string message)
    {
        using var world = new GameWorld(new Dictionary<string, string> { ["Config.json"] = Config(signReward) });
        // Both fragments must be in the same error, so the message names the key as well as the
        // fault.
        Assert.Contains(world.Errors, e => e.Contains("SignReward", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
        Assert.False(DailySign.Ins!.IsLoad);
        LoadDone(world);
        world.Run(2);
        Assert.Null(Dialog());
        Assert.Equal(0, DailySign.Ins.DayNum);
        Assert.Null(world.OnDisk(Defines.LastSignTime));
    }

    [Fact]
    public void An_element_that_is_not_a_number_pays_nothing_and_an_index_past_the_list_is_refused()
    {
        // Eight entries are accepted although the cycle has seven days. GetReward is bounded by
        // the list: index 1, a string, gives 0, index 7 gives 40, and index 8 throws.
        using var world = new GameWorld(new Dictionary<string, string> { ["Config.json"] = Config("[5, \"x\", 10, 10, 15, 15, 30, 40]") });
        var sign = DailySign.Ins!;
        Assert.True(sign.IsLoad);
        Assert.Equal([5, 0, 10, 10, 15, 15, 30, 40], Enumerable.Range(0, 8).Select(sign.GetReward));
        Assert.Throws<ArgumentOutOfRangeException>(() => sign.GetReward(8));
    }

    /// <summary>
    /// Offsets 0 and 10 are today, status 2. From -1 back to -86400 is yesterday, so the next day
    /// can be signed, status 1. One second earlier, -86401, is the day before yesterday: a day was
    /// skipped, status 3.
    /// </summary>
    [Theory]
    // Seconds of the last sign relative to today's local midnight (null: never signed).
    [InlineData(null, 1, true)]
    [InlineData(10L, 2, false)]
    [InlineData(0L, 2, false)]
    [InlineData(-1L, 1, true)]
    [InlineData(-86400L, 1, true)]
    [InlineData(-86401L, 3, true)]
    public void The_status_tells_a_signed_day_from_a_skipped_one(long? fromMidnight, int status, bool canSign)
    {
        using var world = new GameWorld(beforeModules: w =>
        {
            // The offset comes first because TodayStamp, used below, is the local midnight and
            // moves with it.
            w.Clock.UtcOffset = TimeSpan.FromHours(8);
            if (fromMidnight is { } s)
            {
                VeyPlugin.Security.PlayerPrefsAES.SetLong(Defines.LastSignTime, TimeUtil.TodayStamp + s);
                // Seven is a finished cycle, the count at which the start-again rule can be seen.
                VeyPlugin.Security.PlayerPrefsAES.SetInt(Defines.SignDayNum, 7);
            }
        });
        var sign = DailySign.Ins!;
        Assert.Equal(status, sign.DailyStatus);
        Assert.Equal(canSign, sign.CanSign);
        // A finished cycle starts again only once a new day can be signed; a skipped day keeps the count.
        Assert.Equal(fromMidnight is null ? 0 : canSign ? 0 : 7, sign.DayNum);
    }
}
