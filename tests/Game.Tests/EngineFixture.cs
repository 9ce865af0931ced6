using AnimalPark.Engine;

namespace Game.Tests;

/// <summary>A headless engine with a temporary data folder, torn down after the test.</summary>
public sealed class HeadlessEngine : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly string Folder;
    readonly List<(LogLevel level, string text)> _lines = new();

    public HeadlessEngine(string? resources = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "ap-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.Written += Capture;
        Runtime = EngineRuntime.StartHeadless(new EngineOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            // The shipped resources unless a test brings its own.
            ResourcesFolder = resources,
            LogToFile = false,
        });
    }

    public HeadlessPlatform Platform => Runtime.Headless!;

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Log lines written since the engine started.</summary>
    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public string[] Errors => Lines.Where(l => l.level >= LogLevel.Error).Select(l => l.text).ToArray();

    public string[] Infos => Lines.Where(l => l.level == LogLevel.Info).Select(l => l.text).ToArray();

    public void ClearLog()
    {
        lock (_lines) _lines.Clear();
    }

    void Capture(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Written -= Capture;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
