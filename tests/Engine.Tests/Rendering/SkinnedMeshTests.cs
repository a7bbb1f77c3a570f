/*
 * Checks how meshes carry one bone index per vertex together with an array of bind poses:
 * MeshBuilder assigns the indices while shapes are added, and SetBones accepts or refuses them on
 * a finished mesh.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests;

public class SkinnedMeshTests
{
    [Fact]
    public void EachVertexKeepsTheBoneItWasAddedUnder()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One);
        int firstBox = b.VertexCount;
        // Applies to vertices added from here on; the box before it keeps the default, bone 0.
        b.Bone = 2;
        b.Sphere(0.5f, 6, 4, Matrix4x4.CreateTranslation(0f, 2f, 0f));
        // Three poses make 2 the highest valid index. The last one moves the sphere's centre from
        // y = 2 back to the origin.
        var binds = new[] { Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -2f, 0f) };
        var mesh = b.ToSkinnedMesh("two parts", binds);

        Assert.True(mesh.IsSkinned);
        Assert.All(mesh.BoneIndices.AsSpan(0, firstBox).ToArray(), bone => Assert.Equal(0, bone));
        Assert.All(mesh.BoneIndices.AsSpan(firstBox).ToArray(), bone => Assert.Equal(2, bone));
        // The mesh holds the caller's array itself, so later changes to it would show in the mesh.
        Assert.Same(binds, mesh.BindPoses);
    }

    [Fact]
    public void BonesOutsideTheBindPosesOrAMismatchedCountAreRefused()
    {
        var mesh = MeshBuilder.Build("box", b => b.Box(Vector3.One));
        var tooFew = new byte[mesh.VertexCount - 1];
        Assert.Throws<ArgumentException>(() => mesh.SetBones(tooFew, [Matrix4x4.Identity]));
        var outside = new byte[mesh.VertexCount];
        // A single vertex naming bone 1 is enough for refusal when only pose 0 exists.
        outside[3] = 1;
        Assert.Throws<ArgumentException>(() => mesh.SetBones(outside, [Matrix4x4.Identity]));
        Assert.Throws<ArgumentException>(() => mesh.SetBones(new byte[mesh.VertexCount], []));
        // The refused calls must leave no partial bone data behind.
        Assert.False(mesh.IsSkinned);

        // New geometry of another size drops the bones, which no longer match it.
        mesh.SetBones(new byte[mesh.VertexCount], [Matrix4x4.Identity]);
        Assert.True(mesh.IsSkinned);
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, null, [0, 1, 2]);
        Assert.False(mesh.IsSkinned);
    }
}
