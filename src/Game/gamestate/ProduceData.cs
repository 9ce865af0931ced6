using VeyPlugin.Data.Json;

/// <summary>The columns of one production factor: the gain reached at each level and the price of each level.</summary>
public sealed class ProduceData
{
    public const string GainValStr = "GainVal_";
    public const string UpTypeStr = "UpType_";
    public const string UpCostStr = "UpCost_";
    const string Table = "ProduceData";

    /// <summary>The number of rows, shared by all factors.</summary>
    public static int MaxLevel { get; private set; }

    public readonly int ProduceType;
    public readonly float MaxGain;
    readonly float[] _gainValArr;
    readonly Item[] _itemArr;

    public ProduceData(JArray table, int produceType)
    {
        DataTables.Require(table.Count > 0, Table, 0, "the table has no rows");
        ProduceType = produceType;
        _gainValArr = new float[table.Count];
        _itemArr = new Item[table.Count];
        var lowers = produceType is (int)global::ProduceType.EvolveCost or (int)global::ProduceType.AnimalCost;
        for (var i = 0; i < table.Count; i++)
        {
            var row = table[i];
            var gain = row[GainValStr + produceType].AsFloat();
            var type = row[UpTypeStr + produceType].AsInt();
            var cost = row[UpCostStr + produceType].AsInt();
            DataTables.Require(float.IsFinite(gain) && gain >= 0, Table, i, $"{GainValStr}{produceType} must not be negative");
            // A factor applied as 1 - gain must stay above 0, or costs would vanish or turn negative.
            DataTables.Require(!lowers || gain < 1, Table, i, $"{GainValStr}{produceType} must be below 1");
            DataTables.Require(type is >= 0 and <= 3, Table, i, $"{UpTypeStr}{produceType} must name coins, love, power or diamonds");
            DataTables.Require(cost >= 0, Table, i, $"{UpCostStr}{produceType} must not be negative");
            _gainValArr[i] = gain;
            _itemArr[i] = new Item(type, cost);
        }
        MaxGain = _gainValArr[^1];
        MaxLevel = table.Count;
    }

    public float GetGainVal(int level) => level <= 0 ? 0f : _gainValArr[Math.Min(level, _gainValArr.Length) - 1];

    /// <summary>The price of the level after <paramref name="level"/>; at the top the last row's price.</summary>
    public Item GetUpCost(int level) => _itemArr[Math.Clamp(level, 0, MaxLevel - 1)];
}
