/*
 * Starts the real executable in child processes on temporary data folders and judges it by exit
 * code, output and what it leaves on disk. GameProcess runs a copy to its end or keeps one running
 * until it is signalled, while DataFolderLock lets the test itself play the running copy. Snapshot
 * and AssertOwnerOnly walk a whole folder, to show that a refused start changed nothing and that
 * files are private. The modes are Unix ones, hence the platform mark on the class.
 */
using System.Runtime.Versioning;
using AnimalPark;
using AnimalPark.Engine;

namespace Game.Tests.App;

/// <summary>The real executable on its data folder: one copy at a time, files for the player only, where the folder is.</summary>
[UnsupportedOSPlatform("windows")]
public class DataFolderProcessTests
{
    /// <summary>
    /// The boot writes this to its log. Its absence from the output shows that a refused start
    /// stopped before the boot.
    /// </summary>
    const string BootStarted = "客户端开始初始化";

    static TempFolder TempDir() => new("ap-exe-data-");

    /// <summary>Every file and folder under the folder (itself included), with its mode and, for files, its bytes.</summary>
    static SortedDictionary<string, (UnixFileMode mode, string bytes)> Snapshot(string folder)
    {
        // Ordinal order does not depend on the culture, so two snapshots list equal paths in the
        // same order and can be compared entry by entry.
        var all = new SortedDictionary<string, (UnixFileMode, string)>(StringComparer.Ordinal)
        {
            ["."] = (File.GetUnixFileMode(folder), ""),
        };
        // By default the enumeration skips hidden and system entries, and on Unix names with a
        // leading dot count as hidden. Zero turns that off, so such files are compared too.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", walk))
        {
            // The lock file is held: its mode and being there is all there is to see of it.
            var bytes = File.Exists(path) && Path.GetFileName(path) != DataPaths.LockFileName ? Convert.ToBase64String(File.ReadAllBytes(path)) : "";
            // Folders have empty content here, because File.Exists is false for them; only their
            // mode is compared.
            all[Path.GetRelativePath(folder, path)] = (File.GetUnixFileMode(path), bytes);
        }
        return all;
    }

