/*
 * Builds a random but repeatable scene in a headless runtime, times physics queries and frame
 * steps against it, prints the figures and turns three goals into a result code. The order of the
 * phases matters: the casts all run between frames, so the bodies stand still and each kind of
 * cast meets the same poses. Stepping comes next, with timing systems hooked into the frame, and
 * the tap measurement reuses that same runtime last. Raw stopwatch ticks are turned into
 * microseconds by one helper.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Physics;

/// <summary>
/// Cost of the physics queries and the fixed step on a park-sized scene, headless: 300 colliders (boxes, spheres
/// and capsules, turned and scaled, a third on the "Animal" layer), 8 trigger zones and 60 moving bodies.
/// Times the first-hit ray cast through screen points (against the same casts done shape by shape with no bounds
/// check, the baseline), line casts, the fixed step (bodies and triggers) and the allocation of taps.
/// Options: --quick (fewer casts).
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Both goals are strict upper limits: a figure equal to its goal counts as missed and makes
    /// the run return 1.
    /// </summary>
    const double RayGoalMicroseconds = 20;
    const double StepGoalMs = 0.5;

    /// <summary>
    /// Returns 0 when the ray cast, fixed step and tap goals are all met, otherwise 1. The "Animal"
    /// cast and line cast times are printed but don't affect the result.
    /// </summary>
    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var casts = quick ? 20_000 : 200_000;
        Console.WriteLine($"physics benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
        // A fresh GUID in the name keeps runs at the same time out of each other's data; the
        // finally block removes the folder.
        var folder = Path.Combine(Path.GetTempPath(), "ap-physbench-" + Guid.NewGuid().ToString("N"));
        using var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false });
        try
        {
            Layers.SetName(8, "Animal");
            // The fixed seed gives the same scene and rays on each run. Colliders, velocities and
            // rays draw from this one sequence, so an added or moved draw changes all that follow
            // it.
            var rng = new Random(7);
            var colliders = new List<Collider>();
            for (var i = 0; i < 300; i++)
            {
                var o = new SceneObject("c" + i);
                o.Transform.Position = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 4, rng.NextSingle() * 80 - 40);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.Tau);
                o.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 2);
                // The same remainder picks the layer and the shape, so the "Animal" layer holds
                // exactly the 100 boxes.
                if (i % 3 == 0) o.Layer = 8;
                Collider c = (i % 3) switch
                {
                    0 => o.AddComponent<BoxCollider>(),
                    1 => o.AddComponent<SphereCollider>(),
                    _ => o.AddComponent<CapsuleCollider>(),
                };
                colliders.Add(c);
            }
            for (var i = 0; i < 8; i++)
            {
                var z = new SceneObject("zone" + i);
                z.Transform.Position = new Vector3(i * 10 - 40, 1, 0);
                var b = z.AddComponent<BoxCollider>();
                b.Size = new Vector3(6, 4, 6);
                b.IsTrigger = true;
            }
            for (var i = 0; i < 60; i++)
            {
                // Every fifth collider gets a body: indices 0, 5, 10 up to 295. As 5 and 3 share
                // no factor, the 60 bodies split evenly into 20 of each shape.
                var body = colliders[i * 5].SceneObject.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.Velocity = new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2);
            }
            var camObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camObject.Transform.Position = new Vector3(0, 25, -45);
            camObject.Transform.LookAt(Vector3.Zero);
            var cam = camObject.AddComponent<Camera>();
            runtime.Step(2);

            var rays = new WorldRay[1024];
            // Rays are made ahead so that the timed loops don't pay for the camera's conversion;
            // the loops cycle through these 1024.
            for (var i = 0; i < rays.Length; i++)
                rays[i] = cam.ScreenPointToRay(new Vector2(rng.NextSingle() * 540, rng.NextSingle() * 960));
            var animal = Layers.GetMask("Animal");

            // Warm up, then time.
            var hits = 0;
            for (var i = 0; i < 2000; i++) if (AnimalPark.Engine.Physics.Raycast(rays[i % rays.Length], 1000, AnimalPark.Engine.Physics.AllLayers, out _)) hits++;
            // Warm-up hits are dropped, or the printed hit percentage, which divides by the timed
            // casts alone, would come out too high.
            hits = 0;
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < casts; i++)
                if (AnimalPark.Engine.Physics.Raycast(rays[i % rays.Length], 1000, AnimalPark.Engine.Physics.AllLayers, out _)) hits++;
            var rayUs = Us(Stopwatch.GetTimestamp() - t0) / casts;

            var t1 = Stopwatch.GetTimestamp();
            for (var i = 0; i < casts; i++) AnimalPark.Engine.Physics.Raycast(rays[i % rays.Length], 1000, animal, out _);
            var animalUs = Us(Stopwatch.GetTimestamp() - t1) / casts;

            // Each baseline cast walks all 300 colliders, so a tenth of the casts is run, and time
            // and hits are divided by this smaller count. The trigger zones are not in that list.
            var baselineCasts = casts / 10;
            var baseHits = 0;
            var t2 = Stopwatch.GetTimestamp();
            for (var i = 0; i < baselineCasts; i++)
            {
                var ray = rays[i % rays.Length];
                // Infinity stands for no hit yet: any real distance is smaller, and a value still
                // infinite after the loop is a miss.
                var best = float.PositiveInfinity;
                foreach (var c in colliders)
                    if (c.Raycast(ray, 1000, out var h) && h.Distance < best) best = h.Distance;
                if (best < float.PositiveInfinity) baseHits++;
            }
            var baseUs = Us(Stopwatch.GetTimestamp() - t2) / baselineCasts;

            var t3 = Stopwatch.GetTimestamp();
            for (var i = 0; i < casts; i++)
                AnimalPark.Engine.Physics.Linecast(new Vector3(0, 1, 0), cam.Transform.Position + new Vector3(i % 7, 0, 0), out _);
            var lineUs = Us(Stopwatch.GetTimestamp() - t3) / casts;

            // The fixed step alone: one step per frame, the rest of the frame timed apart and taken off.
            runtime.Headless!.FrameSeconds = Time.FixedDeltaTime;
            var steps = quick ? 200 : 1000;
            // Sized up front so that the list doesn't grow while the steps are being timed.
            var stepTimes = new List<double>(steps);
            long mark = 0;
            // Orders -1 and 1 put the two callbacks on either side of the work at order 0, so only
            // that stretch is timed. Dividing microseconds by 1000 gives milliseconds.
            runtime.AddSystem(FramePhase.FixedUpdate, () => mark = Stopwatch.GetTimestamp(), -1);
            runtime.AddSystem(FramePhase.FixedUpdate, () => stepTimes.Add(Us(Stopwatch.GetTimestamp() - mark) / 1000), 1);
            runtime.Step(steps);
            stepTimes.Sort();
            var stepMedian = stepTimes[stepTimes.Count / 2];
            // Needs the sorted list: with 1000 samples this reads index 990, and the median index
            // 500. Both are read before the tap frames, which add further samples.
            var step99 = stepTimes[(int)(stepTimes.Count * 0.99)];

            // Taps: a press and release on the centre each frame pair, measured for allocation around the tap system.
            var input = runtime.Headless!.Input;
            input.MousePosition = new Vector2(270, 480);
            long tapBytes = 0;
            long before = 0;
            // Orders 199 and 201 bracket whatever runs at 200 in this phase. The counter covers
            // the current thread only, and allocations elsewhere in the frame stay out of the sum.
            runtime.AddSystem(FramePhase.EarlyUpdate, () => before = GC.GetAllocatedBytesForCurrentThread(), 199);
            runtime.AddSystem(FramePhase.EarlyUpdate, () => tapBytes += GC.GetAllocatedBytesForCurrentThread() - before, 201);
            for (var i = 0; i < 20; i++) { input.MouseButtons[0] = i % 2 == 0; runtime.Step(); }
            // The first 20 frames let one-time allocations happen; clearing the sum leaves just
            // the 200 frames below, which are 100 presses on even frames and 100 releases on odd
            // ones.
            tapBytes = 0;
            for (var i = 0; i < 200; i++) { input.MouseButtons[0] = i % 2 == 0; runtime.Step(); }

            Console.WriteLine(Inv($"scene: {AnimalPark.Engine.Physics.ColliderCount} colliders (8 triggers), 60 moving bodies; {hits * 100.0 / casts:F0}% of the rays hit"));
            Console.WriteLine(Inv($"ray cast, first hit, all layers:      {rayUs,8:F2} µs"));
            Console.WriteLine(Inv($"ray cast, first hit, \"Animal\" only:   {animalUs,8:F2} µs"));
            Console.WriteLine(Inv($"baseline: every shape, no bounds check: {baseUs,6:F2} µs  ({baseUs / rayUs:F1}x the ray cast; same hits: {baseHits * 100.0 / baselineCasts:F0}%)"));
            Console.WriteLine(Inv($"line cast from the pivot to the camera: {lineUs,6:F2} µs"));
            Console.WriteLine(Inv($"fixed step (bodies + triggers): median {stepMedian:F3} ms, 99th percentile {step99:F3} ms over {steps} steps"));
            Console.WriteLine(Inv($"taps: {tapBytes} bytes allocated over 100 taps"));
            Console.WriteLine();
            var rayMet = rayUs < RayGoalMicroseconds && rayUs < baseUs;
            var stepMet = stepMedian < StepGoalMs;
            Console.WriteLine(Inv($"goal: first-hit ray cast over 300 colliders under {RayGoalMicroseconds:F0} µs and faster than the baseline: {(rayMet ? "met" : "missed")} ({rayUs:F2} µs vs {baseUs:F2} µs)"));
            Console.WriteLine(Inv($"goal: fixed step with 60 bodies and 8 triggers under {StepGoalMs} ms: {(stepMet ? "met" : "missed")} (median {stepMedian:F3} ms)"));
            Console.WriteLine(Inv($"goal: taps allocate nothing: {(tapBytes == 0 ? "met" : "missed")} ({tapBytes} bytes)"));
            return rayMet && stepMet && tapBytes == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Multiplying by a double first keeps the fraction that whole-number division would lose: 25
    /// ticks at 10,000,000 per second give 2.5 µs.
    /// </summary>
    static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
