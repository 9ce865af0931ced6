using System.Globalization;
using AnimalPark.Engine;
using UI;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

/// <summary>One row of "TaskData": a task type, the actions it needs and its reward.</summary>
public sealed class TaskData
{
    public const string Table = "TaskData";

    public readonly TaskType Type;
    public readonly int Target;
    public readonly Item Reward;

    public TaskData(TaskType type, int target, Item reward)
    {
        Type = type;
        Target = target;
        Reward = reward;
    }

    /// <summary>From a table row; a missing, non-numeric or out-of-range column is a table error naming the row.</summary>
    public static TaskData FromRow(JToken row, int index)
    {
        int Column(string name)
        {
            try { return row[name].AsInt(); }
            catch (JsonException) { throw DataTables.Bad(Table, index, $"\"{name}\" is missing or not a whole number"); }
        }
        var type = Column("Type");
        var target = Column("Target");
        var rewardType = Column("RewardType");
        var amount = Column("RewardAmount");
        DataTables.Require(Enum.IsDefined((TaskType)type), Table, index, $"Type {type} is not a task type");
        // The progress bar divides by the target.
        DataTables.Require(target >= 1, Table, index, "Target must be at least 1");
        DataTables.Require(rewardType is >= 0 and <= 3, Table, index, "RewardType must name coins, love, power or diamonds");
        DataTables.Require(amount >= 0, Table, index, "RewardAmount must not be negative");
        return new TaskData((TaskType)type, target, new Item(rewardType, amount));
    }
}

/// <summary>A task of today's chain and how far it has come.</summary>
public sealed class TaskInfo
{
    public readonly TaskData Data;
    public int Progress;

    public TaskInfo(TaskData data, int progress)
    {
        Data = data;
        Progress = progress;
    }

    public float ProgressRate => (float)Progress / Data.Target;

    public bool IsComplete => Progress >= Data.Target;

    public string DetailText => LocalizedUtil.T("TaskDes_" + (int)Data.Type, Data.Target);
}

/// <summary>
/// The daily task chain: nine tasks a local day, one at a time; only the current one counts actions. A complete
/// task is claimed for its reward and the chain moves on, skipping what the park cannot do. The chain starts
/// again when the game starts on a new local day of the device clock, never while it runs.
/// </summary>
public sealed class DailyTask : BaseMod<DailyTask>
{
    public const string TaskInfoKey = "TaskInfo";
    public const string FlushTaskKey = "FlushTask";
    /// <summary>From this many animals on the buying task is skipped.</summary>
    public const int FullPark = 78;

    readonly Dictionary<TaskType, TaskInfo> _tasks = new();

    public TaskType currentTask;
    public bool FreeRefreshTask;

    public bool TaskAllComplete { get; set; }

    /// <summary>Raised when the current task's progress changes or the chain moves on.</summary>
    public event Action? TaskProgress;

    /// <summary>The tasks in table order.</summary>
    public IReadOnlyCollection<TaskInfo> Tasks => _tasks.Values;

    /// <summary>The current task; none only when the table failed to load.</summary>
    public TaskInfo? CurrentInfo => _tasks.GetValueOrDefault(currentTask);

    public bool IsLastTask => currentTask == TaskType.GiftBoxMoreTimes;

    public override void Load()
    {
        var table = DataTables.LoadArray(TaskData.Table);
        var rows = new List<TaskData>();
        for (var i = 0; i < table.Count; i++)
        {
            var data = TaskData.FromRow(table[i], i);
            DataTables.Require(rows.All(r => r.Type != data.Type), TaskData.Table, i, $"Type {data.Type} is listed twice");
            rows.Add(data);
        }
        foreach (var type in Enum.GetValues<TaskType>())
            DataTables.Require(rows.Any(r => r.Type == type), TaskData.Table, table.Count, $"the chain lacks the task {type}");

        // A refresh mark still to come would keep one day's chain for good.
        var mark = SafePrefs.GetLong(FlushTaskKey, 0);
        var flushed = StoredRange.NotAfter(FlushTaskKey, mark, TimeUtil.Timestamp);
        if (flushed != mark) PlayerPrefsAES.SetLong(FlushTaskKey, flushed);
        var sameDay = flushed > TimeUtil.TodayStamp;
        var stored = sameDay ? GetJson(TaskInfoKey) : new JObject();
        FreeRefreshTask = stored["FreeRefreshTask"].OptBool(false);
        TaskAllComplete = stored["TaskAllComplete"].OptBool(false);
        var current = stored["CurrentTask"].OptInt((int)TaskType.GiftBox);
        if (!Enum.IsDefined((TaskType)current))
        {
            Log.Error($"stored \"{TaskInfoKey}\" names no task; the chain goes on from the first task");
            current = (int)TaskType.GiftBox;
        }
        currentTask = (TaskType)current;
        _tasks.Clear();
        foreach (var data in rows)
        {
            var progress = stored[data.Type.ToString()].OptObject()["Progress"].OptLong(0);
            _tasks[data.Type] = new TaskInfo(data, (int)StoredRange.Clamp($"{TaskInfoKey}.{data.Type}.Progress", progress, 0, Math.Max(0, data.Target)));
        }
        if (!sameDay)
        {
            PlayerPrefsAES.SetLong(FlushTaskKey, TimeUtil.Timestamp);
            // The fresh chain goes down with its day mark: a mark written without it would bring yesterday's back.
            Save();
        }
    }

