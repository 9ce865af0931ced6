/*
 * Draws the settings dialog in a real window and judges the result by counting coloured pixels in
 * screenshots. The game starts in Chinese, is photographed, is switched to English by a tap, and
 * is photographed again, followed by the quality offer. The window callback returns the image
 * paths by step name, and the pixel checks run on the saved files afterwards. The "settings"
 * prefix of those names decides which checks apply.
 */
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Shell;

/// <summary>The settings dialog drawn under Xvfb, and a tap on another language that restarts the game into it.</summary>
public class SettingWindowTests
{
    /// <summary>
    /// Skippable, so a machine that cannot open a window need not fail the run.
    /// </summary>
    [SkippableFact]
    public void The_settings_dialog_draws_and_a_tapped_language_restarts_the_game_into_it()
    {
        var shots = GameWorld.InWindow("settings dialog", world =>
        {
            var result = new Dictionary<string, string>();
            LoadingPanelTests.TapThrough(world);
            Open(world);
            result["settings_zh"] = world.Shoot("settings_zh");
            Assert.Equal(LanguageEnum.zh, Loc.Language);

            var english = GameWorld.Shown<SettingDialog>().GetComponentsInChildren<LangItem>(true).Single(l => l.langEnum == LanguageEnum.en);
            // A tap at the row's centre goes through the window's input, so it also proves that
            // nothing covers the row.
            new SceneScript(_ => { }).Tap("tap English", () => UiPoint.Centre(english)).RunOn(world.Engine);
            world.Frames(2);
            Assert.Equal("en", PlayerPrefsAES.GetString("lang", ""));
            LoadingPanelTests.TapThrough(world);
            Assert.Equal(LanguageEnum.en, Loc.Language);
            Open(world);
            result["settings_en"] = world.Shoot("settings_en");

            // The settings must be gone before the offer is shown, or they would be in its picture
            // as well.
            GameWorld.Shown<SettingDialog>().OnCloseBtnClick();
            world.Frames(10);
            // The notice waits out the tutorial; this player is past it.
            GameData.IsGuideDone = true;
            QualityDialog.Show(QualityGrade.Normal);
            world.Frames(30);
            result["quality_offer_en"] = world.Shoot("quality_offer_en");
            Assert.Equal(QualityGrade.Normal, GameData.Ins!.CurrentQuality);
            Assert.Empty(world.Errors);
            return result;
        }, fromLoading: true, beforeModules: _ => PlayerPrefsAES.SetString("lang", "zh"));

        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (hr, hg, hb, _) = ScreenKit.Chosen.ToBytes();
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            int card = 0, chosen = 0, ink = 0;
            // Every second pixel in both directions is read, a quarter of the image, so the limits
            // below count samples: 20000 samples stand for about 80000 pixels.
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // The three channel differences are added up. Differences of 5, 4 and 2 make
                    // 11 and count as card, while 4, 4 and 4 make 12 and do not.
                    if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 12) card++;
                    if (Math.Abs(r - hr) + Math.Abs(g - hg) + Math.Abs(b - hb) < 24) chosen++;
                    // Dark brownish to black pixels are taken as text, with a separate limit for
                    // each channel.
                    if (r < 110 && g < 95 && b < 80) ink++;
                }
            Assert.True(card > 20000, $"{step}: only {card} card pixels");
            Assert.True(ink > 400, $"{step}: only {ink} text pixels");
            // The dialog marks the current ad mode, grade and language.
            if (step.StartsWith("settings", StringComparison.Ordinal)) Assert.True(chosen > 1500, $"{step}: only {chosen} chosen pixels");
        }
        // The language changed the words, not only the marks.
        using var zh = Png.Load(shots["settings_zh"]);
        using var en = Png.Load(shots["settings_en"]);
        var differ = 0;
        // Both shots come from the same window, so they are compared point by point over the first
        // one's size.
        for (var y = 0; y < zh.Height; y += 2)
            for (var x = 0; x < zh.Width; x += 2)
                if (zh.Rgb(x, y) != en.Rgb(x, y)) differ++;
        Assert.True(differ > 2000, $"only {differ} pixels differ between the languages");
    }

    /// <summary>
    /// Used before and after the language restart. The forty frames let the dialog settle before it
    /// is photographed.
    /// </summary>
    static void Open(GameWorld world)
    {
        // The rows of the service shown too, as a build with codes and social links has them.
        global::Client.Ins!.Config.UpdateServerConfig(new JObject { ["SupportCDKey"] = true, ["SupportSNS"] = true });
        SettingDialog.Show();
        world.Frames(40);
    }
}
