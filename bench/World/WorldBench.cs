/*
 * Times one 3D scene in one engine by switching it between four cases rather than rebuilding it.
 * Run starts the engine, has BuildScene fill it once, and registers its probes for time and
 * allocated bytes as frame systems whose order numbers put them around the engine's own work. Each
 * case is warmed up; then every block switches with Use, settles for a few frames and is timed
 * frame by frame, and flags let the probes add up only during measured blocks. The figures are
 * printed at the end, and the batched case decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Navigation;
using AnimalPark.Engine.Rendering;
using Raylib_cs;
using Color = AnimalPark.Engine.Color;
using Material = AnimalPark.Engine.Rendering.Material;

namespace AnimalPark.Bench.World;

/// <summary>
/// Frame time of the park's 3D world through the real frame loop in a 540 x 960 window: 8 areas of terrain
/// and props, 300 animals of the park's 45 kinds walking on the parts' walkable areas (random destinations,
/// animators following their speed), particles and billboards. Four cases interleaved in blocks in one
/// process (this machine's timings drift between processes): batched (instancing, coarser copies of meshes
/// that cover few pixels), the same with every mesh at full detail, the first drawn item by item, and an
/// empty frame (clear and present only: the floor of this machine).
/// Options: --frames N (per case, default 600), --lod-pixels R (radius below which the coarser copy draws),
/// --shots FOLDER (a screenshot of the batched and the full-detail frame).
/// </summary>
public static class WorldBench
{
    const int Areas = 8, Walkers = 300, Billboards = 60;
    /// <summary>
    /// The goal lines in Run spell 8 and 16.7 out as text, so a change here needs one there too.
    /// Both limits apply to the batched case.
    /// </summary>
    const double MedianGoalMs = 8, P99GoalMs = 16.7;

    /// <summary>
    /// Walks its animal between random points of its land part: a new destination on arrival, and the
    /// animator's "Speed_f" follows the agent's speed (runners run, the others walk).
    /// </summary>
    sealed class Wanderer : Component
    {
        /// <summary>
        /// BuildScene fills these in while the object is still inactive. All walkers share one
        /// Random, so the number of draws one of them makes shifts the destinations of the others.
        /// </summary>
        public NavAgent? Agent;
        public Animator? Animator;
        public Random? Random;
        public Vector3 Centre;
        /// <summary>
        /// Reach is the full side of the square around Centre, not half of it: 17 gives points up
        /// to 8.5 away on each axis. Gait scales the value the animator gets at full pace.
        /// </summary>
        public float Reach, Gait;
        static readonly int SpeedId = Animator.StringToHash(AnimalStateMachine.SpeedF);

        protected override void Update()
        {
            if (Agent is null || Random is null) return;
            // SetDestination can refuse a point, so up to four are tried; if all are refused, the
            // animal is left to the check of the next frame.
            if (!Agent.HasPath || Agent.RemainingDistance <= Agent.StoppingDistance)
                for (int tries = 0; tries < 4; tries++)
                {
                    var p = Centre + new Vector3((float)(Random.NextDouble() - 0.5) * Reach, 0, (float)(Random.NextDouble() - 0.5) * Reach);
                    if (Agent.SetDestination(p)) break;
                }
            // The velocity is divided by the agent's own top speed before Gait applies: an animal
            // with Speed 1.6 moving at 0.8 gets 0.5 * 0.5 = 0.25 as a walker and 0.5 as a runner.
            // The test keeps a zero Speed from dividing.
            Animator?.SetFloat(SpeedId, Agent.Speed > 0 ? Agent.Velocity.Length() / Agent.Speed * Gait : 0);
        }
    }

    sealed class Bob : Component
    {
        public float Base, Phase;

        protected override void Update()
        {
            var p = Transform.Position;
            // The height is computed from Base, not added to the current one, so it cannot drift:
            // a Base of 2.5 swings between 2.3 and 2.7 in about 3.1 seconds. Phase is in radians
            // and keeps the billboards out of step.
            Transform.Position = new Vector3(p.X, Base + MathF.Sin(Time.TimeSinceStart * 2 + Phase) * 0.2f, p.Z);
        }
    }

    /// <summary>
    /// BuildScene only adds to these and Run divides by Walkers, so the averages hold for one built
    /// scene per process.
    /// </summary>
    static int AnimalParts, AnimalTriangles;

    enum Case { Batched, FullDetail, Unbatched, Empty }

    public static int Run(string[] args)
    {
        int frames = 600;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var f) && f > 0) frames = f;
        float lodPixels = RenderList.DefaultLowDetailPixels;
        at = Array.IndexOf(args, "--lod-pixels");
        // Read with a point as the decimal sign whatever the machine's culture. 0 is accepted and
        // leaves every mesh as built, which makes the batched case draw like the full-detail one.
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var lp) && lp >= 0) lodPixels = lp;
        at = Array.IndexOf(args, "--shots");
        string? shots = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        Console.WriteLine($"World benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            // 2 tells a run that could not measure from one that missed its goals, which returns
            // 1.
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "ap-worldbench-" + Guid.NewGuid().ToString("N"));
        var platform = new RaylibPlatform("world bench", 540, 960);
        var runtime = EngineRuntime.Start(platform,
            new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false, TargetFps = 0 });
        try
        {
            // time the work, not the wait for the next 60th of a second (TargetFps 0 above turns the pacer off)
            Raylib.SetTargetFPS(0);
            Console.WriteLine($"GL: {Rlgl.GetVersion()}, window {Screen.Width}x{Screen.Height}");
            var root = BuildScene();
            var times = new Dictionary<Case, List<double>> { [Case.Batched] = new(), [Case.FullDetail] = new(), [Case.Unbatched] = new(), [Case.Empty] = new() };
            var calls = new Dictionary<Case, (int calls, int tris, int culled, int coarse)>();
            string? shot = null;
            runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                // Takes the picture when the frame is drawn but not yet shown, and the path is
                // then cleared so that one request gives one file.
                if (shot != null) platform.CaptureScreen(shot);
                shot = null;
            });
            var allocated = 0L;
            long emptyAllocated = 0;
            long drawAllocated = 0, drawStart = 0;
            bool counting = false;
            // the 3D phase alone, bracketed by systems before and after the scene renderer
            // where the batched frame's time goes: updates (scripts, agents, animators), the 3D phase's CPU side
            long updateStart = 0, renderStart = 0;
            double updateMs = 0, renderMs = 0, listMs = 0;
            runtime.AddSystem(FramePhase.EarlyUpdate, () => updateStart = Stopwatch.GetTimestamp(), -1000);
            // managed allocation by stretch of the frame, to say where the loop's bytes come from
            var stretchBytes = new long[4];
            var emptyStretchBytes = new long[4];
            bool countingEmpty = false;
            long mark = GC.GetAllocatedBytesForCurrentThread();
            // Books the bytes allocated since the previous call under i, so the index names the
            // stretch that ends here: 0 runs from just before the last present to the start of
            // this frame, 1 is the updates, 2 the 3D phase, 3 the overlay.
            void Stretch(int i)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (counting) stretchBytes[i] += now - mark;
                if (countingEmpty) emptyStretchBytes[i] += now - mark;
                // The mark moves even when nothing is counted; otherwise the first counted frame
                // of a block would also be charged for all frames since the last one.
                mark = now;
            }
            runtime.AddSystem(FramePhase.EarlyUpdate, () => Stretch(0), -1001);
            runtime.AddSystem(FramePhase.AfterLateUpdate, () => Stretch(1), 1000);
            runtime.AddSystem(FramePhase.Render3D, () => Stretch(2), 1001);
            runtime.AddSystem(FramePhase.BeforePresent, () => Stretch(3), 1000);
            runtime.AddSystem(FramePhase.Render3D, () =>
            {
                renderStart = Stopwatch.GetTimestamp();
                if (counting) updateMs += Stopwatch.GetElapsedTime(updateStart, renderStart).TotalMilliseconds;
                drawStart = GC.GetAllocatedBytesForCurrentThread();
            }, -1000);
            runtime.AddSystem(FramePhase.Render3D, () =>
            {
                if (!counting) return;
                drawAllocated += GC.GetAllocatedBytesForCurrentThread() - drawStart;
                renderMs += Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;
                // Read here, after the scene renderer has run, so it is this frame's value.
                listMs += SceneRenderer.LastListMs;
            }, 1000);
            // With the default 600 frames each case gets six blocks, so slow drift of the machine
            // falls on all cases alike. A count that does not divide evenly ends in a shorter
            // block: 250 gives 100, 100 and 50.
            const int Block = 100;
            // Sets all three switches on every call, so no case inherits a setting from the one
            // before. The camera, light and animals hang under root, so the empty case drops their
            // updates as well as their drawing.
            void Use(Case c)
            {
                root.SetActive(c != Case.Empty);
                SceneRenderer.Renderer.Instancing = c != Case.Unbatched;
                // the full-detail case draws every mesh as built; the others swap in coarser copies of tiny ones
                SceneRenderer.LowDetailPixels = c == Case.FullDetail ? 0 : lodPixels;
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
                    // Taken after the settling frames, so the cost of switching is in neither the
                    // times nor the bytes.
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    counting = c == Case.Batched;
                    countingEmpty = c == Case.Empty;
                    for (int i = 0; i < n; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        runtime.StepFrame();
                        times[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                    if (c == Case.Batched) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    if (c == Case.Empty) emptyAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    counting = countingEmpty = false;
                    // Overwritten by each block, so the table shows the last measured frame of the
                    // last block, not an average.
                    calls[c] = (SceneRenderer.LastDrawCalls, SceneRenderer.LastTriangles, SceneRenderer.LastCulled, SceneRenderer.LastLowDetail);
                    // Only in the first block, so each of the two cases gives one picture. The
                    // extra StepFrame below lies outside the timed loop; the BeforePresent system
                    // above picks the path up during it.
                    if (shots != null && done == 0 && c is Case.Batched or Case.FullDetail)
                    {
                        Directory.CreateDirectory(shots);
                        shot = Path.Combine(shots, $"world-{c}.png".ToLowerInvariant());
                        runtime.StepFrame();
                    }
                }
            }

            Console.WriteLine();
            Console.WriteLine($"scene: {Areas} areas, {Walkers} walking animals of {AnimalKinds.All.Count} kinds, {Billboards} billboards; {frames} frames a case, interleaved in blocks of {Block}");
            Console.WriteLine($"animals: {AnimalParts / (double)Walkers:0.0} drawn parts and {AnimalTriangles / Walkers} triangles each on average, {AnimalTriangles} in all");
            Console.WriteLine($"{"case",-12} {"median ms",10} {"p99 ms",8} {"mean ms",8} {"draw calls",11} {"triangles",10} {"culled",7} {"coarse",7}");
            foreach (var (c, list) in times)
            {
                var (dc, tris, culled, coarse) = calls[c];
                Console.WriteLine($"{c,-12} {F(Percentile(list, 50)),10} {F(Percentile(list, 99)),8} {F(list.Average()),8} {dc,11} {tris,10} {culled,7} {coarse,7}");
            }
            double median = Percentile(times[Case.Batched], 50), p99 = Percentile(times[Case.Batched], 99);
            double floor = Percentile(times[Case.Empty], 50), unbatched = Percentile(times[Case.Unbatched], 50);
            // A ratio above 1 means the coarser copies pay off: 6 ms at full detail over 4 ms
            // batched prints 1.50.
            Console.WriteLine($"coarser copies below {F(lodPixels)} px radius: {F(Percentile(times[Case.FullDetail], 50) / median)}x the frame time with every mesh at full detail");
            Console.WriteLine($"batched vs item by item: {F(unbatched / median)}x the frame time without batching; over the empty frame: {F(median - floor)} ms");
            int n0 = Math.Max(1, times[Case.Batched].Count);
            Console.WriteLine($"batched frame, means: updates {F(updateMs / Math.Max(1, times[Case.Batched].Count))} ms, 3D phase {F(renderMs / Math.Max(1, times[Case.Batched].Count))} ms of which {F(listMs / Math.Max(1, times[Case.Batched].Count))} ms building the render list (the rest is the GL finishing and presenting)");
            Console.WriteLine($"managed allocation, batched scene: {allocated / n0} bytes a frame in the whole frame loop ({emptyAllocated / Math.Max(1, times[Case.Empty].Count)} in the empty frame's), {drawAllocated / n0} in the 3D drawing");
            int e0 = Math.Max(1, times[Case.Empty].Count);
            Console.WriteLine($"  by stretch, bytes a frame (batched | empty): updates {stretchBytes[1] / n0} | {emptyStretchBytes[1] / e0}, 3D phase {stretchBytes[2] / n0} | {emptyStretchBytes[2] / e0}, overlay {stretchBytes[3] / n0} | {emptyStretchBytes[3] / e0}, present to the next frame's start {stretchBytes[0] / n0} | {emptyStretchBytes[0] / e0}");
            Console.WriteLine($"goal: median frame under 8 ms: {(median < MedianGoalMs ? "met" : "missed")} ({F(median)} ms)");
            Console.WriteLine($"goal: 99th percentile under 16.7 ms: {(p99 < P99GoalMs ? "met" : "missed")} ({F(p99)} ms)");
            return median < MedianGoalMs && p99 < P99GoalMs ? 0 : 1;
        }
        finally
        {
            // The engine is closed first, as its data lies in this folder. A delete that ends in
            // an IOException leaves the folder behind without failing the run.
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nearest rank, with p from 0 to 100 rather than the 0 to 1 of the shared Stats: for 600
    /// values, 99 gives index 594 - 1 = 593 and 50 gives 299. The clamp covers p = 0. The list must
    /// not be empty, which holds because frames is at least 1.
    /// </summary>
    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Returns the object that Use switches on and off. The scene's objects go under it except for
    /// the land areas, and it stays at the origin, so offsets within it are also world positions.
    /// </summary>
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

        // The fixed seed gives each run the same starting scene. Scenery, animals and billboards
        // draw from it in turn, so an extra draw anywhere moves everything placed after it.
        var rng = new Random(7);
        var grass = new Material(RenderShader.Lit)
        {
            Name = "grass",
            MainTexture = TexturePainter.Noise(64, 64, new Color(0.7f, 0.85f, 0.6f), Color.White, 8),
            TextureScale = new Vector2(4, 4),
        };
        // One material serves trees, rocks, bushes and fences because their colours are in the
        // mesh data; together with the shared meshes below, this is what lets instancing group
        // them.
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

        // the walkable land: one area per part, kept outside the switched root so the graph stays put
        for (int a = 0; a < Areas; a++)
        {
            var land = new SceneObject("land" + a);
            land.Transform.Position = AreaCentre(a, AreaSize);
            // 18 by 18 inside the 20 wide area: the walkers' start points (up to 7 from the centre
            // on each axis) and destinations (up to 8.5) both stay within its 9.
            land.AddComponent<NavArea>().SetCenteredRectangle(Vector2.Zero, new Vector2(AreaSize * 0.9f, AreaSize * 0.9f));
        }

        // the park's own animals: every kind's rig with the shared animal controller
        var kinds = AnimalKinds.All;
        for (int i = 0; i < Walkers; i++)
        {
            int area = i % Areas;
            var centre = AreaCentre(area, AreaSize);
            var o = AnimalModels.Build(kinds[i % kinds.Count]);
            foreach (var part in o.GetComponentsInChildren<MeshRenderer>(true))
            {
                AnimalParts++;
                AnimalTriangles += part.Mesh?.TriangleCount ?? 0;
            }
            // Kept inactive until its agent and Wanderer are filled in and it stands on its land,
            // so no update sees a half-prepared animal.
            o.SetActive(false);
            o.Transform.SetParent(root.Transform);
            o.Transform.Position = centre + new Vector3((float)(rng.NextDouble() - 0.5) * 14, 0, (float)(rng.NextDouble() - 0.5) * 14);
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 0.8f + (float)rng.NextDouble() * 1.2f;
            agent.AngularSpeed = 240;
            agent.StoppingDistance = 0.2f;
            var w = o.AddComponent<Wanderer>();
            w.Agent = agent;
            w.Animator = o.GetComponent<Animator>();
            w.Random = rng;
            w.Centre = centre;
            w.Reach = AreaSize * 0.85f;
            w.Gait = i % 5 == 0 ? 1f : 0.5f; // one in five runs
            o.SetActive(true);
        }

        // a fountain of sparkles and a puff of dust on every part
        var spark = TexturePainter.SoftDot(16, Color.White);
        for (int a = 0; a < Areas; a++)
        {
            var o = new SceneObject("particles" + a);
            o.Transform.SetParent(root.Transform);
            o.Transform.Position = AreaCentre(a, AreaSize) + new Vector3(4, 0.5f, 4);
            o.Transform.EulerAngles = new Vector3(-90, 0, 0);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Texture = spark;
            // At 30 a second and 1.2 to 2 seconds of life, about 48 particles per system are alive
            // once it has run for a while.
            ps.RateOverTime = 30;
            ps.StartLifetime = new FloatRange(1.2f, 2f);
            ps.StartSpeed = new FloatRange(2f, 3.5f);
            ps.StartSize = new FloatRange(0.15f, 0.3f);
            ps.GravityModifier = 0.5f;
            ps.SimulationSpace = ParticleSpace.World;
            ps.StartColor = new ColorRange(new Color(1f, 0.9f, 0.4f), new Color(0.6f, 0.85f, 1f));
            ps.ColorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        }

        var heart = TexturePainter.SoftDot(32, new Color(1f, 0.4f, 0.5f));
        var food = TexturePainter.SoftDot(32, new Color(1f, 0.85f, 0.3f));
        for (int i = 0; i < Billboards; i++)
        {
            int area = i % Areas;
            var o = new SceneObject("billboard" + i);
            o.Transform.SetParent(root.Transform);
            var s = o.AddComponent<SpriteRenderer>();
            // Areas is even, so i and area have the same parity: the even areas, at x = -10, get
            // hearts only and the odd ones food only.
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
        // The seed shifts the wave, so each area has a mesh of its own, unlike the shared props.
        // Heights stay within 0.25 of zero.
        var positions = flat.Positions.Select(p => p + new Vector3(0, 0.25f * MathF.Sin(p.X * 0.7f + seed) * MathF.Cos(p.Z * 0.5f), 0)).ToArray();
        for (int i = 0; i < flat.VertexCount; i++)
        {
            float h = positions[i].Y;
            // h * 2 + 0.5 turns heights of -0.25 to 0.25 into a blend of 0 to 1, darker in the
            // hollows and lighter on the tops.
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
        // Posts at x = -2, 0 and 2; 0.45 is half their height, which stands them on the ground,
        // and the 4.2 long rails reach just past the outer ones.
        for (int i = 0; i < 3; i++) m.Append(MeshData.Cube(new Vector3(0.15f, 0.9f, 0.15f), wood), Matrix4x4.CreateTranslation(-2 + i * 2, 0.45f, 0));
        m.Append(MeshData.Cube(new Vector3(4.2f, 0.12f, 0.08f), wood), Matrix4x4.CreateTranslation(0, 0.6f, 0));
        m.Append(MeshData.Cube(new Vector3(4.2f, 0.12f, 0.08f), wood), Matrix4x4.CreateTranslation(0, 0.3f, 0));
        return m;
    }

    /// <summary>
    /// Integer division makes the rows: for size 20, a = 0 gives (-10, 0, 0), 1 gives (10, 0, 0)
    /// and 7 gives (10, 0, 60). BuildScene writes the same formula out for the terrain and the
    /// billboards, so all three must change together.
    /// </summary>
    static Vector3 AreaCentre(int a, float size) => new((a % 2 - 0.5f) * size, 0, (a / 2) * size);
}
