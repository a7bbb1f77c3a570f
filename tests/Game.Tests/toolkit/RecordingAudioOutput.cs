using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>An audio device that keeps what the engine asked of it: which clip started on which voice, pauses, resumes, stops.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(int Voice, string Clip, VoiceMix Mix, bool Loop)> Starts { get; } = new();

    public List<(string Op, int Voice)> Calls { get; } = new();

    public int StartsOf(string clip) => Starts.Count(s => s.Clip == clip);

    public int CallsOf(string op) => Calls.Count(c => c.Op == op);

    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop) => Starts.Add((voice, clip.Name, mix, loop));

    public void Mix(int voice, VoiceMix mix) { }

    public void Pause(int voice) => Calls.Add(("Pause", voice));

    public void Resume(int voice) => Calls.Add(("Resume", voice));

    public void Stop(int voice) => Calls.Add(("Stop", voice));
}
