using VeyPlugin.Data.Json;

namespace VeyPlugin.Security;

/// <summary>
/// Where the key assets come from: the text of a resource read through <see cref="ReadResourceText"/>,
/// by default the engine's built-in resources (names matched without regard to case).
/// </summary>
public static class KeyAssetSource
{
    static Func<string, string?> _readResourceText = ReadFromEngine;

    static string? ReadFromEngine(string path) => AnimalPark.Engine.Resources.Load<AnimalPark.Engine.TextAsset>(path)?.Text;

    /// <summary>Returns the text of a resource by path (no extension), or null when there is none.</summary>
    public static Func<string, string?> ReadResourceText
    {
        get => _readResourceText;
        set => _readResourceText = value ?? ReadFromEngine;
    }

    /// <summary>Reads &lt;root&gt;/&lt;path&gt;.json or .txt, each segment matched case-insensitively.</summary>
    public static string? ReadFromFolder(string root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.Split('/');
        // A resource path names something under the resource folder and nowhere else.
        foreach (var s in segments)
        {
            if (s.Length == 0 || s == "." || s == ".." || s.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || s.Contains('\\'))
                return null;
        }

        var dir = root;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            dir = FindEntry(dir, segments[i], directory: true);
            if (dir == null) return null;
        }

        var last = segments[^1];
        var file = FindEntry(dir, last + ".json", directory: false) ?? FindEntry(dir, last + ".txt", directory: false);
        return file == null ? null : File.ReadAllText(file);
    }

    static string? FindEntry(string dir, string name, bool directory)
    {
        if (!Directory.Exists(dir)) return null;
        var exact = Path.Combine(dir, name);
        if (directory ? Directory.Exists(exact) : File.Exists(exact)) return exact;
        var entries = directory ? Directory.EnumerateDirectories(dir) : Directory.EnumerateFiles(dir);
        foreach (var e in entries)
        {
            if (string.Equals(Path.GetFileName(e), name, StringComparison.OrdinalIgnoreCase)) return e;
        }
        return null;
    }

    /// <summary>
    /// Loads the key and iv of a key asset. The asset at <paramref name="defaultName"/> may be replaced by
    /// the JSON held in the environment variable <paramref name="overrideVariable"/>.
    /// </summary>
    internal static (string Key, string Iv) Load(string keyName, string defaultName, string overrideVariable)
    {
        ArgumentNullException.ThrowIfNull(keyName);
        string? text = null;
        if (string.Equals(keyName, defaultName, StringComparison.OrdinalIgnoreCase))
        {
            var overridden = Environment.GetEnvironmentVariable(overrideVariable);
            if (!string.IsNullOrWhiteSpace(overridden)) text = overridden;
        }
        text ??= ReadResourceText(keyName);
        if (text == null) throw new FileNotFoundException($"key asset '{keyName}' not found");
        // Every enciphered preference asks for its key; the text rarely changes, so parse each text once.
        if (Parsed.TryGetValue(text, out var known)) return known;
        var parsed = ParseKeyAsset(text, keyName);
        Parsed[text] = parsed;
        return parsed;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Key, string Iv)> Parsed = new(StringComparer.Ordinal);

    // Key assets are a tiny {"key": "...", "iv": "..."} object. Errors name the asset, never its content.
    static (string Key, string Iv) ParseKeyAsset(string text, string keyName)
    {
        if (JToken.OptParse(text, null) is JObject root
            && root["key"] is JString key
            && root["iv"] is JString iv)
        {
            return (key.value, iv.value);
        }
        throw new InvalidDataException($"key asset '{keyName}' is malformed");
    }
}
