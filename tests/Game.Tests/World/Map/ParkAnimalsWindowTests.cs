using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>
/// The composed park under Xvfb with a few animals placed by hand on the first land: from the default view they
/// stand in front of the terrain and read at park scale; a shot zoomed in on one is kept for review.
/// </summary>
public class ParkAnimalsWindowTests
{
    // A rabbit, a chick, a calf, a giraffe and an elephant: the small, the middling and the largest kinds.
    static readonly int[] Kinds = [1001, 1002, 1005, 1033, 1034];

    sealed record Seen(int Id, float PixelHeight, int Changed, int Samples);

    [SkippableFact]
    public void Animals_on_the_first_land_stand_out_from_the_terrain_at_park_scale()
    {
        Display.Require();
        Exception? failure = null;
        var shots = new Dictionary<string, string>();
        var seen = new List<Seen>();
        var thread = new Thread(() =>
        {
            try { Run(shots, seen); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("window run failed: " + failure);

        Assert.Equal(["no_animals", "animals", "zoomed"], shots.Keys.Order().ToArray().OrderBy(k => k == "no_animals" ? 0 : k == "animals" ? 1 : 2));
        Assert.Equal(Kinds.Length, seen.Count);
        foreach (var s in seen)
        {
            // Drawn in front of the ground: most pixels over the animal's middle changed when it was placed.
            Assert.True(s.Changed * 2 > s.Samples, $"animal {s.Id}: only {s.Changed} of {s.Samples} pixels changed where it stands ({string.Join(", ", seen)})");
        }
        // At park scale, seen steeply from above, the calf is as tall as a bush, the giraffe as a tree, the chick small.
        var calf = seen.Single(s => s.Id == 1005).PixelHeight;
        Assert.True(calf is > 32 and < 120, $"the calf is {calf} pixels tall ({string.Join(", ", seen)})");
        Assert.True(seen.Single(s => s.Id == 1002).PixelHeight < calf);
        Assert.Equal(1033, seen.MaxBy(s => s.PixelHeight)!.Id);

        // Zoomed in, the calf fills the middle of the picture with its own colours.
        using var zoomed = Png.Load(shots["zoomed"]);
        var buckets = new HashSet<int>();
        for (var y = 0; y < zoomed.Height; y += 4)
            for (var x = 0; x < zoomed.Width; x += 4)
            {
                var c = zoomed.Rgb(x, y);
                buckets.Add((((c >> 16) & 255) >> 5) << 6 | (((c >> 8) & 255) >> 5) << 3 | ((c & 255) >> 5));
            }
        Assert.True(buckets.Count >= 8, $"the close-up shows only {buckets.Count} colour buckets");
    }

    static void Run(Dictionary<string, string> shots, List<Seen> seen)
    {
        GameWorld.WindowPlatform = () => new RaylibPlatform("park animals", 540, 960);
        try
        {
            using var world = new GameWorld();
            void Frames(int n) => world.Frames(n);
            void Shoot(string name) => shots[name] = world.Shoot(name);

            ParkWorld.Open(world, (0, GameData.LandMaxLevel, EvolveData.MaxLevel));
            Frames(3);
            Shoot("no_animals");

            // On the front strip's middle walk: nothing of the land stands between them and the camera.
            var cam = Camera.Main!;
            var placed = new List<(int id, SceneObject o)>();
            for (var i = 0; i < Kinds.Length; i++)
            {
                var o = Resources.Load<Template>(AnimalModels.PathOf(Kinds[i]))!.Instantiate();
                o.Transform.Position = new Vector3(-28f + i * 5f, 0, ParkMap.AreaCenter(0).Z + ParkMap.PartCenter(0).Z + 0.5f);
                // Side on to the camera, as an animal walking across the strip.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                placed.Add((Kinds[i], o));
            }
            Frames(3);
            Shoot("animals");

            using (var before = Png.Load(shots["no_animals"]))
            using (var after = Png.Load(shots["animals"]))
                foreach (var (id, o) in placed)
                {
                    var height = o.GetComponent<AnimalModel>()!.ModelHeight;
                    var bottom = cam.WorldToScreenPoint(o.Transform.Position);
                    var top = cam.WorldToScreenPoint(o.Transform.Position + new Vector3(0, height, 0));
                    // The middle of its collider: the body, wherever the rig puts it over the animal's origin.
                    var middle = cam.WorldToScreenPoint(o.Transform.TransformPoint(o.GetComponent<BoxCollider>()!.Center));
                    int changed = 0, samples = 0;
                    for (var dy = -2; dy <= 2; dy++)
                        for (var dx = -2; dx <= 2; dx++)
                        {
                            var at = new Vector2(middle.X + dx * 1.5f, middle.Y + dy * 1.5f);
                            var (r0, g0, b0) = before.At(at);
                            var (r1, g1, b1) = after.At(at);
                            samples++;
                            if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 40) changed++;
                        }
                    seen.Add(new Seen(id, top.Y - bottom.Y, changed, samples));
                }

            // Close in on the calf.
            var calf = placed.Single(p => p.id == 1005).o;
            var aim = calf.Transform.Position + new Vector3(0, calf.GetComponent<AnimalModel>()!.ModelHeight * 0.5f, 0);
            // From behind the front strip's walk, where no tree stands between the camera and the calf.
            cam.Transform.Position = aim + new Vector3(-6, 5, 7);
            cam.Transform.LookAt(aim);
            Frames(2);
            Shoot("zoomed");
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
