using System.IO.Compression;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

namespace VeyPlugin.VeyGameCenter;

/// <summary>Answer to a game-service request: exactly one of the three arguments is set.</summary>
public delegate void VeyRequestCallback(string? netError, string? serviceError, JToken? payload);

/// <summary>
/// Client of the game service. Its state is class-wide; one component instance lives on the persistent
/// object "VeyGameCenter" to get the frame, pause, quit and destroy notifications.
/// </summary>
public sealed partial class VeyGameCenter : Component
{
    public const string BASE_URL_VARIABLE = "ANIMALPARK_GAMESERVICE_URL";
    public const string FORMAT_ERROR = "Response format error!";
    const string LogTag = "[VeyGameCenter] ";

    static string _baseUrl = ServiceAddress.Check(Environment.GetEnvironmentVariable(BASE_URL_VARIABLE), "game service (" + BASE_URL_VARIABLE + ")");

    /// <summary>
    /// Scheme and host of the game service, without a trailing "/". Empty by default (from
    /// ANIMALPARK_GAMESERVICE_URL otherwise), so an offline build fails every request with a network error.
    /// Only an absolute http(s) address is taken; anything else is refused with a log line and leaves it empty.
    /// </summary>
    public static string BASE_URL
    {
        get => _baseUrl;
        set => _baseUrl = ServiceAddress.Check(value, "game service");
    }

    /// <summary>Whether a game-service address is set; when not, nothing is sent and the records wait on disk.</summary>
    public static bool IsOn => _baseUrl.Length > 0;

    /// <summary>A stalled service must not hold an upload or a purchase for ever.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public static VeyGameConfig? AppConfig { get; private set; }

    public static string? CurUid { get; private set; }

    /// <summary>The server configuration: from "veygame/config" or the last upload reply that carried one.</summary>
    public static JObject Config { get; private set; } = new();

    /// <summary>Raised with <see cref="Config"/> after every Init and every upload reply with an object payload.</summary>
    public static event Action<JObject>? OnConfigInited;

    public static string FeedBackURL
    {
        get
        {
            var uid = Uri.EscapeDataString(CurUid ?? "");
            if (AppConfig is null) return BASE_URL + "/feedback?uid=" + uid;
            return BASE_URL + "/feedback?appId=" + Uri.EscapeDataString(AppConfig.AppID ?? "")
                + "&udid=" + Uri.EscapeDataString(AppConfig.UDID ?? "") + "&uid=" + uid;
        }
    }

    public static string CheckUpdateURL => BASE_URL + "/api/update/check";

    /// <summary>The address of a request kind: "Order.GetPayResult" goes to api/order/getpayresult.</summary>
    public static string ApiUrl(string kind) => BASE_URL + "/api/" + kind.ToLowerInvariant().Replace('.', '/');

    /// <summary>Posts <paramref name="p"/> as deflated {"P": p}; <paramref name="cb"/> runs once, later, on the main thread.</summary>
    public static void RequestAPI(string a, JObject? p, VeyRequestCallback? cb)
    {
        ArgumentNullException.ThrowIfNull(a);
        // Written by hand so the caller's object keeps its own member name.
        var body = Deflate(Encoding.UTF8.GetBytes("{\"P\":" + (p?.ToString() ?? "null") + "}"));
        var www = WebRequest.PostRaw(ApiUrl(a), body,
            [new("Content-Type", "application/json"), new("Content-Encoding", "deflate")], RequestTimeout);
        www.Completed += done => Answer(done, cb);
    }

    static byte[] Deflate(byte[] plain)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionMode.Compress, leaveOpen: true))
            deflate.Write(plain);
        return output.ToArray();
    }

    static void Answer(WebRequest www, VeyRequestCallback? cb)
    {
        string? net = null, service = null;
        JToken? payload = null;
        if (!string.IsNullOrEmpty(www.Error))
        {
            net = www.Error;
        }
        else if (JToken.OptParse(www.Text, null) is not JObject reply)
        {
            service = FORMAT_ERROR;
        }
        else if (reply["E"] is JString e)
        {
            service = e.AsString();
        }
        else
        {
            payload = reply["P"];
        }
        if (cb is null) return;
        try { cb(net, service, payload); }
        catch (Exception ex) { Log.Exception(ex, LogTag + "request callback"); }
    }

    /// <summary>Whether the feedback page has news for the current account; false on any error.</summary>
    public static void CheckFeedbackRedPoint(string? uid, Action<bool> cb)
    {
        var p = new JObject
        {
            ["appId"] = AppConfig?.AppID,
            ["udid"] = AppConfig?.UDID,
            // The service knows the account by the current id, whatever the caller passed.
            ["uid"] = CurUid,
        };
        RequestAPI("Feedback.RedPoint", p, (net, service, payload) => cb(payload?.OptBool(false) ?? false));
    }

    static void RaiseConfigInited()
    {
        var handlers = OnConfigInited;
        if (handlers is null) return;
        foreach (Action<JObject> h in handlers.GetInvocationList())
        {
            try { h(Config); }
            catch (Exception e) { Log.Exception(e, LogTag + "config listener"); }
        }
    }
}
