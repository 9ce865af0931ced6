using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// Turns pointer input into UI events once a frame, before the components update: the mouse is pointer 0,
/// the left button its press. Raycasts run over all canvases, topmost first. It also keeps the selected object.
/// </summary>
public sealed class EventSystem
{
    readonly List<RaycastResult> _hits = new();
    PointerEventData? _pointer;
    SceneObject? _selected;
    bool _selecting;

    public static EventSystem Current { get; private set; } = new();

    internal static void Reset() => Current = new EventSystem();

    /// <summary>When off, the UI takes no pointer input.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far (pixels) a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Presses on the same object closer than this (unscaled seconds) count up the click count.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The mouse pointer's state (null before the first frame).</summary>
    public PointerEventData? Pointer => _pointer;

    public SceneObject? CurrentSelectedObject => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>Whether the pointer was over a UI raycast target when input was last processed.</summary>
    public bool IsPointerOverUI() => _pointer?.PointerCurrentRaycast.IsValid ?? false;

    /// <summary>Whether a screen point (pixels, y up) is over a UI raycast target now.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        RaycastAll(screenPoint, hits);
        return hits.Count > 0;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UISystem.RaycastAll(screenPoint, results);

    public void SetSelectedGameObject(SceneObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    public void SetSelectedGameObject(SceneObject? selected, BaseEventData eventData)
    {
        if (_selecting)
        {
            Log.Error($"selection changed to {selected?.Name ?? "nothing"} while it was changing");
            return;
        }
        if (ReferenceEquals(selected, CurrentSelectedObject)) return;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute<IDeselectHandler>(CurrentSelectedObject, h => h.OnDeselect(eventData));
            _selected = selected;
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(eventData));
        }
        finally { _selecting = false; }
    }

    internal void Process()
    {
        if (!Enabled) return;
        var data = _pointer ??= new PointerEventData(this) { PointerId = 0, Position = Input.MousePosition };
        data.Reset();
        var pos = Input.MousePosition;
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.Button = PointerButton.Left;
        data.ScrollDelta = new Vector2(0, Input.MouseScrollDelta);

        UISystem.RaycastAll(pos, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var current = _hits.Count > 0 ? _hits[0].GameObject : null;

        if (CurrentSelectedObject is { } sel)
            ExecuteEvents.Execute<IUpdateSelectedHandler>(sel, h => h.OnUpdateSelected(new BaseEventData(this)));

        if (Input.GetMouseButtonDown(0)) Press(data, current);
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) Drag(data);
        if (Input.GetMouseButtonUp(0)) Release(data, current);
        EnterExit(data, current);

        if (data.ScrollDelta.LengthSquared() > 0) Scroll(data, current);
    }

    // Apart from Process: a lambda over the pointer data there would allocate its closure every frame.
    static void Scroll(PointerEventData data, SceneObject? current) =>
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(current, h => h.OnScroll(data));

    void Press(PointerEventData data, SceneObject? current)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing anything but the selected object (or its children without a selectable) deselects it.
        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(current), CurrentSelectedObject))
            SetSelectedGameObject(null, data);

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, h => h.OnPointerDown(data))
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = Time.UnscaledTime;
        if (press is not null && ReferenceEquals(press, data.LastPress) && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = press;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.PointerDrag.IsAlive) return;
        if (!data.Dragging)
        {
            var moved = (data.PressPosition - data.Position).LengthSquared();
            if (data.UseDragThreshold && moved < PixelDragThreshold * PixelDragThreshold) return;
            if (!data.UseDragThreshold && moved <= 0 && !data.IsPointerMoving) return;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag) && data.PointerPress is not null)
        {
            // A drag taken by something else (a scroll view) cancels the press on a button inside it.
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.PointerDrag is not null && data.IsPointerMoving)
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    void Release(PointerEventData data, SceneObject? current)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        else if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(current, h => h.OnDrop(data));
        data.LastPress = data.PointerPress ?? data.LastPress;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerDrag = null;
    }

    // The hovered chain of this frame, kept: the pointer mostly rests, and a resting frame allocates nothing.
    readonly List<SceneObject> _chain = new();

    void EnterExit(PointerEventData data, SceneObject? target)
    {
        // Hovered is the target and its ancestors; leaving sends exits, arriving sends enters (the target first).
        var chain = _chain;
        chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);
        data.PointerEnter = target;
        if (SameChain(chain, data.Hovered)) return;
        HoverChanged(data, chain);
    }

    static bool SameChain(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    static void HoverChanged(PointerEventData data, List<SceneObject> chain)
    {
        foreach (var h in data.Hovered.ToArray())
            if (!chain.Contains(h)) ExecuteEvents.Execute<IPointerExitHandler>(h, x => x.OnPointerExit(data));
        var before = data.Hovered.ToArray();
        data.Hovered.Clear();
        data.Hovered.AddRange(chain);
        foreach (var so in chain)
            if (Array.IndexOf(before, so) < 0) ExecuteEvents.Execute<IPointerEnterHandler>(so, x => x.OnPointerEnter(data));
    }
}
