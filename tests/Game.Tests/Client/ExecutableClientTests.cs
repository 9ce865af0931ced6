using System.Diagnostics;

namespace ClientTests;

/// <summary>The real executable starts the client against the desktop host.</summary>
public class ExecutableClientTests
{
    [Fact]
    public async Task A_headless_run_finishes_the_client_start_up_and_exits_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("ap-exe-client-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "AnimalPark.dll"), "--headless", "--frames", "12"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.Environment["ANIMALPARK_DATA_DIR"] = dir;
            psi.Environment["ANIMALPARK_GAMESERVICE_URL"] = "http://127.0.0.1:1";
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not stop");
            var output = await stdout + await stderr;

            Assert.Equal(0, p.ExitCode);
            var begin = output.IndexOf("客户端开始初始化", StringComparison.Ordinal);
            var end = output.IndexOf("客户端初始化结束", StringComparison.Ordinal);
            Assert.True(begin >= 0 && end > begin, output);
            Assert.True(output.IndexOf("[DesktopHost] initAds", StringComparison.Ordinal) > end, output);
            Assert.Contains("frame 12", output);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
