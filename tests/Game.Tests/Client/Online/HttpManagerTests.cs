/*
 * Runs HttpManager against a loopback HTTP server while the test steps the engine by hand, to pin
 * down when and how often its callbacks run. Each test makes an OnlineEngine and then a Server,
 * queues requests, and steps frames until the captured locals show the outcome. Answers travel
 * over a real socket, so tests wait for them with StepUntil, while time-outs come from moving
 * e.Clock. The steps taken after an outcome are there to catch a second report.
 */
using AnimalPark.Engine;
using VeyPlugin.Http;

namespace Game.Tests.Client.Online;

public class HttpManagerTests
{
    // "/stall" holds its answer until the test releases it (or the server stops); anything else answers "ok".
    sealed class Server : IDisposable
    {
        /// <summary>
        /// Starts with no permits, so a "/stall" request waits; one Release() lets one of them
        /// answer "late".
        /// </summary>
        public readonly SemaphoreSlim Release = new(0);
        public readonly LoopbackServer Http;

        public Server()
        {
            // The handler reads Http only when a request arrives, and requests need its Url, so
            // the field is set by then.
            Http = new LoopbackServer(async ctx =>
            {
                switch (ctx.Request.Url!.AbsolutePath)
                {
                    case "/stall":
                        // Stopping cancels the wait, so a handler that was never released ends
                        // without a reply.
                        try { await Release.WaitAsync(Http!.Stopping); } catch (OperationCanceledException) { return; }
                        await LoopbackServer.Reply(ctx, "late");
                        break;
                    case "/500":
                        await LoopbackServer.Reply(ctx, "boom", 500);
                        break;
                    default:
                        // Echoes method and body, so a test can read back exactly what was sent.
                        using (var body = new StreamReader(ctx.Request.InputStream))
                            await LoopbackServer.Reply(ctx, "ok " + ctx.Request.HttpMethod + " " + await body.ReadToEndAsync());
                        break;
                }
            });
        }

        public string Url(string path) => Http.Url + path;

        public void Dispose() => Http.Dispose();
    }

    [Fact]
    public void Success_is_reported_once_with_no_error_and_progress_runs_every_frame_and_once_more_at_the_end()
    {
        using var e = new OnlineEngine();
        using var server = new Server();
        var calls = new List<string>();
        string? body = null;
        HttpManager.SimpleGet(server.Url("stall"), (err, www) => { calls.Add("done:" + (err ?? "null")); body = www.Text; },
            p => calls.Add("progress"));

        // The answer is held back, so these frames can only report progress: three steps, three
        // calls.
        e.Step(3);
        Assert.Equal(["progress", "progress", "progress"], calls);

        server.Release.Release();
        e.StepUntil(() => calls.Any(c => c.StartsWith("done", StringComparison.Ordinal)), "the answer");
        Assert.Equal("late", body);
        // In the poll that finishes the request the completion callback runs first and a last
        // progress call follows it, hence done at ^2 and progress at ^1.
        Assert.Equal("done:null", calls[^2]);
        Assert.Equal("progress", calls[^1]);

        var before = calls.Count;
        e.Step(5);
        Assert.Equal(before, calls.Count);
        Assert.Equal(0, HttpManager.ins.PendingCount);

        string? posted = null;
        // The expected body keeps b before a, so fields go out in the order given, not sorted, and
        // the space in "x y" is encoded as a plus sign.
        HttpManager.SimplePost(server.Url("form"), [new("b", "2"), new("a", "x y")], (err, www) => posted = err ?? www.Text);
        e.StepUntil(() => posted is not null, "the post");
        Assert.Equal("ok POST b=2&a=x+y", posted);
    }

    [Fact]
    public void A_server_that_never_answers_is_reported_as_TimeOut_once_by_real_time_while_no_time_out_waits()
    {
        using var e = new OnlineEngine();
        using var server = new Server();
        var reports = new List<(string? Error, bool Done)>();
        var unlimited = 0;
        HttpManager.SimpleGet(server.Url("stall"), (err, www) => reports.Add((err, www.IsDone)));
        // A time-out of -1 means no limit, so this request must outlast the one above.
        HttpManager.Get(server.Url("stall"), (_, _) => unlimited++, null, -1);

        Time.TimeScale = 0f; // a paused game clock must not stretch the time-out
        // Together the two moves bracket the default limit: nothing is reported at 19.9 s, and the
        // time-out is there at 20 s.
        e.Clock.Advance(19.9);
        e.Step(2);
        Assert.Empty(reports);

        e.Clock.Advance(0.1);
        e.Step();
        // Done is false because the callback gets the transfer while it is still unfinished.
        Assert.Equal([("TimeOut", false)], reports);

        e.Clock.Advance(1000);
        e.Step(5);
        Assert.Single(reports);
        Assert.Equal(0, unlimited);
        // The one left pending is the unlimited request; the timed-out one has been removed.
        Assert.Equal(1, HttpManager.ins.PendingCount);
    }

    [Theory]
    [InlineData("500", "HTTP/1.1 500")]
    [InlineData("refused", "Cannot connect")]
    [InlineData("bad address", "Cannot resolve")]
    public void Transfer_failures_reach_the_callback_once_with_the_transfers_error(string kind, string errorStart)
    {
        using var e = new OnlineEngine();
        using var server = new Server();
        // Each kind fails at a different stage: an answered request with an error status, a
        // connection to a port nobody listens on, and text that is no address at all.
        var url = kind switch
        {
            "500" => server.Url("500"),
            "refused" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/",
            _ => "not an address",
        };
        var errors = new List<string?>();
        HttpManager.SimpleGet(url, (err, _) => errors.Add(err));
        e.StepUntil(() => errors.Count > 0, "the failure");
        e.Step(3);
        var error = Assert.Single(errors);
        Assert.StartsWith(errorStart, error);
    }

    [Fact]
    public void A_request_queued_by_a_callback_is_examined_in_the_same_poll()
    {
        using var e = new OnlineEngine();
        using var server = new Server();
        // Both start at -1, so if the second request were never polled the final comparison would
        // fail rather than match by chance.
        int doneFrame = -1, firstProgressFrame = -1;
        HttpManager.SimpleGet(server.Url("a"), (_, _) =>
        {
            doneFrame = Time.FrameCount;
            HttpManager.SimpleGet(server.Url("stall"), null, _ => { if (firstProgressFrame < 0) firstProgressFrame = Time.FrameCount; });
        });
        e.StepUntil(() => doneFrame >= 0, "the first answer");
        // No step is taken after the wait ends, so the frames match only if the request added
        // inside the callback was polled in that same frame.
        Assert.Equal(doneFrame, firstProgressFrame);
    }

    [Fact]
    public void The_manager_is_made_on_demand_survives_scene_loads_and_forgets_its_requests_when_destroyed()
    {
        using var e = new OnlineEngine();
        using var server = new Server();
        var first = HttpManager.ins;
        Assert.Same(first, HttpManager.ins);
        Assert.Equal("HttpManager(Auto)", first.SceneObject.Name);
        Assert.True(first.SceneObject.Scene!.IsPersistent);

        var reported = 0;
        HttpManager.SimpleGet(server.Url("stall"), (_, _) => reported++);
        EngineObject.Destroy(first.SceneObject);
        e.Step();
        // Both ways of finishing are now offered, the answer and 30 s on the clock, which is past
        // the default time-out; neither may reach the callback.
        server.Release.Release();
        e.Clock.Advance(30);
        e.Step(5);
        Assert.Equal(0, reported);

        var second = HttpManager.ins;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.PendingCount);
    }
}
