/*
 * Checks the bounds of GameRandom's integer and float ranges, that equal seeds repeat, and that
 * each Runtime has its own generator, reached through GameRandom.Shared while that runtime is
 * current.
 */
namespace CouchMonsters.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void IntegerRangesExcludeTheUpperBoundAndEqualBoundsGiveTheLower()
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(5, r.Range(5, 5));
        // Reversed bounds do not throw; like equal bounds, they give the first argument.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void FloatRangesStayInsideBothEndsAndTheSeedRepeats()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            float v = a.Range(0.8f, 1.2f);
            Assert.InRange(v, 0.8f, 1.2f);
            Assert.Equal(v, b.Range(0.8f, 1.2f));
        }
        Assert.Equal(2f, a.Range(2f, 2f));
    }

    [Fact]
    public void EachRuntimeDrawsFromItsOwnGeneratorSoASeededRunRepeatsBesideAnother()
    {
        var draws = new[] { new List<int>(), new List<int>() };
        var runtimes = new Runtime[2];
        for (int i = 0; i < 2; i++)
        {
            runtimes[i] = new Runtime(new ManualClock(1.0 / 60.0)) { ThrowOnHookException = true };
            // Seeding acts on the current runtime's generator, so it has to follow the
            // construction of the runtime it is meant for.
            GameRandom.Seed(5);
            new SceneObject("dice").AddComponent<Dice>().Draws = draws[i];
        }
        Assert.Same(runtimes[1].Random, GameRandom.Shared);

        // The runtimes take turns, so a common generator would deal its sequence out alternately
        // and the two lists would differ.
        for (int frame = 0; frame < 20; frame++)
        {
            runtimes[0].Step();
            runtimes[1].Step();
        }

        Assert.Equal(20, draws[0].Count);
        Assert.Equal(draws[0], draws[1]);
        Assert.NotSame(runtimes[0].Random, runtimes[1].Random);
    }

    private sealed class Dice : Behaviour
    {
        public List<int> Draws = new();

        protected override void Update() => Draws.Add(GameRandom.Shared.Range(0, 1_000_000));
    }
}
