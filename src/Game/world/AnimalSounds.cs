/*
 * Turns an animal id into a synthesised sound clip on first request and keeps it for later ones.
 * `Register` hands `Resources` one factory per id in `Kinds`; nothing is synthesised at that
 * point. When a factory runs, it goes through `Get`, which looks up the voice and pitch and lets
 * `Make` build the clip from chirps, noise and silence. The finished clip stays in the static
 * `Made` table, so direct calls to `Get` and calls through the factories share one result per id.
 */
using System.Collections.Concurrent;
using AnimalPark.Engine;

/// <summary>
/// The animals' voices, made in code: one short call per kind under "Sound/Animal&lt;id&gt;", played when an animal is
/// tapped, bought or pleased. Kinds that sound alike share a voice at their own pitch.
/// </summary>
public static class AnimalSounds
{
    /// <summary>
    /// `Gap` counts its samples with this rate, while the chirps and noise pass none. Taking the
    /// synth's default keeps the silences at the rate of the parts they are joined to.
    /// </summary>
    const int Rate = AudioSynth.DefaultRate;

    /// <summary>The clip name an animal kind's behaviour plays (under "Sound/").</summary>
    public static string ClipName(int animalId) => "Animal" + animalId;

    /// <summary>
    /// Members are used by name only, so their order is free. A new member needs its own arm in
    /// `Make`, or it gets the fallback chirp there.
    /// </summary>
    enum Voice { Squeak, Cheep, Bleat, Oink, Moo, Whistle, Yip, Hoot, Croak, Quack, Meow, Honk, Neigh, Bark, Squawk, Chitter, Growl, Trumpet, Roar, Bray, Hum, Ooh, Screech }

    // (voice, pitch factor): 1 is the voice's own pitch.
    static readonly Dictionary<int, (Voice voice, float pitch)> Kinds = new()
    {
        [1001] = (Voice.Squeak, 1.1f), [1002] = (Voice.Cheep, 1f), [1003] = (Voice.Bleat, 1.2f), [1004] = (Voice.Oink, 1.1f),
        [1005] = (Voice.Moo, 1.15f), [1006] = (Voice.Whistle, 1f), [1007] = (Voice.Squeak, 1.35f), [1008] = (Voice.Squeak, 0.85f),
        [1009] = (Voice.Yip, 1f), [1010] = (Voice.Hoot, 1f), [1011] = (Voice.Croak, 1f), [1012] = (Voice.Quack, 1f),
        [1013] = (Voice.Chitter, 1.2f), [1014] = (Voice.Meow, 1.2f), [1015] = (Voice.Honk, 1f), [1016] = (Voice.Neigh, 1.1f),
        [1017] = (Voice.Bleat, 0.9f), [1018] = (Voice.Squeak, 1.5f), [1019] = (Voice.Squawk, 1f), [1020] = (Voice.Chitter, 0.9f),
        [1021] = (Voice.Hum, 1.3f), [1022] = (Voice.Bark, 1.15f), [1023] = (Voice.Squeak, 1.25f), [1024] = (Voice.Bark, 1.05f),
        [1025] = (Voice.Meow, 0.95f), [1026] = (Voice.Bark, 0.85f), [1027] = (Voice.Meow, 1.05f), [1028] = (Voice.Growl, 0.8f),
        [1029] = (Voice.Honk, 1.25f), [1030] = (Voice.Squeak, 0.6f), [1031] = (Voice.Neigh, 0.95f), [1032] = (Voice.Chitter, 1.4f),
        [1033] = (Voice.Hum, 0.8f), [1034] = (Voice.Trumpet, 1f), [1035] = (Voice.Roar, 1f), [1036] = (Voice.Bray, 1f),
        [1037] = (Voice.Bark, 0.7f), [1038] = (Voice.Squeak, 1f), [1039] = (Voice.Growl, 1f), [1040] = (Voice.Roar, 1.2f),
        [1041] = (Voice.Roar, 0.95f), [1042] = (Voice.Ooh, 1f), [1043] = (Voice.Screech, 0.8f), [1044] = (Voice.Screech, 1f),
        [1045] = (Voice.Bleat, 0.7f),
    };

