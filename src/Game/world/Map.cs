namespace CouchMonsters;

/// <summary>The root script of a map template; a copy of the current map is placed under the game on every return home.</summary>
public class Map : BVBehaviour
{
    // The map's places (couches, paths, arenas, fighting area) arrive with the map templates.
}
