using System.Numerics;

namespace CouchMonsters.Engine.Tests.Navigation;

public class NavAgentTests : TestScene
{
    /// <summary>A 20 x 20 floor at height 0 with a 2 x 12 wall across the middle, open at both ends... except where told.</summary>
    private static void Floor(float wallLength = 12f)
    {
        var floor = new SceneObject("floor").AddComponent<NavMeshArea>();
        floor.Size = new Vector2(20f, 20f);
        var wall = new SceneObject("wall").AddComponent<NavMeshObstacle>();
        wall.Size = new Vector3(wallLength, 1f, 2f);
    }

    private static NavAgent Agent(Vector3 at, float stopping = 0f)
    {
        var o = new SceneObject("walker");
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
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        Step();
        Assert.False(agent.PathPending);
        float first = agent.RemainingDistance;
        // Around the 12-wide wall (widened by the agents' radius) and no farther: about 2 x 8 + 2.4.
        Assert.InRange(first, 18f, 19.5f);
        Assert.InRange(agent.Corners.Count, 3, 5);

        float last = first;
        float minClearance = float.PositiveInfinity;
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
        Assert.True(minClearance >= 0.25f, $"agent came within {minClearance} of the wall's end");
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void AgentTurnsTowardsItsMotionAndStaysOnTheMesh()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(30f, 0f, -8f); // beyond the floor's edge at x = 10
        RunUntil(() => agent.Velocity.X > 1f, 60);
        Step(20); // a quarter turn at 360 degrees a second
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9f);
        Step(300);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, 9f, 10f);
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.PathComplete);
    }

    /// <summary>Chases a point by setting the destination in every Update, as a follower does, and reads the distance in LateUpdate.</summary>
    public sealed class Chaser : Behaviour
    {
        public Vector3 Target;
        public float SeenInLateUpdate = -1f;

        protected override void Update() => GetComponent<NavAgent>()!.Destination = Target;

        protected override void LateUpdate() => SeenInLateUpdate = GetComponent<NavAgent>()!.RemainingDistance;
    }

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

    [Fact]
    public void StoppedAgentBrakesAndResumes()
    {
        Floor();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        agent.Destination = new Vector3(8f, 0f, -8f);
        Step(60);
        agent.IsStopped = true;
        Step(60);
        var held = agent.Transform.Position;
        Step(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.IsStopped = false;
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
        using (Log.Listen((level, m) => { if (level == LogLevel.Warning) log.Add(m); }))
            Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Single(log);
        agent.Transform.Position = new Vector3(1f, 0f, -8f);
        Step(5);
        Assert.Equal(new Vector3(1f, 0f, -8f), agent.Transform.Position);
    }

    [Fact]
    public void AgentGoesOnTheMeshOnceAnAreaAppearsUnderItAndNotWhenFar()
    {
        var early = Agent(new Vector3(5f, 0f, 5f));
        var far = Agent(new Vector3(50f, 0f, 50f));
        Assert.False(early.IsOnNavMesh);
        Floor();
        Step();
        Assert.True(early.IsOnNavMesh);
        Assert.True(early.SetDestination(new Vector3(5f, 0f, 8f)));
        Assert.False(far.IsOnNavMesh);
        Step(3);
        Assert.Equal(new Vector3(50f, 0f, 50f), far.Transform.Position);
    }
}
