/*
 * Checks that SimpleScroller shows a long list with few cells, refills recycled cells correctly
 * and scrolls to a given element. Build makes an active scroller with a template cell. Tests then
 * call SetDatas, move the content or scroll, and step frames before they inspect the visible cells
 * through Live or GetHolder.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class SimpleScrollerTests
{
    sealed class NumberCell : SimpleCellView
    {
        /// <summary>
        /// Starts at -1 so that a cell never filled stands out. Index comes from the holder and
        /// Shown from the data, which lets tests check that the two belong together.
        /// </summary>
        public int Index = -1;
        public object? Shown;

        public override void UpdateCell(SimpleViewHolder holder, object? data)
        {
            Index = holder.ItemIndex;
            Shown = data;
        }
    }

    /// <summary>A second cell view on the same root, which the scroller must leave alone.</summary>
    sealed class IgnoredCell : Component, ISimpleCellView
    {
        public int Calls;
        public void UpdateCell(SimpleViewHolder holder, object? data) => Calls++;
    }

    // A 300 x 500 list of 100 x 100 cells (scaled from 50 x 100) in three columns: five lines show.
    static SimpleScroller Build(HeadlessEngine e)
    {
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var list = UIObject.Create("List", canvas.Transform);
        // Inactive until the template and the column count are set, since the scroller prepares
        // its template, viewport and content as it wakes.
        list.SetActive(false);
        var rt = list.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 500);
        var cell = UIObject.Create("Cell", list.Transform);
        cell.Rect().SizeDelta = new Vector2(50, 100);
        cell.Transform.LocalScale = new Vector3(2, 1, 1);
        cell.AddComponent<Image>();
        cell.AddComponent<NumberCell>();
        cell.AddComponent<IgnoredCell>();
        var scroller = list.AddComponent<SimpleScroller>();
        scroller.CellTemplate = cell.Rect();
        scroller.CellsPerLine = 3;
        list.SetActive(true);
        e.Step();
        return scroller;
    }

    /// <summary>
    /// Sorted by index, because recycling may leave the holders in another order than the elements
    /// they show.
    /// </summary>
    static NumberCell[] Live(SimpleScroller s) =>
        s.VisibleHolders.Select(h => h.Root.SceneObject.GetComponent<NumberCell>()!).OrderBy(c => c.Index).ToArray();

    [Fact]
    public void Waking_hides_the_template_sizes_it_and_makes_the_missing_viewport_and_content()
    {
        using var e = new HeadlessEngine();
        var s = Build(e);
        var template = s.CellTemplate!.SceneObject;
        Assert.False(template.ActiveSelf);
        var le = template.GetComponent<LayoutElement>()!;
        // The template is 50 wide with x scale 2, so the size reserved for it is the scaled width,
        // 100.
        Assert.Equal(100, le.PreferredWidth);
        Assert.Equal(100, le.PreferredHeight);
        Assert.Equal("ViewPort", s.Viewport!.Name);
        Assert.Same(s.Transform, s.Viewport.Parent);
        Assert.Equal(new Vector2(300, 500), s.Viewport.Size);
        Assert.Equal("Content", s.Content!.Name);
        Assert.Same(s.Viewport, s.Content.Parent);
        Assert.True(s.IsInitialized);

        s.SetDatas(new List<int>());
        e.Step();
        Assert.Empty(s.VisibleHolders);
    }

    [Fact]
    public void A_thousand_elements_keep_only_visible_cells_and_recycled_cells_show_the_elements_at_their_index()
    {
        using var e = new HeadlessEngine();
        var s = Build(e);
        var data = Enumerable.Range(0, 1000).Select(i => (object)("item " + i)).ToList();
        s.SetDatas(data);
        e.Step();
        Assert.Same(data, s.Data);
        // Five lines of three fill the 500-high view exactly, so elements 0 to 14 are live.
        Assert.Equal(Enumerable.Range(0, 15), Live(s).Select(c => c.Index));
        Assert.All(Live(s), c => Assert.Equal("item " + c.Index, c.Shown));
        Assert.All(s.VisibleHolders, h => Assert.Equal(0, h.Root.SceneObject.GetComponent<IgnoredCell>()!.Calls));

        // Steps of 730 skip more than a whole view and mostly stop in the middle of a line, so
        // cells are reused far from where they were.
        for (var offset = 0; offset <= 30_000; offset += 730)
        {
            s.Content!.AnchoredPosition = new Vector2(0, offset);
            e.Step();
            var first = offset / 100 * 3;
            foreach (var c in Live(s))
            {
                Assert.Equal("item " + c.Index, c.Shown);
                Assert.InRange(c.Index, first, first + 17);
            }
            Assert.InRange(s.VisibleHolders.Count, 15, 18);
        }
        // 21 cells are seven lines, one more than can be in view at once, so a thousand elements
        // must share them.
        Assert.True(s.CreatedCellCount <= 21, $"made {s.CreatedCellCount} cells");
    }

    [Fact]
    public void A_smooth_scroll_reaches_its_element_and_a_changed_list_shows_after_SetDatas_again()
    {
        using var e = new HeadlessEngine();
        var s = Build(e);
        var data = Enumerable.Range(0, 1000).Select(i => (object)i).ToList();
        s.SetDatas(data);
        e.Step();

        // The last argument is a fraction of the view's height, here the middle; the one before it
        // is the duration, which the 15 frames cover.
        Assert.True(s.SmoothScrollTo(500, 0.15f, 0.5f));
        e.Step(15);
        Assert.False(s.IsSmoothScrolling);
        // Line 166 starts 16,600 down; half the 500-high view above it.
        Assert.Equal(16_350, s.Offset, 3);
        var cell = s.GetHolder(500)!.Root.SceneObject.GetComponent<NumberCell>()!;
        Assert.Equal(500, cell.Shown);

        // Changes the list in place. The scroller holds the same list object, but the visible cell
        // is refilled only once SetDatas is called again.
        data[500] = "changed";
        s.SetDatas(data);
        e.Step();
        Assert.Equal("changed", s.GetHolder(500)!.Root.SceneObject.GetComponent<NumberCell>()!.Shown);

        s.ClearActive();
        e.Step();
        // ClearActive empties the caller's own list, not just the view, because the scroller keeps
        // a reference to it and not a copy.
        Assert.Empty(data);
        Assert.Empty(s.VisibleHolders);
    }
}
