using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The kind of tree a map grows along its street.</summary>
public enum TreeStyle { Round, Pine, Palm, Cactus, SnowPine, Trimmed }

/// <summary>What closes the two ends of a map's street.</summary>
public enum StreetEnd { Fence, Water, Rocks, Hedge, Wall }

/// <summary>
/// The look of one map: its palette (ground, walls, roofs, accent, foliage, trim), the surface names of
/// its grounds (they choose the footstep sounds), its sky and light, and the props it is dressed with.
/// </summary>
public sealed record MapTheme(
    string Name,
    Color Ground,
    Color Street,
    Color Wall,
    Color Roof,
    Color Accent,
    Color Foliage,
    Color Trim,
    Color Sky,
    string StreetSurface,
    string YardSurface,
    TreeStyle Trees,
    StreetEnd Ends)
{
    /// <summary>The floor of the home's living room.</summary>
    public string HomeSurface { get; init; } = Surfaces.WOOD;

    /// <summary>Colour of the living room's walls and its floor boards.</summary>
    public Color RoomWall { get; init; } = Color.FromHex("#F6E7CF");

    public Color RoomFloor { get; init; } = Color.FromHex("#C98F5A");

    public Color AmbientSky { get; init; } = new(0.48f, 0.53f, 0.62f);

    public Color AmbientGround { get; init; } = new(0.40f, 0.33f, 0.27f);

    public Color LightColor { get; init; } = new(1f, 0.94f, 0.82f);

    public float LightIntensity { get; init; } = 0.68f;

    /// <summary>Euler angles of the key light: from above, behind the home camera's left.</summary>
    public Vector3 LightEuler { get; init; } = new(52f, 28f, 0f);

    public float FogStart { get; init; } = 26f;

    public float FogEnd { get; init; } = 120f;

    /// <summary>Roofs and tree tops carry snow.</summary>
    public bool Snowy { get; init; }

    /// <summary>Windows glow (dusk); otherwise they are a pale glass colour.</summary>
    public bool LitWindows { get; init; }

    /// <summary>Houses are tall, flat-roofed blocks instead of gabled cottages.</summary>
    public bool Tall { get; init; }

    /// <summary>Striped market awnings over the shops and stalls along the street.</summary>
    public bool Awnings { get; init; }

    /// <summary>Beach umbrellas, deck chairs and shells along the street.</summary>
    public bool Beach { get; init; }

    /// <summary>Mushrooms and stumps under the trees.</summary>
    public bool Woodland { get; init; }
}
