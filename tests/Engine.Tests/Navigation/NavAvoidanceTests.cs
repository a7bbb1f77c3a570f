/*
 * Tests how agents steer around one another and around standing bodies on an open floor. Each test
 * sends its agents off, runs frames while recording the closest approach or until the crowd has
 * settled, and then checks both clearance and arrival. Two radii added together give the least
 * distance allowed between centres, less a small slack. Flat measures these distances on the
 * ground plane, so height plays no part.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Navigation;

/// <summary>Agents with a radius keep clear of each other and of bodies on their way, and still arrive.</summary>
public class NavAvoidanceTests : TestScene
{
    private static void Floor()
    {
        var floor = new SceneObject("floor").AddComponent<NavMeshArea>();
        floor.Size = new Vector2(20f, 20f);
    }

    /// <summary>
    /// The radius is what avoidance works with: two agents of 0.35 must keep their centres 0.7
    /// apart, and an agent of radius 0 doesn't avoid bodies at all.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 at, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Radius = radius;
        return a;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The exact head-on case is the hard one, as nothing in the layout favours passing on one side
    /// over the other.
    /// </summary>
    [Theory]
    // Head on, on one line.
    [InlineData(0f)]
    // Slightly off the line.
    [InlineData(0.2f)]
    public void TwoAgentsWalkingAtEachOtherPassWithoutTouchingAndBothArrive(float offset)
    {
        Floor();
        var a = Agent("a", new Vector3(-5f, 0f, 0f), 0.35f);
        var b = Agent("b", new Vector3(5f, 0f, offset), 0.35f);
        a.Destination = new Vector3(5f, 0f, 0f);
        b.Destination = new Vector3(-5f, 0f, offset);
        float closest = float.PositiveInfinity;

        RunUntil(() =>
        {
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            // Velocity is zero before the agents set off, so the frame count keeps the wait from
            // ending at once.
            return Runtime.FrameCount > 10 && a.Velocity == Vector3.Zero && b.Velocity == Vector3.Zero;
        }, 1200);

        Assert.True(closest >= 0.7f - 0.02f, $"the agents came within {closest} of each other");
        Assert.True(Flat(a.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.2f);
        Assert.True(Flat(b.Transform.Position, new Vector3(-5f, 0f, offset)) < 0.2f);
    }

    [Fact]
    public void AnAgentGoesRoundABodyStandingOnItsWayAndOneWithoutARadiusWalksThrough()
    {
        Floor();
        // Its position isn't set, so it stands at the origin, right on the first agent's line from
        // Z -5 to 5. The second body blocks the other lane at X 3.
        var body = new SceneObject("body").AddComponent<NavBody>();
        body.Radius = 0.4f;
        var keeps = Agent("keeps", new Vector3(0f, 0f, -5f), 0.3f);
        var through = Agent("through", new Vector3(3f, 0f, -5f), 0f);
        var second = new SceneObject("body2").AddComponent<NavBody>();
        second.Radius = 0.4f;
        second.Transform.Position = new Vector3(3f, 0f, 0f);
        keeps.Destination = new Vector3(0f, 0f, 5f);
        through.Destination = new Vector3(3f, 0f, 5f);
        float keepsClosest = float.PositiveInfinity, throughClosest = float.PositiveInfinity;

        RunUntil(() =>
        {
            keepsClosest = MathF.Min(keepsClosest, Flat(keeps.Transform.Position, body.Transform.Position));
            throughClosest = MathF.Min(throughClosest, Flat(through.Transform.Position, second.Transform.Position));
            return Runtime.FrameCount > 10 && keeps.Velocity == Vector3.Zero && through.Velocity == Vector3.Zero;
        }, 1200);

        // The agent's 0.3 and the body's 0.4 make 0.7 here too.
        Assert.True(keepsClosest >= 0.7f - 0.02f, $"the agent came within {keepsClosest} of the body");
        // Passing within 0.05 of the body's centre shows that the agent went straight through it.
        Assert.True(throughClosest < 0.05f);
        Assert.True(Flat(keeps.Transform.Position, new Vector3(0f, 0f, 5f)) < 0.2f);
    }

    [Fact]
    public void AgentsSentToOneSpotStandRoundItWithoutOverlappingAndComeToRest()
    {
        Floor();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            var a = Agent("a" + i, new Vector3(-6f + i * 1.5f, 0f, -6f), 0.35f);
            a.Destination = new Vector3(0f, 0f, 3f);
            agents.Add(a);
        }

        // A fixed run instead of a wait for zero velocity, because agents pressing towards one
        // spot may keep making tiny moves; the check below therefore allows speeds under 0.1.
        Step(900);

        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].Velocity.Length() < 0.1f, $"agent {i} is still moving at {agents[i].Velocity.Length()}");
            // Only one agent can stand on the spot itself, so the others may stop up to 3 units
            // away.
            Assert.True(Flat(agents[i].Transform.Position, new Vector3(0f, 0f, 3f)) < 3f, $"agent {i} stopped far from the spot");
            // Starting at i + 1 checks each pair once, 28 pairs for eight agents.
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Flat(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(d >= 0.7f - 0.05f, $"agents {i} and {j} overlap ({d})");
            }
        }
    }
}
