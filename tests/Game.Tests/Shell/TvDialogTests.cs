/*
 * Checks two dialogs of the TV mode: the one that shows an address as a QR code, and the house-ad
 * dialog that lets the player claim a reward. QrReader decodes the drawn code, so the test
 * compares the address itself and not the pixels. AdWorld joins a game to a fake local service,
 * puts a current ad with id 9 in place and collects the toasts. Requests are answered outside the
 * game's frames, so tests wait with StepUntil before they look at an outcome. OnStack tells which
 * screens are open.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using ClientTests;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using ZXing;
using ZXing.Common;

namespace Game.Tests.Shell;

/// <summary>Reads a QR code back from pixels, as a phone would.</summary>
internal static class QrReader
{
    /// <summary>
    /// The other overloads end up here. The pixels must be packed row by row in the given format,
    /// and the result is null when no code is found.
    /// </summary>
    public static string? Decode(byte[] pixels, int width, int height, RGBLuminanceSource.BitmapFormat format)
    {
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = false,
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true },
        };
        return reader.Decode(new RGBLuminanceSource(pixels, width, height, format))?.Text;
    }

    public static string? Decode(PixelTexture texture) =>
        Decode(texture.Pixels, texture.Width, texture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);

    /// <summary>A region of a screenshot (x, y from the top left).</summary>
    public static string? Decode(Png png, int x0, int y0, int width, int height)
    {
        // Three bytes per pixel, to match the RGB24 format passed on below.
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = png.Pixel(x0 + x, y0 + y);
                // Position of the pixel's red byte, rows from the top: with a width of 100, x = 5
                // and y = 2 give (200 + 5) * 3 = 615.
                var i = (y * width + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)r, (byte)g, (byte)b);
            }
        return Decode(rgb, width, height, RGBLuminanceSource.BitmapFormat.RGB24);
    }
}

public class TvDialogTests
{
    /// <summary>The names of the screens on the root stack, bottom first.</summary>
    static List<string> OnStack()
    {
        // Without a menu the list is empty, the same result as for an empty stack. Pages are
        // turned round so that a backdrop comes before the dialog lying over it.
        var names = new List<string>();
        if (ModMenu.Ins is not { } menu) return names;
        foreach (var page in menu.Pages.Reverse())
            foreach (var group in page)
                foreach (var item in group)
                    names.Add(item.Instance.Name);
        return names;
    }

    // ----- the QR-code dialog -----

    [Theory]
    [InlineData("https://feedback.example/tv")]
    [InlineData("http://127.0.0.1:8080/user/my.html?data=%7B%22appid%22%3A%22tv-app%22%2C%22token%22%3A%22abc%22%7D")]
    [InlineData("https://user.example/agreement#privacy")]
    public void The_code_reads_back_as_the_address_and_shows_over_its_backdrop(string url)
    {
        using var w = new GameWorld();
        var shown = new List<string>();
        // The event is static, so the handler is taken off again even if showing the dialog
        // throws.
        QRCodeDialog.Shown += shown.Add;
        try
        {
            QRCodeDialog.Show(url);
            w.Step();
        }
        finally { QRCodeDialog.Shown -= shown.Add; }

        Assert.Equal([url], shown);
        var dialog = GameWorld.Shown<QRCodeDialog>();
        // "UI/AlphaBg" is the dialogs' backdrop, found whatever the case of its name.
        Assert.Equal(["AlphaBG", "QRCodeDialog"], OnStack().Select(n => n.Replace("(Clone)", "", StringComparison.Ordinal)));
        var texture = Assert.IsType<PixelTexture>(dialog.imgQRCode.Texture);
        Assert.Equal(url, QrReader.Decode(texture));
        // Black modules on white: the corner of the quiet zone is white, a finder pattern's corner black.
        Assert.Equal(Color.White, texture.GetPixel(2, 2));
        // The white border is four modules wide, so 4 * module + 2 lies two pixels inside the
        // first black module, clear of its edge.
        var module = QRGenerator.PIXELS_PER_MODULE;
        Assert.Equal(Color.Black, texture.GetPixel(4 * module + 2, 4 * module + 2));

        // One close must take away the dialog and its backdrop together; a backdrop left behind
        // would still be on the stack.
        dialog.OnCloseClick();
        w.Step();
        Assert.Empty(OnStack());
    }

    [Theory]
    [InlineData("")]
    [InlineData("user/my.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example/app.apk")]
    public void An_address_that_is_not_absolute_http_is_refused_with_a_warning(string url)
    {
        // Created before the game and therefore disposed after it, so the log is captured for the
        // game's whole life.
        using var log = new LogCapture();
        using var w = new GameWorld();
        QRCodeDialog.Show(url);
        w.Step();
        // The refusal comes before anything is opened, so not even the backdrop may appear.
        Assert.Empty(OnStack());
        Assert.True(log.Contains("[QRCodeDialog] refused"));
    }

    [Fact]
    public void An_address_too_long_for_any_code_leaves_the_image_empty_and_is_logged()
    {
        using var log = new LogCapture();
        using var w = new GameWorld();
        // The address is 5018 characters long, while the largest QR code holds 2953 bytes. The
        // dialog opens all the same, only without a texture.
        QRCodeDialog.Show("https://x.example/" + new string('a', 5000));
        w.Step();
        Assert.Null(GameWorld.Shown<QRCodeDialog>().imgQRCode.Texture);
        Assert.Contains(log.Errors, e => e.Contains("no QR code for the address", StringComparison.Ordinal));
    }

    // ----- the house-ad dialog -----

    const string AdPath = "/api/Adv/get_adv";
    /// <summary>
    /// The service gets both kinds of request, so the reply functions tell a claim from the
    /// fetching of an ad by this path.
    /// </summary>
    const string RewardPath = "/api/Adv/get_adv_reward";

    /// <summary>A TV-mode game with a current house ad of the kind, talking to the service on the loopback.</summary>
    sealed class AdWorld : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this saves the address before it
        /// is replaced by the fake service's.
        /// </summary>
        readonly string _baseUrl = TovanPassLogin.BASE_URL;
        public readonly GameWorld Game = new();
        public readonly FakeService Service;
        public readonly List<string> Toasts = new();

        /// <summary>
        /// The reply function answers every request of the game with a status and a body. The
        /// service is started first because its address is needed for BASE_URL.
        /// </summary>
        public AdWorld(TovanAdType type, Func<ServiceRequest, (int, string)> reply, bool rewarded = false, string url = "https://shop.example/app")
        {
            Service = new FakeService(reply);
            TovanPassLogin.BASE_URL = Service.BaseUrl;
            CommonTip.Shown += Toasts.Add;
            global::Client.Ins!.Config.TVMode = true;
            global::Client.Ins.Ads.TovanAds = new TovanAds
            {
                AdInfo = new TovanAdInfo(new JObject { ["id"] = 9, ["type"] = (int)type, ["url"] = url, ["img"] = "", ["rewarded"] = rewarded }),
            };
        }

        /// <summary>
        /// Answers arrive in real time but are acted on in the game's frames, so each of up to 300
        /// rounds sleeps 5 milliseconds and then steps. The condition is tested once more at the
        /// end, which lets a success in the last round count.
        /// </summary>
        public void StepUntil(Func<bool> done, string what)
        {
            for (var i = 0; i < 300 && !done(); i++)
            {
                Thread.Sleep(5);
                Game.Step();
            }
            Assert.True(done(), "never came: " + what);
        }

        /// <summary>
        /// Undoes the static changes first, then ends the game before the service it talks to. The
        /// service is shut down even if disposing the game throws.
        /// </summary>
        public void Dispose()
        {
            CommonTip.Shown -= Toasts.Add;
            TovanPassLogin.BASE_URL = _baseUrl;
            try { Game.Dispose(); }
            finally { Service.Dispose(); }
        }
    }

    /// <summary>
    /// A successful answer carrying the next ad. Tests pass an id other than 9, so the ad that was
    /// fetched can be told from the one they started with.
    /// </summary>
    static string Ad(int id) => "{\"code\":1,\"data\":{\"id\":" + id + ",\"type\":1,\"url\":\"https://shop.example/next\",\"img\":\"\"}}";

    [Fact]
    public void Without_a_current_ad_nothing_opens_and_nothing_is_called()
    {
        using var w = new GameWorld();
        var shown = 0;
        // A named function, so that the very same handler can be removed in the finally block.
        void OnShown(Action<bool>? _) => shown++;
        TovanAdDialog.Shown += OnShown;
        try
        {
            var answers = new List<bool>();
            TovanAdDialog.Show(answers.Add);
            // Forty frames leave room for a late opening or callback before their absence is
            // checked.
            w.Step(40);
            Assert.Empty(OnStack());
            Assert.Empty(answers);
            Assert.Equal(0, shown);
        }
        finally { TovanAdDialog.Shown -= OnShown; }
    }

    [Theory]
    [InlineData(TovanAdType.Install, true, false)]
    [InlineData(TovanAdType.View, false, true)]
    public void The_dialog_shows_the_call_of_its_kind_and_its_back_button_after_three_seconds_of_game_time(TovanAdType type, bool install, bool view)
    {
        using var w = new AdWorld(type, _ => (200, Ad(10)));
        TovanAdDialog.Show(null);
        w.Game.Step();
        Assert.Equal(["AlphaBGBlock", "TovanAdDialog"], OnStack().Select(n => n.Replace("(Clone)", "", StringComparison.Ordinal)));
        var d = GameWorld.Shown<TovanAdDialog>();
        Assert.Equal((install, view), (d.goInstall.ActiveSelf, d.goView.ActiveSelf));
        Assert.False(d.btnBack.SceneObject.ActiveSelf);

        // Paused game time holds the button back.
        var scale = Time.TimeScale;
        // Five seconds pass here with game time stopped. If they counted, the button would already
        // be visible at the next check.
        Time.TimeScale = 0;
        try { w.Game.Run(5); }
        finally { Time.TimeScale = scale; }
        Assert.False(d.btnBack.SceneObject.ActiveSelf);
        // 2.8 seconds of game time are too few; another 0.3 makes 3.1 and passes the three-second
        // mark.
        w.Game.Run(2.8);
        Assert.False(d.btnBack.SceneObject.ActiveSelf);
        w.Game.Run(0.3);
        Assert.True(d.btnBack.SceneObject.ActiveSelf);

        // Closing fetches the next ad.
        d.OnCloseClick();
        w.Game.Step();
        Assert.Empty(OnStack());
        // The current ad had id 9, so 10 can only have come from the service's answer.
        w.StepUntil(() => global::Client.Ins!.Ads.TovanAdInfo!.ID == 10, "the next ad");
        Assert.Single(w.Service.RequestsTo(AdPath));
    }

    [Theory]
    // The service's answer, whether the dialog closes, what the callback hears.
    [InlineData("""{"code":1,"data":{"reward":true}}""", true, true)]
    [InlineData("""{"code":1,"data":{"reward":false}}""", false, false)]
    [InlineData("""{"code":0,"msg":"领取失败"}""", false, false)]
    public void A_claim_closes_the_dialog_only_on_a_true_answer_and_always_tells_the_caller(string reply, bool closes, bool answer)
    {
        using var w = new AdWorld(TovanAdType.View, r => (200, r.Path == RewardPath ? reply : Ad(11)));
        var answers = new List<bool>();
        TovanAdDialog.Show(answers.Add);
        w.Game.Step();
        GameWorld.Shown<TovanAdDialog>().GetReward();
        w.StepUntil(() => answers.Count > 0, "the claim's answer");
        w.Game.Step();
        Assert.Equal([answer], answers);
        // An empty stack means that the dialog and its backdrop are both gone; after a refused
        // claim they must still be there.
        Assert.Equal(closes, OnStack().Count == 0);
        var claim = Assert.Single(w.Service.RequestsTo(RewardPath));
        // The claim names the ad that was on show, id 9, and is sent exactly once.
        Assert.Equal("9", claim.Field("adv_id"));
        // Only the reply with code 0 carries a message, and that text must reach the player as a
        // toast.
        if (reply.Contains("领取失败", StringComparison.Ordinal)) Assert.Contains("领取失败", w.Toasts);
    }

    [Fact]
    public void A_claimed_ad_only_shows_the_toast_on_a_second_claim()
    {
        using var w = new AdWorld(TovanAdType.Install, _ => (200, Ad(12)), rewarded: true);
        var answers = new List<bool>();
        TovanAdDialog.Show(answers.Add);
        w.Game.Step();
        var d = GameWorld.Shown<TovanAdDialog>();
        d.GetReward();
        w.Game.Step(10);
        // The ad is already marked as rewarded, so the claim ends in the dialog itself: one toast,
        // no request, no callback, and the dialog stays open.
        Assert.Equal([TovanAdDialog.AlreadyRewarded], w.Toasts);
        Assert.Empty(answers);
        Assert.Empty(w.Service.RequestsTo(RewardPath));
        Assert.Same(d, GameWorld.Shown<TovanAdDialog>());
    }

    [Fact]
    public void A_second_press_while_the_claim_is_on_its_way_sends_nothing_more()
    {
        using var w = new AdWorld(TovanAdType.View, r => (200, r.Path == RewardPath ? """{"code":0,"msg":"稍后再试"}""" : Ad(13)));
        var answers = new List<bool>();
        TovanAdDialog.Show(answers.Add);
        w.Game.Step();
        var d = GameWorld.Shown<TovanAdDialog>();
        // Keeps the first claim unanswered, so the second press surely falls while it is still
        // pending.
        w.Service.Hold = true;
        d.GetReward();
        d.GetReward();
        w.StepUntil(() => w.Service.RequestsTo(RewardPath).Length > 0, "the claim");
        w.Service.Release();
        w.StepUntil(() => answers.Count > 0, "the answer");
        // Gives a wrongly sent second claim some frames to be noticed before the single answer and
        // request are checked.
        w.Game.Step(10);
        Assert.Equal([false], answers);
        Assert.Single(w.Service.RequestsTo(RewardPath));
        // Once the failed claim answered, the player may try again.
        w.Service.Hold = false;
        // The refusal has to lift the block on claiming; otherwise this press would send nothing
        // and the wait below would fail.
        d.GetReward();
        w.StepUntil(() => answers.Count > 1, "the second claim");
        Assert.Equal(2, w.Service.RequestsTo(RewardPath).Length);
    }
}
