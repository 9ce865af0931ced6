using System.Numerics;
using AnimalPark.Engine;
using ClientTests;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

/// <summary>The loading screen: its bar, its one tap, and what it does when the park has come in.</summary>
public class LoadingPanelTests
{
    /// <summary>Waits for the continue button, taps the screen and waits for the park and the end of the loading.</summary>
    internal static void TapThrough(GameWorld world)
    {
        var panel = BootTests.UntilLoadingScreen(world);
        world.Engine.StepUntil(() => panel.btnObj.ActiveSelf, "the continue button");
        new SceneScript(_ => { }).Tap("tap", new Vector2(270, 480)).RunOn(world.Engine);
        world.Engine.StepUntil(() => Scenes.ActiveScene?.Name == GameScene.Name && GameWorld.OnMenu<LoadingPanel>().Count == 0,
            "the park after the tap");
    }

    /// <summary>A game whose park loads with the given progress steps; below 1, the last one repeats for ever (a stuck load).</summary>
    static GameWorld WithParkLoad(params float[] steps) => BootTests.Start(before: _ => Scenes.Register(new SceneDefinition
    {
        Name = GameScene.Name,
        Build = GameScene.Build,
        Preload = () => Steps(steps),
    }));

    static IEnumerable<float> Steps(float[] steps)
    {
        foreach (var s in steps) yield return s;
        while (steps[^1] < 1) yield return steps[^1];
    }

    static int Shown(LoadingPanel panel) => (int)MathF.Round(panel.progressImg.FillAmount * 100);

    [Fact]
    public void A_load_that_is_ready_at_once_still_fills_the_bar_a_percent_a_frame_and_shows_the_button_at_the_hundredth()
    {
        // 1 is the end of the preload: the load reports 0.9, all it can while its activation is held.
        using var world = WithParkLoad(1f);
        var panel = BootTests.LoadingScreenUp(world);
        Assert.False(panel.btnObj.ActiveSelf);
        Assert.True(panel.progressObj.ActiveSelf);
        var start = Shown(panel);
        Assert.InRange(start, 0, 1);
        for (var frame = 1; Shown(panel) < 100; frame++)
        {
            world.Step();
            Assert.Equal(start + frame, Shown(panel));
            Assert.Equal(Shown(panel) == 100, panel.btnObj.ActiveSelf);
            Assert.Equal(Shown(panel) < 100, panel.progressObj.ActiveSelf);
            // calm (fewer frames) only while it waits for the tap: the bar fills at the full rate
            Assert.Equal(Shown(panel) == 100, world.Engine.Runtime.Calm);
        }
        world.Step(30);
        // Held until a tap: the park has not come in.
        Assert.Equal(100, Shown(panel));
        Assert.Equal(LoadingScene.Name, Scenes.ActiveScene!.Name);
        Assert.False(LoadingPanel.IsLoadDone);
    }

