using System.Text.Json;
using System.Text.Json.Nodes;
using AnimalPark.Engine;

namespace AnimalPark.Host;

/// <summary>
/// The developer's knobs of the desktop host, read from "desktop-host.json".
/// A missing file gives the defaults; so does a damaged one, after a log line.
/// </summary>
public sealed record DesktopHostSettings
{
    public const string FileName = "desktop-host.json";

    /// <summary>Longest simulated video; a typo of many zeros should not hang a test run.</summary>
    public const double MaxVideoDelaySec = 300;

    /// <summary>Answer of "isVideoAdsReady".</summary>
    public bool VideoReady { get; init; } = true;

    /// <summary>"Status" of the video finish answer when nobody watches the simulated video.</summary>
    public bool VideoStatus { get; init; } = true;

    /// <summary>Real seconds between the video's start and finish answers when nobody watches it.</summary>
    public double VideoDelaySec { get; init; } = 1;

    /// <summary>Accept payments as a sandbox purchase instead of refusing them.</summary>
    public bool FakePay { get; init; }

    /// <summary>Price texts by store product id, sent back through "IAP.Update" when the game asks for prices.</summary>
    public IReadOnlyDictionary<string, string> Prices { get; init; } = new OrderedDictionary<string, string>();

    /// <summary>Members that replace or extend those of the "Config" object in the "init" answer. Never changed by the host.</summary>
    public JsonObject NativeConfig { get; init; } = new();

    /// <summary>The delay as a span, kept within 0 and <see cref="MaxVideoDelaySec"/>.</summary>
    public TimeSpan VideoDelay =>
        TimeSpan.FromSeconds(double.IsFinite(VideoDelaySec) ? Math.Clamp(VideoDelaySec, 0, MaxVideoDelaySec) : 0);

    /// <summary>The settings file beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the file; anything wrong with it is logged and falls back to defaults.</summary>
    public static DesktopHostSettings Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"[DesktopHost] no {FileName} at {path}; using defaults");
                return new DesktopHostSettings();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopHost] cannot read {path} ({e.Message}); using defaults");
            return new DesktopHostSettings();
        }

        JsonObject root;
        try
        {
            if (JsonNode.Parse(text, null, ReadOptions) is not JsonObject obj)
            {
                Log.Warning($"[DesktopHost] {path} is not a JSON object; using defaults");
                return new DesktopHostSettings();
            }
            // Duplicate members only show when the object is first walked.
            _ = obj.Count;
            root = obj;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"[DesktopHost] {path} is damaged ({e.Message}); using defaults");
            return new DesktopHostSettings();
        }

        return FromJson(root, path);
    }

    /// <summary>A member of the wrong kind is logged and keeps its default; the others still apply.</summary>
    static DesktopHostSettings FromJson(JsonObject root, string source)
    {
        var d = new DesktopHostSettings();
        var delay = Number(root, "videoDelaySec", d.VideoDelaySec, source);
        if (!double.IsFinite(delay) || delay < 0 || delay > MaxVideoDelaySec)
        {
            var kept = double.IsFinite(delay) ? Math.Clamp(delay, 0, MaxVideoDelaySec) : d.VideoDelaySec;
            Log.Warning($"[DesktopHost] {source}: videoDelaySec {delay} is outside 0..{MaxVideoDelaySec}; using {kept}");
            delay = kept;
        }
        return new DesktopHostSettings
        {
            VideoReady = Bool(root, "videoReady", d.VideoReady, source),
            VideoStatus = Bool(root, "videoStatus", d.VideoStatus, source),
            VideoDelaySec = delay,
            FakePay = Bool(root, "fakePay", d.FakePay, source),
            Prices = PriceTable(root, source),
            NativeConfig = Object(root, "nativeConfig", source) ?? new JsonObject(),
        };
    }

    static bool Bool(JsonObject root, string name, bool fallback, string source)
    {
        if (!root.TryGetPropertyValue(name, out var node)) return fallback;
        if (node is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        WrongKind(source, name, "true or false");
        return fallback;
    }

    static double Number(JsonObject root, string name, double fallback, string source)
    {
        if (!root.TryGetPropertyValue(name, out var node)) return fallback;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var n)) return n;
        WrongKind(source, name, "a number");
        return fallback;
    }

    static JsonObject? Object(JsonObject root, string name, string source)
    {
        if (!root.TryGetPropertyValue(name, out var node)) return null;
        if (node is JsonObject o) return (JsonObject)o.DeepClone();
        WrongKind(source, name, "an object");
        return null;
    }

    static OrderedDictionary<string, string> PriceTable(JsonObject root, string source)
    {
        var prices = new OrderedDictionary<string, string>();
        var obj = Object(root, "prices", source);
        if (obj is null) return prices;
        foreach (var (id, node) in obj)
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var price)) prices[id] = price;
            else WrongKind(source, "prices." + id, "a text");
        }
        return prices;
    }

    static void WrongKind(string source, string name, string expected) =>
        Log.Warning($"[DesktopHost] {source}: \"{name}\" should be {expected}; using its default");
}
