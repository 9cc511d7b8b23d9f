/*
 * Turns a font file's bytes into an object that answers character and width queries. Parse walks
 * the table directory, reads the metrics through the bounds-checked Reader, expands the widths
 * into one array and has ReadCmap reduce the chosen character map to a list of code ranges. After
 * that, GlyphIndex finds the range holding a code point and CmapSegment.Resolve computes the
 * glyph, and AdvanceWidth then takes that glyph number. The byte array stays in use after parsing,
 * because some ranges look their glyphs up in it on demand.
 */
using System.Buffers.Binary;

namespace Qv.Engine.Rendering.Text;

/// <summary>
/// The metrics of a TrueType font read straight from its tables (head, hhea, maxp, hmtx, cmap):
/// enough to map characters to glyphs and to lay out and measure text without a graphics context.
/// Outlines are left to the backend that rasterizes them.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Indexed by glyph. Parse rejects a metric count of 0, so there is at least one entry for
    /// AdvanceWidth to fall back on when a glyph is out of range.
    /// </summary>
    readonly ushort[] _advances;
    /// <summary>
    /// GlyphIndex searches this by halving, so ranges must be ascending and must not overlap.
    /// ReadCmap keeps them in the file's order.
    /// </summary>
    readonly CmapSegment[] _segments;
    /// <summary>
    /// The array given to Parse, not a copy. Resolve reads glyph numbers from it at lookup time, so
    /// its contents must not change while the font is in use.
    /// </summary>
    readonly byte[] _data;

    TrueTypeFont(string source, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, CmapSegment[] segments, int glyphCount)
    {
        Source = source;
        _data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _segments = segments;
        GlyphCount = glyphCount;
    }

    public string Source { get; }
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (hhea).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units, negative (hhea).</summary>
    public int Descender { get; }

    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>The file's bytes, for backends that rasterize the glyphs.</summary>
    public ReadOnlySpan<byte> Data => _data;

    internal byte[] DataArray => _data;

    public static TrueTypeFont Load(string path) => Parse(File.ReadAllBytes(path), path);

    public static TrueTypeFont Parse(byte[] data, string source)
    {
        ArgumentNullException.ThrowIfNull(data);
        var reader = new Reader(data, source);
        uint version = reader.U32(0);
        if (version == 0x74746366) // "ttcf"
            throw new InvalidDataException($"{source}: font collections (.ttc) are not supported; use a .ttf");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException($"{source}: not a TrueType or OpenType font (version 0x{version:X8})");

        int tableCount = reader.U16(4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1;
        for (int i = 0; i < tableCount; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the table's offset
            // from the start of the file at byte 8. Record 2 starts at 12 + 32 = 44, so its offset
            // is read at 52.
            int record = 12 + i * 16;
            uint tag = reader.U32(record);
            int offset = (int)reader.U32(record + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0)
            throw new InvalidDataException($"{source}: a required table (head, hhea, hmtx, maxp, cmap) is missing");

        int unitsPerEm = reader.U16(head + 18);
        if (unitsPerEm == 0)
            throw new InvalidDataException($"{source}: unitsPerEm is 0 in the head table at offset {head}");
        int ascender = reader.I16(hhea + 4);
        int descender = reader.I16(hhea + 6);
        int lineGap = reader.I16(hhea + 8);
        int metricCount = reader.U16(hhea + 34);
        int glyphCount = reader.U16(maxp + 4);
        // The loop below repeats the entry at metricCount - 1, which does not exist when the count
        // is 0.
        if (metricCount == 0)
            throw new InvalidDataException($"{source}: numberOfHMetrics is 0 in the hhea table at offset {hhea}");

        var advances = new ushort[Math.Max(glyphCount, metricCount)];
        // Metric records are 4 bytes with the advance first. Glyphs past the last record share its
        // advance: with 3 records and 5 glyphs, glyphs 3 and 4 get the width of glyph 2.
        for (int g = 0; g < advances.Length; g++)
            advances[g] = g < metricCount ? (ushort)reader.U16(hmtx + g * 4) : advances[metricCount - 1];

        CmapSegment[] segments = ReadCmap(reader, cmap, source);
        return new TrueTypeFont(source, data, unitsPerEm, ascender, descender, lineGap, advances, segments,
            glyphCount);
    }

    /// <summary>The glyph for a Unicode code point, 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        int lo = 0, hi = _segments.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            ref readonly CmapSegment s = ref _segments[mid];
            if (codepoint > s.End)
                lo = mid + 1;
            else if (codepoint < s.Start)
                hi = mid - 1;
            else
                return s.Resolve(codepoint, _data);
        }
        // The code point fell in a gap between ranges or outside them all.
        return 0;
    }

    /// <summary>
    /// A code point that a range covers but maps to glyph 0 counts as absent too.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph) =>
        (uint)glyph < (uint)_advances.Length ? _advances[glyph] : _advances[^1];

    /// <summary>
    /// Font units to pixels for a font drawn at <paramref name="size"/>: the size is the distance from
    /// the highest ascender to the lowest descender, as rasterizers that bake by pixel height use it.
    /// </summary>
    public float ScaleForSize(float size) => size / (Ascender - Descender);

    static CmapSegment[] ReadCmap(Reader reader, int cmap, string source)
    {
        int count = reader.U16(cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = reader.U16(record);
            int encoding = reader.U16(record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)reader.U32(record + 4);
            int format = reader.U16(offset);
            // Full-repertoire Unicode tables beat BMP-only ones.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the first of two equally ranked subtables wins and one of rank
            // 0 is never taken.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0)
            throw new InvalidDataException($"{source}: no Unicode cmap subtable of format 4 or 12");

        if (reader.U16(best) == 12)
        {
            int groups = (int)reader.U32(best + 12);
            var segments = new CmapSegment[groups];
            for (int i = 0; i < groups; i++)
            {
                int g = best + 16 + i * 12;
                // The address is -1 because Resolve returns for sequential ranges before looking
                // at it.
                segments[i] = new CmapSegment((int)reader.U32(g), (int)reader.U32(g + 4),
                    (int)reader.U32(g + 8), -1, Sequential: true);
            }
            return segments;
        }

        // The file stores twice the segment count. Four parallel arrays of 2-byte values follow,
        // with 2 padding bytes after the first: for 3 segments they start at best + 14, + 22, + 28
        // and + 34.
        int segCount = reader.U16(best + 6) / 2;
        int ends = best + 14;
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        var list = new List<CmapSegment>(segCount);
        for (int i = 0; i < segCount; i++)
        {
            int start = reader.U16(starts + i * 2);
            int end = reader.U16(ends + i * 2);
            // This is the closing marker of the segment list and maps no real character.
            if (start == 0xFFFF && end == 0xFFFF)
                continue;
            int rangeOffset = reader.U16(rangeOffsets + i * 2);
            // A non-zero idRangeOffset points, from its own position, into glyphIdArray.
            int glyphAddress = rangeOffset == 0 ? -1 : rangeOffsets + i * 2 + rangeOffset;
            list.Add(new CmapSegment(start, end, reader.I16(deltas + i * 2), glyphAddress, Sequential: false));
        }
        return list.ToArray();
    }

    readonly record struct CmapSegment(int Start, int End, int DeltaOrFirstGlyph, int GlyphAddress, bool Sequential)
    {
        /// <summary>
        /// Expects a code point within Start..End, which GlyphIndex has checked.
        /// </summary>
        public int Resolve(int codepoint, byte[] data)
        {
            // With Start 65 and first glyph 36, code point 67 gives 36 + 2 = 38.
            if (Sequential)
                return DeltaOrFirstGlyph + (codepoint - Start);
            // Glyph arithmetic is modulo 65536, and the mask also brings negative sums back into
            // range: code point 5 with delta -10 gives 65531.
            if (GlyphAddress < 0)
                return (codepoint + DeltaOrFirstGlyph) & 0xFFFF;
            int address = GlyphAddress + (codepoint - Start) * 2;
            // A bad address in the font only shows up here, during lookup, so it yields the
            // missing glyph rather than an exception.
            if (address + 1 >= data.Length)
                return 0;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(address));
            // A stored 0 means no glyph, so the delta must not be added to it, or it would turn
            // into some unrelated glyph.
            return glyph == 0 ? 0 : (glyph + DeltaOrFirstGlyph) & 0xFFFF;
        }
    }

    readonly struct Reader(byte[] data, string source)
    {
        public int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(Slice(offset, 2));
        public int I16(int offset) => BinaryPrimitives.ReadInt16BigEndian(Slice(offset, 2));
        public uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(Slice(offset, 4));

        ReadOnlySpan<byte> Slice(int offset, int length)
        {
            // A truncated or corrupt file thus fails with an error naming the font and the offset.
            if (offset < 0 || offset + length > data.Length)
                throw new InvalidDataException($"{source}: read of {length} bytes at offset {offset} is past the end ({data.Length} bytes)");
            return data.AsSpan(offset, length);
        }
    }
}
