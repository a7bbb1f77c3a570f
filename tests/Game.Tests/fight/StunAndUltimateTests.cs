using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>A legendary's stun, through whole turns of a fight, and the ultimate charge mini-game's catches.</summary>
public class StunAndUltimateTests : FightHarness
{
    private const int LEGENDARY = 56;

    /// <summary>
    /// Plays <paramref name="turns"/> attacks of the player, healing both monsters before each so the fight goes on,
    /// and reports each turn: whether "StunEffect" showed over the opponent's bar, and whether the opponent acted.
    /// </summary>
    private List<(bool Stunned, bool EnemyActed)> PlayTurns(Monster mine, Monster enemy, int turns)
    {
        var seen = new List<(bool, bool)>();
        for (int t = 0; t < turns; t++)
        {
            mine.statsBar.Heal(1f);
            enemy.statsBar.Heal(1f);
            Press(Menu.bAttack);
            bool stunned = false, acted = false;
            Step();
            for (int f = 0; f < 1200; f++)
            {
                Step();
                acted |= enemy._isAttacking;
                if (Menu.SceneObject.ActiveSelf && Menu.bAttack.Interactable && !Busy(mine)) break;
            }
            // A stun's burst plays for about a second: one showing as the menu opens again was spawned this turn.
            foreach (var burst in Game.trash!.GetComponentsInChildren<PooledEffect>())
            {
                if (burst.source != FightProps.StunEffect()) continue;
                stunned = true;
                Assert.True(System.Numerics.Vector3.Distance(enemy.statsBar.Transform.Position, burst.Transform.Position) < 1e-3f);
                Assert.Equal(270f, Rotation.ToEuler(burst.Transform.Rotation).X, 1);
            }
            Assert.Equal(MonsterState.Fight, mine.state);
            seen.Add((stunned, acted));
        }
        return seen;
    }

    [Fact]
    public void ALegendaryBelowItsOpponentsLevelSometimesStunsItAndThenActsAgainAtOnce()
    {
        var mine = Out(index: LEGENDARY, level: 5, shields: 99);
        var (_, enemy) = Fight(mine, Trainer(8));
        Area.fightRandom = new GameRandom(12);

        var turns = PlayTurns(mine, enemy, 30);

        // A stun costs the trainer exactly the turn that follows; every other turn it answers.
        Assert.All(turns, t => Assert.NotEqual(t.Stunned, t.EnemyActed));
        int stuns = turns.Count(t => t.Stunned);
        Assert.InRange(stuns, 2, 12);
    }

    [Fact]
    public void ALegendaryAtItsOpponentsLevelNeverStunsIt()
    {
        var mine = Out(index: LEGENDARY, level: 8, shields: 99);
        var (_, enemy) = Fight(mine, Trainer(8));
        Area.fightRandom = new GameRandom(12);

        var turns = PlayTurns(mine, enemy, 24);

        Assert.All(turns, t => Assert.True(t.EnemyActed && !t.Stunned));
    }

    /// <summary>The special pressed with the mini-game on; <paramref name="catches"/> charges are caught as they fly.</summary>
    private int SpecialWithCatches(int catches)
    {
        var mine = Out(level: 5);
        Game.abEventUltimate = true;
        var (_, enemy) = Fight(mine, Trainer(15));
        var ultimate = Game.menuUltimate;
        int health = enemy.statsBar.health;

        Press(Menu.bSpecial);
        RunUntil(() => ultimate.SceneObject.ActiveSelf, 400);
        int caught = 0;
        for (int f = 0; f < 4 * 60 && enemy.statsBar.health == health; f++)
        {
            // One charge a frame, once it has risen into view; its button is the touch handler.
            foreach (var charge in ultimate.GetComponentsInChildren<UltimateCharge>())
            {
                if (caught == catches || charge.GetComponent<UIRect>()!.AnchoredPosition.Y < 100f) continue;
                charge.GetComponent<Button>()!.Click();
                caught++;
                break;
            }
            Step();
        }
        Assert.Equal(catches, caught);
        Assert.Equal(catches, ultimate._charge);
        RunUntil(() => enemy.statsBar.health < health, 300);
        return health - enemy.statsBar.health;
    }

    [Theory]
    [InlineData(0, 4)]   // a miss: the level over 1.25, rounded up
    [InlineData(10, 7)]  // half the gauge: 5 / 0.75, rounded up
    [InlineData(20, 20)] // a perfect gauge: four times the level
    [InlineData(21, 25)] // the twenty-first catch: five times
    public void TheSpecialStrikesWithTheShareOfChargesCaughtAndAFullGaugeShowsThePerfectSign(int catches, int damage)
    {
        Assert.Equal(damage, SpecialWithCatches(catches));
        var ultimate = Game.menuUltimate;
        Assert.Equal(catches >= 20, ultimate.iPerfect.Enabled);
        Assert.Equal(Math.Min(1f, catches * 0.05f), ultimate.sJauge.Value, 3);
        RunUntil(() => !ultimate.SceneObject.ActiveSelf, 120);
        Assert.Empty(ultimate.GetComponentsInChildren<UltimateCharge>(true));
    }

    [Fact]
    public void GoingToTheTitleClosesTheChargeScreenAtOnceWithItsCharges()
    {
        var mine = Out(level: 5);
        Game.abEventUltimate = true;
        Fight(mine, Trainer(15));
        var ultimate = Game.menuUltimate;
        Press(Menu.bSpecial);
        RunUntil(() => ultimate.GetComponentsInChildren<UltimateCharge>().Length > 0, 400);

        Game.state = Game.States.Home;
        Step();

        Assert.False(ultimate.SceneObject.ActiveSelf, "the charge screen is over the title");
        Assert.Empty(ultimate.GetComponentsInChildren<UltimateCharge>(true));
    }
}
