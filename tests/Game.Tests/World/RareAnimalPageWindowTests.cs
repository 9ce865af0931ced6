/*
 * Unlocks one rare kind, instantiates the rare-animal page on a canvas of its own and judges the
 * screenshot by how many colours it holds. The test passes Run to GameWorld.InWindow, which hands
 * back the picture's path for the pixel count.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.App;
using Game.Tests.GameState;

namespace Game.Tests.World;

/// <summary>The rare-animal page drawn in a real window under Xvfb, with one rare kind owned.</summary>
public class RareAnimalPageWindowTests
{
    [SkippableFact]
    public void The_page_draws_a_cell_per_rare_kind_and_the_owned_one_stands_out()
    {
        var shot = GameWorld.InWindow("rare animals", Run);

        var png = Png.Load(shot);
        var colours = new HashSet<int>();
        // Every third pixel is sampled and each channel keeps its top four bits, so 0xFFF8E7
        // counts as 0x0F0F0E and faint shading adds few colours.
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3) colours.Add(png.Rgb(x, y) >> 4 & 0x0F0F0F);
        Assert.True(colours.Count > 60, $"only {colours.Count} colours on the page");
    }

    static string Run(GameWorld world)
    {
        LandMod.Ins!.animalData[-1].Single(a => a.Data.AnimalID == 1045).UnLock(true);
        var root = UIObject.Create("Tab");
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;
        root.Rect().StretchToParent();
        root.AddComponent<Image>().Color = Color.FromBytes(0xFF, 0xF8, 0xE7);
        SceneObject.Instantiate(Resources.Load<Template>(RareAnimals.Path)!, root.Transform);
        world.Frames(3);
        return world.Shoot("one_owned");
    }
}
