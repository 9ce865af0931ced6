/*
 * Checks two parts of DataStorage: the day count of the sign-in event with the tasks it hands to
 * TaskController, and the collection of found entries with its tasks. The event tests seed
 * preferences, move the clock by whole days and run frames until the new day is noticed. The
 * collection tests load small tables of their own and report finds by entry name. In the event
 * tests the tracker and the stored values must exist before DataModules.Create, since the modules
 * read them from there on.
 */
using Assets._Game.Scripts.TaskSystem;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;
using TrackerTask = Assets._Game.Scripts.TaskSystem.Task;

namespace Game.Tests.GameState;

public class EventDayAndCollectionTests
{
    const long Day = 86400;
    /// <summary>
    /// The day number since the Unix epoch, 20522. The world starts at noon, so whole-day jumps
    /// plus a few seconds of frames stay clear of midnight.
    /// </summary>
    static readonly long Today = GameWorld.StartSeconds / Day;

    /// <summary>
    /// Needs a running world to hold the scene object, and must come before DataModules.Create so
    /// that the first day's tasks find a tracker.
    /// </summary>
    static void AddTracker(GameWorld _) => new AnimalPark.Engine.SceneObject("tracker").AddComponent<TaskController>();

    /// <summary>
    /// Slots count from zero, two to a day: day n holds 2n - 2 and 2n - 1.
    /// </summary>
    static List<int> Reflects() => TaskController.Ins!.tasks.Select(t => t.reflect).ToList();

    [Fact]
    public void The_first_new_day_starts_the_event_with_the_tasks_of_its_first_day()
    {
        using var world = new GameWorld(withModules: false);
        AddTracker(world);
        DataModules.Create();
        world.Run(1.2);
        var s = DataStorage.Ins!;
        Assert.Equal(1, s.constday);
        // The deadline is stored as a day number, and GetKeepacDeadLine turns it into a date.
        Assert.Equal(Today + 7, PlayerPrefsAES.GetLong("GetKeepacDeadLine", 0));
        Assert.Equal(DateTime.UnixEpoch.AddDays(Today + 7), s.GetKeepacDeadLine());
        Assert.Equal([0, 1], Reflects());
        Assert.Equal(1, s.taskAddDay);
        Assert.True(s.canSign);
        Assert.True(s.IsLiucunExist());
    }

    /// <summary>
    /// Builds a player who has already been seen today at the given event day. LastDay is today and
    /// taskAddDay equals constday, so the start finds nothing new and the tracker stays empty; any
    /// task seen later comes from the days the test adds. The caller owns the returned world and
    /// must dispose it.
    /// </summary>
    static GameWorld Returning(int constday)
    {
        var world = new GameWorld(withModules: false);
        AddTracker(world);
        PlayerPrefsAES.SetInt("constday", constday);
        PlayerPrefsAES.SetInt("taskAddDay", constday);
        PlayerPrefsAES.SetBool("firstKeepAc", false);
        PlayerPrefsAES.SetBool("canSign", false);
        PlayerPrefsAES.SetLong("LastDay", Today);
        PlayerPrefsAES.SetLong("GetKeepacDeadLine", Today + 7);
        DataModules.Create();
        world.Run(1.2);
        Assert.Empty(TaskController.Ins!.tasks);
        return world;
    }

    [Fact]
    public void An_absence_of_three_days_moves_the_event_on_three_days_and_adds_their_tasks_at_once()
    {
        using var world = Returning(2);
        world.Clock.UnixMilliseconds += 3 * Day * 1000;
        world.Run(1.2);
        var s = DataStorage.Ins!;
        Assert.Equal(5, s.constday);
        // Days 3, 4 and 5 bring slots 4 to 9, so the days missed are made up as well as the
        // current one.
        Assert.Equal([4, 5, 6, 7, 8, 9], Reflects());
        Assert.Equal(5, s.taskAddDay);
        Assert.True(s.canSign);
        // The deadline was fixed when the event began and does not move with later visits.
        Assert.Equal(Today + 7, PlayerPrefsAES.GetLong("GetKeepacDeadLine", 0));
    }

    [Fact]
    public void An_absence_of_ten_days_ends_the_event_and_later_days_add_nothing()
    {
        using var world = Returning(3);
        world.Clock.UnixMilliseconds += 10 * Day * 1000;
        world.Run(1.2);
        var s = DataStorage.Ins!;
        Assert.Equal(13, s.constday);
        // Range takes a start and a count, so these are slots 6 to 13, the tasks of days 4 to 7.
        // Days 8 to 13 have none, yet taskAddDay still moves on to 13.
        Assert.Equal(Enumerable.Range(6, 8), Reflects());
        Assert.Equal(13, s.taskAddDay);
        Assert.False(s.IsLiucunExist());

        world.Clock.UnixMilliseconds += Day * 1000;
        world.Run(1.2);
        Assert.Equal(14, s.constday);
        // The day count goes on to 14 after the event has ended, but the eight tasks stay as they
        // were.
        Assert.Equal(8, TaskController.Ins!.tasks.Count);
    }

