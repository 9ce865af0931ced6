using AnimalPark.Engine;

/// <summary>
/// The engine's own device identifier, the last resort of the device id: a random id made once and kept in
/// the data folder. It says nothing about the machine or the player.
/// </summary>
public static class EngineDevice
{
    public const string FileName = "engine-device-id";

    static string? _id;

    public static string UniqueIdentifier
    {
        get
        {
            if (_id is not null) return _id;
            var path = Path.Combine(DataPaths.DataFolder, FileName);
            try
            {
                if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var kept) && kept != Guid.Empty)
                    return _id = kept.ToString("N");
                var made = Guid.NewGuid().ToString("N");
                Directory.CreateDirectory(DataPaths.DataFolder);
                PrefsStore.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(made));
                return _id = made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still unique for this run; the caller stores it with the other settings.
                Log.Warning($"device id not kept in {DataPaths.DataFolder}: {e.Message}");
                return _id = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>Forgets the id read in this process (tests switch data folders).</summary>
    internal static void Reset() => _id = null;
}
