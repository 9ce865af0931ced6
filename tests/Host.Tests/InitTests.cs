/*
 * Checks the answers to init: their text, count, order, thread and timing. A call carries a
 * callback id, and its answer reaches the proxy as a message with that id and the config as JSON.
 * With a synchronous host the proxy can be judged as soon as the call returns; with a threaded one
 * the answer comes from another thread and the test waits for it in Next. The last tests cover
 * calls without a callback, a host without a proxy and a proxy that is exchanged.
 */
using System.Diagnostics;
using AnimalPark.Engine;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class InitTests
{
    /// <summary>
    /// Compared as text, so the order of the members and the lack of spaces matter as much as the
    /// values.
    /// </summary>
    const string DefaultAnswer =
        "{\"Config\":{\"TypeName\":\"desktop\",\"SupportIAP\":false,\"SupportFeedback\":false,\"SupportCDKey\":false," +
        "\"SupportSNS\":false,\"SupportMoreGame\":false,\"SupportQRCode\":false,\"UseTovan\":false," +
        "\"WatchAdGuide\":true,\"InterAd\":{}}}";

    [Fact]
    public void Init_answers_with_the_default_config()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        host.Call("init", 7);
        Assert.Equal(HostMessage.Callback(7, DefaultAnswer), proxy.Next().WithoutThread());
        // Next has taken the one answer out, so anything left would be a second answer to the same
        // call.
        Assert.Equal(0, proxy.Count);
    }

    [Fact]
    public void Native_config_of_the_settings_file_overrides_and_extends_the_config()
    {
        using var data = new TempFolder();
        var path = data.File(DesktopHostSettings.FileName);
        // The entries cover three cases: SupportIAP and TypeName replace defaults, CoinAdCd and
        // IAPPrice are new, and InterAd swaps an object for null.
        File.WriteAllText(path, """
            {
              "nativeConfig": {
                "SupportIAP": true,
                "TypeName": "dev",
                "CoinAdCd": 5,
                "IAPPrice": { "pack.small": "$0.99" },
                "InterAd": null
              }
            }
            """);
        using var host = Hosts.Synchronous(data, out var proxy, DesktopHostSettings.Load(path));

        host.Call("init", 1);
        host.Call("init", 2);

        // Replaced members keep their default place, so TypeName still precedes SupportIAP
        // although the file has them the other way round. New members follow at the end in file
        // order, and a null is written out, not taken as "keep the default".
        const string expected =
            "{\"Config\":{\"TypeName\":\"dev\",\"SupportIAP\":true,\"SupportFeedback\":false,\"SupportCDKey\":false," +
            "\"SupportSNS\":false,\"SupportMoreGame\":false,\"SupportQRCode\":false,\"UseTovan\":false," +
            "\"WatchAdGuide\":true,\"InterAd\":null,\"CoinAdCd\":5,\"IAPPrice\":{\"pack.small\":\"$0.99\"}}}";
        // Answering leaves the settings as they were: the second start gets the same config.
        Assert.Equal(expected, proxy.Next().Json);
        Assert.Equal(expected, proxy.Next().Json);
    }

    [Fact]
    public void Init_is_answered_once_from_the_host_thread()
    {
        using var data = new TempFolder();
        using var host = Hosts.Threaded(data, out var proxy);
        var caller = Environment.CurrentManagedThreadId;

        host.Call("init", 1);
        host.Call("init", 2);

        var first = proxy.Next();
        var second = proxy.Next();
        // The answers must come in the order of the calls.
        Assert.Equal([1, 2], new[] { first.Id, second.Id });
        Assert.All([first, second], m => Assert.Equal(DefaultAnswer, m.Json));
        Assert.All([first, second], m => Assert.NotEqual(caller, m.ThreadId));
        // A duplicate could arrive late from the host thread, so the proxy is watched for a while
        // after both answers are taken.
        Assert.True(proxy.QuietFor(300), "an init was answered twice");
    }

    [Fact]
    public void Answers_wait_for_the_configured_latency()
    {
        using var data = new TempFolder();
        using var host = Hosts.Threaded(data, out var proxy, latency: TimeSpan.FromMilliseconds(250));
        // Started before the call, so the measured time contains the whole latency.
        var clock = Stopwatch.StartNew();
        host.Call("init", 3);
        // Taken the moment it arrives, so a busy machine can only make it look later, never earlier.
        Assert.Equal(3, proxy.Next().Id);
        // The limit is 10 ms below the 250 ms latency, to allow for differences between timer and
        // stopwatch.
        Assert.True(clock.ElapsedMilliseconds >= 240, $"the answer came after {clock.ElapsedMilliseconds} ms, before the latency");
    }

    [Fact]
    public void No_callback_means_no_answer()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        // An id of -1 stands for no callback, whether it is the only argument or follows others.
        host.Call("init", -1);
        host.Call("order", "{}", -1);
        Assert.Equal(0, proxy.Count);
    }

    [Fact]
    public void An_answer_without_a_proxy_is_dropped_with_a_log_line()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        // Built directly and never given a proxy. In synchronous mode the log line is there once
        // the call returns.
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path, AnswerMode = HostAnswerMode.Synchronous });
        host.Call("init", 41);
        Assert.True(log.Has(LogLevel.Warning, "callback 41 dropped"));
    }

    [Fact]
    public void A_new_proxy_gets_the_answers_from_then_on()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var first);
        var second = new RecordingProxy();
        // Replaces the proxy the host was set up with, before any answer is due, so the first one
        // must stay empty.
        host.Call("setCallback", second);
        host.Call("init", 1);
        Assert.Equal(0, first.Count);
        Assert.Equal(1, second.Next().Id);
        Assert.Same(second, host.Proxy);
    }
}
