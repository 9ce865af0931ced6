/*
 * Checks the player's economy through GameData.Ins: balances, video cooldowns, the interstitial
 * gate, the offline dialog, the quality check and love income. Each test builds its own GameWorld,
 * acts on the module, then compares balances, event arguments, log lines or the static LastShown
 * and LastOffered of the dialogs. Time passes by moving the world's manual clock, either directly
 * or through Run and Step. After a Restart the module must be fetched again, because the old
 * instance belonged to the ended runtime.
 */
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

namespace Game.Tests.GameState;

public class EconomyTests
{
    [Theory]
    [InlineData(200, -500, 0)]
    [InlineData(200, -200, 0)]
    [InlineData(200, 50, 250)]
    [InlineData(0, -1, 0)]
    public void A_coin_change_adds_then_clamps_at_zero_and_reports_the_requested_change(int start, int delta, int expected)
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // ChangeCoin takes a difference, so the current balance is subtracted to land on start:
        // from the 150 coins of a new world, 200 needs +50. This happens before subscribing, so
        // seen holds just the change under test.
        data.ChangeCoin(start - data.TotalCoin);
        var seen = new List<(BigInteger total, BigInteger delta)>();
        data.CoinChange += (t, d) => seen.Add((t, d));

        data.ChangeCoin(delta);

