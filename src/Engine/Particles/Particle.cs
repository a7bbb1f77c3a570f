using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// One live particle as the platform draws it: a camera-facing square of <see cref="Size"/> at
/// <see cref="Position"/> (world space), tinted <see cref="Color"/>. Size and colour are what the emitter's
/// curves over lifetime make of the values it was born with.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>In the emitter's simulation space: local to the emitter's object for <see cref="SimulationSpace.Local"/>.</summary>
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}