    /// <summary>
    /// A count standing at 8 is left alone by a new day, which does not renew the sign-in either. A
    /// count that jumped past 8, as in the test above, keeps rising.
    /// </summary>
    [Fact]
    public void At_exactly_eight_days_the_event_counts_no_more()
    {
        using var world = Returning(8);
        DataStorage.Ins!.canSign = false;
        world.Clock.UnixMilliseconds += Day * 1000;
        world.Run(1.2);
        Assert.Equal(8, DataStorage.Ins.constday);
        Assert.False(DataStorage.Ins.canSign);
    }

    /// <summary>
    /// Progress times the number asked for is cut down to a whole step: 0.5 * 3 = 1.5 counts 1, and
    /// 0.7 * 3 = 2.1 counts 2.
    /// </summary>
    [Theory]
    // Slot, progress, counted: day 1's first task asks for three, its second for three.
    [InlineData(0, 0.5f, 1)]
    [InlineData(0, 0.7f, 2)]
    [InlineData(1, 1f, 3)]
    [InlineData(13, 0.5f, 1)]
    public void Tracker_progress_becomes_the_counted_steps_of_the_slot(int slot, float progress, int counted)
    {
        using var world = new GameWorld();
        var s = DataStorage.Ins!;
        // Slot 99 lies outside the event's slots; it must be ignored without spoiling the valid
        // pair beside it.
        EventManage.TaskFin.Trigger(new List<Pair<int, float>> { new(slot, progress), new(99, 1f) });
        Assert.Equal(counted, s.KeepAcTaskFinSit[slot]);
    }

    [Theory]
    [InlineData(1, typeof(FishTaskPlace), "Area_2")]
    [InlineData(3, typeof(FishTaskPlace), "Area_3")]
    [InlineData(7, typeof(FishTaskPlace), "AnyWhere")]
    [InlineData(10, typeof(FishTaskPlace2), "")]
    [InlineData(5, typeof(FishTaskTarget), "5")]
    [InlineData(2, typeof(InteractionTask), "1 AnyOne -1")]
    [InlineData(4, typeof(InteractionTask), "2 AnyOne -1")]
    [InlineData(6, typeof(InteractionTask), "1 isAppoint 1027")]
    [InlineData(8, typeof(InteractionTask), "3 AnyOne -1")]
    [InlineData(9, typeof(InteractionTask), "3 isAppoint 1006")]
    [InlineData(11, typeof(InteractionTask), "2 isCatorDog -1")]
    [InlineData(12, typeof(InteractionTask), "3 isSpecial -1")]
    public void Event_task_ids_make_their_task_kinds(int id, Type kind, string detail)
    {
        using var world = new GameWorld();
        var task = DataStorage.Ins!.GetTask(id, 4, 7)!;
        Assert.IsType(kind, task);
        Assert.Equal(7, task.reflect);
        // Flattens the fields particular to each kind into one string so a single theory can
        // compare them. FishTaskPlace2 has no arm and yields the empty string.
        var actual = task switch
        {
            FishTaskPlace p => p.place.ToString(),
            FishTaskTarget t => t.rarity.ToString(),
            InteractionTask i => $"{i.interType} {i.targetType} {i.TargetId}",
            _ => "",
        };
        Assert.Equal(detail, actual);
        // Ids run from 1 to 12; the neighbours on both sides give null.
        Assert.Null(DataStorage.Ins.GetTask(13, 4, 7));
        Assert.Null(DataStorage.Ins.GetTask(0, 4, 7));
    }

    // ----- collection -----

    const string Entries = "[" +
        "{\"No\":10003,\"Rarity\":2,\"Name\":\"veg_c\",\"Intro\":\"i\"}," +
        "{\"No\":10005,\"Rarity\":3,\"Name\":\"veg_e\",\"Intro\":\"i\"}," +
        "{\"No\":20001,\"Rarity\":5,\"Name\":\"ins_r1\",\"Intro\":\"i\"}," +
        "{\"No\":20002,\"Rarity\":5,\"Name\":\"ins_r2\",\"Intro\":\"i\"}," +
        "{\"No\":20003,\"Rarity\":5,\"Name\":\"ins_r3\",\"Intro\":\"i\"}," +
        "{\"No\":20004,\"Rarity\":1,\"Name\":\"ins_c\",\"Intro\":\"i\"}," +
        "{\"No\":1,\"Rarity\":1,\"Name\":\"fruit_a\",\"Intro\":\"i\"}]";

