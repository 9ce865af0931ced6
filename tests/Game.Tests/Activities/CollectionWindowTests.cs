/*
 * Plays one visit to the collection in a real window, once in Chinese and once in English, using
 * the game's full tables. The test chains named steps on a SceneScript and then runs them in order
 * with RunOn; each step relies on the screen the one before it left. Steps share the captured
 * variables d, first and diamonds, which earlier steps fill for later ones. Screenshots carry
 * checks on pixels through Count or on the state of the dialog, and the Wait steps give the screen
 * frames to settle.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.Activities;

/// <summary>
/// The collection drawn for real under Xvfb and driven by taps: the fish page with found and unknown entries,
/// another page, an entry's detail, a locked page, the task panel, a claim and the claimed tab.
/// </summary>
public class CollectionWindowTests
{
    /// <summary>
    /// Turns an entry number into the name that AddTujianTimesByName expects; an unknown number
    /// throws.
    /// </summary>
    static string NameOf(int no) => DataConfig.Ins!.GetTuJianConfigs().Single(c => c.no == no).name;

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_grid_shows_what_was_found_and_the_task_panel_pays_a_claim(LanguageEnum language)
    {
        var (shots, checks) = GameWorld.InWindow("collection", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            var s = DataStorage.Ins!;
            // Still null while the script is being built. The steps take lambdas such as () =>
            // Centre(d.tabs[0]) so that d is read only when a step runs, after the first step has
            // set it.
            IllustrationDialog d = null!;
            TujianTaskDataSet? first = null;
            var checks = new List<string>();
            var diamonds = 0;
            var script = new SceneScript(run =>
                {
                    // Only the fruit flag is set. The insect flag is left alone, and the later tap
                    // on the insect tab relies on that page being locked.
                    s.CanShowFruit = true;
                    // Three fish finish a task; a rare fish, a fruit found twice, and fish left to find.
                    foreach (var no in new[] { 30013, 30032, 30023, 30001, 30051, 1, 1 }) s.AddTujianTimesByName(NameOf(no));
                    // The longest fruit name, on the last fruit page.
                    s.AddTujianTimesByName(s.GetTuJianDatasbyType(0).Where(e => e.config.rarity == 5).ElementAt(0).config.name);
                    IllustrationDialog.Show();
                    // The dialog is looked up only after these frames, when it is shown and drawn.
                    run.Frames(30);
                    d = GameWorld.Shown<IllustrationDialog>();
                })
                .Screenshot($"{language}-fish-page", (png, _) =>
                {
                    // Lavender plates of the found fish, grey ones of the rest, a red point on the fish tab.
                    Assert.True(Count(png, c => KitColors.Distance(c, (166, 153, 255)) < 24) > 600, "no plates of found entries");
                    // Both limits are counts from Count, which looks at a quarter of the pixels:
                    // 3000 hits stand for about 12000 grey pixels on screen.
                    Assert.True(Count(png, c => KitColors.Distance(c, (204, 204, 204)) < 10) > 3000, "no plates of unknown entries");
                    // Fish and fruit have new finds and the vegetables have none, so tabs 3 and 0
                    // carry a red point and tab 1 does not.
                    Assert.True(d.redpoints[3].ActiveSelf && d.redpoints[0].ActiveSelf && !d.redpoints[1].ActiveSelf);
                })
                .Tap("fruit-tab", () => Centre(d.tabs[0]))
                .Wait("fruit-drawn", 10)
                .Screenshot($"{language}-fruit-page")
                .Check("fruit-shown", () => Assert.Equal(0, d.shownType))
                .Tap("open-apple", () => Centre(((IconsCell)d.simpleScroller.VisibleHolders[0].Root.SceneObject.GetComponent<IconsCell>()!).slots[0]))
                .Wait("detail-drawn", 20)
                .Screenshot($"{language}-detail", (png, _) =>
                {
                    // Fruit number 1 was found twice in the first step, hence the "2". Two
                    // different fruits were new, so opening one leaves a counter of 1.
                    var detail = GameWorld.Shown<IconDialog>();
                    Assert.Equal("2", detail.times.Content);
                    // The apple is opened; the rare fruit is still new.
                    Assert.Equal(1, s.redpointshuiguo);
                })
                .Tap("close-detail", () => Centre(GameWorld.Shown<IconDialog>().title.Transform.Parent!.Find("CloseBtn")!.SceneObject.GetComponent<Image>()!))
                .Wait("detail-closed", 10)
                .Check("back-on-the-book", () => Assert.Empty(GameWorld.OnMenu<IconDialog>()))
                .Do("last-fruit-page", _ => d.simpleScroller.ScrollTo(d.pages.Count - 1))
                .Wait("last-page-drawn", 10)
                .Screenshot($"{language}-fruit-last-page", (_, _) =>
                {
                    // The pattern asks for a found entry of rarity 5 and skips empty slots, whose
                    // data is null. Single needs exactly one such slot on the visible pages, which
                    // holds because only one fruit of that rarity was found.
                    var slot = d.simpleScroller.VisibleHolders.SelectMany(h => h.Root.SceneObject.GetComponent<IconsCell>()!.slots)
                        .Single(x => x.data is { getTimes: > 0, config.rarity: 5 });
                    // A smaller type, and at most two lines that stay on the name plate.
                    if (language == LanguageEnum.en) Assert.True(slot.objName.FontSize < ScreenKit.TinySize, slot.objName.Content);
                    // The wrapped name must fit the height of its plate in both languages; the
                    // smaller type is demanded only of the English one.
                    Assert.True(slot.objName.LineCount <= 2 && slot.objName.PreferredHeight <= ((RectTransform)slot.buttom.Transform).Rect.Height,
                        $"{slot.objName.Content}: {slot.objName.LineCount} lines, {slot.objName.PreferredHeight} high");
                })
                .Tap("insect-tab", () => Centre(d.tabs[2]))
                .Wait("locked-drawn", 10)
                .Screenshot($"{language}-locked", (_, _) => Assert.True(d.gtip.ActiveSelf && !d.tujian.ActiveSelf))
                .Tap("tasks", () => Centre(d.task.Transform.Parent!.SceneObject.GetComponent<Image>()!))
                .Wait("tasks-drawn", 20)
                .Screenshot($"{language}-tasks", (png, _) =>
                {
                    // The top row is kept for the claim tap further down. It is task_4 because the
                    // finds of the first step complete it and full tasks are listed first.
                    first = d.taskSimpleScroller.RowAt(0);
                    Assert.NotNull(first);
                    Assert.Equal("task_4", first!.tuJianTaskData!.taskConfig.Name);
                    // The green bar of the done task and its green claim button.
                    Assert.True(Count(png, c => KitColors.Distance(c, ScreenKit.Accent) < 20) > 1500, "no progress or claim in green");
                })
                .Do("note-diamonds", _ => diamonds = GameData.Ins!.TotalDiamond)
                .Tap("claim", () => Centre(first!.getBtnBg))
                .Wait("claimed", 10)
                .Check("paid", () =>
                {
                    // The total was noted just before the tap, so the difference of 10 belongs to
                    // this claim alone.
                    Assert.Equal(diamonds + 10, GameData.Ins!.TotalDiamond);
                    Assert.DoesNotContain(s.GetTuJianTaskDatasbyType()[false], t => t.taskConfig.Name == "task_4");
                })
                .Tap("claimed-tab", () => Centre(d.tFin))
                .Wait("claimed-drawn", 10)
                .Screenshot($"{language}-claimed", (_, _) =>
                {
                    var row = d.taskSimpleScroller.RowAt(0)!;
                    // One task was claimed in this run, so the claimed tab has a single row.
                    Assert.Equal(1, d.taskSimpleScroller.ShownRows);
                    Assert.True(row.fin.ActiveSelf);
                    // The tab header is mirrored, with an x scale of -1, while the claimed tab is
                    // selected.
                    Assert.Equal(-1f, d.top.LocalScale.X);
                })
                .Tap("back-to-grid", () => Centre(d.back.Transform.Parent!.SceneObject.GetComponent<Image>()!))
                .Wait("grid-drawn", 10)
                .Check("grid-again", () => Assert.True(d.pannel1.ActiveSelf && !d.pannel2.ActiveSelf));
            // Nothing above has run yet; this plays the steps and collects the screenshots.
            var result = script.RunOn(world.Engine);
            return (result.Screenshots, checks);
        });
        // One for each Screenshot step: fish page, fruit page, detail, last fruit page, locked
        // page, tasks and claimed. A step added or removed changes this number.
        Assert.Equal(7, shots.Count);
        Assert.Empty(checks);
    }

    static int Count(Png png, Func<(int r, int g, int b), bool> match)
    {
        // Samples every second pixel in both directions, so a solid area of 100 by 100 pixels
        // counts 2500. The limits in the test are set for this step and must change along with it.
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
                if (match(png.At(x, y))) n++;
        return n;
    }
}
