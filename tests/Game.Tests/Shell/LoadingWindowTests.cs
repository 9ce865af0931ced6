using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Shell;

/// <summary>The game in a window from its first scene: the loading screen, its bar, its prompt, and the tap into the park.</summary>
public class LoadingWindowTests
{
    static Action<GameWorld> Language(string lang) => _ =>
    {
        Loc.DeviceLanguageSource = () => DeviceLanguage.English;
        PlayerPrefsAES.SetString("lang", lang);
    };

    static LoadingPanel Panel(GameWorld world)
    {
        world.FramesUntil(() => GameWorld.OnMenu<LoadingPanel>().Count == 1, "the loading screen");
        return GameWorld.Shown<LoadingPanel>();
    }

    /// <summary>Pixels of a band of the picture (rows from the top) whose colour passes the test.</summary>
    static int Count(Png png, int top, int bottom, Func<int, int, int, bool> colour)
    {
        var n = 0;
        for (var y = Math.Max(0, top); y < Math.Min(png.Height, bottom); y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (colour(r, g, b)) n++;
            }
        return n;
    }

    static bool Near(int r, int g, int b, Color c, int by = 24) =>
        Math.Abs(r - c.R * 255) <= by && Math.Abs(g - c.G * 255) <= by && Math.Abs(b - c.B * 255) <= by;

    static bool Ink(int r, int g, int b) => r < 110 && g < 110 && b < 110;

    [SkippableTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_loading_screen_shows_its_title_picture_and_filling_bar_then_the_tap_prompt(string lang)
    {
        GameWorld.InWindow("loading " + lang, world =>
        {
            var panel = Panel(world);
            world.FramesUntil(() => panel.progressImg.FillAmount >= 0.3f, "a third of the bar");
            Assert.Equal(lang == "zh" ? LanguageEnum.zh : LanguageEnum.en, Loc.Language);
            using (var png = Png.Load(world.Shoot("bar_" + lang)))
            {
                Assert.Equal((540, 960), (png.Width, png.Height));
                // The sky at the top, the meadow at the bottom.
                var (r, g, b) = png.Pixel(270, 10);
                Assert.True(b > 200 && b > r + 40, $"sky is ({r},{g},{b})");
                (r, g, b) = png.Pixel(20, 950);
                Assert.True(g > r + 30 && g > b + 30, $"meadow is ({r},{g},{b})");
                // The title in dark ink over the picture; the three animals in it.
                Assert.True(Count(png, 220, 330, Ink) > 600, "no title");
                Assert.True(Count(png, 380, 600, (r, g, b) => r < 70 && g < 70 && b < 70) > 2000, "no panda");
                Assert.True(Count(png, 380, 600, (r, g, b) => r > 240 && g is > 160 and < 200 && b is > 180 and < 215) > 3000, "no piglet");
                // The bar: a cream card holding the loading text and a green fill a third of the way or more.
                Assert.True(Count(png, 730, 870, (r, g, b) => Near(r, g, b, ScreenKit.Card, 8)) > 15000, "no card under the bar");
                var fill = Count(png, 730, 870, (r, g, b) => Near(r, g, b, ScreenKit.Accent));
                Assert.InRange(fill, 2000, 9000);
                Assert.True(Count(png, 740, 800, Ink) > 150, "no loading text");
            }

            world.FramesUntil(() => panel.btnObj.ActiveSelf, "the tap prompt");
            world.Frames(2);
            using (var png = Png.Load(world.Shoot("ready_" + lang)))
            {
                // The bar's card gave way to the green prompt with its words in the kit's legible ink (dark on green).
                Assert.True(Count(png, 730, 870, (r, g, b) => Near(r, g, b, ScreenKit.Card, 8)) < 2000, "the bar's card is still there");
                Assert.True(Count(png, 730, 870, (r, g, b) => Near(r, g, b, ScreenKit.Accent, 30)) > 20000, "no prompt");
                Assert.True(Count(png, 750, 850, (r, g, b) => r + g + b < 200) > 300, "no words on the prompt");
            }
            return 0;
        }, fromLoading: true, beforeModules: Language(lang));
    }

    [SkippableFact]
    public void A_tap_on_the_ready_loading_screen_opens_the_park_with_the_unlock_button_over_the_first_land()
    {
        GameWorld.InWindow("loading to park", world =>
        {
            var panel = Panel(world);
            world.FramesUntil(() => panel.btnObj.ActiveSelf, "the tap prompt");
            new SceneScript(_ => { }).Tap("tap", new Vector2(270, 300)).RunOn(world.Engine);
            world.FramesUntil(() => LoadingPanel.IsLoadDone, "the end of the loading");
            Assert.Equal(GameScene.Name, Scenes.ActiveScene!.Name);
            Assert.Empty(GameWorld.OnMenu<LoadingPanel>());
            world.Frames(5);
            using var png = Png.Load(world.Shoot("park"));

            // A fresh game: the sea where the lands will rise, not the loading screen's meadow (the board's panels
            // may cover some of it).
            var water = Count(png, 0, png.Height, (r, g, b) => b > r + 60);
            Assert.True(water > png.Width * png.Height / 3, $"only {water} pixels of water");
            // (the meadow filled the lower third; the board's counters at the top have green of their own)
            Assert.True(Count(png, png.Height * 2 / 3, png.Height, (r, g, b) => g > r + 30 && g > b + 30) < 2000, "the meadow of the loading screen is still there");
            // The unlock button offers the first land: a cream panel with its dark cost text.
            var panelPixels = Count(png, 0, png.Height, (r, g, b) => r > 240 && g > 230 && b is > 200 and < 240);
            Assert.True(panelPixels > 3000, $"only {panelPixels} pixels of the unlock button");
            Assert.True(LandUnlockBtn.Ins!.IsShow);
            Assert.Empty(world.Errors);
            return 0;
        }, fromLoading: true, beforeModules: Language("zh"));
    }

    [SkippableFact]
    public void The_waiting_loading_screen_is_drawn_as_one_kept_picture_and_its_breathing_prompt_looking_as_every_layer_drawn()
    {
        GameWorld.InWindow("loading kept", world =>
        {
            var panel = Panel(world);
            world.FramesUntil(() => panel.btnObj.ActiveSelf, "the tap prompt");
            world.Frames(3);
            var renderer = Assert.IsType<AnimalPark.Engine.Rendering.RaylibUIRenderer>(AnimalPark.Engine.UI.UISystem.Renderer);
            var list = AnimalPark.Engine.UI.UISystem.DrawList;
            // the clear catcher of the tap is not drawn; all but the prompt and its words come from the kept picture
            Assert.DoesNotContain(list.Graphics, g => g.Name == "Button");
            Assert.Equal(list.Commands.Count - 2, renderer.KeptCommands);
            var pictures = renderer.KeptPictureDraws;
            world.Frames(10);
            Assert.Equal(pictures, renderer.KeptPictureDraws);
            using var kept = Png.Load(world.Shoot("kept"));
            renderer.KeepStillLayers = false;
            using var drawn = Png.Load(world.Shoot("every_layer"));
            renderer.KeepStillLayers = true;
            // the prompt breathes between the two shots: the rest is the same picture
            Assert.Equal(0, kept.Differing(drawn, 2, 730, 870, outside: true));
            Assert.True(Count(kept, 730, 870, (r, g, b) => Near(r, g, b, ScreenKit.Accent, 30)) > 20000, "no prompt over the kept picture");
            return 0;
        }, fromLoading: true, beforeModules: Language("en"));
    }
}
