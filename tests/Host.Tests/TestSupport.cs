using System.Collections.Concurrent;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

/// <summary>One thing the host sent back.</summary>
sealed record HostMessage(string Kind, int Id, string Event, string Json, int ThreadId)
{
    public static HostMessage Callback(int id, string json) => new("callback", id, "", json, 0);
    public static HostMessage Named(string evt, string json) => new("event", 0, evt, json, 0);
    public HostMessage WithoutThread() => this with { ThreadId = 0 };
}

/// <summary>Stands in for the game's proxy: keeps every answer and event with the thread it came on.</summary>
sealed class RecordingProxy : IHostProxy
{
    readonly BlockingCollection<HostMessage> _received = new();

    public void OnCallback(int id, string json) =>
        _received.Add(new HostMessage("callback", id, "", json, Environment.CurrentManagedThreadId));

    public void OnEvent(string evt, string json) =>
        _received.Add(new HostMessage("event", 0, evt, json, Environment.CurrentManagedThreadId));

    /// <summary>The next message; fails the test when none comes in time.</summary>
    public HostMessage Next(int timeoutMs = 5000)
    {
        Assert.True(_received.TryTake(out var m, timeoutMs), "the host sent nothing in time");
        return m!;
    }

    /// <summary>True when nothing more arrives within the wait.</summary>
    public bool QuietFor(int ms) => !_received.TryTake(out _, ms);

    public int Count => _received.Count;
}

static class Hosts
{
    /// <summary>A host answering inside the call, with the proxy already registered.</summary>
    public static DesktopHost Synchronous(TempFolder data, out RecordingProxy proxy, DesktopHostSettings? settings = null,
        Action<Uri>? open = null, Action? close = null)
    {
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataFolder = data.Path,
            Settings = settings ?? new DesktopHostSettings(),
            AnswerMode = HostAnswerMode.Synchronous,
            OpenWebPage = open ?? (_ => throw new InvalidOperationException("no browser in tests")),
            RequestClose = close,
        });
        proxy = new RecordingProxy();
        host.Call("setCallback", proxy);
        return host;
    }

    /// <summary>A host answering from its own thread, like the device.</summary>
    public static DesktopHost Threaded(TempFolder data, out RecordingProxy proxy, DesktopHostSettings? settings = null,
        TimeSpan latency = default)
    {
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataFolder = data.Path,
            Settings = settings ?? new DesktopHostSettings(),
            AnswerLatency = latency,
            OpenWebPage = _ => throw new InvalidOperationException("no browser in tests"),
        });
        proxy = new RecordingProxy();
        host.Call("setCallback", proxy);
        return host;
    }
}
