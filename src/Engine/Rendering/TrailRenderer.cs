using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A fading, tapering ribbon behind a moving object: after every frame it records where its object is (a new
/// point once the object has moved <see cref="MinVertexDistance"/> from the last one), and each point lives
/// <see cref="Time"/> seconds of real time. The platform draws the ribbon facing the camera, <see cref="StartWidth"/>
/// wide at the newest point and <see cref="EndWidth"/> at the oldest, its colour going from
/// <see cref="StartColor"/> to <see cref="EndColor"/>, all in one draw call. The points live in a fixed ring:
/// nothing is allocated once the trail is enabled.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds of real time a point stays on the ribbon.</summary>
    public float Time = 0.3f;

    public float StartWidth = 0.02f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Distance the object must move from the last point before a new one is added.</summary>
    public float MinVertexDistance = 0.002f;

    /// <summary>Whether the object's movement adds points (off: the ribbon only fades).</summary>
    public bool Emitting = true;

    private int _capacity = 64;
    private Vector3[] _points = [];
    private double[] _times = [];
    private int _head, _count;
    private Vector3 _lastPosition;
    private bool _hasLast;

    /// <summary>Most points the ribbon keeps; older ones are dropped first. Setting it clears the ribbon.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = Math.Max(2, value);
            _points = [];
            _count = 0;
        }
    }

    /// <summary>Live points, oldest first.</summary>
    public int PointCount => _count;

    /// <summary>The live point <paramref name="i"/> (0 is the oldest) in world space.</summary>
    public Vector3 GetPoint(int i) => _points[(_head + i) % _points.Length];

    /// <summary>How far the live point <paramref name="i"/> is through its life: 0 new, 1 about to vanish.</summary>
    public float GetAge(int i)
    {
        if (Time <= 0f) return 1f;
        double now = SceneObject.Runtime.RealTime;
        return Mathf.Clamp01((float)((now - _times[(_head + i) % _times.Length]) / Time));
    }

    /// <summary>Removes every point at once (for example after the object jumped somewhere else).</summary>
    public void Clear()
    {
        _count = 0;
        _hasLast = false;
    }

    protected override void OnEnable()
    {
        if (_points.Length != _capacity)
        {
            _points = new Vector3[_capacity];
            _times = new double[_capacity];
        }
        Clear();
        TrailSystem.For(Runtime).Add(this);
    }

    protected override void OnDisable()
    {
        TrailSystem.For(Runtime).Remove(this);
        Clear();
    }

    internal void Record(double now)
    {
        // Drop what has lived its time, oldest first.
        while (_count > 0 && now - _times[_head] > Time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        // Standing still adds nothing: the ribbon fades away behind an object at rest.
        if (_hasLast && Vector3.DistanceSquared(_lastPosition, position) < MinVertexDistance * MinVertexDistance) return;
        _lastPosition = position;
        _hasLast = true;
        if (_count == _points.Length)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        int slot = (_head + _count) % _points.Length;
        _points[slot] = position;
        _times[slot] = now;
        _count++;
    }
}
