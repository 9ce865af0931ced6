using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Cameras;

/// <summary>
/// The park camera's pan keeps the open lands in view: the point it looks at stops at their edges, the limits grow
/// with an unlock, and a double tap on the map brings the default view back.
/// </summary>
public class PanBoundsTests
{
    const float Half = ParkMap.AreaSize / 2;

    // Land ids open; the box (x, z) the looked-at point may reach.
    [Theory]
    [InlineData(new int[0], -36, 0, 0, 36)]            // none open yet: the first land's
    [InlineData(new[] { 0 }, -36, 0, 0, 36)]
    [InlineData(new[] { 0, 1 }, -36, 0, 0, 72)]        // the second lies behind the first
    [InlineData(new[] { 0, 1, 2, 3, 4 }, -36, 36, 0, 144)] // the fifth starts the right column at the far end
    [InlineData(new[] { 0, 9, -1 }, -36, 0, 0, 36)]    // ids that name no land count for nothing
    public void The_limits_are_the_box_of_the_open_lands(int[] open, float x0, float x1, float z0, float z1)
    {
        var back = GameScene.CameraPosition - GameScene.CameraLookAt;
        var (xMin, xMax, zMin, zMax) = GameScene.CameraBoundsFor(open);
        Assert.Equal((x0, x1, z0, z1), (xMin - back.X, xMax - back.X, zMin - back.Z, zMax - back.Z));
    }

    static GameWorld Park()
    {
        var world = new GameWorld();
        GameData.IsGuideDone = true;
        ParkWorld.Open(world, (0, 1, 1));
        return world;
    }

    // Where the middle of the view meets the ground: the default view need not look as the scene's own pose does.
    static Vector3 LookedAt(CameraController cc) => cc.GroundAtViewCentre()!.Value;

    /// <summary>Drags across the screen from the centre, again and again, until the camera stops.</summary>
    static void DragFar(GameWorld world, Vector2 by, int times = 40)
    {
        var input = world.Runtime.Headless!.Input;
        var centre = new Vector2(270, 480);
        for (var i = 0; i < times; i++)
        {
            input.MousePosition = centre;
            world.Step();
            input.MouseButtons[0] = true;
            world.Step();
            for (var k = 1; k <= 4; k++)
            {
                input.MousePosition = centre + by * k / 4;
                world.Step();
            }
            input.MouseButtons[0] = false;
            world.Step();
        }
    }

    static readonly Vector2[] Directions = [new(-250, 0), new(250, 0), new(0, -400), new(0, 400)];

    [Fact]
    public void However_far_the_player_drags_the_looked_at_point_stays_on_the_open_lands_and_the_height_stays()
    {
        using var world = Park();
        var cc = CameraController.Ins!;
        var height = cc.Transform.Position.Y;
        var reached = new List<Vector3>();
        foreach (var d in Directions)
        {
            DragFar(world, d);
            var p = LookedAt(cc);
            reached.Add(p);
            Assert.InRange(p.X, -36 - 0.01f, 0.01f);
            Assert.InRange(p.Z, -0.01f, 36.01f);
            Assert.Equal(height, cc.Transform.Position.Y, 3);
        }
        // The drags did go to the edges, not nowhere.
        Assert.Contains(reached, p => MathF.Abs(p.X - 0) < 0.01f || MathF.Abs(p.X + 36) < 0.01f);
        Assert.Contains(reached, p => MathF.Abs(p.Z - 0) < 0.01f || MathF.Abs(p.Z - 36) < 0.01f);
    }

    /// <summary>The furthest the looked-at point gets along z, dragging every way.</summary>
    static float FurthestZ(GameWorld world)
    {
        var furthest = float.NegativeInfinity;
        foreach (var d in Directions)
        {
            DragFar(world, d);
            furthest = MathF.Max(furthest, LookedAt(CameraController.Ins!).Z);
        }
        return furthest;
    }

    [Fact]
    public void An_unlock_grows_the_limits_to_the_new_land()
    {
        using var world = Park();
        Assert.InRange(FurthestZ(world), 35.99f, 36.01f);
        ParkWorld.Raise((1, 1, 1));
        Assert.InRange(FurthestZ(world), 71.99f, 72.01f);
    }

    [Fact]
    public void A_camera_a_glide_left_outside_the_limits_is_not_snapped_back_and_pans_only_inwards()
    {
        using var world = Park();
        var cc = CameraController.Ins!;
        // Where the glide to the next land leaves it: over land 1, beyond the open land's far edge.
        var outside = cc.Transform.Position + new Vector3(0, 0, 30);
        cc.Transform.Position = outside;
        var zs = new List<float>();
        // every way: which screen direction runs along z depends on the heading of the default view
        foreach (var d in Directions)
        {
            DragFar(world, d, 1);
            zs.Add(cc.Transform.Position.Z);
        }
        Assert.All(zs, z => Assert.True(z <= outside.Z + 0.01f, $"the pan went further out to {z}"));
        Assert.Contains(zs, z => z < outside.Z - 0.5f);
    }

    static void Tap(GameWorld world, Vector2 at, int heldFrames = 1)
    {
        var input = world.Runtime.Headless!.Input;
        input.MousePosition = at;
        input.MouseButtons[0] = true;
        world.Step(heldFrames);
        input.MouseButtons[0] = false;
        world.Step();
    }

    [Theory]
    [InlineData(0, 1, 0, true)]     // two quick taps at one spot: back to the default view
    [InlineData(0, 1, 25, true)]    // a little apart
    [InlineData(5, 1, 0, false)]    // too slow a second tap
    [InlineData(0, 1, 120, false)]  // too far from the first
    [InlineData(0, 5, 0, false)]    // presses held too long are no taps
    public void A_double_tap_on_the_map_brings_the_default_view_back(int framesBetween, int heldFrames, float apart, bool resets)
    {
        using var world = Park();
        var cc = CameraController.Ins!;
        DragFar(world, new Vector2(250, 300), 3);
        cc.fieldChange = cc.minFieldOfView;
        cc.Camera.FieldOfView = cc.minFieldOfView;
        var moved = cc.Transform.Position;
        Assert.True(Vector3.Distance(moved, cc.DefaultPosition) > 5, "the drags did not move the camera");

        var at = new Vector2(200, 500);
        Tap(world, at, heldFrames);
        world.Step(framesBetween);
        Tap(world, at + new Vector2(apart, 0), heldFrames);
        world.Step(15);

        if (resets)
        {
            Assert.Equal(cc.DefaultPosition, cc.Transform.Position);
            Assert.Equal(cc.DefaultFieldOfView, cc.FieldOfView);
            Assert.False(cc.cameraLocked);
            // The pan works again from there.
            DragFar(world, new Vector2(-100, 0), 1);
            Assert.NotEqual(cc.DefaultPosition, cc.Transform.Position);
        }
        else
        {
            Assert.Equal(moved, cc.Transform.Position);
            Assert.Equal(cc.minFieldOfView, cc.FieldOfView);
        }
    }
}
