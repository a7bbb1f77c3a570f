using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Collects the static geometry of a place into a few meshes, one set per material: solid shapes tinted
/// by vertex colour share one material, so a whole map draws in a handful of calls. Shapes are given in
/// world space (the place's root stays at the origin). <see cref="Finish"/> turns what was collected into
/// static renderers under the root; colliders, walkable areas and obstacles are added as their own objects.
/// </summary>
public sealed class Diorama
{
    // Meshes are cut before they reach the platform's 16-bit index limit.
    private const int MAX_VERTICES = 60000;

    /// <summary>The side, in metres, of the squares of ground the static geometry is cut into (the platform merges per square too).</summary>
    public const float CHUNK_SIZE = 24f;

    // The height of the places' ground, and a hair over it: faces looking down from no higher are never seen.
    private const float GROUND_TOP = 0.011f;

    private readonly Transform _root;
    private readonly List<Layer> _layers = [];
    private readonly List<(Bounds Inside, Transform Holder)> _rooms = [];
    private Transform? _solids;

    // The props recorded so far, and the one being built (pieces inside a piece belong to it).
    private readonly List<DioramaPiece> _pieces = [];
    private readonly List<Bounds> _shapes = [];
    private readonly List<Vector3[]> _hulls = [];
    private readonly List<DioramaPiece> _reserved = [];
    private string? _pieceName;
    private bool _pieceGrounded, _pieceLand;
    private int _pieceDepth;

    private sealed class Layer(Material material, MeshBuilder builder)
    {
        public readonly Material Material = material;
        public readonly MeshBuilder Builder = builder;
        public readonly List<int> Starts = [];
        public int Part;
        // The first of Starts that belongs to the piece being built.
        public int PieceFrom;
    }

    public Diorama(Transform root, Material solid)
    {
        _root = root;
        Solid = solid;
    }

    /// <summary>The vertex-coloured opaque material most shapes use.</summary>
    public Material Solid { get; }

    public Transform Root => _root;

