using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Builds meshes from primitives in code. Every primitive is centred on the origin unless its summary
/// says otherwise, can be placed with a transform and tinted with a vertex colour, and lands in the same
/// vertex list, so a whole model (a monster, a couch, a tree) becomes one mesh and one draw.
/// Triangles are wound so that their front faces the side the normals point to.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private readonly List<byte> _bones = [];

    // The placement and colour of the primitive being added.
    private Matrix4x4 _m = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;
    private Color _color = Color.White;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    /// <summary>
    /// When set, the index of the first vertex of every primitive added from now on is appended to it, so that the
    /// shapes welded into one mesh can still be told apart (a map's geometry checks use it).
    /// </summary>
    public List<int>? PrimitiveStarts { get; set; }

    /// <summary>The position of vertex <paramref name="index"/> as it was added.</summary>
    public Vector3 PositionAt(int index) => _positions[index];

    /// <summary>Takes back everything added after the builder held <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
    public void Truncate(int vertexCount, int indexCount)
    {
        int remove = _positions.Count - vertexCount;
        if (remove > 0)
        {
            _positions.RemoveRange(vertexCount, remove);
            _normals.RemoveRange(vertexCount, remove);
            _uvs.RemoveRange(vertexCount, remove);
            _colors.RemoveRange(vertexCount, remove);
            _bones.RemoveRange(vertexCount, remove);
        }
        if (_indices.Count > indexCount) _indices.RemoveRange(indexCount, _indices.Count - indexCount);
        if (PrimitiveStarts is { } starts)
        {
            int keep = starts.Count;
            while (keep > 0 && starts[keep - 1] >= vertexCount) keep--;
            starts.RemoveRange(keep, starts.Count - keep);
        }
    }

    /// <summary>The normal of vertex <paramref name="index"/> as it was added.</summary>
    public Vector3 NormalAt(int index) => _normals[index];

    /// <summary>The bone that the vertices added from now on belong to (for a skinned mesh, see <see cref="ToSkinnedMesh"/>).</summary>
    public int Bone { get; set; }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _bones.Clear();
    }

    public Mesh ToMesh(string name = "mesh")
        => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _colors], [.. _indices]);

    /// <summary>The mesh with each vertex bound to the <see cref="Bone"/> it was added under; <paramref name="bindPoses"/> as in <see cref="Mesh.SetBones"/>.</summary>
    public Mesh ToSkinnedMesh(string name, Matrix4x4[] bindPoses)
    {
        var mesh = ToMesh(name);
        mesh.SetBones([.. _bones], bindPoses);
        return mesh;
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/>, its vertex colours multiplied by <paramref name="color"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        Begin(transform, color);
        int first = _positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], _m));
            _normals.Add(TransformNormal(mesh.Normals[i]));
            _uvs.Add(mesh.Uvs[i]);
            _colors.Add(mesh.Colors[i] * _color);
            _bones.Add((byte)Bone);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (_mirrored) AddIndices(first + idx[t], first + idx[t + 2], first + idx[t + 1]);
            else AddIndices(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
        }
        return this;
    }

    /// <summary>A box with flat faces.</summary>
    public MeshBuilder Box(Vector3 size, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so that the face's UVs run left to right, bottom to top.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int first = _positions.Count;
            for (int j = 0; j < 4; j++)
            {
                float su = (j & 1) == 0 ? -1f : 1f, sv = j < 2 ? -1f : 1f;
                var p = (n + u * su + v * sv) * h;
                AddVertex(p, n, new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f));
            }
            AddQuad(first, first + 1, first + 3, first + 2);
        }
        return this;
    }

    /// <summary>
    /// A box whose edges are cut by one bevel <paramref name="radius"/> deep (clamped to half the smallest side)
    /// and shaded round: each bevel blends the normals of the two faces it joins, and each corner those of three.
    /// It reads as a <see cref="RoundedBox"/> from a few metres away with 44 triangles instead of 108 or more.
    /// </summary>
    public MeshBuilder BevelledBox(Vector3 size, float radius, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var i = h - new Vector3(radius);
        int first = _positions.Count;
        // Each of the eight corners has a vertex on each of its three faces (x, then y, then z), with that face's normal.
        for (int c = 0; c < 8; c++)
        {
            var s = new Vector3((c & 1) == 0 ? -1f : 1f, (c & 2) == 0 ? -1f : 1f, (c & 4) == 0 ? -1f : 1f);
            AddVertex(new Vector3(s.X * h.X, s.Y * i.Y, s.Z * i.Z), new Vector3(s.X, 0f, 0f), new Vector2((s.Z + 1f) * 0.5f, (s.Y + 1f) * 0.5f));
            AddVertex(new Vector3(s.X * i.X, s.Y * h.Y, s.Z * i.Z), new Vector3(0f, s.Y, 0f), new Vector2((s.X + 1f) * 0.5f, (s.Z + 1f) * 0.5f));
            AddVertex(new Vector3(s.X * i.X, s.Y * i.Y, s.Z * h.Z), new Vector3(0f, 0f, s.Z), new Vector2((s.X + 1f) * 0.5f, (s.Y + 1f) * 0.5f));
        }
        // The vertex of corner c on the face across axis a.
        int V(int c, int a) => first + c * 3 + a;
        for (int a = 0; a < 3; a++)
        {
            int bit = 1 << a, u = 1 << ((a + 1) % 3), w = 1 << ((a + 2) % 3);
            for (int side = 0; side < 2; side++)
            {
                // The face across axis a on this side: its four corners.
                int c0 = side * bit;
                AddQuad(V(c0, a), V(c0 | u, a), V(c0 | u | w, a), V(c0 | w, a));
            }
            // The four bevels along axis a, each joining the faces across the other two axes.
            int b1 = (a + 1) % 3, b2 = (a + 2) % 3;
            for (int k = 0; k < 4; k++)
            {
                int c0 = ((k & 1) == 0 ? 0 : u) | ((k & 2) == 0 ? 0 : w), c1 = c0 | bit;
                AddQuad(V(c0, b1), V(c1, b1), V(c1, b2), V(c0, b2));
            }
        }
        for (int c = 0; c < 8; c++) AddTriangle(V(c, 0), V(c, 1), V(c, 2));
        return this;
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the smallest side).</summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, int segments = 4, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        segments = Math.Max(1, segments);
        int steps = segments * 2 + 1;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int first = _positions.Count;
            for (int j = 0; j <= steps; j++)
            {
                for (int i = 0; i <= steps; i++)
                {
                    // A point on the cube's face, pushed out from the inner box by the radius.
                    float a = RoundedStep(i, segments, Vector3.Dot(inner, Vector3.Abs(u)), Vector3.Dot(h, Vector3.Abs(u)));
                    float b = RoundedStep(j, segments, Vector3.Dot(inner, Vector3.Abs(v)), Vector3.Dot(h, Vector3.Abs(v)));
                    var onCube = (n + u * a + v * b) * h;
                    var core = Vector3.Clamp(onCube, -inner, inner);
                    var d = onCube - core;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    AddVertex(core + normal * radius, normal, new Vector2((a + 1f) * 0.5f, (b + 1f) * 0.5f));
                }
            }
            Grid(first, steps + 1, steps + 1);
        }
        return this;
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public MeshBuilder Sphere(float radius, int segments = 24, int rings = 16, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int first = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(first, segments + 1, rings + 1);
        return this;
    }

    /// <summary>A capsule standing on the Y axis: total <paramref name="height"/> (at least twice the radius), round ends.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 24, int rings = 8, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int first = _positions.Count;
        int rows = rings * 2 + 2;
        for (int r = 0; r < rows; r++)
        {
            // Rows 0..rings are the bottom cap up to its equator, the rest the top cap from its equator.
            bool top = r > rings;
            float phi = top ? MathF.PI * 0.5f + MathF.PI * 0.5f * (r - rings - 1) / rings : MathF.PI * 0.5f * r / rings;
            float y = (top ? half : -half) - MathF.Cos(phi) * radius;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = new Vector3(n.X * radius, y, n.Z * radius);
                AddVertex(p, n, new Vector2((float)s / segments, (y + half + radius) / (2f * (half + radius))));
            }
        }
        Grid(first, segments + 1, rows);
        return this;
    }

    /// <summary>A cylinder standing on the Y axis with flat caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 24, Matrix4x4? transform = null, Color? color = null)
        => Frustum(radius, radius, height, segments, transform, color);

    /// <summary>A cone standing on the Y axis, its base at -height/2 and its tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 24, Matrix4x4? transform = null, Color? color = null)
        => Frustum(radius, 0f, height, segments, transform, color);

    /// <summary>A ring lying in the XZ plane: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    public MeshBuilder Torus(float radius, float tube, int segments = 32, int sides = 12, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        int first = _positions.Count;
        for (int j = 0; j <= sides; j++)
        {
            float phi = 2f * MathF.PI * j / sides;
            for (int i = 0; i <= segments; i++)
            {
                float theta = 2f * MathF.PI * i / segments;
                var ring = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var n = ring * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                AddVertex(ring * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        Grid(first, segments + 1, sides + 1);
        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing up, split into a grid of cells (so fog and light vary across it).</summary>
    public MeshBuilder Plane(Vector2 size, int cellsX = 1, int cellsZ = 1, Matrix4x4? transform = null, Color? color = null)
    {
        Begin(transform, color);
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int first = _positions.Count;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                AddVertex(new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        }
        Grid(first, cellsX + 1, cellsZ + 1);
        return this;
    }

    /// <summary>Builds one primitive into its own mesh.</summary>
    public static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }

    private MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments, Matrix4x4? transform, Color? color)
    {
        Begin(transform, color);
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        // The side's normal leans up as the radius narrows.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int side = _positions.Count;
        for (int r = 0; r < 2; r++)
        {
            float y = r == 0 ? -h : h, rad = r == 0 ? bottomRadius : topRadius;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var n = Vector3.Normalize(dir + Vector3.UnitY * slope);
                AddVertex(dir * rad + Vector3.UnitY * y, n, new Vector2((float)s / segments, r));
            }
        }
        Grid(side, segments + 1, 2);
        Cap(-h, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 0f) Cap(h, topRadius, Vector3.UnitY, segments);
        return this;
    }

    private void Cap(float y, float radius, Vector3 normal, int segments)
    {
        int centre = _positions.Count;
        AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float c = MathF.Cos(theta), sn = MathF.Sin(theta);
            AddVertex(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < segments; s++) AddTriangle(centre, centre + 1 + s, centre + 2 + s);
    }

    // The face coordinate (-1..1) of grid line i: `segments` lines across each rounded border, the flat middle in one cell.
    private static float RoundedStep(int i, int segments, float inner, float half)
    {
        float innerFraction = half > 0f ? inner / half : 0f;
        if (i <= segments) return -1f + (1f - innerFraction) * i / segments;
        int k = i - segments - 1;
        return innerFraction + (1f - innerFraction) * k / segments;
    }

    private void Begin(Matrix4x4? transform, Color? color)
    {
        PrimitiveStarts?.Add(_positions.Count);
        _m = transform ?? Matrix4x4.Identity;
        _color = color ?? Color.White;
        _mirrored = _m.GetDeterminant() < 0f;
        _normalMatrix = Matrix4x4.Invert(_m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    private Vector3 TransformNormal(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, _normalMatrix);
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : n;
    }

    private void AddVertex(Vector3 localPosition, Vector3 localNormal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(localPosition, _m));
        _normals.Add(TransformNormal(localNormal));
        _uvs.Add(uv);
        _colors.Add(_color);
        _bones.Add((byte)Bone);
    }

    // Quads of a (columns x rows) block of vertices laid out row after row.
    private void Grid(int first, int columns, int rows)
    {
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < columns - 1; c++)
            {
                int a = first + r * columns + c;
                AddQuad(a, a + 1, a + columns + 1, a + columns);
            }
        }
    }

    private void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    // Adds a triangle wound so that its front is on the side its vertex normals point to; a triangle
    // with no area (at a sphere's pole, a cone's tip) is dropped.
    private void AddTriangle(int a, int b, int c)
    {
        var face = Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]);
        if (face.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0f) AddIndices(a, c, b);
        else AddIndices(a, b, c);
    }

    private void AddIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }
}
