namespace LimoStrike.Desktop.Window;

/// <summary>The renderer's GLSL: lit shapes with fog, and the sky behind them.</summary>
internal static class Shaders
{
    private const string ShapeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        VERTEX_LIGHT
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragTint = vec4(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            LIGHT_VERTEX();
        }
        """;

    // Many plain shapes in one call: each instance's matrix carries its colour in the otherwise unused
    // projective row (r, g, b + 2 when unlit), cleared before use. The normal goes through the cofactor
    // matrix, which handles non-uniform scale without an inverse.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        VERTEX_LIGHT
        void main()
        {
            mat4 m = instanceTransform;
            float b = m[2][3];
            float unlit = b > 1.5 ? 1.0 : 0.0;
            fragTint = vec4(m[0][3], m[1][3], b - 2.0 * unlit, 1.0 + unlit);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 l = mat3(m);
            mat3 cof = mat3(cross(l[1], l[2]), cross(l[2], l[0]), cross(l[0], l[1]));
            fragWorld = world.xyz;
            fragNormal = cof * vertexNormal;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
            LIGHT_VERTEX();
        }
        """;

    // mode 0: lit (Lambert sun + hemisphere ambient), 1: unlit, 2: blob shadow (alpha from the texture).
    // Lighting runs in the game's world space; the normal is flipped towards the camera so faces are lit
    // the same whichever way their winding ends up after the mirror.
    private const string ShapeFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float mode;
        in vec3 fragLight;
        out vec4 finalColor;
        void main()
        {
            // fragTint.a above 1 marks an unlit instance.
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse * vec4(fragTint.rgb, 1.0);
            float m = fragTint.a > 1.5 ? 1.0 : mode;
            vec3 toCam = camPos - fragWorld;
            float dist = length(toCam);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            if (m > 1.5)
            {
                finalColor = vec4(0.0, 0.0, 0.0, tex.a * (1.0 - fog));
                return;
            }
            vec3 rgb = tex.rgb;
        #ifdef LOW
            if (m < 0.5)
            {
                rgb = tex.rgb * fragLight;
            }
        #else
            if (m < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, toCam) < 0.0) n = -n;
                float diffuse = max(dot(n, -sunDir), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * mix(0.7, 1.15, sky);
                // A touch of rim light keeps dark sides from going flat.
                float rim = pow(1.0 - max(dot(n, normalize(toCam)), 0.0), 3.0) * 0.12;
                // A soft sun glint gives paint and glass some shine.
                vec3 h = normalize(-sunDir + normalize(toCam));
                float glint = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 48.0) * 0.28 : 0.0;
                rgb = tex.rgb * (amb + sunColor * diffuse) + rim * ambient + sunColor * glint;
            }
        #endif
            finalColor = vec4(mix(rgb, fogColor, fog), tex.a);
        }
        """;

    // Low quality lights each vertex (sun and hemisphere ambient; flat faces come out the same) and leaves
    // only the fog to the pixels; high quality lights each pixel, with the rim and glint terms.
    private const string VertexLightLow = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        out vec3 fragLight;
        void lightVertex()
        {
            vec3 n = normalize(fragNormal);
            if (dot(n, camPos - fragWorld) < 0.0) n = -n;
            float diffuse = max(dot(n, -sunDir), 0.0);
            fragLight = ambient * mix(0.7, 1.15, 0.5 + 0.5 * n.y) + sunColor * diffuse;
        }
        """;

    private const string VertexLightHigh = """
        out vec3 fragLight;
        void lightVertex()
        {
            fragLight = vec3(1.0);
        }
        """;

    /// <summary>The shape program's vertex (plain or instanced) and fragment source for one quality.</summary>
    public static (string Vertex, string Fragment) Shape(bool instanced, bool low)
    {
        string vertex = (instanced ? InstancedVertex : ShapeVertex)
            .Replace("VERTEX_LIGHT", low ? VertexLightLow : VertexLightHigh, StringComparison.Ordinal)
            .Replace("LIGHT_VERTEX()", "lightVertex()", StringComparison.Ordinal);
        string fragment = low ? ShapeFragment.Replace("#version 330", "#version 330\n#define LOW", StringComparison.Ordinal) : ShapeFragment;
        return (vertex, fragment);
    }

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Rebuilds each pixel's view ray from the inverse view-projection and shades by its height.
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float up = dir.y;
            vec3 rgb;
            if (up >= 0.0)
            {
                rgb = mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55));
            }
            else
            {
                rgb = mix(skyHorizon, groundColor, clamp(-up * 6.0, 0.0, 1.0));
            }
            float s = max(dot(dir, -sunDir), 0.0);
            rgb += vec3(1.0, 0.93, 0.75) * (pow(s, 600.0) * 1.2 + pow(s, 24.0) * 0.18);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    // Camera-facing particle quads, many in one call: each instance's matrix carries its colour (with
    // alpha) in the projective row, cleared before use. A disc is cut from the quad in the fragment stage.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    // glow 0: soft puff blended over what is behind; 1: a spot of light added to it.
    public const string ParticleFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec4 fragTint;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float glow;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord * 2.0 - 1.0);
            float shape = glow > 0.5 ? pow(clamp(1.0 - d, 0.0, 1.0), 1.5) : smoothstep(1.0, 0.25, d);
            if (shape <= 0.002) discard;
            float fog = clamp((length(camPos - fragWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            float a = fragTint.a * shape;
            if (glow > 0.5)
            {
                finalColor = vec4(fragTint.rgb * a * (1.0 - fog), 1.0);
            }
            else
            {
                finalColor = vec4(mix(fragTint.rgb, fogColor, fog), a);
            }
        }
        """;
}
