/*
 * Checks the two coarser meshes used for people seen from afar: their triangle counts, their
 * outlines against the near mesh, and the distances at which a built person's renderers switch to
 * them. The first test reads the meshes straight from People for each look of a build, and the
 * second asks the renderers of a person built in a running game.
 */
namespace CouchMonsters.Tests;

public class PeopleDetailTests
{
    [Theory]
    [InlineData(PersonBuild.Slim)]
    [InlineData(PersonBuild.Sturdy)]
    [InlineData(PersonBuild.Kid)]
    public void EveryLookHasFarMeshesOfTheSameSizeEachWithUnderHalfTheTriangles(PersonBuild build)
    {
        for (int look = 0; look < People.Looks.Length; look++)
        {
            var near = People.Mesh(build, look);
            var far = People.FarMesh(build, look);
            var farthest = People.FarthestMesh(build, look);
            Assert.True(far.TriangleCount * 2 < near.TriangleCount, $"{build} {look}: {far.TriangleCount} of {near.TriangleCount}");
            // The farthest mesh must stay under two thirds of the far one. With 3000 near
            // triangles, far must be below 1500; if far has 1200, farthest must be below 800.
            Assert.True(farthest.TriangleCount * 3 < far.TriangleCount * 2, $"{build} {look}: farthest {farthest.TriangleCount} of {far.TriangleCount}");
            Assert.True(farthest.TriangleCount <= 900, $"{build} {look}: farthest {farthest.TriangleCount}");
            // The same figure: its outline moves by no more than a few centimetres.
            foreach (var coarse in new[] { far, farthest })
            {
                Assert.InRange((coarse.Bounds.Min - near.Bounds.Min).Length(), 0f, 0.04f);
                Assert.InRange((coarse.Bounds.Max - near.Bounds.Max).Length(), 0f, 0.04f);
            }
        }
    }

    [Fact]
    public void ABuiltPersonDrawsItsFarMeshPastTheDistance()
    {
        using var harness = new GameHarness();
        var person = People.Build("walker", new Engine.SceneObject("street").Transform, PersonBuild.Slim, [2, 5]);
        // Inactive parts are included, so a piece that is hidden at first must carry both coarser
        // meshes too.
        foreach (var r in person.GetComponentsInChildren<Engine.MeshRenderer>(includeInactive: true))
        {
            Assert.NotNull(r.LodMesh);
            Assert.Equal(People.LOD_DISTANCE, r.LodDistance);
            Assert.NotNull(r.FarLodMesh);
            // The extra unit puts the viewer just past the first limit, so this holds only while
            // FARTHEST_DISTANCE lies beyond that point.
            Assert.Same(r.LodMesh, r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, People.LOD_DISTANCE + 1f)));
            Assert.Same(r.FarLodMesh, r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, People.FARTHEST_DISTANCE + 1f)));
            Assert.Same(r.Mesh, r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, 3f)));
        }
    }
}
