/*
 * Checks PngDecoder against PNG files built in memory by a small encoder. Encode filters each row,
 * compresses the result and wraps it in chunks through Chunk, with Paeth as one of the predictors;
 * decoding must then give back the source bytes. The same encoder supplies the intact and the
 * cut-off file for loading through ResourceLibrary.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CouchMonsters.Engine.Tests;

public class PngDecoderTests
{
    // A 3 x 4 RGBA image whose rows use the filters none, sub, up and average-Paeth in turn.
    private static readonly byte[][] Rows =
    [
        [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255],
        [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120],
        [11, 21, 31, 41, 51, 61, 71, 81, 91, 101, 111, 121],
        [200, 100, 50, 0, 210, 110, 60, 10, 220, 120, 70, 20],
    ];

    /// <summary>
    /// The first three rows always use filters 0, 1 and 2; the last row is run once with average
    /// (3) and once with Paeth (4).
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryRowFilterDecodesToTheOriginalPixels(int lastFilter)
    {
        var texture = PngDecoder.Decode(Encode(Rows, [0, 1, 2, lastFilter]), "test");

        Assert.Equal((3, 4), (texture.Width, texture.Height));
        var pixels = texture.Pixels.ToArray();
        for (int y = 0; y < 4; y++) Assert.Equal(Rows[y], pixels[(y * 12)..(y * 12 + 12)]);
    }

    [Fact]
    public void ADamagedImageIsOneLogLineAndNothingLoaded()
    {
        using var folder = new TempFolder();
        var bytes = Encode(Rows, [0, 0, 0, 0]);
        // The last 30 bytes are the 12 of IEND, the 4 of the IDAT checksum and 14 of compressed
        // data, so the pixel stream itself ends early.
        File.WriteAllBytes(folder.File("broken.png"), bytes[..(bytes.Length - 30)]);
        File.WriteAllBytes(folder.File("fine.png"), bytes);
        var library = new ResourceLibrary(folder.Path);
        using var log = new LogCapture();

        Assert.Null(library.Load<Sprite>("broken"));
        Assert.Single(log.Lines(LogLevel.Error, "broken"));
        // The failed load must not disturb the library: the intact file still loads, named without
        // its extension.
        var sprite = library.Load<Sprite>("fine");
        Assert.Equal(("fine", 3, 4), (sprite!.Name, sprite.Width, sprite.Height));
    }

    private static byte[] Encode(byte[][] rows, int[] filters)
    {
        int stride = rows[0].Length;
        using var raw = new MemoryStream();
        for (int y = 0; y < rows.Length; y++)
        {
            raw.WriteByte((byte)filters[y]);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours, one pixel being 4 bytes; those outside
                // the image count as 0.
                int a = i >= 4 ? rows[y][i - 4] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= 4 && y > 0 ? rows[y - 1][i - 4] : 0;
                int predicted = filters[y] switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // The difference wraps modulo 256. In the last row with filter 3, byte 3 is 0 and
                // its prediction (0 + 41) >> 1 = 20, so 236 is stored, and 236 + 20 wraps back to
                // 0.
                raw.WriteByte((byte)(rows[y][i] - predicted));
            }
        }
        using var compressed = new MemoryStream();
        // The stream must be closed before its output is read, since closing writes the final
        // compressed data.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)(stride / 4));
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)rows.Length);
        // 8 bits per channel, then colour type 6, RGBA. The three bytes left at zero select the
        // standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The decoder does not check chunk checksums, so they are left at zero.
    private static void Chunk(Stream s, string type, byte[] body)
    {
        // The length counts the body alone, without type or checksum.
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)body.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 200, b = 51, c =
    /// 11 the estimate is 240, the distances are 40, 189 and 229, and a wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
