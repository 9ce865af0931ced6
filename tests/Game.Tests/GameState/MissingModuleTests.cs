/*
 * Checks what paying and saving code does when a module it relies on has been destroyed: one error
 * in the log, and nothing used up. Each test starts a GameWorld, destroys ModManager, DataStorage
 * or GameData through EngineObject, and only then opens a LogCapture, so the captured errors come
 * from the calls under test. Calling a path twice shows that the error is not repeated.
 */
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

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
        // Two saves ran, yet one error may name the store; the file check below shows that the
        // modules' part of the save still went through.
        Assert.Single(log.Errors, e => e.Contains("DataStorage", StringComparison.Ordinal));
        Assert.Contains("\"AdBtnMode\":true", world.OnDisk("DataJson"));
    }

    [Fact]
    public void A_video_bonus_without_the_game_data_keeps_its_videos_and_says_so()
    {
        using var world = new GameWorld();
        var store = DataStorage.Ins!;
        // Exactly enough videos for one bonus, so the count is not what makes the claim return
        // false, and a spent bonus would show as a changed count.
        store._watchCount = DataStorage.VideosPerBonus;
        EngineObject.DestroyImmediate(GameData.Ins);
        using var log = new LogCapture();
        Assert.False(store.TakeVideoBonus("test"));
        Assert.Equal(DataStorage.VideosPerBonus, store._watchCount);
        Assert.Single(log.Errors, e => e.Contains("GameData", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the path's wording as it must appear in the log, the module to destroy, and
    /// the call. Asserts inside the calls pin the return value as well: naming an animal and
    /// granting video power still return true without ModManager, while the task claim returns
    /// false without DataStorage.
    /// </summary>
    public static TheoryData<string, string, Action> PathsWithoutTheirModule => new()
    {
        { "saving a setting", nameof(ModManager), () => SettingDialog.Keep() },
        { "saving an animal's name", nameof(ModManager), () => Assert.True(AnimalScreens.ApplyName(new OwnAnimalInfo { unique_id = 1 }, "Bo")) },
        { "saving the video's play power", nameof(ModManager), () =>
            {
                DataStorage.Ins!.shopAdAnimalIntPower = 1;
                Assert.True(PowerNotEnoughDialog.GrantVideoPower());
            } },
        { "a collection task's claim", nameof(DataStorage), () =>
            Assert.False(TujianTaskDataSet.Claim(new TuJianTaskData(1f, new TuJianTaskConfig(JToken.Parse("{\"No\":1,\"Name\":\"t\",\"Content\":\"1\",\"ReWard\":\"\",\"ReWardType\":1,\"ReWardContent\":1,\"ReWardRange\":1}")!)), 1f, "", null)) },
    };

    [Theory]
    [MemberData(nameof(PathsWithoutTheirModule))]
    public void A_path_that_pays_or_saves_names_itself_once_when_its_module_is_missing(string path, string module, Action run)
    {
        using var world = new GameWorld();
        // Any name other than ModManager selects DataStorage, so a row for a third module needs a
        // branch of its own here.
        Component gone = module == nameof(ModManager) ? ModManager.Ins! : DataStorage.Ins!;
        EngineObject.DestroyImmediate(gone);
        using var log = new LogCapture();
        run();
        run();
        // Compares the whole error list, so a second message or an unrelated error fails the row
        // too.
        Assert.Equal([$"{module} is missing: {path} cannot be done"], log.Errors);
    }
}
