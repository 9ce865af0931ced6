using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// The lands and the animal kinds: loads the tables, keeps the land states, pays every unlocked land when its
/// interval runs out (tested every second) and saves "LandInfo" and "AnimalInfo".
/// </summary>
public sealed class LandMod : BaseMod<LandMod>
{
    public const string LandKey = "LandInfo";
    public const string AnimalKey = "AnimalInfo";

    public readonly Dictionary<int, LandInfo> LandInfos = new();
    readonly List<LandInfo> _unlockLand = new();
    public readonly Dictionary<int, List<AnimalInfo>> animalData = new();

    /// <summary>The id of the highest unlocked land; -1 while none is.</summary>
    public int HighestLand { get; internal set; } = -1;

    public event Action<int>? PeopleChange;
    public event Action? AnimalCostChange;

    int _totalPeople;
    double _baseAnimalCost;
    Routine? _tick;
    Action? _showUnlockBtn;

    public IReadOnlyList<LandInfo> UnlockedLands => _unlockLand;

    public override void Load()
    {
        var animalRows = GetLocalJson("AnimalData").AsArray();
        var landRows = GetLocalJson("LandData").AsArray();
        var evolveRows = GetLocalJson("LandEvolve").AsArray();
        var limitRows = GetLocalJson("LandLimit").AsArray();
        var savedAnimals = GetJson(AnimalKey);
        var savedLands = GetJson(LandKey);

        var animals = new Dictionary<int, List<AnimalInfo>>();
        var ids = new HashSet<int>();
        var people = 0;
        var r = 0;
        foreach (var row in animalRows)
        {
            var data = new AnimalData(row);
            DataTables.Require(ids.Add(data.AnimalID), "AnimalData", r, $"AnimalID {data.AnimalID} is used twice");
            var info = new AnimalInfo(savedAnimals[data.AnimalID.ToString(CultureInfo.InvariantCulture)], data);
            if (!animals.TryGetValue(data.LandID, out var list)) animals[data.LandID] = list = new();
            list.Add(info);
            people += info.Amount;
            r++;
        }

        var lands = new Dictionary<int, LandInfo>();
        var unlocked = new List<LandInfo>();
        var highest = -1;
        r = 0;
        foreach (var row in landRows)
        {
            var data = new LandData(row, r, evolveRows);
            // Lands open strictly one after another, so their ids count up from 0.
            DataTables.Require(data.ID == r, "LandData", r, $"ID {data.ID} should be {r}");
            DataTables.Require(animals.ContainsKey(data.ID), "LandData", r, $"land {data.ID} has no animals in AnimalData");
            var info = new LandInfo(savedLands[data.ID.ToString(CultureInfo.InvariantCulture)], data, animals[data.ID]);
            lands[data.ID] = info;
            if (info.IsUnlock)
            {
                unlocked.Add(info);
                highest = data.ID;
            }
            r++;
        }

        r = 0;
        foreach (var row in limitRows)
        {
            var landId = row["LandID"].AsInt();
            DataTables.Require(lands.ContainsKey(landId), "LandLimit", r, $"LandID {landId} names no land");
            var items = row["ItemID"].AsString();
            int[]? list = items.Length == 0
                ? null
                : items.Split(',').Select(s => int.Parse(s.Trim(), CultureInfo.InvariantCulture)).ToArray();
            lands[landId].Data.SetLimit(row["Level"].AsInt(), new LandPiece(landId, row["PartID"].AsInt(), list));
            r++;
        }

        if (GlobalData.Ins is { IsLoad: true } global)
            foreach (var land in lands.Values)
                for (var level = 1; level <= EvolveData.MaxLevel; level++)
                    global.GetCurLandMaxNum(land.ID, level);

        animalData.Clear();
        foreach (var (k, v) in animals) animalData[k] = v;
        LandInfos.Clear();
        foreach (var (k, v) in lands) LandInfos[k] = v;
        _unlockLand.Clear();
        _unlockLand.AddRange(unlocked);
        HighestLand = highest;
        TotalPeople = people;

        _showUnlockBtn = ShowUnlockBtn;
        LoadingPanel.LoadingDone += _showUnlockBtn;
        _tick = Timer.LoopTask(CheckEarning, 1);
    }

    public override void Save()
    {
        // Written straight out, as the trees of LandInfo.ToJson and AnimalInfo.ToJson would be: saved with every coin's save.
        var w = StartSave();
        w.WriteObjectStart();
        foreach (var (id, land) in LandInfos)
        {
            w.WritePropertyName(IdText(id));
            w.WriteObjectStart();
            w.WritePropertyName("IsUnlock"); w.Write(land.IsUnlock);
            w.WritePropertyName("Level"); w.Write(land.Level);
            w.WritePropertyName("EvolveLevel"); w.Write(land.EvolveLevel);
            w.WriteObjectEnd();
        }
        w.WriteObjectEnd();
        SaveJson(LandKey, w);
        // Every kind's count is kept, the rare kinds that no land sells included.
        w = StartSave();
        w.WriteObjectStart();
        foreach (var list in animalData.Values)
            foreach (var a in list)
            {
                w.WritePropertyName(IdText(a.Data.AnimalID));
                w.WriteObjectStart();
                w.WritePropertyName("Amount"); w.Write(a.Amount);
                w.WriteObjectEnd();
            }
        w.WriteObjectEnd();
        SaveJson(AnimalKey, w);
    }

