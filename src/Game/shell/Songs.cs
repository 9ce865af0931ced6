using AnimalPark.Engine;

/// <summary>
/// The music loops, written as chords and tunes and rendered to samples: a soft pad holding each bar's chord,
/// a plucked bass and a tune on top. The tails of the last notes wrap round to the start, so the loop has no seam.
/// </summary>
static class Songs
{
    public enum Voice { Lead, Bell }

    /// <summary>
    /// A loop: tempo, the key's root note (MIDI number), its scale, one chord a bar (the scale degree it stands
    /// on) and the tune, one bar a text of eight eighth notes: a scale degree 1 to 7, ' an octave up and , an
    /// octave down, "-" holding the note before and "." a rest.
    /// </summary>
    public sealed record Song(float Bpm, int Root, int[] Scale, int[] Chords, string[] Tune, Voice Lead, bool WalkingBass);

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Spring and summer: an easy walk in C.</summary>
    public static readonly Song Meadow = new(92, 72, Major, [1, 5, 6, 4, 1, 4, 5, 1],
    [
        "3 - 5 - 6 5 3 -", "2 - 5 - 7, - 2 -", "1 - 3 - 6 - 5 3", "4 - 3 - 2 - . .",
        "5 - 3 5 1' - 6 5", "6 - 4 6 1' - 6 -", "5 - 2 - 7, - 2 4", "3 - 2 - 1 - - -",
    ], Voice.Lead, false);

    /// <summary>The mini-games: brighter and a little quicker, in F.</summary>
    public static readonly Song Play = new(112, 65, Major, [1, 4, 5, 1, 6, 4, 5, 1],
    [
        "1 3 5 3 6 5 3 .", "4 6 1' 6 4 - 6 .", "5 7 2' 7 5 4 2 .", "3 5 1 - . 3 5 .",
        "6 5 6 1' 6 5 3 .", "4 - 6 4 1 - 4 .", "2 4 5 4 2 - 7, .", "1 - 3 5 1' - . .",
    ], Voice.Lead, true);

    /// <summary>Autumn: slower, in A minor.</summary>
    public static readonly Song Leaves = new(80, 69, Minor, [1, 6, 3, 7, 1, 4, 7, 1],
    [
        "5 - 3 - 1 - 3 5", "6 - 5 - 3 - 1 -", "3 - 5 - 7 - 5 3", "2 - 4 - 7, - 2 -",
        "5 - 3 - 5 - 1' -", "6 - 4 - 1 - 4 6", "5 - 4 - 2 - 7, -", "1 - - - . . . .",
    ], Voice.Lead, false);

    /// <summary>Winter: slow bells in D.</summary>
    public static readonly Song Frost = new(72, 74, Major, [1, 6, 4, 5, 1, 3, 4, 5],
    [
        "5 - - 3 1 - - .", "6 - - 5 3 - - .", "4 - 6 - 1' - 6 -", "5 - - - 2 - - .",
        "3 - 5 - 1' - 7 -", "5 - - 3 7, - - .", "1 - 4 - 6 - 4 -", "5 - 4 - 2 - . .",
    ], Voice.Bell, false);

    const int Rate = AudioSynth.DefaultRate;

    public static AudioClip Render(string name, Song song)
    {
        var beat = 60f / song.Bpm;
        var bars = song.Chords.Length;
        var total = (int)(bars * 4 * beat * Rate);
        var data = new float[total];

        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * 4 * beat;
            var degree = song.Chords[bar] - 1;
            // The chord: the degree and the thirds above it, around the middle of the keyboard.
            for (var k = 0; k < 3; k++)
                Note(data, Pitch(song, degree + 2 * k, -12), barStart, 4 * beat, Pad, 0.06f);
            var root = Pitch(song, degree, -24);
            var fifth = Pitch(song, degree + 4, -24);
            if (song.WalkingBass)
                for (var b = 0; b < 4; b++) Note(data, b % 2 == 0 ? root : fifth, barStart + b * beat, beat * 0.9f, Bass, 0.2f);
            else
            {
                Note(data, root, barStart, 2 * beat, Bass, 0.22f);
                Note(data, fifth, barStart + 2 * beat, 2 * beat, Bass, 0.18f);
            }
            Tune(data, song, song.Tune[bar], barStart, beat / 2);
        }

