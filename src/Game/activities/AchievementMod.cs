using UI;

// Seam until the achievements arrive: the real module adds one to the achievement of that key.

/// <summary>The levelled achievements.</summary>
public sealed class AchievementMod : BaseMod<AchievementMod>
{
    public override void Load() { }

    public override void Save() { }

    public void AddProgress(AchievementType type, int param) { }

    /// <summary>Some achievement waits to be claimed.</summary>
    public bool ShowRedPoint => false;

    /// <summary>Raised when an achievement is reached or claimed.</summary>
#pragma warning disable CS0067 // the real module raises it
    public event Action? AchievementComplete;
#pragma warning restore CS0067
}
