using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>The grey (disabled) look: one shared grey material swapped onto graphics.</summary>
public static class UIGrey
{
    const string GreyShader = "UI/Default-Grey";

    /// <summary>The shared grey material; made once after the first scene has loaded and kept for the whole run.</summary>
    public static UIMaterial? UI_Default_Grey_Mat { get; private set; }

    [RunAfterFirstSceneLoad]
    static void Init() => _ = GreyMaterial;

    // Graphics may be greyed before the first scene is up (tests, start-up screens); the material is made then.
    static UIMaterial GreyMaterial => UI_Default_Grey_Mat ??= new UIMaterial(GreyShader, UIShading.Grey);

    public static bool IsGrey(Graphic graphic) =>
        UI_Default_Grey_Mat is { } grey && ReferenceEquals(graphic.Material, grey);

    /// <summary>Greys the graphic, or gives it <paramref name="originMaterial"/> back (none: its default material).</summary>
    public static void SetGreyMaterail(Graphic graphic, bool grey, UIMaterial? originMaterial = null) =>
        graphic.Material = grey ? GreyMaterial : originMaterial;

    /// <summary>
    /// Sets the button's interactable flag and greys (or restores) every image of its hierarchy that is on an
    /// active object. <paramref name="labelColor"/> has no effect.
    /// </summary>
    public static void SetBtnDisableGrey(Button button, bool enable, Color? labelColor = null)
    {
        _ = labelColor;
        button.Interactable = enable;
        foreach (var image in button.GetComponentsInChildren<Image>())
            SetGreyMaterail(image, !enable);
    }
}

/// <summary>Greys a toggle's label (the text on the first child) while the toggle is off.</summary>
public sealed class SetToggleGrey : Component
{
    static readonly Color On = new(1, 1, 1, 1);
    static readonly Color Off = new(0.5f, 0.5f, 0.5f, 1);

    Toggle? _toggle;
    Text? text;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        text = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;
        if (_toggle is null) return;
        _toggle.OnValueChanged.AddListener(Apply);
        Apply(_toggle.IsOn);
    }

    void Apply(bool isOn)
    {
        if (text is { IsAlive: true } t) t.Color = isOn ? On : Off;
    }
}
