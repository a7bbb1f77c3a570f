using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The cost of the preferences in play: a frame that sets values on a file-backed store between writes
/// (the flush check runs at the end of every frame), and one write of a store the size of a late-game save.
/// </summary>
[MemoryDiagnoser]
public class PreferencesBench
{
    private string _folder = "";
    private Runtime _runtime = null!;
    private PreferencesStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cm-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        _store = PreferencesStore.Open(new DataFolder(_folder));
        // About what a player who owns every species has: level, XP, love and knock-out flag for 60 monsters.
        for (int i = 0; i < 60; i++)
        {
            _store.SetInt("MONSTER_LEVEL" + i + "1", 10 + i);
            _store.SetFloat("MONSTER_XP" + i + "1", i * 1.5f);
            _store.SetInt("MONSTER_LOVE" + i + "1", i);
            _store.SetInt(i + "_DEAD1", 0);
        }
        _store.SetString("MONSTER_TEAM1", "[0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19]");
        _store.Save();
        _store.AttachTo(_runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>Ten sets and a frame; the delay never runs out here, so this is the steady state between writes.</summary>
    [Benchmark]
    public void SetsAndFrameBetweenWrites()
    {
        _store.FlushDelay = double.MaxValue;
        _runtime.MakeCurrent();
        for (int i = 0; i < 10; i++) _store.SetInt("CANDIES1", ++_value);
        _runtime.Step();
    }

    /// <summary>One change and the atomic write of the whole file (temporary file flushed to disk, the previous copy written the same way, rename).</summary>
    [Benchmark]
    public void Write()
    {
        _store.SetInt("CANDIES1", ++_value);
        _store.Save();
    }
}
