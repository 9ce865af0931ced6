/*
 * Turns calls such as Req and Push into JSON messages and brings each answer back to its callback
 * by request ID. Connect creates a WsConnection whose notifications become entries in actionQueue;
 * Update drains that queue, then handles the reconnect timer, heartbeat and time-outs. Outgoing
 * requests pass from reqQueue through Send into sendingReq, and Deliver takes them out again
 * whether they were answered, timed out or lost. Only actionQueue is thread-safe, so the public
 * methods belong on the thread that runs Update.
 */
using System.Collections.Concurrent;
using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace VeyPlugin.RPC;

/// <summary>
/// Requests, pushes and answers over one WebSocket connection, with JSON messages, a route table for what the
/// server sends, heartbeats, request time-outs and automatic reconnection. Socket notifications only fill a
/// guarded queue; everything else happens on the main thread.
/// </summary>
public sealed class WsClient : Component
{
    public const string ERR_OFFLINE = "与服务器的连接已断开";
    public const string ERR_TIMEOUT = "请求超时";
    public const string ERR_UNSUPPORTED = "RPC请求不支持";
    public const float PING_INTERVAL = 1f;
    public const float PING_TIMEOUT = 30f;
    public const float REQ_TIMEOUT = 30f;
    public const float RECON_INTERVAL = 1f;
    public const int RECON_TRY = 30;
    public const float RECON_INTERVAL2 = 30f;

    public string URL = "";
    public string EncryptKey = "";
    public string EncryptIV = "";
    public bool AutoReconnect;
    public bool AutoPing;
    public bool WriteLog;
    /// <summary>
    /// Unencrypted "ws://" is taken only for this machine unless this is set; anything else must use "wss://".
    /// </summary>
    public bool AllowUnencrypted;
    /// <summary>A server that never completes the handshake counts as a failed attempt after this long.</summary>
    public TimeSpan ConnectTimeout = TimeSpan.FromSeconds(30);

    public RPCRouter Router = new();

    public event Action OnConnected = delegate { };
    public event Action OnClosed = delegate { };
    public event Action<string?> OnServerKill = delegate { };

    /// <summary>Last measured time from ping to pong, in milliseconds.</summary>
    public int Ping;

    readonly ConcurrentQueue<Action> actionQueue = new();
    readonly Queue<RPCReq> reqQueue = new();
    /// <summary>
    /// Requests awaiting an answer, by ID. Those from ReqNow are here too, so they also hold back
    /// reqQueue.
    /// </summary>
    readonly Dictionary<int, RPCReq> sendingReq = new();
    WsConnection? socket;
    int nowReqID;
    /// <summary>
    /// Attempts since the last successful opening; ClosedWork picks the reconnect delay from it.
    /// </summary>
    int connTry;
    float lastPing;
    /// <summary>
    /// Real time of the last received text; 0 means none yet on this connection, which keeps the
    /// heartbeat time-out off.
    /// </summary>
    float lastRecv;
    // Real time at which a delayed Connect runs; below 0 when none is pending.
    float reconnectAt = -1f;
    /// <summary>
    /// True while OnDisable runs the remaining callbacks, so that a request made in one of them
    /// cannot open a new connection.
    /// </summary>
    bool closingForDisable;

    static float Now => Time.RealtimeSinceStartup;
    static int NowMs => (int)(Time.RealtimeSinceStartup * 1000f);

    /// <summary>
    /// Both key and IV must be set; with only one of them, messages travel as plain JSON.
    /// </summary>
    bool Encrypted => !string.IsNullOrEmpty(EncryptKey) && !string.IsNullOrEmpty(EncryptIV);

    public bool IsConnected => socket is not null && socket.IsOpen;

    internal int ConnectionAttempts { get => connTry; set => connTry = value; }
    internal float ReconnectAt => reconnectAt;

    public static WsClient Create()
    {
        var go = new SceneObject("WsClient");
        SceneObject.DontDestroyOnLoad(go);
        return go.AddComponent<WsClient>();
    }

