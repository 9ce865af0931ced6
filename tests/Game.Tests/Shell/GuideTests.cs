using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using UI.Guide;
using VeyPlugin.Data.Json;
using VeyUI;

namespace Game.Tests.Shell;

/// <summary>The tutorial guide end to end on a headless park: its steps, what ends them, grants and resumes.</summary>
public class GuideTests
{
    /// <summary>A fresh park whose loading has ended: the guide has started.</summary>
    static GameWorld Park(Action<GameWorld>? beforeLoad = null, bool herd = false, bool board = true)
    {
        var world = new GameWorld();
        try
        {
            if (herd)
            {
                ParkWorld.Raise((0, 1, 1));
                ParkWorld.GrantHerd(1);
            }
            Started(world, beforeLoad, board);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    static void Started(GameWorld world, Action<GameWorld>? beforeLoad = null, bool board = true)
    {
        ParkWorld.Open(world);
        beforeLoad?.Invoke(world);
        // As the loading screen ends: the main board, then the loading-done list.
        if (board) MainBoard.Show();
        LoadingPanel.FinishLoading();
        world.Step();
    }

    static GuideMod Guide => GuideMod.Ins!;

    static bool BoardButtonsShown() => MainBoard.Ins is { } board && board.btnObj.ActiveSelf;

    /// <summary>The guide overlays open on the root stack, bottom first, by template name.</summary>
    static List<string> Overlays()
    {
        var names = new List<string>();
        if (ModMenu.Ins is not { } menu) return names;
        foreach (var page in menu.Pages.Reverse())
            foreach (var group in page)
                foreach (var item in group)
                    if (item.Instance.IsAlive && IsGuideName(item.Instance.Name)) names.Add(item.Instance.Name);
        return names;
    }

    static bool IsGuideName(string name) =>
        Enum.GetValues<GuideStep>().Any(s => name.StartsWith(GuideMod.TemplatePath(s)["Guide/".Length..], StringComparison.Ordinal))
        || name.StartsWith("LoveBoxTip", StringComparison.Ordinal);

    static string Name(GuideStep step) => GuideMod.TemplatePath(step)["Guide/".Length..];

    static void AssertShowing(GuideStep step)
    {
        Assert.Equal(step, Guide.CurrentGuide);
        Assert.True(Guide.IsShowing);
        var open = Assert.Single(Overlays(), n => !n.StartsWith("LoveBoxTip", StringComparison.Ordinal));
        Assert.StartsWith(Name(step), open, StringComparison.Ordinal);
    }

    static int StoredStep() => BaseMod<GuideMod>.GetJson(GuideMod.StoreKey)["CurrentGuide"].OptInt(-1);

    static string[] Stats(GameWorld world)
    {
        var path = Path.Combine(world.Folder, "host", AnimalPark.Host.DesktopHost.StatsFileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    static void Coins(long amount) => GameData.Ins!.ChangeCoin(amount);

    static bool IsTip(GuideStep s) => GuideTemplates.Steps[s].Kind == GuideTemplates.Kind.Tip;

    /// <summary>Ends the shown step the way the game's screens do, and runs until the next one shows.</summary>
    static void End(GameWorld world, GuideStep step)
    {
        var guide = Guide;
        switch (step)
        {
            case var s when IsTip(s):
                var tip = Assert.Single(GameWorld.OnMenu<GuideTip>());
                Assert.Equal(step, tip.currentStep);
                tip.NextStep();
                // The step ends once the tip has slid away, not before.
                world.Run(GuideTip.SlideSeconds - 0.15);
                Assert.Equal(step, guide.CurrentGuide);
                Assert.True(guide.IsShowing);
                world.Run(0.25);
                break;
            case GuideStep.UnlockLand or GuideStep.UnlockLand2:
                LandUnlockBtn.Ins!.OnClick();
                world.Step();
                break;
            case GuideStep.UpLand:
                // Just the price: the coin wait that follows must still have to wait.
                Coins((long)LandMod.Ins!.LandInfos[0].Data.UpgradeCost);
                Assert.Equal(OperateState.CanDo, LandMod.Ins!.LandInfos[0].Upgrade());
                break;
            case GuideStep.WaitCoin:
                world.Run(1);
                Assert.Equal(GuideStep.WaitCoin, guide.CurrentGuide);
                Coins(GuideMod.WaitCoinTarget);
                world.Run(WaitCoin.Interval + 0.1);
                break;
            case GuideStep.UpLandTo5:
                Coins(100_000_000);
                var land = LandMod.Ins!.LandInfos[0];
                while (land.Level < 5) Assert.Equal(OperateState.CanDo, land.Upgrade());
                break;
            case GuideStep.UnlockDialog or GuideStep.UnlockDialog2 or GuideStep.BuyAnimal1 or GuideStep.BuyAnimal3
                or GuideStep.EvolveLand1 or GuideStep.EvolveLand2:
                // Two stages: the tap closes the overlay, a dialog closing later moves on.
                guide.HideGuide(step, -1);
                Assert.Equal(step, guide.CurrentGuide);
                Assert.False(guide.IsShowing);
                Assert.DoesNotContain(Overlays(), n => n.StartsWith(Name(step), StringComparison.Ordinal));
                Assert.Equal(step == GuideStep.EvolveLand2, guide.ToOpenProduce);
                if (step == GuideStep.UnlockDialog) UnlockFirstLand();
                guide.NextGuide(step == GuideStep.BuyAnimal3 ? 0.02f : 0.2f);
                break;
            default:
                guide.HideGuide(step, step == GuideStep.CloseProduce ? 0.3f : 0.2f);
                break;
        }
        world.Run(0.4);
    }

    static void UnlockFirstLand()
    {
        var land = LandMod.Ins!.LandInfos[0];
        if (land.IsUnlock) return;
        Coins((long)land.Data.UnlockCost);
        Assert.Equal(OperateState.CanDo, land.Unlock());
    }

    [Fact]
    public void A_new_game_walks_every_step_to_the_end_and_stores_each_step_as_it_starts()
    {
        using var world = Park();
        Assert.True(CameraController.Ins!.cameraLocked);
        AssertShowing(GuideStep.UnlockLand);
        Assert.Contains("""{"id":"Guide","params":{"引导步骤":"UnlockLand"}}""", Stats(world));

        for (var step = GuideStep.UnlockLand; step < GuideStep.CompleteGuide; step++)
        {
            AssertShowing(step);
            End(world, step);
            var next = step + 1;
            Assert.Equal(next, Guide.CurrentGuide);
            Assert.Equal((int)next, StoredStep());
            AssertShowing(next);
            Assert.Contains("{\"id\":\"Guide\",\"params\":{\"引导步骤\":\"" + next + "\"}}", Stats(world));
        }

        // Opening the last step is the end of the guide, tapped or not; it reached the disk at once.
        Assert.True(GameData.IsGuideDone);
        Assert.Contains("\"IsGuideDone\":true", world.OnDisk(GameData.StoreKey));
        Assert.Contains("""{"id":"Guide","params":{"完成引导":1}}""", Stats(world));
        Assert.Equal(Enum.GetValues<GuideStep>(), Guide.InitDone.Order());
        var complete = GameWorld.Shown<CompleteGuide>();
        complete.OnClick();
        world.Run(0.4);
        Assert.Empty(Overlays());
        Assert.True(BoardButtonsShown(), "the feature buttons stay hidden after the guide");

        world.Restart();
        Started(world);
        Assert.True(GameData.IsGuideDone);
        Assert.Null(GameData.Ins!.GetComponent<GuideMod>());
        Assert.False(EngineObject.Alive(GuideMod.Ins));
        Assert.Empty(Overlays());
    }

    static Action<GameWorld> At(GuideStep step) => _ => Guide.CurrentGuide = step;

    [Theory]
    // stored step, first land open, coins for an animal, step shown after the restart
    [InlineData(GuideStep.UnlockDialog, false, false, GuideStep.UnlockLand)]
    [InlineData(GuideStep.UnlockDialog, true, false, GuideStep.UpLand)]
    [InlineData(GuideStep.WaitCoin, true, false, GuideStep.WaitCoin)]
    [InlineData(GuideStep.WaitCoin, true, true, GuideStep.BuyAnimal)]
    [InlineData(GuideStep.BuyAnimal1, true, true, GuideStep.BuyAnimalTip1)]
    [InlineData(GuideStep.GiftBox1, true, true, GuideStep.GiftBox)]
    [InlineData(GuideStep.UnlockDialog2, true, true, GuideStep.BuyAnimal2Tip)]
    [InlineData(GuideStep.BuyAnimal3, true, true, GuideStep.BuyAnimal2)]
    [InlineData(GuideStep.EvolveLand1, true, true, GuideStep.EvolveLand)]
    [InlineData(GuideStep.CloseProduce, true, true, GuideStep.OpenProduce)]
    [InlineData(GuideStep.AnimalLoveTip1, true, true, GuideStep.AnimalLoveTip1)]
    [InlineData(GuideStep.CompleteGuide, true, true, GuideStep.CompleteGuide)]
    public void A_restart_in_the_middle_resumes_at_a_step_that_can_be_shown_again(GuideStep stored, bool landOpen, bool coins, GuideStep shown)
    {
        using var world = Park();
        if (landOpen) UnlockFirstLand();
        var data = GameData.Ins!;
        data.ChangeCoin(-data.TotalCoin + (coins ? GuideMod.WaitCoinTarget : GuideMod.WaitCoinTarget - 1));
        Guide.CurrentGuide = stored;
        ModManager.Ins!.SaveNow();

        world.Restart();
        Started(world);
        AssertShowing(shown);
        // The mapped step is stored by the next save, not by the resume.
        Assert.Equal((int)stored, StoredStep());
        Assert.Equal(Enum.GetValues<GuideStep>().Where(s => s <= shown), Guide.InitDone.Order());
    }

    [Fact]
    public void Quitting_at_the_free_gift_resumes_at_the_gift_box_with_the_box_shown_and_the_camera_on_it()
    {
        using var world = Park();
        for (var step = GuideStep.UnlockLand; step < GuideStep.GiftBox1; step++) End(world, step);
        AssertShowing(GuideStep.GiftBox1);
        world.Restart();
        world.ClearLog();
        Started(world);
        AssertShowing(GuideStep.GiftBox);
        // The coin box is back on the map for the replayed step, the tutorial's hiding notwithstanding.
        world.Step();
        Assert.True(AnimalController.Ins!.giftBox!.IsShow);
        Assert.True(AnimalController.Ins.giftBox.SceneObject.ActiveSelf);
        Assert.False(AnimalController.Ins.loveBox!.IsShow);
        Assert.True(CameraController.Ins!.cameraLocked);
        Assert.True(CameraController.Ins.IsGliding);
        Assert.Equal(20, CameraController.Ins.UnLockDefaultField);
        world.Run(CameraController.MapGlideSeconds + CameraController.MapGlideHold + 0.3);
        // The glide's end locks the camera again, on the box.
        Assert.False(CameraController.Ins.IsGliding);
        Assert.True(CameraController.Ins.cameraLocked);
    }

    [Fact]
    public void Without_the_video_guide_the_gift_steps_are_skipped_and_their_coins_saved_with_the_step()
    {
        using var world = Park(w =>
        {
            global::Client.Ins!.Config.WatchAdGuide = false;
            Guide.CurrentGuide = GuideStep.UpLandTo5;
        });
        AssertShowing(GuideStep.UpLandTo5);
        Coins(100_000_000);
        var land = LandMod.Ins!.LandInfos[0];
        UnlockFirstLand();
        while (land.Level < 4) Assert.Equal(OperateState.CanDo, land.Upgrade());
        // Level 2 again, at another step, ends nothing.
        AssertShowing(GuideStep.UpLandTo5);
        var before = GameData.Ins!.TotalCoin;
        var cost = land.Data.UpgradeCost;
        Assert.Equal(OperateState.CanDo, land.Upgrade());
        // Ended at level 5 with no wait: the next overlay is up in the same frame.
        AssertShowing(GuideStep.UnlockLand2);
        Assert.Equal(before - cost + GuideMod.SkipGiftCoins, GameData.Ins.TotalCoin);
        Assert.Contains("{\"id\":\"Guide\",\"params\":{\"引导步骤\":\"UnlockLand2\"}}", Stats(world));
        Assert.DoesNotContain(Stats(world), l => l.Contains("GiftBox", StringComparison.Ordinal));
        // Coins and step reached the disk in one write.
        Assert.Contains("\"CurrentGuide\":14", world.OnDisk(GuideMod.StoreKey));
        Assert.Contains($"\"TotalCoin\":\"{GameData.Ins.TotalCoin}\"", world.OnDisk(GameData.StoreKey));
        Assert.DoesNotContain(GuideStep.GiftBox1, Guide.InitDone);
        // The granted coins come once: a restart at 14 replays 12 without them.
        world.Restart();
        Started(world, _ => global::Client.Ins!.Config.WatchAdGuide = false);
        AssertShowing(GuideStep.UnlockLand2);
        Assert.Equal(before - cost + GuideMod.SkipGiftCoins, GameData.Ins!.TotalCoin);
    }

    [Fact]
    public void Hiding_another_step_or_a_closed_one_is_ignored_and_a_hide_closes_only_the_guides_own_overlay()
    {
        using var world = Park(At(GuideStep.BuyAnimal));
        AssertShowing(GuideStep.BuyAnimal);
        Guide.HideGuide(GuideStep.BuyAnimal2, 0.2f);
        Guide.UpgradeGuide(2);
        Guide.UpgradeGuide(5);
        world.Run(0.5);
        AssertShowing(GuideStep.BuyAnimal);

        // A dialog opened over the step overlay stays open when the step ends.
        var dialog = ModMenu.Ins!.Overlay([AlphaBG.Path]);
        Guide.HideGuide(GuideStep.BuyAnimal, -1);
        Assert.True(ModMenu.Ins.Contains(dialog));
        Assert.Empty(Overlays());
        Assert.False(Guide.ToOpenProduce);
        // Pending: a second hide changes nothing; the feature's next moves on.
        Guide.HideGuide(GuideStep.BuyAnimal, 0.2f);
        world.Run(0.5);
        Assert.Equal(GuideStep.BuyAnimal, Guide.CurrentGuide);
        Assert.Empty(Overlays());
        Guide.NextGuide(0.2f);
        Assert.Equal((int)GuideStep.BuyAnimal1, StoredStep());
        Assert.Empty(Overlays());
        world.Run(0.3);
        AssertShowing(GuideStep.BuyAnimal1);
        Assert.True(ModMenu.Ins.Contains(dialog));
    }

    [Fact]
    public void At_the_love_step_the_glide_ends_with_the_heart_in_the_open_and_the_hand_beside_it_not_over_the_animal()
    {
        using var world = Park(At(GuideStep.AnimalLove), herd: true);
        world.Run(CameraController.MapGlideSeconds + CameraController.MapGlideHold + 0.5);
        var pointer = Assert.Single(GameWorld.OnMenu<GuideControl>().Select(c => c.Transform.Parent!.SceneObject)
            .SelectMany(o => o.GetComponentsInChildren<FindGuideAnimal>(true)));
        Assert.True(pointer.IsShown);
        var heart = pointer.TargetRect;
        // below the counters at the top, above the tip card
        Assert.InRange(heart.Center.Y, Screen.Height * 0.35f, Screen.Height * 0.75f);
        Assert.False(pointer.guideControl!.guideTip!.WorldRect.Overlaps(heart));
        // the animal and its name stand under the heart: the hand points from the side
        Assert.Equal(90, pointer.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void The_love_step_stops_the_guide_animal_and_the_pointer_keeps_it_in_place_until_the_heart_is_taken()
    {
        using var world = Park(At(GuideStep.AnimalLove), herd: true);
        var animal = GuideMod.GuideAnimal;
        Assert.NotNull(animal);
        world.Run(0.2);
        // Stopped with a heart over it, the camera gliding to it.
        Assert.NotNull(animal!.Heart);
        Assert.True(CameraController.Ins!.IsGliding);
        var pointer = Assert.Single(GameWorld.OnMenu<GuideControl>().Select(c => c.Transform.Parent!.SceneObject)
            .SelectMany(o => o.GetComponentsInChildren<FindGuideAnimal>(true)));
        Assert.False(pointer.SceneObject.ActiveSelf);
        world.Run(1.2);
        Assert.True(pointer.IsShown);
        Assert.True(pointer.SceneObject.ActiveSelf);
        var at = pointer.AnimalPos;
        animal.Transform.Position += new System.Numerics.Vector3(3, 0, 3);
        world.Step();
        Assert.Equal(at, animal.Transform.Position);

        Guide.HideGuide(GuideStep.AnimalLove, 0.2f);
        world.Run(0.4);
        AssertShowing(GuideStep.AnimalLoveTip1);
    }

    [Fact]
    public void Without_a_guide_animal_the_love_step_logs_and_waits()
    {
        using var world = Park(At(GuideStep.AnimalLove));
        Assert.Null(GuideMod.GuideAnimal);
        world.Run(2);
        AssertShowing(GuideStep.AnimalLove);
        Assert.Contains(world.Lines, l => l.text.Contains("no guide animal", StringComparison.Ordinal));
        Guide.HideGuide(GuideStep.AnimalLove, 0.2f);
        world.Run(0.4);
        AssertShowing(GuideStep.AnimalLoveTip1);
    }

    [Fact]
    public void The_evolve_tips_follow_the_tabs_and_the_love_and_the_love_box_hint_comes_ten_seconds_later()
    {
        using var world = Park(w =>
        {
            // The board's panels are in place (a level-up elsewhere may have slid them away).
            MainBoard.ShowUI();
            w.Run(3);
            Guide.CurrentGuide = GuideStep.EvolveLand2;
        });
        AssertShowing(GuideStep.EvolveLand2);
        Assert.False(CameraController.Ins!.cameraLocked);
        var tips = WaitEvolveLand.Ins!;
        Assert.True(tips.IsOpenTab);
        Assert.True(tips.openTabObj!.ActiveSelf);
        Assert.False(tips.evolveTipObj!.ActiveSelf);

        // The board slides away and back: the open-tab tip goes and comes.
        tips.HideTipWhenOpenTab();
        Assert.False(tips.openTabObj.ActiveSelf);
        tips.ShowTipWhenOpenTab();
        Assert.True(tips.openTabObj.ActiveSelf);

        // The land tab opens: the evolve tip, its text by the love against land 1's evolve cost.
        TabContent.Ins!.OpenTab(TabType.Land);
        world.Step();
        tips.SwitchTip(false);
        Assert.False(tips.IsOpenTab);
        Assert.True(tips.evolveTipObj.ActiveSelf);
        Assert.Same(tips.evolveTipText, tips.guideControl!.tipText);
        var cost = LandMod.Ins!.LandInfos[WaitEvolveLand.TipLandId].Data.EvolveCost;
        var data = GameData.Ins!;
        data.ChangeLove(-data.TotalLove + cost - 1);
        Assert.Equal(LocalizedUtil.T(WaitEvolveLand.NotEnoughKey), tips.evolveTipText!.Content);
        data.ChangeLove(1);
        Assert.Equal(LocalizedUtil.T(WaitEvolveLand.EnoughKey), tips.evolveTipText.Content);

        // The animal tab: no tip, and the state flips.
        tips.HideTip(true);
        Assert.False(tips.openTabObj.ActiveSelf || tips.evolveTipObj.ActiveSelf);
        Assert.True(tips.IsOpenTab);
        tips.SwitchTip(false);

        world.Run(9);
        Assert.Empty(GameWorld.OnMenu<FindLoveBox>());
        world.Run(1.5);
        var hint = GameWorld.Shown<FindLoveBox>();
        Assert.True(MainBoard.IsHideUI);
        // Shown over the land list, the hint hides the evolve tip.
        Assert.False(tips.evolveTipObj.ActiveSelf);
        Assert.False(hint.finger!.ActiveSelf);
        world.Run(1.1);
        Assert.True(hint.finger.ActiveSelf);

        hint.OnClick();
        world.Run(GuideTip.SlideSeconds + 0.1);
        Assert.Empty(GameWorld.OnMenu<FindLoveBox>());
        Assert.True(tips.LoveBoxGuide);
        Assert.False(MainBoard.IsHideUI);
        Assert.False(CameraController.Ins.cameraLocked);
        Assert.True(tips.evolveTipObj.ActiveSelf);
        // The step overlay itself stays.
        AssertShowing(GuideStep.EvolveLand2);
    }

    [Fact]
    public void Without_the_video_guide_no_love_box_hint_comes()
    {
        using var world = Park(w =>
        {
            global::Client.Ins!.Config.WatchAdGuide = false;
            Guide.CurrentGuide = GuideStep.OpenProduce;
        });
        world.Run(12);
        Assert.Empty(GameWorld.OnMenu<FindLoveBox>());
        AssertShowing(GuideStep.OpenProduce);
    }

    [Fact]
    public void A_tip_types_its_text_slides_in_shows_its_finger_late_and_ends_its_step_only_after_sliding_away()
    {
        using var world = Park(At(GuideStep.UpLandTip1));
        var tip = GameWorld.Shown<GuideTip>();
        var control = tip.SceneObject.GetComponent<GuideControl>()!;
        var full = LocalizedUtil.T(GuideTemplates.TextKey(GuideStep.UpLandTip1));
        // The first frame has run: typing waits its 0.1 s, the finger its 0.6 s.
        Assert.Equal("", control.tipText!.Content);
        Assert.False(control.finger!.ActiveSelf);
        world.Run(0.3);
        Assert.NotEqual("", control.tipText.Content);
        Assert.StartsWith(control.tipText.Content, full, StringComparison.Ordinal);
        Assert.False(control.finger.ActiveSelf);
        world.Run(0.4);
        Assert.Equal(full, control.tipText.Content);
        Assert.True(control.finger.ActiveSelf);

        // A tip naming another step ends nothing.
        tip.currentStep = GuideStep.UpLandTip2;
        tip.NextStep();
        world.Run(0.5);
        AssertShowing(GuideStep.UpLandTip1);
    }

    [Fact]
    public void A_pointing_step_waits_with_its_finger_hidden_until_its_button_is_open_then_masks_around_it()
    {
        // No main board: the button the step points at is not there yet.
        using var world = Park(At(GuideStep.BuyAnimal), board: false);
        world.Step();
        var point = Assert.Single(GameWorld.OnMenu<GuideControl>()
            .SelectMany(c => c.SceneObject.GetComponentsInChildren<PointAtTarget>(true)));
        Assert.Null(point.Target);
        Assert.False(point.pointer!.SceneObject.ActiveSelf);
        Assert.All(point.mask, m => Assert.False(m.SceneObject.ActiveSelf));
        // a screen still opening is no fault: only a longer wait is told, once
        Assert.DoesNotContain(world.Lines, l => l.text.Contains("nothing to point at", StringComparison.Ordinal));
        world.Run(PointAtTarget.WarnAfter + 1);
        Assert.Null(point.Target);
        Assert.Single(world.Lines, l => l.text.Contains("nothing to point at (animalBtnObj)", StringComparison.Ordinal));

        // A board with the button opens on the stack.
        AnimalPark.Engine.UI.RectTransform? button = null;
        Resources.RegisterTemplate("Tests/GuideBoard", () =>
        {
            var root = ScreenKit.Bare("Board");
            ScreenKit.Box(root.Transform, "animalBtnObj", new System.Numerics.Vector2(100, -300), new System.Numerics.Vector2(120, 80));
            return root;
        });
        var board = ModMenu.Ins!.Overlay(["Tests/GuideBoard"]);
        button = (AnimalPark.Engine.UI.RectTransform)board[0].Instance.Transform.Find("animalBtnObj")!;
        world.Run(0.6);
        Assert.Same(button, point.Target);
        Assert.True(point.pointer.SceneObject.ActiveSelf);
        // The fingertip touches the button's lower edge right of its middle: the label stays readable.
        var rect = button.WorldRect;
        Assert.Equal(rect.Center.X + rect.Width * FingerPlace.Across, point.pointer.Position.X, 2);
        Assert.True(point.pointer.Position.Y < rect.YMin && point.pointer.Position.Y > rect.YMin - 10, $"fingertip {point.pointer.Position} by {rect}");
        // The four panes leave a hole over the button and nothing else; the rounded rim lines the hole.
        Assert.All(point.mask, m => Assert.True(m.SceneObject.ActiveSelf));
        Assert.True(point.rim!.SceneObject.ActiveSelf);
        Assert.Equal(Grow(rect), point.rim.WorldRect);
        Assert.All(point.mask, m => Assert.False(m.WorldRect.Overlaps(Shrink(button.WorldRect))));
        var screen = ((AnimalPark.Engine.UI.RectTransform)point.Transform).WorldRect;
        Assert.Equal(screen.Width * screen.Height - Grow(button.WorldRect).Width * Grow(button.WorldRect).Height,
            point.mask.Sum(m => m.WorldRect.Width * m.WorldRect.Height), 0);
    }

    static AnimalPark.Engine.UI.Rect Shrink(AnimalPark.Engine.UI.Rect r) => new(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2);

    static AnimalPark.Engine.UI.Rect Grow(AnimalPark.Engine.UI.Rect r) =>
        new(r.X - PointAtTarget.HolePadding, r.Y - PointAtTarget.HolePadding, r.Width + 2 * PointAtTarget.HolePadding, r.Height + 2 * PointAtTarget.HolePadding);

    [Fact]
    public void The_unlock_pointer_waits_in_game_time_behind_its_block_and_the_gift_pointer_in_real_time()
    {
        using var world = Park(At(GuideStep.UnlockLand2));
        var pointer = Assert.Single(GameWorld.OnMenu<GuideControl>()
            .SelectMany(c => c.SceneObject.GetComponentsInChildren<FindUnlockBtn>(true)));
        Assert.True(pointer.blockObj!.ActiveSelf);
        Time.TimeScale = 0;
        try
        {
            world.Run(2);
            Assert.False(pointer.IsShown);
            Assert.True(pointer.blockObj.ActiveSelf);
        }
        finally { Time.TimeScale = 1; }
        world.Run(1.4);
        Assert.True(pointer.IsShown);
        Assert.False(pointer.blockObj.ActiveSelf);
        // The fingertip touches the button's edge.
        var button = ((AnimalPark.Engine.UI.RectTransform)LandUnlockBtn.Ins!.Transform).WorldRect;
        var tip = new System.Numerics.Vector2(pointer.Transform.Position.X, pointer.Transform.Position.Y);
        var nearest = System.Numerics.Vector2.Clamp(tip, new(button.XMin, button.YMin), new(button.XMax, button.YMax));
        Assert.True(System.Numerics.Vector2.Distance(tip, nearest) is > 0 and < 10, $"fingertip {tip} by {button}");
    }

    [Theory]
    // what is stored under the key, the step shown after a restart
    [InlineData(null, GuideStep.UnlockLand)]
    [InlineData("""{"CurrentGuide":11}""", GuideStep.UpLandTo5)]
    [InlineData("""{"CurrentGuide":42}""", GuideStep.UnlockLand)]
    [InlineData("""{"CurrentGuide":"x"}""", GuideStep.UnlockLand)]
    [InlineData("""[11]""", GuideStep.UnlockLand)]
    [InlineData("not enciphered", GuideStep.UnlockLand)]
    public void The_stored_step_is_read_back_and_anything_unusable_starts_at_the_first_step(string? stored, GuideStep shown)
    {
        using var world = Park();
        ModManager.Ins!.SaveNow();
        world.Restart(beforeModules: _ =>
        {
            if (stored is null) Prefs.DeleteKey(GameWorld.Md5(GuideMod.StoreKey));
            else if (stored.StartsWith('{') || stored.StartsWith('[')) BaseMod<GuideMod>.SaveJson(GuideMod.StoreKey, JToken.Parse(stored)!);
            else GameWorld.StoreRaw(GuideMod.StoreKey, stored);
        });
        Started(world);
        AssertShowing(shown);
    }

    [Theory]
    [InlineData(GuideStep.UnlockLand, "Guide/1UnlockLand")]
    [InlineData(GuideStep.GiftBox1, "Guide/13GiftBox1")]
    [InlineData(GuideStep.CompleteGuide, "Guide/29CompleteGuide")]
    public void Step_templates_are_named_by_number_and_name(GuideStep step, string path)
    {
        Assert.Equal(path, GuideMod.TemplatePath(step));
        using var world = new GameWorld();
        Assert.NotNull(VeyPlugin.Update.UResources.Load<SceneObject>(path));
        Assert.All(Enum.GetValues<GuideStep>(), s => Assert.NotNull(Resources.Load<SceneObject>(GuideMod.TemplatePath(s))));
        Assert.NotNull(Resources.Load<SceneObject>(GuideMod.LoveBoxTipPath));
        // The touch block: nothing in the game opens it, but it is there and takes every touch.
        GuideMod.Ins!.GuideBlock();
        var block = Assert.Single(ModMenu.Ins!.Pages.Peek().Last!.Value);
        Assert.True(block.Instance.GetComponent<AnimalPark.Engine.UI.Image>()!.RaycastTarget);
    }

    [Fact]
    public void The_free_gift_tapped_before_its_finger_shows_ends_its_step_with_the_coins_and_never_comes_again()
    {
        using var world = new GameWorld();
        ParkWorld.Raise((0, 5, 1));
        Started(world, At(GuideStep.GiftBox));
        world.Run(2 * GiftBox.PopSeconds + 1.6);
        AssertShowing(GuideStep.GiftBox);
        AnimalController.Ins!.giftBox!.Button!.OnClick();
        world.Step();
        // The dialog is up; the free button's finger is still on its way.
        Assert.Equal(GuideStep.GiftBox1, Guide.CurrentGuide);
        Assert.False(Guide.IsShowing);
        var dialog = GameWorld.Shown<GiftBoxDialog>();
        var coins = GameData.Ins!.TotalCoin;

        dialog.FreeClick();
        Assert.Equal(coins + dialog.Amount, GameData.Ins.TotalCoin);
        Assert.Equal(GuideStep.UnlockLand2, Guide.CurrentGuide);
        // The coins and the step's end in the one write of the grant.
        Assert.Contains($"\"TotalCoin\":\"{GameData.Ins.TotalCoin}\"", world.OnDisk(GameData.StoreKey));
        Assert.Equal($"{{\"CurrentGuide\":{(int)GuideStep.UnlockLand2}}}", world.OnDisk(GuideMod.StoreKey));
        // Only the next step's overlay opens; none points at the closed dialog.
        world.Run(1);
        AssertShowing(GuideStep.UnlockLand2);

        world.Restart();
        Started(world);
        world.Run(1);
        AssertShowing(GuideStep.UnlockLand2);
        Assert.Equal(coins + dialog.Amount, GameData.Ins!.TotalCoin);
    }
}
