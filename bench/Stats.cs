using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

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

/// <summary>The game's executable as the benchmarks that watch a real process start it.</summary>
static class GameExecutable
{
    /// <summary>Builds the executable in Release and gives the path of its dll; null (with a line saying why) when it fails.</summary>
    public static string? Build(string mode)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "AnimalPark.sln"))) dir = dir.Parent;
        if (dir is null)
        {
            Console.WriteLine($"{mode}: the repository (AnimalPark.sln) was not found above " + AppContext.BaseDirectory);
            return null;
        }
        var project = Path.Combine(dir.FullName, "src", "AnimalPark");
        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "q", "--nologo"]) { UseShellExecute = false, RedirectStandardOutput = true })!)
        {
            var output = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                Console.WriteLine($"{mode}: the executable did not build:\n" + output);
                return null;
            }
        }
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "AnimalPark.dll");
        if (File.Exists(dll)) return dll;
        Console.WriteLine($"{mode}: built, but " + dll + " is missing");
        return null;
    }

    /// <summary>Ends the game: SIGTERM, on which it saves and quits; a kill only if it does not.</summary>
    public static void Stop(Process p)
    {
        if (p.HasExited) return;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _ = Kill(p.Id, 15);
        if (!p.WaitForExit(15_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
