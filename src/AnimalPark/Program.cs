using AnimalPark.Engine;

namespace AnimalPark;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = args.Contains("--headless");
        var frames = ArgValue(args, "--frames", headless ? 3 : int.MaxValue);

        Scenes.Register("Loading", () => new SceneObject("Loading"));
        var options = new EngineOptions { Title = "Animal Park", FirstScene = "Loading", LogToFile = !headless };
        using var runtime = EngineRuntime.StartHeadless(options);
        Log.Info(headless ? "running headless" : "no window in this build yet; running headless");
        for (var i = 0; i < frames && runtime.IsRunning; i++)
        {
            runtime.StepFrame();
            if (headless) Log.Info($"frame {Time.FrameCount}");
        }
        return 0;
    }

    static int ArgValue(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
