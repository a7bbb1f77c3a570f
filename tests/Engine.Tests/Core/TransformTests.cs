/*
 * Checks how transforms turn angles into directions and combine through parents, and how lookups
 * and the active flag travel through a tree of scene objects. The tests build small trees by
 * passing the parent's transform to the SceneObject constructor, set world or local values, and
 * read back what the transform works out. Vectors are compared through AssertNear, since rotation
 * leaves rounding errors. Marker, an empty behaviour, gives the lookups something to find and the
 * branch test an enabled state to read.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Core;

public class TransformTests : TestScene
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // turning right about Y: forward becomes right
    [InlineData(-90, 0, 0, 0, 1, 0)]   // -90 about X points up
    [InlineData(30, 0, 0, 0, -0.5, 0.866)] // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesFollowTheEnginesConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), o.Transform.Forward, 1e-3f);
    }

    /// <summary>
    /// Angles set below zero come back with a full turn added, -10 as 350 and -90 as 270, while 20,
    /// 45, 10 already lie in range and return unchanged, compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(20, 45, 10, 20, 45, 10)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, -30, 0, 0, 330)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var read = o.Transform.LocalEulerAngles;
        Assert.Equal(ex, read.X, 2);
        Assert.Equal(ey, read.Y, 2);
        Assert.Equal(ez, read.Z, 2);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is doubled by the parent's scale to (0, 0, 2), turned 90
        // degrees about Y to (2, 0, 0) and moved by (5, 0, 0), giving (7, 0, 0).
        AssertNear(new Vector3(7, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Setting the world position runs the same chain backwards: (5, 4, 0) less the parent's
        // (5, 0, 0) is (0, 4, 0), which the turn about Y leaves alone and the scale halves to (0,
        // 2, 0).
        child.Transform.Position = new Vector3(5, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsOrResetsTheWorldPlacement()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 0, 10);
        b.Transform.EulerAngles = new Vector3(0, 90, 0);

        var kept = new SceneObject("kept", a.Transform);
        kept.Transform.LocalPosition = new Vector3(0, 1, 0);
        kept.Transform.SetParent(b.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 1, 0), kept.Transform.Position);

        var reset = new SceneObject("reset", a.Transform);
        reset.Transform.LocalPosition = new Vector3(0, 0, 1);
        reset.Transform.SetParent(b.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 1), reset.Transform.LocalPosition);
        // Under b the untouched local (0, 0, 1) turns to (1, 0, 0) and gains b's (0, 0, 10).
        AssertNear(new Vector3(1, 0, 10), reset.Transform.Position);
        Assert.DoesNotContain(kept, Runtime.Roots);
    }

    [Fact]
    public void LookAtTurnsForwardToTheTargetWithWorldUp()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 1, 5));
        AssertNear(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(4, 1, 1));
        AssertNear(Vector3.UnitX, o.Transform.Forward);
        AssertNear(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void LookupsFindChildrenByNameAndComponentsDepthFirst()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        var hidden = new SceneObject("hidden", b.Transform);
        hidden.SetActive(false);
        var deep = a1.AddComponent<Marker>();
        b.AddComponent<Marker>();
        var hiddenMarker = hidden.AddComponent<Marker>();

        Assert.Same(a1.Transform, root.Transform.Find("a/a1"));
        // Find follows a path from direct child to direct child, so a grandchild's bare name gives
        // null; FindDeep searches below that level.
        Assert.Null(root.Transform.Find("a1"));
        Assert.Same(a1.Transform, root.Transform.FindDeep("a1"));
        // Depth first means a1's marker, two levels down, is met before b's at the first level.
        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(3, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, hidden.GetComponentInChildren<Marker>(includeInactive: true));
        // The upward search starts at the object itself, so a1 yields its own marker; a yields
        // null because the search doesn't look down into a1.
        Assert.Same(deep, a1.GetComponentInParent<Marker>());
        Assert.Null(a.GetComponentInParent<Marker>());
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeBranch()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var m = child.AddComponent<Marker>();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(m.IsActiveAndEnabled);
        root.SetActive(true);
        Assert.True(m.IsActiveAndEnabled);
    }

    /// <summary>
    /// The distance must be strictly below the tolerance; a NaN in either vector fails too, because
    /// the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public sealed class Marker : Behaviour;
}
