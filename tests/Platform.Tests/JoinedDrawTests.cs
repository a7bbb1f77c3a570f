/*
 * Checks the geometry and the decisions behind joined drawing on plain arrays, without opening a
 * window. DynamicBatcher takes renderers through TryAdd and groups them by material. A group is
 * then read with a cursor: FirstOf starts it, and each Merge fills the batcher's arrays from the
 * front with one mesh and moves the cursor on, until it is -1. The arrays are reused, so a mesh
 * must be read before the next Merge. SkinPairs and GpuMeshCache are asked separately whether two
 * skinned parts may share a draw.
 */
using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>
/// The CPU side of drawing moving things together: small props of one material joined into one mesh per frame,
/// and a skinned model's two parts drawn as one.
/// </summary>
public class JoinedDrawTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one has its own runtime.
    /// </summary>
    private readonly Runtime _runtime = new(new ManualClock()) { ThrowOnHookException = true };

    [Fact]
    public void AStreetsMovingPropsJoinIntoOneMeshPerMaterialAndKeepTheirShapeAndFacing()
    {
        // Called for its effect alone, before the first renderer is created.
        _ = RenderWorld.Of(_runtime);
        var crate = MeshBuilder.Build("crate", b => b.RoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.1f));
        Mesh[] wares = [MeshBuilder.Build("ball", b => b.Sphere(0.2f, 10, 6)), MeshBuilder.Build("can", b => b.Cylinder(0.1f, 0.3f, 8)), MeshBuilder.Build("box", b => b.Box(Vector3.One))];
        var person = MeshBuilder.Build("person", b => b.Cylinder(0.3f, 1.7f, 12));
        var props = new Material(Color.White, "props");
        var people = new Material(Color.White, "people");
        var added = new List<MeshRenderer>();
        var batcher = new DynamicBatcher();
        // The crates go in first and so fill the front of the merged arrays, which the vertex
        // lookup further down relies on.
        for (int i = 0; i < 5; i++) added.Add(Make(crate, props, new Vector3(i * 3f, 0.4f, 2f)));
        for (int i = 0; i < wares.Length; i++) added.Add(Make(wares[i], props, new Vector3(-2f, 1f, i)));
        for (int i = 0; i < 4; i++) added.Add(Make(person, people, new Vector3(i, 0f, 10f)));
        // Turned, stretched and mirrored: the joined copy must still face out.
        added[1].Transform.Rotation = Rotation.Euler(10f, 70f, -20f);
        // One negative axis makes the matrix mirror the mesh, which reverses the winding of its
        // triangles unless the merge turns them back.
        added[2].Transform.LocalScale = new Vector3(-1f, 1.5f, 1f);
        // What must stay on its own: see-through, too big to copy every frame, posed by bones, outlined.
        var glass = new Material(new Color(1f, 1f, 1f, 0.3f), "glass") { Transparent = true };
        var big = MeshBuilder.Build("big", b => b.Sphere(1f, 96, 64));
        // Makes sure that the sphere is refused for its size; a smaller one would be accepted and
        // the case would test nothing.
        Assert.True(big.VertexCount > DynamicBatcher.MaxRendererVertices);
        var outlined = Make(crate, props, Vector3.Zero);
        outlined.SceneObject.AddComponent<Outline>();
        var skinned = Make(SkinnedBox(), props, Vector3.Zero);
        skinned.Bones = [skinned.Transform];
        MeshRenderer[] alone = [Make(crate, glass, Vector3.Zero), Make(big, props, Vector3.Zero), outlined, skinned];

        foreach (var r in added) Assert.True(batcher.TryAdd(r, r.Mesh!, r.SharedMaterial!));
        foreach (var r in alone) Assert.False(batcher.TryAdd(r, r.Mesh!, r.SharedMaterial!), r.Mesh!.Name);

        // Only the props and people groups exist: a refused renderer must not leave a group
        // behind, or the glass material would make a third.
        Assert.Equal(2, batcher.GroupCount);
        Assert.Same(props, batcher.MaterialOf(0));
        // Five crates and three wares share the props material. The refused renderers with that
        // same material are not counted.
        Assert.Equal(8, batcher.SizeOf(0));
        Assert.Equal(4, batcher.SizeOf(1));
        int cursor = batcher.FirstOf(0);
        batcher.Merge(ref cursor, out int vertices, out int indices);
        // The cursor is at its end after one call, so the whole group fitted into one mesh.
        Assert.Equal(-1, cursor);
        Assert.Equal(5 * crate.VertexCount + wares.Sum(w => w.VertexCount), vertices);
        Assert.Equal(5 * crate.Indices.Length + wares.Sum(w => w.Indices.Length), indices);

        // Vertices in engine world space, where each renderer stands.
        var placement = added[1].Transform.LocalToWorldMatrix;
        var p = Vector3.Transform(crate.Positions[3], placement);
        // added[1] is the second crate, so its vertices follow all those of the first. If a crate
        // had 100 vertices, its vertex 3 would be number 103, at floats 309 to 311.
        int v = crate.VertexCount + 3;
        Assert.Equal(p, new Vector3(batcher.Positions[v * 3], batcher.Positions[v * 3 + 1], batcher.Positions[v * 3 + 2]));
        // raylib shows them through the flip of Z: every triangle must wind counter-clockwise seen from its normal's side.
        for (int t = 0; t < indices; t += 3)
        {
            var a = Flipped(batcher, batcher.Indices[t]);
            var b = Flipped(batcher, batcher.Indices[t + 1]);
            var c = Flipped(batcher, batcher.Indices[t + 2]);
            // The sum of the three corner normals stands for the triangle's outward side; on
            // rounded shapes the corners differ, and only the sign of the dot product counts.
            var normal = FlippedNormal(batcher, batcher.Indices[t]) + FlippedNormal(batcher, batcher.Indices[t + 1]) + FlippedNormal(batcher, batcher.Indices[t + 2]);
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area, as can occur at a sphere's pole, has no dependable
            // facing, so it is passed over.
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {t / 3} would be culled");
        }

        batcher.Clear();
        Assert.Equal(0, batcher.GroupCount);
    }

    [Fact]
    public void AGroupPastSixteenBitIndicesIsCutIntoMeshesThatEachStayWithinThem()
    {
        _ = RenderWorld.Of(_runtime);
        var ball = MeshBuilder.Build("ball", b => b.Sphere(0.5f, 40, 40));
        // Bounded on both sides: at least 1500 vertices, so that 50 balls make 75,000 or more and
        // pass the 65,536 that sixteen bits can address, yet few enough for TryAdd to accept each
        // ball.
        Assert.InRange(ball.VertexCount, 1500, DynamicBatcher.MaxRendererVertices);
        var material = new Material(Color.Red);
        var batcher = new DynamicBatcher();
        const int count = 50;
        for (int i = 0; i < count; i++)
        {
            var r = Make(ball, material, new Vector3(i, 0f, 0f));
            Assert.True(batcher.TryAdd(r, ball, material));
        }

        int cursor = batcher.FirstOf(0), meshes = 0, total = 0;
        while (cursor >= 0)
        {
            batcher.Merge(ref cursor, out int vertices, out int indices);
            Assert.InRange(vertices, 1, DynamicBatcher.MaxVertices);
            // Indices count from the start of their own mesh, so each cut must begin again at
            // zero.
            for (int i = 0; i < indices; i++) Assert.True(batcher.Indices[i] < vertices);
            total += vertices;
            meshes++;
        }
        Assert.Equal(count * ball.VertexCount, total);
        // Division rounded up, so the group must be cut into the fewest meshes that can hold it.
        // With 150 vertices and a limit of 100, (150 + 99) / 100 gives 2.
        Assert.Equal((count * ball.VertexCount + DynamicBatcher.MaxVertices - 1) / DynamicBatcher.MaxVertices, meshes);
    }

    /// <summary>
    /// Each value changes one thing about a pair that could otherwise be drawn together; None
    /// leaves it as it is.
    /// </summary>
    public enum Change { None, DetailsSeeThrough, DetailsTextured, DetailsUnlit, Outlined, OtherModelsDetails }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.DetailsSeeThrough, false)]
    [InlineData(Change.DetailsTextured, false)]
    [InlineData(Change.DetailsUnlit, false)]
    [InlineData(Change.Outlined, false)]
    [InlineData(Change.OtherModelsDetails, false)]
    public void ACopiedModelsBodyAndDetailsShareOneDrawUnlessTheyCannotLookAlike(Change change, bool together)
    {
        _ = RenderWorld.Of(_runtime);
        var template = Model();
        var copy = SceneObject.Instantiate(template);
        var other = SceneObject.Instantiate(template);
        var body = copy.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // OtherModelsDetails takes the details from the second copy, whose bones are other
        // transforms, so the two parts could be posed differently.
        var details = (change == Change.OtherModelsDetails ? other : copy).Transform.Find("details")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The copier gives each renderer its own array: only the transforms in it are shared.
        Assert.NotSame(body.Bones, details.Bones);
        // The switch alters this very object, and it is also the one passed to CanDrawTogether, so
        // the change is certain to be seen.
        var detailMaterial = details.Material;
        switch (change)
        {
            case Change.DetailsSeeThrough: detailMaterial.Transparent = true; break;
            case Change.DetailsTextured: detailMaterial.Texture = new Texture(2, 2, "spots"); break;
            case Change.DetailsUnlit: detailMaterial.Unlit = true; break;
            case Change.Outlined: copy.AddComponent<Outline>(); break;
        }

        // In the None case the body is red and the details white, so a difference in colour alone
        // must not keep them apart.
        Assert.Equal(together, SkinPairs.CanDrawTogether(body, body.SharedMaterial!, details, detailMaterial));
    }

    [Fact]
    public void OnlySkinnedMeshesOnTheSameRestPosesAndWithinSixteenBitIndicesJoin()
    {
        var binds = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) };
        var body = SkinnedBox(binds);
        // A new array with equal matrices: rest poses must be compared by their values and not by
        // reference.
        var details = SkinnedBox([.. binds]);
        var moved = SkinnedBox([binds[0], Matrix4x4.CreateTranslation(0f, -0.6f, 0f)]);
        var huge = MeshBuilder.Build("huge", b => b.Sphere(1f, 300, 240));
        // Gets the same rest poses, with every vertex on bone 0, so that its vertex count is the
        // only ground for refusing it.
        huge.SetBones(new byte[huge.VertexCount], binds);

        Assert.True(GpuMeshCache.CanJoin(body, details));
        Assert.False(GpuMeshCache.CanJoin(body, moved));
        Assert.False(GpuMeshCache.CanJoin(body, huge));
        Assert.False(GpuMeshCache.CanJoin(body, MeshBuilder.Build("rigid", b => b.Box(Vector3.One))));
    }

    // A template like a monster's: two bones, a body and its details, both posed by the same bone array.
    private static SceneObject Model()
    {
        var root = new SceneObject("model");
        var hip = new SceneObject("hip", root.Transform).Transform;
        var head = new SceneObject("head", hip).Transform;
        head.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Transform[] bones = [hip, head];
        // The head rests 0.5 above the hip, and its bind matrix moves by -0.5, which takes a
        // vertex from model space into the head's own space.
        var binds = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) };
        foreach (var (name, color) in new[] { ("body", Color.Red), ("details", Color.White) })
        {
            var o = new SceneObject(name, root.Transform);
            o.AddComponent<MeshFilter>().Mesh = SkinnedBox(binds);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(color, name);
            r.Bones = bones;
        }
        return root;
    }

    /// <summary>
    /// Builds two boxes, the smaller one above the other and tied to the last bone. With two bind
    /// matrices that is bone 1; without an argument there is only bone 0, and it carries both
    /// boxes.
    /// </summary>
    private static Mesh SkinnedBox(Matrix4x4[]? binds = null)
    {
        binds ??= [Matrix4x4.Identity];
        var b = new MeshBuilder();
        b.Box(Vector3.One);
        b.Bone = binds.Length - 1;
        b.Box(new Vector3(0.5f, 0.5f, 0.5f), Matrix4x4.CreateTranslation(0f, 0.75f, 0f));
        return b.ToSkinnedMesh("skinned", binds);
    }

    /// <summary>
    /// Assigns the given material as the shared one, so that renderers made with the same object
    /// fall into one group.
    /// </summary>
    private static MeshRenderer Make(Mesh mesh, Material material, Vector3 at)
    {
        var go = new SceneObject(mesh.Name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Reads three floats per vertex and negates Z, as the display does. FlippedNormal does the
    /// same to normals, so both sides of the facing test are in the same mirrored space.
    /// </summary>
    private static Vector3 Flipped(DynamicBatcher b, int v) => new(b.Positions[v * 3], b.Positions[v * 3 + 1], -b.Positions[v * 3 + 2]);

    private static Vector3 FlippedNormal(DynamicBatcher b, int v) => new(b.Normals[v * 3], b.Normals[v * 3 + 1], -b.Normals[v * 3 + 2]);
}
