/*
 * Types a controller parameter; values are stored as floats, and taking a transition clears its
 * tested triggers.
 */
namespace CouchMonsters.Engine;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
    Int,
}
