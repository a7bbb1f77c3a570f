/*
 * Selects whether NavMeshObstacle.WorldShape writes four box corners or one centre.
 */
namespace CouchMonsters.Engine;

public enum NavObstacleShape
{
    Box,
    Circle,
}
