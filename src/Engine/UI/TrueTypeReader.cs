/*
 * Turns the bytes of a font file into a Metrics object, keeping no state between calls. Read walks
 * the table directory for the offsets of five tables, takes the scale and line figures, fills one
 * advance per glyph, and last has ReadCmap choose a character map for ReadFormat4 or ReadFormat12
 * to load. The glyph count from maxp must come before those last two steps: it sizes the advances
 * and bounds the glyph numbers kept in the map. U16, S16 and U32 read big-endian values and go
 * through Need for the range check.
 */
using System.Buffers.Binary;

namespace CouchMonsters.Engine;

/// <summary>
/// Reads what text measuring needs from a TrueType file: units per em (head), ascender, descender, line gap and
/// the number of metrics (hhea), the advance widths (hmtx) and the character map (cmap format 4 or 12).
/// Throws <see cref="InvalidDataException"/> on a damaged file; <see cref="Font"/> turns that into a log line.
/// </summary>
internal static class TrueTypeReader
{
    /// <summary>
    /// Lengths are in font units, so they mean nothing until divided by UnitsPerEm: an advance of
    /// 1024 at 2048 units per em is half an em.
    /// </summary>
    internal sealed class Metrics
    {
        public int UnitsPerEm;
        public int Ascender;
        public int Descender;
        public int LineGap;
        public ushort[] Advances = [];
        /// <summary>
        /// Holds no entry for a character that maps to glyph 0 (the missing glyph), and each stored
        /// value is a valid index into Advances.
        /// </summary>
        public Dictionary<int, int> GlyphOfCodepoint = new();
    }

    public static Metrics Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("too short for a font file");
        int tableCount = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tableCount; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44; its tag
            // is at +0 and its table's offset at +8.
            int record = 12 + i * 16;
            Need(data, record, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(record, 4));
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(record + 8, 4)));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new InvalidDataException("a required table (head, hhea, hmtx, cmap, maxp) is missing");

        var m = new Metrics
        {
            UnitsPerEm = U16(data, head + 18),
            Ascender = S16(data, hhea + 4),
            Descender = S16(data, hhea + 6),
            LineGap = S16(data, hhea + 8),
        };
        if (m.UnitsPerEm == 0) throw new InvalidDataException("units per em is 0");
        int metricCount = U16(data, hhea + 34);
        int glyphCount = U16(data, maxp + 4);
        if (metricCount == 0 || metricCount > glyphCount) throw new InvalidDataException("bad number of horizontal metrics");

        m.Advances = new ushort[glyphCount];
        // Glyphs past metricCount share the last advance read. With 3 metrics and 5 glyphs, glyphs
        // 3 and 4 copy Advances[2], which the ascending loop has already filled.
        for (int g = 0; g < glyphCount; g++)
            m.Advances[g] = g < metricCount ? (ushort)U16(data, hmtx + g * 4) : m.Advances[metricCount - 1];

        ReadCmap(data, cmap, glyphCount, m.GlyphOfCodepoint);
        return m;
    }

    private static void ReadCmap(ReadOnlySpan<byte> data, int cmap, int glyphCount, Dictionary<int, int> map)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + checked((int)U32(data, rec + 4));
            int format = U16(data, sub);
            // Full-range Unicode maps beat those limited to 16-bit characters; rank 0 is never
            // picked, and on a tie the first one listed stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                (0, _, 12) => 2,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map of format 4 or 12");
        if (U16(data, best) == 12) ReadFormat12(data, best, glyphCount, map);
        else ReadFormat4(data, best, glyphCount, map);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int sub, int glyphCount, Dictionary<int, int> map)
    {
        int segCount = U16(data, sub + 6) / 2;
        // The extra 2 skips a padding word after the end codes. With 2 segments the four arrays
        // start at 14, 20, 24 and 28 from the subtable.
        int ends = sub + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2);
            int rangePos = ranges + s * 2, range = U16(data, rangePos);
            if (start > end) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 0xE000 with delta 0x2005 gives glyph 5.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position: at 100 with range 8,
                    // the segment's third character reads its glyph at 112.
                    int at = rangePos + range + (c - start) * 2;
                    glyph = U16(data, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < glyphCount) map[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int sub, int glyphCount, Dictionary<int, int> map)
    {
        long groups = U32(data, sub + 12);
        if (groups > 1 << 20) throw new InvalidDataException("too many character groups");
        for (int i = 0; i < groups; i++)
        {
            int g = sub + 16 + i * 12;
            long start = U32(data, g), end = U32(data, g + 4), glyph = U32(data, g + 8);
            // Bounds the work one group can cause before the loop below runs.
            if (end < start || end - start > 0x10FFFF) throw new InvalidDataException("bad character group");
            // Characters and glyphs advance together: start 65, end 67, glyph 10 maps 65 to 10, 66
            // to 11 and 67 to 12.
            for (long c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < glyphCount) map[(int)c] = (int)glyph;
        }
    }

    private static void Need(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || offset + length > data.Length) throw new InvalidDataException("a table points outside the file");
    }

    private static int U16(ReadOnlySpan<byte> d, int at)
    {
        Need(d, at, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    }

    private static int S16(ReadOnlySpan<byte> d, int at)
    {
        Need(d, at, 2);
        return BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    }

    private static uint U32(ReadOnlySpan<byte> d, int at)
    {
        Need(d, at, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    }
}
