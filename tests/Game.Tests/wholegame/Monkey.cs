using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The monkey's hands: one action and its frames per <see cref="Act"/>, and what it has seen.</summary>
internal sealed class Monkey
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
