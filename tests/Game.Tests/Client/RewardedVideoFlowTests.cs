using AnimalPark;
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;

namespace ClientTests;

/// <summary>
/// The typical request of the game, end to end with the desktop host and the executable's simulated video:
/// a shop cell asks for a rewarded video and grants diamonds only for one watched to the end.
/// </summary>
public class RewardedVideoFlowTests
{
    /// <summary>What the shell's rewarded-video routine and a diamond cell do around the client's ads module.</summary>
    sealed class Shop
    {
        public readonly List<string> Music = new();
        public bool DailyWatched;
        public const int Reward = 30;

        public void WatchForDiamonds(Client client)
        {
            var ads = client.Ads;
            if (!ads.IsVideoReady(""))
            {
                CommonTip.Show(LocalizedUtil.T("WatchAd_NoVideo"));
                return;
            }
            ads.ShowVideo("", _ => Music.Add("pause"), answer =>
            {
                if (!DailyWatched)
                {
                    DailyWatched = true;
                    StatEvent.DailyAD.Trigger(new Dictionary<string, object> { ["类型"] = "看过" });
                }
                Music.Add("resume");
                if (answer?["Status"].OptBool(false) == true) GameData.Ins!.ChangeDiamond(Reward);
                else CommonTip.Show(LocalizedUtil.T("Watch_Ad_Not_Complete"));
            });
        }
    }

    static (ClientHarness h, VideoOverlay overlay, Client client, Shop shop) Start(DesktopHostSettings? settings = null)
    {
        var h = new ClientHarness(HostAnswerMode.Worker, settings);
        var overlay = new VideoOverlay(5);
        h.Desktop.VideoRequested += overlay.Show;
        new SceneObject("GameState").AddComponent<GameData>();
        var client = h.StartClientAndWait();
        return (h, overlay, client, new Shop());
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_with_the_music_paused_meanwhile_and_the_days_first_video_counted()
    {
        var (h, overlay, client, shop) = Start();
        using (h)
        {
            shop.WatchForDiamonds(client);
            Assert.True(overlay.IsShowing);
            h.StepUntil(() => shop.Music.Count == 1, "the start answer");
            Assert.Equal(["pause"], shop.Music);

            overlay.Tick(4.9f);
            h.Step(3);
            Assert.Equal(0, GameData.Ins!.TotalDiamond);
            overlay.Tick(0.2f);
            Assert.False(overlay.IsShowing);
            h.StepUntil(() => shop.Music.Count == 2, "the finish answer");

            Assert.Equal(["pause", "resume"], shop.Music);
            Assert.Equal(Shop.Reward, GameData.Ins!.TotalDiamond);
            Assert.Empty(h.Toasts);
            Assert.Equal(
            [
                """{"id":"DailyAD","params":{"类型":"看过"}}""",
                """{"id":"Diamond","params":{"钻石总数获得":30}}""",
            ], h.StatsLines);
            Assert.False(client.Ads.IsVideoShowing);
        }
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_but_still_resumes_the_music_and_counts_the_day()
    {
        var (h, overlay, client, shop) = Start();
        using (h)
        {
            shop.WatchForDiamonds(client);
            overlay.Tick(2);
            overlay.HandleInput(escapeReleased: true, clickReleased: false, default, 540);
            h.StepUntil(() => shop.Music.Count == 2, "the finish answer");

            Assert.Equal(0, GameData.Ins!.TotalDiamond);
            Assert.Equal([LocalizedUtil.T("Watch_Ad_Not_Complete")], h.Toasts);
            Assert.Equal(["""{"id":"DailyAD","params":{"类型":"看过"}}"""], h.StatsLines);

            // The second video of the day is not counted again.
            shop.WatchForDiamonds(client);
            overlay.Tick(5);
            h.StepUntil(() => shop.Music.Count == 4, "the second video");
            Assert.Equal(Shop.Reward, GameData.Ins!.TotalDiamond);
            Assert.Single(h.StatsLines, l => l.Contains("DailyAD"));
        }
    }

    [Fact]
    public void Without_a_ready_video_a_toast_says_so_and_the_music_plays_on()
    {
        var (h, overlay, client, shop) = Start(new DesktopHostSettings { VideoReady = false });
        using (h)
        {
            shop.WatchForDiamonds(client);
            h.Step(3);
            Assert.False(overlay.IsShowing);
            Assert.Empty(shop.Music);
            Assert.Equal([LocalizedUtil.T("WatchAd_NoVideo")], h.Toasts);
            Assert.Empty(h.Host.CallsTo("showVideoAds"));
        }
    }

    [Fact]
    public void Nobody_watching_headless_the_host_ends_the_video_after_its_delay()
    {
        using var h = new ClientHarness(HostAnswerMode.Worker, new DesktopHostSettings { VideoDelaySec = 0.05 });
        new SceneObject("GameState").AddComponent<GameData>();
        var client = h.StartClientAndWait();
        var shop = new Shop();
        shop.WatchForDiamonds(client);
        h.StepUntil(() => shop.Music.Count == 2, "the finish answer");
        Assert.Equal(Shop.Reward, GameData.Ins!.TotalDiamond);
    }
}

public class VideoOverlayTests
{
    [Fact]
    public void Watched_to_the_end_it_finishes_true_once()
    {
        var overlay = new VideoOverlay(5);
        var results = new List<bool>();
        overlay.Show("shop", results.Add);
        Assert.Equal(("shop", 5, 0f), (overlay.Placement, overlay.SecondsLeft, overlay.Progress));
        overlay.Tick(2.2f);
        Assert.Equal(3, overlay.SecondsLeft);
        overlay.Tick(2.79f);
        Assert.Empty(results);
        overlay.Tick(0.5f);
        overlay.Tick(1);
        overlay.Close();
        Assert.Equal([true], results);
        Assert.False(overlay.IsShowing);
    }

    [Theory]
    [InlineData(true, false, 0, 0, false)]      // Escape
    [InlineData(false, true, 487, 50, false)]   // click on the close button
    [InlineData(false, true, 270, 480, null)]   // click elsewhere: still showing
    [InlineData(false, false, 487, 50, null)]   // pointer over the button without a click
    public void The_player_closes_it_early_with_Escape_or_the_close_button(bool escape, bool click, float x, float y, bool? expected)
    {
        var overlay = new VideoOverlay(5);
        bool? result = null;
        overlay.Show("", w => result = w);
        overlay.Tick(1);
        overlay.HandleInput(escape, click, new System.Numerics.Vector2(x, y), 540);
        Assert.Equal(expected, result);
        Assert.Equal(expected is null, overlay.IsShowing);
    }

    [Fact]
    public void A_second_request_while_one_plays_ends_unwatched_at_once()
    {
        var overlay = new VideoOverlay();
        var first = new List<bool>();
        var second = new List<bool>();
        overlay.Show("", first.Add);
        overlay.Show("", second.Add);
        Assert.Equal([false], second);
        Assert.True(overlay.IsShowing);
        overlay.Tick(VideoOverlay.DefaultSeconds);
        Assert.Equal([true], first);

        overlay.Show("", second.Add);
        overlay.Close();
        Assert.Equal([false, false], second);
    }

    [Fact]
    public void Time_that_does_not_move_forward_is_ignored()
    {
        var overlay = new VideoOverlay(1);
        overlay.Show("", _ => { });
        overlay.Tick(-3);
        overlay.Tick(float.NaN);
        Assert.Equal(0, overlay.Elapsed);
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoOverlay(0));
    }
}