    public override void Save()
    {
        var o = new JObject();
        foreach (var (type, info) in _tasks)
        {
            var task = new JObject();
            task["Progress"] = info.Progress;
            o[type.ToString()] = task;
        }
        o["CurrentTask"] = (int)currentTask;
        o["FreeRefreshTask"] = FreeRefreshTask;
        o["TaskAllComplete"] = TaskAllComplete;
        SaveJson(TaskInfoKey, o);
    }

    /// <summary>One action of the type; counted only when it is the current task. Progress may pass the target.</summary>
    public void AddProgress(TaskType type)
    {
        if (type != currentTask || CurrentInfo is not { } info) return;
        info.Progress++;
        TaskProgress?.Invoke();
    }

    /// <summary>Moves the chain on, past the tasks the park cannot give; after the last task the chain is complete.</summary>
    public void NextTask()
    {
        var c = currentTask;
        if (c == TaskType.GiftBoxMoreTimes)
        {
            TaskAllComplete = true;
            Save();
        }
        else c++;
        var lands = LandMod.Ins;
        if (c == TaskType.BuyAnimal && (lands?.TotalPeople ?? 0) >= FullPark) c = TaskType.Produce;
        if (c == TaskType.UpLand && !(lands?.CanUpLandTask(Target(c)) ?? false)) c = TaskType.MagicalAnimal;
        // As the chain was made: a skipped evolve lands on the upgrade without testing it again.
        if (c == TaskType.EvolveLand && !(lands?.CanEvolveLandTask(Target(c)) ?? false)) c = TaskType.UpLand;
        currentTask = c;
        TaskProgress?.Invoke();
    }

    int Target(TaskType type) => _tasks.TryGetValue(type, out var info) ? info.Data.Target : 1;

    /// <summary>The current task can be claimed: complete, and the day's chain not finished.</summary>
    public bool CanClaim => !TaskAllComplete && CurrentInfo is { IsComplete: true };

    /// <summary>
    /// Pays the current task and moves the chain on, saving the game at once so the reward and the chain's step
    /// reach the disk together. Refused (nothing paid) unless the task is complete and the chain not finished.
    /// </summary>
    public TaskInfo? Claim()
    {
        if (!CanClaim || CurrentInfo is not { } info)
        {
            Log.Warning($"[DailyTask] {currentTask} cannot be claimed now");
            return null;
        }
        info.Data.Reward.Consume(true);
        NextTask();
        ModManager.Needed("saving the daily task's claim")?.SaveNow();
        return info;
    }

    /// <summary>
    /// Replaces the current task by the next one, paying it when it is complete; the day's free replacement is
    /// then used. Refused on the last task. Saved at once like a claim.
    /// </summary>
    public bool RefreshTask()
    {
        if (IsLastTask || CurrentInfo is not { } info)
        {
            Log.Warning("[DailyTask] the last task cannot be replaced");
            return false;
        }
        FreeRefreshTask = true;
        if (info.IsComplete && !TaskAllComplete) info.Data.Reward.Consume(true);
        NextTask();
        ModManager.Needed("saving the daily task's claim")?.SaveNow();
        return true;
    }

    /// <summary>The statistics of a claimed task: its type, and the power or diamonds it paid.</summary>
    public static void ClaimStats(TaskInfo claimed)
    {
        StatEvent.EntrustDialog.Trigger(new Dictionary<string, object> { ["委托类型"] = claimed.Data.Type.ToString() });
        var reward = claimed.Data.Reward;
        if (reward.Type == ItemType.Power) StatEvent.Power.Trigger(new Dictionary<string, object> { ["获得委托能力"] = reward.Amount });
        else if (reward.Type == ItemType.Diamond) StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得委托钻石"] = reward.Amount });
    }

    /// <summary>The text of progress against target.</summary>
    public static string ProgressText(TaskInfo info) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", info.Progress, info.Data.Target);
}
