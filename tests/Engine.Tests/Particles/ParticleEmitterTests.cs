/*
 * Checks how a particle emitter emits, ages, caps, places and styles its particles. Tests get an
 * emitter from one helper that configures it before its object becomes active, then advance the
 * clock with Step and read ParticleCount, Particles and the playing flags. Sixty steps make one
 * second, so expected counts are rate times time, with a margin of one for rounding. Tests that
 * need an exact number of particles set the rate to zero and use Emit or bursts instead.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Particles;

public class ParticleEmitterTests : TestScene
{
    /// <summary>
    /// The object is inactive while the component is added, so setup has already run when
    /// activation applies PlayOnAwake. The lifetime of 100 seconds outlasts these runs, so
    /// particles only expire in tests that shorten it.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? setup = null, bool play = true)
    {
        var o = new SceneObject("fx");
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.Lifetime = 100f;
        e.PlayOnAwake = play;
        setup?.Invoke(e);
        o.SetActive(true);
        return e;
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(75f)]
    public void CountFollowsTheEmissionRate(float rate)
    {
        // At 75 a second some frames must emit more than one particle, and at 10 most emit none,
        // so fractions have to carry over between frames.
        var e = Emitter(x => x.EmissionRate = rate);
        Step(60);
        Assert.InRange(e.ParticleCount, rate - 1, rate + 1);
        Step(60);
        Assert.InRange(e.ParticleCount, 2 * rate - 1, 2 * rate + 1);
    }

    [Fact]
    public void LifetimeBoundsTheCountAndARateChangeAppliesWhilePlaying()
    {
        // The steady count is rate times lifetime: 20 * 0.5 = 10 here, and 80 * 0.5 = 40 after the
        // change. At rate zero, 31 frames are just longer than the half-second lifetime, so the
        // last particle is gone while the emitter still plays.
        var e = Emitter(x => { x.EmissionRate = 20f; x.Lifetime = 0.5f; });
        Step(120);
        Assert.InRange(e.ParticleCount, 9, 11);
        e.EmissionRate = 80f;
        Step(60);
        Assert.InRange(e.ParticleCount, 39, 41);
        e.EmissionRate = 0f;
        Step(31);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishAndClearRemovesThem()
    {
        var e = Emitter(x => { x.EmissionRate = 60f; x.Lifetime = 1f; });
        Step(30);
        int live = e.ParticleCount;
        e.Stop();
        Assert.False(e.IsEmitting);
        // Half a second after Stop the newest particles are only half way through their one-second
        // life; the 31 frames that follow carry them past it, and only then does IsPlaying turn
        // false.
        Step(30);
        Assert.InRange(e.ParticleCount, 1, live);
        Assert.True(e.IsPlaying);
        Step(31);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        e.Play();
        Step(30);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);
        // One frame at 60 a second emits exactly one particle.
        Step();
        Assert.Equal(1, e.ParticleCount); // still emitting
    }

    [Fact]
    public void BurstsRepeatEachRunAndARunThatDoesNotLoopEnds()
    {
        var e = Emitter(x =>
        {
            x.EmissionRate = 0f;
            x.Duration = 1f;
            // With a one-second run, frame 1 has the first burst (5), frame 31 adds the second (15
            // in all), and frame 61 is past the end, so the burst at time zero fires again (20).
            x.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 10)];
        });
        Step();
        Assert.Equal(5, e.ParticleCount);
        Step(30);
        Assert.Equal(15, e.ParticleCount);
        Step(30); // into the second run
        Assert.Equal(20, e.ParticleCount);

        // Emission ends with the run at 30 frames, but playing lasts until the final particles
        // expire; 16 frames are about 0.267 seconds, just over the 0.25 lifetime.
        var once = Emitter(x => { x.Looping = false; x.Duration = 0.5f; x.EmissionRate = 60f; x.Lifetime = 0.25f; });
        Step(30);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying);
        Step(16);
        Assert.False(once.IsPlaying);
        Step(30);
        Assert.Equal(0, once.ParticleCount);
    }

    [Fact]
    public void PoolCapsTheCount()
    {
        // Half a second at this rate would give 300 particles. Lowering the cap afterwards trims
        // the live ones at once, without a step.
        var e = Emitter(x => { x.EmissionRate = 600f; x.MaxParticles = 50; });
        Step(30);
        Assert.Equal(50, e.ParticleCount);
        e.MaxParticles = 20;
        Assert.Equal(20, e.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 10f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void ParticlesFollowTheObjectOnlyInLocalSpace(SimulationSpace space, float expectedShift)
    {
        // No speed and a point shape leave the object's own move as the only cause of a shift in
        // X.
        var e = Emitter(x => { x.SimulationSpace = space; x.StartSpeed = 0f; x.Shape = EmitterShape.Point; x.EmissionRate = 0f; });
        e.Emit(1);
        Step();
        var before = e.Particles[0].Position;
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        Step();
        Assert.Equal(expectedShift, e.Particles[0].Position.X - before.X, 0.001f);
    }

    [Fact]
    public void ConeEmitsWithinItsAngleFromItsDiscAndGravityPullsDown()
    {
        var e = Emitter(x =>
        {
            x.Shape = EmitterShape.Cone;
            x.ConeAngle = 20f;
            x.ShapeRadius = 0.5f;
            x.EmissionRate = 0f;
            x.GravityModifier = 1f;
            x.SimulationSpace = SimulationSpace.World;
        });
        // Pointing the emitter up (forward turned to +Y).
        e.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        // No step follows, so the loop sees positions and velocities as they were at birth.
        e.Emit(200);
        foreach (var p in e.Particles)
        {
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
            // clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * Rotation.Rad2Deg;
            Assert.InRange(angle, 0f, 20.01f);
            Assert.True(new Vector2(p.Position.X, p.Position.Z).Length() <= 0.5001f);
        }
        float vy = e.Particles[0].Velocity.Y;
        Step(30);
        // Thirty frames are half a second, so gravity takes about 4.9 off the upward speed.
        Assert.Equal(vy - 9.81f * 0.5f, e.Particles[0].Velocity.Y, 0.05f);
    }

    [Fact]
    public void SwitchingTheObjectOffClearsAndOnPlaysAgain()
    {
        var e = Emitter(x => x.EmissionRate = 60f);
        Step(30);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        e.SceneObject.SetActive(true);
        Assert.True(e.IsPlaying);
        Step(30);
        Assert.InRange(e.ParticleCount, 29, 31);

        var idle = Emitter(play: false);
        Step(30);
        Assert.False(idle.IsPlaying);
        Assert.Equal(0, idle.ParticleCount);
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverEachParticlesLife()
    {
        var e = Emitter(x =>
        {
            x.Lifetime = 1f;
            x.EmissionRate = 0f;
            x.StartSize = 2f;
            x.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
            x.SizeOverLifetime = new ParticleCurve(0.5f, 2f, 0f);
            x.ColorOverLifetime = ParticleGradient.FadeOut;
        });
        e.Emit(1);
        Assert.Equal(1f, e.Particles[0].Size, 3);
        // Fifteen of the sixty frames in a one-second life.
        Step(15);
        // A quarter of its life: halfway from 0.5 to 2 (1.25) times the start size of 2.
        Assert.Equal(2.5f, e.Particles[0].Size, 2);
        Assert.Equal(0.8f, e.Particles[0].Color.A, 2);
        Assert.Equal(0.5f, e.Particles[0].Color.G, 3);
        Step(30);
        // Three quarters: halfway from 2 down to 0, fading from 0.6 to nothing.
        Assert.Equal(2f, e.Particles[0].Size, 2);
        Assert.Equal(0.3f, e.Particles[0].Color.A, 2);
        // A size set later applies to later particles only.
        e.StartSize = 4f;
        e.Emit(1);
        Assert.Equal(2f, e.Particles[1].Size, 3);
        // Had the new start size reached the older particle, it would read 4 here.
        Assert.Equal(2f, e.Particles[0].Size, 2);
    }

    [Fact]
    public void SizeRandomnessDrawsStartSizesBelowTheSetValue()
    {
        // Sizes fall between 0.5 and 1; 200 draws are enough to come close to both ends.
        var e = Emitter(x => { x.EmissionRate = 0f; x.StartSize = 1f; x.SizeRandomness = 0.5f; });
        e.Emit(200);
        float min = float.MaxValue, max = 0f;
        foreach (var p in e.Particles) { min = MathF.Min(min, p.Size); max = MathF.Max(max, p.Size); }
        Assert.InRange(min, 0.5f, 0.6f);
        Assert.InRange(max, 0.9f, 1f);
    }
}
