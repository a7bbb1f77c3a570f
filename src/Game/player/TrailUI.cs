using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Draws a trail under the finger: the trail object moves on a plane one unit in front of the camera, to where
/// the ray from the camera through the finger meets it. It registers with the pan controller on its first frame
/// (so it must not lie under the game object, whose receivers the controller finds by itself).
/// </summary>
public class TrailUI : Movable
{
    /// <summary>The trail; moved to the point under the finger.</summary>
    public TrailRenderer trailRenderer = null!;

    private Plane _plane;
    private Vector3 _distanceFromCamera = Vector3.Zero;

    protected override void Start()
    {
        _plane = PlaneThrough(_distanceFromCamera, Transform.Forward);
        game.GetComponent<PanController>()?.AddMovable(this);
    }

    protected override void FixedUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        _distanceFromCamera = t.Position + t.Forward;
        _plane = PlaneThrough(_distanceFromCamera, t.Forward);
    }

    public override void GesturePanDelta(float x, float y, PanGesture pan)
    {
        if (Camera.Main is not { } camera || trailRenderer == null) return;
        var focus = pan.FocusPosition;
        var ray = camera.ScreenPointToRay(new Vector3(focus.X, focus.Y, 0f));
        float along = Vector3.Dot(_plane.Normal, ray.Direction);
        if (MathF.Abs(along) < 1e-6f) return;
        float distance = -(Vector3.Dot(_plane.Normal, ray.Origin) + _plane.D) / along;
        if (distance < 0f) return;
        trailRenderer.Transform.Position = ray.GetPoint(distance);
    }

    private static Plane PlaneThrough(Vector3 point, Vector3 normal)
    {
        var n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitZ;
        return new Plane(n, -Vector3.Dot(n, point));
    }
}
