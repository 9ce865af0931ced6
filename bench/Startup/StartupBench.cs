using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using AnimalPark.Engine;

namespace AnimalPark.Bench.Startup;

/// <summary>
/// How fast a player gets in: from the start of the executable's process to the first drawn frame of the loading
/// screen, and from the player's tap on the ready loading screen to the first drawn frame of the main board. Each
/// of 10 runs starts the real executable in a window on a fresh data folder; the game logs the monotonic clock
/// at both frames, the tap is a real mouse press and release sent with xdotool. A display is needed: run it
/// under xvfb-run. Options: --runs N.
/// </summary>
public static class StartupBench
{
    const double StartGoalMs = 500;
    const double TapGoalMs = 1000;

    const string LoadingDrawn = "[startup] loading screen drawn at ";
    const string BoardDrawn = "[startup] main board drawn at ";
    const string Ready = "[LoadingPanel] the park is ready";

    public static int Run(string[] args)
    {
        var runs = 10;
        var i = Array.IndexOf(args, "--runs");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) runs = n;

        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("startup: needs a display for the window; none found, so nothing was measured.");
            Console.WriteLine("         run it as: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench -- startup");
            return 0;
        }
        if (!Tools.Run("xdotool", "version"))
        {
            Console.WriteLine("startup: xdotool is needed to tap the window (Debian: apt-get install xdotool)");
            return 1;
        }
        var exe = GameExecutable.Build("startup");
        if (exe is null) return 1;

        // Each run starts the game twice on one data folder: the first start of a new player (nothing kept yet),
        // then a later start, which finds what the first one kept (the font atlases).
        var firsts = new List<double>();
        var starts = new List<double>();
        var taps = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var data = Directory.CreateTempSubdirectory("ap-bench-startup-").FullName;
            try
            {
                var first = Once(exe, data);
                if (first is not { } f0) return 1;
                var later = Once(exe, data);
                if (later is not { } f) return 1;
                firsts.Add(f0.start);
                starts.Add(f.start);
                taps.Add(f.tap);
                Console.WriteLine(Stats.Inv($"run {run,2}: first start to loading screen {f0.start,7:0.0} ms; later start to loading screen {f.start,7:0.0} ms, tap to main board {f.tap,7:0.0} ms"));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        var start = Stats.Median(starts);
        var tap = Stats.Median(taps);
        Console.WriteLine(Stats.Inv($"startup over {runs} runs: median first start to loading screen {Stats.Median(firsts):0.0} ms (min {firsts.Min():0.0}, max {firsts.Max():0.0})"));
        Console.WriteLine(Stats.Inv($"startup over {runs} runs: median later start to loading screen {start:0.0} ms (min {starts.Min():0.0}, max {starts.Max():0.0}); median tap to main board {tap:0.0} ms (min {taps.Min():0.0}, max {taps.Max():0.0})"));
        Console.WriteLine(Stats.Inv($"goal: start to loading screen under 0.5 s: {(start < StartGoalMs ? "met" : "missed")} ({start / 1000:0.000} s, a later start; a first start {Stats.Median(firsts) / 1000:0.000} s)"));
        Console.WriteLine(Stats.Inv($"goal: tap to main board under 1 s: {(tap < TapGoalMs ? "met" : "missed")} ({tap / 1000:0.000} s)"));
        return 0;
    }

    /// <summary>One start of the game; the two spans in milliseconds, or null (with a line saying why).</summary>
    static (double start, double tap)? Once(string exe, string data)
    {
        var lines = new BlockingCollection<string>();
        var launched = Stopwatch.GetTimestamp();
        using var p = GameExecutable.Start(exe, data);
        p.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (Await(lines, LoadingDrawn, "the loading screen") is not { } shown) return null;
            if (Await(lines, Ready, "the continue prompt") is null) return null;
            if (GameExecutable.Tap(p) is not { } lifted)
            {
                Console.WriteLine("startup: the game's window was not found");
                return null;
            }
            if (Await(lines, BoardDrawn, "the main board") is not { } board) return null;
            return (Stats.Ms(shown - launched), Stats.Ms(board - lifted));
        }
        finally { GameExecutable.Stop(p); }
    }

    /// <summary>Waits up to a minute for a line starting a mark; the monotonic clock it carries, or 0 for a plain line.</summary>
    static long? Await(BlockingCollection<string> lines, string mark, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) continue;
            var at = line.IndexOf(mark, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + mark.Length)..].Trim();
            return long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : 0;
        }
        Console.WriteLine($"startup: the game did not show {what} within a minute");
        return null;
    }
}