    readonly Dictionary<int, string> _idTexts = new();

    string IdText(int id)
    {
        if (!_idTexts.TryGetValue(id, out var text)) _idTexts[id] = text = id.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    protected override void OnDestroy()
    {
        Timer.Stop(_tick);
        if (_showUnlockBtn is not null) LoadingPanel.LoadingDone -= _showUnlockBtn;
        base.OnDestroy();
    }

    // ----- people and price -----

    /// <summary>Animals owned over all lands; every change reprices the next animal.</summary>
    public int TotalPeople
    {
        get => _totalPeople;
        set
        {
            _totalPeople = value;
            PeopleChange?.Invoke(value);
            _baseAnimalCost = GameData.AnimalBaseCost * Math.Pow(GameData.AnimalCostRate, value);
            AnimalCostChange?.Invoke();
        }
    }

    /// <summary>The coin price of the next animal of any kind.</summary>
    public BigInteger AnimalCost => EconomyMath.Truncate(_baseAnimalCost * ProduceMod.GetFinalGain(ProduceType.AnimalCost, false));

    /// <summary>The earning factor of all animals: (base gain x production factor) to the power of the people count.</summary>
    public static double AnimalGain
    {
        get
        {
            var people = Ins?.TotalPeople ?? 0;
            if (people == 0) return 1;
            return Math.Pow(GameData.BaseAnimalGain * ProduceMod.GetFinalGain(ProduceType.AnimalExtraGain, true), people);
        }
    }

    // ----- earnings -----

    public BigInteger GetEarningByTime(long second, double gain)
    {
        var sum = BigInteger.Zero;
        foreach (var land in _unlockLand) sum += land.Data.Earning(gain) * (second / land.Data.EarningInterval);
        return sum;
    }

    public BigInteger EarningPer
    {
        get
        {
            var sum = BigInteger.Zero;
            foreach (var land in _unlockLand) sum += land.EarningPer;
            return sum;
        }
    }

    public void CheckEarning()
    {
        // by index over the lands open now, without a copy: this runs every second; a land opened by an earning's
        // listeners waits for the next tick, as it did with a copy
        var open = _unlockLand.Count;
        for (var i = 0; i < open && i < _unlockLand.Count; i++) _unlockLand[i].CheckEarning();
    }

    public void UnlockLand(LandInfo info)
    {
        info.RestartEarning();
        if (!_unlockLand.Contains(info)) _unlockLand.Add(info);
    }

    public void ShowUnlockBtn()
    {
        var next = _unlockLand.Count == 0 ? 0 : _unlockLand[^1].ID + 1;
        if (LandInfos.TryGetValue(next, out var info)) LandUnlockBtn.Show(info);
        else if (EngineObject.Alive(LandUnlockBtn.Ins)) LandUnlockBtn.Ins!.Hide();
    }

    public List<LandPiece> GetAllLandPieces() => _unlockLand.SelectMany(l => l.GetPieces()).ToList();

    /// <summary>The upgradable land with the lowest price (the earlier on a tie), else the first unlocked land.</summary>
    public LandInfo? GetSpentLeastLand()
    {
        LandInfo? best = null;
        foreach (var land in _unlockLand)
            if (land.CanUpgrade && (best is null || land.Data.UpgradeCost < best.Data.UpgradeCost)) best = land;
        return best ?? _unlockLand.FirstOrDefault();
    }

    public bool CanUpLandTask(int target) =>
        LandInfos.Count > 0 && LandInfos.Values.Sum(l => (long)Math.Max(0, GameData.LandMaxLevel - l.Level)) >= target;

    public bool CanEvolveLandTask(int target) =>
        LandInfos.Count > 0 && LandInfos.Values.Sum(l => (long)Math.Max(0, EvolveData.MaxLevel - l.EvolveLevel)) >= target;

    public bool CheckLandUnLock(int area) => _unlockLand.Any(l => l.ID == area);

    public int GetTotalLandMaxAnimalNum()
    {
        var global = GlobalData.Ins;
        return global is null ? 0 : LandInfos.Values.Sum(l => global.GetCurLandMaxNum(l.ID, l.EvolveLevel));
    }

    /// <summary>The kinds of the unlocked lands, land by land in unlock order.</summary>
    public List<AnimalInfo> GetAllAnimal() => _unlockLand.SelectMany(l => l.AnimalInfos).ToList();

    public bool AnimalIsAllMax() => _unlockLand.All(l => l.UnlockAnimals.All(a => a.IsMaxAmount));
}
