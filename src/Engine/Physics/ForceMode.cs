namespace CouchMonsters.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next fixed step: the velocity changes by F / mass x step.</summary>
    Force,
    /// <summary>An acceleration acting over the next fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant kick: the velocity changes at once by J / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
