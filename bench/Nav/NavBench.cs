/*
 * Measures how long agent movement, path queries and graph rebuilds take in a headless engine, and
 * turns three goals into an exit code of 0 or 1. Run lays out the land first, then steps the frame
 * loop twice for the same number of frames, empty and then with agents. Two frame hooks bracket
 * the update phase and share captured locals with Run, which opens and closes recording through a
 * flag. The queries and rebuilds that follow call NavMesh directly, outside the frame loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Nav;

/// <summary>
/// Navigation cost through the real headless frame loop: 300 agents walking between random points of 8 joined
/// land parts (each a square round a pond, made of four rectangles), each agent given a new destination as it
/// arrives. Times the update phase (agents and their re-targeting) against the same phase with no agents,
/// and path queries between random points on their own. Options: --quick (fewer frames and queries).
/// </summary>
public static class NavBench
{
    const int Agents = 300;
    const double FrameGoalMs = 1.0;
    const double QueryGoalMs = 0.1;
    /// <summary>
    /// Each part is 20 units square with its pond from 7 to 13 on both axes, so a rim 7 wide is
    /// left to walk on.
    /// </summary>
    const float Part = 20f, PondMin = 7f, PondMax = 13f;

    /// <summary>Sends its agent to a new random point whenever it has arrived.</summary>
    sealed class Wanderer : Component
    {
        public NavAgent? Agent;
        public Random? Random;
        /// <summary>
        /// One count shared by all wanderers; Run zeroes it after the warm-up so that it covers the
        /// timed frames alone.
        /// </summary>
        public static int Retargets;

        protected override void Update()
        {
            // An agent still on its way costs only this check. A refused destination is drawn
            // again up to eight times, after which the agent waits for its next update.
            if (Agent is null || Random is null || Agent.HasPath) return;
            for (var tries = 0; tries < 8; tries++)
                if (Agent.SetDestination(RandomPoint(Random))) { Retargets++; return; }
        }
    }

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var frames = quick ? 200 : 600;
        var queries = quick ? 5_000 : 50_000;
        Console.WriteLine($"Navigation benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");

        var folder = Path.Combine(Path.GetTempPath(), "ap-navbench-" + Guid.NewGuid().ToString("N"));
        var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false });
        try
        {
            var times = new List<double>(frames);
            long mark = 0, allocMark = 0, allocated = 0;
            var timing = false;
            // Marks are taken on every frame, timed or not, so the first recorded frame already
            // has a fresh start. The clock is read last here and first in the closing hook, which
            // keeps the allocation queries out of the measured time.
            runtime.AddSystem(FramePhase.EarlyUpdate, () => { allocMark = GC.GetAllocatedBytesForCurrentThread(); mark = Stopwatch.GetTimestamp(); }, 1000);
            runtime.AddSystem(FramePhase.AfterUpdate, () =>
            {
                var t = Stopwatch.GetTimestamp();
                var a = GC.GetAllocatedBytesForCurrentThread();
                if (!timing) return;
                times.Add(Ms(t - mark));
                allocated += a - allocMark;
            }, -1000);

            for (var i = 0; i < 8; i++) MakePart(i);

            // The floor: the same phase with nothing in it.
            runtime.Step(60);
            timing = true;
            runtime.Step(frames);
            timing = false;
            var floor = Percentile(times, 0.5);
            // Both runs last the same number of frames, so this total can later be subtracted as
            // it stands, without scaling.
            var floorAllocated = allocated;
            times.Clear();

            var rng = new Random(7);
            var agents = new List<NavAgent>();
            for (var i = 0; i < Agents; i++)
            {
                var o = new SceneObject("animal " + i);
                // Kept inactive until position, speeds and the wanderer's fields are set, so the
                // components start fully configured.
                o.SetActive(false);
                o.Transform.Position = RandomPoint(rng);
                var agent = o.AddComponent<NavAgent>();
                agent.Speed = 1f + (float)rng.NextDouble() * 2f;
                agent.AngularSpeed = 240f;
                agent.StoppingDistance = 0.1f;
                var w = o.AddComponent<Wanderer>();
                w.Agent = agent;
                // All wanderers draw from the one seeded generator. The warm-up runs by the clock,
                // so how many draws precede the timed frames, and the query points after them, can
                // vary between runs.
                w.Random = rng;
                o.SetActive(true);
                agents.Add(agent);
            }
            Console.WriteLine(Inv($"{NavMesh.AreaCount} areas, {NavMesh.PolygonCount} polygons, {NavMesh.IslandCount} island; {Agents} agents"));

            // Warm-up by the clock, not by frames: the JIT moves hot code to its optimised tier in the background.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2 || Time.FrameCount < 300) runtime.Step();
            Wanderer.Retargets = 0;
            allocated = 0;
            // Clears the garbage of setup and warm-up, making a collection during the timed frames
            // less likely.
            GC.Collect();
            timing = true;
            runtime.Step(frames);
            timing = false;
            var retargets = Wanderer.Retargets;
            // What the frame loop allocates around the phase on its own is not the navigation's.
            allocated = Math.Max(0, allocated - floorAllocated);
            var median = Percentile(times, 0.5);
            var p99 = Percentile(times, 0.99);
            // Counts an agent only if its own flag and a fresh lookup of its position agree.
            var onAreas = agents.Count(a => a.IsOnArea && NavMesh.IsOnArea(a.Transform.Position));
            Console.WriteLine(Inv($"update phase, {frames} frames: empty median {floor:F3} ms; with agents median {median:F3} ms, 90th percentile {Percentile(times, 0.9):F3} ms, 99th percentile {p99:F3} ms, worst {times.Max():F3} ms"));
            Console.WriteLine(Inv($"navigation per frame (minus the empty phase): median {median - floor:F3} ms, 99th percentile {p99 - floor:F3} ms"));
            Console.WriteLine(Inv($"re-targets: {retargets} ({retargets / (double)frames:F1} a frame); allocated in the phase beyond the empty one: {allocated} bytes ({allocated / (double)frames:F1} a frame)"));
            Console.WriteLine(Inv($"agents on the areas at the end: {onAreas} of {Agents}"));

            // Path queries alone between random points of the eight parts.
            var pairs = new (Vector3 a, Vector3 b)[1024];
            // Both ends are known to lie on an area, so a query that finds no path means the parts
            // are not joined, and the run stops with an exception.
            for (var i = 0; i < pairs.Length; i++) pairs[i] = (OnArea(rng), OnArea(rng));
            var path = new NavPath();
            // 2000 runs over 1024 pairs take every pair at least once before timing, filling the
            // same path object the timed queries reuse.
            for (var i = 0; i < 2000; i++) NavMesh.CalculatePath(pairs[i % pairs.Length].a, pairs[i % pairs.Length].b, path);
            // Sized in advance so that adding samples does not grow the list and show up in the
            // queries' allocated bytes.
            var each = new List<double>(queries);
            var corners = 0L;
            var started = Stopwatch.GetTimestamp();
            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < queries; i++)
            {
                var (a, b) = pairs[i % pairs.Length];
                var t0 = Stopwatch.GetTimestamp();
                if (!NavMesh.CalculatePath(a, b, path)) throw new InvalidOperationException($"no path from {a} to {b}");
                each.Add(Ms(Stopwatch.GetTimestamp() - t0));
                corners += path.CornerCount;
            }
            var queryAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            // Taken over the whole loop, bookkeeping included, so it comes out a little below what
            // the single query times suggest.
            var qps = queries / (Ms(Stopwatch.GetTimestamp() - started) / 1000.0);
            var qMedian = Percentile(each, 0.5);
            var q99 = Percentile(each, 0.99);
            Console.WriteLine(Inv($"path queries: {qps:N0} a second; median {qMedian * 1000:F1} µs, 99th percentile {q99 * 1000:F1} µs; {corners / (double)queries:F1} corners on average; {queryAlloc} bytes allocated"));

            var rebuilds = new List<double>();
            for (var i = 0; i < 50; i++)
            {
                NavMesh.MarkDirty();
                var t0 = Stopwatch.GetTimestamp();
                // The read is what gets timed: it needs the graph that MarkDirty has just made
                // stale.
                _ = NavMesh.PolygonCount;
                rebuilds.Add(Ms(Stopwatch.GetTimestamp() - t0));
            }
            Console.WriteLine(Inv($"joining the 8 areas into one graph (as a part opens): median {Percentile(rebuilds, 0.5):F3} ms"));

            Console.WriteLine();
            // The empty median is taken off both figures, and both must pass: with a floor of 0.05
            // ms, a median of 0.40 and a 99th percentile of 1.10, the result is 0.35 and 1.05, a
            // miss.
            var nav = p99 - floor;
            var frameMet = median - floor < FrameGoalMs && nav < FrameGoalMs;
            Console.WriteLine(Inv($"goal: {Agents} agents per frame under {FrameGoalMs:F0} ms: {(frameMet ? "met" : "missed")} ({median - floor:F3} ms median, {nav:F3} ms 99th percentile)"));
            var queryMet = q99 < QueryGoalMs;
            Console.WriteLine(Inv($"goal: path query over 8 joined areas under {QueryGoalMs} ms: {(queryMet ? "met" : "missed")} ({q99 * 1000:F1} µs 99th percentile)"));
            var allocMet = allocated == 0;
            Console.WriteLine(Inv($"goal: no allocation while walking and re-targeting: {(allocMet ? "met" : "missed")} ({allocated} bytes over {frames} frames)"));
            return frameMet && queryMet && allocMet ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            // Deleted after the runtime is disposed; an IO failure, a missing folder included,
            // does not change the result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Land part i of a 4 x 2 block: a square with a pond in the middle, as four rectangles.</summary>
    static void MakePart(int i)
    {
        var o = new SceneObject("part " + i);
        // Integer division picks the row: part 5 lands at x 20, z 20. RandomPoint assumes this
        // same 4 x 2 layout.
        o.Transform.Position = new Vector3(i % 4 * Part, 0, i / 4 * Part);
        var area = o.AddComponent<NavArea>();
        // Two full-width strips and two side pieces. Each side piece touches a strip along only
        // part of the strip's long edge.
        area.SetPolygons([
            Rect(0, 0, Part, PondMin),
            Rect(0, PondMax, Part, Part),
            Rect(0, PondMin, PondMin, PondMax),
            Rect(PondMax, PondMin, Part, PondMax),
        ]);
    }

    static Vector2[] Rect(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>
    /// Covers the whole 80 x 40 block, ponds included: 36 of each part's 400 square units, so about
    /// 9% of draws.
    /// </summary>
    static Vector3 RandomPoint(Random rng) =>
        new((float)rng.NextDouble() * 4 * Part, 0, (float)rng.NextDouble() * 2 * Part);

    /// <summary>
    /// Draws until a point is off the ponds, about 1.1 tries on average; the parts must exist
    /// first, or it would not return.
    /// </summary>
    static Vector3 OnArea(Random rng)
    {
        while (true)
        {
            var p = RandomPoint(rng);
            if (NavMesh.IsOnArea(p)) return p;
        }
    }
}
