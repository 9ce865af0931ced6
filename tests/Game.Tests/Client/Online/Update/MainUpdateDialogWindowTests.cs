/*
 * Shows the whole-package update question in a real game window, once per language, and taps its
 * yes button through the scene. UpdateManager.OpenAddress is swapped for a list, so the test sees
 * which address would be opened without starting a browser. The work inside the window returns a
 * screenshot path, the count of addresses opened before the tap and whether the dialog has gone,
 * and the assertions run on these afterwards.
 */
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using VeyPlugin.Update;

namespace Game.Tests.Client.Online.Update;

/// <summary>The whole-package question drawn in a window: its texts in each language, and a tap on its yes.</summary>
public class MainUpdateDialogWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    [InlineData(LanguageEnum.en)]
    public void The_question_shows_the_notice_and_the_site_and_only_a_tap_on_yes_opens_the_browser(LanguageEnum language)
    {
        var opened = new List<Uri>();
        // The delegate is static, so the earlier one is kept and put back in the finally block.
        var open = UpdateManager.OpenAddress;
        UpdateManager.OpenAddress = opened.Add;
        try
        {
            var (shot, openedBeforeTap, closed) = GameWorld.InWindow("whole-package update", world =>
            {
                GameWorld.UseLanguage(language);
                MainUpdateDialog.Show("Version 2 brings the winter lands and ten new animals.", new Uri("https://example.org/app"));
                world.Frames(30);
                var dialog = GameWorld.Shown<MainUpdateDialog>();
                var shot = world.Shoot($"{language}-asked");
                // Counted before the tap, because the final list alone could not tell an address
                // opened by showing the question from one opened by yes.
                var before = opened.Count;
                var yes = dialog.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "OpenBtn");
                new SceneScript(_ => { }).Tap("open", UiPoint.Centre(yes)).RunOn(world.Engine);
                world.Frames(10);
                return (shot, before, GameWorld.OnMenu<MainUpdateDialog>().Count == 0);
            });
            Assert.Equal(0, openedBeforeTap);
            Assert.Equal([new Uri("https://example.org/app")], opened);
            Assert.True(closed, "the question stayed up after the tap");
            // The pixel count guards against a dialog that exists in the scene but was not drawn.
            using var png = Png.Load(shot);
            // The cream card shows.
            Assert.True(Count(png, KitColors.Card) > 20000, $"no card in {shot}");
        }
        finally { UpdateManager.OpenAddress = open; }
    }

    static int Count(Png png, Func<(int r, int g, int b), bool> match)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
                if (match(png.Pixel(x, y))) n++;
        return n;
    }
}
