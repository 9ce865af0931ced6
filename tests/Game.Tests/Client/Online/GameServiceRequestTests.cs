/*
 * Sends single requests through VeyGameCenter to a loopback service and checks both ends: the
 * bytes and headers that arrive, and what the callback is given. The engine is created first,
 * because it clears the client's class-wide state, and the fake service after it, because its
 * constructor points BASE_URL at itself. A request is answered while frames run, so tests step the
 * engine until the callback has been heard and only then assert. The address tests read the URLs
 * built from the identity instead.
 */
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.VeyGameCenter;

namespace Game.Tests.Client.Online;

public class GameServiceRequestTests
{
    [Fact]
    public void A_request_is_a_raw_deflated_json_post_with_exactly_two_headers_of_ours()
    {
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        var answers = new Answers();
        var p = new JObject
        {
            ["logs"] = new JArray { new JObject { ["type"] = "open", ["sid"] = "s1", ["time"] = 5L } },
            ["time"] = 1767225600L,
        };
        VeyGameCenter.RequestAPI("Report.Upload", p, answers.Callback);
        g.Engine.StepUntil(() => answers.Got.Count > 0, "the answer");

        var call = Assert.Single(service.Calls);
        Assert.Equal("/api/report/upload", call.Path);
        // The parameters travel under "P" with their keys in the order they were added, and whole
        // numbers are written plainly.
        Assert.Equal("{\"P\":{\"logs\":[{\"type\":\"open\",\"sid\":\"s1\",\"time\":5}],\"time\":1767225600}}", call.BodyText);
        Assert.Equal("application/json", call.Headers["Content-Type"]);
        Assert.Equal("deflate", call.Headers["Content-Encoding"]);
        // RawLength is taken before the fake inflates the body, so the header must give the
        // compressed size.
        Assert.Equal(call.RawLength.ToString(System.Globalization.CultureInfo.InvariantCulture), call.Headers["Content-Length"]);
        // Host and Content-Length belong to HTTP itself; a further header from the client would
        // make this list longer. Sorting makes the order of arrival irrelevant.
        Assert.Equal(["Content-Encoding", "Content-Length", "Content-Type", "Host"], call.Headers.Keys.Order(StringComparer.Ordinal));
        // The caller's object keeps its own name: it was not stored into the request's wrapper.
        Assert.Null(p.Name);
        Assert.Equal((null, null), (answers.Got[0].Net, answers.Got[0].Service));
    }

    [Theory]
    [InlineData("Order.GetPayResult", "/api/order/getpayresult")]
    [InlineData("Client.UseRedeemCode", "/api/client/useredeemcode")]
    [InlineData("Report.Alive", "/api/report/alive")]
    [InlineData("Ping", "/api/ping")]
    public void The_path_is_the_kind_lower_cased_with_dots_as_slashes(string kind, string path)
    {
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        var answers = new Answers();
        VeyGameCenter.RequestAPI(kind, new JObject(), answers.Callback);
        g.Engine.StepUntil(() => answers.Got.Count > 0, "the answer");
        // Path is compared and not Kind, because the fake has already cut "/api/" from Kind.
        Assert.Equal(path, Assert.Single(service.Calls).Path);
    }

    // (reply status, reply body) -> "net:<start of error>", "service:<error>" or "payload:<compact JSON or NONE>"
    [Theory]
    [InlineData(200, "{\"E\":\"x\",\"P\":1}", "service:x")]
    [InlineData(200, "{\"P\":{\"a\":[1,2]}}", "payload:{\"a\":[1,2]}")]
    [InlineData(200, "{}", "payload:NONE")]
    [InlineData(200, "{\"E\":5,\"P\":2}", "payload:2")]
    [InlineData(200, "{\"E\":null,\"P\":\"t\"}", "payload:t")]
    [InlineData(200, "[1]", "service:Response format error!")]
    [InlineData(200, "3", "service:Response format error!")]
    [InlineData(200, "", "service:Response format error!")]
    [InlineData(200, "{\"P\":", "service:Response format error!")]
    [InlineData(200, "GARBAGE", "service:Response format error!")]
    [InlineData(200, "DEEP", "service:Response format error!")]
    [InlineData(500, "{\"P\":1}", "net:HTTP/1.1 500")]
    [InlineData(404, "", "net:HTTP/1.1 404")]
    public void Replies_reach_the_caller_once_as_exactly_one_of_network_error_service_error_or_payload(int status, string body, string expected)
    {
        // E is a service error only when it is a string: 5 or null still lets the payload through,
        // while "x" hides a P beside it. A status of 500 or 404 is a network error whatever the
        // body holds, and a missing P arrives as a None token, not as null.
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        // Two bodies are markers for bytes that are awkward to write in a row. DEEP is 100,000
        // opening brackets: a parser that recursed without a limit would overflow the stack, which
        // .NET code cannot catch.
        var bytes = body switch
        {
            "GARBAGE" => new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x01 },
            "DEEP" => Encoding.ASCII.GetBytes(new string('[', 100_000)),
            _ => Encoding.UTF8.GetBytes(body),
        };
        service.Answer = _ => (status, bytes);
        var answers = new Answers();
        VeyGameCenter.RequestAPI("Case.Reply", new JObject(), answers.Callback);
        g.Engine.StepUntil(() => answers.Got.Count > 0, "the answer");
        // Three more frames give a second callback the chance to show up before the single answer
        // is asserted.
        g.Engine.Step(3);

