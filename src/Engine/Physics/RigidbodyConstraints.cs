namespace CouchMonsters.Engine;

/// <summary>
/// World axes along or about which a body may not move, held by the solver. Combine with |. The solver cannot
/// freeze a position axis and every turning axis of one body together (a contact can leave it nothing to move
/// along, and the step divides by nearly nothing): a body whose turning is frozen keeps its height with
/// <see cref="Rigidbody.HoldHeight"/> instead of <see cref="FreezePositionY"/>.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,

    /// <summary>
    /// A flat body: it moves in the world XY plane and turns only about Z. Screen-space pieces that take
    /// forces (a UI element thrown up and falling back) use this.
    /// </summary>
    Plane2D = FreezePositionZ | FreezeRotationX | FreezeRotationY,
}
