using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Text;
using VeyPlugin.Data.Json;
using VeyPlugin.VeyGameCenter;

namespace Game.Tests.Client.Online;

/// <summary>The game's identity as a test sets it.</summary>
public sealed class TestGameConfig : VeyGameConfig
{
    public string? AppID { get; set; } = "0123456789ABCDEF0123456789ABCDEF";
    public string? UDID { get; set; } = "dev-1";
    public string? PkgType { get; set; } = "desktop";
    public string? PkgVersion { get; set; } = "110.3";
    public JObject? DeviceInfo { get; set; } = new() { ["os"] = "linux" };
}

/// <summary>One request as the fake game service saw it.</summary>
public sealed record ServiceCall(string Path, string Kind, JObject? Body, string BodyText, IReadOnlyDictionary<string, string> Headers, int RawLength);

/// <summary>
/// A fake game service on 127.0.0.1: it inflates every body, records the call and answers with what
/// <see cref="Answer"/> says for that kind (by default {"P":{}}).
/// </summary>
public sealed class FakeGameService : IDisposable
{
    public readonly LoopbackServer Http;
    public readonly ConcurrentQueue<ServiceCall> Calls = new();

    /// <summary>Kind ("Report.Upload") to (status, body); run on the server's thread for every call.</summary>
    public Func<string, (int Status, byte[] Body)> Answer = _ => (200, "{\"P\":{}}"u8.ToArray());

    /// <summary>When set, answers wait until it is released.</summary>
    public SemaphoreSlim? Gate;

    public FakeGameService()
    {
        Http = new LoopbackServer(async ctx =>
        {
            using var raw = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(raw);
            var text = Inflate(raw.ToArray());
            var path = ctx.Request.Url!.AbsolutePath;
            var kind = KindOf(path);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string name in ctx.Request.Headers) headers[name] = ctx.Request.Headers[name]!;
            Calls.Enqueue(new ServiceCall(path, kind, JToken.OptParse(text, null) as JObject, text, headers, (int)raw.Length));
            if (Gate is { } gate)
            {
                try { await gate.WaitAsync(Http!.Stopping); } catch (OperationCanceledException) { return; }
            }
            var (status, body) = Answer(kind);
            await LoopbackServer.Reply(ctx, body, status);
        });
        VeyGameCenter.BASE_URL = Http.BaseUrl;
    }

    static string KindOf(string path) => path.StartsWith("/api/", StringComparison.Ordinal) ? path[5..] : path;

    public static string Inflate(byte[] raw)
    {
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(raw), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            inflate.CopyTo(plain);
            return Encoding.UTF8.GetString(plain.ToArray());
        }
        catch (InvalidDataException)
        {
            return "<not raw deflate>";
        }
    }

    public ServiceCall[] Of(string path) => Calls.Where(c => c.Kind == path).ToArray();

    public void Dispose()
    {
        Http.Dispose();
        VeyGameCenter.BASE_URL = "";
    }
}

/// <summary>A headless engine with the game-service client's class-wide state forgotten before and after.</summary>
public sealed class GameServiceEngine : IDisposable
{
    public readonly OnlineEngine Engine;

    public GameServiceEngine()
    {
        VeyGameCenter.ResetForTests();
        Engine = new OnlineEngine();
    }

    public void Dispose()
    {
        Engine.Dispose();
        VeyGameCenter.ResetForTests();
        VeyGameCenter.RequestTimeout = TimeSpan.FromSeconds(30);
    }
}

/// <summary>Records the answers of one request callback.</summary>
public sealed class Answers
{
    public readonly List<(string? Net, string? Service, JToken? Payload)> Got = new();

    public VeyRequestCallback Callback => (n, s, p) => Got.Add((n, s, p));
}
