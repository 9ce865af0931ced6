using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;

// Plays the economy headless on the shipped tables and the game's own formulas with a greedy strategy:
// every ten seconds it buys what raises the coin rate most per coin (land levels, animals, the next land),
// evolves the land with the cheapest evolve whenever love allows, and spends reward power and diamonds on
// production upgrades. Prints when each land is unlocked and when it is maxed out.

var hours = 400.0;
var powerPerHour = 30;
var diamondsPerHour = 10;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var v = args[i + 1];
    switch (args[i])
    {
        case "--hours": hours = double.Parse(v, CultureInfo.InvariantCulture); break;
        case "--power-per-hour": powerPerHour = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--diamonds-per-hour": diamondsPerHour = int.Parse(v, CultureInfo.InvariantCulture); break;
    }
}

var folder = Path.Combine(Path.GetTempPath(), "ap-econ-" + Guid.NewGuid().ToString("N"));
Log.EchoToConsole = false;
using (var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = folder, LogToFile = false }))
{
    DataModules.Create();
    runtime.Step(1);
    var result = new Simulation(powerPerHour, diamondsPerHour).Run((long)(hours * 3600));
    Console.WriteLine(result);
}
try { Directory.Delete(folder, true); } catch (IOException) { }

sealed class Simulation(int powerPerHour, int diamondsPerHour)
{
    readonly GameData _data = GameData.Ins!;
    readonly LandMod _lands = LandMod.Ins!;
    readonly ProduceMod _produce = ProduceMod.Ins!;
    readonly GlobalData _global = GlobalData.Ins!;
    readonly Dictionary<int, long> _unlockAt = new();
    readonly Dictionary<int, long> _maxAt = new();
    long _firstAnimalAt = -1;
    double _largest;

    public string Run(long seconds)
    {
        GameData.IsGuideDone = true;
        var loveInterval = (long)GameData.LoveInterval;
        long t;
        for (t = 0; t <= seconds; t++)
        {
            if (t % 10 == 0)
            {
                Spend(t);
                if (_maxAt.Count == _lands.LandInfos.Count) break;
            }
            _lands.CheckEarning();
            if (t > 0 && t % loveInterval == 0) _data.ChangeLove(_data.GetLoveByTime(loveInterval, 1));
            if (t > 0 && t % 3600 == 0)
            {
                _data.ChangePower(powerPerHour);
                _data.ChangeDiamond(diamondsPerHour);
            }
            _largest = Math.Max(_largest, Math.Max((double)_data.TotalCoin, (double)_data.TotalLove));
        }
        return Report(t);
    }

    void Spend(long t)
    {
        for (var guard = 0; guard < 1000; guard++)
        {
            if (!BuyBestCoinOption(t)) break;
        }
        while (Evolve()) { }
        BuyProduction();
        foreach (var land in _lands.LandInfos.Values)
            if (land.IsUnlock && land.IsMaxLevel && land.IsMaxEvolve) _maxAt.TryAdd(land.ID, t);
    }

    double Rate() => (double)_lands.EarningPer;

    bool BuyBestCoinOption(long t)
    {
        var rate = Rate();
        var options = new List<(double gain, BigInteger cost, Func<OperateState> buy, string what)>();
        var next = _lands.LandInfos.Values.FirstOrDefault(l => !l.IsUnlock);
        if (next is not null)
        {
            var gain = (double)next.Data.Earning(1) / next.Data.EarningInterval + rate * 0.5 + 1e-9;
            options.Add((gain, next.Data.UnlockCost, () => next.Unlock(), "unlock"));
        }
        foreach (var land in _lands.UnlockedLands)
        {
            if (land.IsMaxLevel || land.EvolveLevel < land.Data.UpgradeLimit(land.Level + 1)) continue;
            var gain = ((double)land.Data.NextLevelEarning - (double)land.Data.Earning(1)) / land.Data.EarningInterval;
            options.Add((gain, land.Data.UpgradeCost, land.Upgrade, "upgrade"));
        }
        var kind = AnimalWithRoom();
        if (kind is not null)
        {
            var factor = GameData.BaseAnimalGain * ProduceMod.GetFinalGain(ProduceType.AnimalExtraGain, true) - 1;
            options.Add((rate * factor, _lands.AnimalCost, () => kind.Buy(false, null), "animal"));
        }
        if (options.Count == 0) return false;
        var best = options.MaxBy(o => o.gain / Math.Max(1, (double)o.cost));
        if (!GameData.CoinIsEnough(best.cost)) return false;
        if (best.buy() != OperateState.CanDo) return false;
        if (best.what == "unlock") _unlockAt[_lands.HighestLand] = t;
        if (best.what == "animal" && _firstAnimalAt < 0) _firstAnimalAt = t;
        return true;
    }

    AnimalInfo? AnimalWithRoom()
    {
        foreach (var land in _lands.UnlockedLands)
        {
            var room = _global.GetCurLandMaxNum(land.ID, land.EvolveLevel) - land.AnimalInfos.Sum(a => a.Amount);
            if (room <= 0) continue;
            var kind = land.UnlockAnimals.Where(a => !a.IsMaxAmount).MinBy(a => a.Amount);
            if (kind is not null) return kind;
        }
        return null;
    }

    bool Evolve()
    {
        var land = _lands.UnlockedLands.Where(l => !l.IsMaxEvolve).MinBy(l => l.Data.EvolveCost);
        return land is not null && GameData.LoveIsEnough(land.Data.EvolveCost) && land.Evolve() == OperateState.CanDo;
    }

    static readonly ProduceType[] Priority =
    [
        ProduceType.LandEarning, ProduceType.AnimalExtraGain, ProduceType.AnimalCost, ProduceType.EvolveCost,
        ProduceType.AnimalLoveGain, ProduceType.OfflineTimeGain, ProduceType.GiftBoxGain, ProduceType.MagicalAnimal,
        ProduceType.DoubleLoveProb, ProduceType.TreasureBoxUpperLimit,
    ];

    void BuyProduction()
    {
        foreach (var type in Priority)
        {
            var info = _produce[type];
            if (!info.IsMaxLevel && info.UpCost.IsEnough) info.Upgrade();
        }
    }

    string Report(long t)
    {
        static string H(long s) => s < 0 ? "never" : (s / 3600.0).ToString("0.00", CultureInfo.InvariantCulture) + " h";
        var lines = new List<string>
        {
            $"assumed reward income: {powerPerHour} power and {diamondsPerHour} diamonds per hour of play",
            $"first animal bought after {_firstAnimalAt} s",
            "land  unlocked   maxed out  (unlock to max)",
        };
        foreach (var land in _lands.LandInfos.Values)
        {
            var u = _unlockAt.TryGetValue(land.ID, out var a) ? a : land.IsUnlock ? 0 : -1;
            var m = _maxAt.TryGetValue(land.ID, out var b) ? b : -1;
            var span = u >= 0 && m >= 0 ? H(m - u) : "-";
            lines.Add($"{land.ID,4}  {H(u),9}  {H(m),10}  ({span})");
        }
        lines.Add($"ended after {H(t)}: {_lands.TotalPeople} animals, coins {Utils.FormatBigInt(_data.TotalCoin)}, love {Utils.FormatBigInt(_data.TotalLove)}");
        lines.Add($"largest total seen {_largest:0.###e+0} (a double holds up to 1.8e+308)");
        var production = string.Join(", ", _produce.ProduceInfos.Select(p => $"{p.Type} {p.Level}"));
        lines.Add($"production levels: {production}");
        return string.Join(Environment.NewLine, lines);
    }
}
