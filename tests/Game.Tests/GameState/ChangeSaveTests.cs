using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

/// <summary>A change to the currencies, lands or animals reaches the disk within seconds, in one write with the changes that came meanwhile.</summary>
public class ChangeSaveTests
{
    /// <summary>Each write the frames make: the game time it came at and the file then (the file changes only between frames).</summary>
    static List<(double at, byte[] file)> Writes(GameWorld world, double seconds)
    {
        var writes = new List<(double, byte[])>();
        var last = File.ReadAllBytes(world.PrefsFile);
        var frames = (int)Math.Round(seconds / GameWorld.FrameSeconds);
        for (var i = 1; i <= frames; i++)
        {
            world.Step();
            var now = File.ReadAllBytes(world.PrefsFile);
            if (now.AsSpan().SequenceEqual(last)) continue;
            writes.Add((i * GameWorld.FrameSeconds, now));
            last = now;
        }
        return writes;
    }

    static JObject Saved(GameWorld world, string key) => JObject.OptParse(world.OnDisk(key) ?? "");

    static string Inv(BigInteger v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A change, and what the disk holds of it once it is saved.</summary>
    public static TheoryData<string> Changes => new() { "coins", "love", "diamonds", "land unlock", "animal grant" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_on_disk_within_ten_seconds(string change)
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        var land = LandMod.Ins!.LandInfos[0];
        if (change == "land unlock") data.ChangeCoin(land.Data.UnlockCost);
        ModManager.Ins!.SaveNow();
        Func<bool> onDisk;
        switch (change)
        {
            case "coins":
                data.ChangeCoin(77);
                onDisk = () => Saved(world, GameData.StoreKey)["TotalCoin"].OptString("") == Inv(data.TotalCoin);
                break;
            case "love":
                data.ChangeLove(5);
                onDisk = () => Saved(world, GameData.StoreKey)["TotalLove"].OptString("") == Inv(data.TotalLove);
                break;
            case "diamonds":
                data.ChangeDiamond(3);
                onDisk = () => Saved(world, GameData.StoreKey)["TotalDiamond"].OptInt(-1) == data.TotalDiamond;
                break;
            case "land unlock":
                Assert.Equal(OperateState.CanDo, land.Unlock());
                onDisk = () => Saved(world, LandMod.LandKey)["0"]["IsUnlock"].OptBool(false);
                break;
            default:
                var kind = land.AnimalInfos[0];
                kind.UnLock(false);
                onDisk = () => Saved(world, LandMod.AnimalKey)[kind.Data.AnimalID.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Amount"].OptInt(0) == kind.Amount;
                break;
        }
        Assert.False(onDisk(), "saved before the test's wait");
        var writes = Writes(world, 10);
        Assert.True(writes.Count >= 1, $"{change}: not on disk after 10 s");
        Assert.True(onDisk(), $"{change}: the write does not hold it");
        Assert.InRange(writes[0].at, ModManager.ChangeSaveDelay - 0.05, 10);
    }

    [Fact]
    public void Changes_within_the_wait_go_to_disk_in_one_write_and_a_later_change_starts_a_new_wait()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        ModManager.Ins!.SaveNow();
        data.ChangeCoin(10);
        world.Run(1);
        data.ChangeDiamond(2);
        world.Run(1);
        data.ChangeLove(4);
        var writes = Writes(world, ModManager.ChangeSaveDelay);
        var (at, file) = Assert.Single(writes);
        // The first change's wait: it started two seconds before the last change.
        Assert.InRange(at + 2, ModManager.ChangeSaveDelay - 0.05, ModManager.ChangeSaveDelay + 0.15);
        var saved = Saved(world, GameData.StoreKey);
        Assert.Equal((Inv(data.TotalCoin), data.TotalDiamond, Inv(data.TotalLove)),
            (saved["TotalCoin"].OptString(""), saved["TotalDiamond"].OptInt(-1), saved["TotalLove"].OptString("")));
        // Nothing more without a change; the next change is saved on its own wait.
        Assert.Empty(Writes(world, 5));
        data.ChangeCoin(1);
        Assert.Single(Writes(world, ModManager.ChangeSaveDelay + 0.2));
    }

    [Fact]
    public void A_save_of_the_whole_game_takes_a_waiting_change_along()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(10);
        Assert.True(ModManager.Ins!.ChangeWaiting);
        ModManager.Ins.SaveNow();
        Assert.False(ModManager.Ins.ChangeWaiting);
        Assert.Empty(Writes(world, ModManager.ChangeSaveDelay + 1));
    }

    [Theory]
    [InlineData("a change")]
    [InlineData("the minute")]
    public void A_save_of_a_change_or_of_the_minute_does_not_hold_the_frames_while_the_disk_is_slow(string save)
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        ModManager.Ins!.SaveNow();
        // A pipe where the save writes its temporary file: opening it waits until someone reads, as a slow disk waits.
        var tmp = world.PrefsFile + ".tmp";
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [tmp])) mk.WaitForExit();
        // the minute's save finds a value changed that no change's save is started by
        if (save == "a change") data.ChangeCoin(77);
        else data.AdBtnMode = true;
        var expected = Inv(data.TotalCoin);
        byte[] written = [];
        var reader = new Thread(() =>
        {
            Thread.Sleep(5000);
            // read by another program: a reader here would lock the file against the save's own lock
            using var cat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("cat", [tmp]) { RedirectStandardOutput = true })!;
            using var all = new MemoryStream();
            cat.StandardOutput.BaseStream.CopyTo(all);
            cat.WaitForExit();
            written = all.ToArray();
        });
        reader.Start();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = (int)Math.Ceiling(((save == "a change" ? ModManager.ChangeSaveDelay : 60) + 0.5) / GameWorld.FrameSeconds);
        for (var i = 0; i < frames; i++) world.Runtime.Step(1);
        var took = clock.Elapsed;
        reader.Join();

        Assert.True(took < TimeSpan.FromSeconds(2.5), $"{frames} frames took {took.TotalSeconds:F1} s: they waited for the disk");
        // What went down the pipe is the whole save with the change.
        var copy = world.PrefsFile + ".copy";
        File.WriteAllBytes(copy, written);
        var store = new PrefsStore(copy);
        var saved = JObject.OptParse(AESUtil.DefaultDecrypt(store.GetString(GameWorld.Md5(GameData.StoreKey))));
        Assert.Equal(expected, saved["TotalCoin"].OptString(""));
        Assert.Equal(save != "a change", saved["AdBtnMode"].OptBool(false));
    }
}
