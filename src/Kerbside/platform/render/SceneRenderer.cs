using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Draws the 3D scene with raylib's GL layer: the sun's shadow map, then every camera's view (sky,
/// solid things nearest first, see-through things farthest first). The engine's space is left-handed
/// (+Z forward) and so is GL's clip space, so cameras hand GL their own matrices and only face culling
/// is turned round (faces wind clockwise here). Each pass binds its program and the shadow map once; an
/// object then costs its two matrices, its colour and one draw per piece in view.
/// <para>
/// Meshes go to the GPU as soon as a window exists and they are held by a filter (a scene builder can
/// have them go up behind its loading bar, <see cref="MeshUploads"/>); whatever is still waiting goes up
/// at the start of the next frame, never when it first comes into view. The shadow map is drawn again
/// only when its view or something in it moved. Nothing here touches raylib until a window has been opened.
/// </para>
/// </summary>
internal static unsafe class SceneRenderer
{
    const int CullFront = 0, CullBack = 1; // raylib's names for glCullFace(GL_FRONT / GL_BACK)
    const int ShadowUnit = 1;
    const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, FilterLinear = 0x2601;
    /// <summary>A caster that moved less than this share of a shadow texel leaves the map as it is.</summary>
    const float StillShare = 0.25f;
    /// <summary>Vertices of the camera's pass between two hand-overs of the picture so far to the GPU.</summary>
    const int HandOverVertices = 24000;
    /// <summary>Glowing small things are drawn this many times further off than other small things.</summary>
    const float GlowReach = 2.5f;

    /// <summary>A lit program and where its inputs are.</summary>
    sealed class LitProgram
    {
        public RL.Shader shader;
        public int viewProj, model, normal, color, emission, sunDir, sunColor, ambient, sky, fogColor, fogParams,
            shadowOn, shadowMap, lightVP, shadowParams;

        public static LitProgram? Load(int shadowTaps, bool depthCompare, int fog)
        {
            var (vs, fs) = Shaders.Lit(shadowTaps, depthCompare, fog);
            var s = RL.Raylib.LoadShaderFromMemory(vs, fs);
            if (s.Id == 0 || s.Id == RL.Rlgl.GetShaderIdDefault()) return null;
            int L(string name) => RL.Raylib.GetShaderLocation(s, name);
            return new LitProgram
            {
                shader = s, viewProj = L("viewProj"), model = L("matModel"), normal = L("matNormal"), color = L("colDiffuse"),
                emission = L("emission"), sunDir = L("sunDir"), sunColor = L("sunColor"), ambient = L("ambient"), sky = L("skyColor"),
                fogColor = L("fogColor"), fogParams = L("fogParams"), shadowOn = L("shadowOn"),
                shadowMap = L("shadowMap"), lightVP = L("lightVP"), shadowParams = L("shadowParams"),
            };
        }
    }

    static bool _open, _loaded, _failed, _depthCompare;
    /// <summary>The lit programs made so far, by shadow lookups (none, one, four) and the fog's kind (made when first needed).</summary>
    static readonly LitProgram?[] _programs = new LitProgram?[12];
    static LitProgram _lit = null!;
    static RL.Shader _depth;
    static int _locDepthViewProj, _locDepthModel;
    static uint _shadowFbo, _shadowTex, _stillFbo, _stillTex;
    static int _shadowSize;
    static bool _shadowReady, _shadowValid;
    static int _shadowStamp, _stillStamp, _stamps, _stillCount, _moverCount;
    static Vector3 _stillEye;
    static SunView _sun;
    static readonly HashSet<Mesh> _uploaded = new(), _pending = new();
    static readonly List<Mesh> _release = new(), _uploadList = new();
    static readonly List<(MeshRenderer r, GpuMesh g)> _casters = new(), _movers = new();
    static readonly List<(MeshRenderer r, GpuMesh g, float d)> _transparent = new();
    /// <summary>The solid things of a camera's pass: a piece of a mesh of several (or -1, the whole of a one-piece mesh), nearest first.</summary>
    static readonly List<(MeshRenderer r, GpuMesh g, int part, float d)> _opaque = new();
    /// <summary>The renderer whose matrices and colour the lit program holds now.</summary>
    static MeshRenderer? _lastDrawn;
    static readonly HashSet<string> _reported = new();
    // Last values sent within a pass, so many objects alike do not resend them.
    static Vector3 _lastEmission;
    /// <summary>Whether pieces are tested against the walls' picture (the camera's pass, not the sun's).</summary>
    static bool _occluding;
    static int _lastShadowOn;
    static int _cull = -1;

