namespace CouchMonsters.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// Another collider began to overlap a trigger collider of this object (or this object's collider entered
    /// a trigger). Runs on the main thread after the fixed step that saw it, once per pair.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The pair stopped overlapping, or one of the two colliders was switched off or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid collider of this object began touching another; runs after the fixed step, once per pair.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The two bodies stopped touching, or one of them was switched off or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallOnCollisionEnter(in Collision c) => OnCollisionEnter(c);

    internal void CallOnCollisionExit(in Collision c) => OnCollisionExit(c);
}
