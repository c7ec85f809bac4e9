using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Draws the 3D scene with raylib's GL layer: the sun's shadow map, then every camera's view (sky,
/// solid things, see-through things). The engine's space is left-handed (+Z forward) and so is GL's
/// clip space, so cameras hand GL their own matrices and only face culling is turned round (faces
/// wind clockwise here). Each pass binds its program and the shadow map once; an object then costs
/// its two matrices, its colour and one draw per 16-bit piece. Nothing here touches raylib until a
/// window has been opened.
/// </summary>
internal static unsafe class SceneRenderer
{
    const int CullFront = 0, CullBack = 1; // raylib's names for glCullFace(GL_FRONT / GL_BACK)
    const int ShadowUnit = 1;

    static bool _open, _loaded, _failed;
    static RL.Shader _lit, _depth;
    static int _locViewProj, _locModel, _locNormal, _locColor, _locEmission, _locSunDir, _locSunColor, _locAmbient,
        _locSky, _locViewPos, _locFogColor, _locFogParams, _locShadowOn, _locShadowMap, _locLightVP, _locShadowParams,
        _locDepthViewProj, _locDepthModel, _attrColor;
    static uint _shadowFbo, _shadowTex;
    static int _shadowSize;
    static bool _shadowReady;
    static SunView _sun;
    static readonly HashSet<Mesh> _uploaded = new();
    static readonly List<Mesh> _release = new();
    static readonly List<(MeshRenderer r, Mesh m, float d)> _transparent = new();
    static readonly HashSet<string> _reported = new();
    // Last values sent within a pass, so many objects alike do not resend them.
    static Vector3 _lastEmission;
    static int _lastShadowOn;
    static int _cull = -1;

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
            RL.Raylib.UnloadShader(_lit);
            RL.Raylib.UnloadShader(_depth);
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
        _shadowReady = shadows && RenderShadowMap(Camera.main ?? cams[0], sun!, width, height);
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
        _locViewProj = Loc("viewProj"); _locModel = Loc("matModel"); _locNormal = Loc("matNormal");
        _locColor = Loc("colDiffuse"); _locEmission = Loc("emission"); _locSunDir = Loc("sunDir");
        _locSunColor = Loc("sunColor"); _locAmbient = Loc("ambient"); _locSky = Loc("skyColor");
        _locViewPos = Loc("viewPos"); _locFogColor = Loc("fogColor"); _locFogParams = Loc("fogParams");
        _locShadowOn = Loc("shadowOn"); _locShadowMap = Loc("texture1"); _locLightVP = Loc("lightVP");
        _locShadowParams = Loc("shadowParams");
        _attrColor = RL.Raylib.GetShaderLocationAttrib(_lit, "vertexColor");
        _locDepthViewProj = RL.Raylib.GetShaderLocation(_depth, "viewProj");
        _locDepthModel = RL.Raylib.GetShaderLocation(_depth, "matModel");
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
        return true;
    }

    static void FreeShadowMap()
    {
        if (_shadowTex != 0) RL.Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) RL.Rlgl.UnloadFramebuffer(_shadowFbo);
        _shadowTex = _shadowFbo = 0;
        _shadowSize = 0;
    }

    // ---- the sun's shadow map ----------------------------------------------------------------

    /// <summary>Renders depth from an orthographic camera looking along the sun (see <see cref="SunView"/>).</summary>
    static bool RenderShadowMap(Camera viewer, Light sun, int width, int height)
    {
        int size = QualitySettings.shadowMapSize;
        if (size <= 0) return false;
        _sun = SunView.For(viewer, sun.direction, size);
        var frustum = new Frustum(_sun.viewProj);
        var renderers = MeshRenderer.active;
        bool any = false;
        for (int i = 0; i < renderers.Count && !any; i++) any = Casts(renderers[i], frustum, out _);
        if (!any || !EnsureShadowMap(size)) return false; // nothing to cast: no pass, no shadow lookups

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(_shadowFbo);
        RL.Rlgl.Viewport(0, 0, size, size);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.EnableDepthTest();
        // Only back faces go in: lit faces then never shadow themselves.
        SetCull(CullBack, force: true);
        RL.Rlgl.EnableShader(_depth.Id);
        RL.Rlgl.SetUniformMatrix(_locDepthViewProj, Matrix4x4.Transpose(_sun.viewProj));
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Casts(r, frustum, out var mesh)) continue;
            var gpu = Gpu(mesh!);
            if (gpu == null) continue;
            var world = r.transform.localToWorldMatrix;
            SetCull(world.GetDeterminant() < 0 ? CullFront : CullBack);
            RL.Rlgl.SetUniformMatrix(_locDepthModel, Matrix4x4.Transpose(world));
            DrawParts(gpu);
        }
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.DisableDepthTest();
        SetCull(CullBack);
        RL.Rlgl.Viewport(0, 0, width, height);
        return true;
    }

    static bool Casts(MeshRenderer r, in Frustum light, out Mesh? mesh)
    {
        mesh = null;
        if (!r.castShadows || r.material.color.a < 0.5f) return false; // faint glass lets the sun through
        mesh = r.mesh;
        return mesh != null && mesh.vertexCount > 0 && light.Intersects(r.bounds);
    }

    // ---- per-frame state ---------------------------------------------------------------------

    static void SetFrameUniforms(Light? sun)
    {
        RL.Rlgl.EnableShader(_lit.Id);
        var dir = sun != null ? -sun.direction.SafeNormalize() : Vector3.UnitY;
        var sc = sun != null ? sun.color * sun.intensity : Color.black;
        U3(_locSunDir, dir);
        U3(_locSunColor, sc);
        U3(_locAmbient, RenderSettings.ambientLight);
        U3(_locSky, RenderSettings.skyboxTopColor);
        U3(_locFogColor, RenderSettings.fogColor);
        float mode = !RenderSettings.fog ? -1f : (float)RenderSettings.fogMode;
        U4(_locFogParams, new Vector4(mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        if (_shadowReady)
        {
            RL.Rlgl.SetUniformMatrix(_locLightVP, Matrix4x4.Transpose(_sun.viewProj));
            float texelWorld = 2f * _sun.halfSize / _shadowSize;
            int radius = sun!.shadows == LightShadows.Hard ? 0 : QualitySettings.shadowFilterRadius;
            U4(_locShadowParams, new Vector4(texelWorld * 1.5f, Mathf.Clamp01(sun.shadowStrength), radius, 0.00015f));
            int unit = ShadowUnit;
            RL.Rlgl.SetUniform(_locShadowMap, &unit, (int)RL.ShaderUniformDataType.Int, 1);
        }
        RL.Rlgl.DisableShader();
    }

    static void U3(int loc, Vector3 v) => RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1);
    static void U3(int loc, Color c) => U3(loc, new Vector3(c.r, c.g, c.b));
    static void U4(int loc, Vector4 v) => RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec4, 1);

    /// <summary>Which faces GL culls; changed only when it differs, unless a pass starts and must be sure.</summary>
    static void SetCull(int face, bool force = false)
    {
        if (!force && face == _cull) return;
        RL.Rlgl.SetCullFace(face);
        _cull = face;
    }

    // ---- one camera ----------------------------------------------------------------------------

    static void DrawCamera(Camera cam, int width, int height)
    {
        var pr = cam.pixelRect;
        int x = (int)MathF.Round(pr.x), y = (int)MathF.Round(pr.y);
        int w = (int)MathF.Round(pr.x + pr.width) - x, h = (int)MathF.Round(pr.y + pr.height) - y;
        if (w <= 0 || h <= 0) return;

        float far = MathF.Min(cam.farClipPlane, QualitySettings.drawDistance);
        var view = cam.worldToCameraMatrix;
        var viewProj = view * Camera.Perspective(cam.fieldOfView, (float)w / h, cam.nearClipPlane, far);

        RL.Raylib.BeginScissorMode(x, y, w, h);
        Clear(cam, view, x, y, w, h);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(x, height - (y + h), w, h);
        RL.Rlgl.EnableDepthTest();
        BeginLitPass(viewProj, cam.transform.position);

        var frustum = new Frustum(viewProj);
        var eye = cam.transform.position;
        var renderers = MeshRenderer.active;
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0 || !frustum.Intersects(r.bounds)) continue;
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
        EndLitPass();

        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.Viewport(0, 0, width, height);
        RL.Raylib.EndScissorMode();
    }

    static void BeginLitPass(in Matrix4x4 viewProj, Vector3 eye)
    {
        RL.Rlgl.EnableShader(_lit.Id);
        RL.Rlgl.SetUniformMatrix(_locViewProj, Matrix4x4.Transpose(viewProj));
        U3(_locViewPos, eye);
        // Meshes without colours read white.
        var white = Vector4.One;
        RL.Rlgl.SetVertexAttributeDefault(_attrColor, &white, (int)RL.ShaderAttributeDataType.Vec4, 4);
        if (_shadowReady)
        {
            RL.Rlgl.ActiveTextureSlot(ShadowUnit);
            RL.Rlgl.EnableTexture(_shadowTex);
            RL.Rlgl.ActiveTextureSlot(0);
        }
        _lastEmission = new Vector3(-1);
        _lastShadowOn = -1;
        SetCull(CullFront, force: true);
    }

    static void EndLitPass()
    {
        RL.Rlgl.DisableVertexArray();
        if (_shadowReady)
        {
            RL.Rlgl.ActiveTextureSlot(ShadowUnit);
            RL.Rlgl.DisableTexture();
            RL.Rlgl.ActiveTextureSlot(0);
        }
        RL.Rlgl.DisableShader();
        SetCull(CullBack);
    }

    static void Draw(MeshRenderer r, Mesh mesh)
    {
        var gpu = Gpu(mesh);
        if (gpu == null) return;
        var mat = r.material;
        var e = new Vector3(mat.emission.r, mat.emission.g, mat.emission.b);
        if (e != _lastEmission) { U3(_locEmission, e); _lastEmission = e; }
        int shadowOn = _shadowReady && r.receiveShadows ? 1 : 0;
        if (shadowOn != _lastShadowOn)
        {
            RL.Rlgl.SetUniform(_locShadowOn, &shadowOn, (int)RL.ShaderUniformDataType.Int, 1);
            _lastShadowOn = shadowOn;
        }
        var c = mat.color;
        U4(_locColor, new Vector4(c.r, c.g, c.b, c.a));

        var world = r.transform.localToWorldMatrix;
        bool mirrored = world.GetDeterminant() < 0; // a mirroring scale turns the winding round
        SetCull(mirrored ? CullBack : CullFront);
        RL.Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(world));
        // GL wants the inverse transpose for normals; in raylib's column layout that is the plain inverse here.
        RL.Rlgl.SetUniformMatrix(_locNormal, Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity);
        DrawParts(gpu);
        drawnLastFrame++;
    }

    static void DrawParts(GpuMesh gpu)
    {
        foreach (var part in gpu.parts)
        {
            RL.Rlgl.EnableVertexArray(part.VaoId);
            RL.Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        }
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
