using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Ambience;

/// <summary>The park's dressing drawn for real: clouds, flocks, butterflies and swaying trees where they were put.</summary>
public class AmbienceWindowTests
{
    [SkippableFact]
    public void The_open_park_shows_clouds_birds_and_butterflies_and_its_trees_sway()
    {
        var result = GameWorld.InWindow("ambience", Run);

        using (var day = Png.Load(result.Shot))
        {
            // Something of every kind of dressing is on the picture where it stands.
            Assert.True(result.Butterflies.Count(p => Near(day, p, 10, IsWing) >= 6) >= 2, $"fewer than two butterflies drawn at {string.Join(", ", result.Butterflies)}");
        }

        using (var above = Png.Load(result.SkyShot))
            Assert.True(result.Clouds.Count(p => IsCloud(above.At(p))) >= result.Clouds.Count / 2 && result.Clouds.Count >= 4,
                $"clouds drawn at too few of {string.Join(", ", result.Clouds)}");
        using (var flock = Png.Load(result.FlockShot))
            Assert.True(result.Birds.Count(p => Near(flock, p, 8, IsInk) >= 6) >= 3, $"fewer than three birds drawn at {string.Join(", ", result.Birds)}");

        // The same view with the wind at its other extreme: the trees' crowns moved, the sea (not in the wind) did not.
        Assert.True(result.TreePixelsChanged > 30, $"only {result.TreePixelsChanged} pixels of the trees changed between two winds");
        Assert.True(result.GroundPixelsChanged < result.TreePixelsChanged / 3, $"the sea changed too ({result.GroundPixelsChanged} pixels)");
    }

    sealed record Result(string Shot, string SkyShot, string FlockShot, List<Vector3> Clouds, List<Vector3> Birds, List<Vector3> Butterflies, int TreePixelsChanged, int GroundPixelsChanged);

    static Result Run(GameWorld world)
    {
        ParkWorld.Open(world, ParkWorld.AllAtTop());
        MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
        world.Frames(20);
        var cam = Camera.Main!;
        var shot = world.Shoot("park_dressed");
        var butterflies = OnScreen<Flutter>(cam);

        // From high above, the whole park and the clouds drifting over it.
        cam.Transform.Position = new Vector3(0, 112, -38);
        cam.Transform.LookAt(new Vector3(0, 0, 70));
        var skyShot = world.Shoot("from_above");
        var clouds = OnScreen<CloudsControl>(cam);

        // The flocks fly their loops: look at the first from behind it, a little above.
        var flock = All<BirdFlock>().First();
        cam.Transform.Position = flock.Transform.Position + new Vector3(0, 8, -22);
        cam.Transform.LookAt(flock.Transform.Position);
        var flockShot = world.Shoot("flock");
        var birds = All<SpriteRenderer>().Where(r => r.SceneObject.Name == "Bird").Select(r => cam.WorldToScreenPoint(r.Transform.Position)).Where(p => Inside(cam, p)).ToList();

        // Hold the clock still and set the wind by hand: two pictures of the default view, calm air against a full gust.
        cam.Transform.Position = GameScene.CameraPosition;
        cam.Transform.LookAt(GameScene.CameraLookAt);
        Time.TimeScale = 0;
        var wind = SceneObject.FindFirstOfType<Game.VegetationWind>()!;
        wind.Enabled = false;
        // the sea's glints play on with the clock stopped: out of this comparison
        foreach (var glint in All<ParticalSystemIgnoreTimeScale>().ToList()) glint.SceneObject.SetActive(false);
        Material.SetGlobalVector("_Wind", Vector4.Zero);
        Material.SetGlobalVector("_GrassWind", Vector4.Zero);
        world.Frames(2);
        var calm = world.Shoot("calm");
        Material.SetGlobalVector("_Wind", new Vector4(2f, 0, 1f, 1f));
        Material.SetGlobalVector("_GrassWind", new Vector4(2f, 0, 1f, 1f));
        world.Frames(2);
        var gust = world.Shoot("gust");
        var (tree, ground) = Difference(calm, gust);
        return new Result(shot, skyShot, flockShot, clouds, birds, butterflies, tree, ground);
    }

    static bool Inside(Camera cam, Vector3 p) => p.Z > 0 && p.X > 4 && p.Y > 4 && p.X < cam.PixelWidth - 4 && p.Y < cam.PixelHeight - 4;

    static List<Vector3> OnScreen<T>(Camera cam) where T : Component =>
        All<T>().Select(c => cam.WorldToScreenPoint(c.Transform.Position)).Where(p => Inside(cam, p)).ToList();

    static IEnumerable<T> All<T>() where T : class =>
        Scenes.AllLoaded().SelectMany(s => s.GetRootObjects()).SelectMany(r => r.GetComponentsInChildren<T>());

    // Pixels that differ between the two winds, counted in the upper part of trees (green, above the ground) and on the sea.
    static (int tree, int ground) Difference(string a, string b)
    {
        using var pa = Png.Load(a);
        using var pb = Png.Load(b);
        int tree = 0, ground = 0;
        for (var y = 0; y < pa.Height; y += 2)
            for (var x = 0; x < pa.Width; x += 2)
            {
                var (r1, g1, b1) = pa.Pixel(x, y);
                var (r2, g2, b2) = pb.Pixel(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) < 40) continue;
                // blue water: the sea is not in the wind
                if (b1 > r1 + 40 && b1 > g1) ground++;
                else tree++;
            }
        return (tree, ground);
    }

    /// <summary>How many pixels within <paramref name="radius"/> of a bottom-left screen point pass the test.</summary>
    static int Near(Png png, Vector3 screen, int radius, Func<(int r, int g, int b), bool> test)
    {
        int cx = (int)screen.X, cy = png.Height - (int)screen.Y, n = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
            for (var x = cx - radius; x <= cx + radius; x++)
                if (test(png.Pixel(x, y))) n++;
        return n;
    }

    static bool IsCloud((int r, int g, int b) c) => c.r > 200 && c.g > 200 && c.b > 200;
    static bool IsInk((int r, int g, int b) c) => c.r < 110 && c.g < 120 && c.b < 140;
    // pink, yellow or pale blue wings, or their edges: saturated, unlike the park's greens
    static bool IsWing((int r, int g, int b) c) =>
        (c.r > 180 && c.g < 170 && c.b > 120) || (c.r > 200 && c.g > 160 && c.b < 110) || (c.b > 200 && c.r < 190 && c.g > 150 && c.b > c.g + 20) || (c.r > 170 && c.b > 100 && c.g < 100);
}
