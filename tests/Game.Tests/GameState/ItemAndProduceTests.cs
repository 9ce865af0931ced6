/*
 * Pins how items change the player's totals and how produce factors scale costs and gains. An Item
 * pays from or grants to GameData, whose totals the tests read back. A factor is fetched from
 * ProduceMod by its type, raised with Upgrade, and read through GetFinalGain, where true adds the
 * gain to 1 and false takes it off. Tests that need other numbers edit a table and hand it to the
 * GameWorld constructor, because tables are checked and read at load.
 */
using System.Numerics;
using VeyPlugin.Data.Json;

namespace Game.Tests.GameState;

public class ItemAndProduceTests
{
    [Fact]
    public void An_item_is_paid_from_and_granted_to_the_total_of_its_kind()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // Power starts at 0, so this leaves exactly the price of the item below and tests the
        // boundary of IsEnough.
        data.ChangePower(50);
        var item = new Item(ItemType.Power, 50);
        var seen = new List<int>();
        data.PowerChange += seen.Add;

        Assert.True(item.IsEnough);
        // False takes the amount away and true grants it, as the coin line below shows with 150 +
        // 40 = 190.
        item.Consume(false);
        Assert.Equal(0, data.TotalPower);
        // The event carries the new total, 0, and not the change of -50.
        Assert.Equal([0], seen);
        Assert.False(item.IsEnough);

