using UI;

// Seam until the achievements arrive: the real module adds one to the achievement of that key.

/// <summary>The levelled achievements.</summary>
public sealed class AchievementMod : BaseMod<AchievementMod>
{
    public override void Load() { }

    public override void Save() { }

    public void AddProgress(AchievementType type, int param) { }
}
