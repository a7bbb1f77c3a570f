using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A shape cut out of the walkable areas (widened by the agents' radius) when the navigation mesh is built.
/// Moving it afterwards changes nothing until the mesh is rebuilt.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavObstacleShape Shape = NavObstacleShape.Box;

    /// <summary>Local size of the box (only X and Z matter).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Local centre offset of the shape.</summary>
    public Vector3 Center;

    /// <summary>Radius of the circle, scaled by the larger of the object's X and Z scale.</summary>
    public float Radius = 0.5f;

    protected override void OnEnable() => NavigationSystem.For(Runtime).AddObstacle(this);

    protected override void OnDisable() => NavigationSystem.For(Runtime).RemoveObstacle(this);

    /// <summary>Writes the box outline in world X/Z, or for a circle its centre alone; returns the circle's world radius (0 for a box).</summary>
    internal float WorldShape(List<Vector2> outline)
    {
        outline.Clear();
        var t = Transform;
        if (Shape == NavObstacleShape.Circle)
        {
            var c = t.TransformPoint(Center);
            outline.Add(new Vector2(c.X, c.Z));
            var s = t.LossyScale;
            return MathF.Max(0f, Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        }
        float hx = Size.X * 0.5f, hz = Size.Z * 0.5f;
        Add(outline, t, new Vector3(-hx, 0f, -hz));
        Add(outline, t, new Vector3(-hx, 0f, hz));
        Add(outline, t, new Vector3(hx, 0f, hz));
        Add(outline, t, new Vector3(hx, 0f, -hz));
        return 0f;
    }

    private void Add(List<Vector2> outline, Transform t, Vector3 local)
    {
        var w = t.TransformPoint(Center + local);
        outline.Add(new Vector2(w.X, w.Z));
    }
}
