/*
 * Checks input as a stepped frame sees it: a key press for one frame, a hold until release, wheel
 * turns for a single frame.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class KeyInputTests : GameHarness
{
    [Fact]
    public void APressIsSeenOnceAndTheHoldEveryFrameUntilReleased()
    {
        Start();
        var keys = Runtime.Keys;

        keys.Set(Key.Escape, true);
        Step();
        Assert.True(keys.WasPressed(Key.Escape));
        Assert.True(keys.IsDown(Key.Escape));

        Step();
        Assert.False(keys.WasPressed(Key.Escape));
        Assert.True(keys.IsDown(Key.Escape));

        keys.ReleaseAll();
        Step();
        Assert.False(keys.IsDown(Key.Escape));
    }

    [Fact]
    public void TheWheelCountsForOneFrameOnly()
    {
        Start();
        var keys = Runtime.Keys;

        // Turns made before the same step add up, 1 + 2 = 3, and the next step starts again from
        // 0.
        keys.AddWheel(1f);
        keys.AddWheel(2f);
        Step();
        Assert.Equal(3f, keys.WheelDelta);

        Step();
        Assert.Equal(0f, keys.WheelDelta);
    }
}
