using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material while it is active and enabled.
/// Registers with the scene's <see cref="RenderWorld"/> in OnEnable and leaves it in OnDisable.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material shared with every other renderer that was given it.</summary>
    public Material? SharedMaterial;

    /// <summary>
    /// Set for objects that never move: the platform merges them with the other static renderers of the
    /// same material into a few big meshes. Moving a static object after it was merged is not shown.
    /// </summary>
    public bool Static;

    /// <summary>
    /// For a skinned mesh (<see cref="Mesh.IsSkinned"/>): the transforms that pose its bones, in the mesh's bone
    /// order. Each vertex follows its bone: the platform draws the whole mesh in one call, however many bones.
    /// </summary>
    public Transform[]? Bones;

    /// <summary>Draws a soft dark blob on the ground under the object (characters, pickups).</summary>
    public bool CastBlobShadow;

    /// <summary>Diameter of the blob shadow in world units; 0 takes the width of the object's bounds.</summary>
    public float BlobShadowSize;

    /// <summary>
    /// A coarser copy of the mesh (same shape, fewer segments) drawn instead of it when the drawing camera is
    /// farther than <see cref="LodDistance"/> from the object; null draws the mesh at every distance. Outlines
    /// always use the mesh itself. A skinned renderer takes a coarse copy only when it is skinned to the same bones
    /// (the same number of bind poses); otherwise it keeps its mesh.
    /// </summary>
    public Mesh? LodMesh;

    /// <summary>The camera distance, in metres, beyond which <see cref="LodMesh"/> is drawn.</summary>
    public float LodDistance;

    /// <summary>A still coarser copy, drawn past <see cref="FarLodDistance"/> (which should be beyond <see cref="LodDistance"/>); null: none.</summary>
    public Mesh? FarLodMesh;

    /// <summary>The camera distance, in metres, beyond which <see cref="FarLodMesh"/> is drawn.</summary>
    public float FarLodDistance;

    /// <summary>The mesh to draw for a camera at <paramref name="eye"/>: the coarsest one whose distance it is past.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye)
    {
        var mesh = Mesh;
        if (LodMesh is null && FarLodMesh is null) return mesh;
        float d = Vector3.DistanceSquared(Transform.Position, eye);
        if (FarLodMesh is { } far && d > FarLodDistance * FarLodDistance && FitsBones(far, mesh)) return far;
        if (LodMesh is { } coarse && d > LodDistance * LodDistance && FitsBones(coarse, mesh)) return coarse;
        return mesh;
    }

    // A coarse copy of a skinned mesh must be posed by the same bones; a rigid one must be rigid.
    private bool FitsBones(Mesh coarse, Mesh? mesh)
        => IsSkinned ? coarse.IsSkinned && coarse.BindPoses.Length == mesh!.BindPoses.Length : !coarse.IsSkinned;

    // Not copied: a copy shares the material until it asks for its own.
    private bool _ownsMaterial;
    private MeshFilter? _filter;
    private int _registeredIndex = -1;

    /// <summary>
    /// This renderer's own material: on first access the shared one is copied, so that changing it
    /// changes this renderer alone. Setting it makes the given material this renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || SharedMaterial is null)
            {
                SharedMaterial = SharedMaterial is null ? new Material() : SharedMaterial.Clone();
                _ownsMaterial = true;
                RenderWorld.NoteStaticChange(this);
            }
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterial = true;
            RenderWorld.NoteStaticChange(this);
        }
    }

    public Mesh? Mesh => (_filter ??= GetComponent<MeshFilter>())?.Mesh;

    /// <summary>Whether the platform poses this renderer's mesh by its <see cref="Bones"/>.</summary>
    public bool IsSkinned => Bones is { Length: > 0 } bones && Mesh is { IsSkinned: true } mesh && bones.Length >= mesh.BindPoses.Length;

    /// <summary>The mesh's bounds in world space (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>How many enabled outlines draw around this renderer; the platform draws outlined renderers after their rims.</summary>
    public int OutlineCount { get; internal set; }

    internal int RegisteredIndex
    {
        get => _registeredIndex;
        set => _registeredIndex = value;
    }

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Runtime).Remove(this);
}
