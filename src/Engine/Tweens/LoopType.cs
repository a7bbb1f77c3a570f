namespace CouchMonsters.Engine;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Back and forth: every other cycle plays backwards, from the end value to the start value.</summary>
    Yoyo,
}
