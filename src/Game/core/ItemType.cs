namespace CouchMonsters;

/// <summary>The kind of a pickup; <see cref="Player.AddItem"/> gives each kind's effect.</summary>
public enum ItemType
{
    Candy = 0,
    Cookie = 1,
    Xp = 2,
    BigXp = 3,
    Shield = 4,
    Boost = 5,
    BadgeWood = 6,
    BadgeWater = 7,
    BadgeEarth = 8,
    Adoption = 9,
    Skin = 10,
    COUNT = 11,
}