        new Item(ItemType.Coin, 40).Consume(true);
        // Consume does not refuse when too little is there: 1000 love less 1500 stops at zero
        // instead of going to -500.
        new Item(ItemType.Love, 1500).Consume(false);
        Assert.Equal(new BigInteger(190), data.TotalCoin);
        Assert.Equal(BigInteger.Zero, data.TotalLove);
    }

    [Theory]
    [InlineData(ItemType.FishTimes)]
    [InlineData(ItemType.AnimalIntPower)]
    [InlineData((ItemType)9)]
    public void Kinds_kept_elsewhere_are_never_enough_and_never_consumed(ItemType type)
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        var item = new Item(type, 1);
        Assert.False(item.IsEnough);
        item.Consume(true);
        item.Consume(false);
        // These are the starting totals of a new world, so neither the grant nor the payment
        // reached any of them.
        Assert.Equal(new BigInteger(150), data.TotalCoin);
        Assert.Equal(new BigInteger(1000), data.TotalLove);
        Assert.Equal(0, data.TotalPower);
        Assert.Equal(0, data.TotalDiamond);
    }

    [Fact]
    public void An_item_read_from_json_needs_both_members()
    {
        var item = new Item(JObject.Parse("{\"ItemId\":3,\"Amount\":20}")!);
        Assert.Equal(ItemType.Diamond, item.Type);
        Assert.Equal(20, item.Amount);
        // A missing Amount throws rather than counting as 0.
        Assert.Throws<JInvalidTypeException>(() => new Item(JObject.Parse("{\"ItemId\":3}")!));
    }

    /// <summary>
    /// Makes the first level of one factor cost 12 diamonds, item type 3, for a gain of 0.05, so
    /// the test below does not hang on the shipped numbers.
    /// </summary>
    static KeyValuePair<string, string> ProduceFixture() => Tables.Edit("ProduceData", t =>
    {
        var rows = (JArray)t;
        ((JObject)rows[0])["GainVal_4"] = 0.05;
        ((JObject)rows[0])["UpType_4"] = 3;
        ((JObject)rows[0])["UpCost_4"] = 12;
    });

    [Fact]
    public void A_factor_at_level_zero_changes_nothing()
    {
        using var world = new GameWorld();
        foreach (var type in Enum.GetValues<ProduceType>())
        {
            Assert.Equal(1f, ProduceMod.GetFinalGain(type, true));
            Assert.Equal(1f, ProduceMod.GetFinalGain(type, false));
        }
        Assert.Equal(10, ProduceMod.Ins!.ProduceInfos.Count);
        // The entries must come in ascending order of the enum's numeric values, one for each
        // type.
        Assert.Equal(Enum.GetValues<ProduceType>().OrderBy(t => (int)t), ProduceMod.Ins.ProduceInfos.Select(p => p.Type));
    }

    [Fact]
    public void A_level_bought_with_exactly_the_price_lowers_evolve_costs_by_its_gain()
    {
        using var world = new GameWorld(Tables.Of(ProduceFixture()));
        var info = ProduceMod.Ins![ProduceType.EvolveCost];
        var data = GameData.Ins!;
        var land = LandMod.Ins!.LandInfos[0];
        Assert.Equal(new BigInteger(500), land.Data.EvolveCost);
        // With no diamonds yet the purchase is refused; the level of 1 further down shows that
        // this attempt did not count.
        Assert.Equal(OperateState.NotEnough, info.Upgrade());
        data.ChangeDiamond(12);

        Assert.Equal(OperateState.CanDo, info.Upgrade());

        Assert.Equal(0, data.TotalDiamond);
        Assert.Equal(1, info.Level);
        Assert.Equal(0.95f, ProduceMod.GetFinalGain(ProduceType.EvolveCost, false));
        // Single precision: 1 - 0.05 is 0.94999999, so 500 love becomes 474.99999, cut to 474.
        Assert.Equal(new BigInteger(474), land.Data.EvolveCost);
    }

    [Fact]
    public void At_the_top_level_nothing_more_is_bought_and_the_price_repeats_the_last_row()
    {
        using var world = new GameWorld();
        var info = ProduceMod.Ins![ProduceType.LandEarning];
        // Both currencies are filled so that the loop below ends at the top level and not for lack
        // of money.
        GameData.Ins!.ChangePower(100000);
        GameData.Ins.ChangeDiamond(100000);
        var raised = 0;
        EventManage.EarningChange.Register((_, _) => raised++);
        // Stops at the first answer other than CanDo; if funds ran out early, the level check
        // would fail.
        while (info.Upgrade() == OperateState.CanDo) { }

        Assert.Equal(ProduceData.MaxLevel, info.Level);
        // Each level bought must announce the changed earning once.
        Assert.Equal(ProduceData.MaxLevel, raised);
        Assert.True(info.IsMaxLevel);
        var diamonds = GameData.Ins.TotalDiamond;
        Assert.Equal(OperateState.Max, info.Upgrade());
        Assert.Equal(diamonds, GameData.Ins.TotalDiamond);
        // Prices are indexed by the level being left, so the last valid row is MaxLevel - 1, and a
        // maxed factor keeps showing it instead of reading past the end.
        Assert.Equal(info.Data.GetUpCost(ProduceData.MaxLevel - 1).Amount, info.UpCost.Amount);
        Assert.Equal(1f + info.Data.MaxGain, ProduceMod.GetFinalGain(ProduceType.LandEarning, true));
    }

    [Fact]
    public void Levels_are_saved_under_the_factor_names()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangePower(1000);
        ProduceMod.Ins![ProduceType.AnimalCost].Upgrade();
        ProduceMod.Ins[ProduceType.AnimalCost].Upgrade();
        // The singleton is fetched again after the restart, so the level of 2 has to come from the
        // saved data.
        world.Restart();
        Assert.Equal(2, ProduceMod.Ins![ProduceType.AnimalCost].Level);
        Assert.Contains("\"AnimalCost\":{\"Level\":2}", world.OnDisk("ProduceInfo"));
    }

    [Fact]
    public void A_cost_factor_gain_of_one_or_more_is_refused_at_load()
    {
        // A gain of 1.0 would turn a cost factor into 1 - 1 = 0 and make the cost vanish, so
        // loading fails and the error names the row, counted from zero, and the column.
        using var world = new GameWorld(Tables.Of(Tables.Edit("ProduceData", t => ((JObject)((JArray)t)[3])["GainVal_9"] = 1.0)));
        Assert.False(ProduceMod.Ins!.IsLoad);
        Assert.Contains(world.Errors, e => e.Contains("\"ProduceData\", row 3") && e.Contains("GainVal_9"));
    }
}