    /// <summary>Objects drawn in the last frame, over all cameras (diagnostics and benchmarks).</summary>
    internal static int drawnLastFrame { get; private set; }
    /// <summary>Draw calls of the last frame, shadow map included.</summary>
    internal static int drawCallsLastFrame { get; private set; }
    /// <summary>Vertices sent to the GPU in the last frame, shadow map included.</summary>
    internal static int verticesLastFrame { get; private set; }
    /// <summary>Of those, the draw calls of the shadow map.</summary>
    internal static int shadowCallsLastFrame { get; private set; }
    /// <summary>Whether the last frame drew the shadow map afresh (false when it kept the one before).</summary>
    internal static bool shadowMapDrawnLastFrame { get; private set; }
    /// <summary>Times the still layer of the shadow map was drawn since the window opened (the rest of the map's redraws only copied it).</summary>
    internal static int stillLayerDraws { get; private set; }
    /// <summary>Bytes of mesh data the GPU holds.</summary>
    internal static long meshBytes { get; private set; }
    /// <summary>Meshes sent to the GPU since the window opened (a mesh sent again after a change counts again).</summary>
    internal static int uploadsTotal { get; private set; }
    /// <summary>Meshes that went to the GPU only when a pass came to draw them (should stay 0: they go up before).</summary>
    internal static int uploadsOnSight { get; private set; }
    /// <summary>Meshes waiting to go to the GPU.</summary>
    internal static int pendingUploads => _pending.Count;
    internal static bool canUpload => _open && !_failed;

    /// <summary>The window host says a GL context exists from now on.</summary>
    internal static void Open() { _open = true; _failed = false; }

    /// <summary>Frees every GPU resource; called before the window closes.</summary>
    internal static void Close()
    {
        if (!_open) return;
        foreach (var m in _uploaded) { m.gpu?.Unload(); m.gpu = null; }
        _uploaded.Clear();
        _release.Clear();
        meshBytes = 0;
        stillLayerDraws = 0;
        uploadsTotal = 0;
        uploadsOnSight = 0;
        FreeShadowMap();
        if (_loaded)
        {
            for (int i = 0; i < _programs.Length; i++)
            {
                if (_programs[i] is { } p) RL.Raylib.UnloadShader(p.shader);
                _programs[i] = null;
            }
            RL.Raylib.UnloadShader(_depth);
            _loaded = false;
        }
        _open = false;
    }

    /// <summary>A filter took a mesh: it waits for the GPU from now on.</summary>
    internal static void Hold(Mesh m)
    {
        if (m.gpu == null) _pending.Add(m);
    }

    /// <summary>A mesh filter let go of a mesh; with no holders left its GPU copy goes at the next frame.</summary>
    internal static void Release(Mesh m)
    {
        if (--m.users > 0) return;
        m.users = 0;
        _pending.Remove(m);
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
        drawnLastFrame = 0;
        drawCallsLastFrame = 0;
        verticesLastFrame = 0;
        shadowMapDrawnLastFrame = false;
        var cams = Camera.allCameras;
        if (cams.Count == 0) return;
        if (MeshRenderer.active.Count == 0)
        {
            // Nothing solid to show (a title card, a menu over a plain colour): only the backgrounds.
            for (int i = 0; i < cams.Count; i++) ClearOnly(cams[i]);
            return;
        }
        if (!_loaded && !Load()) return;
        int uploads = uploadsTotal;
        UploadPending(long.MaxValue);
        if (uploadsTotal != uploads || _roomFor != MeshRenderer.active.Count) MakeRoom();

        var sun = Light.sun;
        bool shadows = sun != null && sun.shadows != LightShadows.None && sun.intensity > 0f && QualitySettings.shadowsOn;
        _shadowReady = shadows && ShadowPass(Camera.main ?? cams[0], sun!, width, height);
        shadowCallsLastFrame = drawCallsLastFrame;
        if (!_shadowReady) _shadowValid = false;
        if (!SetFrameUniforms(sun)) return;
        for (int i = 0; i < cams.Count; i++) DrawCamera(cams[i], width, height);
    }

    // ---- resources ---------------------------------------------------------------------------

    static bool Load()
    {
        _depthCompare = GlDirect.available;
        _depth = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (_depth.Id == 0 || _depth.Id == RL.Rlgl.GetShaderIdDefault() || Program(false) == null || Program(true) == null)
        {
            Debug.LogError("The scene shaders did not compile; the 3D view stays empty.");
            _failed = true;
            return false;
        }
        _locDepthViewProj = RL.Raylib.GetShaderLocation(_depth, "viewProj");
        _locDepthModel = RL.Raylib.GetShaderLocation(_depth, "matModel");
        _loaded = true;
        return true;
    }

    /// <summary>The lit program for this frame's shadows and fog, made the first time it is needed.</summary>
    static LitProgram? Program(bool shadows)
    {
        int fog = !RenderSettings.fog ? 0 : RenderSettings.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        int taps = !shadows ? 0 : Light.sun?.shadows == LightShadows.Hard ? 1 : QualitySettings.shadowTaps;
        int key = fog * 3 + (taps == 0 ? 0 : taps < 4 ? 1 : 2);
        return _programs[key] ??= LitProgram.Load(taps, _depthCompare, fog);
    }

    static void FreeReleased()
    {
        foreach (var m in _release)
        {
            if (m.users > 0 || m.gpu == null) continue;
            meshBytes -= m.gpu.bytes;
            m.gpu.Unload();
            m.gpu = null;
            _uploaded.Remove(m);
        }
        _release.Clear();
    }

