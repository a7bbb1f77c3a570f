using System.Numerics;

namespace CouchMonsters.Engine.Tests.Physics;

/// <summary>A test scene with helpers that place colliders and bodies.</summary>
public class PhysicsScene : TestScene
{
    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A 40 x 1 x 40 floor whose top face is at y = 0, frictionless unless told.</summary>
    public static BoxCollider Floor(float friction = 0f)
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        floor.Friction = friction;
        return floor;
    }

    public static Rigidbody Body<TCollider>(string name, Vector3 position, Action<TCollider>? shape = null) where TCollider : Collider, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<TCollider>();
        shape?.Invoke(c);
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>Runs whole seconds of game time at the fixture's 60 frames a second.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60f));
}
