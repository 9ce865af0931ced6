/*
 * Checks ReplaceGrass and Throw on small scene trees built by hand. Each test creates its
 * TestEngine first, adds the component, hangs named pieces below it and calls the component's
 * methods directly, without running frames. The name of a piece and any LODGroup in it decide what
 * happens to it, so the rows of test data carry most of the rules.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.TestSupport;

namespace Game.Tests.World;

/// <summary>
/// Case counts in the names: grass01, grass and gras_big match, while gras alone and Grass01 do
/// not.
/// </summary>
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
        // The piece sits two levels down under an inactive row, so a search that stops at direct
        // children or skips inactive objects would miss it.
        holder.SetActive(false);
        var piece = new SceneObject(name);
        piece.Transform.SetParent(holder.Transform, false);
        // With the piece scaled to 3, a copy that kept its world size would have a local scale of
        // a third; the check for one below proves it grows with the piece.
        piece.Transform.LocalScale = new Vector3(3);
        var renderer = piece.AddComponent<MeshRenderer>();

        tool.FindAllChild();
        tool.DisableLODGroup();

        // Only the renderer goes off. The copy hangs under the piece, so deactivating the whole
        // piece would hide the new grass too.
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
    public void Grass_pieces_with_a_detail_group_in_them_keep_their_look_and_get_no_copy()
    {
        using var engine = new TestEngine();
        var map = new SceneObject("Map");
        var tool = map.AddComponent<ReplaceGrass>();
        tool.newGrass = new SceneObject("NewGrass");
        SceneObject Piece(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(map.Transform, false);
            o.AddComponent<MeshRenderer>();
            return o;
        }
        var own = Piece("grass_own");
        own.AddComponent<LODGroup>();
        var child = Piece("grass_child");
        var level = new SceneObject("Level");
        level.Transform.SetParent(child.Transform, false);
        level.AddComponent<LODGroup>();
        level.SetActive(false);
        var plain = Piece("grass_plain");

        tool.FindAllChild();

        // All three renderers go off; a LODGroup only decides whether a copy is added. The one
        // child counted under "grass_child" is its own inactive Level, so a group further down
        // blocks the copy as well.
        Assert.All(new[] { own, child, plain }, o => Assert.False(o.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(0, own.Transform.ChildCount);
        Assert.Equal(1, child.Transform.ChildCount);
        Assert.Equal("NewGrass", plain.Transform.GetChild(0).Name);
    }

    /// <summary>
    /// The name has to begin with GrassThick in exactly that case; ThickGrass01 and grassThick01
    /// keep their group.
    /// </summary>
    [Theory]
    [InlineData("GrassThick01", true)]
    [InlineData("GrassThick", true)]
    [InlineData("GrassThic", false)]
    [InlineData("grassThick01", false)]
    [InlineData("ThickGrass01", false)]
    public void Switching_groups_off_reaches_the_thick_grass_below_the_tool(string name, bool off)
    {
        using var engine = new TestEngine();
        var map = new SceneObject("Map");
        var tool = map.AddComponent<ReplaceGrass>();
        var row = new SceneObject("Row");
        row.Transform.SetParent(map.Transform, false);
        var piece = new SceneObject(name);
        piece.Transform.SetParent(row.Transform, false);
        var full = new SceneObject("Full").AddComponent<MeshRenderer>();
        full.Transform.SetParent(piece.Transform, false);
        full.Mesh = MeshData.Cube(1, Color.White);
        var group = piece.AddComponent<LODGroup>();
        group.SetLODs([new LOD(0.5f, full)]);
        // one without a group beside it is passed over
        new SceneObject(name + "_bare").Transform.SetParent(row.Transform, false);

        tool.DisableLODGroup();

        Assert.Equal(!off, group.Enabled);
        Assert.True(map.GetComponent<ReplaceGrass>()!.Enabled);
    }

    [Fact]
    public void The_food_moves_sideways_by_its_range_times_the_slider_value()
    {
        using var engine = new TestEngine();
        var food = new SceneObject("Throw").AddComponent<Throw>();
        // A range of 4 times a slider value of 0.5 gives x = 2, while y and z stay at the rest
        // position.
        food.posx = 4;
        food.SetPosX(0.5f);
        Assert.Equal(new Vector3(2, Throw.RestPosition.Y, Throw.RestPosition.Z), food.Transform.LocalPosition);
    }
}
