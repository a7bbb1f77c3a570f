namespace CouchMonsters.Engine;

/// <summary>
/// An enclosed space (a house's inside) whose contents can only be seen from within it or through its openings
/// (doorways). The static renderers under this object are drawn only when the camera is inside
/// <see cref="Inside"/> or one of the <see cref="Openings"/> is in view; so is anything else that stands inside.
/// Bounds are in the object's own space.
/// </summary>
public sealed class Room : Behaviour
{
    /// <summary>The space the walls close, in the object's space.</summary>
    public Bounds Inside;

    /// <summary>The holes in the walls that the inside is seen through (a doorway as a thin box), in the object's space.</summary>
    public Bounds[] Openings = [];

    /// <summary>Whether a camera at <paramref name="eye"/> stands inside (within <paramref name="margin"/> metres of the walls).</summary>
    public bool Holds(System.Numerics.Vector3 eye, float margin = 0f)
    {
        var inside = WorldInside;
        return new Bounds(inside.Center, inside.Extents + new System.Numerics.Vector3(margin)).Contains(eye);
    }

    /// <summary><see cref="Inside"/> in world space.</summary>
    public Bounds WorldInside => Inside.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Opening <paramref name="i"/> in world space.</summary>
    public Bounds WorldOpening(int i) => Openings[i].Transformed(Transform.LocalToWorldMatrix);

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Runtime).Remove(this);
}
