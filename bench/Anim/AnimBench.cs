/*
 * Measures what stepping and posing a crowd of animators adds to the engine's update phase. Run
 * builds the rigs, registers two frame systems that bracket that phase, then calls Measure with
 * the animators off and again with them on, while Drive sets parameters ahead of each step. The
 * local functions share captured variables (t0, samples, sampling, allocated), so the two
 * measurements must run one after the other. The difference of their medians decides the exit
 * code.
 */
using System.Diagnostics;
using System.Globalization;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Anim;

/// <summary>
/// CPU cost of 300 animal animators of 45 kinds in the headless frame loop: parameters changed the way the
/// animals' state loop changes them (walk, run, eat, idle every few seconds, so cross-fades keep running), their
/// state machines stepped and their rigs posed. Timed by frame systems around the update phase, against the
/// same frame with the animals switched off. Options: --quick (fewer frames).
/// </summary>
public static class AnimBench
{
    const int Animals = 300;
    const int Kinds = 45;
    const double GoalMs = 1.0;
    const int Warmup = 600;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--quick") ? 300 : 1200;
        Console.WriteLine($"animator benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores), {Animals} animals of {Kinds} kinds, {frames} frames");
        var folder = Path.Combine(Path.GetTempPath(), "ap-anim-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false });
        try
        {
            var animators = new Animator[Animals];
            var rng = new Random(7);
            for (var i = 0; i < Animals; i++)
            {
                // The kinds do not divide evenly: 300 = 6 x 45 + 30, so kinds 0 to 29 are built
                // seven times and 30 to 44 six times. Positions fill a grid 20 wide and 15 deep;
                // animal 45 stands at x 5, z 2.
                var o = AnimalRig.Build(Kind(i % Kinds), "animal" + i);
                o.Transform.Position = new System.Numerics.Vector3(i % 20, 0, i / 20);
                animators[i] = o.GetComponent<Animator>()!;
            }
            var speed = Animator.StringToHash(AnimalStateMachine.SpeedF);
            var eat = Animator.StringToHash(AnimalStateMachine.EatB);
            var nextChange = new int[Animals];

            // The update phase runs between these two frame systems' neighbours: EarlyUpdate ends, AfterUpdate starts.
            long t0 = 0;
            // Room for one sample a frame, so that adding to the list does not allocate inside the
            // loop whose allocations are counted.
            var samples = new List<double>(frames);
            var sampling = false;
            runtime.AddSystem(FramePhase.EarlyUpdate, () => t0 = Stopwatch.GetTimestamp(), int.MaxValue);
            runtime.AddSystem(FramePhase.AfterUpdate, () => { if (sampling) samples.Add(Ms(Stopwatch.GetTimestamp() - t0)); }, int.MinValue);

            void Drive(int frame)
            {
                for (var i = 0; i < Animals; i++)
                {
                    if (frame < nextChange[i]) continue;
                    // rng.Next(240) gives 0 to 239, so the next change falls 60 to 299 frames on:
                    // a change at frame 100 sets a due frame from 160 to 399.
                    nextChange[i] = frame + 60 + rng.Next(240);
                    var a = animators[i];
                    // Each case sets both parameters, so nothing is left over from the previous
                    // draw: an eating animal that draws case 1 stops eating and gets speed 0.6.
                    switch (rng.Next(4))
                    {
                        case 0: a.SetFloat(speed, 0); a.SetBool(eat, false); break;
                        case 1: a.SetFloat(speed, 0.6f); a.SetBool(eat, false); break;
                        case 2: a.SetFloat(speed, 1f); a.SetBool(eat, false); break;
                        default: a.SetFloat(speed, 0); a.SetBool(eat, true); break;
                    }
                }
            }

            long allocated = 0;
            double[] Measure(bool enabled)
            {
                foreach (var a in animators) a.Enabled = enabled;
                samples.Clear();
                // Long enough for the tiered compiler to finish with the hot paths before anything is timed.
                for (var f = 0; f < Warmup; f++) { Drive(f); runtime.Step(); }
                // The pause gives background compilation time to install optimised code, which the
                // second warm-up then runs.
                Thread.Sleep(300);
                for (var f = 0; f < Warmup; f++) { Drive(f); runtime.Step(); }
                sampling = true;
                var before = GC.GetAllocatedBytesForCurrentThread();
                // Drive runs outside the span that the frame systems time, but its allocations do
                // fall between the two readings, which count this thread alone.
                for (var f = 0; f < frames; f++) { Drive(f); runtime.Step(); }
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                sampling = false;
                return samples.OrderBy(static x => x).ToArray();
            }

            var baseline = Measure(false);
            // The next Measure overwrites allocated, so the baseline's figure is kept first.
            var allocatedOff = allocated;
            var withAnimals = Measure(true);

            double Median(double[] s) => s[s.Length / 2];
            double P99(double[] s) => s[(int)(s.Length * 0.99)];
            // Taking off the baseline median removes what the rest of the update phase costs. The
            // p99 is set against that same median, so it also carries the frame loop's own jitter.
            var cost = Median(withAnimals) - Median(baseline);
            var costP99 = P99(withAnimals) - Median(baseline);
            var transitions = animators.Count(static a => a.IsInTransition);
            var states = string.Join(", ", animators.GroupBy(static a => a.GetCurrentAnimatorStateInfo().Name).OrderBy(static g => g.Key).Select(static g => $"{g.Key} {g.Count()}"));
            Console.WriteLine(Inv($"update phase, animals off: median {Median(baseline):F3} ms, p99 {P99(baseline):F3} ms"));
            Console.WriteLine(Inv($"update phase, animals on:  median {Median(withAnimals):F3} ms, p99 {P99(withAnimals):F3} ms ({transitions} cross-fading at the end)"));
            Console.WriteLine(Inv($"states at the end: {states}"));
            Console.WriteLine(Inv($"animals on, percentiles 50/75/90/95/99/max: {withAnimals[frames / 2]:F3} {withAnimals[frames * 3 / 4]:F3} {withAnimals[frames * 9 / 10]:F3} {withAnimals[frames * 95 / 100]:F3} {withAnimals[frames * 99 / 100]:F3} {withAnimals[^1]:F3}"));
            Console.WriteLine(Inv($"allocated a frame by the whole frame loop: {allocatedOff / (double)frames:F0} bytes with the animals off, {allocated / (double)frames:F0} bytes with them on"));
            var met = cost < GoalMs;
            Console.WriteLine(Inv($"goal: {Animals} animators stepped and posed under {GoalMs:F0} ms a frame: {(met ? "met" : "missed")} (median {cost:F3} ms over the baseline, p99 {costP99:F3} ms)"));
            return met ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>45 different bodies from a few measures and colours.</summary>
    static AnimalBody Kind(int k)
    {
        // Keeping only the part after the point scatters the sizes without a random source, so a
        // kind has the same body in each run. k = 2 gives h = 0.236 and a body length of about
        // 0.74.
        var h = k * 0.61803f % 1f;
        return new AnimalBody
        {
            Shape = k % 3 == 0 ? BodyShape.Round : BodyShape.Box,
            BodyLength = 0.6f + 0.6f * h,
            BodyWidth = 0.35f + 0.3f * (k * 0.37f % 1f),
            BodyHeight = 0.3f + 0.3f * (k * 0.73f % 1f),
            LegLength = 0.2f + 0.5f * (k * 0.29f % 1f),
            NeckLength = k % 5 == 0 ? 0.6f : 0.15f,
            HeadSize = 0.22f + 0.15f * (k * 0.41f % 1f),
            Ears = (EarKind)(k % 5),
            Tail = (TailKind)(k % 4),
            BodyColor = new Color(0.4f + 0.5f * h, 0.3f + 0.4f * (1 - h), 0.25f + 0.3f * (k % 7) / 7f),
        };
    }
}
