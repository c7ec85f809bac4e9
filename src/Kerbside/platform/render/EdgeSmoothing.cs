using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Anti-aliasing by a pass over the finished 3D picture: the scene is drawn into a texture of the window's
/// size, then copied to the window through a shader that finds edges by their change in brightness and
/// blends a little along them. It costs one full-window pass, where multisampling costs every pixel of
/// every object four times over, which a software or weak GPU cannot afford. The interface is drawn after
/// it, crisp. Used when <see cref="QualitySettings.antiAliasing"/> is 1.
/// <para>
/// The blend's four filtered reads are most of the pass's cost, and a software rasterizer pays them on
/// every pixel whatever the shader's branches say, though most of a low-poly picture is flat. So the copy
/// is split in two: a first pass copies every pixel and marks, in the window's depth, those on an edge; the
/// second runs the whole shader where the depth test lets it, and the rasterizer skips the flat blocks
/// before shading them. The picture is the one a single pass gives, pixel for pixel.
/// </para>
/// </summary>
internal static class EdgeSmoothing
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // The four diagonal neighbours, read whole (no filtering): an edge shows as a change in brightness.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 c = texelFetch(texture0, p, 0).rgb;
            float m = luma(c);
            float a = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float b = luma(texelFetch(texture0, clamp(p + ivec2( 1, -1), ivec2(0), last), 0).rgb);
            float d = luma(texelFetch(texture0, clamp(p + ivec2(-1,  1), ivec2(0), last), 0).rgb);
            float e = luma(texelFetch(texture0, clamp(p + ivec2( 1,  1), ivec2(0), last), 0).rgb);
            float lo = min(m, min(min(a, b), min(d, e)));
            float hi = max(m, max(max(a, b), max(d, e)));
            finalColor = vec4(c, 1.0);
            #ifdef MARK
            // The copy, with edges marked nearest (0) and flat pixels farthest (1) for the blending pass's depth test.
            gl_FragDepth = 1.0 - step(max(0.03, hi * 0.1), hi - lo);
            return;
            #endif
            // Flat areas keep their own colour; most of a low-poly picture is flat.
            if (hi - lo < max(0.03, hi * 0.1)) return;
            // The blend runs along the edge, at right angles to the steepest change.
            vec2 dir = vec2((a + b) - (d + e), (a + d) - (b + e));
            float soften = max((a + b + d + e) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + soften), vec2(-8.0), vec2(8.0)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float w = luma(wide);
            finalColor = vec4((w < lo || w > hi) ? near : wide, 1.0);
        }
        """;

    static RL.RenderTexture2D _target;
    static RL.Shader _shader, _mark;
    static int _locTexel, _locMarkTexel;
    static bool _loaded, _failed;

    /// <summary>The framebuffer the 3D picture is being drawn into (0: the window itself).</summary>
    internal static uint target { get; private set; }

    /// <summary>Starts the 3D picture: into the smoothing texture when smoothing is on, else straight to the window.</summary>
    internal static void Begin(int width, int height)
    {
        target = 0;
        // Smoothing is for 3D edges: with nothing solid to draw there is nothing to smooth.
        if (QualitySettings.antiAliasing != 1 || _failed || width <= 0 || height <= 0 || MeshRenderer.active.Count == 0) return;
        if (!_loaded && !Load()) return;
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
            _target = RL.Raylib.LoadRenderTexture(width, height);
            RL.Raylib.SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
        }
        RL.Raylib.BeginTextureMode(_target);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        target = _target.Id;
    }

    /// <summary>Ends the 3D picture: copies the texture to the window through the smoothing shader.</summary>
    internal static unsafe void End(int width, int height)
    {
        if (target == 0) return;
        RL.Raylib.EndTextureMode();
        target = 0;
        var texel = new Vector2(1f / width, 1f / height);
        RL.Raylib.SetShaderValue(_shader, _locTexel, &texel, RL.ShaderUniformDataType.Vec2);
        // The picture covers the whole window: written as it is, not blended over what was there.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        if (split && _mark.Id != 0)
        {
            RL.Raylib.SetShaderValue(_mark, _locMarkTexel, &texel, RL.ShaderUniformDataType.Vec2);
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            GlDirect.DepthFunc(GlDirect.Always);
            Copy(_mark, width, height);
            // Only where the mark is nearer than the quad: the edges. The quad itself writes no depth.
            GlDirect.DepthFunc(GlDirect.Greater);
            RL.Rlgl.DisableDepthMask();
            Copy(_shader, width, height);
            RL.Rlgl.EnableDepthMask();
            GlDirect.DepthFunc(GlDirect.LessEqual);
            RL.Rlgl.DisableDepthTest();
        }
        else Copy(_shader, width, height);
        RL.Rlgl.EnableColorBlend();
    }

    /// <summary>Whether the copy runs as the two passes above (else one pass blends everywhere); tests compare the two.</summary>
    internal static bool split = true;

    static void Copy(RL.Shader shader, int width, int height)
    {
        RL.Raylib.BeginShaderMode(shader);
        // Render textures come out upside down in raylib's 2D space: a negative height turns them over.
        RL.Raylib.DrawTextureRec(_target.Texture, new RL.Rectangle(0, 0, width, -height), Vector2.Zero, new RL.Color(255, 255, 255, 255));
        RL.Raylib.EndShaderMode();
    }

    static bool Load()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(null, Fragment);
        if (_shader.Id == 0 || _shader.Id == RL.Rlgl.GetShaderIdDefault())
        {
            Debug.LogWarning("The edge smoothing shader did not compile; edges stay as drawn.");
            _failed = true;
            return false;
        }
        _locTexel = RL.Raylib.GetShaderLocation(_shader, "texel");
        // Without a depth function to set, or a program for the marks, the single pass does it all.
        if (GlDirect.canSetDepthFunc)
        {
            _mark = RL.Raylib.LoadShaderFromMemory(null, Fragment.Replace("#version 330\n", "#version 330\n#define MARK\n"));
            if (_mark.Id == RL.Rlgl.GetShaderIdDefault()) _mark = default;
            else if (_mark.Id != 0) _locMarkTexel = RL.Raylib.GetShaderLocation(_mark, "texel");
        }
        _loaded = true;
        return true;
    }

    /// <summary>Frees the texture and shader; called before the window closes.</summary>
    internal static void Close()
    {
        if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_loaded) RL.Raylib.UnloadShader(_shader);
        if (_mark.Id != 0) RL.Raylib.UnloadShader(_mark);
        _mark = default;
        _loaded = _failed = false;
        target = 0;
    }
}