    [Theory]
    // preload progress (the load reports 0.9 times it) → where the bar stops
    [InlineData(0.5f / 0.9f + 0.001f, 50)]
    [InlineData(0.2f, 18)]
    [InlineData(0.99f, 89)]
    public void A_load_stuck_below_the_mark_stops_the_bar_at_its_percentage_without_a_button(float preload, int stop)
    {
        using var world = WithParkLoad(preload);
        var panel = BootTests.UntilLoadingScreen(world);
        world.Step(150);
        Assert.Equal(stop, Shown(panel));
        Assert.False(panel.btnObj.ActiveSelf);
        // A tap on the hidden button cannot reach it: the park stays out.
        new SceneScript(_ => { }).Tap("tap", new Vector2(270, 480)).RunOn(world.Engine);
        world.Step(5);
        Assert.Equal(LoadingScene.Name, Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_slow_load_moves_the_bar_with_its_progress_and_it_never_goes_back()
    {
        using var world = WithParkLoad(0.1f, 0.1f, 0.1f, 0.6f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 1f);
        var panel = BootTests.UntilLoadingScreen(world);
        var seen = new List<int>();
        for (var i = 0; i < 120; i++)
        {
            world.Step();
            seen.Add(Shown(panel));
        }
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.Equal(100, seen[^1]);
    }

    /// <summary>The loading screen's sky covers the whole window: the park behind it is not drawn until it goes.</summary>
    [Fact]
    public void The_world_is_not_drawn_behind_the_loading_screen_and_is_once_the_screen_goes()
    {
        using var world = BootTests.Start();
        var panel = BootTests.UntilLoadingScreen(world);
        world.Step(2);
        Assert.True(AnimalPark.Engine.UI.UISystem.ScreenCovered);
        // a see-through sky lets the world show through, so it is drawn
        var sky = panel.GetComponent<AnimalPark.Engine.UI.Image>()!;
        sky.Color = sky.Color with { A = 0.9f };
        world.Step(1);
        Assert.False(AnimalPark.Engine.UI.UISystem.ScreenCovered);
        sky.Color = sky.Color with { A = 1f };
        world.Step(1);
        Assert.True(AnimalPark.Engine.UI.UISystem.ScreenCovered);
        TapThrough(world);
        world.Step(2);
        Assert.False(AnimalPark.Engine.UI.UISystem.ScreenCovered);
    }

    [Fact]
    public void The_tap_lets_the_park_in_then_the_screen_closes_the_board_opens_and_the_callbacks_run_in_their_order()
    {
        using var world = BootTests.Start();
        var order = new List<string>();
        var menuOfTheCallbacks = new List<int>();
        LoadingPanel.LoadingDone += () =>
        {
            order.Add("first");
            // By now the screen is off the stack, the park is in and the flag is up.
            menuOfTheCallbacks.Add(GameWorld.OnMenu<LoadingPanel>().Count);
            Assert.Equal(GameScene.Name, Scenes.ActiveScene!.Name);
            Assert.True(LoadingPanel.IsLoadDone);
        };
        LoadingPanel.LoadingDone += () => order.Add("second");
        TapThrough(world);
        Assert.False(world.Engine.Runtime.Calm);

        Assert.Equal(["first", "second"], order.Where(o => o is "first" or "second"));
        Assert.Equal([0], menuOfTheCallbacks);
        // The board was asked to open; until it exists as a screen the stack says so in the log.
        if (VeyUI.UIMod.GetPrefab("UI/MainBoard") is null)
            Assert.Contains(world.Lines, l => l.text.StartsWith("[MainBoard] Show", StringComparison.Ordinal));
        else
            Assert.True(EngineObject.Alive(MainBoard.Ins), "the main board did not open");
        // The park's own callbacks ran too: the unlock button offers the first land.
        Assert.NotNull(MapController.Ins);
        Assert.Same(LandMod.Ins!.LandInfos[0], LandUnlockBtn.Ins!.Info);
        Assert.True(LandUnlockBtn.Ins.IsShow);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Two_quick_taps_let_the_park_in_once()
    {
        using var world = WithParkLoad(1f);
        var panel = BootTests.UntilLoadingScreen(world);
        world.Engine.StepUntil(() => panel.btnObj.ActiveSelf, "the continue button");
        var loads = 0;
        var runs = 0;
        Scenes.SceneLoaded += s => { if (s.Name == GameScene.Name) loads++; };
        LoadingPanel.LoadingDone += () => runs++;
        panel.BtnClick();
        panel.BtnClick();
        world.Step(3);
        panel.BtnClick();
        world.Step(3);
        Assert.Equal(1, loads);
        Assert.Equal(1, runs);
        Assert.Equal(GameScene.Name, Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_callback_added_while_the_list_runs_waits_for_the_next_load()
    {
        using var world = BootTests.Start();
        var late = 0;
        var added = false;
        LoadingPanel.LoadingDone += () =>
        {
            if (added) return;
            added = true;
            LoadingPanel.LoadingDone += () => late++;
        };
        TapThrough(world);
        Assert.Equal(0, late);

        global::Client.Ins!.RestartGame();
        TapThrough(world);
        Assert.Equal(1, late);
    }

    [Fact]
    public void The_screen_is_up_a_frame_before_the_client_starts_and_its_full_bar_waits_for_the_client_before_the_prompt()
    {
        RecordingHost? host = null;
        int? heldInit = null;
        var inits = new List<(int frame, bool screenUp)>();
        using var world = BootTests.Start(before: w =>
        {
            GameData.IsGuideDone = true;
            Scenes.Register(new SceneDefinition { Name = GameScene.Name, Build = GameScene.Build, Preload = () => Steps([1f]) });
            // The host takes the client's "init" and answers it only when the test says so.
            host = new RecordingHost(w.Host);
            NativeModule.ApplicationId = RecordingHost.ApplicationId;
            host.Overrides["init"] = args =>
            {
                heldInit = (int)args[0]!;
                return null;
            };
            global::Client.Trace = (_, step) =>
            {
                if (step == "Init") inits.Add((Time.FrameCount, GameWorld.OnMenu<LoadingPanel>().Count == 1));
            };
        });
        try
        {
            var panel = BootTests.LoadingScreenUp(world);
            var shownIn = Time.FrameCount;
            // The frame that put the screen up ended (in a window: it was drawn) before any module started.
            Assert.Empty(inits);
            world.Step();
            Assert.Equal([(shownIn + 1, true)], inits);
            Assert.NotNull(heldInit);

            // The bar fills while the client is held, but the prompt does not come and a tap lets nothing in.
            world.Engine.StepUntil(() => Shown(panel) == 100, "the full bar");
            world.Step(20);
            Assert.False(global::Client.IsInited);
            Assert.False(panel.btnObj.ActiveSelf);
            Assert.DoesNotContain(world.Lines, l => l.text.StartsWith("[LoadingPanel] the park is ready", StringComparison.Ordinal));
            new SceneScript(_ => { }).Tap("tap", new Vector2(270, 480)).RunOn(world.Engine);
            world.Step(3);
            Assert.Equal(LoadingScene.Name, Scenes.ActiveScene!.Name);
            // Nothing asked the host to hide the banner yet: the ad module is not there before the client starts.
            Assert.DoesNotContain(host!.Methods, m => m == "hideBannerAds");

            host.Proxy.OnCallback(heldInit!.Value, "{}");
            world.Engine.StepUntil(() => global::Client.IsInited, "the client's start-up");
            Assert.Contains("hideBannerAds", host.Methods);
            world.Engine.StepUntil(() => panel.btnObj.ActiveSelf, "the prompt");
            Assert.Equal(LoadingScene.Name, Scenes.ActiveScene!.Name);
            TapThrough(world);
            Assert.True(LoadingPanel.IsLoadDone);
            Assert.Empty(world.Errors);
        }
        finally
        {
            global::Client.Trace = null;
            host?.Dispose();
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_screen_asks_to_hide_the_banner_which_only_goes_once_the_guide_is_done(bool guideDone, int hidden)
    {
        using var world = BootTests.Start(before: _ => GameData.IsGuideDone = guideDone);
        BootTests.UntilLoadingScreen(world);
        Assert.Equal(hidden, world.Lines.Count(l => l.text.Contains("hideBanner", StringComparison.OrdinalIgnoreCase)));
    }
}
