namespace CouchMonsters;

/// <summary>Marks a shortcut object; it has no behaviour of its own.</summary>
public class Shortcut : BVBehaviour
{
}
