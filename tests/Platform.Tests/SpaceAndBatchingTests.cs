using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>The platform's CPU side, which needs no window: the space flip, winding, static merging and pointer coordinates.</summary>
public class SpaceAndBatchingTests
{
    [Fact]
    public void ModelMatrixPutsEnginePointsWhereRaylibExpectsThem()
    {
        var m = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(20f, 130f, -10f)) * Matrix4x4.CreateTranslation(3f, -1f, 7f);
        var p = new Vector3(0.3f, 1.2f, -0.8f);

        // raylib multiplies column vectors by the matrix it reads, which is our matrix transposed.
        var rl = Matrix4x4.Transpose(Space.ModelMatrix(m));
        var v = Vector4.Transform(new Vector4(p, 1f), rl);
        var expected = Vector3.Transform(p, m) * new Vector3(1f, 1f, -1f);

        Assert.True(Vector3.Distance(new Vector3(v.X, v.Y, v.Z), expected) < 1e-4f, $"{v} vs {expected}");
    }

    [Fact]
    public void TrianglesHandedToRaylibWindCounterClockwiseSeenFromTheirFront()
    {
        var mesh = MeshBuilder.Build("parts", b => b.RoundedBox(Vector3.One, 0.2f).Sphere(0.5f, transform: Matrix4x4.CreateTranslation(2f, 0f, 0f)));

        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = Flip(mesh.Positions[GpuMeshCache.Reorder(mesh.Indices, t)]);
            var b = Flip(mesh.Positions[GpuMeshCache.Reorder(mesh.Indices, t + 1)]);
            var c = Flip(mesh.Positions[GpuMeshCache.Reorder(mesh.Indices, t + 2)]);
            var normal = Flip(mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]]);
            // Right-handed: a counter-clockwise front face has its edges' cross product along its normal.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f, $"triangle {t / 3} would be culled");
        }
    }

    [Fact]
    public void StaticRenderersMergePerMaterialAndRebuildWhenTheSetChanges()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var world = RenderWorld.Of(runtime);
        var box = MeshBuilder.Build("box", b => b.Box(Vector3.One));
        var ball = MeshBuilder.Build("ball", b => b.Sphere(0.5f, 64, 48));
        var materials = new[] { new Material(Color.Red), new Material(Color.Blue) };
        var statics = new List<MeshRenderer>();
        // All in one square of the ground, so only the material and the 16-bit limit split them.
        for (int i = 0; i < 300; i++) statics.Add(Make(i % 3 == 0 ? ball : box, materials[i % 2], new Vector3(i * 0.05f, 0f, 0f), isStatic: true));
        for (int i = 0; i < 20; i++) Make(box, materials[0], Vector3.Zero, isStatic: false);
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);

        batcher.Update(world, new Material());

        Assert.Equal(300, batcher.MergedRenderers);
        int vertices = 0;
        foreach (var b in batcher.Batches)
        {
            Assert.True(b.Mesh.VertexCount <= ushort.MaxValue);
            vertices += b.Mesh.VertexCount;
        }
        Assert.Equal(100 * ball.VertexCount + 200 * box.VertexCount, vertices);
        // Each colour holds 50 spheres of 3,185 vertices and 100 boxes, about 162,000 vertices: three 16-bit meshes each.
        Assert.Equal(6, batcher.Batches.Count);
        Assert.Equal(3, batcher.Batches.Count(b => b.Material == materials[0]));
        // Merged geometry sits where the objects stand.
        float maxX = float.MinValue;
        foreach (var b in batcher.Batches) maxX = MathF.Max(maxX, b.Mesh.Bounds.Max.X);
        Assert.Equal(299 * 0.05f + 0.5f, maxX, 3);

        // Once uploaded, a batch keeps only its bounds and counts; the renderers' own meshes keep their vertices,
        // and the next merge is made from those.
        var first = batcher.Batches[0].Mesh;
        var (firstVertices, firstTriangles, firstBounds) = (first.VertexCount, first.TriangleCount, first.Bounds);
        foreach (var b in batcher.Batches) b.Mesh.Uploaded();
        Assert.Empty(first.Positions);
        Assert.Equal((firstVertices, firstTriangles, firstBounds), (first.VertexCount, first.TriangleCount, first.Bounds));
        box.Uploaded();
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(24, box.Positions.Length);

        var before = batcher.Batches[0].Mesh;
        statics[299].Enabled = false;
        batcher.Update(world, new Material());
        Assert.Equal(299, batcher.MergedRenderers);
        Assert.DoesNotContain(batcher.Batches, b => ReferenceEquals(b.Mesh, before));
        Assert.Equal(100 * ball.VertexCount + 199 * box.VertexCount, batcher.Batches.Sum(b => b.Mesh.VertexCount));
    }

    [Fact]
    public void ABackgroundMergeArrivesOnALaterCallAndAStaleOneIsThrownAway()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var world = RenderWorld.Of(runtime);
        var box = MeshBuilder.Build("box", b => b.Box(Vector3.One));
        var material = new Material(Color.Red);
        var statics = new List<MeshRenderer>();
        for (int i = 0; i < 50; i++) statics.Add(Make(box, material, new Vector3(i, 0f, 0f), isStatic: true));
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);

        batcher.Update(world, material, inBackground: true);
        Assert.False(batcher.IsCurrent);
        Assert.Empty(batcher.Batches);
        // The set changes while that merge runs: its result must not be shown.
        statics[49].Enabled = false;
        Assert.Equal(49, WaitForBatches(batcher, world, material));

        statics[48].Enabled = false;
        batcher.Update(world, material, inBackground: true);
        Assert.False(batcher.IsCurrent);
        Assert.Equal(48, WaitForBatches(batcher, world, material));
    }

    private static int WaitForBatches(StaticBatcher batcher, RenderWorld world, Material fallback)
    {
        for (int i = 0; i < 500 && !batcher.IsCurrent; i++)
        {
            Thread.Sleep(10);
            batcher.Update(world, fallback, inBackground: true);
        }
        Assert.True(batcher.IsCurrent, "the merge never arrived");
        return batcher.MergedRenderers;
    }

    [Fact]
    public void AMergedBatchHoldsExactlyTheGeometryOfItsRenderersInWorldSpace()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var world = RenderWorld.Of(runtime);
        var box = MeshBuilder.Build("box", b => b.Box(new Vector3(1f, 2f, 0.5f)));
        var ball = MeshBuilder.Build("ball", b => b.Sphere(0.5f, 12, 8));
        var material = new Material(Color.Green);
        // All in one cell of the ground (x and z from -12 to -4 m), so that the triangles keep the order they came in.
        var parts = new List<MeshRenderer>
        {
            Make(box, material, new Vector3(-9f, 2f, -9f), isStatic: true),
            Make(ball, material, new Vector3(-7f, 0f, -8f), isStatic: true),
            Make(box, material, new Vector3(-8f, 1f, -6f), isStatic: true),
        };
        parts[1].Transform.Rotation = Rotation.Euler(30f, 45f, 10f);
        parts[1].Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        // A mirrored part: its triangles must turn the other way round to keep facing out.
        parts[2].Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);

        batcher.Update(world, new Material());

        var expected = new MeshBuilder();
        foreach (var r in parts) expected.Append(r.GetComponent<MeshFilter>()!.Mesh!, r.Transform.LocalToWorldMatrix);
        var want = expected.ToMesh();
        var merged = Assert.Single(batcher.Batches).Mesh;
        Assert.Equal(want.Indices, merged.Indices);
        Assert.Equal(want.Uvs, merged.Uvs);
        Assert.Equal(want.Colors, merged.Colors);
        Assert.Equal(want.Positions, merged.Positions);
        Assert.Equal(want.Normals, merged.Normals);
    }

    [Fact]
    public void AMergedBatchIsSortedIntoCellsThatKeepEveryTriangleAndHoldTheirOwnBounds()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var world = RenderWorld.Of(runtime);
        var ball = MeshBuilder.Build("ball", b => b.Sphere(0.5f, 12, 8));
        // The whole ground as two triangles 200 m across, and a 30 m wall: neither may stretch a small cell over the map.
        var ground = MeshBuilder.Build("ground", b => b.Box(new Vector3(200f, 0.1f, 200f)));
        var wall = MeshBuilder.Build("wall", b => b.Box(new Vector3(30f, 3f, 0.3f)));
        var material = new Material(Color.Red);
        const float c = StaticBatcher.CellSize;
        // Each well inside a cell: the cells' edges lie 4 m off the multiples of 8 m.
        Vector3[] at = [new(1f, 0f, 1f), new(c, 0f, 1f), new(1f, 0f, 5f * c), new(-3f * c, 2f, -c), new(302f, 0f, 2f)];
        foreach (var p in at) Make(ball, material, p, isStatic: true);
        Make(ground, material, Vector3.Zero, isStatic: true);
        Make(wall, material, new Vector3(0f, 0f, 2.5f * c), isStatic: true);
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);

        batcher.Update(world, new Material());

        var batch = Assert.Single(batcher.Batches);
        var mesh = batch.Mesh;
        // The cells tile the index list, in order.
        int next = 0;
        foreach (var cell in batch.Cells)
        {
            Assert.Equal(next, cell.FirstIndex);
            next += cell.IndexCount;
            var grown = new Bounds(cell.Bounds.Center, cell.Bounds.Extents + new Vector3(1e-4f));
            for (int k = cell.FirstIndex; k < next; k++) Assert.True(grown.Contains(mesh.Positions[mesh.Indices[k]]), $"a vertex outside its cell's bounds {cell.Bounds}");
        }
        Assert.Equal(mesh.Indices.Length, next);
        // The same triangles as the parts appended in order, each with its corners in its own order.
        var expected = new MeshBuilder();
        foreach (var r in world.Renderers) expected.Append(r.GetComponent<MeshFilter>()!.Mesh!, r.Transform.LocalToWorldMatrix);
        Assert.Equal(Triangles(expected.ToMesh()), Triangles(mesh));
        // Each ball has a small cell of its own: the ground and the wall went to coarser ones.
        foreach (var p in at)
        {
            var own = Assert.Single(batch.Cells, cell => cell.Bounds.Contains(p + new Vector3(0f, 0.5f, 0f)) && cell.Bounds.Extents.X < c);
            Assert.Equal(ball.Indices.Length, own.IndexCount);
        }
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void TheCellsAroundTheOriginFollowEachOtherInTheIndexList()
    {
        // The home stands around the origin: its walls and a metre round them, x and z within 10 m.
        const float c = StaticBatcher.CellSize;
        var home = new HashSet<ulong>();
        for (float x = -10f; x <= 10f; x += 0.5f)
            for (float z = -10f; z <= 10f; z += 0.5f)
                home.Add(StaticBatcher.CellKey(0, StaticBatcher.Grid(x, c), StaticBatcher.Grid(z, c)));
        var all = new List<ulong>();
        for (int x = -8; x < 8; x++)
            for (int z = -8; z < 8; z++) all.Add(StaticBatcher.CellKey(0, x, z));
        all.Sort();

        int first = all.FindIndex(home.Contains), last = all.FindLastIndex(home.Contains);
        // At most a few cells that are not the home's lie between its first and its last.
        Assert.InRange(last - first + 1 - home.Count, 0, home.Count);
    }

    private static List<string> Triangles(Mesh mesh)
    {
        var list = new List<string>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            list.Add(string.Join(";", Enumerable.Range(0, 3).Select(k => mesh.Positions[mesh.Indices[t + k]].ToString("F3", System.Globalization.CultureInfo.InvariantCulture))));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Theory]
    [InlineData(0f, 0f, 1000, 1000, 0f, 1000f)]
    [InlineData(100f, 900f, 1000, 1000, 100f, 100f)]
    [InlineData(50f, 250f, 500, 1000, 100f, 500f)]
    public void PointerPositionsTurnYUpAndScaleToRenderPixels(float mx, float my, int windowHeight, int renderHeight, float x, float y)
    {
        var p = PointerAdapter.ToScreen(new Vector2(mx, my), windowHeight, renderHeight);

        Assert.Equal(new Vector2(x, y), p);
    }

    private static MeshRenderer Make(Mesh mesh, Material material, Vector3 at, bool isStatic)
    {
        var go = new SceneObject("part");
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.Static = isStatic;
        return r;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
}
