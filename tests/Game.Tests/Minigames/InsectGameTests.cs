/*
 * Drives the insect-catching dialog frame by frame without a window and checks when insects show
 * and can be caught, how the clock runs, holds and ends the game, how jars are drawn and paid, and
 * what closing hands back to the map. A test raises its park with Park, brings up the dialog with
 * Open, and then moves time with world.Step, counted in frames, or world.Run, counted in seconds.
 * Ten frames make a second, so expected times are written as frame counts. Tests also write
 * straight to the dialog's fields and to shared DataStorage state to set up a case.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.Minigames;

/// <summary>Insect catching, headless on the Game scene at the world's fixed frame of 0.1 s.</summary>
public class InsectGameTests
{
    /// <summary>
    /// The guide flag and the land are set before the scene is built, and two seconds then pass so
    /// that a test starts from a running park. The caller owns the world and must dispose it.
    /// </summary>
    static GameWorld Park()
    {
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            ParkWorld.Raise((0, 5, 1));
            GameScene.Build();
            world.Step();
            world.Run(2);
            return world;
        }
        catch
        {
            // The caller's using takes hold only once this method returns, so a failure during
            // setup has to dispose the world here.
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The flag is written before Show because the dialog decides on opening whether to show the
    /// help tip. With the default false no tip opens and the clock starts at once, which the timing
    /// tests rely on.
    /// </summary>
    static BuChongGameDialog Open(GameWorld world, bool firstGame = false)
    {
        DataStorage.Ins!.FirstBuchong = firstGame;
        BuChongGameDialog.Show();
        world.Step();
        return GameWorld.Shown<BuChongGameDialog>();
    }

    static GrassAction[] Tiles(BuChongGameDialog game) => game.Grass.Select(g => g.SceneObject.GetComponent<GrassAction>()!).ToArray();

    /// <summary>Steps until an insect shows; returns its tile and the frames it took.</summary>
    static (GrassAction tile, int frames) NextInsect(GameWorld world, BuChongGameDialog game)
    {
        // Steps before it looks, so n counts frames from the call and is at least 1. The limit of
        // 30 frames is 3 s. It goes by canClick, which outlasts the insect's look, so a caller
        // should have tapped the previous insect or the same one may be found again.
        for (var n = 1; n <= 30; n++)
        {
            world.Step();
            if (Tiles(game).FirstOrDefault(t => t.canClick) is { } tile) return (tile, n);
        }
        throw new Xunit.Sdk.XunitException("no insect showed within 3 s");
    }

    [Fact]
    public void The_first_insect_shows_after_one_second_and_the_bar_shrinks_over_the_play_time()
    {
        using var world = Park();
        var game = Open(world);
        var full = ((AnimalPark.Engine.UI.RectTransform)game.TimePer.Transform.Parent!).Rect.Width;
        // The clock counts from the first frame after opening.
        Assert.InRange(game.time, BuChongGameDialog.PlayTime - 0.11f, BuChongGameDialog.PlayTime);
        // The bar's width is the share of time left times its parent's width, within one unit.
        Assert.Equal(game.time / BuChongGameDialog.PlayTime * full, ((AnimalPark.Engine.UI.RectTransform)game.TimePer.Transform).Rect.Width, 1f);
        Assert.False(game.Tip.ActiveSelf);

        // About 1 s has passed when the first insect shows, so the bar should stand near 16/17 of
        // its full width; the range below allows 0.2 s either way.
        var (_, frames) = NextInsect(world, game);
        Assert.InRange(frames, 9, 11);
        Assert.Equal(Gamestate.Gaming, game.GameState);
        var width = ((AnimalPark.Engine.UI.RectTransform)game.TimePer.Transform).Rect.Width;
        Assert.InRange(width / full, (17 - 1.2f) / 17, (17 - 0.8f) / 17);
    }

    [Theory]
    [InlineData(5, true)]  // 0.5 s after it showed: still in sight
    [InlineData(6, true)]  // 0.6 s: its look is gone but it can still be caught
    [InlineData(8, false)] // 0.8 s: too late, a miss
    public void A_tap_inside_the_insect_window_catches_and_one_after_it_misses(int framesAfter, bool caught)
    {
        using var world = Park();
        var game = Open(world);
        var (tile, _) = NextInsect(world, game);
        Assert.True(tile.InsectShown);
        // The insect is already showing when the count starts, so 5 steps mean 0.5 s in sight. At
        // 6 the look has gone but the tap still counts; at 8 both have ended.
        for (var k = 0; k < framesAfter; k++) world.Step();
        Assert.Equal(framesAfter < 6, tile.InsectShown);
        tile.Tapped();
        Assert.Equal(caught ? 1 : 0, game.num);
        // A second tap in the same window is a miss.
        tile.Tapped();
        Assert.Equal(caught ? 1 : 0, game.num);
    }

    [Fact]
    public void The_clock_holds_while_the_help_tip_is_open_and_only_the_first_game_shows_it()
    {
        using var world = Park();
        var game = Open(world, firstGame: true);
        Assert.True(game.Tip.ActiveSelf);
        // The flag is cleared on opening, while the tip is still up, and not when the tip is
        // closed.
        Assert.False(DataStorage.Ins!.FirstBuchong);
        world.Run(3);
        Assert.Equal(BuChongGameDialog.PlayTime, game.time);
        game.OnButtonTipClick();
        world.Run(1);
        Assert.False(game.Tip.ActiveSelf);
        // With the second above this makes 3 s since the tip was tapped. Less the 0.4 s of
        // shrinking, about 2.6 s should have come off the clock.
        world.Run(2);
        // It runs again once the tip has shrunk away (0.4 s).
        Assert.InRange(game.time, BuChongGameDialog.PlayTime - 2.75f, BuChongGameDialog.PlayTime - 2.25f);
        game.Back();
        world.Step(2);

        var second = Open(world);
        Assert.False(second.Tip.ActiveSelf);
    }

    [Fact]
    public void The_game_is_lost_on_the_frame_the_clock_reaches_zero_and_taps_are_then_ignored()
    {
        using var world = Park();
        var game = Open(world);
        // Two frames' worth of time: one step leaves about 0.1 s, so the game must still be
        // running. The value is then set afresh so that no rounding remainder is carried into the
        // last frame.
        game.time = 0.2f;
        world.Step();
        Assert.Equal(Gamestate.Gaming, game.GameState);
        // This frame lands exactly on zero.
        game.time = 0.1f;
        world.Step();
        Assert.Equal(0f, game.time);
        Assert.Equal(Gamestate.TimeOut, game.GameState);
        // Every tile is made catchable by hand, so a count that stays at 0 shows that the ended
        // game refuses the tap and not merely that no insect was there.
        foreach (var tile in Tiles(game)) tile.canClick = true;
        Tiles(game)[0].Tapped();
        Assert.Equal(0, game.num);
        // Two seconds is longer than the one-second wait for a first insect, so a timer still
        // running would have shown one.
        world.Step(20);
        Assert.DoesNotContain(Tiles(game), t => t.InsectShown);
    }

    [Fact]
    public void Left_alone_the_game_runs_out_after_its_play_time()
    {
        using var world = Park();
        var game = Open(world);
        // 165 frames are 16.5 s, just short of the 17 s play time; the 10 after them bring it to
        // 17.5 s. The margins leave room for the frame spent on opening.
        world.Step(165);
        Assert.Equal(Gamestate.Gaming, game.GameState);
        world.Step(10);
        Assert.Equal(Gamestate.TimeOut, game.GameState);
    }

    /// <summary>
    /// Catches insects until num reaches Target, on which the game turns to Win. If insects stop
    /// coming, NextInsect throws.
    /// </summary>
    static void CatchTen(GameWorld world, BuChongGameDialog game)
    {
        while (game.num < BuChongGameDialog.Target)
        {
            var (tile, _) = NextInsect(world, game);
            tile.Tapped();
        }
    }

    [Fact]
    public void The_tenth_catch_stops_the_clock_and_the_jar_pick_opens_six_seconds_later()
    {
        using var world = Park();
        var game = Open(world);
        CatchTen(world, game);
        Assert.Equal(Gamestate.Win, game.GameState);
        var left = game.time;
        // 5.9 s after the win the jars are still locked and 6.1 s after it they are open, which
        // brackets the six-second delay without relying on the exact frame.
        world.Step(59);
        Assert.False(game.canclick);
        world.Step(2);
        Assert.True(game.canclick);
        Assert.Equal(left, game.time);
        Assert.True(game.title.ActiveSelf);
        Assert.False(game.PGrass.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pick_pays_and_saves_shows_the_panel_and_the_same_jar_cannot_be_picked_twice()
    {
        using var world = Park();
        var game = Open(world);
        CatchTen(world, game);
        // 6.5 s is past the delay, so canclick is true and the jars take a tap.
        world.Step(65);
        var jars = game.PGlass.SceneObject.GetComponentsInChildren<GlassClick>().OrderBy(c => c.i).ToArray();
        Assert.Equal(4, jars.Length);
        // Every place holds the diamond prize, so the pick's pay is known whatever is drawn.
        var diamonds = game.main3.Single(p => p!.Name == "i_diamond1");
        game.t1 = game.t2 = game.t3 = game.t4 = diamonds;
        var before = GameData.Ins!.TotalDiamond;

        jars[1].OnPointerClick(null!);
        Assert.False(game.canclick);
        Assert.True(game.GetDialog.ActiveSelf);
        Assert.True(game.ADButton.ActiveSelf);
        Assert.Equal(1, game.index);
        var result = game.LastResult!;
        // The result's first entry is 0 for the first pick, and its fifth, 3, goes with the
        // diamond icon checked below.
        Assert.Equal(0, result[0]);
        Assert.Equal("i_diamond1", result[1]);
        Assert.Equal(3, result[4]);
        Assert.Equal(before + 20, GameData.Ins.TotalDiamond);
        Assert.Equal("×20", game.rewardCount.Content);
        Assert.True(game.diamond.ActiveSelf);
        Assert.False(game.love.ActiveSelf);
        Assert.Single(game.T1, star => star.SceneObject.ActiveSelf);
        // The drawn place loses its weight, so three of the four remain, and totalper must follow
        // as their sum because the next draw depends on it.
        Assert.Equal(3, game.pers.Count(w => w > 0));
        Assert.Equal(game.pers.Sum(), game.totalper, 4);

        // A video that was not watched changes nothing; a watched one opens the second pick.
        var watched = false;
        world.Host.VideoRequested += (_, finish) => finish(watched);
        game.ADReWwardAgain();
        world.Run(1);
        Assert.False(game.canclick);
        Assert.True(game.GetDialog.ActiveSelf);
        watched = true;
        game.ADReWwardAgain();
        world.Run(1);
        Assert.True(game.canclick);
        Assert.False(game.GetDialog.ActiveSelf);
        Assert.Contains(File.ReadAllLines(world.Host.StatsLogPath), l => l.Contains("BuChongGameSecondReward", StringComparison.Ordinal));

        // The tapped jar no longer answers; another one draws from the three left.
        jars[1].OnPointerClick(null!);
        Assert.Equal(1, game.index);
        jars[2].OnPointerClick(null!);
        Assert.Equal(2, game.index);
        Assert.False(game.ADButton.ActiveSelf);
        Assert.Equal(2, game.pers.Count(w => w > 0));
        // Both picks paid 20, since all four places still hold the diamond prize.
        Assert.Equal(before + 40, GameData.Ins.TotalDiamond);
    }

    /// <summary>
    /// Slots are taken in order by running total, with the upper bound included. For weights 0.5,
    /// 0.24, 0.24, 0.02 a value of 0.6 passes 0.5 and falls within 0.74, giving slot 1, while
    /// exactly 0.5 stays in slot 0. A zero weight is passed over, and -1 means that no weight is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0.02f }, 0.6f, 1)]
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0.02f }, 0.5f, 0)]
    [InlineData(new[] { 0f, 0.24f, 0.24f, 0.02f }, 0.3f, 2)]
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0f }, 0.98f, 2)]
    // Rounding left the value above every weight: the last slot with a weight wins.
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0f }, 0.9801f, 2)]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, 0.1f, -1)]
    public void The_draw_walks_the_weights_left(float[] weights, float r, int slot) =>
        Assert.Equal(slot, BuChongGameDialog.PickSlot(weights, r));

    [Fact]
    public void Closing_reports_the_won_entries_restarts_the_insect_timer_and_gives_back_the_map()
    {
        using var world = Park();
        var reports = new List<object[]>();
        var scales = new List<object[]>();
        // Listeners are added before the game opens, so that a report sent more than once would be
        // caught by the Single checks.
        EventManage.LittleGame2Tujian.Register((_, a) => reports.Add(a));
        EventManage.LittleGameTimeScale.Register((_, a) => scales.Add(a));
        // Puts the park in the state in which a game is entered: camera held, board hidden,
        // showgame2 set. Closing has to undo all three.
        CameraController.Ins!.Enabled = false;
        MainBoard.HideUI(false, 0.1f);
        DataStorage.Ins!.showgame2 = true;
        var game = Open(world);
        // Opening must not enable the camera itself; otherwise the check after closing would prove
        // nothing.
        Assert.False(CameraController.Ins.Enabled);
        game.Back();
        world.Step(2);

        Assert.Empty(GameWorld.OnMenu<BuChongGameDialog>());
        var report = Assert.Single(reports);
        Assert.Equal(0, report[0]);
        // No jar was picked, so both prize entries are null.
        Assert.Null(report[1]);
        Assert.Null(report[2]);
        Assert.Equal(new object[] { -1, 1 }, Assert.Single(scales));
        Assert.False(DataStorage.Ins.showgame2);
        Assert.True(CameraController.Ins.Enabled);
        Assert.False(MainBoard.IsHideUI);
    }

    [Fact]
    public void Each_insect_kind_is_its_own_picture()
    {
        using var world = Park();
        var firsts = BuChongArt.Insects.Select(k => k[0]!).ToArray();
        Assert.Equal(5, firsts.Length);
        // Compares pixel content rather than sprite references, so two kinds with separate
        // textures but the same drawing would fail. Only the first picture of each kind is
        // compared, ten pairs for five kinds.
        var pixels = firsts.Select(s => ((AnimalPark.Engine.UI.PixelTexture)s.Texture).Pixels.ToArray()).ToArray();
        for (var a = 0; a < pixels.Length; a++)
            for (var b = a + 1; b < pixels.Length; b++)
                Assert.False(pixels[a].SequenceEqual(pixels[b]), $"insects {a} and {b} look the same");
    }
}
