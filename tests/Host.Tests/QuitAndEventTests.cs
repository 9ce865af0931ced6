using AnimalPark.Engine;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class QuitAndEventTests
{
    [Fact]
    public void Quit_asks_the_window_to_close()
    {
        using var data = new TempFolder();
        var closes = 0;
        using var host = Hosts.Synchronous(data, out _, close: () => closes++);
        host.Call("quit");
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Quit_without_a_window_only_logs()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = Hosts.Synchronous(data, out _);
        host.Call("quit");
        Assert.True(log.Has(LogLevel.Warning, "quit: nothing to close"));
    }

    [Theory]
    [InlineData(HostEvents.ConfigUpdate, "{\"SupportSNS\":true}")]
    [InlineData(HostEvents.IapUpdate, "{\"p1\":\"$0.99\"}")]
    [InlineData(HostEvents.IapResult, "{}")]
    [InlineData(HostEvents.UserLogout, "{}")]
    public void An_event_raised_here_reaches_the_proxy_before_the_call_returns(string evt, string json)
    {
        using var data = new TempFolder();
        using var host = Hosts.Threaded(data, out var proxy);
        host.RaiseEvent(evt, json);
        Assert.Equal(1, proxy.Count);
        var m = proxy.Next(0);
        Assert.Equal(HostMessage.Named(evt, json), m.WithoutThread());
        Assert.Equal(Environment.CurrentManagedThreadId, m.ThreadId);
    }

    [Fact]
    public async Task Events_from_the_worker_arrive_in_order_on_another_thread()
    {
        using var data = new TempFolder();
        using var host = Hosts.Threaded(data, out var proxy);
        var caller = Environment.CurrentManagedThreadId;

        var first = host.RaiseEventFromWorker(HostEvents.ConfigUpdate, "{\"n\":1}");
        var second = host.RaiseEventFromWorker(HostEvents.IapResult, "{\"n\":2}");
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(5));

        var a = proxy.Next();
        var b = proxy.Next();
        Assert.Equal([HostMessage.Named(HostEvents.ConfigUpdate, "{\"n\":1}"), HostMessage.Named(HostEvents.IapResult, "{\"n\":2}")],
            [a.WithoutThread(), b.WithoutThread()]);
        Assert.NotEqual(caller, a.ThreadId);
        Assert.Equal(a.ThreadId, b.ThreadId);
    }

    [Fact]
    public async Task Worker_events_work_in_synchronous_answer_mode_too()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        await host.RaiseEventFromWorker(HostEvents.UserLogout, "{}").WaitAsync(TimeSpan.FromSeconds(5));
        Assert.NotEqual(Environment.CurrentManagedThreadId, proxy.Next().ThreadId);
    }

    [Fact]
    public async Task A_stopped_host_raises_no_more_worker_events()
    {
        using var data = new TempFolder();
        var host = Hosts.Threaded(data, out var proxy);
        host.Dispose();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => host.RaiseEventFromWorker(HostEvents.IapResult, "{}"));
        Assert.Equal(0, proxy.Count);
    }

    [Fact]
    public void An_event_without_a_proxy_is_dropped_with_a_log_line()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path });
        host.RaiseEvent(HostEvents.ConfigUpdate, "{}");
        Assert.True(log.Has(LogLevel.Warning, "event Config.Update dropped"));
    }
}