    /// <summary>
    /// Keyed by animal id, not by voice, because kinds that share a voice differ in pitch and clip
    /// name. Threads racing in `GetOrAdd` may each create a `Lazy`, but one is stored and its value
    /// is built once. If `Make` throws, the `Lazy` keeps the exception and later calls for that id
    /// throw it again.
    /// </summary>
    static readonly ConcurrentDictionary<int, Lazy<AudioClip>> Made = new();

    /// <summary>Every kind with a voice.</summary>
    public static IEnumerable<int> AnimalIds => Kinds.Keys;

    /// <summary>The voice of a kind, made once per process; null for a kind without one.</summary>
    public static AudioClip? Get(int animalId) =>
        Kinds.TryGetValue(animalId, out var v) ? Made.GetOrAdd(animalId, id => new Lazy<AudioClip>(() => Make(ClipName(id), v.voice, v.pitch))).Value : null;

    /// <summary>
    /// The path must match what players ask for: id 1001 is registered as "Sound/Animal1001".
    /// </summary>
    internal static void Register()
    {
        foreach (var id in Kinds.Keys)
        {
            // The lambda runs long after the loop; it captures this per-iteration local, so each
            // factory asks for its own id.
            var kind = id;
            Resources.RegisterFactory("Sound/" + ClipName(kind), () => Get(kind));
        }
    }

    /// <summary>
    /// Silence, as a new float array is all zeros. The sample count is cut to a whole number and
    /// held to at least 1, so a zero or tiny length still gives a non-empty clip.
    /// </summary>
    static AudioClip Gap(float seconds) => AudioClip.Create("gap", new float[Math.Max(1, (int)(seconds * Rate))], 1, Rate);

    /// <summary>
    /// For clipped syllables: the chirps using it last 0.04 to 0.16 seconds, so its times must stay
    /// small.
    /// </summary>
    static readonly Envelope Short = new(0.005f, 0.04f, 0.6f, 0.05f);
    /// <summary>
    /// For drawn-out chirps, 0.14 to 0.8 seconds, and for the noise layers whatever their length.
    /// </summary>
    static readonly Envelope Call = new(0.03f, 0.1f, 0.75f, 0.12f);

