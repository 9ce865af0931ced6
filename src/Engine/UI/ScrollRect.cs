/*
 * Moves a content rectangle behind a view in answer to drags and wheel steps, then lets it glide
 * or spring back. Handlers change the content's anchored position at once, while LateUpdate runs
 * the motion after release, measures speed during a drag and raises OnValueChanged. All of it
 * rests on two cached rectangles in the view's local space: UpdateBounds refreshes them and
 * CalculateOffset reads them as they are, so a refresh must come first. Normalised positions are
 * derived from the same rectangles.
 */
using System.Numerics;

namespace AnimalPark.Engine.UI;

public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stays inside its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the wheel, with inertia that decelerates
/// and an elastic spring at the edges. Runs on unscaled time. Normalised positions are 0 at the left or bottom.
/// </summary>
public sealed class ScrollRect : UIComponent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Measured by LateUpdate during a drag and used up by it afterwards.
    /// </summary>
    [NotCloned] Vector2 _velocity;
    [NotCloned] bool _dragging;
    /// <summary>
    /// Pointer position in the view's local space at the start of a drag. With _contentStart, taken
    /// in the same call, it is the fixed base from which OnDrag computes positions.
    /// </summary>
    [NotCloned] Vector2 _pointerStart;
    [NotCloned] Vector2 _contentStart;
    /// <summary>
    /// Valid only for the content position at the last UpdateBounds; anything that moves the
    /// content has to refresh it before offsets are computed again.
    /// </summary>
    [NotCloned] Rect _viewBounds;
    [NotCloned] Rect _contentBounds;
    /// <summary>
    /// Content position at the end of the last LateUpdate that saw a change: the base for the drag
    /// speed and, with the two rectangles below, for detecting changes.
    /// </summary>
    [NotCloned] Vector2 _prevPosition;
    [NotCloned] Rect _prevViewBounds;
    [NotCloned] Rect _prevContentBounds;
    /// <summary>
    /// False until LateUpdate first runs with live content, so that pass records a starting state
    /// without raising OnValueChanged.
    /// </summary>
    [NotCloned] bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>How long (seconds) the spring takes to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 50f;
    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>
    /// Stops gliding only; elastic content that lies past an edge is still pulled back by
    /// LateUpdate.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Bounds of the view and of the content in the view's local space.</summary>
    public Rect ViewBounds { get { UpdateBounds(); return _viewBounds; } }
    public Rect ContentBounds { get { UpdateBounds(); return _contentBounds; } }

    void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is not { IsAlive: true } content)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // Brings the content's corners into the view's space and boxes them, so scale or rotation
        // between the two is accounted for.
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view behaves as if it filled it, placed by its pivot.
        var size = max - min;
        var pos = min;
        var excess = _viewBounds.Size - size;
        var pivot = content.Pivot;
        // With a view 100 wide and content 60 wide, the excess is 40. Pivot 0 leaves the left edge
        // in place, pivot 1 moves it 40 to the left and 0.5 moves it 20, so the content comes to
        // rest left, right or centred.
        if (excess.X > 0) { pos.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(pos, size);
    }

    /// <summary>How far the content must move to sit inside its edges after moving by delta.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            // With the view at 0..100 and content at 0..300, a delta of 20 opens a gap on the left
            // and returns -20, while -250 puts the right edge at 50 and returns 50. UpdateBounds
            // makes the content at least as large as the view, so a gap can open on one side only.
            min.X += delta.X; max.X += delta.X;
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>Moves the content (only along the scrolling axes).</summary>
    public void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers may pass a full position; the axis that does not scroll is put back to its
        // current value.
        if (Content is not { IsAlive: true } content) return;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        // Keeps the cached bounds in step with the new position for whatever reads them next.
        UpdateBounds();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Halts a glide before any drag has begun.
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || Content is null) return;
        UpdateBounds();
        // The drag does not start when the view is seen edge-on, since no local point exists to
        // measure from.
        if (!ViewRect.ScreenToLocal(eventData.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActive() || Content is null) return;
        if (!ViewRect.ScreenToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Computed from the drag's start rather than the last event, so rounding and the rubber
        // effect do not build up over many events.
        var position = _contentStart + (local - _pointerStart);
        // The cached bounds describe the content where it is now, so the offset is asked for
        // relative to that position.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Adding the offset placed the content exactly at its edge; this gives back a damped
            // part of the overpull. The offset points back inside, hence the subtraction.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The velocity is kept, so LateUpdate carries the content on from the drag's last measured
        // speed.
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || Content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel turned up shows what is above: the content moves down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With a single scrolling axis, the stronger of the two wheel directions drives it, so
            // a sideways wheel also works on a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped content is held at the edge here. Elastic content may be pushed past it and
        // is brought back by LateUpdate.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size. For an overpull of 50 in a view of
    /// 100, 50 * 0.55 / 100 = 0.275 and (1 - 1 / 1.275) * 100 is about 21.6 units shown.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected internal override void LateUpdate()
    {
        if (Content is not { IsAlive: true } content) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The pointer owns the position during a drag, so spring and glide wait for release. A
        // zero time step is skipped here and below, where the speed is a division by dt.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // Starts from the current speed, so a glide runs into the spring without a
                    // jolt. With an offset of -50, no speed, Elasticity 0.1 and dt 0.016, about
                    // 47.9 units remain after the first step.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Below one unit per second the motion counts as finished; otherwise the speed
                    // would shrink for a long time without reaching zero.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // Corrects the position before it is applied, so clamped content does not show a
                // gap for a frame.
                var o = CalculateOffset(position - content.AnchoredPosition);
                position += o;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Must run before _prevPosition is overwritten below, or the distance would be zero.
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the new speed, by 0.16 at dt 0.016, so one jerky frame does not
            // decide the glide after release.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Compares state rather than tracking callers, so moves from drags, the wheel, code or a
        // resized view are reported alike, at most once per LateUpdate.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            var notify = _hasPrev;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = content.AnchoredPosition;
            _hasPrev = true;
            if (notify) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A critically damped approach to a target over roughly the smooth time.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower limit keeps a smooth time of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Do not overshoot.
        if (target - current > 0 == result > target)
        {
            // Reached when the result has met or passed the target for the direction of travel. It
            // lands exactly on the target, which makes the velocity below zero.
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, and each call refreshes the bounds before it
            // measures.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        // Nothing is hidden when the content is no larger than the view, so the division below has
        // no range to work with and the answer is one of the two ends.
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        // The share of the hidden length lying before the view's near edge: with the view at
        // 0..100 and content at -50..250, 50 / 200 = 0.25.
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>
    /// The inverse of GetNormalizedPosition. It writes the anchored position directly, so it also
    /// moves an axis whose scrolling is switched off, and values outside 0..1 are not limited.
    /// OnValueChanged follows from the next LateUpdate.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { IsAlive: true } content) return;
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var hidden = (axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height);
        // For a value of 0.25 with 200 units hidden and the view starting at 0, the content's near
        // edge belongs at -50. With nothing hidden, any value aligns it with the view's edge.
        var target = vMin - value * hidden;
        var p = content.AnchoredPosition;
        var delta = target - cMin;
        // Skips differences too small to see, sparing the content's transform a needless update.
        if (MathF.Abs(delta) < 0.001f) return;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.AnchoredPosition = p;
        UpdateBounds();
    }
}
