/*
 * Decodes a PNG file into a top-down RGBA byte array that tests read pixel by pixel. Load walks
 * the chunks, takes size and colour type from the header, joins the compressed data and inflates
 * it, then Unfilter rebuilds the rows, with Paeth serving one of the filter types. RGB and RGBA
 * sources end up in the same four-byte layout, so the indexer needs no knowledge of the file's
 * format.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CouchMonsters.Platform.Tests;

/// <summary>A small PNG reader (8-bit RGB and RGBA, not interlaced), so that pictures are checked without native code in the test process.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>
    /// Throws InvalidDataException for a wrong signature, a bit depth other than 8, interlacing, or
    /// a colour type other than 2 (RGB) and 6 (RGBA).
    /// </summary>
    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG is read.");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Colour type {body[9]} is not read.") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, so 12
            // bytes surround the body. The 13-byte header chunk at 8 puts the next one at 33.
            pos += 12 + length;
        }
        // The IDAT bodies form one zlib stream, however they were split; writing left the position
        // at its end, so it is rewound before inflating.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            // Each raw row has one filter byte ahead of its pixels, which the output drops. Two
            // RGB pixels give a stride of 6, so row 1 is read from 8 and written at 6.
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the already rebuilt rows, not the raw bytes: a is the same
                // channel one pixel left, b the one above, c above left. Outside the picture they
                // count as 0.
                int a = i >= channels ? rows[dst + i - channels] : 0;
                int b = y > 0 ? rows[dst - stride + i] : 0;
                int c = i >= channels && y > 0 ? rows[dst - stride + i - channels] : 0;
                int x = raw[src + i];
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 becomes 44.
                rows[dst + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, at distances 8, 2 and 6, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
