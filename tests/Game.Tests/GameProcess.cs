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
}
