using System.Numerics;

namespace CouchMonsters.Engine;

public enum TransformChannel
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees, interpolated as angles (so a key of 360 makes a full turn).</summary>
    LocalEulerAngles,
    LocalScale,
}

/// <summary>
/// Animation written in code: curves of the transforms (and other float values) of objects below the
/// animator, found by a path such as "Body/Arm" ("" is the animator's own object), and events at given
/// times. A clip is shared data: build it once and use it in any number of controllers.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<TransformTrack> TransformTracks = new();
    internal readonly List<FloatTrack> FloatTracks = new();
    internal readonly List<ClipEvent> Events = new();
    private float _length = -1f;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds; the last key or event time unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float l = 0f;
            foreach (var t in TransformTracks) l = MathF.Max(l, t.Curve.Duration);
            foreach (var t in FloatTracks) l = MathF.Max(l, t.Curve.Duration);
            foreach (var e in Events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => _length = MathF.Max(0f, value);
    }

    public AnimationClip Animate(string path, TransformChannel channel, params (float Time, Vector3 Value)[] keys)
    {
        TransformTracks.Add(new TransformTrack(path, channel, new Vector3Curve(keys)));
        return this;
    }

    /// <summary>
    /// Animates a float that is not a transform value, such as a material's: <paramref name="bind"/> runs once
    /// per animator and returns the setter that the curve then drives (or null when the object lacks it).
    /// </summary>
    public AnimationClip AnimateFloat(string path, Func<Transform, Action<float>?> bind, params (float Time, float Value)[] keys)
    {
        FloatTracks.Add(new FloatTrack(path, bind, new FloatCurve(keys)));
        return this;
    }

    /// <summary>
    /// Calls the method named <paramref name="handler"/> on the behaviours of the animator's object when playback
    /// passes <paramref name="time"/>. The method takes no argument, or one string, float or int, which gets the
    /// matching value given here.
    /// </summary>
    public AnimationClip AddEvent(float time, string handler, string? text = null, float number = 0f, int integer = 0)
    {
        Events.Add(new ClipEvent(MathF.Max(0f, time), handler, text ?? "", number, integer));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    internal sealed record TransformTrack(string Path, TransformChannel Channel, Vector3Curve Curve);

    internal sealed record FloatTrack(string Path, Func<Transform, Action<float>?> Bind, FloatCurve Curve);

    internal sealed record ClipEvent(float Time, string Handler, string Text, float Number, int Integer);
}
