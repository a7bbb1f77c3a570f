using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The sound catalogue's load (every recipe of both sound folders rendered, as at start-up, warm), and one
/// frame of the audio system mixing a full pool of positional voices (must allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    private static readonly string Sounds = Path.Combine(AppContext.BaseDirectory, "resources", "Sounds");
    private Runtime _runtime = null!;

    [GlobalSetup(Target = nameof(FrameWithFullVoicePool))]
    public void SetupFrame()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        var ear = new SceneObject("ear");
        ear.AddComponent<AudioListener>();
        var clip = AudioClip.FromPcm("tone", new float[44100]);
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            var o = new SceneObject("speaker");
            o.Transform.Position = new Vector3(i % 8, 0f, i / 8);
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Rolloff = AudioRolloff.Custom;
            s.Play();
        }
        _runtime.Step(2);
    }

    [Benchmark]
    public void FrameWithFullVoicePool()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    [Benchmark]
    public int LoadSoundCatalogue()
        => AudioClips.LoadFolders([Path.Combine(Sounds, "Effects"), Path.Combine(Sounds, "Musics")])[0].Count;
}
