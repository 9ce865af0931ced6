using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>
/// The park as a player sees it, drawn under Xvfb: every land open at its last stage, owned animals granted as the
/// game grants them, placed by the spawner and walking on their own for a few seconds; the default view and a
/// close-up of one animal are saved for review and checked against the same frames with the animals hidden.
/// </summary>
public class ParkWalkingWindowTests
{
    sealed record Result(
        int Granted, int Placed, int Moved, int Walking, List<string> OffArea, List<string> Bunched,
        List<(int id, int changed, int samples)> DefaultSeen, (int changed, int samples) CloseUpSeen,
        Dictionary<string, string> Shots);

    [SkippableFact]
    public void Every_land_open_with_its_animals_placed_by_the_spawner_walking_in_front_of_the_terrain()
    {
        var r = GameWorld.InWindow("park walking", Run);

        Assert.True(r.Granted >= ParkMap.AreaCount, $"only {r.Granted} animals granted");
        Assert.Equal(r.Granted, r.Placed);
        // All of them start on a walk to their first target; a few seconds later nearly all have got somewhere.
        Assert.True(r.Moved * 10 >= r.Placed * 9, $"only {r.Moved} of {r.Placed} animals moved in three seconds");
        Assert.True(r.Walking * 2 >= r.Placed, $"only {r.Walking} of {r.Placed} animals are walking");
        Assert.True(r.OffArea.Count == 0, "off the walkable areas or off their surface: " + string.Join("; ", r.OffArea));
        Assert.True(r.Bunched.Count == 0, "animals bunched at one point: " + string.Join("; ", r.Bunched));

        // From the default view: several animals in the picture, and most of them drawn over the terrain.
        Assert.True(r.DefaultSeen.Count >= 4, $"only {r.DefaultSeen.Count} animals in the default view");
        var drawn = r.DefaultSeen.Count(s => s.changed * 2 > s.samples);
        // Trees in front hide some of them, as they would for the player.
        Assert.True(drawn >= 6 && drawn * 3 >= r.DefaultSeen.Count,
            $"only {drawn} of {r.DefaultSeen.Count} animals in view changed the picture: {string.Join(", ", r.DefaultSeen)}");
        // Close up, the animal fills the middle of the picture.
        Assert.True(r.CloseUpSeen.changed * 2 > r.CloseUpSeen.samples, $"the close-up's middle hardly changed: {r.CloseUpSeen}");

        foreach (var (step, path) in r.Shots)
        {
            using var png = Png.Load(path);
            var buckets = new Dictionary<int, int>();
            for (var y = 0; y < png.Height; y += 4)
                for (var x = 0; x < png.Width; x += 4)
                {
                    var c = png.Rgb(x, y);
                    var key = (((c >> 16) & 255) >> 5) << 6 | (((c >> 8) & 255) >> 5) << 3 | ((c & 255) >> 5);
                    buckets[key] = buckets.GetValueOrDefault(key) + 1;
                }
            var samples = buckets.Values.Sum();
            Assert.True(buckets.Values.Max() < samples * 0.6, $"{step} is mostly one colour ({buckets.Values.Max() * 100 / samples}%)");
            Assert.True(buckets.Count(b => b.Value > samples / 200) >= 5, $"{step} shows too few colours");
        }
    }

