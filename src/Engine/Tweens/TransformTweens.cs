using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Tweens of a transform. Each belongs to the transform (kill them with <see cref="KillTweens"/> or
/// <see cref="Tween.Kill(object?, bool)"/>) and dies with its object. Positions and rotations are world
/// values unless the name says local; scale is the local scale.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
        => Vector(transform, TweenKind.Position, end, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Vector(transform, TweenKind.LocalPosition, end, duration);

    /// <summary>Tweens the world X alone; the other axes keep whatever they are set to meanwhile.</summary>
    public static Tween TweenMoveX(this Transform transform, float end, float duration) => Axis(transform, false, 0, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) => Axis(transform, false, 1, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) => Axis(transform, false, 2, end, duration);

    /// <summary>Tweens the local X alone; the other axes keep whatever they are set to meanwhile.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) => Axis(transform, true, 0, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) => Axis(transform, true, 1, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) => Axis(transform, true, 2, end, duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration)
        => Rotate(transform, TweenKind.Rotation, end, default, RotateMode.Shortest, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="end"/>, the shortest way or by full turns of each angle.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Shortest)
        => Rotate(transform, TweenKind.Rotation, Rotation.Euler(end), end, mode, duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration)
        => Rotate(transform, TweenKind.LocalRotation, end, default, RotateMode.Shortest, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="end"/>, the shortest way or by full turns of each angle.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Shortest)
        => Rotate(transform, TweenKind.LocalRotation, Rotation.Euler(end), end, mode, duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration)
        => Vector(transform, TweenKind.Scale, new Vector3(end), duration);

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration)
        => Vector(transform, TweenKind.Scale, end, duration);

    /// <summary>Turns the forward axis towards a world point (seen from where the object is when the tween begins), keeping <paramref name="up"/> (world up by default) as up.</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 point, float duration, Vector3? up = null)
    {
        var s = Start(transform, TweenKind.LookAt, duration);
        if (s is null) return default;
        s.To = new Vector4(point, 0f);
        s.Up = up ?? Vector3.UnitY;
        return new Tween(s);
    }

    /// <summary>
    /// Moves to <paramref name="end"/> (world) in <paramref name="count"/> hops, each rising
    /// <paramref name="height"/> above the straight line from the start to the end.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float height, int count, float duration)
    {
        var s = Start(transform, TweenKind.Jump, duration);
        if (s is null) return default;
        s.To = new Vector4(end, 0f);
        s.Height = float.IsFinite(height) ? height : 0f;
        s.Hops = Math.Max(1, count);
        return new Tween(s);
    }

    /// <summary>
    /// Moves through <paramref name="points"/> (world, in order) along straight segments from where the
    /// object is when the tween begins, at constant speed along the whole path (the easing shapes the
    /// progress over the whole path). With <paramref name="lookAhead"/> above 0 the object faces the point
    /// that fraction of the path ahead of it; <paramref name="rollLocked"/> keeps it upright while it does.
    /// <paramref name="onWaypoint"/> hears 0 for the starting point when the path starts, then 1, 2, ... as
    /// each given point is reached.
    /// </summary>
    public static Tween TweenPath(this Transform transform, IReadOnlyList<Vector3> points, float duration,
        float lookAhead = 0f, bool rollLocked = false, Action<int>? onWaypoint = null)
    {
        var s = Start(transform, TweenKind.Path, duration);
        if (s is null) return default;
        if (points is null || points.Count == 0)
            Log.Warn($"Path tween of '{transform.Name}' has no points; it stays in place for its duration.");
        else
            for (int i = 0; i < points.Count; i++) s.Points.Add(points[i]);
        s.LookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0f, 1f) : 0f;
        s.RollLocked = rollLocked;
        s.OnWaypoint = onWaypoint;
        return new Tween(s);
    }

    /// <summary>
    /// Shakes the local position around where it is when the tween begins, by up to
    /// <paramref name="strength"/>, about <paramref name="vibrato"/> times a second, each move turning by up
    /// to <paramref name="randomness"/> degrees from the way back; <paramref name="snapping"/> rounds to
    /// whole units, <paramref name="fadeOut"/> shrinks the moves towards the end. Ends exactly at the start.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Shake(transform, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis; see the uniform overload.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees; ends exactly at the start rotation.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(transform, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, false, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>Kills every tween of this transform; returns how many. See <see cref="Tween.Kill(bool)"/>.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
        => EngineObject.IsAlive(transform) ? TweenManager.Of(transform.SceneObject.Runtime).Kill(transform, complete) : 0;

    private static TweenState? Start(Transform? transform, TweenKind kind, float duration)
    {
        if (!EngineObject.IsAlive(transform))
        {
            Log.Error($"{kind} tween asked of a missing or destroyed transform; no tween started.");
            return null;
        }
        var s = TweenManager.Of(transform.SceneObject.Runtime).Rent(kind, duration);
        s.Transform = transform;
        s.Target = transform;
        s.Link = transform;
        return s;
    }

    private static Tween Vector(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        var s = Start(transform, kind, duration);
        if (s is null) return default;
        s.To = new Vector4(end, 0f);
        return new Tween(s);
    }

    private static Tween Axis(Transform transform, bool local, int axis, float end, float duration)
    {
        var s = Start(transform, local ? TweenKind.LocalPositionAxis : TweenKind.PositionAxis, duration);
        if (s is null) return default;
        s.Axis = axis;
        s.To = new Vector4(end, 0f, 0f, 0f);
        return new Tween(s);
    }

    private static Tween Rotate(Transform transform, TweenKind kind, Quaternion end, Vector3 euler, RotateMode mode, float duration)
    {
        var s = Start(transform, kind, duration);
        if (s is null) return default;
        s.RotateMode = mode;
        s.RotTo = end;
        s.To = new Vector4(euler, 0f);
        return new Tween(s);
    }

    private static Tween Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut)
    {
        var s = Start(transform, kind, duration);
        if (s is null) return default;
        s.Strength = strength;
        s.Vibrato = Math.Max(1, vibrato);
        s.Randomness = randomness;
        s.Snapping = snapping;
        s.FadeOut = fadeOut;
        return new Tween(s);
    }
}
