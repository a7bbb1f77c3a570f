using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>What a camera leaves out before anything reaches the GPU, and how small leftovers of the merge are joined.</summary>
public class CullingTests
{
    // A portrait view from the origin down +Z: 60 degrees high, 0.46 as wide as high (about 30 degrees across).
    private static ViewVolume View(bool fog = true)
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var go = new SceneObject("camera");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.1f;
        cam.FarClip = 500f;
        var settings = new RenderSettings { FogEnabled = fog, FogStart = 26f, FogEnd = 120f };
        GC.KeepAlive(runtime);
        return new ViewVolume(cam, 0.46f, settings);
    }

    [Theory]
    [InlineData(0f, 1f, 10f, 1f, 1f, 1f, true)]      // straight ahead
    [InlineData(0f, 1f, -10f, 1f, 1f, 1f, false)]    // behind
    [InlineData(0f, 1f, -1f, 3f, 3f, 3f, true)]      // around the eye
    [InlineData(12f, 0f, 40f, 4f, 1f, 4f, true)]     // across the right edge
    [InlineData(32f, 0f, 20f, 20f, 0.1f, 20f, false)] // a wide flat square off to the side, though its bounding sphere reaches into the view
    [InlineData(0f, 30f, 20f, 5f, 5f, 5f, false)]    // above the top of the view
    [InlineData(0f, 1f, 600f, 5f, 5f, 5f, false)]    // past the far plane
    [InlineData(0f, 1f, 124f, 5f, 5f, 5f, true)]     // reaching into the fog's last metres
    [InlineData(0f, 1f, 130f, 5f, 5f, 5f, false)]    // wholly past the fog's end
    public void ABoxShowsOnlyWhereTheCameraCanSeeIt(float x, float y, float z, float ex, float ey, float ez, bool shows)
        => Assert.Equal(shows, View().MayShow(new Bounds(new Vector3(x, y, z), new Vector3(ex, ey, ez))));

    [Fact]
    public void WithoutFogADistantBoxBeforeTheFarPlaneShows()
        => Assert.True(View(fog: false).MayShow(new Bounds(new Vector3(0f, 1f, 300f), new Vector3(5f))));

    [Fact]
    public void SmallLeftoversOfASquaredMaterialJoinIntoOneBatchWhileBigSquaresStayApart()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var world = RenderWorld.Of(runtime);
        var ball = MeshBuilder.Build("ball", b => b.Sphere(0.5f, 64, 48));
        var box = MeshBuilder.Build("box", b => b.Box(Vector3.One));
        var material = new Material(Color.Red);
        const float c = StaticBatcher.ChunkSize;
        // Big geometry in four squares (enough for the material to be cut into squares)...
        Vector3[] big = [new(1f, 0f, 1f), new(1.5f * c, 0f, 1f), new(1f, 0f, 1.5f * c), new(-0.5f * c, 0f, -0.5f * c)];
        foreach (var p in big) Make(ball, material, p);
        // ...and a lone box in each of three other squares, one beside a ball.
        Vector3[] lone = [new(2.5f * c, 0f, 2.5f * c), new(-2.5f * c, 0f, 1f), new(1f, 0f, -2.5f * c), new(2f, 0f, 2f)];
        foreach (var p in lone) Make(box, material, p);
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);

        batcher.Update(world, new Material());

        var batches = batcher.Batches.Where(b => b.Material == material).ToArray();
        // One batch per square of balls (the box beside a ball rides with it), and one for the three lone boxes.
        Assert.Equal(5, batches.Length);
        var joined = Assert.Single(batches, b => b.Mesh.TriangleCount < StaticBatcher.SmallBatchTriangles);
        Assert.Equal(3 * box.VertexCount, joined.Mesh.VertexCount);
        Assert.True(joined.Mesh.Bounds.Contains(lone[0]) && joined.Mesh.Bounds.Contains(lone[1]) && joined.Mesh.Bounds.Contains(lone[2]));
        Assert.Equal(big.Length * ball.VertexCount + lone.Length * box.VertexCount, batches.Sum(b => b.Mesh.VertexCount));
    }

    // A 10 m room ahead and to the right of the camera, its doorway on the side facing the camera's line of sight.
    private static Room HouseAt(Vector3 centre, Bounds doorway)
    {
        var go = new SceneObject("house");
        go.Transform.Position = centre;
        var room = go.AddComponent<Room>();
        room.Inside = new Bounds(Vector3.Zero, new Vector3(5f, 3f, 5f));
        room.Openings = [doorway];
        return room;
    }

    [Theory]
    [InlineData(0f, 1f, 30f, -5f, true)]    // the doorway faces the view, straight ahead
    [InlineData(40f, 1f, 30f, -5f, false)]  // the house is in view, its doorway is not (off the right edge)
    [InlineData(0f, 1f, 0f, 0f, true)]      // the camera stands inside
    [InlineData(0f, 1f, 5.3f, 0f, true)]    // just outside the wall: within the margin
    public void ARoomIsSeenIntoFromInsideOrThroughADoorwayInView(float x, float y, float z, float doorZ, bool seen)
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        // The house's centre is at (x, y, z); the doorway is on its side at local x = -5, z = doorZ (or at the front).
        var doorway = doorZ < 0f ? new Bounds(new Vector3(0f, 0f, -5f), new Vector3(0.8f, 1.2f, 0.2f)) : new Bounds(new Vector3(-5f, 0f, 0f), new Vector3(0.2f, 1.2f, 0.8f));
        var room = HouseAt(new Vector3(x, y, z), doorway);
        var view = View();
        Assert.Equal(seen, view.SeesInto(room, 0.5f));
        GC.KeepAlive(runtime);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, true)]   // inside, the doorway behind the camera: nothing outdoors can show
    [InlineData(0f, 0f, 5f, false)]   // inside, the doorway ahead: the street shows through it
    [InlineData(0f, 20f, -5f, false)] // outside the room
    [InlineData(4.8f, 0f, -5f, false)] // inside, but within the margin of a wall
    public void ACameraIsShutInARoomOnlyFromWellInsideWithNoDoorwayInView(float x, float z, float doorZ, bool shut)
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var room = HouseAt(new Vector3(x, 1f, z), new Bounds(new Vector3(0f, 0f, doorZ), new Vector3(0.8f, 1.2f, 0.2f)));
        Assert.Equal(shut, View().ShutIn(room, 0.5f));
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void TheInsideOfARoomMergesApartFromWhatStandsOutside()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var world = RenderWorld.Of(runtime);
        var box = MeshBuilder.Build("box", b => b.Box(Vector3.One));
        var material = new Material(Color.Red);
        var room = HouseAt(new Vector3(2f, 0f, 2f), new Bounds(new Vector3(0f, 0f, -5f), Vector3.One));
        // Two boxes inside (children of the room), one outside.
        for (int i = 0; i < 2; i++)
        {
            var go = new SceneObject("chair", room.Transform);
            go.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            go.AddComponent<MeshFilter>().Mesh = box;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            r.Static = true;
        }
        Make(box, material, new Vector3(30f, 0f, 0f));
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);

        batcher.Update(world, new Material());

        Assert.Equal(2 * box.VertexCount, Assert.Single(batcher.Batches, b => b.Room == room).Mesh.VertexCount);
        Assert.Equal(box.VertexCount, Assert.Single(batcher.Batches, b => b.Room is null).Mesh.VertexCount);
        GC.KeepAlive(runtime);
    }

    private static void Make(Mesh mesh, Material material, Vector3 at)
    {
        var go = new SceneObject("part");
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.Static = true;
    }
}
