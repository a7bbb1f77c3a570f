/*
 * Tests how a single agent plans and follows a path: around walls, to goals it can't reach, when
 * stopped, warped or disabled, and when the mesh appears late. Each test builds its own floor and
 * obstacles, places an agent and sets a destination. That only marks the path as pending; the next
 * Step plans it, after which further steps move the agent. Tests about repeated destinations also
 * read the grid's SearchCount to tell a kept path from a new search.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Navigation;

public class NavAgentTests : TestScene
{
    /// <summary>A 20 x 20 floor at height 0 with a 2 x 12 wall across the middle, open at both ends... except where told.</summary>
    private static void Floor(float wallLength = 12f)
    {
        // The floor spans -10 to 10 on both axes. The default wall covers X -6 to 6 and Z -1 to 1,
        // which leaves a gap 4 wide at each end.
        var floor = new SceneObject("floor").AddComponent<NavMeshArea>();
        floor.Size = new Vector2(20f, 20f);
        var wall = new SceneObject("wall").AddComponent<NavMeshObstacle>();
        wall.Size = new Vector3(wallLength, 1f, 2f);
    }

    private static NavAgent Agent(Vector3 at, float stopping = 0f)
    {
        var o = new SceneObject("walker");
        // Placed before the component is added, so that the agent comes to life where it is meant
        // to stand.
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.StoppingDistance = stopping;
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksAroundTheWallAndStopsAtItsStoppingDistance(float stopping)
    {
        Floor();
        var agent = Agent(new Vector3(0f, 0f, -6f), stopping);
        var goal = new Vector3(0f, 0f, 6f);
        agent.Destination = goal;
        // No frame has run since the destination was set, so there is no path yet and the distance
        // reads as infinite, not as zero, which would look like an arrival.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        Step();
        Assert.False(agent.PathPending);
        float first = agent.RemainingDistance;
        // Around the 12-wide wall (widened by the agents' radius) and no farther: about 2 x 8 + 2.4.
        Assert.InRange(first, 18f, 19.5f);
        // Two bends at the wall's end and the goal make three corners; the range leaves room for
        // two more.
        Assert.InRange(agent.Corners.Count, 3, 5);

        float last = first;
        float minClearance = float.PositiveInfinity;
        // The condition doubles as a probe that runs while the agent walks. Beside the wall (Z
        // between -1 and 1) it records how far the agent is past the end at X 6 or -6: at X 6.3
        // the clearance is 0.3. The frame count keeps an agent that has not yet set off from
        // passing for one that has arrived.
        RunUntil(() =>
        {
            var p = agent.Transform.Position;
            if (MathF.Abs(p.Z) < 1f) minClearance = MathF.Min(minClearance, MathF.Abs(p.X) - 6f);
            Assert.True(agent.RemainingDistance <= last + 1e-3f, "remaining distance grew");
            last = agent.RemainingDistance;
            return agent.Velocity == Vector3.Zero && Runtime.FrameCount > 2;
        }, 900);

        Assert.Equal(stopping, agent.RemainingDistance, 0.05f);
        Assert.Equal(stopping, Vector3.Distance(agent.Transform.Position, goal), 0.1f);
        // Obstacles are widened by 0.3, so 0.25 allows a small cut at the corner but no contact
        // with the wall.
        Assert.True(minClearance >= 0.25f, $"agent came within {minClearance} of the wall's end");
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void AgentTurnsTowardsItsMotionAndStaysOnTheMesh()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(30f, 0f, -8f); // beyond the floor's edge at x = 10
        // Turning is judged only once the agent is really moving along X. A dot product above 0.9
        // then means it faces within about 26 degrees of that direction.
        RunUntil(() => agent.Velocity.X > 1f, 60);
        Step(20); // a quarter turn at 360 degrees a second
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9f);
        Step(300);
        var p = agent.Transform.Position;
        // The goal at X 30 is replaced by the nearest point on the floor, just inside the edge at
        // 10, and so the path counts as incomplete.
        Assert.InRange(p.X, 9f, 10f);
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.PathComplete);
    }

    /// <summary>Chases a point by setting the destination in every Update, as a follower does, and reads the distance in LateUpdate.</summary>
    public sealed class Chaser : Behaviour
    {
        public Vector3 Target;
        /// <summary>
        /// Starts at -1, a value no distance can have, until the first LateUpdate overwrites it.
        /// </summary>
        public float SeenInLateUpdate = -1f;

        protected override void Update() => GetComponent<NavAgent>()!.Destination = Target;

        protected override void LateUpdate() => SeenInLateUpdate = GetComponent<NavAgent>()!.RemainingDistance;
    }

    /// <summary>
    /// If planning came after LateUpdate, or if each new assignment dropped the path, the chaser
    /// would read infinity. Instead it reads the straight 16 units from X -8 to X 8, less the
    /// little already walked.
    /// </summary>
    [Fact]
    public void DestinationSetEveryFrameIsPlannedBeforeTheAgentMoves()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        var chaser = agent.SceneObject.AddComponent<Chaser>();
        chaser.Target = new Vector3(8f, 0f, -8f);
        Step(2);
        Assert.Equal(16f, chaser.SeenInLateUpdate, 0.1f);
        RunUntil(() => chaser.SeenInLateUpdate < 0.01f, 600);
        Assert.Equal(8f, agent.Transform.Position.X, 0.01f);
    }

    /// <summary>A 10 x 10 pen fenced all round in the middle of a 40 x 40 floor: nothing outside reaches in.</summary>
    private static void FloorWithPen()
    {
        new SceneObject("floor").AddComponent<NavMeshArea>().Size = new Vector2(40f, 40f);
        // The first two fences run along X, the other two along Z. Each is 12 long and centred 6
        // from the middle, so their ends overlap at the corners and leave no gap.
        for (int i = 0; i < 4; i++)
        {
            var fence = new SceneObject($"fence{i}").AddComponent<NavMeshObstacle>();
            fence.Size = i < 2 ? new Vector3(12f, 1f, 1f) : new Vector3(1f, 1f, 12f);
            fence.Transform.Position = i switch
            {
                0 => new Vector3(0f, 0f, -6f),
                1 => new Vector3(0f, 0f, 6f),
                2 => new Vector3(-6f, 0f, 0f),
                _ => new Vector3(6f, 0f, 0f),
            };
        }
    }

    /// <summary>
    /// The expected ends are centres of cells 0.25 wide. From X 2 the east side is nearest: the
    /// widened fence ends at 6.8, which rules out the centre at 6.625 and leaves 6.875. Z 1.1 lies
    /// in the cell centred on 1.125.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.1f, 6.875f, 1.125f)] // inside the pen: the first cell clear of its east fence (face at 6.5, widened by 0.3)
    [InlineData(0.1f, -40f, 0.125f, -19.875f)] // far off the floor's south edge: the edge's cell
    public void UnreachablePointLeadsToTheNearestReachablePointAndTheAgentStopsThere(float x, float z, float endX, float endZ)
    {
        FloorWithPen();
        var agent = Agent(new Vector3(15f, 0f, 15f));
        agent.Destination = new Vector3(x, 0f, z);
        Step();

        Assert.True(agent.HasPath);
        Assert.False(agent.PathComplete);
        // The integer 3 means decimal places here, whereas the float in the later distance check
        // is a tolerance.
        Assert.Equal(0f, Vector3.Distance(new Vector3(endX, 0f, endZ), agent.Corners[^1]), 3);
        RunUntil(() => agent.Velocity == Vector3.Zero && Runtime.FrameCount > 2, 900);
        Assert.Equal(0f, Vector3.Distance(agent.Transform.Position, agent.Corners[^1]), 0.05f);
        Assert.True(agent.IsOnNavMesh);
    }

    /// <summary>
    /// Covers both kinds of kept path: a complete one, and a partial one whose goal is shut inside
    /// the pen. The second matters because retrying an unreachable goal each frame would cost a
    /// search each time.
    /// </summary>
    [Fact]
    public void DestinationSetAgainInTheSameCellKeepsThePathWithoutANewSearch()
    {
        FloorWithPen();
        var grid = NavigationSystem.For(Runtime).Grid;
        var reachable = Agent(new Vector3(15f, 0f, 15f));
        var penned = Agent(new Vector3(-15f, 0f, -15f));
        var near = new Vector3(12.1f, 0f, -12.1f);
        var inside = new Vector3(1.1f, 0f, 1.1f);
        reachable.Destination = near;
        penned.Destination = inside;
        Step();
        long searches = grid.SearchCount;

        for (int frame = 0; frame < 20; frame++)
        {
            reachable.Destination = near + new Vector3(0.001f * frame, 0f, 0f); // drifting inside its cell
            penned.Destination = inside;
            Step();
        }
        Assert.Equal(searches, grid.SearchCount);
        // The last pass adds 0.019. The final corner has followed the exact goal although no
        // search was made.
        Assert.Equal(near.X + 0.019f, reachable.Corners[^1].X, 4);

        reachable.Destination = near + new Vector3(1f, 0f, 0f); // another cell: planned again
        Step();
        // Exactly one more search: the penned agent keeps its path while the other is planned
        // again.
        Assert.Equal(searches + 1, grid.SearchCount);
        Assert.True(reachable.PathComplete);
        RunUntil(() => reachable.RemainingDistance < 0.01f, 900);
        Assert.Equal(near.X + 1f, reachable.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void SearchThroughALongMazeIsCutOffPartWayAndThePartialPathStandsWhileTheGoalStays()
    {
        // 49 walls across a 100 x 100 floor, each leaving an 8 m gap at alternate ends: a 4 km zigzag.
        new SceneObject("floor").AddComponent<NavMeshArea>().Size = new Vector2(100f, 100f);
        for (int k = 0; k < 49; k++)
        {
            var wall = new SceneObject($"wall{k}").AddComponent<NavMeshObstacle>();
            wall.Size = new Vector3(92f, 1f, 0.5f);
            // Even walls span X -50 to 42 and odd ones -42 to 50, so the gap changes sides at
            // every wall.
            wall.Transform.Position = new Vector3(k % 2 == 0 ? -4f : 4f, 0f, -48f + 2f * k);
        }
        var grid = NavigationSystem.For(Runtime).Grid;
        var agent = Agent(new Vector3(0f, 0f, -49.5f));
        var goal = new Vector3(0f, 0f, 49.5f);
        agent.Destination = goal;
        Step();

        Assert.True(agent.HasPath);
        Assert.False(agent.PathComplete);
        var end = agent.Corners[^1];
        Assert.True(grid.IsWalkable(end));
        // The end lies well past the start yet well short of the goal, which shows that the search
        // made headway before it was cut off.
        Assert.True(end.Z > -40f && end.Z < 40f, $"partial end {end}");
        // Setting the same goal again must neither search nor move the end, or the agent would
        // spend a long search on every frame.
        long searches = grid.SearchCount;
        agent.Destination = goal;
        Step();
        Assert.Equal(searches, grid.SearchCount);
        Assert.Equal(end, agent.Corners[^1]);
    }

    [Fact]
    public void StoppedAgentBrakesAndResumes()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(8f, 0f, -8f);
        Step(60);
        agent.IsStopped = true;
        // Gives the agent time to brake. The ten frames after that must leave it exactly in place.
        Step(60);
        var held = agent.Transform.Position;
        Step(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.IsStopped = false;
        // No destination is set again, so arriving shows that the path outlived the stop.
        RunUntil(() => agent.RemainingDistance < 0.01f, 600);
    }

    [Fact]
    public void WarpSnapsOntoTheMeshAndDropsThePath()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(8f, 0f, -8f);
        Step(5);
        Assert.True(agent.Warp(new Vector3(3f, 0.4f, 9.5f)));
        Assert.Equal(new Vector3(3f, 0f, 9.5f), agent.Transform.Position);
        // An infinite distance means the old path is gone; the ten frames that follow check that
        // the agent doesn't walk on towards X 8.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Step(10);
        Assert.Equal(new Vector3(3f, 0f, 9.5f), agent.Transform.Position);
    }

    [Fact]
    public void DisabledAgentIsOffTheMeshAndRefusesADestination()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        Assert.True(agent.IsOnNavMesh);
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        var log = new List<string>();
        // The listener lives only for this one call, so it collects just the warnings logged
        // meanwhile.
        using (Log.Listen((level, m) => { if (level == LogLevel.Warning) log.Add(m); }))
            Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Single(log);
        agent.Transform.Position = new Vector3(1f, 0f, -8f);
        Step(5);
        // While disabled, the agent leaves its transform to others and doesn't pull it back to
        // where it was.
        Assert.Equal(new Vector3(1f, 0f, -8f), agent.Transform.Position);
    }

    [Fact]
    public void AgentGoesOnTheMeshOnceAnAreaAppearsUnderItAndNotWhenFar()
    {
        var early = Agent(new Vector3(5f, 0f, 5f));
        var far = Agent(new Vector3(50f, 0f, 50f));
        Assert.False(early.IsOnNavMesh);
        Floor();
        // The agent was added before there was any mesh, and this frame lets it find the new one.
        // The other agent stands 40 units beyond the floor's edge on each axis, so it must stay
        // off the mesh and not be drawn onto it.
        Step();
        Assert.True(early.IsOnNavMesh);
        Assert.True(early.SetDestination(new Vector3(5f, 0f, 8f)));
        Assert.False(far.IsOnNavMesh);
        Step(3);
        Assert.Equal(new Vector3(50f, 0f, 50f), far.Transform.Position);
    }
}
