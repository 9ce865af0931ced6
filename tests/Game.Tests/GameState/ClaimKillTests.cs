using System.Collections.Concurrent;
using System.Diagnostics;
using ClaimKillChild;
using Xunit.Abstractions;

namespace Game.Tests.GameState;

/// <summary>
/// The game in a child process on a real data folder, killed at seeded random moments around each claim of
/// <see cref="ClaimRows"/>; the next start on the folder is the restart. Every save left behind must be whole
/// and hold the claim either paid and marked or not at all.
/// </summary>
public class ClaimKillTests(ITestOutputHelper output)
{
    /// <summary>Kills per claim after the one uninterrupted claim that measures how long a claim takes.</summary>
    const int Kills = 3;
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    /// <summary>The child program with its output read line by line as it comes.</summary>
    sealed class Child : IDisposable
    {
        readonly Process _process;
        readonly BlockingCollection<string> _lines = new();
        public readonly List<string> Seen = new();
        public readonly List<string> Errors = new();

        public Child(string folder, ClaimRow row, long unixSeconds)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "ClaimKillChild.dll");
            Assert.True(File.Exists(dll), "child program missing: " + dll);
            var psi = new ProcessStartInfo("dotnet", [dll, folder, row.Name, unixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) _lines.CompleteAdding();
                else _lines.Add(e.Data);
            };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (Errors) Errors.Add(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>Waits for the next line, which starts with the word; fails with what the child wrote when it is another or none.</summary>
        public string Expect(string word)
        {
            if (!_lines.TryTake(out var got, StartLimit)) got = null;
            if (got is not null) Seen.Add(got);
            if (got == word || got?.StartsWith(word + " ", StringComparison.Ordinal) == true) return got;
            string errors;
            lock (Errors) errors = string.Join("\n", Errors.TakeLast(20));
            Assert.Fail($"the child wrote {got ?? "nothing"} where \"{word}\" was due\n{errors}");
            return "";
        }

        public void Send(string line)
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }

        /// <summary>Kills it and hands back every line it wrote.</summary>
        public List<string> Kill()
        {
            _process.Kill();
            _process.WaitForExit();
            while (_lines.TryTake(out var line, TimeSpan.FromSeconds(5))) Seen.Add(line);
            return Seen;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }

    /// <summary>Counts the saves that reach the folder: each is a finished file renamed over the preferences.</summary>
    sealed class SaveWrites : IDisposable
    {
        readonly FileSystemWatcher _watcher;
        int _count;

        public SaveWrites(string folder)
        {
            _watcher = new FileSystemWatcher(folder, "prefs.json") { NotifyFilter = NotifyFilters.FileName };
            _watcher.Renamed += (_, _) => Interlocked.Increment(ref _count);
            _watcher.EnableRaisingEvents = true;
        }

        /// <summary>The count once no more saves come in (the events arrive a little after the writes).</summary>
        public int Settled()
        {
            for (var last = -1; last != Volatile.Read(ref _count);)
            {
                last = Volatile.Read(ref _count);
                Thread.Sleep(300);
            }
            return _count;
        }

        public void Dispose() => _watcher.Dispose();
    }

    sealed record Outcome(string Claim, int Round, double KillMs, bool Claimed, bool Paid);

    /// <summary>
    /// One claim's starts on its own folder: the measured claim, then kills within that time and a half after the
    /// tap, each at a seeded moment between the latest kill that found nothing saved and the earliest that found it all.
    /// </summary>
    static List<Outcome> Rounds(ClaimRow row, int seed)
    {
        using var folder = new TempFolder("ap-claimkill-");
        var prefs = folder.File("prefs.json");
        var rnd = new Random(seed);
        // The kills close in on the save: it lies between these two moments after the tap.
        TimeSpan early = TimeSpan.Zero, late = TimeSpan.Zero;
        var outcomes = new List<Outcome>();
        string? left = null;
        for (var round = 0; round <= Kills; round++)
        {
            using var child = new Child(folder.Path, row, GameWorld.StartSeconds + round * row.SecondsPerStart);
            // The restart reads what the last kill left, and its game holds just that.
            child.Expect("loaded whole");
            var held = child.Expect("restart");
            if (left is not null) Assert.True(left == held, $"{row.Name}, start {round}: the restarted game holds other than its save");
            child.Expect("ready");
            var beforeBytes = File.ReadAllBytes(prefs);
            var before = SavedGame.Read(prefs)!;
            // A seeded moment between the latest kill that found nothing saved and the earliest that found it all.
            var kill = round == 0 ? TimeSpan.Zero : early + (late - early) * rnd.NextDouble();
            using var writes = new SaveWrites(folder.Path);
            var clock = Stopwatch.StartNew();
            child.Send("go");
            if (round == 0)
            {
                child.Expect("claimed");
                kill = clock.Elapsed;
                late = kill * 1.5;
                // Two writes would leave a moment in which a kill finds one half of the claim saved.
                var count = writes.Settled();
                Assert.True(count == 1, $"{row.Name}: the claim reached the disk in {count} writes, not one");
            }
            else
                while (clock.Elapsed < kill) Thread.SpinWait(20);
            var claimed = child.Kill().Contains("claimed");

            var what = $"{row.Name}, start {round}, killed {kill.TotalMilliseconds:0.00} ms after the tap";
            var after = SavedGame.Read(prefs);
            Assert.True(after is { Whole: true }, $"{what}: the save is torn or gone");
            var paid = row.Paid(after!) != row.Paid(before);
            var marked = row.Marked(after!) != row.Marked(before);
            Assert.True(paid == marked, $"{what}: paid {paid} but marked {marked}\npaid: {row.Paid(before)} -> {row.Paid(after!)}\n" +
                $"marked: {row.Marked(before)} -> {row.Marked(after!)}");
            if (claimed) Assert.True(paid, $"{what}: the claim had returned but its save is lost");
            // Not made at all: the save is the one from before the tap, untouched.
            if (!paid) Assert.True(beforeBytes.AsSpan().SequenceEqual(File.ReadAllBytes(prefs)), $"{what}: not paid, yet the save changed");
            if (round > 0)
            {
                if (paid) late = kill;
                else early = kill;
            }
            left = $"restart {ChildGame.Line(row.Paid(after!))} {ChildGame.Line(row.Marked(after!))}";
            outcomes.Add(new Outcome(row.Name, round, kill.TotalMilliseconds, claimed, paid));
        }
        return outcomes;
    }

    [Fact]
    public async Task A_game_killed_around_a_claim_restarts_with_it_paid_and_marked_or_neither()
    {
        // The claims run side by side, each on its own folder: a start of the game is the slow part.
        var runs = ClaimRows.All.Select((row, i) => Task.Run(() => Rounds(row, 7000 + i))).ToArray();
        var outcomes = (await Task.WhenAll(runs)).SelectMany(o => o).ToList();
        foreach (var o in outcomes)
            output.WriteLine($"{o.Claim,-20} start {o.Round}: killed at {o.KillMs,7:0.00} ms{(o.Round == 0 ? " (the claim's own time)" : "")}, {(o.Paid ? "paid and marked" : "neither")}{(o.Claimed ? " (claim returned)" : "")}");
        // The first start of each claim is never killed before its claim returned.
        Assert.All(outcomes.Where(o => o.Round == 0), o => Assert.True(o.Claimed && o.Paid, o.Claim + ": the uninterrupted claim did not pay"));
        // The kills fell on both sides of the save, or they show nothing.
        var kills = outcomes.Where(o => o.Round > 0).ToList();
        Assert.Contains(kills, o => !o.Paid);
        Assert.Contains(kills, o => o.Paid);
    }
}
