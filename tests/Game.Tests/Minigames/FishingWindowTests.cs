/*
 * Plays fishing in a real window and checks both the game's state and the drawn pixels, once per
 * language. Each test describes its steps as a SceneScript, which does nothing until RunOn plays
 * them in order on the world's engine: taps, waits, screenshots with checks. The setup step shows
 * the board and stores it in a local that later steps read. The first test goes from the throw to
 * the collection, the second through the first-time guide, the refill and the lost fish. Exact
 * timing and amounts are left to the headless tests.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;
using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.Minigames;

/// <summary>
/// A round of fishing drawn for real under Xvfb and played with taps: the help, the throw, the wait for the bite,
/// the reel, the catch; then the collection shows the fish that was caught.
/// </summary>
public class FishingWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void Cast_wait_reel_collect_and_the_collection_shows_the_fish(LanguageEnum language)
    {
        var (shots, caught, times) = GameWorld.InWindow("fishing", world =>
        {
            // Filled in while the script runs, not while it is built. Later steps must therefore
            // reach the board and the fish inside their lambdas; read directly in the chain, they
            // would still be null.
            FishingBoard board = null!;
            FishData? fish = null;
            var script = new SceneScript(run =>
                {
                    GameData.IsGuideDone = true;
                    LoadingPanel.IsLoadDone = true;
                    GameWorld.UseLanguage(language);
                    ParkWorld.Raise((0, 5, 1), (1, 3, 1));
                    // Marks the first catch as done before the board opens. Otherwise the help
                    // would open by itself and the tap on the question mark would not be what
                    // brings it up.
                    GameData.Ins!.FishingGuide = true;
                    GameScene.Build();
                    run.Frames(3);
                    MainBoard.Show();
                    run.Frames(10);
                    FishingBoard.Show(MapArea.Area_1);
                    run.Frames(20);
                    board = GameWorld.Shown<FishingBoard>();
                })
                .Screenshot($"{language}-1-swing", (png, _) =>
                {
                    Assert.True(CameraController.Ins!.IsFishState);
                    Assert.NotNull(board.throwHook.hookTw);
                    // The water band at the bottom and the gold ring of the perfect point.
                    Assert.True(Count(png, c => c.b > 150 && c.b > c.r + 60) > 3000, "no water");
                    // The bait counter shows the untouched five times; the throw later brings it
                    // to four.
                    Assert.Equal("5", board.GetComponentInChildren<BaitsShow>()!.Counts.Content);
                })
                .Tap("help", () => Centre(board.questionMark.GetComponent<Image>()!))
                .WaitUntil("help shown", () => GameWorld.OnMenu<FishingTip>().Count == 1)
                .Wait("help drawn", 10)
                .Screenshot($"{language}-2-help")
                .Tap("got it", () => Centre(GameWorld.Shown<FishingTip>().GetComponentsInChildren<Button>().Last()))
                .WaitUntil("help closed", () => GameWorld.OnMenu<FishingTip>().Count == 0)
                .Tap("cast", () => Centre(board.fishManager.buttonTips.GetComponent<Image>()!))
                .WaitUntil("the rod waits and the hook is thrown", () => board.fishingRod.Current == RodAnimator.Wait && !board.throwHook.SceneObject.ActiveSelf, 10)
                .Screenshot($"{language}-3-waiting", (_, _) =>
                {
                    // The time is spent at the throw, before it is known whether the fish will be
                    // caught.
                    Assert.Equal(4, FishMod.Ins!.GetRemainFishingTimes());
                    Assert.True(board.fishManager.IsWaitingForBite);
                })
                // A tap while waiting for the bite spends nothing.
                .Tap("tap while waiting", () => Centre(board.questionMark.GetComponent<Image>()!) + new System.Numerics.Vector2(-200, 300))
                .WaitUntil("the bite", () => board.fishManager.FishState == FishState.Fishing, 30)
                // The fish keeps to the bottom of its lane, where the float falls back after each push.
                .Do("calm fish", _ =>
                {
                    // With no range to move in, the fish stays where the three taps can keep the
                    // float near it, so the catch does not hang on chance.
                    board.fishManager._fishMove.maxMoveVal = 0;
                    // The draw may bring up seaweed or rubbish, whose pages open later in the game: make it a fish.
                    if (board.fishManager.curFish!.FishType != FishType.Fish)
                        board.fishManager.curFish = FishMod.Ins!.FishDatas[1].First(f => f.FishType == FishType.Fish && f.name.Contains("_fis_"));
                })
                .Tap("reel 1", () => Centre(board.fishManager.buttonTips.GetComponent<Image>()!))
                .Wait("float up", 3)
                .Screenshot($"{language}-4-reel", (png, _) =>
                {
                    // Taps now push the float up instead of throwing, so the count stays at four.
                    Assert.Equal(4, FishMod.Ins!.GetRemainFishingTimes());
                    Assert.True(board.fishManager._fishSlider.SceneObject.ActiveSelf);
                    Assert.True(board.fishFloat.Transform.LocalPosition.Y > 0, "the tap did not lift the float");
                    // A low threshold, because the float is small and only every second pixel of
                    // every second row is looked at.
                    Assert.True(Count(png, c => c.r > 200 && c.g < 90 && c.b < 90) > 20, "no red float");
                })
                .Tap("reel 2", () => Centre(board.fishManager.buttonTips.GetComponent<Image>()!))
                .Wait("reeling", 10)
                .Tap("reel 3", () => Centre(board.fishManager.buttonTips.GetComponent<Image>()!))
                .WaitUntil("caught", () => GameWorld.OnMenu<FishGetDialog>().Count == 1, 30)
                .Wait("catch drawn", 15)
                .Screenshot($"{language}-5-caught", (_, _) =>
                {
                    var d = GameWorld.Shown<FishGetDialog>();
                    // Kept for the collection steps, which look this fish up by name after the
                    // dialog has closed.
                    fish = d._fishData;
                    Assert.NotNull(d.fishIcon.Sprite);
                    Assert.False(string.IsNullOrEmpty(d.nameLabel.Content));
                    // The label must show a name for players, not the row's own key, which is what
                    // a missing text could leave there.
                    Assert.NotEqual(fish!.name, d.nameLabel.Content);
                    Assert.StartsWith("x", d.prizeLabel.Content);
                })
                .Tap("collect", () => Centre(GameWorld.Shown<FishGetDialog>().GetComponentsInChildren<Button>().Last()))
                .WaitUntil("fishing again", () => board.fishManager.FishState == FishState.Wait && GameWorld.OnMenu<FishGetDialog>().Count == 0)
                .Wait("swing again", 10)
                .Screenshot($"{language}-6-again", (_, _) => Assert.True(board.throwHook.SceneObject.ActiveSelf))
                .Tap("back", () => Centre(board.Transform.Find("backBtn")!.SceneObject.GetComponent<Image>()!))
                .WaitUntil("on the main board", () => GameWorld.OnMenu<FishingBoard>().Count == 0)
                .Check("camera back", () => Assert.False(CameraController.Ins!.IsFishState))
                .Do("collection", run =>
                {
                    IllustrationDialog.Show();
                    run.Frames(20);
                    var d = GameWorld.Shown<IllustrationDialog>();
                    // The fish page, turned to the caught fish.
                    var page = d.pages.FindIndex(p => p.Any(e => e?.config.name == fish!.name));
                    Assert.True(page >= 0, $"{fish!.name} is on no page");
                    // The scroller has to be turned to the page first, since the check below
                    // searches only the holders that are visible.
                    d.simpleScroller.ScrollTo(page);
                    run.Frames(20);
                })
                .Screenshot($"{language}-7-collection", (_, _) =>
                {
                    var d = GameWorld.Shown<IllustrationDialog>();
                    var slot = d.simpleScroller.VisibleHolders.SelectMany(h => h.Root.SceneObject.GetComponent<IconsCell>()!.slots)
                        .Single(s => s.data?.config.name == fish!.name);
                    // The fish was caught once in a fresh world, so a count of 2 would mean the
                    // catch was recorded twice.
                    Assert.Equal(1, slot.data!.getTimes);
                    Assert.True(slot.SceneObject.ActiveInHierarchy);
                    Assert.Equal(IconInfoSet.FoundPlate, slot.buttom.Color);
                });
            // Everything above only described the steps; they run here, and a check that fails
            // inside a step fails the test.
            var result = script.RunOn(world.Engine);
            return (result.Screenshots, fish, FishMod.Ins!.GetRemainFishingTimes());
        });
        Assert.Equal(7, shots.Count);
        Assert.NotNull(caught);
        // One throw, so one time spent, although the screen was also tapped during the wait and
        // the reel.
        Assert.Equal(4, times);
    }

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_first_time_guide_the_refill_and_the_fish_that_got_away(LanguageEnum language)
    {
        var shots = GameWorld.InWindow("fishing dialogs", world =>
        {
            FishingBoard board = null!;
            var script = new SceneScript(run =>
                {
                    GameData.IsGuideDone = true;
                    LoadingPanel.IsLoadDone = true;
                    GameWorld.UseLanguage(language);
                    ParkWorld.Raise((0, 5, 1));
                    // Set before the board opens, so the help comes up by itself and closing it
                    // leads to the throw guide.
                    GameData.Ins!.FishingGuide = false;
                    GameScene.Build();
                    run.Frames(3);
                    MainBoard.Show();
                    run.Frames(10);
                    FishingBoard.Show(MapArea.Area_1);
                    run.Frames(20);
                    board = GameWorld.Shown<FishingBoard>();
                })
                .Check("help first", () => Assert.False(board.questionMark.ActiveSelf))
                .Tap("got it", () => Centre(GameWorld.Shown<FishingTip>().GetComponentsInChildren<Button>().Last()))
                .WaitUntil("the throw guide", () => GameWorld.OnMenu<FishGuideOverlay>().Count == 1, 10)
                .Wait("guide drawn", 10)
                .Screenshot($"{language}-1-throw-guide", (_, _) => Assert.True(board.questionMark.ActiveSelf))
                .Do("no times left", run =>
                {
                    // Spends all five times behind the board's back, so the next tap on the throw
                    // button must open the refill instead of throwing.
                    for (var i = 0; i < 5; i++) FishMod.Ins!.SubtractFishTimes();
                    run.Frames(2);
                })
                .Tap("throw without times", () => Centre(board.fishManager.buttonTips.GetComponent<Image>()!))
                .WaitUntil("the refill", () => GameWorld.OnMenu<FishTimesRecoverDialog>().Count == 1, 10)
                .Wait("refill drawn", 15)
                .Screenshot($"{language}-2-refill", (_, _) =>
                {
                    var d = GameWorld.Shown<FishTimesRecoverDialog>();
                    // The throw guide must make way, or it would lie over the refill.
                    Assert.Empty(GameWorld.OnMenu<FishGuideOverlay>());
                    // Spending the times started the 300 s countdown. A few frames later it reads
                    // 00:05:00 or slightly less, such as 00:04:59, so both minutes are accepted.
                    Assert.Matches(@"^00:0[45]:\d\d$", d.CountDown.Content);
                    Assert.Equal("0", board.GetComponentInChildren<BaitsShow>()!.Counts.Content);
                })
                .Do("close and lose one", run =>
                {
                    GameWorld.Shown<FishTimesRecoverDialog>().Back();
                    run.Frames(5);
                    // Opened directly, without playing a losing reel: this step is about how the
                    // dialog looks and closes. The headless tests cover when a fish gets away.
                    FishRunDialog.Show();
                    run.Frames(15);
                })
                .Screenshot($"{language}-3-got-away", (_, _) => Assert.Single(GameWorld.OnMenu<FishRunDialog>()))
                .Tap("try again", () => Centre(GameWorld.Shown<FishRunDialog>().GetComponentsInChildren<Button>().Last()))
                .WaitUntil("closed", () => GameWorld.OnMenu<FishRunDialog>().Count == 0, 10)
                .Check("swinging again", () => Assert.NotNull(board.throwHook.hookTw));
            return script.RunOn(world.Engine).Screenshots;
        });
        Assert.Equal(3, shots.Count);
    }

    /// <summary>
    /// Counts matching pixels on a grid of every second column and row, about a quarter of the
    /// picture. Thresholds are in these samples, not in pixels: a filled square of 20 by 20 pixels
    /// gives 100. A line one pixel wide can fall between the samples and count as nothing.
    /// </summary>
    static int Count(Png png, Func<(int r, int g, int b), bool> match)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
                if (match(png.At(x, y))) n++;
        return n;
    }
}
