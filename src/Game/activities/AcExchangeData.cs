using System.Numerics;
using VeyPlugin.Data.Json;

/// <summary>The retention event's exchange: for every goods id its steps of (amount, bamboo price).</summary>
public sealed class AcExchangeData
{
    public readonly Dictionary<int, List<Pair<BigInteger, int>>> data = new();

    /// <summary>From the "KeepACExchangeData" array: steps "Lv"+n and "_Lv"+n until an amount is negative.</summary>
    public AcExchangeData(JArray table)
    {
        foreach (var row in table)
        {
            var steps = new List<Pair<BigInteger, int>>();
            for (var n = 1; ; n++)
            {
                var amount = row["Lv" + n].AsLong();
                if (amount < 0) break;
                steps.Add(new Pair<BigInteger, int>(amount, row["_Lv" + n].AsInt()));
            }
            data[row["Goods"].AsInt()] = steps;
        }
    }
}
