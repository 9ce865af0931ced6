using System.Collections.Concurrent;
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Localization;
using VeyPlugin.VeyGameCenter;
using Loc = VeyPlugin.Localization.Localization;

namespace ClientTests;

/// <summary>One host call as the game made it: the frame, the logical number, the host method and the arguments.</summary>
public sealed record HostCall(int Frame, int Number, string Method, object?[] Args);

/// <summary>
/// The desktop host seen through a recording bridge: every call the game makes is kept (with the number it
/// asked the bridge class to resolve), then served by the real <see cref="DesktopHost"/>. A test may answer a
/// method itself or make the bridge class resolve a number to nothing.
/// </summary>
public sealed class RecordingHost : IDisposable
{
    public const string ApplicationId = "tests.client";
    const string BridgeClassName = "Tests.RecordingBridge";

    readonly ConcurrentQueue<HostCall> _calls = new();
    readonly ConcurrentQueue<string> _discovery = new();
    readonly ActivitySide _activity;
    readonly BridgeClassSide _bridgeClass;
    readonly Bridge _bridge;
    int _lastNumber = -1;

    public RecordingHost(DesktopHost host)
    {
        Desktop = host;
        _activity = new ActivitySide(this);
        _bridgeClass = new BridgeClassSide(this);
        _bridge = new Bridge(this);
        HostClasses.Register(_activity);
        HostClasses.Register(_bridgeClass);
    }

    public DesktopHost Desktop { get; }

    /// <summary>Answers of the test's own, by host method name, in place of the desktop host's.</summary>
    public ConcurrentDictionary<string, Func<object?[], object?>> Overrides { get; } = new();

    /// <summary>Numbers the bridge class pretends not to know.</summary>
    public HashSet<int> UnknownNumbers { get; } = new();

    public IReadOnlyList<HostCall> Calls => _calls.ToArray();

    /// <summary>The discovery steps: "loadAll", "getV 2", "getV 3", "ins".</summary>
    public IReadOnlyList<string> Discovery => _discovery.ToArray();

    public string[] Methods => Calls.Select(c => c.Method).ToArray();

    public HostCall[] CallsTo(string method) => Calls.Where(c => c.Method == method).ToArray();

    public void ClearCalls() => _calls.Clear();

    /// <summary>The proxy the game registered.</summary>
    public IHostProxy Proxy => Desktop.Proxy ?? throw new InvalidOperationException("no proxy registered");

    public void Dispose()
    {
        HostClasses.Unregister(_activity);
        HostClasses.Unregister(_bridgeClass);
    }

    sealed class ActivitySide(RecordingHost owner) : IHostClass
    {
        public string Name => ApplicationId + HostNames.ActivitySuffix;

        public object? CallStatic(string methodName, params object?[] args)
        {
            switch (methodName)
            {
                case HostNames.LoadAll:
                    owner._discovery.Enqueue("loadAll");
                    return owner.Desktop.ActivityClass.CallStatic(methodName, args);
                case HostNames.GetV:
                    owner._discovery.Enqueue("getV " + args[0]);
                    return (int)args[0]! == HostNames.BridgeClassKey ? BridgeClassName : owner.Desktop.ActivityClass.CallStatic(methodName, args);
                default:
                    throw new MissingMethodException(methodName);
            }
        }
    }

    sealed class BridgeClassSide(RecordingHost owner) : IHostClass
    {
        public string Name => BridgeClassName;

        public object? CallStatic(string methodName, params object?[] args)
        {
            if (methodName == HostNames.GetFunc)
            {
                var number = (int)args[0]!;
                Volatile.Write(ref owner._lastNumber, number);
                return owner.UnknownNumbers.Contains(number) ? "" : owner.Desktop.BridgeClass.CallStatic(methodName, args);
            }
            if (methodName == "ins")
            {
                owner._discovery.Enqueue("ins");
                return owner._bridge;
            }
            throw new MissingMethodException(methodName);
        }
    }

    sealed class Bridge(RecordingHost owner) : IHostBridge
    {
        public object? Call(string methodName, params object?[] args)
        {
            owner._calls.Enqueue(new HostCall(Time.FrameCount, Volatile.Read(ref owner._lastNumber), methodName, args));
            return owner.Overrides.TryGetValue(methodName, out var answer) ? answer(args) : owner.Desktop.Call(methodName, args);
        }
    }
}

