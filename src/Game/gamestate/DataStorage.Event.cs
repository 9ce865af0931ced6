using AnimalPark.Engine;
using VeyPlugin.Security;
using TrackerTask = Assets._Game.Scripts.TaskSystem.Task;
using Assets._Game.Scripts.TaskSystem;

// The seven-day retention event's day counting and task progress.
public sealed partial class DataStorage
{
    public const string DeadlineKey = "GetKeepacDeadLine";

    KeepAcData[]? keepAcDatas;

    /// <summary>The event is still running.</summary>
    public bool IsLiucunExist() => constday < 8;

    /// <summary>
    /// On a new game day (and on the event's first start): moves the event on by the days that passed, opens
    /// the day's sign-in and hands the tasks of every newly reached event day to the tracker.
    /// </summary>
    public void AcNewDay(ClientEvent evt, object[] args)
    {
        if (constday == 8) return;
        var clock = ModTime.Ins;
        var d = clock?.CurDay ?? 0;
        var last = clock?.LastDay ?? 0;
        if (last == 0 || constday == 0)
        {
            constday += 1;
            if (SafePrefs.GetLong(DeadlineKey, 0) == 0) PlayerPrefsAES.SetLong(DeadlineKey, d + 7);
        }
        else
        {
            constday = (int)Math.Clamp(constday + (d - last), int.MinValue, int.MaxValue);
        }
        firstKeepAc = false;
        canSign = true;
        if (constday > taskAddDay)
        {
            var days = GetKeepAcDatas();
            for (var i = Math.Max(0, taskAddDay); i <= Math.Min(constday - 1, days.Length - 1); i++)
            {
                AddTask(GetTask(days[i].rw1, days[i].rw1FinTimes, 2 * i));
                AddTask(GetTask(days[i].rw2, days[i].rw2FinTimes, 2 * i + 1));
            }
            taskAddDay = constday;
        }
        Log.Info("taskAddDay " + taskAddDay);
    }

    static void AddTask(TrackerTask? task)
    {
        if (task is null) return;
        if (TaskController.Ins is { } tracker) tracker.Add(task);
        else Log.Warning($"no task tracker for event task {task.reflect}");
    }

    /// <summary>The event's task factory; an id outside 1 to 12 makes no task.</summary>
    public TrackerTask? GetTask(int taskId, int times, int reflect) => taskId switch
    {
        1 => new FishTaskPlace(MapArea.Area_2, times, reflect),
        2 => new InteractionTask(1, InteractionTask.TargetType.AnyOne, times, reflect, -1),
        3 => new FishTaskPlace(MapArea.Area_3, times, reflect),
        4 => new InteractionTask(2, InteractionTask.TargetType.AnyOne, times, reflect, -1),
        5 => new FishTaskTarget(5, times, reflect),
        6 => new InteractionTask(1, InteractionTask.TargetType.isAppoint, times, reflect, 1027),
        7 => new FishTaskPlace(MapArea.AnyWhere, times, reflect),
        8 => new InteractionTask(3, InteractionTask.TargetType.AnyOne, times, reflect, -1),
        9 => new InteractionTask(3, InteractionTask.TargetType.isAppoint, times, reflect, 1006),
        10 => new FishTaskPlace2(times, reflect),
        11 => new InteractionTask(2, InteractionTask.TargetType.isCatorDog, times, reflect, -1),
        12 => new InteractionTask(3, InteractionTask.TargetType.isSpecial, times, reflect, -1),
        _ => null,
    };

    /// <summary>Records each event task's counted progress from the tracker's (slot, progress) list.</summary>
    public void ACTaskFin(ClientEvent evt, object[] args)
    {
        if (args.Length == 0 || args[0] is not IEnumerable<Pair<int, float>> pairs) return;
        var days = GetKeepAcDatas();
        foreach (var pair in pairs)
        {
            var reflect = pair.left;
            if (reflect < 0 || reflect >= KeepAcTaskFinSit.Length || reflect / 2 >= days.Length) continue;
            var day = days[reflect / 2];
            var required = reflect % 2 == 0 ? day.rw1FinTimes : day.rw2FinTimes;
            KeepAcTaskFinSit[reflect] = (int)(pair.right * required + 0.4f);
        }
    }

    /// <summary>The seven day records, built once from the table with the claim flags of that moment.</summary>
    public KeepAcData[] GetKeepAcDatas()
    {
        if (keepAcDatas is not null) return keepAcDatas;
        var rows = Config.GetKeepACConfig();
        var list = new KeepAcData[Math.Min(7, rows.Count)];
        for (var i = 0; i < list.Length; i++) list[i] = new KeepAcData(rows[i], rw1[i], rw2[i], isLogin[i]);
        return keepAcDatas = list;
    }

    /// <summary>The event's end: 1970-01-01 plus the stored day number; 2020-01-01 before the event starts.</summary>
    public DateTime GetKeepacDeadLine()
    {
        var days = SafePrefs.GetLong(DeadlineKey, 0);
        if (days == 0) return new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        return DateTime.UnixEpoch.AddDays(Math.Clamp(days, 0, 2_900_000));
    }
}
