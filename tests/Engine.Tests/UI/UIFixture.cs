/*
 * Shared helpers for the UI tests: they build canvases and boxes on UIObject, and drive the mouse
 * through the headless platform's input. The mouse helpers set the input first and then step the
 * engine, because a change is seen by the frame that follows it. They need a live HeadlessEngine.
 * PointerRecorder is attached to an object under test and keeps the events in the order they
 * arrive.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees on a headless engine and drives the mouse.</summary>
public static class UIFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int order = 0, bool raycaster = true)
    {
        var o = UIObject.Create(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        if (raycaster) o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A rectangle placed by its lower-left corner in its parent (parent's lower-left is the origin).</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        // With both anchors and the pivot at zero, AnchoredPosition is the lower-left corner and
        // SizeDelta the real size, whatever the parent measures.
        var o = UIObject.Create(name, parent);
        var rt = o.Rect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image ImageBox(Transform parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();

    public static void MoveMouse(this HeadlessEngine e, float x, float y, int frames = 1)
    {
        e.Platform.Input.MousePosition = new Vector2(x, y);
        e.Step(frames);
    }

    public static void Press(this HeadlessEngine e)
    {
        // The button stays down over later steps until Release, so moving the mouse in between
        // makes a drag.
        e.Platform.Input.MouseButtons[0] = true;
        e.Step();
    }

    public static void Release(this HeadlessEngine e)
    {
        e.Platform.Input.MouseButtons[0] = false;
        e.Step();
    }

    /// <summary>
    /// Takes three frames, one each for the move, the press and the release, so the engine sees the
    /// button go down and come up at the new position.
    /// </summary>
    public static void Click(this HeadlessEngine e, float x, float y)
    {
        e.MoveMouse(x, y);
        e.Press();
        e.Release();
    }
}

/// <summary>Records the pointer events it gets.</summary>
public sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Grows with "click" alone, so its indexes match the clicks and not the entries of Events.
    /// </summary>
    public readonly List<int> ClickCounts = new();
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) { Events.Add("click"); ClickCounts.Add(e.ClickCount); }
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
