using AnimalPark.Engine;
using VeyPlugin.Update;

namespace VeyPlugin.Localization;

/// <summary>Language-first asset loading: the path under the current language's folder, then the plain path.</summary>
public static class LResources
{
    public static object? Load(string path, Type type) =>
        UResources.Load(Localization.ConvertAssetPath(path), type) ?? UResources.Load(path, type);

    public static object? Load(string path) => Load(path, typeof(object));

    /// <summary>None stays none; an object of another type raises the cast error.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public static void LoadAsync(string path, Type type, Action<object?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        UResources.LoadAsync(Localization.ConvertAssetPath(path), type, asset =>
        {
            if (asset is not null) onDone(asset);
            else UResources.LoadAsync(path, type, onDone);
        });
    }

    public static void LoadAsync(string path, Action<object?> onDone) => LoadAsync(path, typeof(object), onDone);

    public static void LoadAsync<T>(string path, Action<object?> onDone) where T : class => LoadAsync(path, typeof(T), onDone);

    public static WebRequest LoadStreamingAsset(string path)
    {
        var read = UResources.LoadStreamingAsset(Localization.ConvertAssetPath(path));
        return string.IsNullOrEmpty(read.Error) ? read : UResources.LoadStreamingAsset(path);
    }

    public static void LoadStreamingAssetAsync(string path, Action<WebRequest>? onDone) =>
        UResources.LoadStreamingAssetAsync(Localization.ConvertAssetPath(path), read =>
        {
            if (string.IsNullOrEmpty(read.Error)) onDone?.Invoke(read);
            else UResources.LoadStreamingAssetAsync(path, onDone);
        });

    /// <summary>Download names hold no folder, so in practice only the plain name can match.</summary>
    public static FileInfo? ReqFile(string path) =>
        UResources.ReqFile(Localization.ConvertAssetPath(path)) ?? UResources.ReqFile(path);
}
