using System.Collections;
using System.Globalization;
using System.Text;
using AnimalPark.Engine;

namespace VeyPlugin.Update;

/// <summary>
/// Serves files that hot update downloaded into "Update/" in place of the built-in resources, caches what
/// it took from downloaded bundles until the next scene load, merges concurrent loads of one path, reads
/// streaming assets (downloaded copy first) and keeps a small file cache of web assets.
/// Lives on its own persistent object from first use to the end of the process. Main thread only.
/// </summary>
public sealed class ResManager : Component
{
    public const string DOWNLOAD_DIR_NAME = "/Update/";
    public const string DIR_SPLIT = "_!_";
    public const string ObjectName = "ResManager(AUTO)";

    static ResManager? _ins;

    // Names compare without regard to case, as resource paths do.
    public readonly Dictionary<string, FileInfo> DownloadedFiles = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, object> CachedObjects = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, AssetBundle> CachedSceneBundles = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, List<Action<object?>>> AsyncLoadingQueue = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, List<Action<bool>>> AsyncLoadingSceneQueue = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The instance; made on first use on a persistent object.</summary>
    public static ResManager Ins
    {
        get
        {
            if (Alive(_ins)) return _ins!;
            var go = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(go);
            var made = go.AddComponent<ResManager>();
            // Awake has run inside AddComponent and registered the instance.
            return Alive(_ins) ? _ins! : made;
        }
    }

    public static string FullDownloadDir => DataPaths.PersistentDataPath + DOWNLOAD_DIR_NAME;

    protected override void Awake()
    {
        _ins = this;
        ReadDownloadDir();
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
        Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Forgets every cache and waiting list and reads the download folder again (creating it).</summary>
    public void ReadDownloadDir()
    {
        DownloadedFiles.Clear();
        CachedObjects.Clear();
        CachedSceneBundles.Clear();
        AsyncLoadingQueue.Clear();
        AsyncLoadingSceneQueue.Clear();
        var dir = FullDownloadDir;
        if (!Directory.Exists(dir))
        {
            Directory.CreateDirectory(dir);
            return;
        }
        foreach (var file in Directory.EnumerateFiles(dir))
            DownloadedFiles[Path.GetFileName(file)] = new FileInfo(file);
    }

    /// <summary>A name that stays inside the download folder: no separators, not "." or "..", not rooted.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\']) < 0
        && !Path.IsPathRooted(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The download key of a resource path: every "/" becomes "_!_".</summary>
    public static string BundleKey(string path) => path.Replace("/", DIR_SPLIT, StringComparison.Ordinal);

    public FileInfo? Downloaded(string name) =>
        IsPlainFileName(name) && DownloadedFiles.TryGetValue(name, out var f) ? f : null;

    static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    static byte[]? ReadFile(FileInfo file)
    {
        try { return File.ReadAllBytes(file.FullName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"downloaded file {file.Name} unreadable: {e.Message}");
            return null;
        }
    }

    // ----- objects -----

    /// <summary>
    /// The cached object of the path; else the asset from the downloaded bundle of the path (none when the
    /// bundle lacks it: the built-in one is not tried then); else the built-in resource.
    /// </summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (CachedObjects.TryGetValue(path, out var cached)) return cached;
        var file = Downloaded(BundleKey(path));
        if (file is null) return Resources.Load(path, type);
        var bytes = ReadFile(file);
        if (bytes is null) return null;
        var bundle = AssetBundle.LoadFromMemory(bytes);
        if (bundle is null) return null;
        var asset = bundle.LoadAsset(LastSegment(path), type);
        bundle.Unload();
        if (asset is null) return null;
        CachedObjects[path] = asset;
        return asset;
    }

    /// <summary>As <see cref="Load"/> over frames; concurrent calls for a path share one load.</summary>
    public void LoadAsync(string path, Type type, Action<object?> onDone)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(onDone);
        if (CachedObjects.TryGetValue(path, out var cached))
        {
            onDone(cached);
            return;
        }
        if (AsyncLoadingQueue.TryGetValue(path, out var waiting))
        {
            waiting.Add(onDone);
            return;
        }
        var list = new List<Action<object?>> { onDone };
        AsyncLoadingQueue[path] = list;
        var file = Downloaded(BundleKey(path));
        if (file is null) StartRoutine(LoadBuiltInRoutine(path, type, list));
        else StartRoutine(LoadBundleRoutine(path, type, ReadFile(file), list));
    }

