using System.Collections;
using AnimalPark.Engine;
using VeyPlugin.Security;
using TS = Assets._Game.Scripts.TaskSystem;

namespace Assets._Game.Scripts.TaskSystem;

/// <summary>
/// The retention event's task tracker: offers every catch and every animal interaction to the open tasks,
/// drops the completed ones and reports everyone's progress. The open tasks live in the stored preferences;
/// each kind's count is written in the same save as the texts, so a stop cannot leave a count without its text.
/// </summary>
public sealed class TaskController : Singleton<TaskController>, IMod
{
    public const float SaveInterval = 60f;
    public const float ListenDelay = 1f;
    public const string Namespace = "Assets._Game.Scripts.TaskSystem.";

    /// <summary>The kinds in their load order, with their rebuilders.</summary>
    static readonly (string name, Func<string, Task> read)[] Kinds =
    [
        (nameof(FishTaskPlace), t => new TS.FishTaskPlace(t)),
        (nameof(FishTaskPlace2), t => new TS.FishTaskPlace2(t)),
        (nameof(FishTaskTarget), t => new TS.FishTaskTarget(t)),
        (nameof(FishTaskTimes), t => new TS.FishTaskTimes(t)),
        (nameof(InteractionTask), t => new TS.InteractionTask(t)),
    ];

    public readonly List<Task> tasks = new();

    Action<ClientEvent, object[]>? _fish;
    Action<ClientEvent, object[]>? _inter;
    bool _loaded;

    public bool IsLoad => _loaded;

    public static string CountKey(string kind) => "TaskSystem_" + kind;

    public static string TextKey(string kind, int number) => Namespace + kind + number;

    const int MaxTasks = 14;

    static int StoredCount(string kind) => SafePrefs.GetInt(CountKey(kind), 0);

    // The stored open-task counts of each kind.
    public int FishTaskPlace { get => StoredCount(nameof(FishTaskPlace)); set => PlayerPrefsAES.SetInt(CountKey(nameof(FishTaskPlace)), value); }
    public int FishTaskPlace2 { get => StoredCount(nameof(FishTaskPlace2)); set => PlayerPrefsAES.SetInt(CountKey(nameof(FishTaskPlace2)), value); }
    public int FishTaskTarget { get => StoredCount(nameof(FishTaskTarget)); set => PlayerPrefsAES.SetInt(CountKey(nameof(FishTaskTarget)), value); }
    public int FishTaskTimes { get => StoredCount(nameof(FishTaskTimes)); set => PlayerPrefsAES.SetInt(CountKey(nameof(FishTaskTimes)), value); }
    public int InteractionTask { get => StoredCount(nameof(InteractionTask)); set => PlayerPrefsAES.SetInt(CountKey(nameof(InteractionTask)), value); }

    protected override void Awake()
    {
        base.Awake();
        // Loaded on waking, before the event's day logic can add the day's tasks.
        Load();
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(nameof(AutoSave), AutoSave());
        StartRoutine(nameof(Listen), Listen());
    }

    IEnumerator AutoSave()
    {
        var wait = new WaitSeconds(SaveInterval);
        while (true)
        {
            yield return wait;
            Save();
        }
    }

    IEnumerator Listen()
    {
        yield return new WaitSeconds(ListenDelay);
        _fish = FishTask;
        _inter = InterTask;
        EventManage.FishTask.Register(_fish);
        EventManage.InteractionTask.Register(_inter);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_fish is not null) EventManage.FishTask.Remove(_fish);
        if (_inter is not null) EventManage.InteractionTask.Remove(_inter);
    }

    protected override void OnApplicationPause(bool paused) => Save();

    protected override void OnApplicationFocus(bool focused) => Save();

    protected override void OnApplicationQuit() => Save();

    public void Load() => Init();

    public void Add(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        tasks.Add(task);
    }

    public void FishTask(ClientEvent evt, object[] args) => TaskFin(args ?? [], TaskType.FishTask);

    public void InterTask(ClientEvent evt, object[] args) => TaskFin(args ?? [], TaskType.InteractionTask);

    /// <summary>Offers one event to every open task; completed tasks leave and raise the event's red point.</summary>
    public void TaskFin(object[] data, TaskType taskType)
    {
        var list = new List<Pair<int, float>>();
        for (var i = 0; i < tasks.Count;)
        {
            var task = tasks[i];
            float p;
            try { p = task.isDone(data, taskType); }
            catch (Exception e)
            {
                Log.Exception(e, $"event task {task.reflect}");
                p = task.pro;
            }
            list.Add(new Pair<int, float>(task.reflect, p));
            if (task.IsComplete)
            {
                tasks.RemoveAt(i);
                EventManage.KeepTaskRedPoint.Trigger();
                if (DataStorage.Ins is { } storage) storage.redpointliucunrenwu++;
                continue;
            }
            i++;
        }
        EventManage.TaskFin.Trigger(list);
    }

    /// <summary>Loads the stored tasks; a missing or unreadable text is logged and dropped.</summary>
    public void Init()
    {
        tasks.Clear();
        foreach (var (kind, read) in Kinds)
        {
            // The event hands out two tasks on each of its seven days.
            var n = StoredRange.Clamp(CountKey(kind), StoredCount(kind), 0, MaxTasks);
            for (var k = 1; k <= n; k++)
            {
                var key = TextKey(kind, k);
                var text = PlayerPrefsAES.hasKey(key) ? SafePrefs.GetString(key, "") : "";
                if (text.Length == 0)
                {
                    Log.Error($"[TaskController] stored {kind} task {k} of {n} is missing; dropped");
                    continue;
                }
                try { tasks.Add(read(text)); }
                catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                {
                    Log.Error($"[TaskController] stored {kind} task {k} cannot be read ({e.Message}); dropped");
                }
            }
        }
        _loaded = true;
    }

    /// <summary>Writes every open task's text at its kind's number and each kind's count, together.</summary>
    public void Save()
    {
        var numbers = new Dictionary<string, int>();
        foreach (var (kind, _) in Kinds) numbers[kind] = 0;
        foreach (var task in tasks)
        {
            var kind = task.GetType().Name;
            var n = numbers[kind] += 1;
            PlayerPrefsAES.SetString(TextKey(kind, n), task.ToString());
        }
        foreach (var (kind, _) in Kinds) PlayerPrefsAES.SetInt(CountKey(kind), numbers[kind]);
    }
}
