using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>One row of "LandData" with its evolve columns, its map pieces and the cached earnings and costs.</summary>
public sealed class LandData
{
    const string Table = "LandData";

    readonly EvolveData _evolveData;
    public readonly int ID;
    public readonly int EarningInterval;
    public readonly BigInteger UnlockCost;
    public BigInteger UpgradeCost { get; private set; }
    double _baseNextLevelEarning;
    double _baseNextEvolveEarning;
    double _baseEarning;
    double _baseEvolveCost;
    readonly double _earningP1;
    readonly double _earningP2;
    readonly double _upgradeCostP1;
    readonly double _upgradeCostP2;
    readonly List<KeyValuePair<int, LandPiece>> _levelLimit = new();
    readonly List<KeyValuePair<int, LandPiece>> _evolveLimit = new();

    public LandData(JToken row, int index, JArray evolveRows)
    {
        ID = row["ID"].AsInt();
        EarningInterval = row["EarningInterval"].AsInt();
        var unlock = row["UnlockCost"].AsString();
        DataTables.Require(BigInteger.TryParse(unlock, NumberStyles.None, CultureInfo.InvariantCulture, out var cost), Table, index,
            $"UnlockCost \"{unlock}\" is not a whole number");
        UnlockCost = cost;
        _earningP1 = DataTables.ParseDecimal(row["EarningP1"], Table, index, "EarningP1");
        _earningP2 = row["EarningP2"].AsDouble();
        _upgradeCostP1 = DataTables.ParseDecimal(row["UpgradeCostP1"], Table, index, "UpgradeCostP1");
        _upgradeCostP2 = row["UpgradeCostP2"].AsDouble();
        DataTables.Require(EarningInterval > 0, Table, index, "EarningInterval must be at least 1 second");
        DataTables.Require(_earningP1 >= 0 && _upgradeCostP1 >= 0, Table, index, "EarningP1 and UpgradeCostP1 must not be negative");
        DataTables.Require(double.IsFinite(_earningP2) && double.IsFinite(_upgradeCostP2), Table, index, "EarningP2 and UpgradeCostP2 must be numbers");
        _evolveData = new EvolveData(evolveRows, ID);
    }

    public EvolveData Evolve => _evolveData;

    // ----- formulas -----

    public static double CalculateVal(double p1, double p2, int level) => p1 * Math.Exp(level * p2);

    public double GetEarning(int level, int evolveLevel) =>
        CalculateVal(_earningP1, _earningP2, level) * _evolveData.GetEarningP(evolveLevel);

    public void SetData(int level, int evolveLevel)
    {
        _baseEarning = GetEarning(level, evolveLevel);
        _baseNextLevelEarning = GetEarning(level + 1, evolveLevel);
        _baseNextEvolveEarning = GetEarning(level, evolveLevel + 1);
        _baseEvolveCost = _evolveData.GetEvolveCost(evolveLevel);
        UpgradeCost = EconomyMath.Truncate(CalculateVal(_upgradeCostP1, _upgradeCostP2, level));
    }

    /// <summary>The land's earning with every animal, the earning factor and a gain, before the collection bonus.</summary>
    public BigInteger FinalEarning(double baseEarning, double gain) =>
        EconomyMath.Truncate(LandMod.AnimalGain * baseEarning * ProduceMod.GetFinalGain(ProduceType.LandEarning, true) * gain);

    /// <summary>
    /// Coins of one interval. The collection bonus of the land raises it by its whole amount, fractions included:
    /// a bonus of 0.5 pays half as much again.
    /// </summary>
    public BigInteger Earning(double gain)
    {
        var buff = DataStorage.Ins is { } store && ID >= 0 && ID < store.CoinAddBuff.Length ? store.CoinAddBuff[ID] : 0f;
        return EconomyMath.Scale(FinalEarning(_baseEarning, gain), 1f + buff);
    }

    public BigInteger NextLevelEarning => FinalEarning(_baseNextLevelEarning, 1);

    public BigInteger NextEvolveEarning => FinalEarning(_baseNextEvolveEarning, 1);

    public BigInteger EvolveCost => EconomyMath.Truncate(_baseEvolveCost * ProduceMod.GetFinalGain(ProduceType.EvolveCost, false));

    public double GetEvolveRate(int evolveLevel) => _evolveData.GetEarningP(evolveLevel);

    // ----- map pieces -----

    /// <summary>A piece with items is revealed by a land level, a land part by an evolve level; one per level.</summary>
    public void SetLimit(int level, LandPiece piece)
    {
        var map = piece.LandItem is not null ? _levelLimit : _evolveLimit;
        if (Find(map, level) is not null)
        {
            Log.Info($"{ID} {level} ");
            return;
        }
        map.Add(new(level, piece));
    }

    static LandPiece? Find(List<KeyValuePair<int, LandPiece>> map, int level)
    {
        foreach (var (key, piece) in map)
            if (key == level) return piece;
        return null;
    }

    /// <summary>The evolve level that must reveal the part before the items of this land level can appear; 0 when none.</summary>
    public int UpgradeLimit(int level)
    {
        if (Find(_levelLimit, level) is not { } piece) return 0;
        foreach (var (evolve, part) in _evolveLimit)
            if (part.LandPart == piece.LandPart) return evolve;
        return 0;
    }

    public LandPiece? UpgradePiece(int level) => Find(_levelLimit, level);

    public LandPiece? EvolveLandPiece(int level) => Find(_evolveLimit, level);

    /// <summary>The parts reached by the evolve level, then the items reached by the land level, in table order.</summary>
    public List<LandPiece> GetPieces(int level, int evolveLevel)
    {
        var list = new List<LandPiece>();
        foreach (var (key, piece) in _evolveLimit)
            if (key <= evolveLevel) list.Add(piece);
        foreach (var (key, piece) in _levelLimit)
            if (key <= level) list.Add(piece);
        return list;
    }
}
