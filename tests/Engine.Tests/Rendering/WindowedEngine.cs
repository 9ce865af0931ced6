using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// A runtime on a window of its own, driven frame by frame through the real loop. Make and use it on the
/// render thread; disposing it closes the window.
/// </summary>
internal sealed class WindowedEngine : TestEngine
{
    public const int Width = 540, Height = 960;

    public WindowedEngine() : base(new TestEngineOptions { Prefix = "ap-window", Window = true, Width = Width, Height = Height })
    {
        // the pointer rests in a corner, so no control shows its hover tint (moved once the window is up)
        Runtime.Step();
        Raylib_cs.Raylib.SetMousePosition(1, 1);
    }

    public RaylibUIRenderer Renderer => Assert.IsType<RaylibUIRenderer>(UISystem.Renderer);
}
