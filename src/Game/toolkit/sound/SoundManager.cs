using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The toolkit's sound player. Effects are played by name from the catalogue, each pool key (effect name
/// followed by the caller's key) on one reusable voice, created on first use under this object and never
/// removed; a repeat of the same pool key sooner than its spacing (scaled game time) is dropped. It obeys
/// the configuration's SoundEffect and SoundMusic flags and the player's two switches, read on every
/// request. It also owns the one looping music player. Everything runs on the main thread; a request for a
/// voice that exists allocates nothing.
/// </summary>
public class SoundManager : BaseManager
{
    public const string LOG_PREFIX = "[SOUNDMANAGER] ";
    public const string MUSIC_OBJECT = "AudioSourceMusics";
    public const string EFFECT_OBJECT_PREFIX = "AudioSourceEffects-";
    public const float DEFAULT_MUSIC_VOLUME = 0.5f;

    private AudioSource? _audioSourceMusics;
    private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);
    private SoundResourcesManager _rc = null!;
    private char[] _poolKey = new char[64];

    /// <summary>The catalogue of effect and music clips.</summary>
    public SoundResourcesManager resources => _rc;

    /// <summary>Creation: the catalogue object starts rendering the clips at once.</summary>
    protected override void Awake()
    {
        base.Awake();
        _rc = AddChildObject<SoundResourcesManager>("");
    }

    /// <summary>A new child object under this one named <paramref name="name"/> (the type's name when empty), with a T on it.</summary>
    public T AddChildObject<T>(string name = "") where T : Component, new() => SceneObject.AddChildObject<T>(name);

    // Effects.

    public void PlayEffect([SoundName] string song, float volume = 1f, string key = "", float delta = SoundEffectSetup.DEFAULT_DELTA)
        => _PlayEffect(song, new SoundEffectSetup { volume = volume, key = key, delta = delta });

    public void PlayEffect([SoundName] string song, float volume, float pitch, string key = "", float delta = SoundEffectSetup.DEFAULT_DELTA)
        => _PlayEffect(song, new SoundEffectSetup { volume = volume, pitch = pitch, key = key, delta = delta });

    public void PlayEffect([SoundName] string song, float volume, float pitch, bool loop, string key = "", float delta = SoundEffectSetup.DEFAULT_DELTA)
        => _PlayEffect(song, new SoundEffectSetup { volume = volume, pitch = pitch, loop = loop, key = key, delta = delta });

    /// <summary>A positional effect: the voice moves under <paramref name="spacialParent"/> and stays there.</summary>
    public void PlayEffect([SoundName] string song, float volume, float pitch, SceneObject? spacialParent, float spacialMaxDistance,
        bool loop = false, string key = "", float delta = SoundEffectSetup.DEFAULT_DELTA)
        => _PlayEffect(song, new SoundEffectSetup
        {
            volume = volume, pitch = pitch, spacialParent = spacialParent, spacialMaxDistance = spacialMaxDistance,
            loop = loop, key = key, delta = delta,
        });

    /// <summary>Pauses a looping voice played with the empty key; silent when it was never played.</summary>
    public void PauseEffect([SoundName] string song)
    {
        if (LoopingVoice(song) is { } source) source.Pause();
    }

    /// <summary>Resumes a looping voice paused by <see cref="PauseEffect"/>.</summary>
    public void UnPauseEffect([SoundName] string song)
    {
        if (LoopingVoice(song) is { } source) source.UnPause();
    }

    /// <summary>Silences a voice played with the empty key, one-shots included.</summary>
    public void StopEffect([SoundName] string song)
    {
        if (!_effects.TryGetValue(song ?? "", out var voice))
        {
            Log.Error(LOG_PREFIX + "EFFECT NOT FOUND " + song);
            return;
        }
        if (voice.audioSource != null) voice.audioSource.Stop();
    }

    /// <summary>The source of the voice played with the empty key, or none (logged) when there is no such voice.</summary>
    public AudioSource? GetEffectAudioSource([SoundName] string song)
    {
        if (_effects.TryGetValue(song ?? "", out var voice) && voice.audioSource != null) return voice.audioSource;
        Log.Error(LOG_PREFIX + "EFFECT NOT FOUND " + song);
        return null;
    }

    // Music.

    /// <summary>Whether the game has music and the player's music switch is on.</summary>
    public bool CanMusic() => bvManager.bvConfig.SoundMusic && bvManager.dataManager.GetSoundMusic();

    /// <summary>Starts <paramref name="song"/> looping on the music player (made on first use); nothing while music is not allowed.</summary>
    public void PlayMusic([MusicName] string song, float volume = DEFAULT_MUSIC_VOLUME)
    {
        if (!CanMusic()) return;
        if (_audioSourceMusics == null)
        {
            _audioSourceMusics = AddChildObject<AudioSource>(MUSIC_OBJECT);
            _audioSourceMusics.Loop = true;
        }
        if (song is null || !_rc.musics.TryGetValue(song, out var clip))
        {
            Log.Error(LOG_PREFIX + "MUSIC NOT FOUND " + song);
            return;
        }
        _audioSourceMusics.Clip = clip;
        _audioSourceMusics.Volume = volume;
        _audioSourceMusics.Play();
    }

    /// <summary>Holds the music where it is, whatever the switches say (an ad is showing, music was switched off).</summary>
    public void PauseMusic()
    {
        if (_audioSourceMusics != null) _audioSourceMusics.Pause();
    }

    /// <summary>Resumes the music where it was paused, when music is allowed.</summary>
    public void UnPauseMusic()
    {
        if (_audioSourceMusics != null && CanMusic()) _audioSourceMusics.UnPause();
    }

    /// <summary>Removes the player's clip, which silences it.</summary>
    public void StopMusic()
    {
        if (_audioSourceMusics != null) _audioSourceMusics.Clip = null;
    }

    /// <summary>Makes the music player follow the player's music switch: resumed when on, paused when off.</summary>
    public void CheckStartStopMusic()
    {
        if (_audioSourceMusics == null) return;
        if (bvManager.dataManager.GetSoundMusic()) _audioSourceMusics.UnPause();
        else _audioSourceMusics.Pause();
    }

    // The one path of every effect request.
    private void _PlayEffect(string song, in SoundEffectSetup setup)
    {
        if (!bvManager.bvConfig.SoundEffect || !bvManager.dataManager.GetSoundEffect()) return;
        if (song is null || !_rc.effects.TryGetValue(song, out var clip))
        {
            Log.Error(LOG_PREFIX + "EFFECT NOT FOUND " + song);
            return;
        }

        double now = SceneObject.Runtime.GameTime;
        var voice = FindVoice(song, setup.key);
        if (voice is not null && now < voice.time) return;
        if (voice is null)
        {
            voice = new SoundElement();
            _effects.Add(string.IsNullOrEmpty(setup.key) ? song : song + setup.key, voice);
        }
        // A positional voice dies with the object it was attached to; the next request gives it a new one.
        if (voice.audioSource == null) voice.audioSource = AddChildObject<AudioSource>(EFFECT_OBJECT_PREFIX + song);

        var source = voice.audioSource;
        voice.time = now + setup.delta;
        source.Volume = setup.volume;
        source.Pitch = setup.pitch;

        if (setup.spacialParent != null)
        {
            source.Transform.SetParent(setup.spacialParent.Transform, false);
            source.Transform.LocalPosition = Vector3.Zero;
            source.MaxDistance = setup.spacialMaxDistance;
            source.SpatialBlend = 1f;
            source.Rolloff = AudioRolloff.Custom;
        }

        if (!setup.loop) source.PlayOneShot(clip);
        else
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
    }

    // PERF: the pool key is looked up as characters in a reused buffer, so a keyed request makes no string.
    private SoundElement? FindVoice(string song, string? key)
    {
        if (string.IsNullOrEmpty(key)) return _effects.TryGetValue(song, out var plain) ? plain : null;
        int length = song.Length + key.Length;
        if (_poolKey.Length < length) _poolKey = new char[Math.Max(length, _poolKey.Length * 2)];
        song.CopyTo(0, _poolKey, 0, song.Length);
        key.CopyTo(0, _poolKey, song.Length, key.Length);
        var lookup = _effects.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(_poolKey.AsSpan(0, length), out var keyed) ? keyed : null;
    }

    private AudioSource? LoopingVoice(string song)
    {
        if (!_effects.TryGetValue(song ?? "", out var voice)) return null;
        if (voice.audioSource == null || !voice.audioSource.Loop)
        {
            Log.Error(LOG_PREFIX + "EFFECT NOT FOUND OR NOT LOOPING " + song);
            return null;
        }
        return voice.audioSource;
    }
}
