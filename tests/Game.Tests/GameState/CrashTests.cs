using System.Diagnostics;
using AnimalPark.Engine;
using EconomyCrashChild;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

public class CrashTests
{
    /// <summary>What the saved game holds of the economy, read from a preferences file.</summary>
    static string? Snapshot(string prefsFile)
    {
        if (!File.Exists(prefsFile)) return null;
        var store = new PrefsStore(prefsFile);
        Assert.False(store.LoadFailed, "torn preferences file");
        string Read(string key)
        {
            var name = GameWorld.Md5(key);
            return store.HasKey(name) ? AESUtil.DefaultDecrypt(store.GetString(name)) : "";
        }
        var data = JObject.OptParse(Read("DataJson"));
        return string.Join(" | ",
            data["TotalCoin"].OptString(""), data["TotalLove"].OptString(""), data["TotalPower"].OptInt(-1), data["TotalDiamond"].OptInt(-1),
            Read("LandInfo"), Read("AnimalInfo"), Read("ProduceInfo"), Read("AdWatchCount"), Read("zhuziCount"));
    }

    /// <summary>The same play without interruption, in this process, one saved state per step.</summary>
    sealed class Uninterrupted : IDisposable
    {
        readonly GameWorld _world = new();
        public readonly List<string> States = new();
        public readonly List<string> Steps = new();

        public Uninterrupted()
        {
            ModManager.Ins!.SaveNow();
            States.Add(Snapshot(_world.PrefsFile)!);
        }

        /// <summary>The step count after which the game held this state, searching on from <paramref name="from"/>.</summary>
        public int IndexOf(string state, int from)
        {
            for (var k = from; ; k++)
            {
                while (k >= States.Count)
                {
                    // A whole step must come soon: the child saves after each one.
                    if (States.Count > from + 5_000) return -1;
                    Steps.Add(EconomyPolicy.Step());
                    States.Add(Snapshot(_world.PrefsFile)!);
                }
                if (States[k] == state) return k;
            }
        }

        public void Dispose() => _world.Dispose();
    }

    [Fact]
    public void A_game_killed_at_random_moments_restarts_with_every_purchase_and_claim_whole()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "EconomyCrashChild.dll");
        Assert.True(File.Exists(child), "child program missing: " + child);
        var folder = Path.Combine(Path.GetTempPath(), "ap-crash-" + Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(folder, "prefs.json");
        using var uninterrupted = new Uninterrupted();
        var rnd = new Random(4321);
        var last = 0;
        try
        {
            // 25 kills at least; on a slow machine more, until the child has gone far enough to have done every kind
            for (var round = 0; round < 25 || (last <= 30 && round < 80); round++)
            {
                var psi = new ProcessStartInfo("dotnet", [child, folder]) { RedirectStandardOutput = true, UseShellExecute = false };
                using (var p = Process.Start(psi)!)
                {
                    Assert.Equal("ready", p.StandardOutput.ReadLine());
                    // the kill lands at a random moment of the steps, however slowly the machine starts the first
                    Assert.Equal("stepping", p.StandardOutput.ReadLine());
                    Thread.Sleep(rnd.Next(10, 120));
                    p.Kill();
                    p.WaitForExit();
                }
                var state = Snapshot(prefs);
                if (state is null)
                {
                    Assert.Equal(0, last);
                    continue;
                }
                var k = uninterrupted.IndexOf(state, last);
                Assert.True(k >= 0, $"round {round}: the saved game matches no whole step after step {last}:\n{state}");
                last = k;
            }
            Assert.True(last > 30, $"the child got only {last} steps done");
            var kinds = uninterrupted.Steps.Take(last).Select(s => s.Split(' ')[0]).ToHashSet();
            Assert.Superset(new HashSet<string> { "unlock", "upgrade", "buy", "claim" }, kinds);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
