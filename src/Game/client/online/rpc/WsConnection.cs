using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace VeyPlugin.RPC;

/// <summary>
/// One WebSocket connection on <see cref="ClientWebSocket"/>. Its notifications (opened, message, closed) are
/// raised on the library's threads; after <see cref="Close"/> none is raised any more.
/// </summary>
internal sealed class WsConnection
{
    /// <summary>A longer text message ends the connection rather than filling memory.</summary>
    public static int MaxMessageBytes { get; set; } = 16 * 1024 * 1024;

    readonly ClientWebSocket _ws = new();
    readonly CancellationTokenSource _cts = new();
    readonly Channel<string> _outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    readonly TimeSpan _connectTimeout;
    volatile bool _detached;
    volatile bool _open;

    public Action? Opened;
    public Action<string>? Message;
    public Action? Closed;

    public WsConnection(TimeSpan connectTimeout) => _connectTimeout = connectTimeout;

    public bool IsOpen => _open && !_detached;

    public void Open(Uri uri) => _ = Task.Run(() => RunAsync(uri));

    /// <summary>Queues a text message; nothing when the connection is not open.</summary>
    public void Send(string text)
    {
        if (IsOpen) _outbox.Writer.TryWrite(text);
    }

    /// <summary>Detaches the notifications, sends what is queued and a close frame, then lets the socket go.</summary>
    public void Close()
    {
        _detached = true;
        _outbox.Writer.TryComplete();
        if (!_open) _cts.Cancel();
        // A peer that never answers the close frame does not keep the socket alive.
        _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => Cancel(), TaskScheduler.Default);
    }

    void Cancel()
    {
        try { _cts.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    async Task RunAsync(Uri uri)
    {
        Task? sender = null;
        try
        {
            using (var connect = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token))
            {
                connect.CancelAfter(_connectTimeout);
                await _ws.ConnectAsync(uri, connect.Token).ConfigureAwait(false);
            }
            _open = true;
            if (!_detached) Opened?.Invoke();
            sender = SendLoop();
            await ReceiveLoop().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException
                                      or InvalidOperationException or ArgumentException)
        {
            // Every way of failing ends in the one closed notification below.
        }
        finally
        {
            _open = false;
            _outbox.Writer.TryComplete();
            Cancel();
            if (sender is not null) await sender.ConfigureAwait(false);
            _ws.Dispose();
            if (!_detached) Closed?.Invoke();
        }
    }

    async Task ReceiveLoop()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var message = new MemoryStream();
            while (true)
            {
                var r = await _ws.ReceiveAsync(buffer.AsMemory(), _cts.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close) return;
                message.Write(buffer, 0, r.Count);
                if (message.Length > MaxMessageBytes) return;
                if (!r.EndOfMessage) continue;
                if (r.MessageType == WebSocketMessageType.Text && !_detached)
                    Message?.Invoke(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                message.SetLength(0);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    async Task SendLoop()
    {
        try
        {
            await foreach (var text in _outbox.Reader.ReadAllAsync(_cts.Token).ConfigureAwait(false))
                await _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _cts.Token).ConfigureAwait(false);
            // The outbox was closed by Close(): say goodbye after the queued messages.
            if (_detached && _ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token);
                wait.CancelAfter(TimeSpan.FromSeconds(2));
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", wait.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // A failed send leaves a broken socket; the receive loop ends below.
        }
        finally
        {
            Cancel();
        }
    }
}
