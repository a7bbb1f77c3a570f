/*
 * Turns the bytes of a PNG file into a texture with four bytes per pixel. Decode walks the chunks
 * first, gathering the header, palette, alpha table and compressed data, and checks size and
 * colour type only after the walk. It then inflates the data into one buffer and goes down the
 * rows: Unfilter restores each row's bytes, with Paeth as one of its predictors, and the colour
 * type decides how they spread into pixels. Rows must be done from top to bottom, because a filter
 * may refer to the restored row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CouchMonsters.Engine;

/// <summary>
/// Reads PNG images into textures, headless: 8-bit greyscale, grey with alpha, RGB, RGBA and palette images
/// (with a transparency chunk), not interlaced. Other forms, a bad signature or damaged data throw
/// <see cref="InvalidDataException"/>; the resource loader turns that into one log line naming the file.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture Decode(byte[] data, string name = "png")
    {
        var span = data.AsSpan();
        if (span.Length < 8 || !span[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        // The compressed image may be split across several IDAT chunks at any byte, so their
        // bodies are joined here and inflated as one stream.
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk takes 12 bytes besides its body: length, type and a trailing checksum of 4 each.
        while (pos + 12 <= span.Length)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span.Slice(pos, 4)));
            uint type = BinaryPrimitives.ReadUInt32BigEndian(span.Slice(pos + 4, 4));
            if (length < 0 || pos + 12 + length > span.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var body = span.Slice(pos + 8, length);
            switch (type)
            {
                case 0x49484452: // IHDR
                    width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(body[..4]));
                    height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(body.Slice(4, 4)));
                    int depth = body[8];
                    colourType = body[9];
                    if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not supported (8 only)");
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not supported");
                    break;
                case 0x504C5445: palette = body.ToArray(); break; // PLTE
                case 0x74524E53: paletteAlpha = body.ToArray(); break; // tRNS
                case 0x49444154: idat.Write(body); break; // IDAT
                // Moving to the end of the data makes the loop's condition fail, so whatever
                // follows IEND is ignored.
                case 0x49454E44: pos = span.Length; continue; // IEND
            }
            pos += 12 + length;
        }
        // Without a header chunk both sizes are still 0 and stop here. The upper limit also keeps
        // the buffer below within an int: 16384 rows of 65537 bytes are about 1.07 billion.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException("bad image size");
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType} is not supported") };
        if (colourType == 3 && palette is null) throw new InvalidDataException("a palette image without a palette");

        int stride = width * channels;
        // One filter byte stands before each row: an RGB image 10 pixels wide has a stride of 30
        // and takes 31 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; 0 means the stream has ended.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the image data ends early");
                read += n;
            }
        }

        var texture = new Texture(width, height, name);
        var pixels = texture.Pixels;
        // Starts as zeros, which is what the filters take as the row above the first one.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Unfilter(filter, raw.AsSpan(y * (stride + 1) + 1, stride), previous, line, channels);
            int o = y * width * 4;
            for (int x = 0; x < width; x++, o += 4)
            {
                switch (colourType)
                {
                    case 0: pixels[o] = pixels[o + 1] = pixels[o + 2] = line[x]; pixels[o + 3] = 255; break;
                    case 4: pixels[o] = pixels[o + 1] = pixels[o + 2] = line[x * 2]; pixels[o + 3] = line[x * 2 + 1]; break;
                    case 2: pixels[o] = line[x * 3]; pixels[o + 1] = line[x * 3 + 1]; pixels[o + 2] = line[x * 3 + 2]; pixels[o + 3] = 255; break;
                    case 6: line.AsSpan(x * 4, 4).CopyTo(pixels.Slice(o, 4)); break;
                    case 3:
                        int index = line[x];
                        if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("a palette index past the palette");
                        pixels[o] = palette[index * 3];
                        pixels[o + 1] = palette[index * 3 + 1];
                        pixels[o + 2] = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        pixels[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                }
            }
            (previous, line) = (line, previous);
        }
        texture.MarkChanged();
        return texture;
    }

    private static void Unfilter(int filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> up, Span<byte> dst, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            // Neighbours are taken bpp bytes back, so each byte is predicted from the same
            // channel: a is left, b above, c above left. Left of the first pixel counts as 0.
            int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int value = filter switch
            {
                0 => src[i],
                1 => src[i] + a,
                2 => src[i] + b,
                3 => src[i] + ((a + b) >> 1),
                4 => src[i] + Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
            // The cast keeps the low 8 bits, as the filters add modulo 256: 200 + 100 gives 44.
            dst[i] = (byte)value;
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