    /// <summary>
    /// `p` scales frequencies only; lengths, gaps and noise stay the same, so a higher animal does
    /// not call faster.
    /// </summary>
    static AudioClip Make(string name, Voice voice, float p)
    {
        // At pitch 1.1, the first squeak chirp of 1500 to 2100 becomes 1650 to 2310.
        AudioClip C(float from, float to, float s, Waveform w, Envelope e) => AudioSynth.Chirp(name, from * p, to * p, s, w, e);
        // Takes no pitch. Each use below passes a different seed, so the two barks do not repeat
        // the same noise.
        AudioClip N(float s, float smoothing, int seed) => AudioSynth.Noise(name, s, Call, 0.5f, smoothing, seed);
        AudioClip Seq(params AudioClip[] parts) => AudioSynth.Sequence(name, 0.6f, parts);
        // Layers mixed below have equal lengths, so none outlasts the other. In Moo, Trumpet and
        // Hum the second layer runs at twice the first one's frequencies, an octave above.
        AudioClip Mix(params AudioClip[] parts) => AudioSynth.Mix(name, 0.6f, parts);
        // The last arm gives an unlisted voice a plain 0.1 second chirp instead of an exception.
        return voice switch
        {
            Voice.Squeak => Seq(C(1500, 2100, 0.07f, Waveform.Sine, Short), Gap(0.05f), C(1700, 2300, 0.08f, Waveform.Sine, Short)),
            Voice.Cheep => Seq(C(2400, 3200, 0.06f, Waveform.Sine, Short), Gap(0.04f), C(2400, 3300, 0.06f, Waveform.Sine, Short), Gap(0.04f), C(2500, 3400, 0.07f, Waveform.Sine, Short)),
            Voice.Bleat => Seq(C(420, 470, 0.09f, Waveform.Saw, Short), C(470, 400, 0.09f, Waveform.Saw, Short), C(430, 470, 0.09f, Waveform.Saw, Short), C(470, 360, 0.2f, Waveform.Saw, Call)),
            Voice.Oink => Seq(Mix(C(260, 180, 0.14f, Waveform.Square, Short), N(0.14f, 0.6f, 4)), Gap(0.06f), Mix(C(240, 170, 0.16f, Waveform.Square, Short), N(0.16f, 0.6f, 5))),
            Voice.Moo => Mix(C(190, 140, 0.8f, Waveform.Saw, Call), C(380, 280, 0.8f, Waveform.Sine, Call)),
            Voice.Whistle => Seq(C(900, 1500, 0.18f, Waveform.Sine, Call), C(1500, 700, 0.25f, Waveform.Sine, Call)),
            Voice.Yip => Seq(C(700, 1150, 0.08f, Waveform.Triangle, Short), Gap(0.07f), C(750, 1200, 0.09f, Waveform.Triangle, Short)),
            Voice.Hoot => Seq(C(400, 380, 0.22f, Waveform.Sine, Call), Gap(0.1f), C(380, 330, 0.35f, Waveform.Sine, Call)),
            Voice.Croak => Seq(C(130, 110, 0.08f, Waveform.Square, Short), Gap(0.04f), C(130, 110, 0.08f, Waveform.Square, Short), Gap(0.04f), C(140, 100, 0.14f, Waveform.Square, Short)),
            Voice.Quack => Seq(Mix(C(560, 380, 0.14f, Waveform.Saw, Short), N(0.14f, 0.3f, 8)), Gap(0.08f), Mix(C(540, 360, 0.16f, Waveform.Saw, Short), N(0.16f, 0.3f, 9))),
            Voice.Meow => Seq(C(520, 820, 0.16f, Waveform.Triangle, Call), C(820, 460, 0.3f, Waveform.Triangle, Call)),
            Voice.Honk => Seq(C(420, 400, 0.2f, Waveform.Square, Call), Gap(0.08f), C(430, 390, 0.24f, Waveform.Square, Call)),
            Voice.Neigh => Seq(C(900, 1100, 0.08f, Waveform.Saw, Short), C(1100, 850, 0.08f, Waveform.Saw, Short), C(950, 750, 0.08f, Waveform.Saw, Short), C(800, 600, 0.08f, Waveform.Saw, Short), C(650, 420, 0.25f, Waveform.Saw, Call)),
            Voice.Bark => Seq(Mix(C(520, 300, 0.12f, Waveform.Square, Short), N(0.12f, 0.4f, 12)), Gap(0.1f), Mix(C(540, 300, 0.13f, Waveform.Square, Short), N(0.13f, 0.4f, 13))),
            Voice.Squawk => Mix(C(1300, 900, 0.3f, Waveform.Saw, Call), N(0.3f, 0.2f, 15)),
            Voice.Chitter => Seq(C(1800, 2200, 0.04f, Waveform.Triangle, Short), Gap(0.03f), C(1900, 2300, 0.04f, Waveform.Triangle, Short), Gap(0.03f), C(1800, 2200, 0.04f, Waveform.Triangle, Short), Gap(0.03f), C(2000, 2400, 0.05f, Waveform.Triangle, Short)),
            Voice.Growl => Mix(C(95, 80, 0.7f, Waveform.Saw, Call), N(0.7f, 0.9f, 17)),
            Voice.Trumpet => Mix(Seq(C(480, 900, 0.3f, Waveform.Saw, Call), C(900, 700, 0.5f, Waveform.Saw, Call)), Seq(C(960, 1800, 0.3f, Waveform.Sine, Call), C(1800, 1400, 0.5f, Waveform.Sine, Call))),
            Voice.Roar => Mix(C(170, 95, 0.9f, Waveform.Saw, new Envelope(0.12f, 0.2f, 0.8f, 0.4f)), N(0.9f, 0.85f, 19)),
            Voice.Bray => Seq(C(520, 560, 0.1f, Waveform.Square, Short), C(380, 360, 0.12f, Waveform.Square, Short), C(540, 580, 0.1f, Waveform.Square, Short), C(380, 340, 0.16f, Waveform.Square, Call)),
            Voice.Hum => Mix(C(140, 150, 0.6f, Waveform.Sine, Call), C(280, 300, 0.6f, Waveform.Triangle, Call)),
            Voice.Ooh => Seq(C(600, 900, 0.14f, Waveform.Triangle, Call), Gap(0.05f), C(650, 950, 0.14f, Waveform.Triangle, Call), Gap(0.05f), C(700, 1050, 0.18f, Waveform.Triangle, Call)),
            Voice.Screech => Mix(C(2100, 1500, 0.45f, Waveform.Saw, Call), N(0.45f, 0.1f, 23)),
            _ => C(800, 1000, 0.1f, Waveform.Sine, Short),
        };
    }
}
