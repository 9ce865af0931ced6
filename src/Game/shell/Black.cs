using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// The full-screen black overlay that fades scenes in and out. A new fade replaces a running one, whose
/// callbacks then never run. Fades run on real time, so a screen never stays black while the game is frozen.
/// </summary>
public sealed class Black : Singleton<Black>
{
    /// <summary>The overlay's alpha.</summary>
    public CanvasGroup? CanvasGroup;

    /// <summary>The running fade, or none.</summary>
    [NotCloned] public Tween? s;

    protected override void Awake()
    {
        base.Awake();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        s?.Kill();
        s = null;
        base.OnDestroy();
    }

    /// <summary>Comes out of black: the overlay at full black fades away in <paramref name="duration"/> seconds.</summary>
    public static void FadeIn(float duration, Action? onFadeIn = null)
    {
        if (Usable() is not { } black)
        {
            onFadeIn?.Invoke();
            return;
        }
        black.Begin(1f);
        var seq = Tweens.Sequence().SetUnscaled().SetTarget(black);
        seq.Append(black.CanvasGroup!.TweenAlpha(0f, duration));
        seq.AppendCallback(() => black.End(onFadeIn));
        black.s = seq;
    }

    /// <summary>Into black in half the time, <paramref name="onFadeOut"/>, then out of black in the other half.</summary>
    public static void FadeOutIn(float duration, Action? onFadeOut = null, Action? onFadeIn = null)
    {
        if (Usable() is not { } black)
        {
            onFadeOut?.Invoke();
            onFadeIn?.Invoke();
            return;
        }
        black.Begin(0f);
        var group = black.CanvasGroup!;
        var seq = Tweens.Sequence().SetUnscaled().SetTarget(black);
        seq.Append(group.TweenAlpha(1f, duration / 2));
        seq.AppendCallback(() => onFadeOut?.Invoke());
        seq.Append(group.TweenAlpha(0f, duration / 2));
        seq.AppendCallback(() => black.End(onFadeIn));
        black.s = seq;
    }

    /// <summary>Whether the overlay is showing (a fade runs).</summary>
    public static bool IsFading => Ins is { } b && EngineObject.Alive(b) && b.SceneObject.ActiveSelf;

    // Without the overlay there is nothing to wait for: the callbacks run at once so their flows go on.
    static Black? Usable()
    {
        var black = Ins;
        if (black is null || !EngineObject.Alive(black) || !EngineObject.Alive(black.CanvasGroup))
        {
            Log.Warning("Black: no overlay to fade");
            return null;
        }
        return black;
    }

    void Begin(float alpha)
    {
        // Stopped where it is: the replaced fade's callbacks never run.
        s?.Kill();
        s = null;
        SceneObject.SetActive(true);
        CanvasGroup!.Alpha = alpha;
    }

    void End(Action? onFadeIn)
    {
        s = null;
        SceneObject.SetActive(false);
        onFadeIn?.Invoke();
    }
}
