using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace AnimalPark.Engine;

/// <summary>A picture read back from the screen: 8-bit RGB, rows from the top, 3 bytes per pixel.</summary>
public sealed class ScreenPixels
{
    public ScreenPixels(int width, int height, byte[] rgb)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgb.Length != checked(width * height * 3)) throw new ArgumentException("the pixels do not fill the picture", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    /// <summary>The picture as a PNG file (RGB, no alpha). Pure CPU work: any thread may call it.</summary>
    public byte[] EncodePng()
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = Width * 3;
                for (var y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(Rgb, y * row, row);
                }
            }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        file.Write(four);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.HashToUInt32(typed));
        file.Write(four);
    }
}

/// <summary>
/// Read-back of the screen for whoever asks: the pixels of the frame being drawn are taken once everything of it
/// is drawn and before it is shown, and handed over on the main thread. A headless run, which draws nothing, hands
/// over a black picture of its surface's size; a read that fails hands over nothing (null).
/// </summary>
public static class ScreenGrab
{
    static readonly List<Action<ScreenPixels?>> Pending = new();

    /// <summary>Asks for the pixels of the next drawn frame (this one, when asked before its drawing).</summary>
    public static void Request(Action<ScreenPixels?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (MainThread.IsMainThread) Pending.Add(done);
        else MainThread.Post(() => Pending.Add(done));
    }

    internal static bool HasPending => Pending.Count > 0;

    internal static void Serve(IPlatform platform)
    {
        if (Pending.Count == 0) return;
        var asked = Pending.ToArray();
        Pending.Clear();
        ScreenPixels? pixels = null;
        try { pixels = platform.ReadScreen(); }
        catch (Exception e) { Log.Exception(e, "reading the screen back"); }
        foreach (var done in asked)
        {
            try { done(pixels); }
            catch (Exception e) { Log.Exception(e, "a screen read-back's receiver"); }
        }
    }

    internal static void Reset() => Pending.Clear();
}
