/*
 * Plays a scripted session on a headless loop while an InputRecording writes it to text, then
 * parses that text into an InputReplay, drives a fresh loop with it and compares the outcomes. The
 * order is the same on both sides: make the loop, attach the recorder or the replay, build the
 * scene, step, quit. One test compares end state and save files, another a hash of the scene after
 * each frame, and the last feeds the parser malformed text. The running game is reached through
 * the statics on BVBehaviour, so values from the recorded run have to be read before the next
 * scene is built.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>A recorded session played back on the same build gives the same session: the same saves, byte for byte.</summary>
public class InputReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder and no save is shared between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cm-replay-" + Guid.NewGuid().ToString("N"));

    public InputReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    private string Prefs(string name) => Path.Combine(_folder, name, "preferences.json");

    private static HeadlessLoop Loop(string prefsFile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(prefsFile)!);
        var loop = new HeadlessLoop(PreferencesStore.OpenFile(prefsFile));
        loop.Runtime.ThrowOnHookException = true;
        return loop;
    }

    // A player: taps Play, looks around with a drag, turns with the keys and the wheel, taps the screen again.
    private static void Play(HeadlessLoop loop, List<ulong>? hashes = null)
    {
        // The script runs for 229 frames: 5 + 1 + 30 + 20 + 12 + 40 + 1 + 120. Changing a count
        // changes the recording, but not the tests, which take the length from the log.
        var r = loop.Runtime;
        Frames(5);
        // The tap is aimed at the middle of the rectangle the button was drawn in, so it follows
        // the layout instead of relying on fixed coordinates.
        var play = BVBehaviour.game.menuHome.bPlay.GetComponent<UIRect>()!.DrawnRect;
        r.Pointer.Press(new Vector2(play.X + play.Width / 2f, play.Y + play.Height / 2f));
        Frames(1);
        r.Pointer.Release();
        Frames(30);
        var centre = new Vector2(r.ScreenWidth / 2f, r.ScreenHeight / 3f);
        r.Pointer.Press(centre);
        // The drag moves 9 across and 4 down per frame, ending 180 and 80 away from where it
        // began.
        for (int i = 1; i <= 20; i++)
        {
            r.Pointer.MoveTo(centre + new Vector2(i * 9f, i * 4f));
            Frames(1);
        }
        r.Pointer.Release();
        r.Keys.Set(Key.Left, true);
        Frames(12);
        r.Keys.Set(Key.Left, false);
        r.Keys.AddWheel(2f);
        Frames(40);
        r.Pointer.Press(centre);
        Frames(1);
        // This touch ends in a cancel where the earlier ones end in a release, so both endings go
        // through the recording.
        r.Pointer.Cancel();
        Frames(120);

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                loop.Step();
                // Hashing follows the step, so entry 0 is the scene after the first frame, the
                // same indexing that Replay uses for its array.
                hashes?.Add(SceneHash.Of(r));
            }
        }
    }

    [Fact]
    public void AReplayOfARecordedSessionEndsWithTheSameSaveByteForByte()
    {
        var log = new StringWriter();
        var recorded = Loop(Prefs("recorded"));
        // The log is read after this block ends, once the recording has been disposed; the quit is
        // inside it and so falls within the recorded session.
        using (var recording = new InputRecording(log, recorded.Runtime, seed: 4242, new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc)))
        {
            GameScene.Build(recorded.Runtime, new BVConfig());
            Play(recorded);
            recorded.Quit();
        }
        // Kept in locals now, because building the replayed scene below makes the statics refer to
        // another game and player.
        var recordedState = BVBehaviour.game.state;
        var recordedYaw = BVBehaviour.player.Transform.LocalEulerAngles;

        var replay = InputReplay.Parse(log.ToString().Split('\n'));
        var replayed = Loop(Prefs("replayed"));
        replay.Attach(replayed.Runtime);
        GameScene.Build(replayed.Runtime, new BVConfig());
        replayed.Step(replay.FrameCount);
        // Checked after exactly FrameCount steps and before quitting: the replay must have used up
        // its input by then.
        Assert.True(replay.Finished);
        Assert.Equal(recordedState, BVBehaviour.game.state);
        Assert.Equal(recordedYaw, BVBehaviour.player.Transform.LocalEulerAngles);
        replayed.Quit();

        Assert.Equal(4242, replay.Seed);
        // Both loops have quit by this point, so the two files are compared in their final form.
        Assert.True(File.ReadAllBytes(Prefs("recorded")).AsSpan().SequenceEqual(File.ReadAllBytes(Prefs("replayed"))),
            "the replayed save differs from the recorded one");
    }

    [Fact]
    public void ARecordedSessionAndTwoReplaysOfItMatchFrameForFrame()
    {
        var log = new StringWriter();
        var recordedHashes = new List<ulong>();
        var recorded = Loop(Prefs("recorded"));
        using (var recording = new InputRecording(log, recorded.Runtime, seed: 977, new DateTime(2026, 5, 2, 18, 30, 0, DateTimeKind.Utc)))
        {
            GameScene.Build(recorded.Runtime, new BVConfig());
            Play(recorded, recordedHashes);
            recorded.Quit();
        }
        var lines = log.ToString().Split('\n');

        ulong[] first = Replay(lines, "first");
        ulong[] second = Replay(lines, "second");
        // Lengths are compared first, so a replay that is too short or too long is reported as
        // such and not as a differing frame.
        Assert.Equal(recordedHashes.Count, first.Length);
        int differs = FirstDifference(recordedHashes.ToArray(), first);
        Assert.True(differs < 0, $"the first replay leaves the recorded session at frame {differs}");
        differs = FirstDifference(first, second);
        Assert.True(differs < 0, $"the two replays part at frame {differs}");
    }

    /// <summary>
    /// Gives the index of the first unequal entry, or -1 when the arrays match. If one is a prefix
    /// of the other, the shorter length is the answer: {7, 8} against {7, 8, 9} gives 2.
    /// </summary>
    private static int FirstDifference(ulong[] a, ulong[] b)
    {
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++) if (a[i] != b[i]) return i;
        return a.Length == b.Length ? -1 : Math.Min(a.Length, b.Length);
    }

    // Replays the recording into a fresh folder, hashing the scene after every frame.
    private ulong[] Replay(string[] lines, string name)
    {
        var replay = InputReplay.Parse(lines);
        var loop = Loop(Prefs(name));
        replay.Attach(loop.Runtime);
        GameScene.Build(loop.Runtime, new BVConfig());
        var hashes = new ulong[replay.FrameCount];
        for (int f = 0; f < hashes.Length; f++)
        {
            loop.Step();
            hashes[f] = SceneHash.Of(loop.Runtime);
        }
        loop.Quit();
        return hashes;
    }

    [Theory]
    [InlineData("not a recording\nseed 1", "line 1")]
    [InlineData("couch-monsters-input 1\nseed x\nscreen 10 10", "line 2")]
    [InlineData("couch-monsters-input 1\nscreen 10 10\nzz 1", "line 3")]
    [InlineData("couch-monsters-input 1\nseed 3", "no screen size")]
    public void AFileThatIsNotARecordingIsRefusedNamingTheLine(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(text.Split('\n')));
        Assert.Contains(expected, e.Message);
    }
}
