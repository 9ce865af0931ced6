// Seam until fishing arrives: the real module keeps the fishing times under "NewFishData".

/// <summary>The fishing data module.</summary>
public sealed class FishMod : BaseMod<FishMod>
{
    public override void Load() { }

    public override void Save() { }
}
