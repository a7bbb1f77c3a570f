namespace CouchMonsters;

/// <summary>What a monster is doing: sitting at home, walking on the map, or fighting.</summary>
public enum MonsterState
{
    None = 0,
    Home = 1,
    Walk = 2,
    Fight = 3,
}
