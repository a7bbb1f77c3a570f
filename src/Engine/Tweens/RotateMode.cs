namespace CouchMonsters.Engine;

/// <summary>How a rotation tween travels to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the start and end rotations (never more than half a turn).</summary>
    Shortest,
    /// <summary>Each Euler angle goes from its start value to the given value, so 0 to 360 is a full turn.</summary>
    FullTurns,
}
