/*
 * Checks the trainers on the village map: how their monsters' levels follow the player's team,
 * what they drop when beaten, what bosses do to the store and the quests, how trainers share the
 * street with the player, and how the map renews them. StartWithTeam comes first in nearly all
 * tests, because it stores the species, lets the game load them and then sets the levels on the
 * loaded monsters. Fights are ended by calling EndFight(false), which beats the trainer, and the
 * drops are then counted under the trash container. Random results are checked over many seeds.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The trainers of the real village map: their monsters' levels, their drops, the bosses' badges and the map's renewal.</summary>
public class TrainerTests : GameHarness
{
    private Map Map => Game.map!;

    private void StartWithTeam(params int[] levels)
    {
        Build();
        if (levels.Length > 0)
        {
            var species = new int[levels.Length];
            // Gives each monster a different species: a team of three gets 0, 2 and 4.
            for (int i = 0; i < levels.Length; i++) species[i] = i * 2;
            Store.SetArray(Player.MONSTER_TEAM, species);
        }
        Step(4);
        var team = BVBehaviour.player.monsters;
        Assert.Equal(levels.Length, team.Count);
        // The store holds only species, so levels go on after loading. The map's trainers have
        // their monsters by now, so a test that needs levels matching this team must ask for new
        // ones.
        for (int i = 0; i < levels.Length; i++) team[i].level = levels[i];
    }

    private List<Duo> Trainers() => [.. Map.GetComponentsInChildren<Duo>()];

    private Duo Trainer => Trainers()[0];

    /// <summary>
    /// Counts inactive objects too, unlike a count of what can be seen; only destroyed ones are
    /// left out.
    /// </summary>
    private int InTrash(string name)
    {
        int n = 0;
        var trash = Game.trash!;
        for (int i = 0; i < trash.ChildCount; i++)
        {
            var o = trash.GetChild(i).SceneObject;
            if (!o.IsDestroyed && o.Name == name) n++;
        }
        return n;
    }

    /// <summary>
    /// Removes only pickups and leaves effects and the colosseum in place. It goes backwards
    /// because immediate removal shifts the later children.
    /// </summary>
    private void ClearTrash()
    {
        var trash = Game.trash!;
        for (int i = trash.ChildCount - 1; i >= 0; i--)
        {
            var o = trash.GetChild(i).SceneObject;
            if (o.GetComponent<Droppable>() != null) EngineObject.DestroyImmediate(o);
        }
    }

    [Fact]
    public void EveryTrainerOfTheMapGetsABodyALookAMonsterAndItsWarningHidden()
    {
        StartWithTeam(3);

        var trainers = Trainers();
        Assert.Equal(StreetLife.TrainerSpots.Length, trainers.Count);
        foreach (var duo in trainers)
        {
            Assert.True(duo.isAlive);
            Assert.NotNull(duo.monster);
            Assert.True(duo.monster!.isEnemy);
            Assert.Same(duo, duo.monster.owner);
            Assert.False(duo.monster.isLegendary);
            Assert.False(duo.warning!.SceneObject.ActiveSelf);
            Assert.True(duo.skins.Length >= 3);
            // Several looks exist on each trainer, but exactly one may be switched on or the
            // bodies would overlap.
            Assert.Single(duo.skins, s => s.ActiveSelf);
        }
        Assert.Contains(trainers, d => d.isStatic);
        Assert.Contains(trainers, d => d.generosityDrop > 1f);
    }

    // The first trainer of a map matches the weakest monster, the second the strongest (or one time in five
    // five times its draw), every later one draws between the lowest and the highest + [-5, 5], at least 1.
    [Theory]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 2, 9 })]
    [InlineData(new[] { 7, 1, 4 })]
    public void TheLevelOfANewMonsterFollowsTheTeamAndTheMapsFlags(int[] team)
    {
        StartWithTeam(team);
        int lo = team.Min(), hi = team.Max();
        int fivefold = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            GameRandom.Seed(seed);
            // The flags live on the map and stay set after use, so they are cleared for each seed
            // to make the next two calls the first and the second again.
            Map.lowestMobSet = false;
            Map.highestMobSet = false;

            Assert.Equal(lo, Trainer.SetMonsterLevel());
            Assert.True(Map.lowestMobSet);
            int second = Trainer.SetMonsterLevel();
            Assert.True(Map.highestMobSet);
            // Anything other than the highest level must be the fivefold case. For a team of 2 and
            // 9 that is a multiple of 5 whose fifth lies between 1 and 13.
            if (second != hi)
            {
                Assert.Equal(0, second % 5);
                Assert.InRange(second / 5, 1, Math.Max(lo, hi + 4));
                fivefold++;
            }
            // From the third call on, levels are plain draws. Their top is the highest level plus
            // 4, because the draw's upper bound is itself left out.
            for (int k = 0; k < 5; k++) Assert.InRange(Trainer.SetMonsterLevel(), Math.Max(1, lo), Math.Max(lo, hi + 4));
        }
        // One in five of 200 seeds is 40. The band is wide because a fivefold result that happens
        // to equal the highest level is not counted.
        Assert.InRange(fivefold, 20, 70);
    }

    [Fact]
    public void WithNoTeamEveryMonsterIsLevelOneToFourAndTheFlagsStayUnset()
    {
        StartWithTeam();

        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(Trainer.SetMonsterLevel());

        // A hash set has no promised order, so the values are sorted before comparing.
        Assert.Equal([1, 2, 3, 4], seen.Order());
        Assert.False(Map.lowestMobSet);
        Assert.False(Map.highestMobSet);
    }

    // When the draw's upper bound (highest + d) is not above the lowest level, the draw gives the lowest, and
    // the level is never below 1.
    [Theory]
    [InlineData(1, 1, -5, 1)]
    [InlineData(4, 6, -5, 4)]
    [InlineData(3, 3, 0, 3)]
    [InlineData(0, 0, -5, 1)]
    public void TheDrawnLevelIsFlooredWhenItsUpperBoundFallsBelowItsLowerOne(int lo, int hi, int d, int expected)
    {
        // No team is needed, as DrawLevel works from its arguments alone. For 4, 6 and -5 the
        // upper bound is 1, not above 4, so the result is 4; for 0, 0 and -5 the lowest is 0 and
        // is raised to 1.
        Start();
        // Twenty seeds show that these cases leave nothing to chance.
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            Assert.Equal(expected, Duo.DrawLevel(lo, hi, d));
        }
    }

    /// <summary>
    /// The xp is level times generosity, split into tens only when above 10: 25 gives two big and
    /// five small, 10 stays ten small, 6 times 2 gives one big and two small. A fraction counts as
    /// a whole pickup, so 3 times 1.5 gives five.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 0, 10)]
    [InlineData(11, 1f, 1, 1)]
    [InlineData(25, 1f, 2, 5)]
    [InlineData(5, 2f, 0, 10)]
    [InlineData(6, 2f, 1, 2)]
    [InlineData(3, 1.5f, 0, 5)]
    public void XpDropsComeInBigPickupsOfTenOnlyPastTen(int level, float generosityXp, int big, int small)
    {
        StartWithTeam(3);
        var duo = Trainer;
        duo.monster!.level = level;
        duo.generosityXp = generosityXp;

        duo.GiveMoneyToPlayer();

        Assert.Equal(big, InTrash(Duo.BIG_XP_DROPPABLE));
        Assert.Equal(small, InTrash(Duo.XP_DROPPABLE));
    }

    // With generosity 10 the chance values are 0.6, 1.5 and 0.4: the first candy and the cookie always fall,
    // the second candy two times in three.
    [Theory]
    [InlineData(10f, 1f, 2f / 3f, 1f)]
    [InlineData(1f, 1f / 6f, 1f / 15f, 1f / 4f)]
    [InlineData(2f, 1f / 3f, 2f / 15f, 1f / 2f)]
    public void GenerosityDividesTheDropChances(float generosity, float firstCandy, float secondCandy, float cookie)
    {
        StartWithTeam(1);
        var duo = Trainer;
        duo.generosityDrop = generosity;
        const int runs = 600;
        int candies = 0, cookies = 0, both = 0;
        for (int seed = 0; seed < runs; seed++)
        {
            GameRandom.Seed(seed);
            duo.GiveMoneyToPlayer();
            int c = InTrash(Duo.CANDY_DROPPABLE);
            candies += c;
            if (c == 2) both++;
            cookies += InTrash(Duo.COOKIE_DROPPABLE);
            // Cleared after each seed, so that each count covers one beating only.
            ClearTrash();
        }
        Assert.InRange(cookies / (float)runs, cookie - 0.06f, cookie + 0.06f);
        // Candies are counted together, so the expected mean is the sum of both chances: 1/6 plus
        // 1/15, about 0.23, at generosity 1.
        Assert.InRange(candies / (float)runs, firstCandy + secondCandy - 0.07f, firstCandy + secondCandy + 0.07f);
        // The second candy can be told apart only when the first is certain; otherwise a single
        // candy could be either of them.
        if (firstCandy >= 1f) Assert.InRange(both / (float)runs, secondCandy - 0.06f, secondCandy + 0.06f);
    }

    /// <summary>
    /// Puts a boss on the street with a door and a hidden portal of its own, so no arena has to be
    /// entered. The two steps let the boss set itself up before a test ends its fight.
    /// </summary>
    private Duo Boss(Elements element)
    {
        var spot = new SceneObject("bossSpot", Map.Transform).Transform;
        spot.Position = new Vector3(MapLayout.StreetCentreX, 0f, 0f);
        var door = new SceneObject("door", Map.Transform).AddComponent<BossDoor>();
        door.portal = new SceneObject("portal", door.Transform);
        door.portal.SetActive(false);
        var boss = StreetLife.AddBoss(Map.Transform, spot, door, element);
        boss.onBossDie += () => door.portal.SetActive(true);
        Step(2);
        return boss;
    }

    [Fact]
    public void TheRockBossGivesItsBadgeButLeavesTheArenaWhereItIs()
    {
        StartWithTeam(4);
        Store.SetInt(Map.ARENA_ELEMENT, 3);
        var boss = Boss(Elements.Rock);
        bool died = false;
        boss.onBossDie += () => died = true;

        boss.EndFight(false);
        // The rewards come during the boss's exit, so the test waits until the boss is switched
        // off before counting them.
        RunUntil(() => !boss.SceneObject.ActiveSelf, 300);

        Assert.True(died);
        // Rock is the last arena, so the stored number stays 3 instead of going up to 4.
        Assert.Equal(3, Store.GetInt(Map.ARENA_ELEMENT, 0));
        Assert.Equal(1, InTrash("BadgeRock"));
        var badge = Game.trash!.Find("BadgeRock")!.SceneObject.GetComponent<Droppable>()!;
        Assert.Equal(ItemType.BadgeEarth, badge.itemType);
        Assert.Equal(1, InTrash(Duo.PUFF_EFFECT));
    }

    [Fact]
    public void BeatingTheWoodBossRaisesItsBadgeQuestBeforeTheFightQuestAndMovesTheArenaOn()
    {
        StartWithTeam(4);
        var heard = new List<string>();
        // Box is listened to only to show that it stays silent.
        foreach (var name in new[] { "Fight", "BadgeWood", "Box" })
            Game.menuQuests.GetQuestEvent(name)!.action.AddListener(() => heard.Add(name));
        var boss = Boss(Elements.Wood);

        boss.EndFight(false);
        // The second call must do nothing: each quest is heard once, and the store moves a single
        // step on to 2.
        boss.EndFight(false);

        Assert.Equal(["BadgeWood", "Fight"], heard);
        Assert.Equal(2, Store.GetInt(Map.ARENA_ELEMENT, 0));
        Assert.False(boss.isAlive);
        RunUntil(() => InTrash("BadgeWood") == 1, 300);
    }

    // A trainer challenged across the fountain faces the player over it: its drops came down 2 m ahead, into the
    // fountain, where the player cannot walk to pick them up.
    [Theory]
    [InlineData(2.4f)]
    [InlineData(3.2f)]
    public void ABeatenTrainerFacingTheFountainDropsItsRewardsWhereThePlayerCanWalk(float fromTheCentre)
    {
        StartWithTeam(6);
        var fountain = Array.Find(Map.GetComponentsInChildren<Collider>(), c => c.SceneObject.Name == "fountain")!;
        var (min, max) = fountain.Bounds;
        // The middle of the collider's box, brought down to street level so the trainer can stand
        // on the ground and look along it.
        var centre = ((min + max) * 0.5f) with { Y = 0f };
        var duo = Trainer;
        // The agent would walk the trainer away from the chosen spot, so it is switched off.
        duo.trainer!.GetComponent<NavAgent>()!.Enabled = false;
        var body = duo.trainer.Transform;
        body.Position = centre + new Vector3(fromTheCentre, 0f, 0f);
        body.LookAt(centre, Vector3.UnitY);
        ClearTrash();

        duo.EndFight(false);
        RunUntil(() => !duo.SceneObject.ActiveSelf, 300);
        // Three seconds for the drops to fly, land and come to rest before their positions are
        // judged.
        Step(60 * 3);

        var drops = Game.trash!.GetComponentsInChildren<Droppable>();
        Assert.NotEmpty(drops);
        foreach (var d in drops)
        {
            var p = d.Transform.Position;
            // Both parts are needed: a pickup on the fountain's rim would be too high, and one
            // lying low in the basin would have no walkable point within 0.3.
            Assert.True(p.Y < 0.4f && NavMesh.SamplePosition(p with { Y = 0f }, 0.3f, out _),
                $"a {d.itemType} pickup came to rest at {p}, off the walkable street");
        }
    }

    // A wandering trainer used to walk straight through the player who had just come out onto the street, shoving
    // them back: it gives way (turns off, or waits) and keeps walking its rounds.
    [Fact]
    public void AWanderingTrainerGivesWayToThePlayerInItsWayAndWalksOn()
    {
        StartWithTeam(3);
        Game.state = Game.States.Playing;
        Step(30);
        var player = BVBehaviour.player;
        var at = new Vector3(MapLayout.StreetCentreX, 0f, 10f);
        player.Transform.Position = at;
        player.selectedMonster = player.monsters[0];
        player.stateManager.SwitchState(player.stateManager.outState);
        var duo = Trainer;
        var agent = duo.trainer!.GetComponent<NavAgent>()!;
        agent.Warp(at + new Vector3(0f, 0f, 5f));
        // The trainer starts 5 units on one side of the player and heads for a point 6 units on
        // the other, so the straight way leads right through the player.
        agent.SetDestination(at - new Vector3(0f, 0f, 6f));
        var body = duo.trainer.Transform;

        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 6; f++)
        {
            Step();
            // Only the distance along the ground counts, since the two origins may differ in
            // height.
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(body.Position.X, body.Position.Z), new Vector2(at.X, at.Z)));
        }
        Assert.True(nearest > 0.9f, $"the trainer came within {nearest:0.00} m of the player");
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 0.05f, $"the trainer pushed the player to {player.Transform.Position}");

        // Clears the way. If the trainer had been waiting, it must now set off again and cover
        // more than a unit in two seconds.
        player.Transform.Position = at + new Vector3(3f, 0f, 0f);
        var waited = body.Position;
        Step(60 * 2);
        Assert.True(Vector3.Distance(waited, body.Position) > 1f, "the trainer stopped walking for good");
    }

    [Fact]
    public void RenewalGivesStandingTrainersFreshMonstersAndLeavesTheBeatenOnesGone()
    {
        StartWithTeam(5);
        var trainers = Trainers();
        var beaten = trainers[0];
        beaten.EndFight(false);
        RunUntil(() => !beaten.SceneObject.ActiveSelf, 300);
        Assert.True(InTrash(Duo.XP_DROPPABLE) >= 1);
        // The old monsters are kept by reference, because only identity can tell a new one from an
        // old one of the same species and level.
        var before = new Monster?[trainers.Count];
        for (int i = 0; i < trainers.Count; i++) before[i] = trainers[i].monster;

        Map.RefreshDuos();
        Step(2);

        Assert.False(beaten.SceneObject.ActiveSelf);
        Assert.False(beaten.isAlive);
        // Starts at 1 because trainer 0 is the beaten one, already checked to stay gone.
        for (int i = 1; i < trainers.Count; i++)
        {
            Assert.True(trainers[i].SceneObject.ActiveSelf);
            Assert.NotSame(before[i], trainers[i].monster);
            Assert.True(before[i]!.SceneObject.IsDestroyed);
            Assert.True(trainers[i].monster!.isEnemy);
        }
    }

    [Fact]
    public void ATrainerPlacedWithItsMonsterKeepsThatMonstersLevel()
    {
        StartWithTeam(2);
        var duo = StreetLife.Trainer("Placed", Map.Transform, new Vector3(MapLayout.StreetCentreX, 0f, 5f), Quaternion.Identity, PersonBuild.Slim, [0, 1]);
        var template = Game.menuAdopt.bMonsters[4].monster;
        var placed = EngineObject.Instantiate(template.SceneObject, duo.Transform).GetComponent<Monster>()!;
        // The level is set directly and the monster handed over before the first step, so the
        // trainer finds it in place when it sets itself up and does not make another.
        placed._level = 17;
        duo.monster = placed;
        Step(3);

        Assert.Same(placed, duo.monster);
        Assert.Equal(17, placed.level);
        // A monster placed by hand is still made an enemy and tied to its trainer, just like one
        // the trainer makes itself.
        Assert.True(placed.isEnemy);
        Assert.Same(duo, placed.owner);
    }

    [Fact]
    public void AChallengeShowsTheWarningStopsTheTrainerAndSendsItsMonsterAtThePlayersOne()
    {
        StartWithTeam(2);
        var player = BVBehaviour.player;
        player.selectedMonster = player.monsters[0];
        // Only a wandering trainer has a running agent and a walk animation that the challenge can
        // stop.
        var duo = Trainers().First(d => !d.isStatic);
        var agent = duo.trainer!.GetComponent<NavAgent>()!;
        Assert.True(agent.Enabled);

        duo.LaunchClash();

        Assert.True(duo.warning!.SceneObject.ActiveSelf);
        Assert.False(agent.Enabled);
        Assert.False(duo.trainer.GetComponent<Animator>()!.GetBool(Duo.ANIM_WALK));
        Assert.True(Map.fightingArea.SceneObject.ActiveSelf);
        // The target is the selected monster's own transform, so the monster must be selected
        // before the clash is launched.
        Assert.Same(player.monsters[0].Transform, duo.monster!.target);
    }
}
