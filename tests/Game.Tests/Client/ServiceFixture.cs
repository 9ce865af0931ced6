using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Game.Tests.Client.Online;

namespace ClientTests;

/// <summary>One request the test server received.</summary>
public sealed record ServiceRequest(string Path, string ContentType, string Body)
{
    /// <summary>The form fields in the order they were sent.</summary>
    public (string Name, string Value)[] Form =>
        Body.Length == 0 ? [] : Body.Split('&').Select(p => p.Split('=', 2)).Select(p => (WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p.Length > 1 ? p[1] : ""))).ToArray();

    public string[] FieldNames => Form.Select(f => f.Name).ToArray();

    public string Field(string name) => Form.First(f => f.Name == name).Value;
}

/// <summary>
/// A real HTTP server on 127.0.0.1 standing in for a publisher or game service: it keeps every request and
/// answers with what the test's reply function says (status and body); a reply can be held back until released.
/// </summary>
public sealed class FakeService : IDisposable
{
    readonly LoopbackServer _server;
    readonly ConcurrentQueue<ServiceRequest> _requests = new();
    readonly SemaphoreSlim _held = new(0);
    readonly CancellationTokenSource _stop = new();

    public FakeService(Func<ServiceRequest, (int Status, string Body)> reply)
    {
        Reply = reply;
        _server = new LoopbackServer(async ctx =>
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var request = new ServiceRequest(ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType ?? "", body);
            _requests.Enqueue(request);
            if (Hold) await _held.WaitAsync(_stop.Token);
            var (status, text) = Reply(request);
            await LoopbackServer.Reply(ctx, text, status);
        });
    }

    public Func<ServiceRequest, (int Status, string Body)> Reply { get; set; }

    /// <summary>While set, replies wait for <see cref="Release"/>.</summary>
    public volatile bool Hold;

    public void Release() => _held.Release();

    public string BaseUrl => _server.BaseUrl;

    public ServiceRequest[] Requests => _requests.ToArray();

    public ServiceRequest[] RequestsTo(string path) => Requests.Where(r => r.Path == path).ToArray();

    public void Dispose()
    {
        _stop.Cancel();
        _server.Dispose();
    }
}
