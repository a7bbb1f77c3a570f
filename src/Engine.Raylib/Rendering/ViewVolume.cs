using System.Numerics;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// What one camera can show, for culling on the CPU: its view pyramid (four sides through the eye, near and far
/// planes), or a narrower one through a doorway (<see cref="Through"/>), and, with fog, the distance past which
/// everything is the fog's colour.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    // The inward normals of the four sides (right, left, top, bottom), in world space, through the eye.
    private readonly Vector3 _sideR, _sideL, _sideT, _sideB;
    private readonly float _tanHalfX, _tanHalfY, _near, _far, _fogEndSquared;

    /// <summary>The volume of <paramref name="cam"/> drawing into a viewport <paramref name="aspect"/> wide for 1 high.</summary>
    public ViewVolume(Camera cam, float aspect, RenderSettings settings)
    {
        var t = cam.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        _tanHalfY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        _tanHalfX = _tanHalfY * aspect;
        _near = cam.NearClip;
        _far = cam.FarClip;
        _fogEndSquared = settings.FogEnabled && settings.FogEnd > settings.FogStart ? settings.FogEnd * settings.FogEnd : float.PositiveInfinity;
        (_sideR, _sideL, _sideT, _sideB) = Sides(_forward, _right, _up, -_tanHalfX, _tanHalfX, -_tanHalfY, _tanHalfY);
    }

    private ViewVolume(in ViewVolume whole, float left, float right, float bottom, float top)
    {
        this = whole;
        (_sideR, _sideL, _sideT, _sideB) = Sides(_forward, _right, _up, left, right, bottom, top);
    }

    // The sides of the window from left to right and bottom to top, as slopes of the view (x / depth, y / depth).
    private static (Vector3, Vector3, Vector3, Vector3) Sides(Vector3 f, Vector3 r, Vector3 u, float left, float right, float bottom, float top)
        => (f * right - r, r - f * left, f * top - u, u - f * bottom);

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Eye => _eye;

    /// <summary>
    /// Whether a world-space box may show: not wholly outside any side of the view, nor before the near plane or
    /// past the far one (each plane against the box's corner farthest in, so a long, flat square off to the side is
    /// left out even when its bounding sphere reaches into the view); and not wholly past the fog's end.
    /// </summary>
    public bool MayShow(in Bounds b)
    {
        var d = b.Center - _eye;
        var e = b.Extents;
        float depth = Vector3.Dot(d, _forward), reach = Vector3.Dot(Vector3.Abs(_forward), e);
        if (depth + reach < _near || depth - reach > _far) return false;
        if (Vector3.Dot(d, _sideR) + Vector3.Dot(Vector3.Abs(_sideR), e) < 0f) return false;
        if (Vector3.Dot(d, _sideL) + Vector3.Dot(Vector3.Abs(_sideL), e) < 0f) return false;
        if (Vector3.Dot(d, _sideT) + Vector3.Dot(Vector3.Abs(_sideT), e) < 0f) return false;
        if (Vector3.Dot(d, _sideB) + Vector3.Dot(Vector3.Abs(_sideB), e) < 0f) return false;
        if (float.IsPositiveInfinity(_fogEndSquared)) return true;
        var gap = Vector3.Max(Vector3.Abs(d) - e, Vector3.Zero);
        return gap.LengthSquared() <= _fogEndSquared;
    }

    /// <summary>
    /// This view narrowed to what can be seen of <paramref name="room"/>'s inside from outside it: the part of the
    /// picture its openings in view cover, as a pyramid from the eye. The whole view when an opening reaches the near
    /// plane (the camera stands in the doorway), where its outline on the picture cannot be taken.
    /// </summary>
    public ViewVolume Through(Room room)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        var openings = room.Openings;
        for (int i = 0; i < openings.Length; i++)
        {
            var opening = room.WorldOpening(i);
            if (!MayShow(opening)) continue;
            var min = opening.Min;
            var max = opening.Max;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z) - _eye;
                float depth = Vector3.Dot(corner, _forward);
                if (depth <= _near) return this;
                float x = Vector3.Dot(corner, _right) / depth, y = Vector3.Dot(corner, _up) / depth;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
        }
        // No opening in view: nothing inside shows (an empty window).
        if (left > right) return new ViewVolume(this, 1f, -1f, 1f, -1f);
        return new ViewVolume(this, MathF.Max(left, -_tanHalfX), MathF.Min(right, _tanHalfX), MathF.Max(bottom, -_tanHalfY), MathF.Min(top, _tanHalfY));
    }

    /// <summary>
    /// Whether the camera can see into <paramref name="room"/>: it stands inside (or within <paramref name="margin"/>
    /// metres of its walls, so the near plane never finds the room missing in a doorway), or one of its openings may show.
    /// </summary>
    public bool SeesInto(Room room, float margin)
    {
        if (room.Holds(_eye, margin)) return true;
        var openings = room.Openings;
        for (int i = 0; i < openings.Length; i++)
            if (MayShow(room.WorldOpening(i))) return true;
        return false;
    }
}
