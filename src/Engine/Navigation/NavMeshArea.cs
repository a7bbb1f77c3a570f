using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A walkable area of the scene: a rectangle of <see cref="Size"/> (X by Z, centred on the object) or, when
/// <see cref="Polygon"/> is set, that polygon (local X/Z points), lying flat at the object's height and turned
/// with the object's yaw. The navigation mesh is rebuilt from the enabled areas when one is added or removed.
/// </summary>
public sealed class NavMeshArea : Behaviour
{
    /// <summary>Width (X) and depth (Z) of the rectangle, in local units.</summary>
    public Vector2 Size = new(10f, 10f);

    /// <summary>Local X/Z corners of a polygon, in order; overrides <see cref="Size"/> when it has 3 or more points.</summary>
    public Vector2[]? Polygon;

    protected override void OnEnable() => NavigationSystem.For(Runtime).AddArea(this);

    protected override void OnDisable() => NavigationSystem.For(Runtime).RemoveArea(this);

    /// <summary>Writes the area's outline in world X/Z into <paramref name="outline"/> and returns its height.</summary>
    internal float WorldOutline(List<Vector2> outline)
    {
        outline.Clear();
        var t = Transform;
        if (Polygon is { Length: >= 3 })
        {
            for (int i = 0; i < Polygon.Length; i++) outline.Add(Flat(t.TransformPoint(new Vector3(Polygon[i].X, 0f, Polygon[i].Y))));
        }
        else
        {
            float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
            outline.Add(Flat(t.TransformPoint(new Vector3(-hx, 0f, -hz))));
            outline.Add(Flat(t.TransformPoint(new Vector3(-hx, 0f, hz))));
            outline.Add(Flat(t.TransformPoint(new Vector3(hx, 0f, hz))));
            outline.Add(Flat(t.TransformPoint(new Vector3(hx, 0f, -hz))));
        }
        return t.Position.Y;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