    /// <summary>
    /// Uploads waiting meshes until the clock passes <paramref name="until"/> (a Stopwatch timestamp); how
    /// many are left. The cutting and packing of a batch runs on worker threads meanwhile (nothing changes a
    /// mesh while the main thread waits for them); only the hand-over to GL is on the main thread.
    /// </summary>
    internal static int UploadPending(long until)
    {
        if (!canUpload || _pending.Count == 0) return _pending.Count;
        _uploadList.Clear();
        foreach (var m in _pending)
            if (m.gpu == null || m.gpu.version != m.version) _uploadList.Add(m);
        _pending.Clear();
        int done = 0;
        while (done < _uploadList.Count)
        {
            int batch = Math.Min(UploadBatch, _uploadList.Count - done);
            var prepared = new GpuMesh.Prepared?[batch];
            int from = done;
            Parallel.For(0, batch, i =>
            {
                var m = _uploadList[from + i];
                if (m.vertexCount > 0 && m.Problem() == null) prepared[i] = GpuMesh.Prepare(m);
            });
            for (int i = 0; i < batch; i++)
            {
                var m = _uploadList[from + i];
                if (prepared[i] is { } p) Install(m, GpuMesh.Upload(p));
                else m.CheckDrawable(); // says what is wrong, once
            }
            done += batch;
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) break;
        }
        for (int i = done; i < _uploadList.Count; i++) _pending.Add(_uploadList[i]);
        _uploadList.Clear();
        return _pending.Count;
    }

    static int _roomFor = -1;

    /// <summary>
    /// After uploads (or when objects came or went): the per-frame lists and every object's caches get their
    /// room now, so that driving into a part of the city not seen before allocates nothing.
    /// </summary>
    static void MakeRoom()
    {
        var renderers = MeshRenderer.active;
        _roomFor = renderers.Count;
        int pieces = 0;
        for (int i = 0; i < renderers.Count; i++) pieces += Math.Max(1, renderers[i].mesh?.gpu?.parts.Length ?? 1);
        _opaque.EnsureCapacity(pieces);
        _transparent.EnsureCapacity(renderers.Count);
        _casters.EnsureCapacity(renderers.Count);
        _movers.EnsureCapacity(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].mesh?.gpu is { } g) renderers[i].MakeRoom(g);
    }

    /// <summary>Meshes cut and packed together between two looks at the clock.</summary>
    const int UploadBatch = 24;

    static void Install(Mesh m, GpuMesh gpu)
    {
        if (m.gpu != null) { meshBytes -= m.gpu.bytes; m.gpu.Unload(); }
        m.gpu = gpu;
        uploadsTotal++;
        meshBytes += gpu.bytes;
        _uploaded.Add(m);
        m.Uploaded();
    }

    static GpuMesh? Gpu(Mesh m)
    {
        if (m.gpu != null && m.gpu.version == m.version) return m.gpu;
        if (m.gpu != null) { meshBytes -= m.gpu.bytes; m.gpu.Unload(); m.gpu = null; }
        if (m.vertexCount == 0 || !m.CheckDrawable()) return null;
        Install(m, GpuMesh.Upload(m));
        uploadsOnSight++;
        _pending.Remove(m);
        return m.gpu;
    }

    static bool EnsureShadowMap(int size)
    {
        if (_shadowSize == size && _shadowFbo != 0) return true;
        FreeShadowMap();
        // The map the lit pass reads, and the still layer it is copied from: alike, so the copy is plain.
        if (!MakeDepthTarget(size, out _shadowFbo, out _shadowTex) || !MakeDepthTarget(size, out _stillFbo, out _stillTex))
        {
            Debug.LogWarning("Shadow map could not be made; shadows are off.");
            FreeShadowMap();
            QualitySettings.shadows = ShadowQuality.Disable;
            return false;
        }
        _shadowSize = size;
        _shadowValid = false;
        return true;
    }

    static bool MakeDepthTarget(int size, out uint fbo, out uint tex)
    {
        fbo = RL.Rlgl.LoadFramebuffer();
        tex = _depthCompare ? GlDirect.CreateShadowDepth(size) : 0;
        bool own = tex != 0;
        if (!own) tex = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (fbo == 0 || tex == 0 || !RL.Rlgl.FramebufferComplete(fbo)) return false;
        if (_depthCompare && !own)
        {
            // Compared lookups blend the four texels around them: soft edges from a single lookup.
            RL.Rlgl.TextureParameters(tex, TextureMinFilter, FilterLinear);
            RL.Rlgl.TextureParameters(tex, TextureMagFilter, FilterLinear);
            RL.Rlgl.ActiveTextureSlot(0);
            RL.Rlgl.EnableTexture(tex);
            GlDirect.EnableDepthCompare();
            RL.Rlgl.DisableTexture();
        }
        return true;
    }

    static void FreeShadowMap()
    {
        if (_shadowTex != 0) RL.Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) RL.Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_stillTex != 0) RL.Rlgl.UnloadTexture(_stillTex);
        if (_stillFbo != 0) RL.Rlgl.UnloadFramebuffer(_stillFbo);
        _shadowTex = _shadowFbo = _stillTex = _stillFbo = 0;
        _moverRects = -1;
        _shadowSize = 0;
        _shadowValid = false;
    }

    // ---- the sun's shadow map ----------------------------------------------------------------

    /// <summary>
    /// Renders depth from an orthographic camera looking along the sun over what the viewer sees (see
    /// <see cref="SunView"/>), in two layers. Things that have never moved go into a still layer, drawn
    /// again only when the sun's box must move on (it is fitted with room to spare, so a moving viewer
    /// keeps it for a while) or one of them changed. Each frame something moving changed, the still layer
    /// is copied into the map and the movers (the bus, cars, passengers) drawn over it: a few thousand
    /// vertices, where the whole city was tens of thousands. Nothing changed: the map from before holds.
    /// </summary>
    static bool ShadowPass(Camera viewer, Light sun, int width, int height)
    {
        int size = QualitySettings.shadowMapSize;
        if (size <= 0) return false;
        float reach = QualitySettings.shadowDistance;
        var tight = SunView.Fit(viewer, sun.direction, size, reach);
        bool stillDirty = !_shadowValid || size != _shadowSize || !_sun.Holds(tight);
        var view = stillDirty ? SunView.Fit(viewer, sun.direction, size, reach, StillRoom) : _sun;
        var sunTravel = sun.direction.SafeNormalize();
        var frustum = new Frustum(view.viewProj);
        float still = StillShare * view.texel;
        bool moversDirty = stillDirty;
        var renderers = MeshRenderer.active;
        var eye = viewer.transform.position;
        _casters.Clear();
        _movers.Clear();
        // Small still things are judged from where the box was fitted, and a little further, so that the
        // still layer's set holds while the viewer drives on inside the box.
        if (stillDirty) _stillEye = eye;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Casts(r, frustum, out var mesh)) continue;
            bool moving = r.CheckMoving(still);
            if (moving ? SmallShadowFarOff(r.bounds, eye) : SmallShadowFarOff(r.bounds, _stillEye, 2f * StillRoom)) continue;
            var gpu = Gpu(mesh!);
            if (gpu == null) continue;
            if (moving)
            {
                _movers.Add((r, gpu));
                if (!moversDirty && !r.ShadowUnchanged(_shadowStamp, still)) moversDirty = true;
            }
            else
            {
                _casters.Add((r, gpu));
                if (!stillDirty && !r.ShadowUnchanged(_stillStamp, still)) stillDirty = true;
            }
        }
        if (_casters.Count + _movers.Count == 0) return false; // nothing to cast: no pass, no shadow lookups
        // A thing that left the still layer (it moved, or went away) must leave its picture too.
        if (_casters.Count != _stillCount) stillDirty = true;
        if (!stillDirty && !moversDirty && _movers.Count == _moverCount) return true;
        if (!EnsureShadowMap(size)) return false;

        _sun = view;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableShader(_depth.Id);
        RL.Rlgl.SetUniformMatrix(_locDepthViewProj, Matrix4x4.Transpose(view.viewProj));
        if (stillDirty)
        {
            _stillStamp = ++_stamps;
            stillLayerDraws++;
            _stillCount = _casters.Count;
            DrawCasters(_stillFbo, size, _casters, _stillStamp, frustum, sunTravel);
        }
        // The map is the still layer again where movers were drawn over it last time (all of it after the
        // still layer changed); then the movers go over it where they are now.
        GlDirect.BeginDepthCopy(_stillFbo, _shadowFbo);
        if (stillDirty || _moverRects < 0) GlDirect.CopyDepth(0, 0, size, size);
        else
            for (int i = 0; i < _moverRects; i++)
                GlDirect.CopyDepth(_rects[i].x0, _rects[i].y0, _rects[i].x1, _rects[i].y1);
        _shadowStamp = ++_stamps;
        _moverCount = _movers.Count;
        DrawCasters(_shadowFbo, size, _movers, _shadowStamp, frustum, sunTravel, clear: false);
        KeepMoverRects(view.viewProj, size);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        // Back to where the picture is being drawn: the window, or the texture edge smoothing reads.
        if (EdgeSmoothing.target != 0) RL.Rlgl.EnableFramebuffer(EdgeSmoothing.target);
        else RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.DisableDepthTest();
        SetCull(CullBack);
        RL.Rlgl.Viewport(0, 0, width, height);
        _shadowValid = true;
        shadowMapDrawnLastFrame = true;
        return true;
    }

    /// <summary>A rectangle of shadow map texels, x0, y0 up to x1, y1.</summary>
    struct TexelRect { public int x0, y0, x1, y1; }
    static readonly TexelRect[] _rects = new TexelRect[48];
    /// <summary>How many of <see cref="_rects"/> the movers covered in the map last drawn; below 0, more than they hold.</summary>
    static int _moverRects = -1;

    /// <summary>Where in the map the movers were just drawn, each box grown by two texels, overlapping ones merged.</summary>
    static void KeepMoverRects(in Matrix4x4 viewProj, int size)
    {
        _moverRects = 0;
        foreach (var (r, _) in _movers)
        {
            var b = r.bounds;
            float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                var c = b.center + new Vector3((k & 1) == 0 ? -b.extents.X : b.extents.X, (k & 2) == 0 ? -b.extents.Y : b.extents.Y, (k & 4) == 0 ? -b.extents.Z : b.extents.Z);
                var p = Vector4.Transform(new Vector4(c, 1f), viewProj);
                lx = MathF.Min(lx, p.X); hx = MathF.Max(hx, p.X); ly = MathF.Min(ly, p.Y); hy = MathF.Max(hy, p.Y);
            }
            var t = new TexelRect
            {
                x0 = Math.Clamp((int)MathF.Floor((lx * 0.5f + 0.5f) * size) - 2, 0, size), y0 = Math.Clamp((int)MathF.Floor((ly * 0.5f + 0.5f) * size) - 2, 0, size),
                x1 = Math.Clamp((int)MathF.Ceiling((hx * 0.5f + 0.5f) * size) + 2, 0, size), y1 = Math.Clamp((int)MathF.Ceiling((hy * 0.5f + 0.5f) * size) + 2, 0, size),
            };
            if (t.x1 <= t.x0 || t.y1 <= t.y0) continue;
            int j = 0;
            for (; j < _moverRects; j++)
            {
                ref var o = ref _rects[j];
                if (t.x0 > o.x1 || t.x1 < o.x0 || t.y0 > o.y1 || t.y1 < o.y0) continue;
                o.x0 = Math.Min(o.x0, t.x0); o.y0 = Math.Min(o.y0, t.y0); o.x1 = Math.Max(o.x1, t.x1); o.y1 = Math.Max(o.y1, t.y1);
                break;
            }
            if (j < _moverRects) continue;
            if (_moverRects == _rects.Length) { _moverRects = -1; return; } // too many: the whole map next time
            _rects[_moverRects++] = t;
        }
    }

    /// <summary>Metres of room the sun's box is fitted with on every side, so a moving viewer keeps it a while.</summary>
    const float StillRoom = 16f;

    static void DrawCasters(uint fbo, int size, List<(MeshRenderer r, GpuMesh g)> casters, int stamp, in Frustum frustum, Vector3 sunTravel, bool clear = true)
    {
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.Viewport(0, 0, size, size);
        if (clear) RL.Rlgl.ClearScreenBuffers();
        // Only back faces go in: lit faces then never shadow themselves.
        SetCull(CullBack, force: true);
        foreach (var (r, gpu) in casters)
        {
            var world = r.transform.localToWorldMatrix;
            SetCull(world.GetDeterminant() < 0 ? CullFront : CullBack);
            RL.Rlgl.SetUniformMatrix(_locDepthModel, Matrix4x4.Transpose(world));
            DrawParts(r, gpu, frustum, default, sunTravel);
            r.RememberShadow(stamp, world);
        }
    }

    /// <summary>A small thing's shadow is a few texels: worth drawing only near the viewer.</summary>
    static bool SmallShadowFarOff(in Bounds b, Vector3 eye, float further = 0f)
    {
        const float Small = MeshSplitter.DetailEdge * 1.2f, Near = 50f;
        return b.extents.LengthSquared() * 4f < Small * Small && Vector3.DistanceSquared(b.ClosestPoint(eye), eye) > (Near + further) * (Near + further);
    }

    static bool Casts(MeshRenderer r, in Frustum light, out Mesh? mesh)
    {
        mesh = null;
        if (!r.castShadows || r.material.color.a < 0.5f) return false; // faint glass lets the sun through
        mesh = r.mesh;
        return mesh != null && mesh.vertexCount > 0 && light.Intersects(r.bounds);
    }

    // ---- per-frame state ---------------------------------------------------------------------

    static bool SetFrameUniforms(Light? sun)
    {
        if (Program(_shadowReady) is not { } program)
        {
            Debug.LogError("A scene shader did not compile; the 3D view stays empty.");
            _failed = true;
            return false;
        }
        _lit = program;
        RL.Rlgl.EnableShader(_lit.shader.Id);
        var dir = sun != null ? -sun.direction.SafeNormalize() : Vector3.UnitY;
        var sc = sun != null ? sun.color * sun.intensity : Color.black;
        U3(_lit.sunDir, dir);
        U3(_lit.sunColor, sc);
        U3(_lit.ambient, RenderSettings.ambientLight);
        U3(_lit.sky, RenderSettings.skyboxTopColor);
        U3(_lit.fogColor, RenderSettings.fogColor);
        if (_shadowReady)
        {
            RL.Rlgl.SetUniformMatrix(_lit.lightVP, Matrix4x4.Transpose(_sun.viewProj));
            U4(_lit.shadowParams, new Vector4(_sun.texel * 1.5f, Mathf.Clamp01(sun!.shadowStrength), 1f / _shadowSize, 0.00015f));
            int unit = ShadowUnit;
            RL.Rlgl.SetUniform(_lit.shadowMap, &unit, (int)RL.ShaderUniformDataType.Int, 1);
        }
        RL.Rlgl.DisableShader();
        return true;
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

        var reach = ViewReach(cam);
        float far = reach.far;
        var view = cam.worldToCameraMatrix;
        var viewProj = view * Camera.Perspective(cam.fieldOfView, (float)w / h, cam.nearClipPlane, far);

        RL.Raylib.BeginScissorMode(x, y, w, h);
        // The sky and every solid thing cover what lies under them: blending them would read and mix each
        // pixel for nothing, which a software rasterizer pays for in full. Only see-through things blend.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        Clear(cam, view, x, y, w, h);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(x, height - (y + h), w, h);
        RL.Rlgl.EnableDepthTest();
        var eye = cam.transform.position;
        BeginLitPass(viewProj, eye, reach);

        var frustum = new Frustum(viewProj);
        var renderers = MeshRenderer.active;
        // Things that would cover less than a pixel or two are not worth their draw.
        float focal = h * 0.5f / MathF.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 170f) * Mathf.Deg2Rad * 0.5f);
        float tiny = QualitySettings.smallestPixels / focal;
        _opaque.Clear();
        _transparent.Clear();
        Occlusion.Begin(viewProj, eye, cam.nearClipPlane);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var b = r.bounds;
            if (!frustum.Intersects(b) || TooSmall(b, eye, tiny) || DetailOutOfReach(b, eye)) continue;
            var gpu = Gpu(mesh);
            if (gpu == null) continue;
            if (r.material.transparent) _transparent.Add((r, gpu, DrawOrder(b, eye)));
            else AddPieces(r, gpu, frustum, eye);
            if (gpu.occluders.Length > 0) Occlusion.AddWalls(r, gpu);
        }
        Occlusion.Finish();
        // Nearest first, so the depth test spares the GPU shading what lies behind.
        _opaque.Sort(static (a, b) => a.d.CompareTo(b.d));
        _occluding = true;
        _lastDrawn = null;
        int handedOver = verticesLastFrame;
        foreach (var (r, g, part, _) in _opaque)
        {
            if (part < 0)
            {
                if (Occlusion.Hidden(r.bounds)) continue;
                Draw(r, g, frustum, eye);
            }
            else
            {
                if (Occlusion.Hidden(r.PartBounds(g)[part])) continue;
                if (!ReferenceEquals(r, _lastDrawn)) SetObject(r);
                DrawPart(g.parts[part]);
                r.drawCalls++;
            }
            // The nearest things, the most pixels, go to be filled while the farther ones are worked out.
            if (verticesLastFrame - handedOver >= HandOverVertices)
            {
                GlDirect.Flush();
                handedOver = verticesLastFrame;
            }
        }
        RL.Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.d.CompareTo(a.d));
            RL.Rlgl.DisableDepthMask();
            foreach (var (r, g, _) in _transparent)
                if (!Occlusion.Hidden(r.bounds)) Draw(r, g, frustum, eye);
            RL.Rlgl.EnableDepthMask();
        }
        _lastDrawn = null; // the see-through pass sets it too; no scene object outlives its frame in a static
        _occluding = false;
        EndLitPass();

        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.Viewport(0, 0, width, height);
        RL.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Where a thing comes in the nearest-first order: its box's middle, not its nearest point. The eye stands
    /// inside the boxes of the ground, the far hills and the city-wide batches, so by their nearest point they
    /// would all come first, and the hills and fields behind the whole city would be shaded in full before the
    /// buildings in front hid them again; by the middle they follow what stands in front of them.
    /// </summary>
    internal static float DrawOrder(in Bounds b, Vector3 eye) => Vector3.DistanceSquared(eye, b.center);

    /// <summary>Whether a box, seen from the eye, spans less than <paramref name="tiny"/> (its size over its distance).</summary>
    internal static bool TooSmall(in Bounds b, Vector3 eye, float tiny)
    {
        float d2 = Vector3.DistanceSquared(b.ClosestPoint(eye), eye);
        float size = 2f * b.extents.Length();
        return size * size < tiny * tiny * d2;
    }

    /// <summary>Small things (a signal head, a bin, a passenger's arm) are drawn within the detail distance, like small triangles.</summary>
    static bool DetailOutOfReach(in Bounds b, Vector3 eye)
    {
        const float Small = MeshSplitter.DetailEdge * 1.2f;
        if (b.extents.LengthSquared() * 4f >= Small * Small) return false;
        float reach = QualitySettings.detailDistance;
        return Vector3.DistanceSquared(b.ClosestPoint(eye), eye) > reach * reach;
    }

    /// <summary>Past this distance the fog leaves nothing to see, so nothing there is drawn.</summary>
    internal static float FogHidesBeyond(float stretch = 1f)
    {
        if (!RenderSettings.fog) return float.MaxValue;
        return stretch * RenderSettings.fogMode switch
        {
            FogMode.Linear => MathF.Max(RenderSettings.fogEndDistance, 1f),
            // Where the fog's remaining share of the colour falls below one step in eight bits.
            FogMode.Exponential => MathF.Log(255f) / MathF.Max(RenderSettings.fogDensity, 1e-6f),
            _ => MathF.Sqrt(MathF.Log(255f)) / MathF.Max(RenderSettings.fogDensity, 1e-6f),
        };
    }

    /// <summary>How far a camera sees, and where its fog starts and ends (and its density, for exponential fog).</summary>
    internal readonly record struct Reach(float far, float fogStart, float fogEnd, float fogDensity);

    /// <summary>
    /// The far plane and fog a camera draws with: the quality's draw distance, no further than the fog
    /// leaves anything to see, and both stretched with the camera's height, so that from the air the
    /// ground, the runway and the landing place stay in sight (<see cref="RenderSettings.FogStretchAt"/>).
    /// The fog closes in before the far plane, so the world fades out rather than ends.
    /// </summary>
    internal static Reach ViewReach(Camera cam)
    {
        float stretch = RenderSettings.FogStretchAt(cam.transform.position.Y);
        float far = MathF.Min(cam.farClipPlane, MathF.Min(QualitySettings.drawDistance * stretch, FogHidesBeyond(stretch)));
        float end = MathF.Min(RenderSettings.fogEndDistance * stretch, far * 0.98f);
        float start = MathF.Min(RenderSettings.fogStartDistance * stretch, end * 0.5f);
        return new Reach(far, start, end, RenderSettings.fogDensity / stretch);
    }

    static void BeginLitPass(in Matrix4x4 viewProj, Vector3 eye, in Reach reach)
    {
        RL.Rlgl.EnableShader(_lit.shader.Id);
        RL.Rlgl.SetUniformMatrix(_lit.viewProj, Matrix4x4.Transpose(viewProj));
        float mode = !RenderSettings.fog ? -1f : (float)RenderSettings.fogMode;
        U4(_lit.fogParams, new Vector4(mode, reach.fogStart, reach.fogEnd, reach.fogDensity));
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

    /// <summary>
    /// Adds a solid thing to the camera's pass: a mesh of one piece whole, else each of its pieces in view, in
    /// reach and turned to the eye, each at its own place in the order. A city-wide batch or a block of
    /// houses is then drawn near pieces first like everything else, not all at the place of its nearest piece.
    /// </summary>
    static void AddPieces(MeshRenderer r, GpuMesh gpu, in Frustum frustum, Vector3 eye)
    {
        var parts = gpu.parts;
        if (parts.Length == 1)
        {
            _opaque.Add((r, gpu, -1, DrawOrder(r.bounds, eye)));
            return;
        }
        var boxes = r.PartBounds(gpu);
        float detail = DetailReach(r);
        r.drawCalls = 0;
        for (int i = 0; i < parts.Length; i++)
            if (frustum.Intersects(boxes[i]) && PieceShows(r, parts[i], boxes[i], eye, detail, null)) _opaque.Add((r, gpu, i, DrawOrder(boxes[i], eye)));
    }

    /// <summary>How near the camera small triangles of this renderer are drawn; glowing ones (lamps, lit windows) are seen from further off.</summary>
    static float DetailReach(MeshRenderer r) => QualitySettings.detailDistance * (r.material.emission == Color.black ? 1f : GlowReach);

    /// <summary>
    /// Whether a piece in view is drawn: from <paramref name="eye"/> (the camera's pass), when in reach if
    /// small and with faces turned to the eye; from the sun along <paramref name="sunTravel"/> (the shadow
    /// map), when its faces look away from the sun and its triangles are not small.
    /// </summary>
    static bool PieceShows(MeshRenderer r, in GpuMesh.Part part, in Bounds box, Vector3 eye, float detail, Vector3? sunTravel)
    {
        if (part.detail && (detail <= 0f || Vector3.DistanceSquared(box.ClosestPoint(eye), eye) > detail * detail)) return false;
        var f = part.facing;
        if (f == Facing.Mixed) return true;
        var n = r.FacingNormal(f);
        return sunTravel is { } d ? Vector3.Dot(n, d) > 0f : !LooksAway(n, box, eye);
    }

    static void Draw(MeshRenderer r, GpuMesh gpu, in Frustum frustum, Vector3 eye)
    {
        SetObject(r);
        DrawParts(r, gpu, frustum, eye);
    }

    /// <summary>Hands the lit program a renderer's colour, glow, shadow flag and matrices.</summary>
    static void SetObject(MeshRenderer r)
    {
        _lastDrawn = r;
        var mat = r.material;
        var e = new Vector3(mat.emission.r, mat.emission.g, mat.emission.b);
        if (e != _lastEmission) { U3(_lit.emission, e); _lastEmission = e; }
        int shadowOn = _shadowReady && r.receiveShadows ? 1 : 0;
        if (shadowOn != _lastShadowOn)
        {
            RL.Rlgl.SetUniform(_lit.shadowOn, &shadowOn, (int)RL.ShaderUniformDataType.Int, 1);
            _lastShadowOn = shadowOn;
        }
        var c = mat.color;
        U4(_lit.color, new Vector4(c.r, c.g, c.b, c.a));

        var world = r.transform.localToWorldMatrix;
        bool mirrored = world.GetDeterminant() < 0; // a mirroring scale turns the winding round
        SetCull(mirrored ? CullBack : CullFront);
        RL.Rlgl.SetUniformMatrix(_lit.model, Matrix4x4.Transpose(world));
        // GL wants the inverse transpose for normals; in raylib's column layout that is the plain inverse here.
        RL.Rlgl.SetUniformMatrix(_lit.normal, Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity);
        drawnLastFrame++;
    }

    /// <summary>
    /// Draws the pieces of a mesh that are in view and have a face that is not culled anyway: seen from
    /// <paramref name="eye"/> (the camera's pass), or from the sun along <paramref name="sunTravel"/> (the
    /// shadow map, which takes the faces that look away from the sun). A mesh of one piece was judged by its
    /// renderer's box.
    /// </summary>
    static void DrawParts(MeshRenderer r, GpuMesh gpu, in Frustum frustum, Vector3 eye, Vector3? sunTravel = null)
    {
        int before = drawCallsLastFrame;
        DrawPartsOf(r, gpu, frustum, eye, sunTravel);
        r.drawCalls = drawCallsLastFrame - before;
    }

    static void DrawPartsOf(MeshRenderer r, GpuMesh gpu, in Frustum frustum, Vector3 eye, Vector3? sunTravel)
    {
        var parts = gpu.parts;
        // Small triangles' shadows are lost in the map's texels: the shadow map leaves them out.
        float detail = sunTravel != null ? 0f : DetailReach(r);
        if (parts.Length == 1 && parts[0].facing == Facing.Mixed && !parts[0].detail)
        {
            DrawPart(parts[0]);
            return;
        }
        var boxes = r.PartBounds(gpu);
        for (int i = 0; i < parts.Length; i++)
        {
            // A mesh of one piece was judged by its renderer's box.
            if (parts.Length > 1 && (!frustum.Intersects(boxes[i]) || _occluding && Occlusion.Hidden(boxes[i]))) continue;
            if (PieceShows(r, parts[i], boxes[i], eye, detail, sunTravel)) DrawPart(parts[i]);
        }
    }

    /// <summary>
    /// Whether every face with outward normal <paramref name="n"/> anywhere in the box has its back to the eye:
    /// the eye lies behind the plane through the box's nearest corner along n.
    /// </summary>
    internal static bool LooksAway(Vector3 n, in Bounds box, Vector3 eye)
    {
        float nearest = Vector3.Dot(n, box.center) - Vector3.Dot(Vector3.Abs(n), box.extents);
        return Vector3.Dot(n, eye) < nearest - 1e-3f;
    }

    static void DrawPart(in GpuMesh.Part p)
    {
        RL.Rlgl.EnableVertexArray(p.vao);
        RL.Rlgl.DrawVertexArrayElements(0, p.indexCount, null);
        drawCallsLastFrame++;
        verticesLastFrame += p.vertexCount;
    }

    static void ClearOnly(Camera cam)
    {
        var pr = cam.pixelRect;
        int x = (int)MathF.Round(pr.x), y = (int)MathF.Round(pr.y);
        int w = (int)MathF.Round(pr.x + pr.width) - x, h = (int)MathF.Round(pr.y + pr.height) - y;
        if (w <= 0 || h <= 0) return;
        RL.Raylib.BeginScissorMode(x, y, w, h);
        Clear(cam, cam.worldToCameraMatrix, x, y, w, h);
        RL.Raylib.EndScissorMode();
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
internal readonly record struct SunView(Matrix4x4 view, Matrix4x4 proj, float halfSize, float texel, Vector3 lightMin = default, Vector3 lightMax = default, Vector3 sun = default)
{
    /// <summary>Room towards the sun for tall casters outside the view, and beyond the view for what they fall on.</summary>
    const float Back = 200f, Beyond = 20f;
    /// <summary>The box's size and depth move in these steps, so a turning camera seldom changes them.</summary>
    const float SizeStep = 8f, DepthStep = 8f;

    public Matrix4x4 viewProj => view * proj;

    /// <summary>
    /// The box that holds what the viewer sees out to <paramref name="reach"/> (the part of its view that
    /// gets shadows), as seen from the sun: square, so texels are square, grown in whole steps and placed
    /// on whole texels in the light's axes, so that its edges do not crawl as the viewer moves and a viewer
    /// that keeps still keeps the very same box.
    /// </summary>
    public static SunView Fit(Camera viewer, Vector3 sunDirection, int mapSize, float reach, float margin = 0f)
    {
        var dir = sunDirection.SafeNormalize();
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        var rot = Rotation.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Quaternion.Inverse(rot);

        var t = viewer.transform;
        var eyeRot = t.rotation;
        var pos = t.position;
        float near = viewer.nearClipPlane, far = MathF.Max(near + 1f, MathF.Min(reach, viewer.farClipPlane));
        float tanV = MathF.Tan(Mathf.Clamp(viewer.fieldOfView, 1f, 170f) * Mathf.Deg2Rad * 0.5f), tanH = tanV * viewer.aspect;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            float d = (k & 4) == 0 ? near : far;
            var corner = new Vector3(((k & 1) == 0 ? -1 : 1) * tanH * d, ((k & 2) == 0 ? -1 : 1) * tanV * d, d);
            var inLight = Vector3.Transform(pos + Vector3.Transform(corner, eyeRot), toLight);
            lo = Vector3.Min(lo, inLight);
            hi = Vector3.Max(hi, inLight);
        }

        lo -= new Vector3(margin);
        hi += new Vector3(margin);
        float side = MathF.Ceiling(MathF.Max(hi.X - lo.X, hi.Y - lo.Y) / SizeStep) * SizeStep;
        float half = MathF.Max(side * 0.5f, 1f);
        float texel = 2f * half / Math.Max(mapSize, 1);
        float cx = MathF.Floor((lo.X + hi.X) * 0.5f / texel) * texel;
        float cy = MathF.Floor((lo.Y + hi.Y) * 0.5f / texel) * texel;
        float z0 = MathF.Floor(lo.Z / DepthStep) * DepthStep - Back;
        float z1 = MathF.Ceiling(hi.Z / DepthStep) * DepthStep + Beyond;

        var eye = Vector3.Transform(new Vector3(cx, cy, z0), rot);
        var view = Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var v) ? v : Matrix4x4.Identity;
        return new SunView(view, Camera.Orthographic(half, half, 0f, z1 - z0), half, texel,
            new Vector3(cx - half, cy - half, z0), new Vector3(cx + half, cy + half, z1), dir);
    }

    /// <summary>Whether this box, for the same sun, holds all of <paramref name="other"/> (in the light's axes).</summary>
    public bool Holds(in SunView other) =>
        sun == other.sun && other.lightMin.X >= lightMin.X && other.lightMin.Y >= lightMin.Y && other.lightMin.Z >= lightMin.Z &&
        other.lightMax.X <= lightMax.X && other.lightMax.Y <= lightMax.Y && other.lightMax.Z <= lightMax.Z;
}
