using System.Diagnostics;
using System.Globalization;

namespace AnimalPark.Bench;

/// <summary>Figures the benchmark modes share: stopwatch ticks as milliseconds, percentiles, invariant text.</summary>
static class Stats
{
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The value at fraction p (0..1) of the sorted list; 0 for an empty one.</summary>
    public static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var sorted = v.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public static double Median(List<double> v) => Percentile(v, 0.5);

    public static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
