/*
 * Holds a number within a range and keeps a fill and a handle in line with it. Value changes pass
 * through Set, which clamps, optionally rounds, redraws and notifies. Dragging runs the other way:
 * a screen position becomes a fraction of the drag area, then a value through NormalizedValue.
 * Pressing, selection and tint come from the base control.
 */
using System.Numerics;

namespace AnimalPark.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle and a handle and set by dragging.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _value;
    float _min;
    float _max = 1f;
    bool _wholeNumbers;
    [NotCloned] Vector2 _handleOffset;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public UIEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>
    /// The range setters re-clamp silently, then redraw themselves because Set returns early when
    /// the value stays the same. With value 5 and minimum 0, raising the maximum from 10 to 20
    /// still moves the fraction from 0.5 to 0.25.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MathUtil.Approximately(_min, _max) ? 0 : MathUtil.InverseLerp(_min, _max, Value);
        set => Value = MathUtil.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float input, bool notify)
    {
        // The bounds may be given in either order, and Math.Clamp throws if its minimum exceeds
        // its maximum.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(input, lo, hi);
        // MathF.Round takes midpoints to the even number: 2.5 gives 2 and 3.5 gives 4.
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = AxisIndex;
        if (FillRect is { IsAlive: true } fill)
        {
            if (fill.SceneObject.GetComponent<Image>() is { Type: ImageType.Filled } img) img.FillAmount = n;
            else
            {
                var min = fill.AnchorMin;
                var max = fill.AnchorMax;
                // Only the anchors on the sliding axis change. At 0.25, a reversed fill spans 0.75
                // to 1 and the handle sits at 0.75; otherwise the fill spans 0 to 0.25.
                if (Reversed) { Set(ref min, axis, 1 - n); Set(ref max, axis, 1); }
                else { Set(ref min, axis, 0); Set(ref max, axis, n); }
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            var p = Reversed ? 1 - n : n;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }

        static void Set(ref Vector2 v, int axis, float value)
        {
            if (axis == 0) v.X = value; else v.Y = value;
        }
    }

    RectTransform? DragArea => (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        _handleOffset = Vector2.Zero;
        // Grabbing the handle records where it was gripped and leaves the value alone, so it does
        // not jump under the pointer; a press elsewhere moves the value there at once.
        if (HandleRect is { IsAlive: true } h && h.ContainsScreenPoint(eventData.Position) && h.ScreenToLocal(eventData.Position, out var local))
            _handleOffset = local;
        else UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    void UpdateDrag(PointerEventData e)
    {
        var area = DragArea;
        if (area is null || !area.ScreenToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        var axis = AxisIndex;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // For an area 200 wide with XMin -100, a pointer at local 0 and a grip offset of 10 give
        // (0 + 100 - 10) / 200 = 0.45.
        var pos = (axis == 0 ? local.X - r.XMin - _handleOffset.X : local.Y - r.YMin - _handleOffset.Y) / size;
        pos = MathUtil.Clamp01(pos);
        NormalizedValue = Reversed ? 1 - pos : pos;
    }
}
