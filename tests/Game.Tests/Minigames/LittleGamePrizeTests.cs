/*
 * Checks a mini-game prize pool from its candidate lists and the layout of four awards through the
 * weighted draw to the grant and the report. Chance comes from a ScriptedRandom that hands out
 * queued values, so a test must queue the same kinds of draw, in the same order, as the code it
 * calls. Grants change the game singletons, so those tests open a GameWorld first and call Raise
 * before granting to give the park an income.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;

namespace Game.Tests.Minigames;

/// <summary>The mini-games' prize pool: its layout, the weighted draw with scripted values, the grants and the report.</summary>
public class LittleGamePrizeTests
{
    static Sprite S(string name) => Sprite.FromShapes(new ShapeDrawing(4, 4), name: name);

    [Theory]
    // slots already paid (A=0, B=1, C=2, D=3), the drawn value, the slot picked, the total left
    [InlineData(new int[0], 0.6f, 1, 0.76f)]
    [InlineData(new int[0], 0.5f, 0, 0.5f)]
    [InlineData(new int[0], 1.0f, 3, 0.98f)]
    [InlineData(new[] { 0 }, 0.3f, 2, 0.26f)]
    [InlineData(new[] { 3 }, 0.98f, 2, 0.74f)]
    [InlineData(new[] { 3 }, 0.1f, 0, 0.48f)]
    public void The_draw_walks_the_unpaid_slots_by_weight(int[] paid, float r, int slot, float left)
    {
        using var world = new GameWorld();
        var pool = new LittleGamePrizePool(cardGame: false);
        // Paying a slot by hand takes its weight off the total and zeroes it, the same two changes
        // that are checked after Draw. The rows imply weights of 0.5, 0.24, 0.24 and 0.02.
        foreach (var p in paid)
        {
            pool.totalper -= pool.pers[p];
            pool.pers[p] = 0;
        }
        // The value is measured against the weights still in play, not as a fraction of the total.
        // With A paid, 0.3 passes B's 0.24 and lands in C, leaving 0.5 - 0.24 = 0.26. A value
        // equal to a running sum belongs to that slot, so 0.5 picks A.
        using var rng = new ScriptedRandom().Float(r);
        Assert.Equal(slot, pool.Draw());
        Assert.Equal(0f, pool.pers[slot]);
        Assert.Equal(left, pool.totalper, 4);
    }

    [Fact]
    public void A_draw_that_rounding_leaves_above_every_weight_still_pays_the_last_slot_in_play_and_a_spent_pool_draws_nothing()
    {
        using var world = new GameWorld();
        var pool = new LittleGamePrizePool(cardGame: true);
        // Only B and C stay in play, so the fallback must land on C, slot 2, and not on the
        // array's last slot, whose weight is zero.
        pool.pers[0] = pool.pers[3] = 0;
        // The total a little above what is left, as float sums come out.
        pool.totalper = 0.4801f;
        using (var rng = new ScriptedRandom().Float(0.4801f)) Assert.Equal(2, pool.Draw());
        using (var rng = new ScriptedRandom().Float(0.1f)) Assert.Equal(1, pool.Draw());
        Assert.Equal(-1, pool.Draw());
    }

    [Theory]
    // u1, u2, card game: the prizes of B and C
    [InlineData(0.7f, 0.7f, false, "new0", "new1")]
    [InlineData(0.7f, 0.2f, false, "new0", "i_love1")]
    [InlineData(0.2f, 0.2f, false, "i_love1", "i_coin1")]
    [InlineData(0.7f, 0.7f, true, "new0", "i_love1")]
    [InlineData(0.2f, 0.7f, true, "i_love1", "i_coin1")]
    [InlineData(0.7f, 0.2f, true, "new0", "new1")]
    public void The_pool_lays_out_found_new_currency_and_rare_prizes(float u1, float u2, bool cardGame, string b, string c)
    {
        using var world = new GameWorld();
        var pool = new LittleGamePrizePool(cardGame)
        {
            main1 = [S("new0"), S("new1")],
            main2 = [S("rare0")],
            main3 = [S("i_love1"), S("i_coin1"), S("i_diamond1")],
            main4 = [S("found0")],
        };
        // The first value decides B and the second C. For B a high value takes a new entry and a
        // low one a currency prize; for C the card game turns this round. A second prize from the
        // same list is its next item, so 0.2 and 0.2 outside the card game give i_love1, then
        // i_coin1.
        using var rng = new ScriptedRandom().Float(u1).Float(u2);
        pool.SetUp(shuffle: false);
        Assert.Equal(["found0", b, c, "rare0"], pool.awards.Select(a => a!.Name));
    }

    [Fact]
    public void Short_lists_lend_prizes_so_every_slot_is_filled()
    {
        using var world = new GameWorld();
        var pool = new LittleGamePrizePool(cardGame: false) { main3 = [S("i_love1"), S("i_coin1"), S("i_diamond1")] };
        using var rng = new ScriptedRandom().Float(0.7f).Float(0.7f);
        pool.SetUp(shuffle: false);
        Assert.All(pool.awards, Assert.NotNull);
        // Three currency prizes serve four slots: three distinct names plus one makes four, so
        // exactly one prize appears twice.
        Assert.Equal(4, pool.awards.Select(a => a!.Name).Distinct().Count() + 1);
    }

    [Fact]
    public void The_shuffle_swaps_each_place_with_a_drawn_place_at_or_after_it()
    {
        var data = new[] { S("a"), S("b"), S("c"), S("d") };
        // The numbers are positions, not offsets: a b c d becomes c b a d (places 0 and 2), stays
        // so when place 1 draws itself, then becomes c b d a (places 2 and 3). The last place has
        // no choice left, so three draws serve four items.
        using var rng = new ScriptedRandom().Int(2).Int(1).Int(3);
        LittleGamePrizePool.Shuffle(data);
        Assert.Equal(["c", "b", "d", "a"], data.Select(d => d.Name));
    }

    [Fact]
    public void The_candidate_lists_come_from_the_collection_groups_and_the_currency_prizes_from_the_icon_atlas()
    {
        using var world = new GameWorld();
        var pool = new LittleGamePrizePool(cardGame: false);
        Assert.Equal(["i_love1", "i_coin1", "i_diamond1"], pool.main3.Select(s => s.Name));
        pool.FillCandidates(2);
        // Nothing found yet: the first new entry is moved to the found group.
        Assert.StartsWith("pic_ins_", Assert.Single(pool.main4).Name);
        Assert.Equal(14, pool.main2.Length);
        Assert.All(pool.main2, s => Assert.StartsWith("gol_ins_", s.Name));
        // One entry has already left this list for main4, so 49 is what remains after the move.
        Assert.Equal(49, pool.main1.Length);
    }

    [Theory]
    // love-box bonus, prize, kind, stars, the seconds or diamonds paid
    [InlineData(0f, "i_love1", 1, 1)]
    [InlineData(1f, "i_love1", 1, 1)]
    [InlineData(0f, "i_coin1", 2, 1)]
    [InlineData(0f, "i_diamond1", 3, 1)]
    [InlineData(0f, "pic_ins_hmz", 2, 2)]
    public void Currency_prizes_and_a_rarity_2_entry_pay_by_the_table(float loveBox, string prize, int kind, int stars)
    {
        using var world = new GameWorld();
        Raise();
        DataStorage.Ins!.LoveTreasureBoxReward = loveBox;
        var game = GameData.Ins!;
        var (coins, love, diamonds) = (game.TotalCoin, game.TotalLove, game.TotalDiamond);
        var pool = new LittleGamePrizePool(cardGame: false);
        var r = pool.Grant(0, prize, S(prize));
        Assert.Equal((kind, stars), (r.Kind, r.Stars));
        // Love is worth 3000 seconds of income at 0.8, stretched by the love-box bonus: a bonus of
        // 1 gives (1 + 1) * 3000 = 6000 seconds. Coins are worth 1200 seconds, diamonds are a flat
        // 20, and the rarity 2 entry pays coins at 0.1.
        var expected = prize switch
        {
            "i_love1" => game.GetLoveByTime((long)((loveBox + 1) * 3000), 0.8f),
            "i_coin1" => LandMod.Ins!.GetEarningByTime(1200, 0.8f),
            "i_diamond1" => 20,
            _ => LandMod.Ins!.GetEarningByTime(1200, 0.1f),
        };
        // Without this guard a park with no income would let 0 equal 0, and the row would prove no
        // payment.
        Assert.True(expected > 0, "the park earns nothing to pay from");
        Assert.Equal(expected, r.Amount);
        Assert.Equal(kind == 1 ? expected : 0, game.TotalLove - love);
        Assert.Equal(kind == 2 ? expected : 0, game.TotalCoin - coins);
        Assert.Equal(kind == 3 ? (int)expected : 0, game.TotalDiamond - diamonds);
    }

    [Theory]
    // the coin toss, the diamonds drawn, card game: diamonds or love
    [InlineData(0.3f, 9, false)]
    [InlineData(0.7f, 0, false)]
    [InlineData(0.7f, 0, true)]
    public void A_rare_entry_pays_8_to_10_diamonds_or_love_about_half_the_time_each(float toss, int drawn, bool cardGame)
    {
        using var world = new GameWorld();
        Raise();
        var game = GameData.Ins!;
        var pool = new LittleGamePrizePool(cardGame);
        // Values are queued in the order Grant takes them: the toss, then a diamond count if it is
        // below 0.5. Love takes a second value only in the card game, where it scales the factor
        // to 0.5 * 0.9 = 0.45.
        using var rng = new ScriptedRandom().Float(toss);
        if (toss < 0.5f) rng.Int(drawn);
        else if (cardGame) rng.Float(0.9f);
        var diamonds = game.TotalDiamond;
        var r = pool.Grant(1, "gol_ins_mf", S("gol_ins_mf"));
        Assert.Equal(5, r.Stars);
        if (toss < 0.5f)
        {
            Assert.Equal((3, (BigInteger)drawn), (r.Kind, r.Amount));
            Assert.Equal(drawn, game.TotalDiamond - diamonds);
        }
        else
        {
            Assert.Equal(1, r.Kind);
            var factor = cardGame ? 0.5f * 0.9f : 0.5f;
            Assert.Equal(game.GetLoveByTime(3000, factor), r.Amount);
        }
        // A value left over would mean that Grant took another branch or skipped a draw.
        Assert.Equal(0, rng.Remaining);
    }

    [Fact]
    public void Entries_count_as_finds_and_are_reported_in_order_currency_prizes_are_not()
    {
        using var world = new GameWorld();
        Raise();
        var storage = DataStorage.Ins!;
        var pool = new LittleGamePrizePool(cardGame: false);
        var first = S("pic_ins_wn");
        using (var rng = new ScriptedRandom().Float(0.9f)) pool.Grant(0, "pic_ins_wn", first);
        // Placed between the two finds to show that a currency prize neither raises the count nor
        // takes a place in the report.
        pool.Grant(1, "i_diamond1", S("i_diamond1"));
        Assert.Equal(1, storage.GetTujianTimesByNo(storage.GetTujianNoByName("pic_ins_wn")));
        Assert.Equal(new object?[] { 1, first, null }, pool.ReportArgs());

        var second = S("pic_ins_hp");
        pool.Grant(1, "pic_ins_hp", second);
        Assert.Equal([2, first, second], pool.ReportArgs());
    }

    [Fact]
    public void A_pick_pays_the_drawn_slot_and_the_grant_reaches_the_disk_at_once()
    {
        using var world = new GameWorld();
        Raise();
        var pool = new LittleGamePrizePool(cardGame: false);
        pool.awards[0] = S("i_diamond1");
        pool.awards[1] = S("i_love1");
        pool.awards[2] = S("i_coin1");
        pool.awards[3] = S("gol_ins_mf");
        var before = GameData.Ins!.TotalDiamond;
        LittleGamePrizeResult? r;
        // 0.2 lies within A's weight of 0.5, so slot 0 and its diamonds are paid.
        using (var rng = new ScriptedRandom().Float(0.2f)) r = pool.Pick(0);
        Assert.Equal(("i_diamond1", 0), (r!.Name, r.Pick));
        Assert.Equal(before + 20, GameData.Ins.TotalDiamond);
        // Read back with no save, step or quit in between, so the pick itself must have brought
        // the total to disk.
        Assert.Equal(before + 20, VeyPlugin.Data.Json.JToken.Parse(world.OnDisk(GameData.StoreKey)!)!["TotalDiamond"].AsInt());
    }

    [Fact]
    public void The_prize_event_carries_the_result_and_a_malformed_one_is_refused()
    {
        var r = new LittleGamePrizeResult(1, "i_coin1", null, 1, 2, new BigInteger(1234));
        // Equality is by value here, so the arguments must carry the null sprite and the big
        // amount through unchanged.
        Assert.Equal(r, LittleGamePrizeResult.FromArgs(r.ToArgs()));
        using var log = new LogCapture();
        Assert.Null(LittleGamePrizeResult.FromArgs([1, "x"]));
        Assert.NotEmpty(log.Errors);
    }

    // A park that earns: the first land open with a few animals.
    static void Raise()
    {
        // Prizes worth a stretch of time are computed from what the park earns, so this has to run
        // before such a grant is checked.
        World.Map.ParkWorld.Raise((0, 5, 1));
        World.Map.ParkWorld.GrantHerd(2);
    }
}
