using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The kind of tree a map grows along its street.</summary>
public enum TreeStyle { Round, Pine, Palm, Cactus, SnowPine, Trimmed }

/// <summary>The far scenery all round a map, beyond everything the player walks to.</summary>
public enum HorizonStyle { Hills, Sea, Forest, Mountains, Dunes, Skyline }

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

    /// <summary>The sky straight up; <see cref="MapTheme.Sky"/> is its colour at the horizon.</summary>
    public Color SkyTop { get; init; } = Color.FromHex("#4A9BE6");

    /// <summary>How slowly the horizon's colour gives way to the top's (see <see cref="SkyGradient.Spread"/>).</summary>
    public float SkySpread { get; init; } = 0.55f;

    /// <summary>Where the sun stands, in degrees: round from the street's far end towards the nursery's side, and above the horizon.</summary>
    public Vector2 SunPlace { get; init; } = new(28f, 34f);

    /// <summary>The sun's disc (black: none) and its radius in degrees.</summary>
    public Color SunColor { get; init; } = new(0.4f, 0.36f, 0.24f);

    public float SunSize { get; init; } = 2.2f;

    /// <summary>The haze of light around the sun, and how tight it is.</summary>
    public Color GlowColor { get; init; } = new(0.22f, 0.2f, 0.12f);

    public float GlowPower { get; init; } = 10f;

    public HorizonStyle Horizon { get; init; } = HorizonStyle.Hills;

    /// <summary>The colours of the horizon's nearer and farther ranks, before the haze.</summary>
    public Color HorizonNear { get; init; } = Color.FromHex("#5FAE55");

    public Color HorizonFar { get; init; } = Color.FromHex("#6E9F88");

    /// <summary>The lit side of the clouds (their underside takes the sky's colour) and how many drift round the map.</summary>
    public Color CloudColor { get; init; } = Color.White;

    public int Clouds { get; init; } = 12;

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
