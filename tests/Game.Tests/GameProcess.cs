using System.Diagnostics;

namespace Game.Tests;

/// <summary>The game's executable (built beside the tests) run as a child process on a data folder of the test's.</summary>
public static class GameProcess
{
    public static string Exe => Path.Combine(AppContext.BaseDirectory, "AnimalPark.dll");

    /// <summary>How to start it: output and errors read back, the data folder and any extra variables set.</summary>
    public static ProcessStartInfo StartInfo(string dataDir, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet", [Exe, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["ANIMALPARK_DATA_DIR"] = dataDir;
        if (environment is not null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        return psi;
    }

    /// <summary>Runs it to the end (two minutes at most) and hands back its exit code and all it wrote.</summary>
    public static async Task<(int code, string output)> RunAsync(string dataDir, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Process.Start(StartInfo(dataDir, args, environment))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not stop");
        return (p.ExitCode, await stdout + await stderr);
    }

    public static (int code, string output) Run(string dataDir, params string[] args) => RunAsync(dataDir, args).GetAwaiter().GetResult();

    /// <summary>
    /// Starts it headless for as long as it is let run and waits until it has stepped 30 frames. Started by a user,
    /// the game would get Ctrl+C and a closing terminal's hang-up; a process started in the background inherits
    /// them as ignored, so their defaults come back first (env then runs the game in its own place).
    /// </summary>
    public static async Task<RunningGame> StartRunningAsync(string dataDir, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = StartInfo(dataDir, ["--headless", "--frames", "100000000"], environment);
        psi.ArgumentList.Insert(0, psi.FileName);
        psi.ArgumentList.Insert(0, "--default-signal=INT,HUP");
        psi.FileName = "env";
        var game = new RunningGame(Process.Start(psi)!);
        await game.WaitUntilRunningAsync();
        return game;
    }
}

/// <summary>A game started by <see cref="GameProcess.StartRunningAsync"/>; killed on dispose if still running.</summary>
public sealed class RunningGame : IDisposable
{
    readonly Process _process;
    readonly List<string> _lines = new();
    readonly TaskCompletionSource _running = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task<string> _errors;

    internal RunningGame(Process process)
    {
        _process = process;
        // Never run the test on the output reader: waiting for the end of the output there would never end.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
            if (e.Data.EndsWith("] frame 30", StringComparison.Ordinal)) _running.TrySetResult();
        };
        process.BeginOutputReadLine();
        _errors = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    string Tail()
    {
        lock (_lines) return string.Join("\n", _lines.TakeLast(5));
    }

    internal async Task WaitUntilRunningAsync()
    {
        if (await Task.WhenAny(_running.Task, Task.Delay(20_000)) != _running.Task)
            Assert.Fail("the game did not run: " + Tail() + await ErrorsSoFar());
    }

    async Task<string> ErrorsSoFar() => _process.HasExited ? await _errors : "";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    /// <summary>Sends a signal (by number) and waits for the game to end; hands back its exit code and all it wrote.</summary>
    public async Task<(int code, string output)> SignalAndWaitAsync(int signal)
    {
        Assert.Equal(0, Kill(_process.Id, signal));
        Assert.True(_process.WaitForExit(20_000), $"signal {signal} did not end the game: " + Tail());
        _process.WaitForExit();
        var errors = await _errors;
        lock (_lines) return (_process.ExitCode, string.Join("\n", _lines) + "\n" + errors);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
