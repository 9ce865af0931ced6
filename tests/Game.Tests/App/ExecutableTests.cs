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
    public void Window_opens_on_the_park_with_the_unlock_button_over_the_first_land()
    {
        Display.Require();
        using var folder = new TempFolder("ap-exe-");
        var dir = folder.Path;
        var shot = Screenshots.PathFor("park");
        var (code, output) = Run(dir, "--frames", "60", "--screenshot", shot);
        Assert.True(code == 0, output);
        // The boot ran to its end and loaded the park without a fault on the way.
        Assert.Contains("客户端初始化结束", output);
        Assert.DoesNotContain("[E]", output);
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // A fresh game: the sea where the lands will rise, rippled and lit, not a blank fill.
        var colours = new HashSet<int>();
        var water = 0;
        var samples = 0;
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                var c = png.Rgb(x, y);
                colours.Add(c);
                samples++;
                if ((c & 255) > ((c >> 16) & 255) + 60) water++;
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        Assert.True(water > samples / 2, $"only {water} of {samples} samples are water");

        // The unlock button offers the first land: a cream panel with its dark cost text.
        int panel = 0, minX = int.MaxValue, maxX = 0, minY = int.MaxValue, maxY = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var c = png.Rgb(x, y);
                if (((c >> 16) & 255) > 240 && ((c >> 8) & 255) > 230 && (c & 255) is > 200 and < 240)
                {
                    panel++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        Assert.True(panel > 3000, $"only {panel} pixels of the unlock button");
        var ink = 0;
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var c = png.Rgb(x, y);
                if (((c >> 16) & 255) < 110 && ((c >> 8) & 255) < 110 && (c & 255) < 110) ink++;
            }
        Assert.True(ink > 80, $"only {ink} ink pixels of the cost on the button");
    }
}
