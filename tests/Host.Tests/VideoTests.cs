using System.Diagnostics;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class VideoTests
{
    [Theory]
    [InlineData(true, "{\"Status\":true}")]
    [InlineData(false, "{\"Status\":false}")]
    public void An_unwatched_simulated_video_starts_then_finishes_with_the_configured_status(bool status, string finish)
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { VideoStatus = status });
        host.Call("showVideoAds", "", 11, 12);
        Assert.Equal(HostMessage.Callback(11, "{}"), proxy.Next().WithoutThread());
        Assert.Equal(HostMessage.Callback(12, finish), proxy.Next().WithoutThread());
        Assert.Equal(0, proxy.Count);
    }

    [Theory]
    [InlineData(true, "{\"Status\":true}")]
    [InlineData(false, "{\"Status\":false}")]
    public void The_overlay_decides_the_status_and_finishes_once(bool watched, string finish)
    {
        using var data = new TempFolder();
        // The file says the opposite: the player's choice wins.
        using var host = Hosts.Threaded(data, out var proxy, new DesktopHostSettings { VideoStatus = !watched, VideoDelaySec = 0 });
        string? placement = null;
        Action<bool>? end = null;
        var raisedOn = 0;
        host.VideoRequested += (p, f) => { placement = p; end = f; raisedOn = Environment.CurrentManagedThreadId; };

        host.Call("showVideoAds", "shop", 1, 2);

        Assert.Equal("shop", placement);
        Assert.Equal(Environment.CurrentManagedThreadId, raisedOn);
        Assert.Equal(HostMessage.Callback(1, "{}"), proxy.Next().WithoutThread());
        Assert.True(proxy.QuietFor(200), "the video finished while the overlay was still showing");

        end!(watched);
        var answer = proxy.Next();
        Assert.Equal(HostMessage.Callback(2, finish), answer.WithoutThread());
        Assert.NotEqual(Environment.CurrentManagedThreadId, answer.ThreadId);

        end(!watched);
        Assert.True(proxy.QuietFor(200), "a second finish was sent");
    }

    [Fact]
    public void An_overlay_that_ends_at_once_still_answers_start_before_finish()
    {
        using var data = new TempFolder();
        using var host = Hosts.Threaded(data, out var proxy);
        host.VideoRequested += (_, finish) => finish(true);
        host.Call("showVideoAds", "", 5, 6);
        Assert.Equal(5, proxy.Next().Id);
        Assert.Equal(6, proxy.Next().Id);
    }

    [Fact]
    public void A_failing_overlay_ends_the_video_unwatched()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        host.VideoRequested += (_, _) => throw new InvalidOperationException("overlay broke");
        host.Call("showVideoAds", "", 1, 2);
        Assert.Equal("{}", proxy.Next().Json);
        Assert.Equal(HostMessage.Callback(2, "{\"Status\":false}"), proxy.Next().WithoutThread());
    }

    [Fact]
    public void Without_an_overlay_the_video_plays_for_the_configured_time()
    {
        using var data = new TempFolder();
        using var host = Hosts.Threaded(data, out var proxy, new DesktopHostSettings { VideoDelaySec = 0.3 });
        var clock = Stopwatch.StartNew();
        host.Call("showVideoAds", "", 1, 2);
        Assert.Equal(1, proxy.Next().Id);
        var finish = proxy.Next();
        Assert.Equal(HostMessage.Callback(2, "{\"Status\":true}"), finish.WithoutThread());
        Assert.True(clock.ElapsedMilliseconds >= 290, $"finished after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void No_ready_video_is_said_so_and_ends_unwatched()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { VideoReady = false });
        var overlay = false;
        host.VideoRequested += (_, _) => overlay = true;

        Assert.Equal(false, host.Call("isVideoAdsReady", ""));
        host.Call("showVideoAds", "", 1, 2);

        Assert.Equal(HostMessage.Callback(2, "{\"Status\":false}"), proxy.Next().WithoutThread());
        Assert.Equal(0, proxy.Count);
        Assert.False(overlay);
    }

    [Fact]
    public void Readiness_follows_settings_changed_at_run_time()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out _);
        Assert.Equal(true, host.Call("isVideoAdsReady", ""));
        host.Settings = host.Settings with { VideoReady = false };
        Assert.Equal(false, host.Call("isVideoAdsReady", ""));
    }

    [Fact]
    public void An_interstitial_answers_both_callbacks_with_an_empty_object()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        host.Call("showInterAds", "", 3, 4);
        Assert.Equal(HostMessage.Callback(3, "{}"), proxy.Next().WithoutThread());
        Assert.Equal(HostMessage.Callback(4, "{}"), proxy.Next().WithoutThread());
    }
}
