using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Walks its object over the navigation mesh. Setting a destination asks for a path, which is planned when
/// the agents move (after Update, the same frame); until then <see cref="PathPending"/> is true and
/// <see cref="RemainingDistance"/> is infinite. The agent accelerates up to <see cref="Speed"/>, turns its
/// object towards its motion, brakes so as to stop <see cref="StoppingDistance"/> short of the end, and
/// never steps off the mesh. While enabled it owns its object's position: a position set from outside is
/// taken as its new start and pulled onto the mesh. An agent with a <see cref="Radius"/> keeps clear of the other
/// agents with one and of every <see cref="NavBody"/>: it steers around what stands ahead on its way, steps aside
/// when something comes too close, and stops short of a destination that others already crowd.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>How far from the mesh an enabled agent or a teleport looks for a place to stand.</summary>
    public const float PlacementRadius = 2f;

    private const float HeightTolerance = 1f;

    public float Speed = 3.5f;
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 360f;

    public float StoppingDistance;

    /// <summary>Whether the agent turns its object towards its motion.</summary>
    public bool UpdateRotation = true;

    /// <summary>While set, the agent brakes to a halt and keeps its path; cleared, it walks on.</summary>
    public bool IsStopped;

    /// <summary>The agent's radius on the ground for keeping clear of others; 0 walks through everything.</summary>
    public float Radius;

    // How far a crowded destination must move before an agent resting short of it walks on.
    private const float RestRelease = 0.5f;
    // How far ahead, in seconds of walking, an agent looks for something to steer around.
    private const float LookAhead = 0.6f;
    // Extra room kept beyond touching, in world units.
    private const float Clearance = 0.15f;

    private readonly List<Vector3> _corners = new(32);
    private Vector3 _destination;
    private Vector3 _velocity;
    private int _corner;
    private bool _hasPath;
    private bool _pending;
    private bool _onMesh;
    private bool _complete;
    // The last answer: the grid and the destination's cell its path was planned for. A destination set again
    // within the same cell (a follower re-setting a point every frame) keeps the path instead of a new search.
    private NavGrid? _plannedGrid;
    private long _plannedCell;
    private bool _plannedCutOff;
    // At rest short of a destination that others already crowd, until the destination moves on.
    private bool _resting;
    private Vector3 _restDestination;

    /// <summary>Where the agent is going; setting it plans a new path (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True from setting a destination until its path is planned.</summary>
    public bool PathPending => _pending;

    public bool HasPath => _hasPath && !_pending;

    /// <summary>False while the path leads only to the reachable point nearest an unreachable destination.</summary>
    public bool PathComplete => _complete;

    /// <summary>Distance left along the path; +infinity while a path is pending or when there is none.</summary>
    public float RemainingDistance => HasPath ? PathLength() : float.PositiveInfinity;

    /// <summary>The agent's velocity in world units per second, as it last moved; setting it changes the speed it carries on with.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True when the agent is enabled, active and standing on the mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && _onMesh;

    /// <summary>The path's corners, from where the agent stood when it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    protected override void OnEnable()
    {
        var nav = NavigationSystem.For(Runtime);
        nav.AddAgent(this);
        Place(nav.Grid, Transform.Position);
    }

    protected override void OnDisable()
    {
        NavigationSystem.For(Runtime).RemoveAgent(this);
        _velocity = Vector3.Zero;
        _hasPath = false;
        _pending = false;
        _onMesh = false;
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false (with a warning) when the agent is disabled or off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            Log.Warn($"NavAgent on '{Name}': a destination can only be set on an enabled agent standing on the navigation mesh.");
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warn($"NavAgent on '{Name}': destination {target} ignored.");
            return false;
        }
        _destination = target;
        _pending = true;
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _pending = false;
        _corners.Clear();
        _plannedGrid = null;
    }

    /// <summary>The grid cell a point falls in, counted on past the grid's edges, as one number.</summary>
    private static long CellKey(NavGrid grid, Vector3 p)
    {
        long x = (long)MathF.Floor((p.X - grid.Origin.X) / grid.CellSize);
        long z = (long)MathF.Floor((p.Z - grid.Origin.Y) / grid.CellSize);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="position"/>, dropping its path; false when no mesh is near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        if (!IsActiveAndEnabled)
        {
            Transform.Position = position;
            return false;
        }
        if (Place(NavigationSystem.For(Runtime).Grid, position)) return true;
        Transform.Position = position;
        return false;
    }

    internal void Tick(NavGrid grid, float dt) => Tick(grid, dt, null, null);

    internal void Tick(NavGrid grid, float dt, List<NavAgent>? agents, List<NavBody>? bodies)
    {
        var pos = Transform.Position;
        if (grid.IsWalkable(pos, HeightTolerance)) _onMesh = true;
        else if (!Place(grid, pos)) return;
        pos = Transform.Position;
        if (_pending)
        {
            _pending = false;
            long cell = CellKey(grid, _destination);
            // A path whose search was cut off short of its goal stands only until the agent nears its end; then
            // a search from there goes on towards the goal.
            bool stands = _hasPath && cell == _plannedCell && ReferenceEquals(grid, _plannedGrid) && _corners.Count >= 2
                && (!_plannedCutOff || PathLength(pos) > 1f);
            if (stands)
            {
                // Same cell as the last answer: the path stands; a reachable end on the mesh follows the point within its cell.
                if (_complete && grid.IsWalkable(_destination))
                    _corners[^1] = new Vector3(_destination.X, grid.HeightAt(_destination), _destination.Z);
            }
            else
            {
                _hasPath = grid.FindPath(pos, _destination, _corners, out _complete, out _plannedCutOff);
                _corner = 1;
                _plannedGrid = grid;
                _plannedCell = cell;
            }
        }
        if (dt <= 0f) return;

        if (_resting && (!_hasPath || Flat(_destination - _restDestination) > RestRelease)) _resting = false;
        var desired = Vector3.Zero;
        float remaining = 0f;
        if (_hasPath && !IsStopped && !_resting)
        {
            AdvanceCorner(pos, MathF.Max(0.01f, Speed * dt * 1.5f));
            remaining = PathLength(pos);
            float left = remaining - StoppingDistance;
            if (left > 1e-3f)
            {
                var to = _corners[_corner] - pos;
                to.Y = 0f;
                float len = to.Length();
                if (len > 1e-6f)
                {
                    float speed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * left));
                    desired = to / len * speed;
                }
            }
        }

        bool avoiding = false;
        if (Radius > 0f && (agents is { Count: > 1 } || bodies is { Count: > 0 }))
        {
            var steered = Avoid(pos, desired, remaining - StoppingDistance, agents, bodies);
            avoiding = steered != desired;
            desired = steered;
        }

        var velocity = Mathf.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (desired == Vector3.Zero && _hasPath && !IsStopped && !avoiding) velocity = Vector3.Zero;
        var step = velocity * dt;
        float stepLength = step.Length();
        if (_hasPath && !IsStopped)
        {
            float maxStep = MathF.Max(0f, remaining - StoppingDistance);
            if (stepLength > maxStep && stepLength > 0f)
            {
                step *= maxStep / stepLength;
                stepLength = maxStep;
            }
        }
        var next = Constrain(grid, pos, step);
        if (Radius > 0f) next = Separate(grid, next, agents, bodies);
        _velocity = (next - pos) / dt;
        _velocity.Y = 0f;
        if (velocity == Vector3.Zero) _velocity = Vector3.Zero;
        if (next != pos) Transform.Position = next;

        if (UpdateRotation)
        {
            var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
            if (flat.LengthSquared() > 1e-4f)
            {
                var want = Rotation.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
            }
        }
    }

    // Steering around the others: each one standing ahead, near the line of walking, turns the wanted velocity
    // aside (away from its side of the line; to the right when dead ahead), the more the nearer; one closer than
    // touching pushes the agent away. An agent near its end whose way is taken by one standing still stops there.
    private Vector3 Avoid(Vector3 pos, Vector3 desired, float left, List<NavAgent>? agents, List<NavBody>? bodies)
    {
        float speed = desired.Length();
        var dir = speed > 1e-4f ? desired / speed : Vector3.Zero;
        var steer = Vector3.Zero;
        bool blockedNearEnd = false;
        int count = (agents?.Count ?? 0) + (bodies?.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (!Other(i, agents, bodies, out var at, out float radius, out bool still)) continue;
            var d = at - pos;
            d.Y = 0f;
            float dist = d.Length();
            float reach = Radius + radius + Clearance;
            if (dist < 1e-4f)
            {
                // Standing on the same spot: part along a fixed direction, each its own way.
                d = (i & 1) == 0 ? Vector3.UnitX : -Vector3.UnitX;
                dist = 1e-4f;
            }
            var away = -d / dist;
            if (dist < reach) steer += away * MathF.Max(Speed, speed) * (reach - dist) / reach;
            if (speed <= 1e-4f) continue;
            float ahead = Vector3.Dot(d, dir);
            float look = reach + Speed * LookAhead;
            if (ahead <= 0f || ahead > look) continue;
            var lateral = d - dir * ahead;
            float off = lateral.Length();
            if (off >= reach) continue;
            if (still && left < ahead + reach * 2f) blockedNearEnd = true;
            // Away from the other's side of the line; dead ahead, to the right of the way.
            var side = off > 1e-3f ? -lateral / off : new Vector3(dir.Z, 0f, -dir.X);
            float weight = (1f - ahead / look) * (reach - off) / reach;
            steer += side * speed * 2f * weight;
        }
        if (blockedNearEnd)
        {
            _resting = true;
            _restDestination = _destination;
            return Vector3.Zero;
        }
        return steer == Vector3.Zero ? desired : ClampLength(desired + steer, Speed);
    }

    // After the step: an agent still overlapping another moves out by its share (half against another agent, all
    // of it against a body, which does not move for it).
    private Vector3 Separate(NavGrid grid, Vector3 pos, List<NavAgent>? agents, List<NavBody>? bodies)
    {
        var push = Vector3.Zero;
        int count = (agents?.Count ?? 0) + (bodies?.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (!Other(i, agents, bodies, out var at, out float radius, out _)) continue;
            var d = pos - at;
            d.Y = 0f;
            float dist = d.Length();
            float touch = Radius + radius;
            if (dist >= touch || dist < 1e-4f) continue;
            float share = agents is not null && i < agents.Count ? 0.5f : 1f;
            push += d / dist * (touch - dist) * share;
        }
        return push == Vector3.Zero ? pos : Constrain(grid, pos, push);
    }

    // The i-th other: agents first, then bodies; only those standing on the ground with a radius.
    private bool Other(int i, List<NavAgent>? agents, List<NavBody>? bodies, out Vector3 at, out float radius, out bool still)
    {
        int agentCount = agents?.Count ?? 0;
        if (i < agentCount)
        {
            var a = agents![i];
            at = a.Transform.Position;
            radius = a.Radius;
            still = a._resting || a._velocity.LengthSquared() < 0.01f;
            return !ReferenceEquals(a, this) && a.Radius > 0f && a._onMesh;
        }
        var b = bodies![i - agentCount];
        at = b.Transform.Position;
        radius = b.Radius;
        // A body may move at any moment (the player): an agent steers round it but never gives up its way for it.
        still = false;
        return b.Radius > 0f && b.IsActiveAndEnabled;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    private bool Place(NavGrid grid, Vector3 position)
    {
        if (grid.SamplePosition(position, PlacementRadius, out var hit))
        {
            Transform.Position = hit.Position;
            _onMesh = true;
            return true;
        }
        _onMesh = false;
        return false;
    }

    private void AdvanceCorner(Vector3 pos, float reach)
    {
        while (_corner < _corners.Count - 1)
        {
            var d = _corners[_corner] - pos;
            d.Y = 0f;
            if (d.LengthSquared() > reach * reach) break;
            _corner++;
        }
    }

    private float PathLength() => PathLength(Transform.Position);

    private float PathLength(Vector3 pos)
    {
        if (_corners.Count == 0) return 0f;
        int c = Math.Min(_corner, _corners.Count - 1);
        float total = Flat(_corners[c] - pos);
        for (int i = c; i < _corners.Count - 1; i++) total += Flat(_corners[i + 1] - _corners[i]);
        return total;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Moves by <paramref name="step"/>, sliding along the mesh's edge (first X, then Z alone) where the full step would leave it.</summary>
    private static Vector3 Constrain(NavGrid grid, Vector3 pos, Vector3 step)
    {
        var full = pos + step;
        if (!grid.IsWalkable(full))
        {
            full = pos + new Vector3(step.X, 0f, 0f);
            if (!grid.IsWalkable(full))
            {
                full = pos + new Vector3(0f, 0f, step.Z);
                if (!grid.IsWalkable(full)) return pos;
            }
        }
        full.Y = grid.HeightAt(full);
        return full;
    }
}
