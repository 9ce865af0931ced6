using System.Globalization;
using AnimalPark.Engine;
using UI;
using VeyPlugin.Data.Json;

/// <summary>One level of an achievement, a row of "AchievementData".</summary>
public sealed class AchievementData
{
    public const string Table = "AchievementData";

    public readonly AchievementType Type;
    public readonly int Param;
    public readonly int Target;
    public readonly Item RewardItem;

    public AchievementData(AchievementType type, int param, int target, Item rewardItem)
    {
        Type = type;
        Param = param;
        Target = target;
        RewardItem = rewardItem;
        Key = AchievementMod.KeyOf(type, param);
    }

    /// <summary>The kind's name followed by the parameter in decimal, minus sign kept: "UpLand3", "GiftBox-1".</summary>
    public string Key { get; }

    /// <summary>From a table row; a missing, non-numeric or out-of-range column is a table error naming the row.</summary>
    public static AchievementData FromRow(JToken row, int index)
    {
        int Column(string name)
        {
            try { return row[name].AsInt(); }
            catch (JsonException) { throw DataTables.Bad(Table, index, $"\"{name}\" is missing or not a whole number"); }
        }
        var type = Column("Type");
        var param = Column("Param");
        var target = Column("Target");
        var rewardType = Column("RewardType");
        var amount = Column("RewardAmount");
        DataTables.Require(Enum.IsDefined((AchievementType)type), Table, index, $"Type {type} is not an achievement kind");
        // The progress bar divides by the target.
        DataTables.Require(target >= 1, Table, index, "Target must be at least 1");
        DataTables.Require(rewardType is >= 0 and <= 3, Table, index, "RewardType must name coins, love, power or diamonds");
        DataTables.Require(amount >= 0, Table, index, "RewardAmount must not be negative");
        return new AchievementData((AchievementType)type, param, target, new Item(rewardType, amount));
    }
}

/// <summary>One achievement: its ladder of levels over one running count, and how many levels are claimed.</summary>
public sealed class AchievementInfo
{
    readonly List<AchievementData> _levels = new();

    /// <summary>Levels claimed so far.</summary>
    public int level;
    /// <summary>The running count; never reset between levels.</summary>
    public int progress;

    public AchievementInfo(int level, int progress)
    {
        this.level = level;
        this.progress = progress;
    }

    public IReadOnlyList<AchievementData> Levels => _levels;

    internal void AddLevel(AchievementData data) => _levels.Add(data);

    public string Key => _levels[0].Key;
    public AchievementType Type => _levels[0].Type;
    public int Param => _levels[0].Param;

    public int MaxLevel => _levels.Count - 1;

    /// <summary>The current level's row; past the last level, the last row.</summary>
    public AchievementData Data => _levels[Math.Min(level, MaxLevel)];

    /// <summary>Every level is claimed.</summary>
    public bool IsMaxLevel => level > MaxLevel;

    public bool IsComplete => progress >= Data.Target;

    /// <summary>Complete at its current level and not past its last: the claim button takes touches.</summary>
    public bool CanClaim => IsComplete && !IsMaxLevel;

    public float ProgressRate => (float)progress / Data.Target;

    public string TitleDes => LocalizedUtil.T("AchievementTitleDes_" + (int)Type, Math.Min(level, MaxLevel));

    public string DetailDes => LocalizedUtil.T("AchievementDetailDes_" + (int)Type, Data.Target, TargetName);

    string TargetName => Type switch
    {
        AchievementType.BuyAnimal => AnimalInfo.GetName(Param),
        AchievementType.UpProduce => ProduceInfo.GetDes(Param),
        AchievementType.UnlockLand or AchievementType.UpLand or AchievementType.EvolveLand => LandInfo.GetName(Param),
        _ => "",
    };

