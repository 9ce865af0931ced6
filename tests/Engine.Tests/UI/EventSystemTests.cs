/*
 * Checks which object receives pointer input and which events follow from it: clicks, drags, enter
 * and exit, and selection. The tests lay boxes over each other, step the engine, move or click the
 * simulated mouse, and read the events kept by recorders or the clicks counted by buttons. What
 * lies on top is settled by sorting layer, then sorting order, then place in the hierarchy.
 * Raycast flags, canvas groups, a missing raycaster or a hit filter can take an object out of the
 * search, and the pointer then reaches what lies beneath.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void The_topmost_raycast_target_under_the_pointer_gets_the_click()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var below = ImageBox(canvas.Transform, "below", 0, 0, 200, 200).SceneObject.AddComponent<PointerRecorder>();
        // A later sibling lies on top. The two boxes overlap from 100 to 200, so (150, 150) is on
        // both and (50, 50) only on the lower one.
        var above = ImageBox(canvas.Transform, "above", 100, 100, 200, 200).SceneObject.AddComponent<PointerRecorder>();
        e.Step();

        e.Click(150, 150);
        Assert.Contains("click", above.Events);
        Assert.DoesNotContain("click", below.Events);

        e.Click(50, 50);
        Assert.Contains("click", below.Events);

        // A graphic that is not a raycast target lets the pointer through.
        above.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        // Both recorders already hold events from the clicks above, which would satisfy or spoil
        // the next checks.
        below.Events.Clear();
        above.Events.Clear();
        e.Click(150, 150);
        Assert.Contains("click", below.Events);
        Assert.Empty(above.Events);
    }

    /// <summary>
    /// Each case puts something over the whole screen above the button; the flag tells whether the
    /// button still gets the click.
    /// </summary>
    [Theory]
    [InlineData("group-not-blocking", true)]
    [InlineData("blocker", false)]
    [InlineData("canvas-without-raycaster", true)]
    public void Canvas_groups_and_blockers_decide_whether_the_click_reaches_below(string cover, bool belowGetsClick)
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var button = ImageBox(canvas.Transform, "button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (cover)
        {
            case "group-not-blocking":
                var panel = ImageBox(canvas.Transform, "panel", 0, 0, 540, 960);
                // The panel is a later sibling and so lies over the button, but its group takes it
                // out of hit testing.
                panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "blocker":
                // A full-screen image with no handler of its own still swallows the click.
                var top = MakeCanvas("Top", 10);
                var blocker = ImageBox(top.Transform, "rayMask", 0, 0, 540, 960);
                // A clear colour keeps the image from being drawn, not from being hit.
                blocker.Color = Color.Clear;
                break;
            case "canvas-without-raycaster":
                // Order 10 puts this canvas on top, yet without a raycaster its graphics are not
                // found by the pointer.
                var deaf = MakeCanvas("Deaf", 10, raycaster: false);
                ImageBox(deaf.Transform, "cover", 0, 0, 540, 960);
                break;
        }
        e.Step();
        e.Click(50, 50);
        Assert.Equal(belowGetsClick ? 1 : 0, clicks);
        // True in all three cases, since either the button or the blocker is under the pointer.
        Assert.True(EventSystem.Current.IsPointerOverUI());
        // Far from the button, only the blocker may count as UI; the panel and the cover span this
        // point too but do not take the pointer.
        Assert.False(EventSystem.Current.IsPointerOverUI(new System.Numerics.Vector2(500, 900)) && cover != "blocker");
    }

    [Fact]
    public void A_higher_sort_order_puts_an_earlier_canvas_on_top_and_nested_override_canvases_sort_on_their_own()
    {
        using var e = new HeadlessEngine();
        // Made first, so only its higher order can put it above the other canvas.
        var high = MakeCanvas("High", 5);
        var low = MakeCanvas("Low", 0);
        var a = ImageBox(high.Transform, "a", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        var b = ImageBox(low.Transform, "b", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        e.Step();
        e.Click(50, 50);
        Assert.Contains("click", a.Events);
        Assert.DoesNotContain("click", b.Events);

        // A nested canvas overriding sorting with order 10 comes above both.
        var nested = UIObject.Create("Nested", low.Transform);
        nested.Rect().StretchToParent();
        var nc = nested.AddComponent<Canvas>();
        // Without this the nested canvas would sort along with its parent, which is the lowest
        // here.
        nc.OverrideSorting = true;
        nc.SortingOrder = 10;
        nested.AddComponent<GraphicRaycaster>();
        var c = ImageBox(nested.Transform, "c", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        a.Events.Clear();
        e.Step();
        e.Click(50, 50);
        Assert.Contains("click", c.Events);
        Assert.DoesNotContain("click", a.Events);
        var order = UISystem.DrawList.Graphics.Select(g => g.Name).ToArray();
        // The list runs from bottom to top: orders 0, 5 and 10.
        Assert.Equal(["b", "a", "c"], order);

        // Sorting layers come before orders; the nested canvas keeps its own layer.
        SortingLayers.Add("Tutorial");
        // The new layer comes after the default one, so this canvas moves from the bottom to the
        // top in spite of its order 0. The nested canvas stays in the default layer, where its 10
        // still beats 5.
        low.SortingLayerName = "Tutorial";
        // Builds the draw list again at once, without running a step.
        UISystem.BuildNow();
        Assert.Equal(["a", "c", "b"], UISystem.DrawList.Graphics.Select(g => g.Name).ToArray());
    }

    [Fact]
    public void A_drag_reports_begin_moves_and_end_and_takes_the_press_from_the_button_under_it()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var list = ImageBox(canvas.Transform, "list", 0, 0, 300, 300);
        var drag = list.SceneObject.AddComponent<PointerRecorder>();
        // The button takes the press but the recorder on its parent handles the drag, so the drag
        // has to find its handler further up the hierarchy.
        var button = ImageBox(list.Transform, "button", 50, 50, 100, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        e.Step();

        e.MoveMouse(100, 100);
        e.Press();
        e.MoveMouse(103, 100); // under the threshold: no drag yet
        Assert.DoesNotContain("begin", drag.Events);
        // 30 pixels from the press is past the threshold, while the 3 pixels before were not.
        e.MoveMouse(130, 100);
        e.MoveMouse(160, 100);
        e.Release();
        // Leaves out the other events the recorder gets, so that first and last refer to the drag
        // alone.
        var dragEvents = drag.Events.Where(x => x is "begin" or "drag" or "end").ToArray();
        Assert.Equal("begin", dragEvents[0]);
        Assert.Equal("end", dragEvents[^1]);
        Assert.True(dragEvents.Count(x => x == "drag") >= 2);
        Assert.Equal(0, clicks);
        // Starting the drag must also release the button, or it would go on looking pressed.
        Assert.False(button.IsPointerDown);

        // Without moving, the same press is a click.
        e.Click(100, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Quick_repeated_clicks_count_up_and_a_pause_starts_again()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var rec = ImageBox(canvas.Transform, "target", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        e.Step();
        e.Click(50, 50);
        e.Click(50, 50);
        // The pause is longer than the time allowed between repeated clicks, so the next one
        // counts as 1 again.
        e.Step(30); // half a second
        e.Click(50, 50);
        Assert.Equal([1, 2, 1], rec.ClickCounts);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_its_ancestors()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var outer = ImageBox(canvas.Transform, "outer", 0, 0, 300, 300);
        var outerRec = outer.SceneObject.AddComponent<PointerRecorder>();
        var inner = ImageBox(outer.Transform, "inner", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        e.Step();
        // Enters both boxes, as the inner one is a child of the outer. The next move leaves the
        // inner box but stays in the outer, which must not get a second enter or an early exit;
        // the last one leaves the outer as well.
        e.MoveMouse(50, 50);
        e.MoveMouse(200, 200);
        e.MoveMouse(500, 800);
        Assert.Equal(["enter", "exit"], inner.Events);
        Assert.Equal(["enter", "exit"], outerRec.Events);
    }

    [Fact]
    public void Named_messages_reach_every_handler_on_the_object()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var o = ImageBox(canvas.Transform, "x", 0, 0, 10, 10).SceneObject;
        var r1 = o.AddComponent<PointerRecorder>();
        var r2 = o.AddComponent<PointerRecorder>();
        var data = new PointerEventData(EventSystem.Current);
        // Sends the event straight to the object by its name, with no pointer or hit test
        // involved. The result tells whether any handler took it, so an unknown name gives false.
        Assert.True(ExecuteEvents.SendMessage(o, "OnPointerClick", data));
        Assert.Equal(["click"], r1.Events);
        Assert.Equal(["click"], r2.Events);
        Assert.False(ExecuteEvents.SendMessage(o, "NoSuchMessage", data));
    }

    [Fact]
    public void Selection_can_be_set_and_cleared_and_a_press_elsewhere_deselects()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var a = ImageBox(canvas.Transform, "a", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        ImageBox(canvas.Transform, "plain", 200, 0, 100, 100);
        e.Step();
        e.Click(50, 50);
        Assert.Same(a.SceneObject, EventSystem.Current.CurrentSelectedObject);
        Assert.True(a.HasSelection);
        // The plain image has nothing selectable on it, so a press there clears the selection
        // instead of moving it.
        e.Click(250, 50);
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
        Assert.False(a.HasSelection);
        // Selection set from code reaches the button at once, without a step, and null clears it
        // again.
        EventSystem.Current.SetSelectedGameObject(a.SceneObject);
        Assert.True(a.HasSelection);
        EventSystem.Current.SetSelectedGameObject(null);
        Assert.False(a.HasSelection);
    }
}

public class RaycastFilterTests
{
    /// <summary>
    /// Accepts points by their x alone, without regard to the box's place. It means the left half
    /// only for a box that is 100 wide and starts at x 0.
    /// </summary>
    sealed class LeftHalfOnly : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(System.Numerics.Vector2 p) => p.X < 50;
    }

    /// <summary>
    /// Accepts points within half the width of the centre, the rim included. The point is in the
    /// same space as WorldRect, and the shape is the full inscribed circle only when the box is
    /// square.
    /// </summary>
    sealed class RoundImage : Image
    {
        public override bool IsRaycastLocationValid(System.Numerics.Vector2 p) =>
            System.Numerics.Vector2.Distance(p, RectTransform.WorldRect.Center) <= RectTransform.Size.X / 2;
    }

    [Fact]
    public void Hit_filters_on_the_object_or_the_graphic_refuse_points()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var back = ImageBox(canvas.Transform, "back", 0, 0, 540, 960).SceneObject.AddComponent<PointerRecorder>();
        var half = ImageBox(canvas.Transform, "half", 0, 0, 100, 100);
        // Here the filter is a separate component beside the image, while the round image below
        // refuses points through its own override.
        half.SceneObject.AddComponent<LeftHalfOnly>();
        var halfRec = half.SceneObject.AddComponent<PointerRecorder>();
        var round = Box(canvas.Transform, "round", 200, 0, 100, 100).SceneObject;
        round.AddComponent<RoundImage>();
        var roundRec = round.AddComponent<PointerRecorder>();
        e.Step();
        e.Click(25, 50);
        e.Click(75, 50);
        e.Click(250, 50);
        // (205, 5) is about 63.6 from the centre (250, 50), more than the radius of 50. This click
        // and the one at x 75 fall through to the image behind, which makes its 2.
        e.Click(205, 5); // a corner outside the circle
        Assert.Equal(1, halfRec.Events.Count(x => x == "click"));
        Assert.Equal(1, roundRec.Events.Count(x => x == "click"));
        Assert.Equal(2, back.Events.Count(x => x == "click"));
    }

    [Fact]
    public void A_group_that_ignores_its_parents_restores_alpha_and_blocking_below_it()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var faded = UIObject.Create("faded", canvas.Transform);
        faded.Rect().StretchToParent();
        var outer = faded.AddComponent<CanvasGroup>();
        outer.Alpha = 0.2f;
        outer.BlocksRaycasts = false;
        outer.Interactable = false;
        var island = UIObject.Create("island", faded.Transform);
        island.Rect().StretchToParent();
        var inner = island.AddComponent<CanvasGroup>();
        // Cuts the chain of groups here: the faint, non-blocking, disabled outer group no longer
        // counts for anything below, so the button is fully opaque and can be clicked.
        inner.IgnoreParentGroups = true;
        var button = ImageBox(island.Transform, "b", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        // Sits directly under the outer group, beside the island, so it keeps the 0.2 and lets the
        // pointer through.
        var dim = ImageBox(faded.Transform, "dim", 200, 0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        e.Step();
        e.Click(50, 50);
        Assert.Equal(1, clicks);
        Assert.True(button.IsInteractable());
        Assert.Equal(1f, UISystem.DrawList.VerticesOf(button.TargetGraphic!)[0].Color.A, 4);
        Assert.Equal(0.2f, UISystem.DrawList.VerticesOf(dim)[0].Color.A, 4);
        // AlphaFor must agree with the alpha that ends up in the vertices, for the dimmed image
        // and for the button.
        Assert.Equal(0.2f, CanvasGroup.AlphaFor(dim.SceneObject), 4);
        Assert.Equal(1f, CanvasGroup.AlphaFor(button.SceneObject), 4);
        // The island spans this point too, but it has no graphic here to be hit, and the dimmed
        // image does not block.
        Assert.False(EventSystem.Current.IsPointerOverUI(new System.Numerics.Vector2(250, 50)));
    }
}
