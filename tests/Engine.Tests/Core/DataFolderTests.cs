/*
 * Checks the Unix permissions of the data folder and the lock that keeps a second holder out. Each
 * test works in its own temporary folder: it sets up files or modes, calls DataPaths, PrefsStore,
 * Log or DataFolderLock, and reads the modes back from disk. The log file is shared static state,
 * so a test that opens it has to close it again before the folder goes.
 */
using System.Runtime.Versioning;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

/// <summary>The data folder: who may read it, and the lock a running game holds on it.</summary>
[UnsupportedOSPlatform("windows")]
public class DataFolderTests : IDisposable
{
    const UnixFileMode Folder = DataPaths.OwnerOnlyFolderMode;
    const UnixFileMode File600 = DataPaths.OwnerOnlyFileMode;
    /// <summary>
    /// Readable by everyone: the loose starting point that the code under test has to narrow.
    /// </summary>
    const UnixFileMode Open644 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode Open755 = Open644 | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    readonly TempFolder _temp = new("ap-datafolder-");

    public void Dispose()
    {
        // Comes before the folder is deleted, and also covers a test that failed between opening
        // the log and closing it.
        Log.CloseFile();
        _temp.Dispose();
    }

    static UnixFileMode Mode(string path) => File.GetUnixFileMode(path);

    [Fact]
    public void Prepare_makes_the_folders_for_their_owner_only_and_each_writer_makes_owner_only_files()
    {
        // Neither "new" nor "data" exists yet, so Prepare has to create the parent as well.
        var data = Path.Combine(_temp.Path, "new", "data");
        DataPaths.Prepare(data);
        Assert.Equal(Folder, Mode(data));
        Assert.Equal(Folder, Mode(Path.Combine(data, "persistent")));

        PrefsStore.WriteAtomically(Path.Combine(data, "prefs.json"), "{}"u8.ToArray());
        Log.OpenFile(data);
        Log.CloseFile();
        // The second opening keeps the first file as the previous run's.
        Log.OpenFile(data);
        Log.CloseFile();
        // The test does not create this subfolder itself; the log must end up in it, with the
        // folder closed to others too.
        Log.OpenFile(Path.Combine(data, "logs"));
        Log.CloseFile();

        // All four come from the calls above; log.prev.txt exists only because the log was opened
        // twice in the same folder.
        foreach (var file in new[] { "prefs.json", "log.txt", "log.prev.txt", "logs/log.txt" })
            Assert.True(Mode(Path.Combine(data, file)) == File600, $"{file} is {Mode(Path.Combine(data, file))}");
        Assert.Equal(Folder, Mode(Path.Combine(data, "logs")));
    }

    [Fact]
    public void Files_an_older_version_left_open_to_everyone_are_tightened_where_they_are_rewritten()
    {
        var data = _temp.Path;
        foreach (var name in new[] { "log.txt", "prefs.json.tmp" })
        {
            File.WriteAllText(Path.Combine(data, name), "old");
            // Writing to an existing file keeps its mode, so a writer that merely reused these
            // leftovers would hand the open rights on to the new content.
            File.SetUnixFileMode(Path.Combine(data, name), Open644);
        }
        Log.OpenFile(data);
        Log.CloseFile();
        PrefsStore.WriteAtomically(Path.Combine(data, "prefs.json"), "{}"u8.ToArray());
        Assert.Equal(File600, Mode(Path.Combine(data, "prefs.json")));
        Assert.Equal(File600, Mode(Path.Combine(data, "log.txt")));
        Assert.Equal(File600, Mode(Path.Combine(data, "log.prev.txt")));
        // The old log is moved aside with its content intact, and its mode is narrowed on the way.
        Assert.Equal("old", File.ReadAllText(Path.Combine(data, "log.prev.txt")));
    }

    [Fact]
    public void Tightening_takes_everyone_elses_rights_off_the_whole_tree_but_never_follows_a_link()
    {
        var data = Path.Combine(_temp.Path, "data");
        var outside = Path.Combine(_temp.Path, "outside");
        Directory.CreateDirectory(Path.Combine(data, "persistent", "veygame", "event"));
        Directory.CreateDirectory(outside);
        // Includes a hidden file and nested ones, which a shallow or filtered listing would miss.
        var files = new[] { "prefs.json", ".hidden", "persistent/veygame/session", "persistent/veygame/event/1798412738" };
        foreach (var f in files) File.WriteAllText(Path.Combine(data, f), "x");
        File.WriteAllText(Path.Combine(outside, "theirs.txt"), "x");
        // Set explicitly because the mode of a newly created file depends on the process's umask.
        foreach (var p in files.Select(f => Path.Combine(data, f)).Append(Path.Combine(outside, "theirs.txt")))
            File.SetUnixFileMode(p, Open644);
        foreach (var d in new[] { data, Path.Combine(data, "persistent"), Path.Combine(data, "persistent", "veygame"), outside })
            File.SetUnixFileMode(d, Open755);
        // An executable stays executable for its owner; only the others lose their rights.
        File.WriteAllText(Path.Combine(data, "tool"), "x");
        File.SetUnixFileMode(Path.Combine(data, "tool"), Open755);
        // Changing a mode through a link changes the target, so following either link would alter
        // files outside the data folder.
        File.CreateSymbolicLink(Path.Combine(data, "link.txt"), Path.Combine(outside, "theirs.txt"));
        Directory.CreateSymbolicLink(Path.Combine(data, "linked"), outside);

        DataPaths.TightenPermissions(data);

        foreach (var f in files) Assert.True(Mode(Path.Combine(data, f)) == File600, $"{f} is {Mode(Path.Combine(data, f))}");
        // The event folder was not opened up above; it is checked as the deepest level the walk
        // must reach.
        foreach (var d in new[] { data, Path.Combine(data, "persistent"), Path.Combine(data, "persistent", "veygame"), Path.Combine(data, "persistent", "veygame", "event") })
            Assert.Equal(Folder, Mode(d));
        // Taking the group's and others' rights from 755 leaves read, write and execute for the
        // owner, the same mode as a private folder.
        Assert.Equal(Folder, Mode(Path.Combine(data, "tool")));
        Assert.Equal(Open644, Mode(Path.Combine(outside, "theirs.txt")));
        Assert.Equal(Open755, Mode(outside));
    }

    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_let_go()
    {
        var data = _temp.Path;
        using (var first = DataFolderLock.TryTake(data))
        {
            Assert.NotNull(first);
            Assert.Equal(File600, Mode(Path.Combine(data, DataPaths.LockFileName)));
            // A lock that is already held gives null, not an exception, even when the same process
            // asks again.
            Assert.Null(DataFolderLock.TryTake(data));
        }
        // Leaving the block above disposed the first holder, which is what frees the lock.
        using var again = DataFolderLock.TryTake(data);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_made_is_an_unusable_data_folder()
    {
        // A folder with the lock file's name makes it impossible to open the file. That must
        // throw, because null would be taken to mean that another holder has the lock.
        Directory.CreateDirectory(Path.Combine(_temp.Path, DataPaths.LockFileName));
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.TryTake(_temp.Path));
        Assert.Contains(DataPaths.LockFileName, e.Message);
    }
}
