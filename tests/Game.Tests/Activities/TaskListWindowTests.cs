/*
 * Drives the task panel in a real window over 200 tasks and checks that the same few row objects
 * serve the whole scroll. The shipped tasks are repeated and trimmed into a table, and a
 * SceneScript taps the tab, drags the list, then steps through to the last index. The steps are
 * only described at first and run in order at RunOn; they share the dialog, the list, the grab
 * point and the row counts through captured variables. Each screenshot step also checks the live
 * rows, and the collected counts are compared at the end.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using System.Text.Json;
using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.Activities;

/// <summary>The task panel drawn for real over 200 tasks: the top, a drag, the middle and the end, with the same few rows alive.</summary>
public class TaskListWindowTests
{
    /// <summary>The shipped tasks over and over, cut to one, two or three requirements in turn so the rows differ in height.</summary>
    static KeyValuePair<string, string> TwoHundredTasks()
    {
        // The rows read from this document are valid only until it is disposed, so the new table
        // is serialized before the method returns.
        using var shipped = JsonDocument.Parse(Tables.Shipped("IllustratedHandbookTask"));
        var rows = shipped.RootElement.EnumerateArray().ToArray();
        var all = new List<object>();
        for (var i = 0; i < 200; i++)
        {
            // Starts again from the first shipped task when they run out; the number i + 1 keeps
            // the repeated rows distinct.
            var row = rows[i % rows.Length];
            var pairs = row.GetProperty("Content").GetString()!.Split('_');
            // The split gives single fields, two to a requirement. For i = 4 the limit is 1 + 4 %
            // 3 = 2, so a task with six fields keeps its first four, and one with two fields keeps
            // both.
            var keep = Math.Min(pairs.Length / 2, 1 + i % 3);
            all.Add(new Dictionary<string, object>
            {
                ["No"] = i + 1,
                ["Name"] = row.GetProperty("Name").GetString()!,
                ["Content"] = string.Join("_", pairs.Take(keep * 2)),
                ["ReWard"] = row.GetProperty("ReWard").GetString()!,
                ["ReWardType"] = row.GetProperty("ReWardType").GetInt32(),
                ["ReWardContent"] = row.GetProperty("ReWardContent").GetInt32(),
                ["ReWardRange"] = row.GetProperty("ReWardRange").GetDouble(),
            });
        }
        return new("IllustratedHandbookTask.json", JsonSerializer.Serialize(all));
    }

    [SkippableFact]
    public void Two_hundred_tasks_scroll_top_to_end_on_the_same_few_rows()
    {
        var tables = Tables.Of(TwoHundredTasks());
        var (shots, counts) = GameWorld.InWindow("tasklist", world =>
        {
            GameData.IsGuideDone = true;
            IllustrationDialog.Show();
            // Filled in by the script's steps. Later steps take their points as functions, so
            // these are read when the step runs and not while the script is being built.
            IllustrationDialog d = null!;
            SimpleFitterScroller list = null!;
            var counts = new List<int>();
            var grab = Vector2.Zero;
            var script = new SceneScript(run =>
                {
                    var open = DataStorage.Ins!.GetTuJianTaskDatasbyType()[false];
                    Assert.Equal(200, open.Count);
                    // Every fourth task, 50 in all, is made claimable before the panel is opened,
                    // so both button looks occur among the rows.
                    for (var i = 0; i < open.Count; i += 4) open[i].pro = 1;
                    run.Frames(20);
                    d = GameWorld.Shown<IllustrationDialog>();
                })
                .Tap("tasks", () => Centre(d.task.Transform.Parent!.SceneObject.GetComponent<Image>()!))
                .Wait("tasks-drawn", 20)
                .Screenshot("top", (_, _) =>
                {
                    list = d.taskSimpleScroller;
                    Assert.Equal(200, list.ShownRows);
                    counts.Add(list.RowObjects);
                    TaskListTests.AssertRowsShowTheirTasks(list);
                })
                .Press("grab", () => grab = Centre(d.taskSimpleScroller.RowAt(2)!.Name))
                // Screen points run upwards: the finger pushes the list up.
                .Drag("drag-up", () => grab + new Vector2(0, 360), 20)
                .Release("let-go")
                .Wait("settle", 30)
                .Screenshot("dragged", (_, _) =>
                {
                    // The finger moves 360, and a scroll of more than 200 is enough, so the exact
                    // distance isn't pinned.
                    Assert.True(list.Offset > 200, $"the drag scrolled {list.Offset}");
                    counts.Add(list.RowObjects);
                    TaskListTests.AssertRowsShowTheirTasks(list);
                })
                .Do("through-to-the-middle", run =>
                {
                    for (var i = 0; i <= 100; i++)
                    {
                        // Moves one index per frame, so a row object added anywhere on the way
                        // shows up in the counts, which a single jump to 100 could miss.
                        list.ScrollTo(i);
                        run.Frames(1);
                        counts.Add(list.RowObjects);
                    }
                })
                .Wait("middle-drawn", 5)
                .Screenshot("middle", (_, _) =>
                {
                    Assert.NotNull(list.RowAt(100));
                    TaskListTests.AssertRowsShowTheirTasks(list);
                })
                .Do("through-to-the-end", run =>
                {
                    for (var i = 101; i < 200; i++)
                    {
                        // Goes on from 101, so each index from 0 to 199 is scrolled to once over
                        // the two runs.
                        list.ScrollTo(i);
                        run.Frames(1);
                        counts.Add(list.RowObjects);
                    }
                })
                .Wait("end-drawn", 5)
                .Screenshot("end", (_, _) =>
                {
                    // 199 is the last index of the 200 tasks.
                    Assert.NotNull(list.RowAt(199));
                    // Scrolled as far as the list goes: its end on the view's end.
                    Assert.Equal(list.content.Rect.Height - list.Viewport!.Rect.Height, list.Offset, 1);
                    TaskListTests.AssertRowsShowTheirTasks(list);
                });
            var result = script.RunOn(world.Engine);
            return (result.Screenshots, counts);
        }, tables: tables);
        Assert.Equal(4, shots.Count);
        // Two counts come from the top and dragged shots, 101 from the way to the middle and 99
        // from the way to the end. A step that was skipped would leave the total short.
        Assert.Equal(2 + 200, counts.Count);
        // A single distinct value means no row object was added or dropped during the scroll; on
        // failure the whole sequence is printed to show where it changed.
        Assert.True(counts.Distinct().Count() == 1, string.Join(",", counts));
        Assert.InRange(counts[0], 3, 8);
    }
}
