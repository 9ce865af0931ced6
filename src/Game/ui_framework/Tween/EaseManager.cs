/*
 * Turns a progress value into a point between a start and an end along a chosen curve. A caller
 * either goes through EasingFromType, which picks the function by EaseType, or calls a curve
 * directly. The curves work out a fraction from the progress and hand it to Span, which scales it
 * to the range; the bounce curves share Bounce and the elastic ones share Wave. Nothing is stored
 * between calls, so the caller supplies the progress, normally 0 to 1, at each step.
 */
namespace VeyUI;

/// <summary>The easing curves of the tween components, by number.</summary>
public enum EaseType
{
    easeInQuad = 0,
    easeOutQuad = 1,
    easeInOutQuad = 2,
    easeInCubic = 3,
    easeOutCubic = 4,
    easeInOutCubic = 5,
    easeInQuart = 6,
    easeOutQuart = 7,
    easeInOutQuart = 8,
    easeInQuint = 9,
    easeOutQuint = 10,
    easeInOutQuint = 11,
    easeInSine = 12,
    easeOutSine = 13,
    easeInOutSine = 14,
    easeInExpo = 15,
    easeOutExpo = 16,
    easeInOutExpo = 17,
    easeInCirc = 18,
    easeOutCirc = 19,
    easeInOutCirc = 20,
    linear = 21,
    spring = 22,
    easeInBounce = 23,
    easeOutBounce = 24,
    easeInOutBounce = 25,
    easeInBack = 26,
    easeOutBack = 27,
    easeInOutBack = 28,
    easeInElastic = 29,
    easeOutElastic = 30,
    easeInOutElastic = 31,
    punch = 32,
}

/// <summary>
/// The classic easing equations: each gives start + (end - start) times its shape at <c>value</c>. Only
/// <see cref="linear"/> and <see cref="spring"/> clamp their input; the expo curves have no special case at the
/// ends, and back and elastic overshoot.
/// </summary>
public static class EaseManager
{
    const float Back = 1.70158f;
    /// <summary>
    /// The in-out curve halves its fraction, so this larger factor keeps the dip near 10% of the
    /// range: about -0.2 before halving, -0.1 after.
    /// </summary>
    const float BackInOut = 2.5949094f;   // 1.70158 x 1.525
    const float Period = 0.3f;
    /// <summary>
    /// A quarter period shifts the sine so that Wave(0) is -1, which the elastic curves need to
    /// meet their ends and midpoint.
    /// </summary>
    const float Phase = Period / 4f;

    /// <summary>
    /// linear has no arm of its own and comes through the default, so a new EaseType member without
    /// an arm here eases linearly instead of throwing.
    /// </summary>
    public static float EasingFromType(float start, float end, float t, EaseType type) => type switch
    {
        EaseType.easeInQuad => easeInQuad(start, end, t),
        EaseType.easeOutQuad => easeOutQuad(start, end, t),
        EaseType.easeInOutQuad => easeInOutQuad(start, end, t),
        EaseType.easeInCubic => easeInCubic(start, end, t),
        EaseType.easeOutCubic => easeOutCubic(start, end, t),
        EaseType.easeInOutCubic => easeInOutCubic(start, end, t),
        EaseType.easeInQuart => easeInQuart(start, end, t),
        EaseType.easeOutQuart => easeOutQuart(start, end, t),
        EaseType.easeInOutQuart => easeInOutQuart(start, end, t),
        EaseType.easeInQuint => easeInQuint(start, end, t),
        EaseType.easeOutQuint => easeOutQuint(start, end, t),
        EaseType.easeInOutQuint => easeInOutQuint(start, end, t),
        EaseType.easeInSine => easeInSine(start, end, t),
        EaseType.easeOutSine => easeOutSine(start, end, t),
        EaseType.easeInOutSine => easeInOutSine(start, end, t),
        EaseType.easeInExpo => easeInExpo(start, end, t),
        EaseType.easeOutExpo => easeOutExpo(start, end, t),
        EaseType.easeInOutExpo => easeInOutExpo(start, end, t),
        EaseType.easeInCirc => easeInCirc(start, end, t),
        EaseType.easeOutCirc => easeOutCirc(start, end, t),
        EaseType.easeInOutCirc => easeInOutCirc(start, end, t),
        EaseType.spring => spring(start, end, t),
        EaseType.easeInBounce => easeInBounce(start, end, t),
        EaseType.easeOutBounce => easeOutBounce(start, end, t),
        EaseType.easeInOutBounce => easeInOutBounce(start, end, t),
        EaseType.easeInBack => easeInBack(start, end, t),
        EaseType.easeOutBack => easeOutBack(start, end, t),
        EaseType.easeInOutBack => easeInOutBack(start, end, t),
        EaseType.easeInElastic => easeInElastic(start, end, t),
        EaseType.easeOutElastic => easeOutElastic(start, end, t),
        EaseType.easeInOutElastic => easeInOutElastic(start, end, t),
        // punch and unknown values ease linearly
        _ => linear(start, end, t),
    };

