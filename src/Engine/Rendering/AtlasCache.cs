using System.Buffers.Binary;
using System.Security.Cryptography;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// A packed glyph atlas kept in a file, so a later start reads it instead of rasterising every glyph again.
/// The file carries the key of what it was made from and a SHA-256 of its whole content: a file made from another
/// font, other characters or sizes, or one cut short or changed, is not used, and the atlas is made and kept anew.
/// </summary>
internal sealed class AtlasCache
{
    /// <summary>Changes whenever the file layout or the packing changes, so older files are rebuilt.</summary>
    public const int Version = 1;

    static readonly byte[] Magic = "APGLYPHS"u8.ToArray();
    const int SlotBytes = 7 * 4;

    public string Path { get; }

    AtlasCache(string path) => Path = path;

    public static AtlasCache For(string folder, string fontName, int em)
    {
        // the font's name is the shipped file's, but it must not lead the path anywhere else
        var safe = string.Concat(fontName.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_'));
        return new AtlasCache(System.IO.Path.Combine(folder, $"{safe}-{em}px.atlas"));
    }

    /// <summary>Reads the atlas into the slots and the page; false (and nothing changed) when there is no good one.</summary>
    public bool TryLoad(byte[] key, Dictionary<int, GlyphSlot> slots, AtlasPage page, out Rectangle white)
    {
        white = default;
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return false;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font atlas cache {Path} cannot be read ({e.Message}); the atlas is made anew");
            return false;
        }
        var why = Read(bytes, key, out var read);
        if (why is not null)
        {
            Log.Info($"font atlas cache {System.IO.Path.GetFileName(Path)} {why}; the atlas is made anew");
            return false;
        }
        var (width, height, w, parsed, pixels) = read!.Value;
        foreach (var (cp, slot) in parsed) slots[cp] = slot;
        page.Pixels = pixels;
        page.MipLevels = 1;
        page.Width = width;
        page.Height = height;
        white = w;
        return true;
    }

    /// <summary>Why the bytes are not a good atlas for the key (null when they are), and what they hold.</summary>
    internal static string? Read(byte[] bytes, byte[] key,
        out (int width, int height, Rectangle white, List<(int cp, GlyphSlot slot)> slots, byte[] pixels)? read)
    {
        read = null;
        const int head = 8 + 4 + 32 + 4 * 4 + 4 * 4 + 4;
        if (bytes.Length < head + 4 + 32) return "is cut short";
        var span = bytes.AsSpan();
        var body = span[..^32];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(span[^32..])) return "is damaged (its checksum does not match)";
        if (!span[..8].SequenceEqual(Magic)) return "is not an atlas file";
        var at = 8;
        int Int()
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at, 4));
            at += 4;
            return v;
        }
        if (Int() != Version) return "is of another version";
        if (!span.Slice(at, 32).SequenceEqual(key)) return "was made from another font, characters or size";
        at += 32;
        var width = Int();
        var height = Int();
        var whiteX = Int();
        var whiteY = Int();
        var whiteW = Int();
        var whiteH = Int();
        var count = Int();
        if (width is <= 0 or > 8192 || height is <= 0 or > 8192 || count < 0) return "holds impossible sizes";
        long pixelBytes = (long)width * height * 2;
        if ((long)at + (long)count * SlotBytes + 4 + pixelBytes + 32 != bytes.Length) return "holds impossible sizes";
        var slots = new List<(int, GlyphSlot)>(count);
        for (var i = 0; i < count; i++)
        {
            int cp = Int(), x = Int(), y = Int(), w = Int(), h = Int(), ox = Int(), oy = Int();
            if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height) return "holds a glyph outside its atlas";
            slots.Add((cp, new GlyphSlot(0, x, y, w, h, ox, oy)));
        }
        if (Int() != pixelBytes) return "holds impossible sizes";
        var pixels = bytes.AsSpan(at, (int)pixelBytes).ToArray();
        read = (width, height, new Rectangle(whiteX, whiteY, whiteW, whiteH), slots, pixels);
        return null;
    }

    /// <summary>
    /// Keeps the atlas (main page, before its mip levels) for later starts, written on a worker so the first frame
    /// does not wait for the disk; a failure is logged and changes nothing.
    /// </summary>
    public Task Save(byte[] key, Dictionary<int, GlyphSlot> slots, AtlasPage page, Rectangle white)
    {
        // the page's base pixels are not written to again once packed (the mip chain and the upload copy them)
        if (page.Pixels is not { } pixels || page.MipLevels != 1) return Task.CompletedTask;
        var main = slots.Where(s => s.Value.Page == 0).ToList();
        var (width, height) = (page.Width, page.Height);
        return Task.Run(() => Write(key, main, width, height, pixels, white));
    }

    void Write(byte[] key, List<KeyValuePair<int, GlyphSlot>> main, int width, int height, byte[] pixels, Rectangle white)
    {
        var length = 8 + 4 + 32 + 6 * 4 + 4 + main.Count * SlotBytes + 4 + pixels.Length + 32;
        var bytes = new byte[length];
        var at = 0;
        void Put(ReadOnlySpan<byte> b)
        {
            b.CopyTo(bytes.AsSpan(at));
            at += b.Length;
        }
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at, 4), v);
            at += 4;
        }
        Put(Magic);
        Int(Version);
        Put(key);
        Int(width);
        Int(height);
        Int((int)white.X);
        Int((int)white.Y);
        Int((int)white.Width);
        Int((int)white.Height);
        Int(main.Count);
        foreach (var (cp, s) in main)
        {
            Int(cp); Int(s.X); Int(s.Y); Int(s.W); Int(s.H); Int(s.OffX); Int(s.OffY);
        }
        Int(pixels.Length);
        Put(pixels);
        SHA256.HashData(bytes.AsSpan(0, at), bytes.AsSpan(at, 32));
        // written beside and moved over: a reader never sees half a file, and a failed write leaves the old one
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font atlas cache {Path} not written ({e.Message}); the next start makes the atlas again");
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        }
    }
}
