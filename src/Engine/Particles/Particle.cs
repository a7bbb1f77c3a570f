using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>One live particle as the platform draws it: a camera-facing square of <see cref="Size"/> at <see cref="Position"/> (world space).</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>In the emitter's simulation space: local to the emitter's object for <see cref="SimulationSpace.Local"/>.</summary>
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
}

public enum EmitterShape
{
    /// <summary>From the object's origin, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleEmitter.ShapeRadius"/>, outwards from its centre.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEmitter.ShapeRadius"/> across the object's forward axis, within <see cref="ParticleEmitter.ConeAngle"/> of forward.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleEmitter.BoxSize"/>, along the object's forward axis.</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each run of the emitter.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
