using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.Effects;

/// <summary>Particle systems under a canvas are drawn by the UI, in canvas space and in the canvas's order.</summary>
public class UIParticleTests
{
    /// <summary>One still particle of the given size at the centre of a small box placed like the UI fixture's boxes.</summary>
    static ParticleSystem Dot(Transform parent, string name, float x, float y, float size = 20)
    {
        var rt = Box(parent, name, x, y, 0, 0);
        rt.SceneObject.SetActive(false);
        var ps = rt.SceneObject.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0;
        ps.StartSize = size;
        ps.StartLifetime = 10;
        ps.RateOverTime = 0;
        ps.Bursts = [new ParticleBurst(0, 1)];
        ps.Looping = false;
        ps.Duration = 5;
        rt.SceneObject.SetActive(true);
        return ps;
    }

    static int Start(UIDrawList list, string name) =>
        list.Items.FirstOrDefault(i => i.Graphic.Name == name) is { Graphic: not null } g ? g.VertexStart
        : list.Particles.First(p => p.System.Name == name).VertexStart;

    static string[] DrawOrder(UIDrawList list, params string[] names) => names.OrderBy(n => Start(list, n)).ToArray();

    [Fact]
    public void A_system_under_a_canvas_draws_in_canvas_space_in_its_sibling_place()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ImageBox(canvas.Transform, "below", 0, 0, 300, 300);
        var holder = Box(canvas.Transform, "holder", 100, 200, 0, 0);
        holder.LocalScale = new Vector3(2, 2, 1);
        var ps = Dot(holder, "fx", 10, 0);
        ImageBox(canvas.Transform, "above", 0, 0, 50, 50);
        e.Step(2);

        var list = UISystem.DrawList;
        var item = Assert.IsType<UIParticleItem>(list.ItemOf(ps));
        Assert.Equal(4, item.VertexCount);
        var corners = list.Vertices.GetRange(item.VertexStart, 4).Select(v => v.Position).ToArray();
        // At (100 + 2 × 10, 200) from the bottom-left, 20 units wide at twice the scale: 40 pixels, from the top of a 960 screen.
        Assert.Equal(new Vector2(100, 740), corners.Aggregate((a, b) => Vector2.Min(a, b)));
        Assert.Equal(new Vector2(140, 780), corners.Aggregate((a, b) => Vector2.Max(a, b)));
        Assert.All(list.Vertices.GetRange(item.VertexStart, 4), v => Assert.Equal(0.5f, v.Color.A, 3));
        Assert.Contains(list.Commands, c => c.Kind == UIDrawCommandKind.Triangles && ReferenceEquals(c.Texture, UIParticles.Dot));
        Assert.Equal(["below", "fx", "above"], DrawOrder(list, "below", "fx", "above"));

        // moved first among its siblings, it draws under them
        holder.SetSiblingIndex(0);
        e.Step();
        Assert.Equal(["fx", "below", "above"], DrawOrder(UISystem.DrawList, "below", "fx", "above"));

        // its own texture; hidden with its object or with a disabled canvas
        ps.Texture = new PixelTexture(8, 8);
        e.Step();
        Assert.Contains(UISystem.DrawList.Commands, c => ReferenceEquals(c.Texture, ps.Texture));
        canvas.Enabled = false;
        e.Step();
        Assert.Null(UISystem.DrawList.ItemOf(ps));
        canvas.Enabled = true;
        holder.SceneObject.SetActive(false);
        e.Step();
        Assert.Null(UISystem.DrawList.ItemOf(ps));
    }

    [Fact]
    public void A_system_in_the_world_is_not_the_canvas_s_and_one_under_a_canvas_is()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var onCanvas = Dot(ImageBox(canvas.Transform, "panel", 0, 0, 10, 10).Transform, "fx", 0, 0);
        var inWorld = new SceneObject("world fx").AddComponent<ParticleSystem>();
        Assert.Same(canvas, UIParticles.CanvasOf(onCanvas));
        Assert.Null(UIParticles.CanvasOf(inWorld));
        e.Step(2);
        Assert.Single(UISystem.DrawList.Particles);
    }

    // Screens 20 orders apart, as the screen stack keeps them: A at 40 holds the effect between its two images, B at 60.
    [Theory]
    [InlineData(0, "Default", new[] { "a1", "fx", "a2", "b1" })]   // its sibling place
    [InlineData(40, "Default", new[] { "a1", "fx", "a2", "b1" })]  // the canvas's own order is still its place
    [InlineData(41, "Default", new[] { "a1", "a2", "fx", "b1" })]  // lifted one above its screen: over all of it, under the next
    [InlineData(60, "Default", new[] { "a1", "a2", "b1", "fx" })]  // even with the next screen: after it, as it lies later
    [InlineData(59, "Top", new[] { "a1", "a2", "b1", "fx" })]     // a higher layer is over every canvas of the layers below
    public void The_sorting_an_effect_order_gives_lifts_a_system_above_its_canvas(int order, string layer, string[] expected)
    {
        using var e = new HeadlessEngine();
        SortingLayers.Add("Top");
        var b = MakeCanvas("B", order: 60);
        var a = MakeCanvas("A", order: 40);
        ImageBox(a.Transform, "a1", 0, 0, 100, 100);
        var ps = Dot(a.Transform, "fx", 50, 50);
        ImageBox(a.Transform, "a2", 0, 0, 100, 100);
        ImageBox(b.Transform, "b1", 0, 0, 100, 100);
        ps.SortingOrder = order;
        ps.SortingLayerName = layer;
        e.Step(2);
        Assert.Equal(expected, DrawOrder(UISystem.DrawList, "a1", "a2", "b1", "fx"));
    }
}
