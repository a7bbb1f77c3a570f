using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A* over a <see cref="NavGrid"/>. Its arrays are made once per grid and reused by every search: a
/// search stamps the cells it touches with its own number instead of clearing them.
/// </summary>
internal sealed class NavPathFinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private float[]? _cost;
    private int[]? _parent;
    private int[]? _stamp;
    private bool[]? _closed;
    private int[]? _heap;
    private float[]? _heapKey;
    private int _heapCount;
    private int _search;
    private readonly List<int> _cells = new(256);
    private readonly List<int> _turns = new(64);

    public NavPathFinder(NavGrid grid) => _grid = grid;

    /// <summary>Most cells one search closes; past it the path leads to the explored cell nearest the goal.</summary>
    internal const int MaxExpansions = 20_000;

    /// <summary>True when the last search stopped at <see cref="MaxExpansions"/> before reaching its goal.</summary>
    public bool LastSearchCutOff { get; private set; }

    /// <summary>Searches made on this grid so far.</summary>
    public long SearchCount { get; private set; }

    public bool Find(Vector3 start, Vector3 end, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        LastSearchCutOff = false;
        var g = _grid;
        int from = g.CellAt(start.X, start.Z);
        if (from < 0 || !g.Walkable(from)) return false;
        int goal = g.CellAt(end.X, end.Z);
        if (goal >= 0 && !g.Walkable(goal)) goal = -1;
        if (goal < 0 && g.SamplePosition(end, 4f * g.CellSize, out var snap))
        {
            end = snap.Position;
            goal = g.CellAt(end.X, end.Z);
        }
        // An end on another part of the mesh (or off it) cannot be reached: head for the cell of the start's
        // part nearest to it instead of searching the whole part for it.
        bool reachable = goal >= 0 && g.RegionOf(goal) == g.RegionOf(from);
        if (!reachable)
        {
            goal = g.NearestInRegion(g.RegionOf(from), end);
            end = g.CellPoint(goal);
        }
        Ensure();
        SearchCount++;
        int reached = Search(from, goal, end);
        complete = reachable && reached == goal;
        LastSearchCutOff = reached != goal;
        if (reached != goal || !reachable)
        {
            end = g.CellPoint(reached);
        }
        else
        {
            end.Y = g.Height(goal);
        }

        _cells.Clear();
        for (int c = reached; c != from; c = _parent![c]) _cells.Add(c);
        _cells.Reverse();

        // Straighten: only the cells where the grid path turns can be corners; keep one only when the last
        // kept corner cannot see the next turn (the run of cells between two turns is straight and open).
        _turns.Clear();
        for (int k = 0; k + 1 < _cells.Count; k++)
        {
            int before = k == 0 ? from : _cells[k - 1];
            if (_cells[k] - before != _cells[k + 1] - _cells[k]) _turns.Add(_cells[k]);
        }
        corners.Add(start);
        var anchor = start;
        for (int j = 0; j < _turns.Count; j++)
        {
            var next = j + 1 < _turns.Count ? g.CellPoint(_turns[j + 1]) : end;
            if (g.LineOfSight(anchor, next)) continue;
            anchor = g.CellPoint(_turns[j]);
            corners.Add(anchor);
        }
        corners.Add(end);
        return true;
    }

    private void Ensure()
    {
        int n = _grid.CellCount;
        if (_cost is not null) return;
        _cost = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[Math.Max(64, n)];
        _heapKey = new float[_heap.Length];
    }

    /// <summary>Returns the goal cell when it was reached, else (cut off) the explored cell nearest to the end point.</summary>
    private int Search(int from, int goal, Vector3 end)
    {
        var g = _grid;
        int w = g.Width, d = g.Depth;
        var walkable = g.WalkableCells;
        var cost = _cost!;
        var stamp = _stamp!;
        var closed = _closed!;
        // The end in cell units, so that the estimate works on cell coordinates.
        float ex = (end.X - g.Origin.X) / g.CellSize - 0.5f, ez = (end.Z - g.Origin.Y) / g.CellSize - 0.5f;
        if (++_search == int.MaxValue)
        {
            Array.Clear(stamp);
            _search = 1;
        }
        int search = _search;
        _heapCount = 0;
        Open(from, 0f, -1, Estimate(from % w - ex, from / w - ez));
        int best = from;
        float bestH = float.PositiveInfinity;
        int budget = MaxExpansions;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (closed[cur]) continue;
            closed[cur] = true;
            if (cur == goal) return cur;
            if (--budget < 0) break;
            int cx = cur % w, cz = cur / w;
            float h = Estimate(cx - ex, cz - ez);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            float here = cost[cur];
            for (int dz = -1; dz <= 1; dz++)
            {
                int nz = cz + dz;
                if ((uint)nz >= (uint)d) continue;
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx;
                    if ((dx | dz) == 0 || (uint)nx >= (uint)w) continue;
                    int n = nz * w + nx;
                    if (!walkable[n]) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    // No corner cutting: a diagonal step needs both side cells walkable.
                    if (diagonal && (!walkable[cz * w + nx] || !walkable[nz * w + cx])) continue;
                    float c = here + (diagonal ? Diagonal : 1f);
                    if (stamp[n] == search && (closed[n] || c >= cost[n])) continue;
                    Open(n, c, cur, Estimate(nx - ex, nz - ez));
                }
            }
        }
        return goal >= 0 && stamp[goal] == search && closed[goal] ? goal : best;
    }

    /// <summary>Octile distance in cells, weighted a little so that ties go to the cell nearer the end and an open field is not searched wide.</summary>
    private static float Estimate(float dx, float dz)
    {
        dx = MathF.Abs(dx);
        dz = MathF.Abs(dz);
        return (MathF.Max(dx, dz) + (Diagonal - 1f) * MathF.Min(dx, dz)) * 1.05f;
    }

    private void Open(int cell, float cost, int parent, float estimate)
    {
        if (_stamp![cell] != _search)
        {
            _stamp[cell] = _search;
            _closed![cell] = false;
        }
        _cost![cell] = cost;
        _parent![cell] = parent;
        Push(cell, cost + estimate);
    }

    // A cell can sit in the heap more than once (each time its cost drops); stale entries are skipped when popped.
    private void Push(int cell, float key)
    {
        if (_heapCount == _heap!.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heap.Length);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey![p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey![i] = key;
    }

    private int Pop()
    {
        int top = _heap![0];
        int last = --_heapCount;
        if (last == 0) return top;
        int cell = _heap[last];
        float key = _heapKey![last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heap[i] = _heap[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        return top;
    }
}
