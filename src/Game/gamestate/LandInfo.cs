/*
 * Holds the changing state of one land on top of its table row in LandData, which caches the
 * earnings and costs for the current levels. LandMod builds each land from the saved JSON, calls
 * CheckEarning once a second on the open ones and writes the state back. Unlock, Upgrade and
 * Evolve test their conditions first and return a refusal with nothing changed. Otherwise they
 * take the price, raise the state, show the new map piece and report to tasks and achievements.
 * SetData must follow every level change, or the cached figures stay those of the old level.
 */
using System.Globalization;
using System.Numerics;
using UI;
using VeyPlugin.Data.Json;

/// <summary>The state of one land: unlocked or not, its level and evolve level, and its earning countdown.</summary>
public sealed class LandInfo
{
    /// <summary>Raised with the new level after every level-up of any land.</summary>
    public static event Action<int>? UpgradeAction;

    public readonly LandData Data;
    public bool IsUnlock;
    public int Level;
    public readonly List<AnimalInfo> AnimalInfos;
    public int EvolveLevel;
    internal int _earningTime;

    public LandInfo(JToken info, LandData data, List<AnimalInfo> animals)
    {
        Data = data;
        var o = info.OptObject();
        IsUnlock = o["IsUnlock"].OptBool(false);
        var key = LandMod.LandKey + "." + data.ID.ToString(CultureInfo.InvariantCulture);
        // Without the "Config" table there is no top level to hold a land to.
        var maxLevel = GameData.LandMaxLevel >= 1 ? GameData.LandMaxLevel : int.MaxValue;
        // Clamping happens on the long, before the cast, so an oversized saved number cannot wrap
        // round to a wrong level.
        Level = (int)StoredRange.Clamp(key + ".Level", o["Level"].OptLong(1), 1, maxLevel);
        EvolveLevel = (int)StoredRange.Clamp(key + ".EvolveLevel", o["EvolveLevel"].OptLong(1), 1, Math.Max(1, EvolveData.MaxLevel));
        AnimalInfos = animals;
        // The countdown is not saved, so after loading a land waits a full interval again.
        _earningTime = data.EarningInterval;
        SetData();
    }

    /// <summary>Seconds left until the next payment.</summary>
    public int EarningTimeLeft => _earningTime;

    public int ID => Data.ID;

    /// <summary>
    /// Lands open strictly in order: with HighestLand at -1 only land 0 passes, then only land 1.
    /// The callback runs after all the tests and before the coins are taken.
    /// </summary>
    public OperateState Unlock(Action? unlockBefore = null)
    {
        var lands = LandMod.Ins;
        var data = GameData.Ins;
        if (lands is null || data is null || IsUnlock || Data.ID != lands.HighestLand + 1) return OperateState.Limit;
        if (!GameData.CoinIsEnough(Data.UnlockCost)) return OperateState.NotEnough;
        unlockBefore?.Invoke();
        data.ChangeCoin(-Data.UnlockCost);
        IsUnlock = true;
        lands.HighestLand = Data.ID;
        lands.Save();
        LandChange(Data.EvolveLandPiece(EvolveLevel), false);
        MainBoard.HideUI(false, 0.5f);
        UnlockDone.Show(this);
        // Adds the land to the list that is paid each second. ShowUnlockBtn below picks the next
        // land from the end of that list, so it has to come later.
        lands.UnlockLand(this);
        var achievements = AchievementMod.Ins;
        achievements?.AddProgress(AchievementType.UnlockLand, Data.ID);
        achievements?.AddProgress(AchievementType.UpLand, Data.ID);
        achievements?.AddProgress(AchievementType.EvolveLand, Data.ID);
        EventManage.EarningChange.Trigger();
        lands.ShowUnlockBtn();
        return OperateState.CanDo;
    }

    /// <summary>
    /// The price is tested before the evolve limit, so a land failing both reports NotEnough. If
    /// the items of level 10 lie on a part revealed at evolve level 3, a land at level 9 and evolve
    /// level 2 gets Limit once it has the coins.
    /// </summary>
    public OperateState UpgradeState()
    {
        if (Level >= GameData.LandMaxLevel) return OperateState.Max;
        if (!GameData.CoinIsEnough(Data.UpgradeCost)) return OperateState.NotEnough;
        if (EvolveLevel < Data.UpgradeLimit(Level + 1)) return OperateState.Limit;
        return OperateState.CanDo;
    }

    public bool CanUpgrade => UpgradeState() == OperateState.CanDo;

