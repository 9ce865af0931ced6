using System.Collections.Concurrent;
using System.Diagnostics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using Xunit.Abstractions;

namespace Game.Tests.GameState;

/// <summary>
/// The windowed game as a child process on a real data folder: a disk that stops taking its saves, and kills at
/// random moments while its first land earns coins. In the window tests' collection: the tap is a real click on
/// the shared display, which no other test's window may take.
/// </summary>
[Collection("Window")]
public class SaveProcessTests(ITestOutputHelper output)
{
    /// <summary>The earlier save: the first land open and the tutorial done, so the park earns coins by itself.</summary>
    static byte[] EarningSave()
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = true;
        var land = LandMod.Ins!.LandInfos[0];
        GameData.Ins!.ChangeCoin(land.Data.UnlockCost);
        Assert.Equal(OperateState.CanDo, land.Unlock());
        ModManager.Ins!.SaveNow();
        return File.ReadAllBytes(world.PrefsFile);
    }

    static string Coins(byte[] prefs)
    {
        var file = Path.Combine(Path.GetTempPath(), "ap-coins-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, prefs);
        try
        {
            var store = new PrefsStore(file);
            Assert.False(store.LoadFailed, "the save is torn");
            var name = GameWorld.Md5(GameData.StoreKey);
            var doc = JObject.OptParse(store.HasKey(name) ? VeyPlugin.Security.AESUtil.DefaultDecrypt(store.GetString(name)) : "");
            return doc["TotalCoin"].OptString("") ?? "";
        }
        finally { File.Delete(file); }
    }

    /// <summary>The game in a window, its output read line by line as it comes.</summary>
    sealed class Game : IDisposable
    {
        readonly Process _process;
        readonly ConcurrentQueue<string> _lines = new();
        public readonly Stopwatch Clock = Stopwatch.StartNew();

        public Game(string folder)
        {
            _process = Process.Start(GameProcess.StartInfo(folder, []))!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool Running => !_process.HasExited;
        public int ExitCode => _process.ExitCode;
        public string[] Lines => _lines.ToArray();
        public string Tail => string.Join("\n", Lines.TakeLast(15));

        /// <summary>Waits until a line holds the text; fails with the last lines when it does not come in time.</summary>
        public void WaitFor(string text, double seconds = 60)
        {
            var until = Stopwatch.StartNew();
            while (!_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                Assert.True(until.Elapsed.TotalSeconds < seconds && Running, $"no \"{text}\" from the game:\n{Tail}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Waits for the ready loading screen and taps it, as a player does, with xdotool; then the park runs.</summary>
        public void OpenPark()
        {
            WaitFor("[LoadingPanel] the park is ready");
            var code = Shell($"w=$(xdotool search --sync --onlyvisible --pid {_process.Id} | tail -1); xdotool windowraise $w mousemove --window $w 270 700 mousedown 1 sleep 0.1 mouseup 1", out var said);
            Assert.True(code == 0, "the tap was not sent: " + said);
            WaitFor("[LoadingPanel] tapped");
        }

        public void Terminate()
        {
            Assert.Equal(0, Kill(_process.Id, 15));
            Assert.True(_process.WaitForExit(30_000), "SIGTERM did not end the game");
            _process.WaitForExit();
        }

        public void KillNow()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    /// <summary>Window and xdotool, which taps the loading screen; on CI both must be there.</summary>
    static void RequireTaps()
    {
        Display.Require();
        if (Shell("command -v xdotool", out _) == 0) return;
        if (Display.OnCI) Assert.Fail("xdotool is missing on CI (.ci/run installs it)");
        throw new Xunit.SkipException("xdotool is missing: the loading screen cannot be tapped");
    }

    static int Shell(string command, out string said)
    {
        var psi = new ProcessStartInfo("sh", ["-c", command]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The texts of the toast that says saving fails, in every language.</summary>
    static readonly string[] SaveFailedTexts = ["Your progress can't be saved right now.", "暂时无法保存进度", "暫時無法保存進度"];

    /// <summary>
    /// "full disk": the data folder is a small file system of its own, filled up while the game runs (needs the
    /// right to mount; skipped without it). "refused": a folder where the save writes its temporary file, so the
    /// disk refuses every save without any privilege; this one always runs.
    /// </summary>
    [SkippableTheory]
    [InlineData("full disk")]
    [InlineData("refused")]
    public void A_disk_that_stops_taking_saves_leaves_the_game_running_the_player_told_and_the_earlier_save_whole(string how)
    {
        RequireTaps();
        using var temp = new TempFolder("ap-fulldisk-");
        var folder = temp.File("data");
        Directory.CreateDirectory(folder);
        var mounted = false;
        if (how == "full disk")
        {
            var code = Shell($"mount -t tmpfs -o size=4m tmpfs '{folder}'", out var said);
            Skip.If(code != 0, "cannot mount a small file system here: " + said.Trim());
            mounted = true;
        }
        var prefs = Path.Combine(folder, "prefs.json");
        try
        {
            File.WriteAllBytes(prefs, EarningSave());
            using var game = new Game(folder);
            game.OpenPark();
            // The game's own saves from its start (the weather, the first coins) go in before the disk stops.
            Thread.Sleep(2000);
            var filler = Path.Combine(folder, "filler");
            IDisposable? refused = null;
            byte[] before;
            if (how == "full disk")
            {
                before = File.ReadAllBytes(prefs);
                using var fill = new FileStream(filler, FileMode.Create);
                var block = new byte[64 * 1024];
                try { while (true) { fill.Write(block); fill.Flush(); } }
                catch (IOException) { }
            }
            else
            {
                refused = new BlockedSave(prefs);
                before = File.ReadAllBytes(prefs);
            }
            // The first land pays every five seconds; its save comes a few seconds later and fails.
            game.WaitFor("[CommonTip] ", 30);
            var told = game.Lines.Where(l => l.Contains("[CommonTip] ", StringComparison.Ordinal)).ToList();
            Assert.True(told.Count == 1 && SaveFailedTexts.Any(t => told[0].Contains(t, StringComparison.Ordinal)), string.Join("\n", told));
            // Later saves fail too, without another toast, and the game runs on.
            Thread.Sleep(10_000);
            Assert.True(game.Running, "the game stopped:\n" + game.Tail);
            Assert.Single(game.Lines, l => l.Contains("[CommonTip] ", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(prefs));
            Assert.False(new PrefsStore(prefs).LoadFailed);

            // Room again: the next save goes through, and the quit saves too.
            if (how == "full disk") File.Delete(filler);
            refused?.Dispose();
            game.WaitFor("saved again after", 15);
            Assert.NotEqual(Coins(before), Coins(File.ReadAllBytes(prefs)));
            game.Terminate();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Tail}");
            Assert.DoesNotContain(game.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
            output.WriteLine(string.Join("\n", game.Lines.Where(l => l.Contains("[E]", StringComparison.Ordinal) || l.Contains("saved again", StringComparison.Ordinal))));
        }
        finally
        {
            if (mounted) Shell($"umount -l '{folder}'", out _);
        }
    }

    /// <summary>Each coin count the save on disk held, with the moment (since the tap) it was first seen there.</summary>
    static List<(double at, string coins)> Watch(string prefs, Stopwatch clock, TimeSpan until)
    {
        var seen = new List<(double, string)>();
        string? last = null;
        while (clock.Elapsed < until)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(prefs); }
            catch (IOException) { continue; }
            var coins = Coins(bytes);
            if (coins != last) seen.Add((clock.Elapsed.TotalSeconds, coins));
            last = coins;
            Thread.Sleep(20);
        }
        return seen;
    }

    [SkippableFact]
    public void A_game_killed_at_random_moments_while_it_earns_has_at_most_ten_seconds_of_play_unsaved()
    {
        RequireTaps();
        using var temp = new TempFolder("ap-killsave-");
        var prefs = temp.File("prefs.json");
        File.WriteAllBytes(prefs, EarningSave());
        var rnd = new Random(2718);
        for (var round = 0; round < 3; round++)
        {
            var start = Coins(File.ReadAllBytes(prefs));
            using var game = new Game(temp.Path);
            game.OpenPark();
            var clock = Stopwatch.StartNew();
            // Past the first land's payments and a save or two, at a moment of its own each round.
            var kill = TimeSpan.FromSeconds(11 + 12 * rnd.NextDouble());
            var seen = Watch(prefs, clock, kill);
            game.KillNow();
            var killedAt = clock.Elapsed.TotalSeconds;
            Assert.False(new PrefsStore(prefs).LoadFailed, $"round {round}: the save is torn");
            var left = Coins(File.ReadAllBytes(prefs));
            // Saved in the moments the watch did not look, at the latest: then it is no older than that.
            var savedAt = seen.LastOrDefault(s => s.coins == left) is { coins: not null } hit && seen[^1].coins == left ? hit.at : killedAt;
            var behind = killedAt - savedAt;
            output.WriteLine($"round {round}: killed {killedAt:0.0} s after the tap, coins {start} -> {left}, the save {behind:0.0} s old; on disk: " +
                string.Join(", ", seen.Select(s => $"{s.coins}@{s.at:0.0}")));
            Assert.True(behind <= 10, $"round {round}: the save on disk was {behind:0.0} s behind the game when it was killed");
            Assert.NotEqual(start, left);
        }
    }
}
