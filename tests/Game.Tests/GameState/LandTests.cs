/*
 * Covers the land economy: the earning curve and its multipliers, unlocking, upgrading and
 * evolving, payouts, saving, and the table checks at load. Most tests build a GameWorld, some with
 * edited tables, and act on LandMod's lands, with GameData holding the coins and love. One
 * CheckEarning call counts as one second and pays a land whose countdown has run out. Tests often
 * set Level or EvolveLevel directly and then call SetData before reading the land's Data. After a
 * Restart the singletons must be fetched again, since the old references belong to the world
 * before it.
 */
using System.Numerics;
using VeyPlugin.Data.Json;

namespace Game.Tests.GameState;

public class LandTests
{
    /// <summary>Land 0 pays a flat 7 coins every 5 seconds, levels cost a flat 30; its evolve factors are 1, 2, 1.5, then 1.</summary>
    static Dictionary<string, string> FlatLand(int interval = 5, params KeyValuePair<string, string>[] more)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            Tables.Edit("LandData", t =>
            {
                var land = (JObject)((JArray)t)[0];
                land["EarningInterval"] = interval;
                land["EarningP1"] = "7";
                // With P2 at 0 the level drops out of the curve: 7 * e^(level * 0) is 7 at any
                // level. The upgrade price below is held at 30 the same way.
                land["EarningP2"] = 0;
                land["UpgradeCostP1"] = "30";
                land["UpgradeCostP2"] = 0;
            }),
            Tables.Edit("LandEvolve", t =>
            {
                var rows = (JArray)t;
                // The reset to 1 must come before the two special rows, or it would overwrite
                // them. The running product is then 1, 2, 3 and stays at 3.
                foreach (var row in rows) ((JObject)row)["Land_EarningP_0"] = 1;
                ((JObject)rows[1])["Land_EarningP_0"] = 2;
                ((JObject)rows[2])["Land_EarningP_0"] = 1.5;
            }),
        };
        list.AddRange(more);
        return Tables.Of(list.ToArray());
    }

    /// <summary>
    /// Reads the singleton on each call, so after a restart it returns the land of the new world.
    /// </summary>
    static LandInfo Land(int id) => LandMod.Ins!.LandInfos[id];

    /// <summary>
    /// The second row uses ln 2 as its rate, so the value doubles with each level: 2 * 2^3 = 16.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 7, 5)]
    [InlineData(2, 0.6931471805599453, 3, 16)]
    [InlineData(1, 0.1, 10, 2.718281828459045)]
    public void The_curve_is_p1_times_e_to_the_level_times_p2(double p1, double p2, int level, double expected) =>
        Assert.Equal(expected, LandData.CalculateVal(p1, p2, level), 9);

    [Theory]
    // Evolve level, earning of one interval: the factors multiply up; a level above the top counts as the top.
    [InlineData(1, 7)]
    [InlineData(2, 14)]
    [InlineData(3, 21)]
    [InlineData(99, 21)]
    public void Evolve_factors_multiply_up_the_land_earning(int evolve, int expected)
    {
        using var world = new GameWorld(FlatLand());
        var land = Land(0);
        // The land itself is given a level within range, while GetEarning below receives the raw
        // 99 and has to cap it on its own.
        land.EvolveLevel = Math.Min(evolve, EvolveData.MaxLevel);
        land.SetData();
        Assert.Equal(expected, land.Data.GetEarning(1, evolve), 9);
        Assert.Equal(new BigInteger(expected), land.Data.Earning(1));
    }

    /// <summary>
    /// The bonus is added to 1 and the product cut to whole coins: 7 * 1.5 = 10.5 pays 10 and 7 *
    /// 1.99 = 13.93 pays 13. A bonus of -2 would give -7 and is held at 0.
    /// </summary>
    [Theory]
    // Collection bonus of the land, coins per interval: every part of the bonus counts, fractions included.
    [InlineData(0f, 7)]
    [InlineData(0.5f, 10)]
    [InlineData(0.99f, 13)]
    [InlineData(1f, 14)]
    [InlineData(-2f, 0)]
    public void The_collection_bonus_raises_the_earning_by_its_whole_amount(float bonus, int expected)
    {
        using var world = new GameWorld(FlatLand());
        DataStorage.Ins!.CoinAddBuff[0] = bonus;
        Assert.Equal(new BigInteger(expected), Land(0).Data.Earning(1));
        // The preview for the next level leaves the collection bonus out, so it stays 7 in every
        // row.
        Assert.Equal(new BigInteger(7), Land(0).Data.NextLevelEarning);
    }

    [Fact]
    public void Every_animal_and_the_land_earning_factor_scale_the_earning()
    {
        using var world = new GameWorld(Tables.Of(Tables.ExampleConfig()));
        var data = Land(0).Data;
        LandMod.Ins!.TotalPeople = 2;
        // 1.125 squared.
        Assert.Equal(1.265625, LandMod.AnimalGain, 9);
        // 100 * 1.265625 is 126.5625, cut to 126.
        Assert.Equal(new BigInteger(126), data.FinalEarning(100, 1));
        GameData.Ins!.ChangePower(10);
        ProduceMod.Ins![ProduceType.LandEarning].Upgrade();
        // The bought factor shows in the next calculation without a SetData call.
        Assert.Equal(new BigInteger(151), data.FinalEarning(100, 1));
        // With no animals the gain is a power of zero, so it is exactly 1 and leaves the earning
        // as it is.
        LandMod.Ins.TotalPeople = 0;
        Assert.Equal(1.0, LandMod.AnimalGain);
    }

    [Fact]
    public void Lands_unlock_strictly_in_order_and_exactly_the_price_is_enough()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // Takes the starting 150 coins down to 100, the exact price of land 0, so the unlock below
        // must end at zero.
        data.ChangeCoin(-50);
        var raised = 0;
        EventManage.EarningChange.Register((_, _) => raised++);

        Assert.Equal(OperateState.Limit, Land(2).Unlock());
        // Land 1 is out of order too while land 0 is locked, so the answer is Limit.
        Assert.Equal(OperateState.Limit, Land(1).Unlock());
        var before = 0;
        // The callback runs for an unlock that goes through; the refused attempt on land 1 further
        // down must leave the counter at 1.
        Assert.Equal(OperateState.CanDo, Land(0).Unlock(() => before++));

        Assert.Equal(1, before);
        Assert.Equal(BigInteger.Zero, data.TotalCoin);
        Assert.True(Land(0).IsUnlock);
        Assert.Equal(0, LandMod.Ins!.HighestLand);
        Assert.Equal(0, GameWorld.Shown<UnlockDone>().LandId);
        // The unlock button has to move on to the next land by itself.
        Assert.Same(Land(1), LandUnlockBtn.Ins!.Info);
        Assert.Equal(1, raised);
        // A land that is already open answers Limit, the same as one whose turn has not come.
        Assert.Equal(OperateState.Limit, Land(0).Unlock());
        Assert.Equal(OperateState.NotEnough, Land(1).Unlock(() => before++));
        Assert.Equal(1, before);
        // The unlock saves the lands at once.
        Assert.Contains("\"0\":{\"IsUnlock\":true", VeyPlugin.Security.PlayerPrefsAES.GetString("LandInfo", ""));
    }

    [Fact]
    public void A_land_pays_whenever_its_interval_runs_out()
    {
        using var world = new GameWorld(FlatLand());
        var data = GameData.Ins!;
        // Costs 100 of the 150 starting coins, which is where the 50 in the totals below comes
        // from.
        Land(0).Unlock();
        var coins = new List<BigInteger>();
        for (var tick = 1; tick <= 15; tick++)
        {
            LandMod.Ins!.CheckEarning();
            coins.Add(data.TotalCoin);
        }
        // Compares each total with the one before it. Index i belongs to tick i + 1, so a change
        // seen at index 4 was paid on tick 5.
        var paidOn = Enumerable.Range(1, 14).Where(i => coins[i] != coins[i - 1]).Select(i => i + 1).ToArray();
        Assert.Equal([5, 10, 15], paidOn);
        Assert.Equal(new BigInteger(50 + 21), data.TotalCoin);
        // Earning per second is cut to a whole number: 7 / 5 = 1.4 becomes 1.
        Assert.Equal(BigInteger.One, Land(0).EarningPer);

        // The timer ticks it once a second.
        world.Run(5.05);
        // Five more ticks, now from the running timer, bring the fourth payment: 4 * 7 = 28.
        Assert.Equal(new BigInteger(50 + 28), data.TotalCoin);
    }

    [Fact]
    public void A_second_in_which_no_land_pays_allocates_nothing()
    {
        using var world = new GameWorld(FlatLand());
        Land(0).Unlock();
        var coins = GameData.Ins!.TotalCoin;
        // A first call gets one-time costs such as compiling the method out of the way, so that
        // only the second is measured. With an interval of 5 neither call pays.
        LandMod.Ins!.CheckEarning();
        var before = GC.GetAllocatedBytesForCurrentThread();
        LandMod.Ins.CheckEarning();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(coins, GameData.Ins.TotalCoin);
    }

    /// <summary>
    /// Nine seconds hold one whole interval of 5 and none of 10, and the remainder earns nothing.
    /// The second argument multiplies the result.
    /// </summary>
    [Theory]
    [InlineData(5, 7)]
    [InlineData(10, 0)]
    public void Earnings_over_a_span_count_whole_intervals(int interval, int expected)
    {
        using var world = new GameWorld(FlatLand(interval));
        Land(0).Unlock();
        Assert.Equal(new BigInteger(expected), LandMod.Ins!.GetEarningByTime(9, 1));
        Assert.Equal(new BigInteger(expected * 2), LandMod.Ins.GetEarningByTime(9, 2));
    }

    [Fact]
    public void A_level_that_shows_items_on_a_later_part_waits_for_the_evolve_that_shows_the_part()
    {
        using var world = new GameWorld(FlatLand());
        var land = Land(0);
        land.Unlock();
        GameData.Ins!.ChangeCoin(100000);
        // The shipped map shows part 1 at evolve level 4 and its first items at land level 15.
        land.Level = 14;
        land.EvolveLevel = 3;
        land.SetData();
        // The limit is the evolve level that a land level requires, 4 for level 15, while 0 means
        // that nothing is required.
        Assert.Equal(4, land.Data.UpgradeLimit(15));
        Assert.Equal(0, land.Data.UpgradeLimit(14));
        Assert.Equal(OperateState.Limit, land.Upgrade());
        // No SetData call follows, so Upgrade must look at the evolve level as it stands at that
        // moment.
        land.EvolveLevel = 4;
        var levels = new List<int>();
        // A static event, hence the removal in the finally block; it passes the new level, not the
        // number of levels gained.
        LandInfo.UpgradeAction += levels.Add;
        try
        {
            Assert.Equal(OperateState.CanDo, land.Upgrade());
        }
        finally { LandInfo.UpgradeAction -= levels.Add; }
        Assert.Equal(15, land.Level);
        Assert.Equal([15], levels);
        // After the unlock 50 coins were left, and 100000 were added. A single 30 is missing, so
        // the refused upgrade was free.
        Assert.Equal(new BigInteger(100050 - 30), GameData.Ins.TotalCoin);
    }

    [Fact]
    public void At_the_top_level_the_answer_is_max_even_without_coins()
    {
        using var world = new GameWorld();
        var land = Land(0);
        land.Unlock();
        land.Level = GameData.LandMaxLevel;
        land.SetData();
        // Just 50 coins remain after the unlock, yet the answer is Max: the top level is tested
        // before the price.
        Assert.Equal(OperateState.Max, land.UpgradeState());
        Assert.True(land.IsMaxLevel);
        land.Level = 3;
        land.SetData();
        // Removes more than the 50 coins left, so at level 3 the price decides again.
        GameData.Ins!.ChangeCoin(-1000);
        Assert.Equal(OperateState.NotEnough, land.UpgradeState());
    }

    [Fact]
    public void Evolving_spends_love_up_to_the_top_level()
    {
        using var world = new GameWorld();
        var land = Land(0);
        var data = GameData.Ins!;
        // A locked land cannot evolve, however much love there is.
        Assert.Equal(OperateState.Limit, land.Evolve());
        land.Unlock();
        Assert.Equal(OperateState.CanDo, land.Evolve());
        Assert.Equal(2, land.EvolveLevel);
        // The first evolve costs 500 of the starting 1000 love; the 500 left are too few for the
        // second, as the NotEnough below shows.
        Assert.Equal(new BigInteger(500), data.TotalLove);
        var shown = GameWorld.Shown<EarningUpDialog>().Info!;
        Assert.Equal("LV.2", shown.Level);
        Assert.Equal(LandEvoType.AnimalUnlock, shown._LandEvoType);
        Assert.Equal(OperateState.NotEnough, land.Evolve());
        data.ChangeLove(BigInteger.Pow(10, 12));
        // Ends at the first refusal. The level check after it proves that the top was reached and
        // that love did not run out first.
        while (land.Evolve() == OperateState.CanDo) { }
        Assert.Equal(EvolveData.MaxLevel, land.EvolveLevel);
        var love = data.TotalLove;
        Assert.Equal(OperateState.Max, land.Evolve());
        // Asking again at the top must not spend anything.
        Assert.Equal(love, data.TotalLove);
    }

    [Fact]
    public void The_cheapest_upgradable_land_is_offered_and_else_the_first_one()
    {
        using var world = new GameWorld();
        var lands = LandMod.Ins!;
        GameData.Ins!.ChangeCoin(1_000_000);
        Land(0).Unlock();
        Land(1).Unlock();
        // Level 30 makes land 0 dearer than the freshly opened land 1, so picking simply the first
        // land would fail here.
        Land(0).Level = 30;
        Land(0).SetData();
        Assert.Same(Land(1), lands.GetSpentLeastLand());
        // With no coins at all nothing can be upgraded, and the first land is the fallback.
        GameData.Ins.ChangeCoin(-GameData.Ins.TotalCoin);
        Assert.Same(Land(0), lands.GetSpentLeastLand());
    }

    [Fact]
    public void Levels_and_every_animal_count_come_back_after_a_restart()
    {
        using var world = new GameWorld();
        var lands = LandMod.Ins!;
        GameData.Ins!.ChangeCoin(10_000);
        Land(0).Unlock();
        Land(0).Upgrade();
        lands.animalData[0][0].Buy(false, null);
        // Key -1 holds the kinds that belong to no land, so this animal is missed by code that
        // walks the lands alone.
        var panda = lands.animalData[-1].Single(a => a.Data.AnimalID == 1045);
        panda.UnLock(false);
        // The count and the price are remembered from before the restart because the price follows
        // from how many animals are owned.
        var people = lands.TotalPeople;
        var price = lands.AnimalCost;

        world.Restart();

        // The earlier variable still points at the module from before the restart and would make
        // the checks below meaningless.
        lands = LandMod.Ins!;
        Assert.Equal(2, Land(0).Level);
        Assert.Equal(1, lands.animalData[0][0].Amount);
        // The rare kinds no land sells are counted too, so the price does not fall back.
        Assert.Equal(1, lands.animalData[-1].Single(a => a.Data.AnimalID == 1045).Amount);
        Assert.Equal(people, lands.TotalPeople);
        Assert.Equal(price, lands.AnimalCost);
        // Reading the stored text as well pins the format, with animals and lands keyed by their
        // IDs.
        var saved = JObject.Parse(world.OnDisk("AnimalInfo")!)!;
        Assert.Equal(1, saved["1045"]["Amount"].AsInt());
        Assert.Equal(2, JObject.Parse(world.OnDisk("LandInfo")!)!["0"]["Level"].AsInt());
    }

    [Fact]
    public void Map_pieces_come_as_parts_then_items_and_a_second_piece_for_one_level_is_dropped()
    {
        var limit = Tables.Edit("LandLimit", t =>
        {
            // This row claims level 2 of land 0, which the table already uses for items 1, 2 and
            // 3. The earlier row wins, and the dropped one is logged with its land and level.
            var extra = new JObject();
            extra["LandID"] = 0;
            extra["PartID"] = 1;
            extra["ItemID"] = "7,8";
            extra["Level"] = 2;
            ((JArray)t).Add(extra);
        });
        using var world = new GameWorld(Tables.Of(limit));
        var land = Land(0);
        Assert.Contains(world.Lines, l => l.text == "0 2 ");
        Assert.Equal([1, 2, 3], land.Data.UpgradePiece(2)!.LandItem!);
        land.Level = 5;
        land.EvolveLevel = 4;
        var pieces = land.GetPieces();
        // The parts lead even where their level comes later, so items always follow the ground
        // they belong to.
        Assert.Equal(["land 0 part 0", "land 0 part 1", "land 0 part 0 items 1,2,3", "land 0 part 0 items 4,5,6"],
            pieces.Select(p => p.ToString()));
        // An evolve level that adds nothing to the map gives null, which callers must expect.
        Assert.Null(land.Data.EvolveLandPiece(2));
    }

    [Theory]
    [InlineData("LandLimit", "LandID 9 names no land")]
    [InlineData("AnimalData", "land 3 has no animals")]
    [InlineData("LandData", "EarningInterval must be at least 1 second")]
    public void Tables_a_land_cannot_live_with_are_refused_at_load(string table, string message)
    {
        var broken = Tables.Edit(table, t =>
        {
            var rows = (JArray)t;
            switch (table)
            {
                case "LandLimit": ((JObject)rows[0])["LandID"] = 9; break;
                case "AnimalData":
                    // The matching rows are copied to an array first, since removing from the list
                    // while walking it would upset the enumeration.
                    foreach (var r in rows.Where(r => r["LandID"].AsInt() == 3).ToArray()) rows.Remove(r);
                    break;
                default: ((JObject)rows[2])["EarningInterval"] = 0; break;
            }
        });
        using var world = new GameWorld(Tables.Of(broken));
        // A bad table does not throw out of the constructor; the module stays unloaded and the
        // reason goes to the error log.
        Assert.False(LandMod.Ins!.IsLoad);
        Assert.Contains(world.Errors, e => e.Contains(message));
    }

    [Fact]
    public void An_earning_beyond_the_double_range_saturates_instead_of_failing()
    {
        // At level 40 the curve becomes p1 * e^(40 * 20) = p1 * e^800, about 10^347, while a
        // double ends near 1.8 * 10^308.
        var steep = Tables.Edit("LandData", t => ((JObject)((JArray)t)[0])["EarningP2"] = 20);
        using var world = new GameWorld(Tables.Of(steep));
        var land = Land(0);
        land.Unlock();
        land.Level = 40;
        land.SetData();
        Assert.Equal(EconomyMath.MaxAmount, land.Data.Earning(1));
        for (var i = 0; i < 5; i++) LandMod.Ins!.CheckEarning();
        // One payment falls into the five ticks and lands on the 50 coins left from the unlock, so
        // the cap applies to an earning and not to the total.
        Assert.Equal(EconomyMath.MaxAmount + 50, GameData.Ins!.TotalCoin);
    }

    [Fact]
    public void Without_the_game_data_a_due_earning_waits_for_it_and_is_told_once()
    {
        using var world = new GameWorld(FlatLand());
        var lands = LandMod.Ins!;
        Land(0).Unlock();
        // Kept because only the GameData component is destroyed below; its scene object lives on
        // and takes the replacement.
        var holder = GameData.Ins!.SceneObject;
        // Four of the five seconds pass while GameData still exists, which puts the due payment on
        // the first tick without it.
        for (var tick = 1; tick <= 4; tick++) lands.CheckEarning();
        using var log = new LogCapture();
        AnimalPark.Engine.EngineObject.DestroyImmediate(GameData.Ins);
        // The fifth second falls due with no one to pay; the next two find it still missing.
        for (var tick = 0; tick < 3; tick++) lands.CheckEarning();
        Assert.Single(log.Errors, e => e.Contains("GameData", StringComparison.Ordinal) && e.Contains("earning", StringComparison.Ordinal));
        // The countdown waits at 0, neither restarting nor going negative, so the payment is still
        // owed.
        Assert.Equal(0, Land(0).EarningTimeLeft);

        var data = holder.AddComponent<GameData>();
        world.Step();
        var before = data.TotalCoin;
        // The overdue 7 coins are paid on the first tick with GameData back, once and not for each
        // second missed, and the countdown starts again at 5.
        lands.CheckEarning();
        Assert.Equal(before + 7, data.TotalCoin);
        Assert.Equal(5, Land(0).EarningTimeLeft);
    }

    [Fact]
    public void The_lands_and_kinds_are_stored_as_their_records_trees_and_read_back()
    {
        using var world = new GameWorld();
        var lands = LandMod.Ins!;
        GameData.Ins!.ChangeCoin(1_000_000);
        lands.LandInfos[0].Unlock();
        lands.LandInfos[0].Level = 3;
        lands.LandInfos[0].EvolveLevel = 2;
        lands.LandInfos[0].AnimalInfos[0].Amount = 4;
        // The fields above were set directly, so they reach the store through this explicit call.
        lands.Save();

        // Builds the expected text from the records' own ToJson, adding keys in the order of the
        // collections, because the comparison is on text and so depends on order.
        var landTree = new JObject();
        foreach (var (id, land) in lands.LandInfos) landTree[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = land.ToJson();
        var kindTree = new JObject();
        foreach (var list in lands.animalData.Values)
            foreach (var a in list) kindTree[a.Data.AnimalID.ToString(System.Globalization.CultureInfo.InvariantCulture)] = a.ToJson();
        Assert.Equal(landTree.ToString(), VeyPlugin.Security.PlayerPrefsAES.GetString(LandMod.LandKey, ""));
        Assert.Equal(kindTree.ToString(), VeyPlugin.Security.PlayerPrefsAES.GetString(LandMod.AnimalKey, ""));

        world.Restart();
        var back = LandMod.Ins!.LandInfos[0];
        // One tuple covers the three land fields and the animal count, which comes from the
        // separate animal entry.
        Assert.Equal((true, 3, 2, 4), (back.IsUnlock, back.Level, back.EvolveLevel, back.AnimalInfos[0].Amount));
    }
}
