/*
 * Plays one game session in a real window, takes four screenshots and judges them by counting
 * pixels close to the kit's own colours. The theory hands Draw to the window's thread and gets
 * back the screenshot paths by step, plus the screen rectangles of the task strip and of the claim
 * button. The pixel checks then work on the saved files alone, after the game world has been
 * disposed. Inside Draw the order matters: task progress builds up from one shot to the next, and
 * each dialog is backed out of before another is opened.
 */
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using UI;
using VeyPlugin.Localization;

namespace Game.Tests.Activities;

/// <summary>The board's task strip, the daily task dialog and the achievement list, drawn for real under Xvfb.</summary>
[Collection("Window")]
public class TaskAndAchievementWindowTests(WindowFixture window)
{
    /// <summary>
    /// The order is part of the test: the keys of the returned dictionary are compared with this
    /// list in sequence, so a new shot goes at the same place here and in Draw.
    /// </summary>
    static readonly string[] Steps = ["board", "tasks", "achievements", "tasks-done"];

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_task_strip_the_task_dialog_and_the_achievement_list_draw_in_the_kit(LanguageEnum language)
    {
        window.Require();
        var (shots, strip, claim) = window.Thread.Run(() => Draw(language));
        Assert.Equal(Steps, shots.Keys);
        // The expected colours are read from the kit, so a palette change moves the test along
        // with it.
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (ar, ag, ab, _) = ScreenKit.Accent.ToBytes();
        var (kr, kg, kb, _) = ScreenKit.LookColors(ScreenKit.Look.Claimable).fill.ToBytes();
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            int card = 0, accent = 0;
            // Every second pixel both ways is one sample in four, so the floor of 20000 samples
            // below stands for about 80000 pixels.
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // The tolerance is on the sum of the three channel differences: off by 4, 4
                    // and 3 makes 11 and counts, off by 4, 4 and 4 makes 12 and does not.
                    if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 12) card++;
                    if (Math.Abs(r - ar) + Math.Abs(g - ag) + Math.Abs(b - ab) < 12) accent++;
                    else if (Math.Abs(r - kr) + Math.Abs(g - kg) + Math.Abs(b - kb) < 12) accent++;
                }
            // A dialog's card fills much of the screen; its bars are green and its live claim buttons in the claim look.
            Assert.True(card > (step == "board" ? 1500 : 20000), $"{step}: only {card} card pixels in {path}");
            // The board shot has no dialog open, only the strip over the park, hence its much
            // lower floors.
            Assert.True(accent > (step == "board" ? 300 : 1500), $"{step}: only {accent} accent pixels in {path}");
        }
        // The strip sits on the screen over the park, and the claim button of the complete task is in the claim look.
        using (var board = Png.Load(shots["board"]))
        {
            // Over the park the strip is mostly its cream card, with the green of its bar.
            int inside = 0, cream = 0, green = 0;
            for (var y = (int)strip.Y; y < (int)(strip.Y + strip.Height); y++)
                for (var x = (int)strip.X; x < (int)(strip.X + strip.Width); x++)
                {
                    // Pixels outside the image are skipped before they are read, so inside counts
                    // only the visible part of the strip.
                    if (x < 0 || y < 0 || x >= board.Width || y >= board.Height) continue;
                    inside++;
                    var (r, g, b) = board.Pixel(x, y);
                    if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 12) cream++;
                    if (Math.Abs(r - ar) + Math.Abs(g - ag) + Math.Abs(b - ab) < 12) green++;
                }
            // Checked before the shares below, which would say little about a strip with hardly
            // any visible pixels.
            Assert.True(inside > 1000, $"the strip {strip} is off the screen");
            // Shares use whole-number division: with 3000 pixels inside, at least 1001 must be
            // cream and at least 151 green.
            Assert.True(cream > inside / 3, $"the strip {strip} is not cream ({cream} of {inside})");
            Assert.True(green > inside / 20, $"the strip {strip} shows no bar ({green} of {inside})");
        }
        using (var tasks = Png.Load(shots["tasks"]))
        {
            // This loop has no bounds check, so the claim rectangle has to lie within the
            // screenshot.
            int inside = 0, green = 0;
            for (var y = (int)claim.Y; y < (int)(claim.Y + claim.Height); y++)
                for (var x = (int)claim.X; x < (int)(claim.X + claim.Width); x++)
                {
                    inside++;
                    var (r, g, b) = tasks.Pixel(x, y);
                    if (Math.Abs(r - kr) + Math.Abs(g - kg) + Math.Abs(b - kb) < 24) green++;
                }
            // Half the area is enough, which leaves room for whatever is drawn on top of the
            // button's background.
            Assert.True(inside > 1000 && green > inside / 2, $"the claim button {claim} is not in the claim look ({green} of {inside})");
        }
    }

    /// <summary>The element's rectangle in screenshot pixels (y down).</summary>
    static AnimalPark.Engine.UI.Rect ScreenRect(AnimalPark.Engine.Component ui)
    {
        // World rectangles are measured from the bottom of the screen, image rows from the top. On
        // a screen 700 high, a rectangle at Y 600 with height 50 starts at row 700 - 600 - 50 =
        // 50.
        var r = ((AnimalPark.Engine.UI.RectTransform)ui.Transform).WorldRect;
        return new AnimalPark.Engine.UI.Rect(r.X, AnimalPark.Engine.Screen.Height - r.Y - r.Height, r.Width, r.Height);
    }

    (Dictionary<string, string>, AnimalPark.Engine.UI.Rect, AnimalPark.Engine.UI.Rect) Draw(LanguageEnum language)
    {
        // Set before the world is created and cleared in the finally block, since it is static and
        // would otherwise reach later tests. The world is disposed at the end of the try block,
        // before the clearing.
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        var shots = new Dictionary<string, string>();
        try
        {
            using var world = new GameWorld();
            GameData.IsGuideDone = true;
            GameData.Ins!.ChangeCoin(1_234_567);
            GameWorld.UseLanguage(language);
            World.Map.ParkWorld.Open(world, (0, 3, 1), (1, 1, 1));
            var tasks = DailyTask.Ins!;
            tasks.AddProgress(TaskType.GiftBox);
            tasks.Claim();
            // One step now and two more after the board shot. The claim button is expected in the
            // claim look after that, so three steps have to complete this task.
            tasks.AddProgress(TaskType.BuyAnimal);
            MainBoard.Show();
            world.Frames(30);
            var tip = MainBoard.Ins!.SceneObject.GetComponentInChildren<TaskTip>()!;
            // Measured after the 30 frames and right before the shot, so the rectangle matches
            // what the image shows.
            var strip = ScreenRect(tip);
            shots["board"] = world.Shoot($"{language}-board");

            tasks.AddProgress(TaskType.BuyAnimal);
            tasks.AddProgress(TaskType.BuyAnimal);
            MainBoard.Ins.ShowDailyTaskDialog();
            world.Frames(30);
            var claim = ScreenRect(GameWorld.Shown<DailyTaskDialog>().btnBg);
            shots["tasks"] = world.Shoot($"{language}-tasks");
            ModMenu.Ins!.Back(true);

            var achievements = AchievementMod.Ins!;
            for (var i = 0; i < 12; i++) achievements.AddProgress(AchievementType.TakeLove, -1);
            for (var i = 0; i < 3; i++) achievements.AddProgress(AchievementType.GiftBox, -1);
            achievements.Get(AchievementType.GiftBox, -1)!.Finish();
            MainBoard.Ins.ShowAchievementDialog();
            world.Frames(30);
            shots["achievements"] = world.Shoot($"{language}-achievements");
            ModMenu.Ins.Back(true);

            // The day's chain finished: the last task's claim is closed and the dialog says so.
            tasks.currentTask = TaskType.GiftBoxMoreTimes;
            while (!tasks.CanClaim) tasks.AddProgress(TaskType.GiftBoxMoreTimes);
            // Progress was added until CanClaim turned true, so the target count isn't repeated
            // here; claiming has to come after that loop.
            tasks.Claim();
            MainBoard.Ins.ShowDailyTaskDialog();
            world.Frames(30);
            // Asserted here because the dialog can only be asked while the world is alive; the
            // caller sees just files and rectangles.
            Assert.True(GameWorld.Shown<DailyTaskDialog>().allCompleteText.SceneObject.ActiveInHierarchy);
            shots["tasks-done"] = world.Shoot($"{language}-tasks-done");
            return (shots, strip, claim);
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
