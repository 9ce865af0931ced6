using System.Diagnostics;
using System.Globalization;
using AnimalPark.Engine;

namespace AnimalPark.Bench.Idle;

/// <summary>
/// CPU time the windowed executable uses while nobody touches it, as a share of one core: on the ready loading
/// screen (waiting for its tap), and in the park after the tap with no input. It builds and starts the real
/// executable in a window (a display is needed: run under xvfb-run; xdotool taps), measures both cases in each of
/// two starts, then ends it with SIGTERM. Options: --seconds N (a case, default 10).
/// </summary>
public static class IdleBench
{
    const double GoalShare = 0.25;

    const string BareWindow = "--bare-window";

    public static int Run(string[] args)
    {
        if (args.Contains(BareWindow)) return Bare();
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
            var rounds = 2;
            var loading = new List<(double all, double main)>();
            var park = new List<(double all, double main)>();
            var floor = new List<double>();
            for (var round = 1; round <= rounds; round++)
            {
                if (Floor(seconds) is not { } bare) return 1;
                floor.Add(bare);
                Console.WriteLine($"round {round}: bare window clearing at 60 frames a second {bare * 100:0.0}% of one core");
                var figures = Round(exe, data + "-" + round, seconds);
                if (figures is not { } f) return 1;
                loading.Add(f.loading);
                park.Add(f.park);
                Console.WriteLine($"round {round}: loading screen {f.loading.all * 100:0.0}% of one core (main thread {f.loading.main * 100:0.0}%), park with no input {f.park.all * 100:0.0}% (main thread {f.park.main * 100:0.0}%)");
            }
            var loadingShare = Stats.Median(loading.Select(l => l.all).ToList());
            var parkShare = Stats.Median(park.Select(l => l.all).ToList());
            var loadingMain = Stats.Median(loading.Select(l => l.main).ToList());
            var parkMain = Stats.Median(park.Select(l => l.main).ToList());
            var floorShare = Stats.Median(floor);
            Console.WriteLine($"idle over {rounds} rounds of {seconds:0} s a case ({Environment.ProcessorCount} cores on this machine): the whole process, median; the floor, a bare window at 60 frames a second, {floorShare * 100:0.0}%");
            Console.WriteLine($"goal: idle main-thread CPU under {GoalShare * 100:0}% of one core: {(Math.Max(loadingMain, parkMain) < GoalShare ? "met" : "missed")} (loading screen {loadingMain * 100:0.0}%, park {parkMain * 100:0.0}%)");
            Console.WriteLine($"goal: idle CPU on the loading screen under {GoalShare * 100:0}% of one core: {(loadingShare < GoalShare ? "met" : "missed")} ({loadingShare * 100:0.0}%; the bare window {floorShare * 100:0.0}%)");
            Console.WriteLine($"goal: idle CPU in the park with no input under {GoalShare * 100:0}% of one core: {(parkShare < GoalShare ? "met" : "missed")} ({parkShare * 100:0.0}%; the bare window {floorShare * 100:0.0}%)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One start of the game: the loading screen measured once it is ready and waits for its tap, then the park
    /// after a real tap (xdotool) with no input. Shares of one core, the whole process and its main thread.
    /// </summary>
    static ((double all, double main) loading, (double all, double main) park)? Round(string exe, string data, double seconds)
    {
        Directory.CreateDirectory(data);
        using var p = GameExecutable.Start(exe, data);
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var board = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("[LoadingPanel] the park is ready", StringComparison.Ordinal) == true) ready.TrySetResult();
            if (e.Data?.Contains("[startup] main board drawn", StringComparison.Ordinal) == true) board.TrySetResult();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                Console.WriteLine("idle: the loading screen was not ready within a minute");
                return null;
            }
            // Let the first frames' loading settle before measuring.
            Thread.Sleep(1000);
            var loading = Measure(p, seconds);
            if (loading is null) return null;
            if (GameExecutable.Tap(p) is null)
            {
                Console.WriteLine("idle: the game's window was not found (xdotool is needed: apt-get install xdotool)");
                return null;
            }
            // the pointer goes off the window (to a corner of the screen), as a hand leaves the mouse
            Tools.Run("xdotool", "mousemove", "1270", "1010");
            if (!board.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                Console.WriteLine("idle: the park did not open within a minute of the tap");
                return null;
            }
            Thread.Sleep(3000);
            var park = Measure(p, seconds);
            if (park is null) return null;
            return (loading.Value, park.Value);
        }
        finally
        {
            GameExecutable.Stop(p);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The bare window's whole process over the seconds, as a share of one core; null when it did not start.</summary>
    static double? Floor(double seconds)
    {
        using var p = GameExecutable.Start(typeof(IdleBench).Assembly.Location, null, "idle", BareWindow);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // the window and GL made, the first frames past
            Thread.Sleep(1500);
            return Measure(p, seconds)?.all;
        }
        finally { GameExecutable.Stop(p); }
    }

    /// <summary>The floor's own process: a window of the game's size that clears and shows each frame until it is ended.</summary>
    static int Bare()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "bare window");
        Raylib_cs.Raylib.SetTargetFPS(60);
        var ended = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; ended = true; });
        while (!ended && !Raylib_cs.Raylib.WindowShouldClose())
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(135, 194, 235, 255));
            Raylib_cs.Raylib.EndDrawing();
        }
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The process's and its main thread's CPU over the seconds, as shares of one core.</summary>
    static (double all, double main)? Measure(Process p, double seconds)
    {
        p.Refresh();
        var threads0 = ThreadTicks(p.Id);
        var cpu0 = p.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        if (p.HasExited)
        {
            Console.WriteLine("idle: the game ended during the measurement");
            return null;
        }
        var cpu1 = p.TotalProcessorTime;
        var threads1 = ThreadTicks(p.Id);
        var elapsed = wall.Elapsed.TotalSeconds;
        var main = threads1.Where(t => t.Key.Name is "dotnet" or "AnimalPark").Sum(t => t.Value - threads0.GetValueOrDefault(t.Key)) / 100.0 / elapsed;
        // where the rest went, by thread name
        var busiest = threads1.GroupBy(t => t.Key.Name).Select(g => (name: g.Key, share: g.Sum(t => t.Value - threads0.GetValueOrDefault(t.Key)) / 100.0 / elapsed))
            .Where(x => x.share >= 0.01).OrderByDescending(x => x.share).Take(5);
        Console.WriteLine("      threads: " + string.Join(", ", busiest.Select(x => $"{x.name} {x.share * 100:0.0}%")));
        return ((cpu1 - cpu0).TotalSeconds / elapsed, main);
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
