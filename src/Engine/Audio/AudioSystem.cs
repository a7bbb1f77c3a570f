using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The runtime's voices: a capped pool that the audio sources play their clips on. At the end of every frame
/// it advances each playing voice by the frame's real time times its pitch, ends the voices whose clip is
/// over, computes each voice's gain and pan from its source and the listener, and tells the output. Headless,
/// the output is silent and all of this still runs, so a source's playing flag ends when its clip would.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>Voices that can sound at once; a play beyond it is dropped with a warning.</summary>
    public const int MaxVoices = 64;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly List<AudioListener> _listeners = new();
    private IAudioOutput _output = NullAudioOutput.Instance;
    private bool _warnedFull;

    internal AudioSystem(Runtime runtime)
    {
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice();
        runtime.AddSystem(FramePhase.EndOfFrame, this);
    }

    /// <summary>Where voices are heard; the null output unless the platform set its device.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            var next = value ?? NullAudioOutput.Instance;
            if (ReferenceEquals(next, _output)) return;
            for (int i = 0; i < MaxVoices; i++)
                if (_voices[i].Active) _output.Stop(i);
            _output = next;
            for (int i = 0; i < MaxVoices; i++)
                if (_voices[i].Active) _voices[i].Started = false;
        }
    }

    /// <summary>A factor on every voice's gain (the device's master volume), 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The listener that positional sound is heard from: the last one enabled that is still enabled.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public int PlayingVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxVoices; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>Advances, ends and mixes the voices; runs at the end of every frame.</summary>
    public void Run(Runtime runtime)
    {
        float dt = runtime.UnscaledDeltaTime;
        var listener = Listener;
        bool hasListener = listener is not null && EngineObject.IsAlive(listener);
        Vector3 ear = hasListener ? listener!.Transform.Position : Vector3.Zero;
        Vector3 right = hasListener ? listener!.Transform.Right : Vector3.UnitX;
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            if (!v.Active) continue;
            var source = v.Source!;
            if (v.Started && !v.Paused)
            {
                v.Position += dt * v.Pitch;
                float length = v.Clip!.Length;
                // Half a millisecond of slack: sixty frames of 1/60 s add up to a hair under one second in floats.
                if (v.Position >= length - 0.0005f)
                {
                    if (v.Loop && length > 0f) v.Position %= length;
                    else
                    {
                        Release(i);
                        continue;
                    }
                }
            }
            var mix = MixOf(source, v, hasListener, ear, right);
            if (!v.Started)
            {
                v.Started = true;
                _output.Start(i, v.Clip!, mix, v.Loop);
                if (v.Paused) _output.Pause(i);
            }
            else if (!v.Paused) _output.Mix(i, mix);
        }
    }

    internal int Play(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            if (v.Active) continue;
            v.Active = true;
            v.Generation++;
            v.Source = source;
            v.Clip = clip;
            v.VolumeScale = volumeScale;
            v.Loop = loop;
            v.OneShot = oneShot;
            v.Pitch = source.Pitch;
            v.Position = 0f;
            v.Paused = false;
            v.Started = false;
            return i;
        }
        if (!_warnedFull)
        {
            _warnedFull = true;
            Log.Warn($"Audio: all {MaxVoices} voices are busy; '{clip.Name}' on '{source.Name}' was dropped (warned once).");
        }
        return -1;
    }

    internal bool IsCurrent(int voice, int generation) => voice >= 0 && _voices[voice].Active && _voices[voice].Generation == generation;

    internal int GenerationOf(int voice) => _voices[voice].Generation;

    internal bool IsSounding(int voice, int generation) => IsCurrent(voice, generation) && !_voices[voice].Paused;

    internal float PositionOf(int voice) => _voices[voice].Position;

    internal void SetPaused(int voice, bool paused)
    {
        var v = _voices[voice];
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (!v.Started) return;
        if (paused) _output.Pause(voice);
        else _output.Resume(voice);
    }

    /// <summary>Pauses or resumes, or stops, every voice of <paramref name="source"/>.</summary>
    internal void ForSource(AudioSource source, bool stop, bool paused)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            if (!v.Active || !ReferenceEquals(v.Source, source)) continue;
            if (stop) Release(i);
            else SetPaused(i, paused);
        }
    }

    internal bool AnySounding(AudioSource source)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            if (v.Active && !v.Paused && ReferenceEquals(v.Source, source)) return true;
        }
        return false;
    }

    internal void Release(int voice)
    {
        var v = _voices[voice];
        if (!v.Active) return;
        if (v.Started) _output.Stop(voice);
        v.Active = false;
        v.Started = false;
        v.Source = null;
        v.Clip = null;
        v.Generation++;
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    private VoiceMix MixOf(AudioSource s, Voice v, bool hasListener, Vector3 ear, Vector3 right)
    {
        v.Pitch = s.Pitch;
        float gain = s.Volume * v.VolumeScale * MasterVolume;
        float pan = 0f;
        float blend = Mathf.Clamp01(s.SpatialBlend);
        if (blend > 0f && hasListener)
        {
            var offset = s.Transform.Position - ear;
            float distance = offset.Length();
            gain *= AudioGain.Spatial(blend, AudioGain.Distance(s.Rolloff, distance, s.MinDistance, s.MaxDistance, s.CustomRolloff));
            if (distance > 0.0001f) pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * blend;
        }
        return new VoiceMix(Mathf.Clamp01(gain), MathF.Max(v.Pitch, 0.01f), pan);
    }

    private sealed class Voice
    {
        public bool Active, Started, Paused, Loop, OneShot;
        public int Generation;
        public AudioSource? Source;
        public AudioClip? Clip;
        public float VolumeScale, Pitch, Position;
    }
}
