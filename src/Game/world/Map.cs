using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The root script of a map: one playable level with the home and its couches, the street, the nursery, the
/// fighting area, the colosseum of the current arena element and the badge shelf. A fresh copy of the map of
/// the current level is placed under the game on every return to the home screen; the fields below are set by
/// the map's template in scene code.
/// </summary>
public partial class Map : BVBehaviour
{
    /// <summary>Set by the first trainer that took the lowest level.</summary>
    [NotCopied] public bool lowestMobSet;

    /// <summary>Set by the trainer that took the highest level.</summary>
    [NotCopied] public bool highestMobSet;

    /// <summary>Its children, in order, are the couch spots of the home.</summary>
    public Transform monsterSpots = null!;

    /// <summary>Its children, in order, are the points of the walk between the home and the street.</summary>
    public Transform paths = null!;

    /// <summary>Its children are the destinations trainers walk to.</summary>
    public Transform botSpots = null!;

    /// <summary>The player's place and facing at home.</summary>
    public Transform playerPos = null!;

    /// <summary>Groups the boxes.</summary>
    public Transform boxesParent = null!;

    /// <summary>The fight stage.</summary>
    public FightingArea fightingArea = null!;

    /// <summary>The badge shelf.</summary>
    public BadgesTrophees badgesTrophees = null!;

    /// <summary>Groups the shops.</summary>
    public SceneObject shops = null!;

    /// <summary>The nursery building, activated when the map is made.</summary>
    public SceneObject nursery = null!;
}
