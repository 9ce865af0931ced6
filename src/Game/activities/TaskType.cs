namespace UI;

/// <summary>The daily task types, in chain order.</summary>
public enum TaskType
{
    GiftBox = 0,
    BuyAnimal = 1,
    Produce = 2,
    EvolveLand = 3,
    UpLand = 4,
    MagicalAnimal = 5,
    TakeLove = 6,
    Photo = 7,
    GiftBoxMoreTimes = 8,
}
