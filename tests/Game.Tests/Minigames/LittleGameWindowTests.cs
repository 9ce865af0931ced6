/*
 * Draws the mini-game screens in a window, once per language, and judges them by counting pixels
 * of expected colours. The work has two halves: the callback given to GameWorld.InWindow builds
 * the park, opens the prize panel and then the time-out dialog, and returns three screenshot
 * paths; the code after it loads those pictures and counts. The availability flags are set before
 * the scene is built so that both buttons are up within the first frames.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;
using VeyUI;

namespace Game.Tests.Minigames;

/// <summary>The mini-game buttons over the park, the prize panel and the time-out dialog, drawn in a window.</summary>
public class LittleGameWindowTests
{
    const string HostPath = "UI/TestPrizeHost";

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_buttons_stand_over_the_park_and_the_prize_panel_and_time_out_dialog_read_well(LanguageEnum language)
    {
        var (park, prize, fail) = GameWorld.InWindow("mini-games", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            var data = DataStorage.Ins!;
            data.CanShowFruit = data.CanShowkunchong = true;
            data.isNewPlayer = false;
            MainBoard.Show();
            ParkWorld.Raise((0, GameData.LandMaxLevel, 3));
            GameScene.Build();
            world.Frames(3);
            var c = LittleGamePointController.Ins!;
            Assert.True(c.littleGame1Btn!.SceneObject.ActiveSelf && c.littleGame2Btn!.SceneObject.ActiveSelf);
            // Both points of the first land in view.
            CameraController.Ins!.MoveToArea((c.target!.Position + c.target2!.Position) / 2, null, 60);
            world.Frames(150);
            var park = world.Shoot($"{language}-park");

            // The panel is built into a parent with a canvas and is not opened by a path of its
            // own here, so a bare host is registered under HostPath for the menu to overlay.
            Resources.RegisterTemplate(HostPath, () =>
            {
                var root = UIObject.Create("TestPrizeHost");
                root.Rect().StretchToParent();
                LittleGamePrizePanel.Build(root.Transform, root.AddComponent<Canvas>(), "none", new Vector2(0, 0));
                return root;
            });
            ModMenu.Ins!.Overlay([AlphaBG.Path, HostPath]);
            world.Frames(2);
            var panel = ModMenu.Ins.SceneObject.GetComponentInChildren<LittleGamePrizePanel>()!;
            // Index 2 is the diamond, as the currency prizes come in the order love, coin,
            // diamond. It matches the result below, which has 1 star, kind 3 and an amount of 20.
            var sprite = LittleGamePrizePool.CurrencyPrizes()[2];
            panel.Show(new LittleGamePrizeResult(0, "i_diamond1", sprite, 1, 3, 20));
            world.Frames(5);
            var prize = world.Shoot($"{language}-prize");
            // The panel has to go before the dialog opens, or its cream card would be counted in
            // the dialog's picture.
            ModMenu.Ins.Back(true);

            FanPaiFailDialog.Show();
            world.Frames(30);
            return (park, prize, world.Shoot($"{language}-timeout"));
        });

        using (var png = Png.Load(park))
        {
            // The cream badges of the buttons with their red ladybird and blue card.
            int red = 0, blue = 0;
            // Sampling each second pixel both ways sees a quarter of the picture, so 40 samples
            // stand for roughly 160 pixels.
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    if (r > 200 && g < 80 && b < 80) red++;
                    if (r < 130 && g is > 130 and < 180 && b > 200) blue++;
                }
            Assert.True(red > 40, $"no insect button ({red}) in {park}");
            Assert.True(blue > 40, $"no card button ({blue}) in {park}");
        }
        using (var png = Png.Load(prize))
        {
            // The cream card and the orange video button.
            int card = 0, orange = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    // The upper bound on blue keeps pure white, with its 255, out of the count of
                    // cream pixels.
                    if (r > 245 && g > 240 && b is > 220 and < 240) card++;
                    if (r > 230 && g is > 140 and < 190 && b < 80) orange++;
                }
            Assert.True(card > 15000, $"no prize card ({card}) in {prize}");
            Assert.True(orange > 1500, $"no video button ({orange}) in {prize}");
        }
        using (var png = Png.Load(fail))
        {
            int card = 0, green = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    if (r > 245 && g > 240 && b is > 220 and < 240) card++;
                    if (g > 160 && r < 120 && b < 120) green++;
                }
            Assert.True(card > 15000, $"no dialog card ({card}) in {fail}");
            Assert.True(green > 800, $"no button ({green}) in {fail}");
        }
    }
}
