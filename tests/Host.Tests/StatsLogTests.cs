using System.Text.Json;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class StatsLogTests
{
    [Fact]
    public void Each_event_is_one_json_line_with_its_id_and_params()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);

        host.Call("reportEvent", "FanPaiGameIn", new Dictionary<string, object> { ["FanPaiGameIn"] = "Times" });
        host.Call("reportEvent", "FeedTimes", new Dictionary<string, object> { ["count"] = 3.0, ["text"] = "3", ["反馈"] = 1.5 });
        host.Call("reportEvent", "MainBoard", new Dictionary<string, object>());

        var lines = File.ReadAllLines(host.StatsLogPath);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"id\":\"FanPaiGameIn\",\"params\":{\"FanPaiGameIn\":\"Times\"}}", lines[0]);
        Assert.Equal("{\"id\":\"MainBoard\",\"params\":{}}", lines[2]);

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("FeedTimes", second.RootElement.GetProperty("id").GetString());
        var p = second.RootElement.GetProperty("params");
        Assert.Equal(["count", "text", "反馈"], p.EnumerateObject().Select(m => m.Name));
        Assert.Equal(JsonValueKind.Number, p.GetProperty("count").ValueKind);
        Assert.Equal(3.0, p.GetProperty("count").GetDouble());
        Assert.Equal(JsonValueKind.String, p.GetProperty("text").ValueKind);
        Assert.Equal(1.5, p.GetProperty("反馈").GetDouble());

        Assert.Equal(0, proxy.Count);
    }

    [Fact]
    public void Lines_are_appended_across_hosts_and_odd_values_stay_valid_json()
    {
        using var data = new TempFolder();
        using (var host = Hosts.Synchronous(data, out _))
            host.Call("reportEvent", "Guide", null);
        using (var host = Hosts.Synchronous(data, out _))
            host.Call("reportEvent", "Power", new Dictionary<string, object?>
            {
                ["nan"] = double.NaN, ["flag"] = true, ["none"] = null, ["quote"] = "a\"b\nc", ["big"] = long.MaxValue,
            });

        var lines = File.ReadAllLines(data.File("stats.log"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"id\":\"Guide\",\"params\":{}}", lines[0]);
        using var doc = JsonDocument.Parse(lines[1]);
        var p = doc.RootElement.GetProperty("params");
        Assert.Equal("NaN", p.GetProperty("nan").GetString());
        Assert.True(p.GetProperty("flag").GetBoolean());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal("a\"b\nc", p.GetProperty("quote").GetString());
        Assert.Equal(long.MaxValue, p.GetProperty("big").GetInt64());
    }
}
