using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The portal of an arena that opens when the arena's boss is beaten.</summary>
public partial class BossDoor : BVBehaviour
{
    /// <summary>The portal, inactive until the boss is beaten.</summary>
    public SceneObject portal = null!;

    /// <summary>The arena's boss trainer.</summary>
    public Duo? boss;

    [NotCopied] public bool isBossDead;
}
