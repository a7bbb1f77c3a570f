/*
 * Runs small physics scenes and checks what is reported when colliders meet a trigger zone or
 * touch. Most tests get a zone and a player capsule from one helper, which also switches gravity
 * off, then set a velocity or start position, let some seconds pass and compare the logs kept on
 * both sides. Log entries pair the kind of event with the other object's name, so comparing the
 * whole list checks order and repeats together. Several tests also look at the state right after a
 * change, before more time passes.
 */
using System.Numerics;
using static CouchMonsters.Engine.Tests.Physics.PhysicsScene;

namespace CouchMonsters.Engine.Tests.Physics;

public class TriggerTests : PhysicsScene
{
    /// <summary>A trigger zone with a log, and a "Player"-tagged capsule body with a log standing beside it.</summary>
    private (ContactLog Zone, ContactLog Player, Rigidbody Body) ZoneAndPlayer(float playerX = -5f)
    {
        // Without gravity the capsule keeps its height, level with the zone, and moves only when a
        // test gives it a velocity.
        World.Gravity = Vector3.Zero;
        var zone = Box("Shop", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var player = Body<CapsuleCollider>("Player", new Vector3(playerX, 1, 0));
        // The tag is what TagProbe reads, while the log entries carry the object's name; here both
        // happen to be "Player".
        player.SceneObject.Tag = "Player";
        var playerLog = player.SceneObject.AddComponent<ContactLog>();
        return (zoneLog, playerLog, player);
    }

    [Fact]
    public void PlayerWalkingThroughATriggerEntersOnceAndLeavesOnce()
    {
        var (zone, player, body) = ZoneAndPlayer();
        string? tagSeen = null;
        // The probe has to be attached before time runs or it would miss the enter. The ??= keeps
        // only the first tag seen.
        zone.SceneObject.AddComponent<TagProbe>().Seen = t => tagSeen ??= t;

        // From x = -5 at speed 4 for 3 seconds the body ends at x = 7, so it crosses the whole
        // zone around the origin.
        body.Velocity = new Vector3(4, 0, 0);
        Seconds(3f);

        Assert.Equal(new[] { "enter:Player", "exit:Player" }, zone.Entries);
        Assert.Equal(new[] { "enter:Shop", "exit:Shop" }, player.Entries);
        Assert.Equal("Player", tagSeen);
        Assert.Equal(0, World.TriggerPairCount);
    }

    [Fact]
    public void BodyPassesThroughATriggerWithoutTouchingIt()
    {
        var (zone, _, body) = ZoneAndPlayer();

        body.Velocity = new Vector3(4, 0, 0);
        Seconds(3f);

        // A solid contact would slow the body and log a "hit:" entry, so unchanged speed and no
        // such entry show that the zone never pushed back.
        Assert.Equal(4f, body.Velocity.X, 3);
        Assert.DoesNotContain(zone.Entries, e => e.StartsWith("hit:", StringComparison.Ordinal));
    }

    [Fact]
    public void BodyRestingInsideATriggerStaysEnteredWhileItSleeps()
    {
        // The body starts in the middle of the zone with no velocity, so the enter must come from
        // the overlap alone, and falling asleep must not look like leaving.
        var (zone, _, body) = ZoneAndPlayer(playerX: 0f);

        Seconds(4f);

        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "enter:Player" }, zone.Entries);
    }

    [Theory]
    [InlineData("player deactivated")]
    [InlineData("player collider disabled")]
    [InlineData("player destroyed")]
    [InlineData("zone disabled")]
    [InlineData("zone made solid")]
    public void ColliderSwitchedOffInsideATriggerLeavesAtOnce(string how)
    {
        var (zone, player, body) = ZoneAndPlayer(playerX: 0f);
        Seconds(0.2f);
        Assert.Equal(new[] { "enter:Player" }, zone.Entries);

        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        // No time passes between this change and the next two asserts, so the exit must be raised
        // by the change itself, not by a later step. The default case is "zone made solid".
        switch (how)
        {
            case "player deactivated": body.SceneObject.SetActive(false); break;
            case "player collider disabled": body.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case "player destroyed": EngineObject.DestroyImmediate(body.SceneObject); break;
            case "zone disabled": zoneCollider.Enabled = false; break;
            default: zoneCollider.IsTrigger = false; break;
        }

        Assert.Equal(0, World.TriggerPairCount);
        Assert.Equal(new[] { "enter:Player", "exit:Player" }, zone.Entries);
        Seconds(0.5f);
        // A zone made solid now collides with the player inside it and may log hits and partings.
        // Those are filtered out; the count of 2 shows that no further enter or exit followed.
        Assert.Equal(2, zone.Entries.Count(e => !e.StartsWith("hit:", StringComparison.Ordinal) && !e.StartsWith("part:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TriggerOnAChildOfABodyReportsToTheChildAndToTheBody()
    {
        World.Gravity = Vector3.Zero;
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<ContactLog>();
        var root = new SceneObject("Droppable");
        root.Transform.Position = new Vector3(0, 0, -6);
        // The collider sits on the child and the Rigidbody on its parent. The zone names the child
        // that holds the collider, yet both objects hear of the enter.
        var sensor = new SceneObject("Sensor", root.Transform);
        sensor.AddComponent<SphereCollider>();
        var sensorLog = sensor.AddComponent<ContactLog>();
        var rootLog = root.AddComponent<ContactLog>();
        // From z = -6 at speed 4, 1.5 seconds bring the sensor to z = 0, the middle of the zone,
        // so an enter is due but no exit yet.
        root.AddComponent<Rigidbody>().Velocity = new Vector3(0, 0, 4);

        Seconds(1.5f);

        Assert.Equal(new[] { "enter:Sensor" }, zone.Entries);
        Assert.Equal(new[] { "enter:Zone" }, sensorLog.Entries);
        Assert.Equal(new[] { "enter:Zone" }, rootLog.Entries);
    }

    [Fact]
    public void StaticCollidersInsideAStaticTriggerReportNothing()
    {
        World.Gravity = Vector3.Zero;
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).SceneObject.AddComponent<ContactLog>();
        Box("Crate", Vector3.Zero, Vector3.One);

        Seconds(0.5f);

        Assert.Empty(zone.Entries);
    }

    [Fact]
    public void FallingBoxReportsOneContactToBothSidesAndThePartingWhenRemoved()
    {
        var floor = Floor(0.4f).SceneObject.AddComponent<ContactLog>();
        var box = Body<BoxCollider>("Crate", new Vector3(0, 2, 0));
        var crate = box.SceneObject.AddComponent<ContactLog>();

        Seconds(3f);
        // Three seconds leave time to fall and lie on the floor; a single entry per side means
        // that a lasting contact isn't reported again.
        Assert.Equal(new[] { "hit:Floor" }, crate.Entries);
        Assert.Equal(new[] { "hit:Crate" }, floor.Entries);

        box.SceneObject.SetActive(false);
        Assert.Equal(new[] { "hit:Crate", "part:Crate" }, floor.Entries);
    }

    [Fact]
    public void FailingTriggerHandlerIsLoggedAndTheOtherSideStillHears()
    {
        // With this off, an exception from a hook goes to the log, where the listener below
        // collects it, and doesn't end the test.
        Runtime.ThrowOnHookException = false;
        var errors = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Error) errors.Add(text); });
        var (zone, player, body) = ZoneAndPlayer(playerX: 0f);
        zone.SceneObject.AddComponent<TagProbe>().Seen = _ => throw new InvalidOperationException("boom");

        Seconds(0.2f);

        Assert.Single(errors);
        Assert.Equal(new[] { "enter:Shop" }, player.Entries);
        Assert.Equal(new[] { "enter:Player" }, zone.Entries);
    }

    private sealed class TagProbe : Behaviour
    {
        /// <summary>
        /// Starts as a handler that does nothing, so a trigger event before a test assigns its own
        /// is harmless.
        /// </summary>
        public Action<string> Seen = _ => { };

        protected override void OnTriggerEnter(Collider other) => Seen(other.Tag);
    }
}
