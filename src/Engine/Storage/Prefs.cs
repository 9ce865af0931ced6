using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AnimalPark.Engine;

/// <summary>
/// Plain stored preferences: text, int and float values by key in one file, written atomically on every save
/// (temporary file, flush to disk, rename), so a crash leaves the old or the new content and never a torn file.
/// A damaged file is reported and copied aside under a time-stamped ".bad-" name; its readable values are kept.
/// </summary>
public sealed class PrefsStore
{
    enum Kind { Text, Int, Float }

    readonly record struct Entry(Kind Kind, string Text, int Int, float Float);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly object _gate = new();
    bool _dirty;

    public PrefsStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when the file on disk could not be read at start and was set aside.</summary>
    public bool LoadFailed { get; private set; }

    public bool HasKey(string key) { lock (_gate) return _entries.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind switch
            {
                Kind.Text => e.Text,
                _ => defaultValue,
            };
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) { _entries[key] = e; _dirty = true; }
    }

    public void DeleteKey(string key)
    {
        lock (_gate) if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate) { _entries.Clear(); _dirty = true; }
    }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _entries.Keys.ToArray(); } }

    /// <summary>
    /// Writes every value to disk now. A write that fails (a full disk, a folder gone read-only) is logged and
    /// leaves the file as it was; the values stay to be written by the next save. False when it failed.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            bytes = Serialize();
            _dirty = false;
        }
        try
        {
            WriteAtomically(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            // Said once per run of failures: on a full disk the log itself may not take the line.
            if (FailedSaves++ == 0) Log.Error($"preferences {FilePath} not saved, kept to try again: {e.Message}");
            return false;
        }
        if (FailedSaves > 0) Log.Info($"preferences {FilePath} saved again after {FailedSaves} failed saves");
        FailedSaves = 0;
        return true;
    }

    /// <summary>How many saves in a row have failed; 0 once one succeeds.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Saves only when something changed since the last save; false when that save failed.</summary>
    public bool SaveIfDirty()
    {
        bool dirty;
        lock (_gate) dirty = _dirty;
        return !dirty || Save();
    }

    byte[] Serialize()
    {
        var root = new JsonObject { ["format"] = 1 };
        var values = new JsonObject();
        foreach (var (k, e) in _entries)
        {
            values[k] = e.Kind switch
            {
                Kind.Text => new JsonObject { ["s"] = e.Text },
                Kind.Int => new JsonObject { ["i"] = e.Int },
                _ => new JsonObject { ["f"] = e.Float.ToString("R", CultureInfo.InvariantCulture) },
            };
        }
        root["values"] = values;
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>How many damaged copies are kept beside the file; the oldest go first.</summary>
    public const int DamagedCopiesKept = 5;

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences {FilePath} unreadable: {e.Message}");
            LoadFailed = true;
            return;
        }
        var bad = new List<string>();
        var damage = Parse(bytes, _entries, bad);
        if (damage is null && bad.Count == 0) return;
        LoadFailed = true;
        // Names only: a value may be private.
        var what = damage ?? "";
        if (bad.Count > 0) what += (what.Length > 0 ? "; " : "") + "unreadable entries " + string.Join(", ", bad);
        var copy = SetAside();
        var kept = _entries.Count == 0 ? "starting empty" : $"{_entries.Count} readable values kept";
        Log.Error(copy is null
            ? $"preferences {FilePath} are damaged ({what}) and could not be set aside; {kept}"
            : $"preferences {FilePath} are damaged ({what}); kept as {copy}, {kept}");
    }

    /// <summary>
    /// Reads every entry it can: a byte-order mark is skipped, a bad entry is left out by name, and a file cut
    /// short keeps the entries before the cut. Returns what was wrong with the file as a whole, or null.
    /// </summary>
    static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, Entry> into, List<string> bad)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(bytes);
        var sawValues = false;
        try
        {
            if (!reader.Read()) return "empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                if (name != "values") { reader.Skip(); continue; }
                if (reader.TokenType != JsonTokenType.StartObject) return "values is not an object";
                sawValues = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    var node = JsonNode.Parse(ref reader);
                    if (TryEntry(node, out var e)) into[key] = e;
                    else bad.Add(key);
                }
            }
            // Anything after the closing brace is damage too (the reader raises on it).
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return "cut short or not JSON";
        }
        return sawValues ? null : "no values";
    }

    static bool TryEntry(JsonNode? node, out Entry entry)
    {
        entry = default;
        if (node is not JsonObject o) return false;
        try
        {
            if (o["s"] is JsonValue s) entry = new Entry(Kind.Text, s.GetValue<string>(), 0, 0);
            else if (o["i"] is JsonValue i) entry = new Entry(Kind.Int, "", i.GetValue<int>(), 0);
            else if (o["f"] is JsonValue f) entry = new Entry(Kind.Float, "", 0, float.Parse(f.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture));
            else return false;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>Copies the damaged file under a time-stamped name and keeps only the newest few copies.</summary>
    string? SetAside()
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
            var copy = $"{FilePath}.bad-{stamp}";
            for (var n = 2; File.Exists(copy); n++) copy = $"{FilePath}.bad-{stamp}-{n}";
            File.Copy(FilePath, copy);
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            // The stamps sort as text in time order.
            var copies = Directory.GetFiles(dir, Path.GetFileName(FilePath) + ".bad-*").Order(StringComparer.Ordinal).ToList();
            foreach (var old in copies.Take(Math.Max(0, copies.Count - DamagedCopiesKept))) File.Delete(old);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"damaged preferences not copied: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Temporary file, flushed to the disk, then renamed over the target. When any step fails the target is
    /// untouched and the temporary file is removed (on a full disk it holds the space the log wants).
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

/// <summary>The game's plain stored preferences (one file in the user data folder).</summary>
public static class Prefs
{
    static PrefsStore? _store;

    public static PrefsStore Store => _store ??= new PrefsStore(Path.Combine(DataPaths.DataFolder, "prefs.json"));

    internal static void Use(PrefsStore? store) => _store = store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes the store to disk; false when the write failed (logged, and kept for the next save).</summary>
    public static bool Save() => Store.Save();
}