    /// <summary>
    /// Content is a list of number and count pairs. The first task wants entry 10003 twice and
    /// 10005 once, three steps in all; the second wants two rare entries of the whole category
    /// 20000.
    /// </summary>
    const string Tasks = "[" +
        "{\"No\":1,\"Name\":\"t_pair\",\"Content\":\"10003_2_10005_1\",\"ReWard\":\"r\",\"ReWardType\":3,\"ReWardContent\":0,\"ReWardRange\":100}," +
        "{\"No\":2,\"Name\":\"t_rare\",\"Content\":\"20000_2\",\"ReWard\":\"r\",\"ReWardType\":3,\"ReWardContent\":0,\"ReWardRange\":100}]";

    static GameWorld Collection() => new(Tables.Of(
        new KeyValuePair<string, string>("IllustratedHandbookData.json", Entries),
        new KeyValuePair<string, string>("IllustratedHandbookTask.json", Tasks)));

    /// <summary>
    /// Searches the claimed and the unclaimed list together; Single throws when the name is missing
    /// or repeated. The object returned is the live one, so a test can hold it and watch pro
    /// change.
    /// </summary>
    static TuJianTaskData Task(string name) =>
        DataStorage.Ins!.GetTuJianTaskDatasbyType().Values.SelectMany(l => l).Single(t => t.taskConfig.Name == name);

    [Fact]
    public void Entry_finds_step_a_task_up_to_each_required_count()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        var reached = 0;
        EventManage.TujianTaskReach.Register((_, _) => reached++);
        var task = Task("t_pair");

        Assert.True(s.AddTujianTimesByName("veg_c"));
        Assert.Equal(1f / 3, task.pro, 5);
        Assert.Equal(1, reached);
        s.AddTujianTimesByName("veg_c");
        Assert.Equal(2f / 3, task.pro, 5);
        Assert.Equal(1, reached);
        s.AddTujianTimesByName("veg_c");
        // Entry 10003 is asked for twice, so its third find adds no step, and the task waits for
        // 10005.
        Assert.Equal(2f / 3, task.pro, 5);
        Assert.False(s.RedPoint4TujianIn);

        s.AddTujianTimesByName("veg_e");

