/// <summary>The ten production factors (6 is not used).</summary>
public enum ProduceType
{
    OfflineTimeGain = 1,
    GiftBoxGain = 2,
    AnimalExtraGain = 3,
    EvolveCost = 4,
    DoubleLoveProb = 5,
    MagicalAnimal = 7,
    LandEarning = 8,
    AnimalCost = 9,
    AnimalLoveGain = 10,
    TreasureBoxUpperLimit = 11,
}