    [Fact]
    public async Task A_second_copy_on_the_same_folder_says_so_and_exits_while_the_first_keeps_its_save()
    {
        using var dir = TempDir();
        // Declared after the folder, so it is disposed first: the process ends before its folder
        // is deleted.
        using var first = await GameProcess.StartRunningAsync(dir.Path);
        // The first copy writes nothing of its save until it quits: whatever is there now must stay so.
        var prefs = Path.Combine(dir.Path, "prefs.json");
        // Null stands for no save file, so the later comparison also fails if the second copy
        // creates one.
        var before = File.Exists(prefs) ? File.ReadAllText(prefs) : null;

        // The frame limit ends the second copy even if it wrongly gets past the lock, so the test
        // fails instead of hanging.
        var (code, output) = await GameProcess.RunAsync(dir.Path, ["--headless", "--frames", "3"]);
        Assert.Equal(Program.AlreadyRunning, code);
        Assert.Contains($"AnimalPark is already running in the data folder {dir.Path}.", output);
        Assert.DoesNotContain(BootStarted, output);
        Assert.Equal(before, File.Exists(prefs) ? File.ReadAllText(prefs) : null);

        (code, output) = await first.SignalAndWaitAsync(15);
        Assert.Equal(0, code);
        var store = new PrefsStore(prefs);
        Assert.False(store.LoadFailed);
        // This key is written on the way out, so finding it shows that the signalled copy still
        // saved before it exited.
        Assert.True(store.HasKey("VEY_ALIVE"), output);

        // The lock went with the first copy: the next start runs.
        (code, output) = await GameProcess.RunAsync(dir.Path, ["--headless", "--frames", "3"]);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Both ways of starting are checked, since a window start could touch the folder at a
    /// different point from a headless one.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_start_on_a_folder_in_use_changes_nothing_in_it(bool window)
    {
        if (window) Display.Require();
        using var dir = TempDir();
        // Left by the copy that runs: its log, its save (even one still open to others is left as it is).
        File.WriteAllText(Path.Combine(dir.Path, "log.txt"), "00:00:00.000 [I] the running copy's log\n");
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{\"n\":\"5\"}");
        File.SetUnixFileMode(Path.Combine(dir.Path, "prefs.json"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        Directory.CreateDirectory(Path.Combine(dir.Path, "persistent"));
        // The test process holds the lock in place of a running game. The snapshot comes after it,
        // so the lock file is in both snapshots.
        using var held = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(held);
        var before = Snapshot(dir.Path);

        string[] args = window ? ["--frames", "5"] : ["--headless", "--frames", "5"];
        var (code, output) = await GameProcess.RunAsync(dir.Path, args);

        Assert.Equal(Program.AlreadyRunning, code);
        Assert.Contains("already running", output);
        Assert.Equal(before, Snapshot(dir.Path));
    }

    static void AssertOwnerOnly(string folder)
    {
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        // The folder itself is put in front, as the enumeration lists only what is inside it.
        // Every wrong entry is collected, so one failure names them all.
        var wrong = Directory.EnumerateFileSystemEntries(folder, "*", walk).Prepend(folder)
            .Select(p => (p, mode: File.GetUnixFileMode(p), want: Directory.Exists(p) ? DataPaths.OwnerOnlyFolderMode : DataPaths.OwnerOnlyFileMode))
            .Where(e => e.mode != e.want)
            .Select(e => $"{Path.GetRelativePath(folder, e.p)} is {e.mode}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public async Task A_new_data_folder_and_all_the_game_writes_in_it_are_the_players_only()
    {
        using var dir = TempDir();
        // Neither level exists yet, so the game has to create the path itself.
        var data = Path.Combine(dir.Path, "new", "data");
        var (code, output) = await GameProcess.RunAsync(data, ["--headless", "--frames", "300"]);
        Assert.True(code == 0, output);
        // Without a save and a persistent file the mode check would pass on an almost empty folder
        // and prove little.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the run saved nothing to look at");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "persistent"), "*", SearchOption.AllDirectories));
        AssertOwnerOnly(data);
    }

    [Fact]
    public async Task A_data_folder_left_open_to_everyone_is_tightened_at_start_and_keeps_its_contents()
    {
        using var dir = TempDir();
        // The bits are 755 in octal: everything for the owner, read and enter for group and
        // others.
        const UnixFileMode open = (UnixFileMode)0b111_101_101;
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "persistent", "old"));
        File.WriteAllText(Path.Combine(data, "persistent", "old", "record"), "kept");
        File.WriteAllText(Path.Combine(data, "stats.log"), "{\"id\":\"Guide\",\"params\":{}}\n");
        foreach (var d in new[] { data, Path.Combine(data, "persistent"), Path.Combine(data, "persistent", "old") })
            File.SetUnixFileMode(d, open);
        // Taking the execute bits away from 755 leaves 644, so the files can still be read by
        // others before the start.
        foreach (var f in new[] { "stats.log", "persistent/old/record" })
            File.SetUnixFileMode(Path.Combine(data, f), open & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));

        var (code, output) = await GameProcess.RunAsync(data, ["--headless", "--frames", "3"]);
        Assert.True(code == 0, output);
        AssertOwnerOnly(data);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(data, "persistent", "old", "record")));
        // Only the beginning is compared, because the run may add lines to this log.
        Assert.StartsWith("{\"id\":\"Guide\",\"params\":{}}\n", File.ReadAllText(Path.Combine(data, "stats.log")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("relative")]
    public async Task A_home_folder_that_is_not_there_stops_the_game_instead_of_using_the_current_folder(string how)
    {
        using var dir = TempDir();
        var cwd = Path.Combine(dir.Path, "cwd");
        Directory.CreateDirectory(cwd);
        var home = how == "missing" ? Path.Combine(dir.Path, "no-such-home") : "relative-home";
        var psi = GameProcess.StartInfo("", ["--headless", "--frames", "3"], new Dictionary<string, string> { ["HOME"] = home });
        // Only HOME decides: neither of the other two places is given.
        psi.Environment.Remove(DataPaths.DataFolderVariable);
        psi.Environment.Remove("XDG_DATA_HOME");
        // The working folder starts empty, so anything written there by mistake, such as a
        // relative home, shows up below.
        psi.WorkingDirectory = cwd;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read while the process runs. A child that fills an unread pipe blocks,
        // and the wait below would then run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not stop");
        var output = await stdout + await stderr;

        Assert.Equal(Program.CannotStart, p.ExitCode);
        Assert.Contains("AnimalPark cannot start: the data folder ", output);
        Assert.Contains(how == "missing" ? $"the home folder {home} does not exist" : "is not a full path", output);
        Assert.DoesNotContain(BootStarted, output);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        // The missing home must not have been created either: cwd is still the only entry.
        Assert.Equal(["cwd"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_headless_run_records_the_real_date()
    {
        using var dir = TempDir();
        // The clock is read before and after the run, and the recorded times must lie between the
        // two, with five seconds of slack on each side.
        var start = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var (code, output) = await GameProcess.RunAsync(dir.Path, ["--headless", "--frames", "300"]);
        var end = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.True(code == 0, output);

        // The quit path stamps the save with the clock's time; the event records are named by it.
        var alive = long.Parse(new PrefsStore(Path.Combine(dir.Path, "prefs.json")).GetString("VEY_ALIVE"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(alive, start - 5, end + 5);
        var events = Directory.GetFiles(Path.Combine(dir.Path, "persistent", "veygame", "event"));
        // Assert.All passes on an empty list, so at least one event record is required first.
        Assert.NotEmpty(events);
        Assert.All(events, e => Assert.InRange(long.Parse(Path.GetFileName(e), System.Globalization.CultureInfo.InvariantCulture), start - 5, end + 5));
    }
}
