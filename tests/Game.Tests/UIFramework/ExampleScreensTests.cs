/*
 * Checks the example screens from the command line switch down to drawn pixels. The switch is
 * parsed on its own, then the scene is loaded in a HeadlessEngine, where Tap presses the menu's
 * buttons and Shown, the stack's pages and the log tell what happened. A further test starts the
 * real executable with the switch, and the last one opens a window and compares screenshot
 * colours, with Click as its counterpart to Tap. The taps build on each other, so their order
 * within a test matters.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using AnimalPark;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using VeyUI;

namespace Game.Tests.UIFramework;

/// <summary>The example screens of the stack, the pool and the grid list, opened by --examples.</summary>
public class ExampleScreensTests
{
    [Fact]
    public void The_switch_is_parsed_and_listed_in_the_help_and_the_readme()
    {
        // The comparison is by value over the whole command line, so it also fails if the switch
        // alters another option.
        Assert.Equal(new CommandLine { Examples = true }, CommandLine.Parse(["--examples"], out var error));
        Assert.Null(error);
        Assert.Equal(new CommandLine { Examples = true, Headless = true, Frames = 4 }, CommandLine.Parse(["--headless", "--examples", "--frames", "4"], out _));
        Assert.False(CommandLine.Parse([], out _)!.Examples);
        // A shortened name is not accepted as a prefix of the option: parsing yields null and the
        // message repeats what was typed.
        Assert.Null(CommandLine.Parse(["--example"], out error));
        Assert.Contains("unknown option '--example'", error);
        Assert.Contains("--examples", CommandLine.Usage);
        var readme = File.ReadAllText(Repository.File("README.md"));
        Assert.Contains("| `--examples` |", readme);
    }

    /// <summary>
    /// Presses a button as a pointer would: move there, step, hold for two steps, release for two
    /// more. The position is read from the button's current rectangle, so the button must be laid
    /// out before the call.
    /// </summary>
    static void Tap(HeadlessEngine e, string button)
    {
        // Fails with the button's name instead of a bare null error, which matters in a long chain
        // of taps.
        var target = SceneObject.Find(button) ?? throw new Xunit.Sdk.XunitException("no button " + button);
        var at = target.Rect().WorldRect.Center;
        var input = e.Platform.Input;
        input.MousePosition = at;
        e.Step();
        input.MouseButtons[0] = true;
        e.Step(2);
        input.MouseButtons[0] = false;
        e.Step(2);
    }

    /// <summary>
    /// Looks through inactive screens as well and then keeps only one that is active in the
    /// hierarchy, so null means either hidden or not present.
    /// </summary>
    static SceneObject? Shown(string name) =>
        SceneObject.FindFirstOfType<UIStackTest>()!.GetComponentsInChildren<MsgTest>(true)
            .Select(m => m.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    [Fact]
    public void The_menu_covers_overlays_goes_back_and_uses_the_pool()
    {
        using var e = new HeadlessEngine();
        Scenes.LoadNow(ExampleScreens.SceneName);
        e.Step(3);
        var stack = SceneObject.FindFirstOfType<UIStackTest>()!;
        Assert.Single(stack.Pages);
        Assert.NotNull(Shown("TopPanel"));
        Assert.NotNull(Shown("MainBoard"));
        Assert.Contains("MainBoard OnUIShow : this is args1245UIStackTest(UIStackTest)", e.Infos);
        // the grid shows the visible ones of 151 colours, titled by index
        var grid = Shown("MainBoard")!.GetComponentInChildren<SimpleScroller>()!;
        Assert.Equal(151, grid.Data!.Count);
        Assert.All(grid.Data.Cast<Color>(), c => Assert.Equal(1f, c.A));
        var titles = grid.VisibleHolders.Select(h => h.Root.SceneObject.GetComponent<MyCell>()!.titleText!.Content).ToList();
        Assert.Contains(" Item 0", titles);
        // The list holds all 151 entries, but only the visible cells have holders. A count near
        // 151 would mean that cells are no longer limited to the view.
        Assert.InRange(titles.Count, 9, 24);

        e.ClearLog();
        Tap(e, "Stack1");
        Assert.Contains(ActivePanelDialog.ShownLog + "123", e.Infos);
        Assert.Contains(e.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith(ActivePanelDialog.ArgsLog + "123args", StringComparison.Ordinal));
        Assert.Contains("MainBoard OnUIPause False", e.Infos);
        var dialog = SceneObject.FindFirstOfType<ActivePanelDialog>()!;
        // The dialog's id varies, so only its shape is checked: one or two digits.
        Assert.Matches(new Regex(@"^id:\d{1,2}$"), dialog.GetComponentInChildren<Text>()!.Content);

        e.ClearLog();
        Tap(e, "Stack2");
        // The second screen opens on a page of its own, and the main board beneath it is hidden
        // rather than merely covered.
        Assert.Equal(2, stack.Pages.Count);
        Assert.Contains(e.Lines, l => l.level == LogLevel.Warning && l.text == ActivePanelDialog.CoveredLog);
        Assert.NotNull(Shown("SecondBoard"));
        Assert.Null(Shown("MainBoard"));

        Tap(e, "Stack3");
        Assert.Single(stack.Pages);
        Assert.NotNull(Shown("MainBoard"));
        // The dialog belongs to the first page: it outlives the opening and closing of the second
        // and is destroyed only when Stack4 goes back to the main group.
        Assert.True(EngineObject.Alive(dialog) && dialog.SceneObject.ActiveInHierarchy);
        Tap(e, "Stack4");
        Assert.Same(stack.mainGroup, stack.TopGroup);
        Assert.False(EngineObject.Alive(dialog));

        e.ClearLog();
        Tap(e, "ins");
        // Remembered across the next taps to prove reuse: despawning only deactivates the object,
        // spawning again must return this same one, and destroying ends it.
        var item = stack.pool!.kept!;
        Assert.Contains("PoolItem OnUISpawned", e.Infos);
        Tap(e, "despawn");
        Assert.Contains("PoolItem OnUIDespawn", e.Infos);
        Assert.False(item.ActiveSelf);
        Tap(e, "ins");
        Assert.Same(item, stack.pool.kept);
        Assert.True(item.ActiveInHierarchy);
        Tap(e, "destroy");
        Assert.False(EngineObject.Alive(item));
        // the main screen opens again from its button on a new page
        Tap(e, "Stack0");
        Assert.Equal(2, stack.Pages.Count);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public async Task The_executable_opens_them_with_the_switch()
    {
        using var dir = new TempFolder("ap-examples-");
        // Runs the game as a separate process in a temporary folder. Four frames are enough for
        // the main screen to log that it was shown, and a failing exit code prints the whole
        // output.
        var (code, output) = await GameProcess.RunAsync(dir.Path, ["--headless", "--examples", "--frames", "4"]);
        Assert.True(code == 0, output);
        Assert.Contains("MainBoard OnUIShow : this is args1245", output);
        Assert.DoesNotContain("客户端开始初始化", output);
    }

    [SkippableFact]
    public void In_a_window_the_main_screen_the_dialog_and_the_second_page_draw()
    {
        // Comes before the engine so that no window is requested until a display is known to be
        // available.
        Display.Require();
        using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-examples-window", Window = true });
        Scenes.LoadNow(ExampleScreens.SceneName);
        engine.Step(4);
        var card = ScreenKit.Card.ToBytes();
        var grid = SceneObject.FindFirstOfType<SimpleScroller>()!;
        var cell = grid.GetHolder(4)!.Root;
        var cellColour = ((Color)grid.Data![4]!).ToBytes();
        var first = grid.GetHolder(0)!.Root;
        // Declared outside the block because the brightness of cell 0 in the first screenshot is
        // the reference for the one with the dialog.
        var bright = 0;
        using (var png = engine.Shot("main"))
        {
            // above the title
            var at = cell.WorldRect.Center + new Vector2(0, 30);
            Assert.True(Near(png.At(at), cellColour, 40), $"cell 4 drawn in its colour at {at}: {png.At(at)}");
            Assert.True(Near(png.At(400, 60), card, 12), "the menu card");
            var (r0, g0, b0) = png.At(first.WorldRect.Center + new Vector2(0, 30));
            bright = r0 + g0 + b0;
        }
        Click(engine, "Stack1");
        var dialog = SceneObject.FindFirstOfType<ActivePanelDialog>()!;
        var dialogCard = dialog.SceneObject.Transform.Find("content")!;
        using (var png = engine.Shot("dialog"))
        {
            Assert.True(Near(png.At(((RectTransform)dialogCard).WorldRect.Center + new Vector2(0, -80)), card, 12), "the dialog's card");
            // the backdrop darkens the board around the dialog, the menu stays bright above it
            var (r, g, b) = png.At(first.WorldRect.Center + new Vector2(0, 30));
            // The summed channels may reach at most 60 percent of the earlier brightness, plus 6
            // for rounding: a cell that summed to 500 must now be at 306 or below.
            Assert.True(r + g + b <= bright * 0.6f + 6, $"board under the backdrop {r},{g},{b}, {bright} without");
            Assert.True(Near(png.At(400, 60), card, 12), "the menu card above the backdrop");
        }
        Click(engine, "Stack2");
        using (var png = engine.Shot("second-page"))
        {
            Assert.True(Near(png.At(270, 480), ScreenKit.Well.ToBytes(), 12), "the second board");
        }
        Click(engine, "ins");
        // Looked up only after the click, since the pool's kept instance comes from pressing
        // "ins".
        var spawned = SceneObject.FindFirstOfType<UIStackTest>()!.pool!.kept!.Rect();
        using (var png = engine.Shot("pool"))
        {
            Assert.True(Near(png.At(spawned.WorldRect.Center + new Vector2(-50, 0)), ScreenKit.Heart.ToBytes(), 12), "the pool's instance in the menu's free corner");
        }
    }

    /// <summary>
    /// Alpha is ignored, because the screenshot pixel carries only three channels.
    /// </summary>
    static bool Near((int r, int g, int b) a, (byte r, byte g, byte b, byte a) b, int tolerance) =>
        KitColors.Distance(a, (b.r, b.g, b.b)) <= tolerance;

    /// <summary>
    /// Drives the pointer through an override applied to the frame input: hover, press for two
    /// steps, then release at the same spot. Clearing it at the end keeps the pointer state out of
    /// later steps.
    /// </summary>
    static void Click(TestEngine engine, string button)
    {
        var at = SceneObject.Find(button)!.Rect().WorldRect.Center;
        engine.Runtime.InputOverride = f => f.MousePosition = at;
        engine.Step();
        engine.Runtime.InputOverride = f => { f.MousePosition = at; f.MouseButtons[0] = true; };
        engine.Step(2);
        engine.Runtime.InputOverride = f => f.MousePosition = at;
        engine.Step(3);
        engine.Runtime.InputOverride = null;
    }
}
