namespace CouchMonsters.Engine;

/// <summary>How loud, how fast and where one voice plays this frame: gain 0..1 (volume and distance), pitch, pan -1 (left) to 1 (right).</summary>
public readonly record struct VoiceMix(float Gain, float Pitch, float Pan);

/// <summary>
/// Where voices are heard: the platform's sound device, or nothing. The engine decides what plays, when it
/// ends and how loud it is; the output follows. Voice numbers are slots of the engine's voice pool (0..MaxVoices-1),
/// reused after <see cref="Stop"/>. Called on the main thread at the end of each frame.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> on <paramref name="voice"/> from its beginning.</summary>
    void Start(int voice, AudioClip clip, VoiceMix mix, bool loop);

    /// <summary>Sets the mix of a playing voice; called every frame for every voice that plays.</summary>
    void Mix(int voice, VoiceMix mix);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);
}

/// <summary>The output of a headless run: every voice is silent, and everything else runs as with sound.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop) { }

    public void Mix(int voice, VoiceMix mix) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Stop(int voice) { }
}
