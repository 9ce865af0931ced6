namespace AnimalPark.Engine;

/// <summary>
/// One looping music track, streamed, with its own volume; a new track can cross-fade over the old one.
/// Silent (and not playing) without a sound device.
/// </summary>
public static class MusicChannel
{
    sealed class Track
    {
        public int Voice;
        public AudioClip Clip = null!;
        public float Level;      // 0..1 fade position
        public float FadeRate;   // level change per second (negative fades out)
    }

    static Track? _current;
    static readonly List<Track> Leaving = new();
    static float _volume = 1f;
    static float _time;
    static bool _paused;

    public static AudioClip? Clip => _current?.Clip;

    /// <summary>True while the current track sounds (false while paused).</summary>
    public static bool IsPlaying => _current is { Voice: not 0 } c && AudioDevice.Backend.IsPlaying(c.Voice);

    public static bool IsPaused => _paused;

    /// <summary>Seconds into the current track, wrapping at each loop.</summary>
    public static float Time => _current is { Voice: not 0 } ? _time : 0f;

    /// <summary>0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>
    /// Plays the clip looped. The track already playing fades out over <paramref name="fadeSeconds"/> while the new
    /// one fades in (0: a hard cut). The same clip already playing keeps playing; null stops the music.
    /// </summary>
    public static void Play(AudioClip? clip, float fadeSeconds = 0f)
    {
        if (clip is null) { Stop(fadeSeconds); return; }
        if (_current is { } cur && ReferenceEquals(cur.Clip, clip) && cur.Voice != 0 && cur.FadeRate >= 0)
        {
            if (_paused) Resume();
            return;
        }
        Resume();
        Stop(fadeSeconds);
        var fade = Fade(fadeSeconds);
        var t = new Track { Clip = clip, Level = fade > 0 ? 0f : 1f, FadeRate = fade };
        t.Voice = AudioDevice.Backend.Play(clip, _volume * t.Level, loop: true);
        _current = t;
        _time = 0f;
    }

    /// <summary>Stops the music, fading it out over <paramref name="fadeSeconds"/> (0: at once).</summary>
    public static void Stop(float fadeSeconds = 0f)
    {
        if (_current is not { } cur) return;
        _current = null;
        _time = 0f;
        var fade = Fade(fadeSeconds);
        if (fade > 0 && cur.Voice != 0 && !_paused)
        {
            cur.FadeRate = -fade;
            Leaving.Add(cur);
        }
        else AudioDevice.Backend.Stop(cur.Voice);
    }

    public static void Pause()
    {
        if (_paused) return;
        _paused = true;
        foreach (var t in Tracks()) AudioDevice.Backend.Pause(t.Voice);
    }

    public static void Resume()
    {
        if (!_paused) return;
        _paused = false;
        foreach (var t in Tracks()) AudioDevice.Backend.Resume(t.Voice);
    }

    static float Fade(float seconds) => float.IsFinite(seconds) && seconds > 0.001f ? 1f / seconds : 0f;

    static IEnumerable<Track> Tracks()
    {
        if (_current is not null) yield return _current;
        foreach (var t in Leaving) yield return t;
    }

    static void ApplyVolumes()
    {
        foreach (var t in Tracks()) AudioDevice.Backend.SetVolume(t.Voice, _volume * t.Level);
    }

    internal static void Update(float dt)
    {
        if (_paused) return;
        if (_current is { } cur)
        {
            if (cur.FadeRate > 0)
            {
                cur.Level = MathF.Min(1f, cur.Level + cur.FadeRate * dt);
                if (cur.Level >= 1f) cur.FadeRate = 0f;
                AudioDevice.Backend.SetVolume(cur.Voice, _volume * cur.Level);
            }
            if (cur.Voice != 0)
            {
                _time += dt;
                if (cur.Clip.Length > 0) _time %= cur.Clip.Length;
            }
        }
        for (var i = Leaving.Count - 1; i >= 0; i--)
        {
            var t = Leaving[i];
            t.Level = MathF.Max(0f, t.Level + t.FadeRate * dt);
            if (t.Level <= 0f)
            {
                AudioDevice.Backend.Stop(t.Voice);
                Leaving.RemoveAt(i);
            }
            else AudioDevice.Backend.SetVolume(t.Voice, _volume * t.Level);
        }
    }

    /// <summary>The device went away: every voice is gone.</summary>
    internal static void ForgetVoices()
    {
        if (_current is not null) _current.Voice = 0;
        Leaving.Clear();
    }

    internal static void Reset()
    {
        foreach (var t in Tracks()) AudioDevice.Backend.Stop(t.Voice);
        _current = null;
        Leaving.Clear();
        _volume = 1f;
        _time = 0f;
        _paused = false;
    }
}
