/*
 * Drives a WsClient against a loopback WebSocket server and checks the exact JSON on the wire, the
 * callbacks and the log. The connection tests each build a Rig, set the client's options, open the
 * connection where one is needed, then send messages and step the engine until the expected effect
 * shows. Socket traffic arrives in real time, so they poll frames for it; timeouts and reconnect
 * delays follow the rig's clock, which they advance by hand. Reading a message at the server uses
 * it up, so reads must follow the order of sending.
 */
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.RPC;
using VeyPlugin.Security;

namespace Game.Tests.Client.Online;

public class WsClientTests
{
    /// <summary>A client on a headless engine and a loopback WebSocket server; the clock moves only when told.</summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine, the server and the
        /// log capture exist before the client is created.
        /// </summary>
        public readonly OnlineEngine E = new();
        public readonly LoopbackWsServer Server = new();
        public readonly WsClient Client;
        public readonly LogCapture Log = new();
        public int Connected, Closed;
        public readonly List<string?> Kills = new();

        public Rig()
        {
            E.Clock.Advance(5); // real time since start-up is 5 s, so "0" never means "now"
            Client = WsClient.Create();
            Client.URL = Server.Url;
            Client.OnConnected += () => Connected++;
            Client.OnClosed += () => Closed++;
            Client.OnServerKill += r => Kills.Add(r);
        }

        /// <summary>
        /// ReconnectAt is a moment on this same clock, so subtracting Now from it gives the wait
        /// that is left.
        /// </summary>
        public float Now => Time.RealtimeSinceStartup;

        public void Open()
        {
            // The count is taken first so that opening again waits for a new OnConnected and is
            // not satisfied by an earlier one. The server's side is awaited too, because the two
            // ends need not see the handshake finish in the same frame.
            var before = Connected;
            Client.Connect();
            E.StepUntil(() => Client.IsConnected && Connected > before && Server.HasClient, "the connection");
        }

        /// <summary>The server sends a message and the client's frames run until <paramref name="until"/> holds.</summary>
        public void ServerSends(string text, Func<bool> until, string what)
        {
            Server.Send(text);
            E.StepUntil(until, what);
        }

        /// <summary>The next text the server gets, with the client's frames running meanwhile.</summary>
        public string NextAnswer()
        {
            // Polls instead of blocking: the client takes a server message in a frame, so a
            // blocking read here would hold up the very frames that produce the answer.
            string? text = null;
            E.StepUntil(() => Server.Received.TryTake(out text), "a message at the server");
            return text!;
        }

        /// <summary>The server sends a message and the client gets a few frames to take it.</summary>
        public void ServerSends(string text)
        {
            // For messages whose effect is a log line or nothing at all, where there is no
            // condition to wait for.
            Server.Send(text);
            E.Settle();
        }

