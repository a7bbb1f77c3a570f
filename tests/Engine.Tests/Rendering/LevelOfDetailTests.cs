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
