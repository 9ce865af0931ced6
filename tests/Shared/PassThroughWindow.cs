/*
 * Forwards each IPlatform member to the wrapped window through a virtual member, so a subclass
 * overrides only what it changes, as BorrowedWindow does.
 */
using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>A window that hands everything to another; a test overrides what it watches or changes.</summary>
public class PassThroughWindow(IPlatform window) : IPlatform
{
    public virtual bool IsHeadless => window.IsHeadless;
    public virtual int Width => window.Width;
    public virtual int Height => window.Height;
    public virtual bool CloseRequested => window.CloseRequested;
    public virtual bool IsMinimized => window.IsMinimized;
    public virtual bool IsFocused => window.IsFocused;
    public virtual bool IsHidden => window.IsHidden;
    /// <summary>
    /// The caller's own InputFrame is passed on, so an override can call base first and then alter
    /// the polled input.
    /// </summary>
    public virtual void PollEvents(InputFrame input) => window.PollEvents(input);
    public virtual void RequestClose() => window.RequestClose();
    public virtual void BeginDraw(Color? clear) => window.BeginDraw(clear);
    public virtual void EndDraw() => window.EndDraw();
    public virtual void Present() => window.Present();
    public virtual bool CaptureScreen(string pngPath) => window.CaptureScreen(pngPath);
    public virtual ScreenPixels? ReadScreen() => window.ReadScreen();
    /// <summary>
    /// Disposing the wrapper disposes the wrapped window too; a subclass that only borrows the
    /// window must override this.
    /// </summary>
    public virtual void Dispose() => window.Dispose();
}
