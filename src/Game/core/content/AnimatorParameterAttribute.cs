namespace CouchMonsters;

/// <summary>
/// Names a parameter of an animator controller: on a behaviour, one of the controller that an animator on its
/// object, its children or its parents plays; elsewhere, of any controller in the scene or its templates.
/// </summary>
public sealed class AnimatorParameterAttribute : ContentNameAttribute
{
    public override string Describe() => "animator parameter";
}
