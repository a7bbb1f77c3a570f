/*
 * Starts tweens on one scene object's transform, steps the 60 Hz clock by frames or seconds, and
 * compares the pose part-way and after the end with values that can be worked out by hand. The
 * object is made in the constructor, and xUnit builds a new instance of the class for each test
 * case, so no case sees a pose left by another. Checks of a final state usually run a few frames
 * past the duration, so that rounding of the clock cannot decide them. The last two tests drive a
 * colour and an integer instead of the transform.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Tweens;

public class TransformTweenTests : TweenTestScene
{
    private readonly Transform _t;

    public TransformTweenTests() => _t = new SceneObject("mover").Transform;

    /// <summary>
    /// The straight line to (4, 2) has Y = X / 2, so subtracting that leaves the hop alone. Two
    /// hops in 1 s peak at frames 15 and 45 and touch the line at frame 30, where X is 2 and Y must
    /// be 1.
    /// </summary>
    [Fact]
    public void JumpRisesItsHeightAboveTheStraightLineOncePerHop()
    {
        _t.Position = new Vector3(0, 0, 0);
        var end = new Vector3(4, 2, 0);
        _t.TweenJump(end, 1f, 2, 1f).SetEase(Ease.Linear);
        float highest = 0f;
        // NaN makes the check at the end fail if frame 30 is not sampled; starting from 0 would
        // let that pass.
        float atHalf = float.NaN;
        for (int frame = 1; frame <= 62; frame++)
        {
            Step();
            var p = _t.Position;
            float aboveLine = p.Y - p.X / 4f * 2f;
            highest = MathF.Max(highest, aboveLine);
            if (frame == 30) atHalf = aboveLine;
        }

        Assert.Equal(1f, highest, 2);
        Assert.Equal(0f, atHalf, 3);
        Assert.Equal(end, _t.Position);
    }

    [Fact]
    public void PathGoesAtConstantSpeedFacingAPointAheadUprightAndReportsEachWaypoint()
    {
        var reached = new List<int>();
        var points = new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10) };
        // 20 units in 2 s make 10 units a second. The look-ahead is a share of the whole path, so
        // 0.1 means 2 units.
        _t.TweenPath(points, 2f, lookAhead: 0.1f, rollLocked: true, onWaypoint: reached.Add).SetEase(Ease.Linear);

        Step();
        Assert.Equal(new[] { 0 }, reached); // the starting point is waypoint 0, reported as the path starts

        StepSeconds(0.5 - 1 / 60.0); // a quarter of the 20-unit path, look-ahead still on the first leg
        AssertNear(new Vector3(0, 0, 5), _t.Position);
        AssertNear(Vector3.UnitZ, _t.Forward);

        StepSeconds(0.4); // 1 unit before the corner, looking 1 unit past it
        AssertNear(new Vector3(0, 0, 9), _t.Position);
        // From (0, 0, 9) the point 2 units further along the path is (1, 0, 10), which lies on the
        // diagonal between the two legs.
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), _t.Forward);
        AssertNear(Vector3.UnitY, _t.Up);
        Assert.Equal(new[] { 0 }, reached);

        // The total is now 2.1 s. With no path left to look ahead on, the forward must keep the
        // direction of the last leg.
        StepSeconds(1.2);
        Assert.Equal(points[1], _t.Position);
        AssertNear(Vector3.UnitX, _t.Forward);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
    }

    [Fact]
    public void PathWithoutLookAheadKeepsTheRotation()
    {
        // A starting turn other than identity, so that a path resetting the rotation would be
        // noticed.
        _t.Rotation = Rotation.Euler(0, 30, 0);
        var before = _t.Rotation;
        _t.TweenPath(new[] { new Vector3(5, 5, 0) }, 0.5f);
        StepSeconds(1);
        Assert.Equal(new Vector3(5, 5, 0), _t.Position);
        Assert.Equal(before, _t.Rotation);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, false, true)]
    public void ShakeStaysWithinItsStrengthAndEndsExactlyAtRest(bool rotation, bool snapping, bool killCompletingMidway)
    {
        GameRandom.Seed(7);
        // No coordinate is whole, so a snapped shake must still come back to an unsnapped rest.
        // Rounding alone gives (1, 2, -4), which is 0.61 away and beyond the strength of 0.5; that
        // is why the upper limit below leaves snapping out.
        var restPosition = new Vector3(1.25f, 2.5f, -3.75f);
        _t.LocalPosition = restPosition;
        _t.LocalRotation = Rotation.Euler(10, 20, 30);
        var restRotation = _t.LocalRotation;
        bool done = false;
        var shake = rotation
            ? _t.ShakeRotation(0.5f, 45f, vibrato: 10, randomness: 90f)
            : _t.ShakePosition(0.5f, 0.5f, vibrato: 10, randomness: 90f, snapping: snapping);
        shake.OnComplete(() => done = true);
        float largest = 0f;
        // The shake lasts 30 frames: 40 run past its end, while 12 stop at 0.2 s so that the kill
        // has to bring it to rest.
        for (int frame = 0; frame < (killCompletingMidway ? 12 : 40); frame++)
        {
            Step();
            float off = rotation ? Rotation.Angle(restRotation, _t.LocalRotation) : Vector3.Distance(restPosition, _t.LocalPosition);
            largest = MathF.Max(largest, off);
            // On the step that ends the shake the position is back at rest, which is not whole, so
            // whole numbers are demanded just while it is active.
            if (snapping && shake.IsActive)
            {
                var p = _t.LocalPosition;
                Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
            }
        }
        if (killCompletingMidway) shake.Kill(complete: true);

        Assert.True(done);
        Assert.True(largest > (rotation ? 5f : 0.05f), $"barely moved: {largest}");
        // Rotation strength applies per Euler angle, so the combined turn can exceed it somewhat.
        if (!snapping) Assert.True(largest <= (rotation ? 80f : 0.5001f), $"too far: {largest}");
        Assert.Equal(restPosition, _t.LocalPosition);
        Assert.Equal(restRotation, _t.LocalRotation);
    }

    [Fact]
    public void ShakeFadesOutWhenAsked()
    {
        GameRandom.Seed(3);
        var early = 0f;
        var late = 0f;
        _t.ShakePosition(2f, 1f, vibrato: 10, randomness: 30f).SetEase(Ease.Linear);
        for (int frame = 1; frame <= 120; frame++)
        {
            Step();
            float off = _t.LocalPosition.Length();
            // Compares the peak of the first 40 frames with that of the last 30. Single frames
            // would not do, since a shake also passes near its centre while it is strong.
            if (frame <= 40) early = MathF.Max(early, off);
            else if (frame > 90) late = MathF.Max(late, off);
        }
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
    }

    [Fact]
    public void ShakeWithAStrengthPerAxisMovesOnlyAlongThoseAxes()
    {
        GameRandom.Seed(11);
        _t.ShakePosition(0.5f, new Vector3(0f, 1f, 0f));
        float largestY = 0f;
        for (int frame = 0; frame < 20; frame++)
        {
            Step();
            // Exact zero, with no tolerance: an axis of strength 0 must get no offset at all.
            Assert.Equal(0f, _t.LocalPosition.X);
            Assert.Equal(0f, _t.LocalPosition.Z);
            largestY = MathF.Max(largestY, MathF.Abs(_t.LocalPosition.Y));
        }
        Assert.True(largestY > 0.05f);
    }

    // Euler Y from 0: the shortest way to 270 turns back through 315; full turns go forward through 135 (and 360 is one whole turn).
    [Theory]
    [InlineData(RotateMode.Shortest, 270f, 315f)]
    [InlineData(RotateMode.FullTurns, 270f, 135f)]
    [InlineData(RotateMode.FullTurns, 360f, 180f)]
    public void RotationGoesTheShortestWayOrByFullTurns(RotateMode mode, float endY, float midY)
    {
        _t.TweenLocalRotation(new Vector3(0, endY, 0), 1f, mode).SetEase(Ease.Linear);
        StepSeconds(0.5);
        Assert.Equal(midY, _t.LocalEulerAngles.Y, 1);
        StepSeconds(0.6);
        // Compares orientations and not Euler numbers, because 360 and 0 degrees are the same
        // final pose.
        Assert.True(Rotation.Angle(Rotation.Euler(0, endY, 0), _t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void LookAtTurnsTheForwardTowardsThePoint()
    {
        _t.Position = new Vector3(1, 0, 1);
        _t.TweenLookAt(new Vector3(1, 0, -5), 0.5f);
        StepSeconds(0.6);
        AssertNear(-Vector3.UnitZ, _t.Forward);
        // The forward alone would also be right for a mover that had turned upside down on its way
        // round.
        AssertNear(Vector3.UnitY, _t.Up);
    }

    [Fact]
    public void SingleAxisMoveLeavesTheOtherAxesToWhoeverSetsThem()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        _t.SetParent(parent, worldPositionStays: false);
        _t.TweenLocalMoveY(-0.09f, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            // X changes before each step, as if other code owned it. A tween that wrote back the
            // whole vector it read at its start would reset X to 0.
            _t.LocalPosition = _t.LocalPosition with { X = i };
            Step();
        }
        // 39 is the last X set by the loop. The world Y is the parent's 10 plus the local -0.09.
        Assert.Equal(new Vector3(39, -0.09f, 0), _t.LocalPosition);
        Assert.Equal(9.91f, _t.Position.Y, 4);
    }

    [Fact]
    public void RelativeMoveEndsAtTheStartPlusTheOffset()
    {
        _t.LocalPosition = new Vector3(2, 1, 0);
        _t.TweenLocalPosition(new Vector3(0, 0.6f, 0), 1f).SetRelative();
        StepSeconds(1.1);
        AssertNear(new Vector3(2, 1.6f, 0), _t.LocalPosition);
    }

    [Fact]
    public void AlphaFadeKeepsTheColourThatOthersSet()
    {
        var swatch = new Swatch { Color = Color.White };
        swatch.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        StepSeconds(0.25);
        // Swaps the colour halfway but hands back the tween's current alpha. Red must survive to
        // the end, so the tween may write nothing but the alpha.
        swatch.Color = Color.Red with { A = swatch.Color.A };
        StepSeconds(0.3);
        Assert.Equal(Color.Red.WithAlpha(0f), swatch.Color);
    }

    [Fact]
    public void IntegerTweenPassesThroughEveryWholeNumber()
    {
        int money = 0;
        var seen = new List<int>();
        // Records a value when it differs from the last one, so the list shows skips and steps
        // back alike. With the out-quad default the fastest change is about 0.06 per frame, far
        // too little to jump over a whole number.
        Tween.To(() => money, v => money = v, 5, 3f).OnUpdate(() => { if (seen.Count == 0 || seen[^1] != money) seen.Add(money); });
        StepSeconds(3.1);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
