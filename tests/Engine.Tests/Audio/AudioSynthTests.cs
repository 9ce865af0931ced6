/*
 * Checks generated clips by measuring their samples, with no engine or sound output needed. One
 * theory runs each kind of generator through the same checks of length, peak and quiet edges. The
 * other tests count zero crossings to judge pitch, compare noise by seed and try arguments that
 * must be refused.
 */
using AnimalPark.Engine;

namespace Engine.Tests.Audio;

public class AudioSynthTests
{
    /// <summary>
    /// The largest distance from zero on either side, so a wave that dips lower than it rises is
    /// still measured correctly.
    /// </summary>
    static float Peak(AudioClip c)
    {
        var max = 0f;
        foreach (var v in c.Data) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>
    /// Each row holds a generator, the peak asked for and the expected frames, which are seconds
    /// times rate: 0.5 × 22050 = 11025 by default, 0.2 × 16000 = 3200 for the square. A sequence
    /// adds its parts' lengths; a mix is as long as its longest part, 0.3 × 22050 = 6615.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float, int> Sounds => new()
    {
        { "tone", () => AudioSynth.Tone("t", 440, 0.5f, Waveform.Sine, Envelope.Soft, 0.8f), 0.8f, 11025 },
        { "square", () => AudioSynth.Tone("t", 220, 0.2f, Waveform.Square, Envelope.Pluck, 0.5f, 16000), 0.5f, 3200 },
        { "chirp", () => AudioSynth.Chirp("c", 300, 1200, 0.3f, Waveform.Triangle, null, 0.7f), 0.7f, 6615 },
        { "noise", () => AudioSynth.Noise("n", 0.4f, Envelope.Pluck, 0.6f, smoothing: 0.8f), 0.6f, 8820 },
        { "sequence", () => AudioSynth.Sequence("s", 0.9f, AudioSynth.Tone("a", 440, 0.1f), AudioSynth.Tone("b", 660, 0.2f)), 0.9f, 2205 + 4410 },
        { "mix", () => AudioSynth.Mix("m", 1f, AudioSynth.Tone("a", 440, 0.1f), AudioSynth.Noise("b", 0.3f)), 1f, 6615 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Synthesized_clips_have_the_asked_length_and_peak_and_start_and_end_quietly(string what, Func<AudioClip> make, float peak, int frames)
    {
        var clip = make();
        Assert.True(clip.Samples == frames, $"{what}: {clip.Samples} frames");
        Assert.Equal(1, clip.Channels);
        Assert.Equal(peak, Peak(clip), 4);
        // A clip that begins or ends far from zero would be heard as a click.
        Assert.InRange(MathF.Abs(clip.Data[0]), 0f, 0.05f);
        Assert.InRange(MathF.Abs(clip.Data[^1]), 0f, 0.05f);
    }

    [Fact]
    public void A_tone_has_its_pitch_and_a_chirp_rises()
    {
        // Counts upward passes through zero, one per cycle. A start at exactly zero is not
        // counted, as no negative sample precedes it, hence the small range around 440 below.
        static int Crossings(ReadOnlySpan<float> d)
        {
            var n = 0;
            for (var i = 1; i < d.Length; i++) if (d[i - 1] < 0 && d[i] >= 0) n++;
            return n;
        }
        var tone = AudioSynth.Tone("a", 440, 1f, Waveform.Sine, Envelope.Flat);
        Assert.InRange(Crossings(tone.Data), 438, 441);

        var chirp = AudioSynth.Chirp("up", 200, 800, 1f, Waveform.Sine, Envelope.Flat);
        var half = chirp.Samples / 2;
        // With an even sweep the halves average 350 and 650 Hz, a ratio of about 1.86, so 1.5
        // leaves some room.
        Assert.True(Crossings(chirp.Data[half..]) > 1.5 * Crossings(chirp.Data[..half]));
    }

    [Fact]
    public void The_same_seed_gives_the_same_noise_and_bad_arguments_throw()
    {
        Assert.Equal(AudioSynth.Noise("a", 0.1f, seed: 7).Data.ToArray(), AudioSynth.Noise("b", 0.1f, seed: 7).Data.ToArray());
        Assert.NotEqual(AudioSynth.Noise("a", 0.1f, seed: 7).Data.ToArray(), AudioSynth.Noise("b", 0.1f, seed: 8).Data.ToArray());
        // Assert.Throws wants the exact exception type, not one derived from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("x", 440, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("x", -1, 1));
        // Parts of a mix must share one sample rate; here 8000 meets the default.
        Assert.Throws<ArgumentException>(() => AudioSynth.Mix("x", 1f, AudioSynth.Tone("a", 440, 0.1f, rate: 8000), AudioSynth.Tone("b", 440, 0.1f)));
    }
}
