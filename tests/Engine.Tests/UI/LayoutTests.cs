/*
 * Pins down the numbers of the UI layout: rectangles from anchors, pivots and offsets, the layout
 * groups, the canvas scaler, size notifications and a tweened position. Each test builds a canvas
 * in its own HeadlessEngine, places boxes on it and compares rectangles with hand-computed values.
 * Y grows upward from the lower-left corner, so the top row of a group has the largest Y.
 * Rectangle properties are often read straight after a setter and must already be right, while
 * groups, the scaler and listeners are read after a step or a forced rebuild.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class LayoutTests
{
    // Parent 400 x 200 with its pivot in the middle, at the canvas's lower-left corner region.
    [Theory]
    //         aMinX aMinY aMaxX aMaxY pivX pivY posX posY sizeX sizeY  -> world xMin yMin xMax yMax
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 150f, 75f, 250f, 125f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 110f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 50f, 340f, 140f, 390f, 190f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 390f, 190f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 40f, 0f, 155f, 400f, 195f)]
    public void Anchors_pivot_and_offsets_give_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float xMin, float yMin, float xMax, float yMax)
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var parent = Box(canvas.Transform, "parent", 0, 0, 400, 200);
        var rt = UIObject.Create("child", parent).Rect();
        // With the anchors together SizeDelta is the size itself; with them apart it is added to
        // the span between them. In the fourth row 400 - 20 = 380 wide, centred, gives 10..390. In
        // the fifth the top edge is 200 - 5 = 195 and the height 40, giving 155..195.
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        e.Step();
        var w = rt.WorldRect;
        Assert.Equal(xMin, w.XMin, 3);
        Assert.Equal(yMin, w.YMin, 3);
        Assert.Equal(xMax, w.XMax, 3);
        Assert.Equal(yMax, w.YMax, 3);
        Assert.Equal(new Vector2(xMax - xMin, yMax - yMin), rt.Size);
    }

    [Fact]
    public void Offsets_stretching_and_size_along_an_axis()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var parent = Box(canvas.Transform, "parent", 0, 0, 400, 200);
        var rt = UIObject.Create("child", parent).Rect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // OffsetMin is measured from the lower-left anchor and OffsetMax from the upper-right one,
        // so an inset there is negative. The width is 400 - 10 - 30 = 360 and the height 200 - 20
        // - 40 = 140.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 360, 140), Shift(rt.WorldRect));
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);

        // Has to clear the offsets set above, or the child would stay inset.
        rt.StretchToParent();
        Assert.Equal(new Rect(0, 0, 400, 200), Shift(rt.WorldRect));

        // The parent grows: the stretched child follows, an anchored one keeps its place from its anchor.
        var corner = UIObject.Create("corner", parent).Rect();
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(20, 20);
        // The parent grows right and up from its lower-left corner. The corner child stays 20 x 20
        // against the new upper right, so it starts at 500 - 20 = 480 and 300 - 20 = 280.
        parent.SizeDelta = new Vector2(500, 300);
        Assert.Equal(new Rect(0, 0, 500, 300), Shift(rt.WorldRect));
        Assert.Equal(new Rect(480, 280, 20, 20), Shift(corner.WorldRect));

        // The anchors meet at one point, so the sizes set next no longer depend on the parent's
        // size.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 120);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, 80);
        Assert.Equal(new Vector2(120, 80), rt.Size);

        static Rect Shift(Rect r) => r; // the canvas origin is the screen's lower-left corner
    }

    [Fact]
    public void Moving_the_transform_directly_updates_the_anchored_position_and_survives_a_parent_resize()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var parent = Box(canvas.Transform, "parent", 0, 0, 400, 200);
        var rt = UIObject.Create("child", parent).Rect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.LocalPosition = new Vector3(-150, -50, 0); // a tween moves local y, a HUD sets the world position
        // The local position counts from the parent's pivot at its lower left, the anchored one
        // from the anchor at its middle, (200, 100): -150 - 200 = -350 and -50 - 100 = -150.
        Assert.Equal(new Vector2(-350, -150), rt.AnchoredPosition);
        // The anchored position is what survives a resize. The middle moves from 200 to 300, so
        // the local X becomes 300 - 350 = -50.
        parent.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector2(-350, -150), rt.AnchoredPosition);
        Assert.Equal(300 - 350, rt.LocalPosition.X, 3);

        rt.Position = new Vector3(20, 30, 0);
        Assert.Equal(new Vector3(20, 30, 0), rt.Position);
        // The parent's corner is at the world origin, so world and local agree here, and the
        // anchor at (300, 100) is subtracted.
        Assert.Equal(new Vector2(20 - 300, 30 - 100), rt.AnchoredPosition);
    }

    [Fact]
    public void Copies_keep_their_rect_fields_and_their_anchored_place_under_a_new_parent()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var a = Box(canvas.Transform, "a", 0, 0, 400, 200);
        var b = Box(canvas.Transform, "b", 0, 300, 200, 100);
        var row = UIObject.Create("row", a).Rect();
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(-20, 30);
        row.AnchoredPosition = new Vector2(0, -10);
        // The new parent is half as wide and sits 300 higher, so the copied fields must give
        // another world rectangle.
        var copy = SceneObject.Instantiate(row.SceneObject, b).Rect();
        Assert.Equal(row.AnchorMin, copy.AnchorMin);
        Assert.Equal(row.Pivot, copy.Pivot);
        Assert.Equal(row.SizeDelta, copy.SizeDelta);
        Assert.Equal(row.AnchoredPosition, copy.AnchoredPosition);
        // Width 200 - 20 = 180, centred from 10. The parent's top is at 400, so the row's top is
        // at 390 and its bottom at 360.
        Assert.Equal(new Rect(10, 360, 180, 30), copy.WorldRect);
    }

    [Fact]
    public void A_child_of_a_fresh_copy_moved_directly_keeps_the_move_when_its_parent_is_placed()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var page = Box(canvas.Transform, "page", 0, 0, 400, 200);
        Box(page, "panel", 50, 20, 100, 40);
        var copy = SceneObject.Instantiate(page.SceneObject, canvas.Transform).Rect();
        var panel = (RectTransform)copy.Find("panel")!;
        // A slide moves the local position; the copy itself is placed only afterwards.
        panel.LocalPosition = panel.LocalPosition with { Y = -300 };
        // The value is thrown away; the read is there to make the copy work out its place. Doing
        // so must not put the panel back where its copied fields had it.
        _ = copy.AnchoredPosition;
        Assert.Equal(-300, panel.LocalPosition.Y);
        e.Step();
        Assert.Equal(-300, panel.LocalPosition.Y);
        Assert.Equal(-300, panel.AnchoredPosition.Y);
    }

    [Fact]
    public void A_horizontal_group_and_a_content_size_fitter_size_a_row_of_children()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        // Starts only 10 wide, so the expected width can come only from the fitter.
        var row = Box(canvas.Transform, "row", 0, 0, 10, 60);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // The first pair pads left and right by 5, the second top and bottom by 4.
        group.Padding = new Padding(5, 5, 4, 4);
        // With forced expansion on, spare room would be shared out among the children and they
        // would not keep their preferred sizes.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var fitter = row.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var widths = new[] { 100f, 150f, 50f };
        var kids = new List<RectTransform>();
        foreach (var w in widths)
        {
            var kid = UIObject.Create("kid", row);
            var le = kid.AddComponent<LayoutElement>();
            le.PreferredWidth = w;
            le.PreferredHeight = 40;
            kids.Add(kid.Rect());
        }
        // An inactive child must add neither its width nor a gap; 999 would be plain to see in the
        // sum.
        var hidden = UIObject.Create("hidden", row);
        hidden.AddComponent<LayoutElement>().PreferredWidth = 999;
        hidden.SetActive(false);

        fitter.RebuildNow();
        Assert.Equal(5 + 100 + 10 + 150 + 10 + 50 + 5, row.Size.X, 3);
        // Each child starts after the one before it plus the spacing: 5, then 5 + 100 + 10 = 115,
        // then 115 + 150 + 10 = 275.
        Assert.Equal([5f, 115f, 275f], kids.Select(k => k.WorldRect.XMin).ToArray());
        Assert.All(kids, k => Assert.Equal(40, k.Size.Y, 3));
        Assert.Equal(60 - 4 - 40, kids[0].WorldRect.YMin, 3); // top-left alignment

        // A text child contributes its preferred width, and the frame's layout picks up changes by itself.
        var label = UIObject.Create<Text>("label", row);
        label.FontSize = 20;
        label.Content = "abcd"; // four narrow characters of 10
        e.Step();
        Assert.Equal(5 + 100 + 10 + 150 + 10 + 50 + 10 + 40 + 5, row.Size.X, 3);
    }

    [Fact]
    public void A_child_taller_than_its_row_keeps_its_minimum_instead_of_failing_the_layout()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var row = Box(canvas.Transform, "row", 0, 0, 300, 60);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        var kid = UIObject.Create("big icon", row);
        var le = kid.AddComponent<LayoutElement>();
        le.PreferredWidth = 128;
        // The minimum is larger than the 60 the row can give. The two limits contradict each
        // other, and the minimum must win.
        le.MinHeight = 128;
        e.Step();
        Assert.Equal(128, kid.Rect().Size.Y, 3);
    }

    [Fact]
    public void Vertical_groups_expand_flexible_children_and_grids_fill_rows()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var column = Box(canvas.Transform, "column", 0, 0, 100, 300);
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var fixedKid = UIObject.Create("fixed", column);
        fixedKid.AddComponent<LayoutElement>().PreferredHeight = 100;
        var flexKid = UIObject.Create("flex", column);
        var le = flexKid.AddComponent<LayoutElement>();
        le.PreferredHeight = 50;
        // The only flexible child takes all the room left over: 300 - 100 - 50 = 150, on top of
        // its preferred 50, makes 200.
        le.FlexibleHeight = 1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(100, fixedKid.Rect().Size.Y, 3);
        Assert.Equal(200, flexKid.Rect().Size.Y, 3);
        // The first child is at the top, so its lower edge is at 300 - 100 = 200.
        Assert.Equal(200, fixedKid.Rect().WorldRect.YMin, 3);
        Assert.Equal(100, flexKid.Rect().Size.X, 3);

        var gridBox = Box(canvas.Transform, "grid", 200, 0, 300, 300);
        var grid = gridBox.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // Five cells in two columns need three rows, the last one half full.
        var cells = Enumerable.Range(0, 5).Select(i => UIObject.Create("c" + i, gridBox).Rect()).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(gridBox);
        // Filled from the upper left, row by row. The first cell's lower edge is 300 - 40 = 260,
        // and each further row is 40 + 5 = 45 lower: 215, then 170. The second column starts at
        // 200 + 50 + 10 = 260.
        Assert.Equal(new Rect(200, 260, 50, 40), cells[0].WorldRect);
        Assert.Equal(new Rect(260, 260, 50, 40), cells[1].WorldRect);
        Assert.Equal(new Rect(200, 215, 50, 40), cells[2].WorldRect);
        Assert.Equal(new Rect(200, 170, 50, 40), cells[4].WorldRect);
        Assert.Equal(3 * 40 + 2 * 5, grid.PreferredHeight, 3);
    }

    /// <summary>
    /// Match 0 scales by width and match 1 by height. At 1280 x 720 the width gives 1280 / 1080 and
    /// a canvas 720 / 1.185 = 607.5 high; the height gives 720 / 1920 = 0.375 and a canvas 1280 /
    /// 0.375 = 3413.333 wide. In the last row both ratios are 0.6667, so the blend is that too.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(1280, 720, 0f, 1280f / 1080f, 1080, 607.5f)]
    [InlineData(1280, 720, 1f, 0.375f, 3413.333f, 1920)]
    [InlineData(720, 1280, 0.5f, 0.6666667f, 1080, 1920)]
    public void The_canvas_scaler_maps_the_portrait_reference_onto_the_window(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        using var e = new HeadlessEngine();
        e.Platform.Width = w;
        e.Platform.Height = h;
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        e.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.RectTransform.Size.X, 2);
        Assert.Equal(canvasH, canvas.RectTransform.Size.Y, 2);
        // A full-canvas child covers the window in pixels.
        var full = UIObject.Create("full", canvas.Transform).Rect();
        full.StretchToParent();
        // The canvas size is in reference units but world rectangles are in window pixels, so the
        // scale must cancel out. Rounding removes the float error that scales such as 1.185 leave.
        Assert.Equal(new Rect(0, 0, w, h), Round(full.WorldRect));

        static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
    }

    [Fact]
    public void A_size_change_is_reported_to_listeners_once()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var full = UIObject.Create("full", canvas.Transform);
        full.Rect().StretchToParent();
        var listener = full.AddComponent<SizeListener>();
        // The first layout is not a change: after two steps nothing may have been reported.
        e.Step(2);
        Assert.Equal(0, listener.Count);
        e.Platform.Width = 600;
        // The second step would show a report repeated in the frame after the change.
        e.Step(2);
        Assert.Equal(1, listener.Count);
    }

    /// <summary>
    /// Counts the calls the engine makes through IRectSizeListener. Its object is stretched over
    /// the canvas, so resizing the window resizes it.
    /// </summary>
    sealed class SizeListener : UIComponent, IRectSizeListener
    {
        public int Count;
        public void OnRectSizeChanged() => Count++;
    }

    [Fact]
    public void A_tweened_anchored_position_moves_the_world_rectangle()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var bar = Box(canvas.Transform, "bar", 0, -200, 540, 100);
        bar.TweenAnchoredPositionY(65, 0.25f);
        // Enough frames to outlast the quarter second. The bar starts at -200, below the screen,
        // and must end on the target itself.
        e.Step(20);
        Assert.Equal(65, bar.AnchoredPosition.Y, 3);
        Assert.Equal(65, bar.WorldRect.YMin, 3);
    }
}
