namespace CouchMonsters.Engine;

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
