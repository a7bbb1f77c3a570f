namespace CouchMonsters;

/// <summary>
/// Ground surfaces and the layers of walkable ground. A walkable ground's collider carries its surface
/// name as its tag ("Grass", "Wood", ...) and sits on <see cref="GROUND_LAYER"/> (outdoors) or
/// <see cref="FLOOR_LAYER"/> (indoors); its object is named "Ground_" + surface. The footstep code casts
/// down against those two layers and plays the sounds of the tag it hits; any other tag is silent.
/// </summary>
public static class Surfaces
{
    public const string CONCRETE = "Concrete";
    public const string WOOD = "Wood";
    public const string GRASS = "Grass";
    public const string SAND = "Sand";
    public const string SNOW = "Snow";
    public const string STONE = "Stone";

    /// <summary>Every surface that has footstep sounds.</summary>
    public static readonly string[] All = [CONCRETE, WOOD, GRASS, SAND, SNOW, STONE];

    /// <summary>Footstep sounds per surface: "Footstep_" + surface + 1 up to this.</summary>
    public const int FOOTSTEP_VARIANTS = 4;

    /// <summary>Outdoor walkable ground: streets, yards, gardens, the fight stage, arenas.</summary>
    public const int GROUND_LAYER = 9;

    /// <summary>Indoor floors: the home's living room.</summary>
    public const int FLOOR_LAYER = 11;

    /// <summary>Walls and solid props that stop the player (the default layer).</summary>
    public const int SOLID_LAYER = 0;

    /// <summary>Every footstep sound name, "Footstep_Concrete1" to "Footstep_Stone4".</summary>
    [SoundName]
    public static IEnumerable<string> FootstepSounds()
    {
        foreach (var surface in All)
            for (int i = 1; i <= FOOTSTEP_VARIANTS; i++) yield return FootstepSound(surface, i);
    }

    /// <summary>The sound of footstep <paramref name="variant"/> (1 to <see cref="FOOTSTEP_VARIANTS"/>) on <paramref name="surface"/>.</summary>
    public static string FootstepSound(string surface, int variant) => "Footstep_" + surface + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The name of a walkable ground object of <paramref name="surface"/>.</summary>
    public static string GroundName(string surface) => "Ground_" + surface;
}
