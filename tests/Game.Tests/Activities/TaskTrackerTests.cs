/*
 * Drives the TaskController singleton inside a disposable GameWorld and checks how tasks count,
 * finish and survive a save. The tests call Tracker to swap in their own tasks, then feed catches
 * or touches as object arrays through TaskFin, which updates the open tasks, drops finished ones
 * and reports index and progress pairs through EventManage.TaskFin. Storage is a separate step:
 * Save writes a count and numbered texts for each kind, and Init or a restart rebuilds the list
 * from them. The tracker is reached through a static, so a world has to exist before a test
 * touches it.
 */
using AnimalPark.Engine;
using Assets._Game.Scripts.TaskSystem;
using Game.Tests.GameState;
using VeyPlugin.Security;
using TrackerTask = Assets._Game.Scripts.TaskSystem.Task;

namespace Game.Tests.Activities;

/// <summary>The event's task tracker: counting, completions, its stored texts and their numbering.</summary>
public class TaskTrackerTests
{
    /// <summary>
    /// The order is positional: area first, then fish, the same pair that EventManage.FishTask is
    /// triggered with in the last test.
    /// </summary>
    static object[] Catch(MapArea area, int rare = 1) => [area, new FishData { Rare = rare }];

    static object[] Touch(int type, int animal) => [type, animal];

    /// <summary>A world whose tracker holds exactly the given tasks.</summary>
    static TaskController Tracker(GameWorld world, params TrackerTask[] tasks)
    {
        // The world is not used here, but asking for it makes the caller build one before the
        // unchecked read of Ins below.
        _ = world;
        var tracker = TaskController.Ins!;
        // The event adds tasks of its own on its first day, so the list is emptied before the
        // given ones go in.
        tracker.tasks.Clear();
        foreach (var t in tasks) tracker.Add(t);
        return tracker;
    }

