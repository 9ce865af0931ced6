/*
 * Opens a real window through GameWorld.InWindow, shows the QR-code or house-ad dialog over a
 * built park, and judges only what reaches the screen. Park sets up the scene first, then the
 * dialog is shown and given frames to draw before Shoot is called. The callback hands back the
 * shots, which are loaded as PNGs after InWindow has returned. Codes are checked by scanning them,
 * pictures and the button by counting pixels of near colours.
 */
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>The QR-code and house-ad dialogs drawn in a window over the park.</summary>
public class TvDialogWindowTests
{
    /// <summary>
    /// The query is percent-escaped, and the scan must return the escapes untouched because the
    /// whole string is compared.
    /// </summary>
    const string Address = "https://user.example/user/my.html?data=%7B%22appid%22%3A%22tv%22%7D";

    /// <summary>
    /// The guide flag, the language and the park are set before GameScene.Build, so they are in
    /// place when the scene is built.
    /// </summary>
    static void Park(GameWorld world, LanguageEnum language)
    {
        GameData.IsGuideDone = true;
        GameWorld.UseLanguage(language);
        ParkWorld.Raise((0, 5, 1));
        GameScene.Build();
        world.Frames(2);
    }

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_QR_dialog_on_the_screen_scans_back_to_its_address(LanguageEnum language)
    {
        var shot = GameWorld.InWindow("qr code", world =>
        {
            Park(world, language);
            QRCodeDialog.Show(Address);
            world.Frames(30);
            return world.Shoot($"{language}-qr");
        });
        using var png = Png.Load(shot);
        Assert.Equal(Address, QrReader.Decode(png, 0, 0, png.Width, png.Height));
    }

    /// <summary>An ad picture: a sunny sky over green hills with a red barn, so it reads as a picture on the screen.</summary>
    static RgbaPicture AdPicture() => global::AdPicture.Poster();

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_house_ad_shows_its_picture_its_code_and_after_three_seconds_its_back_button(LanguageEnum language)
    {
        var (early, late) = GameWorld.InWindow("house ad", world =>
        {
            Park(world, language);
            var info = new TovanAdInfo(new JObject { ["id"] = 3, ["type"] = (int)TovanAdType.Install, ["url"] = "https://shop.example/app", ["img"] = "" })
            {
                ADTexture = AdPicture(),
            };
            // Runs after the url and ADTexture are set, and before the info is handed to the
            // client and the dialog opens.
            info.MergeQRCode();
            global::Client.Ins!.Ads.TovanAds = new TovanAds { AdInfo = info };
            TovanAdDialog.Show(null);
            world.Frames(30);
            var early = world.Shoot($"{language}-ad-open");
            // Brings the total to 230 frames, about 3.8 seconds at 60 a second, against half a
            // second for the first shot.
            world.Frames(200);
            return (early, world.Shoot($"{language}-ad-back-button"));
        });
        using (var png = Png.Load(late))
        {
            // Scans the right half only, so the test also pins the side on which the code stands.
            Assert.Equal("https://shop.example/app", QrReader.Decode(png, png.Width / 2, 0, png.Width / 2, png.Height));
            // The barn's red and the sun's yellow from the ad's picture.
            int red = 0, yellow = 0, quiet = 0;
            // Steps by two both ways, so a count is about a quarter of the real area: 500 hits
            // stand for some 2000 pixels.
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    if (r > 180 && g < 70 && b < 60) red++;
                    if (r > 235 && g > 195 && b < 90) yellow++;
                    // Sums the three channel distances from (201, 180, 148): (205, 183, 150) gives
                    // 4 + 3 + 2 = 9 and counts, while a sum of 12 does not.
                    if (Math.Abs(r - 0xC9) + Math.Abs(g - 0xB4) + Math.Abs(b - 0x94) < 12) quiet++;
                }
            Assert.True(red > 500, $"no barn ({red}) in {late}");
            Assert.True(yellow > 300, $"no sun ({yellow}) in {late}");
            Assert.True(quiet > 100, $"no back button ({quiet}) in {late}");
        }
        using (var png = Png.Load(early))
        {
            // Same colour and sampling as for the late shot, so the limit of 100 divides "absent"
            // from "present".
            int quiet = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    if (Math.Abs(r - 0xC9) + Math.Abs(g - 0xB4) + Math.Abs(b - 0x94) < 12) quiet++;
                }
            Assert.True(quiet < 100, $"a back button ({quiet}) too early in {early}");
        }
    }
}
