using AnimalPark.Engine;
using VeyUI;

// The illustrated collection's finds, red points and task progress.
public sealed partial class DataStorage
{
    public List<TuJianData>? tujianDatas;
    public Dictionary<bool, List<TuJianTaskData>>? tuJianTaskDatas;

    static DataConfig Config => DataConfig.Ins ?? throw new InvalidOperationException("DataConfig is not in the scene");

    /// <summary>Builds the entry states once, from the table and the stored finds.</summary>
    public void InitTujianData()
    {
        if (tujianDatas is not null) return;
        var list = new List<TuJianData>();
        foreach (var c in Config.GetTuJianConfigs())
            list.Add(new TuJianData(SafePrefs.GetInt(c.name, 0), SafePrefs.GetInt(c.name + "leave", 0),
                SafePrefs.GetBool(c.name + "isnew", false), c));
        tujianDatas = list;
    }

    List<TuJianData> Entries
    {
        get
        {
            InitTujianData();
            return tujianDatas!;
        }
    }

    /// <summary>One find of the entry with that name; false when no entry has it.</summary>
    public bool AddTujianTimesByName(string name)
    {
        var entry = Entries.FirstOrDefault(e => e.config.name == name);
        return entry is not null && AddFind(entry);
    }

    /// <summary>One find of an entry chosen at random (a test control).</summary>
    public bool AddTujianTimesRandom()
    {
        var all = Entries;
        return all.Count > 0 && AddFind(all[Rng.Range(0, all.Count)]);
    }

    bool AddFind(TuJianData entry)
    {
        var no = entry.config.no;
        entry.getTimes += 1;
        entry.leave += 1;
        if (no < 10000) fruitcount += 1;
        CommonTip.Show(LocalizedUtil.T(entry.config.name));
        var first = entry.getTimes == 1;
        if (first)
        {
            entry.isNew = true;
            RedPoint4TujianOut = true;
            RaiseCategoryRedPoint(no);
            EventManage.TujianTaskReach.Trigger();
        }
        var open = GetTuJianTaskDatasbyType()[false];
        foreach (var task in open)
        {
            if (ArrayContain(task.taskConfig.Content, no, out var tot, out var count) && entry.getTimes <= count)
                Step(task, tot);
        }
        if (first && entry.config.rarity == 5)
        {
            // No cap here: a fourth rare find still steps a task asking for three, which stays claimable.
            var category = no / 10000 * 10000;
            foreach (var task in open)
            {
                if (ArrayContain(task.taskConfig.Content, category, out var tot, out var count) && count >= 1)
                    Step(task, tot);
            }
        }
        return true;
    }

    void Step(TuJianTaskData task, int tot)
    {
        if (tot <= 0) return;
        task.pro += 1f / tot;
        if (task.pro > 0.99f)
        {
            RedPoint4TujianOut = true;
            RedPoint4TujianIn = true;
            EventManage.TujianTaskReach.Trigger();
        }
    }

    void RaiseCategoryRedPoint(int no)
    {
        switch (no)
        {
            case < 10000: redpointshuiguo++; break;
            case < 20000: redpointshucai++; break;
            case < 30000: redpointkunchong++; break;
            case < 40000: redpointyulei++; break;
            case < 50000: redpointzaolei++; break;
            case <= 59999: redpointlaji++; break;
        }
    }

    /// <summary>Entries of a category (0 to 5) found for the first time and not opened yet; 0 for any other.</summary>
    public int CategoryRedPoint(int category) => category switch
    {
        0 => redpointshuiguo,
        1 => redpointshucai,
        2 => redpointkunchong,
        3 => redpointyulei,
        4 => redpointzaolei,
        5 => redpointlaji,
        _ => 0,
    };

    /// <summary>An entry opened for the first time: its category's counter goes down one, never below zero.</summary>
    public void LowerCategoryRedPoint(int no)
    {
        switch (no)
        {
            case < 0: break;
            case < 10000: redpointshuiguo = Math.Max(0, redpointshuiguo - 1); break;
            case < 20000: redpointshucai = Math.Max(0, redpointshucai - 1); break;
            case < 30000: redpointkunchong = Math.Max(0, redpointkunchong - 1); break;
            case < 40000: redpointyulei = Math.Max(0, redpointyulei - 1); break;
            case < 50000: redpointzaolei = Math.Max(0, redpointzaolei - 1); break;
            case <= 59999: redpointlaji = Math.Max(0, redpointlaji - 1); break;
        }
    }

