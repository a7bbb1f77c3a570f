namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Which two skinned renderers the renderer draws in one call: both posed by the very same bones (a monster's
/// body and its details), opaque, untextured, lit alike and outside any outline. Each keeps its own material's
/// colour and emission (see <see cref="GpuMeshCache.TryGetJoined"/>), so tinting one part still shows.
/// </summary>
internal static class SkinPairs
{
    /// <summary>Whether the renderer could share a draw with another at all.</summary>
    public static bool MayPair(MeshRenderer r, Material m) => r.IsSkinned && r.OutlineCount == 0 && Plain(m);

    public static bool CanDrawTogether(MeshRenderer a, Material ma, MeshRenderer b, Material mb)
        => MayPair(a, ma) && MayPair(b, mb) && ma.Unlit == mb.Unlit && SameBones(a.Bones!, b.Bones!);

    // A copied model gives each renderer its own array of the same transforms.
    private static bool SameBones(Transform[] a, Transform[] b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    // One colour and emission per part is all a joined draw can vary: no picture, nothing see-through.
    private static bool Plain(Material m)
        => m.Texture is null && m.RenderSource is null && !m.Backdrop && m.RenderQueue < Material.TransparentQueue;
}
