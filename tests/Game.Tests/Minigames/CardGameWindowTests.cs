/*
 * Plays a full card game in a window, once in Chinese and once in English, with taps aimed at the
 * centres of the images on screen. The test first builds a SceneScript, a chain of steps, and
 * nothing in it happens until RunOn. The first step opens the scene and fills d and board; the
 * later steps read them through lambdas, so they see the live objects. WaitUntil steps hold back
 * the next tap until the game's own state has caught up.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.Minigames;

/// <summary>
/// The card game drawn for real under Xvfb and played by taps: every pair found, a prize card turned, the prize
/// panel, then the close button brings back the main board and the camera.
/// </summary>
public class CardGameWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_game_is_played_to_its_prize_and_closing_restores_the_board_and_camera(LanguageEnum language)
    {
        var shots = GameWorld.InWindow("card game", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            // A park with animals, so that love prizes are worth something.
            Game.Tests.World.Map.ParkWorld.Raise((0, 5, 1));
            Game.Tests.World.Map.ParkWorld.GrantHerd(2);
            DataStorage.Ins!.FirstFanpai = true;
            // Both stay null while the script is being put together, so anything that uses them
            // outside a lambda would fail.
            FanPaiGameDialog d = null!;
            CardsController board = null!;
            Image CardImage(int i) => board.childT[i].SceneObject.GetComponent<Image>()!;
            // The place of the first (which = 0) or second (which = 1) card with this face,
            // searched at the time of the tap because the deal is not known earlier.
            int Place(int face, int which) => Enumerable.Range(0, 16).Where(i => board.paimian[i] == face).ElementAt(which);
            var script = new SceneScript(run =>
                {
                    GameScene.Build();
                    run.Frames(2);
                    MainBoard.Show();
                    run.Frames(10);
                    // The map button turns the camera off before it opens the game.
                    CameraController.Ins!.Enabled = false;
                    FanPaiGameDialog.Show();
                    run.Frames(40);
                    d = GameWorld.Shown<FanPaiGameDialog>();
                    board = d.board;
                })
                .Screenshot($"{language}-help-tip", (_, _) => Assert.True(d.Tip.ActiveSelf))
                .Tap("close-tip", () => Centre(d.Tip.Transform.Find("TipOK")!.SceneObject.GetComponent<Image>()!))
                .WaitUntil("tip-closed", () => !d.Tip.ActiveSelf)
                .Screenshot($"{language}-dealt", (_, _) => Assert.Equal(Gamestate.Pause, d.gamestate));
            for (var face = 0; face < 8; face++)
            {
                // The lambdas run after the loop has ended, when a captured face would be 8 in all
                // of them; the copy keeps the number of this round.
                var f = face;
                script.Tap($"face{f}-first", () => Centre(CardImage(Place(f, 0))))
                    .WaitUntil($"face{f}-first-up", () => board.step == 1, seconds: 20);
                // One picture of a single open card is enough, so only the second round takes it;
                // the clock is running by then.
                if (f == 1)
                {
                    script.Screenshot($"{language}-one-card-up", (_, _) =>
                    {
                        Assert.Equal(Gamestate.Gaming, d.gamestate);
                        Assert.True(d.time < FanPaiGameDialog.FullTime);
                    });
                }
                // After the pair of round f, 14 - 2 * f cards are left: 14 after the first and 0
                // after the last. Waiting for step 0 as well keeps the next tap from being taken
                // for part of this pair.
                script.Tap($"face{f}-second", () => Centre(CardImage(Place(f, 1))))
                    .WaitUntil($"face{f}-matched", () => board.cardleave == 14 - 2 * f && board.step == 0, seconds: 20);
            }
            // gameState is already 1 at the win, while the cards are still being dealt anew, so
            // the wait also needs the four prize cards to be face down.
            script.WaitUntil("prize-cards-ready", () => board.gameState == 1 && Enumerable.Range(0, 4)
                    .All(i => !board.childT[i].SceneObject.GetComponent<Card>()!.isopen), seconds: 60)
                .Screenshot($"{language}-prize-cards", (_, _) =>
                {
                    Assert.Equal(4, board.childT.Count(c => c.SceneObject.ActiveInHierarchy));
                    Assert.True(d.title.ActiveSelf);
                })
                .Tap("turn-prize", () => Centre(CardImage(1)))
                .WaitUntil("panel-grown", () => d.GetDialog.ActiveSelf && d.GetDialog.Transform.LocalScale.X > 0.99f, seconds: 30)
                .Screenshot($"{language}-prize-panel", (_, _) =>
                {
                    Assert.Equal(3, board.gameState);
                    Assert.True(d.ADButton.ActiveSelf);
                    Assert.StartsWith("×", d.rewardCount.Content);
                    // An amount of 0 would mean a worthless prize, which the animals granted at
                    // the start prevent for love.
                    Assert.NotEqual("×0", d.rewardCount.Content);
                    Assert.NotEqual("", d.RewardName.Content);
                })
                .Tap("close-game", () => Centre(d.Transform.Find("content")!.Find("CloseBtn")!.SceneObject.GetComponent<Image>()!))
                .Wait("closed", 10)
                .Screenshot($"{language}-back-on-board", (_, _) =>
                {
                    Assert.Empty(GameWorld.OnMenu<FanPaiGameDialog>());
                    Assert.True(MainBoard.Ins!.SceneObject.ActiveInHierarchy);
                    // The first step turned the camera off by hand, so closing the game must be
                    // what turned it on again.
                    Assert.True(CameraController.Ins!.Enabled);
                });
            return script.RunOn(world.Engine).Screenshots;
        });
        // Six pictures per language: help tip, dealt board, one card up, prize cards, prize panel
        // and the main board after closing.
        Assert.Equal(6, shots.Count);
    }
}
