/*
 * Checks how rigid bodies move, collide, rest and come and go with their objects. Tests place
 * colliders and bodies through the PhysicsScene helpers, set velocities, forces or constraints,
 * advance the clock, and compare transforms and velocities with hand-worked values. Frames run at
 * 60 a second while physics advances in fixed steps of 0.02 seconds, so one second holds about
 * fifty physics steps. Many tests turn gravity off, so that the effect under test is the only
 * thing that changes the motion.
 */
using System.Numerics;
using static CouchMonsters.Engine.Tests.Physics.PhysicsScene;

namespace CouchMonsters.Engine.Tests.Physics;

public class RigidbodyTests : PhysicsScene
{
    /// <summary>Sets the body's horizontal velocity every fixed step, keeping what gravity gives vertically.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Horizontal;
        /// <summary>
        /// Counts the fixed steps actually taken, so a test can work out the exact distance walked
        /// without assuming how many fit into a second.
        /// </summary>
        public int Steps;

        protected override void FixedUpdate()
        {
            Steps++;
            // The body must be on the same object as this behaviour.
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(Horizontal.X, rb.Velocity.Y, Horizontal.Z);
        }
    }

    [Fact]
    public void BodyFallsAndComesToRestOnTheFloor()
    {
        Floor(0.4f);
        var box = Body<BoxCollider>("Box", new Vector3(0, 3, 0));

        Seconds(0.5f);
        // Half a second of free fall from y = 3 covers about 1.2 units.
        Assert.True(box.Transform.Position.Y < 2f, "gravity moves the transform");
        Seconds(2.5f);

        // The box is one unit high, so its centre rests half a unit above the floor.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void BodyDrivenByHorizontalVelocityWalksTheDistanceAndStopsAtAWall()
    {
        Floor();
        var wall = Box("Wall", new Vector3(6.5f, 1, 0), new Vector3(1, 4, 10));
        wall.Friction = 0f;
        var player = Body<CapsuleCollider>("Player", new Vector3(0, 1, 0), c => c.Friction = 0f);
        player.Constraints = RigidbodyConstraints.FreezeRotation;
        // The body settles on the floor before the walker is added, so the distance measured from
        // here is walking only.
        Seconds(0.5f);
        float start = player.Transform.Position.X;
        var walker = player.SceneObject.AddComponent<Walker>();
        walker.Horizontal = new Vector3(3, 0, 0);

        Seconds(1f);
        Assert.InRange(walker.Steps, 48, 51);
        // Each step covers 3 * 0.02 = 0.06 units, which makes 3 units over fifty steps.
        Assert.Equal(3f * 0.02f * walker.Steps, player.Transform.Position.X - start, 2);
        Assert.Equal(1f, player.Transform.Position.Y, 1);

        Seconds(3f);
        // The wall's near face is at x = 6 and the capsule stops a radius of 0.5 before it.
        // Unhindered, three more seconds would have added 9 units.
        Assert.Equal(5.5f, player.Transform.Position.X, 1);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, player.Transform.Rotation), 1);
    }

    [Fact]
    public void AHeldHeightOutlastsGravityAndAMoveFromCodeSetsANewOne()
    {
        Floor();
        // The cylinder's lower end hangs 0.5 above the floor and gravity stays on, so only the
        // held height keeps it up.
        var body = Body<CylinderCollider>("Walker", new Vector3(0f, 1f, 0f), c => { c.Radius = 0.3f; c.Height = 1f; });
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.HoldHeight = true;
        Seconds(1f);

        // Compared without a tolerance: the height must not drift at all.
        Assert.Equal(1f, body.Transform.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);

        // Assigning the transform replaces the held height, so the body stays at y = 2 instead of
        // returning to 1.
        body.Transform.Position = new Vector3(3f, 2f, 0f);
        Seconds(0.5f);
        Assert.Equal(new Vector3(3f, 2f, 0f), body.Transform.Position);
    }

    [Fact]
    public void AHeldBodyWalkedIntoASlopeStopsWhereTheSlopeMeetsItsFootInsteadOfSinkingIn()
    {
        // The foot is 0.2 above the ground; the slab's top rises at 20 degrees from x = 2, so it reaches the foot at
        // x = 2.55, and the walker's centre stops a radius before that.
        var slab = Box("Slope", Vector3.Zero, new Vector3(4f, 0.1f, 4f));
        slab.Transform.Rotation = Rotation.Euler(0f, 0f, 20f);
        // The slab's upper left corner is (-2, 0.05) from its centre. Adding the turned opposite
        // of that offset puts this corner at (2, 0), where the slope begins.
        slab.Transform.Position = new Vector3(2f, 0f, 0f) + Vector3.Transform(new Vector3(2f, -0.05f, 0f), slab.Transform.Rotation);
        // The cylinder's centre is 0.95 up and half its height is 0.75, which leaves the foot at
        // 0.2. The slope climbs that far in 0.2 / tan(20°) = 0.55 units.
        var body = Body<CylinderCollider>("Walker", new Vector3(0f, 0f, 0f), c => { c.Radius = 0.3f; c.Height = 1.5f; c.Center = new Vector3(0f, 0.95f, 0f); c.Friction = 0f; });
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.HoldHeight = true;
        body.UseGravity = false;
        body.SceneObject.AddComponent<Walker>().Horizontal = new Vector3(3f, 0f, 0f);
        // Two seconds at this speed would cover 6 units, so stopping near 2.25 is the slope's
        // doing.
        Seconds(2f);

        Assert.Equal(0f, body.Transform.Position.Y);
        Assert.InRange(body.Transform.Position.X, 2.55f - 0.3f - 0.1f, 2.55f - 0.3f + 0.1f);
    }

    [Fact]
    public void ExplosionPushesPiecesAwayFromItsCentreAndHarderWhenNearer()
    {
        World.Gravity = Vector3.Zero;
        var center = new Vector3(0, 0, 0);
        var near = Body<BoxCollider>("Near", new Vector3(1.5f, 0, 0), c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        var far = Body<BoxCollider>("Far", new Vector3(0, 0, -4), c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        // Its nearest face is 7.9 from the centre, beyond the radius of 7, so it must not move at
        // all.
        var outside = Body<BoxCollider>("Outside", new Vector3(-8, 0, 0), c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        var starts = new[] { near.Position, far.Position, outside.Position };

        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(350f, center, 7f, 0f);
        Step(10);

        Assert.True(Vector3.Dot(near.Transform.Position - starts[0], Vector3.UnitX) > 0.5f);
        Assert.True(Vector3.Dot(far.Transform.Position - starts[1], -Vector3.UnitZ) > 0.2f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(starts[2], outside.Transform.Position);
        // Force 350 for one 0.02 s step on 1 kg, scaled by (1 - 1.4 / 7) for the near face at 1.4.
        Assert.Equal(350f * 0.02f * 0.8f, near.Velocity.X, 2);
    }

    [Fact]
    public void UpwardModifierLiftsPiecesBesideTheBlast()
    {
        World.Gravity = Vector3.Zero;
        var piece = Body<SphereCollider>("Piece", new Vector3(2, 0, 0), c => c.Radius = 0.1f);

        piece.AddExplosionForce(10f, Vector3.Zero, 7f, upwardsModifier: 2f, ForceMode.Impulse);

        // No step has run, so the impulse must change the velocity at once.
        Assert.True(piece.Velocity.Y > 0f && piece.Velocity.X > 0f);
        // Equal parts are what a blast centre lowered by the modifier gives: from (0, -2, 0) to
        // the piece at (2, 0, 0) the direction is (2, 2, 0).
        Assert.Equal(piece.Velocity.X, piece.Velocity.Y, 3);
    }

    /// <summary>
    /// Impulse divides by mass (10 / 2 = 5) and VelocityChange ignores it (10). The continuous
    /// modes also multiply by the 0.02 step: Force gives 100 * 0.02 / 2 = 1 and Acceleration gives
    /// 100 * 0.02 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)]
    public void ForceModesChangeVelocityByTheExpectedAmount(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        World.Gravity = Vector3.Zero;
        var rb = Body<SphereCollider>("Ball", Vector3.Zero);
        rb.Mass = mass;

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Step(2); // the first fixed step of the fixture's clock runs on its second frame

        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void ForceActsForOneStepOnly()
    {
        World.Gravity = Vector3.Zero;
        var rb = Body<SphereCollider>("Ball", Vector3.Zero);

        rb.AddForce(new Vector3(50, 0, 0));
        // Five frames hold several fixed steps. One step of 50 on 1 kg adds 50 * 0.02 = 1, so a
        // force that lingered would show a higher speed.
        Step(5);

        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void PlaneConstrainedBodyStaysInItsPlaneAndTurnsOnlyAboutZ()
    {
        var rb = Body<BoxCollider>("Charge", new Vector3(0, 0, 3));
        rb.Constraints = RigidbodyConstraints.Plane2D;

        // The push along Z and the spin about X and Y below must be dropped, while the rest takes
        // effect.
        rb.AddForce(new Vector3(200, 600, 400));
        rb.AngularVelocity = new Vector3(3, 3, 3);
        Seconds(0.5f);

        var p = rb.Transform.Position;
        Assert.Equal(3f, p.Z, 4);
        Assert.True(p.X > 0.5f && p.Y > 1f);
        var e = rb.Transform.EulerAngles;
        // DeltaAngle treats an angle just under 360 as close to zero, which a plain comparison
        // would not.
        Assert.Equal(0f, Rotation.DeltaAngle(0f, e.X), 2);
        Assert.Equal(0f, Rotation.DeltaAngle(0f, e.Y), 2);
        Assert.True(MathF.Abs(Rotation.DeltaAngle(0f, e.Z)) > 10f);
    }

    [Fact]
    public void DragSlowsABodyAndNoneKeepsItsSpeed()
    {
        World.Gravity = Vector3.Zero;
        var dragged = Body<SphereCollider>("Dragged", Vector3.Zero);
        // Ten units apart, the two balls cannot touch and disturb each other's speed.
        var free = Body<SphereCollider>("Free", new Vector3(0, 10, 0));
        dragged.Drag = 1f;
        dragged.Velocity = free.Velocity = new Vector3(4, 0, 0);

        Seconds(1f);

        Assert.Equal(4f, free.Velocity.X, 3);
        // Fifty steps of 1 / (1 + 0.02).
        Assert.Equal(4f * MathF.Pow(1f / 1.02f, 50), dragged.Velocity.X, 2);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesAndFollowsItsTransform()
    {
        var rb = Body<BoxCollider>("Platform", new Vector3(0, 2, 0));
        rb.IsKinematic = true;

        rb.AddForce(new Vector3(0, 0, 500), ForceMode.Impulse);
        Seconds(0.5f);
        Assert.Equal(new Vector3(0, 2, 0), rb.Transform.Position);

        rb.Transform.Position = new Vector3(0, 2, 8);
        // Hands the new place to the physics world without a step, so the ray meets the near face
        // at 8 - 0.5 = 7.5. The Step afterwards must not pull the body back.
        Engine.Physics.SyncTransforms();
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        Step();
        Assert.Equal(new Vector3(0, 2, 8), rb.Transform.Position);
    }

    [Fact]
    public void KinematicBodyMovingAtItsVelocityPushesADynamicBody()
    {
        Floor(0.4f);
        var pusher = Body<BoxCollider>("Pusher", new Vector3(-3, 0.5f, 0));
        pusher.IsKinematic = true;
        var crate = Body<BoxCollider>("Crate", new Vector3(0, 0.5f, 0));

        pusher.Velocity = new Vector3(2, 0, 0);
        Seconds(3f);

        // Three seconds at 2 units a second lead from -3 to 3, unslowed by the crate.
        Assert.Equal(3f, pusher.Transform.Position.X, 1);
        // The pusher's front face ends at 3.5 and the crate's centre is half a unit further, at
        // about 4; the bound leaves a little room for contact error.
        Assert.True(crate.Transform.Position.X > 3.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void BodyCarriesCollidersOfItsChildrenAndDropsThemWhenItGoes()
    {
        World.Gravity = Vector3.Zero;
        var root = new SceneObject("Root");
        var child = new SceneObject("Part", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var part = child.AddComponent<SphereCollider>();
        // The body is added after the child's collider already exists and has to take it over.
        var rb = root.AddComponent<Rigidbody>();

        Assert.Same(rb, part.AttachedRigidbody);
        rb.Velocity = new Vector3(5, 0, 0);
        Seconds(1f);
        // After a second at speed 5 the part should be at (5, 0, 2), straight below this ray.
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 10, 2), -Vector3.UnitY, out var hit));
        Assert.Same(part, hit.Collider);

        // Only the body component goes. The collider stays in the world on its own, no longer
        // attached to anything.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(part.AttachedRigidbody);
        Assert.True(part.IsInWorld);
        Assert.Equal(0, World.BodyCount);
    }

    [Fact]
    public void BodyKeepsItsValuesAcrossDeactivation()
    {
        World.Gravity = Vector3.Zero;
        var rb = Body<SphereCollider>("Ball", Vector3.Zero);
        rb.Velocity = new Vector3(0, 0, 2);
        rb.SceneObject.SetActive(false);

        Assert.Equal(0, World.BodyCount);
        Seconds(1f);
        // The stored velocity must not move the object while it is switched off.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        rb.SceneObject.SetActive(true);
        Seconds(1f);
        // The velocity was never set again, so 2 units in one second show that it outlived the
        // deactivation.
        Assert.Equal(2f, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void CopiesOfATemplateBodyAreSeparateBodiesWithItsSettings()
    {
        Floor(0.4f);
        var template = SceneObject.CreateTemplate("Piece");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1);
        box.Friction = 0.9f;
        // The trigger must not hold the copies up: they rest on the box, whose half height of 1
        // gives the expected y.
        var trigger = template.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        template.AddComponent<Rigidbody>().Mass = 3f;
        Assert.Equal(1, World.ColliderCount); // the floor: a template never joins the world

        var a = EngineObject.Instantiate(template, new Vector3(-3, 2, 0), Quaternion.Identity, null);
        var b = EngineObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity, null);
        Seconds(3f);

        Assert.Equal(2, World.BodyCount);
        // The floor, plus a box and a sphere for each of the two copies.
        Assert.Equal(5, World.ColliderCount);
        foreach (var copy in new[] { a, b })
        {
            Assert.Equal(1f, copy.Transform.Position.Y, 1);
            Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.Mass);
            Assert.Equal(0.9f, copy.GetComponent<BoxCollider>()!.Friction);
            Assert.True(copy.GetComponent<SphereCollider>()!.IsTrigger);
        }
    }

    [Fact]
    public void RestingBodyThatGrowsWakesAndStandsOnItsNewSize()
    {
        Floor(0.4f);
        var ball = Body<SphereCollider>("Monster", new Vector3(0, 0.5f, 0));
        Seconds(3f);
        // The ball has to be asleep first, or the growth below would not show that a change of
        // scale wakes it.
        Assert.True(ball.IsSleeping);

        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        Seconds(2f);

        Assert.Equal(1f, ball.Transform.Position.Y, 1);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // Scaled to radius 1 and resting at y = 1, the ball has its top at 2, which is 3 below the
        // ray's start.
        Assert.Equal(3f, hit.Distance, 1);
    }

    [Fact]
    public void MassOfZeroIsRefusedWithAWarning()
    {
        var warnings = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Warning) warnings.Add(text); });
        var rb = Body<SphereCollider>("Ball", Vector3.Zero);

        rb.Mass = 0f;

        // The refused value leaves the earlier mass of 1 in place.
        Assert.Equal(1f, rb.Mass);
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SolidsOnLayersToldToIgnoreEachOtherPassThroughButTriggersStillSeeThem(bool ignore)
    {
        Floor();
        var shelf = Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f), layer: 6);
        // The zone shares the shelf's layer, so when the pair is ignored the crate falls through
        // the shelf but must still be reported here.
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 3f), layer: 6, trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var crate = Body<BoxCollider>("Crate", new Vector3(0f, 3f, 0f), c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        crate.SceneObject.Layer = 5;
        World.IgnoreLayerCollision(6, 5, ignore);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.Equal(ignore, World.GetIgnoreLayerCollision(5, 6));

        Seconds(2f);

        // On the shelf (top at 1.1) the crate's centre rests at 1.35; through it, on the floor, at 0.25.
        float y = crate.Transform.Position.Y, expected = ignore ? 0.25f : 1.35f;
        Assert.True(MathF.Abs(y - expected) < 0.05f, $"the crate rests at {y}, not {expected}");
        Assert.Contains("enter:Crate", log.Entries);
    }
}
