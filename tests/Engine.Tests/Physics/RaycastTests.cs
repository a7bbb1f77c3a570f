/*
 * Checks what raycasts report against colliders placed at known coordinates. Tests build boxes,
 * spheres, capsules or meshes, cast a ray, and compare the hit's collider, transform, distance,
 * point and normal with values worked out from the geometry. Many cast without stepping first,
 * since a query already sees colliders that were just placed. Later moves of a collider need
 * either a Step or SyncTransforms before a ray finds it in its new place.
 */
using System.Numerics;
using static CouchMonsters.Engine.Tests.Physics.PhysicsScene;

namespace CouchMonsters.Engine.Tests.Physics;

public class RaycastTests : PhysicsScene
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    [Theory]
    [InlineData(false, "Wall", 9.5f)]
    [InlineData(true, "Zone", 4f)]
    public void RayPassesTriggersUnlessAskedToHitThem(bool hitTriggers, string expected, float distance)
    {
        // The near face of the zone is at 5 - 1 = 4 and that of the wall at 10 - 0.5 = 9.5, so the
        // distance alone tells which one was hit.
        Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var hit, 100f, LayerMask.All, hitTriggers));

        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void HitReportsColliderPointNormalAndDistance()
    {
        var wall = Box("Wall", new Vector3(1, 0, 10), new Vector3(4, 4, 1));

        // The direction has length 2, yet the distance must come back as 9.5 world units and not
        // as 4.75 multiples of the direction. The ray also runs off the wall's centre, so the
        // point cannot simply be the collider's position.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 2), out var hit));

        Assert.Same(wall, hit.Collider);
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 1, 9.5f), hit.Point), 3);
        Assert.Equal(0f, Vector3.Distance(-Vector3.UnitZ, hit.Normal), 3);
    }

    [Theory]
    [InlineData(7.5f, true)]
    [InlineData(8.5f, false)]
    public void RayOfEightUnitsReachesOnlyWhatIsWithinEight(float faceDistance, bool hits)
    {
        // The centre sits half a unit behind the face, since the cube is one unit deep.
        Box("Trainer", new Vector3(0, 0, faceDistance + 0.5f), Vector3.One);

        Assert.Equal(hits, Engine.Physics.Raycast(Vector3.Zero, Forward, out _, 8f));
    }

    [Fact]
    public void LayerMaskLeavesOutCollidersOnOtherLayers()
    {
        Box("Near", new Vector3(0, 0, 3), Vector3.One, layer: 8);
        Box("Far", new Vector3(0, 0, 6), Vector3.One, layer: 0);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var skipNear, 100f, LayerMask.AllBut(8)));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var onlyNear, 100f, LayerMask.Of(8)));
        // Neither box is on layer 3 or 4, so the ray finds nothing.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Forward, out _, 100f, LayerMask.Of(3, 4)));

        Assert.Equal("Far", skipNear.SceneObject.Name);
        Assert.Equal("Near", onlyNear.SceneObject.Name);
    }

    [Fact]
    public void RayStartingInsideAColliderReportsWhatLiesBeyondIt()
    {
        Box("Around", Vector3.Zero, new Vector3(2, 2, 2));
        Box("Beyond", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal("Beyond", hit.SceneObject.Name);
        // Backwards there is only the surrounding box, which the ray leaves from within, so
        // nothing is hit.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Forward, out _));
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", 2e-4f)] // a resting point a hair below the top face, as float sums leave it
    [InlineData("box", -2e-4f)]
    [InlineData("mesh", 0f)]
    [InlineData("sphere", 0f)]
    public void RayStartingOnASurfaceHitsItAndOneStartingDeeperInsideDoesNot(string ground, float offset)
    {
        switch (ground)
        {
            case "box": Floor(); break;
            case "mesh":
                var mesh = new SceneObject("Floor").AddComponent<MeshCollider>();
                // The triangles are wound so that the cross product of their edges points to +Y,
                // the side the ray comes from.
                mesh.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
                    new[] { 0, 2, 1, 0, 3, 2 });
                break;
            default:
                var ball = new SceneObject("Floor");
                // The centre is one radius below y = 0 and shares the foot's X and Z, so the foot
                // stands exactly on the top of the ball.
                ball.Transform.Position = new Vector3(0.3f, -2, -0.2f);
                ball.AddComponent<SphereCollider>().Radius = 2f;
                break;
        }
        Box("Below", new Vector3(0, -10, 0), new Vector3(4, 1, 4));
        // A positive offset puts the foot below the surface: 2e-4 gives y = -0.0002.
        var foot = new Vector3(0.3f, -offset, -0.2f);
        var hits = new List<RaycastHit>();

        Assert.True(Engine.Physics.Raycast(foot, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("Floor", hit.Collider.SceneObject.Name);
        Assert.Equal(0f, hit.Distance, 3);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, hit.Normal), 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        // This cast is not limited to 2 units, so it also reaches the lower box, whose top is at
        // -9.5. The ground must be listed once, and first.
        Assert.Equal(2, Engine.Physics.RaycastAll(foot, -Vector3.UnitY, hits));
        Assert.Equal(new[] { "Floor", "Below" }, hits.Select(h => h.SceneObject.Name));

        // Leaving the surface upwards meets nothing; starting a centimetre inside skips the floor.
        Assert.False(Engine.Physics.Raycast(foot, Vector3.UnitY, out _));
        Assert.True(Engine.Physics.Raycast(new Vector3(0.3f, -0.01f, -0.2f), -Vector3.UnitY, out var deeper));
        Assert.Equal("Below", deeper.SceneObject.Name);
    }

    [Fact]
    public void HitOnAColliderOfAChildNamesTheColliderAndTheBodysTransform()
    {
        var monster = new SceneObject("Monster");
        monster.Transform.Position = new Vector3(0, 0, 10);
        var body = monster.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The collider sits on a child without a body of its own, so the hit's collider and its
        // transform belong to different objects. The sphere's centre is at (0, 1, 10), which puts
        // its near side at 9.5.
        var head = new SceneObject("Head", monster.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var collider = head.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var wall = Box("Wall", new Vector3(0, 1, 20), Vector3.One);

        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(monster.Transform, hit.Transform);
        Assert.Same(monster, hit.SceneObject);
        Assert.Equal(9.5f, hit.Distance, 3);

        // A collider without a body names its own transform.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 12), Forward, out var plain));
        Assert.Same(wall.Transform, plain.Transform);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        // The boxes are created out of order, so the sorted result has to come from distance and
        // not from creation.
        Box("C", new Vector3(0, 0, 9), Vector3.One);
        Box("A", new Vector3(0, 0, 3), Vector3.One);
        Box("Zone", new Vector3(0, 0, 4.5f), Vector3.One, trigger: true);
        Box("B", new Vector3(0, 0, 6), Vector3.One);
        var hits = new List<RaycastHit>();

        Assert.Equal(3, Engine.Physics.RaycastAll(Vector3.Zero, Forward, hits));
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        // The same list is passed again and ends up holding only the new hits. A range of 5 takes
        // in A at 2.5 and the zone at 4, but not B at 5.5.
        Assert.Equal(2, Engine.Physics.RaycastAll(Vector3.Zero, Forward, hits, 5f, LayerMask.All, hitTriggers: true));
        Assert.Equal(new[] { "A", "Zone" }, hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void StaticColliderFollowsItsTransformAndScaleFromTheNextFrame()
    {
        var box = Box("Box", new Vector3(0, 0, 10), Vector3.One);

        box.Transform.Position = new Vector3(0, 0, 20);
        Step();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var moved));
        Assert.Equal(19.5f, moved.Distance, 3);

        // Four times as deep, the box reaches 2 units either side of z = 20, so its face is at 18.
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        Step();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var scaled));
        Assert.Equal(18f, scaled.Distance, 3);

        // The centre offset is scaled too: -1 becomes -4, the box is centred on z = 16 and its
        // face is at 14.
        box.Center = new Vector3(0, 0, -1);
        Step();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var shifted));
        Assert.Equal(14f, shifted.Distance, 3);

        // The turn lays the box's depth and its offset along world X. It is now centred on x = -4
        // and spans -6 to -2, so a ray from x = -10 meets it after 4 units.
        box.Transform.Rotation = Rotation.Euler(0, 90, 0);
        Step();
        Assert.True(Engine.Physics.Raycast(new Vector3(-10, 0, 20), Vector3.UnitX, out var turned));
        Assert.Equal(4f, turned.Distance, 3);
    }

    [Fact]
    public void MoveMadeAfterTheFramesFirstQueryIsSeenOnceSynced()
    {
        var box = Box("Box", new Vector3(0, 0, 10), Vector3.One);
        Step();
        // This first query settles the collider positions for the frame, which is why the move
        // below stays unseen until SyncTransforms is called.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out _));

        box.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var stale));
        Engine.Physics.SyncTransforms();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var synced));

        Assert.Equal(9.5f, stale.Distance, 3);
        Assert.Equal(19.5f, synced.Distance, 3);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void ColliderSwitchedOffLeavesTheWorldAtOnce(string how)
    {
        var box = Box("Box", new Vector3(0, 0, 5), Vector3.One);
        Box("Behind", new Vector3(0, 0, 9), Vector3.One);

        // No step or sync comes after the switch, so the collider has to leave during the call
        // itself.
        switch (how)
        {
            case "deactivate": box.SceneObject.SetActive(false); break;
            case "disable": box.Enabled = false; break;
            default: EngineObject.DestroyImmediate(box.SceneObject); break;
        }

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal("Behind", hit.SceneObject.Name);
        Assert.Equal(1, World.ColliderCount);
    }

    [Fact]
    public void SphereCapsuleAndMeshCollidersAreHitWhereTheirSurfacesAre()
    {
        var sphere = new SceneObject("Sphere");
        sphere.Transform.Position = new Vector3(0, 0, 10);
        // A sphere stays round under uneven scale and takes the largest axis: radius 1 * 2 = 2, so
        // its near side is at z = 8.
        sphere.Transform.LocalScale = new Vector3(2, 1, 1);
        sphere.AddComponent<SphereCollider>().Radius = 1f;

        var capsule = new SceneObject("Capsule");
        capsule.Transform.Position = new Vector3(10, 0, 10);
        var cc = capsule.AddComponent<CapsuleCollider>();
        cc.Radius = 0.5f;
        cc.Height = 4f;
        // Lying along Z, the capsule reaches half its height of 4 towards the ray, so it is also
        // met at 8.
        cc.Axis = CapsuleAxis.Z;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -2, 0);
        ground.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-50, 0, -50), new Vector3(50, 0, -50), new Vector3(50, 0, 50), new Vector3(-50, 0, 50) },
            new[] { 0, 2, 1, 0, 3, 2 });

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var s));
        Assert.Equal(8f, s.Distance, 2);
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 0, 0), Forward, out var c));
        Assert.Equal(8f, c.Distance, 2);
        // This ray comes down clear of the sphere and the capsule, from y = 5 to the ground at y =
        // -2.
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 5, -7), -Vector3.UnitY, out var g));
        Assert.Equal("Ground", g.SceneObject.Name);
        Assert.Equal(7f, g.Distance, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void DegenerateDirectionHitsNothing(float x, float y, float z)
    {
        // The box stands straight ahead, so a direction replaced by some forward default would
        // show up as a hit.
        Box("Box", new Vector3(0, 0, 5), Vector3.One);

        Assert.False(Engine.Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
    }

    [Fact]
    public void MeshWithBrokenIndicesIsRefusedWithAnError()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Error) errors.Add(text); });
        var o = new SceneObject("Ground");
        var mesh = o.AddComponent<MeshCollider>();

        // Index 7 points past the three vertices; the next call gives two indices, which do not
        // make a whole triangle. Each must log its own error and leave no indices behind.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 });
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1 });

        Assert.Equal(2, errors.Count);
        Assert.Empty(mesh.Indices);
    }
}
