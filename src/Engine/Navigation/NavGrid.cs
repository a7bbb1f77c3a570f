using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The navigation mesh: a grid of square cells over the walkable areas. A cell is walkable when its centre
/// lies inside an area and farther than the agent radius from every obstacle; it takes the height of the
/// highest area that holds it. Paths are found by A* over the 8 neighbours of a cell (no corner cutting),
/// then straightened by skipping every corner that the next one can be seen from.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Largest grid built; a bigger scene gets coarser cells.</summary>
    public const int MaxCells = 1 << 21;

    private readonly bool[] _walkable;
    private readonly float[] _height;
    private readonly NavPathFinder _finder;
    // Connected parts of the mesh: the part of each cell (0 off the mesh), and for each part the cells on its
    // rim (a side neighbour off the mesh), the only cells that can be a part's nearest to a point outside it.
    private int[] _region = [];
    private int[] _rimStart = [0];
    private int[] _rim = [];

    private NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
        _finder = new NavPathFinder(this);
    }

    /// <summary>World X/Z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int WalkableCount { get; private set; }

    internal int CellCount => _walkable.Length;

    /// <summary>Builds a grid from outlines of walkable areas (with their heights) and obstacles (a box outline, or a circle's centre and radius).</summary>
    internal static NavGrid Build(IReadOnlyList<(List<Vector2> Outline, float Height)> areas,
        IReadOnlyList<(List<Vector2> Outline, float Radius)> obstacles, float cellSize, float agentRadius)
    {
        if (!(cellSize > 0f)) cellSize = 0.25f;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var (outline, _) in areas)
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        if (areas.Count == 0)
        {
            var empty = new NavGrid(Vector2.Zero, cellSize, 1, 1);
            empty.FindRegions();
            return empty;
        }

        int width, depth;
        while (true)
        {
            width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
            depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
            if ((long)width * depth <= MaxCells) break;
            Log.Warn($"Navigation mesh of {width} x {depth} cells is too large; using cells of {cellSize * 2f}.");
            cellSize *= 2f;
        }

        var grid = new NavGrid(min, cellSize, width, depth);
        var heights = grid._height;
        Array.Fill(heights, float.NegativeInfinity);
        // Each shape is tested only against the cells of its own bounding box.
        foreach (var (outline, h) in areas)
        {
            grid.CellRange(outline, 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (h > heights[i] && NavGeometry.Contains(outline, grid.CellCentre(x, z))) heights[i] = h;
                }
        }
        for (int i = 0; i < heights.Length; i++) grid._walkable[i] = !float.IsNegativeInfinity(heights[i]);
        foreach (var (outline, radius) in obstacles)
        {
            float reach = radius + agentRadius;
            grid.CellRange(outline, reach, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (grid._walkable[i] && Blocks(outline, radius, grid.CellCentre(x, z), agentRadius)) grid._walkable[i] = false;
                }
        }
        for (int i = 0; i < heights.Length; i++)
        {
            if (grid._walkable[i]) grid.WalkableCount++;
            else heights[i] = 0f;
        }
        grid.FindRegions();
        return grid;
    }

    /// <summary>Number of connected parts of the mesh (a path joins two cells only inside one part).</summary>
    public int RegionCount => _rimStart.Length - 1;

    /// <summary>
    /// Labels the connected parts by flood fill over side neighbours (a diagonal step needs both side cells,
    /// so side steps alone join the same cells as the paths do) and lists each part's rim.
    /// </summary>
    private void FindRegions()
    {
        int n = _walkable.Length, w = Width, d = Depth;
        _region = new int[n];
        var queue = new int[Math.Max(1, WalkableCount)];
        var rimCounts = new List<int> { 0 };
        int regions = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (!_walkable[seed] || _region[seed] != 0) continue;
            int id = ++regions;
            int head = 0, tail = 0, rim = 0;
            _region[seed] = id;
            queue[tail++] = seed;
            while (head < tail)
            {
                int c = queue[head++];
                int x = c % w, z = c / w;
                bool onRim = false;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0), nz = z + (k == 2 ? -1 : k == 3 ? 1 : 0);
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) { onRim = true; continue; }
                    int m = nz * w + nx;
                    if (!_walkable[m]) { onRim = true; continue; }
                    if (_region[m] != 0) continue;
                    _region[m] = id;
                    queue[tail++] = m;
                }
                if (onRim) rim++;
            }
            rimCounts.Add(rim);
        }
        _rimStart = new int[regions + 2];
        for (int r = 1; r <= regions; r++) _rimStart[r + 1] = _rimStart[r] + rimCounts[r];
        _rim = new int[_rimStart[regions + 1]];
        var fill = new int[regions + 1];
        for (int c = 0; c < n; c++)
        {
            int r = _region[c];
            if (r == 0 || !OnRim(c)) continue;
            _rim[_rimStart[r] + fill[r]++] = c;
        }
        _rimStart = _rimStart[1..];
    }

    private bool OnRim(int c)
    {
        int x = c % Width, z = c / Width;
        return x == 0 || z == 0 || x == Width - 1 || z == Depth - 1
            || !_walkable[c - 1] || !_walkable[c + 1] || !_walkable[c - Width] || !_walkable[c + Width];
    }

    /// <summary>The part a walkable cell belongs to (1 and up), 0 for a cell off the mesh.</summary>
    internal int RegionOf(int cell) => _region[cell];

    /// <summary>The cell of part <paramref name="region"/> whose centre is nearest to <paramref name="point"/>, which lies outside that part.</summary>
    internal int NearestInRegion(int region, Vector3 point)
    {
        float px = (point.X - Origin.X) / CellSize - 0.5f, pz = (point.Z - Origin.Y) / CellSize - 0.5f;
        int best = -1;
        float bestD = float.PositiveInfinity;
        int w = Width;
        for (int i = _rimStart[region - 1]; i < _rimStart[region]; i++)
        {
            int c = _rim[i];
            float dx = c % w - px, dz = c / w - pz;
            float dd = dx * dx + dz * dz;
            if (dd < bestD)
            {
                bestD = dd;
                best = c;
            }
        }
        return best;
    }

    /// <summary>True when the point's column holds a walkable cell within <paramref name="heightTolerance"/> of the point's height.</summary>
    public bool IsWalkable(Vector3 p, float heightTolerance = float.PositiveInfinity)
    {
        int i = CellAt(p.X, p.Z);
        return i >= 0 && _walkable[i] && MathF.Abs(_height[i] - p.Y) <= heightTolerance;
    }

    /// <summary>The mesh height under a point, or NaN off the mesh.</summary>
    public float HeightAt(Vector3 p)
    {
        int i = CellAt(p.X, p.Z);
        return i >= 0 && _walkable[i] ? _height[i] : float.NaN;
    }

    /// <summary>The point of the mesh nearest to <paramref name="point"/> (height included), if one lies within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        int cx0 = (int)MathF.Floor((point.X - maxDistance - Origin.X) / CellSize);
        int cx1 = (int)MathF.Floor((point.X + maxDistance - Origin.X) / CellSize);
        int cz0 = (int)MathF.Floor((point.Z - maxDistance - Origin.Y) / CellSize);
        int cz1 = (int)MathF.Floor((point.Z + maxDistance - Origin.Y) / CellSize);
        // One cell more on each side: a cell whose edge lies exactly at the radius counts.
        cx0 = Math.Max(cx0 - 1, 0); cz0 = Math.Max(cz0 - 1, 0);
        cx1 = Math.Min(cx1 + 1, Width - 1); cz1 = Math.Min(cz1 + 1, Depth - 1);
        float best = float.PositiveInfinity;
        Vector3 bestPoint = default;
        for (int z = cz0; z <= cz1; z++)
            for (int x = cx0; x <= cx1; x++)
            {
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                float left = Origin.X + x * CellSize, back = Origin.Y + z * CellSize;
                var q = new Vector3(Math.Clamp(point.X, left, left + CellSize), _height[i], Math.Clamp(point.Z, back, back + CellSize));
                float d = Vector3.DistanceSquared(point, q);
                if (d < best)
                {
                    best = d;
                    bestPoint = q;
                }
            }
        best = MathF.Sqrt(best);
        if (best > maxDistance + 1e-4f) return false;
        // A point on a cell's edge can read as the neighbour's column: pull it a hair inside its own cell.
        int own = CellAt(bestPoint.X, bestPoint.Z);
        if (own < 0 || !_walkable[own]) bestPoint = NudgeInside(bestPoint);
        hit = new NavMeshHit(bestPoint, best, true);
        return true;
    }

    /// <summary>True when the straight segment between two points stays on walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            int i = CellAt(a.X + dx * t, a.Z + dz * t);
            if (i < 0 || !_walkable[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// Finds a straightened path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="corners"/>
    /// (start first). When the end cannot be reached the path leads to the reachable point nearest to it, found
    /// without searching the whole part of the mesh the start is on, so an unreachable end costs about what a
    /// reachable one does. False when the start is off the mesh. Allocates nothing once the grid's search arrays exist.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool complete)
        => _finder.Find(start, end, corners, out complete);

    /// <summary>Path searches made on this grid so far.</summary>
    internal long SearchCount => _finder.SearchCount;

    /// <summary>As <see cref="FindPath(Vector3, Vector3, List{Vector3}, out bool)"/>; <paramref name="cutOff"/> tells that the search gave up before its goal (a later search from nearer may reach it).</summary>
    internal bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool complete, out bool cutOff)
    {
        bool found = _finder.Find(start, end, corners, out complete);
        cutOff = _finder.LastSearchCutOff;
        return found;
    }

    internal bool Walkable(int index) => _walkable[index];

    internal bool[] WalkableCells => _walkable;

    internal float Height(int index) => _height[index];

    internal int CellAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return cz * Width + cx;
    }

    internal Vector2 CellCentre(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    internal Vector3 CellPoint(int index)
    {
        var c = CellCentre(index % Width, index / Width);
        return new Vector3(c.X, _height[index], c.Y);
    }

    private Vector3 NudgeInside(Vector3 p)
    {
        int i = -1;
        float e = CellSize * 1e-3f;
        for (int k = 0; k < 4 && (i < 0 || !_walkable[i]); k++)
        {
            float ox = (k & 1) == 0 ? -e : e, oz = (k & 2) == 0 ? -e : e;
            i = CellAt(p.X + ox, p.Z + oz);
            if (i >= 0 && _walkable[i]) return new Vector3(p.X + ox, p.Y, p.Z + oz);
        }
        return p;
    }

    private static bool Blocks(List<Vector2> outline, float radius, Vector2 c, float agentRadius)
    {
        if (outline.Count == 1) return Vector2.Distance(outline[0], c) < radius + agentRadius;
        return outline.Count >= 3 && (NavGeometry.Contains(outline, c) || NavGeometry.DistanceToOutline(outline, c) < agentRadius);
    }

    /// <summary>The cells whose centres may lie within <paramref name="margin"/> of the outline's bounding box, clamped to the grid.</summary>
    private void CellRange(List<Vector2> outline, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var p in outline)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        x0 = Math.Max(0, (int)MathF.Floor((lo.X - margin - Origin.X) / CellSize) - 1);
        z0 = Math.Max(0, (int)MathF.Floor((lo.Y - margin - Origin.Y) / CellSize) - 1);
        x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X + margin - Origin.X) / CellSize) + 1);
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((hi.Y + margin - Origin.Y) / CellSize) + 1);
    }
}