    static Result Run(GameWorld world)
    {
        ParkWorld.Raise(ParkWorld.AllAtTop());
        // A few of each kind: every land shows its animals without the window test drawing the largest herd.
        var granted = ParkWorld.GrantHerd(perKind: 3);
        GameScene.Build();
        world.Frames(2);
        var spawner = AnimalController.Ins!;
        var animals = spawner.AllAnimalsDict.Values.Select(m => m.GetComponent<AnimalAI>()!).ToList();

        // Let them set off, then watch three seconds of walking.
        world.Frames(30);
        var before = animals.Select(a => a.Transform.Position).ToArray();
        world.Frames(180);
        var after = animals.Select(a => a.Transform.Position).ToArray();
        var moved = Enumerable.Range(0, animals.Count).Count(i => Flat(after[i] - before[i]).Length() > 0.3f);
        var walking = animals.Count(a => !a.isArrived && a.Agent is { Velocity: var v } && Flat(v).Length() > 0.05f);

        var offArea = new List<string>();
        foreach (var a in animals)
        {
            var p = a.Transform.Position;
            // Standing on the walkable surface: neither floating over it nor sunk into it.
            if (!NavMesh.IsOnArea(p, out var surface) || MathF.Abs(surface.Y - p.Y) > 0.15f)
                offArea.Add($"{a.Name} at {p} (surface {surface})");
        }
        var bunched = new List<string>();
        foreach (var area in animals.GroupBy(a => a.HomeArea).Where(g => g.Count() >= 3))
        {
            var ps = area.Select(a => Flat(a.Transform.Position)).ToArray();
            var spread = ps.Max(p => ps.Max(q => (p - q).Length()));
            if (spread < 4f) bunched.Add($"{area.Key}: {ps.Length} animals within {spread:F1}");
        }

        var shots = new Dictionary<string, string>();
        var cam = Camera.Main!;
        shots["default_view"] = world.Shoot("default_view");
        var inView = animals.Where(a => InPicture(cam, Middle(a))).ToList();
        var middles = inView.Select(a => cam.WorldToScreenPoint(Middle(a))).ToList();
        Show(animals, false);
        var hidden = world.Shoot("default_view_no_animals");
        Show(animals, true);
        var defaultSeen = new List<(int, int, int)>();
        using (var with = Png.Load(shots["default_view"]))
        using (var without = Png.Load(hidden))
            for (var i = 0; i < inView.Count; i++)
            {
                var (changed, samples) = Changed(with, without, middles[i], 1.5f);
                defaultSeen.Add((inView[i].InfoMono!._OwnAnimalInfo!.animal_id, changed, samples));
            }

        // The camera's close-up of an animal near the front of the picture, then a field-of-view glide in. Trees
        // stand between some animals and the close-up's side view: the next candidate is tried then.
        var candidates = Enumerable.Range(0, inView.Count).Where(i => defaultSeen[i].Item2 * 2 > defaultSeen[i].Item3)
            .OrderBy(i => middles[i].Y).Select(i => inView[i]).Take(4).ToList();
        (int, int) closeSeen = (0, 0);
        foreach (var subject in candidates.DefaultIfEmpty(animals[0]))
        {
            CameraController.Ins!.SetCameraLookAt(subject);
            world.Frames(90);
            CameraController.Ins.SetCameraFieldView(30);
            world.Frames(60);
            shots["close_up"] = world.Shoot("close_up");
            var at = cam.WorldToScreenPoint(Middle(subject));
            Show(animals, false);
            var hiddenClose = world.Shoot("close_up_no_animals");
            Show(animals, true);
            using (var with = Png.Load(shots["close_up"]))
            using (var without = Png.Load(hiddenClose))
                closeSeen = Changed(with, without, at, 4f);
            if (closeSeen.Item1 * 2 > closeSeen.Item2) break;
            CameraController.Ins.StopFollowAnimla();
            world.Frames(90);
        }

        return new Result(granted.Count, animals.Count, moved, walking, offArea, bunched, defaultSeen, closeSeen, shots);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The middle of the animal's collider: its body, wherever the rig puts it over the animal's origin.</summary>
    static Vector3 Middle(AnimalAI a) => a.Transform.TransformPoint(a.GetComponent<BoxCollider>()!.Center);

    static bool InPicture(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return s.Z > 0 && s.X > 20 && s.X < cam.PixelWidth - 20 && s.Y > 20 && s.Y < cam.PixelHeight - 20;
    }

    static void Show(List<AnimalAI> animals, bool on)
    {
        foreach (var a in animals) a.SceneObject.SetActive(on);
    }

    /// <summary>Of a 5 x 5 grid around the point, how many pixels differ clearly between the two pictures.</summary>
    static (int changed, int samples) Changed(Png with, Png without, Vector3 at, float spacing)
    {
        int changed = 0, samples = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var p = new Vector2(at.X + dx * spacing, at.Y + dy * spacing);
                var (r0, g0, b0) = without.At(p);
                var (r1, g1, b1) = with.At(p);
                samples++;
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 40) changed++;
            }
        return (changed, samples);
    }
}
