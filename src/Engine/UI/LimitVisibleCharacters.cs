namespace AnimalPark.Engine.UI;

/// <summary>
/// A text effect: the text on its object draws only its first <see cref="VisibleCharacterCount"/> characters
/// (markup left out) while the effect is enabled; the layout stays that of the whole text, so a reveal does
/// not make the lines jump. Disabled or removed, the whole text shows again.
/// </summary>
public sealed class LimitVisibleCharacters : UIComponent
{
    int _count = int.MaxValue;

    /// <summary>How many characters are drawn; never below 0. The start value draws them all.</summary>
    public int VisibleCharacterCount
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            Apply();
        }
    }

    Text? Target => GetComponent<Text>();

    void Apply()
    {
        if (IsActiveAndEnabled && Target is { } text) text.MaxVisibleCharacters = _count;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        if (Target is { IsAlive: true } text) text.MaxVisibleCharacters = -1;
    }

    protected internal override void OnDestroy() => OnDisable();
}
