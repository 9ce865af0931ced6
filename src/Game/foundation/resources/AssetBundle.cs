using System.IO.Compression;
using AnimalPark.Engine;

namespace VeyPlugin.Update;

/// <summary>
/// A downloaded asset container: a zip whose top-level entries are named by asset name (the extension is
/// ignored, letter case too). Entries ending in ".scene" are scenes. Assets are decoded by type through the
/// registered decoders; a text asset can always be made. Closing keeps what was loaded from it.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Uncompressed size a bundle may not exceed, so a hostile zip cannot fill memory.</summary>
    public const long MaxBundleBytes = 256L * 1024 * 1024;

    static readonly List<(Type type, Func<string, byte[], object?> decode)> Decoders =
    [
        (typeof(TextAsset), (name, bytes) => new TextAsset(name, bytes)),
    ];

    readonly Dictionary<string, (string entry, byte[] bytes)> _assets;
    readonly string[] _scenePaths;

    AssetBundle(Dictionary<string, (string, byte[])> assets, string[] scenePaths)
    {
        _assets = assets;
        _scenePaths = scenePaths;
    }

    public bool IsUnloaded { get; private set; }

    /// <summary>Adds a decoder for a type, tried before the earlier ones.</summary>
    public static void RegisterDecoder<T>(Func<string, byte[], T?> decode) where T : class
    {
        lock (Decoders) Decoders.Insert(0, (typeof(T), (n, b) => decode(n, b)));
    }

    /// <summary>Opens a bundle from its bytes; null when they are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var assets = new Dictionary<string, (string, byte[])>(StringComparer.OrdinalIgnoreCase);
            var scenes = new List<string>();
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue; // a folder
                if (!ResManager.IsPlainFileName(entry.FullName))
                {
                    Log.Error("bundle entry refused: " + entry.FullName);
                    continue;
                }
                var data = ReadBounded(entry, MaxBundleBytes - total);
                total += data.Length;
                if (entry.FullName.EndsWith(".scene", StringComparison.OrdinalIgnoreCase)) scenes.Add(entry.FullName);
                else assets.TryAdd(Path.GetFileNameWithoutExtension(entry.FullName), (entry.FullName, data));
            }
            return new AssetBundle(assets, scenes.ToArray());
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Error("not an asset bundle: " + e.Message);
            return null;
        }
    }

    // The declared size can lie, so the limit is enforced on the bytes actually inflated.
    static byte[] ReadBounded(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit) throw new InvalidDataException("bundle too large");
        using var s = entry.Open();
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > limit) throw new InvalidDataException("bundle too large");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>Opens a bundle off the main thread; the request completes in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var req = new AssetBundleCreateRequest();
        _ = Task.Run(() =>
        {
            var bundle = LoadFromMemory(bytes);
            MainThread.Post(() => req.Finish(bundle));
        });
        return req;
    }

    public string[] GetAllScenePaths() => (string[])_scenePaths.Clone();

    public string[] GetAllAssetNames() => _assets.Keys.ToArray();

    /// <summary>The asset of that name made as the type; null when absent, not decodable, or closed.</summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded)
        {
            Log.Error("bundle is closed; cannot load " + name);
            return null;
        }
        if (!_assets.TryGetValue(name, out var found)) return null;
        (Type, Func<string, byte[], object?>)[] decoders;
        lock (Decoders) decoders = Decoders.ToArray();
        foreach (var (decoderType, decode) in decoders)
        {
            if (!type.IsAssignableFrom(decoderType)) continue;
            object? asset;
            try { asset = decode(name, found.bytes); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, $"decoding {found.entry} as {decoderType.Name}");
                asset = null;
            }
            if (asset is not null) return asset;
        }
        return null;
    }

    /// <summary>Loads an asset in the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var req = new AssetBundleRequest();
        MainThread.Post(() => req.Finish(LoadAsset(name, type)));
        return req;
    }

    /// <summary>Closes the bundle; assets already loaded from it stay usable.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        _assets.Clear();
    }
}

public sealed class AssetBundleCreateRequest : IWaitable
{
    public AssetBundle? assetBundle { get; private set; }
    public bool IsDone { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        assetBundle = bundle;
        IsDone = true;
    }
}

public sealed class AssetBundleRequest : IWaitable
{
    public object? asset { get; private set; }
    public bool IsDone { get; private set; }

    internal void Finish(object? loaded)
    {
        asset = loaded;
        IsDone = true;
    }
}
