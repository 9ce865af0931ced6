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
    public void BeginDraw(Color clear) => window.BeginDraw(clear);
    public void EndDraw() => window.EndDraw();
    public bool CaptureScreen(string pngPath) => window.CaptureScreen(pngPath);

    public void Dispose() { }
}
