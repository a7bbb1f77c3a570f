/*
 * Checks the colours and vectors that SkyValues derives from a camera, once for the sky itself and
 * once for the fog. Each test builds a fresh camera through MakeCamera and varies its background,
 * its sky or the fog colour in the render settings. The shared gradient's horizon matters most:
 * the background measured against it decides how far the whole sky is darkened.
 */
using System.Numerics;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>What the sky pass and the fog are given for a camera: its gradient, shaded by its background, or one flat colour.</summary>
public class SkyValuesTests
{
    /// <summary>
    /// Top, horizon, below, sun and glow all differ, so a value copied from the wrong field fails a
    /// comparison.
    /// </summary>
    private static readonly SkyGradient Dusk = new()
    {
        Top = new Color(0.3f, 0.3f, 0.6f),
        Horizon = new Color(0.95f, 0.6f, 0.45f),
        Below = new Color(0.5f, 0.45f, 0.5f),
        SunDirection = new Vector3(0.2f, 0.1f, 1f),
        SunColor = new Color(0.5f, 0.4f, 0.2f),
        GlowColor = new Color(0.4f, 0.2f, 0.1f),
    };

    /// <summary>
    /// A null sky selects the flat-background case.
    /// </summary>
    private static Camera MakeCamera(Color background, SkyGradient? sky)
    {
        _ = new Runtime(new ManualClock()) { ThrowOnHookException = true };
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.Sky = sky;
        return camera;
    }

    [Fact]
    public void ACameraWithoutASkyShowsAndFogsIntoItsFlatBackground()
    {
        var background = new Color(0.2f, 0.5f, 0.9f);
        var camera = MakeCamera(background, null);
        // Sky and fog must agree here: without a gradient or a fog colour, both fall back to the
        // background. Sun and glow are zero and the tint is one, so nothing is added to the flat
        // colour or scales it.
        foreach (var v in new[] { SkyValues.Background(camera), SkyValues.Fog(camera, new RenderSettings()) })
        {
            var flat = new Vector3(0.2f, 0.5f, 0.9f);
            Assert.Equal(flat, v.Top);
            Assert.Equal(flat, v.Horizon);
            Assert.Equal(flat, v.Below);
            Assert.Equal(Vector3.Zero, v.SunColor);
            Assert.Equal(Vector3.Zero, v.GlowColor);
            Assert.Equal(Vector3.One, v.Tint);
        }
    }

    [Fact]
    public void ASkyGivesItsGradientAndItsSunInRaylibsSpaceAndTheFogKeepsTheGlowButNotTheDisc()
    {
        // The background equals the sky's horizon, so the tint comes out as one and the gradient
        // colours can be compared unscaled.
        var camera = MakeCamera(Dusk.Horizon, Dusk);
        var sky = SkyValues.Background(camera);
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.6f), sky.Top);
        Assert.Equal(new Vector3(0.95f, 0.6f, 0.45f), sky.Horizon);
        Assert.Equal(Vector3.One, sky.Tint);
        // The engine's +Z is raylib's -Z.
        var sun = Dusk.SunDirection;
        Assert.Equal(new Vector3(sun.X, sun.Y, -sun.Z), sky.SunDirection);
        // Cosines shrink as angles grow, so the inner edge of the disc has the larger value;
        // staying below 1 gives the disc a width.
        Assert.True(sky.Disc.X > sky.Disc.Y && sky.Disc.X < 1f, "the disc's inner cosine is inside its soft edge");
        Assert.NotEqual(Vector3.Zero, sky.SunColor);

        var fog = SkyValues.Fog(camera, new RenderSettings());
        Assert.Equal(sky.Top, fog.Top);
        Assert.Equal(sky.GlowColor, fog.GlowColor);
        // The fog shares the sky's gradient and glow, but a sun disc must not show through fogged
        // objects.
        Assert.Equal(Vector3.Zero, fog.SunColor);
    }

    [Fact]
    public void AFogColourOfTheSettingsOverridesTheSky()
    {
        var camera = MakeCamera(Dusk.Horizon, Dusk);
        // The camera still has its sky, so this proves that the settings win: the fog turns flat
        // and loses the glow as well.
        var fog = SkyValues.Fog(camera, new RenderSettings { FogColor = new Color(0.1f, 0.2f, 0.3f) });
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), fog.Top);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), fog.Below);
        Assert.Equal(Vector3.Zero, fog.GlowColor);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void ABackgroundFadingToNightDarkensTheWholeSkyAndTheBackdropWithIt(float left)
    {
        // A fight's night fades the camera's background from the horizon's colour to black.
        var camera = MakeCamera(Dusk.Horizon * left, Dusk);
        // With left at 0.5 the background's red is 0.475 against the horizon's 0.95, a tint of
        // 0.5, which halves the top from (0.3, 0.3, 0.6) to (0.15, 0.15, 0.3). At 0 everything is
        // black.
        var sky = SkyValues.Background(camera);
        var fog = SkyValues.Fog(camera, new RenderSettings());
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.3f, 0.6f) * left, sky.Top) < 1e-5f, $"{sky.Top}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.4f, 0.2f) * left, sky.SunColor) < 1e-5f);
        // The fog carries the same factor in its tint, so the backdrop darkens in step with the
        // sky.
        Assert.True(Vector3.Distance(new Vector3(left), fog.Tint) < 1e-5f, $"{fog.Tint}");
    }
}
