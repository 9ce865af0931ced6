/*
 * Tests how a mask clips its children: by rectangle alone, or by shape through the stencil with a
 * depth that grows per nested mask. A test builds a small tree with the UIFixture helpers while a
 * HeadlessEngine is alive, then calls Step, and after that reads the results. Those results come
 * from two places: the material a graphic renders with, and the static UISystem.DrawList, which
 * holds the commands in drawing order. Anything changed after a Step, such as a canvas flag, needs
 * another Step before it is asserted.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>Masks that clip by their shape through the stencil, and those that keep to their rectangle.</summary>
public class StencilMaskTests
{
    /// <summary>
    /// The centre is at size / 2 and the radius stops one unit short of the edge, so the default 64
    /// gives a circle of radius 31 around (32, 32) whose corners stay empty. Those empty corners
    /// are what make the sprite's shape differ from its rectangle.
    /// </summary>
    internal static Sprite Circle(int size = 64) =>
        Sprite.FromShapes(new ShapeDrawing(size, size).Circle(new Vector2(size / 2f), size / 2f - 1, Color.White), name: "circle");

    /// <summary>
    /// A sprite that is set but filled to its edges, so its shape equals its rectangle. It
    /// separates "has a picture" from "needs the stencil".
    /// </summary>
    static Sprite Solid() => Sprite.FromPainter(16, 16, c => c.Clear(Color.White), name: "solid");

    /// <summary>
    /// Puts the image on the object before the mask and returns the mask; callers reach the image
    /// again through GetComponent. A null sprite would leave a plain box, which does not use the
    /// stencil.
    /// </summary>
    static Mask MaskOf(Transform parent, string name, float x, float y, float size, Sprite? sprite)
    {
        var image = ImageBox(parent, name, x, y, size, size);
        image.Sprite = sprite;
        return image.SceneObject.AddComponent<Mask>();
    }

    /// <summary>
    /// The name selects a case in the test's switch and the flag says whether the stencil is
    /// expected, so a renamed row must be renamed there too. "no graphic" has no case on purpose:
    /// its object carries a Mask and nothing to draw.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "no picture", false },
        { "solid picture", false },
        { "round picture", true },
        { "turned plain box", true },
        { "text", true },
        { "switched off", false },
        { "no graphic", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_a_mask_that_is_not_a_plain_upright_rectangle_uses_the_stencil(string shape, bool stencil)
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var box = Box(canvas.Transform, "mask", 50, 50, 100, 100);
        var o = box.SceneObject;
        switch (shape)
        {
            case "no picture": o.AddComponent<Image>(); break;
            case "solid picture": o.AddComponent<Image>().Sprite = Solid(); break;
            case "round picture": o.AddComponent<Image>().Sprite = Circle(); break;
            case "turned plain box":
                o.AddComponent<Image>();
                // 0.3 radians is about 17 degrees. The box is still a plain rectangle, but an
                // upright scissor rectangle can no longer follow its edges.
                box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                break;
            case "text": o.AddComponent<Text>().Content = "O"; break;
            // The same circle that needs the stencil when the mask is on, so the expected false
            // can come from nothing but the disabled mask.
            case "switched off": o.AddComponent<Image>().Sprite = Circle(); break;
        }
        var mask = o.AddComponent<Mask>();
        if (shape == "switched off") mask.Enabled = false;
        var child = ImageBox(box, "child", 0, 0, 100, 100);
        e.Step();

        Assert.Equal(stencil, mask.UsesStencil);
        // The child has one mask above it, so in the stencil cases it tests for the value 1.
        Assert.Equal(stencil ? UIStencil.Test(1) : UIStencil.Off, child.MaterialForRendering.Stencil);
        // a plain rectangle keeps clipping by the scissor alone, as before
        if (!stencil) Assert.Same(UIMaterial.Default, child.MaterialForRendering);
        var child2 = UISystem.DrawList.ItemOf(child);
        Assert.NotNull(child2);
        // An enabled mask gives its child a clip in the draw list in both modes, so the stencil
        // comes on top of the clip and does not replace it.
        if (mask.IsActiveAndEnabled) Assert.NotNull(child2.Value.Clip);
    }

    [Fact]
    public void Nested_masks_write_one_level_deeper_and_take_their_shape_back_after_their_children()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        // The inner box starts at 80 inside an outer box of 200, so the two circles overlap in
        // part and neither contains the other.
        var outer = MaskOf(canvas.Transform, "outer", 100, 100, 200, Circle());
        var inner = MaskOf(outer.Transform, "inner", 80, 80, 200, Circle());
        // Hiding the graphic turns colour writing off but keeps the stencil write, so the mask
        // still cuts its children.
        inner.ShowMaskGraphic = false;
        var leaf = ImageBox(inner.Transform, "leaf", 0, 0, 200, 200);
        var sibling = ImageBox(outer.Transform, "sibling", 0, 0, 50, 50);
        var after = ImageBox(canvas.Transform, "after", 0, 0, 540, 40);
        var outerGraphic = outer.GetComponent<Image>()!;
        var innerGraphic = inner.GetComponent<Image>()!;
        e.Step();

        // the stencil each command draws with, in drawing order
        var steps = UISystem.DrawList.Commands
            .Where(c => c.Kind == UIDrawCommandKind.Triangles)
            .Select(c => (c.Material.Stencil, c.Material.ColorWrite)).ToList();
        // Five graphics give seven commands, the two extra ones being the erase passes. An erase
        // has to come after the mask's last child and before the next sibling, or that sibling
        // would be tested against a shape it does not belong to.
        Assert.Equal(
        [
            (UIStencil.Write(0), true),   // outer shape: 0 -> 1
            (UIStencil.Write(1), false),  // inner shape, hidden: 1 -> 2 where the outer one wrote
            (UIStencil.Test(2), true),    // leaf: in both shapes only
            (UIStencil.Erase(1), false),  // inner shape back: 2 -> 1
            (UIStencil.Test(1), true),    // the sibling sees the outer shape only
            (UIStencil.Erase(0), false),  // outer shape back: 1 -> 0
            (UIStencil.Off, true),        // after the mask nothing is clipped
        ], steps);

        // Erase takes the level the shape was written at, so it matches pixels holding one more:
        // Erase(1) finds 2 and lowers it to 1.
        Assert.Equal(new UIStencil(2, UIStencilCompare.Equal, UIStencilOp.DecrementSaturate, 255, 255), UIStencil.Erase(1));
        Assert.Equal(UIStencil.Write(0), outerGraphic.MaterialForRendering.Stencil);
        Assert.Equal(UIStencil.Write(1), innerGraphic.MaterialForRendering.Stencil);
        Assert.False(innerGraphic.MaterialForRendering.ColorWrite);
        Assert.Equal(UIStencil.Test(2), leaf.MaterialForRendering.Stencil);
        Assert.Same(UIMaterial.Default, after.MaterialForRendering);
        // graphics at one depth share one material, so they still batch together
        Assert.Same(leaf.MaterialForRendering, ImageBox(inner.Transform, "leaf2", 0, 0, 10, 10).MaterialForRendering);

        // the erasing passes are not drawn items and take no pointer hits; the hidden mask still counts as drawn
        Assert.Equal(new Graphic[] { outerGraphic, innerGraphic, leaf, sibling, after }, UISystem.DrawList.Graphics.ToArray());
        // Depth here follows drawing order, not mask nesting: the sibling is under one mask and
        // the leaf under two, yet the sibling is drawn later and ranks higher.
        Assert.True(sibling.Depth > leaf.Depth);
    }

    [Fact]
    public void A_canvas_sorting_on_its_own_starts_the_depth_again()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var outer = MaskOf(canvas.Transform, "outer", 100, 100, 200, Circle());
        var sorted = Box(outer.Transform, "sorted", 0, 0, 200, 200);
        var own = sorted.SceneObject.AddComponent<Canvas>();
        var leaf = ImageBox(sorted, "leaf", 0, 0, 100, 100);
        e.Step();
        // A nested canvas alone changes nothing: the mask above it still counts.
        Assert.Equal(1, StencilMasking.DepthOf(leaf.Transform));

        own.OverrideSorting = true;
        e.Step();
        // The outer mask is still an ancestor, but the count now stops at the overriding canvas,
        // so the leaf goes back to the shared default material.
        Assert.Equal(0, StencilMasking.DepthOf(leaf.Transform));
        Assert.Same(UIMaterial.Default, leaf.MaterialForRendering);
    }
}
