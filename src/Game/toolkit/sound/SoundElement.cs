using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>One pooled effect voice: its audio source and the earliest game time it may be triggered again.</summary>
public class SoundElement
{
    /// <summary>The voice's source, on its own child object "AudioSourceEffects-" + effect name; gone when a positional voice's parent was destroyed.</summary>
    public AudioSource? audioSource;

    /// <summary>Seconds of scaled game time; a request before it is dropped.</summary>
    public double time;
}
