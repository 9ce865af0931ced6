/*
 * Renders sound effects, music and weather clips from code and serves them by resource path.
 * Makers maps a path to the method or lambda that builds its clip; Get runs that builder once and
 * keeps the result in Made, while Make runs it again on every call. Register hands the paths to
 * Resources, with factories that lead back to Get, so it has to run before Clip can reach these
 * sounds through Resources.Load. Most effect builders layer AudioSynth clips in a Mixer and end
 * with Finish, which sets the loudness.
 */
using System.Collections.Concurrent;
using AnimalPark.Engine;

/// <summary>
/// The game's sounds, made in code: short soft effects for buttons, purchases, level-ups, coins, the mini-games
/// and the map, a gentle music loop per mood and the weather sounds. Each is made the first time it is asked
/// for and kept for the process (a clip is plain samples, not tied to a run or a sound device).
/// </summary>
public static class GameSounds
{
    public const string Click = "Audio/click";
    public const string Purchase = "Sound/Purchase";
    public const string LevelUp = "Sound/LevelUp";
    public const string Coin = "Sound/Coin";
    public const string InsectCatch = "Sound/buchong";
    public const string CardFlip = "Sound/fanpai";
    public const string EarthQuake = "Sound/EarthQuack";
    public const string TreeGrow = "Sound/TreeGrow";

    /// <summary>The resource path of a music or game-sound clip.</summary>
    public static string PathOf(MusicType type) => "Music/" + type;

