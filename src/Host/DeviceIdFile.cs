using AnimalPark.Engine;

namespace AnimalPark.Host;

/// <summary>
/// The desktop's device id: a random GUID made once and kept in a file of the data folder.
/// It carries nothing about the machine or the player.
/// </summary>
static class DeviceIdFile
{
    public const string FileName = "host-device-id";

    static readonly object Gate = new();

    /// <summary>The kept id, made on first use; "" when it cannot be kept (the game then uses the engine's id).</summary>
    public static string ReadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        lock (Gate)
        {
            try
            {
                var existing = TryRead(path);
                if (existing is not null) return existing;
                var damaged = File.Exists(path);
                if (damaged) Log.Warning($"[DesktopHost] {path} holds no usable id; making a new one");

                DataPaths.CreateFolder(folder);
                var id = Guid.NewGuid().ToString("D");
                var temp = path + "." + Environment.ProcessId + ".tmp";
                using (var file = new FileStream(temp, DataPaths.OwnerOnly(FileMode.Create, FileAccess.Write, FileShare.None)))
                    file.Write(System.Text.Encoding.UTF8.GetBytes(id));
                DataPaths.MakeOwnerOnly(temp);
                try
                {
                    File.Move(temp, path, overwrite: damaged);
                }
                catch (IOException) when (!damaged && File.Exists(path))
                {
                    // Another process made one first: theirs is the id.
                    File.Delete(temp);
                    return TryRead(path) ?? "";
                }
                return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[DesktopHost] cannot keep the device id in {folder} ({e.Message})");
                return "";
            }
        }
    }

    static string? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path).Trim();
        return Guid.TryParse(text, out var g) && g != Guid.Empty ? g.ToString("D") : null;
    }
}
