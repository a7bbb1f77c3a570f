using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The badge shelf of the home: one object per badge, in shelf order.</summary>
public partial class BadgesTrophees : BVBehaviour
{
    public SceneObject[] badges = [];

    protected override void Awake()
    {
        base.Awake();
        UpdateBadges();
    }

    /// <summary>
    /// Shows badge i exactly when the stored arena element is above i + 1: one badge per arena left behind
    /// (none at Wood, the Wood badge at Water, two at Rock).
    /// </summary>
    public void UpdateBadges()
    {
        // Nothing stored reads as Wood, which shows no badge either.
        int arena = (int)Map.StoredArenaElement();
        for (int i = 0; i < badges.Length; i++)
        {
            if (badges[i] != null) badges[i].SetActive(arena > i + 1);
        }
    }
}
