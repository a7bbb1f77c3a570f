namespace CouchMonsters;

/// <summary>The element of a trainer, an arena and a fighting-area theme. The stored arena progress holds 1 to 3.</summary>
public enum Elements
{
    Normal = 0,
    Wood = 1,
    Water = 2,
    Rock = 3,
    COUNT = 4,
}
