/*
 * Tests how FishMod loads its three tables (fish, fish per area, star weights per throw) and draws
 * a catch from them. A catch takes two draws: the stars by the weights of the throw, then one of
 * the area's fish with those stars. Small supplies a tiny consistent set of tables in which a test
 * replaces one, and ScriptedRandom fixes the numbers drawn so that the result can be worked out by
 * hand. BadLoad runs the cases that must be refused, and the tests at the end read the shipped
 * tables.
 */
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.Minigames;

/// <summary>The fish tables as they load, the star and fish draws, and the shipped content.</summary>
public class FishTablesTests
{
    /// <summary>
    /// Looked up on each use, so it follows the module of the world the running test has created.
    /// </summary>
    static FishMod Fish => FishMod.Ins!;

    /// <summary>
    /// The cases in BadTables change this text with Replace, so altering a member's spelling or its
    /// fixed 60 and 180 here would leave their rows unchanged and valid.
    /// </summary>
    static string Row(int id, int rare, int type = 0, int gold = 0, float min = 10, float max = 20) =>
        $"{{\"ID\":{id},\"FishType\":{type},\"Rare\":{rare},\"AwardType\":1,\"MinLength\":{min},\"MaxLength\":{max}," +
        $"\"MinValue\":60,\"MaxValue\":180,\"WheGol\":{gold},\"FishName\":\"fish{id}\"}}";

    /// <summary>
    /// Seven fish; the first area has 1, 2, 4, 5, 6 and the others 1, 3, 5; a normal throw draws 1, 2 or 5 stars
    /// and a perfect one only 5.
    /// </summary>
    static Dictionary<string, string> Small(string? fish = null, string? lands = null, string? rates = null)
    {
        // Fish 1 has one star, 2 to 4 have two, and 5 to 7 have five. Among the last, 5 and 7 are
        // golden and 6 is not, which lets a test tell golden from merely rare.
        fish ??= "[" + string.Join(",", Row(1, 1), Row(2, 2), Row(3, 2), Row(4, 2), Row(5, 5, gold: 1), Row(6, 5), Row(7, 5, gold: 1)) + "]";
        // Row ids count from 0 while the area names count from 1: ID 0 is Area_1 and IDs 1 to 7
        // are Area_2 to Area_8.
        lands ??= "[{\"ID\":0,\"FishIds\":\"1,2,4,5,6\"}," +
                  string.Join(",", Enumerable.Range(1, 7).Select(a => $"{{\"ID\":{a},\"FishIds\":\"1,3,5\"}}")) + "]";
        // Type 0 is the normal throw and 1 the perfect one. Both rows add up to 3, so the star
        // draw is 0, 1 or 2: a normal throw turns these into 1, 2 and 5 stars, a perfect one into
        // 5 stars each time.
        rates ??= "[{\"Type\":0,\"Star1\":1,\"Star2\":1,\"Star3\":0,\"Star4\":0,\"Star5\":1}," +
                  "{\"Type\":1,\"Star1\":0,\"Star2\":0,\"Star3\":0,\"Star4\":0,\"Star5\":3}]";
        return new() { ["FishData.json"] = fish, ["LandFishData.json"] = lands, ["FishRate.json"] = rates };
    }

    /// <summary>
    /// Builds one row without loading the module; it needs all five weights, as a shorter array
    /// throws.
    /// </summary>
    static FishRateData Rate(params int[] w) => new(JToken.Parse(
        $"{{\"Type\":0,\"Star1\":{w[0]},\"Star2\":{w[1]},\"Star3\":{w[2]},\"Star4\":{w[3]},\"Star5\":{w[4]}}}")!);

    /// <summary>
    /// The weights lie end to end. For 50, 28, 14, 6, 2 the bands are 0 to 49, 50 to 77, 78 to 91,
    /// 92 to 97 and 98 to 99, so 97 is the last number that gives four stars. A zero weight has no
    /// band: in 0, 10, 0, 0, 5 the number 0 already gives two stars and 10 goes straight to five.
    /// </summary>
    [Theory]
    // weights, the whole number drawn in [0, total), stars
    [InlineData(new[] { 50, 28, 14, 6, 2 }, 0, 1)]
    [InlineData(new[] { 50, 28, 14, 6, 2 }, 49, 1)]
    [InlineData(new[] { 50, 28, 14, 6, 2 }, 50, 2)]
    [InlineData(new[] { 50, 28, 14, 6, 2 }, 78, 3)]
    [InlineData(new[] { 50, 28, 14, 6, 2 }, 97, 4)]
    [InlineData(new[] { 50, 28, 14, 6, 2 }, 99, 5)]
    [InlineData(new[] { 0, 10, 0, 0, 5 }, 0, 2)]
    [InlineData(new[] { 0, 10, 0, 0, 5 }, 9, 2)]
    [InlineData(new[] { 0, 10, 0, 0, 5 }, 10, 5)]
    public void The_star_draw_falls_in_the_band_of_its_weight(int[] weights, int drawn, int stars)
    {
        using var random = new ScriptedRandom().Int(drawn);
        Assert.Equal(stars, Rate(weights).GetStarByRandom());
        random.AssertAllDrawn();
        // Exactly one number is drawn, and its upper bound, the sum of the weights, is itself
        // never drawn.
        Assert.Equal([$"#1 Range(0, {weights.Sum()}) -> {drawn}"], random.Draws);
    }

