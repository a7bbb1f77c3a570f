namespace CouchMonsters.Engine;

/// <summary>
/// The scene's lighting apart from its lights: hemisphere ambient (sky colour from above, ground colour
/// from below) and distance fog. Fog takes the drawing camera's background colour unless told otherwise,
/// so far things fade into the sky.
/// </summary>
public sealed class RenderSettings
{
    public Color AmbientSky { get; set; } = new(0.40f, 0.46f, 0.56f);

    public Color AmbientGround { get; set; } = new(0.30f, 0.26f, 0.22f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 20f;

    /// <summary>Distance from the camera where fog is complete.</summary>
    public float FogEnd { get; set; } = 80f;

    /// <summary>When set, the fog's colour; when null, each camera's background colour.</summary>
    public Color? FogColor { get; set; }

    /// <summary>
    /// Height of the ground that blob shadows fall on. An object above it casts its blob there, fainter
    /// the higher it is; an object whose bottom is below it (in a pit) casts it under its own bottom.
    /// </summary>
    public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which a blob shadow has faded out.</summary>
    public float BlobShadowFadeHeight { get; set; } = 3f;

    /// <summary>Darkness of blob shadows at their centre, 0..1.</summary>
    public float BlobShadowStrength { get; set; } = 0.45f;
}
