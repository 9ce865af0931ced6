using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AnimalPark.Engine;

/// <summary>What sources and the music channel need from a sound output. Voice 0 means "nothing is playing".</summary>
internal interface IAudioBackend
{
    bool Ready { get; }
    /// <summary>Starts the clip; a looping voice repeats without a gap. 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    /// <summary>True while the voice sounds (false once finished, stopped or while paused).</summary>
    bool IsPlaying(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetMasterVolume(float volume);
    /// <summary>Once a frame: feeds streams and frees finished voices.</summary>
    void Update();
    /// <summary>Stops everything and releases the device.</summary>
    void Close();
}

/// <summary>No sound output: nothing plays and nothing fails.</summary>
internal sealed class SilentAudio : IAudioBackend
{
    public static readonly SilentAudio Instance = new();
    public bool Ready => false;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public bool IsPlaying(int voice) => false;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Close() { }
}

/// <summary>
/// The sound output of the windowed platform, on Raylib. The device opens on first use; when it cannot
/// (no sound card), that is remembered for the whole process so the attempt and its noise happen once,
/// and everything plays silently from then on.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    static bool _openFailed;
    static int _nextVoice;

    sealed class Voice
    {
        public Sound Alias;
        public Music Stream;
        public void* StreamBytes;
        public bool IsStream;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    float _master = 1f;
    bool _open;

    public bool Ready => EnsureOpen();

    bool EnsureOpen()
    {
        if (_open) return true;
        if (_openFailed) return false;
        RaylibLog.Install();
        var alsaErrors = AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _openFailed = true;
            var detail = alsaErrors is not null && alsaErrors() > 0 ? $" (ALSA reported {alsaErrors()} errors)" : "";
            Log.Info($"audio: no sound device{detail}; the game runs silently");
            return false;
        }
        _open = true;
        Raylib.SetMasterVolume(_master);
        return true;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!EnsureOpen()) return 0;
        var voice = new Voice();
        if (loop)
        {
            var (bytes, type) = clip.Encoded();
            voice.StreamBytes = NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(voice.StreamBytes, bytes.Length));
            // the stream decodes from this memory while it plays, so it stays allocated until the voice ends
            var typeZ = stackalloc sbyte[8];
            for (var i = 0; i < type.Length; i++) typeZ[i] = (sbyte)type[i];
            typeZ[type.Length] = 0;
            voice.Stream = Raylib.LoadMusicStreamFromMemory(typeZ, (byte*)voice.StreamBytes, bytes.Length);
            if (!Raylib.IsMusicValid(voice.Stream))
            {
                NativeMemory.Free(voice.StreamBytes);
                Log.Error($"audio: {clip.Name} could not be streamed");
                return 0;
            }
            voice.IsStream = true;
            voice.Stream.Looping = true;
            Raylib.SetMusicVolume(voice.Stream, volume);
            Raylib.PlayMusicStream(voice.Stream);
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out var sound))
            {
                fixed (float* data = clip.RawData)
                {
                    var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
                    sound = Raylib.LoadSoundFromWave(wave);
                }
                if (!Raylib.IsSoundValid(sound))
                {
                    Log.Error($"audio: {clip.Name} could not be loaded into the device");
                    return 0;
                }
                _sounds[clip] = sound;
            }
            // an alias shares the samples, so the same clip can sound several times at once
            voice.Alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.PlaySound(voice.Alias);
        }
        var id = ++_nextVoice;
        _voices[id] = voice;
        return id;
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Paused &&
        (v.IsStream ? Raylib.IsMusicStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Alias));

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsStream) Raylib.PauseMusicStream(v.Stream);
        else Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsStream) Raylib.ResumeMusicStream(v.Stream);
        else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) Raylib.SetMusicVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetMasterVolume(float volume)
    {
        _master = volume;
        if (_open) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        if (!_open) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream) { if (!v.Paused) Raylib.UpdateMusicStream(v.Stream); }
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Alias)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            NativeMemory.Free(v.StreamBytes);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Close()
    {
        if (!_open) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}

/// <summary>
/// ALSA writes every failed probe straight to stderr (dozens of lines on a machine without a sound card).
/// Its error hook is pointed at a counter instead, before the device is opened.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static int _errors;
    static int _state; // 0 untried, 1 installed, 2 not available

    /// <summary>A reader of the errors swallowed so far; null where ALSA is not present.</summary>
    public static Func<int>? Install()
    {
        if (_state == 0)
        {
            _state = 2;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var lib) &&
                NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            {
                var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)set;
                if (setHandler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnError) == 0) _state = 1;
            }
        }
        return _state == 1 ? static () => Volatile.Read(ref _errors) : null;
    }

    // ALSA's hook takes a printf format and arguments after it; they are ignored, only counted.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format) => Interlocked.Increment(ref _errors);
}

/// <summary>The sound output the engine plays through. Without a sound device (or headless) everything is silent.</summary>
public static class AudioDevice
{
    internal static IAudioBackend Backend { get; private set; } = SilentAudio.Instance;

    /// <summary>True when sound actually comes out (on the windowed platform this opens the device the first time).</summary>
    public static bool IsReady => Backend.Ready;

    internal static void Use(IAudioBackend backend)
    {
        if (!ReferenceEquals(backend, Backend)) Close();
        Backend = backend;
        backend.SetMasterVolume(AudioListener.Volume);
    }

    /// <summary>Stops every sound and releases the device (the window closes after this).</summary>
    internal static void Close()
    {
        AudioSource.ForgetVoices();
        MusicChannel.ForgetVoices();
        try { Backend.Close(); }
        catch (Exception e) { Log.Exception(e, "closing the sound device"); }
        Backend = SilentAudio.Instance;
    }
}

/// <summary>The ear of the scene: the master volume over every source and the music.</summary>
public static class AudioListener
{
    static float _volume = 1f;

    /// <summary>0..1, applied on top of every source's own volume.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioDevice.Backend.SetMasterVolume(_volume);
        }
    }

    internal static void Reset() => _volume = 1f;
}
