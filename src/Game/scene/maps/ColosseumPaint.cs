using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// On a map's root: the map's own stone for the colosseum and the arena area copied into it, which are shared
/// templates built in white stone (<see cref="ArenaBuilder.Stone"/>). Their copies take this map's palette.
/// </summary>
public sealed class ColosseumPaint : Behaviour
{
    /// <summary>The stone of this map's colosseum and arena walls, towers and stands.</summary>
    public Material? stone;

    /// <summary>Gives every renderer of <paramref name="copy"/> drawn in the templates' white stone this map's stone instead.</summary>
    public void Paint(SceneObject copy)
    {
        if (stone is null) return;
        var renderers = copy.GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i].SharedMaterial == ArenaBuilder.Stone) renderers[i].SharedMaterial = stone;
        // The merged static geometry is built again with the new material.
        RenderWorld.Of(copy.Runtime).MarkStaticDirty();
    }
}