        var max = 0f;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        var scale = max > 0 ? 0.55f / max : 0f;
        for (var i = 0; i < data.Length; i++) data[i] *= scale;
        return AudioClip.Create(name, data, 1, Rate);
    }

    static void Tune(float[] data, Song song, string bar, float start, float eighth)
    {
        var steps = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step is "-" or ".") continue;
            var length = 1;
            while (i + length < steps.Length && steps[i + length] == "-") length++;
            var octave = step.Count(c => c == '\'') * 12 - step.Count(c => c == ',') * 12;
            var degree = step[0] - '1';
            var pitch = Pitch(song, degree, octave);
            var gain = song.Lead == Voice.Bell ? 0.2f : 0.24f;
            Note(data, pitch, start + i * eighth, length * eighth, song.Lead == Voice.Bell ? Bell : Lead, gain);
        }
    }

    /// <summary>The MIDI number of a scale degree (0-based, may pass the octave) shifted by semitones.</summary>
    static int Pitch(Song song, int degree, int shift)
    {
        var octave = Math.DivRem(degree, 7, out var step);
        if (step < 0) { step += 7; octave--; }
        return song.Root + octave * 12 + song.Scale[step] + shift;
    }

    enum Shape { Pad, Bass, Lead, Bell }

    // Pad: a soft swell and fade, two partials. Bass: a pluck that dies away. Lead: round and slightly hollow.
    // Bell: a bright strike whose overtone fades first.
    const Shape Pad = Shape.Pad, Bass = Shape.Bass, Lead = Shape.Lead, Bell = Shape.Bell;

    static void Note(float[] data, int midi, float start, float length, Shape shape, float gain)
    {
        var hz = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        // Long enough for every voice's fade; the part past the loop's end wraps round to its start.
        var span = (int)((length + 0.7f) * Rate);
        var first = (int)(start * Rate);
        // A turning pointer gives sin and cos of the phase without a sine call per sample; the overtones
        // follow from the double- and triple-angle identities, the decays from one factor per sample.
        var step = 2 * Math.PI * hz / Rate;
        double c = 1, s = 0, dc = Math.Cos(step), ds = Math.Sin(step);
        var (tau, overtoneTau) = shape switch
        {
            Shape.Bass => (0.45, 1.0),
            Shape.Lead => (0.25, 1.0),
            Shape.Bell => (0.9, 0.2),
            _ => (1.0, 1.0),
        };
        var decay = Math.Exp(-1.0 / (tau * Rate));
        var overtoneDecay = Math.Exp(-1.0 / (overtoneTau * Rate));
        double fade = 1, overtoneFade = 1;
        for (var i = 0; i < span; i++)
        {
            var t = (float)i / Rate;
            double v;
            switch (shape)
            {
                case Shape.Pad:
                {
                    var level = MathF.Min(1f, t / 0.35f) * MathF.Min(1f, MathF.Max(0f, (length + 0.4f - t) / 0.6f));
                    v = level * (s + 0.25 * 2 * s * c);
                    break;
                }
                case Shape.Bass:
                    v = MathF.Min(1f, t / 0.01f) * fade * Tail(t, length) * (s + 0.15 * 2 * s * c);
                    break;
                case Shape.Lead:
                    v = MathF.Min(1f, t / 0.012f) * (0.55 + 0.45 * fade) * Tail(t, length) *
                        (s + 0.3 * 2 * s * c + 0.12 * (3 * s - 4 * s * s * s));
                    break;
                default:
                {
                    var s2 = 2 * s * c;
                    var c2 = c * c - s * s;
                    v = MathF.Min(1f, t / 0.004f) * fade * Tail(t, length + 0.6f) * (s + 0.45 * overtoneFade * 2 * s2 * c2);
                    break;
                }
            }
            data[(first + i) % data.Length] += (float)(gain * v);
            var ns = s * dc + c * ds;
            c = c * dc - s * ds;
            s = ns;
            fade *= decay;
            overtoneFade *= overtoneDecay;
        }
    }

    /// <summary>Full to the note's end, then a short fade.</summary>
    static float Tail(float t, float length) => t <= length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.12f);
}
