using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Raylib_cs;
using Color = AnimalPark.Engine.Color;
using Material = AnimalPark.Engine.Rendering.Material;

namespace AnimalPark.Bench.World;

/// <summary>
/// Frame time of the park's 3D world through the real frame loop in a 540 x 960 window: 8 areas of terrain
/// and props, 300 walkers of 45 low-poly kinds moving on circles, billboards. Three cases interleaved in
/// blocks in one process (this machine's timings drift between processes): batched (instancing), the same
/// scene drawn item by item, and an empty frame (clear and present only: the floor of this machine).
/// Options: --frames N (per case, default 600).
/// </summary>
public static class WorldBench
{
    const int Areas = 8, Walkers = 300, Kinds = 45, Billboards = 60;
    const double MedianGoalMs = 8, P99GoalMs = 16.7;

    /// <summary>Moves its object round a circle, facing along the way.</summary>
    sealed class Walker : Component
    {
        public Vector3 Centre;
        public float Radius, Speed, Phase;

        protected override void Update()
        {
            float a = Phase + Time.TimeSinceStart * Speed / Radius;
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
            // tangent of the circle: the way it walks
            Transform.Rotation = CameraMath.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
        }
    }

    sealed class Bob : Component
    {
        public float Base, Phase;

        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, Base + MathF.Sin(Time.TimeSinceStart * 2 + Phase) * 0.2f, p.Z);
        }
    }

    enum Case { Batched, Unbatched, Empty }

    public static int Run(string[] args)
    {
        int frames = 600;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var f) && f > 0) frames = f;
        Console.WriteLine($"World benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "ap-worldbench-" + Guid.NewGuid().ToString("N"));
        var runtime = EngineRuntime.Start(new RaylibPlatform("world bench", 540, 960),
            new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false });
        try
        {
            Raylib.SetTargetFPS(0); // time the work, not the wait for the next 60th of a second
            Console.WriteLine($"GL: {Rlgl.GetVersion()}, window {Screen.Width}x{Screen.Height}");
            var root = BuildScene();
            var times = new Dictionary<Case, List<double>> { [Case.Batched] = new(), [Case.Unbatched] = new(), [Case.Empty] = new() };
            var calls = new Dictionary<Case, (int calls, int tris, int culled)>();
            var allocated = 0L;
            long drawAllocated = 0, drawStart = 0;
            bool counting = false;
            // the 3D phase alone, bracketed by systems before and after the scene renderer
            runtime.AddSystem(FramePhase.Render3D, () => drawStart = GC.GetAllocatedBytesForCurrentThread(), -1000);
            runtime.AddSystem(FramePhase.Render3D, () => { if (counting) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - drawStart; }, 1000);
            const int Block = 100;
            void Use(Case c)
            {
                root.SetActive(c != Case.Empty);
                SceneRenderer.Renderer.Instancing = c == Case.Batched;
            }
            // warm up every case (uploads, shader compiles)
            foreach (var c in times.Keys) { Use(c); runtime.Step(30); }

            for (int done = 0; done < frames; done += Block)
            {
                int n = Math.Min(Block, frames - done);
                foreach (var c in times.Keys)
                {
                    Use(c);
                    runtime.Step(3); // settle after the switch
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    counting = c == Case.Batched;
                    for (int i = 0; i < n; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        runtime.StepFrame();
                        times[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                    if (c == Case.Batched) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    counting = false;
                    calls[c] = (SceneRenderer.LastDrawCalls, SceneRenderer.LastTriangles, SceneRenderer.LastCulled);
                }
            }

            Console.WriteLine();
            Console.WriteLine($"scene: {Areas} areas, {Walkers} walkers of {Kinds} kinds, {Billboards} billboards; {frames} frames a case, interleaved in blocks of {Block}");
            Console.WriteLine($"{"case",-12} {"median ms",10} {"p99 ms",8} {"mean ms",8} {"draw calls",11} {"triangles",10} {"culled",7}");
            foreach (var (c, list) in times)
            {
                var (dc, tris, culled) = calls[c];
                Console.WriteLine($"{c,-12} {F(Percentile(list, 50)),10} {F(Percentile(list, 99)),8} {F(list.Average()),8} {dc,11} {tris,10} {culled,7}");
            }
            double median = Percentile(times[Case.Batched], 50), p99 = Percentile(times[Case.Batched], 99);
            double floor = Percentile(times[Case.Empty], 50), unbatched = Percentile(times[Case.Unbatched], 50);
            Console.WriteLine($"batched vs item by item: {F(unbatched / median)}x the frame time without batching; over the empty frame: {F(median - floor)} ms");
            int n0 = Math.Max(1, times[Case.Batched].Count);
            Console.WriteLine($"managed allocation, batched scene: {allocated / n0} bytes a frame in the whole frame loop, {drawAllocated / n0} in the 3D drawing");
            Console.WriteLine($"goal: median frame under 8 ms: {(median < MedianGoalMs ? "met" : "missed")} ({F(median)} ms)");
            Console.WriteLine($"goal: 99th percentile under 16.7 ms: {(p99 < P99GoalMs ? "met" : "missed")} ({F(p99)} ms)");
            return median < MedianGoalMs && p99 < P99GoalMs ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    static SceneObject BuildScene()
    {
        var root = new SceneObject("World");
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetParent(root.Transform);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 200;
        // the park seen from above one end, as the game's camera does
        cam.Transform.Position = new Vector3(0, 22, -26);
        cam.Transform.LookAt(new Vector3(0, 0, 8));
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(root.Transform);
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.Skybox = RenderSettings.GradientSky(new Color(0.25f, 0.5f, 0.9f), new Color(0.85f, 0.92f, 1f), new Color(0.5f, 0.6f, 0.5f));

        var rng = new Random(7);
        var grass = new Material(RenderShader.Lit)
        {
            Name = "grass",
            MainTexture = TexturePainter.Noise(64, 64, new Color(0.7f, 0.85f, 0.6f), Color.White, 8),
            TextureScale = new Vector2(4, 4),
        };
        var props = new Material(RenderShader.Lit) { Name = "props" };
        var tree = Tree();
        var rock = MeshData.Sphere(0.7f, new Color(0.55f, 0.55f, 0.58f), 5, 7);
        var bush = MeshData.Sphere(0.6f, new Color(0.3f, 0.6f, 0.3f), 6, 8);
        var fence = Fence();
        const float AreaSize = 20;
        for (int a = 0; a < Areas; a++)
        {
            // two columns of four areas going away from the camera
            var centre = new Vector3((a % 2 - 0.5f) * AreaSize, 0, (a / 2) * AreaSize);
            Put(root, Terrain(AreaSize, a), grass, centre, Quaternion.Identity, Vector3.One);
            for (int i = 0; i < 24; i++)
            {
                var p = centre + new Vector3((float)(rng.NextDouble() - 0.5) * AreaSize * 0.9f, 0, (float)(rng.NextDouble() - 0.5) * AreaSize * 0.9f);
                var mesh = (i % 3) switch { 0 => tree, 1 => rock, _ => bush };
                float s = 0.7f + (float)rng.NextDouble() * 0.6f;
                Put(root, mesh, props, p + new Vector3(0, mesh == tree ? 0 : 0.2f, 0), Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6, 0, 0), new Vector3(s));
            }
            for (int i = 0; i < 4; i++)
                Put(root, fence, props, centre + new Vector3(-AreaSize * 0.5f + 2.5f + i * 5, 0, -AreaSize * 0.5f + 0.3f), Quaternion.Identity, Vector3.One);
        }

        var kinds = Enumerable.Range(0, Kinds).Select(k => Animal(k, rng)).ToArray();
        for (int i = 0; i < Walkers; i++)
        {
            int area = i % Areas;
            var areaCentre = new Vector3((area % 2 - 0.5f) * AreaSize, 0, (area / 2) * AreaSize);
            var o = new SceneObject("walker" + i);
            o.Transform.SetParent(root.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = kinds[i % Kinds];
            r.Material = props;
            var w = o.AddComponent<Walker>();
            w.Centre = areaCentre + new Vector3((float)(rng.NextDouble() - 0.5) * 8, 0, (float)(rng.NextDouble() - 0.5) * 8);
            w.Radius = 1.5f + (float)rng.NextDouble() * 3;
            w.Speed = 0.8f + (float)rng.NextDouble();
            w.Phase = (float)rng.NextDouble() * 6.28f;
        }

        var heart = TexturePainter.SoftDot(32, new Color(1f, 0.4f, 0.5f));
        var food = TexturePainter.SoftDot(32, new Color(1f, 0.85f, 0.3f));
        for (int i = 0; i < Billboards; i++)
        {
            int area = i % Areas;
            var o = new SceneObject("billboard" + i);
            o.Transform.SetParent(root.Transform);
            var s = o.AddComponent<SpriteRenderer>();
            s.Sprite = i % 2 == 0 ? heart : food;
            s.Size = new Vector2(0.8f, 0.8f);
            o.Transform.Position = new Vector3((area % 2 - 0.5f) * AreaSize + (float)(rng.NextDouble() - 0.5) * 16, 2.5f,
                (area / 2) * AreaSize + (float)(rng.NextDouble() - 0.5) * 16);
            var b = o.AddComponent<Bob>();
            b.Base = 2.5f;
            b.Phase = i;
        }
        return root;
    }

    static void Put(SceneObject root, MeshData mesh, Material material, Vector3 at, Quaternion rotation, Vector3 scale)
    {
        var o = new SceneObject("prop");
        o.Transform.SetParent(root.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = scale;
    }

    /// <summary>A gently rolling plane with vertex colours by height.</summary>
    static MeshData Terrain(float size, int seed)
    {
        var flat = MeshData.Plane(size, size, Color.White, 16);
        var m = new MeshData();
        var positions = flat.Positions.Select(p => p + new Vector3(0, 0.25f * MathF.Sin(p.X * 0.7f + seed) * MathF.Cos(p.Z * 0.5f), 0)).ToArray();
        for (int i = 0; i < flat.VertexCount; i++)
        {
            float h = positions[i].Y;
            m.AddVertex(positions[i], Vector3.UnitY, Color.Lerp(new Color(0.45f, 0.7f, 0.35f), new Color(0.6f, 0.8f, 0.4f), h * 2 + 0.5f), flat.UVs[i]);
        }
        for (int i = 0; i < flat.Indices.Count; i += 3) m.AddTriangle(flat.Indices[i], flat.Indices[i + 1], flat.Indices[i + 2]);
        return m;
    }

    static MeshData Tree() => new MeshData()
        .Append(MeshData.Cylinder(0.15f, 0.8f, new Color(0.5f, 0.35f, 0.2f), 6), Matrix4x4.CreateTranslation(0, 0.4f, 0))
        .Append(MeshData.Cone(0.9f, 1.6f, new Color(0.2f, 0.55f, 0.3f), 8), Matrix4x4.CreateTranslation(0, 1.5f, 0))
        .Append(MeshData.Cone(0.7f, 1.2f, new Color(0.25f, 0.6f, 0.32f), 8), Matrix4x4.CreateTranslation(0, 2.2f, 0));

    static MeshData Fence()
    {
        var wood = new Color(0.75f, 0.6f, 0.4f);
        var m = new MeshData();
        for (int i = 0; i < 3; i++) m.Append(MeshData.Cube(new Vector3(0.15f, 0.9f, 0.15f), wood), Matrix4x4.CreateTranslation(-2 + i * 2, 0.45f, 0));
        m.Append(MeshData.Cube(new Vector3(4.2f, 0.12f, 0.08f), wood), Matrix4x4.CreateTranslation(0, 0.6f, 0));
        m.Append(MeshData.Cube(new Vector3(4.2f, 0.12f, 0.08f), wood), Matrix4x4.CreateTranslation(0, 0.3f, 0));
        return m;
    }

    /// <summary>A low-poly animal of one kind: body, head, legs, ears and tail in that kind's colours and build.</summary>
    static MeshData Animal(int kind, Random rng)
    {
        var fur = Color.Lerp(new Color(0.95f, 0.9f, 0.8f), new Color(0.45f, 0.3f, 0.2f), kind % 5 / 4f);
        var patch = Color.Lerp(new Color(0.15f, 0.15f, 0.15f), new Color(0.95f, 0.6f, 0.3f), kind / 9 / 4f);
        float length = 0.6f + kind % 3 * 0.2f, height = 0.5f + kind % 4 * 0.1f, headSize = 0.25f + kind % 2 * 0.08f;
        var m = new MeshData();
        m.Append(MeshData.Sphere(0.5f, fur, 4, 7), Matrix4x4.CreateScale(0.7f, height, length * 1.4f) * Matrix4x4.CreateTranslation(0, 0.55f + height * 0.2f, 0));
        m.Append(MeshData.Sphere(headSize, fur, 4, 6), Matrix4x4.CreateTranslation(0, 0.8f + height * 0.4f, length * 0.7f));
        m.Append(MeshData.Cube(headSize * 0.6f, patch), Matrix4x4.CreateTranslation(0, 0.75f + height * 0.4f, length * 0.7f + headSize * 0.9f));
        foreach (var (x, z) in new[] { (-0.2f, -0.25f), (0.2f, -0.25f), (-0.2f, 0.25f), (0.2f, 0.25f) })
            m.Append(MeshData.Cube(new Vector3(0.12f, 0.45f, 0.12f), patch), Matrix4x4.CreateTranslation(x, 0.22f, z * length * 1.6f));
        var ear = kind % 2 == 0 ? MeshData.Cone(0.09f, 0.2f, patch, 4) : MeshData.Cube(0.14f, patch);
        m.Append(ear, Matrix4x4.CreateTranslation(-headSize * 0.6f, 0.8f + height * 0.4f + headSize, length * 0.7f));
        m.Append(ear, Matrix4x4.CreateTranslation(headSize * 0.6f, 0.8f + height * 0.4f + headSize, length * 0.7f));
        if (kind % 3 != 1)
            m.Append(MeshData.Cone(0.06f, 0.3f + (float)rng.NextDouble() * 0.2f, fur, 4),
                Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateTranslation(0, 0.7f, -length * 0.7f));
        return m;
    }
}
