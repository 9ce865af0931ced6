using System.Globalization;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// Runs a slider's value; past 1 the bar wraps round to its fractional part, so a run from 0 to 2 fills it twice.
/// </summary>
public sealed class TweenSlider : UITweener
{
    public float from;
    public float to;

    /// <summary>Wrap at exactly 1 too (1 shows empty); without it 1 shows full and only values above 1 wrap.</summary>
    public bool NeedCarry;

    float mValue;

    /// <summary>The last blended number; writing it stores the number only.</summary>
    public float value
    {
        get => mValue;
        set => mValue = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        mValue = from + (to - from) * factor;
        ValueUpdate(mValue, isFinished);
    }

    /// <summary>Shows a number on the slider, wrapped, without storing it.</summary>
    public void ValueUpdate(float value, bool isFinished)
    {
        var slider = GetComponent<Slider>();
        if (slider is null)
        {
            Log.Error("Slider null");
            return;
        }
        var wrap = NeedCarry ? value >= 1f : value > 1f;
        slider.Value = wrap ? value - MathF.Floor(value) : value;
    }

    public static TweenSlider Begin(Slider slider, float duration, float delay, float from, float to)
    {
        var comp = Begin<TweenSlider>(slider.SceneObject, duration);
        comp.delay = delay;
        comp.from = from;
        comp.to = to;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>Counts a number shown in the object's text, with <see cref="digits"/> fractional digits.</summary>
public sealed class TweenText : UITweener
{
    public float from;
    public float to;
    public int digits;

    float mValue;

    /// <summary>The last blended number; writing it stores the number only.</summary>
    public float value
    {
        get => mValue;
        set => mValue = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        mValue = from + (to - from) * factor;
        var label = GetComponent<Text>();
        if (label is null)
        {
            Log.Error("Text null");
            return;
        }
        var shown = Math.Round(mValue, Math.Clamp(digits, 0, 15), MidpointRounding.ToEven);
        label.Content = shown.ToString(CultureInfo.CurrentCulture);
    }

    public static TweenText Begin(Text label, float duration, float delay, float from, float to)
    {
        var comp = Begin<TweenText>(label.SceneObject, duration);
        comp.delay = delay;
        comp.from = from;
        comp.to = to;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}

/// <summary>What <see cref="TweenVolume"/> drives: a sound source's volume and whether it plays.</summary>
public interface IAudioVolume
{
    float Volume { get; set; }
    bool Enabled { get; set; }
}

/// <summary>Fades the sound source on the object; a source at (nearly) silent volume is switched off.</summary>
public sealed class TweenVolume : UITweener
{
    public float from = 1f;
    public float to = 1f;

    IAudioVolume? mSource;

    IAudioVolume? Source
    {
        get
        {
            if (mSource is not null && (mSource is not EngineObject o || o.IsAlive)) return mSource;
            mSource = GetComponent<IAudioVolume>();
            if (mSource is null)
            {
                Log.Error("TweenVolume needs an AudioSource to work with");
                Enabled = false;
            }
            return mSource;
        }
    }

    public float value
    {
        get => Source?.Volume ?? 0f;
        set
        {
            if (Source is { } s) s.Volume = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (Source is not { } s) return;
        s.Volume = from * (1f - factor) + to * factor;
        s.Enabled = s.Volume > 0.01f;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenVolume Begin(SceneObject go, float duration, float targetVolume)
    {
        var comp = Begin<TweenVolume>(go, duration);
        comp.from = comp.value;
        comp.to = targetVolume;
        FinishAtOnceIfInstant(comp, duration);
        return comp;
    }
}
