/*
 * Drives a live Player inside a scene from GameHarness and checks currencies, pickups, the monster
 * team, hands and fights by what the player holds, what its events report and what the store
 * keeps. Tests that need saved data write it to Preferences before the first Step, because that
 * step enters home and makes the player load. Listeners meant to hear loading go on between Build
 * and Step; the others go on after start-up. Raw Preferences keys end in an extra 1 that Store
 * keys leave out, so CANDIES1 and CANDIES name the same value.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class PlayerTests : GameHarness
{
    /// <summary>
    /// Looked up afresh at each use from a static reference, so it is only meaningful once the
    /// scene has been built.
    /// </summary>
    private Player Player => BVBehaviour.player;

    /// <summary>Builds the scene with a catalogue of these species and the saved team (no key when null), then enters home.</summary>
    private void StartWithTeam(int[]? team, params int[] catalogue)
    {
        // For {3, 0, 7} this writes "[3,0,7]", the form that SavedTeam later reads back through
        // Store.
        if (team != null) Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", team) + "]");
        Build();
        // The catalogue has to be replaced after Build, which makes menuAdopt, and before Step,
        // which looks up each saved index in it.
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(catalogue);
        Step();
    }

    /// <summary>
    /// Reads the store, not the live list, so comparing it with TeamIndices shows whether a change
    /// was saved or only made in memory.
    /// </summary>
    private int[] SavedTeam() => Store.GetArray<int>(Player.MONSTER_TEAM, "[]")!;

    private int[] TeamIndices() => Player.monsters.Select(m => m.index).ToArray();

    /// <summary>
    /// The index only matters to kinds that come in variants, such as skins; the currency pickups
    /// leave it at 0.
    /// </summary>
    private static Droppable Item(ItemType type, int index = 0)
    {
        var item = new SceneObject("Item").AddComponent<Droppable>();
        item.itemType = type;
        item.index = index;
        return item;
    }

    // What the store holds for the currency while its own event runs: candies and cookies save after the event,
    // money, boosts and shields before it.
    [Theory]
    [InlineData("CANDIES", 4)]
    [InlineData("COOKIES", 4)]
    [InlineData("MONEY", 5)]
    [InlineData("BOOSTS", 5)]
    [InlineData("SHIELDS", 5)]
    public void EachCurrencySavesOnItsOwnSideOfItsEvent(string key, int storedDuringEvent)
    {
        Start();
        var heard = new List<(int Value, int Stored, int Read)>();
        // Takes both readings while the event is still running. The fallback of -1 keeps a missing
        // key apart from a stored 0.
        void Hear(int v, int read) => heard.Add((v, Store.GetInt(key, -1), read));
        switch (key)
        {
            // In each case the starting 4 is set before the listener is added, so the list holds
            // only the event raised by going from 4 to 5.
            case "CANDIES": Player.candies = 4; Player.onCandyChange.AddListener(v => Hear(v, Player.candies)); Player.candies += 1; break;
            case "COOKIES": Player.cookies = 4; Player.onCookieChange.AddListener(v => Hear(v, Player.cookies)); Player.cookies += 1; break;
            case "MONEY": Player.money = 4; Player.onMoneyChange.AddListener((v, _) => Hear(v, Player.money)); Player.money += 1; break;
            case "BOOSTS": Player.boosts = 4; Player.onBoostsChange.AddListener(v => Hear(v, Player.boosts)); Player.boosts += 1; break;
            case "SHIELDS": Player.shields = 4; Player.onShieldsChange.AddListener(v => Hear(v, Player.shields)); Player.shields += 1; break;
        }

        Assert.Equal(5, Assert.Single(heard).Value);
        Assert.Equal(storedDuringEvent, heard[0].Stored);
        // Candies are read from the store, so a listener still sees the old count; the others hold a field.
        Assert.Equal(key == "CANDIES" ? 4 : 5, heard[0].Read);
        // Once the setter has returned, the side on which it saved no longer shows: each key holds
        // 5.
        Assert.Equal(5, Store.GetInt(key, -1));
    }

    [Fact]
    public void MoneyEventGetsTheNewAmountAndThePreviousOne()
    {
        Start();
        // Set before listening, so that 100 is the previous amount in the one event heard: 100 +
        // 50 gives (150, 100).
        Player.money = 100;
        var heard = new List<(int, int)>();
        Player.onMoneyChange.AddListener((v, old) => heard.Add((v, old)));

        Player.money += 50;

        Assert.Equal([(150, 100)], heard);
    }

    [Fact]
    public void AListenerThatLeavesDuringAnEventDoesNotStopTheOthersHearingIt()
    {
        Start();
        var heard = new List<string>();
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe.
        Action<int>? first = null;
        Action<int> second = _ => heard.Add("second");
        first = _ =>
        {
            heard.Add("first");
            Player.onShieldsChange.RemoveListener(first!);
            // Removes a listener whose turn in this same event has not come yet. It must still
            // hear the value 2, so removal may only take effect from the next event.
            Player.onShieldsChange.RemoveListener(second);
        };
        Player.onShieldsChange.AddListener(first);
        Player.onShieldsChange.AddListener(second);

        Player.shields = 2;
        // Nobody is subscribed by now; a third entry in the list would mean that a removal was
        // lost.
        Player.shields = 3;

        Assert.Equal(["first", "second"], heard);
    }

    [Fact]
    public void LosingAShieldOrBoostAtZeroKeepsZeroAndStillSavesAndTells()
    {
        Start();
        var heard = new List<int>();
        Player.onShieldsChange.AddListener(heard.Add);
        Player.onBoostsChange.AddListener(heard.Add);
        // One shield makes the first loss a real change and the second a loss at zero. Clearing
        // the list then drops the event caused by this setup.
        Player.shields = 1;
        heard.Clear();

        Player.LoseShield();
        Player.LoseShield();
        Player.LoseBoost();

        // The three zeros are shields 1 to 0, shields 0 to 0 and boosts 0 to 0, so even a loss
        // that changes nothing raises its event.
        Assert.Equal([0, 0, 0], heard);
        Assert.Equal(0, Store.GetInt("SHIELDS", -1));
        Assert.Equal(0, Store.GetInt("BOOSTS", -1));
    }

    [Fact]
    public void LoadingSetsEveryCurrencyThroughItsSetterOnceInOrder()
    {
        Preferences.SetInt("CANDIES1", 3);
        Preferences.SetInt("COOKIES1", 4);
        Preferences.SetInt("MONEY1", 250);
        Preferences.SetInt("BOOSTS1", 1);
        Preferences.SetInt("SHIELDS1", 2);
        Build();
        var heard = new List<string>();
        // The listeners share one list, which makes the order between different currencies visible
        // as well as the count of each.
        Player.onCandyChange.AddListener(v => heard.Add("candies " + v));
        Player.onCookieChange.AddListener(v => heard.Add("cookies " + v));
        Player.onMoneyChange.AddListener((v, old) => heard.Add($"money {v} from {old}"));
        Player.onBoostsChange.AddListener(v => heard.Add("boosts " + v));
        Player.onShieldsChange.AddListener(v => heard.Add("shields " + v));

        Step();

        Assert.Equal(["candies 3", "cookies 4", "money 250 from 0", "boosts 1", "shields 2"], heard);
        Assert.Equal((3, 4, 250, 1, 2), (Player.candies, Player.cookies, Player.money, Player.boosts, Player.shields));
    }

    [Theory]
    [InlineData(ItemType.Candy, "candies")]
    [InlineData(ItemType.Cookie, "cookies")]
    [InlineData(ItemType.Shield, "shields")]
    [InlineData(ItemType.Boost, "boosts")]
    [InlineData(ItemType.Adoption, "adopt")]
    [InlineData(ItemType.BadgeWood, "")]
    [InlineData(ItemType.BadgeWater, "")]
    [InlineData(ItemType.BadgeEarth, "")]
    [InlineData(ItemType.Xp, "")] // no monster selected: collected, gives nothing
    [InlineData(ItemType.BigXp, "")]
    public void APickupGivesItsKindAndNothingElse(ItemType type, string gains)
    {
        Start();
        Store.SetFloat(MenuAdopt.ADOPT, 0.5f);
        (int, int, int, int, float) Holdings() => (Player.candies, Player.cookies, Player.shields, Player.boosts, Game.menuAdopt.adoptValue);
        var before = Holdings();

        Player.AddItem(Item(type));

        var after = Holdings();
        // Each arm copies the earlier holdings and raises a single field, so comparing the whole
        // tuple also proves that the other four did not move.
        var expected = gains switch
        {
            "candies" => before with { Item1 = before.Item1 + 1 },
            "cookies" => before with { Item2 = before.Item2 + 1 },
            "shields" => before with { Item3 = before.Item3 + 1 },
            "boosts" => before with { Item4 = before.Item4 + 1 },
            "adopt" => before with { Item5 = before.Item5 + 1f },
            _ => before,
        };
        Assert.Equal(expected, after);
        Assert.Empty(Errors());
    }

    [Fact]
    public void AnXpPickupGoesToTheSelectedMonster()
    {
        StartWithTeam([4], 4);
        var monster = Player.monsters[0];
        Player.selectedMonster = monster;
        // The monster was made before this level was stored, so LoadLevel has to run again for the
        // pickup to be counted at level 4.
        Store.SetInt("MONSTER_LEVEL4", 4);
        monster.LoadLevel();

        Player.AddItem(Item(ItemType.Xp));

        Assert.Equal(25f, Store.GetFloat("MONSTER_XP4", -1f));
    }

    [Fact]
    public void ASkinPickupDressesBothHandsAndAnUnknownSkinChangesNothing()
    {
        Start();
        var skins = Player.skinManager!;
        var red = new Material(Color.Red, "Red");
        // Leaves two skins, so index 1 is the last valid one and 7 lies past the end.
        skins.skins = [skins.skins[0], new Skin { name = "Red", materials = [red] }];
        var before = skins.hand[0].SharedMaterial;

        Player.AddItem(Item(ItemType.Skin, 7));
        Assert.Same(before, skins.hand[0].SharedMaterial);
        Assert.True(Logged("no skin 7"));

        Player.AddItem(Item(ItemType.Skin, 1));
        Assert.All(skins.hand, h => Assert.Same(red, h.SharedMaterial));
    }

    [Fact]
    public void TheSavedTeamSitsOnItsCouchesInSavedOrder()
    {
        // The catalogue is in a different order from the team, so a team built in catalogue order
        // would fail. Species 7 is third in both lists, which lets the colour check use index 2 on
        // each side.
        StartWithTeam([3, 0, 7], 0, 3, 7, 9);

        Assert.Equal([3, 0, 7], TeamIndices());
        var couches = Game.map!.monsterSpots;
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(couches.GetChild(i), Player.monsters[i].Transform.Parent);
            Assert.Equal(Vector3.Zero, Player.monsters[i].Transform.LocalPosition);
            Assert.False(Player.monsters[i].isEnemy);
        }
        // Each takes the catalogue's colour.
        Assert.Equal(Game.menuAdopt.bMonsters[2].color, Player.monsters[2].monsterColor);
    }

    [Fact]
    public void TeamMonstersGrowInFromNothingToTheirSize()
    {
        // The key is the species index followed by the extra 1: species 2 at level 8.
        Preferences.SetInt("MONSTER_LEVEL21", 8);
        Preferences.SetString("MONSTER_TEAM1", "[2]");
        Build();
        Game.menuAdopt.bMonsters = [MonsterFixtures.Entry(2, scale: 0.5f)];
        Step();
        var monster = Player.monsters[0];
        Assert.True(monster.Transform.LocalScale.X < 0.1f);

        // The harness runs 60 steps to the second (the hands test takes 15 steps as half of half a
        // second), so this waits two seconds for the growth to end. At level 8 the base scale of
        // 0.5 comes to 0.7.
        Step(120);

        Assert.Equal(0.7f, monster.GetScale(), 4);
        Assert.Equal(0.7f, monster.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ASavedIndexWithoutASpeciesIsSkippedWithALogLineAndKeptUntilTheTeamChanges()
    {
        StartWithTeam([3, 99, 7], 3, 7, 8);

        Assert.Equal([3, 7], TeamIndices());
        // Species 7 was third in the save but takes the second couch: a skipped index leaves no
        // empty seat.
        Assert.Same(Game.map!.monsterSpots.GetChild(1), Player.monsters[1].Transform.Parent);
        Assert.True(Logged("monster 99"));
        // Loading does not write the shortened team back, so 99 survives until something else
        // saves.
        Assert.Equal([3, 99, 7], SavedTeam());

        // Entry 2 of the catalogue is species 8. Adopting it saves the live list, which never held
        // 99, and so the unknown index disappears from the store.
        var egg = EngineObject.Instantiate(Game.menuAdopt.bMonsters[2].monster, Game.trash);
        Player.Adopt(egg);

        Assert.Equal([3, 7, 8], SavedTeam());
        Assert.Same(Game.map.monsterSpots.GetChild(2), egg.Transform.Parent);
    }

    [Fact]
    public void ASpeciesSavedTwiceSitsOnce()
    {
        StartWithTeam([4, 2, 4], 2, 4);

        // The first 4 keeps its place and the later one is dropped.
        Assert.Equal([4, 2], TeamIndices());
        Assert.True(Logged("monster 4 twice"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    public void NoTeamSavedOrAnEmptyOneMakesNoMonster(string? saved)
    {
        if (saved != null) Preferences.SetString("MONSTER_TEAM1", saved);
        Build();
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0, 2);
        Step();

        Assert.Empty(Player.monsters);
        Assert.Equal(0, Player.MaxLevel());
        // With nothing saved, loading must not create the key either.
        Assert.Equal(saved != null, Store.HasKey(Player.MONSTER_TEAM));
    }

    [Fact]
    public void GoingHomeAgainRebuildsTheTeamOnTheNewMapOnce()
    {
        StartWithTeam([5, 2], 2, 5);
        var first = Player.monsters[0];

        // Home has to be left first, so that setting it again is a real state change that builds a
        // new map and team.
        Game.state = Game.States.Playing;
        Game.state = Game.States.Home;
        Step();

        Assert.Equal([5, 2], TeamIndices());
        Assert.False(EngineObject.IsAlive(first));
        Assert.All(Player.monsters, m => Assert.True(EngineObject.IsAlive(m)));
        Assert.True(Vector3.Distance(Game.map!.playerPos.Position, Player.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void LosingAMonsterAndAddingOneSaveTheTeamInListOrder()
    {
        StartWithTeam([0, 2, 4], 0, 2, 4);

        Player.LoseMonster(Player.monsters[1]);
        Assert.Equal([0, 4], SavedTeam());

        // Entry 1 is species 2, the one just lost. It returns at the end of the list, giving [0,
        // 4, 2] and not its old middle place.
        var copy = EngineObject.Instantiate(Game.menuAdopt.bMonsters[1].monster, Game.trash);
        Player.AddMonsterToTeam(copy);
        Assert.Equal([0, 4, 2], SavedTeam());
    }

    [Fact]
    public void MaxLevelIsTheHighestLevelInTheTeam()
    {
        // These keys are species 0 at level 3 and species 2 at level 12; species 4 has no saved
        // level and must not disturb the maximum.
        Preferences.SetInt("MONSTER_LEVEL01", 3);
        Preferences.SetInt("MONSTER_LEVEL21", 12);
        StartWithTeam([0, 2, 4], 0, 2, 4);

        Assert.Equal(12, Player.MaxLevel());
    }

    [Fact]
    public void HandsRiseIntoViewOverHalfASecondAndDropOutOfViewAtOnce()
    {
        Start();
        var hands = Player.hands;
        Assert.Equal(2, hands.Length);
        Player.HideHands();
        // Checked without a Step in between, which is what shows that hiding is immediate.
        Assert.All(hands, h => Assert.Equal(Player.HANDS_HIDDEN_Y, h.LocalPosition.Y));
        float x = hands[0].LocalPosition.X;

        Player.ShowHands();
        Step(15);
        Assert.All(hands, h => Assert.InRange(h.LocalPosition.Y, -0.4f, -0.2f)); // halfway, linear
        // Makes 35 steps in all, past the 30 that half a second takes, so the rise has ended.
        Step(20);

        Assert.All(hands, h => Assert.Equal(Player.HANDS_SHOWN_Y, h.LocalPosition.Y, 4));
        Assert.Equal(x, hands[0].LocalPosition.X);
    }

    [Fact]
    public void TheHandsAnimatorHasTheFourParametersAndTheThrowsCallTheirHandOverEvents()
    {
        Start();
        var animator = Player.animator!;
        var names = new[] { Player.ANIM_WALK, Player.ANIM_BOTH, Player.ANIM_THROW_CANDY, Player.ANIM_THROW_COOKIE };
        foreach (var name in names) Assert.True(animator.Controller!.HasParameter(name), name);

        // The throw is started from the state for both hands, so that state must be reached before
        // the trigger is set.
        animator.SetBool(Player.ANIM_BOTH, true);
        Step(2);
        Assert.Equal("Both", animator.CurrentStateName);
        // Sits on the animator's own object, where the clip's events look for the methods they
        // call.
        var recorder = animator.SceneObject.AddComponent<ThrowRecorder>();
        animator.SetTrigger(Player.ANIM_THROW_CANDY);
        Step(90);

        Assert.Equal(["CreateCandy", "DropCandy"], recorder.Calls);
    }

    [Fact]
    public void EndingAWonFightGoesBackToWhereItStartedAndPassesThroughTheWin()
    {
        Start();
        Game.state = Game.States.Playing;
        var start = new Vector3(1f, 0f, 4f);
        Player.Transform.Position = start;
        // The return point has to be taken here or in FightStart, before the player is moved away
        // below.
        Player.InitBeforeFight();
        Player.FightStart();
        Player.Transform.Position = new Vector3(20f, 0f, 30f);
        var trainer = new SceneObject("Trainer");
        // Five metres along +Z from the return point, so a player who faces the trainer has a
        // forward of (0, 0, 1).
        trainer.Transform.Position = start + new Vector3(0f, 0f, 5f);
        var duo = new SceneObject("Duo").AddComponent<Duo>();
        duo.trainer = trainer;
        Game.map!.fightingArea.SceneObject.SetActive(true);
        float adopt = Game.menuAdopt.adoptValue;
        var states = new List<Game.States>();
        // Added after Playing was entered, so the list holds just the states that EndFight passes
        // through.
        Game.onStateChange.AddListener(states.Add);

        Player.EndFight(duo);

        Assert.Equal(start, Player.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Player.Transform.Forward) < 1e-3f);
        Assert.True(Player.IsOutState);
        Assert.False(Game.map.fightingArea.SceneObject.ActiveSelf);
        Assert.Equal(adopt + MenuAdopt.ADOPTABLES_REWARD_FIGHT, Game.menuAdopt.adoptValue, 4);
        Assert.Equal([Game.States.Win, Game.States.Playing], states);
    }

    [Fact]
    public void ALostFightEntersTheLoseState()
    {
        Start();
        Game.state = Game.States.Playing;

        Player.Lose();

        Assert.Equal(Game.States.Lose, Game.state);
    }

    /// <summary>
    /// Stands in for the receiver of the throw clip's events. Its two methods are called by name
    /// from the animation, so renaming them would leave the list empty.
    /// </summary>
    private sealed class ThrowRecorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        private void CreateCandy() => Calls.Add("CreateCandy");

        private void DropCandy() => Calls.Add("DropCandy");
    }
}
