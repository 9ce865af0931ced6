using System.Collections;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// Fishing: the fish tables and the draws of a throw, and the player's fishing times. Up to five times come back
/// by themselves, one every five minutes of game time, also while the game is closed; the first start on a new
/// game day fills them up to five; rewards may add beyond five.
/// </summary>
public sealed class FishMod : BaseMod<FishMod>
{
    public const int FishCount = 5;

    /// <summary>
    /// The most times a stored count keeps: rewards may add past five, so the load holds the count to this
    /// rather than to five, and a garbled huge number still cannot stand.
    /// </summary>
    public const int MaxStoredTimes = 999;
    public const int ResetTime = 300;
    public const string SaveKey = "NewFishData";

    const string TimesKey = "Times";
    const string OffLineTimeKey = "OffLineTime";

    /// <summary>The fish ids found at each area's spot.</summary>
    public readonly Dictionary<MapArea, List<int>> LandFishDic = new();
    /// <summary>The fish of each rarity, in table order.</summary>
    public readonly Dictionary<int, List<FishData>> FishDatas = new();
    public readonly Dictionary<ThrowType, FishRateData> FishRatesDic = new();

    /// <summary>The stored record {"Times", "OffLineTime"}; the count of fishing times lives only here.</summary>
    public JObject fishingTimes = new();

    /// <summary>Seconds left of the running regain countdown; 300 while none runs.</summary>
    public long time = ResetTime;

    /// <summary>The new count of fishing times; raised before the record holds it, so take it from the argument.</summary>
    public static event Action<int>? onFishTimesChanged;

    // Listeners belong to the run whose screens added them.
    internal static void ResetRun() => onFishTimesChanged = null;

    static long Now => ModTime.Now;

    int Times
    {
        get => fishingTimes[TimesKey].OptInt(FishCount);
        set => fishingTimes[TimesKey] = value;
    }

    // ----- load and save -----

    public override void Load()
    {
        LandFishDic.Clear();
        FishDatas.Clear();
        FishRatesDic.Clear();
        LoadLandFish();
        var ids = LoadFish();
        LoadRecord();
        LoadRates();
        CheckSpots(ids);
        OfflineRegain();
        StopAllRoutines();
        StartRoutine(nameof(Regain), Regain());
    }

    public override void Save()
    {
        fishingTimes[OffLineTimeKey] = Times <= FishCount - 1 ? Now - (ResetTime - time) : Now;
        SaveJson(SaveKey, fishingTimes);
    }

    void LoadLandFish()
    {
        var i = 0;
        foreach (var row in DataTables.LoadArray(LandFishData.Table))
        {
            LandFishData data;
            try { data = new LandFishData(row); }
            catch (FormatException e) { throw DataTables.Bad(LandFishData.Table, i, $"FishIds is not a list of ids separated by commas: {e.Message}"); }
            catch (OverflowException e) { throw DataTables.Bad(LandFishData.Table, i, $"FishIds is not a list of ids separated by commas: {e.Message}"); }
            DataTables.Require(Enum.IsDefined(data.MapArea), LandFishData.Table, i, $"ID {(int)data.MapArea} is not a map area");
            // The first row of an area wins.
            LandFishDic.TryAdd(data.MapArea, data.FishIds);
            i++;
        }
    }

    HashSet<int> LoadFish()
    {
        var ids = new HashSet<int>();
        var i = 0;
        foreach (var row in DataTables.LoadArray(FishData.Table))
        {
            var fish = new FishData(row);
            fish.Check(i);
            DataTables.Require(ids.Add(fish.ID), FishData.Table, i, $"ID {fish.ID} is used twice");
            if (!FishDatas.TryGetValue(fish.Rare, out var list)) FishDatas[fish.Rare] = list = new List<FishData>();
            list.Add(fish);
            i++;
        }
        if (!FishDatas.TryGetValue(5, out var rare) || !rare.Any(f => f.WheGol))
            throw TableError(FishData.Table, "there is no golden fish of 5 stars for the first catch");
        return ids;
    }

    void LoadRecord()
    {
        fishingTimes = HasJson(SaveKey) ? GetJson(SaveKey) : new JObject();
        // A record that could not be read, or lacks its count, starts over as a new one.
        if (fishingTimes[TimesKey].Type != JType.Number)
            fishingTimes = new JObject { [TimesKey] = FishCount, [OffLineTimeKey] = Now };
        Times = (int)StoredRange.Clamp(SaveKey + "." + TimesKey, fishingTimes[TimesKey].OptLong(FishCount), 0, MaxStoredTimes);
        if (fishingTimes[OffLineTimeKey].Type != JType.Number) fishingTimes[OffLineTimeKey] = Now;
        else fishingTimes[OffLineTimeKey] = StoredRange.NotAfter(SaveKey + "." + OffLineTimeKey, fishingTimes[OffLineTimeKey].OptLong(Now), Now);
    }

    void LoadRates()
    {
        var i = 0;
        foreach (var row in DataTables.LoadArray(FishRateData.Table))
        {
            var rate = new FishRateData(row);
            rate.Check(i);
            FishRatesDic.TryAdd(rate.ThrowType, rate);
            i++;
        }
        foreach (var type in Enum.GetValues<ThrowType>())
            if (!FishRatesDic.ContainsKey(type)) throw TableError(FishRateData.Table, $"no row for the throw type {(int)type}");
    }

