using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Xunit.Abstractions;

namespace Game.Tests.World;

/// <summary>
/// One animal drawn for real at both levels: close up its rig beside its coarse mesh at the same size (the shot to
/// compare them), and from afar, where the animal's own group draws the coarse mesh.
/// </summary>
public class AnimalDetailWindowTests(ITestOutputHelper output)
{
    const int Width = 540, Height = 960;
    static readonly Color Grass = new(0.55f, 0.78f, 0.42f);

    [SkippableFact]
    public void A_calf_reads_the_same_as_its_rig_and_as_its_coarse_mesh()
    {
        Display.Require();
        string close = "", far = "";
        (int x0, int y0, int x1, int y1) left = default, right = default, distant = default;
        int closeLevel = -2, farLevel = -2;
        using (var thread = new RenderThread())
            thread.Run(() =>
            {
                using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-lod-window", Window = true, Width = Width, Height = Height });
                var cam = new SceneObject("camera") { Tag = "MainCamera" };
                var camera = cam.AddComponent<Camera>();
                camera.FieldOfView = GameScene.CameraFieldOfView;
                new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, -30, 0);
                new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(600, 600, Grass);

                // facing +Z, seen from its left side
                var calf = Resources.Load<Template>(AnimalModels.PathOf(1005))!.Instantiate();
                var group = calf.GetComponent<LODGroup>()!;
                // the coarse mesh on its own, carried by the same body, a calf's length beside it
                var coarse = calf.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.SceneObject.Name == AnimalModels.CoarseChild);
                var copy = new SceneObject("coarse copy");
                copy.Transform.SetParent(coarse.Transform.Parent!, false);
                copy.AddComponent<MeshRenderer>().Mesh = coarse.Mesh;
                var offset = new Vector3(0, 0, -4.5f);
                copy.Transform.Position = coarse.Transform.Position + offset;

                var aim = new Vector3(0, 1.4f, -2.25f);
                var back = new Vector3(-20f, 7f, 0);
                cam.Transform.Position = aim + back;
                cam.Transform.LookAt(aim);
                engine.Step(5);
                closeLevel = group.LevelFor(camera.Math);
                close = Screenshots.PathFor("close");
                Assert.True(engine.Capture(close), "capture failed");
                left = Box(camera, calf, Vector3.Zero);
                right = Box(camera, calf, offset);

                // from afar, along the same line: the group's own choice
                cam.Transform.Position = aim + back * 6;
                cam.Transform.LookAt(aim);
                copy.SetActive(false);
                engine.Step(2);
                farLevel = group.LevelFor(camera.Math);
                far = Screenshots.PathFor("far");
                Assert.True(engine.Capture(far), "capture failed");
                distant = Box(camera, calf, Vector3.Zero);
            });

        output.WriteLine("screenshots: " + close + ", " + far);
        Assert.Equal(0, closeLevel);
        Assert.Equal(2, farLevel);
        using var near = Png.Load(close);
        var rig = Palette(near, left);
        var low = Palette(near, right);
        output.WriteLine($"rig {rig.Count} colour buckets, coarse {low.Count}, shared {rig.Intersect(low).Count()}");
        // the same animal: nearly every colour of one shows in the other
        Assert.True(rig.Count >= 4 && low.Count >= 4);
        Assert.True(rig.Intersect(low).Count() * 10 >= Math.Min(rig.Count, low.Count) * 7, "the coarse mesh does not show the rig's colours");
        using var away = Png.Load(far);
        var ground = away.Rgb(4, Height - 4);
        var ink = Ink(away, distant, ground);
        Assert.True(ink > 20, $"far off the calf covers only {ink} pixels");
    }

    // The calf's collider (moved by the offset) on the picture: left, top, right, bottom in rows from the top.
    static (int, int, int, int) Box(Camera camera, SceneObject animal, Vector3 offset)
    {
        var box = animal.GetComponent<BoxCollider>()!;
        var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = box.Center + box.Size * new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
            var s = camera.WorldToScreenPoint(animal.Transform.TransformPoint(corner) + offset);
            x0 = Math.Min(x0, (int)s.X); x1 = Math.Max(x1, (int)s.X);
            var row = (int)(camera.PixelHeight - s.Y);
            y0 = Math.Min(y0, row); y1 = Math.Max(y1, row);
        }
        return (Math.Max(0, x0), Math.Max(0, y0), Math.Min(Width - 1, x1), Math.Min(Height - 1, y1));
    }

    // Colours in coarse buckets, each seen on a good few pixels (not the edges' blends)
    static HashSet<int> Palette(Png png, (int x0, int y0, int x1, int y1) r)
    {
        var counts = new Dictionary<int, int>();
        var ground = png.Rgb(4, Height - 4);
        for (var y = r.y0; y <= r.y1; y++)
            for (var x = r.x0; x <= r.x1; x++)
            {
                var c = png.Rgb(x, y);
                if (Distance(c, ground) < 40) continue;
                var key = (((c >> 16) & 255) >> 5) << 6 | (((c >> 8) & 255) >> 5) << 3 | ((c & 255) >> 5);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts.Where(kv => kv.Value >= 30).Select(kv => kv.Key).ToHashSet();
    }

    static int Ink(Png png, (int x0, int y0, int x1, int y1) r, int ground)
    {
        var n = 0;
        for (var y = r.y0; y <= r.y1; y++)
            for (var x = r.x0; x <= r.x1; x++)
                if (Distance(png.Rgb(x, y), ground) > 60) n++;
        return n;
    }

    static int Distance(int a, int b) =>
        Math.Abs(((a >> 16) & 255) - ((b >> 16) & 255)) + Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)) + Math.Abs((a & 255) - (b & 255));
}
