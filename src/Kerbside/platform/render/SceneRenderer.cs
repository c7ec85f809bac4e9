using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Draws the 3D scene with raylib: the sun's shadow map, then every camera's view (sky, solid
/// things, see-through things). The engine's space is left-handed (+Z forward); GL's clip space is
/// too, so cameras hand GL their own matrices and only the face culling is turned round (faces
/// wind clockwise here). Nothing here touches raylib until a window has been opened.
/// </summary>
internal static unsafe class SceneRenderer
{
    const int CullFront = 0, CullBack = 1; // raylib's names for glCullFace(GL_FRONT / GL_BACK)

    static bool _open, _loaded, _failed;
    static RL.Shader _lit, _depth;
    static RL.Material _litMat, _depthMat;
    static int _locSunDir, _locSunColor, _locAmbient, _locSky, _locViewPos, _locFogColor, _locFogParams,
        _locShadowOn, _locLightVP, _locShadowParams, _locEmission;
    static uint _shadowFbo, _shadowTex;
    static int _shadowSize;
    static bool _shadowReady;
    static SunView _sun;
    static readonly HashSet<Mesh> _uploaded = new();
    static readonly List<Mesh> _release = new();
    static readonly List<(MeshRenderer r, Mesh m, float d)> _transparent = new();
    static readonly HashSet<string> _reported = new();
    // Last values sent, so a frame of many objects does not resend the same uniform.
    static Vector3 _lastEmission = new(-1);
    static int _lastShadowOn = -1;

    /// <summary>Objects drawn in the last frame, over all cameras (diagnostics and benchmarks).</summary>
    internal static int drawnLastFrame { get; private set; }

    /// <summary>The window host says a GL context exists from now on.</summary>
    internal static void Open() { _open = true; _failed = false; }

    /// <summary>Frees every GPU resource; called before the window closes.</summary>
    internal static void Close()
    {
        if (!_open) return;
        foreach (var m in _uploaded) { m.gpu?.Unload(); m.gpu = null; }
        _uploaded.Clear();
        _release.Clear();
        FreeShadowMap();
        if (_loaded)
        {
            _litMat.Maps[1].Texture = default;
            RL.Raylib.UnloadMaterial(_litMat);
            RL.Raylib.UnloadMaterial(_depthMat);
            _loaded = false;
        }
        _open = false;
    }

    /// <summary>A mesh filter let go of a mesh; with no holders left its GPU copy goes at the next frame.</summary>
    internal static void Release(Mesh m)
    {
        if (--m.users > 0) return;
        m.users = 0;
        if (m.gpu != null) _release.Add(m);
    }

    public static void Render(int width, int height)
    {
        if (!_open || _failed) return;
        try { RenderFrame(width, height); }
        catch (Exception e)
        {
            if (_reported.Add(e.Message)) Debug.LogError("Rendering failed: " + e);
        }
    }

    static void RenderFrame(int width, int height)
    {
        FreeReleased();
        if (!_loaded && !Load()) return;
        drawnLastFrame = 0;
        var cams = Camera.allCameras;
        if (cams.Count == 0) return;

        var sun = Light.sun;
        bool shadows = sun != null && sun.shadows != LightShadows.None && sun.intensity > 0f && QualitySettings.shadowsOn;
        _shadowReady = shadows && RenderShadowMap(Camera.main ?? cams[0], sun!);
        SetFrameUniforms(sun);
        for (int i = 0; i < cams.Count; i++) DrawCamera(cams[i], width, height);
    }

    // ---- resources ---------------------------------------------------------------------------

    static bool Load()
    {
        _lit = RL.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        uint fallback = RL.Rlgl.GetShaderIdDefault();
        if (_lit.Id == 0 || _lit.Id == fallback || _depth.Id == 0 || _depth.Id == fallback)
        {
            Debug.LogError("The scene shaders did not compile; the 3D view stays empty.");
            _failed = true;
            return false;
        }
        _locSunDir = Loc("sunDir"); _locSunColor = Loc("sunColor"); _locAmbient = Loc("ambient");
        _locSky = Loc("skyColor"); _locViewPos = Loc("viewPos"); _locFogColor = Loc("fogColor");
        _locFogParams = Loc("fogParams"); _locShadowOn = Loc("shadowOn"); _locLightVP = Loc("lightVP");
        _locShadowParams = Loc("shadowParams"); _locEmission = Loc("emission");
        _litMat = RL.Raylib.LoadMaterialDefault();
        _litMat.Shader = _lit;
        _depthMat = RL.Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _lastEmission = new(-1);
        _lastShadowOn = -1;
        _loaded = true;
        return true;
    }

    static int Loc(string name) => RL.Raylib.GetShaderLocation(_lit, name);

    static void FreeReleased()
    {
        foreach (var m in _release)
        {
            if (m.users > 0 || m.gpu == null) continue;
            m.gpu.Unload();
            m.gpu = null;
            _uploaded.Remove(m);
        }
        _release.Clear();
    }

    static GpuMesh? Gpu(Mesh m)
    {
        if (m.gpu != null && m.gpu.version == m.version) return m.gpu;
        if (m.gpu != null) { m.gpu.Unload(); m.gpu = null; }
        if (m.vertexCount == 0 || !m.CheckDrawable()) return null;
        m.gpu = GpuMesh.Upload(m);
        _uploaded.Add(m);
        return m.gpu;
    }

    static bool EnsureShadowMap(int size)
    {
        if (_shadowSize == size && _shadowFbo != 0) return true;
        FreeShadowMap();
        _shadowFbo = RL.Rlgl.LoadFramebuffer();
        _shadowTex = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (_shadowFbo == 0 || _shadowTex == 0 || !RL.Rlgl.FramebufferComplete(_shadowFbo))
        {
            Debug.LogWarning("Shadow map could not be made; shadows are off.");
            FreeShadowMap();
            QualitySettings.shadows = ShadowQuality.Disable;
            return false;
        }
        _shadowSize = size;
        _litMat.Maps[1].Texture = new RL.Texture2D { Id = _shadowTex, Width = size, Height = size, Mipmaps = 1 };
        return true;
    }

    static void FreeShadowMap()
    {
        if (_shadowTex != 0) RL.Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) RL.Rlgl.UnloadFramebuffer(_shadowFbo);
        _shadowTex = _shadowFbo = 0;
        _shadowSize = 0;
        if (_loaded) _litMat.Maps[1].Texture = default;
    }

    // ---- the sun's shadow map ----------------------------------------------------------------

    /// <summary>
    /// Renders depth from an orthographic camera looking along the sun, over a square that follows
    /// the viewer: most of it ahead of the camera, snapped to whole texels so edges do not crawl.
    /// </summary>
    static bool RenderShadowMap(Camera viewer, Light sun)
    {
        int size = QualitySettings.shadowMapSize;
        if (size <= 0 || !EnsureShadowMap(size)) return false;

        _sun = SunView.For(viewer, sun.direction, size);
        var frustum = new Frustum(_sun.viewProj);

        RL.Rlgl.DrawRenderBatchActive();
        var savedProj = RL.Rlgl.GetMatrixProjection();
        var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.EnableFramebuffer(_shadowFbo);
        RL.Rlgl.Viewport(0, 0, size, size);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_sun.proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_sun.view));
        RL.Rlgl.EnableDepthTest();
        // Only back faces go in: lit faces then never shadow themselves.
        RL.Rlgl.SetCullFace(CullBack);
        var renderers = MeshRenderer.active;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows) continue;
            var mesh = r.mesh;
            if (mesh == null || !frustum.Intersects(r.bounds)) continue;
            var gpu = Gpu(mesh);
            if (gpu == null) continue;
            var world = r.transform.localToWorldMatrix;
            bool mirrored = world.GetDeterminant() < 0;
            if (mirrored) RL.Rlgl.SetCullFace(CullFront);
            var m = Matrix4x4.Transpose(world);
            foreach (var part in gpu.parts) RL.Raylib.DrawMesh(part, _depthMat, m);
            if (mirrored) RL.Rlgl.SetCullFace(CullBack);
        }
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProj);
        RL.Rlgl.SetMatrixModelView(savedView);
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        return true;
    }

    // ---- per-frame state ---------------------------------------------------------------------

    static void SetFrameUniforms(Light? sun)
    {
        var dir = sun != null ? -sun.direction.SafeNormalize() : Vector3.UnitY;
        var sc = sun != null ? sun.color * sun.intensity : Color.black;
        SetVec3(_locSunDir, dir);
        SetVec3(_locSunColor, new Vector3(sc.r, sc.g, sc.b));
        var a = RenderSettings.ambientLight;
        SetVec3(_locAmbient, new Vector3(a.r, a.g, a.b));
        var sky = RenderSettings.skyboxTopColor;
        SetVec3(_locSky, new Vector3(sky.r, sky.g, sky.b));
        var fc = RenderSettings.fogColor;
        SetVec3(_locFogColor, new Vector3(fc.r, fc.g, fc.b));
        float mode = !RenderSettings.fog ? -1f : (float)RenderSettings.fogMode;
        var fog = new Vector4(mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        RL.Raylib.SetShaderValue(_lit, _locFogParams, fog, RL.ShaderUniformDataType.Vec4);
        if (_shadowReady)
        {
            RL.Raylib.SetShaderValueMatrix(_lit, _locLightVP, Matrix4x4.Transpose(_sun.viewProj));
            float texelWorld = 2f * _sun.halfSize / _shadowSize;
            var sp = new Vector4(texelWorld * 1.5f, Mathf.Clamp01(sun!.shadowStrength),
                sun.shadows == LightShadows.Hard ? 0 : QualitySettings.shadowFilterRadius, 0.00015f);
            RL.Raylib.SetShaderValue(_lit, _locShadowParams, sp, RL.ShaderUniformDataType.Vec4);
        }
    }

    static void SetVec3(int loc, Vector3 v) => RL.Raylib.SetShaderValue(_lit, loc, v, RL.ShaderUniformDataType.Vec3);

    // ---- one camera ----------------------------------------------------------------------------

    static void DrawCamera(Camera cam, int width, int height)
    {
        var pr = cam.pixelRect;
        int x = (int)MathF.Round(pr.x), y = (int)MathF.Round(pr.y);
        int w = (int)MathF.Round(pr.x + pr.width) - x, h = (int)MathF.Round(pr.y + pr.height) - y;
        if (w <= 0 || h <= 0) return;

        float far = MathF.Min(cam.farClipPlane, QualitySettings.drawDistance);
        var view = cam.worldToCameraMatrix;
        var proj = Camera.Perspective(cam.fieldOfView, (float)w / h, cam.nearClipPlane, far);

        RL.Raylib.BeginScissorMode(x, y, w, h);
        Clear(cam, view, x, y, w, h);

        RL.Rlgl.DrawRenderBatchActive();
        var savedProj = RL.Rlgl.GetMatrixProjection();
        var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.Viewport(x, height - (y + h), w, h);
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.SetCullFace(CullFront);
        SetVec3(_locViewPos, cam.transform.position);

        var frustum = new Frustum(view * proj);
        var eye = cam.transform.position;
        var renderers = MeshRenderer.active;
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null || !frustum.Intersects(r.bounds)) continue;
            if (r.material.transparent)
            {
                _transparent.Add((r, mesh, Vector3.DistanceSquared(eye, r.bounds.center)));
                continue;
            }
            Draw(r, mesh);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.d.CompareTo(a.d));
            RL.Rlgl.DisableDepthMask();
            foreach (var (r, m, _) in _transparent) Draw(r, m);
            RL.Rlgl.EnableDepthMask();
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(CullBack);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProj);
        RL.Rlgl.SetMatrixModelView(savedView);
        RL.Rlgl.Viewport(0, 0, width, height);
        RL.Raylib.EndScissorMode();
    }

    static void Draw(MeshRenderer r, Mesh mesh)
    {
        var gpu = Gpu(mesh);
        if (gpu == null) return;
        var mat = r.material;
        var e = new Vector3(mat.emission.r, mat.emission.g, mat.emission.b);
        if (e != _lastEmission) { SetVec3(_locEmission, e); _lastEmission = e; }
        int shadowOn = _shadowReady && r.receiveShadows ? 1 : 0;
        if (shadowOn != _lastShadowOn)
        {
            RL.Raylib.SetShaderValue(_lit, _locShadowOn, shadowOn, RL.ShaderUniformDataType.Int);
            _lastShadowOn = shadowOn;
        }
        _litMat.Maps[0].Color = ToRl(mat.color);
        var world = r.transform.localToWorldMatrix;
        bool mirrored = world.GetDeterminant() < 0;
        if (mirrored) RL.Rlgl.SetCullFace(CullBack);
        var m = Matrix4x4.Transpose(world);
        foreach (var part in gpu.parts) RL.Raylib.DrawMesh(part, _litMat, m);
        if (mirrored) RL.Rlgl.SetCullFace(CullFront);
        drawnLastFrame++;
    }

    /// <summary>Clears the camera's rectangle as it asks, painting the gradient sky for Skybox.</summary>
    static void Clear(Camera cam, in Matrix4x4 view, int x, int y, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                RL.Rlgl.ColorMask(false, false, false, false);
                RL.Rlgl.ClearScreenBuffers();
                RL.Rlgl.ColorMask(true, true, true, true);
                return;
            case CameraClearFlags.SolidColor:
                RL.Raylib.ClearBackground(ToRl(cam.backgroundColor));
                return;
        }
        var top = ToRl(RenderSettings.skyboxTopColor);
        var bottom = ToRl(RenderSettings.skyboxBottomColor);
        RL.Raylib.ClearBackground(bottom);
        float horizon = HorizonRow(cam, view, y, h);
        int band = (int)(h * 0.9f);
        int hy = (int)horizon;
        if (hy - band > y) RL.Raylib.DrawRectangle(x, y, w, hy - band - y, top);
        RL.Raylib.DrawRectangleGradientV(x, hy - band, w, band, top, bottom);
    }

    /// <summary>Window row of the horizon for this camera (above or below the rectangle when looking steeply).</summary>
    internal static float HorizonRow(Camera cam, in Matrix4x4 view, int y, int h)
    {
        var fwd = cam.transform.forward;
        var flat = fwd.WithY(0);
        if (flat.LengthSquared() < 1e-8f) return fwd.Y < 0 ? y - 4f * h : y + 5f * h;
        var v = Vector3.TransformNormal(Vector3.Normalize(flat), view);
        if (v.Z < 1e-4f) return fwd.Y < 0 ? y - 4f * h : y + 5f * h;
        float f = 1f / MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float ndcY = f * v.Y / v.Z;
        return y + (0.5f - ndcY * 0.5f) * h;
    }

    internal static RL.Color ToRl(Color c) => new(GpuMesh.Byte(c.r), GpuMesh.Byte(c.g), GpuMesh.Byte(c.b), GpuMesh.Byte(c.a));
}

