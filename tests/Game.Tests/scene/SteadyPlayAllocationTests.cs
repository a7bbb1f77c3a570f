using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// Steady play of the real scene allocates nothing on the game's thread: the home with a seated team, and the street
/// with its trainers and passers-by about. Measured frame by frame after a warm-up long enough for the one-off
/// growth of pools and lists, on the thread that steps the game. A wandering trainer may walk into the aim and open
/// its panel once, which is a change of state and may allocate; anything that allocates every frame, or every few
/// seconds, fails.
/// </summary>
public class SteadyPlayAllocationTests : GameHarness
{
    private const int WARM_UP_FRAMES = 900;
    private const int MEASURED_FRAMES = 600;
    private const int MOST_FRAMES_THAT_MAY_ALLOCATE = 2;

    [Theory]
    [InlineData("home")]
    [InlineData("street")]
    public void SteadyFramesAllocateNothingBesidesAChangeOfState(string where)
    {
        Preferences.SetString("MONSTER_TEAM1", "[0,1,2,3,4,5]");
        Start();
        var game = BVBehaviour.game;
        game.state = Game.States.Playing;
        var player = BVBehaviour.player;
        if (where == "street") StepOntoTheStreet();
        Step(WARM_UP_FRAMES);
        long frameBefore = Runtime.FrameCount;
        var walkers = new List<Transform>();
        foreach (var duo in game.map!.GetComponentsInChildren<Duo>())
            if (duo.trainer != null) walkers.Add(duo.trainer.Transform);
        foreach (var passer in game.map!.GetComponentsInChildren<PNJ>()) walkers.Add(passer.Transform);
        var from = new System.Numerics.Vector3[walkers.Count];
        for (int i = 0; i < walkers.Count; i++) from[i] = walkers[i].Position;

        int allocating = 0;
        long allocated = 0;
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            allocating++;
            allocated += bytes;
        }

        Assert.Equal(frameBefore + MEASURED_FRAMES, Runtime.FrameCount);
        if (where == "street")
        {
            Assert.Same(player.stateManager.outState, player.stateManager.currentState);
            int moved = 0;
            for (int i = 0; i < walkers.Count; i++)
                if (System.Numerics.Vector3.Distance(from[i], walkers[i].Position) > 0.5f) moved++;
            Assert.True(moved >= 3, $"only {moved} of the street's {walkers.Count} trainers and passers-by walked during the measured frames");
        }
        Assert.True(allocating <= MOST_FRAMES_THAT_MAY_ALLOCATE, $"{allocating} of {MEASURED_FRAMES} steady frames allocated, {allocated} B in all");
        Assert.Empty(Errors());
    }
}