    /// <summary>
    /// f is not limited to 0..1: from 0 to 100, a fraction of 1.1 gives 110. A start above the end
    /// works too: 100 to 0 at 0.25 gives 75.
    /// </summary>
    static float Span(float start, float end, float f) => start + (end - start) * f;

    public static float linear(float start, float end, float value) => Span(start, end, Math.Clamp(value, 0f, 1f));

    public static float spring(float start, float end, float value)
    {
        // Above 1, the power below would raise a negative base to a fractional exponent and give
        // NaN.
        var v = Math.Clamp(value, 0f, 1f);
        // The swing fades as v grows, and both extra terms vanish at v = 1, leaving a fraction of
        // 1. At v = 0.5 it is about 1.05, already past the end.
        var f = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return Span(start, end, f);
    }

    public static float easeInQuad(float start, float end, float value) => Span(start, end, value * value);

    public static float easeOutQuad(float start, float end, float value) => Span(start, end, -value * (value - 2));

    public static float easeInOutQuad(float start, float end, float value)
    {
        var u = value * 2;
        return Span(start, end, u < 1 ? u * u / 2 : -((u - 1) * (u - 3) - 1) / 2);
    }

    public static float easeInCubic(float start, float end, float value) => Span(start, end, value * value * value);

    public static float easeOutCubic(float start, float end, float value)
    {
        var w = value - 1;
        return Span(start, end, w * w * w + 1);
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        var u = value * 2;
        if (u < 1) return Span(start, end, u * u * u / 2);
        // The second half measures from the finish, w going from -1 to 0: u = 1 gives (-1 + 2) / 2
        // = 0.5, where the first half left off.
        var w = u - 2;
        return Span(start, end, (w * w * w + 2) / 2);
    }

    public static float easeInQuart(float start, float end, float value) => Span(start, end, value * value * value * value);

    public static float easeOutQuart(float start, float end, float value)
    {
        var w = value - 1;
        // An even power loses the sign of w, so the term is subtracted from 1, where the odd
        // powers of cubic and quint are added.
        return Span(start, end, -(w * w * w * w - 1));
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        var u = value * 2;
        if (u < 1) return Span(start, end, u * u * u * u / 2);
        var w = u - 2;
        return Span(start, end, -(w * w * w * w - 2) / 2);
    }

    public static float easeInQuint(float start, float end, float value) => Span(start, end, value * value * value * value * value);

    public static float easeOutQuint(float start, float end, float value)
    {
        var w = value - 1;
        return Span(start, end, w * w * w * w * w + 1);
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        var u = value * 2;
        if (u < 1) return Span(start, end, u * u * u * u * u / 2);
        var w = u - 2;
        return Span(start, end, (w * w * w * w * w + 2) / 2);
    }

    public static float easeInSine(float start, float end, float value) => Span(start, end, 1 - MathF.Cos(value * MathF.PI / 2));

    public static float easeOutSine(float start, float end, float value) => Span(start, end, MathF.Sin(value * MathF.PI / 2));

    /// <summary>
    /// Half a cosine wave, turned over and scaled to 0..1: 0.25 gives about 0.146.
    /// </summary>
    public static float easeInOutSine(float start, float end, float value) => Span(start, end, -(MathF.Cos(MathF.PI * value) - 1) / 2);

