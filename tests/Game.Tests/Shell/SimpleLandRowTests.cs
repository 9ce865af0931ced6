/*
 * Checks the compact land row of the board: which land it picks, what it displays, when the animal
 * red point shows, and what its upgrade button does. Each test makes a RowWorld first, because the
 * statically imported helpers for lands and coins act on the running game. It then sets levels and
 * coins, adds the row through Compact, and changes the coins to make the row choose again.
 */
using System.Numerics;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

public class SimpleLandRowTests
{
    /// <summary>
    /// The step after adding lets the row fill itself before a test reads it, so coins and levels
    /// meant for the first choice are set earlier.
    /// </summary>
    static SimpleLandItem Compact(RowWorld w)
    {
        var row = w.Add<SimpleLandItem>(SimpleLandItem.Path);
        w.Step();
        return row;
    }

    [Fact]
    public void The_compact_row_shows_the_cheapest_land_that_can_level_up_and_else_the_first_with_its_price()
    {
        using var w = new RowWorld();
        Open(1);
        // The first land waits for an evolve, so only the second can level up.
        SetLevel(Land(0), GameData.LandMaxLevel);
        // Exactly the price, so the single coin taken away further down is enough to make the
        // upgrade unaffordable.
        SetCoins(Land(1).Data.UpgradeCost);
        var row = Compact(w);

        Assert.Same(SimpleLandItem.Ins, row);
        Assert.Same(Land(1), row.Info);
        Assert.Equal(Land(1).Name, row.nameText.Content);
        Assert.True(row.canUpObj.ActiveSelf);
        Assert.True(row.redPoint.ActiveSelf);
        Assert.False(row.notUpObj.ActiveSelf);
        Assert.Equal(SimpleLandItem.IconXCanUp, row.iconTran.LocalPosition.X);
        Assert.Equal("LV.1", row.levelText.Content);
        Assert.Equal(Utils.FormatBigInt(Land(1).Data.UpgradeCost), row.upCostText.Content);
        Assert.Equal(Utils.FormatBigInt(Land(1).Data.Earning(1)), row.leftText.Content);
        Assert.Equal(Utils.FormatBigInt(Land(1).Data.NextLevelEarning), row.rightText.Content);

        // Any coin change picks again: now nothing can level up.
        Data.ChangeCoin(-1);
        Assert.Same(Land(0), row.Info);
        Assert.False(row.canUpObj.ActiveSelf);
        Assert.False(row.redPoint.ActiveSelf);
        Assert.True(row.notUpObj.ActiveSelf);
        Assert.Equal(SimpleLandItem.IconXNotUp, row.iconTran.LocalPosition.X);
        Assert.Equal("LV." + GameData.LandMaxLevel, row.levelText.Content);
        Assert.Equal(Utils.FormatBigInt(Land(0).Data.UpgradeCost), row.notUpCostText.Content);
    }

    /// <summary>
    /// Info staying null shows that the row has not chosen a land at all, even with 1000 coins.
    /// From the UpLand step on, the same coin change fills it.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.UnlockLand, false)]
    [InlineData(GuideStep.UnlockDialog, false)]
    [InlineData(GuideStep.UpLand, true)]
    public void During_the_first_two_guide_steps_the_compact_row_does_not_follow_the_coins(GuideStep step, bool follows)
    {
        using var w = new RowWorld(guideDone: false);
        Open(0);
        GuideMod.Ins!.CurrentGuide = step;
        var row = Compact(w);
        Data.ChangeCoin(1000);

        Assert.Equal(follows, row.Info is not null);
        Assert.Equal(follows ? Land(0).Name : "", row.nameText.Content);
    }

    [Fact]
    public void The_animal_red_point_shows_while_the_next_animal_is_affordable_and_some_land_has_room()
    {
        using var w = new RowWorld();
        Open(0);
        var row = Compact(w);
        var price = Lands.AnimalCost;

        // Tests both sides of the limit: the exact price is enough and one coin less is not.
        SetCoins(price);
        Assert.True(row.animalRedPoint!.ActiveSelf);
        SetCoins(price - 1);
        Assert.False(row.animalRedPoint.ActiveSelf);

        // Every unlocked kind on the only open land is filled to its maximum. A hundred times the
        // price then shows that missing room, not missing coins, hides the point.
        foreach (var kind in Land(0).UnlockAnimals) kind.Amount = kind.Data.MaxAmount;
        SetCoins(price * 100);
        Assert.False(row.animalRedPoint.ActiveSelf);

        // Without a red point to set, the check passes over it.
        row.animalRedPoint = null;
        row.CheckAnimalRedPoint();
    }

    /// <summary>
    /// The coins cover one upgrade only, so the first click succeeds and the second is refused.
    /// Level, toast and statistics are counted after both to show that the refusal leaves no trace.
    /// </summary>
    [Fact]
    public void A_one_tap_upgrade_levels_the_land_saves_and_reports_a_refused_one_changes_nothing()
    {
        using var w = new RowWorld();
        Open(0);
        var land = Land(0);
        var cost = land.Data.UpgradeCost;
        SetCoins(cost);
        var row = Compact(w);

        row.UpgradeClick();
        w.Step();

        Assert.Equal(2, land.Level);
        Assert.Equal([LocalizedUtil.T("UI_LANDITEM_UPGRADECLICK")], w.Toasts);
        Assert.Equal([("按钮", "升级按钮")], w.Stats("MainBoard"));
        // Read from disk, so the spent coins and the new level are known to be saved together and
        // not just held in memory.
        Assert.Equal(BigInteger.Zero, w.CoinsOnDisk());
        Assert.Equal(2, w.OnDisk(LandMod.LandKey)!["0"]["Level"].AsInt());
        // The coin change already moved the row on: the next level is not affordable.
        Assert.True(row.notUpObj.ActiveSelf);

        row.UpgradeClick();
        Assert.Equal(2, land.Level);
        Assert.Single(w.Toasts);
        Assert.Single(w.Stats("MainBoard"));
    }
}
