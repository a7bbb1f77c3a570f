/*
 * Checks the rules of a fight, from single formulas up to whole fights played through the menu's
 * buttons. The formula tests call static methods with fixed numbers. The others call Out first,
 * which builds the game, then Trainer, which places its monster relative to the player, and, where
 * a fight is needed, Challenge or Fight. A press starts a turn, and Step or RunUntil moves the
 * game on until health bars, menus, sounds and saved values show the result. Times are counted in
 * frames, sixty to the second.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class FightTests : FightHarness
{
    /// <summary>
    /// The bonus is added after the rounding and is not divided by the tempo. Level 7 at tempo 2
    /// gives 3.5, rounded up to 4, and a bonus of 4 makes 8; dividing 7 + 4 by 2 would give 6.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, 0, 1)]    // a level-1 attack: ceil(0.5)
    [InlineData(1, 2f, 1, 2)]    // its critical
    [InlineData(7, 2f, 0, 4)]
    [InlineData(7, 2f, 4, 8)]    // a critical attack: twice ceil(L / 2)
    [InlineData(7, 1f, 0, 7)]    // a special at the fixed intensity
    [InlineData(7, 1f, 4, 11)]   // its critical: L + ceil(L / 2)
    [InlineData(10, 1.25f, 0, 8)] // a special with no charge caught
    [InlineData(5, 0.25f, 0, 20)] // with all twenty: four times the level
    [InlineData(0, 2f, 0, 1)]    // never below 1
    public void DamageIsTheLevelOverTheTempoRoundedUpPlusTheBonusAndAtLeastOne(int level, float tempo, int boost, int damage)
        => Assert.Equal(damage, Monster.Damage(level, tempo, boost));

    [Theory]
    [InlineData(1, 274)]
    [InlineData(10, 3276)]
    public void TheMoneyRewardGrowsWithTheCubeOfTheBeatenLevel(int level, int money)
        => Assert.Equal(money, MenuFightEnd.MoneyReward(level));

    [Fact]
    public void CriticalsComeFromLoveBoostsAndLegendaryLuckAndShieldsFromShieldsHeld()
    {
        var evolved = Out(index: 1, level: 6, love: 100);
        evolved.isEvolution = true;
        GameRandom.Seed(7);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(evolved.CriticalChance()));

        // Love 50 should give a critical every other time: about 1000 of 2000, and the 100 allowed
        // either way is over four standard deviations (about 22 each).
        evolved._love = 50;
        int half = Enumerable.Range(0, 2000).Count(_ => evolved.CriticalChance());
        Assert.InRange(half, 900, 1100);

        var duo = Trainer(3);
        var plain = duo.monster!;
        // The stock is filled before the trainer's monster draws, to show that the player's boosts
        // and shields do nothing for an enemy.
        Player.boosts = 2;
        Player.shields = 2;
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False(plain.CriticalChance()));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False(plain.ShieldChance()));
        // With love back at 0, the boosts held must give the critical by themselves and with
        // certainty, so a single draw is enough.
        evolved._love = 0;
        Assert.True(evolved.CriticalChance());
        Assert.True(evolved.ShieldChance());
        Player.boosts = 0;
        Player.shields = 0;
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False(evolved.CriticalChance()));

        // The expected share is one in six, about 1000 of 6000. The player's boosts are at 0 by
        // now and cannot add to it.
        var legendary = Trainer(3, index: 56).monster!;
        legendary.isLegendary = true;
        int lucky = Enumerable.Range(0, 6000).Count(_ => legendary.CriticalChance());
        Assert.InRange(lucky, 850, 1150);
    }

    [Fact]
    public void AShieldHalvesAHitRoundingDownSoAOnePointHitDoesNothingAndCostsTheShield()
    {
        var mine = Out(level: 3, shields: 1);
        var duo = Trainer(1);
        Challenge(mine, duo);
        int before = mine.statsBar.health;

        // The hit of 1 is halved to 0.5 and rounded down to 0, yet the shield is used up. The hit
        // of 3 further down finds no shield left and takes its full 3 points.
        Assert.False(mine.LoseHp(1, false));

        Assert.Equal(before, mine.statsBar.health);
        Assert.Equal(0, Player.shields);
        Assert.False(mine.LoseHp(3, false));
        Assert.Equal(before - 3, mine.statsBar.health);
    }

    [Fact]
    public void TheTrainersMonsterAttacksBelowLevelTenAndUsesItsSpecialOneTimeInThreeFromTen()
    {
        Out();
        GameRandom.Seed(3);
        var weak = Trainer(9).monster!;
        // Level 9 is the last level without specials, so one special in 300 draws would fail.
        // ChooseAttack gives 0 for the attack and 1 for the special.
        Assert.All(Enumerable.Range(0, 300), _ => Assert.Equal(0, weak.ChooseAttack()));
        var strong = Trainer(10).monster!;
        int specials = Enumerable.Range(0, 3000).Count(_ => strong.ChooseAttack() == 1);
        Assert.InRange(specials, 900, 1100);
    }

    [Fact]
    public void TheFirstMenuOpensOneSecondAfterTheThreeSecondFlightSoThePlayerActsFirst()
    {
        var mine = Out(level: 5);
        var duo = Trainer(3);
        Challenge(mine, duo);
        Step();
        Assert.Equal(1, Audio.StartsOf("BattleIntro"));

        // With the single step above, 178 frames have passed since both monsters entered the
        // fight, two short of three seconds. Four more make 182, so the arrival is held between
        // those two frames.
        Step(3 * 60 - 3);
        Assert.NotEqual(ControlState.Fight, Player.controlState);
        Step(4);
        Assert.Equal(ControlState.Fight, Player.controlState);
        Assert.True(Vector3.Distance(Player.Transform.Position, Area.cameraSpots[^1].Position - new Vector3(0f, 1.45f, 0f)) < 0.05f);
        // This reaches frame 237, just before four seconds are up, and the next steps reach 243,
        // just after: the menu opens one second after the arrival.
        Step(55);
        Assert.False(Menu.SceneObject.ActiveSelf);
        Step(6);
        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.True(Menu.bAttack.Interactable && Menu.bSpecial.Interactable && Menu.bCookie.Interactable);
        Assert.False(Menu.levelBanner.ActiveSelf);
        Assert.Equal(1, Audio.StartsOf(duo.monster!.CryName));
    }

    [Fact]
    public void PressingAttackTwiceInOneTurnStrikesOnce()
    {
        var mine = Out(level: 4);
        var (_, enemy) = Fight(mine, Trainer(8));
        int health = enemy.statsBar.health;

        Press(Menu.bAttack);
        Press(Menu.bAttack);
        Assert.False(Menu.bAttack.Interactable);
        RunUntil(() => enemy.statsBar.health < health, 300);
        // The extra frames give a second strike time to land. One plain attack at level 4 takes 4
        // / 2 = 2 points.
        Step(200);

        Assert.Equal(health - 2, enemy.statsBar.health);
        Assert.Equal(1, Audio.StartsOf(MenuFight.CLICK_SOUND));
    }

    [Fact]
    public void BelowLevelFiveTheSpecialIsGreyedOutAndAPressDoesNothing()
    {
        var mine = Out(level: 4);
        Fight(mine, Trainer(3));

        Assert.Equal(MenuFight.INACTIVE_BUTTON, Menu.SpecialIcon()!.Color);
        Assert.True(Menu.levelBanner.ActiveSelf);
        Press(Menu.bSpecial);
        Step(30);

        Assert.True(Menu.bAttack.Interactable);
        Assert.Equal(0, Audio.StartsOf(MenuFight.CLICK_SOUND));
        Assert.False(mine._isAttacking);
    }

    /// <summary>
    /// The counters are turnSpecial after the special, after the next attack and after one more.
    /// Species 0 goes 2, 1, 0; the legendary starts at 1, reaches 0 and stays there instead of
    /// going below.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 1, 0 })]
    [InlineData(56, new[] { 1, 0, 0 })]
    public void AfterASpecialTheCounterCountsTheTurnsLeftAndAPressDuringTheCooldownIsRefused(int species, int[] counters)
    {
        // Shields halve the trainer's blows, so the player's monster lasts the three turns.
        var mine = Out(index: species, level: 5, shields: 10);
        var (_, enemy) = Fight(mine, Trainer(9));

        Press(Menu.bSpecial);
        Assert.Equal(counters[0], mine.turnSpecial);
        // The trainer's answer does not lower the counter: when the menu opens again it still
        // shows the value set by the press.
        UntilPlayerTurnOrEnd(mine);
        Assert.True(Menu.bSpecial.Interactable, "every turn opens with all three buttons usable");
        Assert.Equal(counters[0] != 0, Menu.turnCounter.ActiveSelf);
        Assert.Equal(counters[0].ToString(), Menu.tTurn.Content);
        if (counters[0] != 0)
        {
            Press(Menu.bSpecial);
            Step(5);
            Assert.True(Menu.bAttack.Interactable, "a refused special does not lock the menu");
            Assert.False(mine._isAttacking);
        }

        Press(Menu.bAttack);
        Assert.Equal(counters[1], mine.turnSpecial);
        UntilPlayerTurnOrEnd(mine);
        Press(Menu.bAttack);
        Assert.Equal(counters[2], mine.turnSpecial);
        UntilPlayerTurnOrEnd(mine);
        Assert.False(Menu.turnCounter.ActiveSelf);
        // UntilPlayerTurnOrEnd also returns when a fight is over, so a living enemy shows that no
        // win cut the turns short.
        Assert.True(enemy.statsBar.health > 0);
    }

    [Fact]
    public void ASpecialFliesTheCameraOutAtNightStrikesAfterTwoAndAQuarterSecondsAndBringsTheLookAroundBack()
    {
        var mine = Out(level: 6);
        var duo = Trainer(20);
        var (_, enemy) = Fight(mine, duo);
        int health = enemy.statsBar.health;

        Press(Menu.bSpecial);
        // The look-around is locked when the special's camera flight starts, and the frames below
        // are counted from this moment.
        RunUntil(() => !FightState.canRotate, 300);
        Assert.False(Menu.SceneObject.ActiveSelf);
        var yaw = Player.Transform.LocalEulerAngles.Y;
        FightState.GestureDeltaState(300f, 0f, null!);
        Assert.Equal(yaw, Player.Transform.LocalEulerAngles.Y);
        Assert.Single(Game.trash!.GetComponentsInChildren<MonsterSpecial>(true));

        // Two and a quarter seconds are 135 frames: the blow has not landed after 130 and has
        // after 140. It takes 6 points, level 6 at the fixed tempo of 1.
        Step(2 * 60 + 10);
        Assert.Equal(health, enemy.statsBar.health);
        Step(10);
        Assert.Equal(health - 6, enemy.statsBar.health);
        Assert.Equal(1, Audio.StartsOf(Monster.SUPER_ATTACK_SOUND));
        Assert.Equal(Cam.NIGHT_COLOR, BVBehaviour.cam.bvCamera.BackgroundColor);

        RunUntil(() => FightState.canRotate, 300);
        Assert.True(Vector3.Distance(Cam.EYE_POSITION, BVBehaviour.cam.bvCamera.Transform.LocalPosition) < 1e-3f);
        Assert.Equal(MonsterState.Fight, mine.state);
    }

    [Fact]
    public void WithNoCookieAndNoRewardedVideoTheCookieButtonDoesNothing()
    {
        var mine = Out(level: 5, cookies: 0);
        Fight(mine, Trainer(3));
        Assert.True(Menu.rewwardCookie.ActiveSelf);

        Press(Menu.bCookie);
        Step(120);

        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.True(Menu.bAttack.Interactable);
        Assert.Equal(0, Player.cookies);
        Assert.Null(FightState._cookie);
    }

    [Fact]
    public void TheLastCookieHealsTheMonsterShortensTheCooldownShowsTheBadgeAndPassesTheTurn()
    {
        var mine = Out(level: 6, cookies: 1);
        var (_, enemy) = Fight(mine, Trainer(9));
        Assert.False(Menu.rewwardCookie.ActiveSelf);
        // The special comes first so that there is a cooldown to shorten, and the 5 points then
        // taken straight from the bar leave something to heal.
        Press(Menu.bSpecial);
        UntilPlayerTurnOrEnd(mine);
        mine.statsBar.LoseHp(5, false, false);
        Assert.Equal(2, mine.turnSpecial);

        Press(Menu.bCookie);
        Assert.Equal(0, Player.cookies);
        // The default of -1 tells a saved 0 from a count that was not saved.
        Assert.Equal(0, Store.GetInt(Player.COOKIES, -1));
        Assert.True(Menu.rewwardCookie.ActiveSelf);
        Assert.Equal(1, mine.turnSpecial);
        Assert.Equal("0", Menu.tCookies.Content);
        RunUntil(() => !Menu.SceneObject.ActiveSelf, 200);

        Assert.Equal(mine.statsBar.maxHealth, mine.statsBar.health);
        Assert.Null(FightState._cookie);
        RunUntil(() => enemy._isAttacking, 200);
    }

    /// <summary>
    /// Angles come back between 0 and 360, so a negative pitch gets a full turn added: -50 is held
    /// at -40, which reads 320, while -30 is within the limits and reads 330.
    /// </summary>
    [Theory]
    [InlineData(50f, 40f)]
    [InlineData(-50f, 320f)]
    [InlineData(30f, 30f)]
    [InlineData(-30f, 330f)]
    public void TheLookAroundHoldsThePitchWithinFortyDegrees(float pitch, float held)
        => Assert.Equal(held, PlayerFightState.ClampAngle(pitch, -40f, 40f), 3);

    [Fact]
    public void AWinByPressingTheMenuShowsTheVictoryScreenAndNextLeavesTheFightWithTheWinRecorded()
    {
        var mine = Out(level: 10);
        var duo = Trainer(1);
        int level = Store.GetLevel();
        float adopt = Game.menuAdopt.adoptValue;
        int money = Player.money;
        var (_, enemy) = Fight(mine, duo);

        // One attack must be enough, as no second press follows: level 10 strikes for 5. The
        // reward is already paid when the victory screen shows, before Next is pressed.
        Press(Menu.bAttack);
        RunUntil(() => End.SceneObject.ActiveSelf, 300);

        Assert.Equal(274, End._moneyReward);
        Assert.Equal(money + 274, Player.money);
        Assert.True(End.moneyLine.ActiveSelf);
        Assert.False(End.bDouble.SceneObject.ActiveSelf);
        Assert.Equal(MonsterState.None, mine.state);
        Assert.Equal(MonsterState.None, enemy.state);
        Assert.False(FightState.canRotate);
        Assert.False(Menu.SceneObject.ActiveSelf);
        Assert.Equal(0, Menu.attackListeners);

        Press(End.bNext);
        Step();

        Assert.False(End.SceneObject.ActiveSelf);
        Assert.Equal(Game.States.Playing, Game.state);
        Assert.Equal(level + 1, Store.GetLevel());
        Assert.True(Game.menuAdopt.adoptValue > adopt);
        Assert.Equal(ControlState.Out, Player.controlState);
        Assert.Equal(MonsterState.Walk, mine.state);
        Assert.False(Area.SceneObject.ActiveSelf);
        Assert.False(mine.isDead);
    }

    [Fact]
    public void ALossKnocksTheMonsterOutLosesThreeSecondsLaterAndTheMonsterIsStillOutAtHome()
    {
        var mine = Out(level: 1);
        var (_, enemy) = Fight(mine, Trainer(20));

        Press(Menu.bAttack);
        RunUntil(() => mine.state == MonsterState.None, 900);
        Assert.True(mine.isDead);
        Assert.Equal(MonsterState.None, enemy.state);
        // The game still plays 170 frames after the knock-out and must be lost within 30 more,
        // which brackets three seconds, or 180 frames.
        Step(2 * 60 + 50);
        Assert.Equal(Game.States.Playing, Game.state);
        RunUntil(() => Game.state == Game.States.Lose, 30);

        Press(Game.menuLose.bRetry);
        RunUntil(() => Game.state == Game.States.Home, 30);
        Step(60);
        Assert.True(Player.monsters[0].isDead);
        Assert.True(Store.GetBool("0" + Monster.DEAD, false));
    }

    [Fact]
    public void ASecondFightStrikesOncePerPressBecauseEachFightEndClearsTheListeners()
    {
        var mine = Out(level: 10);
        Fight(mine, Trainer(1));
        Press(Menu.bAttack);
        RunUntil(() => End.SceneObject.ActiveSelf, 300);
        Press(End.bNext);
        Step(30);

        var (_, enemy) = Fight(mine, Trainer(8));
        // A listener left over from the first fight would make this 2, and one press could then
        // strike twice.
        Assert.Equal(1, Menu.attackListeners);
        int health = enemy.statsBar.health;
        Press(Menu.bAttack);
        RunUntil(() => enemy.statsBar.health < health, 300);
        Step(30);
        Assert.Equal(health - 5, enemy.statsBar.health);
    }

    [Fact]
    public void GoingHomeClearsTheFightMenusListeners()
    {
        var mine = Out(level: 5);
        Fight(mine, Trainer(3));
        Assert.Equal(1, Menu.attackListeners);

        // The fight is left halfway, without an end screen. Setting the state must clear the
        // listeners by itself, as no step runs before the check.
        Game.state = Game.States.Home;

        Assert.Equal(0, Menu.attackListeners);
    }
}
