namespace AnimalPark.Engine.Effects;

/// <summary>A colour key of a gradient: at a time from 0 to 1, a colour (its alpha is ignored).</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>An alpha key of a gradient: at a time from 0 to 1, an opacity.</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// A colour gradient over 0..1 from separate colour and alpha keys, each interpolated linearly and held
/// flat before the first and after the last key. Immutable, so templates and their copies can share one.
/// </summary>
public sealed class Gradient
{
    readonly GradientColorKey[] _colors;
    readonly GradientAlphaKey[] _alphas;

    public Gradient(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        _colors = colors.OrderBy(static k => k.Time).ToArray();
        _alphas = alphas.OrderBy(static k => k.Time).ToArray();
        if (_colors.Any(static k => !float.IsFinite(k.Time)) || _alphas.Any(static k => !float.IsFinite(k.Time)))
            throw new ArgumentException("gradient key times must be finite numbers");
    }

    public IReadOnlyList<GradientColorKey> ColorKeys => _colors;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphas;

    /// <summary>From one colour (with its alpha) at 0 to another at 1.</summary>
    public static Gradient Between(Color from, Color to) =>
        new([new(0, from), new(1, to)], [new(0, from.A), new(1, to.A)]);

    /// <summary>One colour throughout, fading in over the first part and out over the last part of the span.</summary>
    public static Gradient FadeInOut(Color color, float fadeIn, float fadeOut) =>
        new([new(0, color)], [new(0, 0), new(Math.Clamp(fadeIn, 0, 1), color.A), new(Math.Clamp(1 - fadeOut, 0, 1), color.A), new(1, 0)]);

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        return c with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        var k = _colors;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        if (t >= k[^1].Time) return k[^1].Color;
        var i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        var span = b.Time - a.Time;
        return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
    }

    float EvaluateAlpha(float t)
    {
        var k = _alphas;
        if (k.Length == 0) return 1;
        if (t <= k[0].Time) return k[0].Alpha;
        if (t >= k[^1].Time) return k[^1].Alpha;
        var i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        var span = b.Time - a.Time;
        return span <= 0 ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
    }
}
