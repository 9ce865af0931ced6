using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using Game.Tests.App;
using Xunit.Abstractions;

namespace Game.Tests.World;

/// <summary>
/// Every animal kind drawn for real from the park's view angle, in a grid, each scaled to its cell; the shots are
/// kept under artifacts/screenshots for review and every cell must hold the animal's colours.
/// </summary>
public class AnimalGalleryWindowTests(ITestOutputHelper output)
{
    const int Width = 1200, Height = 900, Columns = 5, Rows = 3;
    const float Cell = 2.4f;
    static readonly Color Grass = new(0.55f, 0.78f, 0.42f);

    sealed record Placed(AnimalKind Kind, int MinX, int MinY, int MaxX, int MaxY, string State, int MinInk);

    [SkippableFact]
    public void Every_kind_is_drawn_in_its_cell_from_the_park_view()
    {
        Display.Require();
        var shots = new List<(string path, bool page, List<Placed> cells)>();
        // The window's GL context belongs to the thread that opens it.
        using (var thread = new RenderThread()) thread.Run(() => Run(shots));

        // the pages of the gallery hold every kind once
        Assert.Equal(AnimalKinds.All.Count, shots.Where(s => s.page).Sum(s => s.cells.Count));
        foreach (var (path, _, cells) in shots)
        {
            output.WriteLine("screenshot: " + path);
            var png = Png.Load(path);
            var ground = png.Rgb(4, png.Height - 4);
            foreach (var c in cells)
            {
                var ink = 0;
                var total = 0;
                for (var y = Math.Max(0, c.MinY); y <= Math.Min(png.Height - 1, c.MaxY); y++)
                    for (var x = Math.Max(0, c.MinX); x <= Math.Min(png.Width - 1, c.MaxX); x++)
                    {
                        total++;
                        if (Distance(png.Rgb(x, y), ground) > 60) ink++;
                    }
                output.WriteLine($"{Path.GetFileName(path)} {c.Kind.Name} ({c.State}): {ink} of {total} pixels");
                // The animal fills a good part of its box, not a speck or a stray shadow.
                Assert.True(total > 0 && ink > total / 12 && ink > c.MinInk, $"{Path.GetFileName(path)}: {c.Kind.Name} ({c.State}) shows only {ink} of {total} pixels");
            }
        }
    }

    static int Distance(int a, int b) =>
        Math.Abs(((a >> 16) & 255) - ((b >> 16) & 255)) + Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)) + Math.Abs((a & 255) - (b & 255));

    static void Run(List<(string, bool, List<Placed>)> shots)
    {
        using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-gallery", Window = true, Width = Width, Height = Height });
        var cam = new SceneObject("camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40;
        new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, -30, 0);
        new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(80, 80, Grass);
        // The park's camera looks down at about 45 degrees.
        var centre = new Vector3(-(Columns - 1) * Cell / 2, 0, (Rows - 1) * Cell / 2);
        cam.Transform.Position = centre + new Vector3(0, 10f, 10f);
        cam.Transform.LookAt(centre + new Vector3(0, 0.3f, 0));

        var kinds = AnimalKinds.All;
        var pages = (kinds.Count + Columns * Rows - 1) / (Columns * Rows);
        for (var page = 0; page < pages; page++)
        {
            var group = kinds.Skip(page * Columns * Rows).Take(Columns * Rows).Select(k => (k, "idle")).ToList();
            shots.Add(Shoot(engine, camera, group, Screenshots.PathFor($"page-{page + 1}"), page: true));
        }
        // Poses: the stances that differ most, in every state the controller offers.
        var poseKinds = new[] { 1002, 1036, 1037, 1029, 1034 };
        var states = new[] { "walk", "eat", "sit" };
        var poses = states.SelectMany(s => poseKinds.Select(id => (AnimalKinds.Get(id)!, s))).ToList();
        shots.Add(Shoot(engine, camera, poses, Screenshots.PathFor("poses")));

        // Life size, all kinds together, as the park shows them (the grid is wider than the screen's cells).
        cam.Transform.Position = new Vector3(-4 * 1.6f, 10.5f, 3.2f + 10.5f);
        cam.Transform.LookAt(new Vector3(-4 * 1.6f, 0.3f, 3.2f));
        camera.FieldOfView = 50;
        var all = kinds.Select(k => (k, "life size")).ToList();
        shots.Add(Shoot(engine, camera, all, Screenshots.PathFor("life-size"), lifeSize: true));
    }

    static (string, bool, List<Placed>) Shoot(TestEngine engine, Camera camera, List<(AnimalKind kind, string state)> group, string path,
        bool lifeSize = false, bool page = false)
    {
        var placed = new List<(AnimalKind kind, string state, SceneObject o)>();
        for (var i = 0; i < group.Count; i++)
        {
            var (kind, state) = group[i];
            var o = Resources.Load<Template>(AnimalModels.PathOf(kind.Id))!.Instantiate();
            var size = o.GetComponent<BoxCollider>()!.Size;
            // Each animal fills its cell: the small ones are drawn larger than life.
            if (lifeSize)
                o.Transform.Position = new Vector3(-(i % 9) * 1.6f, 0, i / 9 * 1.6f);
            else
            {
                o.Transform.LocalScale = new Vector3(1.45f / MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
                // Reading order from the camera: the first animal top left.
                o.Transform.Position = new Vector3(-(i % Columns) * Cell, 0, i / Columns * Cell);
            }
            o.Transform.Rotation = MathUtil.Euler(0, 35, 0);
            var a = o.GetComponent<Animator>()!;
            switch (state)
            {
                case "walk": a.SetFloat("Speed_f", 0.6f); break;
                case "eat": a.SetBool("Eat_b", true); break;
                case "sit": a.SetBool("sit", true); break;
            }
            placed.Add((kind, state, o));
        }
        engine.Step(45);
        Assert.True(engine.Capture(path), "capture failed: " + path);

        var cells = new List<Placed>();
        foreach (var (kind, state, o) in placed)
        {
            var box = o.GetComponent<BoxCollider>()!;
            var (minX, minY, maxX, maxY) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
            for (var c = 0; c < 8; c++)
            {
                var corner = box.Center + box.Size * new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var s = camera.WorldToScreenPoint(o.Transform.TransformPoint(corner));
                minX = Math.Min(minX, (int)s.X); maxX = Math.Max(maxX, (int)s.X);
                // Screen points count from the bottom; the picture's rows from the top.
                var row = (int)(camera.PixelHeight - s.Y);
                minY = Math.Min(minY, row); maxY = Math.Max(maxY, row);
            }
            cells.Add(new Placed(kind, minX, minY, maxX, maxY, state, lifeSize ? 60 : 800));
            EngineObject.Destroy(o);
        }
        engine.Step();
        return (path, page, cells);
    }
}
