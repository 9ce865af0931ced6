/*
 * Tracks pointer and selection state for a UI control and fades a graphic's tint to match, then
 * builds clickable buttons and grouped on/off toggles on that base. The base handlers set flags
 * without touching the tint; Update derives a state from those flags, then starts or advances the
 * fade. Enabling the control or changing Interactable applies the tint at once. A toggle is
 * registered with its group while enabled, and the two call each other: a toggle turned on has the
 * group switch the others off through their own setters. The exchange ends because a toggle
 * ignores a value it already holds.
 */
namespace AnimalPark.Engine.UI;

public enum SelectionTransition { None, ColorTint }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The tints of a control's target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls: interactable flag, hover, press and selection state, and the colour tint of a target
/// graphic by state. The pointer handlers are virtual so special buttons can extend them.
/// </summary>
public class Selectable : UIComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    bool _interactable = true;
    [NotCloned] bool _pointerInside;
    [NotCloned] bool _pointerDown;
    [NotCloned] bool _hasSelection;
    [NotCloned] Color _tintFrom = Color.White;
    [NotCloned] Color _tintTo = Color.White;
    /// <summary>
    /// Progress of the fade as a fraction, not seconds: 0 is just started, and 1 is finished, which
    /// stops Update from writing the tint.
    /// </summary>
    [NotCloned] float _tintTime = 1f;
    [NotCloned] float _tintDuration;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The selection is cleared only if the event system still names this object, so
            // disabling one control cannot drop a selection held by another.
            if (!value && _hasSelection && EventSystem.Current.CurrentSelectedObject == SceneObject) EventSystem.Current.SetSelectedGameObject(null);
            UpdateTint(true);
        }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;
    public bool HasSelection => _hasSelection;

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.InteractableFor(SceneObject);

    /// <summary>
    /// The first match wins, so the order is the priority. A selected control held down shows
    /// Pressed; if the pointer slides off while still held, it falls back to Selected, and sliding
    /// back gives Pressed again.
    /// </summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateTint(true);

    protected internal override void OnDisable()
    {
        // Clears the flags so that a control disabled in mid-press does not come back looking
        // pressed; OnEnable then applies the tint for the fresh state.
        _pointerInside = _pointerDown = _hasSelection = false;
        if (TargetGraphic is { IsAlive: true } g) g.TintColor = Color.White;
    }

    protected internal override void Update()
    {
        // Runs before the step below, so a state change starts its fade and takes the first step
        // in the same frame.
        UpdateTint(false);
        if (_tintTime < 1f && TargetGraphic is { IsAlive: true } g)
        {
            // Unscaled time keeps fades running when game time is slowed or paused. With a
            // duration of 0.1 and frames of 0.02 s, each update adds 0.2, ending after about five.
            // The zero check avoids a division by zero.
            _tintTime = _tintDuration <= 0 ? 1f : MathF.Min(1f, _tintTime + Time.UnscaledDeltaTime / _tintDuration);
            g.TintColor = Color.Lerp(_tintFrom, _tintTo, _tintTime);
        }
    }

    /// <summary>Starts the tint towards the current state's colour (at once when asked or when not running).</summary>
    protected void UpdateTint(bool instant)
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is not { IsAlive: true } g) return;
        var c = Colors;
        var target = CurrentSelectionState switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        var m = c.ColorMultiplier;
        // The multiplier applies to alpha too, and each channel is capped at 1: with 1.5, a grey
        // of 0.78 becomes 1 and an alpha of 0.5 becomes 0.75.
        target = new Color(MathF.Min(1, target.R * m), MathF.Min(1, target.G * m), MathF.Min(1, target.B * m), MathF.Min(1, target.A * m));
        // Update calls this every frame, so without this return a running fade would restart from
        // 0 each time and not finish on time.
        if (target == _tintTo && !instant) return;
        // Starts from the tint shown now, not the previous target, so a fade interrupted halfway
        // turns without a jump.
        _tintFrom = g.TintColor;
        _tintTo = target;
        _tintDuration = c.FadeDuration;
        if (instant || !IsActive() || c.FadeDuration <= 0)
        {
            _tintTime = 1f;
            g.TintColor = target;
        }
        else _tintTime = 0f;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) EventSystem.Current.SetSelectedGameObject(SceneObject, eventData);
        // Set even when the control is not interactable; CurrentSelectionState tests for Disabled
        // first, so no press shows in that case.
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => _hasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => _hasSelection = false;

    /// <summary>Makes this the selected object.</summary>
    public void Select() => EventSystem.Current.SetSelectedGameObject(SceneObject);
}

/// <summary>A control that runs its click callbacks when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ClickEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks from code (honouring interactable and active).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Called with the new state on every change.</summary>
    public UIEvent<bool> OnValueChanged { get; set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            // An inactive toggle only remembers its group here; OnEnable does the registering
            // later.
            if (_group is not null && IsActive())
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Shared path of both setters. The new value is stored before the group is consulted, because
    /// AnyTogglesOn reads it. Turning B on while A is on: B is stored as on, the group sets A off,
    /// and A sees B on and stays off.
    /// </summary>
    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is { IsAlive: true } g && g.IsActive() && IsActive())
        {
            // Reached with _isOn false when this was the last toggle on and the group forbids
            // switching off; the toggle then puts itself back on.
            if (_isOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff))
            {
                _isOn = true;
                g.NotifyToggleOn(this, notify);
            }
        }
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    void ShowGraphic()
    {
        if (Graphic is { IsAlive: true } g) g.TintColor = g.TintColor with { A = _isOn ? 1f : 0f };
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Registration must come before the notification: the others check AnyTogglesOn, which
        // sees registered toggles only, and would switch themselves back on if this one were
        // missing.
        _group?.RegisterToggle(this);
        if (_isOn && _group is not null) _group.NotifyToggleOn(this, false);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UIComponent
{
    /// <summary>
    /// Kept in registration order, which decides which toggle EnsureValidState turns on or keeps.
    /// </summary>
    [NotCloned] readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Iterates over a copy, since value callbacks may enable, disable or regroup toggles and
        // so change the list during the loop.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(static t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(static t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Switching off is allowed for the duration of the loop; otherwise the last toggle would
        // turn itself back on. The group's own setting is restored afterwards.
        var old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = old;
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>With switching off not allowed, one toggle must be on; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        // The array fixes the set before any toggle changes. The first one on is kept: off, on, on
        // becomes off, on, off.
        var on = _toggles.Where(static t => t.IsOn).ToArray();
        for (var i = 1; i < on.Length; i++) on[i].IsOn = false;
    }
}
