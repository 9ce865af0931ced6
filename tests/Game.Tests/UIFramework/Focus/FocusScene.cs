using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Focus;

namespace Game.Tests.UIFramework.Focus;

/// <summary>Counts clicks that reach an object.</summary>
public sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

/// <summary>
/// A headless engine with a canvas on which focus roots and items are placed by their centres in screen pixels
/// (y up), the navigation switched on unless asked otherwise, and keys held and let go a frame at a time.
/// </summary>
public sealed class FocusScene : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly SceneObject Canvas;

    public FocusScene(bool on = true, float? frameSeconds = null)
    {
        if (frameSeconds is { } dt) Engine.Platform.FrameSeconds = dt;
        Canvas = UIObject.Create("Canvas");
        Canvas.AddComponent<Canvas>();
        if (on) FocusManager.Ins.Enable = true;
    }

    public FocusManager Manager => FocusManager.Ins;
    public InputFrame Input => Engine.Platform.Input;

    public FocusRoot Root(string name, int level = 0, int layer = 0, Transform? parent = null)
    {
        var o = UIObject.Create(name, parent ?? Canvas.Transform);
        var rt = o.Rect();
        rt.StretchToParent();
        var root = o.AddComponent<FocusRoot>();
        root.PriorityLevel = level;
        root.RootLayer = layer;
        return root;
    }

    /// <summary>A rect under the parent, its centre at a screen point.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var o = UIObject.Create(name, parent);
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.Position = new Vector3(centre, 0);
        return rt;
    }

    /// <summary>An item with a click counter, centred at a screen point.</summary>
    public T Item<T>(Transform parent, string name, float x, float y, float size = 40) where T : FocusItem, new()
    {
        var rt = Box(parent, name, new Vector2(x, y), new Vector2(size));
        rt.SceneObject.AddComponent<ClickCounter>();
        return rt.SceneObject.AddComponent<T>();
    }

    public FocusItem Item(Transform parent, string name, float x, float y, float size = 40) => Item<FocusItem>(parent, name, x, y, size);

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Lets every registration and the first-focus choice after it happen.</summary>
    public void Settle() => Engine.Step(5);

    /// <summary>Holds a key for some frames, then lets it go (one frame).</summary>
    public void Key(Key key, int hold = 1)
    {
        Input.KeysHeld.Add(key);
        Engine.Step(hold);
        Input.KeysHeld.Remove(key);
        Engine.Step();
    }

    /// <summary>Leans the pad's left stick for some frames, then lets it spring back.</summary>
    public void Stick(float x, float y, int hold = 2)
    {
        Input.PadPresent = true;
        Input.PadAxes[0] = x;
        Input.PadAxes[1] = y;
        Engine.Step(hold);
        Input.PadAxes[0] = 0;
        Input.PadAxes[1] = 0;
        Engine.Step();
    }

    public string? Focused => EngineObject.Alive(Manager.CurrentFocusItem) ? Manager.CurrentFocusItem!.Name : null;

    public static int Clicks(Component c) => c.GetComponent<ClickCounter>()!.Clicks;

    public void Dispose() => Engine.Dispose();
}
