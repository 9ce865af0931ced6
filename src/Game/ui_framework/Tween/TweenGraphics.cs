/*
 * Blends the look or size of an object over time: graphic alpha, canvas group alpha, colour, and
 * rect width or height. OnUpdate mixes from and to by the given factor and writes the result
 * through value, which finds the driven component on first use and keeps it. The Begin methods get
 * the tween from the base class, read the current value as the start, set the end and call
 * FinishAtOnceIfInstant last, once both ends are known. Without a target, writes are dropped and
 * reads give a fallback, except that a missing canvas group is added.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>Fades the first UI graphic on the object (else below it), keeping its other colour channels.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    /// <summary>An alpha of 0 or less switches the graphic off, anything above switches it on again.</summary>
    public bool AutoDisableByAlpha = true;

    /// <summary>
    /// Set before the search, so a miss is remembered too: a graphic added later is not picked up
    /// by this tween.
    /// </summary>
    bool mCached;
    Graphic? mGraphic;
    Color mColor = Color.White;

    Graphic? Target
    {
        get
        {
            if (!mCached)
            {
                mCached = true;
                mGraphic = GetComponent<Graphic>() ?? GetComponentInChildren<Graphic>(true);
            }
            if (mGraphic is not { IsAlive: true } g) return null;
            // Another change of the colour's other channels must survive the fade.
            mColor = g.Color;
            return g;
        }
    }

    public float value
    {
        get
        {
            // Read for its side effect, as Target refreshes mColor. Without a live graphic the
            // result is the alpha of the last colour seen, or of white if there was none.
            _ = Target;
            return mColor.A;
        }
        set
        {
            if (Target is not { } g) return;
            g.Color = mColor with { A = value };
            if (!AutoDisableByAlpha) return;
            // Enabled is assigned only when it has to flip, so a running fade does not set it at
            // each step. In a fade from 0 to 1, the first step above 0 switches the graphic on.
            if (value <= 0f && g.Enabled) g.Enabled = false;
            else if (value > 0f && !g.Enabled) g.Enabled = true;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = MathUtil.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        comp.from = comp.value;
        comp.to = alpha;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>Fades the canvas group on the object (else below it, else one added to the object).</summary>
public sealed class TweenCanvasGroupAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    CanvasGroup? mGroup;

    /// <summary>
    /// Reading this can change the object: if no group is found one is added, even for a mere read
    /// of value. A destroyed group is searched for again.
    /// </summary>
    CanvasGroup Group
    {
        get
        {
            if (mGroup is { IsAlive: true } g) return g;
            mGroup = GetComponent<CanvasGroup>() ?? GetComponentInChildren<CanvasGroup>(true) ?? AddComponent<CanvasGroup>();
            return mGroup;
        }
    }

    public float value
    {
        get => Group.Alpha;
        set => Group.Alpha = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = MathUtil.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenCanvasGroupAlpha Begin(SceneObject go, float duration, float alpha)
    {
        var comp = Begin<TweenCanvasGroupAlpha>(go, duration);
        comp.from = comp.value;
        comp.to = alpha;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>Tints the object's UI graphic, mesh renderer and light together.</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.White;
    public Color to = Color.White;

    bool mCached;
    Graphic? mGraphic;
    MeshRenderer? mRenderer;
    Light? mLight;

    /// <summary>
    /// Runs once per tween, misses included. The search below the object happens only when the
    /// object itself has no graphic, renderer or light, so tinting a mesh leaves its children's
    /// graphics alone.
    /// </summary>
    void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        mRenderer = GetComponent<MeshRenderer>();
        mLight = GetComponent<Light>();
        if (mGraphic is null && mRenderer is null && mLight is null) mGraphic = GetComponentInChildren<Graphic>(true);
    }

    public Color value
    {
        get
        {
            if (!mCached) Cache();
            // With several targets the graphic's colour is reported first, then the light's, then
            // the renderer's, while the setter writes to all of them. A tween begun on such an
            // object starts them all from the one reported colour.
            if (mGraphic is { IsAlive: true } g) return g.Color;
            if (mLight is { IsAlive: true } l) return l.Color;
            if (mRenderer is { IsAlive: true } r) return r.Tint;
            return Color.Black;
        }
        set
        {
            if (!mCached) Cache();
            if (mGraphic is { IsAlive: true } g) g.Color = value;
            if (mRenderer is { IsAlive: true } r) r.Tint = value;
            if (mLight is { IsAlive: true } l)
            {
                l.Color = value;
                // The light goes off near black, judged by the channel sum without alpha: 0.003 in
                // each gives 0.009 and off, 0.004 gives 0.012 and on.
                l.Enabled = value.R + value.G + value.B > 0.01f;
            }
        }
    }

    /// <summary>
    /// The factor is held to 0..1, so a curve that overshoots rests at an end colour instead of
    /// leaving the range between the two.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, Math.Clamp(factor, 0f, 1f));

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    /// <summary>
    /// Writes to the object, the reverse of SetStartToCurrentValue, which changes only the tween.
    /// </summary>
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = color;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>Base of the width and height tweens: one whole-number side of the rect's size delta.</summary>
public abstract class TweenSize : UITweener
{
    /// <summary>
    /// From 100 to 200, a factor of 1.1 gives a side of 210.
    /// </summary>
    public int from = 100;
    public int to = 100;

    RectTransform? mRect;

    /// <summary>
    /// Stays null on an object whose transform is not a RectTransform; value then reads as 0 and
    /// ignores writes.
    /// </summary>
    protected RectTransform? Rect => mRect ??= Transform as RectTransform;

    /// <summary>
    /// 0 selects X, the width; any other number selects Y, the height.
    /// </summary>
    protected abstract int Axis { get; }

    public int value
    {
        // The cast cuts the fraction off, so a side of 99.9 reads as 99 and a tween begun there
        // starts from 99.
        get => Rect is { } r ? (int)(Axis == 0 ? r.SizeDelta.X : r.SizeDelta.Y) : 0;
        set
        {
            if (Rect is not { } r) return;
            var s = r.SizeDelta;
            // The other side keeps its current size, which lets a width and a height tween run on
            // the same rect.
            r.SizeDelta = Axis == 0 ? s with { X = value } : s with { Y = value };
        }
    }

    // Not clamped, so overshooting curves overshoot; halves round to even.
    protected override void OnUpdate(float factor, bool isFinished) =>
        value = (int)MathF.Round((1f - factor) * from + factor * to, MidpointRounding.ToEven);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    /// <summary>
    /// T decides the axis, so the start is read from the side that will be driven. The two-argument
    /// call below reaches the base class's Begin, not this one.
    /// </summary>
    protected static T Begin<T>(RectTransform widget, float duration, int size) where T : TweenSize, new()
    {
        var comp = Begin<T>(widget.SceneObject, duration);
        comp.from = comp.value;
        comp.to = size;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

public sealed class TweenWidth : TweenSize
{
    protected override int Axis => 0;

    public static TweenWidth Begin(RectTransform widget, float duration, int width) => Begin<TweenWidth>(widget, duration, width);
}

public sealed class TweenHeight : TweenSize
{
    protected override int Axis => 1;

    public static TweenHeight Begin(RectTransform widget, float duration, int height) => Begin<TweenHeight>(widget, duration, height);
}
