/*
 * Checks that a look-at constraint turns its object towards the main camera, or towards an
 * explicit target while that exists. Each test places the objects, calls Step so that the
 * constraint can act, and then compares the forward direction with a world axis.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class LookAtConstraintTests : TestScene
{
    [Fact]
    public void TurnsToTheMainCameraByDefaultAndFollowsIt()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var bar = new SceneObject("bar").AddComponent<LookAtConstraint>();
        bar.Transform.Position = new Vector3(0f, 0f, 0f);
        Step();
        Assert.True(Vector3.Distance(bar.Transform.Forward, -Vector3.UnitZ) < 1e-4f);

        cam.Transform.Position = new Vector3(10f, 0f, 0f);
        Step();
        Assert.True(Vector3.Distance(bar.Transform.Forward, Vector3.UnitX) < 1e-4f);

        // The camera is still at +X, so facing away must give -X.
        bar.FaceAway = true;
        Step();
        Assert.True(Vector3.Distance(bar.Transform.Forward, -Vector3.UnitX) < 1e-4f);
    }

    [Fact]
    public void UprightModeOnlyTurnsAboutTheVerticalAndAnExplicitTargetWins()
    {
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0f, 50f, -1f);
        var target = new SceneObject("target").Transform;
        // Kept upright, the head ignores the target's height: (5, 8, 0) flattens to (5, 0, 0),
        // which is exactly +X.
        target.Position = new Vector3(5f, 8f, 0f);
        var head = new SceneObject("head").AddComponent<LookAtConstraint>();
        head.KeepUpright = true;
        head.Target = target;

        Step();

        Assert.True(Vector3.Distance(head.Transform.Forward, Vector3.UnitX) < 1e-4f, $"{head.Transform.Forward}");
        Assert.True(Vector3.Distance(head.Transform.Up, Vector3.UnitY) < 1e-4f);

        // The camera at (0, 50, -1) is almost overhead, but without the height only -Z remains as
        // the direction.
        EngineObject.DestroyImmediate(target.SceneObject);
        Step();
        // With its target gone it falls back to the camera, still upright.
        Assert.True(Vector3.Distance(head.Transform.Forward, -Vector3.UnitZ) < 1e-4f, $"{head.Transform.Forward}");
    }
}
