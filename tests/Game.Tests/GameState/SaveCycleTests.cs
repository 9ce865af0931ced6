/*
 * Follows the game's state from memory to the preferences file and back. Tests change the module
 * singletons, trigger a save by letting 60 seconds pass, pausing, calling SaveNow or restarting,
 * then read the stored documents through OnDisk or look at the reloaded modules. A restart
 * replaces the running modules, so singletons must be fetched again through Ins afterwards. The
 * later tests damage a table or stored values between two runs and check that the damage stays
 * contained.
 */
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

public class SaveCycleTests
{
    [Fact]
    public void A_fresh_install_starts_every_module_from_its_defaults()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        Assert.Equal(new BigInteger(150), data.TotalCoin);
        Assert.Equal(new BigInteger(1000), data.TotalLove);
        Assert.Equal(0, data.TotalPower);
        Assert.Equal(0, data.TotalDiamond);
        Assert.Equal(QualityGrade.High, data.CurrentQuality);
        Assert.True(data.PushOption);
        Assert.False(GameData.IsGuideDone);
        Assert.All(ModManager.Ins!.Mods, m => Assert.True(m.IsLoad, m.GetType().Name));
        Assert.Empty(world.Errors);
        // Nothing is on disk until the first save.
        Assert.Null(world.OnDisk("DataJson"));
    }

    /// <summary>
    /// The guide must be among ModManager's modules, since the test never saves it directly.
    /// Running 61 seconds passes one 60-second cycle, and the step is stored as its number: UpLand
    /// becomes 3.
    /// </summary>
    [Fact]
    public void The_guide_added_while_loading_is_in_the_sixty_second_save()
    {
        using var world = new GameWorld();
        var guide = GuideMod.Ins!;
        Assert.Contains(guide, ModManager.Ins!.Mods);
        guide.CurrentGuide = GuideStep.UpLand;
        world.Run(61);
        Assert.Equal("{\"CurrentGuide\":3}", world.OnDisk("GuideInfo"));
    }

    [Fact]
    public void Every_sixty_seconds_the_loaded_modules_reach_the_disk()
    {
        using var world = new GameWorld();
        // A change no sooner save waits for (the currencies go to disk within seconds).
        GameData.Ins!.AdBtnMode = true;
        // Brackets the cycle: nothing is written at 59 seconds, and the file is there at 60.5.
        world.Run(59);
        Assert.Null(world.OnDisk("DataJson"));
        world.Run(1.5);
        var saved = JObject.Parse(world.OnDisk("DataJson")!)!;
        Assert.True(saved["AdBtnMode"].OptBool(false));
        // Coins are a BigInteger and are stored as a string, not as a JSON number.
        Assert.Equal("150", saved["TotalCoin"].AsString());
        // Written in the document's member order.
        Assert.Equal(["TotalCoin", "TotalLove", "TotalPower", "TotalDiamond", "QualityGrade", "PushOption", "QuitTime",
            "IsGuideDone", "QualityTip", "AdBtnMode", "FishingGuide", "AdCd"], saved.Keys.ToArray());
        Assert.NotNull(world.OnDisk("LandInfo"));
        Assert.NotNull(world.OnDisk("ProduceInfo"));
    }

    [Fact]
    public void A_pause_puts_the_game_on_disk_at_once_and_a_resume_saves_no_module()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeDiamond(7);
        // The diamonds belong to a module's document, while this counter sits under a key of its
        // own; the pause has to write both.
        DataStorage.Ins!.zhuziCount = 3;
        world.Pause(true);
        Assert.Contains("\"TotalDiamond\":7", world.OnDisk("DataJson"));
        Assert.Equal("3", world.OnDisk("zhuziCount"));

        // Memory now holds 12 diamonds, so a save on resume would show up as 12 in place of 7.
        GameData.Ins.ChangeDiamond(5);
        world.Pause(false);
        // The module document in the store still holds the paused state; nothing was written.
        Assert.Contains("\"TotalDiamond\":7", PlayerPrefsAES.GetString("DataJson", ""));
        Assert.Contains("\"TotalDiamond\":7", world.OnDisk("DataJson"));
    }

    [Fact]
    public void What_a_quit_saves_a_new_runtime_reads_back()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // Thirty digits, far beyond a 64-bit integer, so a detour through long or double would
        // lose the value.
        data.ChangeCoin(BigInteger.Parse("123456789012345678901234567890"));
        data.ChangeLove(-400);
        data.ChangePower(12);
        data.AdBtnMode = true;
        Assert.Equal(OperateState.CanDo, LandMod.Ins!.LandInfos[0].Unlock());
        DataStorage.Ins!.CoinAddBuff[3] = 0.25f;

        // No SaveNow comes before this, so what is read back below was saved by the quit inside
        // the restart.
        world.Restart();

        data = GameData.Ins!;
        // The starting 150 coins plus the gift, less the 100 that unlocking the first land cost.
        // Love is likewise 1000 - 400 = 600.
        Assert.Equal(BigInteger.Parse("123456789012345678901234567890") + 150 - 100, data.TotalCoin);
        Assert.Equal(new BigInteger(600), data.TotalLove);
        Assert.Equal(12, data.TotalPower);
        Assert.True(data.AdBtnMode);
        Assert.True(LandMod.Ins!.LandInfos[0].IsUnlock);
        // Lands count from zero, so 0 here means that the first land is open.
        Assert.Equal(0, LandMod.Ins.HighestLand);
        Assert.Equal(0.25f, DataStorage.Ins!.CoinAddBuff[3]);
        Assert.NotEqual(0, data.QuitTime);
    }

    [Fact]
    public void A_module_that_failed_to_load_never_writes_over_its_stored_document()
    {
        using var world = new GameWorld();
        var produce = ProduceMod.Ins![ProduceType.LandEarning];
        // Pays for the upgrade below, which must succeed so that the stored document differs from
        // a fresh one.
        GameData.Ins!.ChangePower(100);
        Assert.Equal(OperateState.CanDo, produce.Upgrade());
        ModManager.Ins!.SaveNow();
        var stored = world.OnDisk("ProduceInfo");
        Assert.Contains("\"LandEarning\":{\"Level\":1}", stored);

        // A damaged table: row 0 loses one of its members.
        var table = JArray.Parse(File.ReadAllText(Path.Combine(world.ResourcesFolder, "ProduceData.json")))!;
        ((JObject)table[0]).Remove("UpCost_8");
        // The table has to be damaged before the restart, because the modules read it while
        // loading.
        File.WriteAllText(Path.Combine(world.ResourcesFolder, "ProduceData.json"), table.ToString());
        world.Restart();

        Assert.False(ProduceMod.Ins!.IsLoad);
        Assert.True(GameData.Ins!.IsLoad);
        // With its module not loaded, the gain is a neutral factor of 1, so earnings are neither
        // raised nor wiped out.
        Assert.Equal(1f, ProduceMod.GetFinalGain(ProduceType.LandEarning, true));
        GameData.Ins.ChangeCoin(1);
        ModManager.Ins!.SaveNow();
        world.Pause(true);
        // The third chance to overwrite the document, after SaveNow and the pause. The 151 coins
        // below (150 + 1) show that saving did work for the loaded modules, so the unchanged
        // ProduceInfo was left out and not merely missed.
        world.Restart();
        Assert.Equal(stored, world.OnDisk("ProduceInfo"));
        Assert.Contains("\"TotalCoin\":\"151\"", world.OnDisk("DataJson"));
    }

    [Fact]
    public void An_undecipherable_key_falls_back_to_its_default_and_the_others_keep_their_values()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(850);
        DataStorage.Ins!.zhuziCount = 9;
        DataStorage.Ins.constday = 4;
        LandMod.Ins!.LandInfos[0].Unlock();
        ModManager.Ins!.SaveNow();
        // The bad values go in through the callback, after the quit has saved and before the
        // modules read; planted earlier, they would be overwritten by that save.
        world.Restart(beforeModules: _ =>
        {
            GameWorld.StoreRaw("constday", "%%% not base64 %%%");
            GameWorld.StoreRaw("DataJson", "AAAA");
        });

        Assert.Equal(0, DataStorage.Ins!.constday);
        Assert.Equal(9, DataStorage.Ins.zhuziCount);
        // The save held 900 coins (150 + 850 - 100 for the land). GameData is stored as one
        // document under one key, so a bad value there resets all of it, yet the module still
        // counts as loaded.
        Assert.Equal(new BigInteger(150), GameData.Ins!.TotalCoin);
        Assert.True(GameData.Ins.IsLoad);
        Assert.True(LandMod.Ins!.LandInfos[0].IsUnlock);
        // Each unreadable key has to be named in the log.
        Assert.Contains(world.Errors, e => e.Contains("\"constday\""));
        Assert.Contains(world.Errors, e => e.Contains("\"DataJson\""));
    }

    [Fact]
    public void The_save_now_writes_every_module_and_the_save_store_in_one_write()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(50);
        LandMod.Ins!.LandInfos[0].Unlock();
        DataStorage.Ins!.guantou = 4;
        ModManager.Ins!.SaveNow();

        // 150 + 50 - 100 for the land leaves 100.
        Assert.Contains("\"TotalCoin\":\"100\"", world.OnDisk("DataJson"));
        Assert.Contains("\"0\":{\"IsUnlock\":true", world.OnDisk("LandInfo"));
        Assert.Equal("4", world.OnDisk("guantou"));
        // The save goes through a temporary file beside the real one; none may be left once it is
        // finished.
        Assert.False(File.Exists(world.PrefsFile + ".tmp"));
    }
}
