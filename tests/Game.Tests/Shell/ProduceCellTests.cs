/*
 * Builds the production grid on a RowWorld and drives its ProduceItem cells, checking what they
 * draw, what a click takes, saves and reports, and which events follow. Each test opens a RowWorld
 * first, because the levels and balances it sets live in the static ProduceMod and GameData
 * instances. Grid then builds and fills the cells, Cell picks one by factor, and OnClick runs the
 * purchase. Where a test changes a level or balance after Grid, a RefreshInfo, UpdateCell or click
 * comes before the cell is read.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyUI;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

public class ProduceCellTests
{
    /// <summary>The shipped table with the first level of two factors priced in coins and in love.</summary>
    static Dictionary<string, string> CoinAndLoveTable()
    {
        var rows = JToken.Parse(File.ReadAllText(Path.Combine(TestEngine.ShippedResources, "ProduceData.json")))!.AsArray();
        // Row 0 prices the step from level 0 to 1, and the number after UpType_ is the factor's: 1
        // for OfflineTimeGain, 2 for GiftBoxGain. Only the currency is swapped; the amounts stay
        // as shipped and have to fit in the 1000 coins and love the purchase test hands out.
        rows[0]["UpType_1"] = (int)ItemType.Coin;
        rows[0]["UpType_2"] = (int)ItemType.Love;
        return new() { ["ProduceData.json"] = rows.ToString() };
    }

    /// <summary>The production grid as the tab shows it: two cells a line, one per factor in type order.</summary>
    static List<ProduceItem> Grid(RowWorld w)
    {
        var grid = ScreenKit.Grid(w.Content, "produceScroll", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1010, 1800),
            ProduceItem.Size, 2, out var cell);
        grid.SceneObject.AddComponent<AnimalPark.Engine.UI.LayoutElement>().PreferredHeight = 1800;
        ProduceItem.Build(cell);
        w.Step();
        grid.SetDatas(ProduceMod.Ins!.ProduceInfos);
        w.Step(2);
        // A cell without a factor has a null Info and would break the sort, so it is dropped
        // first. Sorting by type number makes the result independent of the order in which the
        // components are found.
        return grid.SceneObject.GetComponentsInChildren<ProduceItem>().Where(c => c.Info is not null)
            .OrderBy(c => c.Info!.Data.ProduceType).ToList();
    }

    static ProduceItem Cell(List<ProduceItem> cells, ProduceType type) => cells.Single(c => c.Info!.Type == type);

    [Fact]
    public void Each_factor_shows_its_level_progress_gains_and_next_price()
    {
        using var w = new RowWorld();
        ProduceMod.Ins![ProduceType.LandEarning].Level = ProduceData.MaxLevel;
        ProduceMod.Ins[ProduceType.AnimalCost].Level = 3;
        var cells = Grid(w);

        Assert.Equal(Enum.GetValues<ProduceType>().Select(t => (int)t).Order(), cells.Select(c => c.Info!.Data.ProduceType));
        var fresh = Cell(cells, ProduceType.OfflineTimeGain);
        Assert.Equal("LV.0", fresh.lvText.Content);
        Assert.Equal(0f, fresh.progress.FillAmount);
        Assert.Equal(LocalizedUtil.T("ProduceGainDes_1", Utils.ToPercent(fresh.Info!.Data.MaxGain), 0), fresh.gainDesText.Content);
        Assert.Equal(LocalizedUtil.T("ProduceDes_1"), fresh.desText.Content);
        Assert.True(fresh.upBtn.ActiveSelf);
        Assert.Equal(fresh.Info.UpCost.Amount.ToString(CultureInfo.InvariantCulture), fresh.upCostText.Content);
        Assert.Same(GameData.GetItemIcon(fresh.Info.UpCost.Type), fresh.upCostImg.Sprite);
        Assert.NotNull(fresh.icon.Sprite);

        var some = Cell(cells, ProduceType.AnimalCost);
        Assert.Equal("LV.3", some.lvText.Content);
        // The f keeps the division in floating point; with an integer MaxLevel above 3, a plain 3
        // / MaxLevel would give 0.
        Assert.Equal(3f / ProduceData.MaxLevel, some.progress.FillAmount, 4);
        Assert.Contains(Utils.ToPercent(some.Info!.Data.GetGainVal(3)) + "%", some.gainDesText.Content);

        var top = Cell(cells, ProduceType.LandEarning);
        Assert.False(top.upBtn.ActiveSelf);
        Assert.True(top.maxBtn.ActiveSelf);
        Assert.Equal(1f, top.progress.FillAmount);
    }

    /// <summary>
    /// One row per currency. AnimalLoveGain starts at 6 to reach a level priced in diamonds, while
    /// the first two rows get their coin and love prices from CoinAndLoveTable.
    /// </summary>
    [Theory]
    // factor, level, second statistics event and its key (none for coins and love)
    [InlineData(ProduceType.OfflineTimeGain, 0, null, null)]
    [InlineData(ProduceType.GiftBoxGain, 0, null, null)]
    [InlineData(ProduceType.AnimalExtraGain, 0, "Power", "消耗生产能量")]
    [InlineData(ProduceType.AnimalLoveGain, 6, "Diamond", "消耗生产钻石")]
    public void Buying_a_level_takes_its_price_saves_and_reports_the_factor_and_what_was_spent(ProduceType type, int level, string? spent, string? key)
    {
        using var w = new RowWorld(tables: CoinAndLoveTable());
        var info = ProduceMod.Ins![type];
        info.Level = level;
        // Read before the click, because the price goes with the current level: after the purchase
        // UpCost would give the next one.
        var cost = info.UpCost;
        SetCoins(1000);
        SetLove(1000);
        SetPower(100);
        SetDiamonds(100);
        var cell = Cell(Grid(w), type);

        cell.OnClick();
        w.Step();

        Assert.Equal(level + 1, info.Level);
        Assert.Equal("LV." + (level + 1), cell.lvText.Content);
        Assert.Equal([LocalizedUtil.T("UI_LANDITEM_UPGRADECLICK")], w.Toasts);
        Assert.Equal([("生产类型", type.ToString())], w.Stats("ProduceDialog"));
        var left = cost.Type switch
        {
            ItemType.Coin => Data.TotalCoin,
            ItemType.Love => Data.TotalLove,
            ItemType.Power => Data.TotalPower,
            _ => (BigInteger)Data.TotalDiamond,
        };
        // Coins and love started at 1000, power and diamonds at 100, so a price of 30 power, say,
        // must leave exactly 70.
        Assert.Equal(new BigInteger((cost.Type is ItemType.Coin or ItemType.Love ? 1000 : 100) - cost.Amount), left);
        if (spent is null)
        {
            // The currency totals report their own changes; no production spend is reported.
            Assert.DoesNotContain(w.Stats("Power"), s => s.key == "消耗生产能量");
            Assert.DoesNotContain(w.Stats("Diamond"), s => s.key == "消耗生产钻石");
        }
        else Assert.Contains((key!, cost.Amount.ToString(CultureInfo.InvariantCulture)), w.Stats(spent));
        // The new level must be on disk under the factor's name, not only in memory. The economy
        // state is checked next: its diamond total is 100, or 100 less the price when diamonds
        // were spent.
        Assert.Equal(level + 1, w.OnDisk(ProduceMod.StoreKey)![type.ToString()]["Level"].AsInt());
        Assert.Equal(Data.TotalDiamond, w.OnDisk(GameData.StoreKey)!["TotalDiamond"].AsInt());
    }

    [Fact]
    public void A_level_the_player_cannot_pay_is_refused_and_changes_nothing()
    {
        using var w = new RowWorld();
        SetPower(0);
        var cell = Cell(Grid(w), ProduceType.LandEarning);

        Assert.Equal(ScreenKit.Look.Unaffordable, ScreenKit.LookOf(cell.btnBg));
        // The handler is called in spite of the grey look, so the refusal has to come from OnClick
        // itself.
        cell.OnClick();

        Assert.Equal(0, cell.Info!.Level);
        Assert.Equal([LocalizedUtil.T("UI_PRODUCEITEM_ONCLICK")], w.Toasts);
        Assert.Empty(w.Stats("ProduceDialog"));
    }

    [Fact]
    public void After_a_purchase_the_other_cells_redraw_and_those_no_longer_affordable_turn_grey()
    {
        using var w = new RowWorld();
        var cells = Grid(w);
        var a = Cell(cells, ProduceType.OfflineTimeGain);
        var b = Cell(cells, ProduceType.GiftBoxGain);
        // Exactly the price of a, the lowest balance that still buys it. The price of b must be no
        // higher, or b would be grey before the purchase.
        SetPower(a.Info!.UpCost.Amount);
        a.RefreshInfo();
        b.RefreshInfo();
        Assert.Equal(ScreenKit.Look.Affordable, ScreenKit.LookOf(b.btnBg));

        // No RefreshInfo follows, so the purchase itself must redraw b. The cell a turns grey too,
        // since nothing is left for its next level.
        a.OnClick();

        Assert.Equal(0, Data.TotalPower);
        Assert.Equal(ScreenKit.Look.Unaffordable, ScreenKit.LookOf(b.btnBg));
        Assert.Equal(ScreenKit.Look.Unaffordable, ScreenKit.LookOf(a.btnBg));
    }

    /// <summary>
    /// The last row is the counter-case: buying the gift box factor must leave the jar signal
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(ProduceType.TreasureBoxUpperLimit, "jar", true)]
    [InlineData(ProduceType.LandEarning, "earning", true)]
    [InlineData(ProduceType.GiftBoxGain, "jar", false)]
    public void The_jar_cap_and_the_land_earnings_hear_of_their_factors(ProduceType type, string signal, bool raised)
    {
        using var w = new RowWorld();
        var seen = Watch(("jar", EventManage.AixinLimitChange), ("earning", EventManage.EarningChange));
        SetPower(100);
        var cell = Cell(Grid(w), type);

        cell.OnClick();

        Assert.Equal(raised, seen.Contains(signal));
    }

    [Fact]
    public void A_reused_cell_shows_the_factor_it_is_given_last()
    {
        using var w = new RowWorld();
        var cell = Cell(Grid(w), ProduceType.OfflineTimeGain);
        var other = ProduceMod.Ins![ProduceType.AnimalCost];
        other.Level = 2;

        cell.UpdateCell(null!, other);

        Assert.Same(other, cell.Info);
        Assert.Equal("LV.2", cell.lvText.Content);
        // AnimalCost has type number 9, which picks both its description key and its icon.
        Assert.Equal(LocalizedUtil.T("ProduceDes_9"), cell.desText.Content);
        Assert.Same(GameData.GetProduceIcon(9), cell.icon.Sprite);
    }
}
