using AnimalPark.Engine;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class SettingsTests
{
    static void AssertDefaults(DesktopHostSettings s)
    {
        Assert.True(s.VideoReady);
        Assert.True(s.VideoStatus);
        Assert.Equal(1, s.VideoDelaySec);
        Assert.False(s.FakePay);
        Assert.Empty(s.Prices);
        Assert.Empty(s.NativeConfig);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        using var data = new TempFolder();
        AssertDefaults(DesktopHostSettings.Load(data.File(DesktopHostSettings.FileName)));
    }

    [Fact]
    public void Every_member_of_a_full_file_is_read()
    {
        using var data = new TempFolder();
        var path = data.File(DesktopHostSettings.FileName);
        File.WriteAllText(path, """
            {
              // a developer's file may carry comments
              "videoReady": false,
              "videoStatus": false,
              "videoDelaySec": 2.5,
              "fakePay": true,
              "prices": { "b": "$4.99", "a": "$0.99" },
              "nativeConfig": { "SupportSNS": true, "FishTimesAdCd": 60 },
            }
            """);
        var s = DesktopHostSettings.Load(path);
        Assert.False(s.VideoReady);
        Assert.False(s.VideoStatus);
        Assert.Equal(2.5, s.VideoDelaySec);
        Assert.Equal(TimeSpan.FromSeconds(2.5), s.VideoDelay);
        Assert.True(s.FakePay);
        Assert.Equal([new("b", "$4.99"), new KeyValuePair<string, string>("a", "$0.99")], s.Prices);
        Assert.Equal("{\"SupportSNS\":true,\"FishTimesAdCd\":60}", s.NativeConfig.ToJsonString());
    }

    [Theory]
    [InlineData("{ \"videoReady\": ")]
    [InlineData("not json at all")]
    [InlineData("[true]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("{\"videoReady\":false,\"videoReady\":true}")]
    public void A_damaged_file_is_logged_and_gives_the_defaults(string text)
    {
        using var data = new TempFolder();
        var path = data.File(DesktopHostSettings.FileName);
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        AssertDefaults(DesktopHostSettings.Load(path));
        Assert.True(log.Has(LogLevel.Warning, path));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_keeps_its_default_and_the_rest_apply()
    {
        using var data = new TempFolder();
        var path = data.File(DesktopHostSettings.FileName);
        File.WriteAllText(path, """
            {"videoReady":"no","videoStatus":false,"videoDelaySec":"2","fakePay":1,
             "prices":{"ok":"$1","bad":1},"nativeConfig":[1]}
            """);
        using var log = new LogCapture();
        var s = DesktopHostSettings.Load(path);
        Assert.True(s.VideoReady);
        Assert.False(s.VideoStatus);
        Assert.Equal(1, s.VideoDelaySec);
        Assert.False(s.FakePay);
        Assert.Equal([new KeyValuePair<string, string>("ok", "$1")], s.Prices);
        Assert.Empty(s.NativeConfig);
        foreach (var name in new[] { "videoReady", "videoDelaySec", "fakePay", "prices.bad", "nativeConfig" })
            Assert.True(log.Has(LogLevel.Warning, $"\"{name}\""), name);
    }

    [Theory]
    [InlineData("-1", 0)]
    [InlineData("0", 0)]
    [InlineData("1e9", DesktopHostSettings.MaxVideoDelaySec)]
    public void The_video_delay_stays_within_bounds(string value, double expected)
    {
        using var data = new TempFolder();
        var path = data.File(DesktopHostSettings.FileName);
        File.WriteAllText(path, $"{{\"videoDelaySec\":{value}}}");
        Assert.Equal(expected, DesktopHostSettings.Load(path).VideoDelaySec);
    }

    [Fact]
    public void A_host_built_from_a_settings_file_answers_by_it()
    {
        using var data = new TempFolder();
        var path = data.File(DesktopHostSettings.FileName);
        File.WriteAllText(path, "{\"videoReady\":false,\"fakePay\":true}");
        using var host = Hosts.Synchronous(data, out var proxy, DesktopHostSettings.Load(path));
        Assert.Equal(false, host.Call("isVideoAdsReady", ""));
        host.Call("order", "{\"orderId\":\"o1\"}", 1);
        Assert.Equal("{\"Status\":true,\"orderId\":\"o1\"}", proxy.Next().Json);
    }
}
