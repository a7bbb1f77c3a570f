namespace CouchMonsters.Engine.Raylib;

/// <summary>GLSL 3.30 sources of the renderer's shaders. Attribute and matrix names are raylib's defaults, so it binds them itself.</summary>
internal static class Shaders
{
    /// <summary>
    /// The fog's colour at a point: the sky's in the direction it is seen. Worked out per vertex (the sky
    /// changes slowly across a surface), which spares every pixel the sky's formula.
    /// </summary>
    public const string FogColorFunction = """
        vec3 fogColorAt(vec3 world)
        {
            vec3 d = world - viewPos;
            float len = length(d);
            return skyColor(len > 1e-4 ? d / len : vec3(0.0, 0.0, -1.0), 0.0);
        }

        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // xy scale, zw offset
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragFogColor;
        out vec3 fragEmission;

        """ + SkyFunctions + FogColorFunction + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragFogColor = fogColorAt(fragPosition);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Engine UVs start at the bottom of a picture, raylib's rows at the top.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragEmission = vec3(0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for skinned meshes: each vertex is first placed by the matrix of its bone (mesh space
    /// to engine world space), so a whole posed model draws in one call. The model matrix is then only the flip.
    /// A vertex's second bone id is its part (0 or 1): two meshes on the same bones drawn as one take each part's
    /// colour and emission from <c>partTint</c> and <c>partGlow</c> (white and black when drawn alone).
    /// </summary>
    public const string LitSkinnedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 boneMatrices[32];
        uniform vec3 viewPos;
        uniform vec4 partTint0;
        uniform vec4 partTint1;
        uniform vec3 partGlow0;
        uniform vec3 partGlow1;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragFogColor;
        out vec3 fragEmission;

        """ + SkyFunctions + FogColorFunction + """
        void main()
        {
            mat4 bone = boneMatrices[int(vertexBoneIds.x)];
            vec4 posed = bone * vec4(vertexPosition, 1.0);
            fragPosition = vec3(matModel * posed);
            fragFogColor = fogColorAt(fragPosition);
            fragNormal = normalize(vec3(matNormal * (bone * vec4(vertexNormal, 0.0))));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            float part = step(0.5, vertexBoneIds.y);
            fragColor = vertexColor * mix(partTint0, partTint1, part);
            fragEmission = mix(partGlow0, partGlow1, part);
            gl_Position = mvp * posed;
        }
        """;

    /// <summary>
    /// The sky's colour by direction (raylib space), shared by the sky pass and the fog: the horizon's colour
    /// giving way to the top's as the direction rises, a short fade below, a glow and a soft disc around
    /// the sun.
    /// </summary>
    public const string SkyFunctions = """
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBelow;
        uniform vec4 skyShape;      // spread, fade below, glow power, unused
        uniform vec2 sunDisc;       // cosines of the disc's radius and of its soft edge
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;
        uniform vec3 glowColor;
        vec3 skyColor(vec3 dir, float withSun)
        {
            vec3 sky = dir.y >= 0.0
                ? mix(skyHorizon, skyTop, pow(max(dir.y, 0.0), skyShape.x))
                : mix(skyHorizon, skyBelow, min(-dir.y * skyShape.y, 1.0));
            float toSun = max(dot(dir, sunDir), 0.0);
            sky += glowColor * pow(toSun, skyShape.z);
            float t = clamp((toSun - sunDisc.y) / max(sunDisc.x - sunDisc.y, 1e-6), 0.0, 1.0);
            sky += sunColor * (t * t * (3.0 - 2.0 * t)) * withSun;
            return min(sky, vec3(1.0));
        }

        """;

    /// <summary>Noise of under one step of 8-bit colour by pixel, so wide smooth gradients show no bands.</summary>
    public const string Dither = """
        float dither(vec2 p)
        {
            return (fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5) / 255.0;
        }

        """;

    /// <summary>The sky pass's quad: its corners are clip-space corners; each carries the view direction through it.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 viewForward;
        uniform vec3 viewRight;     // scaled by the tangent of half the view across
        uniform vec3 viewUp;        // scaled by the tangent of half the view up
        out vec3 viewDir;
        void main()
        {
            viewDir = viewForward + vertexPosition.x * viewRight + vertexPosition.y * viewUp;
            // On the far plane: drawn after the opaque surfaces, it fills only what they left uncovered.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 viewDir;
        out vec4 finalColor;

        """ + SkyFunctions + Dither + """
        void main()
        {
            vec3 rgb = skyColor(normalize(viewDir), 1.0);
            finalColor = vec4(rgb + dither(gl_FragCoord.xy), 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragFogColor;
        in vec3 fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;      // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 fogRange;      // start, end; end <= start turns fog off
        uniform float backdrop;     // far scenery with its own haze: no light, no fog, shaded with the sky
        uniform vec3 backdropTint;
        out vec4 finalColor;

        """ + Dither + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (backdrop > 0.5)
            {
                finalColor = vec4(rgb * backdropTint + dither(gl_FragCoord.xy), albedo.a);
                return;
            }
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Wrapped diffuse keeps the shadow side soft, as a toy under a lamp.
                float diffuse = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                rgb = albedo.rgb * (ambient + lightColor * diffuse);
            }
            rgb += emission + fragEmission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(viewPos, fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                // Into the sky's colour in the surface's direction, so far things fade into the sky behind them.
                rgb = mix(rgb, fragFogColor, f * f * (3.0 - 2.0 * f)) + dither(gl_FragCoord.xy);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    /// <summary>Inverted hull: the mesh pushed out along its normals in world space, back faces only, one flat colour.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProjection;
        uniform float width;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = viewProjection * vec4(world + n * width, 1.0);
        }
        """;

    /// <summary>The inverted hull of a skinned mesh: posed by its bones first, as in <see cref="LitSkinnedVertex"/>.</summary>
    public const string OutlineSkinnedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexBoneIds;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProjection;
        uniform float width;
        uniform mat4 boneMatrices[32];
        void main()
        {
            mat4 bone = boneMatrices[int(vertexBoneIds.x)];
            vec3 world = vec3(matModel * (bone * vec4(vertexPosition, 1.0)));
            vec3 n = normalize(vec3(matNormal * (bone * vec4(vertexNormal, 0.0))));
            gl_Position = viewProjection * vec4(world + n * width, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// Text from a signed-distance-field atlas: the glyph's edge is where the field crosses one half, smoothed over
    /// about a screen pixel whatever the drawn size, so text stays crisp from small captions to big titles.
    /// </summary>
    public const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // The atlases hold their distances in one channel (read back as red, alpha 1); raylib's built-in font,
            // drawn when a font cannot be read, holds white with its shapes in alpha. The smaller of the two serves both.
            vec4 texel = texture(texture0, fragTexCoord);
            float distance = min(texel.r, texel.a);
            float width = max(fwidth(distance) * 0.75, 0.001);
            float alpha = smoothstep(0.5 - width, 0.5 + width, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha);
        }
        """;
}
