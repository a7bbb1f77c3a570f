/*
 * Captures where a tween starts and writes its eased samples through a setter, to a transform or
 * to a coloured object. Begin must run before Apply: Advance calls it once the delay is spent, and
 * ApplyFinal calls it if the tween has not started yet. Begin fills From, or the quaternion pair
 * for turns, and Apply blends from that stored start towards the goal, so rounding does not build
 * up from frame to frame. Path and shake kinds hand their setup and sampling to helpers of their
 * own.
 */
using System.Numerics;

namespace CouchMonsters.Engine;

// How each kind of tween reads its start value and writes a sample.
internal sealed partial class TweenState
{
    /// <summary>
    /// Shared storage for the non-quaternion kinds: a float, int, alpha or single axis uses X,
    /// vectors use XY or XYZ, and colours use all four, so one blend in Apply serves them all.
    /// </summary>
    public Vector4 From, To;
    public Quaternion RotFrom = Quaternion.Identity, RotTo = Quaternion.Identity;
    public RotateMode RotateMode;
    /// <summary>0, 1 or 2 for X, Y or Z in single-axis moves.</summary>
    public int Axis;
    /// <summary>The up direction a look-at keeps.</summary>
    public Vector3 Up = Vector3.UnitY;

    /// <summary>Reads the start value when the tween begins playing (after its delay).</summary>
    public void Begin()
    {
        // Set before any getter runs, so that if the getter leads to a Reset, the cleared flag is
        // not set again afterwards. Advance compares Generation after Begin to notice that case.
        Started = true;
        switch (Kind)
        {
            case TweenKind.Float:
                From = new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Int:
                From = new Vector4(((Func<int>)Getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector2:
                From = new Vector4(((Func<Vector2>)Getter!)(), 0f, 0f);
                break;
            case TweenKind.Vector3:
                From = new Vector4(((Func<Vector3>)Getter!)(), 0f);
                break;
            case TweenKind.ColorValue:
                From = ((Func<Color>)Getter!)().ToVector4();
                break;
            case TweenKind.Position:
            case TweenKind.Jump:
                From = new Vector4(Transform!.Position, 0f);
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(Transform!.LocalPosition, 0f);
                break;
            case TweenKind.PositionAxis:
                From = new Vector4(Component(Transform!.Position, Axis), 0f, 0f, 0f);
                break;
            case TweenKind.LocalPositionAxis:
                From = new Vector4(Component(Transform!.LocalPosition, Axis), 0f, 0f, 0f);
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                // Returns past the shared Relative step, because BeginRotation applies Relative
                // itself.
                BeginRotation(Kind == TweenKind.Rotation);
                return;
            case TweenKind.Scale:
                From = new Vector4(Transform!.LocalScale, 0f);
                break;
            case TweenKind.LookAt:
            {
                RotFrom = Transform!.Rotation;
                // To holds the point to look at, not an offset. The direction is measured once
                // here, so later movement of the object does not change the goal.
                Vector3 dir = new Vector3(To.X, To.Y, To.Z) - Transform.Position;
                // Closer than about 1e-6 units there is no usable direction, so the current
                // rotation is kept as the goal.
                RotTo = dir.LengthSquared() < 1e-12f ? RotFrom : Engine.Rotation.LookRotation(dir, Up);
                return;
            }
            case TweenKind.Color:
                From = Colored!.Color.ToVector4();
                break;
            case TweenKind.Alpha:
                From = new Vector4(Colored!.Color.A, 0f, 0f, 0f);
                break;
            case TweenKind.Path:
                BeginPath();
                return;
            case TweenKind.ShakePosition:
                From = new Vector4(Transform!.LocalPosition, 0f);
                BuildShake();
                return;
            case TweenKind.ShakeRotation:
                RotFrom = Transform!.LocalRotation;
                BuildShake();
                return;
        }
        // Turns an offset into an absolute goal: From 3 with To 2 gives To 5. A second Begin would
        // add From again; the Started flag prevents that.
        if (Relative) To += From;
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 start, 1 end) of cycle <paramref name="cycle"/>.</summary>
    public void Apply(float e, int cycle)
    {
        // Not clamped, so an e outside 0 to 1 carries on past the ends. Kinds that blend
        // quaternions ignore this value.
        Vector4 v = From + (To - From) * e;
        switch (Kind)
        {
            case TweenKind.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            // Rounds to the nearest integer, with halves going to the even one (2.5 gives 2).
            // Values pass through float, so integers beyond 2^24 can lose exactness.
            case TweenKind.Int:
                ((Action<int>)Setter!)((int)MathF.Round(v.X));
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)Setter!)(Xyz(v));
                break;
            case TweenKind.ColorValue:
                ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Position:
                Transform!.Position = Xyz(v);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Xyz(v);
                break;
            case TweenKind.PositionAxis:
                // The other two axes are read live, so separate tweens can drive them at the same
                // time.
                Transform!.Position = WithComponent(Transform.Position, Axis, v.X);
                break;
            case TweenKind.LocalPositionAxis:
                Transform!.LocalPosition = WithComponent(Transform.LocalPosition, Axis, v.X);
                break;
            case TweenKind.Rotation:
                Transform!.Rotation = RotationAt(e, v);
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = RotationAt(e, v);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Xyz(v);
                break;
            case TweenKind.LookAt:
                Transform!.Rotation = Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.Color:
                Colored!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.Alpha:
                // Only alpha is replaced; red, green and blue keep whatever they are now.
                Colored!.Color = Colored.Color with { A = v.X };
                break;
            case TweenKind.Jump:
                Transform!.Position = Xyz(v) + Vector3.UnitY * (Height * HopArc(e));
                break;
            case TweenKind.Path:
                ApplyPath(e, cycle);
                break;
            case TweenKind.ShakePosition:
                ApplyShakePosition(e);
                break;
            case TweenKind.ShakeRotation:
                // The offset is applied to the stored start rather than the current rotation, so
                // shakes do not accumulate.
                Transform!.LocalRotation = RotFrom * Engine.Rotation.Euler(ShakeOffset(e));
                break;
        }
    }

