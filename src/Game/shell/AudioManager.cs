using AnimalPark.Engine;

// Seam until the app shell's audio players arrive: only the volume the animals read.

/// <summary>The three audio players of the game.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioPlayer? musicPlayer;
    public AudioPlayer? sfxPlayer;
    public AudioPlayer? gameSoundPlayer;
}

/// <summary>One audio player.</summary>
public sealed class AudioPlayer : Component
{
    /// <summary>Volume from 0 to 1.</summary>
    public float Vol = 1f;
}
