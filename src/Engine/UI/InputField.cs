/*
 * Runs a one-line text field in which characters are added and removed only at the end. A click
 * focuses it and selects its object; while selected, OnUpdateSelected reads the keyboard, and
 * Return, deselection or disabling ends the edit. Each change of text goes through SetContent,
 * which filters, limits, redraws and then notifies. Update advances the caret's blink on unscaled
 * time, and UpdateLabel derives the label and placeholder from the current state.
 */
namespace AnimalPark.Engine.UI;

public enum InputContentType { Standard, Password, IntegerNumber }

/// <summary>
/// A one-line text entry: clicking focuses it; typed characters are added, Backspace removes the last one
/// (repeating while held), Return or a click elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    const float RepeatDelay = 0.5f;
    const float RepeatInterval = 0.05f;
    const float BlinkPeriod = 0.5f;

    string _content = "";
    [NotCloned] bool _focused;
    [NotCloned] float _backspaceHeld;
    [NotCloned] float _repeat;
    [NotCloned] float _blink;
    /// <summary>
    /// The text last written to the label, so the per-frame refresh touches the component only when
    /// something differs.
    /// </summary>
    [NotCloned] string? _shown;

    /// <summary>Shows the text (or its mask).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }
    public bool ShowCaret { get; set; } = true;

    public UIEvent<string> OnValueChanged { get; set; } = new();
    public UIEvent<string> OnEndEdit { get; set; } = new();

    public bool IsFocused => _focused;

    public string Content
    {
        get => _content;
        set => SetContent(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetContent(value, false);

    void SetContent(string? value, bool notify)
    {
        value ??= "";
        var filtered = new System.Text.StringBuilder();
        // The position counts kept characters, not input ones: for an integer field "a-5" loses
        // the "a", and the minus then stands first and is accepted, giving "-5".
        foreach (var c in value)
            if (Accepts(c, filtered.Length)) filtered.Append(c);
        var v = filtered.ToString();
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        // Unchanged text raises no event, but the label is still refreshed.
        if (v == _content) { UpdateLabel(); return; }
        _content = v;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_content);
    }

    bool Accepts(char c, int position)
    {
        if (char.IsControl(c)) return false;
        return ContentType != InputContentType.IntegerNumber || char.IsAsciiDigit(c) || (c == '-' && position == 0);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Disabling a focused field ends its edit, so OnEndEdit is raised before the base class is
        // disabled.
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    /// <summary>Focuses the field for typing.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || _focused) return;
        // Set before the selection call, so that a nested activation would return at the guard
        // above.
        _focused = true;
        _blink = 0;
        _backspaceHeld = 0;
        if (EventSystem.Current.CurrentSelectedObject != SceneObject) EventSystem.Current.SetSelectedGameObject(SceneObject);
        UpdateLabel();
    }

    /// <summary>Ends the edit: the field loses focus and reports its text.</summary>
    public void DeactivateInputField()
    {
        // This guard gives one OnEndEdit per edit: after Return, the later deselection finds the
        // focus gone and reports nothing.
        if (!_focused) return;
        _focused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_content);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        // The object can stay selected after Return has ended the edit; keys are then ignored
        // until it is activated again.
        if (!_focused) return;
        if (Input.GetKeyDown(Key.Return))
        {
            DeactivateInputField();
            return;
        }
        if (!ReadOnly)
        {
            var typed = Input.InputString;
            if (typed.Length > 0)
            {
                var next = _content;
                foreach (var c in typed)
                {
                    // Checked for each character against the growing text, so a burst of typing
                    // stops at the limit.
                    if (CharacterLimit > 0 && next.Length >= CharacterLimit) break;
                    if (Accepts(c, next.Length)) next += c;
                }
                // All characters typed in one frame are stored together and raise at most one
                // OnValueChanged.
                SetContent(next, true);
            }
            if (Input.GetKeyDown(Key.Backspace))
            {
                // The first press deletes at once and restarts both timers, so repeating waits for
                // the full delay again.
                _backspaceHeld = 0;
                _repeat = 0;
                Backspace();
            }
            else if (Input.GetKey(Key.Backspace))
            {
                _backspaceHeld += Time.UnscaledDeltaTime;
                if (_backspaceHeld >= RepeatDelay)
                {
                    _repeat += Time.UnscaledDeltaTime;
                    // Time left over is carried to the next frame: 0.12 seconds gives two
                    // deletions and keeps 0.02, so the pace doesn't depend on the frame rate.
                    for (; _repeat >= RepeatInterval; _repeat -= RepeatInterval) Backspace();
                }
            }
        }
        eventData.Use();
    }

    void Backspace()
    {
        if (_content.Length == 0) return;
        // A character stored as a surrogate pair, such as an emoji, takes two chars, and both go
        // together.
        var cut = _content.Length >= 2 && char.IsLowSurrogate(_content[^1]) ? 2 : 1;
        SetContent(_content[..^cut], true);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        _blink += Time.UnscaledDeltaTime;
        UpdateLabel();
    }

    void UpdateLabel()
    {
        var display = ContentType == InputContentType.Password ? new string(AsteriskChar, _content.Length) : _content;
        // The caret shows in even half-seconds: 0.3 gives 0 and shows it, 0.7 gives 1 and hides
        // it. Activation resets the blink to zero, so it appears immediately.
        if (_focused && ShowCaret && (int)(_blink / BlinkPeriod) % 2 == 0) display += "|";
        if (TextComponent is { IsAlive: true } t && display != _shown)
        {
            // Rich text is switched off so that typed tags appear as plain characters.
            t.RichText = false;
            t.Content = display;
            _shown = display;
        }
        // Judged by the stored text, not the label, so the caret alone doesn't hide the
        // placeholder.
        if (Placeholder is { IsAlive: true } p) p.Enabled = _content.Length == 0;
    }
}
