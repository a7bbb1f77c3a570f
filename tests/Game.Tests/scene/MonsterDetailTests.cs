using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The far and farthest models of every species: the same figure with far fewer triangles, posed by the same bones.</summary>
public class MonsterDetailTests : GameHarness
{
    [Fact]
    public void EverySpeciesHasAFarModelOfTheSameShapeWithLittleMoreThanHalfTheTrianglesOnTheSameBones()
    {
        Start();
        for (int i = 0; i < SpeciesTable.COUNT; i++)
        {
            var body = MonsterModels.Body(i)!;
            string name = body.Species.name;
            (Mesh near, Mesh far)[] pairs = [(body.BodyMesh, body.FarBodyMesh), (body.DetailMesh, body.FarDetailMesh),
                (body.FarBodyMesh, body.FarthestBodyMesh), (body.FarDetailMesh, body.FarthestDetailMesh)];
            foreach (var (near, far) in pairs)
            {
                Assert.NotSame(near, far);
                // The smallest parts keep a few segments each, so a coarser level keeps a little more than half or two thirds.
                Assert.True(far.TriangleCount * 100 <= near.TriangleCount * (near == body.BodyMesh || near == body.DetailMesh ? 55 : 75), $"{name}: {far.Name} has {far.TriangleCount} triangles of {near.TriangleCount}");
                Assert.True(far.IsSkinned, $"{name}: {far.Name} is skinned");
                Assert.Equal(near.BindPoses, far.BindPoses);
                // The same figure: a coarser round part lies inside the fine one, a few centimetres at most.
                float shift = MathF.Max((far.Bounds.Min - near.Bounds.Min).Length(), (far.Bounds.Max - near.Bounds.Max).Length());
                Assert.True(shift <= 0.04f, $"{name}: {far.Name} is {shift:F3} m off the outline of {near.Name}");
            }
            // A street trainer's monster stays under a budget that leaves room for the rest of the view.
            Assert.True(body.FarBodyMesh.TriangleCount + body.FarDetailMesh.TriangleCount <= 2400, $"{name}: far model of {body.FarBodyMesh.TriangleCount + body.FarDetailMesh.TriangleCount} triangles");
            Assert.True(body.FarthestBodyMesh.TriangleCount + body.FarthestDetailMesh.TriangleCount <= 1500, $"{name}: farthest model of {body.FarthestBodyMesh.TriangleCount + body.FarthestDetailMesh.TriangleCount} triangles");
        }
    }

    [Fact]
    public void AMonsterInTheSceneDrawsItsFarModelOnlyFromAfar()
    {
        Start();
        var model = MonsterModels.Build(3, new SceneObject("street").Transform)!;
        var body = MonsterModels.Body(3)!;
        foreach (var r in model.renderers)
        {
            Assert.True(r.IsSkinned);
            var near = r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, 2f));
            var far = r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, MonsterBody.LOD_DISTANCE + 2f));
            var farthest = r.MeshSeenFrom(r.Transform.Position + new System.Numerics.Vector3(0f, 1f, MonsterBody.FARTHEST_DISTANCE + 2f));
            Assert.Same(r.Mesh, near);
            Assert.Same(r == model.Body ? body.FarBodyMesh : body.FarDetailMesh, far);
            Assert.Same(r == model.Body ? body.FarthestBodyMesh : body.FarthestDetailMesh, farthest);
        }
    }
}
