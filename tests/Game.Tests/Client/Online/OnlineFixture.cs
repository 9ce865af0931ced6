using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using AnimalPark.Engine;

namespace Game.Tests.Client.Online;

/// <summary>A headless engine on a hand-moved clock, in a temporary data folder, torn down after the test.</summary>
public sealed class OnlineEngine : TestEngine
{
    public OnlineEngine() : this(new ManualClock { RealSeconds = 100 })
    {
    }

    OnlineEngine(ManualClock clock) : base(new TestEngineOptions { Prefix = "ap-online", Clock = clock }) => Clock = clock;

    public new ManualClock Clock { get; }

    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs frames and moves the clock by one frame's time before each.</summary>
    public void Play(int frames) => Play(frames, FrameSeconds);
}

/// <summary>
/// A WebSocket server on 127.0.0.1 (a TcpListener with the handshake done by hand and the framework's server-side
/// WebSocket on the stream): one connection at a time, every text it receives queued for the test, texts sent
/// when the test asks, and a hard drop of the TCP connection.
/// </summary>
public sealed class LoopbackWsServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly object _sendGate = new();
    WebSocket? _current;
    TcpClient? _currentTcp;
    int _connections;

    public LoopbackWsServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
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
            TcpClient tcp;
            try { tcp = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(tcp));
        }
    }

    async Task Serve(TcpClient tcp)
    {
        WebSocket ws;
        try
        {
            var stream = tcp.GetStream();
            var key = await ReadHandshake(stream);
            var accept = Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(
                Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n"));
            ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        }
        catch (Exception)
        {
            tcp.Dispose();
            return;
        }
        _current = ws;
        _currentTcp = tcp;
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

    static async Task<string> ReadHandshake(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed during the handshake");
            head.Append((char)one[0]);
        }
        foreach (var line in head.ToString().Split("\r\n"))
            if (line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))
                return line["Sec-WebSocket-Key:".Length..].Trim();
        throw new IOException("no key");
    }

    public void Send(string text)
    {
        var ws = _current ?? throw new InvalidOperationException("no client");
        lock (_sendGate) ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>Drops the TCP connection without a close handshake.</summary>
    public void Abort()
    {
        _current?.Abort();
        _currentTcp?.Client.Close(0);
    }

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
        try { Abort(); } catch (Exception) { }
        _listener.Stop();
    }
}
