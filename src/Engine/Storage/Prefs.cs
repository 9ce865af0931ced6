using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AnimalPark.Engine;

/// <summary>
/// Plain stored preferences: text, int and float values by key in one file, written atomically on every save
/// (temporary file, flush to disk, rename), so a crash leaves the old or the new content and never a torn file.
/// A damaged file is reported and copied aside under a time-stamped ".bad-" name; its readable values are kept.
/// A file that cannot be read at all is moved aside under such a name, or, when even that fails, never written over.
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
    /// A save still being written in the background is finished first, so the newer values land last.
    /// </summary>
    public bool Save() => Save(onlyIfDirty: false);

    bool Save(bool onlyIfDirty)
    {
        lock (_writeGate)
        {
            FinishBackgroundSave();
            if (onlyIfDirty) { lock (_gate) if (!_dirty) return true; }
            if (!TakeValues()) return false;
            return Written(WriteValues());
        }
    }

    /// <summary>
    /// Takes the values as they are now and writes them on another thread, so the caller never waits for the
    /// disk (a flush to disk can take tens of milliseconds). <see cref="TakeBackgroundResult"/> tells how it
    /// went; any later save waits for it. False when nothing was started (saving is refused in this run).
    /// </summary>
    public bool SaveInBackground()
    {
        lock (_writeGate)
        {
            FinishBackgroundSave();
            if (!TakeValues()) return false;
            // The kept text is the worker's until it ends: every other save waits for it first.
            var write = Task.Run(() =>
            {
                try { return Written(WriteValues()); }
                catch (Exception e)
                {
                    // Nothing may escape a worker: the values wait for the next save, as after a refused write.
                    lock (_gate) _dirty = true;
                    Log.Exception(e, $"writing preferences {FilePath}");
                    return false;
                }
            });
            lock (_resultGate) _background = write;
            return true;
        }
    }

    /// <summary>The outcome of the last background save once it is written, told once; null while it runs or when none was started.</summary>
    public bool? TakeBackgroundResult()
    {
        lock (_resultGate)
        {
            if (_background is { IsCompleted: true } done)
            {
                _background = null;
                _backgroundResult = done.Result;
            }
            var result = _backgroundResult;
            _backgroundResult = null;
            return result;
        }
    }

    /// <summary>True while a background save is being written.</summary>
    public bool BackgroundSaveRunning { get { lock (_resultGate) return _background is { IsCompleted: false }; } }

    // Under the write gate, so no other save starts meanwhile; the worker takes no gate of these, so waiting
    // for it here cannot block it. Its outcome is kept for the next TakeBackgroundResult.
    void FinishBackgroundSave()
    {
        Task<bool>? running;
        lock (_resultGate) running = _background;
        if (running is null) return;
        var result = running.Result;
        lock (_resultGate)
        {
            _background = null;
            _backgroundResult = result;
        }
    }

    // The values as text in the kept buffer; false when saving is refused in this run.
    bool TakeValues()
    {
        lock (_gate)
        {
            // Said once, at start; not counted as a failed save, so no second message follows.
            if (SaveRefused) return false;
            Serialize(_entries, _text, ref _json);
            _dirty = false;
            return true;
        }
    }

    Exception? WriteValues()
    {
        try
        {
            WriteAtomically(FilePath, _text.WrittenSpan);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    bool Written(Exception? failure)
    {
        if (failure is not null)
        {
            lock (_gate) _dirty = true;
            // Said once per run of failures: on a full disk the log itself may not take the line.
            if (FailedSaves++ == 0) Log.Error($"preferences {FilePath} not saved, kept to try again: {failure.Message}");
            return false;
        }
        if (FailedSaves > 0) Log.Info($"preferences {FilePath} saved again after {FailedSaves} failed saves");
        FailedSaves = 0;
        return true;
    }

    /// <summary>How many saves in a row have failed; 0 once one succeeds.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Saves only when something changed since the last save; false when that save failed.</summary>
    public bool SaveIfDirty() => Save(onlyIfDirty: true);

    // One save's text at a time: kept between saves, so a save makes no new buffers once it has grown.
    readonly ArrayBufferWriter<byte> _text = new(16 * 1024);
    Utf8JsonWriter? _json;
    readonly object _writeGate = new();
    readonly object _resultGate = new();
    Task<bool>? _background;
    bool? _backgroundResult;

    static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        var text = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? json = null;
        Serialize(entries, text, ref json);
        return text.WrittenSpan.ToArray();
    }

    static void Serialize(Dictionary<string, Entry> entries, ArrayBufferWriter<byte> text, ref Utf8JsonWriter? json)
    {
        text.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(text, WriteOptions);
        else json.Reset(text);
        json.WriteStartObject();
        json.WriteNumber("format", 1);
        json.WriteStartObject("values");
        Span<char> number = stackalloc char[32];
        foreach (var (k, e) in entries)
        {
            json.WriteStartObject(k);
            switch (e.Kind)
            {
                case Kind.Text: json.WriteString("s", e.Text); break;
                case Kind.Int: json.WriteNumber("i", e.Int); break;
                default:
                    // "R": the text reads back as the same float
                    e.Float.TryFormat(number, out var n, "R", CultureInfo.InvariantCulture);
                    json.WriteString("f", number[..n]);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>How many damaged copies are kept beside the file; the oldest go first.</summary>
    public const int DamagedCopiesKept = 5;

    /// <summary>
    /// True when the file could be neither read nor moved aside at start: a save would put a new game over the
    /// player's, so in this run <see cref="Save"/> writes nothing.
    /// </summary>
    public bool SaveRefused { get; private set; }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LoadFailed = true;
            // A rename needs no read right, only the folder's write right, and keeps the bytes as they are.
            var moved = SetAside(move: true, out var failure);
            if (moved is not null)
            {
                Log.Error($"preferences {FilePath} unreadable ({e.Message}); moved aside as {moved}, starting empty");
                return;
            }
            SaveRefused = true;
            Log.Error($"preferences {FilePath} unreadable ({e.Message}) and not moved aside ({failure}); starting empty, nothing is saved over them");
            return;
        }
        var bad = new List<string>();
        var damage = Parse(bytes, _entries, bad);
        if (damage is null && bad.Count == 0) return;
        LoadFailed = true;
        // Names only: a value may be private.
        var what = damage ?? "";
        if (bad.Count > 0) what += (what.Length > 0 ? "; " : "") + "unreadable entries " + string.Join(", ", bad);
        var copy = SetAside(move: false, out var notCopied);
        var kept = _entries.Count == 0 ? "starting empty" : $"{_entries.Count} readable values kept";
        Log.Error(copy is null
            ? $"preferences {FilePath} are damaged ({what}) and could not be set aside ({notCopied}); {kept}"
            : $"preferences {FilePath} are damaged ({what}); kept as {copy}, {kept}");
    }

    // Values are stepped over without recursion, so no nesting is too deep to skip.
    static readonly JsonReaderOptions ReadOptions = new() { MaxDepth = int.MaxValue };

    /// <summary>
    /// Reads every entry it can: a byte-order mark is skipped, a bad entry is left out by name, and past damage
    /// reading goes on at the next entry, so a broken byte costs only the entry it is in. Returns what was wrong
    /// with the file as a whole, or null.
    /// </summary>
    static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, Entry> into, List<string> bad)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var damage = new Damage();
        var start = -1;
        var reader = new Utf8JsonReader(bytes, ReadOptions);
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
                start = (int)reader.BytesConsumed;
                break;
            }
            if (start < 0)
            {
                // Anything after the closing brace is damage too (the reader raises on it).
                while (reader.Read()) { }
                return "no values";
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The head is damaged; the entries after it may not be.
            var at = (int)reader.BytesConsumed;
            damage.At(at);
            var next = NextEntry(bytes, at, out var name, out var brace);
            if (next < 0) return damage.Text;
            start = name == "values" ? brace + 1 : next;
        }
        ReadEntries(bytes, start, into, bad, ref damage);
        return damage.Text;
    }

    /// <summary>Where reading met damage: the first place, and how many places.</summary>
    struct Damage
    {
        int _first, _count;

        public void At(int offset)
        {
            if (_count++ == 0) _first = offset;
        }

        public readonly string? Text => _count switch
        {
            0 => null,
            1 => $"cut short or not JSON at byte {_first}",
            _ => $"cut short or not JSON at byte {_first} and {_count - 1} more places",
        };
    }

    /// <summary>The entries from just inside the values object to its closing brace, going on past damage.</summary>
    static void ReadEntries(ReadOnlySpan<byte> b, int at, Dictionary<string, Entry> into, List<string> bad, ref Damage damage)
    {
        var i = at;
        while (true)
        {
            i = SkipSpace(b, i);
            var begin = i;
            int failed;
            if (i < b.Length && b[i] == '}')
            {
                if (IsEnd(b, i + 1, ref damage)) return;
                failed = i;
            }
            else if (ReadEntry(b, i, into, bad, out var next, out failed))
            {
                i = SkipSpace(b, next);
                if (i < b.Length && b[i] == ',')
                {
                    i++;
                    continue;
                }
                if (i < b.Length && b[i] == '}' && IsEnd(b, i + 1, ref damage)) return;
                failed = i;
            }
            damage.At(failed);
            // Past the place that failed, and always past where this round began.
            var resume = NextEntry(b, Math.Max(failed, begin + 1), out _, out _);
            if (resume < 0) return;
            i = resume;
        }
    }

    /// <summary>One entry (name, colon, value) at <paramref name="i"/>; false at damage, with where it was met.</summary>
    static bool ReadEntry(ReadOnlySpan<byte> b, int i, Dictionary<string, Entry> into, List<string> bad, out int next, out int failed)
    {
        next = failed = i;
        var name = new Utf8JsonReader(b[i..], ReadOptions);
        string key;
        int j;
        try
        {
            if (!name.Read() || name.TokenType != JsonTokenType.String) return false;
            key = name.GetString()!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            failed = i + (int)name.BytesConsumed;
            return false;
        }
        j = SkipSpace(b, i + (int)name.BytesConsumed);
        if (j >= b.Length || b[j] != ':')
        {
            failed = j;
            return false;
        }
        j = SkipSpace(b, j + 1);
        var value = new Utf8JsonReader(b[j..], ReadOptions);
        try
        {
            if (ReadValue(ref value) is { } e) into[key] = e;
            else bad.Add(key);
            next = j + (int)value.BytesConsumed;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            failed = j + (int)value.BytesConsumed;
            bad.Add(key);
            return false;
        }
    }

    /// <summary>An entry's value: an object whose "s", "i" or "f" member (preferred in that order) holds it; null for any other value.</summary>
    static Entry? ReadValue(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("no value");
        if (r.TokenType != JsonTokenType.StartObject)
        {
            r.Skip();
            return null;
        }
        Entry? s = null, i = null, f = null;
        bool hasS = false, hasI = false, hasF = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var member = r.GetString();
            r.Read();
            // A null or a container is no value of any kind and is passed over.
            if (r.TokenType is JsonTokenType.Null or JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                r.Skip();
                continue;
            }
            switch (member)
            {
                case "s":
                    hasS = true;
                    s = r.TokenType == JsonTokenType.String ? new Entry(Kind.Text, r.GetString()!, 0, 0) : null;
                    break;
                case "i":
                    hasI = true;
                    i = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var n) ? new Entry(Kind.Int, "", n, 0) : null;
                    break;
                case "f":
                    hasF = true;
                    f = r.TokenType == JsonTokenType.String
                        && float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        ? new Entry(Kind.Float, "", 0, x) : null;
                    break;
            }
        }
        if (r.TokenType != JsonTokenType.EndObject) throw new JsonException("cut short");
        return hasS ? s : hasI ? i : hasF ? f : null;
    }

    /// <summary>
    /// The next place from <paramref name="from"/> on that reads as the start of an entry: a name, a colon and an
    /// opening brace. Hands out the name and where the brace is; -1 when there is none.
    /// </summary>
    static int NextEntry(ReadOnlySpan<byte> b, int from, out string? name, out int brace)
    {
        name = null;
        brace = -1;
        for (var i = from; i < b.Length;)
        {
            var k = b[i..].IndexOf((byte)'"');
            if (k < 0) break;
            var q = i + k;
            i = q + 1;
            var r = new Utf8JsonReader(b[q..], ReadOptions);
            try
            {
                if (!r.Read() || r.TokenType != JsonTokenType.String) continue;
                var j = SkipSpace(b, q + (int)r.BytesConsumed);
                if (j >= b.Length || b[j] != ':') continue;
                j = SkipSpace(b, j + 1);
                if (j >= b.Length || b[j] != '{') continue;
                name = r.GetString();
                brace = j;
                return q;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Not the start of a name: look at the next quote.
            }
        }
        return -1;
    }

    /// <summary>
    /// Whether what follows the closing brace of the values ends the file: the outer brace, or more members that
    /// make a whole object. A file cut short right there keeps its entries but counts as damaged.
    /// </summary>
    static bool IsEnd(ReadOnlySpan<byte> b, int j, ref Damage damage)
    {
        j = SkipSpace(b, j);
        if (j >= b.Length)
        {
            damage.At(j);
            return true;
        }
        if (b[j] == '}') return SkipSpace(b, j + 1) >= b.Length;
        if (b[j] != ',') return false;
        var rest = new byte[b.Length - j];
        rest[0] = (byte)'{';
        b[(j + 1)..].CopyTo(rest.AsSpan(1));
        var r = new Utf8JsonReader(rest, ReadOptions);
        try
        {
            while (r.Read()) { }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    static int SkipSpace(ReadOnlySpan<byte> b, int i)
    {
        while (i < b.Length && b[i] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') i++;
        return i;
    }

    /// <summary>A new damaged-copy name beside the file: the time stamps sort as text in time order.</summary>
    string NewCopyName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
        var copy = $"{FilePath}.bad-{stamp}";
        for (var n = 2; File.Exists(copy) || Directory.Exists(copy); n++) copy = $"{FilePath}.bad-{stamp}-{n}";
        return copy;
    }

    /// <summary>Keeps only the newest few damaged copies.</summary>
    void Prune()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            var copies = Directory.GetFiles(dir, Path.GetFileName(FilePath) + ".bad-*").Order(StringComparer.Ordinal).ToList();
            foreach (var old in copies.Take(Math.Max(0, copies.Count - DamagedCopiesKept))) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"old damaged preferences not removed: {e.Message}");
        }
    }

    /// <summary>Puts the file as it is under a damaged-copy name: copied, or renamed with <paramref name="move"/>.</summary>
    string? SetAside(bool move, out string? failure)
    {
        failure = null;
        try
        {
            var copy = NewCopyName();
            if (move) File.Move(FilePath, copy);
            else File.Copy(FilePath, copy);
            Prune();
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    readonly Dictionary<string, Entry> _damagedValues = new(StringComparer.Ordinal);
    string? _valuesCopy;
    bool _valuesWritten;

    /// <summary>
    /// Keeps a value that its reader found damaged, as it is stored, in a damaged copy beside the file, before a
    /// default replaces it. One copy per run, in this file's own format, holds every such value. Returns the
    /// copy's path; null when nothing is stored under the key or the copy cannot be written (logged).
    /// <paramref name="first"/> is false when the key was set aside before in this run: nothing is written again.
    /// </summary>
    public string? SetAsideValue(string key, out bool first)
    {
        byte[] bytes;
        string copy;
        lock (_gate)
        {
            first = false;
            if (_damagedValues.ContainsKey(key)) return _valuesWritten ? _valuesCopy : null;
            first = true;
            if (!_entries.TryGetValue(key, out var e)) return null;
            _damagedValues[key] = e;
            copy = _valuesCopy ??= NewCopyName();
            bytes = Serialize(_damagedValues);
        }
        try
        {
            var fresh = !File.Exists(copy);
            WriteAtomically(copy, bytes);
            if (fresh) Prune();
            lock (_gate) _valuesWritten = true;
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"damaged value not copied aside: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Temporary file, flushed to the disk, then renamed over the target. When any step fails the target is
    /// untouched and the temporary file is removed (on a full disk it holds the space the log wants).
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes) => WriteAtomically(path, bytes.AsSpan());

    /// <inheritdoc cref="WriteAtomically(string, byte[])"/>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, DataPaths.OwnerOnly(FileMode.Create, FileAccess.Write, FileShare.None)))
            {
                DataPaths.MakeOwnerOnly(tmp);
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
