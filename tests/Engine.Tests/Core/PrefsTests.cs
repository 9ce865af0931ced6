/*
 * Checks how PrefsStore keeps typed values in a JSON file through damage, unreadable files,
 * refused writes, a killed process and background saves. Tests work in a temporary folder and
 * usually write with one store and read with a fresh one on the same path, which shows what is
 * really on disk. The constructor loads the file and sets a damaged or unreadable one aside under
 * a name that Copies finds. Saves pass through a neighbouring .tmp file, so the tests make a save
 * fail by spoiling that path and check that it is gone after a good one.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    readonly TempFolder _folder = new("ap-prefs-");

    string Dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    string PrefsFile => Path.Combine(Dir, "prefs.json");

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
        // The comparison is exact: 0.1 has no exact binary form, so the stored text must read back
        // to the very same float.
        Assert.Equal(0.1f, back.GetFloat("float"));
        Assert.False(back.HasKey("gone"));
        // Laid out as the indented form older builds wrote and read.
        var text = File.ReadAllText(PrefsFile);
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(text)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }), text);
        // A key read as another type answers the default, as the stored type decides.
        Assert.Equal(9, back.GetInt("text", 9));
        Assert.Equal("dflt", back.GetString("int", "dflt"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// One value of each stored kind, the float written as a string. Damaged cases are made from it
    /// by Replace, whose search text must match exactly, or the case would test an undamaged file.
    /// The truncated case cuts one character into the body of f, so a and n survive.
    /// </summary>
    const string Good = "{\"format\":1,\"values\":{\"a\":{\"s\":\"kept\"},\"n\":{\"i\":7},\"f\":{\"f\":\"0.5\"}}}";

    // What each damaged file still gives: the readable values, and whether it was set aside.
    public static TheoryData<string, byte[], string[], bool> DamagedFiles() => new()
    {
        { "byte-order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Good)], ["a", "f", "n"], false },
        { "one bad entry among good ones", Encoding.UTF8.GetBytes(Good.Replace("\"n\":{\"i\":7}", "\"x\":{\"i\":\"oops\"},\"n\":{\"i\":7}")), ["a", "f", "n"], true },
        { "entry of no known kind", Encoding.UTF8.GetBytes("{\"values\":{\"k\":{\"q\":1},\"a\":{\"s\":\"kept\"}}}"), ["a"], true },
        { "truncated", Encoding.UTF8.GetBytes(Good[..(Good.IndexOf("\"f\":{", StringComparison.Ordinal) + 6)]), ["a", "n"], true },
        { "random bytes", RandomBytes(), [], true },
        { "valid JSON of the wrong shape", Encoding.UTF8.GetBytes("[1,2,{\"values\":{}}]"), [], true },
        { "values not an object", Encoding.UTF8.GetBytes("{\"values\":[\"a\"]}"), [], true },
        { "empty", [], [], true },
        // Past damage reading goes on at the next entry.
        { "a broken byte mid-file", Encoding.UTF8.GetBytes(Good.Replace("\"n\":{\"i\":7}", "\"x\":{\"s\":\"br\u0001ken\"},\"n\":{\"i\":7}")), ["a", "f", "n"], true },
        { "a comma missing", Encoding.UTF8.GetBytes(Good.Replace("},\"n\"", "} \"n\"")), ["a", "f", "n"], true },
        { "a damaged head", Encoding.UTF8.GetBytes(Good.Replace("\"format\":1", "\"format\":1x")), ["a", "f", "n"], true },
        { "a value nested deeper than the reader's usual limit", Encoding.UTF8.GetBytes(Good.Replace("\"n\":{\"i\":7}", "\"x\":{\"s\":" + new string('[', 200) + new string(']', 200) + "},\"n\":{\"i\":7}")), ["a", "f", "n"], true },
    };

    /// <summary>
    /// The fixed seed gives the same 300 bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes()
    {
        var b = new byte[300];
        new Random(7).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_what_is_readable_and_a_copy_of_itself(string name, byte[] file, string[] readable, bool setAside)
    {
        File.WriteAllBytes(PrefsFile, file);
        using var log = new LogCapture();
        // A local function rather than a stored array, so that it reads the log at the moment of
        // the call, after the store has loaded.
        string[] Logged() => log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        var s = new PrefsStore(PrefsFile);
        Assert.Equal(readable, s.Keys.Order(StringComparer.Ordinal).ToArray());
        if (readable.Contains("a")) Assert.Equal("kept", s.GetString("a"));
        if (readable.Contains("n")) Assert.Equal(7, s.GetInt("n"));
        if (readable.Contains("f")) Assert.Equal(0.5f, s.GetFloat("f"));
        // The flag tells of damage, not of lost values: with a comma missing a, f and n are still
        // read, yet the load counts as failed and a copy is made.
        Assert.Equal(setAside, s.LoadFailed);
        var copies = Copies();
        if (!setAside)
        {
            Assert.Empty(copies);
            Assert.Empty(Logged());
            return;
        }
        // The copy must match byte for byte, so whatever the reader skipped can still be recovered
        // from it.
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(copies)));
        var line = Assert.Single(Logged());
        Assert.Contains("damaged", line);
        if (name is "one bad entry among good ones" or "a broken byte mid-file" or "a value nested deeper than the reader's usual limit")
        {
            // The bad entry by name, never its value.
            Assert.Contains("unreadable entries x", line);
            Assert.DoesNotContain("oops", line);
        }

        // Saving keeps the readable values and leaves the copy alone; a second damaged start keeps both copies.
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Copies())));
        var back = new PrefsStore(PrefsFile);
        Assert.False(back.LoadFailed, name);
        // Moves fresh to the end, where the expected list has it: for a, f and n the ordinal sort
        // gives a, f, fresh, n.
        Assert.Equal([.. readable, "fresh"], back.Keys.Order(StringComparer.Ordinal).ToArray().Where(k => k != "fresh").Append("fresh"));
        // Puts the same damaged bytes over the repaired file, so the second copy needs a name of
        // its own even though its content is identical.
        File.WriteAllBytes(PrefsFile, file);
        _ = new PrefsStore(PrefsFile);
        Assert.Equal(2, Copies().Length);
        Assert.All(Copies(), c => Assert.Equal(file, File.ReadAllBytes(c)));
    }

    // Two real ways a file that is there cannot be read: no read right (which root ignores, hence the thread
    // without its overrides), and an I/O error (a link into a loop of links: reading it fails, renaming it works).
    public static TheoryData<string> UnreadableKinds() => ["no read right", "an I/O error"];

    [UnsupportedOSPlatform("windows")]
    void MakeUnreadable(string kind)
    {
        if (kind == "no read right")
        {
            File.WriteAllText(PrefsFile, Good);
            File.SetUnixFileMode(PrefsFile, UnixFileMode.None);
            return;
        }
        // The two links point at each other, so following the prefs link never reaches a file,
        // while a rename acts on the link itself.
        File.CreateSymbolicLink(Path.Combine(Dir, "loop-a"), Path.Combine(Dir, "loop-b"));
        File.CreateSymbolicLink(Path.Combine(Dir, "loop-b"), Path.Combine(Dir, "loop-a"));
        File.CreateSymbolicLink(PrefsFile, Path.Combine(Dir, "loop-a"));
    }

    /// <summary>What the file is, so that a copy can be told to be the very file: its text, or where its link points.</summary>
    static string Identity(string path) =>
        new FileInfo(path).LinkTarget is { } target ? "link to " + target : File.ReadAllText(path);

    [UnsupportedOSPlatform("windows")]
    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void A_file_that_cannot_be_read_is_moved_aside_before_anything_is_saved(string kind)
    {
        MakeUnreadable(kind);
        var before = Identity(PrefsFile);
        using var log = new LogCapture();

        var s = WithoutRootOverrides.Run(() => new PrefsStore(PrefsFile));
        Assert.True(s.LoadFailed);
        // Once the file has been moved, its path is free and saving is allowed, even though
        // loading failed.
        Assert.False(s.SaveRefused);
        Assert.Empty(s.Keys);
        var copy = Assert.Single(Copies());
        Assert.Equal(before, Identity(copy));
        var line = Assert.Single(log.Errors);
        Assert.Contains("unreadable", line);
        Assert.Contains("moved aside as " + copy, line);

        // The new game's save leaves the player's file where it was put.
        s.SetInt("fresh", 1);
        WithoutRootOverrides.Run(s.Save);
        Assert.Equal(1, new PrefsStore(PrefsFile).GetInt("fresh"));
        Assert.Equal(before, Identity(Assert.Single(Copies())));
        // The mode came along with the file, as it does in a rename.
        if (kind == "no read right") Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(copy));
    }

    [UnsupportedOSPlatform("windows")]
    [Fact]
    public void A_file_that_can_be_neither_read_nor_moved_aside_is_never_written_over_and_this_is_said_once()
    {
        MakeUnreadable("no read right");
        // Renaming a file needs the write right on its folder, so taking that away blocks the move
        // aside too. The finally block gives it back, because deleting the folder's contents needs
        // it as well.
        File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var log = new LogCapture();
        try
        {
            var s = WithoutRootOverrides.Run(() => new PrefsStore(PrefsFile));
            Assert.True(s.LoadFailed);
            Assert.True(s.SaveRefused);
            s.SetInt("fresh", 1);
            WithoutRootOverrides.Run(() =>
            {
                s.Save();
                s.SaveIfDirty();
            });
            // Even a process that could write there (root) does not: the store refuses, not the folder.
            s.Save();
            var line = Assert.Single(log.Errors);
            Assert.Contains("unreadable", line);
            Assert.Contains("nothing is saved over them", line);
        }
        finally { File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        Assert.Empty(Copies());
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(PrefsFile));
        Assert.Equal(Good, File.ReadAllText(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void Only_the_newest_damaged_copies_are_kept()
    {
        // Three rounds more than the limit, so the copies of rounds 0, 1 and 2 must go and those
        // from round 3 on remain. The last check sorts by file name and expects the order of
        // writing, so copy names have to sort by age.
        for (var i = 0; i < PrefsStore.DamagedCopiesKept + 3; i++)
        {
            File.WriteAllText(PrefsFile, "{ damaged " + i);
            _ = new PrefsStore(PrefsFile);
        }
        var kept = Copies();
        Assert.Equal(PrefsStore.DamagedCopiesKept, kept.Length);
        // The oldest went first: the newest few remain.
        Assert.Equal(Enumerable.Range(3, PrefsStore.DamagedCopiesKept).Select(i => "{ damaged " + i),
            kept.Order(StringComparer.Ordinal).Select(File.ReadAllText));
    }

    [Fact]
    public void Damaged_values_go_to_one_copy_per_run_in_the_file_format_before_anything_replaces_them()
    {
        var s = new PrefsStore(PrefsFile);
        s.SetString("a", "broken");
        s.SetInt("n", 7);
        s.Save();

        s = new PrefsStore(PrefsFile);
        var copy = s.SetAsideValue("a", out var first);
        Assert.True(first);
        Assert.NotNull(copy);
        // A value read again is not written again; another value joins the same copy.
        Assert.Equal(copy, s.SetAsideValue("a", out first));
        Assert.False(first);
        // The flag goes by key, not by copy: n reports true although the copy already exists.
        Assert.Equal(copy, s.SetAsideValue("n", out first));
        Assert.True(first);
        Assert.Null(s.SetAsideValue("never stored", out _));
        // Replacing the value and saving must not reach into the copy, which still has to give
        // "broken" below.
        s.SetString("a", "default");
        s.Save();

        // The copy is a complete prefs file in its own right, so a store can open it and read the
        // values with their types.
        var kept = new PrefsStore(copy);
        Assert.False(kept.LoadFailed);
        Assert.Equal(["a", "n"], kept.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("broken", kept.GetString("a"));
        Assert.Equal(7, kept.GetInt("n"));
        Assert.Equal(copy, Assert.Single(Copies()));
        // The next run keeps its own.
        Assert.NotEqual(copy, new PrefsStore(PrefsFile).SetAsideValue("a", out _));
        Assert.Equal(2, Copies().Length);
    }

    /// <summary>
    /// The pattern matches damaged copies, files moved aside and single values set aside alike, so
    /// a test that mixes them counts them together.
    /// </summary>
    string[] Copies() => Directory.GetFiles(Dir, "prefs.json.bad-*");

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_state()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll");
        Assert.True(File.Exists(child), "child program missing: " + child);
        // The seed repeats the sequence of delays, though where in a save the kill lands still
        // depends on the machine.
        var rnd = new Random(1234);
        var lastN = 0;
        for (var round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [child, PrefsFile]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // Waits until the child reports itself, so the delay below does not include the time
            // the process takes to start.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(rnd.Next(5, 60));
            p.Kill();
            p.WaitForExit();

            var s = new PrefsStore(PrefsFile);
            Assert.False(s.LoadFailed, $"round {round}: torn file");
            var n = s.GetInt("n");
            // The file is carried over from round to round, so a number below the last one seen
            // would mean that a finished save was lost.
            Assert.True(n >= lastN, $"round {round}: went back from {lastN} to {n}");
            if (n == 0)
            {
                // Killed before its first save: nothing at all, never a part.
                Assert.Empty(s.Keys);
                continue;
            }
            // The three values must come from the same save: for n = 12 the text is "12" repeated
            // 50 times and half is 6. A mix of two saves would fail one of these checks.
            Assert.Equal(string.Concat(Enumerable.Repeat(n.ToString(), 50)), s.GetString("text"));
            Assert.Equal(n / 2f, s.GetFloat("half"));
            lastN = n;
        }
        // Without this the test could pass with the child killed before its first save in each
        // round.
        Assert.True(lastN > 0);
    }

    /// <summary>Makes the next save fail: "full" points its temporary file at /dev/full, "blocked" puts a folder there.</summary>
    IDisposable? Refuse(string how)
    {
        // The caller lifts this block by disposing the result. The link made for "full" has no
        // such handle, so null is returned and the test deletes the link itself.
        if (how == "blocked") return new BlockedSave(PrefsFile);
        File.CreateSymbolicLink(PrefsFile + ".tmp", "/dev/full");
        return null;
    }

    // a store whose coins (1) are on disk, and the file's bytes then
    PrefsStore SavedOnce(out byte[] file)
    {
        var s = new PrefsStore(PrefsFile);
        s.SetInt("coins", 1);
        Assert.True(s.Save());
        file = File.ReadAllBytes(PrefsFile);
        return s;
    }

    [SkippableTheory]
    [InlineData("full")]
    [InlineData("blocked")]
    public void A_save_the_disk_refuses_keeps_the_old_file_whole_and_its_values_for_the_next_save(string how)
    {
        Skip.If(how == "full" && !File.Exists("/dev/full"), "no /dev/full on this system");
        var s = SavedOnce(out var before);
        using var log = new LogCapture();

        s.SetInt("coins", 2);
        var refused = Refuse(how);
        Assert.False(s.Save());
        // Set while the first refused save is still owed. The file must end up with 3, the newest
        // value, not the 2 that save tried to write.
        s.SetInt("coins", 3);
        refused?.Dispose();
        // For "full" this makes the link again, which throws if the path is taken, so the refused
        // save must have removed its .tmp entry.
        refused = Refuse(how);
        Assert.False(s.SaveIfDirty());
        Assert.Equal(2, s.FailedSaves);
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.False(new PrefsStore(PrefsFile).LoadFailed);
        // One line for the run of failures, naming the file.
        Assert.Single(log.Errors, e => e.Contains(PrefsFile, StringComparison.Ordinal) && e.Contains("not saved", StringComparison.Ordinal));

        refused?.Dispose();
        if (how == "full") File.Delete(PrefsFile + ".tmp");
        // Nothing new was set: the values the failed saves held are still to be written.
        Assert.True(s.SaveIfDirty());
        // A good save sets the count back to zero, and the log line below reports how many
        // failures it ended.
        Assert.Equal(0, s.FailedSaves);
        Assert.Equal(3, new PrefsStore(PrefsFile).GetInt("coins"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.True(log.Has(LogLevel.Info, "saved again after 2 failed saves"));
    }

    [Fact]
    public void A_background_save_writes_the_values_it_started_with_and_a_later_save_lands_after_it()
    {
        var s = new PrefsStore(PrefsFile);
        s.SetInt("coins", 1);
        Assert.True(s.SaveInBackground());
        // The background save may still be running here. The file must hold 1 all the same, so the
        // values have to be captured before SaveInBackground returns.
        s.SetInt("coins", 2);
        Assert.True(SpinWait.SpinUntil(() => !s.BackgroundSaveRunning, 10_000));
        Assert.Equal(1, new PrefsStore(PrefsFile).GetInt("coins"));
        // A result is handed out once: true for the finished save, then null because nothing is
        // left to report.
        Assert.True(s.TakeBackgroundResult());
        Assert.Null(s.TakeBackgroundResult());

        // A save right behind a background one waits for it, so the newer values are what stays.
        Assert.True(s.SaveInBackground());
        s.SetInt("coins", 3);
        Assert.True(s.Save());
        Assert.Equal(3, new PrefsStore(PrefsFile).GetInt("coins"));
        // The foreground save does not use up the background one's result, which can still be
        // taken afterwards.
        Assert.True(s.TakeBackgroundResult());
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void A_background_save_the_disk_refuses_says_so_once_and_keeps_its_values_for_the_next_save()
    {
        var s = SavedOnce(out var before);
        using var log = new LogCapture();
        s.SetInt("coins", 2);
        using (new BlockedSave(PrefsFile))
        {
            Assert.True(s.SaveInBackground());
            // The wait sits inside the using block, so the obstacle is not lifted before the write
            // has been tried.
            Assert.True(SpinWait.SpinUntil(() => !s.BackgroundSaveRunning, 10_000));
            Assert.False(s.TakeBackgroundResult());
            Assert.Equal(1, s.FailedSaves);
            Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        }
        Assert.Single(log.Errors, e => e.Contains("not saved", StringComparison.Ordinal));
        // Nothing was set since the failure, so the failed save must have left the store dirty for
        // this call to write 2.
        Assert.True(s.SaveIfDirty());
        Assert.Equal(2, new PrefsStore(PrefsFile).GetInt("coins"));
        Assert.Equal(0, s.FailedSaves);
    }

    [Fact]
    public void Saving_again_reuses_its_buffers_so_a_save_allocates_far_less_than_the_file()
    {
        var s = new PrefsStore(PrefsFile);
        // 200 strings of over 400 characters make a file of more than 80,000 bytes, so the limit
        // of a tenth leaves over 8,000 bytes for small fixed costs.
        var value = new string('x', 400) + "中文 \"q\"";
        for (var i = 0; i < 200; i++)
        {
            s.SetString("text" + i, value);
            s.SetInt("int" + i, i);
            s.SetFloat("float" + i, i / 7f);
        }
        Assert.True(s.Save());
        // A second save on the same values lets the buffers settle before the third one is
        // measured.
        Assert.True(s.Save());
        var size = new FileInfo(PrefsFile).Length;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(s.Save());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The text of a save was built as a tree, a string and its bytes: over three times the file.
        Assert.True(allocated < size / 10, $"{allocated} bytes allocated for a file of {size}");
    }
}