    /// <summary>The entries of one category (number / 10000), in table order.</summary>
    public List<TuJianData> GetTuJianDatasbyType(int type) => Entries.Where(e => e.config.no / 10000 == type).ToList();

    /// <summary>
    /// Buckets 1 (common, found), 2 (common, not found) and 3 (rare), rebalanced so the mini-games have both
    /// found and new entries to offer.
    /// </summary>
    public Dictionary<int, List<TuJianData>> GetTuJianDatasbyRarity(List<TuJianData> input)
    {
        var found = input.Where(e => e.config.rarity <= 4 && e.getTimes >= 1).ToList();
        var fresh = input.Where(e => e.config.rarity <= 4 && e.getTimes == 0).ToList();
        var rare = input.Where(e => e.config.rarity >= 5).ToList();
        if (found.Count == 0)
        {
            if (fresh.Count > 0)
            {
                found.Add(fresh[0]);
                fresh.RemoveAt(0);
            }
        }
        else if (fresh.Count <= 4)
        {
            // With fewer than ten found entries, all of them move.
            for (var i = 0; i < 10 && found.Count > 0; i++)
            {
                fresh.Add(found[0]);
                found.RemoveAt(0);
            }
        }
        return new Dictionary<int, List<TuJianData>> { [1] = found, [2] = fresh, [3] = rare };
    }

    /// <summary>The collection tasks, built once: true = claimed, false = open.</summary>
    public Dictionary<bool, List<TuJianTaskData>> GetTuJianTaskDatasbyType()
    {
        if (tuJianTaskDatas is not null) return tuJianTaskDatas;
        var claimed = new List<TuJianTaskData>();
        var open = new List<TuJianTaskData>();
        foreach (var c in Config.GetTuJianTaskConfigs())
        {
            var pro = SafePrefs.GetFloat(c.Name, 0);
            if (pro > 99.99f) claimed.Add(new TuJianTaskData(100, c));
            else open.Add(new TuJianTaskData(pro, c));
        }
        return tuJianTaskDatas = new Dictionary<bool, List<TuJianTaskData>> { [true] = claimed, [false] = open };
    }

    public int GetTujianRarityByName(string name) => Entries.FirstOrDefault(e => e.config.name == name)?.config.rarity ?? 1;

    public int GetTujianNoByName(string name) => Entries.FirstOrDefault(e => e.config.name == name)?.config.no ?? 0;

    /// <summary>Finds of an entry; for a category number, how many of its entries were found.</summary>
    public int GetTujianTimesByNo(int no)
    {
        if (no % 10000 == 0) return Entries.Count(e => e.config.no / 10000 == no / 10000 && e.getTimes >= 1);
        return Entries.FirstOrDefault(e => e.config.no == no)?.getTimes ?? 0;
    }

    public int GetTujianTimesByNoAndRarity(int no, int r)
    {
        if (no % 10000 == 0)
            return Entries.Count(e => e.config.no / 10000 == no / 10000 && e.config.rarity == r && e.getTimes >= 1);
        return Entries.FirstOrDefault(e => e.config.no == no)?.getTimes ?? 0;
    }

    public void MinusLeavebyNo(int no)
    {
        var entry = Entries.FirstOrDefault(e => e.config.no == no);
        if (entry is { leave: > 0 }) entry.leave -= 1;
    }

    /// <summary>The picture of the first entry with a piece held (its number handed out); none when no piece is held.</summary>
    public Sprite? GetFruitRandom(ref int no)
    {
        var entry = Entries.FirstOrDefault(e => e.leave >= 1);
        if (entry is null) return null;
        no = entry.config.no;
        string? noName = null;
        return Config.GetSpriteByNo(no, ref noName);
    }

    /// <summary>
    /// Scans the pairs (number, count): <paramref name="tot"/> is the sum of the counts; true when a pair names
    /// <paramref name="input"/>, whose count (the last such pair's) is handed out.
    /// </summary>
    public static bool ArrayContain(int[] array, int input, out int tot, out int count)
    {
        tot = 0;
        count = 0;
        var found = false;
        for (var i = 0; i + 1 < array.Length; i += 2)
        {
            tot += array[i + 1];
            if (array[i] == input)
            {
                count = array[i + 1];
                found = true;
            }
        }
        return found;
    }
}