/// <summary>
/// A headless engine on a hand-moved clock over the shipped resources, with a recording desktop host, the
/// English texts and every process-wide state of the client put back before and after.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public readonly ManualClock Clock;
    public readonly DesktopHost Desktop;
    public readonly RecordingHost Host;
    readonly TestEngine _engine;
    readonly ConcurrentQueue<string> _toasts = new();
    readonly List<string> _qr = new();
    readonly string _gameServiceUrl = VeyGameCenter.BASE_URL;
    readonly string _accountUrl = TovanPassLogin.BASE_URL;
    readonly string _userCenterUrl = TovanPassLogin.USER_CENTER_URL;
    readonly Action<Uri> _openAddress = TovanPassLogin.OpenAddress;

    /// <param name="answers">Synchronous: the host answers inside the call; Worker: from its own thread, as a phone does.</param>
    public ClientHarness(HostAnswerMode answers = HostAnswerMode.Synchronous, DesktopHostSettings? settings = null,
        Action? requestClose = null, string? resources = null)
    {
        ResetProcessState();
        CommonTip.Shown += OnToast;
        QRCodeDialog.Shown += OnQr;
        // 2026-01-01 10:30 local, eight hours east of UTC.
        Clock = new ManualClock { RealSeconds = 100, UnixMilliseconds = 1_767_234_600_000, UtcOffset = TimeSpan.FromHours(8) };
        _engine = new TestEngine(new TestEngineOptions { Prefix = "ap-client", ResourcesFolder = resources, Clock = Clock });
        // Nothing listens on port 1: game-service requests fail at once instead of reading files.
        VeyGameCenter.BASE_URL = "http://127.0.0.1:1";
        TovanPassLogin.BASE_URL = "";
        TovanPassLogin.USER_CENTER_URL = "";
        Desktop = new DesktopHost(new DesktopHostOptions
        {
            DataFolder = Path.Combine(Folder, "host"),
            Settings = settings ?? new DesktopHostSettings(),
            AnswerMode = answers,
            ApplicationId = RecordingHost.ApplicationId,
            OpenWebPage = _ => throw new InvalidOperationException("no browser in tests"),
            RequestClose = requestClose,
        });
        Host = new RecordingHost(Desktop);
        NativeModule.ApplicationId = RecordingHost.ApplicationId;
        Loc.Init(LanguageEnum.en);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
    }

    /// <summary>What the boot does: the client object, then its start with the given callback.</summary>
    public Client StartClient(Action? cb = null)
    {
        var client = Client.Create();
        client.Init(cb);
        return client;
    }

    /// <summary>Starts the client and runs frames until its start-up has finished.</summary>
    public Client StartClientAndWait()
    {
        var client = StartClient();
        StepUntil(() => client.Inited, "client start-up");
        return client;
    }

    public EngineRuntime Runtime => _engine.Runtime;

    public string Folder => _engine.Folder;

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Runs frames (clock held), giving other threads a moment between them; fails after ten seconds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10) => _engine.StepUntil(condition, what, seconds);

    /// <summary>Waits in real time without running frames.</summary>
    public static void WaitFor(Func<bool> condition, string what, double seconds = 10) => TestEngine.WaitFor(condition, what, seconds);

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _engine.Log.Lines;

    public string[] InfoLines => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToArray();

    public string[] Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToArray();

    public string[] Toasts => _toasts.ToArray();

    public string[] QrCodes
    {
        get { lock (_qr) return _qr.ToArray(); }
    }

    void OnToast(string text) => _toasts.Enqueue(text);

    void OnQr(string text)
    {
        lock (_qr) _qr.Add(text);
    }

    /// <summary>The statistics events the desktop host wrote, oldest first.</summary>
    public string[] StatsLines =>
        File.Exists(Desktop.StatsLogPath) ? File.ReadAllLines(Desktop.StatsLogPath) : [];

    static void ResetProcessState()
    {
        NativeModule.ResetProcessState();
        VeyGameCenter.ResetForTests();
        EngineDevice.Reset();
        TovanPassLogin.ResetSession();
        GameData.IsGuideDone = false;
        Client.Trace = null;
        LoadingPanel.LoadingDone = null;
        LoadingPanel.IsLoadDone = false;
    }

    public void Dispose()
    {
        _engine.Stop();
        Host.Dispose();
        Desktop.Dispose();
        ResetProcessState();
        NativeModule.ApplicationId = DesktopHost.DefaultApplicationId;
        VeyGameCenter.BASE_URL = _gameServiceUrl;
        TovanPassLogin.BASE_URL = _accountUrl;
        TovanPassLogin.USER_CENTER_URL = _userCenterUrl;
        TovanPassLogin.OpenAddress = _openAddress;
        CommonTip.Shown -= OnToast;
        QRCodeDialog.Shown -= OnQr;
        _engine.Dispose();
    }
}
