/*
 * Serves the game's host calls inside the process. Call finds a method by name in a table built
 * once by the constructor, checks the arguments and runs the body on the caller's thread. Results
 * the game waits for go through Deliver, which sends them at once or posts them to the AnswerQueue
 * thread, and they reach the game through the proxy given to "setCallback"; without a proxy they
 * are dropped with a warning. The two nested classes are the static entry points that name the
 * bridge and hand out this instance. The notifications, the device id and the stats files are
 * shared between threads under _gate.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using System.Globalization;
using System.Runtime.InteropServices;
using AnimalPark.Engine;

namespace AnimalPark.Host;

/// <summary>
/// The desktop stand-in for the Android host activity: serves every host method by number and name
/// and answers with the JSON the game expects, so the game runs fully offline.
/// Answers go back through the registered <see cref="IHostProxy"/>, by default from the host's own thread.
/// </summary>
public sealed class DesktopHost : IHostBridge, IDisposable
{
    public const string DefaultApplicationId = "animalpark.desktop";
    public const string ChannelName = "desktop";
    public const string PackageType = "desktop";
    public const string StatsFileName = "stats.log";

    /// <summary>Bytes "stats.log" may reach before it is set aside for a new one.</summary>
    public const long StatsLogLimit = 1 << 20;

    /// <summary>Set-aside stats logs kept beside the current one ("stats.log.1" the newest).</summary>
    public const int StatsLogsKept = 3;

    /// <summary>The host's static table: method number to method name. Numbers not listed have no method.</summary>
    public static IReadOnlyDictionary<int, string> MethodNames { get; } = new SortedDictionary<int, string>
    {
        [0] = "ins", [1] = "setCallback", [2] = "reportEvent", [3] = "getChannelName", [4] = "getPkgType",
        [5] = "getDeviceID", [6] = "getDeviceInfo",
        [10] = "init", [11] = "login", [12] = "logout", [13] = "order", [14] = "restore", [15] = "openUserCenter",
        [16] = "quit", [17] = "openWebView", [18] = "review", [19] = "moreGame",
        [20] = "initAds", [21] = "isVideoAdsReady", [22] = "showVideoAds", [23] = "showInterAds",
        [24] = "showBannerAds", [25] = "hideBannerAds", [26] = "showNativeAds", [27] = "hideNativeAds",
        [28] = "showFloatAds", [29] = "hideFloatAds",
        [30] = "initLeaderboard", [31] = "showLeaderboard", [32] = "reportLeaderboard", [33] = "share",
        [34] = "vibrator", [35] = "connectSNS", [36] = "localNotification", [37] = "cleanNotification",
        [38] = "updatePrice", [39] = "home", [40] = "checkSubscription", [41] = "showBoxAds", [42] = "hideBoxAds",
        [100] = "scanPhoto",
    };

    /// <summary>What "getFunc" answers: the method name, or "" for a number without method.</summary>
    public static string MethodName(int number) => MethodNames.TryGetValue(number, out var name) ? name : "";

    /// <summary>
    /// Both names come from the types themselves, so what "getV" answers and the Name of the bridge
    /// class stay equal when a type is renamed or moved.
    /// </summary>
    public static string BridgeClassName => typeof(DesktopHost).FullName!;
    public static string ProxyInterfaceName => typeof(IHostProxy).FullName!;

    // Answers are read by the game's own JSON reader; keep non-ASCII texts readable in logs and files.
    static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };
    /// <summary>
    /// Utf8JsonWriter takes its own options type, so the encoder is repeated here. Indenting stays
    /// off, which keeps each stats record on one line.
    /// </summary>
    static readonly JsonWriterOptions LineWriter = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// The argument kinds a method can ask for. CheckArgs tests them before a body runs, and the
    /// casts in the bodies rely on that.
    /// </summary>
    enum Arg { Text, Int, Long, Bool, Map, Proxy }

    /// <summary>
    /// Args gives the exact number and order of arguments, and Body returns null when the method
    /// has no result. NothingToDo changes only the line Call logs.
    /// </summary>
    sealed record Method(Arg[] Args, Func<object?[], object?> Body, bool NothingToDo = false);

    readonly DesktopHostOptions _options;
    readonly AnswerQueue _worker;
    readonly Dictionary<string, Method> _methods;
    /// <summary>
    /// Guards _notifications, _deviceId and the stats files with their rotation. The answer queue
    /// has a lock of its own.
    /// </summary>
    readonly object _gate = new();
    readonly List<HostNotification> _notifications = [];
    /// <summary>
    /// Set on the thread that calls "setCallback" and read on the host's thread, hence volatile.
    /// Readers copy it to a local first, so the proxy they tested is the one they call.
    /// </summary>
    volatile IHostProxy? _proxy;
    volatile DesktopHostSettings _settings;
    volatile bool _disposed;
    string? _deviceId;

    /// <summary>
    /// The options come first because the folder and the activity class name are taken from them.
    /// The worker comes last because its constructor starts a thread: if BuildMethods throws over a
    /// missing body, no thread is left running.
    /// </summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        _settings = _options.Settings;
        DataFolder = _options.DataFolder ?? DataPaths.DataFolder;
        ActivityClass = new ActivityClassSide(this, HostNames.ActivityClassName(_options.ApplicationId));
        BridgeClass = new BridgeClassSide(this);
        _methods = BuildMethods();
        _worker = new AnswerQueue("desktop host");
    }

    /// <summary>The activity class ("&lt;application id&gt;.AppActivity"): "loadAll" and "getV".</summary>
    public IHostClass ActivityClass { get; }

    /// <summary>The bridge class: "getFunc" and the static "ins" method that hands out this instance.</summary>
    public IHostClass BridgeClass { get; }

    public string DataFolder { get; }

    public string StatsLogPath => Path.Combine(DataFolder, StatsFileName);

    /// <summary>The answers' knobs; may be swapped at run time (tests, a developer console).</summary>
    public DesktopHostSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The proxy registered by the last "setCallback".</summary>
    public IHostProxy? Proxy => _proxy;

    /// <summary>Notifications handed over and not yet cleaned, oldest first.</summary>
    public IReadOnlyList<HostNotification> Notifications
    {
        // Hands out a copy made under the lock, so a caller can walk it while the game adds or
        // cleans notifications.
        get { lock (_gate) return _notifications.ToArray(); }
    }

    /// <summary>
    /// Raised on the caller's thread when the game shows a rewarded video. The handler (the executable's
    /// countdown overlay) calls finish once; with no handler the video "plays" for the configured delay
    /// and ends with the configured status.
    /// </summary>
    public event VideoRequestHandler? VideoRequested;

    /// <summary>Makes both host classes findable through <see cref="HostClasses"/>.</summary>
    public void Install()
    {
        HostClasses.Register(ActivityClass);
        HostClasses.Register(BridgeClass);
    }

    /// <summary>
    /// The name must match exactly, case included. "ins" has no entry in the table, so asking for
    /// it here throws; it is served by the bridge class. Exceptions from a body go through to the
    /// caller.
    /// </summary>
    public object? Call(string methodName, params object?[] args)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_methods.TryGetValue(methodName, out var method))
            throw new MissingMethodException($"the desktop host has no method \"{methodName}\"");
        // A bare null passed to a params parameter arrives as a null array, not as one null
        // argument. This turns it back into one, so Call("openWebView", null) passes the count
        // check and reaches the body with a null address.
        args ??= [null];
        CheckArgs(methodName, method.Args, args);
        Log.Info(method.NothingToDo ? $"[DesktopHost] {methodName}: nothing to do on the desktop" : $"[DesktopHost] {methodName}");
        return method.Body(args);
    }

    /// <summary>Raises a named event on this thread, at once (as a host raising it on the game's main thread).</summary>
    public void RaiseEvent(string evt, string json)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(json);
        // Reads the field once: a "setCallback" on another thread between the test and the call
        // cannot change which proxy gets the event.
        var proxy = _proxy;
        if (proxy is null)
        {
            Log.Warning($"[DesktopHost] event {evt} dropped: no proxy registered");
            return;
        }
        proxy.OnEvent(evt, json);
    }

    /// <summary>Raises a named event from the host's thread, after earlier answers and events; the task ends once it was handed over.</summary>
    public Task RaiseEventFromWorker(string evt, string json)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(json);
        // Without this option, code awaiting the task could run inside SetResult on the host's
        // thread and hold up the answers behind it.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Goes to the queue even when AnswerMode is Synchronous, and without the AnswerLatency
        // that Deliver adds.
        var posted = _worker.Post(() =>
        {
            // The task ends well once RaiseEvent returns, also when the event was dropped for want
            // of a proxy. A failure goes both to the task and, by the rethrow, to the queue, which
            // logs it.
            try { RaiseEvent(evt, json); done.SetResult(); }
            catch (Exception e) { done.SetException(e); throw; }
        }, TimeSpan.Zero);
        if (!posted) done.SetException(new ObjectDisposedException(nameof(DesktopHost)));
        return done.Task;
    }

    /// <summary>
    /// The flag is set first, so new calls are refused before the classes are unregistered and the
    /// thread is stopped. Answers still waiting are dropped, and the caller may wait up to five
    /// seconds for one that is running. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        HostClasses.Unregister(ActivityClass);
        HostClasses.Unregister(BridgeClass);
        _worker.Dispose();
    }

    /// <summary>
    /// Do wraps a body without a result, Returns one with a result, and Nothing accepts the
    /// arguments and ignores them. The check at the end makes construction fail when a name in
    /// MethodNames has no entry here, so a number added there needs a body here too.
    /// </summary>
    Dictionary<string, Method> BuildMethods()
    {
        Method Do(Action<object?[]> body, params Arg[] args) => new(args, a => { body(a); return null; });
        Method Returns(Func<object?[], object?> body, params Arg[] args) => new(args, body);
        Method Nothing(params Arg[] args) => new(args, _ => null, NothingToDo: true);

        // The kinds after each body must agree with the indexes and casts inside it.
        // "showVideoAds" lists Text, Int, Int, so a[1] and a[2] can be unboxed as the start and
        // finish callback numbers. Unboxing needs the exact type, which is why Long and Int are
        // separate kinds.
        var m = new Dictionary<string, Method>(StringComparer.Ordinal)
        {
            ["setCallback"] = Do(a => _proxy = (IHostProxy)a[0]!, Arg.Proxy),
            ["reportEvent"] = Do(a => ReportEvent(Text(a[0]), a[1]), Arg.Text, Arg.Map),
            ["getChannelName"] = Returns(_ => ChannelName),
            ["getPkgType"] = Returns(_ => PackageType),
            ["getDeviceID"] = Returns(_ => DeviceId()),
            ["getDeviceInfo"] = Returns(_ => DeviceInfo()),
            ["init"] = Do(a => Answer((int)a[0]!, InitAnswer()), Arg.Int),
            ["login"] = Do(a => Answer((int)a[1]!, LoginAnswer()), Arg.Text, Arg.Int),
            ["logout"] = Nothing(),
            ["order"] = Do(a => Order(Text(a[0]), (int)a[1]!), Arg.Text, Arg.Int),
            ["restore"] = Do(a => Answer((int)a[1]!, "null"), Arg.Text, Arg.Int),
            ["openUserCenter"] = Nothing(),
            ["quit"] = Do(_ => Quit()),
            ["openWebView"] = Do(a => OpenWebView(a[0] as string), Arg.Text),
            ["review"] = Nothing(),
            ["moreGame"] = Nothing(),
            ["initAds"] = Nothing(),
            ["isVideoAdsReady"] = Returns(_ => Settings.VideoReady, Arg.Text),
            ["showVideoAds"] = Do(a => ShowVideo(Text(a[0]), (int)a[1]!, (int)a[2]!), Arg.Text, Arg.Int, Arg.Int),
            ["showInterAds"] = Do(a => { Answer((int)a[1]!, "{}"); Answer((int)a[2]!, "{}"); }, Arg.Text, Arg.Int, Arg.Int),
            ["showBannerAds"] = Nothing(Arg.Text),
            ["hideBannerAds"] = Nothing(),
            ["showNativeAds"] = Nothing(Arg.Text, Arg.Text),
            ["hideNativeAds"] = Nothing(),
            ["showFloatAds"] = Nothing(Arg.Text, Arg.Text),
            ["hideFloatAds"] = Nothing(),
            ["initLeaderboard"] = Nothing(),
            ["showLeaderboard"] = Nothing(Arg.Text),
            ["reportLeaderboard"] = Nothing(Arg.Text, Arg.Text),
            ["share"] = Nothing(Arg.Text, Arg.Text, Arg.Text),
            ["vibrator"] = Nothing(Arg.Int, Arg.Int),
            ["connectSNS"] = Do(a => Answer((int)a[1]!, Json(new JsonObject { ["Status"] = false })), Arg.Text, Arg.Int),
            ["localNotification"] = Do(a => AddNotification(Text(a[0]), Text(a[1]), (long)a[2]!, (bool)a[3]!), Arg.Text, Arg.Text, Arg.Long, Arg.Bool),
            ["cleanNotification"] = Do(_ => { lock (_gate) _notifications.Clear(); }),
            ["updatePrice"] = Do(a => UpdatePrice(Text(a[0])), Arg.Text),
            ["home"] = Nothing(),
            ["checkSubscription"] = Do(a => Answer((int)a[1]!, Json(new JsonObject { ["IsAvailable"] = false })), Arg.Text, Arg.Int),
            ["showBoxAds"] = Nothing(Arg.Text, Arg.Text),
            ["hideBoxAds"] = Nothing(),
            ["scanPhoto"] = Nothing(Arg.Text),
        };
        // Every number of the table has its method; "ins" is static and lives on the bridge class.
        foreach (var name in MethodNames.Values)
            if (name != MethodNames[HostNames.InstanceMethodNumber] && !m.ContainsKey(name))
                throw new InvalidOperationException("no body for host method " + name);
        return m;
    }

    /// <summary>
    /// Shared by Call and both static sides. The count must match exactly and nothing is converted:
    /// a boxed short is refused where Arg.Int is asked for.
    /// </summary>
    static void CheckArgs(string method, Arg[] kinds, object?[] args)
    {
        if (args.Length != kinds.Length)
            throw new ArgumentException($"host method \"{method}\" takes {kinds.Length} argument(s), got {args.Length}");
        for (var i = 0; i < kinds.Length; i++)
        {
            var value = args[i];
            // Null passes only for Text and Map, whose bodies cope with it. A null proxy is
            // refused, so "setCallback" can replace the proxy but not clear it.
            var ok = kinds[i] switch
            {
                Arg.Text => value is null or string,
                Arg.Int => value is int,
                Arg.Long => value is long,
                Arg.Bool => value is bool,
                Arg.Map => value is null or IEnumerable<KeyValuePair<string, object?>>,
                Arg.Proxy => value is IHostProxy,
                _ => false,
            };
            if (!ok)
                throw new ArgumentException(
                    $"host method \"{method}\": argument {i + 1} should be {Describe(kinds[i])}, got {value?.GetType().Name ?? "null"}");
        }
    }

    static string Describe(Arg kind) => kind switch
    {
        Arg.Text => "a string",
        Arg.Int => "a 32-bit integer",
        Arg.Long => "a 64-bit integer",
        Arg.Bool => "a bool",
        Arg.Map => "a string-keyed map",
        _ => "an " + nameof(IHostProxy),
    };

    /// <summary>
    /// Gives the bodies a string that is not null, since CheckArgs lets null through for Text.
    /// "openWebView" skips this step and leaves the null to the address check.
    /// </summary>
    static string Text(object? value) => value as string ?? "";

    static string Json(JsonNode node) => node.ToJsonString(Compact);

    // --- answers ---

    /// <summary>Sends the answer of a callback number; -1 means the game passed no callback.</summary>
    void Answer(int id, string json) => Answer(id, json, TimeSpan.Zero);

    /// <summary>
    /// The JSON is made before the delay, but the proxy is looked up only when the answer is sent.
    /// A proxy registered in the meantime therefore gets the answers still waiting.
    /// </summary>
    void Answer(int id, string json, TimeSpan extraDelay)
    {
        if (id == -1) return;
        Deliver(() =>
        {
            var proxy = _proxy;
            if (proxy is null) Log.Warning($"[DesktopHost] answer to callback {id} dropped: no proxy registered");
            else proxy.OnCallback(id, json);
        }, extraDelay);
    }

    /// <summary>
    /// Goes through Deliver, so an event follows the same mode and latency as the answers.
    /// </summary>
    void Emit(string evt, string json) => Deliver(() => RaiseEvent(evt, json), TimeSpan.Zero);

    /// <summary>
    /// In synchronous mode the game is called back before its own host call returns, both delays
    /// are ignored, and an exception from the proxy reaches the caller. Otherwise the delays add
    /// up: a latency of 50 ms and an extra delay of 2 s make the answer due after 2050 ms.
    /// </summary>
    void Deliver(Action send, TimeSpan extraDelay)
    {
        if (_options.AnswerMode == HostAnswerMode.Synchronous)
        {
            send();
            return;
        }
        if (!_worker.Post(send, _options.AnswerLatency + extraDelay))
            Log.Warning("[DesktopHost] answer dropped: the host has stopped");
    }

    string InitAnswer()
    {
        var config = new JsonObject
        {
            ["TypeName"] = "desktop",
            ["SupportIAP"] = false,
            ["SupportFeedback"] = false,
            ["SupportCDKey"] = false,
            ["SupportSNS"] = false,
            ["SupportMoreGame"] = false,
            ["SupportQRCode"] = false,
            ["UseTovan"] = false,
            ["WatchAdGuide"] = true,
            ["InterAd"] = new JsonObject(),
        };
        // A JsonNode can have only one parent. Without the clone, a node from the settings would
        // be tied to this config and the next "init" would throw when adding it again.
        lock (_gate)
        {
            // Same name: replaced where it stands; new names follow the defaults.
            foreach (var (name, value) in Settings.NativeConfig)
                config[name] = value?.DeepClone();
        }
        return Json(new JsonObject { ["Config"] = config });
    }

    /// <summary>
    /// The openid is the id that "getDeviceID" answers, so both name the same player.
    /// </summary>
    string LoginAnswer() =>
        Json(new JsonObject { ["type"] = "desktop", ["openid"] = DeviceId(), ["token"] = "" });

    string DeviceId()
    {
        // Reading under the lock keeps two threads from both creating the id file. The id is then
        // kept for the life of this host, so a later change of the file goes unnoticed.
        lock (_gate) return _deviceId ??= DeviceIdFile.ReadOrCreate(DataFolder);
    }

    /// <summary>
    /// Built anew at each call; the language is the UI culture of the calling thread, such as
    /// "en-US".
    /// </summary>
    string DeviceInfo() => Json(new JsonObject
    {
        ["platform"] = "desktop",
        ["os"] = RuntimeInformation.OSDescription,
        ["model"] = "PC",
        ["screen"] = _options.ScreenSize,
        ["lang"] = CultureInfo.CurrentUICulture.Name,
    });

    /// <summary>
    /// A refusal is answered with the JSON text "null", an accepted order with Status true and its
    /// order id. Each path answers the callback once, so the game is not left waiting.
    /// </summary>
    void Order(string info, int cb)
    {
        // The order text carries the player's payment data: it is never logged.
        if (!Settings.FakePay)
        {
            Log.Info("[DesktopHost] order: payments are refused on the desktop");
            Answer(cb, "null");
            return;
        }
        // Stays null unless the text parses to a JSON object, and null is what marks the order as
        // unreadable below.
        string? orderId = null;
        try
        {
            if (JsonNode.Parse(info) is JsonObject order)
            {
                // A non-empty string id is kept. A missing, empty or non-string one is replaced by
                // "sandbox-" and 32 hex digits, so the answer carries an id either way.
                orderId = order["orderId"] is JsonValue v && v.TryGetValue<string>(out var id) && id.Length > 0
                    ? id
                    : "sandbox-" + Guid.NewGuid().ToString("N");
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { }
        // Reached by malformed text, by valid JSON that is no object, such as an array, and by an
        // object with a repeated key, which throws only when a property is looked up.
        if (orderId is null)
        {
            Log.Warning("[DesktopHost] order: not a readable order; refused");
            Answer(cb, "null");
            return;
        }
        Log.Info("[DesktopHost] order: sandbox purchase accepted");
        Answer(cb, Json(new JsonObject { ["Status"] = true, ["orderId"] = orderId }));
    }

    void ShowVideo(string placement, int start, int finish)
    {
        // Read once, so settings swapped during the call cannot mix the readiness of one with the
        // status and delay of another.
        var settings = Settings;
        // Only the finish callback is answered here, with Status false; the start callback stays
        // silent because no video began.
        if (!settings.VideoReady)
        {
            Log.Info("[DesktopHost] showVideoAds: no video ready");
            Answer(finish, Status(false));
            return;
        }
        // Sent before any finish can be. Answers due at the same time keep their posting order, so
        // the game sees the start first even if the handler finishes at once.
        Answer(start, "{}");

        // The local copy keeps an unsubscribe between the test and the call from leaving a null
        // delegate.
        var handlers = VideoRequested;
        if (handlers is null)
        {
            // Nobody draws the video: it "plays" for the configured time.
            Answer(finish, Status(settings.VideoStatus), settings.VideoDelay);
            return;
        }

        // Captured by Finish, which a handler may call from another thread or after this method
        // has returned. It is an int for Interlocked: the first Exchange returns 0 and answers, a
        // later one returns 1 and is ignored.
        var finished = 0;
        void Finish(bool watched)
        {
            if (Interlocked.Exchange(ref finished, 1) == 1)
            {
                Log.Warning("[DesktopHost] showVideoAds: the video was finished twice; the second is ignored");
                return;
            }
            Answer(finish, Status(watched));
        }
        try
        {
            handlers(placement, Finish);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[DesktopHost] video overlay");
            // A handler that throws before finishing would leave the game waiting, so the video
            // counts as not watched. If it had already finished, that answer stands.
            if (Volatile.Read(ref finished) == 0) Finish(false);
        }
    }

    static string Status(bool watched) => Json(new JsonObject { ["Status"] = watched });

    /// <summary>
    /// The close action comes from the options and runs on the thread that called "quit".
    /// </summary>
    void Quit()
    {
        if (_options.RequestClose is { } close) close();
        else Log.Warning("[DesktopHost] quit: nothing to close");
    }

    void OpenWebView(string? url)
    {
        if (!WebAddress.TryParse(url, out var address))
        {
            Log.Warning("[DesktopHost] openWebView: refused an address that is not an absolute http(s) address");
            return;
        }
        Log.Info($"[DesktopHost] openWebView: opening {WebAddress.ForLog(address)}");
        // A failing browser costs only a warning, so the game's call returns normally. The log
        // line above uses the address in its ForLog form, not the text the game passed.
        try
        {
            (_options.OpenWebPage ?? SystemBrowser.Open)(address);
        }
        catch (Exception e)
        {
            Log.Warning($"[DesktopHost] openWebView: the browser failed ({e.Message})");
        }
    }

    /// <summary>
    /// Only records the notification for Notifications to show. The time is not checked or acted on
    /// here, and handing over the same one twice keeps two entries.
    /// </summary>
    void AddNotification(string title, string message, long timeMillis, bool repeatDaily)
    {
        lock (_gate) _notifications.Add(new HostNotification(title, message, timeMillis, repeatDaily));
    }

    /// <summary>
    /// The keys of the JSON object are the store ids asked for; their values are ignored. The
    /// result goes out as an event, as this method has no callback number.
    /// </summary>
    void UpdatePrice(string info)
    {
        JsonObject? asked = null;
        try { asked = JsonNode.Parse(info) as JsonObject; }
        catch (JsonException) { }
        if (asked is null)
        {
            Log.Warning("[DesktopHost] updatePrice: not a JSON object");
            return;
        }
        var prices = Settings.Prices;
        var found = new JsonObject();
        // JsonObject builds its properties only when they are first used, so a repeated key throws
        // here and not in Parse above.
        try
        {
            // Ids without a price are left out: asking for "a" and "b" with a price only for "a"
            // gives an object holding just "a".
            foreach (var (storeId, _) in asked)
                if (prices.TryGetValue(storeId, out var price) && !found.ContainsKey(storeId))
                    found[storeId] = price;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("[DesktopHost] updatePrice: unreadable product list");
            return;
        }
        // With no known price no event is raised at all, not an empty one.
        if (found.Count == 0) return;
        Emit(HostEvents.IapUpdate, Json(found));
    }

    /// <summary>
    /// The record is built in memory, outside the lock, and appended as one line: id "level" with n
    /// = 3 gives {"id":"level","params":{"n":3}}. A null map gives an empty "params".
    /// </summary>
    void ReportEvent(string id, object? parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineWriter))
        {
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteStartObject("params");
            if (parameters is IEnumerable<KeyValuePair<string, object?>> map)
            {
                foreach (var (key, value) in map)
                {
                    w.WritePropertyName(key ?? "");
                    WriteValue(w, value);
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Must follow the using block: only disposing the writer is sure to flush the whole object
        // into the buffer, and the line end belongs after it.
        buffer.WriteByte((byte)'\n');
        try
        {
            // Rotation and append share one lock, so two threads can neither rotate the same full
            // log twice nor mix their lines.
            lock (_gate)
            {
                DataPaths.CreateFolder(DataFolder);
                RotateStatsLog(buffer.Length);
                using var file = new FileStream(StatsLogPath, DataPaths.OwnerOnly(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
                // The position stands at the end after writing, and CopyTo starts from the
                // position, so without the rewind nothing would be written.
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder or file that cannot be written loses this one record and does not disturb
            // the game.
            Log.Warning($"[DesktopHost] reportEvent: cannot write {StatsLogPath} ({e.Message})");
        }
    }

    /// <summary>
    /// Past <see cref="StatsLogLimit"/> the log moves to "stats.log.1", the older ones one number up, and the
    /// oldest beyond <see cref="StatsLogsKept"/> is dropped.
    /// </summary>
    void RotateStatsLog(long adding)
    {
        // Call it with _gate held. The length added includes the line end.
        var current = new FileInfo(StatsLogPath);
        // A total of exactly 1,048,576 bytes still fits; one more rotates. An empty log is not set
        // aside, so a single record larger than the limit is simply written to it.
        if (!current.Exists || current.Length == 0 || current.Length + adding <= StatsLogLimit) return;
        // Runs from the oldest down, so each file moves into a place already vacated: ".2"
        // replaces ".3", ".1" becomes ".2", then the current log becomes ".1". The other direction
        // would overwrite logs that are to be kept. Gaps in the numbers are skipped.
        for (var n = StatsLogsKept; n >= 1; n--)
        {
            var from = n == 1 ? StatsLogPath : $"{StatsLogPath}.{n - 1}";
            if (File.Exists(from)) File.Move(from, $"{StatsLogPath}.{n}", overwrite: true);
        }
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            // All of these fit a long. ulong has its own case because values above long.MaxValue
            // would overflow in ToInt64.
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case decimal m: w.WriteNumberValue(m); break;
            // The writer throws on NaN and infinities, so those fall through to the IFormattable
            // case and are written as strings.
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            // Takes enums, dates, GUIDs and the like, as text that does not depend on the
            // machine's culture. It has to stay below the number cases, since numbers are
            // IFormattable too.
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            // Nested maps and lists are not expanded; they end up as their ToString text.
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    // --- the static side ---

    sealed class ActivityClassSide(DesktopHost host, string name) : IHostClass
    {
        public string Name { get; } = name;

        public object? CallStatic(string methodName, params object?[] args)
        {
            ObjectDisposedException.ThrowIf(host._disposed, host);
            args ??= [null];
            switch (methodName)
            {
                case HostNames.LoadAll:
                    CheckArgs(methodName, [], args);
                    Log.Info("[DesktopHost] loadAll");
                    return null;
                case HostNames.GetV:
                    CheckArgs(methodName, [Arg.Int], args);
                    // An unknown key is answered with "", whereas an unknown method name throws.
                    return (int)args[0]! switch
                    {
                        HostNames.BridgeClassKey => BridgeClassName,
                        HostNames.ProxyInterfaceKey => ProxyInterfaceName,
                        _ => "",
                    };
                default:
                    throw new MissingMethodException($"{Name} has no static method \"{methodName}\"");
            }
        }
    }

    sealed class BridgeClassSide(DesktopHost host) : IHostClass
    {
        public string Name => BridgeClassName;

        /// <summary>
        /// The usual way in: "getV" on the activity class gives this class's name, "ins" here gives
        /// the host, and "getFunc" turns a number into the name to pass to Call. A number without a
        /// method gives "".
        /// </summary>
        public object? CallStatic(string methodName, params object?[] args)
        {
            ObjectDisposedException.ThrowIf(host._disposed, host);
            args ??= [null];
            if (methodName == HostNames.GetFunc)
            {
                CheckArgs(methodName, [Arg.Int], args);
                return MethodName((int)args[0]!);
            }
            // The name is read from the table, so it cannot drift from what "getFunc" answers for
            // the same number.
            if (methodName == MethodNames[HostNames.InstanceMethodNumber])
            {
                CheckArgs(methodName, [], args);
                return host;
            }
            throw new MissingMethodException($"{Name} has no static method \"{methodName}\"");
        }
    }
}
