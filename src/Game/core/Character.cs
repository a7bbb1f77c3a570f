using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A character with a point that others follow; no code uses it yet.</summary>
public class Character : BVBehaviour
{
    public Transform? followPoint;
}