        var (net, svc, payload) = Assert.Single(answers.Got);
        Assert.Equal(1, (net is null ? 0 : 1) + (svc is null ? 0 : 1) + (payload is null ? 0 : 1));
        // Only the first colon separates, since a payload may hold more: "net:HTTP/1.1 500" gives
        // "net" and "HTTP/1.1 500".
        var kind = expected[..expected.IndexOf(':')];
        var value = expected[(kind.Length + 1)..];
        switch (kind)
        {
            case "net": Assert.StartsWith(value, net); break;
            case "service": Assert.Equal(value, svc); break;
            default: Assert.Equal(value, payload!.IsNone ? "NONE" : payload.ToString()); break;
        }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("stalled")]
    [InlineData("no address")]
    public void Unreachable_services_fail_fast_with_a_network_error(string how)
    {
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        switch (how)
        {
            case "refused":
                // Set after the fake service was built, because its constructor has just stored
                // its own address here.
                VeyGameCenter.BASE_URL = $"http://127.0.0.1:{LoopbackServer.FreePort()}";
                break;
            case "stalled":
                // With no permits the request arrives but its answer waits until the fake is
                // disposed. The engine's Dispose puts the shortened timeout back to 30 seconds.
                service.Gate = new SemaphoreSlim(0);
                VeyGameCenter.RequestTimeout = TimeSpan.FromMilliseconds(300);
                break;
            default:
                VeyGameCenter.BASE_URL = "";
                break;
        }
        var answers = new Answers();
        VeyGameCenter.RequestAPI("Report.Upload", new JObject(), answers.Callback);
        // Five seconds is well under the usual 30-second timeout, so a failure that had to wait
        // for that one would not pass.
        g.Engine.StepUntil(() => answers.Got.Count > 0, "the failure", seconds: 5);
        g.Engine.Step(3);
        var (net, svc, payload) = Assert.Single(answers.Got);
        Assert.False(string.IsNullOrEmpty(net));
        Assert.Null(svc);
        Assert.Null(payload);
        // The client words the timeout itself; the other two cases are only required to give some
        // text.
        if (how == "stalled") Assert.Equal("Request timeout", net);
    }

    [Fact]
    public void A_ten_megabyte_reply_is_read_whole()
    {
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        var big = new string('x', 10 * 1024 * 1024);
        service.Answer = _ => (200, Encoding.UTF8.GetBytes("{\"P\":\"" + big + "\"}"));
        var answers = new Answers();
        VeyGameCenter.RequestAPI("Big.Reply", null, answers.Callback);
        g.Engine.StepUntil(() => answers.Got.Count > 0, "the answer", seconds: 20);
        Assert.Equal(big.Length, Assert.Single(answers.Got).Payload!.AsString().Length);
        // Null parameters are sent as an explicit null under "P", so the wrapper is there in
        // either case.
        Assert.Equal("{\"P\":null}", service.Calls.Single().BodyText);
    }

    [Fact]
    public void A_callback_that_raises_is_logged_and_the_request_is_over()
    {
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        using var log = new LogCapture();
        var calls = 0;
        VeyGameCenter.RequestAPI("Report.Alive", new JObject(), (_, _, _) => { calls++; throw new InvalidOperationException("listener broke"); });
        g.Engine.StepUntil(() => calls > 0, "the answer");
        // The count went up before the throw, so these frames would reveal a second delivery of
        // the same answer.
        g.Engine.Step(3);
        Assert.Equal(1, calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Feedback_and_update_addresses_follow_the_identity_and_escape_their_values()
    {
        using var g = new GameServiceEngine();
        // The base ends in a slash, and the expected addresses show that it is not doubled.
        VeyGameCenter.BASE_URL = "https://svc.example/";
        Assert.Equal("https://svc.example/feedback?uid=", VeyGameCenter.FeedBackURL);
        Assert.Equal("https://svc.example/api/update/check", VeyGameCenter.CheckUpdateURL);

        // Offline, so that Init and SetAccount do not set off an upload to this address.
        Reachability.Override = false;
        VeyGameCenter.Init(new TestGameConfig { AppID = "AB", UDID = "x&y=1#z" });
        VeyGameCenter.SetAccount("u 1", "none");
        // Unescaped, the "&", "=" and "#" in the device id would split the query or cut it off;
        // the space in the account becomes %20.
        Assert.Equal("https://svc.example/feedback?appId=AB&udid=x%26y%3D1%23z&uid=u%201", VeyGameCenter.FeedBackURL);
        // There is no fake service here whose Dispose would clear the address.
        VeyGameCenter.BASE_URL = "";
    }

    [Theory]
    [InlineData("{\"P\":true}", true)]
    [InlineData("{\"P\":false}", false)]
    [InlineData("{\"P\":\"yes\"}", false)]
    [InlineData("{\"E\":\"no\"}", false)]
    public void The_feedback_red_point_asks_for_the_current_account_whatever_the_argument(string reply, bool expected)
    {
        using var g = new GameServiceEngine();
        using var service = new FakeGameService();
        // This holds back log uploads, so the red point request is not mixed with them; the
        // request itself is still sent.
        Reachability.Override = false;
        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetAccount("current", "none");
        service.Answer = _ => (200, Encoding.UTF8.GetBytes(reply));
        // Null means not answered yet, which keeps a false answer apart from none. Only a payload
        // of JSON true gives true; a text or a service error gives false.
        bool? got = null;
        VeyGameCenter.CheckFeedbackRedPoint("someone-else", b => got = b);
        g.Engine.StepUntil(() => got is not null, "the answer");
        Assert.Equal(expected, got);
        var call = service.Of("feedback/redpoint").Single();
        Assert.Equal("{\"P\":{\"appId\":\"0123456789ABCDEF0123456789ABCDEF\",\"udid\":\"dev-1\",\"uid\":\"current\"}}", call.BodyText);
    }
}
