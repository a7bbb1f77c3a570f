using Raylib_cs;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Plays the engine's voices on raylib's sound device. Each clip is uploaded once as a sound; each voice slot
/// plays an alias of it (the alias shares the samples), kept while the slot keeps playing the same clip.
/// Volume, pitch and pan are sent only when they change. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly Slot[] _slots = new Slot[AudioSystem.MaxVoices];

    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
    {
        ref var slot = ref _slots[voice];
        if (!slot.HasAlias || slot.ClipId != clip.Id)
        {
            if (slot.HasAlias) Raylib_cs.Raylib.UnloadSoundAlias(slot.Alias);
            slot.Alias = Raylib_cs.Raylib.LoadSoundAlias(Upload(clip));
            slot.ClipId = clip.Id;
            slot.HasAlias = true;
            slot.Mix = default;
        }
        slot.Loop = loop;
        slot.Paused = false;
        slot.Active = true;
        Apply(ref slot, mix, force: true);
        Raylib_cs.Raylib.PlaySound(slot.Alias);
    }

    public void Mix(int voice, VoiceMix mix)
    {
        ref var slot = ref _slots[voice];
        if (slot.Active) Apply(ref slot, mix, force: false);
    }

    public void Pause(int voice)
    {
        ref var slot = ref _slots[voice];
        if (!slot.Active) return;
        slot.Paused = true;
        Raylib_cs.Raylib.PauseSound(slot.Alias);
    }

    public void Resume(int voice)
    {
        ref var slot = ref _slots[voice];
        if (!slot.Active) return;
        slot.Paused = false;
        Raylib_cs.Raylib.ResumeSound(slot.Alias);
    }

    public void Stop(int voice)
    {
        ref var slot = ref _slots[voice];
        if (!slot.Active) return;
        slot.Active = false;
        Raylib_cs.Raylib.StopSound(slot.Alias);
    }

    /// <summary>
    /// Restarts looping voices whose sound reached its end (raylib sounds do not loop by themselves). The engine
    /// wraps its own play position at the same moment, so the two stay together. Runs once per frame.
    /// </summary>
    public void Update()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            if (slot.Active && slot.Loop && !slot.Paused && !Raylib_cs.Raylib.IsSoundPlaying(slot.Alias))
                Raylib_cs.Raylib.PlaySound(slot.Alias);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            if (!slot.HasAlias) continue;
            Raylib_cs.Raylib.StopSound(slot.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(slot.Alias);
            slot = default;
        }
        foreach (var sound in _sounds.Values) Raylib_cs.Raylib.UnloadSound(sound);
        _sounds.Clear();
    }

    private Sound Upload(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var sound)) return sound;
        fixed (short* data = clip.Pcm16)
        {
            // raylib copies and converts the samples to the device's format; our array stays ours.
            var wave = new Wave
            {
                // raylib calls it a sample count; it counts frames (one sample per channel).
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip.Id] = sound;
        return sound;
    }

    private static void Apply(ref Slot slot, VoiceMix mix, bool force)
    {
        if (force || slot.Mix.Gain != mix.Gain) Raylib_cs.Raylib.SetSoundVolume(slot.Alias, mix.Gain);
        if (force || slot.Mix.Pitch != mix.Pitch) Raylib_cs.Raylib.SetSoundPitch(slot.Alias, mix.Pitch);
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        if (force || slot.Mix.Pan != mix.Pan) Raylib_cs.Raylib.SetSoundPan(slot.Alias, 0.5f - 0.5f * mix.Pan);
        slot.Mix = mix;
    }

    /// <summary>Reads an audio file raylib can decode (OGG, MP3, FLAC, WAV) into a clip; null and an error line when it cannot.</summary>
    public static AudioClip? Decode(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Audio: the sound file '{path}' does not exist.");
            return null;
        }
        var wave = Raylib_cs.Raylib.LoadWave(path);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            Log.Error($"Audio: cannot decode '{path}'.");
            return null;
        }
        try
        {
            int channels = Math.Min((int)wave.Channels, 2);
            Raylib_cs.Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, channels);
            return AudioClip.FromPcm16(Path.GetFileNameWithoutExtension(path), new ReadOnlySpan<short>(wave.Data, (int)((long)wave.SampleCount * channels)), channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    private struct Slot
    {
        public Sound Alias;
        public int ClipId;
        public bool HasAlias, Active, Loop, Paused;
        public VoiceMix Mix;
    }
}
