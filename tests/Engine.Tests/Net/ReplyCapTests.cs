/*
 * Runs real HTTP replies from a loopback server against the size limit of WebRequest, both the
 * global MaxResponseBytes and a limit given per request. Each test runs with a declared length and
 * with a chunked body, because a chunked reply reveals its size only while it is being read. The
 * global limit is static, so the constructor sets it for each test and Dispose restores the old
 * value. The tests step the engine until the request is done or a deadline passes.
 */
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Engine.Tests.Core;

namespace Engine.Tests.Net;

/// <summary>A reply larger than the cap never fills memory: refused on its declared length, or cut at the cap.</summary>
public class ReplyCapTests : IDisposable
{
    const long Cap = 32L * 1024 * 1024;
    readonly long _oldCap = WebRequest.MaxResponseBytes;

    public ReplyCapTests() => WebRequest.MaxResponseBytes = Cap;

    public void Dispose() => WebRequest.MaxResponseBytes = _oldCap;

    /// <summary>
    /// Sends the given number of bytes from one reused 256 KiB block. The server shares the process
    /// with the client, so building the whole body here would count towards the memory being
    /// measured.
    /// </summary>
    static async Task Flood(System.Net.HttpListenerContext ctx, bool declare, long bytes)
    {
        if (declare) ctx.Response.ContentLength64 = bytes;
        else ctx.Response.SendChunked = true;
        var block = new byte[256 * 1024];
        Array.Fill(block, (byte)'x');
        for (long sent = 0; sent < bytes; sent += block.Length)
            await ctx.Response.OutputStream.WriteAsync(block);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flood_larger_than_the_cap_fails_and_managed_memory_stays_under_twice_the_cap(bool declared)
    {
        using var e = new HeadlessEngine();
        // Eight times the cap is 256 MiB, so a client that buffered the whole reply would go far
        // beyond the 64 MiB allowed below.
        using var server = new LoopbackServer(ctx => Flood(ctx, declared, 8 * Cap));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Taken after a full collection, finalizers and a second collection, so garbage from
        // earlier tests does not raise the starting point and hide growth.
        var baseline = GC.GetTotalMemory(false);
        long peak = baseline;
        var sampling = true;
        var sampler = new Thread(() =>
        {
            while (Volatile.Read(ref sampling))
            {
                var now = GC.GetTotalMemory(false);
                // Only this thread writes peak once it has started, so the separate read and
                // exchange cannot lose a higher value.
                if (now > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, now);
                Thread.Sleep(1);
            }
        });
        sampler.Start();
        WebRequest r;
        try
        {
            r = WebRequest.Get(server.Url + "big", TimeSpan.FromSeconds(60));
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!r.IsDone && DateTime.UtcNow < deadline) { e.Step(); Thread.Sleep(2); }
        }
        finally
        {
            Volatile.Write(ref sampling, false);
            // Joining in the finally block stops the sampler even when the request throws, and
            // makes peak final before it is read.
            sampler.Join();
        }
        Assert.True(r.IsDone, "request never finished");
        Assert.NotNull(r.Error);
        Assert.Contains("reply too large", r.Error);
        Assert.Empty(r.Bytes);
        var grown = peak - baseline;
        Assert.True(grown < 2 * Cap, $"managed memory grew by {grown / (1024 * 1024)} MB for a cap of {Cap / (1024 * 1024)} MB");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_within_the_cap_arrives_whole(bool declared)
    {
        using var e = new HeadlessEngine();
        // The odd 17 bytes keep the body from being a whole number of power-of-two blocks, so the
        // last read is a partial one.
        const int size = 3 * 1024 * 1024 + 17;
        using var server = new LoopbackServer(async ctx =>
        {
            var body = new byte[size];
            for (var i = 0; i < body.Length; i++) body[i] = (byte)(i * 7);
            if (declared) ctx.Response.ContentLength64 = size;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(body);
        });
        var r = WebRequest.Get(server.Url + "ok");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!r.IsDone && DateTime.UtcNow < deadline) { e.Step(); Thread.Sleep(2); }
        Assert.Null(r.Error);
        Assert.Equal(size, r.Bytes.Length);
        // Compares 1000 bytes spaced 3011 apart, up to index 3,007,989, with the pattern the
        // server wrote; a shifted or repeated block would break the match.
        Assert.All(Enumerable.Range(0, 1000).Select(i => i * 3011 % size), i => Assert.Equal((byte)(i * 7), r.Bytes[i]));
    }

    [Theory]
    // Body size, declared, kept.
    [InlineData(256, true, true)]
    [InlineData(256, false, true)]
    [InlineData(257, true, false)]
    [InlineData(300_000, false, false)]
    public void A_request_s_own_cap_keeps_a_body_up_to_it_and_refuses_a_bigger_one(int size, bool declared, bool kept)
    {
        using var e = new HeadlessEngine();
        using var server = new LoopbackServer(async ctx =>
        {
            if (declared) ctx.Response.ContentLength64 = size;
            else ctx.Response.SendChunked = true;
            var body = new byte[size];
            Array.Fill(body, (byte)'7');
            await ctx.Response.OutputStream.WriteAsync(body);
        });
        // The request's own limit of 256 bytes applies although the global cap is 32 MiB. The rows
        // put 256 on the kept side and 257 on the refused side, so the limit itself is still
        // allowed.
        var r = WebRequest.Get(server.Url + "small", maxBytes: 256);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!r.IsDone && DateTime.UtcNow < deadline) { e.Step(); Thread.Sleep(2); }
        Assert.True(r.IsDone, "request never finished");
        if (kept)
        {
            Assert.Null(r.Error);
            Assert.Equal(size, r.Bytes.Length);
        }
        else
        {
            Assert.Contains("reply too large", r.Error);
            Assert.Empty(r.Bytes);
        }
    }
}
