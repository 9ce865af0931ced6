namespace AnimalPark.Engine;

/// <summary>Where the game keeps its files: user data, persistent data and the read-only streaming assets.</summary>
public static class DataPaths
{
    public const string DataFolderVariable = "ANIMALPARK_DATA_DIR";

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
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException(folder, e.Message);
            }
        }
    }

    public static string DefaultDataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "animal-park");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "animal-park");
    }
}

/// <summary>The data folder cannot be made or used.</summary>
public sealed class DataFolderException(string folder, string reason)
    : IOException($"the data folder {folder} cannot be used: {reason}")
{
    public string Folder { get; } = folder;
    public string Reason { get; } = reason;
}
