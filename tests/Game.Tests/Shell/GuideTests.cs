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
    static GameWorld Park(Action<GameWorld>? beforeLoad = null)
    {
        var world = new GameWorld();
        try
        {
            Started(world, beforeLoad);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    static void Started(GameWorld world, Action<GameWorld>? beforeLoad = null)
    {
        ParkWorld.Open(world);
        beforeLoad?.Invoke(world);
        LoadingPanel.FinishLoading();
        world.Step();
    }

    static GuideMod Guide => GuideMod.Ins!;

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
                world.Run(GuideTip.SlideSeconds + 0.1);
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
        Assert.Contains(world.Lines, l => l.text.Contains("[MainBoard] the feature buttons show", StringComparison.Ordinal));

        world.Restart();
        Started(world);
        Assert.True(GameData.IsGuideDone);
        Assert.Null(GameData.Ins!.GetComponent<GuideMod>());
        Assert.False(EngineObject.Alive(GuideMod.Ins));
        Assert.Empty(Overlays());
    }
}