    // ----- connection ------------------------------------------------------------------------------------

    public void Connect()
    {
        // A socket that is still connecting counts as well, so repeated calls during an attempt do
        // nothing.
        if (socket is not null || closingForDisable) return;
        reconnectAt = -1f;
        if (!TryGetAddress(out var uri))
        {
            Log.Error("[WS] URL错误:" + URL);
            // A refused address switches the component off, which also rules out the automatic
            // retry in ClosedWork; a later Connect with a usable address switches it on again.
            Enabled = false;
            return;
        }
        connTry++;
        // Without frames nothing would drain actionQueue, and the opening would go unnoticed.
        if (!Enabled) Enabled = true;
        var s = new WsConnection(ConnectTimeout);
        // These run on the library's threads, so they touch only the concurrent queue and leave
        // all other state to the main thread.
        s.Opened = () => actionQueue.Enqueue(Opened);
        s.Message = text => actionQueue.Enqueue(() => Received(text));
        s.Closed = () => actionQueue.Enqueue(() => ClosedWork(s));
        socket = s;
        s.Open(uri);
    }

    bool TryGetAddress(out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(URL)) return false;
        var secure = URL.StartsWith("wss://", StringComparison.OrdinalIgnoreCase);
        if (!secure && !URL.StartsWith("ws://", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(URL, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host)) return false;
        // Plain text is for development against this machine only.
        if (!secure && !parsed.IsLoopback && !AllowUnencrypted) return false;
        uri = parsed;
        return true;
    }

    public void Close()
    {
        var s = socket;
        if (s is null) return;
        // With the notifications detached the connection will not report this close, so ClosedWork
        // is queued by hand below. It runs at the next drain, not inside Close, and messages
        // queued earlier are still handled before it.
        s.Opened = null;
        s.Message = null;
        s.Closed = null;
        s.Close();
        socket = null;
        actionQueue.Enqueue(() => ClosedWork(s));
    }

    void Opened()
    {
        if (WriteLog) Log.Info("[WS] 已连接到服务器");
        connTry = 0;
        OnConnected();
    }

    void ClosedWork(WsConnection s)
    {
        if (WriteLog) Log.Info(lastRecv > 0 ? "[WS] 连接已断开" : "[WS] 连接失败");
        // Zeroing both times lets the next connection ping without waiting and keeps an old
        // receive time from timing it out.
        lastPing = 0;
        lastRecv = 0;
        // A newer connection made meanwhile is not this one's to forget.
        if (ReferenceEquals(socket, s)) socket = null;
        // Works on a copy, since Deliver removes entries and callbacks may add new ones. Once
        // sendingReq is empty, Deliver also moves on to reqQueue, so while offline the waiting
        // requests fail in turn too.
        foreach (var req in sendingReq.Values.OrderBy(r => r.ID).ToList())
            Deliver(new RPCResp(req, ERR_OFFLINE, null, null) { IsNetErr = true });
        OnClosed();
        // Connect has already counted the attempt: failures 1 to 29 in a row wait 1 second, and
        // from the 30th on the wait is 30 seconds. A successful opening starts the count again.
        if (Enabled && AutoReconnect && !closingForDisable)
            reconnectAt = Now + (connTry < RECON_TRY ? RECON_INTERVAL : RECON_INTERVAL2);
    }

    protected override void OnDisable()
    {
        reconnectAt = -1f;
        connTry = 0;
        closingForDisable = true;
        try
        {
            Close();
            // Awaited requests hear of the loss now: a disabled client runs no frames to tell them later.
            RunQueuedWork();
        }
        finally { closingForDisable = false; }
    }

    protected override void OnDestroy() => Close();

    // ----- requests --------------------------------------------------------------------------------------

    public void Req(string action, JObject? param, OnRPCResp cb)
    {
        // When offline with no request outstanding, the callback runs with ERR_OFFLINE before this
        // method returns.
        ArgumentNullException.ThrowIfNull(cb);
        reqQueue.Enqueue(new RPCReq(++nowReqID, action, param) { OnResp = cb });
        CheckToSend();
    }

