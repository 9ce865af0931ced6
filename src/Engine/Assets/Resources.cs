using System.Text;

namespace AnimalPark.Engine;

/// <summary>A text resource: its text (UTF-8, byte-order mark dropped) and its raw bytes.</summary>
public sealed class TextAsset
{
    string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public string Name { get; }
    public byte[] Bytes { get; }

    public string Text => _text ??= Decode(Bytes);

    static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}

/// <summary>A pending asynchronous resource load; it completes in a later frame.</summary>
public sealed class ResourceRequest : IWaitable
{
    public object? Asset { get; internal set; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<ResourceRequest>? Completed;

    internal void Finish(object? asset)
    {
        Asset = asset;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Built-in resources by path without extension, case-insensitive: registered objects and templates,
/// files under assets/Resources (text assets), and loaders other parts of the engine add for their types.
/// Missing resources load as null.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, object> Registered = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, Func<object?>> Factories = new(StringComparer.OrdinalIgnoreCase);
    // By what made the asset ("" for a factory, else the loader's type name) and path: looked up without
    // building a key, since some assets (the key assets) are asked for on every save.
    static readonly Dictionary<(string Kind, string Path), object?> Cache = new(new CacheKeyComparer());
    static readonly List<(Type type, Func<string, string?, object?> load)> Loaders = new();
    static Dictionary<string, string>? _fileIndex;
    static readonly object Gate = new();

    static readonly string[] ExtensionPreference = [".json", ".txt", ".bytes", ".csv", ".xml", ".png", ".wav", ".ogg"];

    /// <summary>Registers a ready object under a path (replacing any earlier one).</summary>
    public static void Register(string path, object asset)
    {
        lock (Gate) { Registered[Normalize(path)] = asset; Cache.Remove(("", Normalize(path))); }
    }

    /// <summary>Registers a template built from code under a path.</summary>
    public static Template RegisterTemplate(string path, Func<SceneObject> build)
    {
        var t = new Template(path, build);
        Register(path, t);
        return t;
    }

    /// <summary>The templates registered so far, by path.</summary>
    public static IReadOnlyList<Template> Templates
    {
        get { lock (Gate) return Registered.Values.OfType<Template>().ToList(); }
    }

    /// <summary>Registers an object made on first use.</summary>
    public static void RegisterFactory(string path, Func<object?> make)
    {
        lock (Gate) { Factories[Normalize(path)] = make; Cache.Remove(("", Normalize(path))); }
    }

    /// <summary>Adds a loader for a type: given the path and the matching file (or null), it returns the asset or null.</summary>
    public static void RegisterLoader<T>(Func<string, string?, T?> load) where T : class
    {
        lock (Gate)
        {
            Loaders.Add((typeof(T), (p, f) => load(p, f)));
            _loaders = null;
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path) => Load(path, typeof(object));

    /// <summary>Loads a resource of the type; null when missing or of another type.</summary>
    public static object? Load(string path, Type type)
    {
        var key = Normalize(path);
        lock (Gate)
        {
            if (Registered.TryGetValue(key, out var reg)) return Adapt(reg, type);
            if (Factories.TryGetValue(key, out var make))
            {
                if (!Cache.TryGetValue(("", key), out var made))
                {
                    made = make();
                    Cache[("", key)] = made;
                }
                return made is null ? null : Adapt(made, type);
            }
        }
        var file = FindFile(key);
        foreach (var (loaderType, load) in LoadersSnapshot())
        {
            if (!type.IsAssignableFrom(loaderType) && type != typeof(object)) continue;
            if (type == typeof(object) && loaderType != typeof(TextAsset) && file is null) continue;
            var cacheKey = (loaderType.Name, key);
            lock (Gate)
                if (Cache.TryGetValue(cacheKey, out var cached) && cached is not null) return cached;
            object? asset;
            try { asset = load(key, file); }
            catch (Exception e) { Log.Exception(e, $"loading resource {path}"); asset = null; }
            if (asset is null) continue;
            lock (Gate) Cache[cacheKey] = asset;
            return asset;
        }
        if (file is not null && (type == typeof(object) || type == typeof(TextAsset)))
            return LoadText(key, file);
        return null;
    }

    static object? Adapt(object asset, Type type)
    {
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is Template t && type == typeof(SceneObject)) return t.Prototype;
        return null;
    }

    static (Type, Func<string, string?, object?>)[] LoadersSnapshot()
    {
        lock (Gate) return _loaders ??= Loaders.ToArray();
    }

    static (Type, Func<string, string?, object?>)[]? _loaders;

    sealed class CacheKeyComparer : IEqualityComparer<(string Kind, string Path)>
    {
        public bool Equals((string Kind, string Path) a, (string Kind, string Path) b) =>
            string.Equals(a.Kind, b.Kind, StringComparison.Ordinal) && string.Equals(a.Path, b.Path, StringComparison.OrdinalIgnoreCase);

        public int GetHashCode((string Kind, string Path) k) =>
            HashCode.Combine(k.Kind.GetHashCode(StringComparison.Ordinal), k.Path.GetHashCode(StringComparison.OrdinalIgnoreCase));
    }

    static TextAsset? LoadText(string key, string file)
    {
        var cacheKey = (nameof(TextAsset), key);
        lock (Gate)
            if (Cache.TryGetValue(cacheKey, out var cached) && cached is TextAsset ta) return ta;
        try
        {
            var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
            lock (Gate) Cache[cacheKey] = asset;
            return asset;
        }
        catch (IOException e)
        {
            Log.Error($"resource {key} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Starts a load that completes in the next frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var req = new ResourceRequest();
        MainThread.Post(() => req.Finish(Load(path, type)));
        return req;
    }

    public static bool Exists(string path) => Load(path) is not null;

    /// <summary>The file behind a path without extension, or null.</summary>
    public static string? FindFile(string path)
    {
        var index = FileIndex();
        return index.TryGetValue(Normalize(path), out var f) ? f : null;
    }

    /// <summary>Every resource path (without extension) under a folder, from the files on disk.</summary>
    public static IEnumerable<string> FilePathsUnder(string folder)
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0) prefix += "/";
        foreach (var key in FileIndex().Keys)
            if (key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) yield return key;
    }

    static Dictionary<string, string> FileIndex()
    {
        lock (Gate)
        {
            if (_fileIndex is not null) return _fileIndex;
            var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var root = DataPaths.ResourcesPath;
            if (Directory.Exists(root))
            {
                foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                    var dot = rel.LastIndexOf('.');
                    var slash = rel.LastIndexOf('/');
                    var key = dot > slash ? rel[..dot] : rel;
                    if (index.TryGetValue(key, out var existing) && Rank(existing) <= Rank(file)) continue;
                    index[key] = file;
                }
            }
            _fileIndex = index;
            return index;
        }

        static int Rank(string f)
        {
            var i = Array.IndexOf(ExtensionPreference, Path.GetExtension(f).ToLowerInvariant());
            return i < 0 ? ExtensionPreference.Length : i;
        }
    }

    static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim();
        while (p.StartsWith('/')) p = p[1..];
        return p;
    }

    /// <summary>Forgets cached loads (not registrations) and re-reads the folder.</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            _fileIndex = null;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Registered.Clear();
            Factories.Clear();
            Cache.Clear();
            Loaders.Clear();
            _loaders = null;
            _fileIndex = null;
        }
    }
}