    [Fact]
    public void All_star_weights_zero_give_one_star_without_a_draw()
    {
        // No number is scripted, and the empty list of draws shows that the fallback is taken
        // before asking for a number from an empty range.
        using var random = new ScriptedRandom();
        Assert.Equal(1, Rate(0, 0, 0, 0, 0).GetStarByRandom());
        Assert.Empty(random.Draws);
    }

    [Fact]
    public void A_seeded_draw_comes_out_the_same_and_a_perfect_throw_draws_more_stars()
    {
        using var world = new GameWorld();
        int[] Stars(ThrowType type)
        {
            // Seeding before each series makes the result depend on the throw type alone, so two
            // normal series must agree number for number.
            Rng.Seed(7);
            return Enumerable.Range(0, 2000).Select(_ => Fish.FishRatesDic[type].GetStarByRandom()).ToArray();
        }
        Assert.Equal(Stars(ThrowType.Normal), Stars(ThrowType.Normal));
        // Uses the shipped weights; the margin of 0.5 stars asks for a clear advantage and not
        // just a chance difference over 2000 draws.
        Assert.True(Stars(ThrowType.Prefect).Average() > Stars(ThrowType.Normal).Average() + 0.5);
        Assert.Equal([1, 2, 3, 4, 5], Stars(ThrowType.Normal).Distinct().Order());
    }

