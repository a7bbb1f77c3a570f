using System.Globalization;
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;
using Xunit.Abstractions;

namespace CouchMonsters.Tests;

/// <summary>
/// A seeded monkey on the real scene: taps (most of them on buttons that are drawn), drags, keys, wheel turns and
/// pauses, and now and then a player's intent: turning to a monster at home, walking the street to a trainer, a
/// box, an article, the nurse, a shop door, an arena or the way home. No exception, no stuck screen when it rests,
/// and the scene's object count and managed memory stay bounded. CI plays <see cref="CiSeeds"/> seeds of
/// <see cref="CiSeconds"/> game seconds each; COUCH_MONKEY_SEEDS and COUCH_MONKEY_MINUTES play longer (the README
/// has the hour-long command), and COUCH_MONKEY_FIRST picks the first seed.
/// </summary>
public class MonkeyTests(ITestOutputHelper output)
{
    private const int CiSeeds = 8;
    private const int CiSeconds = 150;
    private const int FramesPerSecond = 60;

    // How much more managed memory the end of a run may hold than it held once settled: less than one map's copy.
    private const long MemoryMargin = 8L << 20;

    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        int first = Setting("COUCH_MONKEY_FIRST", 1);
        for (int s = first; s < first + Setting("COUCH_MONKEY_SEEDS", CiSeeds); s++) seeds.Add(s);
        return seeds;
    }

    /// <summary>
    /// Four kinds of player by seed: a fresh install on the title; a full team at home; a veteran (levels 4 to 9,
    /// one monster knocked out, an adoption ready, cookies and money) at home; and a full team out on the street.
    /// Odd seeds also have the ad layer on.
    /// </summary>
    private static void Prepare(GameHarness h, int seed)
    {
        // Odd seeds play with the ad layer on (interstitials and rewarded videos over the game), even seeds without.
        if (seed % 2 == 1)
        {
            h.Config = new BVConfig
            {
                AdMediationSdkKey = "monkey-sdk-key",
                AndroidInterstitial = "monkey-interstitial",
                AndroidRewarded = "monkey-rewarded",
                AdLoadTime = 0.1f,
            };
        }
        if (seed % 4 == 1) return;
        h.Preferences.SetString("MONSTER_TEAM1", "[3,17,52,8,40]");
        h.Preferences.SetFloat("ADOPT1", 0f);
        h.Preferences.SetInt("CANDIES1", 40);
        h.Preferences.SetInt("COOKIES1", 20);
        h.Preferences.SetInt("MONEY1", 5000);
        if (seed % 4 != 3) return;
        h.Preferences.SetInt("MONSTER_LEVEL31", 9);
        h.Preferences.SetInt("MONSTER_XP31", 80);
        h.Preferences.SetInt("MONSTER_LEVEL171", 6);
        h.Preferences.SetInt("MONSTER_LEVEL521", 4);
        h.Preferences.SetInt("8_DEAD1", 1);
        h.Preferences.SetFloat("ADOPT1", 1f);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheMonkeyNeverBreaksTheGameAndItAlwaysAnswersWhenItRests(int seed)
    {
        using var h = new GameHarness();
        // The game's own draws follow the seed too, so a seed that fails fails again.
        h.Runtime.Random.Reseed(seed);
        // COUCH_MONKEY_STATE=PREFIX writes the scene's hash after every frame to PREFIX<seed>.txt, to compare two runs.
        using var states = Environment.GetEnvironmentVariable("COUCH_MONKEY_STATE") is { Length: > 0 } prefix
            ? new SceneTrace(new StreamWriter(prefix + seed.ToString(CultureInfo.InvariantCulture) + ".txt"), h.Runtime)
            : null;
        Prepare(h, seed);
        h.Start();
        if (seed % 4 != 1) h.Game.state = Game.States.Playing;
        if (seed % 4 == 0) OutOnTheStreet(h);
        BuildEveryTemplate(h);
        var monkey = new Monkey(h, new Random(seed));
        if (Environment.GetEnvironmentVariable("COUCH_MONKEY_TRACE") is not null) monkey.Trace = [];
        long frames = Environment.GetEnvironmentVariable("COUCH_MONKEY_MINUTES") is not null
            ? (long)Setting("COUCH_MONKEY_MINUTES", 1) * 60 * FramesPerSecond
            : CiSeconds * FramesPerSecond;
        long every = Math.Max(FramesPerSecond * 10, frames / 20);
        var curve = new List<(long Frame, int Objects, int Team, long Bytes)>();
        long next = every;
        while (h.Runtime.FrameCount < frames)
        {
            monkey.Act();
            if (h.Runtime.FrameCount >= next)
            {
                // The harness keeps every log line; they are dropped here so that the curve is the game's own memory.
                lock (h.Logs) h.Logs.Clear();
                curve.Add((h.Runtime.FrameCount, CountObjects(h.Runtime), TeamObjects(), GC.GetTotalMemory(forceFullCollection: true)));
                next += every;
                // The monkey rests here too: whatever screen it left, something must answer within 30 s.
                monkey.LetGo();
                Assert.True(monkey.SomethingResponds(out string stuck), $"seed {seed}: nothing answered within 30 s of rest at {h.Runtime.FrameCount / 60} s ({stuck})");
            }
        }
        monkey.LetGo();
        var figures = string.Join(", ", curve.Select(c => $"{c.Frame / 60} s: {c.Objects} objects ({c.Team} the team's) {c.Bytes / (1 << 20)} MiB"));
        string report = $"seed {seed}: {frames / 60} s; fights {monkey.Fights}, won {monkey.Won}, lost {monkey.Lost}; "
            + $"screens {string.Join(" ", monkey.Seen)}; {figures}";
        output.WriteLine(report);
        if (monkey.Trace is { } trace) foreach (var line in trace) output.WriteLine(line);
        if (Environment.GetEnvironmentVariable("COUCH_MONKEY_REPORT") is { Length: > 0 } file)
            lock (typeof(MonkeyTests)) File.AppendAllText(file, report + "\n");

        // Bounded: the run ends holding little more than it held once it had settled (the most of its first quarter, when
        // the effect pools fill). The end is the least of the last quarter's samples: a sample taken during a fight or soon after a
        // hatch holds that moment's copies and effects (3 to 9 MiB more, gone a sample or two later), while anything play
        // keeps for good raises every later sample. Objects are counted without the team, which grows with every
        // adoption; the rest still varies with the map and the trainers standing in it.
        var (settledObjects, settledBytes) = Settled(curve);
        var (endObjects, endBytes) = End(curve);
        Assert.True(endObjects <= settledObjects + settledObjects * 3 / 10,
            $"seed {seed}: the scene without the team grew from {settledObjects} to {endObjects} objects ({figures})");
        Assert.True(endBytes <= settledBytes + MemoryMargin,
            $"seed {seed}: managed memory grew from {settledBytes >> 20} to {endBytes >> 20} MiB ({figures})");
        Assert.True(monkey.SomethingResponds(out string what), $"seed {seed}: nothing answered within 30 s of rest ({what})");
    }

    /// <summary>The most objects (without the team's) and bytes of the curve's first quarter (its first sample at least).</summary>
    private static (int Objects, long Bytes) Settled(List<(long Frame, int Objects, int Team, long Bytes)> curve)
    {
        int objects = 0;
        long bytes = 0;
        for (int i = 0; i < Math.Max(1, curve.Count / 4); i++)
        {
            objects = Math.Max(objects, curve[i].Objects - curve[i].Team);
            bytes = Math.Max(bytes, curve[i].Bytes);
        }
        return (objects, bytes);
    }

    /// <summary>The fewest objects (without the team's) and bytes of the curve's last quarter (its last sample at least).</summary>
    private static (int Objects, long Bytes) End(List<(long Frame, int Objects, int Team, long Bytes)> curve)
    {
        int objects = int.MaxValue;
        long bytes = long.MaxValue;
        for (int i = curve.Count - Math.Max(1, curve.Count / 4); i < curve.Count; i++)
        {
            objects = Math.Min(objects, curve[i].Objects - curve[i].Team);
            bytes = Math.Min(bytes, curve[i].Bytes);
        }
        return (objects, bytes);
    }

    /// <summary>
    /// Builds every map and every species' template now, as play would build each the first time it is needed and keep it.
    /// Built before the first sample, they are part of the curve's start: what the curve shows past it is what play itself
    /// holds on to.
    /// </summary>
    private static void BuildEveryTemplate(GameHarness h)
    {
        for (int i = 0; i < MapTemplates.COUNT; i++)
            Assert.NotNull(h.Runtime.Resources.LoadTemplate(ResourcesManager.PATH_MAP + "Map" + i.ToString(CultureInfo.InvariantCulture)));
        foreach (var species in h.Game.menuAdopt.bMonsters) Assert.NotNull(species.monster);
    }

    /// <summary>Takes the first monster of the team out, onto the street, the way the walk out of the house ends.</summary>
    private static void OutOnTheStreet(GameHarness h)
    {
        h.Step(60);
        var player = BVBehaviour.player;
        var monster = player.monsters[0];
        player.selectedMonster = monster;
        var street = MapViewer.Find(h.Game.map!, "street")!;
        player.Transform.SetPositionAndRotation(street.Position, street.Rotation);
        monster.FollowPlayer();
        player.stateManager.SwitchState(player.stateManager.outState);
        h.Step(5);
    }

    /// <summary>The objects of the player's monsters, each counted with everything under it.</summary>
    private static int TeamObjects()
    {
        int n = 0;
        foreach (var monster in BVBehaviour.player.monsters)
            if (EngineObject.IsAlive(monster)) n += Count(monster.Transform);
        return n;
    }

    private static int CountObjects(Runtime runtime)
    {
        int n = 0;
        foreach (var root in runtime.Roots) n += Count(root.Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
