using AnimalPark.Engine;

namespace VeyPlugin.Http;

/// <summary>Completion of a polled request: <paramref name="error"/> is null on success.</summary>
public delegate void OnHttpResponse(string? error, WebRequest www);

/// <summary>Transfer progress, 0 to 1.</summary>
public delegate void OnProgress(float progress);

/// <summary>One queued transfer with its callbacks and its time-out.</summary>
public sealed class HttpRequest
{
    public WebRequest www;
    public OnHttpResponse? onDone;
    public OnProgress? onProgress;
    /// <summary>Real seconds since start-up when the request was queued.</summary>
    public float AddTime;
    /// <summary>Seconds; 0 or less waits for the transfer however long it takes.</summary>
    public float TimeOut;

    public HttpRequest(WebRequest www, OnHttpResponse? onDone, OnProgress? onProgress, float addTime, float timeOut)
    {
        this.www = www;
        this.onDone = onDone;
        this.onProgress = onProgress;
        AddTime = addTime;
        TimeOut = timeOut;
    }

    public void CallOnDone(string? error) => onDone?.Invoke(error, www);

    public void CallOnProgress() => onProgress?.Invoke(www.Progress);
}

/// <summary>
/// A queue of GET and form POST transfers, polled once per frame on the main thread. Each request is reported
/// exactly once: when its transfer ends or when its time-out (real time) runs out. No retries.
/// </summary>
public sealed class HttpManager : Component
{
    public const string TIMEOUT_ERROR = "TimeOut";
    public const float DEFAUT_TIMEOUT = 20f;

    /// <summary>
    /// Requests without a time-out of their own still end their transfer after this long, so a server that
    /// stalls for good cannot hold a caller for ever. Requests with a time-out get it plus a margin, so that
    /// the poll reports "TimeOut" first.
    /// </summary>
    public static TimeSpan UnlimitedTransferCap { get; set; } = TimeSpan.FromMinutes(30);

    static readonly TimeSpan TransferMargin = TimeSpan.FromSeconds(5);

    static HttpManager? _ins;

    readonly List<HttpRequest> _reqests = new();

    public static HttpManager ins
    {
        get
        {
            if (!EngineObject.Alive(_ins))
            {
                var go = new SceneObject("HttpManager(Auto)");
                SceneObject.DontDestroyOnLoad(go);
                go.AddComponent<HttpManager>();
            }
            return _ins!;
        }
    }

    internal int PendingCount => _reqests.Count;

    protected override void Awake() => _ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
        // Nobody hears about these any more; let their connections go.
        foreach (var r in _reqests) r.www.Abort();
        _reqests.Clear();
    }

    public static void Get(string url, OnHttpResponse? onResponse, OnProgress? onProgress, float TimeOut)
    {
        var www = WebRequest.Get(url, TransferLimit(TimeOut));
        ins.Append(www, onResponse, onProgress, TimeOut);
    }

    public static void Post(string url, IEnumerable<KeyValuePair<string, string>> form, OnHttpResponse? onResponse, OnProgress? onProgress, float timeOut)
    {
        var www = WebRequest.PostForm(url, form, TransferLimit(timeOut));
        ins.Append(www, onResponse, onProgress, timeOut);
    }

    public static void SimpleGet(string url, OnHttpResponse? onResponse, OnProgress? onProgress = null) =>
        Get(url, onResponse, onProgress, DEFAUT_TIMEOUT);

    public static void SimplePost(string url, IEnumerable<KeyValuePair<string, string>> form, OnHttpResponse? onResponse, OnProgress? onProgress = null) =>
        Post(url, form, onResponse, onProgress, DEFAUT_TIMEOUT);

    static TimeSpan TransferLimit(float timeOut) =>
        timeOut > 0 ? TimeSpan.FromSeconds(timeOut) + TransferMargin : UnlimitedTransferCap;

    void Append(WebRequest www, OnHttpResponse? onDone, OnProgress? onProgress, float timeOut) =>
        _reqests.Add(new HttpRequest(www, onDone, onProgress, Time.RealtimeSinceStartup, timeOut));

    protected override void Update() => Poll();

    internal void Poll()
    {
        var now = Time.RealtimeSinceStartup;
        // The count is read anew each step: requests queued by a callback are examined in this same walk.
        var i = 0;
        while (i < _reqests.Count)
        {
            var req = _reqests[i];
            if (req.www.IsDone)
            {
                _reqests.RemoveAt(i);
                var error = string.IsNullOrEmpty(req.www.Error) ? null : req.www.Error;
                Report(() => req.CallOnDone(error));
            }
            else if (req.TimeOut > 0 && now - req.AddTime >= req.TimeOut)
            {
                Report(() => req.CallOnDone(TIMEOUT_ERROR));
                // The callback may itself have changed the list; remove this request wherever it now is.
                var at = _reqests.IndexOf(req);
                if (at >= 0) _reqests.RemoveAt(at);
                req.www.Abort();
            }
            else
            {
                i++;
            }
            Report(req.CallOnProgress);
        }
    }

    static void Report(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, "[HttpManager] callback"); }
    }
}