/// <summary>The sun's depth camera for one viewer: an orthographic box along the sun (pure math).</summary>
internal readonly record struct SunView(Matrix4x4 view, Matrix4x4 proj, float halfSize)
{
    /// <summary>Room behind the covered square for tall casters, and beyond it for what they fall on.</summary>
    const float Back = 200f, Beyond = 150f;

    public Matrix4x4 viewProj => view * proj;

    /// <summary>
    /// A square that follows the viewer, most of it ahead, reaching the quality's shadow distance,
    /// with its centre snapped to whole texels in the light's axes so that edges do not crawl as it moves.
    /// </summary>
    public static SunView For(Camera viewer, Vector3 sunDirection, int mapSize)
    {
        float reach = MathF.Min(QualitySettings.shadowDistance, viewer.farClipPlane);
        float half = MathF.Max(reach * 0.6f, 1f);
        var t = viewer.transform;
        var focus = t.position + t.forward.WithY(0).SafeNormalize() * (reach * 0.4f);

        var dir = sunDirection.SafeNormalize();
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        var rot = Rotation.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var local = Vector3.Transform(focus, Quaternion.Inverse(rot));
        float texel = 2f * half / Math.Max(mapSize, 1);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        focus = Vector3.Transform(local, rot);

        var eye = focus - dir * Back;
        var view = Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var v) ? v : Matrix4x4.Identity;
        return new SunView(view, Camera.Orthographic(half, half, 1f, Back + Beyond), half);
    }
}
