/*
 * Checks who can make a zone show its menu, in which control states, and that leaving hides it.
 * xUnit makes a new instance for each case, so the constructor builds the game afresh, adds the
 * fixture map and tables, and gives the player a tag, collider and body. WalkTo then moves the
 * player and steps the game before anything is asserted.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The map's arena and way-home zones, entered by the player's tagged, kinematic body.</summary>
public class ZoneTests : GameHarness
{
    /// <summary>
    /// Midway between the two zones, 20 m from the centre of each, so a body here touches neither.
    /// </summary>
    private static readonly Vector3 FarAway = new(0, 1, 0);

    public ZoneTests()
    {
        Build();
        WorldFixtures.RegisterMaps(1);
        WorldFixtures.FillElementTables(BVBehaviour.resourcesManager);
        var body = ThePlayer.SceneObject;
        body.Tag = Player.TAG;
        body.Transform.Position = FarAway;
        body.AddComponent<CapsuleCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        Step();
    }

    private static Player ThePlayer => BVBehaviour.player;

    private AMenu Menu(bool arena) => arena ? Game.menuGame.menuArena : Game.menuGoHome;

    private void WalkTo(Vector3 position)
    {
        ThePlayer.Transform.Position = position;
        Step(3);
    }

    [Theory]
    [InlineData(true, ControlState.Out, true)]
    [InlineData(true, ControlState.Home, false)]
    [InlineData(true, ControlState.Fight, false)]
    [InlineData(true, ControlState.None, false)]
    [InlineData(false, ControlState.Out, true)]
    [InlineData(false, ControlState.Home, false)]
    [InlineData(false, ControlState.Fight, false)]
    public void AZoneOffersItsMenuOnlyOutOnTheMapAndLeavingAlwaysHidesIt(bool arena, ControlState state, bool offered)
    {
        var menu = Menu(arena);
        menu.Hide();
        ThePlayer.controlState = state;

        WalkTo(arena ? WorldFixtures.ArenaZone : WorldFixtures.HomeZone);
        Assert.Equal(offered, menu.SceneObject.ActiveSelf);

        // Shown by hand so that the hiding below is put to the test even in states where the zone
        // offered nothing.
        menu.Display();
        WalkTo(FarAway);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnlyThePlayerOpensAZone()
    {
        // Out is the state that offers the player this menu, so if it stays hidden the reason is
        // who entered.
        ThePlayer.controlState = ControlState.Out;
        Game.menuGame.menuArena.Hide();
        var stranger = new SceneObject("Stranger");
        stranger.Transform.Position = WorldFixtures.ArenaZone;
        stranger.AddComponent<CapsuleCollider>();
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        Step(3);

        Assert.False(Game.menuGame.menuArena.SceneObject.ActiveSelf);
    }
}
