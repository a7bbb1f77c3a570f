using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CouchMonsters.Engine;

public sealed partial class PhysicsWorld
{
    private static readonly HitDistanceOrder ByDistance = new();

    /// <summary>
    /// Rays are cast from this far behind their origin, so a surface the origin lies on (within this much,
    /// the float error of a resting point) is met from outside and reported at distance 0.
    /// </summary>
    internal const float SurfaceSkin = 1e-3f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private List<RaycastHit>? _rayAll;
    private JVector _rayOrigin, _rayDirection;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. Triggers are passed through unless <paramref name="hitTriggers"/>;
    /// a collider the ray starts strictly inside is not reported (the ray goes on to what lies beyond), while
    /// one whose surface the ray starts on, heading into it, is hit at distance 0 (a character standing on
    /// the floor casting down finds the floor).
    /// A zero or non-finite direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, hitTriggers, null, out var dir)) return false;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(_rayOrigin, dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(_rayOrigin, dir, maxDistance + SurfaceSkin, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var c)) return false;
        float distance = DistanceFromOrigin(lambda);
        hit = new RaycastHit(c, origin + dir.ToV() * distance, normal.ToV(), distance);
        return true;
    }

    /// <summary>
    /// Every collider along the ray, under the same rules as <see cref="Raycast"/>, nearest first, into
    /// <paramref name="results"/> (cleared first; reuse it to cast without allocating). Returns the count.
    /// A body with several colliders can appear once per collider.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool hitTriggers = false)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, hitTriggers, results, out var dir)) return 0;
        try
        {
            // The post filter records every hit and refuses it, so the tree keeps looking past each one.
            if (float.IsPositiveInfinity(maxDistance))
                _world.DynamicTree.RayCast(_rayOrigin, dir, _rayPre, _rayPost, out _, out _, out _);
            else
                _world.DynamicTree.RayCast(_rayOrigin, dir, maxDistance + SurfaceSkin, _rayPre, _rayPost, out _, out _, out _);
        }
        finally
        {
            _rayAll = null;
        }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        List<RaycastHit>? all, out JVector dir)
    {
        dir = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f))
            return false;
        // PERF: moved transforms are read once a frame for queries (a full pass costs about as much as a ray).
        if (_syncedFrame != _runtime.FrameCount) SyncTransforms();
        dir = (direction / len).ToJ();
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayAll = all;
        _rayOrigin = origin.ToJ() - dir * SurfaceSkin;
        _rayDirection = dir;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var c)) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        return LayerMask.Contains(_rayMask, c.SceneObject.Layer);
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape meets it at distance 0 with no normal: that shape is not a hit.
        // (The cast starts a skin behind the ray's origin, so this is an origin more than the skin inside.)
        if (result.Lambda <= 0f || result.Normal.LengthSquared() < 1e-12f) return false;
        if (_rayAll is null) return true;
        if (result.Entity is RigidBodyShape shape && _shapeOwners.TryGetValue(shape, out var c))
        {
            float distance = DistanceFromOrigin(result.Lambda);
            var point = _rayOrigin + _rayDirection * (SurfaceSkin + distance);
            _rayAll.Add(new RaycastHit(c, point.ToV(), result.Normal.ToV(), distance));
        }
        return false;
    }

    /// <summary>The distance from the ray's own origin of a hit at <paramref name="lambda"/> along the cast that starts a skin behind it.</summary>
    private static float DistanceFromOrigin(float lambda) => MathF.Max(0f, lambda - SurfaceSkin);

    private sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
