/*
 * Generates and filters sound one block at a time. Oscillator.Add mixes its samples on top of what
 * the span holds, while VoiceFilter.Process replaces the span's contents with the filtered signal.
 * Both are mutable structs that carry their state from one block to the next, so a caller must
 * keep using the same instance: a copy would go its own way from there. A filter that is not of
 * kind None needs SetCutoff before its first Process, since its coefficients start at zero.
 */
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine;

/// <summary>
/// One band-limited oscillator (saw and square have their steps smoothed) or a noise source. It fills blocks
/// of samples, so the choice of waveform is made once per block and the phase stays in a register.
/// </summary>
internal struct Oscillator
{
    private readonly Waveform _wave;
    private readonly float _duty;
    private readonly float _density;
    /// <summary>
    /// Position within the waveform in cycles, where 0 to 1 is one full period. It is kept as a
    /// double so that adding small steps many times loses little pitch accuracy.
    /// </summary>
    private double _phase;
    private uint _rng;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public Oscillator(Waveform wave, float duty, float density, uint seed, double phase = 0)
    {
        _wave = wave;
        _duty = duty;
        _density = density;
        _phase = phase;
        // The generator in White maps zero to zero, so a zero seed would give the same value for
        // ever; any non-zero constant avoids that.
        _rng = seed == 0 ? 0x9E3779B9u : seed;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0f;
    }

