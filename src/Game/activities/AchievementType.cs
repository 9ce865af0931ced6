namespace UI;

/// <summary>The achievement kinds; the key of one achievement is the kind's name followed by its parameter.</summary>
public enum AchievementType
{
    BuyAnimal = 0,
    UpProduce = 1,
    UnlockLand = 2,
    UpLand = 3,
    GiftBox = 4,
    MagicalAnimal = 5,
    EvolveLand = 6,
    TakeLove = 7,
}
