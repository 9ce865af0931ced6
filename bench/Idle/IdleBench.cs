using System.Diagnostics;
using System.Globalization;
using AnimalPark.Engine;

namespace AnimalPark.Bench.Idle;

/// <summary>
/// CPU time the windowed executable uses over 10 seconds of idle placeholder frames, as a share of one core.
/// It builds and starts the real executable in a window (a display is needed: run under xvfb-run), waits for
/// the client's start-up, measures, then ends it with SIGTERM. Options: --seconds N.
/// </summary>
public static class IdleBench
{
    const double GoalShare = 0.25;

    public static int Run(string[] args)
    {
        var seconds = 10.0;
        var i = Array.IndexOf(args, "--seconds");
        if (i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;

        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("idle: needs a display for the window; none found, so nothing was measured.");
            Console.WriteLine("      run it as: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench -- idle");
            return 0;
        }

        var exe = GameExecutable.Build("idle");
        if (exe is null) return 1;
        var data = Directory.CreateTempSubdirectory("ap-bench-idle-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet", [exe])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.Environment["ANIMALPARK_DATA_DIR"] = data;
            using var p = Process.Start(psi)!;
            var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("客户端初始化结束", StringComparison.Ordinal) == true) started.TrySetResult();
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!started.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                Console.WriteLine("idle: the game did not finish its start-up within a minute");
                GameExecutable.Stop(p);
                return 1;
            }
            // Let the first frames' loading settle before measuring.
            Thread.Sleep(1000);
            p.Refresh();
            var threads0 = ThreadTicks(p.Id);
            var cpu0 = p.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            p.Refresh();
            var cpu1 = p.TotalProcessorTime;
            var threads1 = ThreadTicks(p.Id);
            var elapsed = wall.Elapsed.TotalSeconds;
            var alive = !p.HasExited;
            GameExecutable.Stop(p);
            if (!alive)
            {
                Console.WriteLine("idle: the game ended during the measurement");
                return 1;
            }
            var share = (cpu1 - cpu0).TotalSeconds / elapsed;
            Console.WriteLine($"idle: {(cpu1 - cpu0).TotalSeconds:0.00} s of CPU over {elapsed:0.0} s of idle placeholder frames in a window");
            Console.WriteLine($"      = {share * 100:0.0}% of one core ({Environment.ProcessorCount} cores on this machine)");
            if (threads0.Count > 0 && threads1.Count > 0)
            {
                // Where it went: the game's main thread, Mesa's software rasteriser (under Xvfb), the rest.
                double Share(Func<string, bool> which) =>
                    threads1.Where(t => which(t.Key.Name)).Sum(t => t.Value - threads0.GetValueOrDefault(t.Key)) / 100.0 / elapsed;
                var main = Share(n => n == "dotnet" || n == "AnimalPark");
                var raster = Share(n => n.StartsWith("llvmpipe", StringComparison.Ordinal));
                Console.WriteLine($"      main thread {main * 100:0.0}%, GL software rasteriser threads {raster * 100:0.0}%, other threads {(share - main - raster) * 100:0.0}%");
                // The frame loop's own part: pacing, update and draw submission on the main thread.
                Console.WriteLine($"goal: idle main-thread CPU under {GoalShare * 100:0}% of one core: {(main < GoalShare ? "met" : "missed")} ({main * 100:0.0}%)");
            }
            Console.WriteLine($"goal: idle CPU under {GoalShare * 100:0}% of one core: {(share < GoalShare ? "met" : "missed")} ({share * 100:0.0}%)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>CPU clock ticks (user + system, 100 a second) by thread, from /proc on Linux; empty elsewhere.</summary>
    static Dictionary<(int Id, string Name), long> ThreadTicks(int pid)
    {
        var ticks = new Dictionary<(int, string), long>();
        var tasks = $"/proc/{pid}/task";
        if (!Directory.Exists(tasks)) return ticks;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the name in parentheses: utime and stime are the 12th and 13th of them.
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks[(int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture), name)] =
                    long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
            {
                // A thread that ended meanwhile.
            }
        }
        return ticks;
    }
}
