/*
 * Draws three dialogs in a real window, once per language, and judges each by the colours in its
 * screenshot. The theory hands Draw to the window's thread, gets back three picture paths, then
 * counts samples near the card, ink and accent colours. Draw works through static hooks on
 * GameWorld and AnimalPlayController, so it sets the window platform before it builds the world
 * and resets those hooks in a finally block.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.World.Play;

/// <summary>The play-mode, spot and power dialogs drawn for real in both scripts, their pixels read back.</summary>
[Collection("Window")]
public class PlayDialogWindowTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_play_dialogs_draw_their_card_with_ink_and_buttons(LanguageEnum language)
    {
        window.Require();
        var shots = window.Thread.Run(() => Draw(language));

        Assert.Equal(3, shots.Count);
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (ir, ig, ib, _) = ScreenKit.Ink.ToBytes();
        var (ar, ag, ab, _) = ScreenKit.Accent.ToBytes();
        foreach (var shot in shots)
        {
            using var png = Png.Load(shot);
            int card = 0, ink = 0, accent = 0;
            // Every second pixel is read both ways, a quarter of the picture, so the limits below
            // count samples: 20000 card samples stand for about 80000 pixels.
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // The first match wins, so a sample is counted once even where two tolerances
                    // overlap.
                    if (Near(r, g, b, cr, cg, cb, 18)) card++;
                    else if (Near(r, g, b, ir, ig, ib, 40)) ink++;
                    else if (Near(r, g, b, ar, ag, ab, 18)) accent++;
                }
            var name = Path.GetFileName(shot);
            Assert.True(card > 20000, $"{name}: only {card} card pixels");
            // titles, values and captions are written in ink on the card
            Assert.True(ink > 300, $"{name}: only {ink} ink pixels");
            Assert.True(accent > 1500, $"{name}: only {accent} button pixels");
        }
    }

    /// <summary>
    /// Adds up the three channel differences: 5 off in each gives 15 and passes a tolerance of 18,
    /// 6 off in each gives 18 and fails.
    /// </summary>
    static bool Near(int r, int g, int b, int r0, int g0, int b0, int tolerance) =>
        Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) < tolerance;

    List<string> Draw(LanguageEnum language)
    {
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        try
        {
            using var world = new GameWorld();
            GameWorld.UseLanguage(language);
            AnimalPlayController.animalPlayPos.Clear();
            var place = PlayDialogTests.Place();
            var animal = PlayDialogTests.Animal(1, language == LanguageEnum.en ? "Bunny" : "小兔");
            AnimalPlayController.BoardAnimal = () => animal._OwnAnimalInfo;
            var shots = new List<string>();
            var tag = language.ToString();
            world.Frames(2);

            ChooseAnimalPlayPosDialog.Show(place, animal);
            world.Frames(20);
            GameWorld.Shown<ChooseAnimalPlayPosDialog>().OnRightButtonClick();
            world.Frames(2);
            shots.Add(world.Shoot("play-mode-" + tag));
            // Closes the dialog and lets two frames pass, so the next picture starts without it.
            VeyUI.UIMod<ModMenu>.Ins!.Back(true);
            world.Frames(2);

            ChooseAnimalPlayPosInfoDialog.Show(place.Spots()[0]);
            world.Frames(20);
            shots.Add(world.Shoot("spot-" + tag));
            VeyUI.UIMod<ModMenu>.Ins!.Back(true);
            world.Frames(2);

            ModAnimals.Ins!.NextPowerLeftTime = 75;
            PowerNotEnoughDialog.Show();
            world.Frames(20);
            // Only the two-digit shape is checked, since the countdown has had 20 frames in which
            // to move.
            Assert.Matches(@"^\d\d:\d\d$", GameWorld.Shown<PowerNotEnoughDialog>().countDownText.Content);
            shots.Add(world.Shoot("power-" + tag));
            return shots;
        }
        finally
        {
            GameWorld.WindowPlatform = null;
            AnimalPlayController.BoardAnimal = () => null;
            AnimalPlayController.animalPlayPos.Clear();
        }
    }
}
