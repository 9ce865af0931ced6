namespace AnimalPark.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping) plus any number of
/// overlapping one-shots. Disabling or destroying the source stops all of it. Without a sound device nothing
/// plays and <see cref="IsPlaying"/> stays false.
/// </summary>
public sealed class AudioSource : Component
{
    static readonly HashSet<AudioSource> Sounding = new();

    public AudioClip? Clip;
    /// <summary>The main clip repeats until stopped (takes effect at the next <see cref="Play"/>).</summary>
    public bool Loop;

    float _volume = 1f;
    bool _mute;
    [NotCloned] int _voice;
    [NotCloned] AudioClip? _voiceClip;
    [NotCloned] float _time;
    [NotCloned] bool _paused;
    [NotCloned] List<(int voice, float scale)>? _shots;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>True while the main clip or a one-shot sounds (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            var b = AudioDevice.Backend;
            if (_voice != 0 && b.IsPlaying(_voice)) return true;
            if (_shots is not null)
                foreach (var (v, _) in _shots) if (b.IsPlaying(v)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => _voice != 0 ? _time : 0f;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        UnPause();
        StopMain();
        if (Clip is null || !IsActiveAndEnabled) return;
        _voice = AudioDevice.Backend.Play(Clip, Effective(1f), Loop);
        _voiceClip = Clip;
        _time = 0f;
        _paused = false;
        if (_voice != 0) Sounding.Add(this);
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var v = AudioDevice.Backend.Play(clip, Effective(scale), false);
        if (v == 0) return;
        if (_paused) AudioDevice.Backend.Pause(v);
        (_shots ??= new()).Add((v, scale));
        Sounding.Add(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_shots is not null)
        {
            foreach (var (v, _) in _shots) AudioDevice.Backend.Stop(v);
            _shots.Clear();
        }
        _paused = false;
        Sounding.Remove(this);
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        ForEachVoice(AudioDevice.Backend.Pause);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        ForEachVoice(AudioDevice.Backend.Resume);
    }

    public bool IsPaused => _paused;

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    void StopMain()
    {
        if (_voice != 0) AudioDevice.Backend.Stop(_voice);
        _voice = 0;
        _voiceClip = null;
        _time = 0f;
    }

    void ForEachVoice(Action<int> act)
    {
        if (_voice != 0) act(_voice);
        if (_shots is not null) foreach (var (v, _) in _shots) act(v);
    }

    float Effective(float scale) => _mute ? 0f : _volume * scale;

    void ApplyVolume()
    {
        var b = AudioDevice.Backend;
        if (_voice != 0) b.SetVolume(_voice, Effective(1f));
        if (_shots is not null) foreach (var (v, s) in _shots) b.SetVolume(v, Effective(s));
    }

    /// <summary>Once a frame: moves the play head and lets go of voices that have finished.</summary>
    void Tick(float dt)
    {
        var b = AudioDevice.Backend;
        if (_voice != 0 && !_paused)
        {
            if (!b.IsPlaying(_voice)) StopMain();
            else
            {
                _time += dt;
                var length = _voiceClip?.Length ?? 0f;
                if (length > 0 && _time >= length) _time = Loop ? _time % length : length;
            }
        }
        if (_shots is not null && !_paused) _shots.RemoveAll(s => !b.IsPlaying(s.voice));
        if (_voice == 0 && (_shots is null || _shots.Count == 0)) Sounding.Remove(this);
    }

    internal static void UpdateAll(float dt)
    {
        if (Sounding.Count == 0) return;
        foreach (var s in Sounding.ToArray()) s.Tick(dt);
    }

    /// <summary>The device went away: every voice is gone.</summary>
    internal static void ForgetVoices()
    {
        foreach (var s in Sounding)
        {
            s._voice = 0;
            s._voiceClip = null;
            s._time = 0;
            s._shots?.Clear();
            s._paused = false;
        }
        Sounding.Clear();
    }
}
