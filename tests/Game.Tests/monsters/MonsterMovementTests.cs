/*
 * Follows one team monster through its moves: out to a target, back to the couch, hidden and
 * shown, shaken by a hit, and roaming the nursery. AtHome builds the game with that monster
 * already settled, and FloorPoint makes points on the floor for it to walk to. The tests then call
 * a movement method and step frames, 60 to the second, until walking, tweens or XP should have
 * reached a known value. Some results are checked with no step between, which shows that they take
 * effect within the call.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MonsterMovementTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    /// <summary>One team monster of species 0 on its couch, grown in.</summary>
    private Monster AtHome()
    {
        // The order matters: the saved team must exist before Build, and the catalogue must be
        // replaced before the first frame. The 60 frames after that let the monster finish
        // growing.
        Preferences.SetString("MONSTER_TEAM1", "[0]");
        Build();
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0);
        Step(60);
        return Player.monsters[0];
    }

    // A point on the living room's floor in front of the couches, to follow.
    private Transform FloorPoint(Monster m, Vector3 offset)
    {
        // Measured from the couch's first child, so the monster must still have its parent when
        // this is called.
        var couch = m.Transform.Parent!;
        var p = new SceneObject("Follow", Game.trash).Transform;
        p.Position = couch.GetChild(0).Position + offset;
        return p;
    }

    /// <summary>
    /// The true argument includes inactive objects in the search, so the animator is found even
    /// while its model is switched off.
    /// </summary>
    private static bool Walking(Monster m) => m.GetComponentInChildren<Animator>(true)!.GetBool(Monster.ANIM_WALK);

    [Fact]
    public void OnTheMapAMonsterWalksToHalfAUnitRightOfItsTargetAndItsWalkFollowsItsSpeed()
    {
        var m = AtHome();
        var target = FloorPoint(m, Vector3.Zero);
        // Starts the monster on the floor, because ActivateOut refuses one that is far from
        // walkable ground.
        m.Transform.Position = target.Position;
        m.ActivateOut(target);
        Assert.Equal(MonsterState.Walk, m.state);

        // Ten frames are enough to be under way, and the next 240 give it four seconds to cover
        // the three units and stop.
        target.Position += new Vector3(0f, 0f, -3f);
        Step(10);
        Assert.True(Walking(m));
        Step(240);

        Assert.True(Vector3.Distance(m.Transform.Position, target.Position + 0.5f * target.Right) < 0.6f);
        Assert.False(Walking(m));
    }

    [Fact]
    public void SentOutFarFromAnyWalkableGroundAMonsterStaysPutWithItsOldState()
    {
        var m = AtHome();
        var agent = m.GetComponent<NavAgent>()!;
        // Stopped by hand so that the last assertion shows ActivateOut releasing the agent even
        // when it leaves state, position and target alone.
        agent.IsStopped = true;
        m.Transform.Position = new Vector3(0f, 60f, 0f);
        var before = m.Transform.Position;

        m.ActivateOut(FloorPoint(m, Vector3.Zero));

        Assert.Equal(MonsterState.Home, m.state);
        Assert.Equal(before, m.Transform.Position);
        Assert.Null(m.target);
        Assert.False(agent.IsStopped);
    }

    [Fact]
    public void GoingHomeSitsExactlyOnTheCouchAtHomeSizeAndStill()
    {
        var m = AtHome();
        m.Transform.Position = FloorPoint(m, Vector3.Zero).Position;
        m.ActivateOut(FloorPoint(m, new Vector3(0f, 0f, -2f)));
        Step(30);
        // Set by hand so that the check below proves GoHome clears it.
        m.isEnemy = true;

        m.GoHome();

        // No frame is stepped after GoHome, so the pose is snapped rather than tweened. The values
        // are local, relative to the couch.
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, m.Transform.LocalRotation);
        Assert.Equal(new Vector3(m.GetScale()), m.Transform.LocalScale);
        Assert.Equal(MonsterState.None, m.state);
        Assert.False(m.GetComponent<NavAgent>()!.Enabled);
        Assert.False(m.isEnemy);
        Assert.False(Walking(m));
    }

    [Fact]
    public void HidingThenUnhidingComesBackToTheHomeSizeNotTheSizeBefore()
    {
        var m = AtHome();
        // A size that is not the home size, so restoring the size from before hiding would fail
        // the last assertion.
        m.Transform.LocalScale = new Vector3(0.3f);

        m.HideUnHideHome();
        Step(30);
        Assert.True(m.IsHidden());
        Assert.Equal(m.hideScale, m.Transform.LocalScale.X, 3);
        m.HideUnHideHome();
        Step(30);

        Assert.False(m.IsHidden());
        Assert.Equal(m.GetScale(), m.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AHitShakesTheVisibleModelAndLeavesTheRootsOwnTweenRunning()
    {
        var m = AtHome();
        var model = m.GetComponentInChildren<Animator>(true)!.Transform;
        var rest = model.LocalPosition;
        // This two-second tween on the root outlasts the five frames before the check, so it can
        // only be missing if Shake cancelled it.
        m.Transform.TweenScale(2f, 2f);

        m.Shake(0.5f, 0.15f);
        Step(5);

        Assert.True(Tween.IsTweening(m.Transform));
        Assert.NotEqual(rest, model.LocalPosition);
        Step(30);
        // After 35 frames, about 0.58 s, the model must be back at its exact resting place, with
        // no leftover offset.
        Assert.Equal(rest, model.LocalPosition);
    }

    [Fact]
    public void InTheNurseryAMonsterRoamsItsRectangleAndGainsSixXpASecond()
    {
        var m = AtHome();
        // The first corner has the lower X but the higher Z, which is why the Z range below takes
        // the corners in the opposite order.
        var corners = new[] { FloorPoint(m, new Vector3(-1f, 0f, -1f)), FloorPoint(m, new Vector3(1f, 0f, -3f)) };
        var spot = FloorPoint(m, new Vector3(0f, 0f, -2f));

        m.GoNursery(corners, spot);
        // The state is still None right after the call and becomes Walk within the next 31 frames,
        // just over half a second.
        Assert.Equal(MonsterState.None, m.state);
        Step(31);
        Assert.Equal(MonsterState.Walk, m.state);
        var destination = m.GetComponent<NavAgent>()!.Destination;
        Assert.InRange(destination.X, corners[0].Position.X, corners[1].Position.X);
        Assert.InRange(destination.Z, corners[1].Position.Z, corners[0].Position.Z);
        Step(120);

        // Six XP a second over the last 120 frames gives 12. Counting all 151 frames would give
        // about 15, so the wait before roaming earns nothing.
        Assert.Equal(12f, Store.GetFloat("MONSTER_XP0", 0f), 0);
        Assert.Equal(1, m.level);
    }
}
