namespace AnimalPark.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Attack-decay-sustain-release loudness over a sound, in seconds and a 0..1 sustain level. The release
/// ends the sound, so a sound's length is at least attack + decay + release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Fast start, short ring: clicks, pops, plucks.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.3f, 0.1f);
    /// <summary>Soft start and end: notes, chimes.</summary>
    public static readonly Envelope Soft = new(0.03f, 0.1f, 0.7f, 0.15f);
    /// <summary>Full level throughout, with 5 ms edges so nothing clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>Level at time t of a sound lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0 || t > length) return 0f;
        var releaseStart = MathF.Max(0f, length - Release);
        float level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1f - (1f - Sustain) * (t - Attack) / Decay;
        else level = Sustain;
        if (t > releaseStart && Release > 0) level *= MathF.Max(0f, (length - t) / Release);
        return level;
    }
}

/// <summary>
/// Small procedural sounds: tones, frequency sweeps and noise bursts shaped by an envelope, joined or mixed.
/// Every result is mono and scaled so its loudest sample is exactly <c>peak</c>.
/// </summary>
public static class AudioSynth
{
    public const int DefaultRate = 22050;

    /// <summary>A steady note.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float peak = 0.8f, int rate = DefaultRate) =>
        Chirp(name, frequency, frequency, seconds, wave, envelope, peak, rate);

    /// <summary>A note sliding from one pitch to another (exponentially, so it sounds even).</summary>
    public static AudioClip Chirp(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float peak = 0.8f, int rate = DefaultRate)
    {
        if (fromHz <= 0 || toHz <= 0 || !float.IsFinite(fromHz) || !float.IsFinite(toHz))
            throw new ArgumentOutOfRangeException(nameof(fromHz), "frequencies must be positive");
        var env = envelope ?? Envelope.Soft;
        var n = Frames(seconds, rate);
        var data = new float[n];
        var ratio = toHz / fromHz;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var f = fromHz * MathF.Pow(ratio, t / seconds);
            data[i] = Shape(wave, phase) * env.At(t, seconds);
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
        return Finish(name, data, peak, rate);
    }

    /// <summary>A burst of white noise (the same seed gives the same sound), optionally smoothed toward a rumble.</summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float peak = 0.6f,
        float smoothing = 0f, int seed = 1, int rate = DefaultRate)
    {
        var env = envelope ?? Envelope.Pluck;
        var n = Frames(seconds, rate);
        var data = new float[n];
        var rng = new Random(seed);
        var keep = Math.Clamp(smoothing, 0f, 0.99f);
        float last = 0;
        for (var i = 0; i < n; i++)
        {
            last = last * keep + (float)(rng.NextDouble() * 2 - 1) * (1 - keep);
            data[i] = last * env.At((float)i / rate, seconds);
        }
        return Finish(name, data, peak, rate);
    }

    /// <summary>The clips one after another (all at the first clip's rate, mono).</summary>
    public static AudioClip Sequence(string name, float peak, params AudioClip[] parts)
    {
        var rate = CheckParts(parts);
        var data = parts.SelectMany(p => Mono(p)).ToArray();
        return Finish(name, data, peak, rate);
    }

    /// <summary>The clips sounding together from the start, as long as the longest.</summary>
    public static AudioClip Mix(string name, float peak, params AudioClip[] parts)
    {
        var rate = CheckParts(parts);
        var data = new float[parts.Max(p => p.Samples)];
        foreach (var p in parts)
        {
            var m = Mono(p);
            for (var i = 0; i < m.Length; i++) data[i] += m[i];
        }
        return Finish(name, data, peak, rate);
    }

    static int CheckParts(AudioClip[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("no clips to join", nameof(parts));
        var rate = parts[0].Frequency;
        if (parts.Any(p => p.Frequency != rate)) throw new ArgumentException("clips of different sample rates", nameof(parts));
        return rate;
    }

    static float[] Mono(AudioClip c)
    {
        if (c.Channels == 1) return c.RawData;
        var m = new float[c.Samples];
        for (var i = 0; i < m.Length; i++) m[i] = (c.RawData[2 * i] + c.RawData[2 * i + 1]) * 0.5f;
        return m;
    }

    static int Frames(float seconds, int rate)
    {
        if (!(seconds > 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "length must be 0..600 s");
        return Math.Max(1, (int)MathF.Round(seconds * rate));
    }

    static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => MathF.Sin((float)(phase * 2 * Math.PI)),
    };

    static AudioClip Finish(string name, float[] data, float peak, int rate)
    {
        peak = Math.Clamp(peak, 0f, 1f);
        var max = 0f;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        var scale = max > 0 ? peak / max : 0f;
        for (var i = 0; i < data.Length; i++) data[i] *= scale;
        return AudioClip.Create(name, data, 1, rate);
    }
}
