/*
 * Checks the stack of screens that a module keeps. Cover opens a new page, Overlay adds a group to
 * the page on top, Back closes the top group, and BackTo closes groups until the given one is on
 * top. StackFixture logs the callbacks of the screens, so most tests compare the exact order of
 * Pause, Show, Close, Despawn and Resume. Its Orders method lists name, sorting order and active
 * state for the page on top. Take empties the log and is often called just to drop the entries of
 * the set-up.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class UIStackTests
{
    [Fact]
    public void A_dialog_over_the_board_pauses_it_first_sorts_above_it_and_closing_it_resumes_the_board()
    {
        using var f = new StackFixture(stackOrder: 5);
        f.Mod.Cover(["T/Board"], false);
        Assert.Equal(["Board.Spawned", "Board.Show()"], f.Take());

        var dialog = f.Mod.Overlay([AlphaBG.Path, "T/Args"], 90L, "ann");
        // The board is paused before the dialog is built; each behaviour's typed arguments follow its own show.
        Assert.Equal(
            ["Board.Pause(False)", "Args.Spawned", "Args.Spawned", "Args.Show(90,ann)", "Args.Args(90,ann)", "Args.Show(90,ann)"],
            f.Take());
        // Sorting starts at the stack order of 5 and goes up by 20 for each active instance: 5,
        // 25, 45.
        Assert.Equal([("Board", 5, true), ("AlphaBG", 25, true), ("Args", 45, true)], f.Orders());
        var args = dialog[1].Instance;
        Assert.All(dialog, i => Assert.True(i.InstanceCanvas!.OverrideSorting));
        Assert.NotNull(args.GetComponent<GraphicRaycaster>());
        Assert.Same(dialog.groupObject!.Transform, args.Transform.Parent);

        f.Mod.Back(true);
        // Two entries of each kind, because two behaviours on the Args screen listen. They are all
        // told of the close before any is told of the return, and the board resumes last.
        Assert.Equal(["Args.Close", "Args.Close", "Args.Despawn", "Args.Despawn", "Board.Resume(False)"], f.Take());
        Assert.Equal([("Board", 5, true)], f.Orders());
        // Destruction takes effect with the step; the group's own object goes along with its
        // instances.
        f.Engine.Step();
        Assert.False(args.IsAlive);
        Assert.False(dialog.groupObject.IsAlive);
    }

    [Fact]
    public void A_full_screen_hides_the_page_below_after_pausing_it_and_shows_it_again_before_resuming_it()
    {
        using var f = new StackFixture(stackOrder: 0);
        f.Mod.Cover(["T/Board"], false);
        f.Mod.Overlay([AlphaBG.Path, "T/Dialog"]);
        f.Take();

        f.Mod.Cover(["T/Full"], true);
        // The flag is True when a new page covers the screens and False when a group is laid over
        // them on the same page.
        Assert.Equal(["Board.Pause(True)", "Dialog.Pause(True)", "Full.Spawned", "Full.Show()"], f.Take());
        // A stack lists its newest entry first, so Last is the bottom page, the one with the board
        // and its dialog.
        Assert.All(f.Mod.Pages.Last().SelectMany(g => g), i => Assert.False(i.Instance.ActiveSelf));
        // Each page is sorted from the stack order again, so Full gets 0 and not the next step
        // after the dialog's 40.
        Assert.Equal([("Full", 0, true)], f.Orders());

        f.Mod.Back(true);
        Assert.Equal(["Full.Close", "Full.Despawn", "Board.Resume(True)", "Dialog.Resume(True)"], f.Take());
        Assert.Equal([("Board", 0, true), ("AlphaBG", 20, true), ("Dialog", 40, true)], f.Orders());
    }

    [Fact]
    public void BackTo_the_board_closes_a_full_screen_and_both_dialogs_below_it_from_the_top()
    {
        using var f = new StackFixture(stackOrder: 0);
        var board = f.Mod.Cover(["T/Board"], false);
        f.Mod.Overlay([AlphaBG.Path, "T/Dialog"]);
        f.Mod.Overlay([AlphaBG.Path, "T/Dialog2"]);
        f.Mod.Cover(["T/Full"], false);
        f.Take();

        f.Mod.BackTo(board, true);
        // The dialogs are closed without being resumed first. The board gets two resumes: True for
        // the page that covered it and False for the dialogs that lay over it.
        Assert.Equal(
            ["Full.Close", "Full.Despawn", "Dialog2.Close", "Dialog2.Despawn", "Dialog.Close", "Dialog.Despawn",
             "Board.Resume(True)", "Board.Resume(False)"],
            f.Take());
        Assert.Single(f.Mod.Pages);
        Assert.Same(board, f.Mod.Pages.Peek().Last!.Value);
        Assert.Equal([("Board", 0, true)], f.Orders());
    }

    [Fact]
    public void BackTo_the_group_on_top_closes_nothing_and_only_sorts_again()
    {
        using var f = new StackFixture(stackOrder: 0);
        f.Mod.Cover(["T/Board"], false);
        var dialog = f.Mod.Overlay([AlphaBG.Path, "T/Dialog"]);
        f.Take();
        // An order that sorting would never give, so the 40 expected below proves that BackTo
        // sorted again although it closed nothing.
        dialog[1].InstanceCanvas!.SortingOrder = 999;

        f.Mod.BackTo(dialog, true);
        Assert.Empty(f.Take());
        Assert.Equal([("Board", 0, true), ("AlphaBG", 20, true), ("Dialog", 40, true)], f.Orders());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackTo_a_group_that_is_not_on_the_stack_is_refused_and_the_stack_stays_as_it_was(bool closedGroup)
    {
        using var f = new StackFixture();
        f.Mod.Cover(["T/Board"], false);
        var stale = f.Mod.Overlay(["T/Dialog"]);
        f.Mod.Back(true);
        f.Mod.Overlay([AlphaBG.Path, "T/Dialog2"]);
        var before = f.Orders();
        f.Take();
        // Clearing the engine's log as well leaves the refusal of BackTo as the one error that can
        // mention it.
        f.Engine.ClearLog();

        // The two refused cases are a group that was on the stack but has been closed, and no
        // group at all.
        f.Mod.BackTo(closedGroup ? stale : null, true);
        Assert.Empty(f.Take());
        Assert.Equal(before, f.Orders());
        Assert.Equal(2, f.Mod.Pages.Peek().Count);
        Assert.Single(f.Engine.Errors, e => e.Contains("BackTo"));
    }

    [Fact]
    public void Back_and_BackTo_on_an_empty_stack_log_and_change_nothing()
    {
        using var f = new StackFixture();
        f.Mod.Back(true);
        f.Mod.BackTo(null, true);
        Assert.Equal(["没有任何界面可以回退", "fail"], f.Engine.Errors);

        // Closing the last group empties the stack without resuming anything.
        var only = f.Mod.Overlay(["T/Dialog"]);
        // A marker value: closing the last group leaves nothing to sort, so it must still be there
        // at the end. No engine step runs in between, so the closed instance can still be read.
        only[0].InstanceCanvas!.SortingOrder = 77;
        f.Take();
        f.Mod.Back(true);
        Assert.Equal(["Dialog.Close", "Dialog.Despawn"], f.Take());
        Assert.Empty(f.Mod.Pages);
        Assert.Equal(77, only[0].InstanceCanvas!.SortingOrder);
    }

    [Fact]
    public void A_screen_returned_without_destruction_is_handed_out_again_for_the_same_template_only()
    {
        using var f = new StackFixture();
        f.Mod.Overlay(["T/Board"]);
        var first = f.Mod.Overlay(["T/Dialog"])[0].Instance;
        f.Mod.Back(false);
        Assert.Equal(["Board.Spawned", "Board.Show()", "Board.Pause(False)", "Dialog.Spawned", "Dialog.Show()",
            "Dialog.Close", "Dialog.Despawn", "Board.Resume(False)"], f.Take());
        Assert.False(first.ActiveSelf);
        // Without destruction the instance goes back to waiting: switched off, out of its group
        // and under the module again.
        Assert.Same(f.Mod.Transform, first.Transform.Parent);
        f.Engine.Step();
        Assert.True(first.IsAlive);

        // While the first instance waits, a different template must get a new one, since waiting
        // instances are kept for each template apart.
        Assert.NotSame(first, f.Mod.Overlay(["T/Dialog2"])[0].Instance);
        var again = f.Mod.Overlay(["T/Dialog"]);
        Assert.Same(first, again[0].Instance);
        Assert.True(first.ActiveSelf);
        // A reused instance is moved under the object of its new group.
        Assert.Same(again.groupObject!.Transform, first.Transform.Parent);
        Assert.Contains("Dialog.Spawned", f.Take());
    }

    [Fact]
    public void An_instance_that_hid_itself_takes_no_sort_step()
    {
        using var f = new StackFixture(stackOrder: 0);
        f.Mod.Cover(["T/Board"], false);
        var dialog = f.Mod.Overlay([AlphaBG.Path, "T/Dialog"]);
        dialog[0].Instance.SetActive(false);
        f.Mod.UpdateCanvasOrder();
        // The hidden backdrop keeps its old order of 20 and uses up no step, so the dialog moves
        // down from 40 to 20.
        Assert.Equal([("Board", 0, true), ("AlphaBG", 20, false), ("Dialog", 20, true)], f.Orders());
    }

    [Fact]
    public void Typed_arguments_that_do_not_fit_are_logged_and_that_call_skipped()
    {
        using var f = new StackFixture();
        f.Mod.Overlay(["T/Args"], 7, "x");   // an int widens to the screen's long
        // Text does not fit the long parameter, and the next call passes one argument where two
        // are expected. Both opens go through; just the typed call is skipped and logged.
        f.Mod.Overlay(["T/Args"], "seven", "x");
        f.Mod.Overlay(["T/Args"], 7L);
        Assert.Equal(1, f.Take().Count(l => l.StartsWith("Args.Args")));
        Assert.Equal(2, f.Engine.Errors.Count(e => e.Contains("OnUIShowArgs")));
    }

    [Fact]
    public void The_backdrop_covers_the_screen_and_takes_the_touches_meant_for_the_board()
    {
        using var f = new StackFixture();
        var clicks = 0;
        f.Screen("Clickable", o =>
        {
            o.AddComponent<Image>();
            o.AddComponent<Button>();
        });
        var board = f.Mod.Cover(["T/Clickable"], false);
        board[0].Instance.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // A step before the click lets the canvas lay out the new button. The point (270, 480) is
        // the middle of the 540 by 960 screen.
        f.Engine.Step();
        Click(f.Engine, 270, 480);
        Assert.Equal(1, clicks);

        var backdrop = f.Mod.Overlay([AlphaBG.Path])[0].Instance;
        f.Engine.Step();
        Assert.Equal(new Vector2(540, 960), backdrop.Rect().Size);
        Click(f.Engine, 270, 480);
        // The count stays at 1 because the backdrop lies above the button and takes the click.
        Assert.Equal(1, clicks);

        f.Mod.Back(true);
        f.Engine.Step();
        Click(f.Engine, 270, 480);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Moves, presses and releases the left mouse button with a step after each change. Input is
    /// read once a frame, so a press and a release without a step between them would go unnoticed.
    /// </summary>
    static void Click(HeadlessEngine e, float x, float y)
    {
        e.Platform.Input.MousePosition = new Vector2(x, y);
        e.Step();
        e.Platform.Input.MouseButtons[0] = true;
        e.Step();
        e.Platform.Input.MouseButtons[0] = false;
        e.Step();
    }
}
