using System.Numerics;

namespace CouchMonsters;

/// <summary>
/// Where the parts of every map lie, in map space (+Z forward, +X right). All maps share this plan so that
/// the colosseums and arena areas, which are shared templates, fit every map: the home's living room
/// around the origin with its door on the left wall, a yard to the street, the street along Z on the left,
/// the nursery garden and the fight stage on the street's right side, the colosseum past the street's far end.
/// </summary>
public static class MapLayout
{
    /// <summary>Height of the player's eyes above the spot it stands on.</summary>
    public const float EYE_HEIGHT = 1.8f;

    // The living room (inner walls).
    public const float ROOM_LEFT = -8.5f, ROOM_RIGHT = 8.5f, ROOM_BACK = -7f, ROOM_FRONT = 9.5f, ROOM_HEIGHT = 6.6f;
    public const float DOOR_Z = -2f, DOOR_WIDTH = 1.6f;
    /// <summary>The player stands at the back of the room, behind the centre of the couch tiers, so that the tiers read as rows.</summary>
    public static readonly Vector3 PlayerSpot = new(0f, 0f, -5.4f);

    /// <summary>The player's view from its spot looks this many degrees down, over the first rows.</summary>
    public const float PLAYER_PITCH = 6f;

    // Couch tiers: arcs around a centre in front of the player, facing it.
    public static readonly Vector3 TierCentre = new(0f, 0f, -1.5f);
    public const int TIERS = 5;
    public const float FIRST_TIER_RADIUS = 4.0f, TIER_DEPTH = 1.25f, TIER_RISE = 0.55f, SEAT_HEIGHT = 0.45f;
    public const float TIER_HALF_ANGLE = 55f, SEAT_PITCH = 0.95f;
    /// <summary>Distance from the tiers' centre of the floor points where monsters land when they leave their couch.</summary>
    public const float FLOOR_POINT_RADIUS = 2.4f;

    // The street.
    public const float STREET_LEFT = -25f, STREET_RIGHT = -13f, STREET_NEAR = -14f, STREET_FAR = 56f;
    public static float StreetCentreX => (STREET_LEFT + STREET_RIGHT) * 0.5f;

    // The nursery garden and the fight stage (right side of the street).
    public const float NURSERY_LEFT = -13f, NURSERY_RIGHT = -3f, NURSERY_NEAR = 14f, NURSERY_FAR = 25f;
    public const float STAGE_LEFT = -13f, STAGE_RIGHT = 0f, STAGE_NEAR = 30f, STAGE_FAR = 44f;
    public static readonly Vector3 StageCentre = new(-6.5f, 0f, 37f);

    /// <summary>The colosseum stands past the far end of the street, its gate towards the street.</summary>
    public static readonly Vector3 ColosseumCentre = new(-19f, 0f, 68f);

    /// <summary>The arena areas lie apart from the street; the player is moved there.</summary>
    public static readonly Vector3 ArenaCentre = new(70f, 0f, 20f);
    public const float ARENA_RADIUS = 11f;
}
