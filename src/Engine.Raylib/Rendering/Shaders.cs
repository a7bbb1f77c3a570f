namespace CouchMonsters.Engine.Raylib;

/// <summary>GLSL 3.30 sources of the renderer's shaders. Attribute and matrix names are raylib's defaults, so it binds them itself.</summary>
internal static class Shaders
{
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Engine UVs start at the bottom of a picture, raylib's rows at the top.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for skinned meshes: each vertex is first placed by the matrix of its bone (mesh space
    /// to engine world space), so a whole posed model draws in one call. The model matrix is then only the flip.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 bone = boneMatrices[int(vertexBoneIds.x)];
            vec4 posed = bone * vec4(vertexPosition, 1.0);
            fragPosition = vec3(matModel * posed);
            fragNormal = normalize(vec3(matNormal * (bone * vec4(vertexNormal, 0.0))));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * posed;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;      // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end; end <= start turns fog off
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Wrapped diffuse keeps the shadow side soft, as a toy under a lamp.
                float diffuse = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                rgb = albedo.rgb * (ambient + lightColor * diffuse);
            }
            rgb += emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(viewPos, fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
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
            float distance = texture(texture0, fragTexCoord).a;
            float width = max(fwidth(distance) * 0.75, 0.001);
            float alpha = smoothstep(0.5 - width, 0.5 + width, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha);
        }
        """;
}
