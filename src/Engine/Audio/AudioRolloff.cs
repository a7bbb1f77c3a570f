namespace CouchMonsters.Engine;

/// <summary>How a positional source fades with its distance to the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then minimum / distance, held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
    /// <summary>The source's own curve of gain over distance / maximum distance; silent beyond the maximum distance.</summary>
    Custom,
}

/// <summary>The gain rules of positional sound, shared by every source.</summary>
public static class AudioGain
{
    /// <summary>
    /// The curve a custom roll-off uses when a source gives none: close sounds stay clear, then a smooth fade
    /// to silence at the maximum distance. Gains at evenly spaced fractions of the maximum distance, 0 to 1.
    /// </summary>
    public static readonly float[] DefaultCurve = [1f, 0.92f, 0.72f, 0.5f, 0.32f, 0.18f, 0.09f, 0.04f, 0f];

    /// <summary>The distance factor alone (0..1) for a source <paramref name="distance"/> metres from the listener.</summary>
    public static float Distance(AudioRolloff rolloff, float distance, float minDistance, float maxDistance, float[]? curve = null)
    {
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        minDistance = MathF.Max(minDistance, 0.0001f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        switch (rolloff)
        {
            case AudioRolloff.Linear:
                if (distance <= minDistance) return 1f;
                if (distance >= maxDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            case AudioRolloff.Custom:
                return Sample(curve is { Length: > 0 } ? curve : DefaultCurve, distance / maxDistance);
            default:
                return minDistance / Math.Clamp(distance, minDistance, maxDistance);
        }
    }

    /// <summary>Blends between the flat gain 1 (spatial blend 0) and the distance factor (spatial blend 1).</summary>
    public static float Spatial(float spatialBlend, float distanceFactor) => Mathf.Lerp(1f, distanceFactor, Mathf.Clamp01(spatialBlend));

    private static float Sample(float[] curve, float t)
    {
        if (t > 1f) return 0f;
        if (t == 1f) return Mathf.Clamp01(curve[^1]);
        if (t <= 0f || curve.Length == 1) return Mathf.Clamp01(curve[0]);
        float x = t * (curve.Length - 1);
        int i = (int)x;
        return Mathf.Clamp01(Mathf.Lerp(curve[i], curve[i + 1], x - i));
    }
}
