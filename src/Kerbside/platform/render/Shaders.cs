namespace Kerbside.Engine;

/// <summary>The game's GLSL programs: the lit surface pass (in its variants) and the sun's depth pass.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit surface, lit at its vertices: every face is flat, so the sun and the sky are the same over the
    /// whole face and nothing is lost, while a pixel then costs only its fog (and its shadow lookups). The
    /// shadow map's coordinates are worked out here too: the sun's view is a box, so they run straight across.
    /// So is the fog's share: a pixel's depth along the view is a straight blend of its triangle's corners',
    /// so the share worked out at the corners and carried across is the pixel's own, and a pixel only clamps
    /// it (or takes its exponential). Without shadows the sun's part joins the rest: one value carried, not two.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;      // colour times intensity
        uniform vec3 ambient;
        uniform vec3 skyColor;
        out vec4 fragLit;           // what ambient light and glow give (and the sun, without shadows), and the alpha
        #ifdef SHADOWS
        out vec3 fragSun;           // what the sun adds where nothing shadows it
        #endif
        #if FOG != 0
        uniform vec4 fogParams;     // mode (-1 off, 0 linear, 1 exp, 2 exp squared), start, end, density
        out float fragFog;          // linear: the unclamped share of the surface's own colour; else density times depth
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform vec4 shadowParams;  // normal offset (world units), strength, one texel (of the map's side), depth bias
        out vec3 fragShadow;        // the point in the sun's depth map, 0..1
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            float ndl = max(dot(n, sunDir), 0.0);
            // A touch of sky on faces turned up and less on faces turned down, so shaded sides are not flat.
            float up = n.y * 0.5 + 0.5;
            vec3 amb = ambient * (0.75 + 0.25 * up) + skyColor * 0.08 * max(n.y, 0.0);
            #ifdef SHADOWS
            fragLit = vec4(base.rgb * amb + emission, base.a);
            fragSun = base.rgb * sunColor * ndl;
            fragShadow = (lightVP * vec4(world.xyz + n * shadowParams.x, 1.0)).xyz * 0.5 + 0.5;
            #else
            fragLit = vec4(base.rgb * amb + emission + base.rgb * sunColor * ndl, base.a);
            #endif
            gl_Position = viewProj * world;
            // Fog by depth along the view (clip w), which the far plane cuts by too, so the fog closes in on it
            // evenly across the picture.
            #if FOG == 1
            fragFog = (fogParams.z - gl_Position.w) / max(fogParams.z - fogParams.y, 0.001);
            #elif FOG != 0
            fragFog = fogParams.w * gl_Position.w;
            #endif
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragLit;
        uniform vec3 fogColor;
        #if FOG != 0
        in float fragFog;
        #endif
        out vec4 finalColor;

        // Shadows, their lookups and the fog's kind are programs of their own: a software rasterizer runs
        // both sides of a branch for every pixel, so what a pixel would skip still costs it. For the same
        // reason nothing below branches; the tests are folded into the blend.
        #ifdef SHADOWS
        in vec3 fragSun;
        in vec3 fragShadow;
        uniform int shadowOn;
        uniform vec4 shadowParams;

        #ifdef DEPTH_COMPARE
        // The GPU compares and blends the four nearest texels of each lookup.
        uniform sampler2DShadow shadowMap;
        float shadowTap(vec2 uv, float z) { return textureLod(shadowMap, vec3(uv, z), 0.0); }
        #else
        uniform sampler2D shadowMap;
        float shadowTap(vec2 uv, float z) { return z <= textureLod(shadowMap, uv, 0.0).r ? 1.0 : 0.0; }
        #endif

        float sunVisibility()
        {
            vec3 s = fragShadow;
            float z = s.z - shadowParams.w;
            #if SHADOW_TAPS == 4
            // Four lookups on a turned square soften the edge over about three texels.
            vec2 t = vec2(shadowParams.z);
            float lit = 0.25 * (shadowTap(s.xy + vec2(-0.7, -0.3) * t, z) + shadowTap(s.xy + vec2(0.3, -0.7) * t, z)
                              + shadowTap(s.xy + vec2(0.7, 0.3) * t, z) + shadowTap(s.xy + vec2(-0.3, 0.7) * t, z));
            #else
            float lit = shadowTap(s.xy, z);
            #endif
            // Fade out towards the border of the map so shadows do not end on a hard line; outside the map
            // and beyond its far side the sun is not hidden at all.
            vec2 edge = abs(s.xy - 0.5) * 2.0;
            float fade = max(smoothstep(0.8, 1.0, max(edge.x, edge.y)), step(1.0, s.z));
            return mix(1.0 - shadowParams.y * (1.0 - lit), 1.0, fade);
        }
        #endif

        void main()
        {
            vec3 col = fragLit.rgb;
            #ifdef SHADOWS
            col += fragSun * mix(1.0, sunVisibility(), float(shadowOn));
            #endif
            #if FOG == 1
            col = mix(fogColor, col, clamp(fragFog, 0.0, 1.0));
            #elif FOG == 2
            col = mix(fogColor, col, exp(-fragFog));
            #elif FOG == 3
            col = mix(fogColor, col, exp(-fragFog * fragFog));
            #endif
            finalColor = vec4(col, fragLit.a);
        }
        """;

    /// <summary>
    /// The lit program for a kind of fog (0 none, 1 linear, 2 exponential, 3 squared), with no shadows
    /// (<paramref name="shadowTaps"/> 0) or with one or four lookups of the shadow map a pixel.
    /// </summary>
    public static (string vertex, string fragment) Lit(int shadowTaps, bool depthCompare, int fog)
    {
        bool shadows = shadowTaps > 0;
        var defines = $"#define FOG {fog}\n" + (shadows ? $"#define SHADOWS\n#define SHADOW_TAPS {(shadowTaps >= 4 ? 4 : 1)}\n" : "")
            + (shadows && depthCompare ? "#define DEPTH_COMPARE\n" : "");
        string With(string src) => src.Replace("#version 330\n", "#version 330\n" + defines);
        return (With(LitVertex), With(LitFragment));
    }

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 viewProj;
        uniform mat4 matModel;
        void main() { gl_Position = viewProj * matModel * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
