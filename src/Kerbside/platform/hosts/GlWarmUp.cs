using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// GL work the first frames would otherwise pay for, done while the main thread waits for the first
/// scene's build. A software driver turns each new kind of operation into machine code the first time it
/// runs: the first mipmapped texture alone cost over 100 ms of the first drawn frame. Each step runs only
/// while the build is still going, so a scene that is ready when the window is waits for none of them.
/// Touches GL and nothing of the engine's state, so it is safe beside the build.
/// </summary>
internal static class GlWarmUp
{
    static readonly Action[] Steps = { MipmappedTexture, ScenePrograms, UiDraw.WhileWaiting };

    /// <summary>Runs the steps in turn until they are done or <paramref name="build"/> has finished.</summary>
    public static int WhileWaiting(Task build)
    {
        int done = 0;
        while (done < Steps.Length && !build.IsCompleted) Steps[done++]();
        return done;
    }

    /// <summary>A small texture through the same calls the interface's pictures take: upload, mipmaps, filtering.</summary>
    static unsafe void MipmappedTexture()
    {
        const int Side = 64; // several mip levels, as the interface's pictures have
        var pixels = new uint[Side * Side];
        Array.Fill(pixels, 0xFFFFFFFFu);
        RL.Texture2D tex;
        fixed (uint* data = pixels)
            tex = RL.Raylib.LoadTextureFromImage(new RL.Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 });
        if (tex.Id == 0) return;
        RL.Raylib.GenTextureMipmaps(ref tex);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        RL.Raylib.UnloadTexture(tex);
    }

    /// <summary>
    /// The scene's programs, compiled and linked, each drawing a triangle of no size in the states the
    /// renderer draws with (the sun's depth-only map and its copy; solid, then see-through into the window).
    /// The driver readies its compiler, and the code for each program and state, the first time they meet,
    /// which otherwise lands in the first 3D frame. Nothing is seen (the triangle's corners are one point)
    /// and everything made is freed; what the driver learnt stays. Reads the graphics level, nothing else.
    /// </summary>
    static unsafe void ScenePrograms()
    {
        // The level's fog is linear; the shadowed program is made even when shadows are off, as the renderer does.
        const int LinearFog = 1;
        var tri = new Mesh("warm-up", new Vector3[3], new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }, new[] { 0, 1, 2 }, (Color32[]?)null);
        var gpu = GpuMesh.Upload(GpuMesh.PrepareNow(tri));
        uint map = GlDirect.CreateShadowDepth(16);
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (map != 0) RL.Rlgl.FramebufferAttach(fbo, map, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableColorBlend();

        var depth = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.Viewport(0, 0, 16, 16);
        DrawWith(depth, gpu);
        // The map is copied from its still layer each frame: the driver's copy has programs of its own.
        uint still = GlDirect.CreateShadowDepth(16), stillFbo = RL.Rlgl.LoadFramebuffer();
        if (still != 0)
        {
            RL.Rlgl.FramebufferAttach(stillFbo, still, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
            GlDirect.BeginDepthCopy(stillFbo, fbo);
            GlDirect.CopyDepth(0, 0, 16, 16);
        }
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.UnloadFramebuffer(stillFbo);
        if (still != 0) RL.Rlgl.UnloadTexture(still);
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

        foreach (int taps in new[] { 0, QualitySettings.shadowTaps })
        {
            var (vs, fs) = Shaders.Lit(taps, map != 0, LinearFog);
            var lit = RL.Raylib.LoadShaderFromMemory(vs, fs);
            if (taps > 0 && map != 0)
            {
                int unit = 1;
                RL.Rlgl.ActiveTextureSlot(unit);
                RL.Rlgl.EnableTexture(map);
                RL.Rlgl.ActiveTextureSlot(0);
                RL.Rlgl.EnableShader(lit.Id);
                RL.Rlgl.SetUniform(RL.Raylib.GetShaderLocation(lit, "shadowMap"), &unit, (int)RL.ShaderUniformDataType.Int, 1);
            }
            RL.Rlgl.DisableColorBlend();
            DrawWith(lit, gpu);
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.DisableDepthMask();
            DrawWith(lit, gpu);
            RL.Rlgl.EnableDepthMask();
            if (lit.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(lit);
        }

        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.DisableDepthTest();
        if (depth.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(depth);
        RL.Rlgl.UnloadFramebuffer(fbo);
        if (map != 0) RL.Rlgl.UnloadTexture(map);
        gpu.Unload();
        // Handed to the driver now, so its work is done here and not in the first frame.
        GlDirect.Flush();
    }

    static unsafe void DrawWith(RL.Shader shader, GpuMesh gpu)
    {
        // A program that failed to build is raylib's default one: the renderer will say so, not this.
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault()) return;
        RL.Rlgl.EnableShader(shader.Id);
        foreach (var part in gpu.parts)
        {
            RL.Rlgl.EnableVertexArray(part.vao);
            RL.Rlgl.DrawVertexArrayElements(0, part.indexCount, null);
        }
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
    }
}