    /// <summary>
    /// A star draw of 1 on a normal throw gives two stars; Area_1 has fish 2 and 4 of those, so
    /// index 1 is fish 4, while Area_5 has only fish 3. A star draw of 2 gives five stars, and
    /// Area_1 then offers 5 and 6. For a perfect throw even a star draw of 0 gives five stars.
    /// </summary>
    [Theory]
    // throw, area, star draw, index draw (among the area's fish of those stars, in table order), fish
    [InlineData(ThrowType.Normal, MapArea.Area_1, 0, 0, 1)]
    [InlineData(ThrowType.Normal, MapArea.Area_1, 1, 1, 4)]
    [InlineData(ThrowType.Normal, MapArea.Area_5, 1, 0, 3)]
    [InlineData(ThrowType.Normal, MapArea.Area_1, 2, 1, 6)]
    [InlineData(ThrowType.Prefect, MapArea.Area_1, 2, 0, 5)]
    [InlineData(ThrowType.Prefect, MapArea.Area_8, 0, 0, 5)]
    public void A_throw_brings_up_a_fish_of_the_drawn_stars_found_at_the_area(ThrowType type, MapArea area, int star, int index, int id)
    {
        using var world = new GameWorld(Small());
        // The order matters: the first number goes to the stars and the second to the fish.
        using var random = new ScriptedRandom().Int(star, "stars").Int(index, "fish");
        Assert.Equal(id, Fish.GetFishByThrowType(area, type).ID);
        random.AssertAllDrawn();
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_first_catch_is_a_golden_fish_of_five_stars()
    {
        using var world = new GameWorld(Small());
        // Only the golden fish 5 and 7 are candidates, hence Range(0, 2), and index 1 is fish 7.
        // The inner block ends the scripted numbers, so the 50 catches after it use ordinary
        // random ones.
        using (var random = new ScriptedRandom().Int(1))
        {
            Assert.Equal(7, Fish.GetRandomRareFishByFirstFishing().ID);
            Assert.Equal(["#1 Range(0, 2) -> 1"], random.Draws);
        }
        Assert.All(Enumerable.Range(0, 50).Select(_ => Fish.GetRandomRareFishByFirstFishing()), f => Assert.True(f.WheGol && f.Rare == 5));
    }

    [Fact]
    public void A_throw_at_a_place_without_a_spot_is_logged_and_still_brings_up_a_fish()
    {
        using var world = new GameWorld(Small());
        // The 1 gives two stars. No area list applies, so the choice falls on all two-star fish 2,
        // 3 and 4, and index 2 is fish 4; Area_1 alone has just two of them and could not serve
        // that index.
        using var random = new ScriptedRandom().Int(1).Int(2);
        Assert.Equal(4, Fish.GetFishByThrowType(MapArea.AnyWhere, ThrowType.Normal).ID);
        Assert.Contains(world.Errors, e => e.Contains("AnyWhere has no fish of 2 stars"));
    }

    [Fact]
    public void Rows_are_read_as_written_and_later_rows_of_an_area_or_a_throw_are_ignored()
    {
        // The second row for ID 0 offers fish 3, which must not show up in Area_1. The spaces in
        // the other lists must not disturb the reading of the ids.
        var lands = "[{\"ID\":0,\"FishIds\":\"1,2,4,5,6\"},{\"ID\":0,\"FishIds\":\"3\"}," +
                    string.Join(",", Enumerable.Range(1, 7).Select(a => $"{{\"ID\":{a},\"FishIds\":\" 1, 3,5\"}}")) + "]";
        // The repeated perfect throw would give one star every time; its weight 9 must not replace
        // or join the first row's 0, 0, 0, 0, 3.
        var rates = "[{\"Type\":0,\"Star1\":1,\"Star2\":1,\"Star3\":0,\"Star4\":0,\"Star5\":1}," +
                    "{\"Type\":1,\"Star1\":0,\"Star2\":0,\"Star3\":0,\"Star4\":0,\"Star5\":3}," +
                    "{\"Type\":1,\"Star1\":9,\"Star2\":0,\"Star3\":0,\"Star4\":0,\"Star5\":0}]";
        // Two borderline rows that must load: fish 6 has a golden mark of 2, and fish 7 is of type
        // 1 with both lengths 0, which is refused only for type 0.
        var fish = "[" + string.Join(",", Row(1, 1), Row(2, 2), Row(3, 2), Row(4, 2), Row(5, 5, gold: 1), Row(6, 5, gold: 2),
            Row(7, 5, type: 1, min: 0, max: 0)) + "]";
        using var world = new GameWorld(Small(fish, lands, rates));
        Assert.True(Fish.IsLoad);
        Assert.Equal([1, 2, 4, 5, 6], Fish.LandFishDic[MapArea.Area_1]);
        Assert.Equal([1, 3, 5], Fish.LandFishDic[MapArea.Area_8]);
        Assert.Equal([0, 0, 0, 0, 3], Fish.FishRatesDic[ThrowType.Prefect].weights);
        // FishDatas is keyed by stars and keeps the table's order within a star, so index 1 below
        // is fish 6.
        Assert.Equal([5, 6, 7], Fish.FishDatas[5].Select(f => f.ID));
        var six = Fish.FishDatas[5][1];
        // only exactly 1 marks the golden fish
        Assert.False(six.WheGol);
        Assert.True(Fish.FishDatas[5][0].WheGol);
        Assert.Equal(("fish6", FishType.Fish, AwardType.Coins, 10f, 20f, 60f, 180f),
            (six.name, six.FishType, six.AwardType, six.MinLength, six.MaxLength, six.MinValue, six.MaxValue));
        Assert.Empty(world.Errors);
    }

    public static TheoryData<string, string, string> BadTables()
    {
        var data = new TheoryData<string, string, string>();
        // Adds one case with a complete fish table. Inside this method the name Fish means this
        // local function and hides the property of the class.
        void Fish(string why, string row, string expect)
        {
            // The five rows before it are valid and rows are counted from 0, which is why the
            // messages expected below speak of row 5.
            var fish = "[" + string.Join(",", Row(1, 1), Row(2, 2), Row(3, 2), Row(4, 2), Row(5, 5, gold: 1), row) + "]";
            data.Add(why, Small(fish: fish)["FishData.json"], expect);
        }
        Fish("a fish of one length", Row(6, 1, min: 15, max: 15), "\"FishData\", row 5: the fish's shortest and longest lengths are both 15");
        // Type 2 is not a fish, yet lengths that run backwards are refused for it as well.
        Fish("lengths the wrong way round", Row(6, 1, type: 2, min: 15, max: 5), "\"FishData\", row 5: lengths 15 to 5");
        Fish("six stars", Row(6, 6), "\"FishData\", row 5: Rare 6");
        Fish("an unknown kind", Row(6, 1, type: 3), "\"FishData\", row 5: FishType 3");
        Fish("an id twice", Row(2, 1), "\"FishData\", row 5: ID 2 is used twice");
        // Cutting 180 down to 6 puts the upper reward below the fixed lower one of 60.
        Fish("a reward range upside down", Row(6, 1).Replace("\"MaxValue\":180", "\"MaxValue\":6"), "\"FishData\", row 5: rewards 60 to 6");
        Fish("no name", Row(6, 1).Replace("fish6", ""), "\"FishData\", row 5: FishName is empty");
        Fish("a member missing", Row(6, 1).Replace("\"MinValue\":60,", ""), "MinValue");
        // Fish 5 and 6 have five stars but no golden mark, so the first catch would have nothing
        // to draw from. The fault belongs to the whole table, so the message names no row.
        data.Add("no golden five-star fish", Small(fish: "[" + string.Join(",", Row(1, 1), Row(2, 2), Row(3, 2), Row(5, 5), Row(6, 5)) + "]")["FishData.json"],
            "\"FishData\": there is no golden fish of 5 stars");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_fish_row_is_a_logged_table_error_and_the_stored_times_stay(string why, string fish, string expect)
    {
        Assert.NotEmpty(why);
        BadLoad(Small(fish: fish), expect);
    }

    /// <summary>
    /// An id list is refused for a word or a gap between commas, an unknown area or an unknown
    /// fish. The list 1,2 is refused because the throws can draw five stars and the area has no
    /// such fish. The last list is good, but the remaining areas have no row, and the message names
    /// Area_2, the first of them.
    /// </summary>
    [Theory]
    [InlineData("[{\"ID\":0,\"FishIds\":\"1,x\"}]", "\"LandFishData\", row 0: FishIds is not a list of ids")]
    [InlineData("[{\"ID\":0,\"FishIds\":\"1,,2\"}]", "\"LandFishData\", row 0: FishIds is not a list of ids")]
    [InlineData("[{\"ID\":9,\"FishIds\":\"1\"}]", "\"LandFishData\", row 0: ID 9 is not a map area")]
    [InlineData("[{\"ID\":0,\"FishIds\":\"1,2,5,99\"}]", "\"LandFishData\", row 0: fish 99 of Area_1 is not in \"FishData\"")]
    [InlineData("[{\"ID\":0,\"FishIds\":\"1,2\"}]", "\"LandFishData\", row 0: Area_1 has no fish of 5 stars")]
    [InlineData("[{\"ID\":0,\"FishIds\":\"1,2,5\"}]", "\"LandFishData\": no row for Area_2")]
    public void A_bad_area_row_is_a_logged_table_error(string lands, string expect) => BadLoad(Small(lands: lands), expect);

    /// <summary>
    /// Both throw types need a row, and no weight may be negative. The weight 2147483647 is the
    /// largest int, so adding the other two exceeds what the sum can hold. The last case has valid
    /// weights, but fails against the area table, because no fish has three stars.
    /// </summary>
    [Theory]
    [InlineData("[{\"Type\":0,\"Star1\":1,\"Star2\":1,\"Star3\":0,\"Star4\":0,\"Star5\":1}]", "\"FishRate\": no row for the throw type 1")]
    [InlineData("[{\"Type\":0,\"Star1\":1,\"Star2\":-1,\"Star3\":0,\"Star4\":0,\"Star5\":1}]", "\"FishRate\", row 0: a star weight is below 0")]
    [InlineData("[{\"Type\":2,\"Star1\":1,\"Star2\":1,\"Star3\":0,\"Star4\":0,\"Star5\":1}]", "\"FishRate\", row 0: Type 2")]
    [InlineData("[{\"Type\":0,\"Star1\":2147483647,\"Star2\":1,\"Star3\":0,\"Star4\":0,\"Star5\":1}]", "\"FishRate\", row 0: the star weights add up")]
    // a throw could draw 3 stars, which no spot has
    [InlineData("[{\"Type\":0,\"Star1\":1,\"Star2\":1,\"Star3\":1,\"Star4\":0,\"Star5\":1},{\"Type\":1,\"Star1\":0,\"Star2\":0,\"Star3\":0,\"Star4\":0,\"Star5\":1}]",
        "Area_1 has no fish of 3 stars")]
    public void A_bad_rate_row_is_a_logged_table_error(string rates, string expect) => BadLoad(Small(rates: rates), expect);

    /// <summary>The module does not load, says which table and row, and never writes over the stored times.</summary>
    static void BadLoad(Dictionary<string, string> tables, string expect)
    {
        // The modules are held back so that the saved record is in place before Create loads them.
        using var world = new GameWorld(tables, withModules: false);
        const string record = "{\"Times\":2,\"OffLineTime\":1773143000}";
        PlayerPrefsAES.SetString(FishMod.SaveKey, record);
        DataModules.Create();
        world.Step();
        Assert.False(Fish.IsLoad);
        Assert.Contains(world.Errors, e => e.Contains(expect));
        // Saving is the moment at which a module that failed to load could overwrite the record
        // with empty values; after the restart the comparison uses what reached the disk.
        ModManager.Ins!.SaveNow();
        world.Restart();
        Assert.Equal(record, world.OnDisk(FishMod.SaveKey));
    }

    // ----- the shipped tables -----

    [Fact]
    public void The_shipped_tables_load_and_every_fish_algae_and_rubbish_entry_of_the_collection_can_be_caught()
    {
        using var world = new GameWorld();
        Assert.True(Fish.IsLoad);
        var fish = Fish.FishDatas.Values.SelectMany(l => l).ToList();
        // Whole-number division leaves the leading part of the entry number, for example 30012 /
        // 10000 = 3. Here 3 is fish, 4 is seaweed and 5 is a box.
        var entries = DataConfig.Ins!.GetTuJianConfigs().Where(e => e.no / 10000 is 3 or 4 or 5).ToList();
        // Comparing the sorted names in full catches a missing fish, an extra one and a duplicate
        // alike.
        Assert.Equal(entries.Select(e => e.name).Order(), fish.Select(f => f.name).Order());
        var caught = Fish.LandFishDic.Values.SelectMany(ids => ids).ToHashSet();
        foreach (var entry in entries)
        {
            var f = fish.Single(x => x.name == entry.name);
            Assert.True(caught.Contains(f.ID), $"{f} is found at no spot");
            Assert.Equal(entry.rarity, f.Rare);
            var kind = (entry.no / 10000) switch { 3 => FishType.Fish, 4 => FishType.Seaweed, _ => FishType.Box };
            Assert.Equal(kind, f.FishType);
            // the golden fish are the collection's five-star fish
            Assert.Equal(entry.name.StartsWith("gol_", StringComparison.Ordinal), f.WheGol);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Rarer_catches_pay_more_and_diamonds_stay_scarce()
    {
        using var world = new GameWorld();
        // Indexed by stars from 1 to 5, so slot 0 is not used.
        var earnings = new double[6];
        for (var rare = 1; rare <= 5; rare++)
        {
            // Diamonds are left out of the average because their small counts are not comparable
            // with the other rewards; they get their own limits below.
            var paid = Fish.FishDatas[rare].Where(f => f.AwardType != AwardType.Diamond).ToList();
            Assert.NotEmpty(paid);
            // A fish counts with the middle of its reward range, 120 for 60 to 180, and other
            // catches with their lower value alone.
            earnings[rare] = paid.Average(f => f.FishType == FishType.Fish ? (f.MinValue + f.MaxValue) / 2 : f.MinValue);
            if (rare > 1) Assert.True(earnings[rare] > earnings[rare - 1], $"{rare} stars pay no more than {rare - 1}");
            Assert.All(Fish.FishDatas[rare].Where(f => f.AwardType == AwardType.Diamond), f =>
            {
                Assert.InRange(f.Rare, 3, 5);
                Assert.InRange(f.MaxValue, 1, 30);
            });
        }
        // Each area offers coins and love among its fish.
        foreach (var (area, ids) in Fish.LandFishDic)
        {
            // Collects the kinds of reward in the area, whatever the stars, so one catch of coins
            // and one of love are enough.
            var kinds = Fish.FishDatas.Values.SelectMany(l => l).Where(f => ids.Contains(f.ID)).Select(f => f.AwardType).ToHashSet();
            Assert.True(kinds.Contains(AwardType.Coins) && kinds.Contains(AwardType.Heart), area.ToString());
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zht")]
    public void Every_catch_has_a_shown_name_in_each_language(string folder)
    {
        var texts = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", folder, "ScriptText.json")))!;
        // The table is read as raw JSON, so this check needs no world and no loaded module.
        foreach (var row in JArray.Parse(Tables.Shipped("FishData"))!)
        {
            var name = row["FishName"].AsString();
            // A missing text becomes an empty string, so it fails like a blank one, and the
            // message names both the language folder and the fish.
            Assert.False(string.IsNullOrWhiteSpace(texts[name].OptString("")), $"{folder}: no name for {name}");
        }
    }
}
