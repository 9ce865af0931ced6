using System.Globalization;
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

/// <summary>
/// The one way from the game to the host activity. Each operation names a host method by a logical name,
/// which a fixed table turns into a number, which the host's bridge class turns into its own method name.
/// The bridge objects and the device id are found once per process and survive client restarts.
/// </summary>
public sealed class NativeModule : BaseModule
{
    public const string AllZeroDeviceId = "00000000-0000-0000-0000-000000000000";

    /// <summary>Logical name to method number. The numbers are not contiguous: 7-9 and 43-99 are unused.</summary>
    static readonly Dictionary<string, int> funcIdMap = new(StringComparer.Ordinal)
    {
        ["ins"] = 0, ["setCallback"] = 1, ["reportEvent"] = 2, ["getChannelName"] = 3, ["getPkgType"] = 4,
        ["getDeviceID"] = 5, ["getDeviceInfo"] = 6,
        ["init"] = 10, ["login"] = 11, ["logout"] = 12, ["order"] = 13, ["restore"] = 14, ["openUserCenter"] = 15,
        ["quit"] = 16, ["openWebView"] = 17, ["review"] = 18, ["moreGame"] = 19,
        ["initAds"] = 20, ["isVideoAdsReady"] = 21, ["showVideoAds"] = 22, ["showInterAds"] = 23,
        ["showBannerAds"] = 24, ["hideBannerAds"] = 25, ["showNativeAds"] = 26, ["hideNativeAds"] = 27,
        ["showFloatAds"] = 28, ["hideFloatAds"] = 29,
        ["initLeaderboard"] = 30, ["showLeaderboard"] = 31, ["reportLeaderboard"] = 32, ["share"] = 33,
        ["vibrator"] = 34, ["connectSNS"] = 35, ["localNotification"] = 36, ["cleanNotification"] = 37,
        ["updatePrice"] = 38, ["home"] = 39, ["checkSubscription"] = 40, ["showBoxAds"] = 41, ["hideBoxAds"] = 42,
        ["scanPhoto"] = 100,
    };

    static IHostBridge? ins;
    static IHostClass? nativeClass;
    static string? _deviceID;

    /// <summary>The application id; its activity class is this followed by ".AppActivity".</summary>
    public static string ApplicationId { get; set; } = DesktopHost.DefaultApplicationId;

    /// <summary>The number of a logical name, or null when the table has none.</summary>
    public static int? FuncId(string name) => funcIdMap.TryGetValue(name, out var id) ? id : null;

    NativeDelegate nativeDelegate = new(null);

    /// <summary>The callback and event tables of this client start.</summary>
    public NativeDelegate Delegate => nativeDelegate;

    /// <summary>Forgets the discovered host and the device id, as a new process would (tests).</summary>
    internal static void ResetProcessState()
    {
        ins = null;
        nativeClass = null;
        _deviceID = null;
    }

    // ----- discovery and name resolution -----

    /// <summary>The host's bridge instance, found on first use.</summary>
    public static IHostBridge GetJavaIns()
    {
        if (ins is not null) return ins;
        var activityName = HostNames.ActivityClassName(ApplicationId);
        var activity = HostClasses.Find(activityName)
            ?? throw new InvalidOperationException("host class " + activityName + " not found");
        activity.LoadAll();
        var bridgeName = activity.GetV(HostNames.BridgeClassKey) ?? "";
        nativeClass = HostClasses.Find(bridgeName)
            ?? throw new InvalidOperationException("host bridge class \"" + bridgeName + "\" not found");
        var proxyName = activity.GetV(HostNames.ProxyInterfaceKey);
        if (proxyName != typeof(IHostProxy).FullName)
            Log.Error($"the host expects the proxy interface \"{proxyName}\", not {typeof(IHostProxy).FullName}");
        ins = nativeClass.CallStatic(getFunc("ins")) as IHostBridge
            ?? throw new InvalidOperationException("the host bridge class gave no bridge instance");
        return ins;
    }

    /// <summary>The host method name of a logical name, asked of the bridge class on every call.</summary>
    public static string getFunc(string name)
    {
        if (!funcIdMap.TryGetValue(name, out var id))
            throw new InvalidOperationException("NativeFunc " + name + " not found in dict");
        if (nativeClass is null) GetJavaIns();
        var method = nativeClass!.GetFunc(id);
        if (string.IsNullOrEmpty(method))
            throw new InvalidOperationException("NativeFunc " + name + " not found");
        return method;
    }

    static object? Call(string name, params object?[] args)
    {
        var bridge = GetJavaIns();
        return bridge.Call(getFunc(name), args);
    }

    int Wrap(Action<JObject?>? cb) => nativeDelegate.WrapCallback(cb);

    // ----- start -----

    public override void Init(Action? cb)
    {
        nativeDelegate = new NativeDelegate(Client.Ins);
        RegisterEvent(Defines.ConfigUpdateEvent, data => Client.Ins?.Config.UpdateThirdConfig(data));
        Call("setCallback", new AndroidDelegate());
        Call("init", Wrap(answer =>
        {
            if (Client.Ins is { } client)
            {
                client.Config.UpdateNativeConfig(answer?["Config"].OptObject(null) ?? new JObject());
                if (client.Login is { } login) login.LoginData = answer?["LoginData"].OptObject(null);
            }
            cb?.Invoke();
        }));
    }

    // ----- events -----

    public void RegisterEvent(string evt, Action<JObject?> cb) => nativeDelegate.RegisterEvent(evt, cb);

    public void RemoveEvent(string evt, Action<JObject?> cb) => nativeDelegate.RemoveEvent(evt, cb);

    /// <summary>Raises a named event from the game side, as if the host had raised it.</summary>
    public void OnEvent(string evt, string content) => nativeDelegate.OnEvent(evt, content);

