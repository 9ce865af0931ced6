/// <summary>The kinds of rewards and costs. Power here is the currency; the animals' stamina is its own kind.</summary>
public enum ItemType
{
    Coin = 0,
    Love = 1,
    Power = 2,
    Diamond = 3,
    FishTimes = 4,
    AnimalIntPower = 5,
}
