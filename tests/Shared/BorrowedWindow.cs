using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>
/// The shared test window lent to one engine run: everything passes through, but ending the run leaves the
/// window open for the next test of the collection (Raylib has one window per process).
/// </summary>
public sealed class BorrowedWindow(IPlatform window) : IPlatform
{
    public bool IsHeadless => window.IsHeadless;
    public int Width => window.Width;
    public int Height => window.Height;
    public bool CloseRequested => window.CloseRequested;
    public bool IsMinimized => window.IsMinimized;
    public bool IsFocused => window.IsFocused;
    public void PollEvents(InputFrame input) => window.PollEvents(input);
    public void RequestClose() { }
    public void BeginDraw(Color? clear) => window.BeginDraw(clear);
    public void EndDraw() => window.EndDraw();
    public bool CaptureScreen(string pngPath) => window.CaptureScreen(pngPath);
    public ScreenPixels? ReadScreen() => window.ReadScreen();

    /// <summary>The window stays open; the fixture closes it.</summary>
    public void Dispose() { }
}

public static class WindowFixtureLending
{
    /// <summary>The fixture's window for one engine (pass as <see cref="TestEngineOptions.Platform"/>); make the engine on the fixture's thread.</summary>
    public static IPlatform Borrow(this WindowFixture fixture) =>
        new BorrowedWindow(fixture.Platform ?? throw new InvalidOperationException("the window did not open"));
}
