/*
 * Exercises the pet menu at home and the training gauge inside it, from selecting a monster to
 * training, hiding, feeding and evolving it. SelectedAtHome sets the stage in a fixed order: saved
 * team first, then Build, then the test catalogue, then the first Step and a second of play, and
 * last Aim, which selects a monster by turning the player's view onto it. Attempt plays one round
 * of the gauge with the arrow put where the result is known. Waits are counted in frames, sixty to
 * the second.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class PetMenuTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    private static PlayerHomeState Home => Player.stateManager.homeState;

    private MenuPet Pet => Game.menuPet;

    private Training Gauge => Game.menuPet.trainingJauge;

    /// <summary>A saved team of test species (each with its evolved form in the catalogue), playing at home, the first one selected.</summary>
    private Monster SelectedAtHome(int level = 1, bool dead = false, params int[] team)
    {
        // With no team given, the monster is species 0.
        if (team.Length == 0) team = [0];
        Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", team) + "]");
        // Level and knockout are saved for the first species only, under keys built from its
        // number: species 0 at level 3 writes 3 to MONSTER_LEVEL01, and 1 to 0_DEAD1 when it is
        // knocked out.
        Preferences.SetInt("MONSTER_LEVEL" + team[0] + "1", level);
        if (dead) Preferences.SetInt(team[0] + "_DEAD1", 1);
        Build();
        var catalogue = new List<int>();
        // The index after a species is its evolved form, so a team of 0 and 2 needs 0, 1, 2 and 3.
        // Neighbouring species in one team would enter an index twice.
        foreach (int i in team) { catalogue.Add(i); catalogue.Add(i + 1); }
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue([.. catalogue]);
        Step();
        Game.state = Game.States.Playing;
        Step(60);
        var m = Player.monsters[0];
        Aim(m);
        Assert.Same(m, Home.currentMonster);
        return m;
    }

    private void Aim(Monster m)
    {
        var point = m.Transform.Position + new Vector3(0f, 0.2f, 0f);
        // The eye is read again on each pass, so a shift of the camera caused by the turn is
        // corrected in the next one.
        for (int i = 0; i < 3; i++)
        {
            var eye = BVBehaviour.cam.bvCamera.Transform.Position;
            var d = Vector3.Normalize(point - eye);
            // Pitch is negated because looking up is a negative angle: d.Y of 0.5 gives -30
            // degrees. Yaw is measured from the Z axis, so a target straight along X gives 90.
            Player.Transform.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        }
        Step(2);
    }

    // Stops the arrow at the middle of the bar (a hit at every step) or near its end (a miss at every step), then
    // lets the half second of judgement pass.
    private void Attempt(bool hit, Action<int> report)
    {
        float half = Gauge.rect.SizeDelta.X * 0.5f;
        // The green zone is widest at the first step and ends before 0.93 of the half bar, so 0.95
        // misses there and at all narrower steps.
        Gauge.arrow.AnchoredPosition = new Vector2(hit ? 0f : 0.95f * half, Training.ARROW_Y);
        Gauge.Train(report);
        Assert.True(Gauge.IsBusy());
        // Half a second is 30 frames; one more makes sure the result has been reported.
        Step(31);
        Assert.False(Gauge.IsBusy());
    }

    /// <summary>
    /// Each letter of the script is one attempt. A hit reports its step's value (1, 2, 4, 6, then
    /// 10) and moves one step up, to 4 at most; a miss reports nothing, moves one step down, not
    /// below 0, and clears the combo. HHMH reports 1 and 2, falls from step 2 to 1, reports 2 again
    /// and ends at step 2 with a combo of 1.
    /// </summary>
    [Theory]
    [InlineData("H", new[] { 1 }, 1, 1, -1)]
    [InlineData("HH", new[] { 1, 2 }, 2, 2, 0)]
    [InlineData("HHH", new[] { 1, 2, 4 }, 3, 3, 1)]
    [InlineData("HHHH", new[] { 1, 2, 4, 6 }, 4, 4, 2)]
    [InlineData("HHHHHHH", new[] { 1, 2, 4, 6, 10, 10, 10 }, 4, 7, 3)]
    [InlineData("M", new int[0], 0, 0, -1)]
    [InlineData("HHHM", new[] { 1, 2, 4 }, 2, 0, -1)]
    [InlineData("HHMH", new[] { 1, 2, 2 }, 2, 1, -1)]
    public void TheGaugeReportsTheValueOfItsStepNarrowsOnAHitWidensOnAMissAndCountsCombos(string script, int[] reported, int level, int combo, int colour)
    {
        SelectedAtHome();
        Gauge.Activate();
        Step();
        var got = new List<int>();

        foreach (char c in script) Attempt(c == 'H', got.Add);

        Assert.Equal(reported, got);
        Assert.Equal(level, Gauge.level);
        Assert.Equal(combo, Gauge.combo);
        Assert.Equal(Gauge.jaugeValues[level], Gauge.jaugeR.FillAmount);
        Assert.Equal(Gauge.jaugeValues[level], Gauge.jaugeL.FillAmount);
        // A colour of -1 marks the cases where the combo label must be invisible, which is with
        // fewer than two hits in a row.
        if (colour < 0)
        {
            Assert.Equal(0f, Gauge.combos.Color.A);
            return;
        }
        Assert.Equal("Combo x" + combo, Gauge.combos.Content);
        var expected = Training.COLORS_BY_LEVEL[colour];
        Assert.Equal((expected.R, expected.G, expected.B), (Gauge.combos.Color.R, Gauge.combos.Color.G, Gauge.combos.Color.B));
    }

    /// <summary>
    /// Each pair brackets the edge of the zone, as a share of the half bar: between 0.90 and 0.93
    /// before a hit, between 0.06 and 0.07 after four.
    /// </summary>
    [Theory]
    [InlineData(0, 0.90f, true)]
    [InlineData(0, 0.93f, false)]
    [InlineData(4, 0.06f, true)]
    [InlineData(4, 0.07f, false)]
    public void TheGreenZoneFollowsTheFill(int steps, float share, bool inGreen)
    {
        SelectedAtHome();
        Gauge.Activate();
        Step();
        for (int i = 0; i < steps; i++) Attempt(true, _ => { });

        // Placed left of the middle, while the misses in Attempt lie on the right, so both sides
        // get tested.
        Gauge.arrow.AnchoredPosition = new Vector2(-share * Gauge.rect.SizeDelta.X * 0.5f, Training.ARROW_Y);

        Assert.Equal(inGreen, Gauge.ArrowIsInGreen());
    }

    [Fact]
    public void TheArrowSweepsAtASteadySpeedAndNeverLeavesTheBar()
    {
        SelectedAtHome();
        Gauge.Activate();
        float half = Gauge.rect.SizeDelta.X * 0.5f;
        float previous = Gauge.arrowX, fastest = 0f;
        bool turned = false;
        // At one crossing in 60 frames, 150 frames are two and a half crossings, enough to see the
        // arrow turn.
        for (int i = 0; i < 150; i++)
        {
            Step();
            float x = Gauge.arrowX;
            Assert.InRange(x, -half - 0.01f, half + 0.01f);
            if (x < previous) turned = true;
            fastest = MathF.Max(fastest, MathF.Abs(x - previous));
            previous = x;
        }
        Assert.True(turned);
        // w / timing per second is 2 x half per 60 frames.
        Assert.InRange(fastest, 0f, 2f * half / 60f + 0.5f);
    }

    [Fact]
    public void TheTrainingButtonOpensTheGaugeTrainsTheMonsterAndIgnoresASecondPressWhileItJudges()
    {
        var m = SelectedAtHome();
        float xp = m._xp;

        Press(Pet.bTraining);
        Assert.True(Pet.IsTraining());
        Gauge.arrow.AnchoredPosition = new Vector2(0f, Training.ARROW_Y);
        // Without its sweep the arrow stays in the middle until it is judged, which makes the hit
        // certain.
        Tween.Kill(Gauge.arrow);
        Press(Pet.bTraining);
        Press(Pet.bTraining);
        Step(31);

        // One hit at the first step reports 1, doubled below level 5.
        Assert.Equal(xp + 2f, m._xp);
        Assert.Equal(Monster.MAX_ENERGY - 4, m._energy);
    }

    [Fact]
    public void ClosingTheGaugeWhileItJudgesDropsTheResultAndReopeningStartsAtTheFirstStepWithTheComboKept()
    {
        SelectedAtHome();
        Gauge.Activate();
        Step();
        var got = new List<int>();
        Attempt(true, got.Add);
        Attempt(true, got.Add);

        Gauge.arrow.AnchoredPosition = Vector2.Zero;
        // The judgement is still pending when the back button closes the gauge. The 40 frames
        // after that outlast its half second, so a result that was not dropped would appear in the
        // list as a 4.
        Gauge.Train(got.Add);
        Press(Gauge.bBack);
        Step(40);
        Assert.Equal([1, 2], got);
        Assert.False(Gauge.IsBusy());

        Press(Pet.bTraining);
        Assert.Equal(0, Gauge.level);
        Assert.Equal(2, Gauge.combo);

        Aim(Player.monsters[0]);
        // Selecting the monster afresh clears the combo, whereas reopening the gauge only resets
        // the step. Aim comes first so that there is a current monster to deselect.
        Home.currentMonster!.Deselect();
        Pet.Activate(Player.monsters[0]);
        Assert.Equal(0, Gauge.combo);
    }

    [Fact]
    public void ATiredMonsterCannotTrainEvenWhenItIsSelectedAgain()
    {
        var m = SelectedAtHome(level: 1, dead: false, 0, 2);
        // Exactly what one training costs, so the monster is left with no energy.
        m._energy = 4;
        Press(Pet.bTraining);
        Gauge.arrow.AnchoredPosition = Vector2.Zero;
        Tween.Kill(Gauge.arrow);
        Press(Pet.bTraining);
        Step(31);
        Assert.False(Pet.bTraining.Interactable);

        // The rested monster unlocks the button, so finding it locked on the return shows that it
        // follows the energy of the selected monster.
        Aim(Player.monsters[1]);
        Assert.True(Pet.bTraining.Interactable);
        Aim(m);

        Assert.False(Pet.bTraining.Interactable);
    }

    [Fact]
    public void AKnockedOutMonsterCanOnlyBeHealed()
    {
        SelectedAtHome(level: 3, dead: true);

        Assert.True(Pet.bHealing.SceneObject.ActiveInHierarchy);
        Assert.False(Pet.bGoOut.Interactable);
        Assert.False(Pet.bTraining.Interactable);
        Assert.False(Pet.bEvolve.Interactable);
        // Locked but still shown, unlike the button of a species that cannot evolve, which is
        // inactive.
        Assert.True(Pet.bEvolve.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void TheEvolveBannerShowsTheLevelTheEvolutionNeedsUntilItIsReached(int level, bool banner)
    {
        SelectedAtHome(level);

        Assert.True(Pet.bEvolve.SceneObject.ActiveInHierarchy);
        Assert.Equal(banner, Pet.instantEvolveBanner!.ActiveSelf);
    }

    [Fact]
    public void AnEvolvedFormAndASpeciesWithNoEvolvedFormHaveNoEvolveButton()
    {
        Preferences.SetString("MONSTER_TEAM1", "[1,57]");
        Build();
        // SelectedAtHome would add only the index after each species. Here 0 must be present to
        // make 1 an evolved form, and 58 is present so that 57 does not lack the button merely
        // because the next index is missing.
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0, 1, 56, 57, 58);
        Step();
        Game.state = Game.States.Playing;
        Step(60);

        foreach (var m in Player.monsters)
        {
            Aim(m);
            Assert.Same(m, Home.currentMonster);
            Assert.False(Pet.bEvolve.SceneObject.ActiveSelf, $"monster {m.index}");
        }
    }

    [Fact]
    public void AHiddenMonsterStaysSelectableAndCanOnlyBeShownAgain()
    {
        var m = SelectedAtHome();
        // With candies in stock, the locked candy button below can only come from the hiding.
        Player.candies = 2;

        Press(Pet.bHide);
        Step(30);
        Aim(m);

        Assert.Same(m, Home.currentMonster);
        Assert.True(m.IsHidden());
        // Hiding shrinks the monster to hideScale and leaves it in the scene, which is why it can
        // still be aimed at.
        Assert.Equal(m.hideScale, m.Transform.LocalScale.X, 3);
        Assert.Same(Pet.iUnhide, Pet.hideImage!.Sprite);
        Assert.False(Pet.bCandy.Interactable);
        Assert.False(Pet.bGoOut.Interactable);
        Assert.False(Pet.bTraining.Interactable);
        Assert.False(Pet.bEvolve.Interactable);

        Press(Pet.bHide);
        Step(30);

        Assert.False(m.IsHidden());
        Assert.Equal(m.GetScale(), m.Transform.LocalScale.X, 3);
        Assert.Same(Pet.iHide, Pet.hideImage!.Sprite);
        Assert.True(Pet.bCandy.Interactable);
        Assert.True(Pet.bGoOut.Interactable);
        Assert.True(Pet.bTraining.Interactable);
    }

    [Fact]
    public void TheCandyButtonIsLockedForOneAndAHalfSecondsAfterAThrow()
    {
        SelectedAtHome();
        Player.candies = 3;

        Press(Pet.bCandy);
        Assert.False(Pet.bCandy.Interactable);
        // One second in, the lock must still hold; the 40 frames after it bring the total to 100,
        // past the 90 of a second and a half.
        Step(60);
        Assert.False(Pet.bCandy.Interactable);
        Step(40);

        Assert.True(Pet.bCandy.Interactable);
        Assert.Equal(2, Player.candies);
    }

    [Fact]
    public void TheCandyLabelFollowsTheCountWhileThePanelIsClosed()
    {
        SelectedAtHome();
        Pet.Hide();

        Player.candies = 7;

        // Read without a Step, so setting the count must itself write the label, even with the
        // panel hidden.
        Assert.Equal("7", Pet.tCandies!.Content);
    }
}
