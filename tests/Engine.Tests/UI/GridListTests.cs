/*
 * Checks a list adapter that keeps cells only for the lines in view and reuses them while
 * scrolling. Build makes a three-column grid and BuildTall a single column with cells of mixed
 * heights. Both adapters write the item index into a Cell component when they fill a cell, so the
 * tests can compare what the cells show with the positions and offsets the adapter reports. Each
 * test builds its list in a fresh HeadlessEngine and steps once before ResetItems. Some then read
 * results straight after a call, where it must act at once, and others after another step.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class GridListTests
{
    sealed class Cell : Component
    {
        /// <summary>
        /// Starts at -1, so a cell that was never filled can't pass for item 0.
        /// </summary>
        public int Shown = -1;
    }

    sealed class NumberGrid : GridListAdapter<CellHolder>
    {
        /// <summary>
        /// Logs each fill in order with the cell that took it. Tests clear it just before the
        /// action they measure, so it then holds that action's fills alone.
        /// </summary>
        public readonly List<(int item, SceneObject cell)> Fills = new();

        protected override void UpdateCellViewsHolder(CellHolder holder)
        {
            holder.Root.SceneObject.GetComponent<Cell>()!.Shown = holder.ItemIndex;
            Fills.Add((holder.ItemIndex, holder.Root.SceneObject));
        }
    }

    // A 300 x 500 view of 100 x 100 cells in three columns with 10 between lines: about five lines show.
    static NumberGrid Build()
    {
        var canvas = MakeCanvas();
        var view = Box(canvas.Transform, "list", 0, 0, 300, 500);
        view.SceneObject.AddComponent<Image>();
        var content = UIObject.Create("Content", view).Rect();
        // The template hangs under the view, not under Content, so LiveItems, which walks
        // Content's children, doesn't count it.
        var template = UIObject.Create("cell", view);
        template.Rect().SizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        template.AddComponent<Cell>();
        var grid = view.SceneObject.AddComponent<NumberGrid>();
        grid.CellTemplate = template.Rect();
        grid.Content = content;
        grid.CellsPerLine = 3;
        // Lines repeat every 100 + 10 = 110 units and columns every 100; the expected numbers in
        // the grid tests are built on these two steps.
        grid.Spacing = new Vector2(0, 10);
        return grid;
    }

    /// <summary>A list whose cells take their own heights when filled: 50, 100, 150, 200 in turn.</summary>
    sealed class TallList : GridListAdapter<CellHolder>
    {
        /// <summary>
        /// The remainder is taken first, then multiplied: item 6 gives 6 % 4 = 2, 2 * 50 = 100, so
        /// 150.
        /// </summary>
        public static float HeightOf(int item) => 50 + item % 4 * 50;

        protected override void UpdateCellViewsHolder(CellHolder holder)
        {
            holder.Root.SceneObject.GetComponent<Cell>()!.Shown = holder.ItemIndex;
            holder.Root.SetSizeWithCurrentAnchors(Axis.Vertical, HeightOf(holder.ItemIndex));
        }
    }

    static TallList BuildTall()
    {
        var canvas = MakeCanvas();
        var view = Box(canvas.Transform, "list", 0, 0, 300, 500);
        view.SceneObject.AddComponent<Image>();
        var content = UIObject.Create("Content", view).Rect();
        var template = UIObject.Create("cell", view);
        // The height of 100 also serves as the estimate for items that have not been filled yet.
        template.Rect().SizeDelta = new Vector2(300, 100);
        template.AddComponent<Cell>();
        var list = view.SceneObject.AddComponent<TallList>();
        list.CellTemplate = template.Rect();
        list.Content = content;
        list.VariableSizes = true;
        list.Spacing = new Vector2(0, 10);
        return list;
    }

    /// <summary>
    /// Holders are sorted first, so their order in VisibleHolders doesn't matter. Y falls going
    /// down the list: a cell at 0 with height 50 puts the next one at 0 - 50 - 10 = -60.
    /// </summary>
    static void AssertStackedByTheirHeights(TallList list)
    {
        var live = list.VisibleHolders.OrderBy(h => h.ItemIndex).ToArray();
        Assert.NotEmpty(live);
        for (var i = 0; i < live.Length; i++)
        {
            var h = live[i];
            Assert.Equal(h.ItemIndex, h.Root.SceneObject.GetComponent<Cell>()!.Shown);
            Assert.Equal(TallList.HeightOf(h.ItemIndex), h.Root.Size.Y, 3);
            Assert.Equal(TallList.HeightOf(h.ItemIndex), list.ItemSizeAt(h.ItemIndex), 3);
            if (i > 0)
            {
                Assert.Equal(live[i - 1].ItemIndex + 1, h.ItemIndex);
                Assert.Equal(live[i - 1].Root.AnchoredPosition.Y - live[i - 1].Root.Size.Y - 10, h.Root.AnchoredPosition.Y, 3);
            }
        }
        // The live cells cover the view from its start to its end, and no more.
        var top = -live[0].Root.AnchoredPosition.Y;
        var bottom = -live[^1].Root.AnchoredPosition.Y + live[^1].Root.Size.Y;
        Assert.True(top <= list.Offset && top + live[0].Root.Size.Y > list.Offset, $"first cell {top}..{top + live[0].Root.Size.Y} at {list.Offset}");
        // Math.Min lets the last cell stop at the end of the content when that comes before the
        // end of the view. The second half requires the last cell to start inside the view, so no
        // cell is kept beyond it.
        Assert.True(bottom >= Math.Min(list.Offset + 500, list.Content!.Size.Y) && bottom - live[^1].Root.Size.Y < list.Offset + 500,
            $"last cell ends at {bottom}, view {list.Offset}..{list.Offset + 500} of {list.Content.Size.Y}");
    }

    [Fact]
    public void Cells_of_their_own_heights_stack_by_those_heights_and_are_reused_to_the_end()
    {
        using var e = new HeadlessEngine();
        var list = BuildTall();
        e.Step();
        list.ResetItems(400);
        e.Step();
        // At the template's 100 five cells reach into the view; measured, 50 + 100 + 150 + 200 with spacing fill it
        // with four. The fifth keeps its measured 50, the rest are still at 100.
        Assert.Equal([0, 1, 2, 3], list.VisibleHolders.Select(h => h.ItemIndex).OrderBy(i => i));
        AssertStackedByTheirHeights(list);
        // Five measured heights make 550, their spacing 50, and the 395 estimated items 110 each.
        // The last 10 comes off because no spacing follows the final item.
        Assert.Equal(50 + 100 + 150 + 200 + 50 + 5 * 10 + 395 * 110 - 10, list.Content!.Size.Y, 3);

        // Each jump lands among items not filled before, so their heights change from the estimate
        // while the list is being placed.
        foreach (var at in new[] { 37, 200, 399 })
        {
            list.ScrollTo(at);
            e.Step();
            Assert.NotNull(list.GetHolder(at));
            AssertStackedByTheirHeights(list);
        }
        // At the end the last cell closes the list.
        var last = list.GetHolder(399)!;
        Assert.Equal(list.Content.Size.Y, -last.Root.AnchoredPosition.Y + last.Root.Size.Y, 3);
        Assert.True(list.CreatedCellCount <= 12, $"made {list.CreatedCellCount} cells");
    }

    /// <summary>
    /// Reads the cells themselves, not the adapter's holders. Inactive cells are left out, and
    /// duplicates stay in, so an item shown twice breaks the comparison.
    /// </summary>
    static int[] LiveItems(NumberGrid g) =>
        g.Content!.Cast<Transform>().Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.GetComponent<Cell>()!.Shown).OrderBy(i => i).ToArray();

    [Fact]
    public void Only_the_visible_lines_of_a_thousand_items_have_cells_and_recycled_cells_show_the_right_items()
    {
        using var e = new HeadlessEngine();
        var grid = Build();
        e.Step();
        grid.ResetItems(1000);
        e.Step();
        // Lines 0..4 reach into the 500-high view (line 4 starts at 440).
        Assert.Equal(Enumerable.Range(0, 15).ToArray(), LiveItems(grid));
        Assert.Equal(15, grid.VisibleHolders.Count);
        // 1000 items in threes need 334 lines, the last holding one item.
        Assert.Equal(334 * 110 - 10, grid.Content!.Size.Y, 3);

        // Scroll down by 2200 (20 lines): cells are reused for items 60..?
        grid.Fills.Clear();
        // Moves the content directly instead of calling ScrollTo, so the step has to notice the
        // change. 2200 / 110 = 20 lines, and 20 * 3 = item 60.
        grid.Content.AnchoredPosition = new Vector2(0, 2200);
        e.Step();
        Assert.Equal(Enumerable.Range(60, 15).ToArray(), LiveItems(grid));
        Assert.All(grid.Fills, f => Assert.Equal(f.item, f.cell.GetComponent<Cell>()!.Shown));
        // One fill for each item that came in, with no repeats.
        Assert.Equal(Enumerable.Range(60, 15), grid.Fills.Select(f => f.item).OrderBy(i => i));
        Assert.True(grid.CreatedCellCount <= 18, $"made {grid.CreatedCellCount} cells");

        // A step of half a line brings one more line in and drops none yet.
        grid.Content.AnchoredPosition = new Vector2(0, 2255);
        e.Step();
        Assert.Equal(Enumerable.Range(60, 18).ToArray(), LiveItems(grid));
        foreach (var h in grid.VisibleHolders)
        {
            var line = h.ItemIndex / 3;
            Assert.Equal(-line * 110, h.Root.AnchoredPosition.Y, 3);
            Assert.Equal(h.ItemIndex % 3 * 100, h.Root.AnchoredPosition.X, 3);
        }
        Assert.True(grid.CreatedCellCount <= 21);
    }

    [Fact]
    public void Reset_keeps_the_start_edge_refills_every_cell_and_stops_the_motion()
    {
        using var e = new HeadlessEngine();
        var grid = Build();
        e.Step();
        grid.ResetItems(1000);
        grid.Content!.AnchoredPosition = new Vector2(0, 1100);
        e.Step();
        grid.ScrollRect!.Velocity = new Vector2(0, 500);
        grid.Fills.Clear();
        // No step follows, so the reset itself must clamp, refill and stop the motion.
        grid.ResetItems(40); // 14 lines: content 1530 high, 1030 the farthest scroll
        Assert.Equal(Vector2.Zero, grid.ScrollRect.Velocity);
        Assert.Equal(1030, grid.Content.AnchoredPosition.Y, 3);
        // Items 27..39 are live now and 30..44 were before. The shared items 30..39 must be filled
        // again too, since their data may have changed.
        Assert.Equal(LiveItems(grid), grid.Fills.Select(f => f.item).OrderBy(i => i).ToArray());
        Assert.Equal(39, LiveItems(grid).Max());

        grid.ResetItems(0);
        Assert.Empty(LiveItems(grid));
        Assert.Equal(0, grid.Content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(500, 0f, 0f, 166 * 110)]
    [InlineData(500, 0.5f, 0f, 166 * 110 - 250)]
    [InlineData(500, 0.5f, 0.5f, 166 * 110 - 250 + 50)]
    [InlineData(0, 0.1f, 0f, 0)]
    [InlineData(999, 0f, 0f, 334 * 110 - 10 - 500)]
    public void Jumps_place_the_item_at_the_offset_within_the_scroll_range(int item, float offset, float pivot, float expected)
    {
        using var e = new HeadlessEngine();
        var grid = Build();
        e.Step();
        grid.ResetItems(1000);
        grid.ScrollTo(item, offset, pivot);
        Assert.Equal(expected, grid.Offset, 2);
        Assert.Contains(item, LiveItems(grid));
    }

    [Fact]
    public void A_smooth_scroll_reaches_its_item_and_a_running_one_is_kept_unless_overridden()
    {
        using var e = new HeadlessEngine();
        var grid = Build();
        e.Step();
        grid.ResetItems(1000);
        var progress = new List<float>();
        // The callback returns true to let the scroll go on. The next call is refused because this
        // one is still running and no override is asked for.
        Assert.True(grid.SmoothScrollTo(500, 0.3f, 0.5f, 0, p => { progress.Add(p); return true; }));
        Assert.False(grid.SmoothScrollTo(10, 0.3f));
        e.Step(5);
        Assert.True(grid.IsSmoothScrolling);
        Assert.InRange(grid.Offset, 1, 166 * 110 - 250 - 1);
        e.Step(20);
        Assert.False(grid.IsSmoothScrolling);
        Assert.Equal(166 * 110 - 250, grid.Offset, 2);
        Assert.Contains(500, LiveItems(grid));
        Assert.Equal(1f, progress[^1]);
        // Equal to its own sorted copy, so the progress never went back.
        Assert.True(progress.SequenceEqual(progress.OrderBy(p => p)));

        Assert.True(grid.SmoothScrollTo(0, 1f));
        e.Step(3);
        Assert.True(grid.SmoothScrollTo(30, 0.1f, overrideCurrentScrollingAnimation: true));
        e.Step(10);
        Assert.Equal(10 * 110, grid.Offset, 2);

        // The progress callback can stop it.
        grid.SmoothScrollTo(900, 1f, 0, 0, p => p < 0.2f);
        e.Step(60);
        Assert.False(grid.IsSmoothScrolling);
        // Item 900 starts at 300 * 110. A scroll stopped near a fifth of its progress must still
        // be short of halfway.
        Assert.True(grid.Offset < 300 * 110 / 2);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_fills_the_cells_that_come_in()
    {
        using var e = new HeadlessEngine();
        var grid = Build();
        e.Step();
        grid.ResetItems(1000);
        e.Step();
        e.MoveMouse(150, 100);
        e.Press();
        // Moving the pointer up by 300 pulls the content up and raises the offset.
        for (var y = 100; y <= 400; y += 30) e.MoveMouse(150, y);
        e.Release();
        Assert.True(grid.Offset > 250, $"offset {grid.Offset}");
        var first = (int)((grid.Offset - 100) / 110) + 1;
        Assert.Contains(Math.Max(0, first) * 3, LiveItems(grid));
        // Inertia carries it on for a while after release.
        var after = grid.Offset;
        e.Step(10);
        Assert.True(grid.Offset > after);
    }
}
