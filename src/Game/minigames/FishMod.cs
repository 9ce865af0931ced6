// Seam until fishing arrives: the real module keeps the fishing times under "NewFishData".

/// <summary>The fishing data module.</summary>
public sealed class FishMod : BaseMod<FishMod>
{
    public override void Load() { }

    public override void Save() { }

    /// <summary>Adds fishing times beyond the cap (rewards).</summary>
    public void AddFishTimes(int times) => AnimalPark.Engine.Log.Info($"[FishMod] AddFishTimes({times}) waits for the fishing module");
}