        Assert.Equal(1f, task.pro, 5);
        Assert.True(s.RedPoint4TujianOut && s.RedPoint4TujianIn);
        // The first find of veg_e and the completed task.
        Assert.Equal(3, reached);
        // The red point counts entries found for the first time, two here, and not the four finds.
        Assert.Equal(2, s.redpointshucai);
    }

    [Fact]
    public void Only_first_finds_of_rare_entries_step_a_category_task_without_a_cap()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        var task = Task("t_rare");
        // A common entry belongs to the category but does not step a task that asks for rare ones.
        s.AddTujianTimesByName("ins_c");
        Assert.Equal(0f, task.pro);
        s.AddTujianTimesByName("ins_r1");
        s.AddTujianTimesByName("ins_r1");
        Assert.Equal(0.5f, task.pro);
        s.AddTujianTimesByName("ins_r2");
        Assert.Equal(1f, task.pro);
        // A third rare find of a task asking for two still steps it: past full, and still claimable.
        s.AddTujianTimesByName("ins_r3");
        Assert.Equal(1.5f, task.pro, 5);
        Assert.Equal(3, s.GetTujianTimesByNoAndRarity(20000, 5));
        Assert.Equal(1, s.GetTujianTimesByNoAndRarity(20000, 1));
        // A category number counts the different entries found, so five finds give 4. An entry's
        // own number, as in the next line, counts its finds.
        Assert.Equal(4, s.GetTujianTimesByNo(20000));
        Assert.Equal(2, s.GetTujianTimesByNo(20001));
        Assert.Equal(4, s.redpointkunchong);
    }

    [Fact]
    public void A_find_counts_pieces_and_fruit_and_shows_the_entry_name_every_time()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        var tips = new List<string>();
        // Shown is static, so the handler is taken off in the finally block; a failing find would
        // otherwise leave it attached for later tests.
        CommonTip.Shown += tips.Add;
        try
        {
            s.AddTujianTimesByName("fruit_a");
            s.AddTujianTimesByName("fruit_a");
            s.AddTujianTimesByName("veg_c");
        }
        finally { CommonTip.Shown -= tips.Add; }
        var fruit = s.GetTuJianDatasbyType(0).Single();
        Assert.Equal((2, 2, true), (fruit.getTimes, fruit.leave, fruit.isNew));
        Assert.Equal(2, s.fruitcount);
        Assert.Equal(1, s.redpointshuiguo);
        Assert.Equal(["fruit_a", "fruit_a", "veg_c"], tips);

        // The first entry in table order with a piece held, of any category.
        var no = -1;
        s.GetFruitRandom(ref no);
        Assert.Equal(10003, no);
        // Uses up the single piece of veg_c, so the pick moves on to the fruit, last in the table.
        s.MinusLeavebyNo(10003);
        s.GetFruitRandom(ref no);
        Assert.Equal(1, no);
        s.MinusLeavebyNo(1);
        s.MinusLeavebyNo(1);
        // Two pieces were held; this third removal must leave the count at 0, not -1.
        s.MinusLeavebyNo(1);
        Assert.Equal(0, fruit.leave);
        no = -1;
        // With no piece left the result is null and the number passed by reference keeps its
        // value.
        Assert.Null(s.GetFruitRandom(ref no));
        Assert.Equal(-1, no);

        // An unknown name is no error: the find returns false, the rarity falls back to 1 and the
        // number to 0.
        Assert.False(s.AddTujianTimesByName("no such entry"));
        Assert.Equal(1, s.GetTujianRarityByName("no such entry"));
        Assert.Equal(0, s.GetTujianNoByName("no such entry"));
        Assert.Equal(5, s.GetTujianRarityByName("ins_r2"));
    }

    [Fact]
    public void Finds_and_task_progress_come_back_and_a_claimed_task_stays_claimed()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        s.AddTujianTimesByName("veg_c");
        // Progress this high is that of a claimed task. After the restart it reads 100, without
        // the fraction, and the task stands in the list under true. No explicit save is made, so
        // the quit path has to write it.
        Task("t_rare").pro = 100.5f;
        world.Restart();
        s = DataStorage.Ins!;
        var veg = s.GetTuJianDatasbyType(1).First();
        Assert.Equal((1, 1, true), (veg.getTimes, veg.leave, veg.isNew));
        var lists = s.GetTuJianTaskDatasbyType();
        Assert.Equal(100f, Assert.Single(lists[true]).pro);
        Assert.Equal(1f / 3, Assert.Single(lists[false]).pro, 5);
    }

    /// <summary>
    /// Puts the common entries first and marks the leading foundCommon of them as found once; the
    /// rare ones follow unfound. Keep foundCommon no larger than common, or rare entries would be
    /// marked too.
    /// </summary>
    static List<TuJianData> Category(int common, int foundCommon, int rare)
    {
        var list = new List<TuJianData>();
        for (var i = 0; i < common + rare; i++)
        {
            var config = new TuJianConfig(JObject.Parse($"{{\"No\":{30001 + i},\"Rarity\":{(i < common ? 2 : 5)},\"Name\":\"f{i}\",\"Intro\":\"\"}}")!);
            list.Add(new TuJianData(i < foundCommon ? 1 : 0, 0, false, config));
        }
        return list;
    }

    /// <summary>
    /// Rare entries go to the third bucket, and the first two share out the common ones. With none
    /// found, one new entry moves over, giving 1 and 14. With 12 of 15 found, ten found ones move
    /// to the three new, giving 2 and 13; with 4 of 6 all four move. Ten found and five new stay as
    /// they are.
    /// </summary>
    [Theory]
    // Common entries, found of them, rare: sizes of the buckets found, not found, rare.
    [InlineData(15, 0, 3, 1, 14, 3)]
    [InlineData(15, 12, 3, 2, 13, 3)]
    [InlineData(15, 10, 0, 10, 5, 0)]
    [InlineData(6, 4, 1, 0, 6, 1)]
    public void The_prize_buckets_keep_both_found_and_new_entries(int common, int found, int rare, int b1, int b2, int b3)
    {
        using var world = new GameWorld();
        var input = Category(common, found, rare);
        var buckets = DataStorage.Ins!.GetTuJianDatasbyRarity(input);
        Assert.Equal((b1, b2, b3), (buckets[1].Count, buckets[2].Count, buckets[3].Count));
        // The moves between buckets must not take anything out of the caller's list.
        Assert.Equal(common + rare, input.Count);
    }

    [Fact]
    public void The_pair_scan_sums_all_counts_and_the_last_pair_of_a_number_wins()
    {
        // The total covers every pair, 2 + 1 + 4 = 7, while the count is the 4 of the last pair
        // for 10003.
        Assert.True(DataStorage.ArrayContain([10003, 2, 10005, 1, 10003, 4], 10003, out var tot, out var count));
        Assert.Equal((7, 4), (tot, count));
        Assert.False(DataStorage.ArrayContain([10003, 2], 1, out tot, out count));
        // The total is filled in even when the number is absent; the count is then 0.
        Assert.Equal((2, 0), (tot, count));
    }
}
