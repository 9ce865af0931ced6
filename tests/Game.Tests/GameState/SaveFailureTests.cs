using AnimalPark.Engine;
using Game.Tests.Shell;
using Game.Tests.World.Weather;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using W = global::Weather;

namespace Game.Tests.GameState;

/// <summary>Saves the disk refuses: the game goes on, the file on disk stays whole, the player is told once, and the next save tries again.</summary>
public class SaveFailureTests
{
    /// <summary>Every toast shown while it lives.</summary>
    sealed class Toasts : IDisposable
    {
        public readonly List<string> Shown = new();
        public Toasts() => CommonTip.Shown += Shown.Add;
        public void Dispose() => CommonTip.Shown -= Shown.Add;
    }

    static string Coins(GameWorld world) => JObject.OptParse(world.OnDisk(GameData.StoreKey) ?? "")["TotalCoin"].OptString("") ?? "";

    [Theory]
    [InlineData(LanguageEnum.en, "Your progress can't be saved right now. Please free some disk space.")]
    [InlineData(LanguageEnum.zh, "暂时无法保存进度，请清理一些磁盘空间。")]
    [InlineData(LanguageEnum.zht, "暫時無法保存進度，請清理一些磁碟空間。")]
    public void A_cycle_save_the_disk_refuses_is_told_once_and_the_next_cycle_after_it_saves(LanguageEnum language, string told)
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(language);
        ModManager.Ins!.SaveNow();
        var before = File.ReadAllBytes(world.PrefsFile);
        using var toasts = new Toasts();
        var blocked = new BlockedSave(world.PrefsFile);
        try
        {
            GameData.Ins!.ChangeCoin(1234);
            // The change's own save and two 60-second cycles, all refused.
            world.Run(2 * 60 + 1);
            Assert.Equal([told], toasts.Shown);
            Assert.Equal(before, File.ReadAllBytes(world.PrefsFile));
            Assert.True(Prefs.Store.FailedSaves >= 3, $"{Prefs.Store.FailedSaves} failed saves");
            Assert.Single(world.Errors, e => e.Contains("not saved", StringComparison.Ordinal));
        }
        finally { blocked.Dispose(); }
        var held = GameData.Ins.TotalCoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        world.Run(60);
        Assert.Equal(held, Coins(world));
        Assert.Equal(0, Prefs.Store.FailedSaves);
        Assert.Single(toasts.Shown);
    }

    /// <summary>Each save the game makes outside its cycle, run once the disk refuses writes.</summary>
    public static TheoryData<string> Sites => new() { "season start", "weather draw", "volume", "social link", "language" };

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_save_outside_the_cycle_that_the_disk_refuses_is_logged_and_told_and_the_game_goes_on(string site)
    {
        using var world = site == "language" ? BootTests.Start("en") : new GameWorld();
        if (site == "language") LoadingPanelTests.TapThrough(world);
        GameWorld.UseLanguage(LanguageEnum.en);
        if (site != "season start") WeatherCycles.StartedSecondsAgo(world, 100);
        ModManager.Ins!.SaveNow();
        // Brought to the moment before the save; the save itself comes once the disk refuses.
        Action save;
        switch (site)
        {
            case "season start":
                save = () => WeatherCycles.Build(world);
                break;
            case "weather draw":
                WeatherCycles.Build(world);
                save = () => WeatherCycles.Draws.ChangeWeather(W.SNOW);
                break;
            case "volume":
                if (!EngineObject.Alive(AudioManager.Ins)) AudioManager.Create();
                save = () => AudioManager.Ins!.musicPlayer!.Vol = 0.3f;
                break;
            case "social link":
                var button = SocialButton(world);
                save = () => button.OnAnswer(new JObject { ["Status"] = true });
                break;
            default:
                SettingDialog.Show();
                world.Step(2);
                var zh = GameWorld.Shown<SettingDialog>().GetComponentsInChildren<LangItem>(true).Single(l => l.langEnum == LanguageEnum.zh);
                save = zh.OnClick;
                break;
        }
        var before = File.ReadAllBytes(world.PrefsFile);
        // In the language of the moment of the save (the language change restarts into another).
        var told = LocalizedUtil.T(LString.SAVE_FAILED);
        world.ClearLog();
        using var toasts = new Toasts();
        using (new BlockedSave(world.PrefsFile))
        {
            save();
            world.Step(3);
            Assert.Equal(before, File.ReadAllBytes(world.PrefsFile));
        }
        Assert.Equal([told], toasts.Shown);
        Assert.Contains(world.Errors, e => e.Contains("not saved", StringComparison.Ordinal));
        Assert.True(world.Runtime.IsRunning);
        // What the refused save held goes to disk with the next one.
        Assert.True(ModManager.Flush());
        Assert.NotEqual(before, File.ReadAllBytes(world.PrefsFile));
    }

    static SNSButton SocialButton(GameWorld world)
    {
        global::Client.Ins!.Config.UpdateServerConfig(new JObject { ["SupportSNS"] = true });
        if (!EngineObject.Alive(AudioManager.Ins)) AudioManager.Create();
        MainBoard.Show();
        world.Step(2);
        BoardWorld.Board.ShowSettingDialog();
        world.Step(2);
        return GameWorld.Shown<SettingDialog>().GetComponentsInChildren<SNSButton>(true).First();
    }
}
