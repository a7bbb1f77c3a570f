/*
 * Tests WavFile in both directions: a saved clip must load back nearly unchanged, and hand-built
 * bytes must be read in several sample formats. Build assembles those bytes in memory so that
 * format, channels and bit depth can be set freely. Read reports a bad layout by throwing, while
 * Load, which takes a path, logs the error and returns null.
 */
using System.Buffers.Binary;

namespace CouchMonsters.Engine.Tests;

public class WavFileTests
{
    [Fact]
    public void AClipWrittenAndReadBackKeepsItsFormatAndSamples()
    {
        var samples = new float[2 * 300];
        // The samples alternate between two channels. Their different gains and signs make swapped
        // or merged channels show up as wrong values.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.9f : -0.4f);
        var clip = AudioClip.FromPcm("tone", samples, channels: 2, sampleRate: 22050);
        string path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Save(clip, path);
            var back = WavFile.Load(path)!;
            // The name is taken from the file, so the clip's own name, tone, does not survive the
            // trip.
            Assert.Equal(Path.GetFileNameWithoutExtension(path), back.Name);
            Assert.Equal(2, back.Channels);
            Assert.Equal(22050, back.SampleRate);
            Assert.Equal(300, back.Frames);
            for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - back.Samples[i]) < 1.5f / 32768f, $"sample {i}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point, both low byte first. 8-bit samples are
    /// unsigned around 128, so 255 gives 127 / 128 = 0.9921875; the wider integers are signed, so
    /// 0x4000 gives 16384 / 32768 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x00, 0x40 }, new[] { -1f, 1f, 0.5f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0xC0 }, new[] { -0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x80, 0xBE }, new[] { 0.5f, -0.25f })]
    public void ReadsIntegerAndFloatSampleFormats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = WavFile.Read(Build(format, 1, 8000, bits, data, extraChunk: true), "x");
        Assert.Equal(expected.Length, clip.Frames);
        // Kept as 16-bit samples: each within one step of the value the file holds.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(clip.Samples[i], expected[i] - 1f / AudioClip.FullScale, expected[i] + 1f / AudioClip.FullScale);
    }

    /// <summary>
    /// One text has no RIFF header at all; the other has the header but no chunks after it.
    /// </summary>
    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void ADamagedFileLogsAnErrorAndGivesNoClip(string content)
    {
        string path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.wav");
        File.WriteAllText(path, content);
        var errors = new List<string>();
        try
        {
            using (Log.Listen((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); }))
                Assert.Null(WavFile.Load(path));
            Assert.Contains(errors, e => e.Contains(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void UnsupportedLayoutsAreRefusedWithTheReason()
    {
        // 24 bytes are exactly two frames of six 16-bit channels, so the size fits and the channel
        // count is the one thing to refuse.
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(Build(1, 6, 8000, 16, new byte[24], false), "x"));
        Assert.Contains("6 channels", e.Message);
        Assert.Throws<InvalidDataException>(() => WavFile.Read(Build(2, 1, 8000, 4, new byte[4], false), "x"));
    }

    private static byte[] Build(int format, int channels, int rate, int bits, byte[] data, bool extraChunk)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // A placeholder for the RIFF size, filled in at the end when the length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk the reader must skip, with its pad byte.
            w.Write("LIST"u8);
            // The size counts the 3 content bytes but not the pad byte. A reader that skips just 3
            // would land one byte early and miss the fmt chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        // The six fields that follow take 2 + 2 + 4 + 4 + 2 + 2 = 16 bytes.
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: mono 24-bit at 8000 Hz gives 24000 and 3.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The size field at offset 4 leaves out the 8 bytes of the RIFF tag and the field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
