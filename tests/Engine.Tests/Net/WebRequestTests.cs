/*
 * Exercises WebRequest from start to completion against a loopback server and files in the
 * engine's folder. A request is started by a static call and then either driven by Wait, which
 * steps the engine until IsDone, or finished in place by WaitForCompletion. Failures are read from
 * Error and do not arrive as exceptions, so each test checks Error before or along with the body.
 * Counters on Completed show that the callback runs a single time.
 */
using System.Text;
using AnimalPark.Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Steps the engine and sleeps 2 ms between looks, so the request can progress on its own
    /// threads. After 20 seconds it gives up and the assert fails, so a lost request does not hang
    /// the test run. It returns the same request to allow use inside an expression.
    /// </summary>
    static WebRequest Wait(HeadlessEngine e, WebRequest r)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!r.IsDone && DateTime.UtcNow < deadline) { e.Step(); Thread.Sleep(2); }
        Assert.True(r.IsDone, "request never finished");
        return r;
    }

    [Fact]
    public void Raw_post_sends_exactly_the_given_headers_and_form_post_keeps_field_order()
    {
        using var e = new HeadlessEngine();
        // Filled by the server's handler and read by the test. The first request is waited for
        // before the second starts, so index 0 is the raw post and index 1 the form.
        var seen = new List<string>();
        using var server = new LoopbackServer(async ctx =>
        {
            using var ms = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(ms);
            lock (seen)
                seen.Add($"{ctx.Request.HttpMethod} {ctx.Request.Url!.AbsolutePath} ct={ctx.Request.ContentType} ce={ctx.Request.Headers["Content-Encoding"]} cookie={ctx.Request.Headers["Cookie"]} body={Encoding.UTF8.GetString(ms.ToArray())}");
            var reply = Encoding.UTF8.GetBytes("ok");
            await ctx.Response.OutputStream.WriteAsync(reply);
        });

        // The expected line shows the content type without an added charset, and no cookie. The
        // body is still plain xyz under the deflate header, so the client sends the bytes as given
        // and does not compress them.
        var raw = Wait(e, WebRequest.PostRaw(server.Url + "api/report/upload", Encoding.UTF8.GetBytes("xyz"),
            [new("Content-Type", "application/json"), new("Content-Encoding", "deflate")]));
        Assert.Null(raw.Error);
        Assert.Equal("ok", raw.Text);
        // The names z, a, m are out of alphabetical order, so sorting would show. In the values a
        // space becomes +, & becomes %26, and 中 becomes its three UTF-8 bytes, %E4%B8%AD.
        var form = Wait(e, WebRequest.PostForm(server.Url + "login", [new("z", "1"), new("a", "x y&"), new("m", "中")]));
        Assert.Null(form.Error);
        Assert.Equal("POST /api/report/upload ct=application/json ce=deflate cookie= body=xyz", seen[0]);
        Assert.Equal("POST /login ct=application/x-www-form-urlencoded ce= cookie= body=z=1&a=x+y%26&m=%E4%B8%AD", seen[1]);
    }

    [Fact]
    public void Failures_reach_the_caller_once_with_an_error_text()
    {
        using var e = new HeadlessEngine();
        using var server = new LoopbackServer(async ctx =>
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/500":
                    ctx.Response.StatusCode = 500;
                    await ctx.Response.OutputStream.WriteAsync("boom"u8.ToArray());
                    break;
                case "/stall":
                    await Task.Delay(5000);
                    break;
            }
        });
        var calls = 0;
        var status = WebRequest.Get(server.Url + "500");
        // Attached after the request has started, which relies on completion not being raised
        // before the engine is stepped.
        status.Completed += _ => calls++;
        Wait(e, status);
        Assert.StartsWith("HTTP/1.1 500", status.Error);
        // An error status still hands over the reply body, so callers can read what the server
        // said.
        Assert.Equal("boom", status.Text);

        // The test starts no listener on this port, so the failure comes from connecting and not
        // from a status.
        var refused = Wait(e, WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/"));
        Assert.False(string.IsNullOrEmpty(refused.Error));

        // The handler waits 5000 ms and the limit is 300 ms, so the timeout comes well before any
        // reply.
        var stalled = Wait(e, WebRequest.Get(server.Url + "stall", TimeSpan.FromMilliseconds(300)));
        Assert.Equal("Request timeout", stalled.Error);

        // An address that cannot be parsed also ends as a finished request with an error; an
        // exception thrown by Get would fail the test here.
        var bad = Wait(e, WebRequest.Get("not a url"));
        Assert.False(string.IsNullOrEmpty(bad.Error));
        // More steps after completion would expose a callback raised a second time.
        e.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void File_addresses_read_from_disk()
    {
        using var e = new HeadlessEngine();
        var path = Path.Combine(e.Folder, "language.txt");
        File.WriteAllText(path, "zht");
        var ok = Wait(e, WebRequest.Get(new Uri(path).AbsoluteUri));
        Assert.Null(ok.Error);
        Assert.Equal("zht", ok.Text);
        var missing = Wait(e, WebRequest.Get(new Uri(path + ".none").AbsoluteUri));
        Assert.NotNull(missing.Error);
        // A bare path is a web path without a host, never a file on this machine.
        var bare = Wait(e, WebRequest.Get(path));
        Assert.NotNull(bare.Error);
        Assert.Empty(bare.Bytes);
    }

    [Fact]
    public void A_blocking_wait_on_the_main_thread_completes_at_once_and_only_once()
    {
        using var e = new HeadlessEngine();
        var path = Path.Combine(e.Folder, "a.txt");
        File.WriteAllText(path, "abc");
        var calls = 0;
        var ok = WebRequest.Get(new Uri(path).AbsoluteUri);
        ok.Completed += _ => calls++;
        // No Step comes between the start and this call, so the wait itself has to finish the
        // request on the calling thread.
        Assert.True(ok.WaitForCompletion(TimeSpan.FromSeconds(20)));
        Assert.True(ok.IsDone);
        Assert.Equal("abc", ok.Text);
        var missing = WebRequest.Get(new Uri(path + ".none").AbsoluteUri);
        Assert.True(missing.WaitForCompletion(TimeSpan.FromSeconds(20)));
        Assert.NotNull(missing.Error);
        // These steps give the engine a chance to raise Completed again; the count has to stay at
        // one.
        e.Step(2);
        Assert.Equal(1, calls);
    }
}
