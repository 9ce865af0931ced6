using System.Collections.Concurrent;
using System.Net;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using VeyPlugin.UI;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Shell;

/// <summary>The first scene: its three stacks, the boot they start with, and the root stack's update listening.</summary>
public class BootTests
{
    /// <summary>A game started from its first scene, with a stored language (none when null) on a device of a language.</summary>
    internal static GameWorld Start(string? storedLang = null, DeviceLanguage device = DeviceLanguage.English, Action<GameWorld>? before = null) =>
        new(fromLoading: true, beforeModules: w =>
        {
            Loc.DeviceLanguageSource = () => device;
            if (storedLang is not null) PlayerPrefsAES.SetString("lang", storedLang);
            before?.Invoke(w);
        });

    /// <summary>Steps until the loading screen covers the root stack; the client may still be starting behind it.</summary>
    internal static LoadingPanel LoadingScreenUp(GameWorld world)
    {
        world.Engine.StepUntil(() => GameWorld.OnMenu<LoadingPanel>().Count == 1, "the loading screen");
        return GameWorld.Shown<LoadingPanel>();
    }

    /// <summary>Steps until the client has started and the loading screen covers the root stack.</summary>
    internal static LoadingPanel UntilLoadingScreen(GameWorld world)
    {
        LoadingScreenUp(world);
        world.Engine.StepUntil(() => global::Client.IsInited, "the client's start-up");
        return GameWorld.Shown<LoadingPanel>();
    }

    [Fact]
    public void The_first_scene_puts_up_three_lasting_stacks_and_the_boot_ends_with_the_loading_screen_over_the_root_stack()
    {
        using var world = Start();
        var menu = ModMenu.Ins!;
        var tip = ModTip.Ins!;
        var tutorial = ModTutorial.Ins!;
        Assert.True(menu.BootsGame);
        foreach (Component stack in new Component[] { menu, tip, tutorial })
            Assert.Same(Scenes.PersistentScene, stack.SceneObject.Scene);
        // Toasts over the tutorial panel, the tutorial panel over every page of the root stack.
        Assert.True(tip.ThisCanvas!.SortingOrder > tutorial.ThisCanvas!.SortingOrder);
        Assert.True(tutorial.ThisCanvas.SortingOrder > menu.ThisCanvas!.SortingOrder + 200);

        UntilLoadingScreen(world);
        Assert.True(global::Client.IsInited);
        Assert.Equal(global::Client.ObjectName, global::Client.Ins!.SceneObject.Name);
        Assert.Single(menu.Pages);

        // The park replaces the first scene; the stacks stay the same objects.
        LoadingPanelTests.TapThrough(world);
        Assert.Equal(GameScene.Name, Scenes.ActiveScene!.Name);
        Assert.Same(menu, ModMenu.Ins);
        Assert.Same(tip, ModTip.Ins);
        Assert.Same(tutorial, ModTutorial.Ins);
        Assert.Empty(world.Errors);
    }

    [Theory]
    // A stored language is read by name in any case or by number.
    [InlineData("ZHT", DeviceLanguage.English, LanguageEnum.zht)]
    [InlineData("zh", DeviceLanguage.English, LanguageEnum.zh)]
    [InlineData("2000", DeviceLanguage.ChineseSimplified, LanguageEnum.en)]
    // A stored language the game has no texts for goes by the device rule.
    [InlineData("fr", DeviceLanguage.German, LanguageEnum.en)]
    [InlineData("fr", DeviceLanguage.ChineseTraditional, LanguageEnum.zht)]
    // None, "unknown" or nonsense stored: the device's language when the game has it, else English.
    [InlineData(null, DeviceLanguage.German, LanguageEnum.en)]
    [InlineData(null, DeviceLanguage.ChineseSimplified, LanguageEnum.zh)]
    [InlineData("unkonwn", DeviceLanguage.ChineseTraditional, LanguageEnum.zht)]
    [InlineData("0", DeviceLanguage.English, LanguageEnum.en)]
    [InlineData("klingon", DeviceLanguage.ChineseSimplified, LanguageEnum.zh)]
    public void The_boot_chooses_the_language_and_loads_its_texts(string? stored, DeviceLanguage device, LanguageEnum expected)
    {
        using var world = Start(stored, device);
        world.Step();
        Assert.Equal(expected, Loc.Language);
        var title = LocalizedUtil.T(LString.LoadingPanel_Title);
        Assert.Equal(expected switch { LanguageEnum.zh => "动物乐园", LanguageEnum.zht => "動物樂園", _ => "Animal Park" }, title);
        // The swap of fonts by path is there exactly under Traditional Chinese.
        Assert.Equal(expected == LanguageEnum.zht, TextFontReassign.onFontReq is not null);
    }