    /// <summary>A builder for <paramref name="material"/>, ready for a shape of up to <paramref name="vertices"/> vertices.</summary>
    public MeshBuilder For(Material material, int vertices = 2000)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.Material != material) continue;
            if (layer.Builder.VertexCount + vertices > MAX_VERTICES)
            {
                if (_pieceDepth > 0) Harvest(layer);
                Emit(layer.Material, layer.Builder, layer.Part);
                layer.Builder.Clear();
                layer.Starts.Clear();
                layer.PieceFrom = 0;
                layer.Part++;
            }
            return layer.Builder;
        }
        var builder = new MeshBuilder();
        var added = new Layer(material, builder);
        builder.PrimitiveStarts = added.Starts;
        _layers.Add(added);
        return builder;
    }

    public MeshBuilder S => For(Solid);

    public static Matrix4x4 At(Vector3 position, float yaw = 0f)
        => Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>An axis-aligned (then yawed) box standing on <paramref name="bottom"/>.</summary>
    public void Block(Vector3 bottom, Vector3 size, Color color, float yaw = 0f, float round = 0f)
    {
        var m = Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f) * At(bottom, yaw);
        if (round > 0f) S.RoundedBox(size, round, 2, m, color);
        else S.Box(size, m, color);
    }

    /// <summary>A solid box collider (walls, buildings, props) with no renderer.</summary>
    public BoxCollider Collider(string name, Vector3 bottom, Vector3 size, float yaw = 0f, int layer = Surfaces.SOLID_LAYER)
    {
        _solids ??= new SceneObject("colliders", _root).Transform;
        var go = new SceneObject(name, _solids) { Layer = layer };
        go.Transform.Position = bottom + new Vector3(0f, size.Y * 0.5f, 0f);
        go.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = 0f;
        return box;
    }

    /// <summary>
    /// A walkable ground: a thin collider tagged with its surface on the ground (or floor) layer whose top is
    /// at <paramref name="top"/>, and the walkable area of the same rectangle for the navigation mesh.
    /// </summary>
    public SceneObject Ground(Transform parent, string surface, Vector3 top, Vector2 size, float yaw = 0f, int layer = Surfaces.GROUND_LAYER, bool walkable = true)
    {
        var go = new SceneObject(Surfaces.GroundName(surface), parent) { Tag = surface, Layer = layer };
        go.Transform.Position = top;
        go.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 0.2f, size.Y);
        box.Center = new Vector3(0f, -0.1f, 0f);
        box.Friction = 0.6f;
        if (walkable) go.AddComponent<NavMeshArea>().Size = size;
        return go;
    }

    /// <summary>A footprint cut out of the walkable areas.</summary>
    public void Obstacle(Transform parent, Vector3 centre, Vector2 size, float yaw = 0f)
    {
        var go = new SceneObject("obstacle", parent);
        go.Transform.Position = centre;
        go.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        go.AddComponent<NavMeshObstacle>().Size = new Vector3(size.X, 1f, size.Y);
    }

    /// <summary>A round footprint cut out of the walkable areas.</summary>
    public void ObstacleCircle(Transform parent, Vector3 centre, float radius)
    {
        var go = new SceneObject("obstacle", parent);
        go.Transform.Position = centre;
        var o = go.AddComponent<NavMeshObstacle>();
        o.Shape = NavObstacleShape.Circle;
        o.Radius = radius;
    }

    /// <summary>A named point of the place (a spot, a destination), placed and turned.</summary>
    public static Transform Point(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var t = new SceneObject(name, parent).Transform;
        t.Position = position;
        t.Rotation = rotation;
        return t;
    }

    public static Transform Point(string name, Transform parent, Vector3 position, float yaw = 0f)
        => Point(name, parent, position, Rotation.Euler(0f, yaw, 0f));

    /// <summary>A point looking from <paramref name="position"/> at <paramref name="target"/>.</summary>
    public static Transform Looking(string name, Transform parent, Vector3 position, Vector3 target)
        => Point(name, parent, position, Rotation.LookRotation(target - position, Vector3.UnitY));

    /// <summary>A separate, non-static renderer for something that moves or is switched on and off.</summary>
    public static MeshRenderer Movable(string name, Transform parent, Mesh mesh, Material material, bool isStatic = false)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>
    /// Starts a prop named <paramref name="name"/> standing at <paramref name="foot"/>: the shapes added until the
    /// returned scope ends are its bounds, kept with the place's template (<see cref="PiecesOf"/>) so that checks
    /// can see what stands through what. <paramref name="grounded"/> is false for what hangs on or sits on something
    /// else instead of the ground. A piece begun inside another belongs to the outer one.
    /// </summary>
    public PieceScope Piece(string name, Vector3 foot, bool grounded = true) => Begin(name, foot, grounded, false);

    /// <summary>
    /// Starts a piece of the land (a hill, a dune, a mountain): pieces of land may run into each other and into the
    /// ground, and each of their shapes is kept as the surface it is (its vertices and normals), so that a check can
    /// tell whether a prop stands inside one. Each shape should be convex.
    /// </summary>
    public PieceScope Land(string name, Vector3 foot) => Begin(name, foot, false, true);

    private PieceScope Begin(string name, Vector3 foot, bool grounded, bool land)
    {
        if (_pieceDepth++ == 0)
        {
            _pieceLand = land;
            _hulls.Clear();
            _pieceName = name + " at (" + foot.X.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + ", "
                + foot.Z.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + ")";
            _pieceGrounded = grounded;
            _shapes.Clear();
            for (int i = 0; i < _layers.Count; i++) _layers[i].PieceFrom = _layers[i].Starts.Count;
        }
        return new PieceScope(this);
    }

    /// <summary>Ends the piece that <see cref="Piece"/> began.</summary>
    public readonly struct PieceScope(Diorama owner) : IDisposable
    {
        public void Dispose() => owner.EndPiece();
    }

    private void EndPiece()
    {
        if (_pieceDepth == 0 || --_pieceDepth > 0) return;
        for (int i = 0; i < _layers.Count; i++) Harvest(_layers[i]);
        if (_shapes.Count == 0) return;
        var all = _shapes[0];
        for (int i = 1; i < _shapes.Count; i++) all = all.Encapsulate(_shapes[i]);
        if (_pieceGrounded) Shadow(all);
        _pieces.Add(new DioramaPiece(_pieceName!, all, [.. _shapes], _pieceGrounded) { Hulls = _pieceLand ? [.. _hulls] : null });
    }

    // The bounds of each shape the open piece added to a layer since it began.
    private void Harvest(Layer layer)
    {
        var b = layer.Builder;
        for (int k = layer.PieceFrom; k < layer.Starts.Count; k++)
        {
            int from = layer.Starts[k], to = k + 1 < layer.Starts.Count ? layer.Starts[k + 1] : b.VertexCount;
            if (to <= from) continue;
            Vector3 min = b.PositionAt(from), max = min;
            for (int v = from + 1; v < to; v++)
            {
                var p = b.PositionAt(v);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            _shapes.Add(Bounds.FromMinMax(min, max));
            if (_pieceLand)
            {
                // Each vertex with its normal: a point is inside the convex shape when it is behind every one of them.
                var hull = new Vector3[(to - from) * 2];
                for (int v = from; v < to; v++)
                {
                    hull[(v - from) * 2] = b.PositionAt(v);
                    hull[(v - from) * 2 + 1] = Vector3.Normalize(b.NormalAt(v));
                }
                _hulls.Add(hull);
            }
        }
        layer.PieceFrom = layer.Starts.Count;
    }

    /// <summary>
    /// Builds an optional prop (a tree, a rock) only where it goes into nothing already built or kept free: first at
    /// <paramref name="scale"/>, then smaller down to <paramref name="smallest"/>; where even that does not fit, the prop
    /// is left out. <paramref name="build"/> builds it at the scale it is given. Returns whether it was built.
    /// </summary>
    public bool Fit(string name, Vector3 foot, float scale, float smallest, Action<float> build, bool land = false)
    {
        for (float s = scale; s >= smallest - 1e-4f; s = s > smallest ? MathF.Max(smallest, s * 0.85f) : -1f)
        {
            var before = new (int Vertices, int Indices, int Part)[_layers.Count];
            for (int i = 0; i < _layers.Count; i++) before[i] = (_layers[i].Builder.VertexCount, _layers[i].Builder.IndexCount, _layers[i].Part);
            int layers = _layers.Count, count = _pieces.Count;
            using (Begin(name, foot, !land, land)) build(s);
            if (_pieces.Count == count || Clear(_pieces[^1])) return true;
            _pieces.RemoveAt(_pieces.Count - 1);
            bool flushed = false;
            for (int i = 0; i < layers; i++) flushed |= _layers[i].Part != before[i].Part;
            for (int i = layers; i < _layers.Count; i++) flushed |= _layers[i].Part != 0;
            // A layer cut into a mesh meanwhile cannot be taken back: keep what was built.
            if (flushed) return true;
            for (int i = 0; i < layers; i++) _layers[i].Builder.Truncate(before[i].Vertices, before[i].Indices);
            for (int i = layers; i < _layers.Count; i++) _layers[i].Builder.Truncate(0, 0);
        }
        return false;
    }

    /// <summary>The soft shadows under the props: see-through, drawn just above the ground.</summary>
    public static readonly Material Shadows = new(Color.White, "soft shadows") { Transparent = true, Unlit = true };

    // A disc darkest at its middle and fading to nothing at its rim, lying flat with its face up.
    private static readonly Mesh SoftDisc = MakeSoftDisc(8);

    /// <summary>A soft shadow on the ground under a prop of bounds <paramref name="b"/>, a little wider than its footprint.</summary>
    private void Shadow(Bounds b)
    {
        // No smaller than a hand's breadth round a thin pole, so that even a lamp stands on something.
        float rx = MathF.Max(b.Extents.X * 1.05f + 0.15f, 0.45f), rz = MathF.Max(b.Extents.Z * 1.05f + 0.15f, 0.45f);
        For(Shadows, 40).Append(SoftDisc, Matrix4x4.CreateScale(rx, 1f, rz) * Matrix4x4.CreateTranslation(b.Center.X, b.Min.Y + 0.02f, b.Center.Z));
    }

    private static Mesh MakeSoftDisc(int segments)
    {
        // The centre, a ring at 55 % of the radius nearly as dark, the rim at none.
        var positions = new Vector3[1 + segments * 2];
        var colors = new Color[positions.Length];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        positions[0] = Vector3.Zero;
        colors[0] = new Color(0f, 0f, 0f, 0.42f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            positions[1 + i] = dir * 0.55f;
            colors[1 + i] = new Color(0f, 0f, 0f, 0.3f);
            positions[1 + segments + i] = dir;
            colors[1 + segments + i] = new Color(0f, 0f, 0f, 0f);
        }
        for (int i = 0; i < positions.Length; i++) normals[i] = Vector3.UnitY;
        var indices = new int[segments * 9];
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments, k = i * 9;
            // Wound so that the faces are seen from above.
            indices[k] = 0; indices[k + 1] = 1 + j; indices[k + 2] = 1 + i;
            indices[k + 3] = 1 + i; indices[k + 4] = 1 + j; indices[k + 5] = 1 + segments + j;
            indices[k + 6] = 1 + i; indices[k + 7] = 1 + segments + j; indices[k + 8] = 1 + segments + i;
        }
        return new Mesh("soft shadow", positions, normals, uvs, colors, indices);
    }

    /// <summary>Keeps <paramref name="box"/> free of the props placed with <see cref="Fit"/> (for what another template builds there).</summary>
    public void Reserve(string name, Bounds box) => _reserved.Add(new DioramaPiece(name, box, [box], false));

    private bool Clear(DioramaPiece piece)
    {
        for (int i = 0; i < _pieces.Count - 1; i++)
            if (PieceGeometry.Depth(piece, _pieces[i]) > PieceGeometry.TOLERANCE) return false;
        for (int i = 0; i < _reserved.Count; i++)
            if (PieceGeometry.Depth(piece, _reserved[i]) > PieceGeometry.TOLERANCE) return false;
        return true;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, DioramaPiece[]> Published = new();

    /// <summary>The props recorded while <paramref name="template"/> was built (empty for one built without pieces).</summary>
    public static IReadOnlyList<DioramaPiece> PiecesOf(SceneObject template)
        => Published.TryGetValue(template, out var pieces) ? pieces : [];

    /// <summary>
    /// Declares an enclosed space (the home's inside): the shapes that lie wholly in <paramref name="inside"/> are
    /// drawn only while a camera stands inside or sees one of the <paramref name="openings"/> (its doorways), so a
    /// view from the street does not draw the furniture behind the walls. Declare it before adding the shapes.
    /// </summary>
    public Room Enclose(string name, Bounds inside, params Bounds[] openings)
    {
        var go = new SceneObject(name, _root);
        var room = go.AddComponent<Room>();
        room.Inside = inside;
        room.Openings = openings;
        _rooms.Add((inside, go.Transform));
        return room;
    }

    /// <summary>Turns everything collected into static renderers under the root.</summary>
    public void Finish()
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.Builder.VertexCount > 0) Emit(layer.Material, layer.Builder, layer.Part);
            layer.Builder.Clear();
            layer.Builder.PrimitiveStarts = null;
        }
        _layers.Clear();
        if (_pieces.Count > 0)
        {
            var root = _root.SceneObject;
            var all = Published.TryGetValue(root, out var earlier) ? [.. earlier, .. _pieces] : _pieces.ToArray();
            Published.AddOrUpdate(root, all);
            _pieces.Clear();
        }
    }

    private void Emit(Material material, MeshBuilder builder, int part)
    {
        string name = "Static_" + material.Name + "_" + part.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // PERF: the places' ground is level at 0 and no camera goes below it: what stands on it needs no underside.
        Mesh? mesh = MeshChunks.WithoutUndersides(builder.ToMesh(name), GROUND_TOP);
        if (mesh is null) return;
        // PERF: what stands inside a room goes under it, drawn only when the room can be seen into.
        for (int i = 0; i < _rooms.Count && mesh is not null; i++)
        {
            var (inside, rest) = MeshChunks.SplitInside(mesh, _rooms[i].Inside);
            if (inside is not null) Movable(inside.Name, _rooms[i].Holder, inside, material, isStatic: true);
            mesh = rest;
        }
        if (mesh is null) return;
        // PERF: in squares of the ground, so a view draws what is before the camera instead of the whole place.
        var pieces = MeshChunks.Split(mesh, CHUNK_SIZE);
        for (int i = 0; i < pieces.Count; i++) Movable(pieces[i].Name, _root, pieces[i], material, isStatic: true);
    }
}

/// <summary>A prop of a place as it was built: its name and where it stands, the bounds of the whole and of each of its shapes.</summary>
public sealed record DioramaPiece(string Name, Bounds Bounds, Bounds[] Shapes, bool Grounded)
{
    /// <summary>For a piece of the land, each shape's surface as pairs of a vertex and its normal; null for a prop.</summary>
    public Vector3[][]? Hulls { get; init; }
}
