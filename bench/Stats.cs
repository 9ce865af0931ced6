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

    /// <summary>Starts a dotnet program (the game's dll, or this one in another mode) with its output redirected; the data folder for the game, when given.</summary>
    public static Process Start(string dll, string? data = null, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (data is not null) psi.Environment["ANIMALPARK_DATA_DIR"] = data;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// A player's tap on the game's window through xdotool: a press at (x, y) of the window held 80 ms, as a finger
    /// would, then the lift. The monotonic clock at the lift, or null when the window was not found.
    /// </summary>
    public static long? Tap(Process game, int x = 270, int y = 700)
    {
        var window = Tools.Output("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (window is null) return null;
        Tools.Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Tools.Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        var lifted = Stopwatch.GetTimestamp();
        Tools.Run("xdotool", "mouseup", "1");
        return lifted;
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

/// <summary>Command-line tools the benchmarks call (xdotool).</summary>
static class Tools
{
    /// <summary>Runs a tool to its end; true when it exited 0, false when it failed or is not installed.</summary>
    public static bool Run(string name, params string[] args) => Call(name, args) is (0, _);

    /// <summary>Runs a tool and gives what it printed; empty when it is not installed.</summary>
    public static string Output(string name, params string[] args) => Call(name, args)?.Text ?? "";

    static (int Exit, string Text)? Call(string name, string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
