using System.Diagnostics;

namespace AnimalPark.TestSupport;

/// <summary>
/// Real window-system input for window tests, sent with xdotool (Debian: apt-get install xdotool): clicks and keys
/// as a player's, quick ones included, which the scripted input of <see cref="SceneScript"/> cannot stand in for.
/// </summary>
public static class XdoTool
{
    static readonly Lazy<bool> Present = new(() => TryRun(["version"], out _));

    /// <summary>Skips the test when xdotool is missing (fails on CI, which installs it).</summary>
    public static void Require()
    {
        if (Present.Value) return;
        if (Display.OnCI) Assert.Fail("xdotool is missing on CI");
        throw new Xunit.SkipException("xdotool is not installed: window input test skipped");
    }

    /// <summary>Runs xdotool with the arguments and hands back what it printed; fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        Assert.True(TryRun(args, out var output), $"xdotool {string.Join(' ', args)} failed: {output}");
        return output;
    }

    /// <summary>
    /// The id of the window with exactly this title, waiting for it: a mapped one first, else any (a window that
    /// the X server has not reported as viewable yet still takes input sent to it by id).
    /// </summary>
    public static string Window(string title)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var pattern = "^" + title + "$";
        while (true)
        {
            if (Found(["search", "--onlyvisible", "--name", pattern]) is { } visible) return visible;
            if (DateTime.UtcNow > deadline.AddSeconds(-20) && Found(["search", "--name", pattern]) is { } any) return any;
            Assert.True(DateTime.UtcNow < deadline, $"no window titled '{title}'");
            Thread.Sleep(100);
        }
    }

    static string? Found(string[] args) =>
        TryRun(args, out var found) && found.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() is { } id ? id.Trim() : null;

    static bool TryRun(string[] args, out string output)
    {
        try
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            if (!p.WaitForExit(20_000))
            {
                p.Kill();
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return false;
        }
    }
}
