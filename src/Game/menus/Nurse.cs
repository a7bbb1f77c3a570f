using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The nurse beside the nursery, aimed at from the street; she knows the nursery's walking area and entry point.</summary>
public partial class Nurse : Selectable
{
    /// <summary>Opposite corners of the nursery's walking area.</summary>
    public Transform[] posRoaming = [];

    /// <summary>The nursery's entry point.</summary>
    public Transform posNusery = null!;

    [AnimatorParameter] public const string ANIM_STAND = "Stand";

    protected override void Start()
    {
        if (GetComponentInChildren<Animator>() is { } animator) animator.SetBool(ANIM_STAND, true);
    }
}
