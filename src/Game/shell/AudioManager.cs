using AnimalPark.Engine;

// The least the park needs of the app shell's audio players: three players that play clips by resource path
// on the engine's audio. Their settings, music moods and stored volumes come with the shell.

/// <summary>The three audio players of the game.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioPlayer? musicPlayer;
    public AudioPlayer? sfxPlayer;
    public AudioPlayer? gameSoundPlayer;
}

/// <summary>One audio player: plays clips by resource path ("Sound/...") at its volume.</summary>
public sealed class AudioPlayer : Component
{
    /// <summary>The clip paths asked for, newest last (what a player heard, for the log and for checks).</summary>
    public readonly List<string> Played = new();

    /// <summary>Volume from 0 to 1.</summary>
    public float Vol = 1f;

    AudioSource? _source;

    /// <summary>Plays the clip once over whatever this player already plays; a clip that is not there stays silent.</summary>
    public void Play(string clipPath)
    {
        Played.Add(clipPath);
        if (Played.Count > 64) Played.RemoveAt(0);
        if (Vol <= 0) return;
        var clip = Resources.Load<AudioClip>(clipPath);
        if (clip is null) return;
        _source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        _source.PlayOneShot(clip, Math.Clamp(Vol, 0f, 1f));
    }
}
