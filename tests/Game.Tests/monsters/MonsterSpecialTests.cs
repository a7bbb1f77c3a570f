/*
 * Checks the special attacks, both the timelines written for particular species and the generic
 * one driven by a list of timed rows. LaunchAt copies a template into the scene and starts its
 * charge, after which the tests step frames, 60 to the second, and look at which effects are
 * active, how many particles live and whether the camera's pivot is shaking. The blow is the
 * shared landmark: blowTime is negative until it falls and then holds its game time. One test
 * covers every species, and the others look closely at single timelines.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MonsterSpecialTests : GameHarness
{
    /// <summary>
    /// Gives one theory case per species index, from 0 to COUNT - 1, so a species added to the
    /// table is tested without a change here.
    /// </summary>
    public static TheoryData<int> AllSpecies()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < SpeciesTable.COUNT; i++) data.Add(i);
        return data;
    }

    private MonsterSpecial LaunchAt(SceneObject template, Vector3 at)
    {
        // Launches a copy, so the template stays as it was for later launches. No frame has run
        // when this returns, which lets callers check the state straight after launch.
        var copy = EngineObject.Instantiate(template, at, Quaternion.Identity, BVBehaviour.game.trash);
        var special = copy.GetComponent<MonsterSpecial>()!;
        special.LaunchCharge();
        return special;
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void EverySpeciesSpecialLandsItsBlowWithAShakeWhenTheDamageComes(int index)
    {
        Start();
        var template = MonsterTemplates.Species(index)!.specialTemplate;
        Assert.NotNull(template);
        var family = template.GetComponents<MonsterSpecial>();
        // There must be exactly one special on the template, and the next check requires a derived
        // class rather than the base.
        var only = Assert.Single(family);
        Assert.NotEqual(typeof(MonsterSpecial), only.GetType());
        Assert.Equal(MonsterSpecial.BLOW_TIME, only.BlowDelay(), 3);

        var special = LaunchAt(template, new Vector3(500f, 0f, 0f));
        double launched = Runtime.GameTime;
        var pivot = BVBehaviour.cam.shakePivot;
        // The blow is due after 2.25 s, or 135 frames, so the limit of 200 leaves room while still
        // ending a run in which it never comes.
        RunUntil(() => special.blowTime >= 0f, 200);
        // The blow can only fall on a frame, so it may come up to one and a half frames late
        // (2.275 s). The lower bound gives just a millisecond for rounding.
        Assert.InRange(special.blowTime - launched, 2.25 - 1e-3, 2.25 + 1.5 / 60);
        Assert.True(Tween.IsTweening(pivot), "the camera shakes at the blow");
        int live = 0;
        // Passing false skips inactive objects, so only particles of effects that are switched on
        // are counted.
        foreach (var e in special.SceneObject.GetComponentsInChildren<ParticleEmitter>(false)) live += e.ParticleCount;
        Assert.True(live > 0, "particles show at the blow");

        // The effect stays until the game resets, and its emitters have run out by then.
        Step(300);
        Assert.False(special.SceneObject.IsDestroyed);
        foreach (var e in special.SceneObject.GetComponentsInChildren<ParticleEmitter>(false)) Assert.False(e.IsEmitting, e.SceneObject.Name + " still emits");
    }

    [Fact]
    public void TheNamedSpeciesCarryTheirOwnTimelinesAndTheOthersDifferByElementAndBody()
    {
        Start();
        Assert.IsType<Monster4Special>(MonsterTemplates.Species(4)!.specialTemplate!.GetComponent<MonsterSpecial>());
        Assert.IsType<Monster3Special>(MonsterTemplates.Species(3)!.specialTemplate!.GetComponent<MonsterSpecial>());
        Assert.IsType<Monster54Special>(MonsterTemplates.Species(54)!.specialTemplate!.GetComponent<MonsterSpecial>());
        Assert.IsType<Monster30Special>(MonsterTemplates.Species(30)!.specialTemplate!.GetComponent<MonsterSpecial>());
        Assert.IsType<Monster50Special>(MonsterTemplates.Species(50)!.specialTemplate!.GetComponent<MonsterSpecial>());
        // Pairs of colour and object name, so two species count as different when either one
        // differs.
        var looks = new HashSet<(Color, string)>();
        for (int i = 0; i < SpeciesTable.COUNT; i++)
        {
            // Species with a timeline of their own are left out, so the count below speaks for the
            // generic ones alone.
            if (MonsterTemplates.Species(i)!.specialTemplate!.GetComponent<MonsterSpecial>() is not MonsterGenericSpecial g) continue;
            // The blow is read from the second row from the end, so a generic special needs at
            // least two rows here.
            var blow = g.effects[^2].effect!;
            looks.Add((blow.StartColor, blow.SceneObject.Name));
        }
        Assert.True(looks.Count >= 20, $"only {looks.Count} different blows");
    }

    [Fact]
    public void AGenericRowFiresOnTheFrameAfterItsTimeNeverDuringTheLaunchAndNoRowsShowNothing()
    {
        Start();
        var template = SceneObject.CreateTemplate("Rows");
        var effect = new SceneObject("fx", template.Transform).AddComponent<ParticleEmitter>();
        effect.PlayOnAwake = false;
        // With no steady emission and a single burst of 5 at time 0, the particle count after
        // firing is exactly 5. The object starts inactive, so only the row can bring it up.
        effect.EmissionRate = 0f;
        effect.Bursts = [new ParticleBurst(0f, 5)];
        effect.SceneObject.SetActive(false);
        var special = template.AddComponent<MonsterGenericSpecial>();
        // A timer of 0 is the earliest a row can be due, which makes it the case to show that even
        // this row waits for the next frame.
        special.effects = [new TimedEffect { effect = effect, timer = 0f, shakeDuration = 0.3f, shakeStrength = 0.5f }];
        var empty = SceneObject.CreateTemplate("NoRows").AddComponent<MonsterGenericSpecial>();

        var pivot = BVBehaviour.cam.shakePivot;
        // The empty special goes first, while nothing else has shaken the pivot. Its 200 frames
        // run well past the 135 at which a blow would be due.
        var none = LaunchAt(empty.SceneObject, Vector3.Zero);
        Step(200);
        Assert.False(Tween.IsTweening(pivot));
        Assert.True(none.blowTime < 0f);

        var launched = LaunchAt(template, Vector3.Zero);
        var fx = launched.SceneObject.Transform.Find("fx")!.SceneObject;
        // Checked before any frame, so LaunchCharge itself has not fired the row; the single step
        // after it does.
        Assert.False(fx.ActiveSelf);
        Step();
        Assert.True(fx.ActiveSelf);
        Assert.True(Tween.IsTweening(pivot));
        Assert.Equal(5, fx.GetComponent<ParticleEmitter>()!.ParticleCount);
    }

    [Fact]
    public void TheOrbGrowsItsChargeThenFliesToItsTargetAndExplodes()
    {
        Start();
        var special = (Monster4Special)LaunchAt(MonsterTemplates.Species(4)!.specialTemplate!, new Vector3(500f, 0f, 0f));
        // These values are read straight after launch: the charge has to start from nothing for
        // the growth checked below to mean anything.
        Assert.Equal(0f, special.charge.EmissionRate);
        Assert.Equal(0f, special.glow.StartSize);
        Assert.False(special.aura.SceneObject.ActiveSelf);

        // The checkpoints fall at 33, 66 and 123 frames, or 0.55 s, 1.1 s and 2.05 s after launch:
        // growing, fully charged, and in flight.
        Step(33);
        Assert.InRange(special.glow.StartSize, 3.5f, 4.5f);
        Assert.InRange(special.dust.EmissionRate, 16f, 20f);
        Step(33);
        Assert.Equal(80f, special.charge.EmissionRate);
        Assert.Equal(0.25f, special.orb.StartSize, 3);
        Assert.True(special.aura.SceneObject.ActiveSelf);

        Step(57);
        Assert.False(special.sphere.SceneObject.ActiveSelf);
        Assert.False(special.charge.SceneObject.ActiveSelf);
        Assert.False(special.aura.SceneObject.ActiveSelf);
        Assert.True(special.pillarBlast.SceneObject.ActiveSelf);
        Assert.True(special.genkidama.ActiveSelf);
        Assert.False(special.explosion.SceneObject.ActiveSelf);

        // The flight ends within 30 more frames, at most 153 from launch, which leaves room for a
        // blow at 2.25 s.
        RunUntil(() => special.explosion.SceneObject.ActiveSelf, 30);
        Assert.False(special.genkidama.ActiveSelf);
        // The orb is already inactive here but keeps its last position, which must be the target
        // to within a thousandth of a unit.
        Assert.True(Vector3.Distance(special.genkidama.Transform.Position, special.targetSpot.Position) < 1e-3f);
        Assert.True(special.blowTime > 0f);
    }

    [Fact]
    public void TheLeapMarksTheFloorJumpsWithASmallShakeAndSplashesAtTheBlow()
    {
        Start();
        var special = (Monster50Special)LaunchAt(MonsterTemplates.Species(50)!.specialTemplate!, new Vector3(500f, 0f, 0f));
        Step();
        Assert.True(special.floorArea.SceneObject.ActiveSelf);
        var pivot = BVBehaviour.cam.shakePivot;
        // Waits for the jump instead of counting frames, so the 13 frames below are measured from
        // the jump itself.
        RunUntil(() => special.jump.SceneObject.ActiveSelf, 100);
        Assert.False(special.floorArea.SceneObject.ActiveSelf);
        Assert.True(Tween.IsTweening(pivot));
        Assert.False(special.splash.SceneObject.ActiveSelf);
        // Thirteen frames are about 0.217 s, just past the shake's 0.2 s. The pivot must be still
        // by now, so that the shake seen at the splash is a new one.
        Step(13);
        Assert.False(Tween.IsTweening(pivot), "the jump's shake lasts 0.2 s");
        RunUntil(() => special.splash.SceneObject.ActiveSelf, 60);
        Assert.True(Tween.IsTweening(pivot));
    }
}
