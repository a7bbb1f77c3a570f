namespace CouchMonsters.Engine;

/// <summary>
/// Plays haptic presets as short patterns of rumble pulses on the platform's <see cref="Output"/>, timed in
/// real time (a frozen game clock does not hold a pulse back). Without an output, or when it has no device to
/// rumble, a preset only writes a debug line. Playing a preset allocates nothing.
/// </summary>
public sealed class HapticsSystem : IFrameSystem
{
    private const int MaxPending = 16;

    // Each preset: pulses of (start after the first, low motor, high motor, length), in seconds.
    private static readonly Pulse[][] Patterns = BuildPatterns();

    private readonly Runtime _runtime;
    private readonly Pending[] _pending = new Pending[MaxPending];
    private int _pendingCount;

    internal HapticsSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.EndOfFrame, this);
    }

    /// <summary>Where pulses go; null (the default) means nothing rumbles.</summary>
    public IRumbleOutput? Output { get; set; }

    /// <summary>How many presets were asked for since the runtime started (felt or not).</summary>
    public int PlayedCount { get; private set; }

    /// <summary>The last preset asked for, if any.</summary>
    public HapticPreset? LastPreset { get; private set; }

    /// <summary>Plays <paramref name="preset"/> now: its first pulse at once, the others on the frames they fall in.</summary>
    public void Play(HapticPreset preset)
    {
        PlayedCount++;
        LastPreset = preset;
        var pattern = Patterns[(int)preset];
        if (!Send(pattern[0]))
        {
            Log.Debug("Haptics: " + PresetNames[(int)preset] + " (no rumble device)");
            return;
        }
        double now = _runtime.RealTime;
        for (int i = 1; i < pattern.Length && _pendingCount < MaxPending; i++)
            _pending[_pendingCount++] = new Pending(now + pattern[i].Start, pattern[i]);
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        if (_pendingCount == 0) return;
        double now = runtime.RealTime;
        for (int i = _pendingCount - 1; i >= 0; i--)
        {
            if (_pending[i].At > now) continue;
            Send(_pending[i].Pulse);
            _pending[i] = _pending[--_pendingCount];
        }
    }

    private bool Send(in Pulse p) => Output is { } output && output.Rumble(p.Low, p.High, p.Length);

    private static readonly string[] PresetNames = Enum.GetNames<HapticPreset>();

    private static Pulse[][] BuildPatterns()
    {
        var p = new Pulse[Enum.GetValues<HapticPreset>().Length][];
        p[(int)HapticPreset.Selection] = [new(0f, 0f, 0.25f, 0.02f)];
        p[(int)HapticPreset.LightImpact] = [new(0f, 0.15f, 0.35f, 0.04f)];
        p[(int)HapticPreset.MediumImpact] = [new(0f, 0.35f, 0.55f, 0.06f)];
        p[(int)HapticPreset.HeavyImpact] = [new(0f, 0.7f, 0.85f, 0.09f)];
        p[(int)HapticPreset.RigidImpact] = [new(0f, 0f, 1f, 0.03f)];
        p[(int)HapticPreset.SoftImpact] = [new(0f, 0.45f, 0.1f, 0.08f)];
        p[(int)HapticPreset.Success] = [new(0f, 0.2f, 0.5f, 0.05f), new(0.12f, 0.35f, 0.7f, 0.07f)];
        p[(int)HapticPreset.Warning] = [new(0f, 0.4f, 0.6f, 0.07f), new(0.18f, 0.4f, 0.6f, 0.07f)];
        p[(int)HapticPreset.Failure] = [new(0f, 0.5f, 0.8f, 0.06f), new(0.1f, 0.5f, 0.8f, 0.06f), new(0.2f, 0.8f, 1f, 0.1f)];
        return p;
    }

    private readonly record struct Pulse(float Start, float Low, float High, float Length);

    private readonly record struct Pending(double At, Pulse Pulse);
}
