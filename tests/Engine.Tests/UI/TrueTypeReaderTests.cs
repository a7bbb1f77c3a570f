/*
 * Builds a small TrueType file byte by byte and checks how it is read. BuildFont writes five
 * tables and the directory that locates them. One test goes through Font.Load and a temporary
 * file; the other calls TrueTypeReader.Read directly, because Font.Load turns an unreadable file
 * into an approximate font and would hide the exception.
 */
using System.Buffers.Binary;

namespace CouchMonsters.Engine.Tests.UI;

/// <summary>A font built in memory with a format-12 character map (the shipped font has only format 4).</summary>
public class TrueTypeReaderTests
{
    [Fact]
    public void ReadsFormat12MapsAndReusesTheLastAdvanceForGlyphsWithoutMetrics()
    {
        // Characters A to C map to glyphs 1 to 3 and U+1F600 to glyph 4, but only glyphs 0 to 2
        // have an advance.
        byte[] file = BuildFont(advances: [500, 600, 700], glyphCount: 5, groups: [(0x41, 0x43, 1), (0x1F600, 0x1F600, 4)]);
        string path = Path.Combine(Path.GetTempPath(), $"tiny-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, file);
        try
        {
            var font = Font.Load("Tiny", path);
            Assert.False(font.IsApproximate);
            // 800 / (800 + 200). With that sum at 1000, glyph 1's advance of 600 gives 60 at size
            // 100.
            Assert.Equal(0.8f, font.Ascent, 4);
            Assert.Equal(60f, font.Advance('A', 100), 3);
            Assert.Equal(70f, font.Advance('B', 100), 3);
            Assert.Equal(70f, font.Advance('C', 100), 3); // past the metrics: the last advance
            // A surrogate pair in the string, looked up as one character; two unmapped halves
            // would give 2 x 50 = 100.
            Assert.Equal(70f, font.Measure("😀", 100), 3);
            Assert.False(font.HasGlyph('D'));
            Assert.Equal(50f, font.Advance('D', 100), 3); // no '?' in the font: half the size
            Assert.Equal([0x41, 0x42, 0x43, 0x1F600], font.Codepoints);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TablePointingOutsideTheFileIsRejected()
    {
        byte[] file = BuildFont(advances: [500], glyphCount: 1, groups: [(0x41, 0x41, 0)]);
        // Removes maxp (6 bytes), hmtx (4) and the last 10 bytes of hhea, while the directory
        // still gives their full offsets and lengths.
        Array.Resize(ref file, file.Length - 20);
        Assert.Throws<InvalidDataException>(() => TrueTypeReader.Read(file));
    }

    /// <summary>
    /// Numbers are big-endian, as TrueType requires, and fields not set stay zero. A group maps
    /// Start to Glyph and the characters after it to the glyphs that follow; pass groups in
    /// ascending order.
    /// </summary>
    private static byte[] BuildFont(ushort[] advances, int glyphCount, (uint Start, uint End, uint Glyph)[] groups)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)advances.Length);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphCount);
        var hmtx = new byte[advances.Length * 4];
        for (int i = 0; i < advances.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), advances[i]);
        // A 4-byte header and one 8-byte encoding record, then the 16-byte subtable header and 12
        // bytes per group. The subtable therefore starts at 12 and its groups at 28.
        var cmap = new byte[12 + 16 + groups.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 12);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(16), (uint)(16 + groups.Length * 12));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(24), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            int at = 28 + i * 12;
            BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(at), groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(at + 4), groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(at + 8), groups[i].Glyph);
        }

        (string Tag, byte[] Data)[] tables = [("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp)];
        // Reserves the header and directory first, so that file.Count is the offset of the next
        // table: 12 + 5 x 16 = 92 for cmap.
        var file = new List<byte>(new byte[12 + tables.Length * 16]);
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file).Slice(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            // Take the span afresh in each round and fill it before AddRange, which may move the
            // list to a new array and leave the span on the old one.
            var record = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file).Slice(12 + i * 16, 16);
            for (int c = 0; c < 4; c++) record[c] = (byte)tables[i].Tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(record.Slice(8), (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(record.Slice(12), (uint)tables[i].Data.Length);
            file.AddRange(tables[i].Data);
        }
        return file.ToArray();
    }
}
