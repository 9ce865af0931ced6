/*
 * Drives the land dialogs the way a player does: open one through its Show method, advance the
 * world, press its button, then check the menu stack, totals, toasts and guide step. A paid press
 * in UnlockDialog replaces it with UnlockDone, while EarningUpDialog sums up an animal or an
 * evolved land. Closing UnlockDone or EarningUpDialog can move the tutorial on, so those tests set
 * GuideMod's current step before the press. World time matters, since cards slide in and out and
 * closing takes effect only after the slide.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.GameState;

public class LandDialogTests
{
    static LandInfo Land(int id) => LandMod.Ins!.LandInfos[id];

    /// <summary>
    /// ChangeCoin takes a difference, so the wanted total is reached by adding the gap, which is
    /// negative when the total must fall. With 150 coins and a target of 100 it passes -50.
    /// </summary>
    static void SetCoins(BigInteger coins)
    {
        var data = GameData.Ins!;
        data.ChangeCoin(coins - data.TotalCoin);
    }

    /// <summary>
    /// Insists on exactly one button under the screen, so a dialog that gains a second one makes
    /// these tests fail instead of pressing an arbitrary one.
    /// </summary>
    static void Press(Component screen) =>
        Assert.Single(screen.SceneObject.GetComponentsInChildren<Button>()).Press();

    /// <summary>
    /// Passing true also finds inactive objects, which is needed because callers ask about hidden
    /// markers. Single throws if the name is missing or occurs twice.
    /// </summary>
    static T Child<T>(Component screen, string name) where T : Component =>
        screen.SceneObject.GetComponentsInChildren<T>(true).Single(c => c.SceneObject.Name == name);

    /// <summary>
    /// The caller has to unhook the returned list's Add in a finally block. That works because
    /// delegates to the same method on the same list compare equal.
    /// </summary>
    static List<string> WatchTips()
    {
        var tips = new List<string>();
        CommonTip.Shown += tips.Add;
        return tips;
    }

    /// <summary>
    /// The first row is the next land with one coin missing. The second has the full price but
    /// skips a land, so the order is what refuses it.
    /// </summary>
    [Theory]
    // offset from the next land, coins short by, expected toast
    [InlineData(0, 1, "UI_ANIMALITEM_BUYCLICK_1")]
    [InlineData(1, 0, "UI_LANDITEM_UNLOCKCLICK_1")]
    public void A_refused_unlock_keeps_the_dialog_and_toasts_why(int offset, int short_, string key)
    {
        using var world = new GameWorld();
        var land = Land(LandMod.Ins!.HighestLand + 1 + offset);
        SetCoins(land.Data.UnlockCost - short_);
        var guide = GuideMod.Ins!;
        guide.CurrentGuide = GuideStep.UnlockDialog;
        UnlockDialog.Show(land);
        world.Step();
        var dialog = GameWorld.Shown<UnlockDialog>();
        // Listening starts after the dialog is open, so only toasts caused by the press are
        // collected.
        var tips = WatchTips();
        try
        {
            Press(dialog);
            world.Step();
        }
        finally { CommonTip.Shown -= tips.Add; }

        Assert.Equal([LocalizedUtil.T(key)], tips);
        Assert.Same(dialog, GameWorld.Shown<UnlockDialog>());
        Assert.False(land.IsUnlock);
        // A refusal must not take any coins, not even part of the price.
        Assert.Equal(land.Data.UnlockCost - short_, GameData.Ins!.TotalCoin);
        Assert.Empty(GameWorld.OnMenu<UnlockDone>());
    }

    [Fact]
    public void The_unlock_dialog_shows_the_land_and_a_paid_unlock_swaps_it_for_the_announcement()
    {
        using var world = new GameWorld();
        var land = Land(LandMod.Ins!.HighestLand + 1);
        // Exactly the price, with nothing to spare, must be enough for the unlock.
        SetCoins(land.Data.UnlockCost);
        UnlockDialog.Show(land);
        world.Step();
        var dialog = GameWorld.Shown<UnlockDialog>();
        Assert.Same(land, dialog.Info);
        Assert.Equal(land.Name, dialog.landName.Content);
        Assert.Equal(Utils.FormatBigInt(land.Data.UnlockCost), dialog.costText.Content);
        Assert.Contains(Utils.FormatBigInt(land.Data.Earning(1)), dialog.earningText.Content);
        // The interval is formatted with the invariant culture so that the comparison does not
        // depend on the machine's decimal sign.
        Assert.Contains(land.Data.EarningInterval.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.earningText.Content);
        // One icon per animal the land brings; the template itself is hidden.
        var icons = dialog.animalParent.SceneObject.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject != dialog.animalParent.SceneObject).ToList();
        // The parent's own image is filtered out above, because a search in children also returns
        // components on the object it starts from.
        Assert.Equal(land.UnlockAnimals.Count(), icons.Count);
        Assert.False(dialog.animalTemplate.SceneObject.ActiveSelf);

        var tips = WatchTips();
        try
        {
            Press(dialog);
            world.Step();
        }
        finally { CommonTip.Shown -= tips.Add; }

        // the unlocked land's news tells of it: no toast on top
        Assert.Empty(tips);
        Assert.True(land.IsUnlock);
        // The local still holds a reference, so this can be true only through the component type's
        // own equality, which treats a destroyed object as null. Assert.Null would look at the
        // bare reference and fail.
        Assert.True(dialog == null, "destroyed");
        Assert.Empty(GameWorld.OnMenu<UnlockDialog>());
        Assert.Equal(land.ID, GameWorld.Shown<UnlockDone>().LandId);
        // The log is shared with tests running alongside; only this screen's own errors count.
        Assert.DoesNotContain(world.Errors, e => e.Contains("UI/", StringComparison.Ordinal) || e.Contains("Dialog", StringComparison.Ordinal));
    }

    /// <summary>
    /// The guide moves one step on at the two unlock steps and stays put at BuyAnimal1. Of these
    /// rows only the first brings up the finger tutorial.
    /// </summary>
    [Theory]
    // land, guide step on close, finger tutorial expected, guide step after
    [InlineData(2, GuideStep.UnlockDialog, true, GuideStep.UnlockDialog + 1)]
    [InlineData(1, GuideStep.UnlockDialog2, false, GuideStep.UnlockDialog2 + 1)]
    [InlineData(3, GuideStep.BuyAnimal1, false, GuideStep.BuyAnimal1)]
    public void Closing_the_announcement_slides_out_then_runs_the_tutorial_steps(int id, GuideStep step, bool finger, GuideStep after)
    {
        using var world = new GameWorld();
        GuideMod.Ins!.CurrentGuide = step;
        UnlockDone.Show(Land(id));
        world.Step();
        var done = GameWorld.Shown<UnlockDone>();
        // The card waits 1000 units below its resting place. It is still there 2.5 seconds later
        // and has arrived by 3.7 seconds.
        Assert.Equal(-1000, done.content.LocalPosition.Y, 3);
        world.Run(2.5);
        Assert.Equal(-1000, done.content.LocalPosition.Y, 3);
        world.Run(1.2);
        Assert.Equal(0, done.content.LocalPosition.Y, 3);

        // Two quick presses must count as one close; a second run of the closing steps would push
        // the guide past the expected step.
        Press(done);
        Press(done);
        // At 0.2 seconds the slide is under way and the announcement is still on the stack; by 0.7
        // seconds it has to be gone.
        world.Run(0.2);
        // Still sliding out: nothing has run yet.
        Assert.Same(done, GameWorld.Shown<UnlockDone>());
        Assert.Null(TutorialPanel.Ins);
        world.Run(0.5);

        Assert.Empty(GameWorld.OnMenu<UnlockDone>());
        // Only the next guide step's overlay is left, once the guide moved on.
        Assert.Equal(after == step ? 0 : 1, ModMenu.Ins!.Pages.Sum(p => p.Count));
        Assert.Equal(finger, TutorialPanel.Ins is not null);
        Assert.Equal(after, GuideMod.Ins!.CurrentGuide);
        // The main board's interface must be visible again once the announcement has closed.
        Assert.False(MainBoard.IsHideUI);
    }

    [Fact]
    public void An_animal_summary_shows_only_the_gain_line()
    {
        using var world = new GameWorld();
        var animal = LandMod.Ins!.animalData[0][0];
        var info = new EarningUpInfo(animal);
        // An animal summary keeps the land evolve type at 0, which is why none of the three land
        // markers may show below.
        Assert.Equal((LandEvoType)0, info._LandEvoType);
        EarningUpDialog.Show(info, 0);
        world.Step();
        var dialog = GameWorld.Shown<EarningUpDialog>();

        Assert.True(dialog.singleCoinUp.SceneObject.ActiveSelf);
        Assert.Equal(info.Detail, dialog.singleCoinUp.Content);
        // The gain line ends with the base animal gain as a percentage, taken from the constant so
        // that a balance change does not break the test.
        Assert.EndsWith(Utils.ToPercent(GameData.BaseAnimalGain) + "%", dialog.singleCoinUp.Content);
        Assert.False(dialog.detailText.SceneObject.ActiveSelf);
        Assert.False(dialog.animal_add.ActiveSelf);
        Assert.False(dialog.land_expand.ActiveSelf);
        Assert.False(dialog.animal_unlock.ActiveSelf);
        Assert.Equal(animal.Name, dialog.nameText.Content);
    }

    [Theory]
    [InlineData(LandEvoType.AnimalUnlock, "animal_unlock")]
    [InlineData(LandEvoType.LandEvoChange, "land_expand")]
    [InlineData(LandEvoType.MaxAnimalNum, "animal_add")]
    public void A_land_evolve_shows_the_marker_of_its_kind(LandEvoType type, string marker)
    {
        using var world = new GameWorld();
        // The record is filled by hand, so the texts and the marker are tested without evolving a
        // real land.
        var info = new EarningUpInfo { _LandEvoType = type, Name = "n", Level = "LV.3", LandLevelDes = "des" };
        EarningUpDialog.Show(info, 0.5f);
        world.Step();
        var dialog = GameWorld.Shown<EarningUpDialog>();
        // With 0.5 passed to Show, the card is still below the screen after one step and at rest
        // 0.9 seconds later.
        Assert.Equal(-1000, dialog.content.LocalPosition.Y, 3);
        world.Run(0.9);
        Assert.Equal(0, dialog.content.LocalPosition.Y, 3);

        // Goes through all three markers, so the two wrong ones must be hidden as well as the
        // right one shown.
        foreach (var name in new[] { "animal_add", "land_expand", "animal_unlock" })
            Assert.Equal(name == marker, Child<RectTransform>(dialog, name).SceneObject.ActiveSelf);
        Assert.True(dialog.detailText.SceneObject.ActiveSelf);
        Assert.False(dialog.singleCoinUp.SceneObject.ActiveSelf);
        // Comparing tuples checks four labels at once and would reveal two texts that had been
        // swapped.
        Assert.Equal(("n", "LV.3", "des", info.Detail),
            (dialog.nameText.Content, dialog.levelText.Content, dialog.landEvoDes.Content, dialog.detailText.Content));
    }

    /// <summary>
    /// Four guide steps move on by one when the summary closes; UnlockDialog stands for a step that
    /// this dialog must leave alone.
    /// </summary>
    [Theory]
    // guide step on close, step after
    [InlineData(GuideStep.BuyAnimal1, GuideStep.BuyAnimal1 + 1)]
    [InlineData(GuideStep.BuyAnimal3, GuideStep.BuyAnimal3 + 1)]
    [InlineData(GuideStep.EvolveLand1, GuideStep.EvolveLand1 + 1)]
    [InlineData(GuideStep.EvolveLand2, GuideStep.EvolveLand2 + 1)]
    [InlineData(GuideStep.UnlockDialog, GuideStep.UnlockDialog)]
    public void Closing_the_summary_leaves_the_stack_and_moves_the_guide_at_its_steps(GuideStep step, GuideStep after)
    {
        using var world = new GameWorld();
        // The tab starts open so that its closing can be seen: it closes in the rows where the
        // guide moves and stays open in the other.
        TabContent.IsOpen = true;
        GuideMod.Ins!.CurrentGuide = step;
        EarningUpDialog.Show(new EarningUpInfo(), 0);
        world.Step();
        var dialog = GameWorld.Shown<EarningUpDialog>();
        world.Run(0.4);

        Press(dialog);
        world.Run(0.5);

        Assert.Empty(GameWorld.OnMenu<EarningUpDialog>());
        Assert.True(dialog == null, "destroyed");
        Assert.Equal(after, GuideMod.Ins!.CurrentGuide);
        Assert.Equal(after == step, TabContent.IsOpen);
        // The flag is static and would carry over into later tests.
        TabContent.IsOpen = false;
    }

    [Fact]
    public void Evolving_a_land_opens_its_summary_over_the_open_dialogs()
    {
        using var world = new GameWorld();
        var land = Land(LandMod.Ins!.HighestLand + 1);
        SetCoins(land.Data.UnlockCost);
        // Love pays for the evolve below, while the coins set above cover just the unlock.
        GameData.Ins!.ChangeLove(BigInteger.Pow(10, 9));
        Assert.Equal(OperateState.CanDo, land.Unlock());
        // Neither dialog is shown by the test itself; Unlock brings up the announcement and Evolve
        // the summary.
        Assert.Equal(OperateState.CanDo, land.Evolve());
        world.Step();

        var done = GameWorld.Shown<UnlockDone>();
        var summary = GameWorld.Shown<EarningUpDialog>();
        Assert.Equal($"LV.{land.EvolveLevel}", summary.Info!.Level);
        Press(summary);
        world.Run(0.5);
        Assert.Empty(GameWorld.OnMenu<EarningUpDialog>());
        // Closing the summary removes that screen alone, and the same announcement instance
        // remains underneath.
        Assert.Same(done, GameWorld.Shown<UnlockDone>());
        // The log is shared with tests running alongside; only this screen's own errors count.
        Assert.DoesNotContain(world.Errors, e => e.Contains("UI/", StringComparison.Ordinal) || e.Contains("Dialog", StringComparison.Ordinal));
    }
}
