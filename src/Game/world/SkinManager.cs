using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The player's skins, applied to the two hands when a skin item is collected.</summary>
public class SkinManager : BVBehaviour
{
    public Skin[] skins = [];

    /// <summary>The renderers of the two hands.</summary>
    public MeshRenderer[] hand = [];

    /// <summary>Dresses both hands in skin <paramref name="index"/>; an unknown number is logged and changes nothing.</summary>
    public void ChangeSkin(int index)
    {
        if (index < 0 || index >= skins.Length || skins[index].materials.Length == 0)
        {
            Log.Warn($"SkinManager: there is no skin {index} ({skins.Length} skins); the hands keep their look.");
            return;
        }
        // Our hand meshes carry one material each: the skin's first one.
        var material = skins[index].materials[0];
        for (int i = 0; i < hand.Length; i++)
            if (hand[i] != null) hand[i].SharedMaterial = material;
    }
}
