namespace CouchMonsters;

/// <summary>The trigger zone on the street that offers the way home.</summary>
public partial class GoHome : BVBehaviour;