    /// <summary>
    /// Each row holds the expected text, a factory, the events to feed and their type. The texts
    /// start with type, progress and task index; what follows depends on the kind and includes the
    /// count and the maximum. In the first row one of two catches is in Area_3, so 1 of 3 gives
    /// 0.3333333. In the second, four Area_2 catches count as 3 and one Area_5 catch as 1, so 4 of
    /// 2 × 3 gives 0.6666667.
    /// </summary>
    public static TheoryData<string, Func<TrackerTask>, object[][], TaskType> StoredTexts => new()
    {
        { "FishTask*0.3333333*2*Area_3*1*3", () => new FishTaskPlace(MapArea.Area_3, 3, 2), [Catch(MapArea.Area_3), Catch(MapArea.Area_1)], TaskType.FishTask },
        { "FishTask*0.6666667*9*3*Area_2*3*Area_5*1", () => new FishTaskPlace2(3, 9),
            [Catch(MapArea.Area_2), Catch(MapArea.Area_2), Catch(MapArea.Area_2), Catch(MapArea.Area_5)], TaskType.FishTask },
        { "InteractionTask*0*4*1*-1*AnyOne*0*5", () => new InteractionTask(1, InteractionTask.TargetType.AnyOne, 5, 4, -1), [], TaskType.InteractionTask },
        { "InteractionTask*0.5*13*3*-1*isSpecial*1*2", () => new InteractionTask(3, InteractionTask.TargetType.isSpecial, 2, 13, -1),
            [Touch(3, 1035), Touch(3, 1041)], TaskType.InteractionTask },
        { "FishTask*0.25*8*5*1*4", () => new FishTaskTarget(5, 4, 8), [Catch(MapArea.Area_1, 5), Catch(MapArea.Area_1, 4)], TaskType.FishTask },
        { "FishTask*0.4*0*2*5", () => new FishTaskTimes(5, 0), [Catch(MapArea.Area_4), Catch(MapArea.Area_7)], TaskType.FishTask },
        { "FishTask*0*3*AnyWhere*0*2", () => new FishTaskPlace(MapArea.AnyWhere, 2, 3), [], TaskType.FishTask },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void Each_kind_writes_its_stored_text_and_reads_it_back(string text, Func<TrackerTask> make, object[][] events, TaskType type)
    {
        // The world comes first, so that the factory on the next line builds its task inside it.
        using var world = new GameWorld();
        var task = make();
        // Events go straight to the task here, so its counting and its text are checked without
        // the tracker's removal or reporting.
        foreach (var e in events) task.isDone(e, type);
        Assert.Equal(text, task.ToString());

        Tracker(world, task).Save();
        var tracker = TaskController.Ins!;
        // Init on the same tracker must replace the list, not add to it: the saved task is still
        // in it, and a second entry would fail the Assert.Single below.
        tracker.Init();
        var loaded = Assert.Single(tracker.tasks);
        Assert.IsType(task.GetType(), loaded);
        Assert.Equal(text, loaded.ToString());
        Assert.Equal(task.reflect, loaded.reflect);
    }

    /// <summary>
    /// Progress is the sum of both areas' counts over twice the maximum, with each area capped. The
    /// constructor names no areas; they come from the catches.
    /// </summary>
    [Fact]
    public void Two_areas_must_each_reach_the_maximum()
    {
        using var world = new GameWorld();
        var task = new FishTaskPlace2(3, 9);
        var tracker = Tracker(world, task);
        float Offer(MapArea area)
        {
            tracker.TaskFin(Catch(area), TaskType.FishTask);
            return task.pro;
        }
        // Three catches fill Area_2: 3 of 6 is 0.5.
        for (var i = 0; i < 3; i++) Offer(MapArea.Area_2);
        Assert.Equal(0.5f, task.pro);
        // A fourth catch in the full area adds nothing; without the cap it would stand in for one
        // from the other area.
        Assert.Equal(0.5f, Offer(MapArea.Area_2));
        Assert.Equal(0.6666667f, Offer(MapArea.Area_5), 6);
        // This makes 5 of 6, so the task must still be open. The next catch gives 6 of 6 and takes
        // it off the list.
        Offer(MapArea.Area_5);
        Assert.Single(tracker.tasks);
        Assert.Equal(1f, Offer(MapArea.Area_5));
        Assert.Empty(tracker.tasks);
    }

    [Theory]
    // interaction, animal, counted by a stroke task for 1027 / a feed task for cats and dogs / a play task for the special ones
    [InlineData(1, 1027, true, false, false)]
    [InlineData(1, 1026, false, false, false)]
    [InlineData(3, 1027, false, false, false)]
    [InlineData(2, 1022, false, true, false)]
    [InlineData(2, 1033, false, false, false)]
    [InlineData(3, 1033, false, false, true)]
    [InlineData(3, 1040, false, false, true)]
    [InlineData(3, 1041, false, false, false)]
    public void Interactions_count_by_type_and_target(int type, int animal, bool appoint, bool catOrDog, bool special)
    {
        // The rows probe the edges of the special group: 1033 and 1040 count, 1041 does not.
        // Animal 1027 with interaction 3 shows that a matching animal is not enough when the
        // interaction differs.
        using var world = new GameWorld();
        // The fourth argument is the task index, 0 to 3 across these tasks, and comes back as the
        // left value of each reported pair.
        var a = new InteractionTask(1, InteractionTask.TargetType.isAppoint, 5, 0, 1027);
        var c = new InteractionTask(2, InteractionTask.TargetType.isCatorDog, 5, 1, -1);
        var s = new InteractionTask(3, InteractionTask.TargetType.isSpecial, 5, 2, -1);
        var fish = new FishTaskPlace(MapArea.AnyWhere, 5, 3);
        var tracker = Tracker(world, a, c, s, fish);
        List<Pair<int, float>>? reported = null;
        // The handler keeps only the latest report. It stays null if the tracker raises nothing,
        // and the assertions below then fail.
        EventManage.TaskFin.Register((_, args) => reported = (List<Pair<int, float>>)args[0]);

        tracker.TaskFin(Touch(type, animal), TaskType.InteractionTask);

        Assert.Equal(appoint ? 1 : 0, a.times);
        Assert.Equal(catOrDog ? 1 : 0, c.times);
        Assert.Equal(special ? 1 : 0, s.times);
        // The fish task hears the event too and reports its unchanged progress.
        Assert.Equal([0, 1, 2, 3], reported!.Select(p => p.left));
        Assert.Equal(0f, reported![3].right);
    }

    /// <summary>
    /// Adding 1/100 as a float a hundred times need not land exactly on 1, so the rows on either
    /// side of 100 and 200 pin completion to the whole count. The row with maximum 1 covers a task
    /// that finishes on its first event.
    /// </summary>
    [Theory]
    // maximum, events, still open
    [InlineData(100, 99, true)]
    [InlineData(100, 100, false)]
    [InlineData(200, 199, true)]
    [InlineData(200, 200, false)]
    [InlineData(1, 1, false)]
    public void A_task_completes_when_its_count_reaches_its_target(int max, int events, bool open)
    {
        using var world = new GameWorld();
        var task = new FishTaskTimes(max, 5);
        var tracker = Tracker(world, task);
        for (var i = 0; i < events; i++) tracker.TaskFin(Catch(MapArea.Area_1), TaskType.FishTask);
        Assert.Equal(open, tracker.tasks.Contains(task));
        // The event's store counts what the tracker reported against the same target.
        if (!open) Assert.Equal(1f, task.pro);
    }

    /// <summary>
    /// The unfinished task sits between the two that finish, so a removal that shifted the list
    /// during the walk could skip a neighbour and would show up here.
    /// </summary>
    [Fact]
    public void Two_tasks_done_by_one_catch_both_leave_and_both_raise_the_red_point()
    {
        using var world = new GameWorld();
        var first = new FishTaskPlace(MapArea.AnyWhere, 1, 0);
        var open = new FishTaskPlace(MapArea.Area_3, 1, 1);
        var second = new FishTaskTimes(1, 2);
        var tracker = Tracker(world, first, open, second);
        var storage = DataStorage.Ins!;
        // Only the rise is checked, so the counter may start at any value.
        var before = storage.redpointliucunrenwu;
        var redPoints = 0;
        List<Pair<int, float>>? reported = null;
        EventManage.KeepTaskRedPoint.Register((_, _) => redPoints++);
        EventManage.TaskFin.Register((_, args) => reported = (List<Pair<int, float>>)args[0]);

        tracker.TaskFin(Catch(MapArea.Area_1), TaskType.FishTask);

        Assert.Equal([open], tracker.tasks);
        Assert.Equal(2, redPoints);
        Assert.Equal(before + 2, storage.redpointliucunrenwu);
        // Finished tasks are still in the report, with progress 1 and in list order, although they
        // have already left the list.
        Assert.Equal([(0, 1f), (1, 0f), (2, 1f)], reported!.Select(p => (p.left, p.right)));

        // With no tasks the event is still raised, with an empty list. The earlier report had
        // three entries, so an empty one proves a new call.
        tracker.tasks.Clear();
        tracker.TaskFin(Catch(MapArea.Area_1), TaskType.FishTask);
        Assert.Empty(reported!);
    }

    [Fact]
    public void Counts_and_texts_reach_the_store_together_and_are_renumbered_after_a_completion()
    {
        using var world = new GameWorld();
        var tracker = Tracker(world);
        // Saving the empty list stores zero counts, which gives the check after the adds a known
        // starting point.
        tracker.Save();
        var a = new FishTaskPlace(MapArea.Area_2, 1, 0);
        var b = new FishTaskPlace(MapArea.Area_3, 2, 1);
        var c = new FishTaskPlace(MapArea.Area_3, 3, 2);
        var touch = new InteractionTask(1, InteractionTask.TargetType.AnyOne, 5, 3, -1);
        foreach (var t in new TrackerTask[] { a, b, c, touch }) tracker.Add(t);
        // Nothing is stored by adding: a stop before the save cannot leave a count without its text.
        Assert.Equal(0, tracker.FishTaskPlace);
        tracker.Save();
        Assert.Equal(3, tracker.FishTaskPlace);
        Assert.Equal(1, tracker.InteractionTask);
        // Numbers start at 1 and run separately for each kind: b is the second FishTaskPlace,
        // whatever other kinds the list holds.
        Assert.Equal(b.ToString(), PlayerPrefsAES.GetString(TaskController.TextKey("FishTaskPlace", 2), ""));

        // The first catch finishes a (1 of 1). The second counts for both Area_3 tasks: b reaches
        // 1 of 2 and c 1 of 3.
        tracker.TaskFin(Catch(MapArea.Area_2), TaskType.FishTask);
        tracker.TaskFin(Catch(MapArea.Area_3), TaskType.FishTask);
        Assert.Equal([b, c, touch], tracker.tasks);
        // The count follows the save, not the completion.
        Assert.Equal(3, tracker.FishTaskPlace);
        tracker.Save();
        Assert.Equal(2, tracker.FishTaskPlace);
        // With a gone, b moves from number 2 to 1 and c from 3 to 2, so the numbers up to the
        // stored count have no gap.
        Assert.Equal("FishTask*0.5*1*Area_3*1*2", PlayerPrefsAES.GetString(TaskController.TextKey("FishTaskPlace", 1), ""));
        Assert.Equal("FishTask*0.3333333*2*Area_3*1*3", PlayerPrefsAES.GetString(TaskController.TextKey("FishTaskPlace", 2), ""));

        world.Restart();
        var loaded = TaskController.Ins!;
        Assert.NotSame(tracker, loaded);
        Assert.Equal([b.ToString(), c.ToString(), touch.ToString()], loaded.tasks.Select(t => t.ToString()));
        // The text left at number 3 is still stored and never read.
        Assert.True(PlayerPrefsAES.hasKey(TaskController.TextKey("FishTaskPlace", 3)));
    }

    /// <summary>
    /// Of six promised texts, two load and four are dropped with one error each: an unknown area, a
    /// missing text, a text of another type and a progress that is not a number.
    /// </summary>
    [Fact]
    public void Unreadable_or_missing_stored_texts_are_logged_and_dropped()
    {
        using var world = new GameWorld();
        var tracker = Tracker(world);
        PlayerPrefsAES.SetInt(TaskController.CountKey("FishTaskPlace"), 3);
        PlayerPrefsAES.SetString(TaskController.TextKey("FishTaskPlace", 1), "FishTask*0*0*Area_9*0*3");
        PlayerPrefsAES.SetString(TaskController.TextKey("FishTaskPlace", 2), "FishTask*0*1*Area_1*0*3");
        // The entry is stored under the MD5 of its key, so deleting it through Prefs needs the
        // hashed name.
        Prefs.DeleteKey(GameWorld.Md5(TaskController.TextKey("FishTaskPlace", 3)));
        PlayerPrefsAES.SetInt(TaskController.CountKey("FishTaskPlace2"), 2);
        PlayerPrefsAES.SetString(TaskController.TextKey("FishTaskPlace2", 1), "FishTask*0*4*3");
        PlayerPrefsAES.SetString(TaskController.TextKey("FishTaskPlace2", 2), "InteractionTask*0*5*3");
        PlayerPrefsAES.SetInt(TaskController.CountKey("InteractionTask"), 1);
        PlayerPrefsAES.SetString(TaskController.TextKey("InteractionTask", 1), "InteractionTask*x*6*1*-1*AnyOne*0*5");
        // Errors logged before this point would spoil the count of four below.
        world.ClearLog();

        tracker.Init();

        Assert.Equal(["FishTask*0*1*Area_1*0*3", "FishTask*0*4*3"], tracker.tasks.Select(t => t.ToString()));
        // A text that ends after the maximum is valid: no area has been caught in yet, so the area
        // record is empty, not null.
        Assert.Empty(((FishTaskPlace2)tracker.tasks[1]).FishSit);
        Assert.Equal(4, world.Errors.Count(e => e.Contains("TaskController")));
    }

    [Fact]
    public void Catches_and_interactions_reach_the_tracker_a_second_after_start_and_the_event_counts_them()
    {
        // The tracker starts listening about a second after the start; events triggered earlier
        // would not reach it.
        using var world = new GameWorld();
        // The event's first day adds its own tasks meanwhile; these take their place.
        world.Run(1.5);
        var tracker = Tracker(world, new FishTaskPlace(MapArea.Area_2, 3, 0), new InteractionTask(1, InteractionTask.TargetType.AnyOne, 3, 1, -1));
        // These go through the public events, not TaskFin, so the tracker's own subscriptions are
        // tested as well.
        EventManage.FishTask.Trigger(MapArea.Area_2, new FishData { Rare = 1 });
        EventManage.InteractionTask.Trigger(1, 1006);
        EventManage.InteractionTask.Trigger(1, 1007);

        Assert.Equal(2, tracker.tasks.Count);
        var storage = DataStorage.Ins!;
        // Counted against the day's required counts: three each.
        Assert.Equal(1, storage.KeepAcTaskFinSit[0]);
        Assert.Equal(2, storage.KeepAcTaskFinSit[1]);
    }
}
