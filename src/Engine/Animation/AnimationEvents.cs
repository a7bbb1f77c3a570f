namespace CouchMonsters.Engine;

/// <summary>Questions about clip events that content checks ask without playing an animation.</summary>
public static class AnimationEvents
{
    /// <summary>
    /// Whether a clip event calling <paramref name="handler"/> on an animator of <paramref name="target"/> reaches a
    /// method: one of that name on a behaviour of the object, returning nothing, with no argument or one string,
    /// float or int.
    /// </summary>
    public static bool HasHandler(SceneObject target, string handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var b in target.GetComponents<Behaviour>())
            if (AnimationEventHandlers.Get(b.GetType(), handler) is not null) return true;
        return false;
    }
}