    /// <summary>Every spot has a fish for every star count a throw can draw, and names only known fish.</summary>
    void CheckSpots(HashSet<int> ids)
    {
        var stars = FishRatesDic.Values.SelectMany(r => r.DrawableStars()).Distinct().Order().ToArray();
        var row = 0;
        foreach (var (area, list) in LandFishDic)
        {
            foreach (var id in list)
                DataTables.Require(ids.Contains(id), LandFishData.Table, row, $"fish {id} of {area} is not in \"{FishData.Table}\"");
            foreach (var star in stars)
                DataTables.Require(Candidates(area, star).Count > 0, LandFishData.Table, row, $"{area} has no fish of {star} stars");
            row++;
        }
        foreach (var area in Enum.GetValues<MapArea>())
            if (area != MapArea.AnyWhere && !LandFishDic.ContainsKey(area))
                throw TableError(LandFishData.Table, $"no row for {area}");
    }

    static InvalidDataException TableError(string table, string what) => new($"data table \"{table}\": {what}");

    // ----- the times -----

    /// <summary>
    /// The times that came back while the game was closed. A later game day than the clock's last recorded day
    /// change fills them up to five: a later one, not just another, so a clock once set a day ahead does not
    /// fill them at every start until that day comes. A clock set back counts no time rather than taking times away.
    /// </summary>
    void OfflineRegain()
    {
        var clock = ModTime.Ins;
        var curDay = clock?.CurDay ?? Now / 86400;
        var lastDay = SafePrefs.GetLong(ModTime.LastDayKey, 0);
        var (times, left) = Regained(Times, fishingTimes[OffLineTimeKey].OptLong(Now), Now, curDay > lastDay);
        Times = times;
        time = left;
    }

    /// <summary>
    /// The count and the seconds left of the countdown at a start: on a new day at least five and no countdown;
    /// else one back per whole 300 s since the countdown began (elapsed time below zero counts as zero).
    /// </summary>
    internal static (int times, long left) Regained(int times, long offLineTime, long now, bool newDay)
    {
        if (newDay) return (Math.Max(times, FishCount), ResetTime);
        if (times >= FishCount) return (times, ResetTime);
        var elapsed = Math.Max(0, now - offLineTime);
        var q = elapsed / ResetTime;
        if (times + q < FishCount) return (times + (int)q, ResetTime - elapsed % ResetTime);
        return (FishCount, ResetTime);
    }

    /// <summary>Ticks once at the start and then after every second of game time, without drifting.</summary>
    IEnumerator Regain()
    {
        var next = Time.TimeAsDouble;
        while (true)
        {
            while (Time.TimeAsDouble >= next - 1e-6)
            {
                RegainTick();
                next += 1;
            }
            yield return null;
        }
    }

    void RegainTick()
    {
        if (Times < FishCount)
        {
            if (time <= 0)
            {
                AddFishTimes();
                time = ResetTime;
            }
            time--;
        }
        else
        {
            time = ResetTime;
        }
    }

    public int GetRemainFishingTimes() => Times;

    public bool IsTimesFull() => Times > FishCount - 1;

    /// <summary>Spends one time; none left changes nothing and answers false.</summary>
    public bool SubtractFishTimes()
    {
        var times = Times;
        if (times < 1) return false;
        Changed(times - 1);
        Times = times - 1;
        return true;
    }

    /// <summary>The timed regain of one time, only below five.</summary>
    public bool AddFishTimes()
    {
        var times = Times;
        if (times > FishCount - 1) return false;
        Changed(times + 1);
        Times = times + 1;
        return true;
    }

    /// <summary>A reward of times, with no upper limit (the count stops at the largest whole number).</summary>
    public bool AddFishTimes(int addCount)
    {
        if (addCount < 0)
        {
            Log.Error($"fishing times can't be granted a negative {addCount}");
            return false;
        }
        var times = (int)Math.Min(int.MaxValue, (long)Times + addCount);
        Changed(times);
        Times = times;
        return true;
    }

    /// <summary>Sets the count to five, also from above five, and stops the countdown.</summary>
    public bool FullFishTimes()
    {
        Times = FishCount;
        time = ResetTime;
        Changed(FishCount);
        return true;
    }

    /// <summary>The seconds shown until the next time comes back.</summary>
    public int GetFishTiemsRemainTime() => (int)Math.Clamp(time, 0, ResetTime);

    /// <summary>Each listener on its own: one that fails is logged and the count still changes.</summary>
    static void Changed(int times)
    {
        if (onFishTimesChanged is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<int>)handler)(times); }
            catch (Exception e) { Log.Exception(e, "a fishing-times listener failed"); }
        }
    }

    // ----- the draws -----

    /// <summary>The fish one throw brings up at the area: a star count by the throw's weights, then any fish of
    /// that rarity found there.</summary>
    public FishData GetFishByThrowType(MapArea mapArea, ThrowType type)
    {
        if (!FishRatesDic.TryGetValue(type, out var rate))
        {
            Log.Error($"no star weights for the throw {type}, using a normal throw's");
            rate = FishRatesDic[ThrowType.Normal];
        }
        var stars = rate.GetStarByRandom();
        var candidates = Candidates(mapArea, stars);
        if (candidates.Count == 0)
        {
            // The tables are checked at load, so only an area without a spot gets here.
            Log.Error($"{mapArea} has no fish of {stars} stars, drawing from all of them");
            candidates = FishDatas.TryGetValue(stars, out var all) && all.Count > 0 ? all : FishDatas[5];
        }
        return candidates[Rng.Range(0, candidates.Count)];
    }

    /// <summary>A golden fish of five stars, for the player's first catch ever.</summary>
    public FishData GetRandomRareFishByFirstFishing()
    {
        var golden = FishDatas[5].Where(f => f.WheGol).ToList();
        return golden[Rng.Range(0, golden.Count)];
    }

    List<FishData> Candidates(MapArea area, int stars)
    {
        if (!FishDatas.TryGetValue(stars, out var list) || !LandFishDic.TryGetValue(area, out var ids)) return [];
        return list.Where(f => ids.Contains(f.ID)).ToList();
    }
}
