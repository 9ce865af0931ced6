/*
 * Checks how the mini-game buttons in the park borrow the main board and the camera and give them
 * back, whether a button times out, is tapped or is hidden. Park prepares the stored data and
 * opens one land, so the card game's button is the one in play, and LittleGamePointController.Ins
 * gives access to both buttons and their countdowns. Tests that open the card game first call
 * EnsureCardGame, which supplies a small substitute where none can be loaded. The last test builds
 * the shared prize panel by itself, without a park.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using Game.Tests.Shell;
using Game.Tests.World.Map;
using VeyUI;

namespace Game.Tests.Minigames;

/// <summary>The mini-game buttons in the park with the main board: the first-time hand, the tap, and what comes back.</summary>
public class LittleGameParkTests
{
    /// <summary>Stands for the card game where it is not built in: its close reports as the game's does.</summary>
    sealed class StandInGame : Component
    {
        /// <summary>
        /// Reports from OnDestroy, so the message follows from the object going away, whichever way
        /// it was closed.
        /// </summary>
        protected override void OnDestroy() => EventManage.LittleGameTimeScale.Trigger(1, -1);
    }

    static void EnsureCardGame()
    {
        // A card game that can be loaded takes precedence; the substitute is registered only when
        // the path yields nothing.
        if (Resources.Load<Template>(LittleGameBtn.CardGamePath) is not null) return;
        Resources.RegisterTemplate(LittleGameBtn.CardGamePath, () =>
        {
            var o = UIObject.Create("StandInCardGame");
            o.AddComponent<StandInGame>();
            return o;
        });
    }

    /// <summary>
    /// The stored values are written in the before callback because the buttons read them as the
    /// park comes up. newPlayer chooses the first-time form with the hand, and available decides
    /// whether the card button may show at all.
    /// </summary>
    static GameWorld Park(bool newPlayer, bool available = true)
    {
        var world = BoardWorld.Open(before: _ =>
        {
            var data = DataStorage.Ins!;
            data.CanShowFruit = available;
            data.isNewPlayer = newPlayer;
            data.FirstFanpai = true;
            // The insect countdown far off, so only the card button is in play.
            VeyPlugin.Security.PlayerPrefsAES.SetFloat(LittleGamePointController.Time2Key, 1e6f);
            VeyPlugin.Security.PlayerPrefsAES.SetLong(LittleGamePointController.LastTime2Key, ModTime.Now);
        });
        ParkWorld.Open(world, (0, GameData.LandMaxLevel, 3));
        return world;
    }

    [Fact]
    public void The_park_has_a_point_of_each_game_per_area_tied_to_its_land_and_the_buttons_on_the_world_HUD()
    {
        using var world = Park(newPlayer: false);
        var c = LittleGamePointController.Ins!;
        Assert.Equal(8, c.game1Trans.Count);
        Assert.Equal(8, c.game2Trans.Count);
        // Each point must be tied to a land object through relative.
        Assert.All(c.game1Trans.Concat(c.game2Trans), t => Assert.NotNull(t.SceneObject.GetComponent<RelativeTrans>()?.relative));
        // Only the first land is open: its card point is the one that counts, and the button stands over it.
        Assert.Same(c.game1Trans[0], Assert.Single(c.Qualifying(1)));
        Assert.Same(c.game1Trans[0], c.target);
        Assert.Same(UIHUD.Ins!.Transform, c.littleGame1Btn!.Transform.Parent);
        Assert.True(c.littleGame1Btn.SceneObject.ActiveSelf);
        // The insect button stays hidden because Park set its countdown far ahead.
        Assert.False(c.littleGame2Btn!.SceneObject.ActiveSelf);
        Assert.NotNull(CameraController.Ins!.GetComponent<Cameras>()?.littleGame);
    }

    [Fact]
    public void A_first_time_button_left_unused_gives_the_main_board_and_the_map_input_back_when_it_goes()
    {
        using var world = Park(newPlayer: true);
        var c = LittleGamePointController.Ins!;
        var btn = c.littleGame1Btn!;
        var board = BoardWorld.Board;
        Assert.True(btn.shou!.ActiveSelf);
        Assert.False(board.SceneObject.ActiveSelf);
        // The camera first glides to the button, so the check that map input is held waits until
        // that movement is over.
        ParkWorld.UntilGlideEnds(world);
        Assert.False(CameraController.Ins!.Enabled);
        // Three minutes without a tap use up the showing period, and the button then hides itself.
        world.Run(180);
        Assert.False(btn.SceneObject.ActiveSelf);
        Assert.True(board.SceneObject.ActiveSelf);
        Assert.True(CameraController.Ins.Enabled);
        // This is read from the type, not from one button, so a hold left behind would outlast the
        // button that took it.
        Assert.False(LittleGameBtn.HoldsBoardOrCamera);
    }

    [Fact]
    public void A_new_players_buttons_take_nothing_before_they_show_and_a_plain_button_going_leaves_the_camera_alone()
    {
        // With available false the button exists but does not show, so being a new player must not
        // yet cost the board or the camera.
        using var world = Park(newPlayer: true, available: false);
        world.Run(3);
        Assert.True(BoardWorld.Board.SceneObject.ActiveSelf);
        Assert.True(CameraController.Ins!.Enabled);
        Assert.False(LittleGameBtn.HoldsBoardOrCamera);

        // Another screen holds the camera when a button that took nothing goes: it stays held.
        var btn = LittleGamePointController.Ins!.littleGame1Btn!;
        // Cleared before the button is activated, so it comes up in its plain form and takes no
        // hold. The camera is then disabled by the test itself, and Hide must leave it so.
        DataStorage.Ins!.isNewPlayer = false;
        btn.SceneObject.SetActive(true);
        CameraController.Ins.Enabled = false;
        btn.Hide();
        Assert.False(CameraController.Ins.Enabled);
    }

    [Fact]
    public void A_tap_opens_the_game_over_the_park_and_its_close_gives_the_board_and_the_map_input_back()
    {
        using var world = Park(newPlayer: true);
        EnsureCardGame();
        var c = LittleGamePointController.Ins!;
        var btn = c.littleGame1Btn!;
        // Waits for the glide to finish, so the tap comes while the button holds both the board
        // and the camera.
        ParkWorld.UntilGlideEnds(world);
        btn.OnClick();
        world.Step();
        Assert.False(btn.SceneObject.ActiveSelf);
        Assert.False(CameraController.Ins!.Enabled);
        var stats = BoardWorld.Stats(world, "FanPaiGameIn", "FanPaiGameIn");
        Assert.Equal("Times", Assert.Single(stats).AsString());
        // The tap stops the card countdown; a scale of 0 means that it does not advance.
        Assert.Equal(0, c.time1scale);
        // The showing period runs out while the game is open: the countdown runs again, the game keeps the camera.
        world.Run(181);
        Assert.False(CameraController.Ins.Enabled);
        Assert.Equal(1, c.time1scale);
        // The button has long since timed out, so it is the closing of the game that must bring
        // back the board and the camera.
        ModMenu.Ins!.Back(true);
        world.Step();
        Assert.True(BoardWorld.Board.SceneObject.ActiveSelf);
        Assert.True(CameraController.Ins.Enabled);
    }

    [Fact]
    public void A_tap_on_a_game_that_is_not_there_keeps_the_map_and_says_so()
    {
        using var world = Park(newPlayer: false);
        var btn = LittleGamePointController.Ins!.littleGame2Btn!;
        // The case applies only where nothing can be loaded at the path; with an insect game
        // present there is nothing to check.
        if (Resources.Load<Template>(LittleGameBtn.InsectGamePath) is not null) return;
        // Shown by hand, since its countdown would not bring it up during the test.
        btn.SceneObject.SetActive(true);
        btn.OnClick();
        Assert.True(CameraController.Ins!.Enabled);
        Assert.Contains(world.Errors, e => e.Contains(LittleGameBtn.InsectGamePath, StringComparison.Ordinal));
    }

    [Fact]
    public void The_time_out_dialog_closes_itself_and_the_game_under_it_and_gives_the_map_input_back()
    {
        using var world = Park(newPlayer: false);
        EnsureCardGame();
        var c = LittleGamePointController.Ins!;
        c.littleGame1Btn!.OnClick();
        world.Step();
        FanPaiFailDialog.Show();
        world.Step();
        var dialog = GameWorld.Shown<FanPaiFailDialog>();
        // Counted with the dialog open over the game. The number falls by just one although both
        // go, so the dialog's own closing is checked separately through OnMenu.
        var pages = ModMenu.Ins!.Pages.Count;
        dialog.Back();
        world.Step();
        Assert.Empty(GameWorld.OnMenu<FanPaiFailDialog>());
        Assert.Equal(pages - 1, ModMenu.Ins.Pages.Count);
        Assert.Same(BoardWorld.Board, GameWorld.Shown<MainBoard>());
        Assert.True(CameraController.Ins!.Enabled);
    }

    [Fact]
    public void The_prize_panel_shows_the_prize_its_stars_kind_and_amount_and_the_video_only_on_the_first_prize()
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(VeyPlugin.Localization.LanguageEnum.en);
        var host = UIObject.Create("host");
        var panel = LittleGamePrizePanel.Build(host.Transform, host.AddComponent<Canvas>(), "none", Vector2.Zero);
        Assert.False(panel.GetDialog.ActiveSelf);
        // First prize (0), one star, kind 2 for coins. The 0 is what makes the video button
        // appear, and the 1 lights only the first of the five stars.
        var coin = new LittleGamePrizeResult(0, "i_coin1", null, 1, 2, new System.Numerics.BigInteger(123456));
        panel.Show(coin);
        Assert.True(panel.GetDialog.ActiveSelf);
        Assert.Equal("Coins", panel.RewardName.Content);
        Assert.True(panel.ADButton.ActiveSelf);
        Assert.Equal([true, false, false, false, false], panel.T1.Cast<Transform>().Select(t => t.SceneObject.ActiveSelf));
        Assert.Equal((true, false, false), (panel.coin.ActiveSelf, panel.love.ActiveSelf, panel.diamond.ActiveSelf));
        // The expected text uses the same formatter as the game, so the check does not depend on
        // how large numbers are shortened.
        Assert.Equal("×" + Utils.FormatBigInt(123456), panel.rewardCount.Content);

        // Reuses the same panel, so Show must also switch off what the coin prize turned on. Here
        // 1 marks a later prize without the video, 5 lights every star, and kind 3 swaps the coin
        // icon for the diamond.
        panel.Show(new LittleGamePrizeResult(1, "gol_ins_mf", null, 5, 3, 9));
        Assert.False(panel.ADButton.ActiveSelf);
        Assert.All(panel.T1.Cast<Transform>(), t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Equal((false, false, true), (panel.coin.ActiveSelf, panel.love.ActiveSelf, panel.diamond.ActiveSelf));
        Assert.Equal("×9", panel.rewardCount.Content);
    }
}