    public void Push(string action, JObject? param)
    {
        reqQueue.Enqueue(new RPCReq(++nowReqID, action, param));
        CheckToSend();
    }

    public void ReqNow(string action, JObject? param, OnRPCResp cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        // Skips the queue, so it can overtake requests and pushes that are still waiting there.
        Send(new RPCReq(++nowReqID, action, param) { OnResp = cb });
    }

    public void PushNow(string action, JObject? param) => Send(new RPCReq(++nowReqID, action, param));

    // At most one queued request waits for its answer; pushes queued behind it wait too.
    void CheckToSend()
    {
        if (sendingReq.Count > 0) return;
        // With push 1, request 2 and push 3 queued, 1 and 2 go out and the loop stops; 3 follows
        // when Deliver has settled 2 and calls this method again.
        while (reqQueue.Count > 0)
        {
            var req = reqQueue.Dequeue();
            Send(req);
            if (req.NeedResp) break;
        }
    }

    void Send(RPCReq req)
    {
        if (req.NeedResp)
        {
            // The time-out counts from here, so time spent waiting in reqQueue does not use it up.
            req.StartTime = Now;
            sendingReq[req.ID] = req;
        }
        if (IsConnected)
        {
            if (WriteLog && !req.NeedResp) Log.Info(string.Format(CultureInfo.InvariantCulture, "[WS] >> {0} P:{1}", req.Action, req.Param));
            SendMessage(req.ToJson());
        }
        else
        {
            // The message is not kept for the new connection: a request fails at once and a push
            // is dropped. Connect comes afterwards and only helps later messages.
            Deliver(new RPCResp(req, ERR_OFFLINE, null, null) { IsNetErr = true });
            Connect();
        }
    }

    void SendMessage(JObject msg)
    {
        var s = socket;
        if (s is null || !s.IsOpen) return;
        var text = msg.ToString();
        if (Encrypted) text = AESUtil.Encrypt(text, EncryptKey, EncryptIV);
        s.Send(text);
    }

    void Deliver(RPCResp resp)
    {
        var req = resp.Req!;
        // Removed before the callback runs, so a request made inside the callback does not find
        // this one still blocking the queue.
        sendingReq.Remove(req.ID);
        if (!req.NeedResp) return;
        if (WriteLog)
        {
            var line = string.Format(CultureInfo.InvariantCulture, "[WS] >> {0} P:{1} -> E:{2} R:{3}", req.Action, req.Param, resp.Error, resp.Ret);
            if (resp.Error is null) Log.Info(line); else Log.Error(line);
        }
        // A throwing callback must not skip CheckToSend below, or the queued requests would stay
        // where they are.
        try { req.OnResp!(resp); }
        catch (Exception e) { Log.Exception(e, "RPC回调发生异常"); }
        CheckToSend();
    }

    // ----- what the server sends -------------------------------------------------------------------------

    void Received(string text)
    {
        // Any text counts as a sign of life, even one that fails to parse below.
        lastRecv = Now;
        JObject? msg;
        try
        {
            var plain = Encrypted ? AESUtil.Decrypt(text, EncryptKey, EncryptIV) : text;
            msg = JToken.Parse(plain) as JObject;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            msg = null;
        }
        // Also reached by valid JSON that is not an object, such as an array, because of the "as"
        // cast.
        if (msg is null)
        {
            Log.Error("[WS] 收到数据格式异常：" + text);
            return;
        }

        switch (msg["T"].OptString(null))
        {
            case "Ping":
                var pong = new JObject { ["T"] = "Pong" };
                if (msg["P"] is { IsNone: false } p) pong["P"] = p.Copy();
                SendMessage(pong);
                break;
            case "Pong":
                // The pong is expected to return the ping's own NowMs: sent at 12000 and back at
                // 12045 gives 45. Without a number, Ping keeps its last value.
                if (msg["P"].GetLong() is long sent) Ping = unchecked((int)(NowMs - sent));
                break;
            case "Req":
                Serve(msg, text, needsAnswer: true);
                break;
            case "Push":
                Serve(msg, text, needsAnswer: false);
                break;
            case "Resp":
                TakeAnswer(msg);
                break;
            case "Kill":
                var reason = msg["R"] is JString r ? r.AsString() : null;
                if (WriteLog) Log.Info("服务器要求断开连接：" + reason);
                // Handlers run before Close, and ClosedWork later still, so a handler that clears
                // AutoReconnect prevents the reconnection that would otherwise be scheduled.
                OnServerKill(reason);
                Close();
                break;
        }
    }