    // ----- device -----

    /// <summary>
    /// The device id: the one worked out before, else the stored "UDID", else the host's id without blanks,
    /// else (empty or all zeros) the engine's own. The result is stored and kept for the process.
    /// </summary>
    public static string GetDeviceID()
    {
        if (!string.IsNullOrEmpty(_deviceID)) return _deviceID;
        // A damaged entry must not stop start-up: the id is worked out again and stored over it.
        var stored = SafePrefs.GetString(Defines.SettingUDID, "");
        if (!string.IsNullOrEmpty(stored))
        {
            _deviceID = stored;
            return stored;
        }
        var id = (Call("getDeviceID") as string)?.Replace(" ", "", StringComparison.Ordinal);
        if (string.IsNullOrEmpty(id) || id == AllZeroDeviceId) id = EngineDevice.UniqueIdentifier;
        PlayerPrefsAES.SetString(Defines.SettingUDID, id);
        _deviceID = id;
        return id;
    }

    public string? GetChannelName() => Call("getChannelName") as string;

    /// <summary>The package type, asked of the host on every call.</summary>
    public string? GetPkgType() => Call("getPkgType") as string;

    /// <summary>The host's device information; an empty object when it is not a JSON object.</summary>
    public JObject GetDeviceInfo() => JObject.OptParse(Call("getDeviceInfo") as string ?? "");

    // ----- statistics -----

    /// <summary>Hands a statistics event to the host: texts stay texts, every other value goes as a number.</summary>
    public void ReportEvent(string actionId, IDictionary<string, object>? parameters)
    {
        Dictionary<string, object> map;
        if (parameters is { Count: > 0 })
        {
            map = new Dictionary<string, object>(parameters.Count);
            foreach (var (key, value) in parameters) map[key] = HostValue(value);
        }
        else
        {
            map = new Dictionary<string, object>(0);
        }
        Call("reportEvent", actionId, map);
    }

    /// <summary>A text, or a double made from the value's text form (as the host's own number parser reads it).</summary>
    static object HostValue(object? value)
    {
        if (value is string s) return s;
        var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        // The host could not read it as a number either; the text is the most it can get.
        Log.Warning($"statistics value \"{text}\" is no number; sent as text");
        return text;
    }

    // ----- account -----

    public void Login(JObject? ext, Action<JObject?>? cb) => Call("login", ext?.ToString() ?? "{}", Wrap(cb));

    public void Logout() => Call("logout");

    public void OpenUserCenter() => Call("openUserCenter");

    // ----- payment -----

    public void Order(JObject info, Action<JObject?>? cb) => Call("order", info.ToString(), Wrap(cb));

    public void Restore(JObject info, Action<JObject?>? cb) => Call("restore", info.ToString(), Wrap(cb));

    public void CheckSubscription(JObject info, Action<JObject?>? cb) => Call("checkSubscription", info.ToString(), Wrap(cb));

    public void UpdatePrice(JObject info) => Call("updatePrice", info.ToString());

    // ----- app -----

    public void Quit() => Call("quit");

    /// <summary>A web page: a QR code in TV mode; otherwise the host opens it, absolute http(s) addresses only.</summary>
    public void OpenNativeView(string? url)
    {
        if (Client.Ins?.Config.TVMode == true)
        {
            QRCodeDialog.Show(url ?? "");
            return;
        }
        if (!WebAddress.TryParse(url, out _))
        {
            Log.Warning("openWebView refused: not an absolute http(s) address");
            return;
        }
        Call("openWebView", url);
    }

    public void Review() => Call("review");

    public void MoreGame() => Call("moreGame");

    public void Home() => Call("home");

    public void Share(string text, string imagePath, string url) => Call("share", text, imagePath, url);

    public void Vibrator(int duration, int amplitude) => Call("vibrator", duration, amplitude);

    public void ConnectSNS(string snsName, Action<JObject?>? cb) => Call("connectSNS", snsName, Wrap(cb));

    public void ScanPhoto(string photoPath) => Call("scanPhoto", photoPath);

    // ----- ads -----

    public void InitAds() => Call("initAds");

    public bool IsVideoAdsReady(string placement) => Call("isVideoAdsReady", placement) is true;

    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showVideoAds", placement, Wrap(start), Wrap(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showInterAds", placement, Wrap(start), Wrap(finish));

    public void ShowBannerAds(string placement) => Call("showBannerAds", placement);

    public void HideBannerAds() => Call("hideBannerAds");

    public void ShowNativeAds(string placement, string info) => Call("showNativeAds", placement, info);

    public void HideNativeAds() => Call("hideNativeAds");

    public void ShowFloatAds(string placement, string info) => Call("showFloatAds", placement, info);

    public void HideFloatAds() => Call("hideFloatAds");

    public void ShowBoxAds(string placement, string info) => Call("showBoxAds", placement, info);

    public void HideBoxAds() => Call("hideBoxAds");

    // ----- leaderboards -----

    public void InitLeaderboard() => Call("initLeaderboard");

    public void ShowLeaderboard(string id) => Call("showLeaderboard", id);

    public void ReportLeaderboard(string id, string score) => Call("reportLeaderboard", id, score);

    // ----- notifications -----

    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Call("localNotification", title, message, time, isRepeatDay);

    public void CleanNotification() => Call("cleanNotification");

    /// <summary>What the host calls: answers and events go to the current client's tables; without a client they are ignored.</summary>
    public sealed class AndroidDelegate : IHostProxy
    {
        public void OnCallback(int id, string json) => Client.Ins?.Native?.nativeDelegate.OnCallback(id, json);

        public void OnEvent(string evt, string json) => Client.Ins?.Native?.nativeDelegate.OnEvent(evt, json);
    }
}
