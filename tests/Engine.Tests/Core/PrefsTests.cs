using System.Diagnostics;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ap-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string PrefsFile => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void Values_round_trip_through_the_file_with_defaults_and_deletes()
    {
        var s = new PrefsStore(PrefsFile);
        Assert.False(s.HasKey("a"));
        Assert.Equal("", s.GetString("a"));
        Assert.Equal(3, s.GetInt("a", 3));
        s.SetString("text", "中文 \"quoted\"\n");
        s.SetInt("int", -5);
        s.SetFloat("float", 0.1f);
        s.SetString("gone", "x");
        s.DeleteKey("gone");
        s.Save();

        var back = new PrefsStore(PrefsFile);
        Assert.Equal("中文 \"quoted\"\n", back.GetString("text"));
        Assert.Equal(-5, back.GetInt("int"));
        Assert.Equal(0.1f, back.GetFloat("float"));
        Assert.False(back.HasKey("gone"));
        // A key read as another type answers the default, as the stored type decides.
        Assert.Equal(9, back.GetInt("text", 9));
        Assert.Equal("dflt", back.GetString("int", "dflt"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"values\":{\"k\":{\"q\":1}}}")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_not_overwritten(string damaged)
    {
        File.WriteAllText(PrefsFile, damaged);
        var logged = new List<string>();
        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) logged.Add(m); }
        Log.Written += Capture;
        try
        {
            var s = new PrefsStore(PrefsFile);
            Assert.True(s.LoadFailed);
            Assert.Empty(s.Keys);
            Assert.Equal(damaged, File.ReadAllText(PrefsFile + ".bad"));
            Assert.Contains(logged, m => m.Contains("damaged"));
            s.SetInt("fresh", 1);
            s.Save();
            Assert.Equal(damaged, File.ReadAllText(PrefsFile + ".bad"));
            Assert.Equal(1, new PrefsStore(PrefsFile).GetInt("fresh"));
        }
        finally { Log.Written -= Capture; }
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_state()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll");
        Assert.True(File.Exists(child), "child program missing: " + child);
        var rnd = new Random(1234);
        var lastN = 0;
        for (var round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [child, PrefsFile]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(rnd.Next(5, 60));
            p.Kill();
            p.WaitForExit();

            var s = new PrefsStore(PrefsFile);
            Assert.False(s.LoadFailed, $"round {round}: torn file");
            var n = s.GetInt("n");
            Assert.True(n >= lastN, $"round {round}: went back from {lastN} to {n}");
            if (n == 0)
            {
                // Killed before its first save: nothing at all, never a part.
                Assert.Empty(s.Keys);
                continue;
            }
            Assert.Equal(string.Concat(Enumerable.Repeat(n.ToString(), 50)), s.GetString("text"));
            Assert.Equal(n / 2f, s.GetFloat("half"));
            lastN = n;
        }
        Assert.True(lastN > 0);
    }
}
