using AnimalPark.Engine;

// Seam until the app shell's audio players arrive: the real players play the clips on the engine's audio.

/// <summary>The three audio players of the game.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioPlayer? musicPlayer;
    public AudioPlayer? sfxPlayer;
    public AudioPlayer? gameSoundPlayer;
}

/// <summary>One audio player; the seam only remembers what it was asked to play.</summary>
public sealed class AudioPlayer : Component
{
    public readonly List<string> Played = new();

    public void Play(string clipPath) => Played.Add(clipPath);

    /// <summary>Volume from 0 to 1.</summary>
    public float Vol = 1f;
}
