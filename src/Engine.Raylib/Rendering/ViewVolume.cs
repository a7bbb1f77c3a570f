using System.Numerics;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// What one camera can show, for culling on the CPU: its view cone (four sides, near and far planes) and, with
/// fog, the distance past which everything is the fog's colour.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Matrix4x4 _view;
    private readonly Vector3 _eye;
    private readonly float _tanHalfX, _tanHalfY, _near, _far, _fogEndSquared;

    /// <summary>The volume of <paramref name="cam"/> drawing into a viewport <paramref name="aspect"/> wide for 1 high.</summary>
    public ViewVolume(Camera cam, float aspect, RenderSettings settings)
    {
        _view = cam.ViewMatrix;
        _eye = cam.Transform.Position;
        _tanHalfY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        _tanHalfX = _tanHalfY * aspect;
        _near = cam.NearClip;
        _far = cam.FarClip;
        _fogEndSquared = settings.FogEnabled && settings.FogEnd > settings.FogStart ? settings.FogEnd * settings.FogEnd : float.PositiveInfinity;
    }

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Eye => _eye;

    /// <summary>
    /// Whether a world-space box may show: the box as the camera sees it (the view-space box that holds it) against
    /// the view's sides and its near and far planes, which is tighter than a bounding sphere for the long, flat
    /// squares of merged ground and houses; and not wholly past the fog's end.
    /// </summary>
    public bool MayShow(in Bounds b)
    {
        var v = _view;
        var c = Vector3.Transform(b.Center, v);
        var e = b.Extents;
        float ex = MathF.Abs(v.M11) * e.X + MathF.Abs(v.M21) * e.Y + MathF.Abs(v.M31) * e.Z;
        float ey = MathF.Abs(v.M12) * e.X + MathF.Abs(v.M22) * e.Y + MathF.Abs(v.M32) * e.Z;
        float ez = MathF.Abs(v.M13) * e.X + MathF.Abs(v.M23) * e.Y + MathF.Abs(v.M33) * e.Z;
        // A side leaves the box out when even the box's corner nearest it, at the box's greatest depth (where the
        // view is widest), is past it.
        float deepest = c.Z + ez;
        if (deepest < _near || c.Z - ez > _far) return false;
        if (MathF.Abs(c.X) - ex > deepest * _tanHalfX || MathF.Abs(c.Y) - ey > deepest * _tanHalfY) return false;
        if (float.IsPositiveInfinity(_fogEndSquared)) return true;
        var gap = Vector3.Max(Vector3.Abs(b.Center - _eye) - e, Vector3.Zero);
        return gap.LengthSquared() <= _fogEndSquared;
    }

    /// <summary>
    /// Whether the camera stands inside <paramref name="room"/> (at least <paramref name="margin"/> metres from
    /// its walls) with none of its openings in view: then nothing outside the room can show.
    /// </summary>
    public bool ShutIn(Room room, float margin)
    {
        if (!room.Holds(_eye, -margin)) return false;
        var openings = room.Openings;
        for (int i = 0; i < openings.Length; i++)
            if (MayShow(room.WorldOpening(i))) return false;
        return true;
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
