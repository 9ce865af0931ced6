using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Map;

/// <summary>
/// The park's map drawn in a 540 x 960 window: all eight lands at their last stage, seen whole from above, and
/// from the scene's default view; whole frames timed without the frame cap, against the same window with the
/// map switched off. Needs a display (xvfb-run). Options: --quick (fewer frames).
/// </summary>
public static class MapBench
{
    const double MedianGoalMs = 8, P99GoalMs = 16.7;
    const int DrawGoal = 300;

    public static int Run(string[] args)
    {
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("map benchmark needs a display: run it under xvfb-run");
            return 2;
        }
        var frames = args.Contains("--quick") ? 200 : 600;
        Console.WriteLine($"map benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores), 540 x 960, {frames} frames a case");
        var folder = Path.Combine(Path.GetTempPath(), "ap-map-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = StartWindow("map bench", folder);
        try
        {
            var map = OpenWholePark(runtime);
            var cam = Camera.Main!.Transform;

            double[] Measure() => MapBench.Measure(runtime, frames);

            cam.Position = new Vector3(0, 112, -38);
            cam.LookAt(new Vector3(0, 0, 70));
            map.SceneObject.SetActive(false);
            var empty = Measure();
            map.SceneObject.SetActive(true);
            var whole = Measure();
            var draws = SceneRenderer.LastDrawCalls;
            var triangles = map.SceneObject.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh?.TriangleCount ?? 0);
            var props = map.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "Model").Sum(r => r.Mesh?.TriangleCount ?? 0);
            cam.Position = GameScene.CameraPosition;
            cam.LookAt(GameScene.CameraLookAt);
            var near = Measure();

            Console.WriteLine(Inv($"window, map off:          median {Median(empty):F2} ms, p99 {P99(empty):F2} ms"));
            Console.WriteLine(Inv($"whole park, last stages:  median {Median(whole):F2} ms, p99 {P99(whole):F2} ms, {draws} draw calls, {triangles} triangles ({props} of them props)"));
            Console.WriteLine(Inv($"default view, same park:  median {Median(near):F2} ms, p99 {P99(near):F2} ms"));
            var worstMedian = Math.Max(Median(whole), Median(near));
            var worstP99 = Math.Max(P99(whole), P99(near));
            var drawsMet = draws <= DrawGoal;
            var medianMet = worstMedian < MedianGoalMs;
            var p99Met = worstP99 < P99GoalMs;
            Console.WriteLine(Inv($"goal: eight lands at their last stage in at most {DrawGoal} draw calls: {(drawsMet ? "met" : "missed")} ({draws})"));
            Console.WriteLine(Inv($"goal: median frame under {MedianGoalMs:F0} ms: {(medianMet ? "met" : "missed")} ({worstMedian:F2} ms, {worstMedian - Median(empty):F2} ms over the empty window)"));
            Console.WriteLine(Inv($"goal: 99th percentile frame under {P99GoalMs:F1} ms: {(p99Met ? "met" : "missed")} ({worstP99:F2} ms)"));
            return drawsMet && medianMet && p99Met ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>A 540 x 960 window without the frame cap, over its own data folder.</summary>
    internal static EngineRuntime StartWindow(string title, string folder)
    {
        // Whole frames, not the 60 a second the window normally waits for.
        return EngineRuntime.Start(new RaylibPlatform(title, 540, 960),
            new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false, TargetFps = 0 });
    }

    /// <summary>The game scene with every part and item of all eight lands shown, as at their last stage.</summary>
    internal static MapController OpenWholePark(EngineRuntime runtime)
    {
        GameScene.Build();
        runtime.StepFrame();
        var map = MapController.Ins!;
        var pieces = new List<LandPiece>();
        for (var a = 0; a < ParkMap.AreaCount; a++)
            for (var p = 0; p < ParkMap.PartCount; p++)
            {
                pieces.Add(new LandPiece(a, p, null));
                pieces.Add(new LandPiece(a, p, Enumerable.Range(1, ParkMap.ItemCount).ToArray()));
            }
        map.InitMapView(pieces);
        return map;
    }

    /// <summary>Whole frames timed after 120 to settle, sorted.</summary>
    internal static double[] Measure(EngineRuntime runtime, int frames)
    {
        for (var f = 0; f < 120; f++) runtime.StepFrame();
        var samples = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.StepFrame();
            samples[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(samples);
        return samples;
    }

    internal static double Median(double[] s) => s[s.Length / 2];
    internal static double P99(double[] s) => s[(int)(s.Length * 0.99)];
}
