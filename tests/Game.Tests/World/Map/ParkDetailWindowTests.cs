using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using Raylib_cs;
using Xunit.Abstractions;

namespace Game.Tests.World.Map;

/// <summary>
/// The whole park with its herd, held still, at two zooms: close over the first land (the animals' rigs) and from
/// above (coarse meshes), each with every level-of-detail group off (all at full detail) and on. The two pictures of
/// a zoom are kept side by side for review and must look alike: no colour jumps, no holes.
/// </summary>
public class ParkDetailWindowTests(ITestOutputHelper output)
{
    sealed record Zoom(string Name, string Off, string On, int[] Levels);

    [SkippableFact]
    public void Level_of_detail_leaves_the_park_looking_as_it_did_close_up_and_from_above()
    {
        var zooms = GameWorld.InWindow("park detail", world =>
        {
            ParkWorld.Raise(ParkWorld.AllAtTop());
            ParkWorld.GrantHerd();
            GameScene.Build();
            world.Step();
            MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
            world.Frames(90);
            var herd = AnimalController.Ins!.AllAnimalsDict.Values.Select(m => m.SceneObject).ToList();
            Assert.True(herd.Count > 100, $"only {herd.Count} animals placed");
            CameraController.Ins!.cameraLocked = true;
            Time.TimeScale = 0;
            try
            {
                var groups = MapController.Ins.SceneObject.GetComponentsInChildren<LODGroup>(true);
                var cam = Camera.Main!;
                var result = new List<Zoom>();
                foreach (var (name, at, look) in new[]
                {
                    ("close", GameScene.CameraLookAt + new Vector3(0, 16, -14), GameScene.CameraLookAt),
                    ("above", new Vector3(0, 112, -38), new Vector3(0, 0, 70)),
                })
                {
                    cam.Transform.Position = at;
                    cam.Transform.LookAt(look);
                    foreach (var g in groups) g.Enabled = false;
                    world.Frames(2);
                    var off = world.Shoot(name + "-off");
                    foreach (var g in groups) g.Enabled = true;
                    world.Frames(2);
                    var on = world.Shoot(name + "-on");
                    var levels = new int[4];
                    foreach (var a in herd)
                        if (a.GetComponent<LODGroup>() is { } g && cam.WorldToViewportPoint(a.Transform.Position) is { Z: > 0 } v && v.X is > 0 and < 1 && v.Y is > 0 and < 1)
                            levels[g.LevelFor(cam.Math) is var l && l < 0 ? 3 : l]++;
                    result.Add(new Zoom(name, off, on, levels));
                }
                return result;
            }
            finally { Time.TimeScale = 1; }
        });

        foreach (var z in zooms)
        {
            var pair = Screenshots.PathFor(z.Name + "-off-and-on");
            SideBySide(z.Off, z.On, pair);
            output.WriteLine($"{z.Name}: {pair}; animals in view: {z.Levels[0]} full, {z.Levels[1]} light rig, {z.Levels[2]} coarse, {z.Levels[3]} culled");
            using var off = Png.Load(z.Off);
            using var on = Png.Load(z.On);
            int changed = 0, total = 0;
            long diff = 0;
            for (var y = 0; y < off.Height; y += 2)
                for (var x = 0; x < off.Width; x += 2)
                {
                    var (r0, g0, b0) = off.Pixel(x, y);
                    var (r1, g1, b1) = on.Pixel(x, y);
                    var d = Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1);
                    diff += d;
                    total++;
                    if (d > 90) changed++;
                }
            output.WriteLine($"{z.Name}: {changed} of {total} pixels changed much, mean difference {diff / (double)total:F2}");
            // the same picture but for the facets of a few round things (from above, the outlines of a few
            // hundred coarse crowns and props, about 1.3% of the picture with the sunny glow on)
            Assert.True(changed * 50 < total, $"{z.Name}: {changed} of {total} pixels changed much between full detail and level of detail");
            Assert.True(diff < total * 6L, $"{z.Name}: mean difference {diff / (double)total:F2}");
            Assert.Equal(0, z.Levels[3]);
        }
        var close = zooms.Single(z => z.Name == "close").Levels;
        var above = zooms.Single(z => z.Name == "above").Levels;
        Assert.True(close[0] + close[1] > 0, "no animal drew its rig close up");
        Assert.True(above[2] > above[0] + above[1], $"from above only {above[2]} animals drew coarse");
    }

    // The two pictures in one, full detail on the left.
    static void SideBySide(string left, string right, string into)
    {
        var a = Raylib.LoadImage(left);
        var b = Raylib.LoadImage(right);
        try
        {
            var both = Raylib.GenImageColor(a.Width + b.Width + 8, Math.Max(a.Height, b.Height), Raylib_cs.Color.White);
            Raylib.ImageDraw(ref both, a, new Rectangle(0, 0, a.Width, a.Height), new Rectangle(0, 0, a.Width, a.Height), Raylib_cs.Color.White);
            Raylib.ImageDraw(ref both, b, new Rectangle(0, 0, b.Width, b.Height), new Rectangle(a.Width + 8, 0, b.Width, b.Height), Raylib_cs.Color.White);
            Assert.True(Raylib.ExportImage(both, into), "could not save " + into);
            Raylib.UnloadImage(both);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
