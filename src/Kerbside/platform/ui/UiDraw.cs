using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Draws every live canvas over the 3D view. The window host calls this once a frame, inside its
/// drawing pass. Everything is sent as triangles through the same matrices the hit tests use, so
/// turned, scaled and sliding elements draw where they are pressed. Never called without a window.
/// </summary>
public static unsafe class UiDraw
{
    sealed class GpuTexture
    {
        public RL.Texture2D tex;
        public int version;
        public int usedFrame;
        /// <summary>The levels below the first, kept for a picture repainted in parts.</summary>
        public byte[]? mips;
    }

    static readonly Dictionary<Texture2D, GpuTexture> _textures = new();
    static readonly List<Vector2> _ring = new(), _scratch = new(), _screen = new(), _inner = new(), _outer = new();
    static readonly HashSet<string> _reported = new();
    static readonly List<Texture2D> _drop = new();
    static readonly List<Canvas> _canvases = new();
    static byte[] _upload = Array.Empty<byte>();
    static nint _window;
    static int _frame;
    static Scene? _scene;
    static int _sceneFrame;
    static uint _white;

    const int IdleFrames = 600;

    public static void Render(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || !RL.Raylib.IsWindowReady()) return;
        AdoptWindow();
        _frame++;
        _screenW = screenWidth;
        _screenH = screenHeight;
        if (!ReferenceEquals(_scene, SceneManager.activeScene)) { _scene = SceneManager.activeScene; _sceneFrame = _frame; }

