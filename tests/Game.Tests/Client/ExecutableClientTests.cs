/*
 * Launches the game as a separate process in a temporary folder for 300 headless frames, then
 * judges it by its exit code and the order of the marker texts in its output.
 */
using Game.Tests;

namespace ClientTests;

/// <summary>The real executable starts the client against the desktop host.</summary>
public class ExecutableClientTests
{
    [Fact]
    public async Task A_headless_run_finishes_the_client_start_up_and_exits_cleanly()
    {
        using var folder = new TempFolder("ap-exe-client-");
        var dir = folder.Path;
        var (code, output) = await GameProcess.RunAsync(dir, ["--headless", "--frames", "300"],
            new Dictionary<string, string> { ["ANIMALPARK_GAMESERVICE_URL"] = "http://127.0.0.1:1" });

        Assert.Equal(0, code);
        var begin = output.IndexOf("客户端开始初始化", StringComparison.Ordinal);
        var end = output.IndexOf("客户端初始化结束", StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, output);
        // A missing initAds line gives -1 and fails too, since end is above zero by now.
        Assert.True(output.IndexOf("[DesktopHost] initAds", StringComparison.Ordinal) > end, output);
        Assert.Contains("frame 300", output);
    }
}
