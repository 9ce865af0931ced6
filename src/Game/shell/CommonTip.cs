using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// The toast of every feature: a short text that fades in, rises a little, stays and fades out. There is one
/// toast, spawned on the tip stack the first time and reused; a new text replaces the one on screen at once.
/// </summary>
public sealed class CommonTip : Singleton<CommonTip>
{
    public const string Path = "UI/CommonTip";

    public const float FadeIn = 0.2f;
    public const float Hold = 1.2f;
    public const float FadeOut = 0.6f;
    public const float RiseTime = 0.4f;
    /// <summary>How far below its place the toast starts its rise, in canvas units.</summary>
    public const float Rise = 60f;
    /// <summary>The widest text line before it wraps.</summary>
    public const float MaxTextWidth = 440f;
    /// <summary>The pill's scale when it starts to pop in.</summary>
    public const float PopFrom = 0.8f;

    public CanvasGroup canvasGroup = null!;
    public Text content = null!;
    /// <summary>The rounded pill behind the text, sized to it.</summary>
    public RectTransform pill = null!;

    [NotCloned] Sequence? _se;

    /// <summary>Every toast shown, for whoever wants to watch them (tests, logs).</summary>
    public static event Action<string>? Shown;

    /// <summary>Shows the toast with the text; without the tip stack the text is only logged.</summary>
    public static void Show(string text)
    {
        text ??= "";
        Log.Info("[CommonTip] " + text);
        Shown?.Invoke(text);
        // A host event may report from its own thread; the toast itself is drawn from the main one.
        MainThread.Run(() => OnScreen(text));
    }

    /// <summary>The latest text waiting for a guide tip to finish typing; a newer one replaces it, as on screen.</summary>
    static string? _held;
    static Routine? _holdCheck;
    const float HoldCheck = 0.1f;

    /// <summary>A text kept back while a guide tip types, or null.</summary>
    public static string? Held => _held;

    static void OnScreen(string text)
    {
        // A toast over a tip that is still typing would hide the tip's words: it comes once the tip is written.
        if (UI.Guide.GuideControl.AnyTyping)
        {
            _held = text;
            if (_holdCheck is null) _holdCheck = Timer.Schedule(ShowHeld, HoldCheck);
            return;
        }
        Put(text);
    }

    static void ShowHeld()
    {
        _holdCheck = null;
        if (_held is null) return;
        if (UI.Guide.GuideControl.AnyTyping)
        {
            _holdCheck = Timer.Schedule(ShowHeld, HoldCheck);
            return;
        }
        var text = _held;
        _held = null;
        Put(text);
    }

    static void Put(string text)
    {
        var tip = Ins;
        if (!EngineObject.Alive(tip))
        {
            if (ModTip.Ins is not { } stack || !EngineObject.Alive(stack)) return;
            // Woken as it is spawned, so it is the instance from here on.
            stack.Spawn(Path);
            tip = Ins;
            if (!EngineObject.Alive(tip)) return;
        }
        tip!.Play(text);
    }

    /// <summary>True while the toast's animation runs.</summary>
    public bool IsPlaying => _se is { IsActive: true };

    void Play(string text)
    {
        SceneObject.SetActive(true);
        content.Content = text;
        FitPill();
        canvasGroup.Alpha = 0;
        _se?.Kill();
        var rt = (RectTransform)Transform;
        rt.AnchoredPosition = new Vector2(0, -Rise);
        // It pops as it rises: starts a little small and overshoots to its size.
        pill.LocalScale = new Vector3(PopFrom);
        // Real time: a toast also plays while the game stands still.
        _se = Tweens.Sequence()
            .Append(canvasGroup.TweenAlpha(1f, FadeIn))
            .AppendInterval(Hold)
            .Append(canvasGroup.TweenAlpha(0f, FadeOut))
            .AppendCallback(() =>
            {
                if (EngineObject.Alive(this)) SceneObject.SetActive(false);
            })
            .Insert(0, rt.TweenAnchoredPositionY(0f, RiseTime))
            .Insert(0, pill.TweenScale(1f, RiseTime).SetEase(Ease.OutBack))
            .SetUnscaled()
            .SetTarget(this);
    }

    void FitPill()
    {
        var textRect = content.RectTransform;
        // A long text wraps into lines of even length, so no word is left alone on the last line.
        var preferred = MathF.Ceiling(content.PreferredWidth) + 2;
        var lines = MathF.Ceiling(preferred / MaxTextWidth);
        var width = lines <= 1 ? preferred : MathF.Min(MaxTextWidth, MathF.Ceiling(preferred / lines) + content.FontSize * 1.5f);
        textRect.SizeDelta = new Vector2(width, textRect.SizeDelta.Y);
        var height = MathF.Max(ScreenKit.BodySize * 1.4f, MathF.Ceiling(content.PreferredHeight));
        textRect.SizeDelta = new Vector2(width, height);
        pill.SizeDelta = new Vector2(width + 56, height + 32);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _se?.Kill();
        _se = null;
    }

    /// <summary>A full-screen layer that takes no touches, with the pill in its centre.</summary>
    static SceneObject Build()
    {
        var root = UIObject.Create("CommonTip");
        root.Rect().StretchToParent();
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var pill = ScreenKit.Box(root.Transform, "bg", Vector2.Zero, new Vector2(300, 80));
        // The kit's card, so a toast reads as part of the park rather than a grey system message.
        var bg = ScreenKit.Fill(pill, ScreenKit.Round, ScreenKit.Card);
        bg.RaycastTarget = false;
        var text = ScreenKit.Label(pill, "content", Vector2.Zero, new Vector2(MaxTextWidth, 40), ScreenKit.BodySize);
        text.Color = ScreenKit.Ink;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var tip = root.AddComponent<CommonTip>();
        tip.canvasGroup = group;
        tip.content = text;
        tip.pill = pill;
        return root;
    }

    // The template must be there in every run, before the first toast.
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Path, Build);

    /// <summary>A text held in an earlier run belongs to it.</summary>
    internal static void ResetRun()
    {
        _held = null;
        _holdCheck = null;
    }
}
