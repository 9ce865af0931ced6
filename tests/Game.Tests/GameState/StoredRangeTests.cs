/*
 * Runs a table of bad stored values through the loading of the game. Each case writes one value
 * before the modules start, and after the load the test compares what the module holds with the
 * limit and looks for the warning. Two further tests cover the other side: values inside their
 * limits load unchanged and without a range warning, and a land whose level was cut earns a
 * sensible amount. The storing step has to run in the beforeModules hook, since the modules read
 * their keys as they are created.
 */
using System.Globalization;
using AnimalPark.Engine;
using UI;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

/// <summary>Stored counts outside what their tables or rules allow are brought into range as the game loads.</summary>
public class StoredRangeTests
{
    /// <summary>
    /// The second at which a GameWorld starts by default. A stored time beyond it lies in the
    /// future and is expected to come back as this value.
    /// </summary>
    const long Now = GameWorld.StartSeconds;
    /// <summary>
    /// Whole days since the epoch; the integer division drops the hours.
    /// </summary>
    const long Today = Now / 86400;

    /// <summary>
    /// Invariant formatting keeps the compared texts independent of the culture of the machine that
    /// runs the tests.
    /// </summary>
    static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key the warning names, what is stored (the bad value's text among it), the value read after the load, the value expected.</summary>
    sealed record Case(string Key, string Bad, Action Store, Func<GameWorld, string> Read, Func<string> Expected);

    /// <summary>
    /// The limits follow a few patterns. Levels and counts above the top are cut to it, so a land
    /// level of 999999999 becomes GameData.LandMaxLevel. Negative counts become 0, so -3 grants
    /// read as 0, and a NaN buff reads as 0 too. Times ahead of the clock become Now. Expected is a
    /// function because some limits can be read only from modules that exist after the load. The
    /// key serves both as the theory argument and as the text sought in the warning, so it must be
    /// unique: ToDictionary raises on a repeated one.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new Case[]
    {
        new("LandInfo.0.Level", "999999999",
            () => PlayerPrefsAES.SetString(LandMod.LandKey, """{"0":{"IsUnlock":true,"Level":999999999}}"""),
            _ => S(LandMod.Ins!.LandInfos[0].Level), () => S(GameData.LandMaxLevel)),
        new("LandInfo.0.EvolveLevel", "4000",
            () => PlayerPrefsAES.SetString(LandMod.LandKey, """{"0":{"IsUnlock":true,"Level":3,"EvolveLevel":4000}}"""),
            _ => S(LandMod.Ins!.LandInfos[0].EvolveLevel), () => S(EvolveData.MaxLevel)),
        new("AnimalInfo.1001.Amount", "2147483647",
            () => PlayerPrefsAES.SetString(LandMod.AnimalKey, """{"1001":{"Amount":2147483647}}"""),
            _ => S(LandMod.Ins!.animalData[0].Single(a => a.Data.AnimalID == 1001).Amount), () => "20"),
        new("ProduceInfo.LandEarning.Level", "2147483647",
            () => PlayerPrefsAES.SetString(ProduceMod.StoreKey, """{"LandEarning":{"Level":2147483647}}"""),
            _ => S(ProduceMod.Ins![ProduceType.LandEarning].Level), () => S(ProduceData.MaxLevel)),
        new("ProduceInfo.AnimalCost.Level", "-40",
            () => PlayerPrefsAES.SetString(ProduceMod.StoreKey, """{"AnimalCost":{"Level":-40}}"""),
            _ => S(ProduceMod.Ins![ProduceType.AnimalCost].Level), () => "0"),
        new("powerValue", "2147483647",
            () => PlayerPrefsAES.SetFloat("powerValue", 2147483647f),
            _ => ModAnimals.Ins!.PowerValue.ToString(CultureInfo.InvariantCulture), () => "100"),
        new("last_leave_time", S(long.MaxValue),
            () => PlayerPrefsAES.SetLong("last_leave_time", long.MaxValue),
            _ => S(ModAnimals.Ins!.last_leave_time!.Value), () => S(Now)),
        new("str_own_animals.7.play_left_time", "1000000000",
            () => Prefs.SetString(ModAnimals.ALL_ANIMALS_LIST, $$"""[{"unique_id":7,"land_id":0,"animal_id":1001,"likability":0,"animal_name":"a","animal_info_json":"","play_left_time":1000000000,"time_stamp_":{{Now}},"playPlaceIndex":0,"_playInfo_json_str":""}]"""),
            // the longest play of the table: ten minutes
            _ => ModAnimals.Ins!.own_animals.Single(a => a.unique_id == 7).play_left_time.ToString(CultureInfo.InvariantCulture), () => "600"),
        new("GuideInfo.CurrentGuide", "999",
            () => PlayerPrefsAES.SetString(GuideMod.StoreKey, """{"CurrentGuide":999}"""),
            _ => GuideMod.Ins!.CurrentGuide.ToString(), () => GuideStep.UnlockLand.ToString()),
        new("NewFishData.Times", "2147483647",
            () => PlayerPrefsAES.SetString(FishMod.SaveKey, $$"""{"Times":2147483647,"OffLineTime":{{Now}}}"""),
            _ => S(FishMod.Ins!.GetRemainFishingTimes()), () => S(FishMod.MaxStoredTimes)),
        new("NewFishData.OffLineTime", S(long.MaxValue),
            () => PlayerPrefsAES.SetString(FishMod.SaveKey, $$"""{"Times":2,"OffLineTime":{{long.MaxValue}}}"""),
            _ => S(FishMod.Ins!.fishingTimes["OffLineTime"].AsLong()), () => S(Now)),
        new(ModTime.LastDayKey, S(long.MaxValue),
            () => PlayerPrefsAES.SetLong(ModTime.LastDayKey, long.MaxValue),
            _ => S(ModTime.Ins!.LastDay), () => S(Today)),
        new("DataJson.QuitTime", S(long.MaxValue),
            () => PlayerPrefsAES.SetString(GameData.StoreKey, $$"""{"QuitTime":{{long.MaxValue}}}"""),
            _ => S(GameData.Ins!.QuitTime), () => S(Now)),
        new("DataJson.TotalPower", "-7",
            () => PlayerPrefsAES.SetString(GameData.StoreKey, """{"TotalPower":-7}"""),
            _ => S(GameData.Ins!.TotalPower), () => "0"),
        new("DataJson.TotalDiamond", "99999999999",
            () => PlayerPrefsAES.SetString(GameData.StoreKey, """{"TotalDiamond":99999999999}"""),
            _ => S(GameData.Ins!.TotalDiamond), () => S(int.MaxValue)),
        new("DataJson.AdCd.FishTimes", S(long.MaxValue),
            () => PlayerPrefsAES.SetString(GameData.StoreKey, $$"""{"AdCd":[{"AdType":4,"Cd":{{long.MaxValue}}}]}"""),
            _ => S(GameData.Ins!.GetAdCd(ItemType.FishTimes)), () => S(global::Client.Ins!.Config["FishTimesAdCd"].OptLong(300))),
        new("strVideoFullFishTimesOneDay", "2147483647",
            () => PlayerPrefsAES.SetInt("strVideoFullFishTimesOneDay", int.MaxValue),
            _ => S(DataStorage.Ins!.videoFullFishTimesOneDay), () => "3"),
        new("shopAdFishingTimes", "2147483647",
            () => PlayerPrefsAES.SetInt("shopAdFishingTimes", int.MaxValue),
            _ => S(DataStorage.Ins!.shopAdFishingTimes), () => "5"),
        new("shopAdAnimalIntPower", "-3",
            () => PlayerPrefsAES.SetInt("shopAdAnimalIntPower", -3),
            _ => S(DataStorage.Ins!.shopAdAnimalIntPower), () => "0"),
        new("DailyBusinessTimes", "-9",
            () => PlayerPrefsAES.SetInt("DailyBusinessTimes", -9),
            _ => S(DataStorage.Ins!.DailyBusinessTimes), () => "0"),
        new("constday", "5000",
            () => PlayerPrefsAES.SetInt("constday", 5000),
            _ => S(DataStorage.Ins!.constday), () => "8"),
        new("signTimes", "5000",
            () => PlayerPrefsAES.SetInt("signTimes", 5000),
            _ => S(DataStorage.Ins!.signTimes), () => "7"),
        new("LoveAddBuff", "NaN",
            () => PlayerPrefsAES.SetFloat("LoveAddBuff", float.NaN),
            _ => DataStorage.Ins!.LoveAddBuff.ToString(CultureInfo.InvariantCulture), () => "0"),
        new(Defines.SignDayNum, "5000",
            () => PlayerPrefsAES.SetInt(Defines.SignDayNum, 5000),
            // held to the cycle's end, which the start then begins again
            _ => S(DailySign.Ins!.DayNum), () => "0"),
        new(Defines.LastSignTime, S(long.MaxValue),
            () => PlayerPrefsAES.SetLong(Defines.LastSignTime, long.MaxValue),
            _ => S(DailySign.Ins!.LastSignTime), () => S(Now)),
        new(DailyTask.FlushTaskKey, S(long.MaxValue),
            () => PlayerPrefsAES.SetLong(DailyTask.FlushTaskKey, long.MaxValue),
            _ => S(SafePrefs.GetLong(DailyTask.FlushTaskKey, 0)), () => S(Now)),
        new("TaskInfo.GiftBox.Progress", "2147483647",
            () =>
            {
                // Marks the daily tasks as renewed just now. Otherwise the load could begin a new
                // set of tasks, and the stored progress would not be what is tested.
                PlayerPrefsAES.SetLong(DailyTask.FlushTaskKey, Now);
                // The progress is expected to be cut to the task's own target, which the case
                // reads from the same loaded task.
                PlayerPrefsAES.SetString(DailyTask.TaskInfoKey, """{"GiftBox":{"Progress":2147483647}}""");
            },
            _ => S(DailyTask.Ins!.Tasks.Single(t => t.Data.Type == TaskType.GiftBox).Progress),
            () => S(DailyTask.Ins!.Tasks.Single(t => t.Data.Type == TaskType.GiftBox).Data.Target)),
        new("AchievementInfo.BuyAnimal1001.Level", "5000",
            () => PlayerPrefsAES.SetString(AchievementMod.AchievementInfoKey, """{"BuyAnimal1001":{"Level":5000,"Progress":3}}"""),
            _ => S(AchievementMod.Ins!.Get(AchievementType.BuyAnimal, 1001)!.level),
            () => S(AchievementMod.Ins!.Get(AchievementType.BuyAnimal, 1001)!.MaxLevel + 1)),
        new("TaskSystem_FishTaskPlace", "1000",
            () => PlayerPrefsAES.SetInt("TaskSystem_FishTaskPlace", 1000),
            // each number up to the count is looked for, and none is there
            w => S(w.Lines.Count(l => l.text.StartsWith("[TaskController] stored FishTaskPlace task", StringComparison.Ordinal))), () => "14"),
        new("ShopRefreshTime", S(long.MaxValue),
            () => PlayerPrefsAES.SetLong(ShopMod.RefreshKey, long.MaxValue),
            _ => S(ShopMod.Ins!.LastRefreshTime), () => S(Now)),
    }.ToDictionary(c => c.Key);

    /// <summary>
    /// Hands over only the keys, since a case holds delegates that the test runner cannot
    /// serialize. With plain strings each case can be listed and run by its key.
    /// </summary>
    public static TheoryData<string> Keys() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_stored_count_outside_its_range_is_brought_into_it_with_a_warning_naming_only_the_key(string key)
    {
        var c = Cases[key];
        // The hook runs when the preferences of this world are ready but no module has read them
        // yet.
        using var world = new GameWorld(beforeModules: _ => c.Store());

        // Both sides are evaluated after the load, because they reach into the module singletons.
        Assert.Equal(c.Expected(), c.Read(world));
        // Exactly one warning may name the key. The quotation marks around it keep a key from
        // matching inside a longer one, and warnings about other keys do not count.
        var warning = Assert.Single(world.Lines, l => l.level == LogLevel.Warning && l.text.Contains($"\"{key}\"", StringComparison.Ordinal));
        // The warning must not repeat the stored value. For "constday" this means that the text
        // 5000 may not appear anywhere in it.
        Assert.DoesNotContain(c.Bad, warning.text);
    }

    [Fact]
    public void Values_inside_their_ranges_load_as_stored_without_a_warning()
    {
        // Several of these values sit right on a limit, to show that the limits themselves are
        // allowed: times equal to the clock, counts of 0, and the 8 to which a larger constday is
        // cut.
        using var world = new GameWorld(beforeModules: _ =>
        {
            PlayerPrefsAES.SetString(LandMod.LandKey, """{"0":{"IsUnlock":true,"Level":50,"EvolveLevel":1}}""");
            PlayerPrefsAES.SetFloat("powerValue", 0);
            PlayerPrefsAES.SetLong("last_leave_time", Now);
            PlayerPrefsAES.SetLong(ModTime.LastDayKey, Today);
            // The offline time equals the start of the world, so no time has passed that could
            // refill the count, and the stored 0 must be read back as 0.
            PlayerPrefsAES.SetString(FishMod.SaveKey, $$"""{"Times":0,"OffLineTime":{{Now}}}""");
            PlayerPrefsAES.SetInt("constday", 8);
        });

        Assert.Equal(50, LandMod.Ins!.LandInfos[0].Level);
        // Zero is a real value here and must not be taken for a missing one, which would bring in
        // a default.
        Assert.Equal(0, ModAnimals.Ins!.PowerValue);
        Assert.Equal(Today, ModTime.Ins!.LastDay);
        Assert.Equal(0, FishMod.Ins!.GetRemainFishingTimes());
        Assert.Equal(8, DataStorage.Ins!.constday);
        // Looks for the wording of the range warnings only, so warnings about other matters do not
        // fail the test.
        Assert.DoesNotContain(world.Lines, l => l.level == LogLevel.Warning && l.text.Contains("brought into range", StringComparison.Ordinal));
    }

    [Fact]
    public void A_land_held_to_the_top_level_earns_a_coin_count_of_its_top_level()
    {
        // The same level as in the first case of the table, judged this time by what the land pays
        // and not by the level it shows.
        using var world = new GameWorld(beforeModules: _ =>
            PlayerPrefsAES.SetString(LandMod.LandKey, """{"0":{"IsUnlock":true,"Level":999999999}}"""));
        // Taken after the load, so coins already held do not count as earnings.
        var before = GameData.Ins!.TotalCoin;
        // Gives the land 15 seconds to pay. The check then measures the length of the amount in
        // digits, because a level that was not cut would show as a hugely long number.
        world.Run(15);
        // the 50th level of the first land pays a few digits' worth, not hundreds of digits
        Assert.InRange((GameData.Ins.TotalCoin - before).ToString(CultureInfo.InvariantCulture).Length, 1, 30);
    }
}