    /// <summary>
    /// At 0 the fraction is 2^-10, not 0: from 0 to 1000 the curve starts near 0.98. easeOutExpo
    /// stops short of its end by the same amount.
    /// </summary>
    public static float easeInExpo(float start, float end, float value) => Span(start, end, MathF.Pow(2, 10 * (value - 1)));

    public static float easeOutExpo(float start, float end, float value) => Span(start, end, 1 - MathF.Pow(2, -10 * value));

    public static float easeInOutExpo(float start, float end, float value)
    {
        var u = value * 2;
        return Span(start, end, u < 1 ? MathF.Pow(2, 10 * (u - 1)) / 2 : (2 - MathF.Pow(2, -10 * (u - 1))) / 2);
    }

    /// <summary>
    /// The input must stay within -1..1; beyond that the root is of a negative number and the
    /// result is NaN.
    /// </summary>
    public static float easeInCirc(float start, float end, float value) => Span(start, end, -(MathF.Sqrt(1 - value * value) - 1));

    public static float easeOutCirc(float start, float end, float value)
    {
        var w = value - 1;
        return Span(start, end, MathF.Sqrt(1 - w * w));
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        var u = value * 2;
        if (u < 1) return Span(start, end, -(MathF.Sqrt(1 - u * u) - 1) / 2);
        var w = u - 2;
        return Span(start, end, (MathF.Sqrt(1 - w * w) + 1) / 2);
    }

    /// <summary>
    /// Four parabolas of the same steepness, each measured from its own low point. k is 2.75
    /// squared, so the first reaches 1 at t = 1 / 2.75; the added offsets make the later arcs meet
    /// at 1 too, the second by 0.25 + 0.75. Each test relies on the earlier ones having failed.
    /// </summary>
    static float Bounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1 / 2.75f) return k * t * t;
        if (t < 2 / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    public static float easeInBounce(float start, float end, float value) => Span(start, end, 1 - Bounce(1 - value));

    public static float easeOutBounce(float start, float end, float value) => Span(start, end, Bounce(value));

    /// <summary>
    /// Each half is squeezed to half the time and height: 0.25 gives (1 - Bounce(0.5)) / 2 = (1 -
    /// 0.765625) / 2, about 0.117.
    /// </summary>
    public static float easeInOutBounce(float start, float end, float value) =>
        Span(start, end, value < 0.5f ? (1 - Bounce(1 - value * 2)) / 2 : Bounce(value * 2 - 1) / 2 + 0.5f);

    /// <summary>
    /// The fraction is negative between 0 and about 0.63, lowest near 0.42 at about -0.1, so the
    /// value first moves away from the end.
    /// </summary>
    public static float easeInBack(float start, float end, float value) =>
        Span(start, end, value * value * ((Back + 1) * value - Back));

    public static float easeOutBack(float start, float end, float value)
    {
        var w = value - 1;
        // w is below 0 until the finish, which puts the overshoot late: the peak is about 1.1, at
        // an input near 0.58.
        return Span(start, end, w * w * ((Back + 1) * w + Back) + 1);
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        var u = value * 2;
        if (u < 1) return Span(start, end, u * u * ((BackInOut + 1) * u - BackInOut) / 2);
        var w = u - 2;
        return Span(start, end, (w * w * ((BackInOut + 1) * w + BackInOut) + 2) / 2);
    }

    static float Wave(float w) => MathF.Sin((w - Phase) * (2 * MathF.PI) / Period);

    public static float easeInElastic(float start, float end, float value)
    {
        // The formula alone gives about -0.0005 here, so the exact start is returned instead.
        if (value == 0) return start;
        if (value == 1) return end;
        return Span(start, end, -MathF.Pow(2, 10 * (value - 1)) * Wave(value - 1));
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        if (value == 0) return start;
        if (value == 1) return end;
        return Span(start, end, MathF.Pow(2, -10 * value) * Wave(value) + 1);
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        if (value == 0) return start;
        var u = value * 2;
        if (u == 2) return end;
        var w = u - 1;
        // At u = 1, w is 0 and the halves meet at 0.5: Wave(0) is -1, so the second form gives -1
        // / 2 + 1.
        return Span(start, end, u < 1 ? -MathF.Pow(2, 10 * w) * Wave(w) / 2 : MathF.Pow(2, -10 * w) * Wave(w) / 2 + 1);
    }
}
