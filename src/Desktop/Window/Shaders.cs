using System.Globalization;

namespace LimoStrike.Desktop.Window;

/// <summary>The renderer's GLSL: lit shapes with fog, and the sky behind them.</summary>
internal static class Shaders
{
    // Where a fragment lies on its face, in metres, for the surface patterns. Side faces: (along the wall,
    // up from the foot) on a face (width, height); top and bottom: (across the shape's short side, along
    // its long one). The last of info is 1 on a top face.
    private const string FaceCoordinates = """
        // One number per shape, from where it stands, so each building lights its own windows.
        float seedOf(vec2 at)
        {
            vec3 q = fract(vec3(at.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        void faceCoordinates(vec3 size, float pattern)
        {
            vec3 lp = vertexPosition * size;
            vec3 ln = vertexNormal;
            if (abs(ln.y) < 0.5)
            {
                bool side = abs(ln.x) > 0.5;
                float w = side ? size.z : size.x;
                fragFace = vec2((side ? lp.z : lp.x) + w * 0.5, lp.y + size.y * 0.5);
                fragInfo = vec4(pattern, w, size.y, 0.0);
            }
            else
            {
                bool alongZ = size.z >= size.x;
                float w = alongZ ? size.x : size.z;
                fragFace = vec2((alongZ ? lp.x : lp.z) + w * 0.5, alongZ ? lp.z : lp.x);
                fragInfo = vec4(pattern, w, alongZ ? size.z : size.x, ln.y > 0.5 ? 1.0 : 0.0);
            }
        }
        """;

