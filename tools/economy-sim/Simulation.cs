using System.Globalization;
using System.Numerics;

namespace EconomySim;

/// <summary>How the simulated player plays.</summary>
public sealed record PlayStyle
{
    /// <summary>Watches every rewarded video it can: the shop's coin, love and diamond videos whenever their
    /// cooldown is over, and the offline earnings' video.</summary>
    public bool Videos { get; init; }
    /// <summary>Hours of active play each day; the rest of the day the park is closed and pays offline earnings.</summary>
    public double SessionHours { get; init; } = 1;
    public int Days { get; init; } = 10;
    public int PowerPerHour { get; init; } = 30;
    public int DiamondsPerHour { get; init; } = 10;
}

/// <summary>When a land opened and when it was maxed out: hours of play and the day of play (1 = the first).</summary>
public sealed record LandTimes(int Land, double? UnlockHours, int? UnlockDay, double? MaxHours, int? MaxDay);

public sealed record SimulationResult(PlayStyle Style, IReadOnlyList<LandTimes> Lands, long FirstAnimalAt, string Summary)
{
    public LandTimes this[int land] => Lands.Single(l => l.Land == land);
}

/// <summary>
/// Plays the economy headless on the loaded tables and the game's own formulas with a greedy strategy, a session
/// a day: every ten seconds of play it buys what raises the coin rate most per coin (land levels, animals, the
/// next land), evolves the land with the cheapest evolve whenever love allows, and spends reward power and
/// diamonds on production upgrades; between sessions the park earns what the offline dialog pays. Needs the data
/// modules loaded and untouched (a new game): it plays on the live singletons.
/// </summary>
public sealed class Simulation(PlayStyle style)
{
    static readonly ItemType[] VideoKinds = [ItemType.Coin, ItemType.Love, ItemType.Diamond];

    readonly GameData _data = GameData.Ins!;
    readonly LandMod _lands = LandMod.Ins!;
    readonly ProduceMod _produce = ProduceMod.Ins!;
    readonly GlobalData _global = GlobalData.Ins!;
    readonly Dictionary<int, (long at, int day)> _unlockAt = new();
    readonly Dictionary<int, (long at, int day)> _maxAt = new();
    readonly Dictionary<ItemType, long> _videoReady = new();
    long _firstAnimalAt = -1;
    double _largest;
    int _day = 1;

