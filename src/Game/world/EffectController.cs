using System.Numerics;

// Seam until the presentation helpers arrive: the real one shows particle effects at these points.

/// <summary>The map's one-shot effects.</summary>
public sealed class EffectController : Singleton<EffectController>
{
    /// <summary>The points of the effects asked for, oldest first.</summary>
    public readonly List<(string effect, Vector3 at)> Shown = new();

    public void ShowWaterPopEffect(Vector3 orginal) => Shown.Add((nameof(ShowWaterPopEffect), orginal));

    public void ShowItemGrowEffect(Vector3 orginal) => Shown.Add((nameof(ShowItemGrowEffect), orginal));
}
