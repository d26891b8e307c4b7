namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D view. Attribute names are raylib's own (it binds them to fixed
/// locations when it links), so any raylib mesh feeds them. The lighting program comes in builds
/// (see <see cref="LitVariant"/>); the instanced ones take their model matrix per instance.
/// </summary>
public static class ShaderSources
{
    public const int MaxPointLights = Engine.Rendering.RenderWorld.MaxPointLights;

    /// <summary>The lighting vertex program; <paramref name="instanced"/> reads the model matrix per instance.</summary>
    public static string LitVertex(bool instanced, bool baked = true) =>
        "#version 330\n" + (instanced ? "#define INSTANCED 1\n" : "") + (baked ? "#define BAKED 1\n" : "#define BAKED 0\n") + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // Pinned, so every build of the program reads the instance buffer from the same slots.
        layout(location = 4) in mat4 instanceTransform;
        #endif

        uniform mat4 mvp;
        uniform mat4 matModel;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
        #ifdef INSTANCED
            // The instance matrix is the model matrix; mvp is the view-projection alone.
            mat4 model = instanceTransform;
        #else
            // Merged geometry is already in world space (model is identity, mvp the view-projection);
            // a lone moving mesh gets its model matrix here and the whole product in mvp.
            mat4 model = matModel;
        #endif
            mat3 m = mat3(model);
            // Rotation times scale: the inverse transpose is m divided by each axis's squared length.
            vec3 scale2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            fragNormal = m * (vertexNormal / scale2);
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragColor = vertexColor;

        }
        """;

    /// <summary>
    /// The lighting fragment program for one <see cref="LitVariant"/>: only that variant's pattern,
    /// lighting and fog are compiled in. Point lights arrive as position and 1/range², as many as
    /// touch the draw (lightCount), so the loop runs no further than it has to.
    /// </summary>
    public static string LitFragment(LitVariant variant, bool baked = true) => "#version 330\n" + variant.Defines + (baked ? "#define BAKED 1\n" : "#define BAKED 0\n") + LitFragmentBody;

    private const string LitFragmentBody = """
        #define MAX_LIGHTS 8

        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float specular;
        uniform vec3 patternColor;
        uniform float patternScale;

        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec4 lightPosInvRange2[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        #if BAKED
        uniform int baked;
        uniform sampler2D occlusionMap;
        uniform vec4 occlusionRect;
        uniform vec2 occlusionHeights;
        #endif

        out vec4 finalColor;

        #if BAKED && !UNLIT
        // The baked light map, read once: how much sky the point loses at the foot of walls and under
        // props (fading out above the ground), and whether it stands under the top of the sun's shadow
        // there. A wall's face reads the ground just in front of it, whose shadow climbs the wall.
        vec2 bakedLight(vec3 n)
        {
            vec2 xz = fragPosition.xz + n.xz * 0.45;
            vec4 o = texture(occlusionMap, (xz - occlusionRect.xy) * occlusionRect.zw);
            float ground = occlusionHeights.x + o.g * occlusionHeights.y;
            float shadowTop = ground + o.b * 3.5 - 0.5;
            float ao = 1.0 - o.r * (1.0 - clamp((fragPosition.y - ground) * 0.8, 0.0, 1.0));
            return vec2(ao, clamp((fragPosition.y - shadowTop) * 2.0 + 0.5, 0.0, 1.0));
        }
        #endif

        #if PATTERN == 4
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        #endif

        #if PATTERN != 0
        // Share of the pattern colour at a world point; patterns sit in the plane the surface faces,
        // so merged, instanced and scaled geometry all line up.
        float patternAmount(vec3 p, vec3 n)
        {
        #if PATTERN == 1 || PATTERN == 3
            vec3 a = abs(n);
            vec2 uv = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? p.zy : p.xy);
            uv *= patternScale;
        #endif
        #if PATTERN == 1
            vec2 c = floor(uv);
            return mod(c.x + c.y, 2.0);
        #elif PATTERN == 2
            return step(0.5, fract((p.x + p.y + p.z) * patternScale));
        #elif PATTERN == 3
            vec2 f = fract(uv);
            vec2 edge = min(f, 1.0 - f);
            return 1.0 - step(0.04, min(edge.x, edge.y));
        #else
            return smoothstep(0.3, 0.7, valueNoise(p * patternScale) * 0.7 + valueNoise(p * patternScale * 3.1) * 0.3);
        #endif
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 surface = baseColor * fragColor;
        #if PATTERN != 0
            surface.rgb = mix(surface.rgb, patternColor * fragColor.rgb, patternAmount(fragPosition, n));
        #endif

        #if UNLIT
            vec3 color = surface.rgb + emission;
        #else
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 l = -sunDirection;
            float sunDiffuse = max(dot(n, l), 0.0);
        #if BAKED
            if (baked != 0)
            {
                vec2 b = bakedLight(n);
                light *= b.x;
                sunDiffuse *= b.y;
            }
        #endif
            light += sunColor * sunDiffuse;
        #if SPECULAR
            vec3 v = normalize(viewPos - fragPosition);
            float shininess = mix(8.0, 96.0, specular);
            vec3 shine = vec3(0.0);
            if (sunDiffuse > 0.0)
                shine += sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess);
        #endif

        #if POINT_LIGHTS
            // A build with lamps is only used by draws at least one lamp reaches. The test goes at the
            // end: the software renderer runs a loop's body once more than it loops when the test
            // comes first (every pixel masked off, but paid for), and a lamp costs as much as the rest.
            int i = 0;
            do
            {
                // Past the range k goes to zero, and so does everything this light adds.
                vec3 toLight = lightPosInvRange2[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                float k = max(1.0 - d2 * lightPosInvRange2[i].w, 0.0);
                float att = k * k;
                vec3 ld = toLight * inversesqrt(max(d2, 1e-8));
                float diffuse = max(dot(n, ld), 0.0);
                light += lightColor[i] * (diffuse * att);
        #if SPECULAR
                float lit = diffuse > 0.0 ? att : 0.0;
                shine += lightColor[i] * (lit * pow(max(dot(n, normalize(ld + v)), 0.0), shininess));
        #endif
            } while (++i < lightCount);
        #endif
        #if SPECULAR
            vec3 color = surface.rgb * light + shine * specular + emission;
        #else
            vec3 color = surface.rgb * light + emission;
        #endif
        #endif

        #if FOG_MODE == 1
            float fog = clamp((length(viewPos - fragPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
            color = mix(color, fogColor, fog);
        #elif FOG_MODE == 2
            float fog = 1.0 - exp(-fogParams.z * length(viewPos - fragPosition));
            color = mix(color, fogColor, fog);
        #endif
            finalColor = vec4(color, surface.a);
        }
        """;

    /// <summary>
    /// The sky: a grid over the whole view on the far plane, each point working out its view ray and
    /// its colour, the pixels only blending between them. Ground, horizon and zenith colours and the
    /// sun's wide glow, with powers made by squaring; the sun's sharp disc is drawn apart
    /// (<see cref="SunDiscVertex"/>), where it stands. Drawn after the opaque geometry: it only shades
    /// the pixels left uncovered.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProjection;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int fogMode;
        uniform vec3 fogColor;
        out vec3 skyColor;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 far = invViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - viewPos);
            float up = dir.y;
            vec3 color = up >= 0.0
                ? mix(skyHorizon, skyTop, sqrt(up))
                : mix(skyHorizon, skyGround, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDirection), 0.0);
            float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8; float s32 = s16 * s16;
            color += sunColor * (s32 * 0.25);
            // Fog thickens towards the horizon so distant geometry melts into the sky.
            if (fogMode != 0)
                color = mix(color, fogColor, 1.0 - smoothstep(0.0, 0.35, abs(up)));
            skyColor = color;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>
    /// The sun's sharp disc: a small square around the sun on the far plane, added over the sky
    /// grid, each pixel with its own ray. Faded by the horizon's fog as the rest of the sky is.
    /// </summary>
    public const string SunDiscVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 ray;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            ray = vertexPosition - viewPos;
            gl_Position.z = gl_Position.w;
        }
        """;

    public const string SunDiscFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int fogMode;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float s = max(dot(dir, -sunDirection), 0.0);
            float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8; float s32 = s16 * s16;
            float s1024 = s32 * s32; s1024 *= s1024; s1024 *= s1024; s1024 *= s1024; s1024 *= s1024;
            float clear = fogMode != 0 ? smoothstep(0.0, 0.35, abs(dir.y)) : 1.0;
            finalColor = vec4(sunColor * (s1024 * 2.0 * clear), 1.0);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 cornerUv;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            cornerUv = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A soft round dot (or streak) per quad; fogged like the geometry behind it.</summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 cornerUv;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            vec2 p = cornerUv * 2.0 - 1.0;
            float r = dot(p, p);
            if (r >= 1.0) discard;
            float a = fragColor.a * (1.0 - r) * (1.0 - r);
            vec3 color = fragColor.rgb;
            if (fogMode != 0)
            {
                float d = length(viewPos - fragPosition);
                float fog = fogMode == 1
                    ? clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0)
                    : 1.0 - exp(-fogParams.z * d);
                // Additive light fades out in fog; blended dust takes the fog's colour.
                if (additive != 0) a *= 1.0 - fog; else color = mix(color, fogColor, fog);
            }
            finalColor = vec4(color, a);
        }
        """;
}
