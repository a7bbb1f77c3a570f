/*
 * Pins down the arithmetic that turns a listener distance and a spatial blend into a gain, calling
 * AudioGain with plain numbers and no scene. Distance gives the positional factor; Spatial weighs
 * such a factor against a flat gain of 1. Odd input such as a negative or NaN distance must still
 * give a usable gain.
 */
namespace CouchMonsters.Engine.Tests;

public class AudioGainTests
{
    /// <summary>
    /// Linear is 1 - (distance - min) / (max - min): 6 in 1..11 gives 1 - 5/10 = 0.5. Logarithmic
    /// is min / distance with the distance held at max, so 400 counts as 100 and gives 0.01.
    /// </summary>
    [Theory]
    // rolloff, distance, min, max, expected
    [InlineData(AudioRolloff.Linear, 0.5f, 1f, 11f, 1f)]
    [InlineData(AudioRolloff.Linear, 6f, 1f, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 11f, 1f, 11f, 0f)]
    [InlineData(AudioRolloff.Linear, 50f, 1f, 11f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 1f, 100f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 1f, 100f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 400f, 1f, 100f, 0.01f)]
    [InlineData(AudioRolloff.Custom, 0f, 1f, 10f, 1f)]
    [InlineData(AudioRolloff.Custom, 10f, 1f, 10f, 0f)]
    [InlineData(AudioRolloff.Custom, 10.01f, 1f, 10f, 0f)]
    [InlineData(AudioRolloff.Linear, -3f, 1f, 10f, 1f)]
    [InlineData(AudioRolloff.Linear, float.NaN, 1f, 10f, 1f)]
    public void DistanceFactorFollowsTheRolloff(AudioRolloff rolloff, float distance, float min, float max, float expected)
        => Assert.Equal(expected, AudioGain.Distance(rolloff, distance, min, max), 4);

    [Fact]
    public void TheDefaultCustomCurveFallsSteadilyToSilence()
    {
        float previous = 1f;
        for (float d = 0f; d <= 10f; d += 0.25f)
        {
            float g = AudioGain.Distance(AudioRolloff.Custom, d, 1f, 10f);
            Assert.True(g <= previous + 1e-6f, $"rises at {d}");
            previous = g;
        }
        Assert.InRange(AudioGain.Distance(AudioRolloff.Custom, 5f, 1f, 10f), 0.2f, 0.6f);
    }

    /// <summary>
    /// The points spread evenly from 0 to max, not from min: 5 of 10 lands on the middle point.
    /// </summary>
    [Fact]
    public void ASourceCurveReplacesTheDefault()
        => Assert.Equal(0.5f, AudioGain.Distance(AudioRolloff.Custom, 5f, 1f, 10f, [1f, 0.5f, 0f]), 4);

    /// <summary>
    /// Half blend gives 1 + (0.2 - 1) * 0.5 = 0.6, and a blend of 3 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 1f)]
    [InlineData(1f, 0.2f, 0.2f)]
    [InlineData(0.5f, 0.2f, 0.6f)]
    [InlineData(3f, 0.2f, 0.2f)]
    public void SpatialBlendMixesFlatAndPositionalGain(float blend, float factor, float expected)
        => Assert.Equal(expected, AudioGain.Spatial(blend, factor), 4);
}
