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
        var eye = go.Transform.Position + Vector3.Normalize(new Vector3(1f, 0.5f, -2f)) * distance;

        Assert.Same(coarse ? rough : fine, r.MeshSeenFrom(eye));
    }

    [Fact]
    public void WithoutACoarseMeshAndInCopiesTheChoiceHolds()
    {
        var fine = MeshBuilder.Build("fine", b => b.Box(Vector3.One));
        var rough = MeshBuilder.Build("rough", b => b.Box(Vector3.One * 0.9f));
        var go = new SceneObject("box");
        go.AddComponent<MeshFilter>().Mesh = fine;
        var r = go.AddComponent<MeshRenderer>();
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
        var room = Bounds.FromMinMax(new Vector3(-2.5f, -0.1f, -2.5f), new Vector3(2.5f, 3f, 2.5f));

        var (inside, outside) = MeshChunks.SplitInside(mesh, room);

        Assert.NotNull(inside);
        Assert.NotNull(outside);
        Assert.Equal(mesh.TriangleCount, inside!.TriangleCount + outside!.TriangleCount);
        Assert.All(inside.Positions, p => Assert.True(room.Contains(p)));
        Assert.True(outside.Bounds.Max.X > 9f && outside.Bounds.Max.Z > 2.9f);
        // Nothing inside: the mesh comes back whole.
        var (none, same) = MeshChunks.SplitInside(mesh, new Bounds(new Vector3(50f, 0f, 0f), Vector3.One));
        Assert.Null(none);
        Assert.Same(mesh, same);
    }
}
