using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A sky drawn behind everything a camera sees: a colour at the zenith blending down to a colour at the
/// horizon, a short fade below it, and a sun (a disc inside a wide glow). Fog fades far surfaces into the
/// sky's colour in their direction, so nothing turns into a flat wall against it.
/// <see cref="Evaluate"/> is the same formula the renderer's shaders use, for code that bakes far scenery.
/// </summary>
public sealed class SkyGradient
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(0.2f, 0.45f, 1f));

    /// <summary>Straight up.</summary>
    public Color Top { get; set; } = new(0.36f, 0.62f, 0.95f);

    /// <summary>At eye level, far away: also the camera's background while this sky is shown.</summary>
    public Color Horizon { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>Below the horizon (seen only where nothing stands).</summary>
    public Color Below { get; set; } = new(0.7f, 0.78f, 0.82f);

    /// <summary>How slowly the horizon's colour gives way to the top's as one looks up: 1 is even, below 1 keeps the top's colour higher.</summary>
    public float Spread { get; set; } = 0.55f;

    /// <summary>The way towards the sun (normalised on set; a zero vector keeps the old one).</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set { if (value.LengthSquared() > 1e-8f) _sunDirection = Vector3.Normalize(value); }
    }

    /// <summary>The sun's disc, added to the sky (black: no disc).</summary>
    public Color SunColor { get; set; } = Color.Black;

    /// <summary>Radius of the sun's disc, in degrees.</summary>
    public float SunSize { get; set; } = 2.5f;

    /// <summary>The glow around the sun, added to the sky and to fog towards it (black: none).</summary>
    public Color GlowColor { get; set; } = Color.Black;

    /// <summary>How tight the glow is: higher is smaller.</summary>
    public float GlowPower { get; set; } = 6f;

    /// <summary>The sky's colour looking along <paramref name="direction"/> (need not be normalised), the disc included or not.</summary>
    public Color Evaluate(Vector3 direction, bool withSun = true)
    {
        float length = direction.Length();
        if (length < 1e-6f) return Horizon;
        var dir = direction / length;
        Color sky;
        if (dir.Y >= 0f)
            sky = Color.Lerp(Horizon, Top, MathF.Pow(dir.Y, MathF.Max(Spread, 0.05f)));
        else
            sky = Color.Lerp(Horizon, Below, MathF.Min(-dir.Y * BELOW_FADE, 1f));
        float toSun = MathF.Max(Vector3.Dot(dir, _sunDirection), 0f);
        float glow = MathF.Pow(toSun, MathF.Max(GlowPower, 0.5f));
        var rgb = new Vector3(sky.R, sky.G, sky.B) + new Vector3(GlowColor.R, GlowColor.G, GlowColor.B) * glow;
        if (withSun) rgb += new Vector3(SunColor.R, SunColor.G, SunColor.B) * SunDisc(toSun);
        return new Color(MathF.Min(rgb.X, 1f), MathF.Min(rgb.Y, 1f), MathF.Min(rgb.Z, 1f));
    }

    /// <summary>How fast the colour below the horizon takes over as one looks down (per unit of the direction's downward part).</summary>
    public const float BELOW_FADE = 4f;

    /// <summary>Cosine of the disc's radius (the shaders' form of <see cref="SunSize"/>).</summary>
    public float SunCos => MathF.Cos(Math.Clamp(SunSize, 0.05f, 30f) * MathF.PI / 180f);

    // The disc's edge is softened over a fifth of its radius.
    private float SunDisc(float toSun)
    {
        float inner = SunCos, outer = MathF.Cos(Math.Clamp(SunSize, 0.05f, 30f) * 1.2f * MathF.PI / 180f);
        float t = Math.Clamp((toSun - outer) / MathF.Max(inner - outer, 1e-6f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The shade a camera with this background puts over the sky: the background's brightness over the
    /// horizon's, at most 1. A camera whose background fades off the horizon's colour towards black (a
    /// fight's night) darkens the whole sky with it; a fade between two day colours of like brightness changes it little.
    /// </summary>
    public Vector3 TintFor(Color background)
    {
        float horizon = Brightness(Horizon);
        float k = horizon < 0.02f ? 1f : Math.Clamp(Brightness(background) / horizon, 0f, 1f);
        return new Vector3(k);

        static float Brightness(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
    }
}
