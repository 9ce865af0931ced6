/*
 * Plays the finger tutorial through a whole park world in game time and checks its steps, its
 * presses and the stack it sits on. Park prepares the world: guide done, lands unlocked, root menu
 * emptied and two animals stored. One test then opens the panel directly and walks it to its end,
 * while the other reaches it through the land unlock screen. The screens are found through static
 * members, so Park has to run before a test touches them, and the ShowBoard hook is set after it
 * and cleared in a finally block.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyUI;

namespace Game.Tests.World.Screens;

/// <summary>The finger tutorial on its own stack over the root stack, step by step in game time.</summary>
public class TutorialPanelTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it. If the setup throws, the caller never
    /// receives it, so it is disposed here before the exception goes on.
    /// </summary>
    static GameWorld Park(out OwnAnimalInfo first)
    {
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            GameData.Ins!.ChangeCoin(1_000_000_000);
            // Lands 0 to 2 cover the two whose animals are stored below and land 2, which the
            // unlock test shows.
            for (var id = 0; id < 3; id++)
                if (!LandMod.Ins!.LandInfos[id].IsUnlock) LandMod.Ins.LandInfos[id].Unlock();
            while (ModMenu.Ins!.Pages.Count > 0) ModMenu.Ins.Back(true);
            // The first stored record belongs to a later land than the one listed first.
            var animals = ModAnimals.Ins!;
            first = animals.GenOwnAnimalInfo(LandMod.Ins!.LandInfos[2].AnimalInfos[0]);
            animals.AddOwnAnimalList(first);
            animals.AddOwnAnimalList(animals.GenOwnAnimalInfo(LandMod.Ins.LandInfos[0].AnimalInfos[0]));
            world.Step();
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The button is held for one step and released for the next, so a reader of the mouse state
    /// meets both the press and the release. It costs two frames of game time.
    /// </summary>
    static void Press(GameWorld world)
    {
        world.Runtime.Headless!.Input.MouseButtons[0] = true;
        world.Step();
        world.Runtime.Headless.Input.MouseButtons[0] = false;
        world.Step();
    }

    [Fact]
    public void The_finger_leads_to_the_list_then_to_the_first_records_board_and_only_a_press_after_seven_seconds_closes_it()
    {
        var boards = new List<OwnAnimalInfo>();
        try
        {
            using var world = Park(out var first);
            // after the start, which joins the screens to the real board
            AnimalScreens.ShowBoard = boards.Add;
            // Opened beforehand, so that finding it closed at step 1 shows that the tutorial
            // closed it.
            TabContent.IsOpen = true;
            TutorialPanel.Show();
            world.Step();
            var panel = TutorialPanel.Ins!;
            Assert.NotNull(panel);
            Assert.Single(ModTutorial.Ins!.Pages);
            Assert.False(panel.finger.ActiveSelf);
            Assert.False(panel.step_2_tip_up.ActiveSelf);
            Assert.False(panel.step_2_tip_down.ActiveSelf);

            world.Run(0.6);
            Assert.Equal(1, panel.Step);
            Assert.True(panel.finger.ActiveSelf);
            Assert.Equal(panel.pos_1.Position, panel.finger.Transform.Position);
            Assert.False(TabContent.IsOpen);

            panel.fingerTriggerBtn.Press();
            world.Step();
            Assert.Equal(2, panel.Step);
            Assert.Equal(panel.pos_2.Position, panel.finger.Transform.Position);
            Assert.Single(GameWorld.OnMenu<OwnAnimalsDialog>());
            // The second step's handler must have replaced the first's; with both attached, one
            // press would run two steps.
            Assert.Equal(1, panel.fingerTriggerBtn.OnClick.ListenerCount);

            panel.fingerTriggerBtn.Press();
            world.Step();
            Assert.Equal(3, panel.Step);
            Assert.Empty(GameWorld.OnMenu<OwnAnimalsDialog>());
            Assert.False(panel.finger.ActiveSelf);
            Assert.Equal(0, panel.fingerTriggerBtn.OnClick.ListenerCount);
            // The first stored record, not the first of the list's order.
            Assert.Same(first, Assert.Single(boards));

            world.Run(1.1);
            Assert.Equal(4, panel.Step);
            Assert.True(panel.finger.ActiveSelf);
            Assert.Equal(panel.pos_3.Position, panel.finger.Transform.Position);
            Assert.All(panel.finger.GetComponentsInChildren<TweenScale>(true), t => Assert.False(t.Enabled));
            Assert.True(panel.step_2_tip_up.ActiveSelf);
            Assert.False(panel.step_2_tip_down.ActiveSelf);
            // The upper tip is there when the step begins, the lower one joins it within these
            // three seconds.
            world.Run(3);
            Assert.True(panel.step_2_tip_down.ActiveSelf);

            world.Run(2.8); // six seconds into the last step
            Press(world);
            Assert.Same(panel, TutorialPanel.Ins);
            Assert.False(panel.isInLastStep);
            // The same press that left the panel up a second ago now has to close it.
            world.Run(1);
            Assert.True(panel.isInLastStep);
            Press(world);
            Assert.Null(TutorialPanel.Ins);
            Assert.Empty(ModTutorial.Ins!.Pages);
        }
        finally { AnimalScreens.ShowBoard = null; }
    }

    [Fact]
    public void Unlocking_the_second_land_puts_the_panel_on_its_own_stack_above_the_root_stack()
    {
        using var world = Park(out _);
        // Goes the player's way: the unlock screen gets 3.6 seconds before its click, and the
        // tutorial 0.7 seconds to appear after it.
        UnlockDone.Show(LandMod.Ins!.LandInfos[2]);
        world.Run(3.6);
        GameWorld.Shown<UnlockDone>().OnClick();
        world.Run(0.7);
        var panel = TutorialPanel.Ins!;
        Assert.NotNull(panel);
        // A second opening while it is up adds nothing.
        TutorialPanel.Show();
        world.Step();
        // The inner Single proves one entry on the tutorial stack, the outer one that this entry
        // holds one item.
        Assert.Single(Assert.Single(ModTutorial.Ins!.Pages));
        Assert.Same(panel, TutorialPanel.Ins);
        Assert.True(ModTutorial.Ins!.ThisCanvas!.SortingOrder > ModMenu.Ins!.ThisCanvas!.SortingOrder + 200);
        Assert.Empty(GameWorld.OnMenu<TutorialPanel>());
    }
}
