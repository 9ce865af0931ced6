using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace AnimalPark.Engine;

/// <summary>
/// One web transfer, polled from the main thread: <see cref="IsDone"/>, <see cref="Error"/> (null on success;
/// a text for a transport failure, a time-out or an HTTP status of 400 and above), <see cref="Text"/> and
/// <see cref="Bytes"/>. No cookies, no retries. "file://" addresses are read from disk.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = true,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request carries its own
    };

    /// <summary>Largest reply body kept; a bigger one fails instead of filling memory.</summary>
    public static long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    readonly CancellationTokenSource _cts = new();
    volatile bool _done;
    readonly ManualResetEventSlim _ended = new();
    string? _endError;
    long _received;
    long _expected = -1;

    WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public string Url { get; }
    public string Method { get; }
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest body this request keeps, below <see cref="MaxResponseBytes"/> for a service whose replies are small.</summary>
    public long? MaxBytes { get; init; }

    public bool IsDone => _done;
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    public string Text => Encoding.UTF8.GetString(Bytes);
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Download progress 0..1 (1 when done).</summary>
    public float Progress => _done ? 1f : _expected > 0 ? Math.Clamp(_received / (float)_expected, 0f, 0.99f) : 0f;

    /// <summary>Raised on the main thread once the transfer has ended, whatever the outcome.</summary>
    public event Action<WebRequest>? Completed;

    public static WebRequest Get(string url, TimeSpan? timeout = null, long? maxBytes = null) =>
        Begin(new WebRequest(url, "GET") { Timeout = timeout ?? TimeSpan.FromSeconds(30), MaxBytes = maxBytes },
            () => new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>A form post (application/x-www-form-urlencoded), fields in the given order.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        var list = fields.ToList();
        return Begin(new WebRequest(url, "POST") { Timeout = timeout ?? TimeSpan.FromSeconds(30) }, () =>
            new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(list) });
    }

    /// <summary>A post of raw bytes with exactly the given headers (content headers included).</summary>
    public static WebRequest PostRaw(string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers, TimeSpan? timeout = null)
    {
        var list = headers.ToList();
        return Begin(new WebRequest(url, "POST") { Timeout = timeout ?? TimeSpan.FromSeconds(30) }, () =>
        {
            var msg = new HttpRequestMessage(HttpMethod.Post, url);
            var content = new ByteArrayContent(body);
            content.Headers.Clear();
            foreach (var (k, v) in list)
            {
                if (!content.Headers.TryAddWithoutValidation(k, v)) msg.Headers.TryAddWithoutValidation(k, v);
            }
            msg.Content = content;
            return msg;
        });
    }

    /// <summary>Stops the transfer; it ends with the error "Request aborted".</summary>
    public void Abort() => _cts.Cancel();

    public void Dispose() => _cts.Dispose();

    static WebRequest Begin(WebRequest req, Func<HttpRequestMessage> make)
    {
        // Only an explicit "file://" address reads from disk; "/api/x" is a relative web path, not a file.
        Uri.TryCreate(req.Url, UriKind.Absolute, out var uri);
        if (uri is not null && uri.IsFile && req.Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            _ = Task.Run(() => req.ReadFile(uri.LocalPath));
            return req;
        }
        if (uri is null || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.FinishLater(error: $"Cannot resolve destination host: bad address '{req.Url}'");
            return req;
        }
        HttpRequestMessage msg;
        try { msg = make(); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            req.FinishLater(error: "Bad request: " + e.Message);
            return req;
        }
        _ = req.SendAsync(msg);
        return req;
    }

    void ReadFile(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            Bytes = bytes;
            StatusCode = 200;
            FinishLater(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FinishLater("Cannot read file: " + e.Message);
        }
    }

    async Task SendAsync(HttpRequestMessage msg)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token, timeout.Token);
        string? error = null;
        try
        {
            using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            StatusCode = (int)resp.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            ResponseHeaders = headers;
            _expected = resp.Content.Headers.ContentLength ?? -1;
            var cap = MaxBytes is { } own ? Math.Min(own, MaxResponseBytes) : MaxResponseBytes;
            // A declared length over the cap is refused before a byte is read.
            if (_expected > cap) throw new InvalidDataException($"reply too large ({_expected} bytes declared, at most {cap})");
            await using var stream = await resp.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            Bytes = await ReadCapped(stream, _expected, cap, linked.Token).ConfigureAwait(false);
            if (StatusCode >= 400) error = $"HTTP/1.1 {StatusCode} {resp.ReasonPhrase}";
        }
        catch (OperationCanceledException)
        {
            error = _cts.IsCancellationRequested ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            error = e.HttpRequestError == HttpRequestError.NameResolutionError
                ? "Cannot resolve destination host"
                : "Cannot connect to destination host: " + e.Message;
        }
        catch (InvalidDataException e)
        {
            error = "Bad reply: " + e.Message;
        }
        catch (IOException e)
        {
            error = "Connection lost: " + e.Message;
        }
        finally { msg.Dispose(); }
        FinishLater(error);
    }

    /// <summary>
    /// The body, never holding more than the cap: into one array of the declared length when there is one, else
    /// in small pieces joined once at the end. Reading stops at the first byte past the cap.
    /// </summary>
    async Task<byte[]> ReadCapped(Stream stream, long declared, long cap, CancellationToken token)
    {
        if (declared >= 0)
        {
            var body = new byte[declared];
            var at = 0;
            while (at < body.Length)
            {
                var n = await stream.ReadAsync(body.AsMemory(at), token).ConfigureAwait(false);
                if (n == 0) throw new IOException($"reply cut short at {at} of {declared} bytes");
                at += n;
                Interlocked.Add(ref _received, n);
            }
            return body;
        }
        // Pieces below the large-object size, so what a failed read leaves behind goes with the next collection.
        const int Piece = 64 * 1024;
        var pieces = new List<byte[]>();
        long total = 0;
        while (true)
        {
            var piece = new byte[Piece];
            var filled = 0;
            while (filled < Piece)
            {
                var n = await stream.ReadAsync(piece.AsMemory(filled), token).ConfigureAwait(false);
                if (n == 0) break;
                filled += n;
                total += n;
                Interlocked.Add(ref _received, n);
                if (total > cap) throw new InvalidDataException($"reply too large (more than {cap} bytes)");
            }
            if (filled > 0) pieces.Add(filled == Piece ? piece : piece.AsSpan(0, filled).ToArray());
            if (filled < Piece) break;
        }
        var all = new byte[total];
        var pos = 0;
        foreach (var p in pieces)
        {
            p.CopyTo(all, pos);
            pos += p.Length;
        }
        return all;
    }

    void FinishLater(string? error)
    {
        _endError = error;
        _ended.Set();
        MainThread.Post(Complete);
    }

    // Runs once, from the next frame's queue or from a blocking wait, whichever comes first.
    void Complete()
    {
        if (_done) return;
        Error = _endError;
        _done = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "web request callback"); }
    }

    /// <summary>
    /// Blocks until the transfer has ended and completes it on the calling thread, so that a main-thread
    /// caller (whose frame queue cannot run meanwhile) sees the result at once. False when the limit passed.
    /// </summary>
    public bool WaitForCompletion(TimeSpan? limit = null)
    {
        if (_done) return true;
        if (!_ended.Wait(limit ?? System.Threading.Timeout.InfiniteTimeSpan)) return false;
        if (MainThread.IsMainThread) Complete();
        else while (!_done) Thread.Sleep(1);
        return true;
    }
}

