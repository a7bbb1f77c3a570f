using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>What a camera leaves out before anything reaches the GPU: boxes out of view, rooms seen through their doorways, cells of merged batches.</summary>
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

    [Theory]
    // Cells as (first, end) runs of 300-index cells, which are in view: gaps of up to 2 cells (600 indices) close.
    [InlineData("11111", 9, "0-1500")]
    [InlineData("10001", 9, "0-300 1200-1500")]
    [InlineData("10100001", 9, "0-900 2100-2400")]
    [InlineData("1000100010001", 9, "0-300 1200-1500 2400-2700 3600-3900")]
    // Over budget: the smallest gaps close first, and every cell in view is still drawn.
    [InlineData("1000100010001", 2, "0-2700 3600-3900")]
    [InlineData("10001000001", 1, "0-3300")]
    [InlineData("10001000001", 2, "0-1500 3000-3300")]
    [InlineData("00000", 2, "")]
    public void CellsInViewBecomeAFewRunsThatCoverEveryOneOfThem(string inView, int maxRuns, string runs)
    {
        var starts = new int[inView.Length];
        var ends = new int[inView.Length];
        int count = 0;
        for (int i = 0; i < inView.Length; i++)
            if (inView[i] == '1') CellRuns.Add(starts, ends, ref count, 300 * i, 300 * (i + 1), bridge: 600);
        CellRuns.Limit(starts, ends, ref count, maxRuns);

        Assert.Equal(runs, string.Join(" ", Enumerable.Range(0, count).Select(i => $"{starts[i]}-{ends[i]}")));
    }

    // A room ahead of the camera, its doorway in the wall facing it: what shows through the doorway is what lines up with it.
    [Theory]
    [InlineData(0f, 1f, 32f, 0f, true)]    // straight behind the doorway
    [InlineData(4f, 1f, 33f, 0f, false)]   // in the view, but behind the wall beside the doorway
    [InlineData(0.9f, 1f, 27f, 0f, true)]  // just inside, at the doorway's edge
    [InlineData(0f, 4f, 34f, 0f, false)]   // above the doorway's top, far in
    [InlineData(1.5f, 1f, 33f, 0f, false)]   // just past the line of the doorway's edge
    [InlineData(1.5f, 1f, 33f, 24.9f, true)] // the camera in the doorway sees the whole view
    public void ThroughADoorwayOnlyWhatLinesUpWithItShows(float x, float y, float z, float eyeZ, bool shows)
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var room = HouseAt(new Vector3(0f, 1f, 30f), new Bounds(new Vector3(0f, 0f, -5f), new Vector3(0.8f, 1.2f, 0.2f)));
        var go = new SceneObject("camera");
        go.Transform.Position = new Vector3(0f, 1f, eyeZ);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.1f;
        cam.FarClip = 500f;
        var view = new ViewVolume(cam, 0.46f, new RenderSettings());
        var chair = new Bounds(new Vector3(x, y, z), new Vector3(0.3f));

        Assert.True(view.MayShow(chair), "the chair is in the whole view");
        Assert.Equal(shows, view.Through(room).MayShow(chair));
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void ARoomWhoseDoorwayIsOutOfViewShowsNothingThroughIt()
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        // The house reaches into the view from the right; its doorway, on its right side, is out of it.
        var room = HouseAt(new Vector3(12f, 1f, 30f), new Bounds(new Vector3(5f, 0f, 0f), new Vector3(0.2f, 1.2f, 0.8f)));
        var chair = new Bounds(new Vector3(8f, 1f, 33f), new Vector3(0.3f));

        Assert.True(View().MayShow(chair));
        Assert.False(View().Through(room).MayShow(chair));
        GC.KeepAlive(runtime);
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
    [InlineData(-5f, 0f, false)] // the doorway behind the camera: nothing outdoors shows
    [InlineData(5f, 0f, true)]   // the doorway ahead: the street beyond it shows
    [InlineData(5f, 3f, false)]  // the doorway ahead, the lamp in view but behind the wall beside it
    public void FromInsideARoomTheOutdoorsShowsOnlyThroughADoorwayInView(float doorZ, float x, bool shows)
    {
        var runtime = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var room = HouseAt(new Vector3(0f, 1f, 0f), new Bounds(new Vector3(0f, 0f, doorZ), new Vector3(0.8f, 1.2f, 0.2f)));
        var lamp = new Bounds(new Vector3(x, 1f, 14f), new Vector3(0.3f));

        Assert.True(View().MayShow(lamp));
        Assert.Equal(shows, View().Through(room).MayShow(lamp));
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
