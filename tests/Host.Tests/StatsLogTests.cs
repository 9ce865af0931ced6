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

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_log_and_a_folder_made_for_it_are_the_owners_only()
    {
        using var data = new TempFolder();
        var folder = data.File("new");
        using (var host = new DesktopHost(new DesktopHostOptions { DataFolder = folder, AnswerMode = HostAnswerMode.Synchronous }))
            host.Call("reportEvent", "Guide", null);
        Assert.Equal(AnimalPark.Engine.DataPaths.OwnerOnlyFolderMode, File.GetUnixFileMode(folder));
        Assert.Equal(AnimalPark.Engine.DataPaths.OwnerOnlyFileMode, File.GetUnixFileMode(Path.Combine(folder, "stats.log")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(DesktopHost.StatsLogsKept)]
    public void A_full_log_is_set_aside_and_only_the_newest_few_are_kept(int older)
    {
        using var data = new TempFolder();
        var path = data.File("stats.log");
        // A log the next line no longer fits in, and the older ones, each marked by its first line.
        const string full = "{\"id\":\"full\"}\n";
        File.WriteAllText(path, full + new string('x', (int)DesktopHost.StatsLogLimit - full.Length - 5) + "\n");
        for (var n = 1; n <= older; n++) File.WriteAllText($"{path}.{n}", $"older {n}\n");

        using var host = Hosts.Synchronous(data, out _);
        host.Call("reportEvent", "Guide", null);
        host.Call("reportEvent", "Power", null);

        // The new log holds the lines from the set-aside on; "stats.log.1" is the log that was full.
        Assert.Equal(["{\"id\":\"Guide\",\"params\":{}}", "{\"id\":\"Power\",\"params\":{}}"], File.ReadAllLines(path));
        Assert.StartsWith(full, File.ReadAllText(path + ".1"));
        for (var n = 2; n <= DesktopHost.StatsLogsKept; n++)
        {
            if (n <= older + 1) Assert.Equal($"older {n - 1}\n", File.ReadAllText($"{path}.{n}"));
            else Assert.False(File.Exists($"{path}.{n}"), $"stats.log.{n} made from nothing");
        }
        // The oldest beyond the kept ones is gone.
        Assert.False(File.Exists($"{path}.{DesktopHost.StatsLogsKept + 1}"));
        Assert.Equal(Math.Min(older + 1, DesktopHost.StatsLogsKept) + 1, Directory.GetFiles(data.Path, "stats.log*").Length);
    }

    [Fact]
    public void A_log_below_the_limit_grows_and_an_empty_one_is_never_set_aside()
    {
        using var data = new TempFolder();
        var path = data.File("stats.log");
        var nearly = new string('x', (int)DesktopHost.StatsLogLimit - 100) + "\n";
        File.WriteAllText(path, nearly);
        using (var host = Hosts.Synchronous(data, out _))
            host.Call("reportEvent", "Guide", null);
        Assert.Equal(nearly + "{\"id\":\"Guide\",\"params\":{}}\n", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".1"));

        // A single line longer than the limit still goes into the empty log, without an empty log set aside.
        File.WriteAllText(path, "");
        using (var host = Hosts.Synchronous(data, out _))
            host.Call("reportEvent", "Big", new Dictionary<string, object> { ["text"] = new string('y', (int)DesktopHost.StatsLogLimit) });
        Assert.Single(File.ReadAllLines(path));
        Assert.False(File.Exists(path + ".1"));
    }
}
