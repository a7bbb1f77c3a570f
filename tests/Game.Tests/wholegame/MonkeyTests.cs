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
        // the effect pools fill). Objects are counted without the team, which grows with every adoption; the rest still
        // varies with the map and the trainers standing in it.
        var (settledObjects, settledBytes) = Settled(curve);
        var last = curve[^1];
        Assert.True(last.Objects - last.Team <= settledObjects + settledObjects * 3 / 10,
            $"seed {seed}: the scene without the team grew from {settledObjects} to {last.Objects - last.Team} objects ({figures})");
        Assert.True(last.Bytes <= settledBytes + MemoryMargin,
            $"seed {seed}: managed memory grew from {settledBytes >> 20} to {last.Bytes >> 20} MiB ({figures})");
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

    /// <summary>The monkey's hands: one action and its frames per <see cref="Act"/>, and what it has seen.</summary>
    private sealed class Monkey
    {
        private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.Count).ToArray();

        private readonly GameHarness _h;
        private readonly Random _rng;
        private readonly List<AMenu> _menus = [];
        private readonly List<LocalAdScreen> _ads = [];
        private ControlState _lastControl = ControlState.None;

        public Monkey(GameHarness h, Random rng)
        {
            _h = h;
            _rng = rng;
            foreach (var root in h.Runtime.Roots)
            {
                _menus.AddRange(root.GetComponentsInChildren<AMenu>(includeInactive: true));
                _ads.AddRange(root.GetComponentsInChildren<LocalAdScreen>(includeInactive: true));
            }
            h.Game.onStateChange.AddListener(s =>
            {
                if (s == Game.States.Win) Won++;
                if (s == Game.States.Lose) Lost++;
            });
        }

        /// <summary>Every screen and panel seen open, by name.</summary>
        public SortedSet<string> Seen { get; } = [];

        public int Fights { get; private set; }
        public int Won { get; private set; }
        public int Lost { get; private set; }

        private Runtime R => _h.Runtime;

        private static PlayerStateManager Control => BVBehaviour.player.stateManager;

        public List<string>? Trace { get; set; }

        public void Act()
        {
            int what = _rng.Next(20);
            Trace?.Add($"{_h.Runtime.FrameCount / 60} s act {what}: {Screen()}");
            switch (what)
            {
                case < 8:
                    TapAButton();
                    break;
                case < 11 when _h.Game.state == Game.States.Playing && !_h.Game.menuQuests.SceneObject.ActiveInHierarchy:
                    var before = VisibleButtons();
                    AimAtTheWorld();
                    _h.Step(12); // a panel that came up settles in
                    Note();
                    // A player who aimed at something means to press what it offers: one of the buttons that came up.
                    var offered = VisibleButtons().Except(before).ToList();
                    if (offered.Count > 0 && _rng.Next(10) < 7) _h.Finger.Tap(Centre(offered[_rng.Next(offered.Count)]));
                    break;
                case < 11:
                    TapAButton();
                    break;
                case 11:
                    WalkAbout();
                    break;
                case 12 or 13:
                    _h.Finger.Tap(AnyPoint());
                    break;
                case 14 or 15:
                    _h.Finger.Drag(AnyPoint(), AnyPoint(), 2 + _rng.Next(30), release: _rng.Next(8) != 0);
                    if (R.Pointer.IsDown && _rng.Next(2) == 0) R.Pointer.Cancel();
                    else if (R.Pointer.IsDown) R.Pointer.Release();
                    break;
                case 16:
                    var key = AllKeys[_rng.Next(AllKeys.Length)];
                    R.Keys.Set(key, true);
                    _h.Step(1 + _rng.Next(40));
                    R.Keys.Set(key, false);
                    break;
                case 17:
                    R.Keys.AddWheel(_rng.Next(-3, 4));
                    break;
                default:
                    _h.Step(10 + _rng.Next(300)); // a pause
                    break;
            }
            _h.Step(1 + _rng.Next(20));
            Note();
        }

        private void TapAButton()
        {
            var buttons = VisibleButtons();
            if (buttons.Count == 0)
            {
                _h.Finger.Tap(AnyPoint());
                return;
            }
            // The ways back (the HUD's back to the title, the walk home) weigh a thirtieth of any other button, so that
            // they are pressed about as rarely as a player would press them and the monkey stays to see the street.
            float total = 0f;
            foreach (var b in buttons) total += Weight(b);
            float at = _rng.NextSingle() * total;
            var pick = buttons[^1];
            foreach (var b in buttons)
            {
                at -= Weight(b);
                if (at > 0f) continue;
                pick = b;
                break;
            }
            _h.Finger.Tap(Centre(pick));
        }

        private float Weight(Button b) => b == _h.Game.menuGame.bBack || b == _h.Game.menuGame.buttonHome.bHome ? 1f / 30f : 1f;

        /// <summary>
        /// Home: turns the head to one of the team. Out: walks towards a trainer still standing, a box, an article,
        /// the nurse, a shop's door, an arena's or the way home's zone, or a boss door. Elsewhere: a look around.
        /// </summary>
        private void AimAtTheWorld()
        {
            var player = BVBehaviour.player;
            switch (Control.currentState)
            {
                case PlayerHomeState when player.monsters.Count > 0:
                    var monster = player.monsters[_rng.Next(player.monsters.Count)];
                    var pet = _h.Game.menuPet;
                    Aiming.LookAt(_h, monster, () => pet.SceneObject.ActiveInHierarchy && pet.monster == monster, 60);
                    break;
                case PlayerOutState:
                    var targets = OutTargets();
                    if (targets.Count == 0) break;
                    // Half the time a trainer still standing, when there is one: the street is there for the fights.
                    var trainers = targets.FindAll(t => t.Target is Duo);
                    var (target, near) = trainers.Count > 0 && _rng.Next(2) == 0
                        ? trainers[_rng.Next(trainers.Count)]
                        : targets[_rng.Next(targets.Count)];
                    var panels = _h.Game.menuGame;
                    bool zone = near == 0f;
                    Aiming.WalkTo(_h, zone ? target.Transform.Position : Aiming.AimPoint(target), zone ? 0.5f : 2.5f + _rng.NextSingle() * 3f,
                        () => !zone && AimedPanelOpen(panels), 60 * 12, keys: _rng.Next(2) == 0);
                    break;
                default:
                    var centre = new Vector2(R.ScreenWidth / 2f, R.ScreenHeight / 2f);
                    _h.Finger.Drag(centre, centre + new Vector2(_rng.Next(-300, 300), _rng.Next(-200, 200)), 10 + _rng.Next(20));
                    break;
            }
        }

        private static bool AimedPanelOpen(MenuGame hud)
            => hud.menuAgro.SceneObject.ActiveInHierarchy || hud.menuBox.SceneObject.ActiveInHierarchy
               || hud.menuArticle.SceneObject.ActiveInHierarchy || hud.menuNurse.SceneObject.ActiveInHierarchy;

        /// <summary>What the street offers to walk to: things to aim at (with a stopping distance) and zones to step into (distance 0).</summary>
        private List<(Component Target, float Near)> OutTargets()
        {
            var found = new List<(Component, float)>();
            foreach (var root in R.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                foreach (var s in root.GetComponentsInChildren<Selectable>())
                {
                    if (s is Duo duo ? duo.isAlive : s is Box or Article or Nurse) found.Add((s, 3f));
                }
                foreach (var zone in root.GetComponentsInChildren<GoArena>()) found.Add((zone, 0f));
                foreach (var zone in root.GetComponentsInChildren<GoHome>()) found.Add((zone, 0f));
                foreach (var shop in root.GetComponentsInChildren<Shop>()) found.Add((shop, 0f));
                foreach (var door in root.GetComponentsInChildren<BossDoor>()) found.Add((door, 0f));
            }
            return found;
        }

        /// <summary>Out: walks on for a few seconds, turning now and then; at home: turns the head with the arrow keys.</summary>
        private void WalkAbout()
        {
            if (Control.currentState is PlayerOutState)
            {
                var turn = _rng.Next(2) == 0 ? Key.A : Key.D;
                R.Keys.Set(Key.W, true);
                for (int i = 0, n = 1 + _rng.Next(4); i < n; i++)
                {
                    _h.Step(30 + _rng.Next(90));
                    R.Keys.Set(turn, true);
                    _h.Step(5 + _rng.Next(40));
                    R.Keys.Set(turn, false);
                }
                R.Keys.Set(Key.W, false);
            }
            else
            {
                var key = _rng.Next(4) switch { 0 => Key.Left, 1 => Key.Right, 2 => Key.Up, _ => Key.Down };
                R.Keys.Set(key, true);
                _h.Step(10 + _rng.Next(60));
                R.Keys.Set(key, false);
            }
        }

        /// <summary>Writes down the screen and every panel that is open now.</summary>
        private void Note()
        {
            var control = Control.currentState?.kind ?? ControlState.None;
            if (control == ControlState.Fight && _lastControl != ControlState.Fight) Fights++;
            _lastControl = control;
            Seen.Add(_h.Game.state switch
            {
                Game.States.Home => "title",
                Game.States.Playing => control.ToString().ToLowerInvariant(),
                var s => s.ToString().ToLowerInvariant(),
            });
            foreach (var m in _menus)
                if (m.SceneObject.ActiveInHierarchy && m is not MenuGame and not MenuHome) Seen.Add(m.GetType().Name);
            foreach (var ad in _ads)
                if (ad.IsOpen) Seen.Add(ad.IsRewarded ? "rewarded video" : "interstitial");
            if (_h.Toolkit.settingManager.SceneObject.ActiveInHierarchy) Seen.Add("settings");
            if (_h.Game.menuPet.IsTraining()) Seen.Add("training");
            if (_h.Game.menuAdopt.sceneRunning) Seen.Add("egg or evolution");
            if (_h.Game.map is { } map && _h.Game.trash is { } trash && trash.SceneObject.GetComponentInChildren<ArenaArea>() is not null) Seen.Add("arena " + map.GetArenaTypeName());
        }

        public void LetGo()
        {
            if (R.Pointer.IsDown) R.Pointer.Release();
            foreach (var k in AllKeys) R.Keys.Set(k, false);
            _h.Step();
        }

        /// <summary>
        /// Something answers when a drag on the world moves or turns the camera, or a tap on a button that can be pressed
        /// changes what is shown (the game's state, the player's state, the buttons on screen); tried again each second for 30 s.
        /// </summary>
        public bool SomethingResponds(out string what)
        {
            what = "";
            for (int second = 0; second < 30; second++)
            {
                // A look around first, then the buttons, the ways back last, so the check leaves the player where it found them when it can.
                var camera = BVBehaviour.cam.Transform;
                var (position, rotation) = (camera.Position, camera.Rotation);
                var centre = new Vector2(R.ScreenWidth / 2f, R.ScreenHeight / 3f);
                _h.Finger.Drag(centre, centre + new Vector2(150f, 0f), 15);
                _h.Step(10);
                if (Vector3.DistanceSquared(position, camera.Position) > 1e-6f || Quaternion.Dot(rotation, camera.Rotation) < 0.99999f) return true;
                var buttons = VisibleButtons();
                buttons.Sort((a, b) => Weight(b).CompareTo(Weight(a)));
                foreach (var b in buttons)
                {
                    // A tap on one button may have closed or destroyed the next one on the list.
                    if (b.SceneObject.GetComponent<UIRect>() is not { } rect || R.UI.PressTargetAt(rect.DrawnRect.Center) != b) continue;
                    var before = Screen();
                    _h.Finger.Tap(Centre(b));
                    _h.Step(30);
                    if (Screen() != before) return true;
                }
                what = Screen();
                _h.Step(60);
            }
            return false;
        }

        private string Screen()
        {
            var names = string.Join(",", VisibleButtons().Select(b => b.SceneObject.Name));
            return $"game {_h.Game.state}, player {Control.currentState?.GetType().Name}, buttons {names}";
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
                    // Only what a tap there would press: a button under an open panel is not there for the finger.
                    if (R.UI.PressTargetAt(c) != b) continue;
                    found.Add(b);
                }
            }
            return found;
        }

        private static Vector2 Centre(Button b) => b.SceneObject.GetComponent<UIRect>()!.DrawnRect.Center;

        private Vector2 AnyPoint() => new(_rng.NextSingle() * R.ScreenWidth, _rng.NextSingle() * R.ScreenHeight);
    }
}
