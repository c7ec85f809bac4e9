namespace Kerbside.Engine;

/// <summary>The game's two GLSL programs: the lit surface pass and the sun's depth pass.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDir;        // towards the sun
        uniform vec3 sunColor;      // colour times intensity
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;     // mode (-1 off, 0 linear, 1 exp, 2 exp squared), start, end, density
        uniform int shadowOn;
        uniform sampler2D texture1; // the sun's depth map
        uniform mat4 lightVP;
        uniform vec4 shadowParams;  // normal offset (world units), strength, filter radius (texels), depth bias
        out vec4 finalColor;

        float sunVisibility(vec3 n)
        {
            vec4 lc = lightVP * vec4(fragPosition + n * shadowParams.x, 1.0);
            vec3 s = lc.xyz / lc.w * 0.5 + 0.5;
            if (s.z > 1.0) return 1.0;
            vec2 edge = abs(s.xy - 0.5) * 2.0;
            float border = max(edge.x, edge.y);
            if (border >= 1.0) return 1.0;
            int r = int(shadowParams.z);
            vec2 texel = 1.0 / vec2(textureSize(texture1, 0));
            float lit = 0.0;
            float taps = 0.0;
            for (int y = -r; y <= r; y++)
                for (int x = -r; x <= r; x++)
                {
                    float d = texture(texture1, s.xy + vec2(x, y) * texel).r;
                    lit += (s.z - shadowParams.w <= d) ? 1.0 : 0.0;
                    taps += 1.0;
                }
            lit /= taps;
            // Fade out towards the border of the map so shadows do not end on a hard line.
            float fade = smoothstep(0.8, 1.0, border);
            return mix(1.0 - shadowParams.y * (1.0 - lit), 1.0, fade);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = fragColor * colDiffuse;
            float ndl = max(dot(n, sunDir), 0.0);
            float vis = (shadowOn == 1 && ndl > 0.0) ? sunVisibility(n) : 1.0;
            // A touch of sky on faces turned up and less on faces turned down, so shaded sides are not flat.
            float up = n.y * 0.5 + 0.5;
            vec3 amb = ambient * (0.75 + 0.25 * up) + skyColor * 0.08 * max(n.y, 0.0);
            vec3 col = base.rgb * (amb + sunColor * ndl * vis) + emission;
            if (fogParams.x >= 0.0)
            {
                float dist = length(fragPosition - viewPos);
                float f;
                if (fogParams.x < 0.5) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (fogParams.x < 1.5) f = exp(-fogParams.w * dist);
                else { float k = fogParams.w * dist; f = exp(-k * k); }
                col = mix(fogColor, col, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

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