        public void Dispose()
        {
            E.Dispose();
            Server.Dispose();
            Log.Dispose();
        }
    }

    /// <summary>
    /// Collects the answers given to one callback, so a test can check both their content and that
    /// there was just one.
    /// </summary>
    sealed class Answers
    {
        public readonly List<RPCResp> Got = new();
        public OnRPCResp Cb => Got.Add;
    }

    /// <summary>
    /// An accepted row means that a try was started, not that it succeeded: the client stays
    /// enabled and counts one attempt. A refused row leaves it disabled with no attempt and logs
    /// the address. Plain ws to another host needs AllowUnencrypted, while wss or a loopback host
    /// does not, and the scheme may be in capitals.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("http://127.0.0.1:1/", false, false)]
    [InlineData("ws//127.0.0.1:1/", false, false)]
    [InlineData("ws://", false, false)]
    [InlineData("ws://example.invalid/", false, false)]
    [InlineData("ws://example.invalid/", true, true)]
    [InlineData("wss://127.0.0.1:1/", false, true)]
    [InlineData("WS://127.0.0.1:1/", false, true)]
    public void Only_well_formed_websocket_addresses_are_tried_and_plain_text_stays_on_this_machine(string url, bool allowUnencrypted, bool accepted)
    {
        using var rig = new Rig();
        rig.Client.URL = url;
        rig.Client.AllowUnencrypted = allowUnencrypted;
        rig.Client.Connect();
        Assert.Equal(accepted, rig.Client.Enabled);
        Assert.Equal(accepted ? 1 : 0, rig.Client.ConnectionAttempts);
        Assert.Equal(!accepted, rig.Log.Errors.Contains("[WS] URL错误:" + url));
        // An accepted row may still have its try under way, so it is ended before the rig is
        // disposed.
        rig.Client.Close();
    }

    [Fact]
    public void Queued_requests_go_one_at_a_time_answers_are_routed_by_id_and_ReqNow_goes_at_once()
    {
        using var rig = new Rig();
        rig.Open();
        var login = new Answers();
        var echo = new Answers();
        var now = new Answers();
        // IDs are given out when a call is made, not when it is sent: Login gets 1, Echo 2, the
        // push 3 and the later ReqNow 4. The first goes out at once because nothing is awaited
        // yet.
        rig.Client.Req("Game.Login", new JObject { ["a"] = 1 }, login.Cb);
        // The callback throws after recording its answer, to show that a failing caller is logged
        // and does not stop the queue: the push behind it must still go.
        rig.Client.Req("Game.Echo", null, r => { echo.Got.Add(r); throw new InvalidOperationException("caller broke"); });
        rig.Client.Push("Game.Note", new JObject());
        Assert.Equal("{\"T\":\"Req\",\"ID\":1,\"A\":\"Game.Login\",\"P\":{\"a\":1}}", rig.Server.Next());
        Assert.True(rig.Server.Quiet());

        // ID 4 overtakes 2 and 3, which are still queued. A null parameter leaves "P" out of the
        // message, while the empty object of the push is written as {}.
        rig.Client.ReqNow("Game.Now", null, now.Cb);
        Assert.Equal("{\"T\":\"Req\",\"ID\":4,\"A\":\"Game.Now\"}", rig.Server.Next());

        rig.ServerSends("{\"T\":\"Resp\",\"ID\":1,\"P\":{\"ok\":true},\"EX\":{\"x\":1}}", () => login.Got.Count > 0, "the login answer");
        var r1 = Assert.Single(login.Got);
        Assert.Equal((true, false, "{\"ok\":true}", "{\"x\":1}", 1), (r1.Success, r1.IsNetErr, r1.Ret!.ToString(), r1.Extra!.ToString(), r1.Req!.ID));
        // The answer to ReqNow is still awaited, so the queue waits too.
        Assert.True(rig.Server.Quiet());

        // A reply with neither "P" nor "E" is a success whose result is an empty token, not a null
        // reference.
        rig.ServerSends("{\"T\":\"Resp\",\"ID\":4}", () => now.Got.Count > 0, "the ReqNow answer");
        Assert.True(now.Got[0].Success);
        Assert.True(now.Got[0].Ret!.IsNone);
        Assert.Equal("{\"T\":\"Req\",\"ID\":2,\"A\":\"Game.Echo\"}", rig.Server.Next());

        rig.ServerSends("{\"T\":\"Resp\",\"ID\":2,\"E\":\"bad\"}", () => echo.Got.Count > 0, "the echo answer");
        Assert.Equal(("bad", false, false), (echo.Got[0].Error, echo.Got[0].Success, echo.Got[0].IsNetErr));
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Exception && l.Text.StartsWith("RPC回调发生异常", StringComparison.Ordinal));
        Assert.Equal("{\"T\":\"Push\",\"ID\":3,\"A\":\"Game.Note\",\"P\":{}}", rig.Server.Next());

        // An ID that nobody waits for is logged and otherwise ignored; the connection stays up.
        rig.ServerSends("{\"T\":\"Resp\",\"ID\":99}");
        Assert.Contains("收到未知请求ID 99 的回复", rig.Log.Errors);
        Assert.True(rig.Client.IsConnected);
    }

    /// <summary>
    /// A handler object for registration by reflection. The attribute decides what can be called,
    /// not the visibility: the private Secret is reached, the public Unmarked is not.
    /// </summary>
    sealed class Mailbox
    {
        public readonly List<string> Seen = new();
        [RPCInvoke] public void Notify(RPCReq req) => Seen.Add("notify " + req.Param);
        [RPCInvoke] void Secret(RPCReq req) => Seen.Add("secret " + req.Param);
        public void Unmarked(RPCReq req) => Seen.Add("unmarked");
        /// <summary>
        /// Its parameter is not an RPCReq, so registering the mailbox must cope with a marked
        /// method of another shape. No message here calls it.
        /// </summary>
        [RPCInvoke] public void WrongShape(string text) => Seen.Add("wrong");
    }

    [Fact]
    public void Requests_and_pushes_of_the_server_are_routed_by_module_and_method()
    {
        using var rig = new Rig();
        var mail = new Mailbox();
        // Three ways to register: one "Module.Method" string, module and method apart, or a module
        // name with an object whose marked methods become handlers.
        rig.Client.Router.Register("Shop.Buy", req => req.RetSuccess(new JObject { ["n"] = req.Param!["k"].Copy() }));
        rig.Client.Router.Register("Bad", "Boom", _ => throw new InvalidOperationException("handler broke"));
        rig.Client.Router.Register("Mail", mail);
        rig.Open();

        rig.Server.Send("{\"T\":\"Req\",\"ID\":7,\"A\":\"Shop.Buy\",\"P\":{\"k\":2}}");
        Assert.Equal("{\"T\":\"Resp\",\"ID\":7,\"P\":{\"n\":2}}", rig.NextAnswer());
        // A request with no handler is answered under its own ID with an error and no "P", so the
        // server is not left waiting.
        rig.Server.Send("{\"T\":\"Req\",\"ID\":8,\"A\":\"X.Y\"}");
        var unsupported = JObject.Parse(rig.NextAnswer())!;
        Assert.Equal(["T", "ID", "E"], unsupported.Keys);
        Assert.Equal(("Resp", 8, "RPC请求不支持"), (unsupported["T"].AsString(), unsupported["ID"].AsInt(), unsupported["E"].AsString()));

        // None of the messages from here on may produce an answer: unknown or unmarked pushes, a
        // push that is handled, a handler that throws, broken JSON, a request without an ID and an
        // unknown type. One Quiet check at the end covers them together.
        rig.ServerSends("{\"T\":\"Push\",\"ID\":9,\"A\":\"X.Y\"}");
        rig.ServerSends("{\"T\":\"Push\",\"ID\":10,\"A\":\"Mail.Notify\",\"P\":{\"m\":\"hi\"}}");
        rig.ServerSends("{\"T\":\"Push\",\"ID\":11,\"A\":\"Mail.Secret\"}");
        rig.ServerSends("{\"T\":\"Push\",\"ID\":12,\"A\":\"Mail.Unmarked\"}");
        rig.ServerSends("{\"T\":\"Req\",\"ID\":13,\"A\":\"Bad.Boom\"}");
        rig.ServerSends("not json");
        rig.ServerSends("{\"T\":\"Req\",\"A\":\"Shop.Buy\"}");
        rig.ServerSends("{\"T\":\"Whatever\"}");
        Assert.True(rig.Server.Quiet());
        // A message without "P" reaches its handler with an empty object, hence "secret {}".
        Assert.Equal(["notify {\"m\":\"hi\"}", "secret {}"], mail.Seen);
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Exception && l.Text.StartsWith("RPC处理发生异常", StringComparison.Ordinal));
        Assert.Contains("[WS] 收到数据格式异常：not json", rig.Log.Errors);
        Assert.Contains("[WS] 收到数据格式异常：{\"T\":\"Req\",\"A\":\"Shop.Buy\"}", rig.Log.Errors);
        Assert.True(rig.Client.IsConnected);
    }

    /// <summary>
    /// One part, three parts and an empty string are refused by Register with an exception, and Get
    /// returns null for them without throwing. The rest of the test does not use the row's value.
    /// </summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("Shop.Buy.Now")]
    [InlineData("")]
    public void An_action_must_have_exactly_two_parts(string action)
    {
        var router = new RPCRouter();
        var e = Assert.Throws<ArgumentException>(() => router.Register(action, _ => { }));
        Assert.StartsWith("RPC action should be Module.Method", e.Message);
        Assert.Null(router.Get(action));

        router.Register("Shop.Buy", _ => { });
        router.Register("Shop.Sell", _ => { });
        Assert.NotNull(router.Get("Shop.Buy"));
        // Removing with a method name takes out that one handler and leaves its neighbour;
        // removing with the module alone takes out what is left.
        router.Remove("Shop", "Buy");
        Assert.Null(router.Get("Shop.Buy"));
        Assert.NotNull(router.Get("Shop.Sell"));
        router.Remove("Shop");
        Assert.Null(router.Get("Shop.Sell"));
    }

    [Fact]
    public void Pings_are_answered_pongs_measure_the_round_trip_and_silence_closes_the_connection()
    {
        using var rig = new Rig();
        rig.Client.AutoPing = true;
        rig.Open();
        // The ping carries the client's clock in milliseconds: the rig starts at 5 s, so 5000.
        Assert.Equal("{\"T\":\"Ping\",\"P\":5000}", rig.Server.Next());
        Assert.True(rig.Server.Quiet());

        // The pong repeats the ping's number, so the round trip is 5250 - 5000 = 250 ms.
        rig.E.Clock.Advance(0.25);
        rig.ServerSends("{\"T\":\"Pong\",\"P\":5000}", () => rig.Client.Ping == 250, "the pong");
        rig.Server.Send("{\"T\":\"Ping\",\"P\":250}");
        Assert.Equal("{\"T\":\"Pong\",\"P\":250}", rig.NextAnswer());
        rig.E.Clock.Advance(1);
        rig.E.Step();
        Assert.Equal("{\"T\":\"Ping\",\"P\":6250}", rig.Server.Next());

        // The last message came at 5.25 s (the server's ping); 30 s of silence after it ends the connection.
        rig.E.Clock.Advance(28.8);
        // The clock is at 35.05 s, 29.8 s after the last message received. The client's own pings
        // do not count as a sign of life; another 0.2 s reaches the limit.
        rig.E.Step();
        Assert.True(rig.Client.IsConnected);
        rig.E.Clock.Advance(0.2);
        rig.E.Step();
        Assert.False(rig.Client.IsConnected);
        Assert.Contains("[WS] 心跳超时，连接断开", rig.Log.Errors);
        Assert.Equal(0, rig.Closed); // the closed work runs in the next frame, as if the socket had said so
        rig.E.Step();
        Assert.Equal(1, rig.Closed);
    }

    [Fact]
    public void A_kill_message_raises_the_reason_and_closes()
    {
        using var rig = new Rig();
        rig.Client.WriteLog = true;
        rig.Open();
        // The handler gets the reason and the client closes from its own side; the server does not
        // have to drop the socket.
        rig.ServerSends("{\"T\":\"Kill\",\"R\":\"maintenance\"}", () => rig.Closed == 1, "the close");
        Assert.Equal(["maintenance"], rig.Kills);
        Assert.False(rig.Client.IsConnected);
        Assert.True(rig.Log.Contains("服务器要求断开连接：maintenance"));
        Assert.True(rig.Log.Contains("[WS] 连接已断开"));
    }

    [Fact]
    public void An_unanswered_request_fails_after_thirty_seconds_and_the_next_one_goes()
    {
        using var rig = new Rig();
        rig.Open();
        var first = new Answers();
        rig.Client.Req("Game.Slow", null, first.Cb);
        rig.Client.Req("Game.Next", null, _ => { });
        // Takes Game.Slow off the server's list, so that the later read can find Game.Next.
        rig.Server.Next();

        // Sent at 5 s, the request is still awaited at 34.9 s and fails at 35 s. A timeout is
        // marked as a network error although the connection itself stays open.
        rig.E.Clock.Advance(29.9);
        rig.E.Step();
        Assert.Empty(first.Got);
        rig.E.Clock.Advance(0.1);
        rig.E.Step();
        var r = Assert.Single(first.Got);
        Assert.Equal(("请求超时", true), (r.Error, r.IsNetErr));
        // This request had been queued for the same thirty seconds, yet it is sent and not failed
        // along with the first.
        Assert.Equal("{\"T\":\"Req\",\"ID\":2,\"A\":\"Game.Next\"}", rig.Server.Next());
        Assert.True(rig.Client.IsConnected);
    }

    [Fact]
    public void A_lost_connection_fails_every_awaited_and_queued_request_and_drops_queued_pushes()
    {
        using var rig = new Rig();
        rig.Open();
        var order = new List<string>();
        // A is sent and awaited, the push and B are queued behind it. Both callbacks write to one
        // list, so the order in which they fail is checked as well.
        rig.Client.Req("Game.A", null, r => order.Add("A " + r.Error + " " + r.IsNetErr));
        rig.Client.Push("Game.P", null);
        rig.Client.Req("Game.B", null, r => order.Add("B " + r.Error + " " + r.IsNetErr));
        rig.Server.Next();

        rig.Server.Abort();
        rig.E.StepUntil(() => rig.Closed > 0, "the close");
        Assert.Equal(["A 与服务器的连接已断开 True", "B 与服务器的连接已断开 True"], order);
        Assert.Equal(1, rig.Closed);

        // The failed send of B asked for a new connection; nothing is sent again on it.
        rig.E.StepUntil(() => rig.Server.Connections == 2 && rig.Client.IsConnected, "the new connection");
        Assert.True(rig.Server.Quiet());
    }

    [Fact]
    public void Without_a_connection_a_request_fails_at_once_and_a_connection_is_tried()
    {
        using var rig = new Rig();
        var got = new Answers();
        rig.Client.Req("Game.A", null, got.Cb);
        // The failure arrives inside the call to Req, before any frame has run.
        Assert.Equal(("与服务器的连接已断开", true), (Assert.Single(got.Got).Error, got.Got[0].IsNetErr));
        // A push has no callback, so it is dropped silently. Both calls want a connection, but the
        // one already being tried is enough: the attempt count stays at 1.
        rig.Client.Push("Game.P", null);
        Assert.Equal(1, rig.Client.ConnectionAttempts);
        rig.E.StepUntil(() => rig.Client.IsConnected, "the connection");
        Assert.True(rig.Server.Quiet());
    }

    [Fact]
    public void Reconnection_waits_one_second_up_to_the_thirtieth_failed_try_then_thirty()
    {
        using var rig = new Rig();
        var liveUrl = rig.Client.URL;
        // A port picked as free, so that the tries have no server to reach and fail.
        rig.Client.URL = $"ws://127.0.0.1:{LoopbackServer.FreePort()}/";
        rig.Client.AutoReconnect = true;
        // Starts just below the threshold, so that two failures show both waits: the 29th is
        // followed by 1 s, the 30th by 30 s.
        rig.Client.ConnectionAttempts = 28;

        rig.Client.Connect();
        Assert.Equal(29, rig.Client.ConnectionAttempts);
        // ReconnectAt is negative while no retry is planned, so a value of zero or more shows that
        // the failure has been handled.
        rig.E.StepUntil(() => rig.Client.ReconnectAt >= 0, "the 29th failure");
        Assert.Equal(1f, rig.Client.ReconnectAt - rig.Now, 3);

        rig.E.Clock.Advance(0.9);
        rig.E.Step();
        Assert.Equal(29, rig.Client.ConnectionAttempts);
        rig.E.Clock.Advance(0.1);
        rig.E.Step();
        Assert.Equal(30, rig.Client.ConnectionAttempts);
        rig.E.StepUntil(() => rig.Client.ReconnectAt >= 0, "the 30th failure");
        Assert.Equal(30f, rig.Client.ReconnectAt - rig.Now, 3);
        // A try that fails raises OnClosed too, although there was no connection to lose.
        Assert.Equal(2, rig.Closed);

        // The address is read when the next try starts, so a change made during the wait takes
        // effect. Success then sets the attempt count back to 0.
        rig.Client.URL = liveUrl;
        rig.E.Clock.Advance(29.5);
        rig.E.Step();
        Assert.Equal(30, rig.Client.ConnectionAttempts);
        rig.E.Clock.Advance(0.5);
        rig.E.StepUntil(() => rig.Connected == 1, "the connection");
        Assert.Equal(0, rig.Client.ConnectionAttempts);
    }

    [Fact]
    public void Disabling_the_client_fails_awaited_requests_at_once_and_stops_reconnecting()
    {
        using var rig = new Rig();
        rig.Client.AutoReconnect = true;
        rig.Open();
        var got = new Answers();
        rig.Client.Req("Game.A", null, got.Cb);
        rig.Client.Req("Game.B", null, got.Cb);
        rig.Server.Next();

        // Unlike the heartbeat timeout, this does its closing work inside the setter: the awaited
        // and the queued request have failed and OnClosed has run before the next line.
        rig.Client.Enabled = false;
        Assert.Equal(["与服务器的连接已断开", "与服务器的连接已断开"], got.Got.Select(r => r.Error));
        Assert.Equal(1, rig.Closed);
        Assert.Equal(-1f, rig.Client.ReconnectAt);
        // Five seconds is well past the one-second retry wait, so a retry still planned would show
        // up as a second connection.
        rig.E.Clock.Advance(5);
        rig.E.Settle();
        Assert.Equal(1, rig.Server.Connections);
        Assert.False(rig.Client.IsConnected);
    }

    [Fact]
    public void With_a_key_and_iv_every_message_travels_enciphered()
    {
        const string key = "0123456789abcdef", iv = "fedcba9876543210";
        using var rig = new Rig();
        // Both are set before connecting, so that the first message is already enciphered.
        rig.Client.EncryptKey = key;
        rig.Client.EncryptIV = iv;
        rig.Open();
        var got = new Answers();
        rig.Client.Req("Game.Login", new JObject { ["u"] = "x" }, got.Cb);
        var wire = rig.Server.Next();
        Assert.DoesNotContain("Game.Login", wire);
        // Deciphering gives the same JSON as an unencrypted connection would carry; the cipher
        // wraps the whole message, not just its parameters.
        Assert.Equal("{\"T\":\"Req\",\"ID\":1,\"A\":\"Game.Login\",\"P\":{\"u\":\"x\"}}", AESUtil.Decrypt(wire, key, iv));

        rig.ServerSends(AESUtil.Encrypt("{\"T\":\"Resp\",\"ID\":1,\"P\":5}", key, iv), () => got.Got.Count > 0, "the answer");
        Assert.Equal("5", got.Got[0].Ret!.ToString());
        // With a key set, plain JSON counts as malformed even though it parses. It is logged as
        // received and not accepted as an answer.
        rig.ServerSends("{\"T\":\"Resp\",\"ID\":1}");
        Assert.Contains("[WS] 收到数据格式异常：{\"T\":\"Resp\",\"ID\":1}", rig.Log.Errors);
    }
}