    void Serve(JObject msg, string text, bool needsAnswer)
    {
        RPCReq req;
        try { req = new RPCReq(msg); }
        catch (JsonException)
        {
            Log.Error("[WS] 收到数据格式异常：" + text);
            return;
        }
        if (needsAnswer)
        {
            // May be called after the handler has returned; the answer then goes out on whatever
            // connection is open at that moment, or is dropped if none is.
            req.OnResp = resp =>
            {
                if (WriteLog)
                {
                    var line = string.Format(CultureInfo.InvariantCulture, "[WS] << {0} P:{1} -> E:{2} R:{3}", req.Action, req.Param, resp.Error, resp.Ret);
                    if (resp.Error is null) Log.Info(line); else Log.Error(line);
                }
                SendMessage(resp.ToJson());
            };
        }
        else if (WriteLog)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[WS] << {0} P:{1}", req.Action, req.Param));
        }

        var handler = Router.Get(req.Action);
        if (handler is null)
        {
            // For a push OnResp is null, so this does nothing and the unknown action passes
            // silently.
            req.Ret(ERR_UNSUPPORTED, null);
            return;
        }
        // The handler has to call Ret itself: neither returning nor throwing sends an answer.
        try { handler(req); }
        catch (Exception e) { Log.Exception(e, "RPC处理发生异常"); }
    }

    void TakeAnswer(JObject msg)
    {
        var id = msg["ID"];
        // An answer arriving after its request timed out finds no entry and is logged as unknown.
        if (id.GetInt() is int key && sendingReq.TryGetValue(key, out var req))
            Deliver(new RPCResp(req, msg));
        else
            Log.Error(string.Format(CultureInfo.InvariantCulture, "收到未知请求ID {0} 的回复", id));
    }

    // ----- every frame -----------------------------------------------------------------------------------

    protected override void Update()
    {
        // Runs first so that messages already received refresh lastRecv and settle their requests
        // before the time-outs below are judged.
        RunQueuedWork();
        var now = Now;
        if (reconnectAt >= 0 && now >= reconnectAt)
        {
            reconnectAt = -1f;
            Connect();
        }
        // Requests left from a lost connection are not timed out here; ClosedWork fails them.
        if (!IsConnected) return;

        if (lastRecv > 0 && now - lastRecv >= PING_TIMEOUT)
        {
            Log.Error("[WS] 心跳超时，连接断开");
            Close();
            return;
        }
        if (AutoPing && now - lastPing >= PING_INTERVAL)
        {
            lastPing = now;
            SendMessage(new JObject { ["T"] = "Ping", ["P"] = NowMs });
        }
        // A copy again, and ContainsKey skips requests that an earlier callback in this loop has
        // settled. One sent at second 100 expires in the first frame at or after 130.
        foreach (var req in sendingReq.Values.OrderBy(r => r.ID).ToList())
            if (sendingReq.ContainsKey(req.ID) && now - req.StartTime >= REQ_TIMEOUT)
                Deliver(new RPCResp(req, ERR_TIMEOUT, null, null) { IsNetErr = true });
    }

    // Work queued meanwhile runs too, in order.
    void RunQueuedWork()
    {
        while (actionQueue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "[WS] queued work"); }
        }
    }
}
