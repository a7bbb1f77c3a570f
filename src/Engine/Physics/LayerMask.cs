namespace CouchMonsters.Engine;

/// <summary>Layer masks are plain int bit masks, one bit per layer 0..31; these build and read them.</summary>
public static class LayerMask
{
    public const int All = -1;
    public const int None = 0;

    public static int Of(int layer) => IsLayer(layer) ? 1 << layer : None;

    public static int Of(int a, int b) => Of(a) | Of(b);

    public static int Of(params int[] layers)
    {
        int mask = None;
        for (int i = 0; i < layers.Length; i++) mask |= Of(layers[i]);
        return mask;
    }

    /// <summary>Every layer except the one given.</summary>
    public static int AllBut(int layer) => All & ~Of(layer);

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    private static bool IsLayer(int layer)
    {
        if (layer is >= 0 and < 32) return true;
        Log.Warn($"Layer {layer} is outside 0..31; left out of the mask.");
        return false;
    }
}
