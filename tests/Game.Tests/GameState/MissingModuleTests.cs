using AnimalPark.Engine;

namespace Game.Tests.GameState;

/// <summary>On the paths that pay or save, a missing module is an error in the log, told once, and nothing is spent for it.</summary>
public class MissingModuleTests
{
    [Fact]
    public void Save_now_without_the_save_store_still_writes_the_modules_and_says_so_once()
    {
        using var world = new GameWorld();
        EngineObject.DestroyImmediate(DataStorage.Ins);
        GameData.Ins!.AdBtnMode = true;
        using var log = new LogCapture();
        ModManager.Ins!.SaveNow();
        ModManager.Ins.SaveNow();
        Assert.Single(log.Errors, e => e.Contains("DataStorage", StringComparison.Ordinal));
        Assert.Contains("\"AdBtnMode\":true", world.OnDisk("DataJson"));
    }

    [Fact]
    public void A_video_bonus_without_the_game_data_keeps_its_videos_and_says_so()
    {
        using var world = new GameWorld();
        var store = DataStorage.Ins!;
        store._watchCount = DataStorage.VideosPerBonus;
        EngineObject.DestroyImmediate(GameData.Ins);
        using var log = new LogCapture();
        Assert.False(store.TakeVideoBonus("test"));
        Assert.Equal(DataStorage.VideosPerBonus, store._watchCount);
        Assert.Single(log.Errors, e => e.Contains("GameData", StringComparison.Ordinal));
    }
}
