/*
 * Exercises the saved values behind DataStorage.Ins: what a new save starts with, what a restart
 * brings back, what a new day resets and which moments write to storage. Each test builds a
 * GameWorld, changes fields on the singleton, then restarts the world, moves its clock or raises a
 * trigger. Results are read from the fields, through PlayerPrefsAES, or with world.OnDisk. After a
 * restart the singleton has to be fetched again, because the earlier reference belongs to the
 * world that ended.
 */
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

public class SaveStoreTests
{
    [Fact]
    public void A_fresh_store_has_the_switches_on_and_five_daily_grants()
    {
        using var world = new GameWorld();
        var s = DataStorage.Ins!;
        Assert.True(s.isWeatherOn && s.isDayNightOn && s.isAixinOn && s.isHudongOn && s.isDongwuOn);
        Assert.True(s.canSign && s.FirstBuchong && s.FirstFanpai && s.firstKeepAc);
        Assert.Equal(3, s.videoFullFishTimesOneDay);
        Assert.Equal(5, s.shopAdFishingTimes);
        Assert.Equal(5, s.shopAdAnimalIntPower);
        Assert.Equal(BigInteger.Zero, s.curAixinChu);
        Assert.Equal(8, s.CoinAddBuff.Length);
        Assert.All(s.CoinAddBuff, b => Assert.Equal(0f, b));
        Assert.Equal((14, 4, 7), (s.KeepAcTaskFinSit.Length, s.KeepACRewardGet.Length, s.rw1.Length));
        Assert.False(s.RedPoint4TujianOut || s.CanShowFruit || s.HasYindaojianjitujian);
        Assert.True(s.isNewPlayer);
    }

    [Fact]
    public void Values_come_back_with_the_grants_defaulting_to_the_bonus_just_read()
    {
        using var world = new GameWorld();
        var s = DataStorage.Ins!;
        s.DailyBusinessTimes = 2;
        s.curAixinChu = BigInteger.Parse("98765432109876543210");
        s.rw2[6] = true;
        s.KeepAcTaskFinSit[13] = 4;
        s.isHudongOn = false;
        // The blank text is put in before the modules load, so the fishing grant has no usable
        // number and takes its default: the plain 5 plus the DailyBusinessTimes of 2 read before
        // it, which gives 7.
        world.Restart(beforeModules: _ => PlayerPrefsAES.SetString("shopAdFishingTimes", ""));
        s = DataStorage.Ins!;
        Assert.Equal(2, s.DailyBusinessTimes);
        Assert.Equal(7, s.shopAdFishingTimes);
        Assert.Equal(BigInteger.Parse("98765432109876543210"), s.curAixinChu);
        Assert.True(s.rw2[6]);
        Assert.Equal(4, s.KeepAcTaskFinSit[13]);
        Assert.False(s.isHudongOn);
        // Each array element has its own key, the field name followed directly by the index, so
        // rw2[6] is found under "rw26".
        Assert.Equal("True", world.OnDisk("rw26"));
        Assert.Equal("4", world.OnDisk("KeepAcTaskFinSit13"));
    }

    [Fact]
    public void A_new_day_resets_only_the_daily_grants()
    {
        using var world = new GameWorld();
        var s = DataStorage.Ins!;
        s.DailyBusinessTimes = 2;
        s.shopAdFishingTimes = 0;
        s.shopAdAnimalIntPower = 1;
        s.videoFullFishTimesOneDay = 0;
        s._watchCount = 4;
        s.LoveAddBuff = 0.3f;

        // 86,400,000 milliseconds are exactly one day, so the date changes whatever the hour of
        // the start. The run that follows gives the game frames in which to notice it.
        world.Clock.UnixMilliseconds += 86_400_000;
        world.Run(1.5);

        // Both shop grants become 5 + 2 = 7 from different remainders, 0 and 1, so they are set
        // and not added to. The video count returns to 3 without the bonus.
        Assert.Equal((7, 7, 3), (s.shopAdFishingTimes, s.shopAdAnimalIntPower, s.videoFullFishTimesOneDay));
        Assert.Equal(4, s._watchCount);
        Assert.Equal(0.3f, s.LoveAddBuff);
        // The figure in DataConfig includes the bonus too, so it reads 7 here and not the plain 5.
        Assert.Equal(7, DataConfig.ShopAdAnimalIntPower);
    }

