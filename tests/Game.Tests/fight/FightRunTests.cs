using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class FightRunTests
{
    /// <summary>One launch of the game that plays fights by choosing at random among the fight menu's buttons.</summary>
    private sealed class Runner : FightHarness
    {
        private readonly GameRandom _choices;

        public Runner(int choicesSeed) => _choices = new GameRandom(choicesSeed);

        public int Wins, Losses, Frames;

        public Monster Start(int seed, int level)
        {
            var mine = Out(level: level, cookies: 3);
            GameRandom.Seed(seed);
            return mine;
        }

        /// <summary>
        /// Every live object and component under the scene's roots but the map in play (each level may play another map)
        /// and the special effects' pool, whose waiting copies are bounded on their own.
        /// </summary>
        public int Objects()
        {
            int n = 0;
            var shelf = EffectPool.Of(Game).shelf;
            foreach (var root in Runtime.Roots) n += Count(root.Transform, Game.map!.Transform, shelf);
            return n;
        }

        private static int Count(Transform t, Transform skip, Transform shelf)
        {
            if (t == skip || t == shelf) return 0;
            int n = 1 + t.SceneObject.ComponentCount;
            for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i), skip, shelf);
            return n;
        }

        /// <summary>A fight against a trainer's monster of <paramref name="enemyLevel"/>, to its end, then home; returns what happened turn by turn.</summary>
        public List<string> Play(Monster mine, int enemyLevel, List<string>? trace = null)
        {
            trace ??= new List<string>();
            long start = Loop.Frames;
            var duo = Trainer(enemyLevel, index: _choices.Range(0, 2) * 2);
            var (_, enemy) = Fight(mine, duo);
            while (mine.state == MonsterState.Fight)
            {
                var button = _choices.Range(0, 4) switch { 0 => Menu.bSpecial, 1 => Menu.bCookie, _ => Menu.bAttack };
                button.Click();
                if (Menu.bAttack.Interactable) Menu.bAttack.Click();
                UntilPlayerTurnOrEnd(mine);
                trace.Add($"{button.SceneObject.Name} {mine.statsBar.health}/{enemy.statsBar.health} {mine.turnSpecial} @{Loop.Frames - start}");
            }
            if (End.SceneObject.ActiveSelf)
            {
                Wins++;
                End.bNext.Click();
                Step();
                Assert.Equal(Game.States.Playing, Game.state);
            }
            else
            {
                Losses++;
                RunUntil(() => Game.state == Game.States.Lose, 300);
                Game.menuLose.bRetry.Click();
            }
            Game.state = Game.States.Home;
            Step();
            Frames += (int)(Loop.Frames - start);
            trace.Add(Game.state + " " + Store.GetLevel());
            return trace;
        }

        /// <summary>Back out with the first team monster, revived, at <paramref name="level"/>.</summary>
        public Monster Again(int level)
        {
            var mine = Player.monsters[0];
            if (mine.isDead) mine.isDead = false;
            mine.level = level;
            Game.state = Game.States.Playing;
            Step(2);
            return GoOut(mine);
        }
    }

    [Fact]
    public void TheSameSeedAndTheSameChoicesGiveTheSameFight()
    {
        List<string> Once()
        {
            using var run = new Runner(choicesSeed: 11);
            var mine = run.Start(seed: 2024, level: 6);
            return run.Play(mine, enemyLevel: 9);
        }

        var first = Once();
        var second = Once();

        Assert.True(first.Count > 2, string.Join("\n", first));
        Assert.Equal(first, second);
    }

    [Fact]
    public void AThousandSeededFightsOfRandomChoicesEndBothWaysWithoutAFaultAndLeaveNothingBehindAtHome()
    {
        using var run = new Runner(choicesSeed: 5);
        var mine = run.Start(seed: 77, level: 5);
        // Frames of a fifth of a second: the fights' timers and walks take twelve times fewer frames.
        run.Clock.FrameStep = 0.2;
        run.Game.state = Game.States.Home;
        run.Step(2);
        var levels = new GameRandom(9);
        int before = 0;

        for (int i = 0; i < 1000; i++)
        {
            mine = run.Again(levels.Range(1, 16));
            run.Play(mine, levels.Range(1, 16));
            // The first fights make the sound voices their sounds keep for good (one per sound played); count after them.
            if (i == 19) before = run.Objects();
        }

        Assert.Equal(1000, run.Wins + run.Losses);
        Assert.True(run.Wins > 100 && run.Losses > 100, $"{run.Wins} wins, {run.Losses} losses");
        Assert.Equal(before, run.Objects());
        var pool = EffectPool.Of(run.Game);
        Assert.InRange(pool.idleCount, 1, EffectPool.MAX_IDLE_SPECIALS + EffectPool.MAX_IDLE_BURSTS);
        Assert.Equal(pool.idleCount, pool.shelf.ChildCount);
        Assert.Empty(run.Errors());
    }
}
