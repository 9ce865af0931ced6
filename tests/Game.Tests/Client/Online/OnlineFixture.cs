using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using AnimalPark.Engine;

namespace Game.Tests.Client.Online;

/// <summary>A headless engine on a hand-moved clock, in a temporary data folder, torn down after the test.</summary>
public sealed class OnlineEngine : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly string Folder;
    public readonly ManualClock Clock = new() { RealSeconds = 100 };

    public OnlineEngine()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ap-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Runtime = EngineRuntime.StartHeadless(new EngineOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            ResourcesFolder = Path.Combine(Folder, "Resources"),
            LogToFile = false,
            Clock = Clock,
        });
    }

    public HeadlessPlatform Platform => Runtime.Headless!;

    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs frames without moving the clock.</summary>
    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Runs frames and moves the clock by one frame's time before each.</summary>
    public void Play(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Runtime.Step();
        }
    }

    /// <summary>Steps frames (clock held) until the condition holds; fails the test after the real-time limit.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Runtime.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>A few frames (clock held) with pauses, so transfers started on the main thread reach the network.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            Runtime.Step();
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits in real time without running frames (for things that happen off the main thread).</summary>
    public static void WaitFor(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Reachability.Override = null;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Collects engine log lines for the duration of a test.</summary>
public sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string text) => _lines.Enqueue((level, text));

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Written -= OnWritten;
}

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
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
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
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

/// <summary>
/// A WebSocket server on 127.0.0.1 (HttpListener's WebSocket support): one connection at a time, every text it
/// receives queued for the test, and texts sent when the test asks.
/// </summary>
public sealed class LoopbackWsServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    WebSocket? _current;
    int _connections;

    public LoopbackWsServer()
    {
        Port = LoopbackServer.FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Loop();
    }

    public int Port { get; }
    public string Url => $"ws://127.0.0.1:{Port}/";
    public BlockingCollection<string> Received { get; } = new();
    public int Connections => Volatile.Read(ref _connections);
    public bool HasClient => _current is { State: WebSocketState.Open };

    async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            if (!ctx.Request.IsWebSocketRequest)
            {
                ctx.Response.StatusCode = 400;
                ctx.Response.Close();
                continue;
            }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    async Task Serve(HttpListenerContext ctx)
    {
        WebSocket ws;
        try { ws = (await ctx.AcceptWebSocketAsync(null)).WebSocket; }
        catch (Exception) { return; }
        _current = ws;
        Interlocked.Increment(ref _connections);
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (ws.State == WebSocketState.Open)
            {
                var r = await ws.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    break;
                }
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                Received.Add(Encoding.UTF8.GetString(message.ToArray()));
                message.SetLength(0);
            }
        }
        catch (Exception) { }
    }

    public void Send(string text)
    {
        var ws = _current ?? throw new InvalidOperationException("no client");
        lock (ws) ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>Drops the connection without a close handshake.</summary>
    public void Abort() => _current?.Abort();

    /// <summary>The next text the client sends, or a failed test after the limit.</summary>
    public string Next(double seconds = 10)
    {
        Assert.True(Received.TryTake(out var text, TimeSpan.FromSeconds(seconds)), "the server got no message");
        return text!;
    }

    /// <summary>True when nothing arrives within the wait.</summary>
    public bool Quiet(double seconds = 0.2) => !Received.TryTake(out _, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        _stop.Cancel();
        try { _current?.Abort(); } catch (Exception) { }
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
