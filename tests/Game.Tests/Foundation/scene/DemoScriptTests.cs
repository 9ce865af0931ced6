/*
 * Runs three click-driven components in a headless engine: one cycles materials, one cross-fades
 * blend shapes and one cycles the text of a button. A test builds an object, runs a frame so the
 * components start, then calls the click method directly and reads the renderer, the weights or
 * the label. Both fade tests get their object from Model. Frame counts matter there, since weights
 * move a fixed amount per frame.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace Game.Tests.Foundation.Scene;

public class DemoScriptTests
{
    [Fact]
    public void ChangeShader_shows_the_first_material_and_each_click_the_next_round_the_list()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("model");
        var renderer = o.AddComponent<MeshRenderer>();
        // Switched off here so that the Enabled check after the first frame proves the component
        // turned it on.
        renderer.Enabled = false;
        var change = o.AddComponent<ChangeShader>();
        Material[] materials = [new(RenderShader.Lit) { Name = "a" }, new(RenderShader.Unlit) { Name = "b" }, new(RenderShader.UnlitTransparent) { Name = "c" }];
        change.material = materials;
        e.Step();
        Assert.True(renderer.Enabled);
        Assert.Same(materials[0], renderer.Material);

        var shown = new List<string>();
        // Three materials and four clicks cross the end of the list once: the start shows a, then
        // the clicks give b, c, a, b.
        for (var i = 0; i < 4; i++)
        {
            change.ChangeShaderButtonClicked();
            shown.Add(renderer.Material!.Name);
        }
        Assert.Equal(["b", "c", "a", "b"], shown);
        Assert.Equal(4, e.Infos.Count(l => l == "Change mat"));
    }

    [Fact]
    public void ChangeShader_without_materials_logs_and_leaves_the_renderer()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("model");
        var renderer = o.AddComponent<MeshRenderer>();
        var change = o.AddComponent<ChangeShader>();
        e.Step();
        change.ChangeShaderButtonClicked();
        Assert.Null(renderer.Material);
        // The count covers the start and the click together, so a second report from either would
        // fail the test.
        Assert.Single(e.Errors, l => l.Contains("no materials"));
    }

    /// <summary>
    /// Shape 0, smile, lifts each vertex by one along Y; shape 1, blink, shifts it by one along X.
    /// Both are added before the frame runs, so ChangeBlendShape starts with them in place.
    /// </summary>
    static (BlendShapes shapes, ChangeBlendShape change) Model(HeadlessEngine e)
    {
        var o = new SceneObject("model");
        o.AddComponent<MeshRenderer>();
        var shapes = o.AddComponent<BlendShapes>();
        shapes.BaseMesh = MeshData.Cube(1, Color.White);
        // A blend shape needs one offset per vertex, so both arrays take their length from the
        // mesh.
        var n = shapes.BaseMesh.VertexCount;
        shapes.AddBlendShape("smile", Enumerable.Repeat(Vector3.UnitY, n).ToArray());
        shapes.AddBlendShape("blink", Enumerable.Repeat(Vector3.UnitX, n).ToArray());
        var change = o.AddComponent<ChangeBlendShape>();
        e.Step();
        return (shapes, change);
    }

    [Fact]
    public void ChangeBlendShape_fades_the_next_shape_in_by_its_speed_each_frame()
    {
        using var e = new HeadlessEngine();
        var (shapes, change) = Model(e);
        Assert.Same(shapes.BaseMesh, change.SharedMesh);
        Assert.True(change.Finished);

        change.ChangeBlend();
        Assert.Equal(1, change.Current);
        Assert.False(change.Finished);
        // The weight gains 10 a frame, but the first frame after the click adds nothing: (3 - 1) *
        // 10 = 20, and after ten frames 90.
        e.Step(3);
        Assert.Equal(20, shapes.GetBlendShapeWeight(1));
        // the blended mesh follows the weight
        Assert.Equal(shapes.BaseMesh!.Positions[0] + Vector3.UnitX * 0.2f, shapes.Mesh!.Positions[0]);
        e.Step(7);
        Assert.Equal(90, shapes.GetBlendShapeWeight(1));
        Assert.False(change.Finished);
        // The weight is at 90 after ten frames, yet Finished turns true on the eleventh. The five
        // frames that follow show that 90 is the ceiling, not 100.
        e.Step();
        Assert.True(change.Finished);
        e.Step(5);
        Assert.Equal(90, shapes.GetBlendShapeWeight(1));
    }

    [Fact]
    public void ChangeBlendShape_fades_the_left_shape_out_while_the_next_fades_in_and_wraps_to_the_first()
    {
        using var e = new HeadlessEngine();
        var (shapes, change) = Model(e);
        change.ChangeBlend();
        e.Step(11);

        change.ChangeBlend();
        Assert.Equal(0, change.Current);
        // The outgoing shape drops from the first frame, 90 - 3 * 10 = 60, while the incoming one
        // lags a frame behind at 20.
        e.Step(3);
        Assert.Equal(60, shapes.GetBlendShapeWeight(1));
        Assert.Equal(20, shapes.GetBlendShapeWeight(0));
        // Eleven frames in all: the old shape stops at 0 after nine and must not go below, the new
        // one reaches 90 after ten.
        e.Step(8);
        Assert.Equal(0, shapes.GetBlendShapeWeight(1));
        Assert.Equal(90, shapes.GetBlendShapeWeight(0));
        Assert.True(change.Finished);
    }

    [Fact]
    public void ChangeBlendShape_without_blend_shapes_logs_and_does_nothing()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("plain");
        var change = o.AddComponent<ChangeBlendShape>();
        e.Step();
        change.ChangeBlend();
        e.Step();
        Assert.True(change.Finished);
        Assert.Single(e.Errors, l => l.Contains("no blend shapes"));
    }

    [Fact]
    public void ChangeButtonText_shows_the_names_in_turn_on_its_child_text()
    {
        using var e = new HeadlessEngine();
        var button = UIObject.Create("button");
        var label = UIObject.Create<Text>("label", button.Transform);
        var change = button.AddComponent<ChangeButtonText>();
        change.AnimationNames = ["Walk", "Run", "Eat"];
        e.Step();
        Assert.Equal("Walk", change.AnimationSelected);
        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            change.ChangeText();
            shown.Add(label.Content);
        }
        Assert.Equal(["Walk", "Run", "Eat", "Walk"], shown);
        // Four clicks on three names leave 4 mod 3 = 1, one past the index of Walk, which the
        // label shows.
        Assert.Equal(1, change.ValuetoGet);
    }
}
