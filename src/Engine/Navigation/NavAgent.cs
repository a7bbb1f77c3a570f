using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Walks its object over the navigation mesh. Setting a destination asks for a path, which is planned when
/// the agents move (after Update, the same frame); until then <see cref="PathPending"/> is true and
/// <see cref="RemainingDistance"/> is infinite. The agent accelerates up to <see cref="Speed"/>, turns its
/// object towards its motion, brakes so as to stop <see cref="StoppingDistance"/> short of the end, and
/// never steps off the mesh. While enabled it owns its object's position: a position set from outside is
/// taken as its new start and pulled onto the mesh.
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

    internal void Tick(NavGrid grid, float dt)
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

        var desired = Vector3.Zero;
        float remaining = 0f;
        if (_hasPath && !IsStopped)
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

        var velocity = Mathf.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (desired == Vector3.Zero && _hasPath && !IsStopped) velocity = Vector3.Zero;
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
