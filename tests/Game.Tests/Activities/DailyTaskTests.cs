/*
 * Tests the daily task chain from its stored state up to its dialog and the board's strip.
 * Progress goes in through AddProgress, which counts for the current task, and Claim pays a
 * complete task and moves the chain on; the tests then compare DailyTask, GameData, the UI and the
 * disk. The chain resets when the game starts on a new local day, so the clock, time zone and
 * stored prefs are set before the modules load. The helpers look up DailyTask.Ins at each use and
 * so stay valid after a restart.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using Game.Tests.Shell;
using UI;
using VeyPlugin.Data.Json;

namespace Game.Tests.Activities;

/// <summary>The daily task chain, its dialog and the board's strip and red point, headless on a controllable clock.</summary>
public class DailyTaskTests
{
    /// <summary>Unix seconds of a local time in March 2026 in the given time zone.</summary>
    static long Local(TimeSpan zone, int day, int hour, int minute = 0) =>
        new DateTimeOffset(2026, 3, day, hour, minute, 0, zone).ToUnixTimeSeconds();

    /// <summary>
    /// The zone is set before the modules load, because loading is when the stored day mark is
    /// compared with the local date.
    /// </summary>
    static GameWorld WorldAt(TimeSpan zone, long unixSeconds, IReadOnlyDictionary<string, string>? tables = null) =>
        new(tables, unixSeconds: unixSeconds, beforeModules: w => w.Clock.UtcOffset = zone);

    /// <summary>
    /// Passes the zone again, so that the load after the restart also judges the day in local time.
    /// </summary>
    static void RestartAt(GameWorld world, TimeSpan zone, long unixSeconds) =>
        world.Restart(unixSeconds, w => w.Clock.UtcOffset = zone);

    /// <summary>
    /// A property and not a field: a restart can bring a new module instance, and a cached one
    /// would show the old state. It throws when there is none, which reads better than a null
    /// reference further on.
    /// </summary>
    static DailyTask Tasks => DailyTask.Ins ?? throw new InvalidOperationException("no daily tasks");

    /// <summary>
    /// Single also fails the test when a type is missing from the chain or listed twice.
    /// </summary>
    static TaskInfo Task(TaskType type) => Tasks.Tasks.Single(t => t.Data.Type == type);

    /// <summary>Counts the current task up to its target.</summary>
    static void Complete()
    {
        // The info is taken once and its own type is counted, so the loop ends as long as that
        // task stays current. An already complete task gets no extra count. With a table that
        // failed to load CurrentInfo is null, so this helper needs a loaded chain.
        var info = Tasks.CurrentInfo!;
        while (!info.IsComplete) Tasks.AddProgress(info.Data.Type);
    }

    /// <summary>
    /// The type column in row order, read straight from the shipped JSON, so it can be checked
    /// without the module's own parsing.
    /// </summary>
    static readonly int[] Shipped = JArray.Parse(Tables.Shipped("TaskData"))!.Select(r => r["Type"].AsInt()).ToArray();

    /// <summary>
    /// At +8 the start at 00:10 on the 11th is 16:10 UTC on the 10th, the same UTC date as the
    /// first start at 14:00. At -5 both starts, 03:00 and 05:10 UTC, fall on the 11th. A UTC
    /// comparison would miss the new day in both zones.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-5)]
    [InlineData(0)]
    public void The_chain_starts_again_only_when_the_game_starts_on_a_new_local_day(int hours)
    {
        var zone = TimeSpan.FromHours(hours);
        using var world = WorldAt(zone, Local(zone, 10, 22));
        Assert.Equal(TaskType.GiftBox, Tasks.currentTask);
        // One count makes the task claimable, so this test relies on the shipped GiftBox target
        // being 1.
        Tasks.AddProgress(TaskType.GiftBox);
        Assert.NotNull(Tasks.Claim());
        Tasks.AddProgress(TaskType.BuyAnimal);
        Tasks.FreeRefreshTask = true;

        // Playing on over local midnight keeps the day's chain.
        world.Clock.Advance(3 * 3600);
        // 22:00 plus three hours is 01:00 on the 11th. The run lets the game update on the new
        // date, where it must not reset the chain.
        world.Run(1);
        Assert.Equal(TaskType.BuyAnimal, Tasks.currentTask);
        Assert.Equal(1, Task(TaskType.BuyAnimal).Progress);

        // A start later on the same local day keeps it too, even past midnight of another zone.
        RestartAt(world, zone, Local(zone, 10, 23, 50));
        // This start puts the clock back from 01:00 on the 11th to 23:50 on the 10th, the date the
        // chain began on.
        Assert.Equal(TaskType.BuyAnimal, Tasks.currentTask);
        // A claimed task keeps its progress; the claim moves the chain on without clearing the
        // count.
        Assert.Equal(1, Task(TaskType.GiftBox).Progress);
        Assert.Equal(1, Task(TaskType.BuyAnimal).Progress);
        Assert.True(Tasks.FreeRefreshTask);

        // The first start of the next local day: a fresh chain, stored with its day mark, so any write takes both.
        var nextDay = Local(zone, 11, 0, 10);
        RestartAt(world, zone, nextDay);
        Assert.Equal(TaskType.GiftBox, Tasks.currentTask);
        Assert.All(Tasks.Tasks, t => Assert.Equal(0, t.Progress));
        Assert.False(Tasks.FreeRefreshTask);
        Assert.False(Tasks.TaskAllComplete);
        // The mark is the second of the start itself, 00:10, and not the midnight before it.
        Assert.Equal(nextDay, SafePrefs.GetLong(DailyTask.FlushTaskKey, 0));
        // Read from the stored JSON and not from the module, to show that the reset was written
        // there along with the mark and does not wait for the first progress.
        Assert.Equal((int)TaskType.GiftBox, BaseMod<DailyTask>.GetJson(DailyTask.TaskInfoKey)["CurrentTask"].AsInt());

        // That day's progress survives the day's later starts.
        Tasks.AddProgress(TaskType.GiftBox);
        RestartAt(world, zone, Local(zone, 11, 23, 59));
        Assert.Equal(1, Task(TaskType.GiftBox).Progress);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_nine_tasks_are_claimed_in_order_and_the_finished_chain_pays_nothing_more_that_day()
    {
        var zone = TimeSpan.FromHours(8);
        using var world = WorldAt(zone, Local(zone, 10, 9));
        var game = GameData.Ins!;
        var claimed = new List<TaskType>();
        var diamonds = 0;
        var power = 0;
        var raised = 0;
        // Counts the notifications that the UI depends on; the total is checked after the loop.
        Tasks.TaskProgress += () => raised++;
        for (var i = 0; i < 9; i++)
        {
            Complete();
            var info = Tasks.Claim()!;
            claimed.Add(info.Data.Type);
            // Rewards are summed from the table by kind. The sums are later compared with the
            // absolute totals, which works because this new park starts with no diamonds and no
            // power.
            if (info.Data.Reward.Type == ItemType.Diamond) diamonds += info.Data.Reward.Amount;
            if (info.Data.Reward.Type == ItemType.Power) power += info.Data.Reward.Amount;
        }
        // Matching the enum's order also shows that a new park skips none of the nine tasks.
        Assert.Equal(Enum.GetValues<TaskType>(), claimed);
        Assert.Equal(diamonds, game.TotalDiamond);
        Assert.Equal(power, game.TotalPower);
        Assert.True(Tasks.TaskAllComplete);
        Assert.Equal(TaskType.GiftBoxMoreTimes, Tasks.currentTask);
        // At least one notification per count and one per claim. Nine tasks with targets of 1 or
        // more and nine claims give no fewer than 18.
        Assert.True(raised >= 9 + claimed.Count);

        // The last task still counts, but nothing more is paid; a gift-box coin action counts once, on it.
        var progress = Tasks.CurrentInfo!.Progress;
        Tasks.AddProgress(TaskType.GiftBox);
        Tasks.AddProgress(TaskType.GiftBoxMoreTimes);
        Assert.Equal(progress + 1, Tasks.CurrentInfo!.Progress);
        // The last task is still complete, but the finished chain refuses the claim, so its reward
        // cannot be collected twice.
        Assert.Null(Tasks.Claim());
        Assert.False(Tasks.RefreshTask());
        Assert.Equal(diamonds, game.TotalDiamond);

        // The finished state has to survive a restart on the same day, or a player could run the
        // chain again; the next day's start clears it.
        RestartAt(world, zone, Local(zone, 10, 21));
        Assert.True(Tasks.TaskAllComplete);
        Assert.Null(Tasks.Claim());
        RestartAt(world, zone, Local(zone, 11, 7));
        Assert.False(Tasks.TaskAllComplete);
        Assert.Equal(TaskType.GiftBox, Tasks.currentTask);
    }

    [Fact]
    public void Only_the_current_task_counts_and_a_claim_needs_its_target()
    {
        using var world = new GameWorld();
        // The chain stands on GiftBox, so counts for two later tasks are dropped and not saved up
        // for their turn.
        Tasks.AddProgress(TaskType.BuyAnimal);
        Tasks.AddProgress(TaskType.Photo);
        Assert.All(Tasks.Tasks, t => Assert.Equal(0, t.Progress));
        Assert.Null(Tasks.Claim());
        Assert.Equal(0, GameData.Ins!.TotalDiamond);

        // The game's own call sites count for the current task: a gift box's coins, then an animal bought.
        GameData.Ins.ChangeCoin(1_000_000);
        Complete();
        Tasks.Claim();
        Assert.Equal(TaskType.BuyAnimal, Tasks.currentTask);
        // The land is unlocked by hand and the coins were given above, so Buy can succeed and
        // reach its own progress call; the test does not call AddProgress for the animal.
        LandMod.Ins!.LandInfos[0].IsUnlock = true;
        var animal = LandMod.Ins.animalData[0][0];
        Assert.Equal(OperateState.CanDo, animal.Buy(false, ""));
        Assert.Equal(1, Task(TaskType.BuyAnimal).Progress);
        // The claimed task stays exactly at its target: buying an animal counted for the new task
        // alone.
        Assert.Equal(Task(TaskType.GiftBox).Data.Target, Task(TaskType.GiftBox).Progress);
    }

    /// <summary>
    /// The park text is more than a label. The test searches it for 78, 77, "top" and "evolved" to
    /// set up the lands, so rewording a row can change what it tests.
    /// </summary>
    public static TheoryData<string, TaskType, TaskType> Skips => new()
    {
        // park, current task => the task the chain moves to
        { "78 animals", TaskType.GiftBox, TaskType.Produce },
        { "77 animals", TaskType.GiftBox, TaskType.BuyAnimal },
        { "every land at the top level", TaskType.EvolveLand, TaskType.MagicalAnimal },
        { "every land fully evolved", TaskType.Produce, TaskType.UpLand },
        // A skipped evolve lands on the upgrade, which is kept even when it cannot be done either.
        { "every land at the top and fully evolved", TaskType.Produce, TaskType.UpLand },
        { "a fresh park", TaskType.Produce, TaskType.EvolveLand },
        { "a fresh park", TaskType.EvolveLand, TaskType.UpLand },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void Moving_on_skips_the_tasks_the_park_cannot_give(string park, TaskType from, TaskType to)
    {
        using var world = new GameWorld();
        var lands = LandMod.Ins!;
        // 78 animals is the point at which buying is skipped; the row with 77 shows the last count
        // at which the task is still given.
        if (park.Contains("78")) lands.TotalPeople = 78;
        if (park.Contains("77")) lands.TotalPeople = 77;
        foreach (var land in lands.LandInfos.Values)
        {
            // The two checks are independent, so "at the top and fully evolved" sets both levels,
            // while "a fresh park" matches neither and leaves the lands as they are.
            if (park.Contains("top")) land.Level = GameData.LandMaxLevel;
            if (park.Contains("evolved")) land.EvolveLevel = EvolveData.MaxLevel;
        }
        // The task is set directly, because NextTask moves on without asking for a complete task
        // or a claim.
        Tasks.currentTask = from;
        var diamonds = GameData.Ins!.TotalDiamond;
        // One move passes over at most one task in these rows. From Produce, with every land at
        // the top and evolved, EvolveLand is skipped and the chain stops on UpLand, although
        // UpLand alone would have been skipped when coming from EvolveLand.
        Tasks.NextTask();
        Assert.Equal(to, Tasks.currentTask);
        // A skipped task pays nothing.
        Assert.Equal(diamonds, GameData.Ins.TotalDiamond);
    }

    /// <summary>
    /// Returns a live list: it fills as toasts appear after this call and holds none shown earlier.
    /// </summary>
    static List<string> Toasts()
    {
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        return toasts;
    }

    [Fact]
    public void The_dialog_claims_and_replaces_free_once_then_for_a_finished_video()
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = true;
        // The lambda below captures the variable and not its value, so changing it later in the
        // test decides how the next video ends.
        var watched = true;
        world.Host.VideoRequested += (_, finish) => finish(watched);
        DailyTaskDialog.Show();
        // The step lets the menu bring the dialog up before it is looked for.
        world.Step();
        var dialog = GameWorld.Shown<DailyTaskDialog>();
        var game = GameData.Ins!;

        // Incomplete: grey, untouchable claim; the free change is offered.
        Assert.False(dialog.btnBg.RaycastTarget);
        Assert.NotEqual(ScreenKit.Look.Claimable, ScreenKit.LookOf(dialog.btnBg));
        Assert.Equal("0/" + Task(TaskType.GiftBox).Data.Target, dialog.progressText.Content);
        Assert.True(dialog.freeRefreshBtn.ActiveSelf);
        Assert.False(dialog.refreshBtn.ActiveSelf);

        // Complete: the claim pays and shows the next task.
        Complete();
        // The progress was counted directly on the module, so the dialog is refreshed by hand
        // before its button is checked.
        dialog.SetTaskInfo();
        Assert.True(dialog.btnBg.RaycastTarget);
        Assert.Equal(ScreenKit.Look.Claimable, ScreenKit.LookOf(dialog.btnBg));
        // Taken before the claim, since afterwards the current task is already the next one. The
        // total is compared with the amount alone, because this park started at zero.
        var reward = Task(TaskType.GiftBox).Data.Reward;
        dialog.ReceiveReward();
        Assert.Equal(reward.Amount, game.TotalDiamond);
        Assert.Same(Task(TaskType.BuyAnimal), dialog.Shown);
        Assert.Equal(Task(TaskType.BuyAnimal).DetailText, dialog.taskDes.Content);
        Assert.Contains("EntrustDialog", File.ReadAllText(world.Host.StatsLogPath));

        // The free change of an incomplete task pays nothing; the video change is offered from then on.
        var power = game.TotalPower;
        // Spends the day's one free change: BuyAnimal is left unfinished and Produce follows. The
        // second call further down finds it used and must leave the task alone.
        dialog.OnFreeRefresh();
        Assert.Equal(TaskType.Produce, Tasks.currentTask);
        Assert.Equal(power, game.TotalPower);
        Assert.False(dialog.freeRefreshBtn.ActiveSelf);
        Assert.True(dialog.refreshBtn.ActiveSelf);
        dialog.OnFreeRefresh();
        Assert.Equal(TaskType.Produce, Tasks.currentTask);

        // A complete task changed after a video pays its reward; a video closed early changes nothing.
        Complete();
        var produce = Task(TaskType.Produce).Data.Reward;
        var before = game.TotalDiamond;
        watched = false;
        dialog.OnRefresh();
        world.Step();
        Assert.Equal(TaskType.Produce, Tasks.currentTask);
        watched = true;
        dialog.OnRefresh();
        // The request is answered during this step, so the chain is checked after it, for the
        // abandoned video as well as the finished one.
        world.Step();
        Assert.Equal(TaskType.EvolveLand, Tasks.currentTask);
        Assert.Equal(before + produce.Amount, game.TotalDiamond);
        Assert.Same(Task(TaskType.EvolveLand), dialog.Shown);

        // On the last task both changes are refused with the toast.
        var toasts = Toasts();
        // Jumps straight to the end of the chain. The video handler still answers with success
        // here, so the refusal comes from having no next task.
        Tasks.currentTask = TaskType.GiftBoxMoreTimes;
        dialog.OnFreeRefresh();
        dialog.OnRefresh();
        world.Step();
        Assert.Equal(TaskType.GiftBoxMoreTimes, Tasks.currentTask);
        // One toast for the free change and one for the video change.
        Assert.Equal(2, toasts.Count(t => t == LocalizedUtil.T(LString.No_More_Task)));

        // The finished chain: the claim stays grey and the dialog says so.
        Complete();
        dialog.ReceiveReward();
        Assert.True(Tasks.TaskAllComplete);
        Assert.False(dialog.btnBg.RaycastTarget);
        Assert.True(dialog.allCompleteText.SceneObject.ActiveSelf);
        dialog.Back();
        Assert.Empty(GameWorld.OnMenu<DailyTaskDialog>());
    }

    [Fact]
    public void A_claim_puts_the_reward_and_the_next_task_on_disk_in_one_write()
    {
        using var world = new GameWorld();
        Complete();
        // Null when nothing is stored yet, so the check before the claim holds both for an empty
        // store and for one that still names an earlier task.
        int? StoredTask() => world.OnDisk(DailyTask.TaskInfoKey) is { } t ? JObject.Parse(t)!["CurrentTask"].AsInt() : null;
        Assert.NotEqual((int)TaskType.BuyAnimal, StoredTask());
        Tasks.Claim();
        // No save cycle ran: the claim itself wrote the game.
        Assert.Equal((int)TaskType.BuyAnimal, StoredTask());
        // The progress, the next task and the diamonds are read from disk together. If one were
        // written later, quitting in between could lose the reward or pay it twice.
        var stored = JObject.Parse(world.OnDisk(DailyTask.TaskInfoKey)!)!;
        Assert.Equal(Task(TaskType.GiftBox).Progress, stored["GiftBox"]["Progress"].AsInt());
        var game = JObject.Parse(world.OnDisk(GameData.StoreKey)!)!;
        Assert.Equal(Task(TaskType.GiftBox).Data.Reward.Amount, game["TotalDiamond"].AsInt());
    }

    /// <summary>The screen span of a text (x from its world corners).</summary>
    static (float left, float right) Span(Text text)
    {
        var c = text.SceneObject.Rect().GetWorldCorners();
        return (c.Min(p => p.X), c.Max(p => p.X));
    }

    /// <summary>
    /// The strip reads as one message inside its pill: a text that fits stands still with no second copy; a long
    /// one scrolls with the copy a window behind, so the window never shows parts of both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_board_strip_shows_its_text_once_inside_its_window(bool longText)
    {
        using var world = BoardWorld.Open();
        var tip = BoardWorld.Board.SceneObject.GetComponentInChildren<TaskTip>(true)!;
        // The long text is the task's own text four times over, to be wider than the window; the
        // short one has to fit inside it.
        var text = longText ? string.Concat(Enumerable.Repeat(Task(TaskType.GiftBox).DetailText + " ", 4)) : "Feed";
        tip.taskDes1.Content = tip.taskDes2.Content = text;
        // The fitters are run by hand, in this order before GetTileSize, so the texts have the
        // width of the new content when the strip measures them. Otherwise the measure would be
        // that of the former text.
        tip.taskDes1.SceneObject.GetComponent<ContentSizeFitter>()!.SetLayoutHorizontal();
        tip.taskDes2.SceneObject.GetComponent<ContentSizeFitter>()!.SetLayoutHorizontal();
        tip.moveText.GetTileSize();
        // The window is the parent of the moving object: the part that stays put while the text
        // passes through it.
        var window = tip.moveText.Transform.Parent!.SceneObject.Rect().GetWorldCorners();
        var (wl, wr) = (window.Min(p => p.X), window.Max(p => p.X));
        var pill = tip.SceneObject.Rect().GetWorldCorners();
        Assert.True(wl >= pill.Min(p => p.X) && wr <= pill.Max(p => p.X), "the window is inside the pill");
        world.Step();
        // The baseline is taken after one step, once the strip has settled on the new text.
        var at = Span(tip.taskDes1);
        // Twelve samples half a second apart cover six seconds of movement; a single look could
        // miss the moment when both copies show.
        for (var step = 0; step < 12; step++)
        {
            world.Run(0.5);
            var one = Span(tip.taskDes1);
            if (!longText)
            {
                Assert.False(tip.taskDes2.SceneObject.ActiveSelf);
                // Exact equality with the baseline: a text that fits must not drift at all. The
                // centre below is compared to one decimal place.
                Assert.Equal(at, one);
                // centred in its window
                Assert.Equal((wl + wr) / 2, (one.left + one.right) / 2, 1);
                continue;
            }
            Assert.True(tip.taskDes2.SceneObject.ActiveSelf);
            // The gap is checked with one unit of slack. In a window from 0 to 200, a first text
            // ending at 50 puts its copy at about 250 or beyond, out of view.
            var two = Span(tip.taskDes2);
            // the copy follows a whole window behind
            Assert.True(two.left - one.right >= wr - wl - 1, $"the copies are {two.left - one.right} apart in a {wr - wl} window");
            // A text is in view when its span overlaps the window; strict comparisons keep one
            // that merely touches an edge from counting.
            var firstInView = one.right > wl && one.left < wr;
            var secondInView = two.right > wl && two.left < wr;
            Assert.False(firstInView && secondInView, $"both copies in view at {step * 0.5 + 0.5} s");
        }
        if (longText) Assert.True(tip.moveText.IsMoving);
    }

    [Fact]
    public void The_board_strip_follows_the_current_task_and_the_red_point_shows_a_claim()
    {
        using var world = BoardWorld.Open();
        var board = BoardWorld.Board;
        // The argument includes inactive objects, so the strip is found even when hidden, and the
        // next line can check that it is shown.
        var tip = board.SceneObject.GetComponentInChildren<TaskTip>(true)!;
        Assert.True(tip.SceneObject.ActiveSelf);
        Assert.False(board.dailyTaskRedPoint.ActiveSelf);
        var first = Task(TaskType.GiftBox);
        Assert.Equal(first.DetailText, tip.taskDes1.Content);
        Assert.Equal(first.DetailText, tip.taskDes2.Content);
        Assert.Equal("0/" + first.Data.Target, tip.progressText.Content);
        Assert.True(tip.unCompleteObj.ActiveSelf);

        // No step follows before the checks: the red point and the strip must change within the
        // progress call itself.
        Complete();
        Assert.True(board.dailyTaskRedPoint.ActiveSelf);
        Assert.True(tip.completeObj.ActiveSelf);
        Assert.False(tip.unCompleteObj.ActiveSelf);
        // The complete look keeps the numbers it last showed.
        var shown = tip.progressText.Content;
        // Counts past the target. The strip shows its complete look by now and must not rewrite
        // the numbers under it.
        Tasks.AddProgress(TaskType.GiftBox);
        Assert.Equal(shown, tip.progressText.Content);

        Tasks.Claim();
        Assert.False(board.dailyTaskRedPoint.ActiveSelf);
        Assert.Equal(Task(TaskType.BuyAnimal).DetailText, tip.taskDes1.Content);
        Assert.True(tip.unCompleteObj.ActiveSelf);

        // A tap opens the dialog; the board's button does too.
        tip.TipClick();
        world.Step();
        Assert.Single(GameWorld.OnMenu<DailyTaskDialog>());
        // Closes the first dialog, so the one found next was opened by the board's button.
        ModMenu.Ins!.Back(true);
        board.ShowDailyTaskDialog();
        world.Step();
        Assert.Single(GameWorld.OnMenu<DailyTaskDialog>());
        ModMenu.Ins.Back(true);

        // The finished chain hides the strip.
        Tasks.currentTask = TaskType.GiftBoxMoreTimes;
        // Claiming the last task finishes the chain, even though the tasks between were jumped
        // over and not claimed.
        Complete();
        Tasks.Claim();
        Assert.False(tip.SceneObject.ActiveSelf);
        Assert.False(board.dailyTaskRedPoint.ActiveSelf);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Each edit breaks one thing in the shipped table, and the third value is a piece of the error
    /// it must cause. The edits go by row number and rely on rows being in type order: giving row 1
    /// type 0 repeats GiftBox, 9 is one past the last type, and row 8 is the last task.
    /// </summary>
    public static TheoryData<string, Action<JArray>, string> BadTables => new()
    {
        { "a type twice", t => ((JObject)t[1])["Type"] = 0, "listed twice" },
        { "a target of 0", t => ((JObject)t[2])["Target"] = 0, "Target must be at least 1" },
        { "a missing column", t => ((JObject)t[3]).Remove("RewardAmount"), "\"RewardAmount\" is missing" },
        { "a reward kind the chain cannot pay", t => ((JObject)t[0])["RewardType"] = 4, "RewardType" },
        { "an unknown type", t => ((JObject)t[4])["Type"] = 9, "is not a task type" },
        { "a task left out", t => t.RemoveAt(8), "lacks the task" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_row_is_a_named_load_error_and_the_stored_chain_is_left_alone(string what, Action<JArray> edit, string error)
    {
        // A valid chain in progress, compared character for character at the end, so even a
        // rewrite with the same meaning but another layout would fail.
        const string stored = "{\"GiftBox\":{\"Progress\":1},\"CurrentTask\":1,\"FreeRefreshTask\":false,\"TaskAllComplete\":false}";
        using var world = new GameWorld(Tables.Of(Tables.Edit("TaskData", t => edit((JArray)t))), beforeModules: w =>
        {
            // Marks the stored chain as today's, in seconds, so a new-day reset cannot be the
            // reason for a change to it.
            VeyPlugin.Security.PlayerPrefsAES.SetLong(DailyTask.FlushTaskKey, w.Clock.UnixMilliseconds / 1000);
            VeyPlugin.Security.PlayerPrefsAES.SetString(DailyTask.TaskInfoKey, stored);
        });
        Assert.False(Tasks.IsLoad, what);
        // The error has to name the table as well as the fault, so that the bad row can be found.
        Assert.Contains(world.Errors, e => e.Contains("TaskData") && e.Contains(error));
        // Nothing counts, nothing is claimed, and neither a claim nor the quit path writes over the stored chain.
        Tasks.AddProgress(TaskType.GiftBox);
        Assert.Null(Tasks.Claim());
        Assert.False(Tasks.RefreshTask());
        Assert.Null(Tasks.CurrentInfo);
        // Ends the run and starts another, so the stored text is read after a quit and a second
        // failed load.
        world.Restart();
        Assert.Equal(stored, world.OnDisk(DailyTask.TaskInfoKey));
    }

    [Fact]
    public void A_stored_task_outside_the_chain_is_logged_and_the_chain_goes_on_from_the_start()
    {
        using var world = new GameWorld();
        world.Restart(beforeModules: _ =>
        {
            // Today's mark again: with an old one the chain would be reset for the new day, and
            // the bad values would never be tested.
            VeyPlugin.Security.PlayerPrefsAES.SetLong(DailyTask.FlushTaskKey, world.Clock.UnixMilliseconds / 1000);
            VeyPlugin.Security.PlayerPrefsAES.SetString(DailyTask.TaskInfoKey, "{\"CurrentTask\":42,\"GiftBox\":{\"Progress\":-3}}");
        });
        Assert.True(Tasks.IsLoad);
        // 42 is outside the types 0 to 8, so the chain falls back to its first task while the
        // module still counts as loaded.
        Assert.Equal(TaskType.GiftBox, Tasks.currentTask);
        // The stored -3 is raised to 0; a negative count would make the task longer than its
        // target.
        Assert.Equal(0, Task(TaskType.GiftBox).Progress);
        Assert.Contains(world.Errors, e => e.Contains("names no task"));
        // The bad progress is logged with its path in the stored JSON, which tells the two faults
        // apart.
        Assert.Contains(world.Lines, l => l.text.Contains("\"TaskInfo.GiftBox.Progress\""));
    }

    [Fact]
    public void The_shipped_chain_holds_the_nine_tasks_with_small_targets_and_texts_in_every_language()
    {
        // Compares the raw rows with the enum, in order. The table edits above pick rows by
        // position and depend on this.
        Assert.Equal(Enum.GetValues<TaskType>().Select(t => (int)t), Shipped);
        using var world = new GameWorld();
        Assert.True(Tasks.IsLoad);
        Assert.All(Tasks.Tasks, t => Assert.InRange(t.Data.Target, 1, 5));
        Assert.All(Tasks.Tasks, t => Assert.InRange(t.Data.Reward.Amount, 1, 50));
        foreach (var language in new[] { VeyPlugin.Localization.LanguageEnum.zh, VeyPlugin.Localization.LanguageEnum.zht, VeyPlugin.Localization.LanguageEnum.en })
        {
            // The language changes under a running world, so DetailText has to give the new
            // language's text when it is read again.
            GameWorld.UseLanguage(language);
            foreach (var t in Tasks.Tasks)
            {
                Assert.Contains(t.Data.Target.ToString(System.Globalization.CultureInfo.InvariantCulture), t.DetailText);
                // Catches a text that comes out as its own key.
                Assert.DoesNotContain("TaskDes_", t.DetailText);
            }
        }
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The keys checked in each language folder: nine tasks, then eight achievement titles and
    /// eight details, then the fixed labels. A new task or achievement needs its range widened
    /// here, or its texts go unchecked.
    /// </summary>
    static readonly string[] TextKeys =
    [
        .. Enumerable.Range(0, 9).Select(i => $"TaskDes_{i}"),
        .. Enumerable.Range(0, 8).Select(i => $"AchievementTitleDes_{i}"),
        .. Enumerable.Range(0, 8).Select(i => $"AchievementDetailDes_{i}"),
        LString.UI_ACHIEVEMENTITEM_REFRESHINFO, LString.UI_ACHIEVEMENTITEM_REFRESHINFO_1, LString.No_More_Task,
        LString.DailyTaskDialog_Content_DialogBg_TitleBg_Title, LString.DailyTaskDialog_Content_Reward_RewardItem_Text,
        LString.DailyTaskDialog_Content_Reward_ReceiveBtn_Text, LString.DailyTaskDialog_Refresh_Label,
        LString.DailyTaskDialog_Free_Refresh_Label, LString.DailyTaskDialog_AllComplete,
        LString.AchievementDialog_Content_DialogBg_TitleBg_Title, LString.TaskTip_Complete,
    ];

    /// <summary>
    /// Reads a language's two text files as one table, so a key may stand in either of them.
    /// </summary>
    static JObject Texts(string folder)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", folder);
        var all = JObject.Parse(File.ReadAllText(Path.Combine(dir, "ScriptText.json")))!;
        all.Merge(JObject.Parse(File.ReadAllText(Path.Combine(dir, "UIPrefabText.json")))!);
        return all;
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("en")]
    [InlineData("")]
    public void Every_task_and_achievement_text_is_there_with_the_placeholders_of_the_english_one(string folder)
    {
        var texts = Texts(folder);
        var english = Texts("en");
        // Sorted, because languages order their words differently: "{0} of {1}" and "{1}: {0}"
        // match, while a lost or repeated placeholder does not. A placeholder with a format, such
        // as {0:N0}, is not matched by the pattern.
        static string[] Holes(string text) => System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order().ToArray();
        foreach (var key in TextKeys)
        {
            // A missing key becomes blank, so the next check fails with the folder and key named
            // instead of stopping on a read error.
            var text = texts[key].OptString("") ?? "";
            Assert.False(string.IsNullOrWhiteSpace(text), $"{folder}: no text for {key}");
            Assert.Equal(Holes(english[key].AsString()), Holes(text));
        }
        // The goals name their targets; the titles need no level number.
        for (var i = 0; i < 9; i++) Assert.Contains("{0}", texts[$"TaskDes_{i}"].AsString());
    }
}
