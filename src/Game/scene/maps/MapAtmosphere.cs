using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The sky, fog and light of a map, kept on the map's root so that whoever draws the map (the viewer now,
/// the player's camera later) lights it the same way. <see cref="Apply"/> sets a camera and the scene's
/// render settings from it.
/// </summary>
public sealed class MapAtmosphere : Component
{
    public Color sky = new(0.56f, 0.85f, 1f);
    public Color ambientSky = new(0.62f, 0.68f, 0.78f);
    public Color ambientGround = new(0.46f, 0.38f, 0.30f);
    public float fogStart = 18f;
    public float fogEnd = 75f;
    public Color lightColor = new(1f, 0.94f, 0.82f);
    public float lightIntensity = 0.8f;
    public Vector3 lightEuler = new(52f, 28f, 0f);

    /// <summary>The gradient the cameras showing the map draw behind it; null keeps the flat <see cref="sky"/> colour.</summary>
    public SkyGradient? gradient;

    /// <summary>Gives <paramref name="root"/> the theme's atmosphere, its far horizon and its clouds.</summary>
    public static void AddTo(SceneObject root, MapTheme theme)
    {
        var a = root.AddComponent<MapAtmosphere>();
        a.gradient = SkyBuilder.Gradient(theme);
        SkyBuilder.AddTo(root, theme, a.gradient);
        a.sky = theme.Sky;
        a.ambientSky = theme.AmbientSky;
        a.ambientGround = theme.AmbientGround;
        a.fogStart = theme.FogStart;
        a.fogEnd = theme.FogEnd;
        a.lightColor = theme.LightColor;
        a.lightIntensity = theme.LightIntensity;
        a.lightEuler = theme.LightEuler;
    }

    /// <summary>The gradient sky behind the camera (its horizon colour as the background), fog into it, hemisphere ambient, and the key light's colour and direction.</summary>
    public void Apply(Camera camera, Light? light)
    {
        camera.BackgroundColor = sky;
        camera.Sky = gradient;
        var settings = RenderWorld.Of(SceneObject.Runtime).Settings;
        settings.AmbientSky = ambientSky;
        settings.AmbientGround = ambientGround;
        settings.FogEnabled = true;
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        settings.FogColor = null;
        settings.GroundHeight = 0f;
        if (light is null) return;
        light.Color = lightColor;
        light.Intensity = lightIntensity;
        light.Transform.EulerAngles = lightEuler;
    }
}
