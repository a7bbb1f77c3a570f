/*
 * Plays the at-home part of the game through the test harness and checks what the player's home
 * state does with head turning, monster selection, the pet menu, candies, training, reviving and
 * the walk out. A test builds a game from saved preferences with AtHomeWith, aims the player's
 * view at a monster so that the selection ray picks it, then presses buttons or calls the home
 * state and steps frames until the effect shows. Preferences have to be written before that build,
 * and an aim or a press made before the game is stepped into Playing has nothing to act on. The
 * player is reached through static state on BVBehaviour, while the recorder of sounds belongs to
 * the test instance.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class PlayerHomeStateTests : GameHarness
{
    private readonly RecordingAudioOutput _audio = new();

    public PlayerHomeStateTests()
    {
        // Set in the constructor, so it is in place before a test calls Build; the tests that
        // count started sounds depend on sound effects being on.
        Config = new Brenvik.Kelstra.BVConfig { SoundEffect = true };
    }

    /// <summary>
    /// Looked up at each use instead of being kept in a field, because the player exists once Build
    /// has run.
    /// </summary>
    private static Player Player => BVBehaviour.player;

    private static PlayerHomeState Home => Player.stateManager.homeState;

    private MenuPet Pet => Game.menuPet;

    /// <summary>A saved team of test species on their couches, playing at home, grown in.</summary>
    private List<Monster> AtHomeWith(params int[] team)
    {
        // The team is saved as a bracketed list, so 0 and 2 become "[0,2]". It has to be in the
        // preferences before Build, and the catalogue has to be in place before the first frame.
        Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", team) + "]");
        Build();
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(team);
        Step();
        // The recorder goes in after the first frame, so sounds started before this point are not
        // in its counts.
        Runtime.Audio.Output = _audio;
        Game.state = Game.States.Playing;
        Step(60);
        return Player.monsters;
    }

    // Turns the player so that the middle of the screen looks at the point, then lets the selection ray run.
    private void Aim(Vector3 point)
    {
        // Turning the player can also move the camera, which makes the angles just worked out
        // slightly wrong. Repeating the sum from the new eye position closes in on the point.
        for (int i = 0; i < 3; i++)
        {
            var eye = BVBehaviour.cam.bvCamera.Transform.Position;
            var d = Vector3.Normalize(point - eye);
            // Yaw 0 looks along +Z and 90 along +X, hence X before Z in the arctangent.
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // Looking up is a negative pitch: a direction with Y of 0.5 gives -30 degrees.
            float pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
            Player.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        }
        Step(2);
    }

    /// <summary>
    /// Angles read back from a transform lie between 0 and 360, so a pitch of 320 becomes -40 and
    /// can be compared across level.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// The point is 0.45 above the monster's own position; the test with the box in between uses
    /// the same offset to put the box on this line.
    /// </summary>
    private void AimAt(Monster m) => Aim(m.Transform.Position + new Vector3(0f, 0.45f, 0f));


    /// <summary>
    /// Results are expected in the range 0 to 360, so the lower limit of -40 comes out as 320. An
    /// input of 200 counts as -160, which is nearer the lower limit, and also gives 320; 330 counts
    /// as -30 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 320f)]
    [InlineData(50f, 40f)]
    [InlineData(330f, 330f)]
    [InlineData(200f, 320f)]
    [InlineData(39f, 39f)]
    public void ClampAngleKeepsAnAngleWithinFortyDegreesOfLevel(float angle, float clamped)
        => Assert.Equal(clamped, PlayerHomeState.ClampAngle(angle, -40f, 40f), 3);

    /// <summary>
    /// A drag of 1500 pixels is far more than the clamp lets through, so the pitch must end on a
    /// limit: 320 (40 degrees up) for a positive dy and 40 (down) for a negative one. The sideways
    /// 300 pixels are there for the yaw check.
    /// </summary>
    [Theory]
    [InlineData(1500f)]
    [InlineData(-1500f)]
    public void ALongDragTurnsTheHeadButThePitchStaysWithinTheClamp(float dy)
    {
        AtHomeWith(0);
        float yaw = Player.Transform.LocalEulerAngles.Y;
        var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 4f);

        Finger.Drag(centre, centre + new Vector2(300f, dy), frames: 20);
        Step();

        float pitch = Player.Transform.LocalEulerAngles.X;
        // The permitted pitches form two bands once wrapped, 0 to 40 and 320 to 360, so either
        // test may pass; the 0.01 allows for rounding.
        Assert.True(pitch <= 40.01f || pitch >= 319.99f, $"pitch {pitch}");
        Assert.Equal(dy > 0 ? 320f : 40f, pitch, 1);
        Assert.NotEqual(yaw, Player.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void TheArrowKeysAndTheWheelTurnTheHeadToo()
    {
        AtHomeWith(0);
        var before = Player.Transform.LocalEulerAngles;

        Runtime.Keys.Set(Key.Right, true);
        Step(30);
        Runtime.Keys.Set(Key.Right, false);
        Runtime.Keys.AddWheel(2f);
        Step();

        var after = Player.Transform.LocalEulerAngles;
        // The key is down for 30 frames at 60 a second, so half of the yaw speed per second is
        // expected, compared to the nearest degree.
        Assert.Equal(before.Y + PlayerHomeState.KEY_YAW_SPEED * 30f / 60f, after.Y, 0);
        // Both pitches go through Signed because turning the wheel up lowers the pitch, which may
        // cross zero and read back as something near 360.
        Assert.Equal(Signed(before.X) - 2f * PlayerHomeState.WHEEL_PITCH_STEP, Signed(after.X), 1);
    }

    [Fact]
    public void TheMonsterInTheMiddleOfTheScreenIsSelectedWithItsOutlineAndPetMenuAndLookingAwayDeselects()
    {
        var team = AtHomeWith(0, 2);

        AimAt(team[1]);

        Assert.Same(team[1], Home.currentMonster);
        Assert.True(team[1].outline!.Enabled);
        Assert.False(team[0].outline!.Enabled);
        Assert.True(Pet.SceneObject.ActiveInHierarchy);
        Assert.Same(team[1], Pet.monster);

        AimAt(team[0]);
        Assert.Same(team[0], Home.currentMonster);
        Assert.False(team[1].outline!.Enabled);
        Assert.True(team[0].outline!.Enabled);

        // A point 40 units overhead leaves the ray with no monster, so the selection must be
        // dropped, not kept from the last hit.
        Aim(Player.Transform.Position + new Vector3(0f, 40f, 0f));
        Assert.Null(Home.currentMonster);
        Assert.False(team[0].outline!.Enabled);
        Assert.False(Pet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AimingAtABoxClearsTheSelectionAndClosesThePetMenuWhoseButtonsThenDoNothing()
    {
        var team = AtHomeWith(0);
        AimAt(team[0]);
        Player.candies = 3;
        // A box between the player and the monster.
        var eye = BVBehaviour.cam.bvCamera.Transform.Position;
        var box = new SceneObject("Box");
        // Half-way along the line from the eye to the aimed point, so the 0.6 cube is hit before
        // the monster although the view has not moved.
        box.Transform.Position = Vector3.Lerp(eye, team[0].Transform.Position + new Vector3(0f, 0.45f, 0f), 0.5f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        // The box can be selected but is no monster, so the ray's hit must count as nothing to
        // pet.
        var selectable = box.AddComponent<Selectable>();
        Step(2);

        Assert.Null(Home.currentMonster);
        Assert.False(team[0].outline!.Enabled);
        Assert.False(Pet.SceneObject.ActiveSelf);

        // Clears the sounds made while selecting, so that the empty list below speaks for the two
        // buttons.
        _audio.Starts.Clear();
        // The clicks are invoked directly because the panel is hidden and cannot be touched; this
        // puts the handlers' own check for a selected monster to the test.
        Pet.bCandy.OnClick.Invoke();
        Pet.bGoOut.OnClick.Invoke();
        Step(30);
        Assert.Equal(3, Player.candies);
        Assert.Empty(_audio.Starts);
        Assert.Same(Home, Player.stateManager.currentState);
        Assert.Null(Home.candy);
    }

    [Fact]
    public void ACandyThrownReachesTheMonsterWhichEatsItOnce()
    {
        var team = AtHomeWith(0);
        AimAt(team[0]);
        Player.candies = 2;

        Press(Pet.bCandy);
        // The candy is paid for at the press, before it has left the hand.
        Assert.Equal(1, Player.candies);
        // The throw is under way once the candy has been moved from the hand to Game.trash.
        RunUntil(() => Home.candy != null && Home.candy.Parent == Game.trash);
        // Kept in a local because Home.candy becomes null at the end of the flight, and the
        // candy's destruction is checked after that.
        var inFlight = Home.candy!;
        var from = inFlight.Position;
        Step(10);
        Assert.True(Vector3.Distance(inFlight.Position, team[0].mouthSpot!.Position) < Vector3.Distance(from, team[0].mouthSpot!.Position));
        RunUntil(() => Home.candy == null);
        // Two more seconds pass before counting, so a second bite, a second chew sound or an extra
        // burst of particles would show up.
        Step(120);

        Assert.Equal(2, team[0].level);
        Assert.Equal(1, _audio.StartsOf("Chew"));
        Assert.True(inFlight.IsDestroyed);
        Assert.Single(Game.trash!.SceneObject.GetComponentsInChildren<ParticleEmitter>(true));
        Assert.True(Player.animator!.GetBool(Player.ANIM_BOTH));
    }

    [Fact]
    public void ACandyThrownAfterLookingAwayComesBack()
    {
        var team = AtHomeWith(0);
        AimAt(team[0]);
        Player.candies = 3;

        Press(Pet.bCandy);
        Assert.Equal(2, Player.candies);
        // The view leaves the monster right after the press, while the throw is still being
        // prepared, so the candy has no one to go to. The count runs 3, 2 and back to 3.
        Aim(Player.Transform.Position + new Vector3(0f, 40f, 0f));
        Step(90);

        Assert.Equal(3, Player.candies);
        Assert.Equal(1, team[0].level);
        // The candy that came back is not destroyed: it stays under the candy spot, switched off.
        var held = Home.candy!;
        Assert.False(held.SceneObject.ActiveSelf);
        Assert.Same(Home.candySpot, held.Parent);
    }

    [Fact]
    public void TheCandyButtonWithNoCandyDoesNothing()
    {
        var team = AtHomeWith(0);
        AimAt(team[0]);
        Player.candies = 0;
        _audio.Starts.Clear();

        Press(Pet.bCandy);
        Step(60);

        Assert.Equal(0, Player.candies);
        // No candy object may be made either, so the count has to be checked before the throw
        // begins.
        Assert.Null(Home.candy);
        Assert.Empty(_audio.Starts);
    }

    [Fact]
    public void TrainingShowsTheEnergyLeftAndLocksTheButtonWhenTheMonsterIsTired()
    {
        var team = AtHomeWith(0);
        AimAt(team[0]);

        Home.TrainMonster(5);
        Assert.Equal(0.96f, Pet.iTraining!.FillAmount, 3);
        Assert.Equal(10f, team[0].xp, 3);
        Assert.True(Pet.bTraining.Interactable);

        // With 7 energy left, one more training of 5 is enough to lock the button, whereas the
        // first training left it usable.
        team[0]._energy = 7;
        Home.TrainMonster(5);
        Assert.False(Pet.bTraining.Interactable);
    }

    [Fact]
    public void RevivingAKnockedOutMonsterWakesItAndGivesBackItsButtons()
    {
        // Written before the build, so the monster is already knocked out when it appears on its
        // couch.
        Preferences.SetInt("0_DEAD1", 1);
        var team = AtHomeWith(0);
        AimAt(team[0]);
        Assert.True(Pet.bHealing.SceneObject.ActiveSelf);
        Assert.False(Pet.bGoOut.Interactable);
        int quests = 0;
        Game.menuQuests.GetQuestEvent("Revive")!.action.AddListener(() => quests++);

        Home.ReviveMonster();

        Assert.Equal(1, quests);
        Assert.False(team[0].isDead);
        // The default is true, so a missing entry would fail too: reviving must have stored false.
        Assert.False(Store.GetBool("0_DEAD", true));
        Assert.False(Pet.bHealing.SceneObject.ActiveSelf);
        Assert.True(Pet.bGoOut.Interactable);
    }

    [Fact]
    public void GoingOutWalksThePathIntoTheOutStateWithTheSelectedMonsterFollowing()
    {
        var team = AtHomeWith(0, 2);
        AimAt(team[1]);
        // The last point of this path is where the walk out has to end.
        var path = Game.map!.GetPath();

        Press(Pet.bGoOut);
        // Control is None during the walk and becomes Out at its end, which is what the wait below
        // looks for.
        Assert.Equal(ControlState.None, Player.controlState);
        Assert.False(Pet.SceneObject.ActiveSelf);
        Assert.False(team[1].outline!.Enabled);
        RunUntil(() => Player.controlState == ControlState.Out, 400);

        Assert.True(Vector3.Distance(path[^1].Position, Player.Transform.Position) < 0.05f);
        Assert.Same(team[1], Player.selectedMonster);
        Assert.Equal(MonsterState.Walk, team[1].state);
        Assert.Equal(MonsterState.Home, team[0].state);
        var follow = Player.stateManager.outState.followPoint;
        // The monster trails a spot half a unit to the right of the follow point; being within one
        // unit of it counts as having caught up.
        RunUntil(() => Vector3.Distance(team[1].Transform.Position, follow.Position + 0.5f * follow.Right) < 1f, 900);
        Assert.Equal(1, _audio.StartsOf(team[1].CryName));
        Assert.Equal(1, _audio.StartsOf("Jump"));
    }

    // Home hides the daily quests' HUD widget; going out shows it again, and coming home hides it once more.
    [Fact]
    public void TheQuestsWidgetIsHiddenAtHomeAndShownOutOnTheStreet()
    {
        var team = AtHomeWith(0);
        var quests = Game.menuQuests.dailyQuests;
        Assert.False(quests.SceneObject.ActiveInHierarchy, "the quests widget shows at home");
        AimAt(team[0]);

        Press(Pet.bGoOut);
        RunUntil(() => Player.controlState == ControlState.Out, 400);
        Assert.True(quests.SceneObject.ActiveInHierarchy, "the quests widget is missing on the street");
        Press(quests.bQuest);
        Assert.True(Game.menuQuests.SceneObject.ActiveSelf);
        Press(quests.bQuest);

        Press(Game.menuGame.buttonHome.bHome);
        RunUntil(() => Player.controlState == ControlState.Home, 60 * 5);
        Assert.False(quests.SceneObject.ActiveInHierarchy, "the quests widget came home");
    }

    // During the walk out both adopt widgets are gone: a tap where they stood used to open the adoption screen while the
    // player walked on into the street behind it. Home again, they come back.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAdoptWidgetsAreGoneFromTheWalkOutAndBackOnceHome(bool legendary)
    {
        Preferences.SetFloat("ADOPT1", 1f);
        var team = AtHomeWith(0);
        // Species to adopt besides the team's own.
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0, 2, 4);
        var hud = Game.menuGame;
        var adopt = legendary ? hud.bAdoptLegendary : hud.bAdopt;
        // Taken while the button is still on show, because the tap during the walk has to land on
        // the place it has left.
        var where = ScreenPointOf(adopt);
        Assert.True(adopt.Interactable, "the adopt button is not offered at home");
        AimAt(team[0]);

        Press(Pet.bGoOut);
        // Half a second in, so the tap falls during the walk and not on its first frame.
        Step(30);
        Finger.Tap(where);
        RunUntil(() => Player.controlState == ControlState.Out, 400);

        Assert.Equal(Game.States.Playing, Game.state);
        Assert.False(Game.menuAdopt.SceneObject.ActiveSelf, "the adoption screen opened during the walk out");
        Press(hud.buttonHome.bHome);
        RunUntil(() => Player.controlState == ControlState.Home, 60 * 5);
        // The same button opens the adoption screen here, which proves it is back and working, not
        // merely visible.
        Press(adopt);
        Assert.Equal(Game.States.Adopt, Game.state);
    }

    [Fact]
    public void AfterTheFieldIsRebuiltTheNewCouchMonstersAreSelectedAfresh()
    {
        AtHomeWith(0);
        AimAt(Player.monsters[0]);

        Game.state = Game.States.Home;
        Step(60);
        Game.state = Game.States.Playing;
        Step();
        // Read afresh from the player, since the monsters from before the return to Home are not
        // the ones now on the couches.
        var again = Player.monsters[0];
        AimAt(again);

        Assert.Same(again, Home.currentMonster);
        Assert.True(again.outline!.Enabled);
        Assert.True(Pet.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ComingBackToPlayingWithAMonsterSelectedShowsItsPetMenuAFrameLater()
    {
        var team = AtHomeWith(0);
        AimAt(team[0]);
        // There is no frame between the state change and the check, so the setter itself has to
        // hide the menu. On the way back it stays hidden until the next frame.
        Game.state = Game.States.Adopt;
        Assert.False(Pet.SceneObject.ActiveInHierarchy);

        Game.state = Game.States.Playing;
        Assert.False(Pet.SceneObject.ActiveSelf);
        Step();
        Assert.True(Pet.SceneObject.ActiveInHierarchy);
    }
}
