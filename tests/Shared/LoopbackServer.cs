/*
 * The constructor picks a free port, starts an HttpListener on it and launches an accept loop that
 * hands each request to the test's handler on the thread pool. Handlers answer through Reply or
 * the context itself, and the response is closed after them. Dispose cancels Stopping first, then
 * stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace AnimalPark.TestSupport;

/// <summary>A real HTTP server on 127.0.0.1 for the duration of a test.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Func<HttpListenerContext, Task> _handle;
    readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Loop();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Released when the server is disposed: handlers that stall wait on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port, known only after Start; Stop releases it
        // for the HttpListener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, which ends the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a stalled handler does not hold up the next request.
            _ = Task.Run(async () =>
            {
                try { await _handle(ctx); }
                catch (Exception) { }
                finally { try { ctx.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    public static async Task Reply(HttpListenerContext ctx, string text, int status = 200) =>
        await Reply(ctx, Encoding.UTF8.GetBytes(text), status);

    public static async Task Reply(HttpListenerContext ctx, byte[] body, int status = 200)
    {
        ctx.Response.StatusCode = status;
        // Counts bytes, not characters ("é" is 2 in UTF-8), and is set before the first write
        // sends the headers.
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