    /// <summary>
    /// The Lazy matters when two threads ask for a path at once: GetOrAdd may create two wrappers
    /// but stores one, so the clip is rendered once. The comparer must match the one in Makers, or
    /// paths differing in case would be kept as separate clips.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Builders are stored, not run, so filling this table renders nothing. A MusicType without an
    /// entry here gets null from Get and Make.
    /// </summary>
    static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.OrdinalIgnoreCase)
    {
        [Click] = MakeClick,
        [Purchase] = MakePurchase,
        [LevelUp] = MakeLevelUp,
        [Coin] = MakeCoin,
        [InsectCatch] = MakeInsectCatch,
        [CardFlip] = MakeCardFlip,
        [EarthQuake] = MakeEarthQuake,
        [TreeGrow] = MakeTreeGrow,
        [PathOf(MusicType.BgMusic)] = () => Songs.Render("BgMusic", Songs.Meadow),
        [PathOf(MusicType.GameMusic)] = () => Songs.Render("GameMusic", Songs.Play),
        [PathOf(MusicType.Autumn)] = () => Songs.Render("Autumn", Songs.Leaves),
        [PathOf(MusicType.Winter)] = () => Songs.Render("Winter", Songs.Frost),
        [PathOf(MusicType.Rain)] = MakeRain,
        [PathOf(MusicType.Snow)] = MakeSnow,
        [PathOf(MusicType.Night)] = MakeNight,
    };

    /// <summary>Every path with a sound made here.</summary>
    public static IEnumerable<string> Paths => Makers.Keys;

    /// <summary>The clip at a path made here; null for any other path.</summary>
    public static AudioClip? Get(string path) =>
        Makers.TryGetValue(path, out var make) ? Made.GetOrAdd(path, _ => new Lazy<AudioClip>(make)).Value : null;

    /// <summary>A fresh clip of a path made here, not kept; null for any other path.</summary>
    public static AudioClip? Make(string path) => Makers.TryGetValue(path, out var make) ? make() : null;

    /// <summary>The clip of a music or game-sound type.</summary>
    public static AudioClip? Clip(MusicType type) => Resources.Load<AudioClip>(PathOf(type));

    /// <summary>
    /// Factories go through Get rather than Make, so a clip loaded by path is the same kept
    /// instance that Get returns.
    /// </summary>
    internal static void Register()
    {
        foreach (var path in Makers.Keys) Resources.RegisterFactory(path, () => Get(path));
    }

    // ----- effects -----

    const int Rate = AudioSynth.DefaultRate;

    /// <summary>
    /// Equal-tempered pitch from a MIDI note number: 69 gives 440 Hz, and 12 steps more doubles it,
    /// so 81 gives 880 Hz.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Shared by the coin, purchase, level-up, insect and tree sounds; changing it alters all five.
    /// </summary>
    static readonly Envelope Ping = new(0.004f, 0.06f, 0.35f, 0.12f);

    /// <summary>
    /// Bypasses the Mixer, so no peak scaling happens here and the level rests on the last argument
    /// alone.
    /// </summary>
    static AudioClip MakeClick() =>
        AudioSynth.Chirp("click", 700, 1100, 0.07f, Waveform.Sine, new Envelope(0.002f, 0.03f, 0.25f, 0.03f), 0.45f);

    /// <summary>
    /// The second note starts at 0.07 s, before the 0.09 s first one ends, so the two join without
    /// a gap. Note 100 is an octave above 88 and only colours it.
    /// </summary>
    static AudioClip MakeCoin()
    {
        var mix = new Mixer(0.45f);
        mix.Add(AudioSynth.Tone("c1", Hz(83), 0.09f, Waveform.Triangle, Ping), 0f);
        mix.Add(AudioSynth.Tone("c2", Hz(88), 0.35f, Waveform.Triangle, new Envelope(0.004f, 0.1f, 0.4f, 0.22f)), 0.07f);
        mix.Add(AudioSynth.Tone("c3", Hz(100), 0.3f, Waveform.Sine, new Envelope(0.004f, 0.08f, 0.2f, 0.2f)), 0.07f, 0.3f);
        return mix.Finish("Coin", 0.55f);
    }

    /// <summary>
    /// The run starts notes at 0, 0.07 and 0.14 s, and the top note follows at 0.21 s. Another note
    /// in the array would need both 0.21 offsets moved and a longer Mixer.
    /// </summary>
    static AudioClip MakePurchase()
    {
        var mix = new Mixer(0.7f);
        int[] notes = [72, 76, 79];
        for (var i = 0; i < notes.Length; i++)
            mix.Add(AudioSynth.Tone("p" + i, Hz(notes[i]), 0.12f, Waveform.Triangle, Ping), i * 0.07f);
        mix.Add(AudioSynth.Tone("top", Hz(84), 0.45f, Waveform.Sine, new Envelope(0.005f, 0.12f, 0.45f, 0.3f)), 0.21f);
        mix.Add(AudioSynth.Tone("air", Hz(91), 0.35f, Waveform.Sine, new Envelope(0.005f, 0.1f, 0.2f, 0.25f)), 0.21f, 0.25f);
        return mix.Finish("Purchase", 0.55f);
    }

    /// <summary>
    /// The last run note starts at 0.32 s and lasts 0.16 s, so the chord at 0.42 s enters under its
    /// tail.
    /// </summary>
    static AudioClip MakeLevelUp()
    {
        var mix = new Mixer(1.1f);
        int[] notes = [60, 64, 67, 72, 76];
        for (var i = 0; i < notes.Length; i++)
            mix.Add(AudioSynth.Tone("u" + i, Hz(notes[i]), 0.16f, Waveform.Triangle, Ping), i * 0.08f);
        foreach (var n in new[] { 72, 76, 79 })
            mix.Add(AudioSynth.Tone("chord" + n, Hz(n), 0.6f, Waveform.Sine, new Envelope(0.01f, 0.15f, 0.5f, 0.4f)), 0.42f, 0.6f);
        mix.Add(AudioSynth.Tone("sparkle", Hz(96), 0.3f, Waveform.Sine, Ping), 0.5f, 0.2f);
        return mix.Finish("LevelUp", 0.6f);
    }

    static AudioClip MakeInsectCatch()
    {
        var mix = new Mixer(0.3f);
        mix.Add(AudioSynth.Chirp("boing", 420, 1300, 0.14f, Waveform.Sine, new Envelope(0.003f, 0.05f, 0.5f, 0.06f)), 0f);
        mix.Add(AudioSynth.Tone("pop", Hz(88), 0.12f, Waveform.Triangle, Ping), 0.12f, 0.6f);
        return mix.Finish("buchong", 0.55f);
    }

    static AudioClip MakeCardFlip()
    {
        var mix = new Mixer(0.2f);
        mix.Add(AudioSynth.Noise("swish", 0.09f, new Envelope(0.01f, 0.04f, 0.3f, 0.04f), 0.6f, smoothing: 0.45f, seed: 7), 0f);
        mix.Add(AudioSynth.Tone("tick", 1500, 0.04f, Waveform.Triangle, Envelope.Pluck), 0.07f, 0.5f);
        return mix.Finish("fanpai", 0.5f);
    }

    static AudioClip MakeEarthQuake()
    {
        var mix = new Mixer(1.3f);
        mix.Add(AudioSynth.Noise("rumble", 1.3f, new Envelope(0.08f, 0.4f, 0.6f, 0.6f), 0.8f, smoothing: 0.97f, seed: 3), 0f);
        mix.Add(AudioSynth.Chirp("low", 70, 42, 1.2f, Waveform.Sine, new Envelope(0.05f, 0.3f, 0.6f, 0.6f)), 0f, 0.6f);
        return mix.Finish("EarthQuack", 0.7f);
    }

    static AudioClip MakeTreeGrow()
    {
        var mix = new Mixer(0.9f);
        mix.Add(AudioSynth.Chirp("rise", 330, 880, 0.55f, Waveform.Sine, Envelope.Soft), 0f, 0.8f);
        mix.Add(AudioSynth.Tone("leaf1", Hz(91), 0.25f, Waveform.Sine, Ping), 0.45f, 0.4f);
        mix.Add(AudioSynth.Tone("leaf2", Hz(96), 0.3f, Waveform.Sine, Ping), 0.55f, 0.35f);
        return mix.Finish("TreeGrow", 0.55f);
    }

    // ----- weather and night: a few seconds each, played once by the weather -----

    static AudioClip MakeRain()
    {
        const float length = 4f;
        var mix = new Mixer(length);
        mix.Add(AudioSynth.Noise("hiss", length, new Envelope(0.8f, 0f, 1f, 1.2f), 0.5f, smoothing: 0.55f, seed: 11), 0f);
        // The fixed seed gives the same rain on every render. Each drop draws time, pitch and gain
        // in that order, so an extra draw would change all the drops after it.
        var rng = new Random(5);
        for (var i = 0; i < 26; i++)
        {
            // Drops start between 0.3 s and 3.3 s, which leaves the end of the clip to the fading
            // hiss.
            var at = 0.3f + (float)rng.NextDouble() * (length - 1f);
            var drop = AudioSynth.Chirp("drop", 1800 + (float)rng.NextDouble() * 1400, 900, 0.04f, Waveform.Sine, Envelope.Pluck);
            mix.Add(drop, at, 0.12f + (float)rng.NextDouble() * 0.12f);
        }
        return mix.Finish("Rain", 0.35f);
    }

    static AudioClip MakeSnow()
    {
        const float length = 4.5f;
        var mix = new Mixer(length);
        mix.Add(AudioSynth.Noise("wind", length, new Envelope(1.6f, 0.8f, 0.6f, 1.6f), 0.5f, smoothing: 0.985f, seed: 21), 0f);
        // Bells start at 0.7, 1.6, 2.5 and 3.4 s; a fifth would start at 4.3 s and be cut off at
        // 4.5 s.
        int[] bells = [96, 91, 93, 88];
        for (var i = 0; i < bells.Length; i++)
            mix.Add(AudioSynth.Tone("bell", Hz(bells[i]), 0.5f, Waveform.Sine, new Envelope(0.004f, 0.2f, 0.2f, 0.25f)), 0.7f + i * 0.9f, 0.12f);
        return mix.Finish("Snow", 0.3f);
    }

    static AudioClip MakeNight()
    {
        const float length = 4f;
        var mix = new Mixer(length);
        mix.Add(AudioSynth.Noise("air", length, new Envelope(1f, 0f, 1f, 1f), 0.5f, smoothing: 0.99f, seed: 31), 0f, 0.5f);
        // One clip serves all 21 pulses, since Add only reads it. Pulses are 0.035 s apart and
        // 0.018 s long, so each is heard separately.
        var chirp = AudioSynth.Tone("cricket", 4200, 0.018f, Waveform.Sine, new Envelope(0.003f, 0.005f, 0.8f, 0.006f));
        for (var call = 0; call < 7; call++)
            for (var pulse = 0; pulse < 3; pulse++)
                mix.Add(chirp, 0.25f + call * 0.52f + pulse * 0.035f, call % 2 == 0 ? 0.35f : 0.25f);
        return mix.Finish("Night", 0.3f);
    }

    /// <summary>Mono clips placed on one timeline, then scaled to a peak.</summary>
    sealed class Mixer(float seconds)
    {
        /// <summary>
        /// The length is fixed here and never grows; the minimum of one sample keeps the buffer
        /// from being empty.
        /// </summary>
        readonly float[] _data = new float[Math.Max(1, (int)(seconds * Rate))];

        /// <summary>
        /// Sums into the buffer from the sample at `at` and drops whatever runs past the end. Only
        /// the first channel is read, and nothing is resampled, so clips must be at Rate. The start
        /// must not fall before zero.
        /// </summary>
        public void Add(AudioClip clip, float at, float gain = 1f)
        {
            var start = (int)(at * Rate);
            var samples = clip.Data;
            for (var i = 0; i < clip.Samples && start + i < _data.Length; i++)
                _data[start + i] += samples[i * clip.Channels] * gain;
        }

        /// <summary>
        /// Call once, after the last Add: it scales the buffer in place and passes that same array
        /// on. Gains are therefore only relative: a mix peaking at 1.6 with peak 0.55 is multiplied
        /// by about 0.34. A silent mix gets scale 0, avoiding a division by zero.
        /// </summary>
        public AudioClip Finish(string name, float peak)
        {
            var max = 0f;
            foreach (var v in _data) max = MathF.Max(max, MathF.Abs(v));
            var scale = max > 0 ? peak / max : 0f;
            for (var i = 0; i < _data.Length; i++) _data[i] *= scale;
            return AudioClip.Create(name, _data, 1, Rate);
        }
    }
}
