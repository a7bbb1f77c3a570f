/*
 * Keeps physics callbacks as strings in the order they arrive, so a test can step the scene and
 * then look for an entry.
 */
namespace CouchMonsters.Engine.Tests.Physics;

/// <summary>Writes every physics report its object receives, as "enter:Other", "exit:Other", "hit:Other", "part:Other".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Entries = new();

    protected override void OnTriggerEnter(Collider other) => Entries.Add("enter:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.Name);
    /// <summary>
    /// Collisions are named by the reported scene object, triggers by the collider.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) => Entries.Add("hit:" + c.SceneObject.Name);
    protected override void OnCollisionExit(Collision c) => Entries.Add("part:" + c.SceneObject.Name);
}
