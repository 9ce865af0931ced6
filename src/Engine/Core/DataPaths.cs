using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace AnimalPark.Engine;

/// <summary>Where the game keeps its files: user data, persistent data and the read-only streaming assets.</summary>
public static partial class DataPaths
{
    public const string DataFolderVariable = "ANIMALPARK_DATA_DIR";

    /// <summary>The file a running game holds locked, in its data folder.</summary>
    public const string LockFileName = "game.lock";

    /// <summary>The data folder and its folders: only their owner may list or enter them.</summary>
    public const UnixFileMode OwnerOnlyFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The data folder's files (the save, the logs, the device id): only their owner may read them.</summary>
    public const UnixFileMode OwnerOnlyFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    const UnixFileMode GroupAndOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    static string? _dataFolder;

    /// <summary>$ANIMALPARK_DATA_DIR, else $XDG_DATA_HOME/animal-park, else ~/.local/share/animal-park.</summary>
    public static string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder();
        internal set => _dataFolder = value;
    }

    /// <summary>Files the game writes at run time (downloads, logs of services).</summary>
    public static string PersistentDataPath => Path.Combine(DataFolder, "persistent");

    /// <summary>Read-only files shipped beside the executable.</summary>
    public static string StreamingAssetsPath { get; internal set; } = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");

    /// <summary>The built-in resources folder.</summary>
    public static string ResourcesPath { get; internal set; } = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    /// <summary>The shipped assets folder (fonts live here).</summary>
    public static string AssetsPath => Path.GetDirectoryName(ResourcesPath) ?? AppContext.BaseDirectory;

    /// <summary>Back to the shipped folders (when a runtime that pointed elsewhere ends).</summary>
    internal static void ResetToDefaults()
    {
        _dataFolder = null;
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        ResourcesPath = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
    }

    /// <summary>
    /// Makes the data folder and its persistent folder, or raises <see cref="DataFolderException"/> saying which
    /// folder cannot be used and why (a file in its place, no permission).
    /// </summary>
    public static void Prepare(string dataFolder)
    {
        foreach (var folder in new[] { dataFolder, Path.Combine(dataFolder, "persistent") })
        {
            if (File.Exists(folder)) throw new DataFolderException(folder, "it is a file, not a folder");
            try { CreateFolder(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException(folder, e.Message);
            }
        }
    }

    /// <summary>
    /// $ANIMALPARK_DATA_DIR, else $XDG_DATA_HOME/animal-park, else ~/.local/share/animal-park; raises
    /// <see cref="DataFolderException"/> when the home folder is missing (the folder would otherwise land wherever
    /// the game was started).
    /// </summary>
    public static string DefaultDataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "animal-park");
        // Without DoNotVerify a missing home comes back as "", which makes the path relative.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var folder = Path.Combine(home, ".local", "share", "animal-park");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new DataFolderException(folder, $"the home folder '{home}' is not a full path");
        if (!Directory.Exists(home))
            throw new DataFolderException(folder, $"the home folder {home} does not exist");
        return folder;
    }

    /// <summary>Makes a folder (and any missing above it) that only its owner may enter; an existing one is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, OwnerOnlyFolderMode);
    }

    /// <summary>How to open a file of the data folder: one it makes is readable by its owner only.</summary>
    public static FileStreamOptions OwnerOnly(FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open && mode != FileMode.Truncate)
            options.UnixCreateMode = OwnerOnlyFileMode;
        return options;
    }

    /// <summary>Takes the group's and others' rights off one file or folder (a link is left alone).</summary>
    public static void MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & GroupAndOthers) != 0) File.SetUnixFileMode(path, mode & ~GroupAndOthers);
    }

    /// <summary>
    /// Takes the group's and others' rights off the data folder and everything in it (left by older versions or
    /// copied in); links are not followed. What cannot be changed is logged and skipped.
    /// </summary>
    public static void TightenPermissions(string dataFolder)
    {
        if (OperatingSystem.IsWindows()) return;
        Tighten(dataFolder);
        // Dot files count as hidden here: only links are skipped.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataFolder, "*", walk)) Tighten(entry);

        static void Tighten(string path)
        {
            try { MakeOwnerOnly(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot make {path} private to its owner: {e.Message}");
            }
        }
    }

    /// <summary>
    /// From here on, files and folders this process makes are its owner's only (the save, logs and records written
    /// all over the game), whatever mode the code making them asks for.
    /// </summary>
    public static void KeepNewFilesPrivate()
    {
        if (OperatingSystem.IsWindows()) return;
        var before = Umask(0b000_111_111);
        // Asked twice, the first call's mask is the user's.
        _userMask ??= (UnixFileMode)before;
    }

    static UnixFileMode? _userMask;

    /// <summary>
    /// Gives a file the game makes outside its data folder (a photo, a screenshot) the mode the user's own
    /// setting gives new files, undoing <see cref="KeepNewFilesPrivate"/> for it.
    /// </summary>
    public static void ShareAsUsual(string path)
    {
        if (OperatingSystem.IsWindows() || _userMask is not { } mask) return;
        const UnixFileMode readWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead
            | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        try { File.SetUnixFileMode(path, readWrite & ~mask); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} stays readable by its owner only: {e.Message}");
        }
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint Umask(uint mask);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    internal static partial int Flock(SafeFileHandle file, int operation);
}

/// <summary>
/// The running game's hold on its data folder: an advisory lock on <see cref="DataPaths.LockFileName"/>, so that a
/// second copy started on the same folder stops instead of writing over the first one's save and log. The
/// system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    const int LockExclusive = 2, LockNonBlocking = 4;
    const int SharingViolation = unchecked((int)0x80070020);

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// The lock, or null when another process holds it. The folder must exist; nothing else in it is touched.
    /// Raises <see cref="DataFolderException"/> when the lock file cannot be made or opened.
    /// </summary>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, DataPaths.LockFileName);
        FileStream file;
        try
        {
            // Unshared: the runtime takes the lock itself where it can (and reports a held one as below).
            file = new FileStream(path, DataPaths.OwnerOnly(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult == (OperatingSystem.IsWindows() ? SharingViolation : Ewouldblock))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(dataFolder, $"its lock file {path} cannot be opened: {e.Message}");
        }
        if (OperatingSystem.IsWindows()) return new DataFolderLock(file);
        // Again by hand: the runtime's own locking can be switched off from the environment.
        while (true)
        {
            if (DataPaths.Flock(file.SafeFileHandle, LockExclusive | LockNonBlocking) == 0) return new DataFolderLock(file);
            var errno = Marshal.GetLastPInvokeError();
            if (errno == Eintr) continue;
            file.Dispose();
            if (errno == Ewouldblock) return null;
            throw new DataFolderException(dataFolder, $"its lock file {path} cannot be locked (error {errno})");
        }
    }

    static int Eintr => 4;
    static int Ewouldblock => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;

    public void Dispose() => _file.Dispose();
}

/// <summary>The data folder cannot be made or used.</summary>
public sealed class DataFolderException(string folder, string reason)
    : IOException($"the data folder {folder} cannot be used: {reason}")
{
    public string Folder { get; } = folder;
    public string Reason { get; } = reason;
}
