/*
 * Reads glyph indexes, advance widths and line metrics straight out of the bytes of a single-face
 * OpenType or TrueType file. Parse runs the constructor, which checks the signature, finds the
 * four tables it needs, reads the metrics and picks one character map. After that nothing changes:
 * GlyphIndex searches the chosen map in the layout its format demands, and AdvanceUnits takes the
 * glyph index that comes out. Widths and metrics are in font units, so a caller scales them by
 * size / UnitsPerEm.
 */
using System.Buffers.Binary;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// The few OpenType tables text layout needs: em size, line metrics, the character map and advance widths.
/// Raylib's loader reports zero advance for glyphs without ink (no-break and ideographic spaces) and cannot
/// tell such a glyph from a missing one, so we read these straight from the file.
/// </summary>
internal sealed class FontFile
{
    readonly byte[] _data;
    readonly int _cmap;          // offset of the chosen cmap subtable
    readonly int _cmapFormat;
    readonly int _hmtx;
    readonly int _hMetricCount;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }   // negative below the baseline
    public int LineGap { get; }

    FontFile(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new InvalidDataException("font file too short");
        uint tag = U32(0);
        if (tag == 0x74746366) // 'ttcf'
            throw new InvalidDataException("font collections (.ttc) are not supported: ship a single .otf or .ttf face");
        if (tag is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException("not an OpenType or TrueType font");

        // -1 marks a table not met yet. Records are 16 bytes each after a 12-byte header, with the
        // tag first and the table's offset from the file's start at byte 8.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            uint t = U32(rec);
            int offset = (int)U32(rec + 8);
            switch (t)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("font lacks head/hhea/hmtx/cmap");

        UnitsPerEm = U16(head + 18);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _hMetricCount = U16(hhea + 34);
        _hmtx = hmtx;
        // A metric count of zero would make AdvanceUnits index entry -1, and an em of zero could
        // not be divided by.
        if (UnitsPerEm == 0 || _hMetricCount == 0 || Ascender <= Descender) throw new InvalidDataException("font metrics are broken");

        (_cmap, _cmapFormat) = PickCmap(cmap);
    }

    /// <summary>
    /// A read past the end throws from AsSpan; it is turned into InvalidDataException here, the
    /// type Fonts.CanDraw catches to treat a font as having no map.
    /// </summary>
    public static FontFile Parse(byte[] data)
    {
        try { return new FontFile(data); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException("font file is truncated"); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("font file is truncated"); }
    }

    /// <summary>Glyph index of a codepoint; 0 when the font has no glyph for it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return _cmapFormat == 12 ? Lookup12(codepoint) : Lookup4(codepoint);
    }

    public int AdvanceUnits(int glyph)
    {
        // Glyphs past the last full entry share its advance: with 3 entries, glyph 10 reads entry
        // 2. An entry is 4 bytes, the advance first and the side bearing after it.
        int i = Math.Min(glyph, _hMetricCount - 1);
        return U16(_hmtx + i * 4);
    }

    (int offset, int format) PickCmap(int cmap)
    {
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // Prefer full-Unicode tables (format 12), then the BMP table (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            // Strictly less, so the first of two equally ranked subtables wins and an unranked one
            // is never picked.
            if (rank < bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        return (best, bestFormat);
    }

    int Lookup4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int segX2 = U16(_cmap + 6);
        // Four parallel arrays of segX2 bytes follow each other, with 2 bytes of padding after the
        // first. For segX2 = 8 they start at 14, 24, 32 and 40 from the subtable.
        int ends = _cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        // Finds the first segment whose end is not below cp. The loop can also stop on the last
        // segment when cp lies beyond it, or in a gap between segments, hence the check of both
        // ends below.
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < cp) lo = mid + 1; else hi = mid;
        }
        int start = U16(starts + lo * 2);
        if (U16(ends + lo * 2) < cp || start > cp) return 0;
        int delta = I16(deltas + lo * 2);
        int rangeAt = ranges + lo * 2;
        int range = U16(rangeAt);
        // No glyph array for this segment: the index is cp plus delta, modulo 65536. For cp 65 and
        // delta -29 that is glyph 36.
        if (range == 0) return (cp + delta) & 0xFFFF;
        // The range value is a byte distance counted from its own position in the file, so rangeAt
        // is part of the address.
        int g = U16(rangeAt + range + 2 * (cp - start));
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    /// <summary>
    /// Binary search over sorted 12-byte groups of first codepoint, last codepoint and first glyph.
    /// In a group from 0x4E00 that starts at glyph 500, 0x4E05 gives 505.
    /// </summary>
    int Lookup12(int cp)
    {
        int groups = (int)U32(_cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int g = _cmap + 16 + mid * 12;
            uint first = U32(g), last = U32(g + 4);
            if (cp < first) hi = mid - 1;
            else if (cp > last) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)cp - first);
        }
        return 0;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
