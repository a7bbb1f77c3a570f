/*
 * Fixes the look of each of six maps as one set of colours, surfaces, light and sky values. The
 * positional arguments give the colours and surfaces of ground, street and buildings, the tree
 * style and what closes the street. The initialiser after them sets room, light, fog, sun and
 * horizon values, and whatever it leaves out keeps the value MapTheme itself gives. The entries
 * are built once, in the order written, and are read by name or by index through the array at the
 * end. Props.Tree, for one, picks its shape from Trees and its leaf colour from Foliage.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The looks of the six maps, in map order: village, beach, forest, snowy town, desert market, city at dusk.</summary>
public static class MapThemes
{
    /// <summary>
    /// Sets no room colours, ambient, light, fog or clouds, so all of these come from MapTheme's
    /// own values. A change to those defaults therefore alters the village, while a map that sets
    /// the same value itself stays as it is.
    /// </summary>
    public static readonly MapTheme Village = new(
        "Village",
        Ground: Color.FromHex("#86CF5E"), Street: Color.FromHex("#B3A08A"), Wall: Color.FromHex("#FFF1D6"),
        Roof: Color.FromHex("#E0644F"), Accent: Color.FromHex("#4FA3E0"), Foliage: Color.FromHex("#4DB84A"),
        Trim: Color.FromHex("#FFFFFF"), Sky: Color.FromHex("#8FD8FF"),
        StreetSurface: Surfaces.STONE, YardSurface: Surfaces.GRASS, Trees: TreeStyle.Round, Ends: StreetEnd.Fence)
    {
        SkyTop = Color.FromHex("#3B87E0"),
        SunPlace = new Vector2(-20f, 18f),
        Horizon = HorizonStyle.Hills,
        HorizonNear = Color.FromHex("#62B04F"),
        HorizonFar = Color.FromHex("#6FA596"),
    };

    /// <summary>
    /// Inside the initialiser, "Beach = true" sets the member of MapTheme, not this field of the
    /// same name. The two ambient colours pull apart on purpose of hue: the sky one is strongest in
    /// blue, the ground one in red, like sand. Fog and the key light are left to the defaults.
    /// </summary>
    public static readonly MapTheme Beach = new(
        "Beach",
        Ground: Color.FromHex("#E3C98A"), Street: Color.FromHex("#D9B577"), Wall: Color.FromHex("#FFFFFF"),
        Roof: Color.FromHex("#2EC4C6"), Accent: Color.FromHex("#FF7E67"), Foliage: Color.FromHex("#43C06A"),
        Trim: Color.FromHex("#FFD36E"), Sky: Color.FromHex("#7FE3F5"),
        StreetSurface: Surfaces.SAND, YardSurface: Surfaces.WOOD, Trees: TreeStyle.Palm, Ends: StreetEnd.Water)
    {
        RoomWall = Color.FromHex("#E8F7F5"),
        RoomFloor = Color.FromHex("#D9B07A"),
        Beach = true,
        AmbientSky = new Color(0.52f, 0.60f, 0.66f),
        AmbientGround = new Color(0.45f, 0.39f, 0.30f),
        SkyTop = Color.FromHex("#2E93DB"),
        SunPlace = new Vector2(24f, 17f),
        SunColor = new Color(0.45f, 0.4f, 0.28f),
        GlowColor = new Color(0.25f, 0.22f, 0.12f),
        Horizon = HorizonStyle.Sea,
        HorizonNear = Color.FromHex("#8CC267"),
        HorizonFar = Color.FromHex("#6E9E86"),
        Clouds = 10,
    };

    /// <summary>
    /// Of the three themes that set fog, this one has it nearest: it runs from 20 to 95, against 22
    /// to 105 at dusk and 26 to 110 in the snow. Keep FogStart below FogEnd when tuning. Only the
    /// sky half of the ambient is set; the ground half stays at the default.
    /// </summary>
    public static readonly MapTheme Forest = new(
        "Forest",
        Ground: Color.FromHex("#5DAE4B"), Street: Color.FromHex("#7FA653"), Wall: Color.FromHex("#C78B55"),
        Roof: Color.FromHex("#6E8B3D"), Accent: Color.FromHex("#F2A541"), Foliage: Color.FromHex("#2F8F4E"),
        Trim: Color.FromHex("#F5E6C8"), Sky: Color.FromHex("#B7E4C7"),
        StreetSurface: Surfaces.GRASS, YardSurface: Surfaces.WOOD, Trees: TreeStyle.Pine, Ends: StreetEnd.Rocks)
    {
        RoomWall = Color.FromHex("#EBD3AE"),
        RoomFloor = Color.FromHex("#9C6B43"),
        Woodland = true,
        FogStart = 20f,
        FogEnd = 95f,
        AmbientSky = new Color(0.46f, 0.56f, 0.50f),
        SkyTop = Color.FromHex("#4F9AD4"),
        SkySpread = 0.7f,
        SunPlace = new Vector2(-24f, 19f),
        SunColor = new Color(0.45f, 0.42f, 0.3f),
        GlowColor = new Color(0.2f, 0.22f, 0.1f),
        Horizon = HorizonStyle.Forest,
        HorizonNear = Color.FromHex("#2E7A49"),
        HorizonFar = Color.FromHex("#4E8A78"),
    };

    /// <summary>
    /// SnowPine makes Props.Tree build the same green tiers as the forest's Pine and add a white
    /// cone to each, so Foliage still colours the tree under its snow.
    /// </summary>
    public static readonly MapTheme SnowyTown = new(
        "SnowyTown",
        Ground: Color.FromHex("#CFDCEB"), Street: Color.FromHex("#B3C3D8"), Wall: Color.FromHex("#B9775A"),
        Roof: Color.FromHex("#3F6FB5"), Accent: Color.FromHex("#E5484D"), Foliage: Color.FromHex("#2E7D5B"),
        Trim: Color.FromHex("#FFFFFF"), Sky: Color.FromHex("#DCE8F4"),
        StreetSurface: Surfaces.SNOW, YardSurface: Surfaces.STONE, Trees: TreeStyle.SnowPine, Ends: StreetEnd.Hedge)
    {
        RoomWall = Color.FromHex("#F4E1D2"),
        RoomFloor = Color.FromHex("#A8714D"),
        Snowy = true,
        // Less ambient and a stronger, warmer sun than elsewhere: snow shows its shapes by its shading.
        AmbientSky = new Color(0.42f, 0.48f, 0.62f),
        AmbientGround = new Color(0.34f, 0.36f, 0.46f),
        LightColor = new Color(1f, 0.9f, 0.78f),
        LightIntensity = 0.8f,
        FogStart = 26f,
        FogEnd = 110f,
        SkyTop = Color.FromHex("#4F86CC"),
        SkySpread = 0.5f,
        SunPlace = new Vector2(22f, 14f),
        SunColor = new Color(0.4f, 0.38f, 0.3f),
        GlowColor = new Color(0.18f, 0.15f, 0.1f),
        Horizon = HorizonStyle.Mountains,
        HorizonNear = Color.FromHex("#E8EFF8"),
        HorizonFar = Color.FromHex("#6C82A8"),
        CloudColor = Color.FromHex("#F4F6FA"),
    };

    /// <summary>
    /// Both ambient colours and the light fall from red to blue (0.55, 0.49, 0.43 for the sky),
    /// which keeps even the shaded sides warm. Foliage colours the cactus here, since that is the
    /// tree style.
    /// </summary>
    public static readonly MapTheme DesertMarket = new(
        "DesertMarket",
        Ground: Color.FromHex("#DDA75C"), Street: Color.FromHex("#D9B382"), Wall: Color.FromHex("#F3D2A2"),
        Roof: Color.FromHex("#C8553D"), Accent: Color.FromHex("#2A9D8F"), Foliage: Color.FromHex("#5FAE57"),
        Trim: Color.FromHex("#8D5A3B"), Sky: Color.FromHex("#FFD9A0"),
        StreetSurface: Surfaces.SAND, YardSurface: Surfaces.STONE, Trees: TreeStyle.Cactus, Ends: StreetEnd.Wall)
    {
        RoomWall = Color.FromHex("#FBE3C0"),
        RoomFloor = Color.FromHex("#B5754A"),
        Awnings = true,
        AmbientSky = new Color(0.55f, 0.49f, 0.43f),
        AmbientGround = new Color(0.46f, 0.34f, 0.24f),
        LightColor = new Color(1f, 0.9f, 0.74f),
        LightIntensity = 0.7f,
        SkyTop = Color.FromHex("#5FA6DE"),
        SkySpread = 0.65f,
        SunPlace = new Vector2(18f, 20f),
        SunColor = new Color(0.45f, 0.36f, 0.2f),
        SunSize = 2.6f,
        GlowColor = new Color(0.3f, 0.2f, 0.08f),
        GlowPower = 6f,
        Horizon = HorizonStyle.Dunes,
        HorizonNear = Color.FromHex("#E0AE68"),
        HorizonFar = Color.FromHex("#C46F4C"),
        Clouds = 5,
    };

    /// <summary>
    /// SunPlace is much lower than elsewhere, 6 against 14 to 20 in the second value. The place of
    /// the sun and the angles of the light (LightEuler) are separate values, and nothing here ties
    /// them together, so move both when changing the time of day.
    /// </summary>
    public static readonly MapTheme CityDusk = new(
        "CityDusk",
        Ground: Color.FromHex("#6C7A89"), Street: Color.FromHex("#7D7F96"), Wall: Color.FromHex("#8E7CC3"),
        Roof: Color.FromHex("#3D3B6B"), Accent: Color.FromHex("#FF8FAB"), Foliage: Color.FromHex("#3FA37C"),
        Trim: Color.FromHex("#F2C14E"), Sky: Color.FromHex("#F7A072"),
        StreetSurface: Surfaces.CONCRETE, YardSurface: Surfaces.CONCRETE, Trees: TreeStyle.Trimmed, Ends: StreetEnd.Wall)
    {
        RoomWall = Color.FromHex("#F3D9C9"),
        RoomFloor = Color.FromHex("#8B5E4A"),
        LitWindows = true,
        Tall = true,
        AmbientSky = new Color(0.50f, 0.45f, 0.60f),
        AmbientGround = new Color(0.46f, 0.32f, 0.30f),
        LightColor = new Color(1f, 0.74f, 0.55f),
        LightIntensity = 0.7f,
        LightEuler = new Vector3(30f, 35f, 0f),
        FogStart = 22f,
        FogEnd = 105f,
        SkyTop = Color.FromHex("#4A4B93"),
        SkySpread = 0.6f,
        SunPlace = new Vector2(12f, 6f),
        SunColor = new Color(0.5f, 0.36f, 0.2f),
        SunSize = 3.6f,
        GlowColor = new Color(0.4f, 0.22f, 0.1f),
        GlowPower = 5f,
        Horizon = HorizonStyle.Skyline,
        HorizonNear = Color.FromHex("#5A4C86"),
        HorizonFar = Color.FromHex("#8A6E9E"),
        CloudColor = Color.FromHex("#FFC4B2"),
        Clouds = 9,
    };

    /// <summary>
    /// Must stay below the six themes: static fields are initialised in the order they are written,
    /// so an array placed higher would pick up entries not yet built. The index is the map order,
    /// so a new theme goes at the end unless the maps are renumbered too.
    /// </summary>
    public static readonly MapTheme[] All = [Village, Beach, Forest, SnowyTown, DesertMarket, CityDusk];
}
