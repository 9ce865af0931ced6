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
        Display.Require();
        Exception? failure = null;
        var shots = new List<string>();
        int drawn = 0;
        var thread = new Thread(() =>
        {
            try { drawn = Run(shots); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("window run failed: " + failure);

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

    static int Run(List<string> shots)
    {
        GameWorld.WindowPlatform = () => new RaylibPlatform("park", 540, 960);
        try
        {
            using var world = new GameWorld();
            string? capture = null;
            world.Runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (capture is null) return;
                if (world.Runtime.Platform.CaptureScreen(capture)) shots.Add(capture);
                capture = null;
            });
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    world.Clock.Advance(1 / 60.0);
                    world.Step();
                }
            }
            void Shoot(string step)
            {
                capture = Screenshots.PathFor(step);
                Frames(1);
            }

            // The start of a game: the first strip of the first land, bare.
            ParkWorld.Open(world, (0, 1, 1));
            Frames(3);
            Shoot("first_land");
            // The unlock button over the next land, once the loading is done.
            LoadingPanel.FinishLoading();
            Frames(3);
            Shoot("unlock_button");
            LandUnlockBtn.Ins!.Hide();

            // Then every land at its last stage, shown as the scene start shows it.
            ParkWorld.Raise(ParkWorld.AllAtTop());
            MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
            Frames(3);
            Shoot("default_view");

            // From above at an angle, the whole park in the picture.
            var cam = Camera.Main!;
            cam.Transform.Position = new System.Numerics.Vector3(0, 112, -38);
            cam.Transform.LookAt(new System.Numerics.Vector3(0, 0, 70));
            Frames(2);
            Shoot("whole_park");
            return SceneRenderer.LastDrawCalls;
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
