using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The looks of the six maps, in map order: village, beach, forest, snowy town, desert market, city at dusk.</summary>
public static class MapThemes
{
    public static readonly MapTheme Village = new(
        "Village",
        Ground: Color.FromHex("#86CF5E"), Street: Color.FromHex("#B3A08A"), Wall: Color.FromHex("#FFF1D6"),
        Roof: Color.FromHex("#E0644F"), Accent: Color.FromHex("#4FA3E0"), Foliage: Color.FromHex("#4DB84A"),
        Trim: Color.FromHex("#FFFFFF"), Sky: Color.FromHex("#8FD8FF"),
        StreetSurface: Surfaces.STONE, YardSurface: Surfaces.GRASS, Trees: TreeStyle.Round, Ends: StreetEnd.Fence);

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
    };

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
    };

    public static readonly MapTheme SnowyTown = new(
        "SnowyTown",
        Ground: Color.FromHex("#D5E1EE"), Street: Color.FromHex("#C3D1E2"), Wall: Color.FromHex("#B9775A"),
        Roof: Color.FromHex("#3F6FB5"), Accent: Color.FromHex("#E5484D"), Foliage: Color.FromHex("#2E7D5B"),
        Trim: Color.FromHex("#FFFFFF"), Sky: Color.FromHex("#C9DDF2"),
        StreetSurface: Surfaces.SNOW, YardSurface: Surfaces.STONE, Trees: TreeStyle.SnowPine, Ends: StreetEnd.Hedge)
    {
        RoomWall = Color.FromHex("#F4E1D2"),
        RoomFloor = Color.FromHex("#A8714D"),
        Snowy = true,
        AmbientSky = new Color(0.50f, 0.55f, 0.64f),
        AmbientGround = new Color(0.42f, 0.43f, 0.50f),
        LightColor = new Color(1f, 0.92f, 0.84f),
        FogStart = 22f,
        FogEnd = 100f,
    };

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
    };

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
    };

    public static readonly MapTheme[] All = [Village, Beach, Forest, SnowyTown, DesertMarket, CityDusk];
}
