using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Ambience;

/// <summary>The park's dressing as the scene builds it: what it adds, and that it stays cheap and leaves the player's camera alone.</summary>
public class SceneAmbienceTests
{
    static IEnumerable<T> All<T>() where T : class =>
        Scenes.AllLoaded().SelectMany(s => s.GetRootObjects()).SelectMany(r => r.GetComponentsInChildren<T>(true));

    [Fact]
    public void The_park_gets_wind_a_turning_sun_clouds_flocks_butterflies_and_glints()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, ParkWorld.AllAtTop());
        MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
        world.Step();

        Assert.Single(All<Game.VegetationWind>());
        // the trees and the lands' grass draw with the swaying shader, in few shared materials
        var map = MapController.Ins.SceneObject;
        var renderers = map.GetComponentsInChildren<MeshRenderer>(true);
        var trees = renderers.Where(r => r.SceneObject.Name == "Model" && r.Transform.Parent!.SceneObject.Name.StartsWith("RoundTree_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(trees);
        Assert.All(trees, r => Assert.Equal(RenderShader.Vegetation, r.Material!.Shader));
        Assert.Single(trees.Select(r => r.Material).Distinct());
        var lands = renderers.Where(r => r.SceneObject.Name == "Land").ToList();
        Assert.All(lands, r => Assert.Equal(RenderShader.Vegetation, r.Material!.Shader));
        Assert.Equal(1f, lands[0].Material!.GetVector(Material.WindBendName).Y);
        // buildings keep the plain lit look
        Assert.All(renderers.Where(r => r.Transform.Parent?.SceneObject.Name.StartsWith("Barn_", StringComparison.Ordinal) == true), r => Assert.Null(r.Material));

        // clouds: one material, a few meshes, drifting
        var clouds = All<CloudsControl>().ToList();
        Assert.True(clouds.Count >= 10);
        Assert.Single(clouds.Select(c => c.GetComponent<MeshRenderer>()!.Material).Distinct());
        Assert.InRange(clouds.Select(c => c.GetComponent<MeshRenderer>()!.Mesh).Distinct().Count(), 1, 3);
        Assert.All(clouds, c => Assert.InRange(c.Transform.Position.Y, SceneAmbience.CloudLow, SceneAmbience.CloudHigh));

        // flocks with flapping birds, butterflies on the flowered lands, glints that ignore the time scale
        var flocks = All<BirdFlock>().ToList();
        Assert.True(flocks.Count >= 2);
        Assert.All(flocks, f => Assert.True(f.GetComponentsInChildren<SpriteFrameAnim>().Length >= 3));
        var butterflies = All<Flutter>().ToList();
        Assert.True(butterflies.Count >= 8);
        Assert.All(butterflies, b => Assert.Equal("Land", b.Transform.Parent!.SceneObject.Name));
        Assert.All(butterflies, b => Assert.True(b.GetComponent<SpriteFrameAnim>()!.is_playing));
        Assert.All(All<ParticalSystemIgnoreTimeScale>(), g => Assert.NotNull(g.particle));
        Assert.True(All<ParticalSystemIgnoreTimeScale>().Count() >= 2);

        // the player's camera neither drifts nor shakes
        var cam = Camera.Main!.SceneObject;
        Assert.Null(cam.GetComponentInParent<CameraControl>());
        Assert.Null(cam.GetComponent<PeriodicShake>());
        Assert.Null(cam.GetComponent<CameraSmooth>());
        Assert.Null(cam.GetComponent<MouseOrbitImprovedMod>());
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void The_sun_turns_slowly_about_the_vertical_keeping_its_height()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1));
        var sun = Light.Sun!;
        var start = sun.Transform.Forward;
        var t0 = Time.TimeSinceStart;
        while (Time.TimeSinceStart - t0 < 30) world.Step();
        var seconds = Time.TimeSinceStart - t0;
        var later = sun.Transform.Forward;
        // half a minute of game time: a small turn, the light as steep as before, so the park stays as bright
        var turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new(start.X, start.Z)), Vector2.Normalize(new(later.X, later.Z))), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(turned, SceneAmbience.SunTurnSpeed * seconds * 0.98f, SceneAmbience.SunTurnSpeed * seconds * 1.02f);
        Assert.InRange(turned, 5, 20);
        Assert.Equal(start.Y, later.Y, 4);
    }

    [Fact]
    public void Butterflies_show_with_their_land_and_the_glints_keep_sparkling_in_a_still_game()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1));
        var butterflies = All<Flutter>().ToList();
        // the lands still under the sea keep their butterflies hidden
        Assert.Contains(butterflies, b => !b.SceneObject.ActiveInHierarchy);
        Assert.All(butterflies.Where(b => b.Transform.Parent!.Parent!.Parent!.SceneObject.Name != ParkMap.AreaName(0)), b => Assert.False(b.SceneObject.ActiveInHierarchy));
        var glints = All<ParticalSystemIgnoreTimeScale>().Select(g => g.particle!).ToList();
        world.Frames(120);
        Time.TimeScale = 0;
        var before = glints.Sum(g => g.Time);
        world.Frames(60);
        Assert.True(glints.Sum(g => g.Time) != before, "the glints stood still with the game");
    }

    [Fact]
    public void The_dressing_takes_no_draws_from_the_games_shared_random_source()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, ParkWorld.AllAtTop());
        MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
        world.Frames(30);
        // the glints emit all the time, the flocks and butterflies move, the wind blows: none of it draws
        using var rng = new ScriptedRandom();
        world.Frames(240);
        Assert.True(All<ParticalSystemIgnoreTimeScale>().Sum(g => g.particle!.ParticleCount) > 0, "the glints emitted nothing");
        Assert.Empty(rng.Draws);
    }

    /// <summary>
    /// A cloud not far off shows only across the top of the picture; lower down it would cover the lands. Where in
    /// the picture it is put (viewport x, y), how far ahead, from the default view or from above the whole park.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 18f, false, false)]
    [InlineData(0.2f, 0.65f, 20f, false, false)]
    [InlineData(0.5f, 0.9f, 18f, false, true)]
    [InlineData(0.5f, 1.1f, 18f, false, true)]
    [InlineData(0.5f, 0.5f, 60f, true, true)]
    public void A_cloud_not_far_off_shows_only_across_the_top_of_the_picture(float x, float y, float ahead, bool fromAbove, bool shown)
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1));
        CameraController.Ins!.cameraLocked = true;
        var cam = Camera.Main!;
        cam.Transform.Position = fromAbove ? new Vector3(0, 112, -38) : GameScene.CameraPosition;
        cam.Transform.LookAt(fromAbove ? new Vector3(0, 0, 70) : GameScene.CameraLookAt);
        world.Step();
        var cloud = All<CloudsControl>().First();
        cloud.Transform.Position = cam.ViewportToWorldPoint(new Vector3(x, y, ahead));
        world.Step();
        Assert.True(cam.Transform.Position.Y - cloud.Transform.Position.Y >= 5, "the cloud is not below the eye");
        Assert.Equal(shown, cloud.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Clouds_and_birds_the_camera_comes_close_to_are_hidden_and_drifted_clouds_come_round_again()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1));
        CameraController.Ins!.cameraLocked = true;
        var cam = Camera.Main!.Transform;
        var clouds = All<CloudsControl>().ToList();
        // The first view frames the lone strip from below the clouds; from the scene's own height over the park
        // every cloud lies well below and away.
        cam.Position = GameScene.CameraPosition;
        world.Step();
        Assert.All(clouds, c => Assert.True(c.GetComponent<MeshRenderer>()!.Enabled, $"{c.SceneObject.Name} hidden from the default view"));

        // down among them: the clouds around the camera go, the far ones stay
        var near = clouds[5];
        cam.Position = near.Transform.Position + new Vector3(0, 7, -8);
        world.Step();
        Assert.False(near.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Contains(clouds, c => c.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(clouds.Where(c => c.GetComponent<MeshRenderer>()!.Enabled),
            c => Assert.True(cam.Position.Y - c.Transform.Position.Y >= 5 && Vector3.Distance(cam.Position, c.Transform.Position) >= 16));

        // a bird right by the lens
        var bird = All<SpriteRenderer>().First(r => r.SceneObject.Name == "Bird");
        cam.Position = bird.Transform.Position + new Vector3(0, 0, -2);
        world.Step();
        Assert.False(bird.Enabled);
        cam.Position = GameScene.CameraPosition;
        world.Step();
        Assert.True(bird.Enabled || Vector3.Distance(cam.Position, bird.Transform.Position) < 8);
        Assert.All(clouds, c => Assert.True(c.GetComponent<MeshRenderer>()!.Enabled));

        // a cloud past the box's edge comes in at the other side, at the same height
        var drifter = clouds[0];
        drifter.Transform.Position = new Vector3(200, 21, 50);
        world.Step();
        Assert.InRange(drifter.Transform.Position.X, -60f, 60f);
        Assert.Equal(21f, drifter.Transform.Position.Y, 3);
    }
}
