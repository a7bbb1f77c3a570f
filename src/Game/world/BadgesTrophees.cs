using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The badge shelf of the home: one object per badge, in shelf order.</summary>
public partial class BadgesTrophees : BVBehaviour
{
    public SceneObject[] badges = [];
}
