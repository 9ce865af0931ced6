using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>The clips of the music and game-sound players, by index.</summary>
public enum MusicType
{
    BgMusic = 0,
    GameMusic = 1,
    Autumn = 2,
    Winter = 3,
    Rain = 4,
    Snow = 5,
    Night = 6,
}

/// <summary>
/// All sound goes through here: the background music, the sound effects and the game sounds (weather), each
/// on a player of its own with its own stored volume.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MusicKey = "MusicVol";
    public const string SfxKey = "SfxVol";
    public const string GameSoundKey = "GameSoundVol";

    public AudioPlayer? musicPlayer;
    public AudioPlayer? sfxPlayer;
    public AudioPlayer? gameSoundPlayer;
    /// <summary>One clip per <see cref="MusicType"/>, in its order.</summary>
    public AudioClip?[] audioClips = [];

    public void PlayBgMusic(MusicType type) => musicPlayer?.Play(GetClip(type));

    public void PlayBgMusic() => PlayBgMusic(MusicType.BgMusic);

    public void PlaySound(MusicType type) => gameSoundPlayer?.Play(GetClip(type));

    public void PauseMusic() => musicPlayer?.Source?.Pause();

    public void UnPauseMusic() => musicPlayer?.Source?.UnPause();

    /// <summary>The clip of the type; none for an empty slot or a type past the table.</summary>
    public AudioClip? GetClip(MusicType type)
    {
        var i = (int)type;
        if (i >= 0 && i < audioClips.Length) return audioClips[i];
        Log.Warning($"[AudioManager] no clip slot for {type}");
        return null;
    }

    /// <summary>
    /// The manager of the game scene: three players, each on its own object with its own stored volume; the
    /// music loops and a new music replaces the old, effects and game sounds overlap.
    /// </summary>
    public static AudioManager Create(Transform? parent = null)
    {
        var root = new SceneObject("AudioManager");
        // Built asleep, so the players wake with their keys set and read their own stored volumes.
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var manager = root.AddComponent<AudioManager>();
        manager.musicPlayer = Player(root, "MusicPlayer", MusicKey, loop: true);
        manager.sfxPlayer = Player(root, "SfxPlayer", SfxKey, loop: false);
        manager.gameSoundPlayer = Player(root, "GameSoundPlayer", GameSoundKey, loop: false);
        manager.audioClips = Enum.GetValues<MusicType>().Select(GameSounds.Clip).ToArray();
        root.SetActive(true);
        return manager;
    }

    static AudioPlayer Player(SceneObject root, string name, string key, bool loop)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<AudioSource>().Loop = loop;
        var player = o.AddComponent<AudioPlayer>();
        player.saveKey = key;
        return player;
    }
}

/// <summary>
/// One player: one audio source and its volume, kept in the plain stored preferences under its key. A
/// looping source plays one clip at a time (the music); any other plays each clip over the others.
/// </summary>
public sealed class AudioPlayer : Component
{
    public string saveKey = "Vol";
    public float defaultVol = 1f;

    [NotCloned] float _vol = 1f;
    [NotCloned] AudioSource? _source;

    /// <summary>What this player was asked to play (clip names, paths for clips by path), newest last.</summary>
    [NotCloned] public readonly List<string> Played = new();

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        _vol = Clamp(Prefs.HasKey(saveKey) ? Prefs.GetFloat(saveKey, defaultVol) : defaultVol);
        _source.Volume = _vol;
    }

    public AudioSource? Source => _source;

    /// <summary>0 to 1; a new value is stored at once.</summary>
    public float Vol
    {
        get => _vol;
        set
        {
            _vol = Clamp(value);
            if (EngineObject.Alive(_source)) _source!.Volume = _vol;
            Prefs.SetFloat(saveKey, _vol);
            ModManager.Flush();
        }
    }

    /// <summary>On: the default volume; off: 0.</summary>
    public void SetEnable(bool on) => Vol = on ? defaultVol : 0f;

    /// <summary>Plays a clip: nothing for a missing clip or at volume 0.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip is not null) Remember(clip.Name);
        Sound(clip);
    }

    /// <summary>Plays the clip at a built-in resource path ("Sound/...", "Audio/..."); a path with no clip plays nothing.</summary>
    public void Play(string clipPath)
    {
        Remember(clipPath);
        if (_vol > 0) Sound(Resources.Load<AudioClip>(clipPath));
    }

    void Sound(AudioClip? clip)
    {
        if (clip is null || _vol <= 0 || !EngineObject.Alive(_source)) return;
        if (!_source!.Loop)
        {
            _source.PlayOneShot(clip);
            return;
        }
        _source.Stop();
        _source.Clip = clip;
        _source.Play();
    }

    void Remember(string what)
    {
        Played.Add(what);
        if (Played.Count > 64) Played.RemoveAt(0);
    }

    static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>Plays the click effect on the sound-effect player at every click of its object.</summary>
public sealed class AutoAudioBtn : Component, IPointerClickHandler
{
    public const string ClickPath = "Audio/click";

    /// <summary>Kept for the templates that name one; the click always plays <see cref="ClickPath"/>.</summary>
    public string AudioClipPath = "";

    public void OnPointerClick(PointerEventData eventData) => AudioManager.Ins?.sfxPlayer?.Play(ClickPath);
}

/// <summary>Plays its effect on the sound-effect player every time its object is enabled.</summary>
public sealed class PlaySfxOnEnable : Component
{
    public string clip = "";

    protected override void OnEnable()
    {
        if (clip.Length > 0) AudioManager.Ins?.sfxPlayer?.Play(clip);
    }
}