    public SimulationResult Run()
    {
        GameData.IsGuideDone = true;
        var loveInterval = Math.Max(1L, (long)GameData.LoveInterval);
        var session = (long)(style.SessionHours * 3600);
        long t = 0;
        for (_day = 1; _day <= style.Days && _maxAt.Count < _lands.LandInfos.Count; _day++)
        {
            if (_day > 1) CollectOffline(24 * 3600 - session);
            for (var s = 0L; s < session; s++, t++)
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
                    _data.ChangePower(style.PowerPerHour);
                    _data.ChangeDiamond(style.DiamondsPerHour);
                }
                _largest = Math.Max(_largest, Math.Max((double)_data.TotalCoin, (double)_data.TotalLove));
            }
        }
        return new SimulationResult(style, Times(), _firstAnimalAt, Report(t));
    }

    // What the offline dialog pays on coming back, ten times over after its video.
    void CollectOffline(long away)
    {
        var span = Math.Clamp(away, 0, OfflineDialog.MaxOfflineTime);
        var factor = style.Videos ? OfflineDialog.VideoFactor : 1;
        _data.ChangeCoin(_lands.GetEarningByTime(span, OfflineDialog.OfflineGain) * factor);
        _data.ChangeLove(_data.GetLoveByTime(span, OfflineDialog.OfflineGain) * factor);
        // the video cooldowns ran out while away
        _videoReady.Clear();
    }

    void Spend(long t)
    {
        if (style.Videos) WatchVideos(t);
        for (var guard = 0; guard < 1000; guard++)
        {
            if (!BuyBestCoinOption(t)) break;
        }
        while (Evolve()) { }
        BuyProduction();
        foreach (var land in _lands.LandInfos.Values)
            if (land.IsUnlock && land.IsMaxLevel && land.IsMaxEvolve) _maxAt.TryAdd(land.ID, (t, _day));
    }

    // The shop's video cells pay what they show and cool down for the configured span.
    void WatchVideos(long t)
    {
        foreach (var kind in VideoKinds)
        {
            if (_videoReady.TryGetValue(kind, out var ready) && t < ready) continue;
            var amount = GoodItemAD.AmountOf(kind);
            switch (kind)
            {
                case ItemType.Coin: _data.ChangeCoin(amount); break;
                case ItemType.Love: _data.ChangeLove(amount); break;
                default: _data.ChangeDiamond(GameData.AdReward); break;
            }
            var configured = Client.Ins?.Config[$"{kind}AdCd"].OptLong(300) ?? 300;
            var factor = 1f + (DataStorage.Ins?.TreasureBoxCD ?? 0f);
            _videoReady[kind] = t + Math.Max(10L, (long)(factor * configured));
        }
    }

    double Rate() => (double)_lands.EarningPer;

    bool BuyBestCoinOption(long t)
    {
        var rate = Rate();
        var options = new List<(double gain, BigInteger cost, Func<OperateState> buy, string what)>();
        var next = _lands.LandInfos.Values.FirstOrDefault(l => !l.IsUnlock);
        if (next is not null)
        {
            var gain = (double)next.Data.Earning(1) / next.Data.EarningInterval + 1e-9;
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
        // The purchase that pays back soonest, counting the wait for its price at the present rate.
        var coins = (double)_data.TotalCoin;
        var best = options.MinBy(o => Math.Max(0, (double)o.cost - coins) / Math.Max(rate, 1e-9) + (double)o.cost / Math.Max(o.gain, 1e-12));
        if (!GameData.CoinIsEnough(best.cost)) return false;
        if (best.buy() != OperateState.CanDo) return false;
        if (best.what == "unlock") _unlockAt[_lands.HighestLand] = (t, _day);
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

    List<LandTimes> Times()
    {
        var list = new List<LandTimes>();
        foreach (var land in _lands.LandInfos.Values.OrderBy(l => l.ID))
        {
            (long at, int day)? u = _unlockAt.TryGetValue(land.ID, out var a) ? a : land.IsUnlock ? (0, 1) : null;
            (long at, int day)? m = _maxAt.TryGetValue(land.ID, out var b) ? b : null;
            list.Add(new LandTimes(land.ID, u?.at / 3600.0, u?.day, m?.at / 3600.0, m?.day));
        }
        return list;
    }

    string Report(long t)
    {
        var lines = new List<string>
        {
            $"{(style.Videos ? "with" : "without")} rewarded videos; {Hours(style.SessionHours)} of play a day; assumed reward income {style.PowerPerHour} power and {style.DiamondsPerHour} diamonds per hour of play",
            $"first animal bought after {_firstAnimalAt} s of play",
            "land  unlocked (play, day)   maxed out (play, day)",
        };
        foreach (var l in Times())
            lines.Add($"{l.Land,4}  {When(l.UnlockHours, l.UnlockDay),-22} {When(l.MaxHours, l.MaxDay)}");
        lines.Add($"ended after {Hours(t / 3600.0)} of play: {_lands.TotalPeople} animals, coins {Utils.FormatBigInt(_data.TotalCoin)}, love {Utils.FormatBigInt(_data.TotalLove)}");
        lines.Add($"largest total seen {_largest:0.###e+0} (a double holds up to 1.8e+308)");
        lines.Add("production levels: " + string.Join(", ", _produce.ProduceInfos.Select(p => $"{p.Type} {p.Level}")));
        return string.Join(Environment.NewLine, lines);
    }

    static string Hours(double h) => h.ToString("0.00", CultureInfo.InvariantCulture) + " h";

    static string When(double? hours, int? day) => hours is { } h ? $"{Hours(h)}, day {day}" : "never";
}
