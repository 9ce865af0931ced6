/*
 * Checks that focusing an item in a scroll view or a grid list brings it into view, and that the
 * cursor follows the focus. Tests build a FocusScene, add a root with loose items, List or Grid,
 * and step frames so that registration and the first focus happen. They then press keys, call
 * UpdatePos or set the focus directly, and step again before reading positions, because movement
 * happens over frames. List makes a ScrollRect whose rows carry a view item and a button, while
 * Grid makes a SimpleScroller whose recycled cells are focus items themselves. Screen y points up,
 * so content rises to show lower rows.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Focus;
using VeyUI;

namespace Game.Tests.UIFramework.Focus;

/// <summary>Focus inside scroll views and the grid list, and the cursor that follows the focus.</summary>
public class FocusScrollTests
{
    /// <summary>A vertical scroll view 300 x 400 (pivot at its top-left, as its content's) with rows of buttons in its content.</summary>
    sealed class ListView
    {
        public required ScrollRect View;
        public required RectTransform Content;
        /// <summary>
        /// In layout order: index i is the row named "Row" + i, counted from the top or, in a
        /// horizontal list, from the left.
        /// </summary>
        public readonly List<FocusScrollViewButton> Rows = new();
    }

    /// <summary>
    /// Lays the rows out by arithmetic, without a layout component: row i is centred (i + 0.5) *
    /// rowHeight along the scrolling axis and is 10 shorter than its slot. With rowHeight 100, row
    /// 5 spans 505 to 595. In a horizontal list rowHeight is the width of a column.
    /// </summary>
    static ListView List(FocusScene s, FocusRoot root, int rows, Vector2 topLeft, float rowHeight = 100, bool horizontal = false)
    {
        var viewRt = FocusScene.Box(root.Transform, "View", topLeft, new Vector2(300, 400));
        // Box places a rect by its centre, so the position is set again once the pivot is the
        // top-left corner; from then on topLeft names that corner and not the middle.
        viewRt.Pivot = new Vector2(0, 1);
        viewRt.Position = new Vector3(topLeft, 0);
        viewRt.SceneObject.AddComponent<RectMask2D>();
        var content = UIObject.Create("Content", viewRt).Rect();
        // Anchor and pivot both sit at the view's top-left corner, so unscrolled content has local
        // position (0, 0). The target positions asserted in the tests are measured from there.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = horizontal ? new Vector2(rows * rowHeight, 400) : new Vector2(300, rows * rowHeight);
        content.AnchoredPosition = Vector2.Zero;
        var view = viewRt.SceneObject.AddComponent<ScrollRect>();
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        var list = new ListView { View = view, Content = content };
        for (var i = 0; i < rows; i++)
        {
            var row = UIObject.Create("Row" + i, content).Rect();
            row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
            row.Pivot = new Vector2(0.5f);
            row.SizeDelta = horizontal ? new Vector2(rowHeight - 10, 380) : new Vector2(280, rowHeight - 10);
            // Offsets run from the content's top-left corner with y up, hence the negative y: row
            // 0 of a vertical list is centred at (150, -50), and -200 is the middle of a 400-high
            // horizontal one.
            row.AnchoredPosition = horizontal ? new Vector2(rowHeight * (i + 0.5f), -200) : new Vector2(150, -rowHeight * (i + 0.5f));
            row.SceneObject.AddComponent<FocusScrollViewItem>();
            row.SceneObject.AddComponent<ClickCounter>();
            list.Rows.Add(row.SceneObject.AddComponent<FocusScrollViewButton>());
        }
        return list;
    }

    /// <summary>
    /// Works only for components on UI objects; on a plain Transform the cast throws.
    /// </summary>
    static Rect WorldRect(Component c) => ((RectTransform)c.Transform).WorldRect;

    /// <summary>
    /// The view shows content y from 0 down to -400. A bottom at -500 is 100 too low, so the
    /// content rises by 100; a top at 40 is 40 too high, so it drops by 40. The 530-high element
    /// cannot fit, and only its top is aligned.
    /// </summary>
    [Theory]
    // element (top, bottom) in the content's space, content at y 0: the content's target y
    [InlineData(-420, -500, 100)]   // below the view: its bottom meets the view's bottom
    [InlineData(30, -500, -30)]     // sticking out at both ends: the top edge decides
    [InlineData(-100, -180, 0)]     // fully inside: nothing moves
    [InlineData(40, -20, -40)]      // above the view: its top meets the view's top
    public void The_content_moves_just_far_enough_to_show_the_element(float top, float bottom, float targetY)
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var list = List(s, root, 10, new Vector2(100, 800));
        // the glide is measured alone: no spring pulls the content back inside its edges
        list.View.MovementType = MovementType.Unrestricted;
        s.Step();
        var item = list.Rows[0].GetComponent<FocusScrollViewItem>()!;
        var rt = (RectTransform)item.Transform;
        // The row's pivot is its centre, so the edges become a height and a midpoint: -420 and
        // -500 give height 80 and centre -460. The assertion after it confirms that the item reads
        // the same edges back.
        rt.SizeDelta = new Vector2(280, top - bottom);
        rt.LocalPosition = new Vector3(150, (top + bottom) / 2, 0);
        Assert.Equal((top, bottom), (item.TopY, item.BottomY));

        // UpdatePos only sets the target and raises IsCanMove, even where no movement is needed;
        // the content itself travels during the frames stepped afterwards.
        item.UpdatePos();
        Assert.Equal(new Vector3(0, targetY, 0), item.targetPos);
        Assert.True(item.IsCanMove);
        // The content closes in on its target gradually, so it gets ample frames before being
        // compared to two decimals.
        s.Step(120);
        Assert.Equal(targetY, list.Content.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_horizontal_list_aligns_the_left_edge_first_and_a_fix_container_shifts_the_edges()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var list = List(s, root, 10, new Vector2(100, 800), rowHeight: 100, horizontal: true);
        s.Step();
        var item = list.Rows[5].GetComponent<FocusScrollViewItem>()!;
        // cell 5 spans 505..595 in a 300-wide view at content x 0
        item.UpdatePos();
        // The left edge at 505 is not cut off, so the right edge decides: 300 - 595 = -295 puts it
        // on the view's right edge.
        Assert.Equal(-295, item.targetPos.X, 3);
        // Stops this item's glide; otherwise the next frame would carry the content towards -295
        // and the second half would not start from x 0.
        item.IsCanMove = false;

        // the same cell inside a container placed at x 200 of the content
        var fix = UIObject.Create("Fix", list.Content).Rect();
        fix.AnchorMin = fix.AnchorMax = new Vector2(0, 1);
        fix.Pivot = new Vector2(0, 1);
        fix.SizeDelta = new Vector2(100, 400);
        fix.AnchoredPosition = new Vector2(200, 0);
        fix.SceneObject.AddComponent<FocusScrollViewFix>();
        var cell = UIObject.Create("Cell", fix).Rect();
        cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
        cell.Pivot = new Vector2(0.5f);
        cell.SizeDelta = new Vector2(90, 380);
        cell.AnchoredPosition = new Vector2(50, -200);
        // Within its container the cell spans 50 - 45 = 5 to 95. The container's x of 200 is
        // added, giving 205 to 295 in the content's space, which already fits the 300-wide view,
        // so the target stays 0.
        var fixed_ = cell.SceneObject.AddComponent<FocusScrollViewItem>();
        s.Step();
        Assert.Equal((205f, 295f), (fixed_.LeftX, fixed_.RightX));
        fixed_.UpdatePos();
        Assert.Equal(0, fixed_.targetPos.X, 3);
    }

    [Fact]
    public void Moving_down_into_a_list_scrolls_each_focused_row_into_view_and_glides_until_the_focus_leaves()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        // Sits straight above row 0, whose centre is (250, 750), and takes the first focus, so
        // that the first Down enters the list from outside.
        s.Item(root.Transform, "above", 250, 880);
        var list = List(s, root, 10, new Vector2(100, 800));
        s.Settle();
        Assert.Equal("above", s.Focused);
        // Read once, before any scrolling: only the content moves, the view's own rectangle stays.
        var view = WorldRect(list.View);

        for (var row = 0; row < 10; row++)
        {
            s.Key(Key.Down);
            // Gives the glide time to finish before the row's edges are compared, with half a
            // pixel of slack.
            s.Step(60);
            Assert.Equal("Row" + row, s.Focused);
            var shown = WorldRect(list.Rows[row]);
            Assert.True(shown.YMin >= view.YMin - 0.5f && shown.YMax <= view.YMax + 0.5f, $"row {row} at {shown} outside {view}");
        }
        // the last row sits on the view's bottom edge
        Assert.Equal(view.YMin, WorldRect(list.Rows[9]).YMin, 1);
        // The flag stays up after the row has arrived, for as long as the row is focused. Down
        // finds nothing below the last row and leaves the focus there; Up moves it away, and that
        // lowers the flag.
        var item = list.Rows[9].GetComponent<FocusScrollViewItem>()!;
        Assert.True(item.IsCanMove);
        s.Key(Key.Down);
        Assert.Equal("Row9", s.Focused);
        s.Key(Key.Up);
        Assert.False(item.IsCanMove);
    }

    [Fact]
    public void A_list_button_prefers_its_own_list_to_an_equally_near_stranger()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var list = List(s, root, 3, new Vector2(100, 800));
        // straight below row 0 at the same distance as row 1, just as far off the line, listed first
        var strangerParent = UIObject.Create("Elsewhere", root.Transform).Rect();
        // Row 0 is centred at (250, 750) and row 1 at (250, 650), so the stranger is 100 below row
        // 0 and 2 to the right.
        var stranger = s.Item<FocusScrollViewButton>(strangerParent, "stranger", 252, 650);
        s.Step(2);
        var row0 = list.Rows[0];
        var row1 = list.Rows[1];
        var dx = row1.GetFocusPos(true).X - row0.GetFocusPos(true).X;
        Assert.Equal(0, dx, 3);
        // Moves row 1 to x 248, as far left of row 0's line as the stranger at 252 is right of it.
        // Distance and sideways offset are now equal, which leaves belonging to the same list to
        // decide.
        row1.Transform.Position += new Vector3(-2, 0, 0);
        Assert.Same(row1, row0.Get(FocusDirType.Down, [row0, stranger, row1]));
        // the stranger has no view item: its name is logged and it gets no bonus
        Assert.Contains("FocusScrollViewButton : stranger ViewItem is NULL", s.Engine.Errors);
        // a plain item that is a sibling is pulled the same way, by 1500
        var sibling = s.Item(row0.Transform.Parent!, "sibling", 250, 652);
        s.Step();
        Assert.Same(sibling, row0.Get(FocusDirType.Down, [row0, row1, sibling]));
    }

    /// <summary>A grid cell that is a focus item and shows its index.</summary>
    public sealed class NumberCell : FocusScrollerItem
    {
        /// <summary>
        /// Starts at -1, so a cell that was never filled cannot pass for the one showing element 0.
        /// </summary>
        public int Filled = -1;

        /// <summary>
        /// Keeps the data apart from the index that the base class holds, so tests can check that
        /// the two agree. The data must be a boxed int, as Grid supplies; null or another type
        /// throws.
        /// </summary>
        public override void UpdateCell(SimpleViewHolder holder, object? data)
        {
            base.UpdateCell(holder, data);
            Filled = (int)data!;
        }
    }

    /// <summary>
    /// Makes a 330 x 400 list with three 100-wide columns. With spacing 10 a line takes 110, so
    /// line n starts at n * 110. Each element's value equals its index.
    /// </summary>
    static SimpleScroller Grid(FocusScene s, FocusRoot root, int count)
    {
        var listRt = FocusScene.Box(root.Transform, "Grid", new Vector2(270, 480), new Vector2(330, 400));
        // The list stays inactive while it is put together, because the scroller sets itself up on
        // waking and needs its template and column count by then. Data is handed over only after
        // it is active.
        listRt.SceneObject.SetActive(false);
        listRt.SceneObject.AddComponent<RectMask2D>();
        var cell = UIObject.Create("Cell", listRt).Rect();
        cell.SizeDelta = new Vector2(100, 100);
        cell.SceneObject.AddComponent<Image>();
        cell.SceneObject.AddComponent<NumberCell>();
        var scroller = listRt.SceneObject.AddComponent<SimpleScroller>();
        scroller.CellTemplate = cell;
        scroller.CellsPerLine = 3;
        scroller.Spacing = new Vector2(10);
        listRt.SceneObject.SetActive(true);
        scroller.SetDatas(Enumerable.Range(0, count).ToList());
        return scroller;
    }

    /// <summary>
    /// Fails when nothing is focused or when the focused item is of any other type, so callers can
    /// use the result without a null check.
    /// </summary>
    static NumberCell Focused(FocusScene s) => Assert.IsType<NumberCell>(s.Manager.CurrentFocusItem);

    [Fact]
    public void Moving_through_the_grid_list_brings_each_focused_cell_to_the_middle_of_the_view()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var grid = Grid(s, root, 60);
        s.Settle();
        Assert.Equal(0, Focused(s).index);

        var expected = 0;
        // The indices visited are 1, 4, 7, 10, 13, 16, 15 and 18: a sideways step changes the
        // index by one, a vertical one by a whole line of three.
        foreach (var key in new[] { Key.Right, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Left, Key.Down })
        {
            s.Key(key);
            s.Step(30);
            expected += key switch { Key.Right => 1, Key.Left => -1, _ => 3 };
            var cell = Focused(s);
            Assert.Equal(expected, cell.index);
            Assert.Equal(expected, cell.Filled);
            Assert.True(cell.SceneObject.ActiveInHierarchy);
            // the cell's line starts at the view's middle, or as near as the list's ends allow
            var line = expected / 3;
            var want = Math.Clamp(line * 110 - 200f, 0, 20 * 110 - 10 - 400);
            Assert.Equal(want, grid.Offset, 1);
        }
        Assert.True(grid.CreatedCellCount < 30, $"made {grid.CreatedCellCount} cells");
    }

    [Fact]
    public void A_recycled_cell_takes_its_new_index_and_focusing_it_scrolls_there()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var grid = Grid(s, root, 300);
        s.Settle();
        // Keeps the cell object and not its index: after the scroll the same object must stand for
        // another element.
        var first = Focused(s);
        grid.ScrollTo(150);
        s.Step(3);
        Assert.Contains(grid.VisibleHolders, h => ReferenceEquals(h.Root.SceneObject.GetComponent<NumberCell>(), first));
        Assert.InRange(first.index, 147, 170);
        Assert.Equal(first.index, first.Filled);
        Assert.Equal(50 * 110, grid.Offset, 1);
        // Clears the focus first, so that focusing this cell is a change even if it was still the
        // current item.
        s.Manager.Focus(null);
        s.Manager.Focus(first);
        s.Step(30);
        Assert.Same(first, s.Manager.CurrentFocusItem);
        Assert.Equal(first.index / 3 * 110 - 200f, grid.Offset, 1);
    }

    [Fact]
    public void A_focus_item_outside_a_grid_or_view_does_nothing_special_when_focused()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var loose = s.Item<FocusScrollerItem>(root.Transform, "loose", 100, 500);
        var button = s.Item<FocusScrollViewButton>(root.Transform, "button", 200, 500);
        s.Settle();
        Assert.Equal("loose", s.Focused);
        s.Key(Key.Right);
        Assert.Equal("button", s.Focused);
        // No view item sits beside this button, so the reference stays null, and taking the focus
        // has to work without it.
        Assert.Null(button.mItem);
        Assert.Empty(s.Engine.Errors);
    }

    [Fact]
    public void The_cursor_jumps_to_a_first_focus_then_glides_a_fifteenth_of_a_second_at_a_time()
    {
        // The glide covers frame time times 15 of the remaining way, so the frame length is fixed
        // here: 15 / 60 is a quarter.
        using var s = new FocusScene(frameSeconds: 1 / 60f);
        var root = s.Root("Screen");
        var a = s.Item(root.Transform, "a", 100, 500);
        var b = s.Item(root.Transform, "b", 300, 500);
        // Shifts where the cursor points for b, so its target is (300, 520) although the item's
        // centre is at y 500.
        b.OffsetPos = new Vector2(0, 20);
        var finger = FocusFinger.Build(s.Canvas.Transform);
        var cursor = finger.traContent!;
        Assert.False(finger.SceneObject.ActiveSelf);
        s.Settle();
        Assert.True(finger.SceneObject.ActiveSelf);
        Assert.Same(a, finger._item);
        // Exact equality shows that the first focus placed the cursor at once; a glide would still
        // be on its way.
        Assert.Equal(new Vector3(100, 500, 0), cursor.Position);
        Assert.True(a.UseLerpEffect);

        // at 60 frames a second each frame covers a quarter of the remaining way
        s.Input.KeysHeld.Add(Key.Right);
        s.Step();
        s.Input.KeysHeld.Remove(Key.Right);
        s.Step();
        Assert.Same(b, finger._item);
        s.Step();
        // Two gliding frames leave 0.75 * 0.75 = 0.5625 of the way, so the cursor is at x 187.5
        // and y 508.75.
        Assert.Equal(100 + 200 * (1 - 0.75f * 0.75f), cursor.Position.X, 2);
        Assert.Equal(500 + 20 * (1 - 0.75f * 0.75f), cursor.Position.Y, 2);
        s.Step(60);
        Assert.Equal(300, cursor.Position.X, 2);
        Assert.Equal(520, cursor.Position.Y, 2);

        // at 15 frames a second or fewer it arrives in one frame
        s.Engine.Platform.FrameSeconds = 1 / 15f;
        s.Key(Key.Left);
        Assert.Same(a, finger._item);
        s.Step();
        Assert.Equal(new Vector3(100, 500, 0), cursor.Position);

        // the cursor stays put when the focus is cleared or its item is gone
        s.Manager.Focus(null);
        s.Step(3);
        Assert.Equal(new Vector3(100, 500, 0), cursor.Position);
        s.Manager.Focus(a);
        // Takes item a along with the root. The finger hangs under the canvas, so it survives,
        // stays visible and keeps its last position.
        EngineObject.Destroy(root.SceneObject);
        s.Step(3);
        Assert.Null(s.Focused);
        Assert.Equal(new Vector3(100, 500, 0), cursor.Position);
        Assert.True(finger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_cursor_aims_at_a_forced_focus_point_while_that_is_shown()
    {
        using var s = new FocusScene();
        var root = s.Root("Screen");
        var a = s.Item(root.Transform, "a", 100, 500);
        var mark = FocusScene.Box(root.Transform, "mark", new Vector2(160, 540), new Vector2(20));
        a.ForceFocusPos = mark;
        // Passing false asks for the point to aim at, which is the mark while it is active;
        // passing true gives the item's own centre regardless. Hiding the mark makes both agree
        // again.
        Assert.Equal(new Vector3(160, 540, 0), a.GetFocusPos(false));
        Assert.Equal(new Vector3(100, 500, 0), a.GetFocusPos(true));
        mark.SceneObject.SetActive(false);
        Assert.Equal(new Vector3(100, 500, 0), a.GetFocusPos(false));
    }
}