    IEnumerator LoadBuiltInRoutine(string path, Type type, List<Action<object?>> list)
    {
        var req = Resources.LoadAsync(path, type);
        yield return req;
        Finish(path, list, req.Asset, cache: false);
    }

    IEnumerator LoadBundleRoutine(string path, Type type, byte[]? bytes, List<Action<object?>> list)
    {
        object? asset = null;
        if (bytes is not null)
        {
            var open = AssetBundle.LoadFromMemoryAsync(bytes);
            yield return open;
            if (open.assetBundle is { } bundle)
            {
                var load = bundle.LoadAssetAsync(LastSegment(path), type);
                yield return load;
                asset = load.asset;
                bundle.Unload();
            }
        }
        Finish(path, list, asset, cache: true);
    }

    void Finish(string path, List<Action<object?>> list, object? asset, bool cache)
    {
        // A re-read of the folder meanwhile dropped the list: this load is stale, so it is not cached either.
        if (!AsyncLoadingQueue.TryGetValue(path, out var current) || !ReferenceEquals(current, list)) return;
        if (cache && asset is not null) CachedObjects.TryAdd(path, asset);
        AsyncLoadingQueue.Remove(path);
        foreach (var callback in list)
        {
            // One failing caller must not keep the later ones waiting for ever.
            try { callback(asset); }
            catch (Exception e) { Log.Exception(e, "asset load callback for " + path); }
        }
    }

    // ----- scenes -----

    static bool HoldsScene(AssetBundle bundle, string name) =>
        bundle.GetAllScenePaths().Any(p => string.Equals(Path.GetFileNameWithoutExtension(p), name, StringComparison.OrdinalIgnoreCase));

    bool CanLoadScene(string name) => Scenes.IsRegistered(name) || CachedSceneBundles.ContainsKey(name);

