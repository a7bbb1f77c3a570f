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
}
