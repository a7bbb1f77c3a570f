/*
 * Tests the walkable mesh itself, without agents: nearest-point queries, areas and obstacles of
 * different shapes, and path calculation. Each test places areas and then asks NavMesh or the grid
 * directly. No frame is stepped in between, so the answers depend on the mesh being brought up to
 * date when it is asked, not on the frame loop.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Navigation;

public class NavMeshTests : TestScene
{
    [Theory]
    // beside the rotated strip's long side: snaps onto the edge
    [InlineData(0f, 1f, 3f, 1f, true, 0f, 2f, 1f)]
    // above the mesh: drops straight down
    [InlineData(1f, 1.5f, 0f, 2f, true, 1f, 0f, 0.5f)]
    // too far for the radius
    [InlineData(0f, 0f, 3f, 0.5f, false, 0f, 0f, 0f)]
    public void NearestPointQuerySnapsOntoARaisedRotatedArea(float x, float y, float z, float radius, bool found, float ex, float ez, float distance)
    {
        // A 4 x 8 strip at height 1, turned 90 degrees so that it runs along X.
        var o = new SceneObject("bridge");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        o.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        // After the turn the strip covers X -4 to 4 and Z -2 to 2. The query at Z 3 therefore
        // snaps to Z 2, a distance of 1; unturned, the strip would reach Z 4 and the distance
        // would be 0. The last query is about 1.41 away, beyond its radius of 0.5.
        o.AddComponent<NavMeshArea>().Size = new Vector2(4f, 8f);

        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), radius, out var h);
        Assert.Equal(found, hit);
        // On a miss the expected position and distance are mere fillers, so they aren't compared.
        if (!found) return;
        Assert.Equal(ex, h.Position.X, 0.01f);
        Assert.Equal(1f, h.Position.Y, 0.001f);
        Assert.Equal(ez, h.Position.Z, 0.01f);
        Assert.Equal(distance, h.Distance, 0.02f);
    }

    [Fact]
    public void PolygonAreaAndCircleObstacleShapeTheMesh()
    {
        var area = new SceneObject("triangle").AddComponent<NavMeshArea>();
        area.Polygon = [new Vector2(0f, 0f), new Vector2(0f, 10f), new Vector2(10f, 0f)];
        var rock = new SceneObject("rock").AddComponent<NavMeshObstacle>();
        rock.Shape = NavObstacleShape.Circle;
        rock.Radius = 1f;
        rock.Transform.Position = new Vector3(2f, 0f, 2f);

        var grid = NavigationSystem.For(Runtime).Grid;
        // The hypotenuse is the line X + Z = 10: this point adds up to 7, the next to 12. The rock
        // blocks up to 1.3 from its centre, its radius of 1 plus 0.3 for the agents, so a point
        // 1.2 away is refused too.
        Assert.True(grid.IsWalkable(new Vector3(1f, 0f, 6f)));
        Assert.False(grid.IsWalkable(new Vector3(6f, 0f, 6f)));   // past the hypotenuse
        Assert.False(grid.IsWalkable(new Vector3(2.5f, 0f, 2.5f))); // inside the rock
        Assert.False(grid.IsWalkable(new Vector3(3.2f, 0f, 2f)));  // within the agents' radius of it
    }

    [Fact]
    public void MeshRebuildsWhenAnAreaGoesAndPathsSkipNeedlessCorners()
    {
        var a = new SceneObject("a").AddComponent<NavMeshArea>();
        a.Size = new Vector2(10f, 10f);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(-4f, 0f, -4f), new Vector3(4f, 0f, 3f), corners));
        // Nothing stands in the way on the open floor, so only the start and the goal remain, with
        // no corner for the cells crossed.
        Assert.Equal([new Vector3(-4f, 0f, -4f), new Vector3(4f, 0f, 3f)], corners);

        // With its only area inactive, the scene has no mesh, and both queries must report failure
        // instead of answering from the old one.
        a.SceneObject.SetActive(false);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, 1f, out _));
        Assert.False(NavMesh.CalculatePath(new Vector3(-4f, 0f, -4f), Vector3.Zero, corners));
    }
}
