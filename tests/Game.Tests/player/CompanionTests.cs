using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The monster out with the player walks behind it at its side, goes round it rather than through it, and walking monsters keep clear of each other.</summary>
public class CompanionTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    // Nearer than this, the monster's body and the player's overlap.
    private const float TOUCH = PlayerScene.BODY_RADIUS + Monster.WALK_AVOID_RADIUS;

    /// <summary>The first monster of a saved team leaves home with the player, who then stands on the street.</summary>
    private Monster OutWith(params int[] team)
    {
        if (team.Length == 0) team = [0];
        var catalogue = new List<int>();
        foreach (int i in team) { catalogue.Add(i); catalogue.Add(i + 1); }
        return OutOnTheStreet(team, [.. catalogue]);
    }

    // Where the monster stands from the player's point of view: metres ahead (negative behind) and to the right.
    private static (float Ahead, float Right, float Distance) Seen(Monster monster)
    {
        var forward = Player.Transform.Forward with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var d = monster.Transform.Position - Player.Transform.Position;
        d.Y = 0f;
        return (Vector3.Dot(d, forward), Vector3.Dot(d, new Vector3(forward.Z, 0f, -forward.X)), d.Length());
    }

    [Fact]
    public void OutOfTheHouseTheCompanionComesToWaitBehindThePlayerAtItsRight()
    {
        var monster = OutWith();

        RunUntil(() => Seen(monster).Ahead < 0f && monster.GetComponent<NavAgent>()!.Velocity == Vector3.Zero, 1800);

        var (ahead, right, distance) = Seen(monster);
        Assert.True(ahead < -0.4f, $"the monster waits {ahead} m ahead");
        Assert.True(right > 0.3f, $"the monster waits {right} m to the right");
        Assert.InRange(distance, TOUCH, 2f);
    }

    [Fact]
    public void WhenThePlayerTurnsRoundOrBacksIntoItTheCompanionGoesRoundNeverThrough()
    {
        var monster = OutWith();
        RunUntil(() => Seen(monster).Ahead < 0f && monster.GetComponent<NavAgent>()!.Velocity == Vector3.Zero, 1800);

        // About turn: the monster now stands before the player and must get behind again.
        Player.Transform.Rotation = Player.Transform.Rotation * Rotation.Euler(0f, 180f, 0f);
        float closest = float.PositiveInfinity;
        int inFront = 0;
        for (int i = 0; i < 180; i++)
        {
            Step();
            var seen = Seen(monster);
            closest = MathF.Min(closest, seen.Distance);
            if (seen.Ahead > 0f) inFront++;
        }
        Assert.True(closest >= TOUCH - 0.05f, $"the monster came within {closest} m of the player");
        Assert.True(inFront < 45, $"the monster stood before the player for {inFront} frames");
        Assert.True(Seen(monster).Ahead < -0.4f);

        // Walking backwards into it: it keeps out of the player's body, behind.
        closest = float.PositiveInfinity;
        for (int i = 0; i < 120; i++)
        {
            Player.Transform.Position -= Vector3.Normalize(Player.Transform.Forward with { Y = 0f }) * 0.03f;
            Step();
            closest = MathF.Min(closest, Seen(monster).Distance);
        }
        Assert.True(closest >= TOUCH - 0.05f, $"the monster came within {closest} m of the player walking back");
        Assert.True(Seen(monster).Ahead < 0f);
    }

    // The street's life again, with only its passers-by (the trainers would stop a walk for a fight): where the first stands.
    private Vector3 PasserByAlone()
    {
        var life = Game.map!.Transform.Find("streetLife")!;
        life.SceneObject.SetActive(true);
        for (int i = 0; i < life.ChildCount; i++)
        {
            var child = life.GetChild(i).SceneObject;
            if (!child.Name.StartsWith("Passer", StringComparison.Ordinal)) child.SetActive(false);
        }
        var passer = life.Find("Passer0")!;
        Assert.NotNull(passer.SceneObject.GetComponent<NavBody>());
        return passer.Position;
    }

    [Fact]
    public void ThePlayerWalkingStraightAtAPasserByGlidesRoundIt()
    {
        OutWith();
        var at = PasserByAlone();
        Player.Transform.Position = new Vector3(at.X, Player.Transform.Position.Y, at.Z - 3f);
        Player.Transform.LocalEulerAngles = new Vector3(PlayerOutState.X_ROTATION, 0f, 0f);
        Step();

        float closest = float.PositiveInfinity;
        Runtime.Keys.Set(Key.W, true);
        for (int frame = 0; frame < 240; frame++)
        {
            Step();
            var d = Player.Transform.Position - at;
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        Runtime.Keys.Set(Key.W, false);

        // Walking head on at full speed, the upright capsules sink up to a few centimetres into each other before the
        // player slides off; going through would bring the two together.
        Assert.True(closest >= StreetLife.PASSER_RADIUS + PlayerScene.BODY_RADIUS - 0.04f, $"the player came within {closest} m of the passer-by");
        Assert.True(Player.Transform.Position.Z > at.Z - 1.5f, $"the player stopped {at.Z - Player.Transform.Position.Z} m short of the passer-by");
    }

    [Fact]
    public void TheCompanionWalksRoundAPasserByOnItsWayNeverThrough()
    {
        var monster = OutWith();
        RunUntil(() => Seen(monster).Ahead < 0f && monster.GetComponent<NavAgent>()!.Velocity == Vector3.Zero, 1800);
        var at = PasserByAlone();
        // The player stands past the passer-by, facing on along the street: the straight way to its side runs through it.
        Player.Transform.SetPositionAndRotation(at + new Vector3(0f, 0f, 3.5f), Rotation.Euler(0f, 0f, 0f));
        Player.Transform.Position += new Vector3(-Monster.FOLLOW_SIDE_OFFSET, 0f, 0f);
        monster.Transform.Position = at - new Vector3(0f, 0f, 3f);
        monster.ActivateOut(Player.stateManager.outState.followPoint);
        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 480; frame++)
        {
            Step();
            var d = monster.Transform.Position - at;
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }

        Assert.True(closest >= StreetLife.PASSER_RADIUS + Monster.WALK_AVOID_RADIUS - 0.02f, $"the monster came within {closest} m of the passer-by");
        var past = monster.Transform.Position - at;
        Assert.True(past.Z > 1f && past.Z < 4f, $"the monster stopped {past.Z} m along the street from the passer-by at {at}, monster {monster.Transform.Position} player {Player.Transform.Position}");
    }

    [Fact]
    public void MonstersSentWalkingToOnePointWalkRoundEachOtherAndNeverOverlap()
    {
        OutWith(0, 2, 4, 6, 8, 10);
        var follow = Player.stateManager.outState.followPoint;
        foreach (var m in Player.monsters)
        {
            m.Transform.Position = Player.Transform.Position + Player.Transform.Forward * 4f + Player.Transform.Right * (m.index - 5) * 0.4f;
            m.ActivateOut(follow);
        }
        float closest = float.PositiveInfinity;

        for (int frame = 0; frame < 600; frame++)
        {
            Step();
            if (frame < 30) continue;
            for (int i = 0; i < Player.monsters.Count; i++)
                for (int j = i + 1; j < Player.monsters.Count; j++)
                {
                    var d = Player.monsters[i].Transform.Position - Player.monsters[j].Transform.Position;
                    closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
                }
        }

        Assert.True(closest >= 2f * Monster.WALK_AVOID_RADIUS - 0.1f, $"two monsters came within {closest} m of each other");
        foreach (var m in Player.monsters)
            Assert.True(m.GetComponent<NavAgent>()!.Velocity.Length() < Monster.WALK_SPEED_THRESHOLD, $"{m.Name} is still walking");
    }
}
