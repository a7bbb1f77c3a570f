using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The few materials a map draws with: one vertex-coloured solid for nearly everything, an unlit glow for
/// lamps (and lit windows at dusk), see-through glass for the shop doors, and scrolling water.
/// </summary>
public sealed class MapMaterials
{
    public MapMaterials(MapTheme theme)
    {
        Solid = new Material(Color.White, theme.Name + " solid");
        Glow = new Material(Color.White, theme.Name + " glow") { Unlit = true };
        Window = theme.LitWindows ? Glow : Solid;
        Glass = new Material(new Color(0.75f, 0.9f, 1f, 0.3f), theme.Name + " glass") { Transparent = true };
        Water = new Material(Color.White, theme.Name + " water")
        {
            Texture = Ripples(Color.FromHex("#3FB7E8"), Color.FromHex("#7FD8F5")),
            TextureScale = new Vector2(6f, 2f),
            TextureScroll = new Vector2(0.05f, 0.12f),
        };
    }

    public Material Solid { get; }

    public Material Glow { get; }

    /// <summary>The windows' material: the glow at dusk, else the solid.</summary>
    public Material Window { get; }

    public Material Glass { get; }

    public Material Water { get; }

    private static Texture Ripples(Color deep, Color light)
    {
        var tex = new Texture(32, 32, "ripples") { Wrap = TextureWrap.Repeat };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float wave = MathF.Sin((x + MathF.Sin(y * 0.4f) * 3f) * 0.39f);
                tex.SetPixel(x, y, wave > 0.6f ? light : deep);
            }
        tex.MarkChanged();
        return tex;
    }
}