    public OperateState Upgrade()
    {
        // A land that is not open yet has nothing to level up.
        if (!IsUnlock) return OperateState.Limit;
        var state = UpgradeState();
        if (state != OperateState.CanDo) return state;
        // Kept before SetData, which replaces UpgradeCost with the price of the following level.
        var cost = Data.UpgradeCost;
        Level += 1;
        LandChange(Data.UpgradePiece(Level), true);
        SetData();
        GameData.Ins!.ChangeCoin(-cost);
        DailyTask.Ins?.AddProgress(TaskType.UpLand);
        AchievementMod.Ins?.AddProgress(AchievementType.UpLand, Data.ID);
        EventManage.EarningChange.Trigger();
        UpgradeAction?.Invoke(Level);
        return OperateState.CanDo;
    }

    public OperateState Evolve()
    {
        if (IsMaxEvolve) return OperateState.Max;
        if (!IsUnlock) return OperateState.Limit;
        var cost = Data.EvolveCost;
        if (!GameData.LoveIsEnough(cost)) return OperateState.NotEnough;
        GameData.Ins!.ChangeLove(-cost);
        EvolveLevel += 1;
        DailyTask.Ins?.AddProgress(TaskType.EvolveLand);
        var piece = Data.EvolveLandPiece(EvolveLevel);
        LandChange(piece, false);
        MainBoard.HideUI(false, 0.5f);
        // Built before SetData, so the earnings cached in Data are still those of the previous
        // evolve level while EvolveLevel is already the new one.
        EarningUpDialog.Show(new EarningUpInfo(this), piece is not null ? 3 : 0);
        SetData();
        AchievementMod.Ins?.AddProgress(AchievementType.EvolveLand, Data.ID);
        EventManage.EarningChange.Trigger();
        LandMod.Needed("saving a land's evolve")?.Save();
        return OperateState.CanDo;
    }

    public bool IsMaxLevel => Level >= GameData.LandMaxLevel;

    public bool IsMaxEvolve => EvolveLevel >= EvolveData.MaxLevel;

    /// <summary>Coins per second.</summary>
    public BigInteger EarningPer => Data.Earning(1) / Data.EarningInterval;

    /// <summary>The factor the last evolve gained (1 at the first level, which has none before it).</summary>
    public double EvolveRate => Data.GetEvolveRate(EvolveLevel) / Data.GetEvolveRate(EvolveLevel - 1);

    /// <summary>
    /// Evaluated on each enumeration, so it follows later evolves.
    /// </summary>
    public IEnumerable<AnimalInfo> UnlockAnimals => AnimalInfos.Where(a => a.Data.Limit <= EvolveLevel);

    public List<LandPiece> GetPieces() => Data.GetPieces(Level, EvolveLevel);

    public void SetData() => Data.SetData(Level, EvolveLevel);

    /// <summary>
    /// One second of the earning countdown; at 0 the land pays and starts again. Without the game data the payment
    /// waits at 0 for it, rather than being lost with a new countdown.
    /// </summary>
    public void CheckEarning()
    {
        // With an interval of 5 the count runs 4, 3, 2, 1, 0 and the fifth call pays.
        if (_earningTime > 0) _earningTime -= 1;
        if (_earningTime > 0) return;
        if (GameData.Needed("a land's earning") is not { } data) return;
        data.ChangeCoin(Data.Earning(1));
        _earningTime = Data.EarningInterval;
    }

    internal void RestartEarning() => _earningTime = Data.EarningInterval;

    public string Name => GetName(Data.ID);

    public static string GetName(int landId) =>
        LocalizedUtil.T(string.Format(CultureInfo.InvariantCulture, "LandName_{0}", landId));

    /// <summary>
    /// The names must match those the constructor reads; LandMod.Save writes the same three by
    /// hand, so a new member has to be added there too.
    /// </summary>
    public JObject ToJson()
    {
        var o = new JObject();
        o["IsUnlock"] = IsUnlock;
        o["Level"] = Level;
        o["EvolveLevel"] = EvolveLevel;
        return o;
    }

    /// <summary>
    /// A null piece means the level reveals nothing, and then the UI is left alone as well.
    /// </summary>
    public static void LandChange(LandPiece? piece, bool hideUI)
    {
        if (piece is null) return;
        MapController.Ins?.GenerateMapPiece(piece, true);
        if (hideUI) MainBoard.HideUI(true, 0.5f);
    }
}
