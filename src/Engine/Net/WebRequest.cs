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

    public static WebRequest Get(string url, TimeSpan? timeout = null) =>
        Begin(new WebRequest(url, "GET") { Timeout = timeout ?? TimeSpan.FromSeconds(30) }, () => new HttpRequestMessage(HttpMethod.Get, url));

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
            if (_expected > MaxResponseBytes) throw new InvalidDataException("reply too large");
            await using var stream = await resp.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, linked.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, n);
                Interlocked.Add(ref _received, n);
                if (buffer.Length > MaxResponseBytes) throw new InvalidDataException("reply too large");
            }
            Bytes = buffer.ToArray();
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

/// <summary>Whether the machine has a network at all (the game still runs without one).</summary>
public static class Reachability
{
    /// <summary>Tests set this to pretend the network is gone or back.</summary>
    public static bool? Override { get; set; }

    public static bool IsReachable => Override ?? System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
}
