/*
 * Static front for one shared ResManager, which the first call creates along with its persistent
 * object and its listing of the download folder. Main thread only, as that object requires.
 */
using AnimalPark.Engine;

namespace VeyPlugin.Update;

/// <summary>Asset loading with downloaded overrides: every operation goes to <see cref="ResManager.Ins"/>.</summary>
public static class UResources
{
    /// <summary>
    /// Every decoder's type fits object, so the most recently registered decoder that returns a
    /// non-null asset decides what a downloaded asset becomes.
    /// </summary>
    public static object? Load(string path) => ResManager.Ins.Load(path, typeof(object));

    public static object? Load(string path, Type type) => ResManager.Ins.Load(path, type);

    /// <summary>None stays none; an object of another type raises the cast error.</summary>
    public static T? Load<T>(string path) where T : class => (T?)ResManager.Ins.Load(path, typeof(T));

    public static void LoadAsync(string path, Action<object?> onDone) => ResManager.Ins.LoadAsync(path, typeof(object), onDone);

    public static void LoadAsync(string path, Type type, Action<object?> onDone) => ResManager.Ins.LoadAsync(path, type, onDone);

    /// <summary>
    /// T only selects the decoder or built-in type; the callback gets a plain object, null on
    /// failure, and runs before this returns when the path is cached.
    /// </summary>
    public static void LoadAsync<T>(string path, Action<object?> onDone) where T : class => ResManager.Ins.LoadAsync(path, typeof(T), onDone);

    public static bool ReqScene(string path) => ResManager.Ins.ReqScene(path);

    public static void ReqSceneAsync(string path, Action<bool> onDone) => ResManager.Ins.ReqSceneAsync(path, onDone);

    public static WebRequest LoadStreamingAsset(string path) => ResManager.Ins.LoadStreamingAsset(path);

    public static void LoadStreamingAssetAsync(string path, Action<WebRequest>? onDone) => ResManager.Ins.LoadStreamingAssetAsync(path, onDone);

    /// <summary>The downloaded file of exactly that name, or none.</summary>
    public static FileInfo? ReqFile(string path) => ResManager.Ins.Downloaded(path);

    /// <summary>
    /// Reading stores nothing; SaveAsset fills the cache. The hash is appended directly to dir, so
    /// "ads/" gives "ads/123" but "ads" gives "ads123".
    /// </summary>
    public static WebRequest LoadAsset(string dir, string url) => ResManager.Ins.LoadAsset(dir, url);

    public static void LoadAssetAsync(string dir, string url, Action<WebRequest>? onDone) => ResManager.Ins.LoadAssetAsync(dir, url, onDone);

    /// <summary>
    /// An existing cache file is kept and reported as true, so replacing it takes RemoveAsset
    /// first.
    /// </summary>
    public static bool SaveAsset(string dir, string url, WebRequest www) => ResManager.Ins.SaveAsset(dir, url, www);

    public static bool RemoveAsset(string dir, string url) => ResManager.Ins.RemoveAsset(dir, url);
}
