using AnimalPark.Engine;

namespace Game.Tests.App;

/// <summary>Runs the real executable, headless and in a window, as a player's machine would.</summary>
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
    public void Window_draws_a_lit_scene_with_chinese_and_english_text()
    {
        Display.Require();
        using var folder = new TempFolder("ap-exe-");
        var dir = folder.Path;
        var shot = Screenshots.PathFor("scene");
        var (code, output) = Run(dir, "--frames", "20", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The scene is lit: many distinct colours, not a blank fill.
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
                colours.Add(png.Rgb(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");

        // The title panel (top) holds dark text pixels on its light background.
        var ink = 0;
        for (var y = 30; y < 130; y++)
            for (var x = 40; x < 400; x++)
            {
                var c = png.Rgb(x, y);
                if (((c >> 16) & 255) < 120 && ((c >> 8) & 255) < 140) ink++;
            }
        Assert.True(ink > 500, $"only {ink} ink pixels in the title");
    }
}
