/*
 * Checks when ads reach the host and when they are held back. The first class starts a client in a
 * harness and reads the calls its host recorded, or the answers handed to callbacks. The second
 * works on the display window directly, which turns a pair of week days and a pair of hours into a
 * yes or no, and uses the harness only for its clock.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;

namespace ClientTests;

public class AdsTests
{
    [Fact]
    public void The_banner_is_left_alone_until_the_tutorial_guide_has_ended()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        client.Ads.ShowBanner("");
        client.Ads.HideBanner();
        Assert.Empty(h.Host.CallsTo("showBannerAds"));
        Assert.Empty(h.Host.CallsTo("hideBannerAds"));

        GameData.IsGuideDone = true;
        client.Ads.ShowBanner("");
        client.Ads.HideBanner();
        // One call of each kind is recorded, so the two made before the guide ended were dropped
        // and not kept for later.
        Assert.Equal([""], h.Host.CallsTo("showBannerAds").Select(c => (string)c.Args[0]!));
        Assert.Single(h.Host.CallsTo("hideBannerAds"));
    }

    /// <summary>
    /// Runs from bottom left over top left and top right to bottom right, with y counted upwards.
    /// </summary>
    static Vector3[] Corners(float left, float bottom, float right, float top) =>
        [new(left, bottom, 0), new(left, top, 0), new(right, top, 0), new(right, bottom, 0)];

    /// <summary>
    /// The text is left, top, width and height. In the last row the top edge is at 1920 of 1920, so
    /// its distance from the top is 0; the width is 540/1080 = 0.5 and the height 480/1920 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1080, 1920, "0|0|1|1")]
    [InlineData(270, 480, 810, 1440, "0.25|0.25|0.5|0.5")]
    [InlineData(0, 1440, 540, 1920, "0|0|0.5|0.25")]
    public void A_rectangle_is_sent_as_fractions_of_the_screen_measured_from_the_top(float l, float b, float r, float t, string expected)
    {
        using var h = new ClientHarness();
        h.Runtime.Headless!.Width = 1080;
        h.Runtime.Headless!.Height = 1920;
        h.Step();
        var culture = CultureInfo.CurrentCulture;
        // The expected text uses decimal points, so the culture is fixed for the call and put back
        // afterwards, even on failure.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(expected, AdsModule.GetCornerInfo(Corners(l, b, r, t), null));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("Native")]
    [InlineData("Float")]
    [InlineData("Box")]
    public void Placed_ads_without_a_rectangle_are_logged_and_not_sent(string kind)
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        var ads = client.Ads;
        // Gives the three calls one shape, so the same kind also picks the expected log line and
        // host call.
        Action<RectTransform?> show = kind switch
        {
            "Native" => r => ads.ShowNative(r, null, "p"),
            "Float" => r => ads.ShowFloat(r, null, "p"),
            _ => r => ads.ShowBox(r, null, "p"),
        };
        show(null);
        Assert.Contains($"[AdModule]:Show{kind} Rect is NULL", h.Errors);
        Assert.Empty(h.Host.CallsTo($"show{kind}Ads"));
    }

    [Fact]
    public void Outside_TV_mode_there_are_no_house_ads()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        var called = false;
        // The callback is not called at all outside TV mode, so a caller must not wait for it.
        client.Ads.ShowTovanAd(_ => called = true);
        client.Ads.CloseTovanAd();
        Assert.False(called);
        Assert.Null(client.Ads.TovanAds);
        Assert.Null(client.Ads.TovanAdInfo);
        Assert.False(client.Ads.IsTovanAdReady);
    }

    [Fact]
    public void Interstitials_pass_both_answers_to_their_caller()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        var answers = new List<string?>();
        client.Ads.ShowInter("", a => answers.Add("start " + a), a => answers.Add("finish " + a));
        h.Step();
        Assert.Equal(["start {}", "finish {}"], answers);
    }
}

public class AdShowTimeTests
{
    /// <summary>
    /// Days are 1 to 6 from Monday, with 0 for Sunday. From 5 to 1 covers Friday to Monday, but is
    /// listed in week order as 1, 5, 6, 0. A start of 7 is no day and gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(5, 1, new[] { 1, 5, 6, 0 })]
    [InlineData(0, 2, new[] { 1, 2, 0 })]
    [InlineData(1, 5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(6, 6, new[] { 6 })]
    [InlineData(1, 0, new[] { 1, 2, 3, 4, 5, 6, 0 })]
    [InlineData(7, 1, new int[0])]
    public void Week_days_run_Monday_first_and_wrap_past_Sunday(int start, int end, int[] days)
    {
        var window = new AdShowTime(null);
        window.GetWeekDays(start, end);
        Assert.Equal(days, window.weekDays);
    }

    /// <summary>
    /// The first pair holds the days, the second the hours, with the start included and the end
    /// not: for [9,18], 9:00 and 17:59 hide the ad while 18:00 shows it. Hours do not wrap past
    /// midnight, so [18,9] hides nothing at 20:00. An empty or malformed window leaves ads shown.
    /// </summary>
    [Theory]
    // window, local day of January 2026 (2 = Friday, 4 = Sunday, 5 = Monday, 6 = Tuesday), hour, minute, shown
    [InlineData("[[5,1],[9,18]]", 2, 9, 0, false)]
    [InlineData("[[5,1],[9,18]]", 5, 17, 59, false)]
    [InlineData("[[5,1],[9,18]]", 5, 18, 0, true)]
    [InlineData("[[5,1],[9,18]]", 6, 12, 0, true)]
    [InlineData("[[5,1],[9,18]]", 2, 8, 59, true)]
    [InlineData("[[0,2],[0,24]]", 4, 0, 0, false)]
    [InlineData("[[0,2],[0,24]]", 5, 23, 59, false)]
    [InlineData("[[0,2],[0,24]]", 6, 12, 0, false)]
    [InlineData("[[0,2],[0,24]]", 7, 12, 0, true)]
    [InlineData("[[1,1],[18,9]]", 5, 20, 0, true)]
    [InlineData("[]", 5, 12, 0, true)]
    [InlineData("[[1,\"x\"]]", 5, 12, 0, true)]
    public void Ads_hide_inside_the_window_on_its_days_only(string window, int day, int hour, int minute, bool shown)
    {
        using var h = new ClientHarness();
        // Built with the clock's own offset, so day and hour are local time as the window sees
        // them.
        h.Clock.UnixMilliseconds = new DateTimeOffset(2026, 1, day, hour, minute, 0, h.Clock.UtcOffset).ToUnixTimeMilliseconds();
        Assert.Equal(shown, new AdShowTime(JArray.Parse(window)).IsShow);
    }
}
