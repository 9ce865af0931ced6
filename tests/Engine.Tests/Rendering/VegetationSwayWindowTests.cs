using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Xunit.Abstractions;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>The vegetation shader bends its meshes with the global wind: tops move, feet stay, each material with its own wind.</summary>
[Collection("UI window")]
public class VegetationSwayWindowTests(RenderThread thread, ITestOutputHelper output)
{
    static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    static readonly Color Blue = new(0.1f, 0.2f, 0.95f);
    // a post two metres either side of its origin, which stands two metres up: its lower half is below the bend
    static readonly MeshData Post = MeshData.Cube(new Vector3(0.4f, 4f, 0.4f), Color.White);

    static void Add(string name, Material m, Vector3 at, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Post;
        r.Material = m;
        o.Transform.Position = at;
    }

    [SkippableFact]
    public void Trees_bend_with_the_tree_wind_and_grass_with_the_grass_wind_alone_or_batched()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var shots = new[] { "calm", "tree_wind", "grass_wind" }.Select(s => Screenshots.PathFor(s)).ToArray();
        var (cam, draws) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
            var c = camObj.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.ClearColor = Color.White;
            c.FieldOfView = 50;
            c.Transform.Position = new Vector3(0, 2.5f, -9);
            c.Transform.LookAt(new Vector3(0, 2.5f, 0));
            new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(30, 0, 0);

            // one tree on its own (drawn alone) and two grasses sharing a material (drawn in one batched call)
            var tree = new Material(RenderShader.Find("Nature/Tree")!) { Color = Red };
            tree.SetWindBend(0.1f, grass: false);
            var grass = new Material(RenderShader.Find("Nature/Grass")!) { Color = Blue };
            grass.SetWindBend(0.1f, grass: true);
            // turned a quarter: the wind blows along the world's axes, not the tree's own
            Add("tree", tree, new Vector3(-1.6f, 2, 0), yaw: 90);
            Add("grass1", grass, new Vector3(0.8f, 2, 0));
            Add("grass2", grass, new Vector3(2.4f, 2, 0));

            void Shoot(string path, Vector4 wind, Vector4 grassWind)
            {
                Material.SetGlobalVector("_Wind", wind);
                Material.SetGlobalVector("_GrassWind", grassWind);
                engine.Step(2);
                Assert.True(engine.Capture(path), "capture failed: " + path);
            }
            Shoot(shots[0], Vector4.Zero, Vector4.Zero);
            var d = SceneRenderer.LastDrawCalls;
            Shoot(shots[1], new Vector4(1, 0, 0, 1), Vector4.Zero);
            Shoot(shots[2], Vector4.Zero, new Vector4(1, 0, 0, 1));
            return (c.MathFor(WindowedEngine.Width, WindowedEngine.Height), d);
        });
        // the two grasses in one call, the tree in another
        Assert.Equal(2, draws);

        using var calm = Png.Load(shots[0]);
        using var treeWind = Png.Load(shots[1]);
        using var grassWind = Png.Load(shots[2]);
        float Top(Vector3 at) => cam.WorldToScreen(at + new Vector3(0, 1.8f, 0)).Y;
        float Foot(Vector3 at) => cam.WorldToScreen(at - new Vector3(0, 1.95f, 0)).Y;
        var right = MathF.Sign(cam.WorldToScreen(Vector3.UnitX).X - cam.WorldToScreen(Vector3.Zero).X);
        var treeAt = new Vector3(-1.6f, 2, 0);
        var grassAt = new Vector3(0.8f, 2, 0);

        float Shift(Png a, Png b, Vector3 at, bool top, Func<(int r, int g, int b), bool> colour)
        {
            var y = top ? Top(at) : Foot(at);
            var x0 = cam.WorldToScreen(at).X;
            return MeanX(b, y, x0, colour) - MeanX(a, y, x0, colour);
        }
        bool IsRed((int r, int g, int b) c) => c.r > 120 && c.g < 90 && c.b < 90;
        bool IsBlue((int r, int g, int b) c) => c.b > 120 && c.r < 90;

        // tree wind: the tree's top goes downwind, its foot stays (a box bends in one straight lean from its foot); the grasses do not move
        var treeTop = Shift(calm, treeWind, treeAt, true, IsRed);
        Assert.True(treeTop * right > 8, $"tree top moved {treeTop}");
        Assert.InRange(Shift(calm, treeWind, treeAt, false, IsRed), -1.5f, 1.5f);
        Assert.InRange(Shift(calm, treeWind, grassAt, true, IsBlue), -1f, 1f);
        // grass wind: the other way round, for the batched pair
        var grassTop = Shift(calm, grassWind, grassAt, true, IsBlue);
        Assert.True(grassTop * right > 8, $"grass top moved {grassTop}");
        Assert.InRange(Shift(calm, grassWind, grassAt, false, IsBlue), -1.5f, 1.5f);
        Assert.InRange(Shift(calm, grassWind, treeAt, true, IsRed), -1f, 1f);
    }

    // the mean x of the matching pixels of one screen row (bottom-left y) within 60 pixels of x0
    static float MeanX(Png png, float yUp, float x0, Func<(int r, int g, int b), bool> colour)
    {
        var row = (int)(png.Height - yUp);
        var xs = Enumerable.Range((int)x0 - 60, 120).Where(x => colour(png.Pixel(x, row))).ToList();
        Assert.NotEmpty(xs);
        return (float)xs.Average();
    }
}
