/*
 * Plays the street part of the game through the test harness and checks walking and turning, the
 * panels offered for what the screen centre points at, the staging of a fight, collisions along
 * the street, and the ways home and into the arena. Tests start with OutOnTheStreet, because InAim
 * and Aimed place targets relative to the camera, which must already stand on the street. After a
 * target is placed or changed, a few frames have to run before the aim notices it and the HUD
 * opens or closes a panel. Player, camera and out state are reached through static properties, so
 * the tests act on the game built last.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class PlayerOutStateTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    private static PlayerOutState Out => Player.stateManager.outState;

    private MenuGame Hud => Game.menuGame;

    private static Camera Eye => BVBehaviour.cam.bvCamera;

    private Vector2 Centre => new(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);

    /// <summary>One test monster taken out: the player stands on the street in the out state with it following.</summary>
    private void OutOnTheStreet()
    {
        // Goes to the harness's overload with arguments; the five frames after it let the player
        // and the camera settle before positions are read.
        OutOnTheStreet([0], [0]);
        Step(5);
    }

    /// <summary>A target with a half-metre collider on the screen-centre ray, <paramref name="distance"/> from the camera.</summary>
    private SceneObject InAim(float distance, string name = "Target")
    {
        // The collider is centred on the ray, so its near face is about a quarter of a metre
        // closer than the distance asked for: a target at 7.5 is met at about 7.25.
        var eye = Eye.Transform;
        var o = new SceneObject(name, Game.trash);
        o.Transform.Position = eye.Position + eye.Forward * distance;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // Present but switched off, so an outline found enabled later was switched on by the aim.
        o.AddComponent<Outline>().Enabled = false;
        return o;
    }

    /// <summary>
    /// Leaves out the vertical part, so gravity or the downward tilt of the view does not count as
    /// walking.
    /// </summary>
    private static float HorizontalSpeed => new Vector2(Player.rigidbody!.Velocity.X, Player.rigidbody.Velocity.Z).Length();

    /// <summary>
    /// Speed along the player's heading laid flat: positive forwards, negative backwards, zero for
    /// a purely sideways slide.
    /// </summary>
    private static float Along => Vector3.Dot(Player.rigidbody!.Velocity, Vector3.Normalize(Player.Transform.Forward with { Y = 0f }));

    /// <summary>
    /// The drag is a fraction of the screen height. Speed grows evenly from the dead zone at 0.01
    /// to full at 0.085, so 0.0475 gives (0.0475 - 0.01) / 0.075 = 0.5. Longer drags stay at full
    /// speed, and a downward drag walks backwards.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0f)]
    [InlineData(0.0099f, 0f)]
    [InlineData(0.0475f, 0.5f)]
    [InlineData(0.085f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.085f, -1f)]
    public void AVerticalDragWalksOnlyPastTheDeadZoneAndReachesFullSpeedAtEightAndAHalfPercent(float fraction, float part)
    {
        OutOnTheStreet();
        // The player is pitched down by X_ROTATION, so the level part of its speed is the full
        // speed times the cosine of that angle.
        float full = Out.speed * MathF.Cos(PlayerOutState.X_ROTATION * MathF.PI / 180f);

        Finger.Press(Centre);
        Finger.MoveTo(Centre + new Vector2(0f, fraction * Runtime.ScreenHeight));

        Assert.Equal(part * full, Along, 2);
        // Equal to the size of the speed along the heading, which rules out a sideways drift as
        // well.
        Assert.Equal(MathF.Abs(part) * full, HorizontalSpeed, 2);
        Assert.Equal(part != 0f, Player.animator!.GetBool(Player.ANIM_WALK));
    }

    [Fact]
    public void ThePlayersStopAndStartMoveDriveTheOutStatesWalk()
    {
        OutOnTheStreet();
        Finger.Press(Centre);
        Finger.MoveTo(Centre + new Vector2(0f, 0.2f * Runtime.ScreenHeight));
        Assert.True(HorizontalSpeed > 1f, "the drag set the player walking");

        Player.StopMove();
        Assert.Equal(0f, HorizontalSpeed, 3);
        Assert.False(Player.animator!.GetBool(Player.ANIM_WALK));

        Player.StartMove();
        // StartMove brings back the animation but gives no speed by itself, and no frame has
        // passed in which the held finger could.
        Assert.Equal(0f, HorizontalSpeed, 3);
        Assert.True(Player.animator!.GetBool(Player.ANIM_WALK));
    }

    [Fact]
    public void LiftingTheFingerStopsTheWalkAndItsAnimation()
    {
        OutOnTheStreet();
        var start = Player.Transform.Position;
        Finger.Press(Centre);
        Finger.MoveTo(Centre + new Vector2(0f, 0.2f * Runtime.ScreenHeight));
        // Held still, the finger keeps the walk going.
        Step(30);
        // Still full speed after half a second without finger movement: the walk follows the
        // distance from where the finger went down, not its latest motion.
        Assert.Equal(Out.speed * MathF.Cos(PlayerOutState.X_ROTATION * MathF.PI / 180f), HorizontalSpeed, 2);
        var walked = Player.Transform.Position;
        Assert.True(Vector3.Distance(start, walked) > 1.5f, "the player walked while the finger was held");

        Finger.Release();
        // The ten frames would reveal a player who keeps gliding; the position may drift by less
        // than 0.1.
        Step(10);

        Assert.Equal(0f, HorizontalSpeed, 3);
        Assert.False(Player.animator!.GetBool(Player.ANIM_WALK));
        Assert.True(Vector3.Distance(walked, Player.Transform.Position) < 0.1f, "the player stopped when the finger was lifted");
    }

    [Fact]
    public void ADragToTheRightTurnsRightByAnEighthOfADegreePerScaledPixel()
    {
        OutOnTheStreet();
        float yaw = Player.Transform.LocalEulerAngles.Y;
        // Pixels are divided by the screen's height relative to the reference height, so the same
        // share of the screen turns equally far. At a scale of 1 the 100 pixels turn 12.5 degrees,
        // at a scale of 2 they turn 6.25.
        float scale = Runtime.ScreenHeight / BVBehaviour.REFERENCE_HEIGHT;

        Finger.Press(Centre);
        Finger.MoveTo(Centre + new Vector2(100f, 0f));

        float turned = Player.Transform.LocalEulerAngles.Y - yaw;
        // Undoes the wrap at 360: going from 355 to 7.5 reads as -347.5 and becomes 12.5.
        if (turned < -180f) turned += 360f;
        Assert.Equal(100f / scale * 0.125f, turned, 2);
        Assert.Equal(PlayerOutState.X_ROTATION, Player.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void TheKeysWalkAtFullSpeedTurnAndStopWhenLetGo()
    {
        OutOnTheStreet();
        float full = Out.speed * MathF.Cos(PlayerOutState.X_ROTATION * MathF.PI / 180f);

        Runtime.Keys.Set(Key.W, true);
        Step(2);
        Assert.Equal(full, Along, 2);
        // Forward is let go and back pressed before the same frame, so the walk must reverse
        // without needing a stop in between.
        Runtime.Keys.Set(Key.W, false);
        Runtime.Keys.Set(Key.Down, true);
        Step(2);
        Assert.Equal(-full, Along, 2);
        Runtime.Keys.Set(Key.Down, false);
        Step();
        Assert.Equal(0f, HorizontalSpeed, 3);
        Assert.False(Player.animator!.GetBool(Player.ANIM_WALK));

        float yaw = Player.Transform.LocalEulerAngles.Y;
        Runtime.Keys.Set(Key.A, true);
        Step(30);
        Runtime.Keys.Set(Key.A, false);
        Step();
        float turned = Player.Transform.LocalEulerAngles.Y - yaw;
        // A left turn through zero reads as positive: from 10 to 325 gives 315, which becomes -45.
        if (turned > 180f) turned -= 360f;
        // Half a second of the key should turn 45 degrees to the left, a rate of 90 a second, with
        // one degree of slack either way.
        Assert.InRange(turned, -46f, -44f);
    }

    /// <summary>
    /// The distances lie either side of the limit even after allowing for the collider's depth: the
    /// near face is at about 7.25 in the first case and 8.35 in the second.
    /// </summary>
    [Theory]
    [InlineData(7.5f, true)]
    [InlineData(8.6f, false)]
    public void ATrainerIsOfferedOnlyWithinEightUnitsOfTheCamera(float distance, bool offered)
    {
        OutOnTheStreet();
        var trainer = InAim(distance).AddComponent<Duo>();
        Step(2);

        Assert.Equal(offered, Hud.menuAgro.SceneObject.ActiveSelf);
        Assert.Equal(offered ? trainer : null, Hud.menuAgro.selectedEnemy);
    }

    [Fact]
    public void AimingAtATrainersBodyOffersItsChallenge()
    {
        OutOnTheStreet();
        // The collider sits on the trainer's body, a child of the trainer itself.
        var trainer = new SceneObject("Trainer", Game.trash).AddComponent<Duo>();
        var body = InAim(4f, "Body");
        // Parented after it was placed, and it must keep its place in the world, or it would leave
        // the ray.
        body.Transform.SetParent(trainer.Transform, true);
        // The outline sits on the body, so the trainer has to be given it by hand.
        trainer.outline = body.GetComponent<Outline>();
        Step(2);

        Assert.True(Hud.menuAgro.SceneObject.ActiveSelf, "aiming at the trainer's body opened no challenge");
        Assert.Same(trainer, Hud.menuAgro.selectedEnemy);
    }

    /// <summary>
    /// The box stands on the ground instead of being centred on the ray, so its own shape has to
    /// reach into the aim. Looking 7 degrees down from 1.8 m, the ray is still about 1.6 m up at
    /// 1.5 m ahead and about 0.9 m up at 7.5 m.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(7.5f)]
    public void AStreetBoxStandingOnTheGroundIsInTheAimFromNearAndFar(float distance)
    {
        OutOnTheStreet();
        var eye = Eye.Transform;
        // Flattened and normalised, so the distance is measured along the ground and not along the
        // tilted view.
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0f });
        var spot = new SceneObject("Spot", Game.trash).Transform;
        spot.Position = new Vector3(eye.Position.X, Player.Transform.Position.Y, eye.Position.Z) + ahead * distance;
        var box = StreetLife.BuildBox("Box", spot, MapThemes.Village);
        Step(2);

        Assert.True(Hud.menuBox.SceneObject.ActiveSelf, $"a box {distance} m ahead is not in the aim");
        Assert.Same(box, Hud.menuBox.selectedBox);
    }

    // A kid trainer is 1.25 m tall: the walking view looks 7 degrees down from 1.8 m, so from nearer than about 4 m the
    // centre ray passed over its head and the challenge could not be offered to a player standing in front of it.
    [Theory]
    [InlineData(PersonBuild.Kid, 1.2f)]
    [InlineData(PersonBuild.Kid, 1.6f)]
    [InlineData(PersonBuild.Kid, 3f)]
    [InlineData(PersonBuild.Kid, 7f)]
    [InlineData(PersonBuild.Sturdy, 1.2f)]
    [InlineData(PersonBuild.Sturdy, 7f)]
    [InlineData(PersonBuild.Slim, 1.2f)]
    public void AStreetTrainerOfEveryBuildIsInTheAimFromNearAndFar(PersonBuild build, float distance)
    {
        OutOnTheStreet();
        var eye = Eye.Transform;
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0f });
        // Below the camera at the height of the player's feet, then out along the ground, so a
        // short trainer stands as low as it would on the street.
        var at = new Vector3(eye.Position.X, Player.Transform.Position.Y, eye.Position.Z) + ahead * distance;
        var trainer = StreetLife.Trainer("Trainer", Game.trash!, at, Quaternion.Identity, build, [0]);
        trainer.isStatic = true;
        Step(2);

        Assert.True(Hud.menuAgro.SceneObject.ActiveSelf, $"a {build} trainer {distance} m ahead is not in the aim");
        Assert.Same(trainer, Hud.menuAgro.selectedEnemy);
    }

    [Fact]
    public void AKnockedOutTrainerOffersNoPanel()
    {
        OutOnTheStreet();
        var trainer = InAim(4f).AddComponent<Duo>();
        // The trainer is alive for this first frame, so the panel can open. It is then closed by
        // hand, and the frames that follow must not open it again although the trainer is still on
        // the ray.
        Step();
        trainer.isAlive = false;
        trainer.Deselect();
        Hud.DeactivateMenuAgro();
        Step(3);

        Assert.False(Hud.menuAgro.SceneObject.ActiveSelf);
        Assert.False(Hud.menuBox.SceneObject.ActiveSelf || Hud.menuArticle.SceneObject.ActiveSelf || Hud.menuNurse.SceneObject.ActiveSelf);
        Assert.False(trainer.outline!.Enabled);
    }

    /// <summary>
    /// Rows list the components given to one target and the single panel that must win. The second
    /// row shows that a knocked-out trainer does not block what is behind it in the order: the box
    /// opens.
    /// </summary>
    [Theory]
    [InlineData("trainer,box,article,nurse", "agro")]
    [InlineData("deadTrainer,box,article", "box")]
    [InlineData("box,article,nurse", "box")]
    [InlineData("article,nurse", "article")]
    [InlineData("nurse", "nurse")]
    public void WithSeveralThingsInOneTargetTheTrainerComesFirstThenTheBoxTheArticleAndTheNurse(string parts, string opened)
    {
        OutOnTheStreet();
        var target = InAim(4f);
        var trainerHolder = target;
        foreach (var part in parts.Split(','))
        {
            switch (part)
            {
                // The trainer sits above what is hit: it is looked up on the target's ancestors too.
                case "trainer":
                case "deadTrainer":
                    var parent = new SceneObject("Trainer", Game.trash);
                    target.Transform.SetParent(parent.Transform, true);
                    var duo = parent.AddComponent<Duo>();
                    target.AddComponent<Selectable>();
                    // A trainer stands once its set-up has run; a knocked-out one has fallen since.
                    Step();
                    // Set after the frame above, since setting the trainer up comes first and the
                    // knock-out must outlast it.
                    duo.isAlive = part == "trainer";
                    // The frame above may already have opened the trainer's panel while it was
                    // alive; closing it lets the final frames alone decide the result.
                    Hud.DeactivateAimedMenus();
                    break;
                case "box": target.AddComponent<Box>(); break;
                case "article": target.AddComponent<Article>(); break;
                case "nurse": target.AddComponent<Nurse>(); break;
            }
        }
        Step(3);

        // The whole list is compared, so a second panel left open fails the test just as a wrong
        // one does.
        Assert.Equal([opened], OpenPanels());
    }

    // The aimed panels open now, by the name of what they answer.
    private List<string> OpenPanels()
    {
        // Filled in a fixed order, so an expected list can be compared directly, whatever the
        // order in which the panels opened.
        var open = new List<string>();
        if (Hud.menuAgro.SceneObject.ActiveSelf) open.Add("agro");
        if (Hud.menuBox.SceneObject.ActiveSelf) open.Add("box");
        if (Hud.menuArticle.SceneObject.ActiveSelf) open.Add("article");
        if (Hud.menuNurse.SceneObject.ActiveSelf) open.Add("nurse");
        return open;
    }

    // Aiming from one thing straight onto another used to open the second panel over the first one, which stayed: a
    // box's panel left on top of a trainer's took the press of fight and broke the box instead.
    [Theory]
    [InlineData("box", "trainer", "agro")]
    [InlineData("trainer", "box", "box")]
    [InlineData("article", "trainer", "agro")]
    [InlineData("nurse", "article", "article")]
    [InlineData("box", "other", "")]
    public void AimingFromOneThingOntoAnotherLeavesOnlyTheNewOnesPanelOpen(string first, string then, string opened)
    {
        OutOnTheStreet();
        Aimed(first, 4f);
        Step(2);
        // The second target is placed nearer on the same ray and covers the first, so the aim
        // jumps from one to the other without passing over empty space.
        Aimed(then, 2f);
        Step(3);

        Assert.Equal(opened == "" ? [] : [opened], OpenPanels());
        // A closed panel must also let go of its target, or a later press could act on something
        // no longer aimed at.
        if (opened != "agro") Assert.Null(Hud.menuAgro.selectedEnemy);
        if (opened != "box") Assert.Null(Hud.menuBox.selectedBox);
    }

    // Something to aim at on the centre ray: a trainer, a box, an article, the nurse or a selectable that offers nothing.
    private void Aimed(string what, float distance)
    {
        // Named after its kind; the component added below decides which panel answers, and a bare
        // Selectable is hit by the ray but answered by none.
        var o = InAim(distance, what);
        switch (what)
        {
            case "trainer": o.AddComponent<Duo>(); break;
            case "box": o.AddComponent<Box>(); break;
            case "article": o.AddComponent<Article>(); break;
            case "nurse": o.AddComponent<Nurse>(); break;
            default: o.AddComponent<Selectable>(); break;
        }
    }

    [Fact]
    public void AimingAwayClosesThePanelAndForgetsTheTarget()
    {
        OutOnTheStreet();
        var box = InAim(4f).AddComponent<Box>();
        Step(2);
        Assert.Same(box, Hud.menuBox.selectedBox);

        // Switching the target off empties the ray without turning the player, so the change comes
        // from the aim alone.
        box.SceneObject.SetActive(false);
        Step(2);

        Assert.False(Hud.menuBox.SceneObject.ActiveSelf);
        Assert.Null(Hud.menuBox.selectedBox);
    }

    [Fact]
    public void AimingFromOneTrainerToAnotherMovesTheHighlightAndKeepsThePanelOpen()
    {
        OutOnTheStreet();
        var first = InAim(4f, "First").AddComponent<Duo>();
        Step(2);
        Assert.True(first.outline!.Enabled);

        var second = InAim(3f, "Second").AddComponent<Duo>();
        // Checked on each of the three frames, because a panel that closed and opened again would
        // look right at the end.
        for (int i = 0; i < 3; i++)
        {
            Step();
            Assert.True(Hud.menuAgro.SceneObject.ActiveSelf, "the panel closed on frame " + i);
        }

        Assert.Same(second, Hud.menuAgro.selectedEnemy);
        Assert.False(first.outline.Enabled);
        Assert.True(second.outline!.Enabled);
    }

    [Fact]
    public void TheChallengeIgnoresTouchesDuringItsSlowMotionThenTheClockIsExactlyOneAndTheFightIsStaged()
    {
        OutOnTheStreet();
        var trainer = InAim(4f).AddComponent<Duo>();
        // A trainer added by hand gets its monster here, since the challenge moves that monster to
        // the arena's enemy spot.
        trainer.monster = EngineObject.Instantiate(MonsterFixtures.Template(2), Game.trash);
        Step(2);

        Press(Hud.menuAgro.bFight);

        Assert.Equal(ControlState.None, Player.controlState);
        Assert.False(Hud.menuAgro.SceneObject.ActiveSelf);
        Assert.False(Hud.buttonHome.SceneObject.ActiveSelf);
        Assert.True(Game.map!.fightingArea.SceneObject.ActiveSelf);
        // Remembered before the drag, which must not turn the player while control is None.
        var rotation = Player.Transform.Rotation;
        Finger.Drag(Centre, Centre + new Vector2(200f, 300f), frames: 10);
        Assert.Equal(rotation, Player.Transform.Rotation);
        // The upper bound sits just under 1, so this also proves that the slow motion is still
        // running after the drag.
        Assert.InRange(Runtime.TimeScale, PlayerOutState.SLOW_MOTION_SCALE, 0.9999f);

        // An exact comparison on purpose: a clock that stopped at nearly 1 would leave the game
        // running slightly slow, and this wait would not be met.
        RunUntil(() => Runtime.TimeScale == 1f, maxFrames: 60 * 5);
        // Ten more frames give the monsters time to be on their spots and show that the clock
        // stays at 1.
        Step(10);

        Assert.Equal(1f, Runtime.TimeScale);
        var monster = Player.selectedMonster!;
        Assert.Equal(MonsterState.Fight, monster.state);
        Assert.Equal(MonsterState.Fight, trainer.monster.state);
        Assert.True(Vector3.Distance(Game.map.fightingArea.enemySpot.Position, trainer.monster.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(Game.map.fightingArea.monsterSpot.Position, monster.Transform.Position) < 0.01f);
        Assert.False(trainer.outline!.Enabled);
    }

    [Theory]
    [InlineData(-13.3f, 5f, 90f)]
    [InlineData(-13.35f, 5f, 90f)]
    [InlineData(-13.3f, 9f, 60f)]
    [InlineData(-13.3f, 13f, 120f)]
    public void StandingStillAgainstTheStreetsEdgeKeepsTheBodyWhole(float x, float z, float yaw)
    {
        // Standing still a few centimetres from the street's right edge and facing it, the body used to come out of a
        // physics step as not a number (the monkey met it). The physics guard puts a bad body back and warns once:
        // the warning is what shows the fault.
        OutOnTheStreet();
        var body = Player.rigidbody!;
        // A yaw of 90 faces along +X, straight at the edge; 60 and 120 face it 30 degrees to
        // either side.
        Player.Transform.SetPositionAndRotation(new Vector3(x, 0f, z), Rotation.Euler(PlayerOutState.X_ROTATION, yaw, 0f));
        for (int i = 0; i < 60; i++)
        {
            // Cleared before each frame, so whatever moves the body comes from the physics step
            // itself and not from walking.
            body.Velocity = Vector3.Zero;
            Step();
        }

        Assert.Equal(0, Count("not a number"));
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), Player.Transform.Position) < 0.1f, $"the player moved to {Player.Transform.Position}");
    }

    // Obstacles across the street 2 m ahead of the player, who walks at them for two seconds. The player keeps its
    // height and its line, and stops with its centre where its body meets the obstacle (a body's radius short of a
    // face, or where a slope rises to the body's foot), or walks over a kerb (no stop given).
    [Theory]
    [InlineData("block", 0.3f, 0f, -PlayerScene.BODY_RADIUS)]
    [InlineData("wall", 3f, 0f, -PlayerScene.BODY_RADIUS)]
    [InlineData("ramp", 0.6f, 20f, 0.387f)]
    [InlineData("kerb", 0.14f, 0f, float.NaN)]
    public void WalkingAtSomethingOnTheStreetStopsWhereTheBodyMeetsItOrPassesOverAKerb(string what, float height, float slope, float stop)
    {
        OutOnTheStreet();
        var start = new Vector3(MapLayout.StreetCentreX, 0f, 10f);
        Player.Transform.SetPositionAndRotation(start, Rotation.Euler(PlayerOutState.X_ROTATION, 0f, 0f));
        var obstacle = new SceneObject(what, Game.trash);
        // The near face is at z = 12, and the stops in the rows are measured from it: a negative
        // one lies in front of the face, a positive one beyond it.
        float face = start.Z + 2f;
        if (slope == 0f)
        {
            // Centred at half its height so that it rests on the ground, and half its one-metre
            // depth beyond the face.
            obstacle.Transform.Position = new Vector3(start.X, height * 0.5f, face + 0.5f);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(4f, height, 1f);
        }
        else
        {
            // A slab tilted up from the ground: its top face rises from z = face at the slope given.
            float length = height / MathF.Sin(slope * MathF.PI / 180f);
            obstacle.Transform.Rotation = Rotation.Euler(-slope, 0f, 0f);
            // From the foot of the slope, half the length up it and half the thickness below its
            // surface, both turned with the slab; this leaves the near edge of the top face on the
            // ground at z = face.
            obstacle.Transform.Position = new Vector3(start.X, 0f, face) + Vector3.Transform(new Vector3(0f, -0.05f, length * 0.5f), obstacle.Transform.Rotation);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.1f, length);
        }
        Step();

        Runtime.Keys.Set(Key.W, true);
        // Two seconds, enough to cover the 2 m and then press against the obstacle or cross the
        // kerb.
        Step(120);
        Runtime.Keys.Set(Key.W, false);
        Step(5);

        var at = Player.Transform.Position;
        Assert.Equal(0f, at.Y, 3);
        Assert.Equal(start.X, at.X, 2);
        // NaN stands for no stop. The kerb is 1 m deep, so ending more than 2 m past its face
        // means the player has left it behind by a metre.
        if (float.IsNaN(stop)) Assert.True(at.Z > face + 2f, $"the player stopped {at.Z - face:0.00} m past the kerb's face");
        else Assert.True(MathF.Abs(at.Z - face - stop) < 0.1f, $"the player stopped {at.Z - face:0.00} m past the {what}'s face, not {stop:0.00}");
    }

    [Fact]
    public void BodiesLikeThePlayersStandingStillAlongTheStreetsEdgesInHundredsOfPosesAllStayWhole()
    {
        // Copies of the player's body, walking (not kinematic) but held still, stand a few centimetres from either
        // edge of the street at random, facing anywhere, a batch at a time. Each copy warns once if the solver loses
        // it, so the warnings count the poses that went wrong.
        OutOnTheStreet();
        // A fixed seed, so the same poses come up on each run and a failure can be repeated.
        var random = new Random(26);
        int poses = 0;
        for (int batch = 0; batch < 4; batch++)
        {
            var probes = new List<Rigidbody>();
            for (float z = MapLayout.STREET_NEAR + 0.5f; z < MapLayout.STREET_FAR - 0.5f; z += 0.75f)
                for (int side = 0; side < 2; side++)
                {
                    // The random part runs from -0.04 to 0.02, so a body starts between 4 cm into
                    // the edge and 2 cm clear of it.
                    float gap = PlayerScene.BODY_RADIUS + (float)random.NextDouble() * 0.06f - 0.04f;
                    // The gap is taken off at the right edge and added at the left, which puts
                    // both rows on the street's side of their edge.
                    float x = side == 0 ? MapLayout.STREET_RIGHT - gap : MapLayout.STREET_LEFT + gap;
                    // On the player's own layer, so the copies collide with what the player
                    // collides with.
                    var root = new SceneObject("Probe", Game.trash) { Layer = Player.SceneObject.Layer };
                    root.Transform.SetPositionAndRotation(new Vector3(x, 0f, z), Rotation.Euler(PlayerOutState.X_ROTATION, (float)random.NextDouble() * 360f, 0f));
                    var body = PlayerScene.Body(root);
                    // Not the player: no shop, arena or pickup answers it.
                    root.Transform.Find(PlayerScene.BODY)!.SceneObject.Tag = SceneObject.Untagged;
                    // A kinematic body would not be pushed by the solver, and the solver is what
                    // is being tested.
                    body.IsKinematic = false;
                    probes.Add(body);
                }
            for (int i = 0; i < 60; i++)
            {
                foreach (var p in probes) p.Velocity = Vector3.Zero;
                Step();
            }
            poses += probes.Count;
            // The batch is removed, and a frame run, before the next one is placed, so copies from
            // different batches do not push each other.
            foreach (var p in probes) EngineObject.Destroy(p.SceneObject);
            Step();
        }

        // Guards the test itself: if a changed street left few places to stand, finding no lost
        // body would prove little. Four batches need at least 175 copies apiece.
        Assert.True(poses >= 700, $"only {poses} poses");
        int lost = Count("not a number");
        Assert.True(lost == 0, $"{lost} of {poses} bodies came out of a physics step as not a number");
    }

    [Fact]
    public void GoingHomeWalksThePathBackAndEndsOnTheHomeSpotWithNoMonsterSelected()
    {
        OutOnTheStreet();
        int heard = 0;
        Hud.buttonHome.onGoHome += () => heard++;
        var path = Game.map!.GetPath();

        // The press must raise onGoHome once, hide the button and take control away at once,
        // before the walk has gone anywhere.
        Press(Hud.buttonHome.bHome);

        Assert.Equal(1, heard);
        Assert.False(Hud.buttonHome.bHome.SceneObject.ActiveSelf);
        Assert.Equal(ControlState.None, Player.controlState);
        RunUntil(() => Player.controlState == ControlState.Home, maxFrames: 60 * 3);
        Step(30);

        Assert.Equal(Game.States.Playing, Game.state);
        Assert.Null(Player.selectedMonster);
        Assert.True(Vector3.Distance(Game.map.playerPos.Position, Player.Transform.Position) < 0.01f);
        // The path is listed from home outwards, so the walk back ends by going from its second
        // point to its first.
        var along = Vector3.Normalize((path[0].Position - path[1].Position) with { Y = 0f });
        // A dot product above 0.95 allows about 18 degrees between the two directions.
        Assert.True(Vector3.Dot(along, Vector3.Normalize(Player.Transform.Forward with { Y = 0f })) > 0.95f, "facing along the path's end");
        Assert.Equal(0f, HorizontalSpeed, 3);

        // The button stays hidden after the walk until it is asked for again.
        Hud.ShowGoHomeButton();
        Assert.True(Hud.buttonHome.bHome.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscPressesTheShownBackButtonButNotOneUnderThePanelAbove()
    {
        OutOnTheStreet();
        // With the settings panel on top, Escape must not reach the back button beneath it, so the
        // game stays in Playing.
        Toolkit.settingManager.Show();
        Step();
        Runtime.Keys.Set(Key.Escape, true);
        Step();
        // Down for one frame and up for the next makes a single press; without the release, the
        // second part of the test would have no new press to send.
        Runtime.Keys.Set(Key.Escape, false);
        Step();
        Assert.Equal(Game.States.Playing, Game.state);

        Toolkit.settingManager.SceneObject.SetActive(false);
        Step();
        Runtime.Keys.Set(Key.Escape, true);
        Step();
        Runtime.Keys.Set(Key.Escape, false);
        Step();
        // The same key with the panel gone does press the back button, which shows that the panel
        // was what held it off before.
        Assert.Equal(Game.States.Home, Game.state);
    }

    [Fact]
    public void WalkingIntoTheArenaZoneOffersTheArenaAndWalkingOutHidesIt()
    {
        OutOnTheStreet();
        var zone = Game.map!.GetComponentInChildren<GoArena>()!.Transform.Position;
        // Five units short of the zone on the Z axis. With a yaw of 0 the player faces +Z, so W
        // leads into the zone and S backs out of it.
        Player.Transform.Position = new Vector3(zone.X, Player.Transform.Position.Y, zone.Z - 5f);
        Player.Transform.LocalEulerAngles = new Vector3(PlayerOutState.X_ROTATION, 0f, 0f);
        Step();

        Runtime.Keys.Set(Key.W, true);
        RunUntil(() => Hud.menuArena.SceneObject.ActiveSelf, maxFrames: 60 * 3);
        Runtime.Keys.Set(Key.W, false);
        Runtime.Keys.Set(Key.S, true);
        RunUntil(() => !Hud.menuArena.SceneObject.ActiveSelf, maxFrames: 60 * 3);
        Runtime.Keys.Set(Key.S, false);
    }

    // A wandering trainer can leave the centre of the screen, or someone can cross it, between the finger touching
    // fight and lifting: the press still challenges the trainer the panel was showing when it was touched.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFightPressChallengesTheTrainerItTouchedEvenWhenTheAimMovesBeforeTheRelease(bool someoneStepsIn)
    {
        OutOnTheStreet();
        var trainer = InAim(4f).AddComponent<Duo>();
        trainer.monster = EngineObject.Instantiate(MonsterFixtures.Template(2), Game.trash);
        Step(2);

        // The finger goes down but is not lifted until the aim has changed, so touch and release
        // see different targets.
        Finger.Press(ScreenPointOf(Hud.menuAgro.bFight));
        Duo? other = null;
        if (someoneStepsIn)
        {
            // Nearer on the same ray, so the newcomer takes the aim from the trainer behind it.
            other = InAim(2f, "Other").AddComponent<Duo>();
            other.monster = EngineObject.Instantiate(MonsterFixtures.Template(2), Game.trash);
        }
        else
        {
            // Three units to the side takes the half-metre collider well off the ray.
            trainer.Transform.Position += Eye.Transform.Right * 3f;
        }
        // These frames let the aim change while the finger is still down; without them the release
        // would still find the old target.
        Step(3);
        Finger.Release();

        Assert.Equal(ControlState.None, Player.controlState);
        RunUntil(() => trainer.monster.state == MonsterState.Fight, maxFrames: 60 * 5);
        // The newcomer's monster must stay out of the fight, although its owner was the one aimed
        // at on release.
        if (other != null) Assert.NotEqual(MonsterState.Fight, other.monster!.state);
    }

    [Fact]
    public void GoingIntoTheArenaBringsTheSelectedMonsterAlong()
    {
        OutOnTheStreet();
        var monster = Player.selectedMonster!;

        // Off the couch and following on the street.
        Step(60);

        Out.GoToArena(Game.map!.element);
        Step(30);

        // Looked up after going in, so that it is the area the player has actually been taken to.
        var spot = Runtime.FindFirst<ArenaArea>()!.playerSpot;
        Assert.True(Vector3.Distance(spot.Position, Player.Transform.Position) < 0.5f);
        // In the arena's ring with the player, not left out on the street.
        Assert.True(Vector3.Distance(MapLayout.ArenaCentre, monster.Transform.Position) < MapLayout.ARENA_RADIUS,
            $"the monster stayed at {monster.Transform.Position}, the player is at {Player.Transform.Position}");
        // Walking means the monster is still following the player; entering the arena does not by
        // itself start its fight.
        Assert.Equal(MonsterState.Walk, monster.state);
    }
}
