namespace CouchMonsters.Engine;

/// <summary>
/// A round body that walking agents with a <see cref="NavAgent.Radius"/> keep clear of and steer around, without
/// carving the navigation mesh: for something that moves by other means, like the player. Agents with a radius
/// are such bodies to each other already.
/// </summary>
public sealed class NavBody : Behaviour
{
    /// <summary>The body's radius on the ground, in world units.</summary>
    public float Radius = 0.5f;

    protected override void OnEnable() => NavigationSystem.For(Runtime).AddBody(this);

    protected override void OnDisable() => NavigationSystem.For(Runtime).RemoveBody(this);
}
