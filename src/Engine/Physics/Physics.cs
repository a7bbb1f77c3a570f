using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Physics queries on the current runtime's world. Rays ignore trigger colliders unless
/// <c>hitTriggers</c> is true, because the game's rays look for solid things; a ray never reports a
/// collider it starts inside. Distances are measured along the (normalised) direction. Queries see
/// colliders where they were at the last fixed step or at the frame's first query, whichever came
/// later; <see cref="SyncTransforms"/> makes them see a move made since.
/// </summary>
public static class Physics
{
    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>True when the ray meets any collider (same rules as the other overload).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
        => World.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along the ray, nearest first, in a new array (prefer the list overload per frame).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    /// <summary>Reads transforms moved since the last step or the frame's first query into the solver now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
