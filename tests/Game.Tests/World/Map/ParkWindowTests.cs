using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.App;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>The park drawn for real under Xvfb: every land open at its last stage, seen from above at an angle.</summary>
public class ParkWindowTests
{
    [SkippableFact]
    public void The_whole_park_with_every_land_open_draws_varied_terrain()
    {
        var shots = new List<string>();
        var drawn = GameWorld.InWindow("park", world => Run(world, shots));

        Assert.Equal(4, shots.Count);
        // Parts and items share batches: a few hundred draw calls at most for the whole park.
        Assert.InRange(drawn, 1, 400);
        foreach (var shot in shots)
        {
            var png = Png.Load(shot);
            var buckets = new Dictionary<int, int>();
            for (var y = 0; y < png.Height; y += 3)
                for (var x = 0; x < png.Width; x += 3)
                {
                    var c = png.Rgb(x, y);
                    // Colour buckets: 8 levels a channel.
                    var key = (((c >> 16) & 255) >> 5) << 6 | (((c >> 8) & 255) >> 5) << 3 | ((c & 255) >> 5);
                    buckets[key] = buckets.GetValueOrDefault(key) + 1;
                }
            var samples = buckets.Values.Sum();
            var common = buckets.Values.Where(v => v > samples / 200).Count();
            // The bare first strip lies in the sea; the open park must fill the picture with its lands.
            var bare = shot.Contains("first_land", StringComparison.Ordinal) || shot.Contains("unlock_button", StringComparison.Ordinal);
            Assert.True(buckets.Values.Max() < samples * (bare ? 0.85 : 0.5), $"{Path.GetFileName(shot)} is mostly one colour ({buckets.Values.Max() * 100 / samples}%)");
            Assert.True(common >= (bare ? 3 : 6), $"{Path.GetFileName(shot)} shows only {common} colours in any amount");
        }
    }

    static int Run(GameWorld world, List<string> shots)
    {
        // The start of a game: the first strip of the first land, bare.
        ParkWorld.Open(world, (0, 1, 1));
        world.Frames(3);
        shots.Add(world.Shoot("first_land"));
        // The unlock button over the next land, once the loading is done.
        LoadingPanel.FinishLoading();
        world.Frames(3);
        shots.Add(world.Shoot("unlock_button"));
        LandUnlockBtn.Ins!.Hide();

        // Then every land at its last stage, shown as the scene start shows it.
        ParkWorld.Raise(ParkWorld.AllAtTop());
        MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
        world.Frames(3);
        shots.Add(world.Shoot("default_view"));

        // From above at an angle, the whole park in the picture.
        var cam = Camera.Main!;
        cam.Transform.Position = new System.Numerics.Vector3(0, 112, -38);
        cam.Transform.LookAt(new System.Numerics.Vector3(0, 0, 70));
        world.Frames(2);
        shots.Add(world.Shoot("whole_park"));
        return SceneRenderer.LastDrawCalls;
    }
}
