/*
 * Drives the offline-earnings dialog through simulated absences and checks what it shows, pays and
 * saves. EarningPark builds a world whose earnings are above zero, and Away pauses it, moves the
 * clock and resumes it, which is what makes the dialog open. Tests then read the dialog's amounts,
 * call its click handlers and compare the totals with values taken beforehand. Videos decides how
 * a requested video ends, and Stats reads the log that the host writes.
 */
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyUI;

namespace Game.Tests.Activities;

/// <summary>The offline-earnings dialog: its amounts, texts and bar against the cap, and its single collection, headless.</summary>
public class OfflineDialogTests
{
    /// <summary>A park past the tutorial that earns coins and love: two lands open and a herd on them.</summary>
    static GameWorld EarningPark(int offlineLevel = 0)
    {
        // The caller's using takes over only once the world is returned, so a failure during the
        // setup has to dispose of it here.
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            LoadingPanel.IsLoadDone = true;
            ParkWorld.Raise((0, 5, 1), (1, 3, 1));
            ParkWorld.GrantHerd(2);
            if (offlineLevel > 0) ProduceMod.Ins![ProduceType.OfflineTimeGain].Level = offlineLevel;
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>The game goes to the background, the clock moves on, and it comes back.</summary>
    static void Away(GameWorld world, long seconds)
    {
        // The clock must move between the two pauses, because that gap is the time away. The steps
        // afterwards give the dialog frames in which to open.
        world.Pause(true);
        world.Clock.UnixMilliseconds += seconds * 1000;
        world.Pause(false);
        world.Step(2);
    }

    /// <summary>
    /// Gives null when no dialog is open and throws when there are two, so each use also checks
    /// that the dialog was not opened twice.
    /// </summary>
    static OfflineDialog? Dialog() => GameWorld.OnMenu<OfflineDialog>().SingleOrDefault();

    static void Videos(GameWorld world, bool watched) => world.Host.VideoRequested += (_, finish) => finish(watched);

    /// <summary>
    /// The log need not exist yet; a missing file reads as no lines.
    /// </summary>
    static string[] Stats(GameWorld world) =>
        File.Exists(world.Host.StatsLogPath) ? File.ReadAllLines(world.Host.StatsLogPath) : [];

    /// <summary>
    /// Five hours are 18000 seconds. At level 0 the cap of 120 minutes pays 7200 of them, at level
    /// 5 the cap of 180 minutes pays 10800, yet the text still shows the full 300 minutes. Ninety
    /// seconds show as 1 whole minute, but all 90 are paid.
    /// </summary>
    [Theory]
    // seconds away, offline upgrade level, minutes shown, cap in minutes, seconds paid, bar
    [InlineData(90, 0, 1, 120, 90, 1f / 120)]
    [InlineData(5 * 3600, 0, 300, 120, 7200, 1f)]
    [InlineData(5 * 3600, 5, 300, 180, 10800, 1f)]
    [InlineData(3600, 5, 60, 180, 3600, 60f / 180)]
    public void The_dialog_pays_a_fifth_of_the_rate_for_the_time_away_up_to_the_cap(long away, int level, long minutes, long capMinutes, long paid, float bar)
    {
        using var world = EarningPark(level);
        Assert.Equal(capMinutes * 60, OfflineDialog.MaxOfflineTime);
        Away(world, away);
        var dialog = Dialog();
        Assert.NotNull(dialog);
        var coin = LandMod.Ins!.GetEarningByTime(paid, 0.2);
        var love = GameData.Ins!.GetLoveByTime(paid, 0.2);
        // The expected amounts come from the park's own earning methods, so a park that earned
        // nothing would let the comparisons below pass with zeros.
        Assert.True(coin > 0 && love > 0, $"the park earns nothing ({coin}, {love})");
        Assert.Equal(coin, dialog._coin);
        Assert.Equal(love, dialog._love);
        Assert.Equal(Utils.FormatBigInt(coin), dialog.totalCoinText.Content);
        Assert.Equal(Utils.FormatBigInt(love), dialog.totalLoveText.Content);
        Assert.Equal(LocalizedUtil.T(LString.OFFLINEDIALOG_ONUISHOWARGS, minutes, capMinutes), dialog.offLineTimeText.Content);
        // The comparison above would also hold if the translation dropped its arguments on both
        // sides, so the number itself is looked for.
        Assert.Contains(minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.offLineTimeText.Content);
        Assert.Equal(capMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.maxTimeText.Content);
        Assert.Equal(bar, dialog.timeProgress.Value, 4);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// 89 is the last value below the limit; the 90-second row of the theory above shows the dialog
    /// opening.
    /// </summary>
    [Theory]
    [InlineData(89)]
    [InlineData(0)]
    [InlineData(-3600)] // the clock went back
    public void Less_than_ninety_seconds_away_opens_nothing(long away)
    {
        using var world = EarningPark();
        Away(world, away);
        world.Run(1);
        Assert.Null(Dialog());
    }

    [Fact]
    public void A_collection_pays_once_greys_both_buttons_closes_and_is_saved_with_the_leaving_time()
    {
        using var world = EarningPark();
        Away(world, 600);
        var dialog = Dialog()!;
        var data = GameData.Ins!;
        var (coins, love) = (data.TotalCoin, data.TotalLove);
        var (coin, heart) = (dialog._coin, dialog._love);
        dialog.Click();
        // Checked before a frame has passed: Click pays at once and does not wait for the dialog
        // to close.
        Assert.Equal(coins + coin, data.TotalCoin);
        Assert.Equal(love + heart, data.TotalLove);
        Assert.True(dialog.Collected);
        foreach (var button in new[] { dialog.aDButton, dialog.normalButton })
        {
            Assert.False(button.RaycastTarget);
            Assert.True(UIGrey.IsGrey(button));
        }
        // Neither a second tap nor a late video pays again.
        dialog.Click();
        dialog.DoubleClick();
        world.Step(3);
        Assert.Equal(coins + coin, data.TotalCoin);
        Assert.Null(Dialog());
        var stored = world.OnDisk(GameData.StoreKey)!;
        Assert.Contains($"\"TotalCoin\":\"{data.TotalCoin}\"", stored);
        Assert.Contains($"\"QuitTime\":{ModTime.Now}", stored);
        Assert.Contains(Stats(world), l => l.Contains("\"离线奖励领取方式\":\"正常领取\"", StringComparison.Ordinal));

        // Back again at once: nothing more to collect.
        Away(world, 30);
        world.Run(1);
        Assert.Null(Dialog());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_pays_exactly_ten_times_each_shown_amount(bool watched)
    {
        using var world = EarningPark();
        Videos(world, watched);
        Away(world, 1800);
        var dialog = Dialog()!;
        var data = GameData.Ins!;
        var (coins, love) = (data.TotalCoin, data.TotalLove);
        var (coin, heart) = (dialog._coin, dialog._love);
        dialog.DoubleClick();
        world.Step(3);
        if (!watched)
        {
            // Nothing paid; the dialog stays for either collection.
            Assert.Equal((coins, love), (data.TotalCoin, data.TotalLove));
            Assert.Same(dialog, Dialog());
            Assert.True(dialog.normalButton.RaycastTarget && dialog.aDButton.RaycastTarget);
            // A video that was broken off must not use up the reward, so the plain collection
            // still pays the single amount.
            dialog.Click();
            Assert.Equal(coins + coin, data.TotalCoin);
            return;
        }
        // The video pays ten times the amount in total, not ten on top of the single one.
        Assert.Equal(coins + coin * 10, data.TotalCoin);
        Assert.Equal(love + heart * 10, data.TotalLove);
        Assert.Null(Dialog());
        Assert.Contains($"\"TotalCoin\":\"{data.TotalCoin}\"", world.OnDisk(GameData.StoreKey)!);
        Assert.Contains(Stats(world), l => l.Contains("\"离线奖励领取方式\":\"观看广告\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_after_two_minutes_away_opens_the_dialog_once_the_sign_in_dialog_has_closed()
    {
        using var world = EarningPark();
        // The restart takes seconds while the clock holds milliseconds. The added 120 seconds are
        // the 2 minutes expected in the text below.
        world.Restart(world.Clock.UnixMilliseconds / 1000 + 120);
        GameData.IsGuideDone = true;
        // The board is the page's first group, as after loading: a dialog over it makes the others wait.
        MainBoard.Show();
        world.Step();
        LoadingPanel.FinishLoading();
        world.Run(1);
        // Both want to open: one at a time.
        var signIn = GameWorld.OnMenu<DailySignDialog>().SingleOrDefault();
        var offline = Dialog();
        // The two null checks are compared with each other, so this fails both when neither dialog
        // is open and when both are.
        Assert.True(signIn is null != offline is null, "exactly one of the two dialogs opens first");
        // Which dialog comes first is left open. In either case, closing the first must bring up
        // the second.
        if (offline is not null)
        {
            Assert.Equal(LocalizedUtil.T(LString.OFFLINEDIALOG_ONUISHOWARGS, 2, 120), offline.offLineTimeText.Content);
            offline.Click();
            world.Run(1);
            Assert.NotNull(GameWorld.OnMenu<DailySignDialog>().SingleOrDefault());
        }
        else
        {
            signIn!.backBtn.OnPointerClick(null!);
            world.Run(1);
            Assert.Equal(LocalizedUtil.T(LString.OFFLINEDIALOG_ONUISHOWARGS, 2, 120), Dialog()!.offLineTimeText.Content);
        }
    }
}
