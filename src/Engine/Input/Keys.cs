namespace CouchMonsters.Engine;

/// <summary>The keys the game reads on the desktop (a phone has none of them).</summary>
public enum Key
{
    Up, Down, Left, Right,
    W, A, S, D,
    Escape, Space, Enter,
    Count,
}
