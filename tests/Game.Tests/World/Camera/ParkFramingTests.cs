using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Cameras;

/// <summary>What the park camera shows of the open lands: the first view, the glide to a new land, photo mode.</summary>
public class ParkFramingTests
{
    static float Water(CameraController cc) => ParkFraming.WaterShare(cc.Camera.Math, ParkFraming.ShownRects(MapController.Ins!));

    static bool Inside((Vector2 min, Vector2 max) r, Vector3 p) => p.X >= r.min.X && p.X <= r.max.X && p.Z >= r.min.Y && p.Z <= r.max.Y;

    public static TheoryData<string, int> Parks => new()
    {
        { "the first strip of a new game", 1 },
        { "the whole first land", 20 },
    };

    [Theory]
    [MemberData(nameof(Parks))]
    public void The_first_view_frames_the_open_lands_with_at_most_a_quarter_water(string park, int level)
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, level, 1));
        var cc = CameraController.Ins!;

        var water = Water(cc);
        Assert.True(water <= ParkFraming.MaxWaterShare + 0.02f, $"{park}: {water:P0} of the first view is water");
        // Framed, not buried in one corner: the middle of the view is on the land and a good stretch of it shows.
        var centre = cc.GroundAtViewCentre()!.Value;
        Assert.Contains(ParkFraming.ShownRects(MapController.Ins!), r => Inside(r, centre));
        var left = cc.Camera.ScreenPointToRay(new Vector2(0, cc.Camera.PixelHeight / 2));
        var right = cc.Camera.ScreenPointToRay(new Vector2(cc.Camera.PixelWidth, cc.Camera.PixelHeight / 2));
        var width = Vector3.Distance(left.GetPoint(-left.Origin.Y / left.Direction.Y), right.GetPoint(-right.Origin.Y / right.Direction.Y));
        Assert.True(width >= 10f, $"{park}: the view is only {width:0.0} wide across its middle");
        // The glide back to the default view returns here.
        Assert.Equal(cc.DefaultPosition, cc.Transform.Position);
        Assert.Equal(cc.DefaultFieldOfView, cc.FieldOfView);
    }

    [Fact]
    public void Unlocking_the_next_land_glides_to_it_and_ends_on_it_even_at_ten_frames_a_second()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, GameData.LandMaxLevel, 1));
        var cc = CameraController.Ins!;
        var before = cc.DefaultPosition;

        // The next land's front strip rises out of the sea.
        MapController.Ins!.GenerateMapPiece(new LandPiece(1, 0, null), true);
        ParkWorld.UntilGlideEnds(world);

        var strip = ParkFraming.PartRect(1, 0);
        Assert.True(Inside(strip, cc.GroundAtViewCentre()!.Value), $"the glide ended looking at {cc.GroundAtViewCentre()}, off the new land");
        var onStrip = 1 - ParkFraming.WaterShare(cc.Camera.Math, [strip]);
        Assert.True(onStrip >= 0.6f, $"the new land fills only {onStrip:P0} of the view");
        // The default view now takes the new land in as well.
        Assert.NotEqual(before, cc.DefaultPosition);
    }

    [Fact]
    public void Photo_mode_starts_close_in_over_the_land_in_view()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, GameData.LandMaxLevel, 1));
        var cc = CameraController.Ins!;
        var centre = cc.GroundAtViewCentre()!.Value;

        cc.CameraMode = true;
        world.Step(120);

        Assert.True(Vector3.Distance(centre, cc.target!.Position) < 1e-3f);
        Assert.InRange(Vector3.Distance(cc.Transform.Position, cc.target.Position), GameScene.OrbitDistance - 1, GameScene.OrbitDistance + 1);
        var water = Water(cc);
        Assert.True(water <= 0.4f, $"{water:P0} of the photo view is water or sky");
        cc.CameraMode = false;
    }
}
