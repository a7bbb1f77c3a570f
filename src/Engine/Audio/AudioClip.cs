namespace CouchMonsters.Engine;

/// <summary>
/// Sampled sound in memory: interleaved 16-bit samples, one or two channels, read as floats in [-1, 1]. Made from
/// PCM data in code, read from a WAV file, or rendered by the synthesizer. The platform uploads it once, on its
/// first play. Sixteen bits is what the sound device plays and what a WAV file keeps, at half the memory of floats.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The 16-bit value of full scale (1.0).</summary>
    public const float FullScale = 32767f;

    private static int _nextId;
    private readonly short[] _samples;

    private AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }

    /// <summary>Unique per clip in the process; the platform keys its uploaded copy by it.</summary>
    public int Id { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples (left, right, left, ... for two channels), as floats in [-1, 1].</summary>
    public AudioSamples Samples => new(_samples);

    /// <summary>The samples as stored: signed 16-bit, full scale <see cref="FullScale"/>.</summary>
    public ReadOnlySpan<short> Pcm16 => _samples;

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Makes a clip from interleaved floats (rounded to 16 bits; values outside [-1, 1] are clamped, NaN is silence).</summary>
    public static AudioClip FromPcm(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(samples.Length, channels, sampleRate);
        return new AudioClip(name, ToPcm16(samples), channels, sampleRate);
    }

    /// <summary>For the synthesizer, whose output is already in range.</summary>
    internal static AudioClip FromRendered(string name, ReadOnlySpan<float> samples, int sampleRate) => new(name, ToPcm16(samples), 1, sampleRate);

    /// <summary>Makes a clip from signed 16-bit PCM, kept as it is.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int channels = 1, int sampleRate = 44100)
    {
        Check(samples.Length, channels, sampleRate);
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>The 16-bit sample nearest to <paramref name="value"/> (clamped to [-1, 1]; NaN gives silence).</summary>
    public static short ToPcm16(float value)
    {
        if (float.IsNaN(value)) return 0;
        return (short)MathF.Round(Math.Clamp(value, -1f, 1f) * FullScale);
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        int peak = 0;
        for (int i = 0; i < _samples.Length; i++) peak = Math.Max(peak, Math.Abs((int)_samples[i]));
        return Math.Min(peak / FullScale, 1f);
    }

    private static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    private static void Check(int length, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate out of range.");
        if (length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(length));
    }
}

/// <summary>A clip's 16-bit samples read as floats in [-1, 1].</summary>
public readonly ref struct AudioSamples
{
    private readonly ReadOnlySpan<short> _pcm;

    internal AudioSamples(ReadOnlySpan<short> pcm)
    {
        _pcm = pcm;
    }

    public int Length => _pcm.Length;

    public float this[int index] => Math.Max(_pcm[index] / AudioClip.FullScale, -1f);

    public AudioSamples Slice(int start, int length) => new(_pcm.Slice(start, length));

    public float[] ToArray()
    {
        var f = new float[_pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = this[i];
        return f;
    }
}
