namespace CouchMonsters;

/// <summary>Marks a companion object; it has no behaviour of its own.</summary>
public class Compagnon : BVBehaviour
{
}