    [Fact]
    public void A_save_before_the_collection_was_built_leaves_its_stored_finds_alone()
    {
        // The modules are held back so that a find can be stored before anything reads or writes
        // the collection.
        using var world = new GameWorld(withModules: false);
        var entry = DataConfigFixture.FirstEntryName();
        PlayerPrefsAES.SetInt(entry, 5);
        DataModules.Create();
        world.Step();
        // This save comes before InitTujianData. Writing the collection now would put empty counts
        // over the stored 5.
        DataStorage.Ins!.Save();
        Assert.Equal(5, PlayerPrefsAES.GetInt(entry, 0));
        // The missing key shows that the save skipped the entry altogether, and did not just write
        // the same count back.
        Assert.False(PlayerPrefsAES.hasKey(entry + "leave"));
        DataStorage.Ins.InitTujianData();
        DataStorage.Ins.Save();
        Assert.Equal("0", PlayerPrefsAES.GetString(entry + "leave", ""));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("focus lost")]
    [InlineData("focus gained")]
    [InlineData("120 seconds")]
    public void The_store_saves_on_pause_resume_focus_and_every_120_seconds(string trigger)
    {
        using var world = new GameWorld();
        // Resuming and regaining focus need the opposite state first. It is entered before the
        // value is set, so the save made on pausing or losing focus cannot account for the 42
        // found at the end.
        if (trigger == "resume") world.Pause(true);
        if (trigger == "focus gained") world.Focus(false);
        DataStorage.Ins!.zhuziCount = 42;
        // Setting the field alone writes nothing, so the 42 read later must come from the trigger.
        Assert.Equal(0, PlayerPrefsAES.GetInt("zhuziCount", 0));
        switch (trigger)
        {
            case "pause": world.Pause(true); break;
            case "resume": world.Pause(false); break;
            case "focus lost": world.Focus(false); break;
            case "focus gained": world.Focus(true); break;
            default: world.Run(121); break;
        }
        Assert.Equal(42, PlayerPrefsAES.GetInt("zhuziCount", 0));
    }

    [Fact]
    public void A_change_shortly_before_a_crash_without_notification_misses_the_disk_but_a_save_now_keeps_it()
    {
        using var world = new GameWorld();
        DataStorage.Ins!.fruitcount = 3;
        // 61 seconds pass the 60-second cycle of the modules but not the 120-second one of this
        // store.
        world.Run(61);
        // The 60-second cycle wrote the modules; the store's value was not set yet.
        Assert.NotNull(world.OnDisk("DataJson"));
        Assert.NotEqual("3", world.OnDisk("fruitcount"));
        ModManager.Ins!.SaveNow();
        Assert.Equal("3", world.OnDisk("fruitcount"));
    }

    [Fact]
    public void Buffs_written_in_the_wrong_form_read_as_their_defaults()
    {
        using var world = new GameWorld();
        world.Restart(beforeModules: _ =>
        {
            // Three different forms: readable text that is no number, raw text that is not even
            // base64 because of the asterisk, and a proper float to show that its neighbours do
            // not disturb it.
            PlayerPrefsAES.SetString("LoveAddBuff", "lots");
            GameWorld.StoreRaw("TreasureBoxCD", "not*base64");
            PlayerPrefsAES.SetFloat("DoubleLovePer", 0.25f);
        });
        var s = DataStorage.Ins!;
        Assert.Equal(0f, s.LoveAddBuff);
        Assert.Equal(0f, s.TreasureBoxCD);
        Assert.Equal(0.25f, s.DoubleLovePer);
        // Exactly one logged error may name the undecodable key. The test makes no claim about an
        // error for LoveAddBuff.
        Assert.Single(world.Errors, e => e.Contains("\"TreasureBoxCD\""));
    }
}

static class DataConfigFixture
{
    /// <summary>
    /// The name of the first handbook entry doubles as the storage key of its find count.
    /// </summary>
    public static string FirstEntryName() =>
        VeyPlugin.Data.Json.JArray.Parse(Tables.Shipped("IllustratedHandbookData"))![0]["Name"].AsString();
}