    [Fact]
    public void A_stored_language_that_cannot_be_deciphered_is_logged_and_the_device_decides()
    {
        using var world = Start(device: DeviceLanguage.ChineseTraditional, before: _ => GameWorld.StoreRaw("lang", "not a cipher text"));
        world.Step();
        Assert.Equal(LanguageEnum.zht, Loc.Language);
        Assert.Contains(world.Errors, e => e.Contains("\"lang\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Under_traditional_chinese_founder_fonts_become_the_built_in_one_and_a_restart_into_simplified_drops_the_swap()
    {
        using var world = Start("zht");
        UntilLoadingScreen(world);
        var swap = TextFontReassign.onFontReq!;
        Assert.Equal("Arial.ttf", swap("Font/Founder")!.Name);
        Assert.Equal("Arial.ttf", swap("UI/FZ_Founder_Bold")!.Name);
        // Any other path loads as it would without the swap: there is no such font here.
        Assert.Null(swap("Font/Rounded"));

        var oldMenu = ModMenu.Ins!;
        PlayerPrefsAES.SetString("lang", "zh");
        global::Client.Ins!.RestartGame();
        world.Step();
        // The old root stack took its texts with it; the new one boots when it starts.
        Assert.False(EngineObject.Alive(oldMenu));
        Assert.Empty(LocalizedDict.Ins.Dict);
        UntilLoadingScreen(world);
        Assert.NotSame(oldMenu, ModMenu.Ins);
        Assert.Equal(LanguageEnum.zh, Loc.Language);
        Assert.Null(TextFontReassign.onFontReq);
        Assert.Equal("加载中...", LocalizedUtil.T(LString.LoadingPanel_Text));
    }

    [Fact]
    public void A_restart_keeps_the_passed_check_time_and_the_loading_flag_and_runs_the_callbacks_again_at_the_next_load()
    {
        using var world = Start();
        var runs = 0;
        LoadingPanel.LoadingDone += () => runs++;
        UntilLoadingScreen(world);
        LoadingPanelTests.TapThrough(world);
        Assert.Equal(1, runs);
        ModMenu.passUpdateTime = 1234;

        global::Client.Ins!.RestartGame();
        UntilLoadingScreen(world);
        Assert.Equal(1234, ModMenu.passUpdateTime);
        // Still up from the first load while the new loading screen runs.
        Assert.True(LoadingPanel.IsLoadDone);
        Assert.Equal(1, runs);
        LoadingPanelTests.TapThrough(world);
        Assert.Equal(2, runs);
        Assert.Empty(world.Errors);
    }

    /// <summary>A game with its update checks going to a server that records each check's data and refuses it.</summary>
    static GameWorld WithUpdateServer(LoopbackServer server) =>
        Start(before: _ => global::VeyPlugin.VeyGameCenter.VeyGameCenter.BASE_URL = server.BaseUrl);

    static LoopbackServer UpdateServer(ConcurrentQueue<JObject> checks) => new(async ctx =>
    {
        using var reader = new StreamReader(ctx.Request.InputStream);
        var form = await reader.ReadToEndAsync();
        var p = form.Split('&').Select(kv => kv.Split('=', 2)).First(kv => kv[0] == "P")[1];
        checks.Enqueue(JToken.Parse(WebUtility.UrlDecode(p))!.AsObject());
        await LoopbackServer.Reply(ctx, """{"E":"no updates today"}""");
    });

    [Theory]
    // seconds since the passed check → whether resuming checks again
    [InlineData(10800, false)]
    [InlineData(10801, true)]
    [InlineData(-60, false)]
    public void Resuming_checks_for_updates_again_only_three_hours_after_a_passed_check(long later, bool checks)
    {
        var seen = new ConcurrentQueue<JObject>();
        using var server = UpdateServer(seen);
        using var world = WithUpdateServer(server);
        UntilLoadingScreen(world);
        var menu = ModMenu.Ins!;
        menu.OnPassUpdate();
        Assert.Equal(world.Clock.UnixMilliseconds / 1000, ModMenu.passUpdateTime);

        world.Clock.UnixMilliseconds += later * 1000;
        world.Pause(true);
        world.Pause(false);
        if (!checks)
        {
            world.Step(20);
            Thread.Sleep(200);
            world.Step(5);
            Assert.Empty(seen);
            Assert.DoesNotContain(world.Errors, e => e.StartsWith("热更新出错", StringComparison.Ordinal));
            return;
        }
        world.Engine.StepUntil(() => world.Errors.Any(e => e.StartsWith("热更新出错: ", StringComparison.Ordinal)), "the refused check");
        var data = Assert.Single(seen);
        Assert.Equal(Defines.VEY_GAME_CENTER_APPID, data["appId"].AsString());
        Assert.Equal(NativeModule.GetDeviceID(), data["udid"].AsString());
        Assert.True(data.ContainsKey("pkgType"));
        Assert.Contains("热更新出错: no updates today", world.Errors);
    }

    [Fact]
    public void Resuming_before_any_check_passed_checks_nothing()
    {
        var seen = new ConcurrentQueue<JObject>();
        using var server = UpdateServer(seen);
        using var world = WithUpdateServer(server);
        UntilLoadingScreen(world);
        world.Clock.UnixMilliseconds += 86_400_000;
        world.Pause(true);
        world.Pause(false);
        world.Step(10);
        Thread.Sleep(200);
        world.Step(5);
        Assert.Empty(seen);
    }

    [Theory]
    // the patch state when a check passes → whether the game restarts
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_passed_check_restarts_the_game_only_after_a_downloaded_patch(int hasPatch, bool restarts)
    {
        using var world = Start();
        UntilLoadingScreen(world);
        var client = global::Client.Ins!;
        var menu = ModMenu.Ins!;
        menu.hasPatch = hasPatch;
        menu.OnPassUpdate();
        Assert.Equal(0, menu.hasPatch);
        Assert.NotEqual(0, ModMenu.passUpdateTime);
        world.Step(2);
        Assert.Equal(restarts, !EngineObject.Alive(client));
        Assert.Equal(restarts, !EngineObject.Alive(menu));
        if (restarts) UntilLoadingScreen(world);
    }

    [Fact]
    public void A_found_patch_is_logged_and_marked_and_an_update_error_is_only_logged()
    {
        using var world = Start();
        UntilLoadingScreen(world);
        var menu = ModMenu.Ins!;
        menu.OnFindPatchUpdate("fixes", 1.5f);
        Assert.Equal(1, menu.hasPatch);
        Assert.Contains(world.Lines, l => l.text == "Find patch: fixes, 1.5");
        menu.OnError("boom");
        Assert.Equal(["热更新出错: boom"], world.Errors);
        // Nothing else of the listener changes anything.
        menu.OnPatchDownloadFail("x");
        menu.OnVerifyFail();
        Assert.Equal(1, menu.hasPatch);
        Assert.Same(menu, ModMenu.Ins);
    }

    [Fact]
    public void A_root_stack_put_up_by_hand_only_holds_screens()
    {
        // The worlds of other tests put one up next to their own client: it must not boot a second game.
        using var world = new GameWorld();
        var client = global::Client.Ins;
        world.Step(5);
        Assert.False(ModMenu.Ins!.BootsGame);
        Assert.Same(client, global::Client.Ins);
        Assert.Empty(GameWorld.OnMenu<LoadingPanel>());
        Assert.NotEmpty(LocalizedDict.Ins.Dict);
    }
}
