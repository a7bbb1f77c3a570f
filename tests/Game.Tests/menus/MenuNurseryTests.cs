/*
 * Exercises the nursery screen, where monsters move between a list of those at home and a list of
 * those staying, with at most three places. StartWithTeam loads a saved team and waits until it
 * stands in the map; the tests then open the screen for the nurse and press the buttons found in
 * the two lists. A press changes the lists, so buttons are looked up again each time. Closing the
 * screen must undo its effects: walking speed returns, the buttons go, and nothing keeps the old
 * map alive.
 */
using System.Runtime.CompilerServices;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MenuNurseryTests : GameHarness
{
    /// <summary>
    /// Six monsters are more than the three places, so a fourth can be refused and some are still
    /// left at home.
    /// </summary>
    private static readonly int[] Team = [0, 2, 4, 6, 8, 10];

    private MenuNursery Nursery => Game.menuNursery;

    private Nurse Nurse => Game.map!.GetComponentInChildren<Nurse>()!;

    private PlayerOutState Out => BVBehaviour.player.stateManager.outState;

    private void StartWithTeam()
    {
        Preferences.SetString(Player.MONSTER_TEAM + "1", "[" + string.Join(",", Team) + "]");
        Start();
        Game.state = Game.States.Playing;
        // Gives the team time to be laid out in the map; the count below stops the test here if it
        // is not complete, before a later check fails in a less clear way.
        Step(90);
        Assert.Equal(Team.Length, BVBehaviour.player.monsters.Count);
    }

    private List<ButtonMonster> Buttons(Transform list)
    {
        var found = new List<ButtonMonster>();
        // Children without a monster button are skipped, so a position in the result need not be
        // the child's own position in the list.
        for (int i = 0; i < list.ChildCount; i++)
            if (list.GetChild(i).SceneObject.GetComponentInChildren<ButtonMonster>() is { } b) found.Add(b);
        return found;
    }

    private void PressFirst(Transform list) => Press(Buttons(list)[0].button);

    [Fact]
    public void ThreeCanStayAtOnceAndTakingOneBackFreesAPlace()
    {
        StartWithTeam();
        Nursery.Display(Nurse);
        Step();

        // Each placed monster leaves this list, so pressing the first button three times places
        // three different ones.
        for (int i = 0; i < 3; i++) PressFirst(Nursery.contentPlace);
        Assert.Equal("3/3", Nursery.countText.Content);
        Assert.Equal(MenuNursery.COUNT_FULL, Nursery.countText.Color);

        int home = Buttons(Nursery.contentPlace).Count;
        // A fourth press with the places full must change nothing: neither list gets longer or
        // shorter and the count stays at 3/3.
        PressFirst(Nursery.contentPlace);
        Assert.Equal(home, Buttons(Nursery.contentPlace).Count);
        Assert.Equal(3, Buttons(Nursery.contentTake).Count);
        Assert.Equal("3/3", Nursery.countText.Content);

        PressFirst(Nursery.contentTake);
        Assert.Equal("2/3", Nursery.countText.Content);
        Assert.Equal(MenuNursery.COUNT_FREE, Nursery.countText.Color);
        PressFirst(Nursery.contentPlace);
        Assert.Equal("3/3", Nursery.countText.Content);
        Assert.Equal(3, BVBehaviour.player.monsters.Count(m => m.isNursery));
    }

    [Fact]
    public void TheMonsterWalkingWithThePlayerIsOnNeitherList()
    {
        StartWithTeam();
        var walking = BVBehaviour.player.monsters[2];
        BVBehaviour.player.selectedMonster = walking;

        Nursery.Display(Nurse);
        Step();

        // Five of the six monsters must appear over both lists together; the missing one is the
        // monster walking with the player.
        Assert.Equal(Team.Length - 1, Buttons(Nursery.contentPlace).Count + Buttons(Nursery.contentTake).Count);
        Assert.DoesNotContain(Buttons(Nursery.contentPlace), b => b.image.Sprite == walking.monsterIcon && b.outline.Color == walking.monsterColor);
    }

    [Fact]
    public void ReopeningShowsThePlacedMonstersAndClosingGivesWalkingBackItsSpeed()
    {
        StartWithTeam();
        // Read before the screen opens, since opening it sets the speed to 0 to hold the player
        // still.
        float speed = Out.speed;
        Nursery.Display(Nurse);
        Step();
        PressFirst(Nursery.contentPlace);
        PressFirst(Nursery.contentPlace);
        Assert.Equal(0f, Out.speed);
        // The nurse panel can open the screen again while it is open: the kept speed must stay the real one.
        Nursery.Display(Nurse);
        Step();

        Press(Nursery.bBack);
        Assert.Equal(speed, Out.speed);

        // Opened again after closing, the lists are built from the monsters' own state, so the two
        // placed ones are back on the taking side.
        Nursery.Display(Nurse);
        Step();
        Assert.Equal(2, Buttons(Nursery.contentTake).Count);
        Assert.Equal("2/3", Nursery.countText.Content);
        Press(Nursery.bBack);
        Assert.Equal(speed, Out.speed);
        Assert.Empty(Buttons(Nursery.contentPlace));
    }

    [Fact]
    public void WithNoNurseAButtonNeitherMovesNorCounts()
    {
        StartWithTeam();
        // Cleared before Display is called without an argument, so the screen opens with no nurse
        // to receive a monster, and a press must leave list, text and counter alone.
        Nursery.nurse = null;
        Nursery.Display();
        Step();
        int home = Buttons(Nursery.contentPlace).Count;

        PressFirst(Nursery.contentPlace);

        Assert.Equal(home, Buttons(Nursery.contentPlace).Count);
        Assert.Equal("0/3", Nursery.countText.Content);
        Assert.Equal(0, Nursery.placed);
    }

    [Fact]
    public void AMonsterInTheNurseryGainsXpUpToTheTeamsBestLevelAndKeepsItWhenTakenBack()
    {
        StartWithTeam();
        var team = BVBehaviour.player.monsters;
        team[0].level = 4;
        Nursery.Display(Nurse);
        Step();
        var placedMonster = team[1];
        // The first button belongs to team[0], which has just been set to level 4, so this is the
        // monster that trains below.
        Press(Buttons(Nursery.contentPlace)[0].button);
        Assert.True(team[0].isNursery);

        // After 2400 steps the XP has risen but the level is still 4, the best in the team, so
        // training stops short of a further level.
        Step(60 * 40);
        var gained = team[0];
        Assert.Equal(4, gained.level);
        float xp = gained.xp;
        Assert.True(xp > 0f, "no XP gained in the nursery");

        Press(Buttons(Nursery.contentTake)[0].button);
        Assert.False(gained.isNursery);
        Assert.Equal("0/3", Nursery.countText.Content);
        // At least as much, not exactly as much, because XP may still be added between the reading
        // and the end of the stay.
        Assert.True(gained.xp >= xp);
        Assert.NotNull(placedMonster);
    }

    [Fact]
    public void GoingHomeRebuildsTheTeamAndTheCountStartsAgainAtZero()
    {
        StartWithTeam();
        Nursery.Display(Nurse);
        Step();
        PressFirst(Nursery.contentPlace);
        Press(Nursery.bBack);

        // Leaving for the title and coming back builds new monsters, and a stay in the nursery
        // does not carry over to them, so both the list and the count must be empty.
        Game.state = Game.States.Home;
        Step(3);
        Game.state = Game.States.Playing;
        Step(90);
        Nursery.Display(Nurse);
        Step();

        Assert.Equal("0/3", Nursery.countText.Content);
        Assert.Empty(Buttons(Nursery.contentTake));
    }

    [Fact]
    public void TheNurseStandsOnDuty()
    {
        StartWithTeam();
        var animator = Nurse.GetComponentInChildren<Animator>()!;
        Assert.True(animator.GetBool(Nurse.ANIM_STAND));
    }
    [Fact]
    public void AMapLeftAfterTheNurseryWasOpenedIsLetGo()
    {
        StartWithTeam();
        var left = OpenTheNurseryThenLeaveTheMap();
        Step(5);

        // The first collection finds unreachable objects and queues their finalizers, the wait
        // lets those run, and the second frees what they had still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(left.TryGetTarget(out _), "the copy of the map left behind is still reachable");
    }

    // The nursery's buttons, made for the team and destroyed on closing, held the monsters standing in the map; the map
    // is left for the title, which lays out a fresh copy. Done here so that no local of the test keeps the old copy.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<SceneObject> OpenTheNurseryThenLeaveTheMap()
    {
        Nursery.Display(Nurse);
        Step();
        Nursery.Hide();
        Step();
        var map = new WeakReference<SceneObject>(Game.map!.SceneObject);
        Game.state = Game.States.Home;
        Step();
        // Confirms that a different map has taken over and that the old one was destroyed;
        // otherwise the later check on the weak reference would say nothing about the map left
        // behind.
        Assert.True(Game.map != null && map.TryGetTarget(out var old) && !ReferenceEquals(old, Game.map.SceneObject) && old.IsDestroyed);
        return map;
    }
}
