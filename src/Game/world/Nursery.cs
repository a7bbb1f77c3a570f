namespace CouchMonsters;

/// <summary>Marks the nursery object of a map, which the map activates when it is made.</summary>
public class Nursery : BVBehaviour;
