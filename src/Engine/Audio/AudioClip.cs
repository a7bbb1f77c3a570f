namespace CouchMonsters.Engine;

/// <summary>
/// Sampled sound in memory: interleaved float samples in [-1, 1], one or two channels. Made from PCM data in
/// code, read from a WAV file, or rendered by the synthesizer. The platform uploads it once, on its first play.
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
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

    /// <summary>Interleaved samples (left, right, left, ... for two channels).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Makes a clip that owns <paramref name="samples"/> (interleaved floats); values outside [-1, 1] are clamped.</summary>
    public static AudioClip FromPcm(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate out of range.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) samples[i] = 0f;
            else if (s > 1f) samples[i] = 1f;
            else if (s < -1f) samples[i] = -1f;
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>For the synthesizer, whose output is already in range: no copy, no check.</summary>
    internal static AudioClip FromRendered(string name, float[] samples, int sampleRate) => new(name, samples, 1, sampleRate);

    /// <summary>Makes a clip from signed 16-bit PCM.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int channels = 1, int sampleRate = 44100)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = samples[i] / 32768f;
        return FromPcm(name, f, channels, sampleRate);
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            float a = MathF.Abs(_samples[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }
}
