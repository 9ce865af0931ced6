using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.TestSupport;

namespace Game.Tests.World;

public class SceneToolsTests
{
    [Theory]
    [InlineData("grass01", true)]
    [InlineData("gras_big", true)]
    [InlineData("grass", true)]
    [InlineData("gras", false)]
    [InlineData("Grass01", false)]
    [InlineData("tree01", false)]
    public void Grass_replacement_hides_old_grass_pieces_and_puts_the_new_grass_under_each(string name, bool replaced)
    {
        using var engine = new TestEngine();
        var map = new SceneObject("Map");
        var tool = map.AddComponent<ReplaceGrass>();
        var template = new SceneObject("NewGrass");
        template.SetActive(false);
        tool.newGrass = template;
        var holder = new SceneObject("Row");
        holder.Transform.SetParent(map.Transform, false);
        holder.SetActive(false);
        var piece = new SceneObject(name);
        piece.Transform.SetParent(holder.Transform, false);
        piece.Transform.LocalScale = new Vector3(3);
        var renderer = piece.AddComponent<MeshRenderer>();

        tool.FindAllChild();
        tool.DisableLODGroup();

        Assert.Equal(!replaced, renderer.Enabled);
        Assert.Equal(replaced ? 1 : 0, piece.Transform.ChildCount);
        if (replaced)
        {
            var copy = piece.Transform.GetChild(0);
            Assert.Equal(Vector3.Zero, copy.LocalPosition);
            Assert.Equal(Vector3.One, copy.LocalScale);
        }
    }

    [Fact]
    public void The_food_moves_sideways_by_its_range_times_the_slider_value()
    {
        using var engine = new TestEngine();
        var food = new SceneObject("Throw").AddComponent<Throw>();
        food.posx = 4;
        food.SetPosX(0.5f);
        Assert.Equal(new Vector3(2, Throw.RestPosition.Y, Throw.RestPosition.Z), food.Transform.LocalPosition);
    }
}
