/*
 * Tests rewarded videos and interstitials through the whole client, then the simulated video
 * overlay by itself. In the flow tests a shop call goes through Utils to the desktop host, which
 * hands the request to the overlay; the overlay's result travels back as a host answer that the
 * client takes in a later frame. Overlay time moves by Tick and client frames by the harness, so a
 * test first ends the video and then steps until the effect shows. The overlay tests call the
 * overlay directly and need no engine frames.
 */
using AnimalPark;
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;

namespace ClientTests;

/// <summary>
/// The typical request of the game, end to end with the desktop host and the executable's simulated video:
/// a shop cell asks the shell for a rewarded video and grants diamonds only for one watched to the end, with
/// the music paused while the video plays.
/// </summary>
public class RewardedVideoFlowTests
{
    /// <summary>A diamond cell of the shop, on the shell's rewarded-video routine.</summary>
    sealed class Shop
    {
        public const int Reward = 30;
        /// <summary>Whether the music was paused when the video started, once per start.</summary>
        public readonly List<bool> PausedAtStart = new();

        /// <summary>
        /// The first callback runs for a video watched to the end, the second when it starts; the
        /// pause state is recorded inside the start callback because it has changed again by the
        /// end.
        /// </summary>
        public void WatchForDiamonds() =>
            Utils.ShowVideo(() => GameData.Ins!.ChangeDiamond(Reward), () => PausedAtStart.Add(MusicPaused));
    }

    static bool MusicPaused => AudioManager.Ins!.musicPlayer!.Source!.IsPaused;

    static AudioClip? Music => AudioManager.Ins!.musicPlayer!.Source!.Clip;

