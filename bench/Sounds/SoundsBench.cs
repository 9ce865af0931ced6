using System.Diagnostics;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Sounds;

/// <summary>
/// Time to make every sound of the game in code (effects, music loops, weather), as the park scene does when
/// it is built. Each sound is made five times; the median counts.
/// </summary>
public static class SoundsBench
{
    const double GoalTotalMs = 400;
    const double GoalEffectMs = 10;

    public static int Run(string[] args)
    {
        var total = 0.0;
        var worstEffect = 0.0;
        foreach (var path in GameSounds.Paths)
        {
            var times = new List<double>();
            WarmUp(path);
            for (var i = 0; i < 5; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                var clip = GameSounds.Make(path)!;
                times.Add(Ms(Stopwatch.GetTimestamp() - t0));
                if (i == 0) Console.WriteLine(Inv($"  {path,-20} {clip.Length,6:0.00} s of sound"));
            }
            var median = Median(times);
            total += median;
            if (!path.StartsWith("Music/", StringComparison.Ordinal)) worstEffect = Math.Max(worstEffect, median);
            Console.WriteLine(Inv($"  {path,-20} made in {median,7:0.00} ms"));
        }
        Console.WriteLine(Inv($"goal: every sound made within {GoalTotalMs} ms: {(total <= GoalTotalMs ? "met" : "missed")} ({total:0.0} ms)"));
        Console.WriteLine(Inv($"goal: each effect made within {GoalEffectMs} ms: {(worstEffect <= GoalEffectMs ? "met" : "missed")} ({worstEffect:0.00} ms)"));
        return 0;
    }

    // One warm-up make, so the first measured one is not paying for the code's first run.
    static void WarmUp(string path) => GameSounds.Make(path);
}
