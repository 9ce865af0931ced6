/*
 * Checks one land's row: what it shows, what its unlock, level-up and evolve taps do, and how its
 * buttons follow the currencies. Each test creates a RowWorld, sets up levels and currencies as it
 * needs, builds a LandItem with Row and, where a tap is tested, calls the click handler directly.
 * Results are read from the row, the toasts, the land and player data and, for paid actions, the
 * statistics and the saved file. Prices change with the level, so tests read them after SetLevel
 * and keep the old price before a tap.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

public class LandRowTests
{
    /// <summary>
    /// Fills the row from the land's present state and steps one frame, so levels set beforehand
    /// are what it shows.
    /// </summary>
    static LandItem Row(RowWorld w, int landId)
    {
        var row = w.Add<LandItem>(LandItem.Path);
        row.SetInfo(Land(landId));
        w.Step();
        return row;
    }

    /// <summary>
    /// Toasts are compared as translated text, so the expected key goes through the lookup too.
    /// </summary>
    static string Tip(string key) => LocalizedUtil.T(key);

    /// <summary>The first level whose level-up needs a higher evolve level than the land's first.</summary>
    static int LevelBeforeEvolveLimit(LandInfo land) =>
        Enumerable.Range(1, GameData.LandMaxLevel - 1).First(l => land.Data.UpgradeLimit(l + 1) > 1);

    [Fact]
    public void A_locked_land_shows_its_unlock_price_only()
    {
        using var w = new RowWorld();
        var row = Row(w, 1);

        Assert.False(row.unlockObj.ActiveSelf);
        Assert.True(row.lockObj.ActiveSelf);
        Assert.Equal(Utils.FormatBigInt(Land(1).Data.UnlockCost), row.unlockCostText.Content);
        Assert.Equal(Land(1).Name, row.nameText.Content);
        Assert.NotNull(row.icon.Sprite);
        Assert.Same(row.icon.Sprite, row.lockIcon.Sprite);
        Assert.NotNull(row.landUpIcon.Sprite);
    }

    [Theory]
    // level, evolve level (0 = the top), top level reached, top evolve reached
    [InlineData(3, 1, false, false)]
    [InlineData(-1, 2, true, false)]
    [InlineData(7, 0, false, true)]
    public void An_open_land_shows_its_levels_earnings_and_prices_or_its_top_faces(int level, int evolve, bool topLevel, bool topEvolve)
    {
        using var w = new RowWorld();
        Open(0);
        var land = Land(0);
        // The case values -1 and 0 stand for the top levels, so the cases need no real maximum.
        SetLevel(land, level < 0 ? GameData.LandMaxLevel : level, evolve == 0 ? EvolveData.MaxLevel : evolve);
        var row = Row(w, 0);

        Assert.True(row.unlockObj.ActiveSelf);
        Assert.False(row.lockObj.ActiveSelf);
        Assert.Equal("LV." + land.Level.ToString(CultureInfo.InvariantCulture), row.levelText.Content);
        Assert.Equal("LV." + land.EvolveLevel.ToString(CultureInfo.InvariantCulture), row.evolveLvText.Content);
        Assert.Equal(LocalizedUtil.T("UI_ANIMALLANDITEM_REFRESHINFO", Utils.FormatBigInt(land.Data.Earning(1)), land.Data.EarningInterval),
            row.earningText.Content);
        // The price button and the top face exclude each other: exactly one of each pair is
        // active.
        Assert.Equal(!topLevel, row.upBtn.ActiveSelf);
        Assert.Equal(topLevel, row.upMaxBtn.ActiveSelf);
        Assert.Equal(!topEvolve, row.evolveBtn.ActiveSelf);
        Assert.Equal(topEvolve, row.evolveMaxBtn.ActiveSelf);
        Assert.Equal(Utils.FormatBigInt(land.Data.Earning(1)), row.upLeftText.Content);
        // At the top there is no next level, so price and next earning are checked only below it.
        if (!topLevel)
        {
            Assert.Equal(Utils.FormatBigInt(land.Data.UpgradeCost), row.upCost.Content);
            Assert.Equal(Utils.FormatBigInt(land.Data.NextLevelEarning), row.upRightText.Content);
        }
        if (!topEvolve)
        {
            Assert.Equal(Utils.FormatBigInt(land.Data.EvolveCost), row.evolveCost.Content);
            Assert.Equal(Utils.FormatBigInt(land.Data.NextEvolveEarning), row.evolveRightText.Content);
            // The gain is the ratio of the next rate to the present one: rates of 2 and then 3
            // would hand 1.5 to ToPercent.
            var p = Utils.ToPercent(land.Data.GetEvolveRate(land.EvolveLevel + 1) / land.Data.GetEvolveRate(land.EvolveLevel));
            Assert.Equal(LocalizedUtil.T("COIN_OUT_OUT_ADD", p.ToString(CultureInfo.InvariantCulture) + "%"), row.landCoinAddText.Content);
        }
        else Assert.Equal("", row.landCoinAddText.Content);
    }

    [Theory]
    // land, coins above (+) or below (-) its unlock price, expected toast (none: the land's own news tells of it)
    [InlineData(0, 0, "")]
    [InlineData(0, -1, "UI_ANIMALITEM_BUYCLICK_1")]
    [InlineData(1, 1_000_000, "UI_LANDITEM_UNLOCKCLICK_1")]
    public void Unlocking_opens_only_the_next_land_and_only_for_its_price(int landId, int coinsOver, string toast)
    {
        using var w = new RowWorld();
        var land = Land(landId);
        // The offset tests the edge: the exact price is enough and one coin less is refused. Land
        // 1 gets a million too much while land 0 is still locked, so its refusal comes from the
        // order of the lands.
        var coins = land.Data.UnlockCost + coinsOver;
        SetCoins(coins);
        var row = Row(w, landId);

        row.UnlockClick();
        w.Step();

        // An empty toast in the case data marks the one case that succeeds; the expectations below
        // branch on it.
        var done = toast == "";
        Assert.Equal(done ? [] : [Tip(toast)], w.Toasts);
        Assert.Equal(done, land.IsUnlock);
        Assert.Equal(done, row.unlockObj.ActiveSelf);
        Assert.Equal(!done, row.lockObj.ActiveSelf);
        Assert.Equal(done ? coins - land.Data.UnlockCost : coins, Data.TotalCoin);
        var stats = w.Stats("LandDialog");
        if (!done)
        {
            Assert.Empty(stats);
            return;
        }
        Assert.Equal([("解锁操作", "大陆" + landId)], stats);
        Assert.Contains(w.Game.Lines, l => l.text == "LandInfo:" + landId);
        // Paid and opened in one write.
        Assert.Equal(Data.TotalCoin, w.CoinsOnDisk());
        // The save keys lands by their id as text.
        Assert.True(w.OnDisk(LandMod.LandKey)![landId.ToString(CultureInfo.InvariantCulture)]["IsUnlock"].AsBool());
    }

    /// <summary>
    /// Paid and Short sit at level 1 with plenty of coins or one too few. ShortAtEvolveLimit fails
    /// on both coins and evolve level, so its toast shows that coins are tested first. AtTop has
    /// plenty of coins, so its refusal does not come from the price.
    /// </summary>
    public enum UpCase { Paid, Short, ShortAtEvolveLimit, AtEvolveLimit, AtTop }

    [Theory]
    [InlineData(UpCase.Paid, "UI_LANDITEM_UPGRADECLICK")]
    [InlineData(UpCase.Short, "UI_ANIMALITEM_BUYCLICK_1")]
    [InlineData(UpCase.ShortAtEvolveLimit, "UI_ANIMALITEM_BUYCLICK_1")]
    [InlineData(UpCase.AtEvolveLimit, "UI_LANDITEM_UPGRADECLICK_1")]
    [InlineData(UpCase.AtTop, "UI_LANDITEM_UPGRADECLICK_2")]
    public void A_level_up_is_refused_at_the_top_then_for_coins_then_for_the_evolve_level(UpCase c, string toast)
    {
        using var w = new RowWorld();
        Open(0);
        var land = Land(0);
        var level = c switch
        {
            UpCase.ShortAtEvolveLimit or UpCase.AtEvolveLimit => LevelBeforeEvolveLimit(land),
            UpCase.AtTop => GameData.LandMaxLevel,
            _ => 1,
        };
        SetLevel(land, level, 1);
        // Read before the tap, because a paid level-up moves UpgradeCost on to the next level's
        // price.
        var cost = land.Data.UpgradeCost;
        var coins = c is UpCase.Short or UpCase.ShortAtEvolveLimit ? cost - 1 : cost * 1000;
        SetCoins(coins);
        var row = Row(w, 0);

        row.UpgradeClick();
        w.Step();

        Assert.Equal([Tip(toast)], w.Toasts);
        // A refusal must leave level, coins and statistics untouched.
        if (c != UpCase.Paid)
        {
            Assert.Equal(level, land.Level);
            Assert.Equal(coins, Data.TotalCoin);
            Assert.Empty(w.Stats("LandDialog"));
            return;
        }
        Assert.Equal(2, land.Level);
        Assert.Equal("LV.2", row.levelText.Content);
        Assert.Equal(Utils.FormatBigInt(land.Data.UpgradeCost), row.upCost.Content);
        Assert.Equal([("升级操作", "大陆0")], w.Stats("LandDialog"));
        Assert.Equal(coins - cost, w.CoinsOnDisk());
        Assert.Equal(2, w.OnDisk(LandMod.LandKey)!["0"]["Level"].AsInt());
    }

    [Fact]
    public void The_buttons_turn_grey_when_the_player_cannot_pay_and_back_when_the_currency_comes_in()
    {
        using var w = new RowWorld();
        Open(1);
        SetLevel(Land(1), GameData.LandMaxLevel, EvolveData.MaxLevel);
        ScreenKit.Look? normal = ScreenKit.Look.Affordable;
        ScreenKit.Look? grey = ScreenKit.Look.Unaffordable;
        var land = Land(0);
        // Both currencies start one short, so a single unit later reaches the exact price.
        SetCoins(land.Data.UpgradeCost - 1);
        SetLove(land.Data.EvolveCost - 1);
        var row = Row(w, 0);
        var top = Row(w, 1);
        // A marker colour: if the row at its top levels were repainted, the checks below would see
        // it change.
        top.upBtnBg.Color = top.evolveBtnBg.Color = Color.FromBytes(1, 2, 3);

        Assert.Equal(grey, ScreenKit.LookOf(row.upBtnBg));
        Assert.Equal(grey, ScreenKit.LookOf(row.evolveBtnBg));
        // No frame is stepped between the change and the check, so the button must recolour within
        // the ChangeCoin call.
        Data.ChangeCoin(1);
        Assert.Equal(normal, ScreenKit.LookOf(row.upBtnBg));
        Assert.Equal(grey, ScreenKit.LookOf(row.evolveBtnBg));
        Data.ChangeLove(1);
        Assert.Equal(normal, ScreenKit.LookOf(row.evolveBtnBg));
        Data.ChangeCoin(-5);
        Assert.Equal(grey, ScreenKit.LookOf(row.upBtnBg));
        // A row at its top levels keeps its faces' own colours.
        Assert.Equal(Color.FromBytes(1, 2, 3), top.upBtnBg.Color);
        Assert.Equal(Color.FromBytes(1, 2, 3), top.evolveBtnBg.Color);

        // A hidden row stops following the currencies.
        row.SceneObject.SetActive(false);
        // The coins were 5 short, so 100 more puts them 95 over the price; a row still following
        // would turn affordable.
        Data.ChangeCoin(100);
        Assert.Equal(grey, ScreenKit.LookOf(row.upBtnBg));
    }

    [Theory]
    // love above (+) or below (-) the evolve price, at the top evolve level, expected toast
    [InlineData(0, false, "UI_LANDITEM_EVOLVECLICK")]
    [InlineData(-1, false, "UI_LANDITEM_EVOLVECLICK_1")]
    [InlineData(1_000_000, true, "UI_LANDITEM_UPGRADECLICK_2")]
    public void Evolving_takes_the_love_and_says_how_it_went(int loveOver, bool atTop, string toast)
    {
        using var w = new RowWorld();
        Open(0);
        var land = Land(0);
        var evolve = atTop ? EvolveData.MaxLevel : 1;
        SetLevel(land, 1, evolve);
        var cost = land.Data.EvolveCost;
        // In the top case a million more than the price rules out love as the reason for the
        // refusal.
        var love = cost + loveOver;
        SetLove(love);
        var row = Row(w, 0);

        row.EvolveClick();
        w.Step();

        Assert.Equal([Tip(toast)], w.Toasts);
        var done = toast == "UI_LANDITEM_EVOLVECLICK";
        Assert.Equal(done ? evolve + 1 : evolve, land.EvolveLevel);
        Assert.Equal(done ? love - cost : love, Data.TotalLove);
        if (!done)
        {
            Assert.Empty(w.Stats("LandDialog"));
            return;
        }
        Assert.Equal("LV.2", row.evolveLvText.Content);
        Assert.Equal([("进化操作", "大陆0")], w.Stats("LandDialog"));
        Assert.Equal(2, w.OnDisk(LandMod.LandKey)!["0"]["EvolveLevel"].AsInt());
        // TotalLove is saved as a string, so it is compared as invariant text, unlike the level,
        // which is read as an int.
        Assert.Equal(Data.TotalLove.ToString(CultureInfo.InvariantCulture), w.OnDisk(GameData.StoreKey)!["TotalLove"].AsString());
    }

    [Fact]
    public void Evolving_the_first_two_lands_to_level_3_opens_each_mini_game_once_per_saved_game()
    {
        using var w = new RowWorld();
        Open(1);
        // The returned list keeps growing as the events fire, so each later check states the whole
        // history.
        var seen = Watch(("close", EventManage.guanbizhucaidan), ("cards", EventManage.Yindaodianjifanpai),
            ("insects", EventManage.Yindaodianjibuchong));
        // One evolve from level 2 reaches 3, the level that opens the game.
        SetLevel(Land(0), 1, 2);
        SetLove(BigInteger.Pow(10, 12));
        var first = Row(w, 0);

        first.EvolveClick();
        Assert.Equal(["close", "cards"], seen);
        Assert.True(DataStorage.Ins!.CanShowFruit);
        Assert.Equal("true", w.Game.OnDisk("CanShowFruit")!.ToLowerInvariant());
        // The saved flag is already set, so this tap adds no events.
        first.EvolveClick();
        Assert.Equal(["close", "cards"], seen);

        // A land already at level 3 whose flag was never set opens its game even when the evolve fails.
        SetLevel(Land(1), 1, 3);
        SetLove(0);
        var second = Row(w, 1);
        second.EvolveClick();
        // The taps on the first row left toasts of their own, so only the last one is compared.
        Assert.Equal(Tip("UI_LANDITEM_EVOLVECLICK_1"), w.Toasts[^1]);
        Assert.Equal(["close", "cards", "close", "insects"], seen);
        Assert.True(DataStorage.Ins.CanShowkunchong);
        Assert.Equal("true", w.Game.OnDisk("CanShowkunchong")!.ToLowerInvariant());
    }

    [Theory]
    // guide step shown, love enough, the step's overlay still shown after the tap
    [InlineData(GuideStep.EvolveLand1, false, false)]
    [InlineData(GuideStep.EvolveLand1, true, false)]
    [InlineData(GuideStep.EvolveLand2, true, false)]
    [InlineData(GuideStep.EvolveLand2, false, true)]
    public void During_the_guide_an_evolve_tap_ends_the_evolve_steps_and_leaves_the_next_to_the_dialog(GuideStep step, bool love, bool stillShown)
    {
        using var w = new RowWorld(guideDone: false);
        Open(0);
        var guide = GuideMod.Ins!;
        // ShowGuide takes no step, so the current one is set first.
        guide.CurrentGuide = step;
        guide.ShowGuide();
        SetLove(love ? Land(0).Data.EvolveCost : 0);
        var row = Row(w, 0);

        row.EvolveClick();

        // EvolveLand1 closes on a tap with or without enough love; EvolveLand2 closes only when
        // the evolve can be paid.
        Assert.Equal(stillShown, guide.IsShowing);
        // The tap may hide the overlay but does not move the guide on.
        Assert.Equal(step, guide.CurrentGuide);
    }
}
