namespace CouchMonsters;

/// <summary>The trigger zone on the street that offers the arena of the current element.</summary>
public partial class GoArena : BVBehaviour;
