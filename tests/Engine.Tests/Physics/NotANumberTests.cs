using System.Numerics;
using static CouchMonsters.Engine.Tests.Physics.PhysicsScene;

namespace CouchMonsters.Engine.Tests.Physics;

/// <summary>
/// A speed or a place that is not a number must not reach the solver: one such body would poison the step and
/// make the next collision test throw. The body is stopped or kept where it was, with one warning naming it,
/// and everything else goes on moving.
/// </summary>
public class NotANumberTests : PhysicsScene
{
    private sealed class Pusher : Behaviour
    {
        public Vector3 Speed;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Speed;
    }

    public static TheoryData<string> Faults => ["speed", "place"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABodyGivenNotANumberNextToAWallStaysWhereItWasAndTheRestMoveOn(string fault)
    {
        var warnings = new List<string>();
        using var listen = Log.Listen((level, m) => { if (level >= LogLevel.Warning) warnings.Add(m); });
        Floor();
        Box("Wall", new Vector3(1.2f, 1, 0), new Vector3(1, 4, 10));
        var player = Body<CapsuleCollider>("Player", new Vector3(0.2f, 1, 0), c => c.Friction = 0f);
        player.Constraints = RigidbodyConstraints.FreezeRotation;
        var falling = Body<BoxCollider>("Crate", new Vector3(-3f, 4f, 0f));
        Seconds(0.5f);
        var before = player.Transform.Position;

        if (fault == "speed") player.SceneObject.AddComponent<Pusher>().Speed = new Vector3(float.NaN, 0f, 1f);
        else player.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        Seconds(1f);

        var after = player.Transform.Position;
        Assert.True(float.IsFinite(after.X) && float.IsFinite(after.Y) && float.IsFinite(after.Z), $"the player ended at {after}");
        Assert.True(Vector3.Distance(before, after) < 0.05f, $"the player moved from {before} to {after}");
        Assert.True(falling.Transform.Position.Y < 1f, $"the crate still falls (at {falling.Transform.Position})");
        Assert.Single(warnings, w => w.Contains("'Player'", StringComparison.Ordinal) && w.Contains("not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void ABodyTheSolverLosesIsPutBackAndTheWarningNamesWhatItTouched()
    {
        // A capsule tilted a few degrees, its turning and its height held, standing still against a wall: the
        // solver's friction step divides by nothing and the body comes out as not a number (games keep such a
        // body upright; this one is left tilted to reach the guard).
        var warnings = new List<string>();
        using var listen = Log.Listen((level, m) => { if (level >= LogLevel.Warning) warnings.Add(m); });
        Box("Wall", new Vector3(-12.85f, 1.5f, 8.75f), new Vector3(0.3f, 3f, 18.5f));
        var start = new Vector3(-13.378148f, 0f, 12.9446335f);
        var player = Body<CapsuleCollider>("Player", start, c => { c.Friction = 0f; c.Radius = 0.3f; c.Height = 1.5f; c.Center = new Vector3(0f, 1f, 0f); });
        player.Transform.Rotation = new Quaternion(0.026771415f, 0.8970427f, -0.05486544f, 0.4377072f);
        player.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        player.UseGravity = false;
        for (int i = 0; i < 60; i++)
        {
            player.Velocity = Vector3.Zero;
            Step(1);
        }

        var after = player.Transform.Position;
        Assert.True(float.IsFinite(after.X) && float.IsFinite(after.Z) && Vector3.Distance(start, after) < 0.1f, $"the player ended at {after}");
        Assert.Contains(warnings, w => w.Contains("'Player' came out of the physics step as not a number (touching 'Wall'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void BodiesWhoseTurningIsFrozenAndHeightHeldStandStillAgainstWallsInThousandsOfPosesAndStayWhole(string shape)
    {
        // A walking character's body: turned by its view's pitch, its shape turned back upright on a child, its
        // turning frozen, no gravity, held still a few centimetres either side of touching a wall at any angle.
        // With the height frozen in the solver instead of held, about one pose in three hundred (capsules) or a
        // hundred (cylinders) came out of a step as not a number.
        int lost = 0;
        using var listen = Log.Listen((level, m) => { if (m.Contains("not a number", StringComparison.Ordinal)) lost++; });
        var random = new Random(1);
        var bodies = new List<Rigidbody>();
        const int poses = 3000;
        for (int i = 0; i < poses; i++)
        {
            var at = new Vector3(i % 50 * 10f, 0f, i / 50 * 10f);
            var facing = Rotation.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            var wall = Box("Wall", at + Vector3.Transform(new Vector3(0.15f, 1.5f, 0f), facing), new Vector3(0.3f, 3f, 4f));
            wall.Transform.Rotation = facing;
            wall.Friction = random.Next(2) * 0.4f;
            float gap = 0.3f + (float)random.NextDouble() * 0.06f - 0.04f;
            var root = new SceneObject("Walker");
            root.Transform.SetPositionAndRotation(at - Vector3.Transform(new Vector3(gap, 0f, 0f), facing), Rotation.Euler(7f, (float)random.NextDouble() * 360f, 0f));
            var upright = new SceneObject("Body", root.Transform);
            upright.Transform.LocalRotation = Rotation.Euler(-7f, 0f, 0f);
            ConvexCollider c;
            if (shape == "capsule")
            {
                var capsule = upright.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.5f;
                c = capsule;
            }
            else
            {
                var cylinder = upright.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.3f;
                cylinder.Height = 1.5f;
                c = cylinder;
            }
            c.Friction = 0f;
            c.Center = new Vector3(0f, 1f, 0f);
            var body = root.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.HoldHeight = true;
            body.UseGravity = false;
            bodies.Add(body);
        }
        for (int step = 0; step < 60; step++)
        {
            foreach (var b in bodies) b.Velocity = Vector3.Zero;
            Step();
        }

        Assert.True(lost == 0, $"{lost} of {poses} bodies came out of a step as not a number");
        Assert.All(bodies, b => Assert.Equal(0f, b.Transform.Position.Y));
    }
}
