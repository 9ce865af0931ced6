using VeyPlugin.Data.Json;

/// <summary>What a throw brings up; only a fish has a length.</summary>
public enum FishType
{
    Fish = 0,
    Box = 1,
    Seaweed = 2,
}

/// <summary>The reward kind of a catch; Heart is love.</summary>
public enum AwardType
{
    Diamond = 0,
    Coins = 1,
    Heart = 2,
}

/// <summary>The quality of a throw.</summary>
public enum ThrowType
{
    Normal = 0,
    Prefect = 1,
}

/// <summary>One row of the "FishData" table.</summary>
public sealed class FishData
{
    public const string Table = "FishData";

    public int ID;
    public FishType FishType;
    /// <summary>1 to 5, shown as that many stars.</summary>
    public int Rare;
    public AwardType AwardType;
    /// <summary>The range a caught fish's length is drawn in.</summary>
    public float MinLength, MaxLength;
    /// <summary>Seconds of earnings for coins and love, a number of diamonds for diamonds.</summary>
    public float MinValue, MaxValue;
    /// <summary>The golden fish.</summary>
    public bool WheGol;
    /// <summary>The text key of the shown name, the picture's name and the collection entry's name.</summary>
    public string name = "";

    public FishData() { }

    /// <summary>From a table row with the raising accessors: a missing member or one of the wrong kind raises.</summary>
    public FishData(JToken row)
    {
        ID = row["ID"].AsInt();
        FishType = (FishType)row["FishType"].AsInt();
        Rare = row["Rare"].AsInt();
        AwardType = (AwardType)row["AwardType"].AsInt();
        MinLength = row["MinLength"].AsFloat();
        MaxLength = row["MaxLength"].AsFloat();
        MinValue = row["MinValue"].AsFloat();
        MaxValue = row["MaxValue"].AsFloat();
        WheGol = row["WheGol"].AsDouble() == 1;
        name = row["FishName"].AsString();
    }

    /// <summary>
    /// Rejects a row the catch cannot live with: the reward divides by the length range, so a fish needs a
    /// shortest length below its longest one.
    /// </summary>
    internal void Check(int row)
    {
        const string t = Table;
        DataTables.Require(Enum.IsDefined(FishType), t, row, $"FishType {(int)FishType} is not 0 (fish), 1 (box) or 2 (seaweed)");
        DataTables.Require(Enum.IsDefined(AwardType), t, row, $"AwardType {(int)AwardType} is not 0 (diamond), 1 (coins) or 2 (love)");
        DataTables.Require(Rare is >= 1 and <= 5, t, row, $"Rare {Rare} is not 1 to 5");
        DataTables.Require(name.Length > 0, t, row, "FishName is empty");
        DataTables.Require(float.IsFinite(MinLength) && float.IsFinite(MaxLength) && MinLength >= 0 && MinLength <= MaxLength,
            t, row, $"lengths {MinLength} to {MaxLength} are not a range from 0 up");
        if (FishType == FishType.Fish)
            DataTables.Require(MinLength < MaxLength, t, row, $"the fish's shortest and longest lengths are both {MinLength}");
        DataTables.Require(float.IsFinite(MinValue) && float.IsFinite(MaxValue) && MinValue >= 0 && MinValue <= MaxValue,
            t, row, $"rewards {MinValue} to {MaxValue} are not a range from 0 up");
    }

    public override string ToString() => $"{name} (#{ID}, {Rare} stars)";
}

/// <summary>One row of the "LandFishData" table: the fish found at an area's fishing spot.</summary>
public sealed class LandFishData
{
    public const string Table = "LandFishData";

    public MapArea MapArea;
    public List<int> FishIds = new();

    /// <summary>"FishIds" is a text of comma-separated ids such as "3,7,12"; anything else raises.</summary>
    public LandFishData(JToken row)
    {
        MapArea = (MapArea)row["ID"].AsInt();
        FishIds = Utils.Str2IntArr(row["FishIds"].AsString()).ToList();
    }
}

/// <summary>One row of the "FishRate" table: the weights of drawing 1 to 5 stars with a throw.</summary>
public sealed class FishRateData
{
    public const string Table = "FishRate";

    public ThrowType ThrowType;
    /// <summary>The weights of 1 to 5 stars, in this order.</summary>
    public List<int> weights = new();

    public FishRateData(JToken row)
    {
        ThrowType = (ThrowType)row["Type"].AsInt();
        for (var star = 1; star <= 5; star++) weights.Add(row["Star" + star].AsInt());
    }

    internal void Check(int row)
    {
        DataTables.Require(Enum.IsDefined(ThrowType), Table, row, $"Type {(int)ThrowType} is not 0 (normal) or 1 (perfect)");
        DataTables.Require(weights.All(w => w >= 0), Table, row, "a star weight is below 0");
        DataTables.Require(weights.Sum(w => (long)w) <= int.MaxValue, Table, row, "the star weights add up beyond a whole number");
    }

    /// <summary>
    /// A number of stars, 1 to 5, drawn by the weights: a whole r in [0, total) falls in the first weight whose
    /// band holds it. All weights 0 give 1 star.
    /// </summary>
    public int GetStarByRandom()
    {
        var total = 0;
        foreach (var w in weights) total += w;
        var r = total > 0 ? AnimalPark.Engine.Rng.Range(0, total) : 0;
        var b = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            var w = weights[i];
            if (b <= r && r < b + w) return i + 1;
            b += w;
        }
        return 1;
    }

    /// <summary>The star counts this row can draw.</summary>
    internal IEnumerable<int> DrawableStars()
    {
        if (weights.All(w => w == 0)) return [1];
        return Enumerable.Range(1, weights.Count).Where(s => weights[s - 1] > 0);
    }
}
