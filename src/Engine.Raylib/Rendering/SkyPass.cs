using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The colours and shape a sky's shader uniforms take for one camera, in raylib's space: the camera's sky
/// shaded by its background (see <see cref="SkyGradient.TintFor"/>), or one flat colour everywhere.
/// The same values serve the background and the fog, so fog fades into the sky behind it.
/// </summary>
internal readonly record struct SkyValues(
    Vector3 Top, Vector3 Horizon, Vector3 Below, Vector4 Shape, Vector2 Disc,
    Vector3 SunDirection, Vector3 SunColor, Vector3 GlowColor, Vector3 Tint)
{
    /// <summary>One colour in every direction, no sun.</summary>
    public static SkyValues Flat(Color c)
    {
        var v = Space.ToVector3(c);
        return new SkyValues(v, v, v, new Vector4(1f, 1f, 1f, 0f), new Vector2(2f, 2f), Vector3.UnitY, Vector3.Zero, Vector3.Zero, Vector3.One);
    }

    /// <summary>What <paramref name="cam"/> shows behind everything: its sky when it has one, else its flat background.</summary>
    public static SkyValues Background(Camera cam)
        => cam.Sky is { } sky ? Of(sky, sky.TintFor(cam.BackgroundColor)) : Flat(cam.BackgroundColor);

    /// <summary>What fog fades into for <paramref name="cam"/>: the settings' own fog colour when set, else the camera's background or sky (its glow, never its disc).</summary>
    public static SkyValues Fog(Camera cam, RenderSettings settings)
    {
        if (settings.FogColor is { } c) return Flat(c) with { Tint = cam.Sky is { } s ? s.TintFor(cam.BackgroundColor) : Vector3.One };
        var values = Background(cam);
        return values with { SunColor = Vector3.Zero };
    }

    private static SkyValues Of(SkyGradient sky, Vector3 tint)
    {
        float outer = MathF.Cos(Math.Clamp(sky.SunSize, 0.05f, 30f) * 1.2f * MathF.PI / 180f);
        return new SkyValues(
            Space.ToVector3(sky.Top) * tint, Space.ToVector3(sky.Horizon) * tint, Space.ToVector3(sky.Below) * tint,
            new Vector4(MathF.Max(sky.Spread, 0.05f), SkyGradient.BELOW_FADE, MathF.Max(sky.GlowPower, 0.5f), 0f),
            new Vector2(sky.SunCos, outer),
            Space.ToRaylib(sky.SunDirection), Space.ToVector3(sky.SunColor) * tint, Space.ToVector3(sky.GlowColor) * tint, tint);
    }
}

/// <summary>Where a shader keeps the sky's uniforms (see <see cref="Shaders.SkyFunctions"/>), and setting them.</summary>
internal readonly struct SkyUniforms
{
    private readonly int _top, _horizon, _below, _shape, _disc, _sunDir, _sunColor, _glowColor;

    public SkyUniforms(Shader shader)
    {
        _top = RL.GetShaderLocation(shader, "skyTop");
        _horizon = RL.GetShaderLocation(shader, "skyHorizon");
        _below = RL.GetShaderLocation(shader, "skyBelow");
        _shape = RL.GetShaderLocation(shader, "skyShape");
        _disc = RL.GetShaderLocation(shader, "sunDisc");
        _sunDir = RL.GetShaderLocation(shader, "sunDir");
        _sunColor = RL.GetShaderLocation(shader, "sunColor");
        _glowColor = RL.GetShaderLocation(shader, "glowColor");
    }

    public void Set(Shader shader, in SkyValues v)
    {
        RL.SetShaderValue(shader, _top, v.Top, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _horizon, v.Horizon, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _below, v.Below, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _shape, v.Shape, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _disc, v.Disc, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, _sunDir, v.SunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _sunColor, v.SunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _glowColor, v.GlowColor, ShaderUniformDataType.Vec3);
    }
}

/// <summary>
/// Draws a camera's gradient sky behind everything: one screen-filling quad on the far plane whose corners
/// carry the view's directions, coloured per pixel by the sky's formula. Drawn after the opaque surfaces and
/// depth-tested without writing depth, so only the pixels they left uncovered pay for it. One draw call.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly SkyUniforms _uniforms;
    private readonly int _locForward, _locRight, _locUp;

    public SkyPass()
    {
        _shader = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _uniforms = new SkyUniforms(_shader);
        _locForward = RL.GetShaderLocation(_shader, "viewForward");
        _locRight = RL.GetShaderLocation(_shader, "viewRight");
        _locUp = RL.GetShaderLocation(_shader, "viewUp");
    }

    /// <summary>
    /// Draws the sky of <paramref name="cam"/> into the current viewport, behind what is already drawn there. <paramref name="forward"/> and
    /// <paramref name="up"/> are the camera's axes in raylib's space; the tangents are of half the view's angles.
    /// </summary>
    public void Draw(Camera cam, Vector3 forward, Vector3 up, float tanHalfX, float tanHalfY)
    {
        var values = SkyValues.Background(cam);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var trueUp = Vector3.Cross(right, forward);
        _uniforms.Set(_shader, values);
        RL.SetShaderValue(_shader, _locForward, forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locRight, right * tanHalfX, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locUp, trueUp * tanHalfY, ShaderUniformDataType.Vec3);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4f(1f, 1f, 1f, 1f);
        Corner(-1f, -1f); Corner(1f, -1f); Corner(1f, 1f);
        Corner(-1f, -1f); Corner(1f, 1f); Corner(-1f, 1f);
        Rlgl.End();
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(float x, float y)
    {
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(x, y, 0f);
    }

    public void Dispose() => RL.UnloadShader(_shader);
}