    /// <summary>
    /// The overlay is connected, and the game data and music exist, before the client starts. The
    /// caller must dispose the harness.
    /// </summary>
    static (ClientHarness h, VideoOverlay overlay, Client client, Shop shop) Start(DesktopHostSettings? settings = null)
    {
        var h = new ClientHarness(HostAnswerMode.Worker, settings);
        var overlay = new VideoOverlay(5);
        h.Desktop.VideoRequested += overlay.Show;
        new SceneObject("GameState").AddComponent<GameData>();
        AudioManager.Create().PlayBgMusic(MusicType.BgMusic);
        var client = h.StartClientAndWait();
        return (h, overlay, client, new Shop());
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_with_the_music_paused_meanwhile_and_the_days_first_video_counted()
    {
        var (h, overlay, client, shop) = Start();
        using (h)
        {
            var song = Music;
            Assert.NotNull(song);
            shop.WatchForDiamonds();
            Assert.True(overlay.IsShowing);
            // The overlay shows as soon as the request is made, but the host's answer comes from a
            // worker and needs frames to arrive.
            h.StepUntil(() => shop.PausedAtStart.Count == 1, "the start answer");
            Assert.Equal([true], shop.PausedAtStart);

            // At 4.9 of 5 seconds nothing may be paid. The extra frames give a premature answer
            // time to show itself; the next tick brings the total to 5.1.
            overlay.Tick(4.9f);
            h.Step(3);
            Assert.Equal(0, GameData.Ins!.TotalDiamond);
            Assert.True(MusicPaused);
            overlay.Tick(0.2f);
            Assert.False(overlay.IsShowing);
            h.StepUntil(() => GameData.Ins!.TotalDiamond == Shop.Reward, "the reward");

            // The same music goes on where it stopped.
            Assert.False(MusicPaused);
            Assert.Same(song, Music);
            Assert.Empty(h.Toasts);
            Assert.True(DailySign.IsWatchedAD);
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
        var (h, overlay, _, shop) = Start();
        using (h)
        {
            shop.WatchForDiamonds();
            overlay.Tick(2);
            // Escape closes the video whatever the pointer position. No diamonds will change, so
            // the toast is what tells that the answer has arrived.
            overlay.HandleInput(escapeReleased: true, clickReleased: false, default, 540, 960);
            h.StepUntil(() => h.Toasts.Length == 1, "the finish answer");

            Assert.Equal(0, GameData.Ins!.TotalDiamond);
            Assert.False(MusicPaused);
            Assert.Equal([LocalizedUtil.T("Watch_Ad_Not_Complete")], h.Toasts);
            // A video closed early still counts as the day's first, so there is a DailyAD line but
            // no Diamond line.
            Assert.Equal(["""{"id":"DailyAD","params":{"类型":"看过"}}"""], h.StatsLines);

            // The second video of the day is not counted again.
            shop.WatchForDiamonds();
            overlay.Tick(5);
            h.StepUntil(() => GameData.Ins!.TotalDiamond == Shop.Reward, "the second video");
            Assert.Single(h.StatsLines, l => l.Contains("DailyAD"));

            // The sign-in dialog clears the flag: the next video counts again.
            DailySign.ChangeWatchAD(false);
            shop.WatchForDiamonds();
            overlay.Tick(5);
            h.StepUntil(() => GameData.Ins!.TotalDiamond == 2 * Shop.Reward, "the third video");
            // Three videos give two counts: the first, and the one after the flag was cleared.
            Assert.Equal(2, h.StatsLines.Count(l => l.Contains("DailyAD")));
        }
    }

    [Fact]
    public void Without_a_ready_video_a_toast_says_so_and_the_music_plays_on()
    {
        var (h, overlay, _, shop) = Start(new DesktopHostSettings { VideoReady = false });
        using (h)
        {
            shop.WatchForDiamonds();
            h.Step(3);
            Assert.False(overlay.IsShowing);
            Assert.Empty(shop.PausedAtStart);
            Assert.False(MusicPaused);
            Assert.Equal([LocalizedUtil.T("WatchAd_NoVideo")], h.Toasts);
            // The client finds out that no video is ready before it asks for one, so neither the
            // start callback nor the day's count is touched.
            Assert.Empty(h.Host.CallsTo("showVideoAds"));
            Assert.False(DailySign.IsWatchedAD);
        }
    }

    [Fact]
    public void Nobody_watching_headless_the_host_ends_the_video_after_its_delay()
    {
        // No overlay is connected to the host here, so the host reports the video as watched by
        // itself after 0.05 s.
        using var h = new ClientHarness(HostAnswerMode.Worker, new DesktopHostSettings { VideoDelaySec = 0.05 });
        new SceneObject("GameState").AddComponent<GameData>();
        h.StartClientAndWait();
        new Shop().WatchForDiamonds();
        h.StepUntil(() => GameData.Ins!.TotalDiamond == Shop.Reward, "the reward");
    }

    [Fact]
    public void An_interstitial_pauses_the_music_runs_the_finish_at_once_and_then_resumes_the_music()
    {
        var (h, _, _, _) = Start();
        using (h)
        {
            // The host's configuration names no period for the placement: every tenth request shows.
            GameData.Ins!.OnConfigChange();
            var seen = new List<string>();
            // Nine requests stay below the period: neither callback runs and the host is not
            // called. The request after the loop is the tenth and shows.
            for (var i = 1; i < 10; i++)
                Utils.ShowInter("pause_menu", () => seen.Add("start"), () => seen.Add("finish"));
            h.Step(3);
            Assert.Empty(seen);
            Assert.Empty(h.Host.CallsTo("showInterAds"));

            Utils.ShowInter("pause_menu", () => seen.Add("start paused=" + MusicPaused), () => seen.Add("finish paused=" + MusicPaused));
            h.StepUntil(() => seen.Count == 2, "the interstitial's answers");
            // Both callbacks see the music paused, so it resumes after the finish callback, not
            // before.
            Assert.Equal(["start paused=True", "finish paused=True"], seen);
            Assert.False(MusicPaused);
            Assert.Contains("[pause_menu]=>ShowInter", h.InfoLines);
        }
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
        // A new video reports its full length and no progress. The seconds left are rounded up:
        // after 2.2 s, 2.8 remain and 3 is shown.
        Assert.Equal(("shop", 5, 0f), (overlay.Placement, overlay.SecondsLeft, overlay.Progress));
        overlay.Tick(2.2f);
        Assert.Equal(3, overlay.SecondsLeft);
        overlay.Tick(2.79f);
        Assert.Empty(results);
        // The total passes from 4.99 to 5.49 and ends the video. The further tick and the close
        // must not report a second result.
        overlay.Tick(0.5f);
        overlay.Tick(1);
        overlay.Close();
        Assert.Equal([true], results);
        Assert.False(overlay.IsShowing);
    }

    // The pointer counts from the bottom-left, as the engine's input does; the round button is drawn 24 px in
    // from the top-right corner of a 540 x 960 screen, its centre at (488, 52) from the top-left.
    [Theory]
    [InlineData(true, false, 0, 0, false)]        // Escape
    [InlineData(false, true, 488, 908, false)]    // click on the button's centre
    [InlineData(false, true, 488, 881, false)]    // just inside its lower rim
    [InlineData(false, true, 488, 50, null)]      // the same point counted from the wrong edge: the bottom corner
    [InlineData(false, true, 463, 883, null)]     // the corner of its square, off the round button
    [InlineData(false, true, 270, 480, null)]     // click elsewhere: still showing
    [InlineData(false, false, 488, 908, null)]    // pointer over the button without a click
    public void The_player_closes_it_early_with_Escape_or_the_close_button(bool escape, bool click, float x, float y, bool? expected)
    {
        // A centre 52 px from the edges and a margin of 24 give a radius of 28. The point at y =
        // 881 is 27 px below the centre and hits; (463, 883) is 25 px off both ways, about 35 in
        // all, and misses. A null expectation means still showing.
        var overlay = new VideoOverlay(5);
        bool? result = null;
        overlay.Show("", w => result = w);
        overlay.Tick(1);
        overlay.HandleInput(escape, click, new System.Numerics.Vector2(x, y), 540, 960);
        Assert.Equal(expected, result);
        Assert.Equal(expected is null, overlay.IsShowing);
    }

    /// <summary>
    /// A typed character and a pad button are set in each frame, so an emptied frame shows that the
    /// overlay cleared those too. The default pointer is mid-screen, off the close button.
    /// </summary>
    static InputFrame Frame(bool left = false, Key? key = null, float wheel = 0, float x = 270, float y = 480)
    {
        var f = new InputFrame { MousePosition = new System.Numerics.Vector2(x, y), Wheel = wheel };
        f.MouseButtons[0] = left;
        if (key is { } k) f.KeysHeld.Add(k);
        f.TypedChars.Add('a');
        f.PadButtons[0] = true;
        return f;
    }

    /// <summary>
    /// Leaves out the pointer position, which the overlay is meant to let through.
    /// </summary>
    static bool Empty(InputFrame f) =>
        !f.MouseButtons.Any(b => b) && f.KeysHeld.Count == 0 && f.TypedChars.Count == 0 && f.Wheel == 0 && !f.PadButtons.Any(b => b);

    [Fact]
    public void While_it_plays_it_takes_every_press_key_and_wheel_step_and_the_pointer_position_passes()
    {
        var overlay = new VideoOverlay(5);
        var before = Frame(left: true, key: Key.Space, wheel: 1);
        // With no video showing, the frame passes unchanged.
        overlay.TakeInput(before, 540, 960);
        Assert.False(Empty(before));

        overlay.Show("", _ => { });
        // The second frame lets go of the mouse button in mid-screen, which also must not close
        // the video.
        foreach (var f in new[] { Frame(left: true, key: Key.Space, wheel: 1), Frame(key: Key.Return), Frame(left: true) })
        {
            overlay.TakeInput(f, 540, 960);
            Assert.True(Empty(f));
            Assert.Equal(new System.Numerics.Vector2(270, 480), f.MousePosition);
        }
        Assert.True(overlay.IsShowing);
    }

    [Fact]
    public void Its_cross_closes_it_on_the_release_and_a_press_held_over_its_end_stays_its_own_until_let_go()
    {
        var overlay = new VideoOverlay(5);
        bool? result = null;
        overlay.Show("", w => result = w);
        var onCross = (x: 488f, y: 908f);
        var press = Frame(left: true, x: onCross.x, y: onCross.y);
        // The press alone does nothing. The overlay remembers the button between frames and closes
        // when a later frame has it up over the cross; that frame is emptied as well, so the game
        // does not see the release.
        overlay.TakeInput(press, 540, 960);
        Assert.Null(result);
        var release = Frame(x: onCross.x, y: onCross.y);
        overlay.TakeInput(release, 540, 960);
        Assert.Equal(false, result);
        Assert.True(Empty(release));

        // Ended by its countdown with the button and a key held: both stay away from the game until let go.
        overlay.Show("", w => result = w);
        overlay.TakeInput(Frame(left: true, key: Key.Space), 540, 960);
        overlay.Tick(5);
        Assert.Equal(true, result);
        var held = Frame(left: true, key: Key.Space);
        // The video is over, yet the button and key that were down during it are still removed.
        // Other input, such as the typed character, passes again.
        overlay.TakeInput(held, 540, 960);
        Assert.False(held.MouseButtons[0]);
        Assert.DoesNotContain(Key.Space, held.KeysHeld);
        Assert.Equal(['a'], held.TypedChars);
        // A frame with both up ends the hold, so the next press belongs to the game.
        overlay.TakeInput(Frame(), 540, 960);
        var fresh = Frame(left: true, key: Key.Space);
        overlay.TakeInput(fresh, 540, 960);
        Assert.True(fresh.MouseButtons[0]);
        Assert.Contains(Key.Space, fresh.KeysHeld);
    }

    [Fact]
    public void A_second_request_while_one_plays_ends_unwatched_at_once()
    {
        var overlay = new VideoOverlay();
        var first = new List<bool>();
        var second = new List<bool>();
        overlay.Show("", first.Add);
        // The second caller gets false inside the call itself, and the video already playing goes
        // on for the first.
        overlay.Show("", second.Add);
        Assert.Equal([false], second);
        Assert.True(overlay.IsShowing);
        overlay.Tick(VideoOverlay.DefaultSeconds);
        Assert.Equal([true], first);

        // Once the first has ended, the overlay takes a new request; closing it adds the second
        // false.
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
        // Adding NaN would make the elapsed time NaN, and no comparison with the length could then
        // end the video.
        overlay.Tick(float.NaN);
        Assert.Equal(0, overlay.Elapsed);
        // A length of zero is refused when the overlay is created.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoOverlay(0));
    }
}
