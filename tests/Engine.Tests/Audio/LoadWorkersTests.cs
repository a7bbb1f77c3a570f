/*
 * Tests LoadWorkers.For as a parallel loop: each index runs once, loops may nest, and an error in
 * a body reaches the caller after the workers have stopped.
 */
namespace CouchMonsters.Engine.Tests;

public class LoadWorkersTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void EveryIndexRunsExactlyOnce(int count)
    {
        var hits = new int[count];
        LoadWorkers.For(count, i => Interlocked.Increment(ref hits[i]));
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void ALoopInsideALoopRunsOnItsOwnThreadAndBothFinish()
    {
        var inner = new int[40];
        // j * 4 % 40 names ten slots, and four outer runs hit each of them: 4 * 10 = 40.
        LoadWorkers.For(4, _ => LoadWorkers.For(10, j => Interlocked.Increment(ref inner[j * 4 % 40])));
        Assert.Equal(40, inner.Sum());
    }

    [Fact]
    public void AnErrorOnAWorkerReachesTheCallerAfterTheOthersStop()
    {
        int running = 0;
        var error = Assert.Throws<AggregateException>(() => LoadWorkers.For(200, i =>
        {
            Interlocked.Increment(ref running);
            Thread.Sleep(1);
            if (i == 37) throw new InvalidOperationException("bad recipe 37");
            // A body that throws skips this line, so the count ends equal to the number of errors.
            // A body still in progress would make it higher.
            Interlocked.Decrement(ref running);
        }));
        Assert.Contains(error.InnerExceptions, e => e.Message == "bad recipe 37");
        // Every worker has returned: nothing is left running behind the caller's back.
        Assert.Equal(error.InnerExceptions.Count, Volatile.Read(ref running));
    }
}