    /// <summary>
    /// Claims the current level: its reward is paid and the next level becomes the goal, and the game is saved at
    /// once so the reward and the level reach the disk together. Refused (nothing paid) unless the level is complete
    /// and not past the last; returns the reward paid.
    /// </summary>
    public Item? Finish()
    {
        if (!CanClaim)
        {
            Log.Warning($"[AchievementMod] {Key} has nothing to claim");
            return null;
        }
        var reward = Data.RewardItem;
        reward.Consume(true);
        if (level <= MaxLevel) level++;
        // Still claimable when the count already meets the next target: it stays in the set without an event.
        if (IsMaxLevel || !IsComplete) AchievementMod.Ins?.RemoveCompleteInfo(this);
        ModManager.Needed("saving the achievement's claim")?.SaveNow();
        return reward;
    }
}

/// <summary>
/// The achievements: per kind of action, and for some kinds per animal, production factor or land, a ladder of
/// levels on one running count over the whole game. A reached level waits in the claimable set; the main board's
/// achievement button shows a red point while the set holds any.
/// </summary>
public sealed class AchievementMod : BaseMod<AchievementMod>
{
    public const string AchievementInfoKey = "AchievementInfo";

    readonly Dictionary<string, AchievementInfo> _infos = new();
    readonly List<AchievementInfo> _order = new();
    readonly HashSet<AchievementInfo> _complete = new();

    /// <summary>Raised when an achievement becomes claimable or leaves the claimable set.</summary>
    public event Action? AchievementComplete;

    public static string KeyOf(AchievementType type, int param) => type + param.ToString(CultureInfo.InvariantCulture);

    public override void Load()
    {
        var table = DataTables.LoadArray(AchievementData.Table);
        var stored = GetJson(AchievementInfoKey);
        _infos.Clear();
        _order.Clear();
        _complete.Clear();
        for (var i = 0; i < table.Count; i++)
        {
            var data = AchievementData.FromRow(table[i], i);
            if (!_infos.TryGetValue(data.Key, out var info))
            {
                var saved = stored[data.Key].OptObject();
                info = new AchievementInfo(saved["Level"].OptInt(0), saved["Progress"].OptInt(0));
                _infos[data.Key] = info;
                _order.Add(info);
            }
            else DataTables.Require(data.Target > info.Levels[^1].Target, AchievementData.Table, i, $"the targets of {data.Key} must rise from level to level");
            info.AddLevel(data);
        }
        foreach (var info in _order)
        {
            // A damaged count or level is put in range rather than paying levels twice or crashing.
            info.level = StoredRange.Clamp($"{AchievementInfoKey}.{info.Key}.Level", info.level, 0, info.MaxLevel + 1);
            info.progress = StoredRange.Clamp($"{AchievementInfoKey}.{info.Key}.Progress", info.progress, 0, int.MaxValue);
            if (info.CanClaim) _complete.Add(info);
        }
    }

    public override void Save()
    {
        // Written straight out: it is saved with every coin's save.
        var w = StartSave();
        w.WriteObjectStart();
        foreach (var info in _order)
        {
            w.WritePropertyName(info.Key);
            w.WriteObjectStart();
            w.WritePropertyName("Progress"); w.Write(info.progress);
            w.WritePropertyName("Level"); w.Write(info.level);
            w.WriteObjectEnd();
        }
        w.WriteObjectEnd();
        SaveJson(AchievementInfoKey, w);
    }

    /// <summary>One action toward the achievement of exactly this kind and parameter (-1 for kinds without a target).</summary>
    public void AddProgress(AchievementType type, int param)
    {
        if (!_infos.TryGetValue(KeyOf(type, param), out var info) || info.IsMaxLevel) return;
        info.progress++;
        if (info.IsComplete && _complete.Add(info)) AchievementComplete?.Invoke();
    }

    /// <summary>The achievement of that kind and parameter; none when the table has no rows for it.</summary>
    public AchievementInfo? Get(AchievementType type, int param) => _infos.GetValueOrDefault(KeyOf(type, param));

    /// <summary>Every achievement: unfinished first, then by progress from high to low, table order on a tie.</summary>
    public List<AchievementInfo> AchievementInfos =>
        _order.OrderBy(a => a.IsMaxLevel).ThenByDescending(a => a.ProgressRate).ToList();

    public bool ShowRedPoint => _complete.Count > 0;

    public void RemoveCompleteInfo(AchievementInfo info)
    {
        _complete.Remove(info);
        AchievementComplete?.Invoke();
    }
}
