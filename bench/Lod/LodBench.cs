using System.Numerics;
using AnimalPark.Bench.Map;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Lod;

/// <summary>
/// Level of detail in the real park (540 x 960 window, all eight lands at their last stage, the largest herd the
/// tables allow): triangles, draw calls and frame times of the default view and of the whole park from above,
/// with every level-of-detail group switched off (each draws its first level: the full rigs and props, the
/// baseline of the same run) and on. The animals' share is what leaves the figures when they are hidden. The herd
/// is held still while it is measured, so every case sees the same scene. Needs a display. Options: --quick.
/// </summary>
public static class LodBench
{
    public static int Run(string[] args)
    {
        if (!ParkStart.HasDisplay("lod")) return 2;
        var frames = args.Contains("--quick") ? 100 : 300;
        Console.WriteLine($"lod benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores), 540 x 960, {frames} frames a case");
        var folder = Path.Combine(Path.GetTempPath(), "ap-lod-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = MapBench.StartWindow("lod bench", folder);
        try
        {
            var granted = ParkStart.LoadAndGrantHerd(runtime);
            if (granted < 0) return 1;
            var map = MapBench.OpenWholePark(runtime);
            var herd = AnimalController.Ins!.AllAnimalsDict.Values.Select(m => m.GetComponent<AnimalAI>()!).ToList();
            CameraController.Ins!.cameraLocked = true;
            var cam = Camera.Main!.Transform;
            // let the herd spread over the lands, then hold it still
            for (var f = 0; f < 200; f++) runtime.StepFrame();
            Time.TimeScale = 0;
            var groups = map.SceneObject.GetComponentsInChildren<LODGroup>(true);
            var animalGroups = herd.Select(a => a.GetComponent<LODGroup>()).OfType<LODGroup>().Count();
            Console.WriteLine(Inv($"animals: {herd.Count} of {granted} granted placed; {groups.Length} level-of-detail groups ({animalGroups} of them animals)"));

            var views = new (string name, Vector3 at, Vector3 look)[]
            {
                ("default view", GameScene.CameraPosition, GameScene.CameraLookAt),
                ("whole park from above", new Vector3(0, 112, -38), new Vector3(0, 0, 70)),
            };
            var results = new Dictionary<(string view, bool on), Case>();
            foreach (var (name, at, look) in views)
            {
                cam.Position = at;
                cam.LookAt(look);
                foreach (var on in new[] { false, true })
                {
                    foreach (var g in groups) g.Enabled = on;
                    var c = Measure(runtime, frames, herd);
                    results[(name, on)] = c;
                    Console.WriteLine(Inv($"{name + ", LOD " + (on ? "on:" : "off:"),-30} median {c.Median:F2} ms, {c.Draws} draw calls, {c.Triangles} triangles; animals {c.AnimalDraws} calls, {c.AnimalTriangles} triangles (of the herd for this camera: {c.Levels[0]} full, {c.Levels[1]} light rig, {c.Levels[2]} coarse, {c.Levels[3]} culled)"));
                }
            }

            var near = (off: results[(views[0].name, false)], on: results[(views[0].name, true)]);
            var whole = (off: results[(views[1].name, false)], on: results[(views[1].name, true)]);
            var goals = new List<bool>();
            void Goal(string what, bool met, string figure)
            {
                goals.Add(met);
                Console.WriteLine($"goal: {what}: {(met ? "met" : "missed")} ({figure})");
            }
            Goal("animal triangles in the default view halved", near.on.AnimalTriangles * 2 <= near.off.AnimalTriangles,
                Inv($"{near.on.AnimalTriangles} against {near.off.AnimalTriangles}, {Pct(near.on.AnimalTriangles, near.off.AnimalTriangles)}"));
            Goal("animal triangles of the whole park from above halved", whole.on.AnimalTriangles * 2 <= whole.off.AnimalTriangles,
                Inv($"{whole.on.AnimalTriangles} against {whole.off.AnimalTriangles}, {Pct(whole.on.AnimalTriangles, whole.off.AnimalTriangles)}"));
            Goal("whole park from above in at most one draw call per animal for the animals", whole.on.AnimalDraws <= herd.Count,
                Inv($"{whole.on.AnimalDraws} calls for {herd.Count} animals, {whole.off.AnimalDraws} with LOD off"));
            Goal("all triangles of both views down by a third", (near.on.Triangles + whole.on.Triangles) * 3 <= (near.off.Triangles + whole.off.Triangles) * 2,
                Inv($"{near.on.Triangles + whole.on.Triangles} against {near.off.Triangles + whole.off.Triangles}, {Pct(near.on.Triangles + whole.on.Triangles, near.off.Triangles + whole.off.Triangles)}"));
            return goals.All(g => g) ? 0 : 1;
        }
        finally
        {
            Time.TimeScale = 1;
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static string Pct(int part, int whole) => whole == 0 ? "-" : Inv($"{100.0 * part / whole:F0}%");

    sealed record Case(double Median, int Draws, int Triangles, int AnimalDraws, int AnimalTriangles, int[] Levels);

    // The view with the herd shown, then hidden: the difference is the animals' part.
    static Case Measure(EngineRuntime runtime, int frames, List<AnimalAI> herd)
    {
        var samples = MapBench.Measure(runtime, frames);
        int draws = SceneRenderer.LastDrawCalls, triangles = SceneRenderer.LastTriangles;
        var cam = Camera.Main!.Math;
        var levels = herd.Select(a => a.GetComponent<LODGroup>()?.LevelFor(cam) ?? 0).ToList();
        foreach (var a in herd) a.SceneObject.SetActive(false);
        runtime.StepFrame();
        int bareDraws = SceneRenderer.LastDrawCalls, bareTriangles = SceneRenderer.LastTriangles;
        foreach (var a in herd) a.SceneObject.SetActive(true);
        runtime.StepFrame();
        var counts = new int[4];
        foreach (var l in levels) counts[l < 0 ? 3 : Math.Min(l, 2)]++;
        return new Case(MapBench.Median(samples), draws, triangles, draws - bareDraws, triangles - bareTriangles, counts);
    }
}
