namespace CouchMonsters.Engine;

/// <summary>How particles are blended over what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Mixed by their alpha: smoke, dust, leaves.</summary>
    Alpha,
    /// <summary>Added to the picture (scaled by their alpha): fire, sparks, glows, light.</summary>
    Additive,
}

/// <summary>
/// A factor over a particle's life, from <see cref="Start"/> at birth through <see cref="Middle"/> halfway to
/// <see cref="End"/> at death, linear between them. <see cref="Constant"/> (all 1) leaves a value as it started.
/// </summary>
public readonly record struct ParticleCurve(float Start, float Middle, float End)
{
    public static readonly ParticleCurve Constant = new(1f, 1f, 1f);

    /// <summary>From <paramref name="start"/> to <paramref name="end"/> in a straight line.</summary>
    public static ParticleCurve Linear(float start, float end) => new(start, (start + end) * 0.5f, end);

    /// <summary>The factor at <paramref name="t"/> (0 at birth, 1 at death; clamped).</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? Start + (Middle - Start) * (t * 2f) : Middle + (End - Middle) * ((t - 0.5f) * 2f);
    }
}

/// <summary>
/// A colour multiplied with a particle's start colour over its life, from <see cref="Start"/> through
/// <see cref="Middle"/> halfway to <see cref="End"/>, linear between them (alpha included).
/// </summary>
public readonly record struct ParticleGradient(Color Start, Color Middle, Color End)
{
    public static readonly ParticleGradient Constant = new(Color.White, Color.White, Color.White);

    /// <summary>Full at birth, fading to transparent at death.</summary>
    public static readonly ParticleGradient FadeOut = new(Color.White, new Color(1f, 1f, 1f, 0.6f), new Color(1f, 1f, 1f, 0f));

    /// <summary>Fading in over the first half, out over the second.</summary>
    public static readonly ParticleGradient FadeInOut = new(new Color(1f, 1f, 1f, 0f), Color.White, new Color(1f, 1f, 1f, 0f));

    /// <summary>The factor at <paramref name="t"/> (0 at birth, 1 at death; clamped).</summary>
    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? Mix(Start, Middle, t * 2f) : Mix(Middle, End, (t - 0.5f) * 2f);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
