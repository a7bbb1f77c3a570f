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

    private readonly Transform _root;
    private readonly List<(Material Material, MeshBuilder Builder, int Part)> _layers = [];
    private readonly List<(Bounds Inside, Transform Holder)> _rooms = [];
    private Transform? _solids;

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
            if (_layers[i].Material != material) continue;
            var layer = _layers[i];
            if (layer.Builder.VertexCount + vertices > MAX_VERTICES)
            {
                Emit(layer.Material, layer.Builder, layer.Part);
                layer.Builder.Clear();
                _layers[i] = (layer.Material, layer.Builder, layer.Part + 1);
            }
            return layer.Builder;
        }
        var builder = new MeshBuilder();
        _layers.Add((material, builder, 0));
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
            var (material, builder, part) = _layers[i];
            if (builder.VertexCount > 0) Emit(material, builder, part);
            builder.Clear();
        }
        _layers.Clear();
    }

    private void Emit(Material material, MeshBuilder builder, int part)
    {
        string name = "Static_" + material.Name + "_" + part.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Mesh? mesh = builder.ToMesh(name);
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