    /// <summary>
    /// Adds <paramref name="gain"/> times the next samples to <paramref name="into"/>, the frequency starting at
    /// <paramref name="step"/> cycles per sample and moving by <paramref name="stepDelta"/> each sample.
    /// </summary>
    public void Add(Span<float> into, double step, double stepDelta, float gain, float sampleRate)
    {
        // Work on a local copy and store it after the switch, so the next block continues where
        // this one stops, without a click.
        double phase = _phase;
        switch (_wave)
        {
            case Waveform.Sine:
                for (int i = 0; i < into.Length; i++)
                {
                    into[i] += gain * MathF.Sin((float)(phase * (2.0 * Math.PI)));
                    phase = Wrap(phase + step);
                    step += stepDelta;
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < into.Length; i++)
                {
                    // Rises from -1 at phase 0 to 1 at 0.5, then falls back through 0 at 0.75. The
                    // shape has corners but no jumps, so it needs no Blep.
                    into[i] += gain * (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
                    phase = Wrap(phase + step);
                    step += stepDelta;
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < into.Length; i++)
                {
                    // The ramp drops from 1 to -1 where the phase wraps, and Blep rounds that
                    // drop. At phase 0 the ramp is -1 and Blep is -1, which gives 0, the middle of
                    // the jump.
                    into[i] += gain * (float)(2.0 * phase - 1.0 - Blep(phase, step));
                    phase = Wrap(phase + step);
                    step += stepDelta;
                }
                break;
            case Waveform.Square:
            {
                double duty = _duty;
                // Centre the pulse so an uneven duty adds no offset.
                double centre = 2.0 * duty - 1.0;
                for (int i = 0; i < into.Length; i++)
                {
                    // The pulse jumps up at phase 0, where the correction is added, and down at
                    // the duty point, where it is subtracted. For the second, u is the phase
                    // counted from the duty point and wrapped: duty 0.25 and phase 0.1 give 0.85.
                    double v = (phase < duty ? 1.0 : -1.0) + Blep(phase, step);
                    double u = phase - duty;
                    if (u < 0) u += 1.0;
                    v -= Blep(u, step);
                    into[i] += gain * (float)(v - centre);
                    phase = Wrap(phase + step);
                    step += stepDelta;
                }
                break;
            }
            case Waveform.Noise:
                for (int i = 0; i < into.Length; i++) into[i] += gain * White();
                break;
            case Waveform.Pink:
                for (int i = 0; i < into.Length; i++)
                {
                    float w = White();
                    // Sum of first-order stages at spread corner frequencies: close to -3 dB per octave.
                    _b0 = 0.99886f * _b0 + w * 0.0555179f;
                    _b1 = 0.99332f * _b1 + w * 0.0750759f;
                    _b2 = 0.96900f * _b2 + w * 0.1538520f;
                    _b3 = 0.86650f * _b3 + w * 0.3104856f;
                    _b4 = 0.55000f * _b4 + w * 0.5329522f;
                    _b5 = -0.7616f * _b5 - w * 0.0168980f;
                    float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
                    // Stored after the sum on purpose: _b6 feeds the previous sample's noise into
                    // the next one.
                    _b6 = w * 0.115926f;
                    into[i] += gain * pink * 0.11f;
                }
                break;
            default:
            {
                // The chance of an impulse at each sample: a density of 20 at 40000 samples per
                // second gives 0.0005, so about 20 impulses a second on average.
                float chance = _density / sampleRate;
                for (int i = 0; i < into.Length; i++)
                {
                    float u = (White() + 1f) * 0.5f;
                    // The second draw picks the sign and is made on a hit alone, so the number of
                    // draws per block varies with the noise itself.
                    if (u < chance) into[i] += White() >= 0f ? gain : -gain;
                }
                break;
            }
        }
        _phase = phase;
    }

    /// <summary>
    /// Taking off the floor, rather than 1, also covers steps longer than a cycle: 2.3 becomes 0.3.
    /// </summary>
    private static double Wrap(double phase) => phase >= 1.0 ? phase - Math.Floor(phase) : phase;

    /// <summary>
    /// One round of a 32-bit xorshift generator. The bits are read as a signed integer and scaled
    /// by 2 to the -31, giving -1 to 1. The same seed repeats the same noise.
    /// </summary>
    private float White()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>
    /// The polynomial correction for a jump of height 2 at t = 0, where t is the phase since the
    /// jump and dt the phase step. It is zero except within one sample of the jump: with dt 0.01, t
    /// 0.005 gives -0.25 and t 0.995 gives 0.25. For t from 0 up to 1 a zero dt passes both tests
    /// by, so nothing is divided by it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}

/// <summary>A two-pole state-variable filter (trapezoidal form: stable while the cutoff moves) or a one-pole filter, run over blocks.</summary>
internal struct VoiceFilter
{
    private readonly FilterKind _kind;
    private readonly float _k;
    private float _ic1, _ic2, _a1, _a2, _a3, _pole;

    public VoiceFilter(FilterKind kind, float q)
    {
        _kind = kind;
        // The damping is the inverse of q, so a higher q rings more. The clamp keeps it between
        // about 0.03 and 3.3, which rules out division by zero.
        _k = 1f / Math.Clamp(q, 0.3f, 30f);
        _ic1 = _ic2 = _a1 = _a2 = _a3 = _pole = 0f;
    }

    /// <summary>
    /// Changes the coefficients and leaves the filter's memory alone, so it can be called between
    /// blocks to move the cutoff while the sound runs.
    /// </summary>
    public void SetCutoff(float hertz, float sampleRate)
    {
        // The tangent below grows without bound at half the sample rate, so the cutoff stops at 45
        // percent of it: 18000 Hz at a rate of 40000.
        float fc = Math.Clamp(hertz, 10f, sampleRate * 0.45f);
        if (_kind is FilterKind.OnePoleLow or FilterKind.OnePoleHigh)
        {
            // The one-pole kinds use _a1 for something else: the share of the distance to the
            // input covered per sample. A cutoff of 1000 Hz at a rate of 40000 gives about 0.145.
            _a1 = 1f - MathF.Exp(-2f * MathF.PI * fc / sampleRate);
            return;
        }
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(Span<float> block)
    {
        switch (_kind)
        {
            case FilterKind.None:
                return;
            case FilterKind.OnePoleLow:
            case FilterKind.OnePoleHigh:
            {
                float pole = _pole, a = _a1;
                bool high = _kind == FilterKind.OnePoleHigh;
                for (int i = 0; i < block.Length; i++)
                {
                    float x = block[i];
                    pole += a * (x - pole);
                    // The pole follows the slow part of the signal; what is left after subtracting
                    // it is the high part.
                    block[i] = high ? x - pole : pole;
                }
                _pole = pole;
                return;
            }
        }
        float ic1 = _ic1, ic2 = _ic2, a1 = _a1, a2 = _a2, a3 = _a3, k = _k;
        var kind = _kind;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            // The trapezoidal update of the two integrators. It needs their old values, so it
            // comes after v1 and v2 are worked out.
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            // v2 is the low-pass output and v1 the band-pass. Multiplying v1 by the damping holds
            // the peak of the band at a gain of 1 whatever q is. The last branch is the high-pass:
            // the input less the other two parts.
            block[i] = kind == FilterKind.Low ? v2 : kind == FilterKind.Band ? v1 * k : x - k * v1 - v2;
        }
        _ic1 = ic1;
        _ic2 = ic2;
    }
}
