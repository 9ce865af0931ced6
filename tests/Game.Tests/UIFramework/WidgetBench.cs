using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.UIFramework;

/// <summary>
/// A headless engine with a pointer-hit canvas, for widgets driven by the real event system: boxes placed by
/// their lower-left corner, and a mouse that moves, presses and releases one frame at a time.
/// </summary>
public sealed class WidgetBench : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly Canvas Canvas;

    public WidgetBench()
    {
        var o = UIObject.Create("Canvas");
        Canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        Engine.Step();
    }

    /// <summary>An image box in the canvas (or a parent), anchored at the parent's lower-left.</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = UIObject.Create(name, parent ?? Canvas.Transform).Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt.SceneObject.AddComponent<Image>();
    }

    public void MoveTo(float x, float y, int frames = 1)
    {
        Engine.Platform.Input.MousePosition = new Vector2(x, y);
        Engine.Step(frames);
    }

    public void Down(int frames = 1)
    {
        Engine.Platform.Input.MouseButtons[0] = true;
        Engine.Step(frames);
    }

    public void Up(int frames = 1)
    {
        Engine.Platform.Input.MouseButtons[0] = false;
        Engine.Step(frames);
    }

    public void Dispose() => Engine.Dispose();
}
