using System.Numerics;

namespace AnimalPark.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>Data of a UI event; a handler may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    public SceneObject? SelectedObject => EventSystem.CurrentSelectedObject;
}

/// <summary>What a pointer raycast hit.</summary>
public readonly record struct RaycastResult(SceneObject GameObject, Graphic Graphic, Canvas Canvas, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null && GameObject.IsAlive;
}

/// <summary>
/// The state of one pointer (the mouse is pointer 0): where it is and was pressed (screen pixels, y up),
/// what it is over, pressing and dragging, and the click count of quick repeated clicks.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the hit object itself).</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (the handler found from the hit upwards).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The hit object at the press.</summary>
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? LastPress { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} clicks {ClickCount}";
}

public interface IEventSystemHandler;
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
/// <summary>Called every frame on the selected object (text input reads keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }

/// <summary>Sends UI events to the handlers on an object, or on the nearest object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every running handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target is null || !target.IsAlive) return false;
        var handled = false;
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            handled = true;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {target.Name}"); }
        }
        return handled;
    }

    public static bool CanHandle<T>(SceneObject? o) where T : class
    {
        if (o is null || !o.IsAlive) return false;
        foreach (var c in o.ComponentList)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with a running handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class
    {
        if (root is null || !root.IsAlive) return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Sends to the nearest handler up from the object; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, Action<T> call) where T : class
    {
        var h = GetEventHandler<T>(root);
        if (h is not null) Execute(h, call);
        return h;
    }

    /// <summary>
    /// Sends a named message with one argument to every component of the object that handles it: the pointer,
    /// drag, scroll and selection events by their handler method names, and otherwise methods registered with
    /// <see cref="UIMethods"/>. True when some component took it.
    /// </summary>
    public static bool SendMessage(SceneObject? target, string message, object? argument = null)
    {
        if (target is null || !target.IsAlive) return false;
        var p = argument as PointerEventData;
        var b = argument as BaseEventData;
        switch (message)
        {
            case "OnPointerClick" when p is not null: return Execute<IPointerClickHandler>(target, h => h.OnPointerClick(p));
            case "OnPointerDown" when p is not null: return Execute<IPointerDownHandler>(target, h => h.OnPointerDown(p));
            case "OnPointerUp" when p is not null: return Execute<IPointerUpHandler>(target, h => h.OnPointerUp(p));
            case "OnPointerEnter" when p is not null: return Execute<IPointerEnterHandler>(target, h => h.OnPointerEnter(p));
            case "OnPointerExit" when p is not null: return Execute<IPointerExitHandler>(target, h => h.OnPointerExit(p));
            case "OnBeginDrag" when p is not null: return Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(p));
            case "OnDrag" when p is not null: return Execute<IDragHandler>(target, h => h.OnDrag(p));
            case "OnEndDrag" when p is not null: return Execute<IEndDragHandler>(target, h => h.OnEndDrag(p));
            case "OnScroll" when p is not null: return Execute<IScrollHandler>(target, h => h.OnScroll(p));
            case "OnSelect" when b is not null: return Execute<ISelectHandler>(target, h => h.OnSelect(b));
            case "OnDeselect" when b is not null: return Execute<IDeselectHandler>(target, h => h.OnDeselect(b));
        }
        var handled = false;
        foreach (var c in target.ComponentList.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (UIMethods.TryInvoke(c, message, argument, out _)) handled = true;
        }
        return handled;
    }
}
