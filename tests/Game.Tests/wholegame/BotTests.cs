using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// A new player's first session, played through the real UI and gestures one step after another. A step that does
/// not happen fails the run with the step's name.
/// </summary>
public class BotTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    private MenuPet Pet => Game.menuPet;

    // The suite plays one seed of the game's draws (trainers' levels, drops), so it passes or fails the same way on
    // every machine; COUCH_BOT_SEED plays another (any number, or "random" for a fresh one each run) and a failing
    // step names its seed. A seed plays the same frames in any process.
    private const int SUITE_SEED = 1;
    private readonly int _seed = Environment.GetEnvironmentVariable("COUCH_BOT_SEED") switch
    {
        "random" => System.Random.Shared.Next(),
        var v when int.TryParse(v, out int s) => s,
        _ => SUITE_SEED,
    };

    public BotTests()
    {
        Runtime.Random.Reseed(_seed);
    }

    private void Do(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"The bot's step \"{step}\" did not happen (seed {_seed}): {e.Message}");
        }
    }

    // Turns the head with drags until the middle of the screen rests on the monster and its menu opens.
    private void LookAt(Monster monster)
    {
        var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);
        for (int i = 0; i < 150 && !(Pet.SceneObject.ActiveInHierarchy && Pet.monster == monster); i++)
        {
            var screen = BVBehaviour.cam.bvCamera.WorldToScreenPoint(AimPoint(monster));
            var towards = screen.Z > 0f ? centre - new Vector2(screen.X, screen.Y) : new Vector2(200f, 0f);
            if (towards.Length() > 120f) towards = Vector2.Normalize(towards) * 120f;
            if (towards.Length() < 4f) { Step(10); continue; }
            Finger.Drag(centre, centre - towards * 0.5f, 8);
            Step(3);
        }
    }

    // The middle of what the selection ray hits: the monster's collider.
    private static Vector3 AimPoint(Monster monster)
    {
        if (monster.SceneObject.GetComponentInChildren<Collider>() is not { } collider) return monster.Transform.Position + new Vector3(0f, 0.45f, 0f);
        var (min, max) = collider.Bounds;
        return (min + max) * 0.5f;
    }


    // ---- Out on the street: the finger walks and turns the player the way a thumb would. ----

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    // The yaw that faces a point on the level, in the engine's frame (+Z forward, +X right).
    private float YawTo(Vector3 point)
    {
        var d = point - Player.Transform.Position;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // Holds a finger down and steers: it turns by sliding sideways and walks by keeping the finger above where it
    // touched, until the player stands within reach of the point (or the point is reached in some other sense).
    // False when the player got stuck for three seconds or ran out of time.
    private bool WalkTo(Func<Vector3> target, float within, int maxFrames = 60 * 30, Func<bool>? until = null)
    {
        float pixelsPerDegree = 0.1f / PlayerOutState.SENSITIVITY;
        var start = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight * 0.3f);
        var finger = start;
        Runtime.Pointer.Press(finger);
        Step();
        var stuckAt = Player.Transform.Position;
        int stuckFrames = 0, frames = 0;
        var waypoint = target();
        bool reached = true;
        while (Flat(Player.Transform.Position, target()) > within && !(until?.Invoke() ?? false))
        {
            if (frames++ >= maxFrames || stuckFrames > 180) { reached = false; break; }
            if (frames % 20 == 1) waypoint = NextCorner(target());
            float turn = Wrap(YawTo(waypoint) - Player.Transform.LocalEulerAngles.Y);
            float dx = Math.Clamp(turn * pixelsPerDegree, -40f, 40f);
            // Sharp turns on the spot, gentle ones while walking; full speed once facing the point.
            bool walking = MathF.Abs(turn) <= 45f;
            float dy = walking ? Runtime.ScreenHeight * 0.1f : 0f;
            if (finger.X + dx < 20f || finger.X + dx > Runtime.ScreenWidth - 20f)
            {
                Runtime.Pointer.Release();
                Step();
                finger = start;
                Runtime.Pointer.Press(finger);
                Step();
            }
            finger = new Vector2(finger.X + dx, start.Y + dy + (frames % 2 == 0 ? 0.5f : -0.5f));
            Runtime.Pointer.MoveTo(finger);
            Step();
            if (!walking || Vector3.Distance(stuckAt, Player.Transform.Position) > 0.3f) { stuckAt = Player.Transform.Position; stuckFrames = 0; }
            else stuckFrames++;
        }
        Runtime.Pointer.Release();
        Step();
        return reached;
    }

    private readonly List<Vector3> _corners = new();

    // The walkable point nearest to where the player means to stand (not inside a lamp post or a bench).
    private static Vector3 OnTheWay(Vector3 point) => NavMesh.SamplePosition(point, 2f, out var hit) ? hit.Position : point;

    // Where to head for now: the first turn of the way round what stands between the player and the point (the way a
    // player sees a path round a stand or a fence), or the point itself.
    private Vector3 NextCorner(Vector3 point)
    {
        var at = Player.Transform.Position;
        if (!NavMesh.CalculatePath(at, point, _corners)) return point;
        for (int i = 0; i < _corners.Count; i++)
            if (Flat(_corners[i], at) > 0.6f) return i == _corners.Count - 1 ? point : _corners[i];
        return point;
    }

    // Turns on the spot with short sideways drags until the middle of the screen rests on the point.
    private void TurnTowards(Func<Vector3> point, Func<bool> done)
    {
        float pixelsPerDegree = 0.1f / PlayerOutState.SENSITIVITY;
        var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight * 0.3f);
        for (int i = 0; i < 20 && !done(); i++)
        {
            float turn = Wrap(YawTo(point()) - Player.Transform.LocalEulerAngles.Y);
            if (MathF.Abs(turn) < 0.5f) { Step(5); continue; }
            float dx = Math.Clamp(turn * pixelsPerDegree, -500f, 500f);
            Finger.Drag(centre, centre + new Vector2(dx, 0f), 10);
            Step(2);
        }
    }

    // Walks up to something on the street from the street's middle (the way a player comes at a box or a stand at the
    // street's edge) until the screen-centre ray rests on it and its panel opens. Something in the way (the
    // monster that follows, a passer-by, another trainer) sends the player round to try from another side.
    private void WalkUpTo(Component thing, AMenu panel, Func<bool> isFor, float stand, string what)
    {
        Func<bool> open = () => panel.SceneObject.ActiveSelf && isFor();
        Func<Vector3> at = () => thing.Transform.Position;
        var p = at();
        float side = MapLayout.StreetCentreX - p.X;
        var first = MathF.Abs(side) > 1f ? new Vector3(MathF.Sign(side), 0f, 0f) : Vector3.Normalize(new Vector3(Player.Transform.Position.X - p.X, 0f, Player.Transform.Position.Z - p.Z));
        for (int attempt = 0; attempt < 4 && !open(); attempt++)
        {
            float angle = (attempt + 1) / 2 * 50f * (attempt % 2 == 0 ? 1f : -1f) * MathF.PI / 180f;
            var from = Vector3.Transform(first, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            if (!WalkTo(() => OnTheWay(at() + from * stand), 0.5f, 60 * 15)) continue;
            TurnTowards(at, open);
            for (int i = 0; i < 6 && !open() && Flat(Player.Transform.Position, at()) > 1.8f; i++)
            {
                // Not in the aim yet: a small step closer, then face it again.
                WalkTo(at, Flat(Player.Transform.Position, at()) - 0.6f, 60 * 5);
                TurnTowards(at, open);
            }
        }
        Assert.True(open(), $"the {panel.SceneObject.Name} did not open in front of {what} (player at {Player.Transform.Position}, {what} at {at()}; {WhatTheAimMeets()})");
        Assert.True(MathF.Abs(Player.Transform.Position.Y) < 0.05f, $"walking up to {what} lifted the player off the street (to {Player.Transform.Position.Y:0.00} m)");
    }

    // What the screen-centre ray meets, nearest first, for a step that did not open its panel.
    private string WhatTheAimMeets()
    {
        var camera = BVBehaviour.cam.bvCamera;
        var ray = camera.ScreenPointToRay(new Vector3(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.5f, 0f));
        var hits = Physics.RaycastAll(ray.Origin, ray.Direction, PlayerOutState.TARGET_RANGE + 4f);
        var met = string.Join(", ", hits.Select(h => $"{h.Collider.SceneObject.Name} of {h.Collider.Transform.Parent?.SceneObject.Name} at {h.Distance:0.00} m"));
        var trainers = string.Join(", ", Game.map!.GetComponentsInChildren<Duo>().Select(d => $"{d.SceneObject.Name}{(d.isStatic ? " standing" : "")} at {d.trainer!.Transform.Position}"));
        return $"trainers {trainers}; the aim from {ray.Origin} along {ray.Direction} meets {(hits.Length == 0 ? "nothing" : met)}; canTarget {Player.stateManager.outState.canTarget}, state {Player.stateManager.currentState?.GetType().Name}";
    }

    [Fact]
    public void ANewPlayerPlaysTheFirstSessionThroughTheRealUI()
    {
        Config = new BVConfig { SoundEffect = true, SoundMusic = true, Vibration = true };
        Do("first launch", () =>
        {
            Start();
            Step(30);
            Assert.True(Game.menuHome.bPlay.SceneObject.ActiveInHierarchy, "the title's Play button is not shown");
        });
        Do("settings: sound off", () =>
        {
            Press(Game.menuHome.bSetting);
            Press(Toolkit.settingManager.bSoundEffect);
            Assert.False(Toolkit.dataManager.GetSoundEffect());
        });
        Do("settings: another language", () =>
        {
            string before = Toolkit.i18nManager.GetLanguage();
            Press(Toolkit.settingManager.bLang);
            Assert.NotEqual(before, Toolkit.i18nManager.GetLanguage());
            Press(Toolkit.settingManager.bClose);
            Assert.False(Toolkit.settingManager.SceneObject.ActiveSelf);
        });
        Do("adoption", () =>
        {
            Press(Game.menuHome.bPlay);
            RunUntil(() => Game.state == Game.States.Adopt);
            Step(30);
            Press(Game.menuAdopt.content.GetChild(0).SceneObject.GetComponent<ButtonMonster>()!.button);
            RunUntil(() => Game.state == Game.States.Playing && !Game.menuAdopt.sceneRunning, 60 * 10);
            Assert.Single(Player.monsters);
        });
        Do("home: look around", () =>
        {
            var yaw = Player.Transform.LocalEulerAngles.Y;
            var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);
            Finger.Drag(centre, centre + new Vector2(200f, 0f), 15);
            Step();
            Assert.NotEqual(yaw, Player.Transform.LocalEulerAngles.Y);
        });
        var monster = Player.monsters[0];
        Do("home: pet menu", () =>
        {
            LookAt(monster);
            Assert.True(Pet.SceneObject.ActiveInHierarchy, $"the pet menu did not open on the monster ({monster.SceneObject.Name}, {monster.state}, at {BVBehaviour.cam.bvCamera.WorldToScreenPoint(AimPoint(monster))} on a {Runtime.ScreenWidth}x{Runtime.ScreenHeight} screen, head {Player.Transform.LocalEulerAngles})");
            Assert.Same(monster, Pet.monster);
        });
        var gauge = Game.menuPet.trainingJauge;
        Do("home: train", () =>
        {
            // Five hits in the green (the first quest), each pressed when the sweeping arrow is seen inside it.
            int hits = 0;
            Game.menuQuests.GetQuestEvent("Training")!.action.AddListener(() => hits++);
            Press(Pet.bTraining);
            Assert.True(Pet.IsTraining());
            for (int tries = 0; hits < 5; tries++)
            {
                Assert.True(tries < 20, $"{hits} hits in the green after {tries} tries");
                RunUntil(() => !gauge.IsBusy() && gauge.ArrowIsInGreen(), 600);
                Press(Pet.bTraining);
                RunUntil(() => !gauge.IsBusy(), 120);
            }
            Press(gauge.bBack);
            Assert.False(Pet.IsTraining());
        });
        Do("out: walk", () =>
        {
            LookAt(monster);
            Press(Pet.bGoOut);
            RunUntil(() => Player.controlState == ControlState.Out, 600);
            var at = Player.Transform.Position;
            var stick = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 4f);
            Finger.Drag(stick, stick + new Vector2(0f, 80f), 60, release: false);
            Step(60);
            Runtime.Pointer.Release();
            Step();
            var under = Runtime.UI.PressTargetAt(stick);
            Assert.True(Vector3.Distance(at, Player.Transform.Position) > 0.5f, $"the player did not move (from {at} to {Player.Transform.Position}; the finger was on {(under == null ? "the street" : under.SceneObject.Name + " of " + under.Transform.Parent?.SceneObject.Name)}; {WhatTheAimMeets()})");
        });
        Do("out: a quest claimed", () =>
        {
            int candies = Player.candies;
            Press(Game.menuQuests.dailyQuests.bQuest);
            var row = Assert.Single(Game.menuQuests.currentQuests);
            RunUntil(() => row.bReward.Interactable && row.bReward.SceneObject.ActiveInHierarchy, 120);
            Press(row.bReward);
            RunUntil(() => Player.candies == candies + 3, 300);
            Press(Game.menuQuests.dailyQuests.bQuest);
        });
        Do("back home", () =>
        {
            Press(Game.menuGame.buttonHome.bHome);
            RunUntil(() => Player.controlState == ControlState.Home, 60 * 5);
            Assert.Null(Player.selectedMonster);
        });
        Do("home: candy", () =>
        {
            int candies = Player.candies;
            LookAt(monster);
            Press(Pet.bCandy);
            Assert.Equal(candies - 1, Player.candies);
        });
    }

    private AdsManager Ads => Toolkit.adsManager;

    private LocalAdScreen AdScreen => ((LocalAdNetwork)Ads.mediation!).Screen;

    // The ad layer of this build with fast loads; the interstitial only when asked for, at its usual pacing.
    private static BVConfig WithAds(bool interstitials) => new()
    {
        AdMediationSdkKey = "bot-sdk-key",
        AndroidRewarded = "bot-rewarded",
        AndroidInterstitial = interstitials ? "bot-interstitial" : "",
        AdLoadTime = 0.1f,
    };

    // The video plays to its end and the close button appears; the player taps it.
    private void WatchRewardedVideo()
    {
        RunUntil(() => Ads.rewardedVisible && AdScreen.IsOpen && AdScreen.IsRewarded, 30);
        RunUntil(() => AdScreen.Elapsed > LocalAdScreen.REWARDED_LENGTH && AdScreen.CanClose, 60 * 20);
        Press(AdScreen.bClose);
        RunUntil(() => !Ads.rewardedVisible, 60);
    }

    // An interstitial is up: its countdown runs out and the player closes it.
    private void CloseInterstitial()
    {
        RunUntil(() => AdScreen.IsOpen && !AdScreen.IsRewarded, 60 * 3);
        RunUntil(() => AdScreen.CanClose, 60 * 8);
        Press(AdScreen.bClose);
        RunUntil(() => !Ads.interstitialVisible, 60);
    }

    // A returning player with two monsters and some money, the first one a level short of evolving.
    private void ReturningPlayer(int level, float xp, int money)
    {
        Preferences.SetString("MONSTER_TEAM1", "[0,2]");
        Preferences.SetInt("MONSTER_LEVEL01", level);
        Preferences.SetFloat("MONSTER_XP01", xp);
        Preferences.SetInt("MONSTER_LEVEL21", 1);
        Preferences.SetInt("MONEY1", money);
        Preferences.SetFloat("ADOPT1", 0f);
    }

    private void GoOutWith(Monster monster)
    {
        LookAt(monster);
        Assert.Same(monster, Pet.monster);
        Press(Pet.bGoOut);
        RunUntil(() => Player.controlState == ControlState.Out, 600);
    }

    [Fact]
    public void AReturningPlayerBreaksABoxBuysAnArticleUsesTheNurseryWinsAFightAndEvolves()
    {
        ReturningPlayer(level: 9, xp: 90f, money: 500);
        Config = WithAds(interstitials: false);
        Do("launch", () =>
        {
            Start();
            Step(30);
            Press(Game.menuHome.bPlay);
            RunUntil(() => Game.state == Game.States.Playing);
            Step(60);
            Assert.Equal(2, Player.monsters.Count);
        });
        var walker = Player.monsters[0];
        Do("out with the first monster", () => GoOutWith(walker));
        Do("break a box", () =>
        {
            var box = Nearest(Game.map!.GetComponentsInChildren<Box>(), b => !b.isBroken);
            WalkUpTo(box, Game.menuGame.menuBox, () => Game.menuGame.menuBox.selectedBox == box, 3f, "the box");
            Press(Game.menuGame.menuBox.bBreak);
            Assert.True(box.isBroken, "the box did not break");
        });
        Do("pick up what the box dropped", () =>
        {
            int before = XpOf(walker);
            int picked = CollectDrops();
            Assert.True(picked >= 1, "no pickup reached the player");
            Assert.True(XpOf(walker) > before, $"the XP pickups gave no XP ({before} before, {XpOf(walker)} after)");
        });
        Do("buy an article", () =>
        {
            var article = Nearest(Game.map!.GetComponentsInChildren<Article>(), a => a.droppable != null && a.droppable.itemType == ItemType.Shield && a.price <= Player.money);
            int money = Player.money, shields = Player.shields;
            WalkUpTo(article, Game.menuGame.menuArticle, () => Game.menuGame.menuArticle.selectedArticle == article, 2.5f, "the shield article");
            Press(Game.menuGame.menuArticle.bBuy);
            Assert.Equal(money - article.price, Player.money);
            Step(240);
            var item = Game.map!.GetComponentsInChildren<Droppable>(true).First(d => d.itemType == ItemType.Shield);
            Assert.True(Player.shields == shields + 1, $"item at {item.Transform.Position} active {item.SceneObject.ActiveSelf} collected {item.collected} sphere {item.GetComponent<SphereCollider>()?.Enabled} r {item.GetComponent<SphereCollider>()?.Radius} player {Player.Transform.Position} kin {Player.rigidbody?.IsKinematic} pcol {Player.GetComponentInChildren<Collider>()?.Bounds}");
        });
        var second = Player.monsters[1];
        Do("nursery: leave a monster", () =>
        {
            var nurse = Nearest(Game.map!.GetComponentsInChildren<Nurse>(), _ => true);
            WalkUpTo(nurse, Game.menuGame.menuNurse, () => Game.menuGame.menuNurse.nurse == nurse, 3f, "the nurse");
            Press(Game.menuGame.menuNurse.bBreak);
            var nursery = Game.menuNursery;
            RunUntil(() => nursery.SceneObject.ActiveInHierarchy, 60);
            Press(NurseryButton(nursery.contentPlace, second));
            Assert.True(second.isNursery, "the monster did not go to the nursery");
            Assert.Equal(1, nursery.placed);
            RunUntil(() => Flat(second.Transform.Position, nurse.posNusery.Position) < 1.5f, 60 * 20);
        });
        Do("nursery: take it back", () =>
        {
            var nursery = Game.menuNursery;
            Press(NurseryButton(nursery.contentTake, second));
            Assert.False(second.isNursery, "the monster is still in the nursery");
            Assert.Equal(0, nursery.placed);
            Press(nursery.bBack);
            Assert.False(nursery.SceneObject.ActiveSelf);
        });
        int moneyBeforeFight = 0;
        Do("a won fight", () =>
        {
            moneyBeforeFight = Player.money;
            var duo = Nearest(Game.map!.GetComponentsInChildren<Duo>(), d => d.isAlive && d.monster != null && !d.isBoss && d.monster.level < walker.level);
            Challenge(duo, "a trainer");
            var fight = Game.menuFight;
            for (int turns = 0; !Game.menuFightEnd.SceneObject.ActiveInHierarchy; turns++)
            {
                Assert.True(turns < 40, "no victory after 40 turns");
                RunUntil(() => (fight.SceneObject.ActiveInHierarchy && fight.bAttack.Interactable) || Game.menuFightEnd.SceneObject.ActiveInHierarchy || Game.state == Game.States.Lose, 60 * 15);
                Assert.NotEqual(Game.States.Lose, Game.state);
                if (Game.menuFightEnd.SceneObject.ActiveInHierarchy) break;
                Press(fight.bAttack);
            }
        });
        Do("the win's money doubled for a rewarded video", () =>
        {
            var end = Game.menuFightEnd;
            int reward = end._moneyReward;
            Assert.True(Player.money >= moneyBeforeFight + reward, $"the victory screen did not pay its {reward} ({moneyBeforeFight} before, {Player.money} now)");
            int money = Player.money;
            Press(end.bDouble);
            WatchRewardedVideo();
            Assert.Equal(money + reward, Player.money);
            Assert.False(end.bDouble.SceneObject.ActiveSelf, "the double button is still offered after paying");
        });
        Do("the win's rewards reach the player", () =>
        {
            int xp = XpOf(walker);
            Press(Game.menuFightEnd.bNext);
            RunUntil(() => Player.controlState == ControlState.Out && !Game.menuFightEnd.SceneObject.ActiveSelf, 60 * 5);
            Step(60 * 3);
            var all = Game.trash!.GetComponentsInChildren<Droppable>(true);
            Assert.True(CollectDrops() >= 1, $"no pickup of the win reached the player: {all.Length} ({string.Join(", ", all.Select(d => d.itemType + "@" + d.Transform.Position + (d.collected ? " collected" : " on " + Below(d.Transform.Position))))}) player {Player.Transform.Position}");
            Assert.True(XpOf(walker) > xp, "the win gave no XP");
            Assert.True(Player.money > moneyBeforeFight, $"the win gave no money ({moneyBeforeFight} before and after)");
            Assert.True(walker.level >= 10, $"the monster is at level {walker.level} after the win, not 10");
        });
        Do("back home", () =>
        {
            Press(Game.menuGame.buttonHome.bHome);
            RunUntil(() => Player.controlState == ControlState.Home, 60 * 5);
            Step(60);
        });
        Do("evolution at level 10, for a rewarded video", () =>
        {
            LookAt(walker);
            RunUntil(() => Ads.IsRewardBasedVideo(), 60 * 5);
            Press(Pet.bEvolve);
            WatchRewardedVideo();
            RunUntil(() => Game.menuAdopt.sceneRunning, 60);
            RunUntil(() => !Game.menuAdopt.sceneRunning && Game.state == Game.States.Playing, 60 * 20);
            Assert.Equal(2, Player.monsters.Count);
            Assert.Contains(Player.monsters, m => m.index == walker.index + 1);
            Assert.DoesNotContain(Player.monsters, m => m.index == walker.index);
            Assert.Equal(ControlState.Home, Player.controlState);
        });
    }

    // The button of a monster in one of the nursery's two lists, known by its portrait.
    private static Button NurseryButton(Transform list, Monster monster)
    {
        foreach (var b in list.GetComponentsInChildren<ButtonMonster>())
            if (b.image.Sprite == monster.monsterIcon) return b.button;
        throw new Xunit.Sdk.XunitException($"{monster.SceneObject.Name} has no button in the nursery's {list.SceneObject.Name}");
    }

    // What a pickup lies on: the first collider under it.
    private static string Below(Vector3 p)
        => Physics.Raycast(p + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out var hit, 5f) ? $"{hit.Collider.SceneObject.Name} of {hit.Collider.Transform.Parent?.SceneObject.Name}" : "nothing";

    // A monster's progress in XP: 100 to a level.
    private static int XpOf(Monster monster) => monster.level * 100 + (int)monster._xp;

    // Walks into every pickup lying on the street, nearest first; answers how many reached the player.
    private int CollectDrops()
    {
        Step(90);
        int picked = 0;
        for (int round = 0; round < 30; round++)
        {
            var lying = new List<Droppable>();
            foreach (var d in Game.trash!.GetComponentsInChildren<Droppable>()) if (d.SceneObject.ActiveSelf) lying.Add(d);
            if (lying.Count == 0) break;
            var next = Nearest(lying, _ => true);
            WalkTo(() => next.Transform.Position, 0.25f, 60 * 15, until: () => !next.SceneObject.ActiveSelf);
            Step(5);
            if (!next.SceneObject.ActiveSelf) picked++;
        }
        return picked;
    }

    [Fact]
    public void APlayerLosesAFightSeesAnInterstitialAndRevivesTheMonsterAtHome()
    {
        // A strong monster in the team makes strong trainers; the player goes out with the weak one.
        Preferences.SetString("MONSTER_TEAM1", "[0,2]");
        Preferences.SetInt("MONSTER_LEVEL01", 1);
        Preferences.SetInt("MONSTER_LEVEL21", 30);
        Preferences.SetFloat("ADOPT1", 0f);
        Config = WithAds(interstitials: true);
        Do("launch: the first interstitial request only starts the pacing", () =>
        {
            Start();
            RunUntil(() => Ads.IsSetUp, 60);
            Step(30);
            Press(Game.menuHome.bPlay);
            Assert.False(Ads.interstitialVisible, "an interstitial showed on the first request of the run");
            RunUntil(() => Game.state == Game.States.Playing);
            Step(60);
        });
        var weak = Player.monsters[0];
        Do("out with the weak monster", () =>
        {
            GoOutWith(weak);
            Assert.False(Ads.interstitialVisible, "an interstitial showed before its interval had passed");
        });
        Do("a lost fight", () =>
        {
            var duo = Strongest(Game.map!.GetComponentsInChildren<Duo>());
            Assert.True(duo.monster!.level > weak.level + 4, $"no trainer much stronger than level {weak.level} (the strongest is {duo.monster.level})");
            Challenge(duo, "a strong trainer");
            var fight = Game.menuFight;
            for (int turns = 0; Game.state != Game.States.Lose; turns++)
            {
                Assert.True(turns < 40, "no defeat after 40 turns");
                bool turn = Loop.RunUntil(() => (fight.SceneObject.ActiveInHierarchy && fight.bAttack.Interactable) || Game.state == Game.States.Lose || Game.menuFightEnd.SceneObject.ActiveInHierarchy, 60 * 15);
                Assert.True(turn, $"no turn after 15 s, turn {turns}: {Game.state}, {Player.controlState}, menu {fight.SceneObject.ActiveInHierarchy}/{fight.bAttack.Interactable}, mine {weak.state} dead {weak.isDead} at {weak.Transform.Position}, enemy {duo.monster.state} at {duo.monster.Transform.Position} fighting {duo.isFighting}, player {Player.Transform.Position} agro {Game.menuGame.menuAgro.SceneObject.ActiveSelf}, enemy level {duo.monster.level}");
                Assert.False(Game.menuFightEnd.SceneObject.ActiveInHierarchy, $"the weak monster (level {weak.level}) beat a level {duo.monster.level} after {turns} turns");
                if (Game.state == Game.States.Lose) break;
                Press(fight.bAttack);
            }
            Assert.True(weak.isDead, "the monster is not knocked out after the defeat");
        });
        Do("an interstitial, shown once its pacing allows, and closed", () =>
        {
            // The player lingers on the lose screen until the interval has passed.
            RunUntil(() => Ads.IsInterstitial(), 60 * 30);
            Press(Game.menuLose.bRetry);
            Assert.True(Ads.interstitialVisible, "no interstitial after its interval");
            Assert.Equal(Game.States.Lose, Game.state);
            CloseInterstitial();
            RunUntil(() => Game.state == Game.States.Home, 60);
        });
        Do("revive at home, for a rewarded video", () =>
        {
            Press(Game.menuHome.bPlay);
            Assert.False(Ads.interstitialVisible, "an interstitial showed again right after the last one");
            RunUntil(() => Game.state == Game.States.Playing);
            Step(60);
            weak = Player.monsters.Single(m => m.index == 0);
            Assert.True(weak.isDead, "the monster came home revived");
            LookAt(weak);
            Assert.True(Pet.SceneObject.ActiveInHierarchy, "the pet menu did not open on the knocked-out monster");
            RunUntil(() => Ads.IsRewardBasedVideo(), 60 * 5);
            Press(Pet.bHealing);
            WatchRewardedVideo();
            RunUntil(() => !weak.isDead, 60);
            Assert.False(Pet.bHealing.SceneObject.ActiveSelf, "the heal button is still offered");
        });
    }

    // Walks up to a trainer (who may be walking about) and presses fight on its challenge panel: one press challenges
    // the trainer the panel showed, even when the trainer walked on between the touch and the release.
    private void Challenge(Duo duo, string what)
    {
        var agro = Game.menuGame.menuAgro;
        var outState = Player.stateManager.outState;
        WalkUpTo(duo.trainer!.GetComponent<Collider>()!, agro, () => agro.selectedEnemy == duo, 4f, what);
        var rect = agro.bFight.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        var under = Runtime.UI.PressTargetAt(rect.Center);
        Press(agro.bFight);
        Step();
        Assert.False(outState.canTarget, $"a press of fight did not challenge {what} (pressed at {rect} on {(under == null ? "nothing" : under.SceneObject.Name + " of " + under.Transform.Parent?.SceneObject.Name)}, panel {agro.SceneObject.ActiveSelf}, for it {agro.selectedEnemy == duo}, interactable {agro.bFight.Interactable}, ads {Ads.IsInterstitialOrRewardedVisible()}, state {Player.controlState}, distance {Flat(Player.Transform.Position, duo.trainer.Transform.Position):0.0})");
        RunUntil(() => duo.isFighting, 60 * 20);
    }

    private static Duo Strongest(IEnumerable<Duo> duos)
    {
        Duo? best = null;
        foreach (var d in duos)
            if (d.isAlive && !d.isBoss && d.monster != null && (best == null || d.monster.level > best.monster!.level)) best = d;
        Assert.True(best is not null, "no trainer on the map");
        return best;
    }

    private T Nearest<T>(IEnumerable<T> things, Func<T, bool> usable) where T : Component
    {
        T? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in things)
        {
            if (!usable(t)) continue;
            float d = Flat(t.Transform.Position, Player.Transform.Position);
            if (d < bestDistance) { best = t; bestDistance = d; }
        }
        Assert.True(best is not null, $"no {typeof(T).Name} on the map");
        return best;
    }
}