    private const string ShapeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float pattern;
        uniform vec3 patternColor;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec2 fragFace;
        flat out vec4 fragTint;
        flat out vec4 fragInfo;
        flat out vec4 fragGlass;
        FACE_COORDINATES
        VERTEX_LIGHT
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragTint = vec4(1.0);
            faceCoordinates(vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz)), pattern);
            fragGlass = vec4(patternColor, seedOf(matModel[3].xz));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            LIGHT_VERTEX();
        }
        """;

    // Many plain shapes in one call: each instance's matrix carries its colour in the otherwise unused
    // projective row, cleared before use: r, g, b + 2 when unlit + 4 x the surface pattern, and the
    // pattern's colour packed as 65536 r + 256 g + b (exact in a float). The normal goes through the
    // cofactor matrix, which handles non-uniform scale without an inverse.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        #ifdef FACETED
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        flat out vec3 fragNormal;
        flat out vec4 fragFaceLight;
        #else
        out vec3 fragNormal;
        #endif
        out vec2 fragFace;
        flat out vec4 fragTint;
        flat out vec4 fragInfo;
        flat out vec4 fragGlass;
        FACE_COORDINATES
        VERTEX_LIGHT
        void main()
        {
            mat4 m = instanceTransform;
            float code = m[2][3];
            float pat = floor(code / 4.0 + 0.001);
            float rest = code - pat * 4.0;
            float unlit = rest > 1.5 ? 1.0 : 0.0;
            fragTint = vec4(m[0][3], m[1][3], rest - 2.0 * unlit, 1.0 + unlit);
            float pk = m[3][3];
            float r = floor(pk / 65536.0);
            float g = floor((pk - r * 65536.0) / 256.0);
            fragGlass = vec4(vec3(r, g, pk - r * 65536.0 - g * 256.0) / 255.0, seedOf(m[3].xz));
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 l = mat3(m);
            mat3 cof = mat3(cross(l[1], l[2]), cross(l[2], l[0]), cross(l[0], l[1]));
            fragWorld = world.xyz;
        #ifdef FACETED
            // Every corner of a face carries the face's normal, and the camera sees a flat face from one
            // side only, so its normal (turned to the camera) and its sun and sky light are the face's own.
            vec3 n = normalize(cof * vertexNormal);
            if (dot(n, camPos - world.xyz) < 0.0) n = -n;
            fragNormal = n;
            float toSun = dot(n, -sunDir);
            float diffuse = max(toSun, 0.0);
            fragFaceLight = vec4(ambient * mix(0.7, 1.15, 0.5 + 0.5 * n.y) + sunColor * diffuse, toSun);
        #else
            fragNormal = cof * vertexNormal;
        #endif
            faceCoordinates(vec3(length(l[0]), length(l[1]), length(l[2])), pat);
            gl_Position = mvp * world;
            LIGHT_VERTEX();
        }
        """;

    // The hash and value noise the surface patterns and the sky's clouds share.
    private const string NoiseFunctions = """
        // Arithmetic only: a software rasterizer pays dearly for sin().
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        // 0..1 from a lattice point's key: integer mixing costs a third of the float hash above.
        const uint KeyX = 0x9e3779b1u;
        const uint KeyY = 0x85ebca77u;

        float hashOfKey(uint h)
        {
            h ^= h >> 16u;
            h *= 0x7feb352du;
            h ^= h >> 15u;
            return float(h >> 8u) * (1.0 / 16777216.0);
        }

        // The lattice point at or below p (whole numbers, as floor gives them).
        float latticeHash(vec2 cell)
        {
            ivec2 k = ivec2(cell);
            return hashOfKey(uint(k.x) * KeyX + uint(k.y) * KeyY);
        }

        float noise(vec2 p)
        {
        #ifdef LOW
            // Two crossed ramps: smooth patches at the cost of a few adds.
            return abs(fract(p.x * 0.37 + p.y * 0.23) - 0.5) + abs(fract(p.y * 0.31 - p.x * 0.17) - 0.5);
        #endif
            vec2 i = floor(p);
            vec2 f = p - i;
            f = f * f * (3.0 - 2.0 * f);
            // The four corners' keys differ by the keys of one step in x and in y.
            ivec2 k = ivec2(i);
            uint h = uint(k.x) * KeyX + uint(k.y) * KeyY;
            return mix(mix(hashOfKey(h), hashOfKey(h + KeyX), f.x), mix(hashOfKey(h + KeyY), hashOfKey(h + KeyX + KeyY), f.x), f.y);
        }
        """;

    // mode 0: lit (sun + hemisphere ambient), 1: unlit, 2: blob shadow (alpha from the texture).
    // Lighting runs in the game's world space; the normal is flipped towards the camera so faces seen from
    // both sides are lit the same. Surface patterns are painted here, in metres on the face:
    // 1 facade, 2 lit facade, 3 asphalt, 4 paving, 5 grass, 6 water, 7 road (asphalt with its markings). Low quality passes only what it
    // needs from vertex to pixel: a software rasterizer pays for every value it interpolates.
    private const string ShapeFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragFace;
        flat in vec4 fragTint;
        flat in vec4 fragInfo;
        flat in vec4 fragGlass;
        #ifdef PLAIN
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float mode;
        #endif
        #ifdef LOW
        in vec3 fragLight;
        #else
        #ifdef FACETED
        flat in vec3 fragNormal;
        flat in vec4 fragFaceLight;
        #else
        in vec3 fragNormal;
        #endif
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        #endif
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        out vec4 finalColor;

        NOISE_FUNCTIONS

        // The base colour with the pattern painted on; glow 1 where the surface gives its own light.
        // Branch-free on purpose: a software rasterizer shades blocks of pixels together and runs every
        // branch any of them takes, so one noise and one hash are shared by all the patterns. A batch's
        // shader paints one family, whose tests are constants there, so the others' work folds away.
        vec3 paint(vec3 base, out float glow)
        {
            float p = fragInfo.x;
            bool top = fragInfo.w > 0.5;
            vec2 size = fragInfo.yz;
            vec2 xz = fragWorld.xz;
            bool road = p > 6.5;
        #if FAMILY < 0
            bool facade = p < 2.5;
            bool asphalt = abs(p - 3.0) < 0.5 || road;
            bool paving = abs(p - 4.0) < 0.5;
            bool grass = abs(p - 5.0) < 0.5;
            bool water = abs(p - 6.0) < 0.5;
        #else
            const bool facade = FAMILY == 1;
            const bool asphalt = FAMILY == 2;
            const bool paving = FAMILY == 3;
            const bool grass = FAMILY == 4;
            const bool water = FAMILY == 5;
        #endif

            // Facades: a grid of windows above the ground floor, darker toward the street (3.2 m apart).
            float u = fragFace.x;
            float v = fragFace.y;
            float cols = max(1.0, floor(size.x * 0.3125));
            vec2 c = vec2(u * cols / size.x, (v - 3.0) * 0.3125);
            vec2 cell = floor(c);
            vec2 f = c - cell;
            vec2 slab = xz * (1.0 / 1.5);

        #if FAMILY < 0 || FAMILY == 2 || FAMILY == 4 || FAMILY == 5
            float n = noise(xz * (asphalt ? 0.23 : grass ? 0.07 : 0.45) + (water ? vec2(time * 0.25, -time * 0.18) : vec2(0.0)));
        #endif
            // One number per window, per paving slab, or per grain of grit on the ground.
            float h = facade ? hash(cell + vec2(fragGlass.w * 97.0, size.x)) : latticeHash(paving ? floor(slab) : floor(xz * 9.0));

            glow = 0.0;
        #if FAMILY < 2
            if (facade)
            {
                vec3 wall = base * mix(0.7, 1.0, clamp(v * 0.2, 0.0, 1.0));
                bool pane = !top && v >= 3.0 && v <= size.y - 1.2 && f.x >= 0.16 && f.x <= 0.84 && f.y >= 0.2 && f.y <= 0.8;
                bool sill = !top && v >= 3.0 && f.y < 0.2 && f.y > 0.12 && f.x > 0.1 && f.x < 0.9;
                vec3 glass = mix(fragGlass.rgb * 0.7, fragGlass.rgb * 1.3 + 0.08, f.y);
                glass = h > 0.86 ? mix(glass, vec3(0.82, 0.8, 0.74), 0.6) : glass;
                bool lit = p > 1.5 && h > 0.32;
                vec3 night = lit ? fragGlass.rgb * (0.7 + 0.45 * fract(h * 7.13)) * (f.y > 0.74 ? 0.8 : 1.0) : fragGlass.rgb * 0.12 + base * 0.2;
                glow = pane && lit ? 1.0 : 0.0;
                return top ? base : pane ? (p > 1.5 ? night : glass) : sill ? wall * 0.78 : wall;
            }
        #endif
        #if FAMILY == 1
            return base;
        #else
            if (!top) return paving ? base * 1.08 : base;
        #if FAMILY < 0 || FAMILY == 2
            if (asphalt)
            {
                // Darker bands where wheels run, a lane's width apart, patches and grit.
                float across = abs(fragFace.x - size.x * 0.5);
                float track = smoothstep(0.9, 0.0, abs(across - 3.6 * floor(across * (1.0 / 3.6)) - 1.8)) * 0.06;
                vec3 worn = base * (0.9 + 0.2 * n - 0.07 * step(0.9, h) - track);
                // Markings: a dash of 3.5 m every 8 m down the middle, solid lines near both edges.
                float middle = across;
                float edge = min(abs(fragFace.x - 0.4), abs(size.x - 0.4 - fragFace.x));
                bool dash = middle < 0.09 && fract(fragFace.y / 8.0 + 0.2) < 0.4375;
                bool marked = road && (dash || edge < 0.075);
                return marked ? fragGlass.rgb * (0.92 + 0.08 * n) : worn;
            }
        #endif
        #if FAMILY < 0 || FAMILY == 3
            if (paving)
            {
                // The kerb stone along both long edges, then slabs.
                vec2 g = fract(slab);
                float joint = min(min(g.x, 1.0 - g.x), min(g.y, 1.0 - g.y));
                vec3 slabs = base * (0.94 + 0.1 * h) * (joint < 0.03 ? 0.8 : 1.0);
                return min(fragFace.x, size.x - fragFace.x) < 0.32 ? base * 1.16 + 0.03 : slabs;
            }
        #endif
        #if FAMILY < 0 || FAMILY == 4
            if (grass)
            {
                vec3 dry = base * vec3(1.15, 1.08, 0.72);
                return mix(base, dry, n * 0.6) * (0.94 + 0.06 * h);
            }
        #endif
        #if FAMILY < 0 || FAMILY == 5
            // Water: ripples drifting with the noise, glints on their crests.
            float w = n * 2.0 - 1.0;
            float spark = smoothstep(0.6, 1.0, w);
            glow = spark * 0.6;
            return mix(base * (0.85 + 0.2 * w), vec3(0.85, 0.93, 1.0), spark * 0.5);
        #else
            return base;
        #endif
        #endif
        }

        void main()
        {
            // fragTint.a above 1 marks an unlit instance.
        #ifdef PLAIN
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
            float m = mode;
        #else
            vec4 tex = vec4(fragTint.rgb, 1.0);
            float m = fragTint.a > 1.5 ? 1.0 : 0.0;
        #endif
            // One inverse square root gives the distance and the direction to the camera, without a divide.
            vec3 toCam = camPos - fragWorld;
            float toCam2 = max(dot(toCam, toCam), 1e-8);
            float invDist = inversesqrt(toCam2);
            float dist = toCam2 * invDist;
            float fog = clamp((dist - fogRange.x) * (1.0 / max(fogRange.y - fogRange.x, 0.001)), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            if (m > 1.5)
            {
                finalColor = vec4(0.0, 0.0, 0.0, tex.a * (1.0 - fog));
                return;
            }
            float glow = 0.0;
        #if FAMILY == 0
            vec3 albedo = tex.rgb;
        #else
            vec3 albedo = fragInfo.x > 0.5 ? paint(tex.rgb, glow) : tex.rgb;
        #endif
            vec3 rgb = albedo;
            if (m < 0.5)
            {
        #ifdef LOW
                rgb = albedo * fragLight;
        #else
        #ifdef FACETED
                vec3 n = fragNormal;
                vec3 light = fragFaceLight.rgb;
                float toSun = fragFaceLight.a;
        #else
                vec3 n = normalize(fragNormal);
                if (dot(n, toCam) < 0.0) n = -n;
                float toSun = dot(n, -sunDir);
                vec3 light = ambient * mix(0.7, 1.15, 0.5 + 0.5 * n.y) + sunColor * max(toSun, 0.0);
        #endif
                // Powers by multiplying: a software rasterizer's pow() is a logarithm and an exponential.
                vec3 v = toCam * invDist;
                float nv = dot(n, v);
                // A touch of rim light keeps dark sides from going flat.
                float edge = 1.0 - max(nv, 0.0);
                float rim = edge * edge * edge * 0.12;
                // A soft sun glint gives paint and glass some shine: (n.h) to the 48th, with h the unit
                // vector halfway between v and the sun, whose length squared is 2 - 2 v.sunDir.
                float g = max((nv + toSun) * inversesqrt(max(2.0 - 2.0 * dot(v, sunDir), 1e-8)), 0.0);
                g = g * g * g;
                g *= g;
                g *= g;
                g *= g;
                g *= g;
                float glint = toSun > 0.0 ? g * 0.28 : 0.0;
                rgb = albedo * light + rim * ambient + sunColor * glint;
        #endif
            }
            rgb = mix(rgb, albedo, glow);
            finalColor = vec4(mix(rgb, fogColor, fog), tex.a);
        }
        """;

    // Low quality lights each vertex (sun and hemisphere ambient; flat faces come out the same) and leaves
    // only the fog and the patterns to the pixels; high quality lights each pixel, with the rim and glint terms.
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
        void lightVertex()
        {
        }
        """;

    /// <summary>
    /// The shape program's vertex (plain or instanced) and fragment source for one quality. Faceted
    /// (instanced high quality only) is for meshes whose faces are flat and whose corners carry their
    /// face's normal, boxes and planes: their sun and sky light is worked out once a face.
    /// </summary>
    public static (string Vertex, string Fragment) Shape(bool instanced, bool low, int family = -1, bool faceted = false)
    {
        if (faceted && (low || !instanced))
        {
            throw new ArgumentException("only the instanced high-quality shaders have a faceted kind", nameof(faceted));
        }
        string defines = (low ? "\n#define LOW" : "") + (instanced ? "" : "\n#define PLAIN") + (faceted ? "\n#define FACETED" : "")
            + "\n#define FAMILY " + family.ToString(CultureInfo.InvariantCulture);
        string vertex = (instanced ? InstancedVertex : ShapeVertex)
            .Replace("FACE_COORDINATES", FaceCoordinates, StringComparison.Ordinal)
            .Replace("VERTEX_LIGHT", low ? VertexLightLow : VertexLightHigh, StringComparison.Ordinal)
            .Replace("LIGHT_VERTEX()", "lightVertex()", StringComparison.Ordinal)
            .Replace("#version 330", "#version 330" + defines, StringComparison.Ordinal);
        string fragment = ShapeFragment
            .Replace("NOISE_FUNCTIONS", NoiseFunctions, StringComparison.Ordinal)
            .Replace("#version 330", "#version 330" + defines, StringComparison.Ordinal);
        return (vertex, fragment);
    }

    // A unit square (in X and Z) stretched over the whole view at the far plane: drawn after the world
    // with the depth test, it shades only the pixels nothing else covered.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.x * 2.0, vertexPosition.z * 2.0, 1.0, 1.0);
        }
        """;

    // Rebuilds each pixel's view ray from the inverse view-projection and shades by its height, with the
    // sun's disc and glow and a drifting layer of cloud seen in perspective.
    public static readonly string SkyFragment = SkyFragmentSource.Replace("NOISE_FUNCTIONS", NoiseFunctions, StringComparison.Ordinal);

    private const string SkyFragmentSource = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 cloudColor;
        uniform float time;
        out vec4 finalColor;

        NOISE_FUNCTIONS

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
            // The sun's powers by squaring: a software rasterizer's pow() is a logarithm and an exponential.
            float s = max(dot(dir, -sunDir), 0.0);
            float s4 = s * s;
            s4 *= s4;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float s64 = s16 * s16;
            s64 *= s64;
            float s512 = s64 * s64;
            s512 *= s512;
            s512 *= s512;
            rgb += vec3(1.0, 0.93, 0.75) * (s512 * s64 * s16 * s8 * 1.2 + s16 * s8 * 0.18);
            if (up > 0.02)
            {
                // Clouds on a plane overhead: thin toward the horizon, brighter on the sun's side.
                vec2 uv = dir.xz / (up + 0.12) * 1.6 + vec2(time * 0.012, time * 0.004);
                float c = noise(uv) * 0.55 + noise(uv * 2.3 + 4.1) * 0.3 + noise(uv * 5.1 + 9.7) * 0.15;
                float cover = smoothstep(0.5, 0.78, c) * smoothstep(0.02, 0.25, up);
                vec3 cloud = cloudColor * (0.82 + 0.35 * s4);
                rgb = mix(rgb, cloud, cover * 0.85);
            }
            finalColor = vec4(rgb, 1.0);
        }
        """;

    // The low-quality sky in screen rows, drawn after the world at the far plane so only the pixels it left
    // open are shaded: a gradient from the top colour down to the horizon, a short fade into the ground
    // colour below it, and the sun as a soft glow with a bright core. horizon is in pixels from the top;
    // sun is (x, y from the top, glow radius), no sun when the radius is 0.
    public const string LowSkyFragment = """
        #version 330
        uniform float height;
        uniform float horizon;
        uniform vec3 skyTop;
        uniform vec3 skyMid;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sun;
        out vec4 finalColor;
        void main()
        {
            float y = height - gl_FragCoord.y;
            float top = horizon - height * 1.2;
            float mid = horizon - height * 0.3;
            vec3 rgb = y < mid ? mix(skyTop, skyMid, clamp((y - top) / (mid - top), 0.0, 1.0))
                : y < horizon ? mix(skyMid, skyHorizon, (y - mid) / (horizon - mid))
                : mix(skyHorizon, groundColor, clamp((y - horizon) / (height * 0.1), 0.0, 1.0));
            float d = distance(vec2(gl_FragCoord.x, y), sun.xy);
            float glow = sun.z > 0.0 ? clamp(1.0 - d / sun.z, 0.0, 1.0) * (90.0 / 255.0) : 0.0;
            rgb = mix(rgb, vec3(1.0, 0.933, 0.745), glow);
            rgb = sun.z > 0.0 && d < sun.z * (0.012 / 0.09) ? vec3(1.0, 0.973, 0.882) : rgb;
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

    // Shadows: flat see-through colour fading into the fog, after the particles' vertex stage (instanced,
    // the colour in each matrix). A shader of their own: a software rasterizer runs every instruction of
    // a shader whatever the branches, so with the particles' one each shadow pixel paid for a particle's.
    public const string ShadowFragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragTint;
        uniform vec3 camPos;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((length(camPos - fragWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(fragTint.rgb, fragTint.a * (1.0 - fog));
        }
        """;
}
