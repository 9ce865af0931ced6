/*
 * Checks the collection's task list through its live row objects, without looking at pixels. Each
 * test builds a world from made-up task tables, sets progress on the task data, and only then
 * opens the panel through TaskPanel. After scrolling, switching tabs or claiming,
 * AssertRowsShowTheirTasks compares the live rows with the data at their indexes. The number of
 * row objects and their identity show that rows are reused rather than added. Scrolls and tab
 * changes are followed by a world step before the rows are read.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.Activities;

/// <summary>
/// The collection's task list over many tasks: rows are reused while scrolling, each as tall as its requirement
/// lines, and a reused row shows and claims the task it now holds.
/// </summary>
public class TaskListTests
{
    /// <summary>Task i asks for one, two or three entries in turn and pays i + 1 diamonds.</summary>
    internal static string ManyTasks(int n) => "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
        CollectionTests.TaskRow(i, $"t{i}", (i % 3) switch { 0 => "30001_1", 1 => "30001_1_30002_1", _ => "30001_1_30002_1_1_1" },
            type: 3, what: 2, range: i + 1))) + "]";

    internal static Dictionary<string, string> TablesWith(string tasks) => Tables.Of(
        new KeyValuePair<string, string>("IllustratedHandbookData.json", CollectionTests.Entries),
        new KeyValuePair<string, string>("IllustratedHandbookTask.json", tasks));

    /// <summary>
    /// Tasks are kept in two lists by whether they have been claimed: false holds the open ones,
    /// true the claimed ones.
    /// </summary>
    static List<TuJianTaskData> Open() => DataStorage.Ins!.GetTuJianTaskDatasbyType()[false];

    static SimpleFitterScroller TaskPanel(GameWorld world)
    {
        // Progress has to be set before this call, as the rows already exist when it returns.
        IllustrationDialog.Show();
        world.Step(3);
        var d = GameWorld.Shown<IllustrationDialog>();
        d.AchievementBtnClick();
        world.Step(1);
        return d.taskSimpleScroller;
    }

    /// <summary>
    /// Child 0 is left out: with four children, indexes 1 to 3 are looked at. Only active ones
    /// count, so a line hidden after reuse isn't taken for a shown one.
    /// </summary>
    static int ShownLines(TujianTaskDataSet row) =>
        Enumerable.Range(1, row.genTask.Transform.ChildCount - 1).Count(i => row.genTask.Transform.GetChild(i).SceneObject.ActiveSelf);

    /// <summary>
    /// Positions get more negative down the list, so the sign is turned: an anchored Y of -6 is a
    /// top of 6.
    /// </summary>
    static float Top(TujianTaskDataSet row) => -((RectTransform)row.Transform).AnchoredPosition.Y;
    static float Height(TujianTaskDataSet row) => ((RectTransform)row.Transform).Rect.Height;

    /// <summary>Every live row holds the task at its index and shows it whole: title, reward, lines, height, state.</summary>
    internal static void AssertRowsShowTheirTasks(SimpleFitterScroller list)
    {
        // Without this an empty list would pass, as the loop would have nothing to check.
        Assert.NotEmpty(list.VisibleHolders);
        foreach (var h in list.VisibleHolders)
        {
            var row = (TujianTaskDataSet)h.cellView!;
            var task = (TuJianTaskData)list.datas![h.ItemIndex]!;
            Assert.Same(task, row.tuJianTaskData);
            Assert.Equal(LocalizedUtil.T(task.taskConfig.Name), row.Name.Content);
            Assert.Equal(TujianTaskDataSet.RewardText(task.taskConfig), row.ReWardText.Content);
            var lines = GenTaskContent.LineCount(task.taskConfig.Content);
            Assert.Equal(lines, ShownLines(row));
            Assert.Equal(TujianTaskDataSet.HeightFor(lines), Height(row), 2);
            // Claiming adds 100 to the progress, so a finished task stands at 1 before the claim
            // and at 101 after it. This tells the two apart without an exact float comparison.
            var claimed = task.pro > 99.99f;
            Assert.Equal((claimed, !claimed), (row.fin.ActiveSelf, row.getBtn.ActiveSelf));
            Assert.Equal(claimed ? 0.7f : 1f, row.Name.Color.A, 3);
            if (!claimed) Assert.Equal(task.pro > 0.99f ? ScreenKit.Look.Claimable : ScreenKit.Look.Unaffordable, ScreenKit.LookOf(row.getBtnBg));
        }
    }

    /// <summary>
    /// The content is read in twos between underscores: four fields make two lines, ten make five.
    /// </summary>
    [Theory]
    [InlineData("30001_1", 1)]
    [InlineData("30001_1_30002_1", 2)]
    [InlineData("30001_1_30002_1_1_1_10001_1_20001_1", 5)]
    // A category task shows only its first pair.
    [InlineData("30000_3", 1)]
    [InlineData("30000_3_30001_2", 1)]
    public void A_row_is_as_tall_as_its_lines_and_the_next_row_starts_below_it(string content, int lines)
    {
        using var world = new GameWorld(TablesWith("[" + CollectionTests.TaskRow(1, "t_a", content) + "," +
            CollectionTests.TaskRow(2, "t_b", "30001_1") + "]"));
        var list = TaskPanel(world);
        // Rows are found by name through the data, since the list's order need not be the table's;
        // the lines below work whichever comes first.
        var a = list.RowAt(list.datas!.IndexOf(Open().Single(t => t.taskConfig.Name == "t_a")))!;
        var b = list.RowAt(list.datas!.IndexOf(Open().Single(t => t.taskConfig.Name == "t_b")))!;
        var first = Top(a) < Top(b) ? a : b;
        var second = first == a ? b : a;

        Assert.Equal(lines, ShownLines(a));
        Assert.Equal(TujianTaskDataSet.HeightFor(lines), Height(a), 2);
        Assert.Equal(TujianTaskDataSet.HeightFor(1), Height(b), 2);
        Assert.Equal(6f, Top(first), 2);
        // Rows are 12 apart after a margin of 6: a first row 100 high would put the second at 6 +
        // 100 + 12 = 118. The content height adds the same margin at the bottom.
        Assert.Equal(Top(first) + Height(first) + 12, Top(second), 2);
        Assert.Equal(6 + Height(a) + 12 + Height(b) + 6, list.content.Rect.Height, 2);
    }

    [Fact]
    public void Rows_are_reused_while_scrolling_and_show_the_task_and_state_they_now_hold()
    {
        using var world = new GameWorld(TablesWith(ManyTasks(200)));
        var open = Open();
        // Every second task is made claimable, so neighbouring rows differ in state and a reused
        // row that keeps its old button look is caught.
        for (var i = 1; i < open.Count; i += 2) open[i].pro = 1;
        var list = TaskPanel(world);
        var made = list.RowObjects;
        // A few rows serve 200 tasks; this count is the baseline that must not change in any later
        // step.
        Assert.InRange(made, 3, 8);
        var firstRows = list.VisibleHolders.Select(h => h.cellView).ToHashSet();
        AssertRowsShowTheirTasks(list);

        foreach (var at in new[] { 57, 100, 163, 199 })
        {
            list.ScrollTo(at);
            world.Step(1);
            Assert.NotNull(list.RowAt(at));
            Assert.Equal(made, list.RowObjects);
            AssertRowsShowTheirTasks(list);
        }
        // The rows at the end are rows first made for the top of the list.
        Assert.Contains(list.VisibleHolders, h => firstRows.Contains(h.cellView));

        // Half the tasks claimed: the claimed tab's rows carry the mark, and the same rows lose it on the open tab.
        var dialog = GameWorld.Shown<IllustrationDialog>();
        // The claim is imitated by hand on the data: add 100, then move the task to the other
        // list. The tasks are copied with ToList first, so that removing them can't disturb the
        // enumeration.
        var lists = DataStorage.Ins!.GetTuJianTaskDatasbyType();
        foreach (var t in open.Where((_, i) => i % 2 == 0).ToList())
        {
            t.pro += 100;
            lists[false].Remove(t);
            lists[true].Add(t);
        }
        dialog.tFin.IsOn = true;
        world.Step(1);
        // The even positions of 200 tasks were claimed, which makes 100.
        Assert.Equal(100, list.ShownRows);
        list.ScrollTo(60);
        world.Step(1);
        AssertRowsShowTheirTasks(list);
        Assert.All(list.VisibleHolders, h => Assert.True(((TujianTaskDataSet)h.cellView!).fin.ActiveSelf));

        // Going back to the open tab makes rows that just carried the mark show unclaimed tasks,
        // so the mark and the faded name must be undone.
        dialog.tUnFin.IsOn = true;
        world.Step(1);
        list.ScrollTo(60);
        world.Step(1);
        AssertRowsShowTheirTasks(list);
        Assert.Equal(made, list.RowObjects);
    }

    [Fact]
    public void Claiming_from_a_reused_row_pays_the_task_that_row_shows()
    {
        using var world = new GameWorld(TablesWith(ManyTasks(200)));
        foreach (var t in Open()) t.pro = 1;
        var list = TaskPanel(world);
        var made = list.RowObjects;
        var firstRows = list.VisibleHolders.Select(h => h.cellView).ToHashSet();

        list.ScrollTo(120);
        world.Step(1);
        // Picks a row that was made for the top of the list and now holds a task past 120. If its
        // button still pointed at its first task, the wrong one would be paid.
        var holder = list.VisibleHolders.First(h => h.ItemIndex > 120 && firstRows.Contains(h.cellView));
        var row = (TujianTaskDataSet)holder.cellView!;
        // Taken before the click, because claiming removes the task from the list and shifts what
        // the index refers to.
        var task = (TuJianTaskData)list.datas![holder.ItemIndex]!;
        var diamonds = GameData.Ins!.TotalDiamond;

        row.OnButtonGetClick();

        // Each task has its own reward, so the amount tells which one was paid: t125 pays 126.
        Assert.Equal(diamonds + (int)task.taskConfig.ReWardRange, GameData.Ins!.TotalDiamond);
        var claimed = DataStorage.Ins!.GetTuJianTaskDatasbyType()[true];
        Assert.Same(task, Assert.Single(claimed));
        Assert.True(task.pro > 99.99f);
        Assert.DoesNotContain(task, list.datas!.Cast<TuJianTaskData>());
        Assert.Equal(199, list.ShownRows);
        Assert.Equal(made, list.RowObjects);
        AssertRowsShowTheirTasks(list);
    }
}
