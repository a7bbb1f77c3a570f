/*
 * Checks how a camera maps between world, viewport and screen points, and how the render world
 * orders cameras and picks the main one. MakeCamera fixes the screen size first, so the tests can
 * use known pixel positions, and then places a camera with an optional viewport. The mapping tests
 * compare results with the camera's own transform, while the last test changes depth, tag and
 * enabled state step by step, each assert relying on the changes before it.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class CameraTests : TestScene
{
    private Camera MakeCamera(Vector3 position, Vector3 euler, ViewRect? viewport = null)
    {
        // The tests rely on this size: the middle of a 624 by 1344 screen is the pixel (312, 672).
        RenderWorld.Of(Runtime).ScreenWidth = 624;
        RenderWorld.Of(Runtime).ScreenHeight = 1344;
        var go = new SceneObject("cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        if (viewport is { } v) cam.Viewport = v;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f, 10f)]
    [InlineData(3f, 2f, -5f, 25f, 40f, 0f, -2f, 0.5f, 7f)]
    [InlineData(-1f, 4f, 2f, -10f, 200f, 15f, 0f, 0f, 3f)]
    public void WorldToScreenAndBackReturnsTheSamePoint(float px, float py, float pz, float ex, float ey, float ez, float wx, float wy, float distance)
    {
        // A viewport that covers only part of the screen makes the round trip depend on its offset
        // and size too.
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), new ViewRect(0.1f, 0.2f, 0.5f, 0.6f));
        // A point in front of the camera: offset sideways in its own space, then pushed along its forward.
        var world = cam.Transform.Position + cam.Transform.TransformDirection(new Vector3(wx * 0.2f, wy * 0.2f, distance));

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);

        // The screen point's Z is the depth along the camera's forward, so the sideways offset
        // doesn't add to it.
        Assert.Equal(distance, screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void ScreenCentreRayRunsAlongTheCameraForwardAndMapsToTheViewportCentre()
    {
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(20f, 35f, 0f));

        var ray = cam.ScreenPointToRay(new Vector3(312f, 672f, 0f));
        var centre = cam.WorldToViewportPoint(cam.Transform.Position + cam.Transform.Forward * 5f);

        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f, $"{ray.Direction} vs {cam.Transform.Forward}");
        // The ray starts on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position + cam.Transform.Forward * cam.NearClip) < 1e-4f);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
    }

    [Fact]
    public void ScreenYPointsUpAndPositivePitchLooksDown()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(30f, 0f, 0f));

        var above = cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        var below = cam.WorldToScreenPoint(new Vector3(0f, -1f, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f));

        Assert.True(above.Y > below.Y);
        Assert.True(right.X > 312f);
        Assert.True(cam.Transform.Forward.Y < 0f);
        // The top edge of the viewport sees up by half the vertical field of view.
        var top = cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0f));
        // The arcsine turns the ray's height into an angle, and the minus sign makes downward
        // positive like pitch. With a field of view of 60, a pitch of 30 would leave the top ray
        // level, at 0 degrees.
        Assert.Equal(30f - cam.FieldOfView / 2f, -MathF.Asin(top.Direction.Y) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void MainCameraPrefersTheTagAndCamerasDrawInDepthOrder()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = 5f;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = -1f;
        var world = RenderWorld.Of(Runtime);

        // The lower depth comes first although that camera was made second, and with no tag set
        // the first in the list is the main one.
        Assert.Same(b, world.Cameras[0]);
        Assert.Same(b, Camera.Main);

        a.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);

        // Disabling takes the tagged camera out of the list, so the tag no longer counts and the
        // other camera takes over.
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        Assert.Single(world.Cameras);
    }
}