    private void BeginRotation(bool world)
    {
        var t = Transform!;
        // Euler angles can run past a full turn, which a quaternion cannot tell from no turn at
        // all.
        if (RotateMode == RotateMode.FullTurns)
        {
            From = new Vector4(world ? t.EulerAngles : t.LocalEulerAngles, 0f);
            if (Relative) To += From;
        }
        else
        {
            RotFrom = world ? t.Rotation : t.LocalRotation;
            // With this order the relative turn is about the object's own axes as they stood at
            // the start.
            if (Relative) RotTo = RotFrom * RotTo;
        }
    }

    private Quaternion RotationAt(float e, Vector4 eulerSample)
        => RotateMode == RotateMode.FullTurns ? Engine.Rotation.Euler(Xyz(eulerSample)) : Quaternion.Slerp(RotFrom, RotTo, e);

    /// <summary>Height of the hop arc at progress <paramref name="e"/>: 0 at each landing, 1 at the top of each hop.</summary>
    private float HopArc(float e)
    {
        // Outside the open range 0 to 1 there is no arc, so an overshooting ease adds no extra
        // hop.
        if (e <= 0f || e >= 1f || Hops < 1) return 0f;
        float q = e * Hops;
        // The fraction within the current hop. With Hops 2, e 0.25 gives f 0.5 and height 1, while
        // e 0.5 gives f 0, the landing between hops.
        float f = q - MathF.Floor(q);
        return 4f * f * (1f - f);
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Any axis other than 0 or 1 counts as Z, and WithComponent follows the same rule.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Changes only its own copy of the vector, so callers must assign the result back.
    /// </summary>
    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
