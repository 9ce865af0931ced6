/*
 * Checks the shipped text files and data tables against what the game asks of them, so that a
 * mistake in the content fails here. The text test collects its keys through KeysInUse and
 * compares each language with English. The stored-name test reads the raw tables and looks for
 * clashes in one growing set. The remaining tests build a GameWorld first and then query the Ins
 * singletons, because they check the content as the game has loaded it: collection tasks, evolve
 * levels, starting prices, and the size of the numbers at the highest levels.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using VeyPlugin.Data.Json;

namespace Game.Tests.GameState;

public partial class ContentTests
{
    static JObject Texts(string folder, string table) =>
        JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", folder, table + ".json")))!;

    /// <summary>Every key the game state shows: names, descriptions, toasts, collection and task texts.</summary>
    static List<string> KeysInUse()
    {
        // These keys are listed by hand, so a text key that is newly used in code is checked only
        // once it is added here. The keys below are built from ranges, an enum and table rows.
        var keys = new List<string>
        {
            "Notification_Title", "Notification_Send",
            "UI_LANDITEM_UNLOCKCLICK", "UI_LANDITEM_UNLOCKCLICK_1", "UI_ANIMALITEM_BUYCLICK", "UI_ANIMALITEM_BUYCLICK_1",
            "UI_LANDITEM_UPGRADECLICK", "UI_LANDITEM_UPGRADECLICK_1", "UI_LANDITEM_UPGRADECLICK_2", "UI_LANDITEM_EVOLVECLICK",
            "UI_LANDITEM_EVOLVECLICK_1", "UI_PRODUCEITEM_ONCLICK", "UI_ANIMALLANDITEM_REFRESHINFO",
            "MainBoard_Tab_TabButton_LandBtn_CanUpgrade_Des_UpgradeDes", "unlock_1", "UI_EARNINGUPINF_GETCURDES_1", "dwsx_1",
            "baohanweiguizifu", "mingziguochang", "LIKABILITY_UP_HEART_UP", "GOODSBTN_NICETHROW",
            "DATACONFIG_GETSPRITEBYNO", "DATACONFIG_GETSPRITEBYNO_1", "DATACONFIG_GETSPRITEBYNO_2", "DATACONFIG_GETSPRITEBYNO_3",
        };
        keys.AddRange(Enumerable.Range(0, 8).Select(i => $"LandName_{i}"));
        // Fishing times and stamina have no item name in the text tables; their own screens name them.
        keys.AddRange(Enumerable.Range(0, 4).Select(i => $"ItemName_{i}"));
        // The key is built from the enum's number, not its name: a member with value 2 needs
        // ProduceDes_2 and ProduceGainDes_2. Renumbering the enum therefore changes which texts
        // are required.
        foreach (var t in Enum.GetValues<ProduceType>()) keys.AddRange([$"ProduceDes_{(int)t}", $"ProduceGainDes_{(int)t}"]);
        foreach (var row in JArray.Parse(Tables.Shipped("AnimalData"))!) keys.Add($"AnimalName_{row["AnimalID"].AsInt()}");
        // The Name and Intro columns hold text keys, not the words the player reads, so their
        // values go into the list as they are.
        foreach (var row in JArray.Parse(Tables.Shipped("IllustratedHandbookData"))!) keys.AddRange([row["Name"].AsString(), row["Intro"].AsString()]);
        foreach (var row in JArray.Parse(Tables.Shipped("IllustratedHandbookTask"))!) keys.AddRange([row["Name"].AsString(), row["ReWard"].AsString()]);
        return keys;
    }

    /// <summary>
    /// Matches numbered placeholders such as {0} or {12}. A form like {0:N0} or {name} is not
    /// matched and so is not compared.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("")]
    public void Every_text_the_game_state_shows_is_there_in_each_language_with_the_same_placeholders(string folder)
    {
        // Both tables are merged into one object, so a key may live in either of them.
        var texts = Texts(folder, "ScriptText");
        texts.Merge(Texts(folder, "UIPrefabText"));
        var english = Texts("en", "ScriptText");
        english.Merge(Texts("en", "UIPrefabText"));
        foreach (var key in KeysInUse())
        {
            // A missing key becomes an empty string here, so the assertion below fails with the
            // folder and key in its message.
            var text = texts[key].OptString("");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{folder}: no text for {key}");
            // Sorting lets a translation put its placeholders in another order, while the count of
            // each must still agree: "{1} of {0}" matches "{0}: {1}", but "{0} {0}" does not match
            // "{0}".
            var mine = Placeholder().Matches(text).Select(m => m.Value).Order();
            var theirs = Placeholder().Matches(english[key].AsString()).Select(m => m.Value).Order();
            Assert.True(mine.SequenceEqual(theirs), $"{folder}: placeholders of {key} differ from English");
        }
    }

    /// <summary>
    /// Names that collection entries and tasks must not take. The list is kept by hand, and a fixed
    /// name left out of it is not guarded against a clash.
    /// </summary>
    static readonly string[] FixedKeys =
    [
        "AdWatchCount", "strVideoFullFishTimesOneDay", "strWeatherSwitch", "strDayNightSwitch", "strAixin", "strHudong", "strDongwu",
        "strCurAixinChu", "LoveAddBuff", "TreasureBoxCD", "DailyBusinessTimes", "DoubleLovePer", "LoveTreasureBoxReward", "firstKeepAc",
        "constday", "signTimes", "canSign", "zhuziCount", "shopAdFishingTimes", "shopAdAnimalIntPower", "taskAddDay", "fruitcount",
        "guantou", "redpointliucunrenwu", "redpointlaji", "redpointzaolei", "redpointyulei", "redpointkunchong", "redpointshucai",
        "redpointshuiguo", "FirstBuchong", "FirstFanpai", "CanShowkunchong", "CanShowFruit", "HasYindaojianjitujian",
        "RedPoint4TujianIn", "RedPoint4TujianOut", "isNewPlayer", "GetKeepacDeadLine", "LastDay", "DataJson", "LandInfo",
        "AnimalInfo", "ProduceInfo", "ShopInfo", "ShopRefreshTime", "GuideInfo", "TaskInfo", "AchievementInfo", "NewFishData",
        "powerValue", "last_leave_time",
    ];

    [Fact]
    public void Collection_entries_and_tasks_have_stored_names_of_their_own()
    {
        // Ordinal comparison treats names that differ only in case as different names.
        var taken = new HashSet<string>(FixedKeys, StringComparer.Ordinal);
        for (var i = 0; i < 8; i++) taken.Add("CoinAddBuff" + i);
        // The index is appended to the whole prefix, so the names run from rw10 to rw16 and from
        // rw20 to rw26.
        for (var i = 0; i < 7; i++) taken.UnionWith(["isLogin" + i, "rw1" + i, "rw2" + i]);
        for (var i = 0; i < 14; i++) taken.Add("KeepAcTaskFinSit" + i);
        for (var i = 0; i < 4; i++) taken.Add("KeepACRewardGet" + i);
        foreach (var row in JArray.Parse(Tables.Shipped("IllustratedHandbookData"))!)
        {
            var name = row["Name"].AsString();
            // Add returns false when the name is already taken, which makes it the clash check
            // itself. Each entry claims three names, so an entry called "X" also rules out another
            // called "Xleave" or "Xisnew".
            Assert.True(taken.Add(name), name);
            Assert.True(taken.Add(name + "leave"), name);
            Assert.True(taken.Add(name + "isnew"), name);
        }
        // Tasks go into the same set, so a task may not share a name with a collection entry
        // either.
        foreach (var row in JArray.Parse(Tables.Shipped("IllustratedHandbookTask"))!)
            Assert.True(taken.Add(row["Name"].AsString()), row["Name"].AsString());
    }

    [Fact]
    public void The_collection_offers_what_its_tasks_and_the_prize_draws_ask_for()
    {
        using var world = new GameWorld();
        var config = DataConfig.Ins!;
        var entries = config.GetTuJianConfigs();
        // The rare animals are the list stored under key -1 in animalData.
        var rareIds = LandMod.Ins!.animalData[-1].Select(a => a.Data.AnimalID).ToHashSet();
        // Integer division by 10000 gives the category of an entry number: 30012 / 10000 is 3.
        // Each of the six categories needs at least 14 entries of rarity 4 or lower.
        for (var category = 0; category < 6; category++)
            Assert.True(entries.Count(e => e.no / 10000 == category && e.rarity <= 4) >= 14, $"category {category} is too small for the prize draw");
        foreach (var task in config.GetTuJianTaskConfigs())
        {
            // Content is a flat list of pairs, an entry number followed by a count, hence the step
            // of two. A number divisible by 10000 stands for a whole category: the pair 20000, 3
            // needs three entries of rarity 5 in category 2. Any other number must name an
            // existing entry.
            for (var i = 0; i < task.Content.Length; i += 2)
            {
                var no = task.Content[i];
                if (no % 10000 == 0)
                    Assert.True(entries.Count(e => e.no / 10000 == no / 10000 && e.rarity == 5) >= task.Content[i + 1], task.Name);
                else Assert.Contains(entries, e => e.no == no);
            }
            // The meaning of ReWardContent depends on the type: for type 1 it must be the ID of a
            // rare animal, for type 2 a number from 0 to 7 inclusive.
            if (task.ReWardType == 1) Assert.Contains(task.ReWardContent, rareIds);
            if (task.ReWardType == 2) Assert.InRange(task.ReWardContent, 0, 7);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Each_evolve_level_brings_what_the_animal_and_map_tables_say()
    {
        using var world = new GameWorld();
        var global = GlobalData.Ins!;
        foreach (var land in LandMod.Ins!.LandInfos.Values)
        {
            // Starting from zero means the extra room reported for level 1 must equal the whole
            // capacity at that level.
            var previous = 0;
            for (var level = 1; level <= EvolveData.MaxLevel; level++)
            {
                var type = (LandEvoType)global.GetCurType(land.ID, level);
                var capacity = global.GetCurLandMaxNum(land.ID, level);
                Assert.True(capacity >= previous, $"land {land.ID} loses room at evolve {level}");
                // The extra room is the step between neighbouring levels: with a capacity of 10 at
                // one level and 15 at the next, it must be 5.
                Assert.Equal(capacity - previous, global.GetCurLandExtraAdd(land.ID, level));
                previous = capacity;
                var kinds = land.AnimalInfos.Where(a => a.Data.Limit == level).Select(a => a.Data.AnimalID).ToArray();
                // An AnimalUnlock level must have exactly one animal whose Limit is that level,
                // and it must be the one GetCurAnimalId names. At other levels no animal may have
                // that Limit.
                if (type == LandEvoType.AnimalUnlock) Assert.Equal([global.GetCurAnimalId(land.ID, level)], kinds);
                else Assert.Empty(kinds);
                // The two sides must agree both ways: a LandEvoChange level above 1 needs a land
                // piece, and a piece at such a level needs that type. Level 1 must not be a
                // LandEvoChange, and its piece is checked after the loop.
                Assert.Equal(type == LandEvoType.LandEvoChange, level > 1 && land.Data.EvolveLandPiece(level) is not null);
            }
            Assert.NotNull(land.Data.EvolveLandPiece(1));
        }
    }

    [Fact]
    public void The_first_land_and_animal_fit_the_starting_coins_and_every_land_costs_more_than_the_one_before()
    {
        using var world = new GameWorld();
        // The comparisons of neighbours below rely on the values coming out in land order,
        // cheapest first.
        var lands = LandMod.Ins!.LandInfos.Values.ToArray();
        Assert.Equal(8, lands.Length);
        var start = GameData.Ins!.TotalCoin;
        Assert.True(lands[0].Data.UnlockCost + LandMod.Ins.AnimalCost <= start);
        for (var i = 1; i < lands.Length; i++)
        {
            // The step must be strictly more than tenfold: after a land costing 500, the next must
            // cost at least 5001. Earning intervals may stay equal but not shrink.
            Assert.True(lands[i].Data.UnlockCost > lands[i - 1].Data.UnlockCost * 10);
            Assert.True(lands[i].Data.EarningInterval >= lands[i - 1].Data.EarningInterval);
        }
        Assert.Equal(new BigInteger(500), lands[0].Data.EvolveCost);
        Assert.True(GameData.LoveIsEnough(lands[0].Data.EvolveCost));
    }

    [Fact]
    public void At_the_very_top_every_earning_and_cost_stays_far_inside_the_double_range()
    {
        using var world = new GameWorld();
        var lands = LandMod.Ins!;
        // Everything that feeds the earnings is pushed to its maximum before any figure is read,
        // so the checks see the largest values.
        foreach (var info in ProduceMod.Ins!.ProduceInfos) info.Level = ProduceData.MaxLevel;
        var people = 0;
        foreach (var list in lands.animalData.Values)
            foreach (var a in list)
            {
                a.Amount = a.Data.MaxAmount;
                people += a.Amount;
            }
        // The amounts were assigned directly rather than bought, so the total is summed in the
        // loop and set here to match them.
        lands.TotalPeople = people;
        for (var i = 0; i < 8; i++) DataStorage.Ins!.CoinAddBuff[i] = 2;
        // A double reaches about 1.8 × 10^308, so a limit of 10^100 leaves some 200 orders of
        // magnitude for further multiplication.
        var limit = BigInteger.Pow(10, 100);
        foreach (var land in lands.LandInfos.Values)
        {
            // The unlock flag and levels are set before SetData and UnlockLand run, and land.Data
            // is read only after both.
            land.IsUnlock = true;
            land.Level = GameData.LandMaxLevel;
            land.EvolveLevel = EvolveData.MaxLevel;
            land.SetData();
            lands.UnlockLand(land);
            Assert.True(land.Data.Earning(10) < limit);
            Assert.True(land.Data.NextLevelEarning < limit);
            Assert.True(land.Data.UpgradeCost < limit);
            Assert.True(land.Data.EvolveCost < limit);
        }
        Assert.True(lands.AnimalCost < limit);
        // 7 * 24 * 3600 is one week in seconds. The totals come after the loop, when all lands are
        // unlocked and at their top levels.
        Assert.True(lands.GetEarningByTime(7 * 24 * 3600, 10) < limit);
        Assert.True(GameData.Ins!.GetLoveByTime(7 * 24 * 3600, 10) < limit);
    }
}