        UiFonts.InstallMetrics();
        _focused = UiFocus.visible ? UiFocus.current : null;
        _white = RL.Rlgl.GetTextureIdDefault();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        _canvases.Clear();
        _canvases.AddRange(Canvas.Sorted());
        foreach (var c in _canvases)
        {
            if (c.transform is not RectTransform rt) continue;
            try
            {
                _ringFound = false;
                DrawNode(UiNode.Root(c, rt, screenWidth, screenHeight), 1f, Color.white);
                // Drawn once the canvas is done, so later siblings cannot cover it.
                if (_ringFound) DrawFocusRing(_ringNode, _ringRadius);
            }
            catch (Exception e) { Report($"Drawing canvas '{c.name}' failed: {e.Message}"); }
        }
        // Scratch for this draw only: no canvas or control is kept past the frame.
        _canvases.Clear();
        _focused = null;
        _ringNode = default;
        UiBatch.EndFrame();
        RL.Rlgl.EnableBackfaceCulling();
        Sweep();
    }

    static void AdoptWindow()
    {
        var handle = (nint)RL.Raylib.GetWindowHandle();
        if (handle == _window) return;
        // A new window has a new GL context: what was uploaded to the old one is gone.
        _textures.Clear();
        UiFonts.Forget();
        UiBatch.Forget();
        _window = handle;
    }

    /// <summary>
    /// The GL work of the interface's first frame that needs nothing of the scene, done while the new window
    /// waits for the first scene's build: the atlases of the fonts already rasterised ahead and the shape
    /// program. Touches only the interface's own GL state, which the build never does.
    /// </summary>
    internal static void WhileWaiting()
    {
        if (!RL.Raylib.IsWindowReady()) return;
        AdoptWindow();
        UiFonts.LoadPrepared();
        _ = UiBatch.shapesReady;
    }

    /// <summary>Frees every texture and font atlas the UI uploaded. The host may call it before closing the window.</summary>
    public static void Release()
    {
        if (!RL.Raylib.IsWindowReady()) { _textures.Clear(); UiFonts.Forget(); UiBatch.Forget(); return; }
        foreach (var g in _textures.Values) RL.Raylib.UnloadTexture(g.tex);
        _textures.Clear();
        UiBatch.Release();
        UiFonts.Unload();
    }

    static void Report(string message)
    {
        if (_reported.Add(message)) Debug.LogError(message);
    }

    // ---- the tree ---------------------------------------------------------------------------------

    // ---- the focus mark --------------------------------------------------------------------------

    static Selectable? _focused;
    static bool _ringFound;
    static UiNode _ringNode;
    static float _ringRadius;

    /// <summary>Canvas units between a focused control and its ring, and the ring's width.</summary>
    const float RingGap = 6f, RingWidth = 9f, RingShade = 5f;

    /// <summary>A bright yellow band round the focused control with a dark rim outside it, breathing slowly, so
    /// it reads on light panels and dark scenes alike.</summary>
    static void DrawFocusRing(in UiNode n, float radius)
    {
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 5f);
        var r = n.rect;
        float gap = RingGap + pulse * 3f;
        Band(n.m, Grow(r, gap), Grow(r, gap + RingWidth), radius + gap, radius + gap + RingWidth, new Color(1f, 0.86f, 0.28f, 1f));
        Band(n.m, Grow(r, gap + RingWidth), Grow(r, gap + RingWidth + RingShade), radius + gap + RingWidth,
            radius + gap + RingWidth + RingShade, new Color(0.1f, 0.08f, 0.1f, 0.7f));
    }

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    static void Band(in Matrix4x4 m, Rect inner, Rect outer, float innerRadius, float outerRadius, Color col)
    {
        int segments = UiGeometry.SegmentsFor(outerRadius * PixelScale(m));
        UiGeometry.Outline(inner, innerRadius, segments, _inner);
        UiGeometry.Outline(outer, outerRadius, segments, _outer);
        if (_inner.Count != _outer.Count) return; // a corner too small to round on one of them: skip a frame's ring
        var c = ToRl(col);
        var uv = new Vector2(0.5f, 0.5f);
        int count = _inner.Count;
        Begin(_white, count);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            V(UiMath.Apply(m, _inner[i]), uv, c); V(UiMath.Apply(m, _outer[i]), uv, c);
            V(UiMath.Apply(m, _outer[j]), uv, c); V(UiMath.Apply(m, _inner[j]), uv, c);
        }
    }

    static void DrawNode(in UiNode node, float alpha, Color tint)
    {
        var go = node.rt.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        var n = node;
        Graphic? pressedTarget = null;
        Color pressedTint = Color.white;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { destroyed: false, enabled: true } g:
                    alpha *= Mathf.Clamp01(g.alpha);
                    break;
                case Button { destroyed: false, enabled: true, isPressed: true } b:
                    n = n.WithMatrix(Matrix4x4.CreateScale(b.pressedScale, b.pressedScale, 1f) * n.m);
                    pressedTarget = b.target;
                    pressedTint = b.pressedTint;
                    break;
                case Selectable { destroyed: false, enabled: true } s when !s.IsInteractable():
                    tint *= s.disabledTint;
                    break;
            }
        }
        if (alpha <= 0.002f) return;
        if (_focused != null && !_ringFound)
            for (int i = 0; i < comps.Count; i++)
                if (ReferenceEquals(comps[i], _focused))
                {
                    _ringFound = true;
                    _ringNode = n;
                    _ringRadius = (_focused.target as Image ?? go.GetComponent<Image>())?.cornerRadius ?? 0f;
                }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { destroyed: false, isActiveAndEnabled: true } g) continue;
            var col = g.color * tint;
            if (ReferenceEquals(g, pressedTarget)) col *= pressedTint;
            col = col.WithAlpha(col.a * alpha);
            if (col.a <= 0.002f) continue;
            if (g is Image img) DrawImage(img, n, col);
            else if (g is Text txt) DrawText(txt, n, col);
        }
        var rt = node.rt;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform crt) DrawNode(n.Child(crt), alpha, tint);
    }

    static int _screenW, _screenH;

    /// <summary>
    /// Whether a local rectangle, grown by <paramref name="margin"/> window pixels, lies wholly outside the
    /// window: panels parked off screen until they slide in are then not sent at all.
    /// </summary>
    static bool OffScreen(in Matrix4x4 m, Rect r, float margin)
    {
        var a = UiMath.Apply(m, r.min);
        var b = UiMath.Apply(m, r.max);
        var c = UiMath.Apply(m, new Vector2(r.xMin, r.yMax));
        var d = UiMath.Apply(m, new Vector2(r.xMax, r.yMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - margin, x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + margin;
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - margin, y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + margin;
        return x1 < 0f || y1 < 0f || x0 > _screenW || y0 > _screenH;
    }

    static float PixelScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    // ---- images -----------------------------------------------------------------------------------

    static void DrawImage(Image img, in UiNode n, Color col)
    {
        var r = img.DrawRect(n.rect);
        uint tex = _white;
        var uv = new Rect(0, 0, 1, 1);
        bool textured = false;
        if (img.sprite is { } sp)
        {
            if (sp.texture.destroyed) return;
            var g = Gpu(sp.texture);
            if (g == null) return;
            tex = g.tex.Id;
            uv = sp.uv;
            textured = true;
        }
        // After the texture is kept fresh, so a panel sliding in finds it on the GPU still.
        if (OffScreen(n.m, r, 2f)) return; // the soft rim reaches a pixel out
        float scale = PixelScale(n.m);
        if (!textured && (img.type != Image.Type.Filled || img.fillAmount >= 1f) && UiBatch.shapesReady)
        {
            if (r.width > 0f && r.height > 0f && scale > 0f) Shape(n.m, r, img.cornerRadius, scale, ToRl(col));
            return;
        }
        int segments = UiGeometry.SegmentsFor(img.cornerRadius * scale);
        if (!UiGeometry.Build(r, img.cornerRadius, segments, img.type, img.fillMethod, img.fillOrigin, img.fillClockwise,
                img.fillAmount, _ring, _scratch, out var center, out bool closed)) return;
        var c = ToRl(col);
        if (!textured && closed) { Feathered(n.m, center, c); return; }

        Vector2 UvOf(Vector2 p) => new(uv.x + (p.X - r.xMin) / r.width * uv.width, uv.y + (1f - (p.Y - r.yMin) / r.height) * uv.height);
        var sc = UiMath.Apply(n.m, center);
        var suv = UvOf(center);
        int count = _ring.Count, last = closed ? count : count - 1;
        Begin(tex, (last + 1) / 2);
        // Two fan triangles per quad: centre, then three ring points in a row.
        for (int i = 0; i < last; i += 2)
        {
            var a = _ring[i];
            var b = _ring[(i + 1) % count];
            var d = i + 2 <= last ? _ring[(i + 2) % count] : b;
            V(sc, suv, c);
            V(UiMath.Apply(n.m, a), UvOf(a), c);
            V(UiMath.Apply(n.m, b), UvOf(b), c);
            V(UiMath.Apply(n.m, d), UvOf(d), c);
        }
    }

    /// <summary>
    /// A plain rounded rectangle as one quad, a pixel larger all round than the shape, which the shape program
    /// covers by distance: the soft rim and the true curve of the corners come from the same sum.
    /// </summary>
    static void Shape(in Matrix4x4 m, Rect r, float cornerRadius, float scale, RL.Color c)
    {
        float radius = MathF.Max(0f, MathF.Min(cornerRadius, MathF.Min(r.width, r.height) * 0.5f));
        var half = new Vector2(r.width, r.height) * (0.5f * scale);
        var reach = half + Vector2.One;
        float gx = reach.X / scale, gy = reach.Y / scale;
        var mid = r.center;
        Begin(UiBatch.Shapes, 1);
        UiBatch.Shape(UiMath.Apply(m, mid + new Vector2(-gx, -gy)), UiMath.Apply(m, mid + new Vector2(gx, -gy)),
            UiMath.Apply(m, mid + new Vector2(gx, gy)), UiMath.Apply(m, mid + new Vector2(-gx, gy)), reach, half, radius * scale, c);
    }

    /// <summary>A convex shape with a one-pixel soft rim, so rounded panels are smooth without multisampling.</summary>
    static void Feathered(in Matrix4x4 m, Vector2 center, RL.Color c)
    {
        _screen.Clear(); _inner.Clear(); _outer.Clear();
        // Points that land on one another (a pill's rounded ends meet) would fold the rim over.
        foreach (var q in _ring)
        {
            var p = UiMath.Apply(m, q);
            if (_screen.Count == 0 || Vector2.DistanceSquared(p, _screen[^1]) > 0.01f) _screen.Add(p);
        }
        while (_screen.Count > 1 && Vector2.DistanceSquared(_screen[0], _screen[^1]) <= 0.01f) _screen.RemoveAt(_screen.Count - 1);
        int n = _screen.Count;
        if (n < 3) return;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _screen[i];
            var b = _screen[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float side = area >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var prev = _screen[(i - 1 + n) % n];
            var p = _screen[i];
            var next = _screen[(i + 1) % n];
            var n1 = Normal(prev, p, side);
            var n2 = Normal(p, next, side);
            var vn = (n1 + n2).SafeNormalize2();
            float d = Vector2.Dot(vn, n1);
            float miter = d > 0.34f ? 0.5f / d : 1.5f;
            _inner.Add(p - vn * miter);
            _outer.Add(p + vn * miter);
        }
        var sc = UiMath.Apply(m, center);
        var clear = c with { A = 0 };
        var uv = new Vector2(0.5f, 0.5f);
        // The inside as a fan, two of its triangles to a quad; then the rim, a quad per edge.
        Begin(_white, (n + 1) / 2 + n);
        for (int i = 0; i < n; i += 2)
        {
            int j = (i + 1) % n, k = i + 2 <= n ? (i + 2) % n : j;
            V(sc, uv, c); V(_inner[i], uv, c); V(_inner[j], uv, c); V(_inner[k], uv, c);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            V(_inner[i], uv, c); V(_outer[i], uv, clear); V(_outer[j], uv, clear); V(_inner[j], uv, c);
        }
    }

    static Vector2 Normal(Vector2 a, Vector2 b, float side)
    {
        var e = b - a;
        float len = e.Length();
        if (len < 1e-6f) return Vector2.Zero;
        // Outward for a ring that winds positively in window pixels (+Y down): the edge turned a quarter anticlockwise on screen.
        return new Vector2(e.Y, -e.X) / len * side;
    }

    static Vector2 SafeNormalize2(this Vector2 v) => v.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(v);

    // ---- text -------------------------------------------------------------------------------------

    static void DrawText(Text t, in UiNode n, Color col)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var box = n.size;
        if (t.layoutCache is not { } lay || !lay.Matches(t, box)) t.layoutCache = lay = TextLayout.Layout(t, box, t.layoutCache);
        float size = lay.size;
        var font = UiFonts.Get(t.bold, size * PixelScale(n.m));
        var rect = n.rect;
        float lineH = TextLayout.LineHeight(size, t.lineSpacing);
        float blockH = lay.lines.Count * lineH;
        int row = (int)t.alignment / 3, colIx = (int)t.alignment % 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + blockH * 0.5f,
            _ => rect.yMin + blockH,
        };
        float widest = 0f;
        for (int i = 0; i < lay.lines.Count; i++) widest = MathF.Max(widest, lay.lines[i].width);
        float left = colIx switch { 0 => rect.xMin, 1 => rect.center.X - widest * 0.5f, _ => rect.xMax - widest };
        // Glyphs reach a little past their advance, and outlines and shadows past the glyphs.
        float reach = size + MathF.Abs(t.shadowOffset.X) + MathF.Abs(t.shadowOffset.Y) + t.outlineWidth;
        if (OffScreen(n.m, new Rect(left - reach, top - blockH - reach, widest + 2f * reach, blockH + 2f * reach), 1f)) return;
        if (t.shadow) Glyphs(t, lay, font, n.m, rect, top, lineH, colIx, t.shadowOffset, ToRl(t.shadowColor.WithAlpha(t.shadowColor.a * col.a)));
        if (t.outline && t.outlineWidth > 0f)
        {
            var oc = ToRl(t.outlineColor.WithAlpha(t.outlineColor.a * col.a));
            int dirs = t.outlineWidth * PixelScale(n.m) >= 1.5f ? 8 : 4;
            for (int i = 0; i < dirs; i++)
            {
                float a = i * MathF.PI * 2f / dirs;
                Glyphs(t, lay, font, n.m, rect, top, lineH, colIx, new Vector2(MathF.Cos(a), MathF.Sin(a)) * t.outlineWidth, oc);
            }
        }
        Glyphs(t, lay, font, n.m, rect, top, lineH, colIx, Vector2.Zero, ToRl(col));
    }

    static void Glyphs(Text t, TextLayout.Result lay, UiFont font, in Matrix4x4 m, Rect rect, float top, float lineH, int colIx,
        Vector2 offset, RL.Color c)
    {
        float size = lay.size;
        float k = size / font.baseSize, pad = font.padding;
        float lead = (lineH - size) * 0.5f;
        float iw = 1f / font.atlasWidth, ih = 1f / font.atlasHeight;
        string s = lay.text;
        Begin(font.textureId, s.Length);
        for (int li = 0; li < lay.lines.Count; li++)
        {
            var line = lay.lines[li];
            float x = colIx switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.width * 0.5f,
                _ => rect.xMax - line.width,
            } + offset.X;
            float lineTop = top - li * lineH + offset.Y;
            for (int i = line.start; i < line.start + line.length; i++)
            {
                char ch = s[i];
                float adv = TextLayout.Advance(ch, size, t.bold);
                if (ch != ' ')
                {
                    int gi = font.Index(ch);
                    var rec = font.Rec(gi);
                    var g = font.Glyph(gi);
                    float x0 = x + (g.OffsetX - pad) * k, x1 = x0 + (rec.Width + 2 * pad) * k;
                    float y0 = lineTop - lead - (g.OffsetY - pad) * k, y1 = y0 - (rec.Height + 2 * pad) * k;
                    float u0 = (rec.X - pad) * iw, u1 = (rec.X + rec.Width + pad) * iw;
                    float v0 = (rec.Y - pad) * ih, v1 = (rec.Y + rec.Height + pad) * ih;
                    var p00 = UiMath.Apply(m, new Vector2(x0, y0));
                    var p10 = UiMath.Apply(m, new Vector2(x1, y0));
                    var p11 = UiMath.Apply(m, new Vector2(x1, y1));
                    var p01 = UiMath.Apply(m, new Vector2(x0, y1));
                    V(p00, new Vector2(u0, v0), c); V(p01, new Vector2(u0, v1), c); V(p11, new Vector2(u1, v1), c); V(p10, new Vector2(u1, v0), c);
                }
                x += adv;
            }
        }
    }

    // ---- vertices ---------------------------------------------------------------------------------

    // Everything goes out as quads into the frame's batch (a triangle is a quad with its last corner repeated);
    // Begin names the texture and makes room for the quads to come.
    static void Begin(uint texture, int quads) => UiBatch.Begin(texture, quads);

    static void V(Vector2 p, Vector2 uv, RL.Color c) => UiBatch.V(p, uv, c);

    static RL.Color ToRl(Color c) => new(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), Texture2D.ToByte(c.a));

    // ---- textures ---------------------------------------------------------------------------------

    static GpuTexture? Gpu(Texture2D t)
    {
        if (!_textures.TryGetValue(t, out var g))
        {
            g = new GpuTexture { version = -1 };
            _textures[t] = g;
        }
        if (g.version != t.version)
        {
            try { Upload(t, g); }
            catch (Exception e) { Report($"Uploading texture '{t.name}' failed: {e.Message}"); _textures.Remove(t); return null; }
        }
        g.usedFrame = _frame;
        return g;
    }

    /// <summary>
    /// Lets go of the upload buffers once a screen's pictures are on the GPU. Whole pictures with their
    /// mip levels (the map's 1024² layers: over 5 MiB) go up as a screen opens; while it runs, only
    /// changed parts do, which need a fraction of that, so the buffers grow back only to what they need.
    /// </summary>
    public static void TrimUploadBuffers()
    {
        _upload = Array.Empty<byte>();
        _part = Array.Empty<byte>();
        _alphaRows = Array.Empty<byte>();
    }

    /// <summary>
    /// Sends the pictures changed since the last frame before anything of this frame is drawn. A software
    /// driver finishes the drawing queued so far before it lets a texture in use change, so a change sent
    /// as the interface draws (after the 3D scene) waits for the whole scene to be rasterised.
    /// </summary>
    public static void SendChanged()
    {
        // A new window's textures are made afresh by its first draw.
        if (!RL.Raylib.IsWindowReady() || (nint)RL.Raylib.GetWindowHandle() != _window) return;
        _drop.Clear();
        foreach (var (t, g) in _textures)
        {
            if (g.version == t.version || t.destroyed) continue;
            try { Upload(t, g); }
            catch (Exception) { _drop.Add(t); }
        }
        // Made again whole by the draw that needs it, which reports what goes wrong.
        foreach (var t in _drop)
        {
            RL.Raylib.UnloadTexture(_textures[t].tex);
            _textures.Remove(t);
        }
    }

    static void Upload(Texture2D t, GpuTexture g)
    {
        var changed = t.TakeChanged();
        bool mipmapped = t.filterMode == FilterMode.Bilinear;
        if (g.version >= 0 && changed.empty) { g.version = t.version; return; } // marked, not changed
        if (g.version >= 0 && (!mipmapped || g.mips != null) && GlDirect.canSubImage
            && (changed.width < t.width || changed.height < t.height))
            SendPart(t, g, changed);
        else if (mipmapped && TextureUpload.CanChain(t.width, t.height) && (g.version < 0 || GlDirect.canSubImage))
            SendChain(t, g);
        else SendWhole(t, g, mipmapped);
        g.version = t.version;
    }

    /// <summary>
    /// The whole picture with its mip levels made on the CPU, every level sent as it is. The chain is made
    /// outside the managed heap and freed once GL has it: kept there it stayed committed until the next
    /// compaction, 5.6 MiB for the map's painting at the very moment a level's first frame peaks.
    /// </summary>
    static void SendChain(Texture2D t, GpuTexture g)
    {
        int w = t.width, h = t.height, levels = TextureUpload.Levels(w, h);
        using var made = TextureUpload.Chain.Make(t.pixels, w, h);
        var chain = made.span;
        int total = chain.Length;
        if (t.repaintedInParts)
        {
            int first = w * h * 4;
            if (g.mips == null || g.mips.Length != total - first) g.mips = new byte[total - first];
            chain.Slice(first, total - first).CopyTo(g.mips);
        }
        // Every level's alpha packed to the front, in the same order: a byte a texel, so a quarter of each offset.
        bool alpha = OneChannel(t);
        if (alpha) TextureUpload.Alphas(chain, chain);
        int bytes = alpha ? 1 : 4;
        byte* p = made.data;
        var format = alpha ? RL.PixelFormat.UncompressedGrayscale : RL.PixelFormat.UncompressedR8G8B8A8;
        bool sentByRaylib = false;
        if (g.version < 0)
        {
            // Room for every level first, each level then sent into it; where GL cannot, raylib sends them all.
            uint id = GlDirect.CreateWithLevels(w, h, levels, alpha);
            if (id != 0) g.tex = new RL.Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = format };
            else
            {
                g.tex = RL.Raylib.LoadTextureFromImage(new RL.Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = format });
                sentByRaylib = true;
            }
        }
        if (!sentByRaylib)
            for (int l = 0; l < levels; l++)
                GlDirect.TexSubImage(g.tex.Id, l, 0, 0, TextureUpload.LevelWidth(w, l), TextureUpload.LevelWidth(h, l), p + TextureUpload.Offset(w, h, 0, l) / 4 * bytes, alpha);
        if (g.version < 0)
        {
            if (alpha) GlDirect.ShowAsAlpha(g.tex.Id);
            RL.Raylib.SetTextureFilter(g.tex, RL.TextureFilter.Trilinear);
            RL.Raylib.SetTextureWrap(g.tex, RL.TextureWrap.Clamp);
        }
        if (t.repaintedInParts)
        {
            // A corner sent again as it is, so the first real change pays no first-time costs mid-drive.
            if (GlDirect.canSubImage) SendPart(t, g, new RectInt(0, 0, 1, 1));
        }
    }

    static uint _sendingTo;
    static bool _sendingAlpha;
    static byte[] _alphaRows = Array.Empty<byte>();

    /// <summary>Whether the picture goes to the GPU as its alpha alone (where the texture can show that as white).</summary>
    static bool OneChannel(Texture2D t) => t.alphaOnly && GlDirect.canSwizzle;

    /// <summary>Only the changed part, on every level (the smaller ones made from the copies kept of them).</summary>
    static void SendPart(Texture2D t, GpuTexture g, RectInt changed)
    {
        _sendingTo = g.tex.Id;
        _sendingAlpha = OneChannel(t);
        TextureUpload.UpdatePart(t.pixels, t.width, t.height, changed, g.mips, ref _upload, ref _part,
            static (level, x, y, w, h, rows) =>
            {
                if (_sendingAlpha)
                {
                    if (_alphaRows.Length < w * h) _alphaRows = new byte[w * h];
                    TextureUpload.Alphas(rows, _alphaRows);
                    fixed (byte* a = _alphaRows) GlDirect.TexSubImage(_sendingTo, level, x, y, w, h, a, oneChannel: true);
                    return;
                }
                fixed (byte* p = rows) GlDirect.TexSubImage(_sendingTo, level, x, y, w, h, p);
            });
    }

    static byte[] _part = Array.Empty<byte>();

    /// <summary>The whole picture, its mip levels (when it has them) made by the driver: sides that do not halve evenly.</summary>
    static void SendWhole(Texture2D t, GpuTexture g, bool mipmapped)
    {
        int size = t.width * t.height * 4;
        if (_upload.Length < size) _upload = new byte[size];
        TextureUpload.Bleed(t.pixels, t.width, t.height, 0, 0, t.width, t.height, _upload);
        fixed (byte* p = _upload)
        {
            if (g.version < 0)
            {
                var img = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                g.tex = RL.Raylib.LoadTextureFromImage(img);
            }
            else RL.Raylib.UpdateTexture(g.tex, p);
        }
        if (mipmapped)
        {
            RL.Raylib.GenTextureMipmaps(ref g.tex);
            RL.Raylib.SetTextureFilter(g.tex, RL.TextureFilter.Trilinear);
        }
        else RL.Raylib.SetTextureFilter(g.tex, RL.TextureFilter.Point);
        RL.Raylib.SetTextureWrap(g.tex, RL.TextureWrap.Clamp);
    }

    /// <summary>Frees textures that were destroyed, have not been drawn for a while, or were left behind by a scene change.</summary>
    static void Sweep()
    {
        _drop.Clear();
        bool sceneSweep = _frame == _sceneFrame + 2;
        foreach (var (t, g) in _textures)
            if (t.destroyed || _frame - g.usedFrame > IdleFrames || (sceneSweep && g.usedFrame < _sceneFrame))
                _drop.Add(t);
        foreach (var t in _drop)
        {
            RL.Raylib.UnloadTexture(_textures[t].tex);
            _textures.Remove(t);
        }
    }
}
