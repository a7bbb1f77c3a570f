using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The one-shot spherical burst the game's small effects share (sparks, candy bits, a hatch's confetti).</summary>
public static class ParticleBursts
{
    /// <summary>Makes <paramref name="e"/> emit <paramref name="count"/> particles at once from a sphere, once, and nothing after.</summary>
    public static ParticleEmitter OneBurst(this ParticleEmitter e, int count, float duration, float radius, float speed, float size,
        float lifetime, float gravity, Color color, SimulationSpace space = SimulationSpace.World)
    {
        e.Looping = false;
        e.Duration = duration;
        e.EmissionRate = 0f;
        e.Bursts = [new ParticleBurst(0f, count)];
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = radius;
        e.StartSpeed = speed;
        e.StartSize = size;
        e.Lifetime = lifetime;
        e.GravityModifier = gravity;
        e.StartColor = color;
        e.SimulationSpace = space;
        return e;
    }
}
