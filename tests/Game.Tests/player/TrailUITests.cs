/*
 * Drags a scripted finger across the screen and checks that the trail stays under it, on a plane
 * one unit ahead of the camera, and vanishes after release.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class TrailUITests : GameHarness
{
    [Fact]
    public void TheTrailFollowsTheFingerOnAPlaneInFrontOfTheCamera()
    {
        Build();
        var camera = BVBehaviour.cam.bvCamera;
        Step(3);
        // No control state, so the drag does not turn the head: the trail still follows the finger.
        BVBehaviour.player.stateManager.ClearState();
        var trail = Runtime.FindFirst<TrailUI>()!.trailRenderer;
        var finger = new ScriptedPointer(Runtime);
        var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);

        // Stays pressed, so the trail can be measured before it begins to fade.
        finger.Drag(centre + new Vector2(-200f, 0f), centre + new Vector2(200f, 0f), frames: 8, release: false);

        var eye = camera.Transform;
        // Offset from the point one unit ahead of the eye; on the plane it has no part along the
        // camera's forward.
        var onPlane = trail.Transform.Position - (eye.Position + eye.Forward);
        Assert.True(MathF.Abs(Vector3.Dot(onPlane, eye.Forward)) < 1e-3f, $"off the plane by {Vector3.Dot(onPlane, eye.Forward)}");
        var screen = camera.WorldToScreenPoint(trail.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), centre + new Vector2(200f, 0f)) < 1f, $"trail at {screen}");
        Assert.True(trail.PointCount >= 8, $"{trail.PointCount} points");

        finger.Release();
        // Half a second without a finger lets the remaining points expire.
        Step(30);
        Assert.Equal(0, trail.PointCount);
    }
}