/// <summary>
/// Whether the machine has a network at all (the game still runs without one). Asking the system opens files
/// and sockets, so the answer is kept and asked again at most every few seconds, or at once after the system
/// says its network changed.
/// </summary>
public static class Reachability
{
    /// <summary>How long an answer is kept.</summary>
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(5);

    static readonly object Gate = new();
    static bool _known;
    static bool _value;
    static long _askedAt;
    static bool _listening;

    /// <summary>Tests set this to pretend the network is gone or back.</summary>
    public static bool? Override { get; set; }

    /// <summary>The system's answer (tests count or replace it).</summary>
    internal static Func<bool> Probe { get; set; } = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable;

    /// <summary>Milliseconds of a monotonic clock (tests move it).</summary>
    internal static Func<long> Now { get; set; } = () => Environment.TickCount64;

    public static bool IsReachable
    {
        get
        {
            if (Override is { } o) return o;
            lock (Gate)
            {
                var now = Now();
                if (_known && now - _askedAt < (long)RecheckAfter.TotalMilliseconds) return _value;
                Listen();
                _value = Probe();
                _known = true;
                _askedAt = now;
                return _value;
            }
        }
    }

    /// <summary>Forgets the kept answer (the system's change notification, and tests).</summary>
    internal static void Invalidate()
    {
        lock (Gate) _known = false;
    }

    static void Listen()
    {
        if (_listening) return;
        _listening = true;
        try
        {
            System.Net.NetworkInformation.NetworkChange.NetworkAddressChanged += (_, _) => Invalidate();
            System.Net.NetworkInformation.NetworkChange.NetworkAvailabilityChanged += (_, _) => Invalidate();
        }
        catch (Exception e) when (e is System.Net.NetworkInformation.NetworkInformationException or PlatformNotSupportedException)
        {
            // Without notifications the few-second recheck still holds.
        }
    }
}
