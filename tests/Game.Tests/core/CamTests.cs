/*
 * Checks the camera rig, in which the camera node sits two levels below a shake pivot that hangs
 * under the player. Shakes are read from the pivot's position, while travels to and from the
 * special attack spot are read from the camera node, so the two can overlap. Tests call a move on
 * Cam, step a known number of frames and compare with the rest pose, the eye position or the
 * background colour. The projection test is plain arithmetic and starts no game.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class CamTests : GameHarness
{
    private Cam Cam => BVBehaviour.cam;

    private Transform CameraNode => Cam.bvCamera.Transform;

    [Fact]
    public void TheRigHangsUnderThePlayerWithTheCameraAtTheEyes()
    {
        Start();

        Assert.Same(CameraNode.Parent!.Parent, Cam.shakePivot);
        Assert.Same(BVBehaviour.player.Transform, Cam.shakePivot.Parent);
        Assert.Equal(Cam.EYE_POSITION, CameraNode.LocalPosition);
        Assert.Same(Cam.bvCamera, Camera.Main);

        BVBehaviour.player.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        // Only the player was turned, so a camera that now looks along +X has inherited the
        // player's rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, CameraNode.Forward) < 1e-4f);
    }

    [Fact]
    public void ANewShakeFirstEndsTheRunningOneAtRest()
    {
        Start();
        var pivot = Cam.shakePivot;
        var rest = pivot.LocalPosition;
        Cam.Shake(0.5f, 2f);
        Step(20);
        Assert.NotEqual(rest, pivot.LocalPosition);

        // The first shake lasts 2 s, or 120 frames, and has 100 left here. The new call puts the
        // pivot back at rest before it returns, so offsets cannot add up; 30 frames later its own
        // 0.3 s are over too.
        Cam.Shake(0.2f, 0.3f);
        Assert.Equal(rest, pivot.LocalPosition);

        Step(30);
        Assert.Equal(rest, pivot.LocalPosition);
    }

    [Fact]
    public void AShakeMovesThePivotWithinItsStrengthWithoutSnappingToWholeUnits()
    {
        Start();
        var pivot = Cam.shakePivot;
        var rest = pivot.LocalPosition;
        const float strength = 0.25f;
        Cam.Shake(strength, 1f);

        float furthest = 0f;
        // Fifty frames stay inside the 1 s shake. The bound holds for each axis, so the length of
        // the offset may exceed the strength. Rounding to whole units would turn offsets below
        // 0.25 into 0 and fail the last check.
        for (int i = 0; i < 50; i++)
        {
            Step(1);
            var offset = pivot.LocalPosition - rest;
            Assert.True(MathF.Abs(offset.X) <= strength + 1e-4f && MathF.Abs(offset.Y) <= strength + 1e-4f
                && MathF.Abs(offset.Z) <= strength + 1e-4f, $"the pivot strayed by {offset}");
            furthest = MathF.Max(furthest, offset.Length());
        }
        Assert.True(furthest > 0.02f, "the pivot never moved");
    }

    [Fact]
    public void ResetDuringASpecialAttackPutsTheCameraBackAtOnceAndTheDayStillTakesItsTime()
    {
        Start();
        Cam.GoToSpecialAttackSpot();
        Cam.NightMode();
        Cam.Shake(0.4f, 3f);
        Step(100);
        Assert.Equal(Cam.NIGHT_COLOR, Cam.bvCamera.BackgroundColor);
        var night = Cam.bvCamera.BackgroundColor;

        Cam.Reset();

        Assert.Equal(Cam.EYE_POSITION, CameraNode.LocalPosition);
        Assert.Equal(Quaternion.Identity, CameraNode.LocalRotation);
        // Reset restores the pose at once but leaves the colour at night. The fade is still under
        // way after 45 frames and has ended after 91.
        Assert.Equal(night, Cam.bvCamera.BackgroundColor);
        Step(45);
        Assert.NotEqual(Cam.dayColor, Cam.bvCamera.BackgroundColor);
        Step(46);
        Assert.Equal(Cam.dayColor, Cam.bvCamera.BackgroundColor);
        Assert.Equal(Cam.EYE_POSITION, CameraNode.LocalPosition);
    }

    [Fact]
    public void GoingBackToTheEyesCallsItsActionOnceWhenTheTurnEnds()
    {
        Start();
        var spot = Game.map!.fightingArea.specialAttackSpot;
        Cam.GoToSpecialAttackSpot();
        Step(90);
        Assert.True(Vector3.Distance(spot.Position, CameraNode.Position) < 1e-3f);
        int calls = 0;

        // The turn ends between frames 80 and 92; the 60 frames after that show that the action is
        // not repeated.
        Cam.GoToPlayerSpot(() => calls++);
        Step(80);
        Assert.Equal(0, calls);
        Step(12);

        Assert.Equal(1, calls);
        Assert.True(Vector3.Distance(Cam.EYE_POSITION, CameraNode.LocalPosition) < 1e-4f);
        Step(60);
        Assert.Equal(1, calls);
    }

    // (width / height, degrees up and down): 56 degrees across whatever the shape, within 60 to 100 up and down.
    [Theory]
    [InlineData(1248f / 2688f, 97.75f)]
    [InlineData(9f / 16f, 86.78f)]
    [InlineData(0.3f, 100f)]
    [InlineData(16f / 9f, 60f)]
    public void ThePortraitProjectionKeepsTheViewAcross(float aspect, float vertical)
    {
        // For 9/16 the angle is 2 * atan(tan(28°) / 0.5625), about 86.78. For 0.3 the same sum
        // gives about 121, cut to 100, and for 16/9 about 33, raised to 60.
        Assert.Equal(vertical, PortraitProjection.VerticalFov(aspect), 0.05f);
        // Turns the vertical angle back into the one across. Rows at the limits of 60 and 100 are
        // left out, because the view across is no longer 56 degrees there.
        float across = 2f * MathF.Atan(MathF.Tan(vertical * 0.5f * MathF.PI / 180f) * aspect) * 180f / MathF.PI;
        if (vertical is > 60f and < 100f) Assert.Equal(PortraitProjection.HORIZONTAL_FOV, across, 1);
    }
}
