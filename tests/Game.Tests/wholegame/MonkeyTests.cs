using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// A seeded monkey: random taps (half of them on a button that is on screen), drags, keys, wheel turns and pauses on
/// the real scene. No exception, no stuck screen when it rests, and the scene's object count and managed memory
/// stay bounded. CI plays <see cref="CiSeeds"/> seeds of <see cref="CiMinutes"/> game minutes each;
/// COUCH_MONKEY_SEEDS and COUCH_MONKEY_MINUTES play longer (the README has the hour-long command).
/// </summary>
public class MonkeyTests
{
    private const int CiSeeds = 8;
    private const int CiMinutes = 2;
    private const int FramesPerMinute = 60 * 60;

    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (int s = 1; s <= Setting("COUCH_MONKEY_SEEDS", CiSeeds); s++) seeds.Add(s);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheMonkeyNeverBreaksTheGameAndItAlwaysAnswersWhenItRests(int seed)
    {
        using var h = new GameHarness();
        if (seed % 2 == 0)
        {
            // A player well into the game: a full team, candies, cookies and money to spend.
            h.Preferences.SetString("MONSTER_TEAM1", "[3,17,52,8,40]");
            h.Preferences.SetFloat("ADOPT1", 0f);
            h.Preferences.SetInt("CANDIES1", 40);
            h.Preferences.SetInt("COOKIES1", 20);
            h.Preferences.SetInt("MONEY1", 5000);
        }
        var monkey = new Monkey(h, new Random(seed));
        h.Start();
        if (seed % 2 == 0) h.Game.state = Game.States.Playing;
        if (seed % 4 == 0) OutOnTheStreet(h);
        long frames = (long)Setting("COUCH_MONKEY_MINUTES", CiMinutes) * FramesPerMinute;
        var curve = new List<(long Frame, int Objects, long Bytes)>();
        long next = FramesPerMinute / 2;
        var seen = new SortedSet<string>();
        while (h.Runtime.FrameCount < frames)
        {
            monkey.Act();
            seen.Add($"{h.Game.state}/{BVBehaviour.player.stateManager.currentState?.GetType().Name}");
            if (h.Runtime.FrameCount >= next)
            {
                curve.Add((h.Runtime.FrameCount, CountObjects(h.Runtime), GC.GetTotalMemory(forceFullCollection: true)));
                next += FramesPerMinute / 2;
            }
        }
        monkey.LetGo();
        var figures = string.Join(", ", curve.Select(c => $"{c.Frame / 60} s: {c.Objects} objects {c.Bytes / (1 << 20)} MiB"));
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "couch-monkey.txt"), $"seed {seed}: {figures}; seen {string.Join(" ", seen)}\n");

        // Bounded: after the first half minute, neither figure grows past twice its first value (plus a margin).
        var first = curve[0];
        foreach (var c in curve)
        {
            Assert.True(c.Objects <= 2 * first.Objects + 500, $"seed {seed}: the scene grew to {c.Objects} objects ({figures})");
            Assert.True(c.Bytes <= 2 * first.Bytes + (64L << 20), $"seed {seed}: managed memory grew to {c.Bytes} bytes ({figures})");
        }
        Assert.True(monkey.SomethingResponds(out string what), $"seed {seed}: nothing answered within 30 s of rest ({what})");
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

    /// <summary>The monkey's hands: one action and its frames per <see cref="Act"/>.</summary>
    private sealed class Monkey(GameHarness h, Random rng)
    {
        private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.Count).ToArray();

        private Runtime R => h.Runtime;

        public void Act()
        {
            switch (rng.Next(10))
            {
                case 0 or 1 or 2:
                    var buttons = VisibleButtons();
                    if (buttons.Count > 0) h.Finger.Tap(Centre(buttons[rng.Next(buttons.Count)]));
                    else h.Finger.Tap(AnyPoint());
                    break;
                case 3 or 4:
                    h.Finger.Tap(AnyPoint());
                    break;
                case 5 or 6:
                    h.Finger.Drag(AnyPoint(), AnyPoint(), 2 + rng.Next(30), release: rng.Next(8) != 0);
                    if (R.Pointer.IsDown && rng.Next(2) == 0) R.Pointer.Cancel();
                    else if (R.Pointer.IsDown) R.Pointer.Release();
                    break;
                case 7:
                    var key = AllKeys[rng.Next(AllKeys.Length)];
                    R.Keys.Set(key, true);
                    h.Step(1 + rng.Next(40));
                    R.Keys.Set(key, false);
                    break;
                case 8:
                    R.Keys.AddWheel(rng.Next(-3, 4));
                    break;
                default:
                    h.Step(10 + rng.Next(300)); // a pause
                    break;
            }
            h.Step(1 + rng.Next(20));
        }

        public void LetGo()
        {
            if (R.Pointer.IsDown) R.Pointer.Release();
            foreach (var k in AllKeys) R.Keys.Set(k, false);
            h.Step();
        }

        /// <summary>
        /// Something answers when a tap on a button on screen changes what is shown (the game's state, the player's
        /// state, the buttons on screen) or a drag on the world moves the camera; tried again each second for 30 s.
        /// </summary>
        public bool SomethingResponds(out string what)
        {
            what = "";
            for (int second = 0; second < 30; second++)
            {
                foreach (var b in VisibleButtons())
                {
                    var before = Screen();
                    h.Finger.Tap(Centre(b));
                    h.Step(30);
                    if (Screen() != before) return true;
                }
                var camera = BVBehaviour.cam.Transform.Position;
                var centre = new Vector2(R.ScreenWidth / 2f, R.ScreenHeight / 3f);
                h.Finger.Drag(centre, centre + new Vector2(150f, 0f), 15);
                h.Step(10);
                if (Vector3.DistanceSquared(camera, BVBehaviour.cam.Transform.Position) > 1e-6f) return true;
                what = Screen();
                h.Step(60);
            }
            return false;
        }

        private string Screen()
        {
            var names = string.Join(",", VisibleButtons().Select(b => b.SceneObject.Name));
            return $"game {h.Game.state}, player {BVBehaviour.player.stateManager.currentState?.GetType().Name}, buttons {names}";
        }

        private List<Button> VisibleButtons()
        {
            var found = new List<Button>();
            foreach (var root in R.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                foreach (var b in root.GetComponentsInChildren<Button>())
                {
                    if (!b.Enabled || !b.Interactable) continue;
                    if (b.SceneObject.GetComponent<UIRect>() is not { } rect || rect.DrawnRect.Width <= 0f || rect.DrawnRect.Height <= 0f) continue;
                    var c = rect.DrawnRect.Center;
                    if (c.X < 0 || c.Y < 0 || c.X > R.ScreenWidth || c.Y > R.ScreenHeight) continue;
                    found.Add(b);
                }
            }
            return found;
        }

        private static Vector2 Centre(Button b) => b.SceneObject.GetComponent<UIRect>()!.DrawnRect.Center;

        private Vector2 AnyPoint() => new(rng.NextSingle() * R.ScreenWidth, rng.NextSingle() * R.ScreenHeight);
    }
}
