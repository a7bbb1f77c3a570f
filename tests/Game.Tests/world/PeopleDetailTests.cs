namespace CouchMonsters.Tests;

public class PeopleDetailTests
{
    [Theory]
    [InlineData(PersonBuild.Slim)]
    [InlineData(PersonBuild.Sturdy)]
    [InlineData(PersonBuild.Kid)]
    public void EveryLookHasAFarMeshOfTheSameSizeWithUnderHalfTheTriangles(PersonBuild build)
    {
        for (int look = 0; look < People.Looks.Length; look++)
        {
            var near = People.Mesh(build, look);
            var far = People.FarMesh(build, look);
            Assert.True(far.TriangleCount * 2 < near.TriangleCount, $"{build} {look}: {far.TriangleCount} of {near.TriangleCount}");
            // The same figure: its outline moves by no more than a couple of centimetres.
            Assert.InRange((far.Bounds.Min - near.Bounds.Min).Length(), 0f, 0.03f);
            Assert.InRange((far.Bounds.Max - near.Bounds.Max).Length(), 0f, 0.03f);
        }
    }

    [Fact]
    public void ABuiltPersonDrawsItsFarMeshPastTheDistance()
    {
        using var harness = new GameHarness();
        var person = People.Build("walker", new Engine.SceneObject("street").Transform, PersonBuild.Slim, [2, 5]);
        foreach (var r in person.GetComponentsInChildren<Engine.MeshRenderer>(includeInactive: true))
        {
            Assert.NotNull(r.LodMesh);
            Assert.Equal(People.LOD_DISTANCE, r.LodDistance);
            Assert.Same(r.LodMesh, r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, People.LOD_DISTANCE + 1f)));
            Assert.NotSame(r.LodMesh, r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, 3f)));
        }
    }
}
