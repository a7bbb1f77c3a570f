/*
 * Records a long random session in the test process, then starts the built game twice on that
 * recording and compares what the runs leave on disk. The processes share nothing with the test
 * but files in one temporary folder: the session log, a data folder per run and a state log per
 * replay. Recording has to be complete before the replays start, and both replays have to exit
 * before their files are read. The state logs are compared line by line with each other, and the
 * saves byte by byte with the recorded one.
 */
using System.Diagnostics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// A session recorded here and replayed by the game's executable, headless, in two processes at once: both end with
/// the recording's save, byte for byte, and with the same scene as each other, frame for frame.
/// </summary>
public class ReplayAcrossProcessesTests : IDisposable
{
    /// <summary>
    /// Used twice: written into the recording as its seed, and given to the Random that picks the
    /// monkey's actions.
    /// </summary>
    private const int Seed = 31;
    /// <summary>
    /// At 60 frames a second this makes a session of at least 6000 frames.
    /// </summary>
    private const int Seconds = 100;

    private readonly string _folder = Directory.CreateTempSubdirectory("cm-replay-processes-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    private string In(string name) => Path.Combine(_folder, name);

    [Fact]
    public void TwoProcessesReplayingOneMonkeySessionEndWithItsSaveAndTheSameScene()
    {
        // .NET randomises string hash codes per process by default, which can change the order of
        // hashed collections. Without a pinned seed, a mismatch could come from that and not from
        // the replay.
        Assert.True(ProcessHashSeed.IsFixed, "the tests' process did not pin its hash seed");
        Record(In("session.txt"), In("recorded"));

        // Both processes are started before either is waited for, so they run side by side.
        var runs = new[] { Replay("first"), Replay("second") };
        foreach (var run in runs) Assert.True(run.WaitForExit(TimeSpan.FromMinutes(4)), "a replay did not finish within four minutes");
        // ExitCode can be read only after a process has exited, hence a second loop after the
        // waiting one.
        foreach (var run in runs) Assert.True(run.ExitCode == 0, $"a replay exited with {run.ExitCode}");

        var first = File.ReadAllLines(In("first.state"));
        var second = File.ReadAllLines(In("second.state"));
        // Counts the log's frame lines, those beginning with "f ". The state log must hold one
        // line for each of them.
        int recorded = File.ReadLines(In("session.txt")).Count(l => l.StartsWith("f ", StringComparison.Ordinal));
        Assert.True(first.Length == recorded, $"the replay ran {first.Length} frames where {recorded} were recorded");
        int parted = FirstDifference(first, second);
        // The index counts from 0, so adding 1 gives the line number in the state log; -1 means
        // the logs are equal.
        Assert.True(parted < 0, $"the two replays part at frame {parted + 1}");

        var saved = File.ReadAllBytes(In("recorded/preferences.json"));
        Assert.True(saved.AsSpan().SequenceEqual(File.ReadAllBytes(In("first/preferences.json"))), "the first replay's save differs from the recorded one");
        Assert.True(saved.AsSpan().SequenceEqual(File.ReadAllBytes(In("second/preferences.json"))), "the second replay's save differs from the recorded one");
        // The session went somewhere: an adoption at least.
        Assert.Contains("MONSTER_TEAM1", System.Text.Encoding.UTF8.GetString(saved));
    }

    // A new player in German, driven by the monkey through the real input for a hundred seconds, recorded as the
    // executable records.
    private static void Record(string logPath, string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        // Using declarations are disposed in reverse order: the recording closes first, while the
        // harness still exists. Both are done when the method returns, before a replay opens the
        // log.
        using var h = new GameHarness(PreferencesStore.OpenFile(Path.Combine(dataFolder, "preferences.json")))
        {
            SystemLocale = "de_DE.UTF-8",
            Config = BVConfig.Load(),
        };
        h.Runtime.Device.SystemLocale = h.SystemLocale;
        h.Runtime.Device.SetReachability(h.Reachability);
        using var recording = new InputRecording(new StreamWriter(logPath), h.Runtime, Seed, new DateTime(2026, 6, 12, 17, 45, 0, DateTimeKind.Utc));
        h.Start();
        // The limit is on the runtime's frame count and not on the number of actions, so the
        // session may run a little past 6000 frames if an action spans several.
        var monkey = new Monkey(h, new Random(Seed));
        while (h.Runtime.FrameCount < Seconds * 60) monkey.Act();
        monkey.LetGo();
    }

    private Process Replay(string name)
    {
        // Output is left unredirected, so there is no pipe that could fill up and stall a child
        // while the test only waits for its exit.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = false, RedirectStandardError = false, WorkingDirectory = _folder };
        // ArgumentList passes each entry as one argument, so a temporary path containing spaces
        // needs no quoting.
        foreach (var a in new[] { Executable(), "--headless", "--replay", In("session.txt"), "--data-dir", In(name), "--state-log", In(name + ".state") })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("The game's executable did not start.");
    }

    /// <summary>
    /// Returns -1 for equal lists, otherwise the first differing index; when one list merely ends
    /// early, that is the shorter count.
    /// </summary>
    private static int FirstDifference(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++) if (a[i] != b[i]) return i;
        return a.Count == b.Count ? -1 : Math.Min(a.Count, b.Count);
    }

    // The executable is built beside the tests with the same configuration: src/Desktop/bin/<config>/<tfm>/.
    private static string Executable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folders of the test assembly's path supply the names: from
        // .../bin/Release/<tfm> come the framework folder and "Release".
        string tfm = here.Name, config = here.Parent!.Name;
        // Climbs until a folder holds the solution file. Past the drive's root the parent is null,
        // which ends the loop and fails the assertion below.
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "CouchMonsters.slnx"))) root = root.Parent;
        Assert.True(root is not null, "the solution folder was not found above the test assembly");
        var dll = Path.Combine(root.FullName, "src", "Desktop", "bin", config, tfm, "CouchMonsters.dll");
        Assert.True(File.Exists(dll), $"the game's executable is not built ({dll})");
        return dll;
    }
}
