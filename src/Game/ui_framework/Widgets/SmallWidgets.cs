using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Loc = VeyPlugin.Localization.Localization;
using VeyPlugin.Localization;

namespace VeyUI;

/// <summary>
/// A button that tells a single click, a double click and a long press apart. The long press fires once a press
/// has lasted more than a second of game time; every release then reports the end of the press.
/// </summary>
public class DoubleClickButton : Button
{
    const float LongPressSeconds = 1f;

    /// <summary>Carried with the template; the threshold used is always one second.</summary>
    public float m_longPressTime = LongPressSeconds;
    float m_curPointDownTime;
    bool m_isStartPress;
    bool m_longPressTrigger;
    // The release clears the trigger before the click arrives; this keeps a fired long press from also clicking.
    bool _longPressedThisPress;
    ClickEvent m_onLongPress = new();
    ClickEvent m_onDoubleClick = new();
    ClickEvent m_onLongPressOver = new();

    public ClickEvent OnLongPress { get => m_onLongPress; set => m_onLongPress = value; }
    public ClickEvent OnDoubleClick { get => m_onDoubleClick; set => m_onDoubleClick = value; }
    public ClickEvent OnLongPressOver { get => m_onLongPressOver; set => m_onLongPressOver = value; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        m_curPointDownTime = Time.TimeSinceStart;
        m_isStartPress = true;
        m_longPressTrigger = false;
        _longPressedThisPress = false;
    }

    protected override void Update()
    {
        base.Update();
        if (m_isStartPress && !m_longPressTrigger && Time.TimeSinceStart > m_curPointDownTime + LongPressSeconds)
        {
            m_isStartPress = false;
            m_longPressTrigger = true;
            _longPressedThisPress = true;
            m_onLongPress.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        m_isStartPress = false;
        m_longPressTrigger = false;
        m_onLongPressOver.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        m_isStartPress = false;
        m_longPressTrigger = false;
    }

    /// <summary>
    /// Replaces the button's click: nothing after a long press (also once it was released); the second click of a quick pair is a double
    /// click, the first one (and a lone one) a click, raised without asking whether the button is interactable.
    /// </summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (m_longPressTrigger || _longPressedThisPress) return;
        switch (eventData.ClickCount)
        {
            case 2:
                m_onDoubleClick.Invoke();
                break;
            case 1:
                OnClick.Invoke();
                break;
        }
    }
}

/// <summary>A demo column: clones of a button stacked upwards under this object when it starts.</summary>
public sealed class DeathButtonControl : Component
{
    public int countOfAnimations;
    public Button? button;

    protected override void Start()
    {
        if (!EngineObject.Alive(button)) return;
        var height = button!.RectTransform.Rect.Height;
        for (var i = 0; i < countOfAnimations; i++)
        {
            var clone = SceneObject.Instantiate(button.SceneObject, Transform, true);
            if (clone.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0, 115 + i * height);
        }
    }
}

/// <summary>A panel that a button's click can show or hide.</summary>
public sealed class PanelControl : Component
{
    public void PanelToggle() => SceneObject.SetActive(!SceneObject.ActiveSelf);
}

/// <summary>A shrinking pulse: shrinks from full size, vanishes below a fifth, rests, and comes back at 0.9.</summary>
public sealed class Autoscale : Component
{
    /// <summary>Shrink per second.</summary>
    public float speed;
    public Vector3 scale = Vector3.One;
    /// <summary>Rest between two pulses, in seconds.</summary>
    public float sleepTime = 0.3f;
    /// <summary>The running rest timer.</summary>
    public float sleeptime = 0.3f;
    /// <summary>Resting.</summary>
    public bool flag;

    protected override void Update()
    {
        if (flag)
        {
            sleeptime -= Time.DeltaTime;
            if (sleeptime > 0) return;
            flag = false;
            // The object takes this scale on the next frame.
            scale = new Vector3(0.9f);
            return;
        }
        scale -= Vector3.One * (Time.DeltaTime * speed);
        if (scale.X < 0.2f)
        {
            flag = true;
            scale = Vector3.Zero;
            sleeptime = sleepTime;
        }
        Transform.LocalScale = scale;
    }
}

/// <summary>Runs an image's alpha up and down between 0 and 1 at 1.5 a second, its colour held white.</summary>
public sealed class AutoAlpha : Component
{
    const float Rate = 1.5f;

    public Image? image;
    /// <summary>The direction the alpha runs in.</summary>
    public int sign = -1;

    protected override void Update()
    {
        if (!EngineObject.Alive(image)) return;
        var a = image!.Color.A;
        if (a < 0) sign = 1;
        else if (a > 1) sign = -1;
        image.Color = Color.White with { A = a + Time.DeltaTime * sign * Rate };
    }
}

/// <summary>Gives every text below it the font of the language: the built-in one for Traditional Chinese.</summary>
public sealed class FontChange : Component
{
    public const string BuiltInFont = "Arial.ttf";
    public const string FontPath = "Font/Founder";

    protected override void Awake()
    {
        // A missing font resource leaves the texts without a font of their own.
        var font = Loc.Language == LanguageEnum.zht ? UIFont.Get(BuiltInFont) : Resources.Load<UIFont>(FontPath);
        foreach (var text in GetComponentsInChildren<Text>(true)) text.Font = font!;
    }
}

/// <summary>Colours an image by its slider's value, blending along a row of colours (red, yellow, green).</summary>
public sealed class SliderColors : Component
{
    public Image? target;
    public Color[] colors = [new Color(1, 0, 0, 1), new Color(1, 235f / 255f, 4f / 255f, 1), new Color(0, 1, 0, 1)];
    public Slider? mSlider;

    protected override void Start()
    {
        mSlider = GetComponent<Slider>();
        if (mSlider is null)
        {
            Log.Error("Slider null");
            return;
        }
        if (!EngineObject.Alive(target)) target = GetComponentInChildren<Image>();
        mSlider.OnValueChanged.AddListener(OnValueChanged);
        OnValueChanged(mSlider.Value);
    }

    public void OnValueChanged(float value)
    {
        if (!EngineObject.Alive(target) || colors is not { Length: > 0 }) return;
        var n = colors.Length;
        var t = (n - 1) * value;
        var i = (int)MathF.Floor(t);
        // A value below the slider's start is not handled: it gives no colour.
        if (i < 0) return;
        if (i + 1 < n) target!.Color = Color.Lerp(colors[i], colors[i + 1], t - i);
        else if (i < n) target!.Color = colors[i];
        else target!.Color = colors[0];
    }
}

static class SmallWidgetMethods
{
    internal static void Register()
    {
        UIMethods.Register<PanelControl>(nameof(PanelControl.PanelToggle), p => p.PanelToggle());
        UIMethods.Register<SliderColors, float>(nameof(SliderColors.OnValueChanged), (s, v) => s.OnValueChanged(v));
    }
}
