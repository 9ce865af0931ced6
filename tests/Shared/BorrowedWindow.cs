using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>
/// The fixture's window lent to one engine run: an engine closes its platform when it ends, and the window
/// must stay open for the tests after it.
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
    public void RequestClose() => window.RequestClose();
    public void BeginDraw(Color clear) => window.BeginDraw(clear);
    public void EndDraw() => window.EndDraw();
    public bool CaptureScreen(string pngPath) => window.CaptureScreen(pngPath);

    /// <summary>The window stays open; the fixture closes it.</summary>
    public void Dispose() { }
}

public static class WindowFixtureLending
{
    /// <summary>The fixture's window for one engine (pass as <see cref="TestEngineOptions.Platform"/>); make the engine on the fixture's thread.</summary>
    public static IPlatform Borrow(this WindowFixture fixture) =>
        new BorrowedWindow(fixture.Platform ?? throw new InvalidOperationException("the window did not open"));
}