    /// <summary>Opens the downloaded bundle of a scene when there is one; whether the scene can be loaded now.</summary>
    public bool ReqScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!CachedSceneBundles.ContainsKey(name) && Downloaded(name) is { } file && ReadFile(file) is { } bytes)
        {
            var bundle = AssetBundle.LoadFromMemory(bytes);
            if (bundle is not null)
            {
                if (HoldsScene(bundle, name)) CachedSceneBundles[name] = bundle;
                else bundle.Unload();
            }
        }
        return CanLoadScene(name);
    }

    public void ReqSceneAsync(string name, Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(onDone);
        var file = Downloaded(name);
        if (CachedSceneBundles.ContainsKey(name) || file is null)
        {
            onDone(CanLoadScene(name));
            return;
        }
        if (AsyncLoadingSceneQueue.TryGetValue(name, out var waiting))
        {
            waiting.Add(onDone);
            return;
        }
        var list = new List<Action<bool>> { onDone };
        AsyncLoadingSceneQueue[name] = list;
        StartRoutine(SceneBundleRoutine(name, ReadFile(file), list));
    }

    IEnumerator SceneBundleRoutine(string name, byte[]? bytes, List<Action<bool>> list)
    {
        if (bytes is not null)
        {
            var open = AssetBundle.LoadFromMemoryAsync(bytes);
            yield return open;
            if (open.assetBundle is { } bundle)
            {
                if (HoldsScene(bundle, name) && !CachedSceneBundles.ContainsKey(name)) CachedSceneBundles[name] = bundle;
                else bundle.Unload();
            }
        }
        if (!AsyncLoadingSceneQueue.TryGetValue(name, out var current) || !ReferenceEquals(current, list)) yield break;
        AsyncLoadingSceneQueue.Remove(name);
        var answer = CanLoadScene(name);
        foreach (var callback in list)
        {
            try { callback(answer); }
            catch (Exception e) { Log.Exception(e, "scene request callback for " + name); }
        }
    }

    void OnSceneLoaded(Scene scene)
    {
        foreach (var bundle in CachedSceneBundles.Values) bundle.Unload();
        if (IsActiveAndEnabled) StartRoutine(ClearCachesNextFrame());
    }

    IEnumerator ClearCachesNextFrame()
    {
        yield return null;
        CachedObjects.Clear();
        CachedSceneBundles.Clear();
    }

    // ----- streaming assets -----

    static string FileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    /// <summary>The downloaded file named as the path's bare name (no folder, no extension), else the shipped one.</summary>
    public string GetUpdatedStreamingAssetPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Downloaded(Path.GetFileNameWithoutExtension(path)) is { } file) return FileUrl(file.FullName);
        var joined = Path.Combine(DataPaths.StreamingAssetsPath, path);
        return joined.Contains("://", StringComparison.Ordinal) ? joined : FileUrl(joined);
    }

    /// <summary>Reads a streaming asset and blocks until the read has ended.</summary>
    public WebRequest LoadStreamingAsset(string path)
    {
        var read = WebRequest.Get(GetUpdatedStreamingAssetPath(path));
        read.WaitForCompletion();
        return read;
    }

    public void LoadStreamingAssetAsync(string path, Action<WebRequest>? onDone) =>
        StartRoutine(ReadRoutine(GetUpdatedStreamingAssetPath(path), onDone));

    static IEnumerator ReadRoutine(string url, Action<WebRequest>? onDone)
    {
        var read = WebRequest.Get(url);
        yield return read;
        onDone?.Invoke(read);
    }

    // ----- web-asset cache -----

    /// <summary>FNV-1a over the UTF-8 of the text: the same number in every run, unlike string hash codes.</summary>
    public static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>The cache file of a web asset: the folder followed by the URL's hash; null for a folder with "..".</summary>
    public static string? CachedAssetPath(string dir, string url)
    {
        ArgumentNullException.ThrowIfNull(dir);
        ArgumentNullException.ThrowIfNull(url);
        // The folder carries ids from outside (house ads); it must not climb out of where the caller points.
        if (dir.Replace('\\', '/').Split('/').Contains("..")) return null;
        return dir + StableHash(url).ToString(CultureInfo.InvariantCulture);
    }

    string AssetUrl(string dir, string url) =>
        CachedAssetPath(dir, url) is { } file && File.Exists(file) ? FileUrl(file) : url;

    /// <summary>Reads a web asset (the cached copy when there is one) and blocks until the read has ended.</summary>
    public WebRequest LoadAsset(string dir, string url)
    {
        var read = WebRequest.Get(AssetUrl(dir, url));
        read.WaitForCompletion();
        return read;
    }

    public IEnumerator AsyncLoadAsset(string dir, string url, Action<WebRequest>? onDone) => ReadRoutine(AssetUrl(dir, url), onDone);

    public void LoadAssetAsync(string dir, string url, Action<WebRequest>? onDone) => StartRoutine(AsyncLoadAsset(dir, url, onDone));

    /// <summary>Writes the read's bytes as the cache file unless it exists; false (logged) on failure.</summary>
    public bool SaveAsset(string dir, string url, WebRequest www)
    {
        var file = CachedAssetPath(dir, url);
        if (file is null)
        {
            Log.Error("web asset folder refused: " + dir);
            return false;
        }
        if (File.Exists(file)) return true;
        try
        {
            if (Path.GetDirectoryName(file) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            // Whole or not at all: a torn picture would be served from the cache for ever.
            PrefsStore.WriteAtomically(file, www.Bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    public bool RemoveAsset(string dir, string url)
    {
        var file = CachedAssetPath(dir, url);
        if (file is null) return false;
        if (!File.Exists(file)) return true;
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
