using VeyPlugin.Data.Json;

/// <summary>The evolve columns of one land: the love cost of each level and the cumulative earning factor.</summary>
public sealed class EvolveData
{
    public const string CostStr = "Land_Cost_";
    public const string EarningPStr = "Land_EarningP_";
    const string Table = "LandEvolve";

    /// <summary>The number of evolve levels, shared by all lands (the table's rows).</summary>
    public static int MaxLevel { get; private set; }

    readonly double[] _evolveCostArr;
    readonly double[] _earningPArr;

    public EvolveData(JArray rows, int landId)
    {
        DataTables.Require(rows.Count > 0, Table, 0, "the table has no rows");
        _evolveCostArr = new double[rows.Count];
        _earningPArr = new double[rows.Count];
        var product = 1.0;
        for (var i = 0; i < rows.Count; i++)
        {
            var cost = DataTables.ParseDecimal(rows[i][CostStr + landId], Table, i, CostStr + landId);
            var factor = rows[i][EarningPStr + landId].AsDouble();
            DataTables.Require(cost >= 0, Table, i, $"{CostStr}{landId} must not be negative");
            DataTables.Require(factor > 0 && double.IsFinite(factor), Table, i, $"{EarningPStr}{landId} must be above 0");
            product *= factor;
            _evolveCostArr[i] = cost;
            _earningPArr[i] = product;
        }
        MaxLevel = rows.Count;
    }

    /// <summary>The cumulative earning factor at the level (levels above the top count as the top).</summary>
    public double GetEarningP(int level) => _earningPArr[Math.Clamp(level, 1, MaxLevel) - 1];

    /// <summary>The love to evolve from this level to the next.</summary>
    public double GetEvolveCost(int level) => _evolveCostArr[Math.Clamp(level, 1, MaxLevel) - 1];
}