        Assert.Equal(new BigInteger(expected), data.TotalCoin);
        // The event carries the clamped total but the unclamped request: 200 with -500 reports (0,
        // -500).
        Assert.Equal([(new BigInteger(expected), new BigInteger(delta))], seen);
    }

    [Theory]
    [InlineData(10, 0, 10, "能量总数消耗")]
    [InlineData(10, -15, 0, "能量总数消耗")]
    [InlineData(10, 5, 15, "能量总数获得")]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue, "能量总数获得")]
    public void A_power_change_saturates_clamps_and_names_its_statistic(int start, int amount, int expected, string statKey)
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // Nothing is subtracted here as it is for coins; the expected totals rely on a new world
        // having no power.
        data.ChangePower(start);
        var seen = new List<int>();
        data.PowerChange += seen.Add;

        data.ChangePower(amount);

        Assert.Equal(expected, data.TotalPower);
        // The event fires even for an amount of 0, where the total stays 10.
        Assert.Equal([expected], seen);
        // Zero falls on the consumption side; a positive amount selects the gain key. The value is
        // the requested amount, so -15 is recorded although just 10 could be taken.
        Assert.Equal(new Dictionary<string, object> { [statKey] = amount },
            GameData.StatParameter("能量总数获得", "能量总数消耗", amount));
    }

    [Fact]
    public void Diamonds_saturate_instead_of_wrapping()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        data.ChangeDiamond(int.MaxValue);
        // In wrapping int arithmetic this second addition would give -2.
        data.ChangeDiamond(int.MaxValue);
        Assert.Equal(int.MaxValue, data.TotalDiamond);
        // The exact sum is -1, which clamps to zero.
        data.ChangeDiamond(int.MinValue);
        Assert.Equal(0, data.TotalDiamond);
    }

    [Fact]
    public void Enough_means_at_least_the_amount()
    {
        using var world = new GameWorld();
        // These pairs sit on the balances of a new world, 150 coins and 1000 love, so they change
        // together with the starting values.
        Assert.True(GameData.CoinIsEnough(150));
        Assert.False(GameData.CoinIsEnough(151));
        Assert.True(GameData.LoveIsEnough(1000));
        Assert.False(GameData.LoveIsEnough(1001));
    }

    /// <summary>
    /// The length is multiplied by one plus the bonus: 300 * 0.8 = 240 with the default length, 100
    /// * 1.5 = 150 with a configured one. A bonus of -3 makes the factor -2, and the result is 0
    /// seconds instead of -200.
    /// </summary>
    [Theory]
    // Configured length, save-store bonus, expected seconds.
    [InlineData(null, -0.2f, 240)]
    [InlineData(null, 0f, 300)]
    [InlineData(100L, 0.5f, 150)]
    [InlineData(100L, -3f, 0)]
    public void A_video_cooldown_lasts_the_configured_length_times_the_bonus(long? configured, float bonus, long expected)
    {
        using var world = new GameWorld();
        if (configured is { } c)
        {
            var layer = new JObject();
            layer["CoinAdCd"] = c;
            global::Client.Ins!.Config.UpdateThirdConfig(layer);
        }
        DataStorage.Ins!.TreasureBoxCD = bonus;
        var data = GameData.Ins!;
        Assert.Equal(0, data.GetAdCd(ItemType.Coin));

        data.AddAdCd(ItemType.Coin);

        Assert.Equal(expected, data.GetAdCd(ItemType.Coin));
        Assert.Equal(expected > 0, data.AdInCd(ItemType.Coin));
        // Cooldowns are kept per item type, so starting the coin one leaves love free.
        Assert.False(data.AdInCd(ItemType.Love));
    }

    [Fact]
    public void A_cooldown_ends_on_time_raises_its_event_and_comes_back_after_a_restart()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        data.AddAdCd(ItemType.Diamond);
        var ended = new List<object[]>();
        EventManage.AdCdChange.Register((_, a) => ended.Add(a));

        world.Run(100);
        // 300 seconds less 100 leaves 200; the range allows for a second lost to rounding.
        Assert.InRange(data.GetAdCd(ItemType.Diamond), 199, 200);
        world.Restart();
        data = GameData.Ins!;
        // Listeners do not outlive the runtime, so this one is registered again. Both fill the
        // same list, and the Assert.Single below would fail if the first were still heard.
        EventManage.AdCdChange.Register((_, a) => ended.Add(a));
        Assert.True(data.AdInCd(ItemType.Diamond));

        // 100 + 198 seconds stays just short of the 300; the three seconds run afterwards cross
        // it.
        world.Run(198);
        Assert.Empty(ended);
        world.Run(3);
        Assert.Equal(ItemType.Diamond, Assert.Single(ended)[0]);
        Assert.Equal(true, ended[0][1]);
        // Passed: no longer in cooldown, the end stays stored and the remaining time turns negative.
        Assert.False(data.AdInCd(ItemType.Diamond));
        Assert.True(data.GetAdCd(ItemType.Diamond) <= 0);
        data.Save();
        Assert.Contains("\"AdType\":3", VeyPlugin.Security.PlayerPrefsAES.GetString("DataJson", ""));
    }

    [Fact]
    public void A_cooldown_whose_end_is_now_is_over()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        data.AddAdCd(ItemType.Power);
        // The clock jumps without a frame being run, so the remaining time must be worked out from
        // the clock when asked. Exactly 0 seconds left counts as over.
        world.Clock.UnixMilliseconds += 300_000;
        Assert.Equal(0, data.GetAdCd(ItemType.Power));
        Assert.False(data.AdInCd(ItemType.Power));
    }

    [Fact]
    public void The_interstitial_gate_passes_every_nth_request_once_a_period_is_configured()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // The host's start-up configuration holds an empty table: a placement without a period of its own
        // waits for the tenth request.
        Assert.False(data.CanShowInter("other"));
        var periods = new JObject();
        periods["shop"] = 3;
        var layer = new JObject();
        layer["InterAd"] = periods;
        global::Client.Ins!.Config.UpdateThirdConfig(layer);

        // CanShowInter advances a counter on each call, so ToArray fixes the six answers;
        // enumerating the query again would make further requests.
        var results = Enumerable.Range(0, 6).Select(_ => data.CanShowInter("shop")).ToArray();

        Assert.Equal([false, false, true, false, false, true], results);
        // An empty placement name passes at its first request, without waiting for a period.
        Assert.True(data.CanShowInter(""));
        // "other" took its first request above; the default period of 10 lets the tenth through.
        Assert.Equal(8, Enumerable.Range(0, 10).TakeWhile(_ => !data.CanShowInter("other")).Count());
        Assert.Contains(world.Lines, l => l.text == "[shop]=>0=>True");
    }

    [Theory]
    [InlineData(true, 89, null)]
    [InlineData(true, 90, 90L)]
    [InlineData(true, 5000, 5000L)]
    [InlineData(false, 5000, null)]
    public void The_offline_check_opens_the_dialog_after_at_least_ninety_seconds_once_the_guide_is_done(bool guideDone, int away, long? shown)
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = guideDone;
        LoadingPanel.IsLoadDone = true;
        // LastShown is static and GameWorld does not reset it, so a value from an earlier test
        // would be read here.
        OfflineDialog.LastShown = null;
        world.Pause(true);
        // Pause itself steps a frame of a tenth of a second, too little to lift 89 seconds to the
        // limit of 90.
        world.Clock.UnixMilliseconds += away * 1000L;
        world.Pause(false);
        world.Step(2);
        Assert.Equal(shown, OfflineDialog.LastShown);
    }

    [Fact]
    public void No_offline_dialog_before_the_first_save_or_over_the_tutorial_panel()
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = true;
        OfflineDialog.LastShown = null;
        GameData.Ins!.CheckOffline();
        world.Step(2);
        Assert.Null(OfflineDialog.LastShown);

        // The save gives the check a time to measure from. The 600 seconds that follow are well
        // past ninety, so a short absence is not what keeps the dialog shut.
        GameData.Ins.Save();
        TutorialPanel.Show();
        world.Clock.UnixMilliseconds += 600_000;
        GameData.Ins.CheckOffline();
        world.Step(2);
        Assert.Null(OfflineDialog.LastShown);
    }

    /// <summary>
    /// An average of exactly 30 still gets Normal, 30.1 gets no offer, and 19.9 gets Low. At 4 both
    /// samples are dropped, the average falls back to 5, and that is Low too.
    /// </summary>
    [Theory]
    [InlineData(30f, QualityGrade.Normal)]
    [InlineData(19.9f, QualityGrade.Low)]
    [InlineData(30.1f, null)]
    [InlineData(4f, QualityGrade.Low)]
    public void The_quality_check_offers_a_lower_grade_by_the_average_frame_rate(float fps, QualityGrade? offered)
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        QualityDialog.LastOffered = null;
        // Only the last two slots of the ring are ever written; samples below 5 do not count (5 when none does).
        data.SetFpsSamples(0, 0, 0, fps, fps);

        data.RunQualityCheck();

        Assert.Equal(offered, QualityDialog.LastOffered);
        Assert.Equal(offered is not null, data.QualityTip);
        // The numeric value of a grade is its render scale in percent, and the check has already
        // applied it when the dialog is offered.
        if (offered is { } grade) Assert.Equal((int)grade / 100f, Screen.RenderScale);
    }

    [Theory]
    [InlineData(QualityGrade.High, 1f, true)]
    [InlineData(QualityGrade.Normal, 0.8f, true)]
    [InlineData(QualityGrade.Low, 0.6f, false)]
    public void Each_quality_grade_sets_its_render_scale_and_the_low_one_turns_the_bloom_off(QualityGrade grade, float scale, bool bloom)
    {
        using var world = new GameWorld();
        GameData.Ins!.SetQuality(grade);
        Assert.Equal(scale, Screen.RenderScale, 3);
        Assert.Equal(bloom, AnimalPark.Engine.Rendering.BloomEffect.Allowed);
        // Returning to High must lift the ban the Low grade set, and it leaves the static bloom
        // flag on for whatever runs next.
        GameData.Ins!.SetQuality(QualityGrade.High);
        Assert.True(AnimalPark.Engine.Rendering.BloomEffect.Allowed);
    }

    [Fact]
    public void The_frame_rate_is_sampled_after_loading_and_checked_two_and_a_half_seconds_later()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        QualityDialog.LastOffered = null;
        LoadingPanel.FinishLoading();
        // 2.4 and then 2.7 seconds bracket the delay of two and a half.
        world.Run(2.4);
        Assert.Null(QualityDialog.LastOffered);
        Assert.False(data.QualityTip);
        world.Run(0.3);
        // The headless frames run at 10 per second: a slow machine.
        Assert.Equal(QualityGrade.Low, QualityDialog.LastOffered);
        Assert.Equal(0.6f, Screen.RenderScale);
        Assert.Contains(world.Lines, l => l.text.StartsWith("平均帧率=>", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the example table an interval is 30 seconds and brings 10 love per person, times the
    /// gain. 59 seconds hold one whole interval, 1 * 2 * 10 = 20; 90 seconds at gain 0.5 give 3 * 3
    /// * 10 * 0.5 = 45.
    /// </summary>
    [Theory]
    // Seconds, gain, people, love.
    [InlineData(59, 1.0, 2, 20)]
    [InlineData(60, 1.0, 2, 40)]
    [InlineData(29, 1.0, 2, 0)]
    [InlineData(90, 0.5, 3, 45)]
    [InlineData(3600, 1.0, 0, 0)]
    public void Love_over_a_span_counts_whole_love_intervals(long seconds, double gain, int people, int expected)
    {
        using var world = new GameWorld(Tables.Of(Tables.ExampleConfig()));
        LandMod.Ins!.TotalPeople = people;
        Assert.Equal(new BigInteger(expected), GameData.Ins!.GetLoveByTime(seconds, gain));
    }

    [Fact]
    public void A_love_drop_is_credited_unless_it_is_a_double_one()
    {
        using var world = new GameWorld(Tables.Of(Tables.ExampleConfig()));
        var data = GameData.Ins!;
        DataStorage.Ins!.LoveAddBuff = 0.1f;

        // The base drop of 10 grows by the buff to 11. A double drop returns 22 but leaves the
        // total at 1011, so crediting it falls to the caller.
        Assert.Equal(new BigInteger(11), data.ProduceLove(false));
        Assert.Equal(new BigInteger(1011), data.TotalLove);
        Assert.Equal(new BigInteger(22), data.ProduceLove(true));
        Assert.Equal(new BigInteger(1011), data.TotalLove);
        Assert.Equal(10f, data.DoubleLoveProb);
        DataStorage.Ins.DoubleLovePer = 0.5f;
        // The bonus scales the base chance, 10 * 1.5 = 15, and is not added to it.
        Assert.Equal(15f, data.DoubleLoveProb);
    }

    [Fact]
    public void A_config_table_that_would_divide_by_zero_is_refused_at_load_naming_the_table()
    {
        // LoveInterval divides the time span, so a zero must be caught while the table loads. The
        // failure shows as an unloaded module and a logged error, not as an exception from the
        // world's constructor.
        using var world = new GameWorld(Tables.Of(Tables.ExampleConfig(c => ((JObject)c["AnimalLove"])["LoveInterval"] = 0)));
        Assert.False(GameData.Ins!.IsLoad);
        Assert.Contains(world.Errors, e => e.Contains("\"Config\"") && e.Contains("LoveInterval"));
    }

    [Fact]
    public void A_stored_total_that_is_no_number_keeps_the_module_unloaded_and_its_document_untouched()
    {
        // The modules are held back so that the broken document is in place before they read it.
        using var world = new GameWorld(withModules: false);
        VeyPlugin.Security.PlayerPrefsAES.SetString("DataJson", "{\"TotalCoin\":\"12a\"}");
        DataModules.Create();
        world.Step();
        Assert.False(GameData.Ins!.IsLoad);
        // Saving must pass over a module that did not load; otherwise its default values would
        // replace the player's stored document.
        ModManager.Ins!.SaveNow();
        Assert.Equal("{\"TotalCoin\":\"12a\"}", world.OnDisk("DataJson"));
    }
}
