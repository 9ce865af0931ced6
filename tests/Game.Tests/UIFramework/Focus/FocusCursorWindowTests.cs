/*
 * Checks by pixel count that the focus cursor is drawn at the focused item and not at its
 * neighbours. One window is used for two screens in turn: a card of six buttons and then a
 * scrolling grid whose cells are NumberCell items. Press moves the focus with the arrow keys, the
 * engine steps on until the cursor has settled, and Orange counts the cursor's colour around an
 * item's focus point in a screenshot.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using VeyPlugin.Focus;
using VeyUI;

namespace Game.Tests.UIFramework.Focus;

/// <summary>The focus cursor drawn in a real window under Xvfb: on a screen of buttons and in a grid list.</summary>
public class FocusCursorWindowTests
{
    /// <summary>
    /// The window size in pixels. Orange also uses Height to flip the vertical axis, so both must
    /// describe the same window.
    /// </summary>
    const int Width = 540, Height = 960;

    /// <summary>A grid cell that is a focus item and shows its number.</summary>
    public sealed class NumberCell : FocusScrollerItem
    {
        public Text? label;

        public override void UpdateCell(SimpleViewHolder holder, object? data)
        {
            base.UpdateCell(holder, data);
            // Shows the index counted from one, so the cell with index 13 reads 14.
            if (label is not null) label.Content = (holder.ItemIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // Pixels of the cursor's orange in a box around where its tip stands for a focus point (pixels, y up).
    static int Orange(Png png, Vector3 at)
    {
        var (r0, g0, b0, _) = ScreenKit.Chosen.ToBytes();
        var tip = new Vector2(at.X, at.Y) + FocusFinger.TipOffset;
        var n = 0;
        for (var dy = -14; dy <= 40; dy++)
            for (var dx = -14; dx <= 40; dx++)
            {
                // Focus points have y pointing up while image rows run down, hence the flip: with
                // a height of 960, a tip at y 600 is on row 360.
                var (r, g, b) = png.Pixel((int)tip.X + dx, Height - (int)tip.Y + dy);
                // The three channel differences are summed and must stay below 60, which lets
                // blended edge pixels count as well.
                if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) < 60) n++;
            }
        return n;
    }

    /// <summary>
    /// Fills the whole canvas with light blue, so the background adds nothing to the orange count.
    /// </summary>
    static SceneObject Screen(string name)
    {
        var o = UIObject.Create(name);
        o.AddComponent<Canvas>();
        var back = UIObject.Create("back", o.Transform);
        back.Rect().StretchToParent();
        back.AddComponent<Image>().Color = Color.FromBytes(0x8F, 0xC9, 0xE8);
        return o;
    }

    [SkippableFact]
    public void The_cursor_stands_on_the_focused_button_and_on_the_focused_grid_cell()
    {
        Display.Require();
        using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-focus-window", Window = true, Width = Width, Height = Height });
        FocusManager.Ins.Enable = true;
        var finger = FocusFinger.Build();

        // a card of six buttons
        var screen = Screen("Buttons");
        var card = ScreenKit.Panel(screen.Transform, "content", Vector2.Zero, new Vector2(480, 560));
        card.SceneObject.AddComponent<FocusRoot>();
        var title = ScreenKit.Label(card, "Title", new Vector2(0, 220), new Vector2(440, 60), ScreenKit.TitleSize, "Focus");
        title.Color = ScreenKit.Ink;
        var buttons = new List<FocusItem>();
        string[] names = ["Play", "Shop", "Book", "Tasks", "Mail", "Quit"];
        for (var i = 0; i < 6; i++)
        {
            // Two columns, with integer division giving the row: button 3 lands at x 110 and y 100
            // - 1 * 120 = -20.
            var at = new Vector2(i % 2 == 0 ? -110 : 110, 100 - i / 2 * 120);
            var button = ExampleScreens.MenuButton(card, names[i], at, new Vector2(200, 90), i == 5 ? ScreenKit.Quiet : ScreenKit.Accent, names[i], () => { });
            buttons.Add(button.SceneObject.AddComponent<FocusItem>());
        }
        engine.Step(6);
        // The first button takes the focus without any key, which fixes the starting point for the
        // moves below.
        Assert.True(ReferenceEquals(buttons[0], FocusManager.Ins.CurrentFocusItem), FocusManager.Ins.CurrentFocusItem?.Name ?? "none");
        // Right goes from button 0 to 1, and Down from there to 3, one row below in the same
        // column.
        foreach (var key in new[] { Key.Right, Key.Down }) Press(engine, key);
        engine.Step(40);
        Assert.Same(buttons[3], FocusManager.Ins.CurrentFocusItem);
        using (var png = engine.Shot("buttons"))
        {
            var on = Orange(png, buttons[3].GetFocusPos(false));
            Assert.True(on > 150, $"the ring around the focused button shows {on} orange pixels");
            foreach (var other in new[] { 0, 1, 2, 4, 5 })
                Assert.True(Orange(png, buttons[other].GetFocusPos(false)) < 10, $"orange around button {names[other]}");
        }

        // a grid list of numbered cells
        EngineObject.Destroy(screen);
        var gridScreen = Screen("GridScreen");
        var panel = ScreenKit.Panel(gridScreen.Transform, "content", Vector2.Zero, new Vector2(500, 640));
        panel.SceneObject.AddComponent<FocusRoot>();
        var heading = ScreenKit.Label(panel, "Title", new Vector2(0, 280), new Vector2(440, 60), ScreenKit.TitleSize, "Grid");
        heading.Color = ScreenKit.Ink;
        var grid = ScreenKit.Grid(panel, "Grid", new Vector2(0, -30), new Vector2(460, 540), new Vector2(130, 120), 3, out var cell);
        var number = ScreenKit.Label(cell, "Number", Vector2.Zero, new Vector2(120, 60), ScreenKit.HeadingSize);
        number.Color = ScreenKit.Ink;
        // Added to the template cell before the data is set, so the cells made from it are focus
        // items with a number label.
        cell.SceneObject.AddComponent<NumberCell>().label = number;
        grid.SetDatas(Enumerable.Range(0, 60).Cast<object>().ToList());
        engine.Step(8);
        // With three columns, Down adds 3 and Right adds 1: 0, 3, 6, 9, 10, 13. That row starts
        // out below the view, so the list has to scroll.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Right, Key.Down })
            Press(engine, key);
        engine.Step(40);
        var focused = Assert.IsType<NumberCell>(FocusManager.Ins.CurrentFocusItem);
        Assert.Equal(13, focused.index);
        Assert.True(grid.Offset > 0, "the grid scrolled to the focused cell");
        using (var png = engine.Shot("grid"))
        {
            var on = Orange(png, focused.GetFocusPos(false));
            Assert.True(on > 150, $"the ring around the focused cell shows {on} orange pixels");
            var view = grid.RectTransform.WorldRect;
            var centre = focused.GetFocusPos(false);
            Assert.True(view.Contains(new Vector2(centre.X, centre.Y)), "the focused cell is inside the view");
            // Cell 12 is directly left of 13 in the same row, the likeliest place for a misplaced
            // cursor to show.
            var neighbour = grid.GetHolder(12)!.Root.SceneObject.GetComponent<NumberCell>()!;
            Assert.True(Orange(png, neighbour.GetFocusPos(false)) < 10, "orange around the neighbouring cell");
        }
        _ = finger;
    }

    /// <summary>
    /// Holds the key for two steps and then runs twelve without it, so that two presses of the same
    /// key in a row count as separate moves.
    /// </summary>
    static void Press(TestEngine engine, Key key)
    {
        var keys = engine.Runtime;
        keys.InputOverride = f => f.KeysHeld.Add(key);
        engine.Step(2);
        keys.InputOverride = null;
        engine.Step(12);
    }
}
