/*
 * Converts WAV bytes to an AudioClip and back, keeping no state between calls. Load wraps Read and
 * turns file and format errors into a logged null. Read walks the chunks, remembers the fields of
 * the format chunk and hands the first data chunk to Decode, so the format has to come before the
 * data. Decode checks those fields, then keeps 16-bit integer samples as they are and scales other
 * integer samples to floats. Save opens a file for Write, which builds the whole output in memory
 * before writing it once.
 */
using System.Buffers.Binary;

namespace CouchMonsters.Engine;

/// <summary>
/// Reads and writes RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, one or two channels
/// (extensible headers included). Writes 16-bit PCM with rounding and clamping.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Marks a format chunk whose real sample coding is stored in its extension, 24 bytes into the
    /// chunk body.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a clip from <paramref name="path"/>; a missing or damaged file logs an error and gives null.</summary>
    public static AudioClip? Load(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        try
        {
            return Read(File.ReadAllBytes(path), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Audio: cannot read the WAV file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Parses a whole WAV file held in memory; throws <see cref="InvalidDataException"/> when it is not one we can read.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        // The length test comes first because Tag indexes bytes 0 to 11 without checking.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE")) throw new InvalidDataException("not a RIFF WAVE file");
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        int pos = 12;
        // Each chunk needs its full 8-byte header, so fewer than 8 leftover bytes end the walk.
        // This also keeps body within the data, so the subtraction below cannot go negative.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // A chunk that claims to run past the end is cut at the end (some writers leave the size unset).
            int length = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                // The fields read below end at byte 15 of the body.
                if (length < 16) throw new InvalidDataException("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                // A chunk too short to hold the inner code keeps the extensible value, which
                // Decode then rejects.
                if (format == FormatExtensible && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
            }
            else if (Tag(data, pos, "data"))
            {
                // The count is still 0 if no format chunk was read, or if one declared 0 channels.
                if (channels == 0) throw new InvalidDataException("data chunk before the format chunk");
                return Decode(data.Slice(body, length), name, format, channels, rate, bits);
            }
            // Chunks start on even offsets, so an odd length is followed by one padding byte: a
            // body at 20 with length 5 puts the next chunk at 26.
            pos = body + length + (length & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>Writes <paramref name="clip"/> as 16-bit PCM.</summary>
    public static void Save(AudioClip clip, string path)
    {
        using var stream = File.Create(path);
        Write(clip, stream);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        var samples = clip.Pcm16;
        int dataBytes = samples.Length * 2;
        // The header takes 44 bytes: 12 for the RIFF part, 24 for the format chunk and 8 for the
        // data chunk's tag and size.
        var buffer = new byte[44 + dataBytes];
        var b = buffer.AsSpan();
        "RIFF"u8.CopyTo(b);
        // This size leaves out the 8 bytes of the tag and the size itself: 100 samples make 200
        // data bytes, a 244-byte file and the value 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        // Bytes per second, e.g. 44100 * 2 * 2 = 176400 for stereo at 44100 Hz; the next field is
        // the bytes per frame.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], samples[i]);
        stream.Write(buffer);
    }

    private static AudioClip Decode(ReadOnlySpan<byte> d, string name, ushort format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (one or two are supported)");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"sample rate {rate}");
        int width = bits / 8;
        bool ok = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : format == FormatFloat && bits == 32;
        if (!ok) throw new InvalidDataException($"format {format} with {bits} bits is not supported");
        // The checks above rule out a zero divisor. Division drops an incomplete last frame: 10
        // bytes of 16-bit stereo give 2 frames and leave 2 bytes unread.
        int frames = d.Length / (width * channels);
        if (format == FormatPcm && bits == 16)
        {
            var pcm = new short[frames * channels];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(d[(i * 2)..]);
            return AudioClip.FromPcm16(name, pcm, channels, rate);
        }
        var f = new float[frames * channels];
        for (int i = 0; i < f.Length; i++)
        {
            var s = d[(i * width)..];
            // Integers are divided by half their range, giving -1 to 1, while float samples pass
            // unchanged. 8-bit samples are unsigned around 128, so 0 becomes -1. For 24 bits, the
            // shift up and back copies the sign bit into the top byte, so FF FF FF reads as -1 and
            // not 16777215.
            f[i] = format == FormatFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return AudioClip.FromPcm(name, f, channels, rate);
    }

    /// <summary>
    /// The caller must make sure that four bytes exist at the given offset.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> d, int at, string tag)
        => d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];
}
