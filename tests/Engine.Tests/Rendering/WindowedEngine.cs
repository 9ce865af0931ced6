using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// A runtime on a window of its own, driven frame by frame through the real loop. Make and use it on the
/// render thread; disposing it closes the window.
/// </summary>
internal sealed class WindowedEngine : IDisposable
{
    public const int Width = 540, Height = 960;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ap-window-" + Guid.NewGuid().ToString("N"));
    string? _capture;
    bool _captured;

    public WindowedEngine()
    {
        var platform = new RaylibPlatform("ui window test", Width, Height);
        try
        {
            Runtime = EngineRuntime.Start(platform, new EngineOptions { DataFolder = Path.Combine(_folder, "data"), LogToFile = false });
        }
        catch
        {
            platform.Dispose();
            throw;
        }
        Runtime.AddSystem(FramePhase.BeforePresent, () =>
        {
            if (_capture is null) return;
            _captured = Runtime.Platform.CaptureScreen(_capture);
            _capture = null;
        });
        // the pointer rests in a corner, so no control shows its hover tint (moved once the window is up)
        Runtime.Step();
        Raylib_cs.Raylib.SetMousePosition(1, 1);
    }

    public EngineRuntime Runtime { get; }

    public RaylibUIRenderer Renderer => Assert.IsType<RaylibUIRenderer>(UISystem.Renderer);

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Runs one frame and saves what it drew as a PNG.</summary>
    public bool Capture(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        _capture = path;
        _captured = false;
        Runtime.Step();
        return _captured;
    }

    /// <summary>Runs one frame and reads it back from shots/name.</summary>
    public Png Shot(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "shots", name);
        Assert.True(Capture(path), "capture failed");
        return Png.Load(path);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
