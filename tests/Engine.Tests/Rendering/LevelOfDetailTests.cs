/*
 * Checks which mesh a renderer picks for a given eye position, and how a mesh is split by a box.
 * The detail tests give a renderer a fine mesh, coarser copies and their distances, then ask
 * MeshSeenFrom directly, so nothing has to be drawn. Skinned meshes come from a helper that puts
 * one ball on each bone, which lets a test vary the number of bones. The split test builds four
 * shapes into one mesh and checks which side they end up on.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class LevelOfDetailTests : TestScene
{
    [Theory]
    [InlineData(5f, false)]   // near: the mesh itself
    [InlineData(11.9f, false)]
    [InlineData(12.1f, true)] // past the distance: the coarse copy
    [InlineData(80f, true)]
    public void ARendererDrawsItsCoarseMeshOnlyPastItsDistance(float distance, bool coarse)
    {
        var fine = MeshBuilder.Build("fine", b => b.Sphere(0.5f, 24, 16));
        var rough = MeshBuilder.Build("rough", b => b.Sphere(0.5f, 8, 5));
        var go = new SceneObject("person");
        go.Transform.Position = new Vector3(3f, 0f, 4f);
        go.AddComponent<MeshFilter>().Mesh = fine;
        var r = go.AddComponent<MeshRenderer>();
        r.LodMesh = rough;
        r.LodDistance = 12f;
        // Normalizing puts the eye exactly the given distance from the object, which stands away
        // from the origin on purpose. At 12.1 the eye is only about 10.9 from the world origin, so
        // measuring from there would wrongly pick the fine mesh.
        var eye = go.Transform.Position + Vector3.Normalize(new Vector3(1f, 0.5f, -2f)) * distance;

        Assert.Same(coarse ? rough : fine, r.MeshSeenFrom(eye));
    }

    [Theory]
    [InlineData(5f, "fine")]
    [InlineData(15f, "rough")]
    [InlineData(45f, "roughest")]
    public void PastTheFarDistanceTheCoarsestCopyIsDrawn(float distance, string expected)
    {
        var go = new SceneObject("tree");
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Build("fine", b => b.Sphere(0.5f, 24, 16));
        var r = go.AddComponent<MeshRenderer>();
        r.LodMesh = MeshBuilder.Build("rough", b => b.Sphere(0.5f, 10, 6));
        r.LodDistance = 10f;
        r.FarLodMesh = MeshBuilder.Build("roughest", b => b.Sphere(0.5f, 5, 3));
        // The two distances make three bands: 5 is below 10 and stays fine, 15 lies between 10 and
        // 30, and 45 is past both.
        r.FarLodDistance = 30f;

        Assert.Equal(expected, r.MeshSeenFrom(new Vector3(0f, 0f, distance))!.Name);
    }

    // A skinned mesh with a ball on each of its bones.
    private static Mesh Skinned(string name, int segments, int bones = 2)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < bones; i++)
        {
            // The bone is set before the sphere is added, so that each ball belongs to its own
            // bone.
            b.Bone = i;
            b.Sphere(0.3f, segments, segments / 2, Matrix4x4.CreateTranslation(0f, i * 0.5f, 0f));
        }
        var poses = new Matrix4x4[bones];
        // Each pose undoes its bone's offset: the ball of bone 1 is built at y = 0.5, and its pose
        // moves it by -0.5, back around the bone's origin.
        for (int i = 0; i < bones; i++) poses[i] = Matrix4x4.CreateTranslation(0f, -i * 0.5f, 0f);
        return b.ToSkinnedMesh(name, poses);
    }

    [Fact]
    public void ASkinnedRendererTakesOnlyACoarseCopySkinnedToItsBones()
    {
        var go = new SceneObject("monster");
        // Two bones match the default count in Skinned, so "fine" and "rough" fit this renderer
        // and the three-bone mesh doesn't.
        var bones = new[] { new SceneObject("a", go.Transform).Transform, new SceneObject("b", go.Transform).Transform };
        var fine = Skinned("fine", 16);
        go.AddComponent<MeshFilter>().Mesh = fine;
        var r = go.AddComponent<MeshRenderer>();
        r.Bones = bones;
        r.LodDistance = 6f;
        var far = new Vector3(0f, 0f, 20f);

        r.LodMesh = Skinned("rough", 8);
        Assert.Equal("rough", r.MeshSeenFrom(far)!.Name);
        Assert.Same(fine, r.MeshSeenFrom(new Vector3(0f, 0f, 2f)));
        // A rigid copy, or one skinned to other bones, would be drawn wrongly posed: the mesh itself is kept.
        r.LodMesh = MeshBuilder.Build("rigid", b => b.Sphere(0.3f, 8, 4));
        Assert.Same(fine, r.MeshSeenFrom(far));
        r.LodMesh = Skinned("three bones", 8, bones: 3);
        Assert.Same(fine, r.MeshSeenFrom(far));
    }

    [Fact]
    public void WithoutACoarseMeshAndInCopiesTheChoiceHolds()
    {
        var fine = MeshBuilder.Build("fine", b => b.Box(Vector3.One));
        var rough = MeshBuilder.Build("rough", b => b.Box(Vector3.One * 0.9f));
        var go = new SceneObject("box");
        go.AddComponent<MeshFilter>().Mesh = fine;
        var r = go.AddComponent<MeshRenderer>();
        // With no coarse mesh set, even a very distant eye gets the mesh itself, not null.
        Assert.Same(fine, r.MeshSeenFrom(new Vector3(500f, 0f, 0f)));

        r.LodMesh = rough;
        r.LodDistance = 10f;
        var copy = EngineObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        // A copy shares both meshes (they are data of the engine) and keeps the distance.
        Assert.Same(rough, copy.MeshSeenFrom(new Vector3(50f, 0f, 0f)));
        Assert.Same(fine, copy.MeshSeenFrom(new Vector3(5f, 0f, 0f)));
    }
}

public class MeshInsideSplitTests : TestScene
{
    [Fact]
    public void ShapesWhollyInsideABoxSplitFromTheRestAndKeepTheirGeometry()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One, Matrix4x4.CreateTranslation(0f, 0.5f, 0f));          // inside
        b.Sphere(0.3f, 8, 5, Matrix4x4.CreateTranslation(1f, 1f, 1f));         // inside
        b.Box(new Vector3(6f, 1f, 0.2f), Matrix4x4.CreateTranslation(0f, 0.5f, 2.9f)); // a wall across the edge: outside
        b.Sphere(0.5f, 8, 5, Matrix4x4.CreateTranslation(9f, 0f, 0f));         // outside
        var mesh = b.ToMesh("place");
        // The floor of the room lies at -0.1 so that the first box, whose underside is at y = 0,
        // is clearly within it. The wall covers z from 2.8 to 3.0, past the room's edge at 2.5.
        var room = Bounds.FromMinMax(new Vector3(-2.5f, -0.1f, -2.5f), new Vector3(2.5f, 3f, 2.5f));

        var (inside, outside) = MeshChunks.SplitInside(mesh, room);

        Assert.NotNull(inside);
        Assert.NotNull(outside);
        // The sum shows that no triangle was lost or put on both sides.
        Assert.Equal(mesh.TriangleCount, inside!.TriangleCount + outside!.TriangleCount);
        Assert.All(inside.Positions, p => Assert.True(room.Contains(p)));
        // The far ball is centred at x = 9 and the wall ends at z = 3.0, so these limits hold only
        // if both shapes are in the outer mesh.
        Assert.True(outside.Bounds.Max.X > 9f && outside.Bounds.Max.Z > 2.9f);
        // Nothing inside: the mesh comes back whole.
        var (none, same) = MeshChunks.SplitInside(mesh, new Bounds(new Vector3(50f, 0f, 0f), Vector3.One));
        // The inner part is null, not an empty mesh, and the outer part is the very same object,
        // so callers must allow for both.
        Assert.Null(none);
        Assert.Same(mesh, same);
    }
}
