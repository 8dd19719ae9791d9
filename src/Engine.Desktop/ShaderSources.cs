namespace Engine.Desktop;

/// <summary>GLSL sources of the scene shaders: one directional light with soft wrap-around, ambient light and linear fog.</summary>
internal static class ShaderSources
{
    /// <summary>Light and fog per pixel; the instanced schools' surface shader is made from it (<see cref="InstancedFragment"/>).</summary>
    private const string SceneFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int fogOn;
        uniform int litOn;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (litOn == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Wrapped diffuse keeps the shadow side soft and readable.
                float d = dot(n, -lightDir);
                float wrap = clamp((d + 0.4) / 1.4, 0.0, 1.0);
                // A faint sky/ground tint on the ambient term.
                float sky = 0.5 + 0.5 * n.y;
                vec3 ambient = ambientColor * mix(0.85, 1.1, sky);
                rgb = base.rgb * (ambient + lightColor * wrap * 0.6);
            }
            if (fogOn == 1)
            {
                float dist = length(fragWorldPos - viewPos);
                float f = clamp((dist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>The scene's lit surface shader for instanced draws, whose vertex stage is GLSL 4.30.</summary>
    public static readonly string InstancedFragment = SceneFragment.Replace("#version 330", "#version 430", StringComparison.Ordinal);

    /// <summary>
    /// Light and fog worked out per vertex for the window's own scene drawing: a software rasteriser pays
    /// for every shaded pixel, and the art's flat-shaded low-poly surfaces (one normal per face, one
    /// directional light, no highlights) look the same lit per vertex. Both sides' light is passed, so a
    /// double-sided surface shows its back lit as its back.
    /// </summary>
    private const string VertexShading = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int fogOn;
        uniform int litOn;

        out vec3 fragLightFront;
        out vec3 fragLightBack;
        out float fragFog;

        vec3 Light(vec3 n)
        {
            // Wrapped diffuse keeps the shadow side soft and readable; a faint sky/ground tint on the ambient term.
            float d = dot(n, -lightDir);
            float wrap = clamp((d + 0.4) / 1.4, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            return ambientColor * mix(0.85, 1.1, sky) + lightColor * wrap * 0.6;
        }

        void Shade(vec3 world, vec3 n)
        {
            fragLightFront = litOn == 1 ? Light(n) : vec3(1.0);
            fragLightBack = litOn == 1 ? Light(-n) : vec3(1.0);
            float dist = length(world - viewPos);
            fragFog = fogOn == 1 ? clamp((dist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0) : 0.0;
        }
        """;

    /// <summary>The window's scene vertex stage for single draws, light and fog per vertex.</summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float _WobbleX;
        uniform float _WobbleZ;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + "\n" + VertexShading + "\n" + """
        void main()
        {
            vec3 p = vertexPosition;
            p.x += _WobbleX * p.y;
            p.z += _WobbleZ * p.y;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            Shade(vec3(matModel * vec4(p, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>The window's scene vertex stage for instanced draws (pose per instance), light and fog per vertex.</summary>
    public const string VertexLitVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform float _WobbleX;
        uniform float _WobbleZ;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + "\n" + VertexShading + "\n" + """
        void main()
        {
            vec3 p = vertexPosition;
            p.x += _WobbleX * p.y;
            p.z += _WobbleZ * p.y;
            vec4 world = instanceTransform * vec4(p, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            Shade(world.xyz, normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The window's scene fragment stage: texture × colour × vertex colour, the side's light, then fog.</summary>
    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLightFront;
        in vec3 fragLightBack;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb * (gl_FrontFacing ? fragLightFront : fragLightBack);
            finalColor = vec4(mix(rgb, fogColor, fragFog), base.a);
        }
        """;
}
