using System.Numerics;

namespace CouchMonsters.Engine;

// Tweens of any value through a getter and a setter, and kills by target.
public readonly partial struct Tween
{
    /// <summary>Tweens a float from its value when the tween begins (read through <paramref name="getter"/>) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
        => Make(TweenKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>Tweens an integer; each sample is rounded to the nearest whole number.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration)
        => Make(TweenKind.Int, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Make(TweenKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Make(TweenKind.Vector3, getter, setter, new Vector4(end, 0f), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Make(TweenKind.ColorValue, getter, setter, end.ToVector4(), duration);

    /// <summary>Kills every tween of <paramref name="target"/> in the current runtime; returns how many. See <see cref="Kill(bool)"/>.</summary>
    public static int Kill(object? target, bool complete = false)
        => target is null ? 0 : TweenManager.Of(RuntimeOf(target)).Kill(target, complete);

    /// <summary>Kills every tween of the current runtime.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Of(Runtime.Current).KillAll(complete);

    /// <summary>True when <paramref name="target"/> has a tween waiting or playing.</summary>
    public static bool IsTweening(object? target)
        => target is not null && TweenManager.Of(RuntimeOf(target)).IsTweening(target);

    private static Tween Make(TweenKind kind, Delegate? getter, Delegate? setter, Vector4 end, float duration)
    {
        if (getter is null || setter is null)
        {
            Log.Error("Tween.To needs both a getter and a setter; no tween started.");
            return default;
        }
        var s = TweenManager.Of(Runtime.Current).Rent(kind, duration);
        s.Getter = getter;
        s.Setter = setter;
        s.To = end;
        return new Tween(s);
    }
}
