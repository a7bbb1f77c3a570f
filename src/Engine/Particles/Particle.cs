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
