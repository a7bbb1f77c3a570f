/*
 * Plays the adoption screen through the real buttons: candidates are drawn, a press starts the egg
 * scene, and the hatched monster joins the team and is stored. Saved state is written to
 * Preferences before Start, and results are read back through Store, the live player and the menu.
 * The adopt value links the tests: a hatch takes one from it, won fights add to it, and it decides
 * which buttons lead to the screen. Since the scene runs over many steps, the tests wait on
 * sceneRunning and the game state before they look at the outcome.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class AdoptionTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    private MenuAdopt Adopt => Game.menuAdopt;

    /// <summary>
    /// Relies on the content's children standing in the same order as the candidates list, so
    /// button 0 adopts candidates[0].
    /// </summary>
    private Button CandidateButton(int i) => Adopt.content.GetChild(i).SceneObject.GetComponent<ButtonMonster>()!.button;

    /// <summary>Presses the first candidate and waits until the egg has hatched and play goes on.</summary>
    private int HatchFirstCandidate()
    {
        int chosen = Adopt.candidates[0];
        Press(CandidateButton(0));
        // Waiting for the scene to begin first proves that the press started it; only then does
        // the wait for play and a finished scene mean that the egg has hatched.
        RunUntil(() => Adopt.sceneRunning);
        RunUntil(() => Game.state == Game.States.Playing && !Adopt.sceneRunning, 60 * 10);
        return chosen;
    }

    [Fact]
    public void AFirstLaunchGoesFromTheTitleThroughTheEggToTheNewMonsterOnCouchZeroAndKeepsItAfterARelaunch()
    {
        Start();
        Step();
        // With nothing saved the value becomes 1, exactly what the title's play button needs to
        // open the adoption screen. The fallback of 0 keeps a missing key from passing.
        Assert.Equal(1f, Store.GetFloat(MenuAdopt.ADOPT, 0f));

        Press(Game.menuHome.bPlay);
        Assert.Equal(Game.States.Adopt, Game.state);
        // A new player has no monster to go back to, so the back button is hidden; a returning
        // player sees it.
        Assert.False(Adopt.bBack.SceneObject.ActiveInHierarchy);
        Assert.Equal(MenuAdopt.ADOPTABLES_QUANTITY, Adopt.candidates.Count);
        foreach (int c in Adopt.candidates)
        {
            var entry = Adopt.Entry(c)!;
            Assert.False(entry.isEvolution || entry.isLegendary, $"candidate {c}");
        }

        int chosen = Adopt.candidates[0];
        Press(CandidateButton(0));
        RunUntil(() => Adopt.spot.GetComponentInChildren<Egg>() != null);
        // The scene brings its own camera, so the player's must be off meanwhile and on again once
        // play resumes.
        Assert.False(BVBehaviour.cam.bvCamera.Enabled);
        Assert.True(Adopt.sceneCamera!.IsActiveAndEnabled);
        RunUntil(() => Game.state == Game.States.Playing, 60 * 10);

        var monster = Assert.Single(Player.monsters);
        Assert.Equal(chosen, monster.index);
        Assert.Same(Game.map!.monsterSpots.GetChild(0), monster.Transform.Parent);
        Assert.Equal($"[{chosen}]", Store.GetString(Player.MONSTER_TEAM, ""));
        // One hatch takes the starting 1 down to 0. The fallback of -1 shows that the 0 was really
        // stored.
        Assert.Equal(0f, Store.GetFloat(MenuAdopt.ADOPT, -1f));
        Assert.True(BVBehaviour.cam.bvCamera.Enabled);
        Assert.False(Adopt.adoptScene.ActiveSelf);
        Assert.Equal(Player.stateManager.homeState, Player.stateManager.currentState);

        // The adopt value is now 0, so play leads straight into the game, and the monster and its
        // couch have to come from storage alone.
        Relaunch();
        Press(Game.menuHome.bPlay);
        Assert.Equal(Game.States.Playing, Game.state);
        var again = Assert.Single(Player.monsters);
        Assert.Equal(chosen, again.index);
        Assert.Same(Game.map!.monsterSpots.GetChild(0), again.Transform.Parent);
        Assert.Empty(Errors());
    }

    [Fact]
    public void AReturningPlayerAtExactlyOneIsOfferedOnlySpeciesTheTeamDoesNotHold()
    {
        // Every base species but three is in the team (some of them evolved): only those three can be drawn.
        var owned = new List<int>();
        // Even indices are base forms and the next odd one is the evolved form. Multiples of four
        // are owned evolved, so 0 gives 1, 2 stays 2 and 4 gives 5; owning 5 must also keep 4 from
        // being offered.
        for (int i = 0; i < 56; i += 2) if (i != 8 && i != 20 && i != 42) owned.Add(i % 4 == 0 ? i + 1 : i);
        // Preferences takes the raw key with a trailing 1, while Store is given the same name
        // without it. The value has to be written before Start, so that the player loads it.
        Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", owned) + "]");
        Preferences.SetFloat("ADOPT1", 1f);
        Start();
        Step();

        Press(Game.menuHome.bPlay);

        Assert.Equal(Game.States.Adopt, Game.state);
        // Each of the three is found by one of the 5 x 59 draws but for a small chance, so only the set is checked.
        Assert.NotEmpty(Adopt.candidates);
        Assert.All(Adopt.candidates, c => Assert.Contains(c, new[] { 8, 20, 42 }));
        Assert.True(Adopt.bBack.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ASpeciesAlreadyInTheTeamIsNeverAdoptedTwice()
    {
        Preferences.SetString("MONSTER_TEAM1", "[4]");
        Start();
        Game.state = Game.States.Adopt;
        Step();

        // Calls the adoption directly, past the drawing of candidates, to test its own refusal.
        // Species 5 is the evolved form of the owned 4, so both calls must leave the team at [4].
        Adopt.AdoptMonster(Adopt.Entry(4)!, false);
        Adopt.AdoptMonster(Adopt.Entry(5)!, false);
        Step(60 * 6);

        Assert.Single(Player.monsters);
        Assert.Equal("[4]", Store.GetString(Player.MONSTER_TEAM, ""));
        Assert.False(Adopt.sceneRunning);
    }

    [Fact]
    public void ASecondCandidatePressedDuringTheShortWaitDoesNothing()
    {
        Start();
        Step();
        Press(Game.menuHome.bPlay);
        int first = Adopt.candidates[0];

        Press(CandidateButton(0));
        // This press falls between the first one and the start of the scene, when the buttons can
        // still be reached; the stored team must hold the first choice only.
        Press(CandidateButton(1));
        RunUntil(() => Game.state == Game.States.Playing, 60 * 10);

        Assert.Equal($"[{first}]", Store.GetString(Player.MONSTER_TEAM, ""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHatchlingWaitsSwitchedOffInTheEggAndComesOutOnlyAtTheBurst(bool eggGoesFirst)
    {
        Start();
        Step();
        Press(Game.menuHome.bPlay);
        Press(CandidateButton(0));
        RunUntil(() => Adopt.spot.GetComponentInChildren<Egg>() != null);
        var egg = Adopt.spot.GetComponentInChildren<Egg>()!;
        Step(5);

        // Copied already, but nothing of it runs or shows before the shell bursts.
        var waiting = Assert.Single(Adopt.spot.GetComponentsInChildren<Monster>(includeInactive: true));
        Assert.Empty(Adopt.spot.GetComponentsInChildren<Monster>());
        Assert.Null(egg.hatched);

        if (eggGoesFirst)
        {
            // An egg destroyed before it bursts must take the waiting hatchling with it, or a
            // switched-off monster would stay behind under the spot.
            EngineObject.Destroy(egg.SceneObject);
            Step(2);
            Assert.Empty(Adopt.spot.GetComponentsInChildren<Monster>(includeInactive: true));
            Assert.True(waiting.IsDestroyed);
            return;
        }

        // The burst releases the very copy that was waiting and hangs it under the spot instead of
        // the egg, so it outlives the shell and no second monster is made.
        egg.Explode();
        Assert.Same(waiting, egg.hatched);
        Assert.True(waiting.SceneObject.ActiveInHierarchy);
        Assert.Same(Adopt.spot, waiting.Transform.Parent);
        Step(2);
        Assert.Same(waiting, Assert.Single(Adopt.spot.GetComponentsInChildren<Monster>(includeInactive: true)));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// One is taken off and the result held at zero: 1.05 leaves 0.05, 2.5 leaves 1.5, and 0.35
    /// would give -0.65 but leaves 0.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0f)]
    [InlineData(1.05f, 0.05f)]
    [InlineData(2.5f, 1.5f)]
    public void ALegendaryHatchShowsTheHornsAndTakesOneFromTheAdoptValueButNeverBelowZero(float before, float after)
    {
        Preferences.SetString("MONSTER_TEAM1", "[0]");
        Preferences.SetFloat("ADOPT1", before);
        Start();
        Game.state = Game.States.Playing;
        Step();
        Game.state = Game.States.Adopt;
        Adopt.DisplayLegendaryView();
        Step();

        Press(Adopt.legendaryButtons[1]);
        // The egg is there as soon as the press returns; an ordinary candidate has a short wait
        // first. The horns are checked now, before the shell bursts.
        var egg = Adopt.spot.GetComponentInChildren<Egg>()!;
        Assert.True(egg.legendaryHorns.ActiveSelf);
        RunUntil(() => Game.state == Game.States.Playing, 60 * 10);

        // The three legendary buttons stand for species 56, 57 and 58 in that order, so button 1
        // adds 57.
        Assert.Equal("[0,57]", Store.GetString(Player.MONSTER_TEAM, ""));
        Assert.Equal(after, Store.GetFloat(MenuAdopt.ADOPT, -1f), 4);
        Assert.Equal(after, Adopt.adoptValue, 4);
    }

    [Fact]
    public void ALegendaryAlreadyOwnedIsNeverOfferedAgainAndAllThreeHideTheView()
    {
        Preferences.SetString("MONSTER_TEAM1", "[0,57]");
        Start();
        Game.state = Game.States.Adopt;
        Adopt.DisplayLegendaryView();
        Step();

        Assert.True(Adopt.legendaryButtons[0].SceneObject.ActiveInHierarchy);
        Assert.False(Adopt.legendaryButtons[1].SceneObject.ActiveInHierarchy);
        Assert.True(Adopt.legendaryButtons[2].SceneObject.ActiveInHierarchy);

        foreach (int i in new[] { 0, 2 })
        {
            // Each hatch ends in the playing state, so the screen and its legendary view have to
            // be opened again before the next button can be pressed.
            Game.state = Game.States.Adopt;
            Adopt.DisplayLegendaryView();
            Step();
            Press(Adopt.legendaryButtons[i]);
            RunUntil(() => Game.state == Game.States.Playing, 60 * 10);
        }
        Game.state = Game.States.Adopt;
        Step();

        Assert.False(Adopt.legendariesAdoptView.ActiveInHierarchy);
        Assert.Equal(0f, Adopt.adoptValue);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0.7f, 0.7f)]
    public void TheAdoptValueIsNeverStoredBelowZero(float written, float stored)
    {
        Start();
        Step();

        // Setting the property also writes the store, so the limit at zero is checked on the
        // stored value without a step in between.
        Adopt.adoptValue = written;

        Assert.Equal(stored, Store.GetFloat(MenuAdopt.ADOPT, -1f), 4);
    }

    [Fact]
    public void ThreeWonFightsMakeOneAdoptionAndAHatchLeavesWhatIsOver()
    {
        Preferences.SetString("MONSTER_TEAM1", "[0]");
        Preferences.SetFloat("ADOPT1", 0f);
        Start();
        Step();

        var hud = Game.menuGame;
        Game.state = Game.States.Playing;
        Step();
        Assert.False(hud.pastilleAdopt.ActiveSelf);
        Assert.False(hud.bAdopt.Interactable);

        // Each won fight adds 0.35, so three bring 0 to 1.05. That passes 1, which enables the
        // button, and the badge shows the whole adoptions only, here 1.
        for (int i = 0; i < 3; i++) Adopt.InscreaseAdoptValue();
        Step(20);
        Assert.Equal(1.05f, Adopt.adoptValue, 4);
        Assert.True(hud.pastilleAdopt.ActiveSelf);
        Assert.Equal("1", hud.tPastilleValue.Content);
        Assert.True(hud.bAdopt.Interactable);
        Assert.True(hud.bAdopt.Transform.Parent!.LocalScale.X > 1f, "the adopt widget pulses");

        Press(hud.bAdopt);
        Assert.Equal(Game.States.Adopt, Game.state);
        HatchFirstCandidate();

        // The hatch takes 1 from 1.05. The remaining 0.05 is below one adoption, so the badge and
        // the button go off again.
        Assert.Equal(0.05f, Adopt.adoptValue, 4);
        Assert.Equal(2, Player.monsters.Count);
        Assert.False(hud.pastilleAdopt.ActiveSelf);
        Assert.False(hud.bAdopt.Interactable);
    }

    /// <summary>
    /// Writes the even indices 0 to 54, the 28 base species, followed by the extra ones. Must be
    /// called before Start, as the team is loaded from Preferences.
    /// </summary>
    private void OwnEveryBaseSpecies(params int[] more)
    {
        var owned = new List<int>();
        for (int i = 0; i < 56; i += 2) owned.Add(i);
        owned.AddRange(more);
        Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", owned) + "]");
    }

    // A team holding every base species has no candidate left: the adopt button leads back to play and the adopt
    // widgets hide, but the legendary button still opens the legendary view.
    [Fact]
    public void WithEveryBaseSpeciesOwnedOnlyTheLegendaryViewIsLeft()
    {
        OwnEveryBaseSpecies();
        Preferences.SetFloat("ADOPT1", 2f);
        Start();
        var hud = Game.menuGame;
        Game.state = Game.States.Playing;
        Step(5);

        Press(hud.bAdoptLegendary);
        Step();

        Assert.Equal(Game.States.Adopt, Game.state);
        Assert.True(Adopt.legendariesAdoptView.ActiveInHierarchy);
        Assert.True(hud.bAdoptLegendary.Transform.Parent!.SceneObject.ActiveSelf);
        Press(Adopt.legendaryButtons[0]);
        RunUntil(() => Game.state == Game.States.Playing && !Adopt.sceneRunning, 60 * 10);
        Assert.Contains(Player.monsters, m => m.index == MenuGame.LEOSPIO);

        // Brings the adopt widget back so that its button can be pressed with no candidate left;
        // the press must end in play and hide both widgets again.
        hud.ShowAdoptButton();
        Press(hud.bAdopt);
        Step();

        Assert.Equal(Game.States.Playing, Game.state);
        Assert.Empty(Adopt.candidates);
        Assert.False(hud.bAdopt.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(hud.bAdoptLegendary.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Empty(Errors());
    }

    // With nothing at all left to adopt, the title's play button at exactly 1 does not stop on an empty screen.
    [Fact]
    public void WithEverySpeciesOwnedTheTitleLeadsToPlay()
    {
        // With the legendaries added neither view has anything to offer, so the value of 1, which
        // would otherwise open the adoption screen from the title, must not hold the player there.
        OwnEveryBaseSpecies(MenuGame.LEOSPIO, MenuGame.SILVERWING, MenuGame.GOLDENPAW);
        Preferences.SetFloat("ADOPT1", 1f);
        Start();
        Step();

        Press(Game.menuHome.bPlay);
        Step();

        Assert.Equal(Game.States.Playing, Game.state);
        Assert.False(Game.menuGame.bAdopt.Transform.Parent!.SceneObject.ActiveSelf);
    }
}
