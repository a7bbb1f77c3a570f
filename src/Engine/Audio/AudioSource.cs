namespace CouchMonsters.Engine;

/// <summary>
/// Plays clips from its object: one clip of its own (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots. Volume, pitch and the positional settings are read every frame, so a change is heard
/// on the next frame. A positional source (<see cref="SpatialBlend"/> above 0) fades with its distance to the
/// listener by its <see cref="Rolloff"/> and is panned to its side. Deactivating or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Serialized] private AudioClip? _clip;
    [Serialized] private float _volume = 1f;
    [Serialized] private float _pitch = 1f;
    [Serialized] private float _spatialBlend;
    [Serialized] private float _minDistance = 1f;
    [Serialized] private float _maxDistance = 500f;

    private int _voice = -1;
    private int _generation;
    private bool _switchedOff;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // Like a player whose tape is swapped: the old clip stops.
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }

    /// <summary>Playback speed: 2 plays an octave higher and ends in half the time. Kept between 0.05 and 8.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 8f); }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop;

    /// <summary>0: heard the same everywhere; 1: fully positional.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(value); }

    /// <summary>Within this distance a positional source plays at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0.0001f, value); }

    /// <summary>The hearing distance: where linear and custom roll-offs reach silence.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0.0001f, value); }

    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;

    /// <summary>For <see cref="AudioRolloff.Custom"/>: gains at evenly spaced fractions of the maximum distance; null uses <see cref="AudioGain.DefaultCurve"/>.</summary>
    public float[]? CustomRolloff;

    /// <summary>True while any clip of this source sounds (its own or a one-shot); false when paused.</summary>
    public bool IsPlaying => IsSwitchedOn && System.AnySounding(this);

    /// <summary>Seconds into its own clip (at the clip's speed), 0 when it does not play.</summary>
    public float Time => System.IsCurrent(_voice, _generation) ? System.PositionOf(_voice) : 0f;

    private AudioSystem System => Runtime.Audio;

    /// <summary>Starts the source's own clip from the beginning (restarting it if it plays). Nothing happens without a clip.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip is null)
        {
            Log.Warn($"Audio: '{Name}' was asked to play with no clip.");
            return;
        }
        StopMain();
        _voice = System.Play(this, _clip, 1f, Loop, oneShot: false);
        if (_voice >= 0) _generation = System.GenerationOf(_voice);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays; one-shots never cut each other off.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip is null)
        {
            Log.Warn($"Audio: PlayOneShot on '{Name}' with no clip.");
            return;
        }
        System.Play(this, clip, Mathf.Clamp01(volumeScale), loop: false, oneShot: true);
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause()
    {
        System.ForSource(this, stop: false, paused: true);
    }

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        System.ForSource(this, stop: false, paused: false);
    }

    /// <summary>Silences every voice of this source.</summary>
    public void Stop()
    {
        System.ForSource(this, stop: true, paused: false);
        _voice = -1;
    }

    protected override void OnEnable() => _switchedOff = false;

    protected override void OnDisable()
    {
        _switchedOff = true;
        Stop();
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        Stop();
    }

    // True from the moment a new object is switched on, before this source's own enable hook, so the
    // behaviours ahead of it on its object can play it from their creation and enable hooks; false from its
    // disable hook on, so that nothing plays on a source being switched off.
    private bool IsSwitchedOn => Enabled && !_switchedOff && !IsDestroyed && SceneObject.IsLive;

    private bool CanPlay(string what)
    {
        if (IsSwitchedOn) return true;
        Log.Warn($"Audio: {what} on '{Name}' ignored: the source is inactive, disabled or destroyed.");
        return false;
    }

    private void StopMain()
    {
        if (_voice >= 0 && System.IsCurrent(_voice, _generation)) System.Release(_voice);
        _voice = -1;
    }
}
