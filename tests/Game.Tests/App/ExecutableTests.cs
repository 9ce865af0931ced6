using AnimalPark.Engine;

namespace Game.Tests.App;

/// <summary>Runs the real executable, headless and in a window, as a player's machine would.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ExecutableTests
{
    static (int code, string output) Run(string dataDir, params string[] args) => GameProcess.Run(dataDir, args);

    [Fact]
    public void Headless_run_steps_frames_and_exits_cleanly()
    {
        using var folder = new TempFolder("ap-exe-");
        var dir = folder.Path;
        var (code, output) = Run(dir, "--headless", "--frames", "3");
        Assert.Equal(0, code);
        Assert.Contains("frame 3", output);
    }

    [SkippableFact]
    public void Window_opens_on_the_loading_screen_which_fills_its_bar_while_the_park_loads_behind_it()
    {
        Display.Require();
        using var folder = new TempFolder("ap-exe-");
        var dir = folder.Path;
        var shot = Screenshots.PathFor("loading");
        var (code, output) = Run(dir, "--frames", "60", "--screenshot", shot);
        Assert.True(code == 0, output);
        // The boot ran to its end and opened the loading screen without a fault on the way.
        Assert.Contains("客户端初始化结束", output);
        Assert.Contains("[startup] loading screen drawn at ", output);
        Assert.DoesNotContain("[E]", output);
        using var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The game's own files are private, but the picture asked for gets the mode any new file of the user's gets.
        var usual = Path.Combine(Path.GetDirectoryName(shot)!, "usual-mode-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(usual, "");
        try { Assert.Equal(File.GetUnixFileMode(usual), File.GetUnixFileMode(shot)); }
        finally { File.Delete(usual); }

        // Sky above, meadow below, and the cream card of the bar with some green fill in it, not a blank fill.
        var (r, g, b) = png.Pixel(270, 10);
        Assert.True(b > 200 && b > r + 40, $"sky is ({r},{g},{b})");
        (r, g, b) = png.Pixel(20, 950);
        Assert.True(g > r + 30 && g > b + 30, $"meadow is ({r},{g},{b})");
        int card = 0, fill = 0;
        for (var y = 730; y < 870; y++)
            for (var x = 0; x < png.Width; x++)
            {
                (r, g, b) = png.Pixel(x, y);
                if (r > 245 && g > 240 && b is > 220 and < 240) card++;
                if (Math.Abs(r - 0x5C) < 25 && Math.Abs(g - 0xB8) < 25 && Math.Abs(b - 0x5C) < 25) fill++;
            }
        Assert.True(card > 15000, $"only {card} pixels of the bar's card");
        Assert.True(fill > 200, $"only {fill} pixels of the bar's fill");
    }
    [SkippableFact]
    public void A_windowed_start_leaves_an_owner_only_start_up_profile_and_one_that_cannot_be_read_does_not_stop_the_next()
    {
        Display.Require();
        using var folder = new TempFolder("ap-exe-");
        var profile = Path.Combine(folder.Path, "cache", AnimalPark.Program.StartupJitProfile);
        var (code, output) = Run(folder.Path, "--frames", "20");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(profile), "no start-up profile was kept");
        Assert.True(new FileInfo(profile).Length > 0, "the start-up profile is empty");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(profile));

        // A damaged list is passed over: the game starts as usual and keeps a good one for the start after.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray();
        File.WriteAllBytes(profile, garbage);
        (code, output) = Run(folder.Path, "--frames", "20");
        Assert.True(code == 0, output);
        Assert.Contains("[startup] loading screen drawn at ", output);
        Assert.DoesNotContain("[E]", output);
        Assert.NotEqual(garbage, File.ReadAllBytes(profile));
    }
}
