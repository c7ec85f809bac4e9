using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// The interface's vertices for one frame, gathered in one array and sent to the GPU in a single upload,
/// then drawn as one call per run of the same texture. Feeding raylib's immediate mode cost three native
/// calls a vertex. Quads go in as four corners (a triangle repeats its last); the index buffer turns each
/// into two triangles. Plain rounded shapes go in as one quad each with their size and corner radius
/// (a run with no texture), and a small program works out each pixel's cover from its distance to the edge:
/// on a software rasteriser a fan of thin wedges with a rim round it shaded every pixel near an edge two or
/// three times, and sampled a texture for shapes that have none.
/// <para>
/// Each draw costs a software driver more than a hundred quads do, and an interface alternates textures
/// (a button's shape, its icon, the next button's shape...). So before the upload a run moves back to join
/// the last earlier run of its texture whenever nothing drawn in between touches its pixels: only
/// overlapping quads depend on their order, so the picture stays the same to the pixel.
/// </para>
/// </summary>
internal static unsafe class UiBatch
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Vertex
    {
        public float x, y, u, v;
        public uint rgba;
        /// <summary>A shape's half width, half height and corner radius in window pixels; (u, v) is then the
        /// pixel's offset from its centre. Unused by textured quads.</summary>
        public float halfW, halfH, radius;
    }

    struct Run
    {
        public uint texture;
        public int first, count; // in vertices
        /// <summary>The window pixels the run's quads reach, corner to corner.</summary>
        public float x0, y0, x1, y1;

        public readonly bool Touches(in Run o) =>
            x0 - Margin < o.x1 && o.x0 - Margin < x1 && y0 - Margin < o.y1 && o.y0 - Margin < y1;

        public void Grow(float x, float y)
        {
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
    }

    /// <summary>Whether any run merged into <paramref name="k"/> touches <paramref name="run"/>.</summary>
    static bool Touches(int k, in Run run)
    {
        if (!_merged[k].Touches(run)) return false;
        for (int i = _firstJoined[k]; i >= 0; i = _nextJoined[i])
            if (_runs[i].Touches(run)) return true;
        return false;
    }

    /// <summary>Window pixels added round each run before two are tested for touching: a pixel's cover can reach past its quad's corners by rounding.</summary>
    const float Margin = 1f;

    /// <summary>Indices are sixteen bits: one upload holds at most this many quads.</summary>
    const int MaxQuads = 16384;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>The run "texture" of shapes drawn by distance: GL never names a texture 0.</summary>
    public const uint Shapes = 0;
    /// <summary>Where the shape program takes its size and radius (a slot raylib's own programs leave alone).</summary>
    const int ShapeLocation = 6;

    const string ShapeVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in vec3 vertexShape;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out vec4 fragColor;
        flat out vec3 fragShape;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexShape;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The cover is how far inside the edge the pixel's centre lies, a pixel wide across the edge: the same
    // soft rim the painted textures have.
    const string ShapeFragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        flat in vec3 fragShape;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(fragOffset) - fragShape.xy + fragShape.z;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    static RL.Shader _shape;
    static int _shapeMvp = -1;
    static bool _shapeTried;

    static Vertex[] _vertices = new Vertex[4096];
    static Run[] _runs = new Run[64];
    static int _count, _runCount;
    static uint _vao, _vbo, _ebo;
    static int _vboQuads;

    /// <summary>Vertices sent in the last frame (diagnostics).</summary>
    internal static int verticesLastFrame { get; private set; }
    static int _verticesThisFrame;

    /// <summary>Starts quads drawn with <paramref name="texture"/>; <paramref name="quads"/> is room to make now.</summary>
    public static void Begin(uint texture, int quads)
    {
        if (_count + quads * 4 > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + quads * 4));
        if (_runCount > 0 && _runs[_runCount - 1].texture == texture) return;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run { texture = texture, first = _count, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue };
    }

    public static void V(Vector2 p, Vector2 uv, RL.Color c)
    {
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        ref var v = ref _vertices[_count++];
        v.x = p.X; v.y = p.Y; v.u = uv.X; v.v = uv.Y;
        v.rgba = (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        v.halfW = v.halfH = v.radius = 0f;
        ref var run = ref _runs[_runCount - 1];
        run.count++;
        run.Grow(p.X, p.Y);
    }

    /// <summary>Whether shapes can be drawn by distance here (the program built); false draws them as geometry.</summary>
    public static bool shapesReady
    {
        get
        {
            if (!_shapeTried)
            {
                _shapeTried = true;
                // The shape program reads the default program's attribute slots, fixed in its text.
                int* locs = RL.Rlgl.GetShaderLocsDefault();
                bool slots = locs[(int)RL.ShaderLocationIndex.VertexPosition] == 0 && locs[(int)RL.ShaderLocationIndex.VertexTexcoord01] == 1
                    && locs[(int)RL.ShaderLocationIndex.VertexColor] == 3;
                var s = slots ? RL.Raylib.LoadShaderFromMemory(ShapeVertex, ShapeFragment) : default;
                if (s.Id != 0 && s.Id != RL.Rlgl.GetShaderIdDefault())
                {
                    _shape = s;
                    _shapeMvp = RL.Raylib.GetShaderLocation(s, "mvp");
                }
            }
            return _shape.Id != 0;
        }
    }

    /// <summary>
    /// A rounded rectangle of <paramref name="halfSize"/> and <paramref name="radius"/> (window pixels) as one
    /// quad: its corners on screen, each with its offset from the shape's centre in the shape's own pixels.
    /// Call within <c>Begin(Shapes, ...)</c>.
    /// </summary>
    public static void Shape(Vector2 p00, Vector2 p10, Vector2 p11, Vector2 p01, Vector2 reach, Vector2 halfSize, float radius, RL.Color c)
    {
        if (_count + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        uint rgba = (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        Corner(p00, new Vector2(-reach.X, -reach.Y));
        Corner(p10, new Vector2(reach.X, -reach.Y));
        Corner(p11, new Vector2(reach.X, reach.Y));
        Corner(p01, new Vector2(-reach.X, reach.Y));
        ref var run = ref _runs[_runCount - 1];
        run.count += 4;
        run.Grow(MathF.Min(MathF.Min(p00.X, p10.X), MathF.Min(p11.X, p01.X)), MathF.Min(MathF.Min(p00.Y, p10.Y), MathF.Min(p11.Y, p01.Y)));
        run.Grow(MathF.Max(MathF.Max(p00.X, p10.X), MathF.Max(p11.X, p01.X)), MathF.Max(MathF.Max(p00.Y, p10.Y), MathF.Max(p11.Y, p01.Y)));

        void Corner(Vector2 p, Vector2 offset)
        {
            ref var v = ref _vertices[_count++];
            v.x = p.X; v.y = p.Y; v.u = offset.X; v.v = offset.Y;
            v.rgba = rgba;
            v.halfW = halfSize.X; v.halfH = halfSize.Y; v.radius = radius;
        }
    }

    /// <summary>Sends and draws what was gathered, through raylib's default program (the shape program for
    /// shapes) and its current matrices.</summary>
    public static void Flush()
    {
        int quads = _count / 4;
        if (quads == 0 || !Ready(Math.Min(quads, MaxQuads))) { Clear(); return; }
        if (mergeRuns) MergeRuns();
        uint shader = RL.Rlgl.GetShaderIdDefault();
        int* locs = RL.Rlgl.GetShaderLocsDefault();
        var mvp = RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection());
        if (_shape.Id != 0)
        {
            RL.Rlgl.EnableShader(_shape.Id);
            RL.Rlgl.SetUniformMatrix(_shapeMvp, mvp);
        }
        RL.Rlgl.EnableShader(shader);
        RL.Rlgl.SetUniformMatrix(locs[(int)RL.ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1f);
        RL.Rlgl.SetUniform(locs[(int)RL.ShaderLocationIndex.ColorDiffuse], &white, (int)RL.ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        RL.Rlgl.SetUniform(locs[(int)RL.ShaderLocationIndex.MapAlbedo], &unit, (int)RL.ShaderUniformDataType.Int, 1);
        bool shapes = false;
        RL.Rlgl.EnableVertexArray(_vao);
        RL.Rlgl.ActiveTextureSlot(0);
        // Sixteen-bit indices reach so many quads: a larger frame goes up in parts, each drawn before the next.
        for (int from = 0; from < quads; from += MaxQuads)
        {
            int upTo = Math.Min(quads, from + MaxQuads);
            fixed (Vertex* data = &_vertices[from * 4]) RL.Rlgl.UpdateVertexBuffer(_vbo, data, (upTo - from) * 4 * sizeof(Vertex), 0);
            for (int i = 0; i < _runCount; i++)
            {
                int first = Math.Max(_runs[i].first / 4, from), last = Math.Min((_runs[i].first + _runs[i].count) / 4, upTo);
                if (last <= first) continue;
                bool shape = _runs[i].texture == Shapes;
                if (shape != shapes)
                {
                    RL.Rlgl.EnableShader(shape ? _shape.Id : shader);
                    shapes = shape;
                }
                if (!shape) RL.Rlgl.EnableTexture(_runs[i].texture);
                RL.Rlgl.DrawVertexArrayElements((first - from) * 6, (last - first) * 6, null);
                _drawsThisFrame++;
            }
        }
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        _verticesThisFrame += _count;
        Clear();
    }

    /// <summary>The frame's interface is done: what it sent is counted, and the next starts empty.</summary>
    public static void EndFrame()
    {
        Flush();
        verticesLastFrame = _verticesThisFrame;
        _verticesThisFrame = 0;
        drawsLastFrame = _drawsThisFrame;
        _drawsThisFrame = 0;
    }

    static void Clear() { _count = 0; _runCount = 0; }

    /// <summary>Whether runs are brought together before they are drawn (off only to compare pictures in tests).</summary>
    internal static bool mergeRuns = true;
    /// <summary>Draw calls of the last frame's interface (diagnostics).</summary>
    internal static int drawsLastFrame { get; private set; }
    static int _drawsThisFrame;

    static Run[] _merged = new Run[64];
    /// <summary>For each run, the merged run it joined (-1: empty) and the next run that joined the same one.</summary>
    static int[] _into = new int[64], _nextJoined = new int[64];
    /// <summary>For each merged run, its first and last runs, and where its vertices go next as they are laid out.</summary>
    static int[] _firstJoined = new int[64], _lastJoined = new int[64], _fill = new int[64];
    static Vertex[] _sorted = new Vertex[4096];

    /// <summary>
    /// Brings each run back to the last earlier run of its texture when no run drawn between them touches it,
    /// and lays the vertices out again in the new order, so each merged run is one draw. Runs that touch keep
    /// their order; so do the quads within a run, and the runs merged into one keep theirs. Touching is judged
    /// run by run, not by what a merged run covers in all: a row of buttons merged into one draw would
    /// otherwise span the screen and hold back everything drawn over any of them.
    /// </summary>
    static void MergeRuns()
    {
        if (_merged.Length < _runCount)
        {
            int n = _runs.Length;
            _merged = new Run[n];
            _into = new int[n]; _nextJoined = new int[n];
            _firstJoined = new int[n]; _lastJoined = new int[n]; _fill = new int[n];
        }
        int merged = 0;
        for (int i = 0; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            _nextJoined[i] = -1;
            if (run.count == 0) { _into[i] = -1; continue; }
            int into = -1;
            for (int k = merged - 1; k >= 0; k--)
            {
                if (_merged[k].texture == run.texture) { into = k; break; }
                if (Touches(k, run)) break;
            }
            if (into < 0)
            {
                into = merged++;
                _merged[into] = run with { count = 0 };
                _firstJoined[into] = i;
            }
            else _nextJoined[_lastJoined[into]] = i;
            _lastJoined[into] = i;
            ref var m = ref _merged[into];
            m.count += run.count;
            m.Grow(run.x0, run.y0);
            m.Grow(run.x1, run.y1);
            _into[i] = into;
        }
        if (merged == _runCount) return; // nothing moved
        if (_sorted.Length < _vertices.Length) _sorted = new Vertex[_vertices.Length];
        int at = 0;
        for (int k = 0; k < merged; k++)
        {
            _merged[k].first = at;
            _fill[k] = at;
            at += _merged[k].count;
        }
        for (int i = 0; i < _runCount; i++)
        {
            int k = _into[i];
            if (k < 0) continue;
            Array.Copy(_vertices, _runs[i].first, _sorted, _fill[k], _runs[i].count);
            _fill[k] += _runs[i].count;
        }
        (_vertices, _sorted) = (_sorted, _vertices);
        Array.Copy(_merged, _runs, merged);
        _runCount = merged;
    }

    /// <summary>Makes the buffers on first use, and larger when a frame needs more than they hold.</summary>
    static bool Ready(int quads)
    {
        if (_vao != 0 && _vboQuads >= quads) return true;
        ReleaseBuffers();
        int size = Math.Min(MaxQuads, Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
        _vao = RL.Rlgl.LoadVertexArray();
        if (_vao == 0) return false;
        RL.Rlgl.EnableVertexArray(_vao);
        _vbo = RL.Rlgl.LoadVertexBuffer(null, size * 4 * sizeof(Vertex), true);
        int* locs = RL.Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Attribute(ShapeLocation, 3, GlFloat, false, 20);
        var indices = new ushort[size * 6];
        for (int q = 0; q < size; q++)
        {
            int i = q * 6, v = q * 4;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* idx = indices) _ebo = RL.Rlgl.LoadVertexBufferElement(idx, indices.Length * sizeof(ushort), false);
        RL.Rlgl.DisableVertexArray();
        _vboQuads = size;
        return true;
    }

    static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        RL.Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(Vertex), offset);
        RL.Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Frees the buffers (before the window closes); a new window makes them again.</summary>
    public static void Release()
    {
        if (_shape.Id != 0) RL.Raylib.UnloadShader(_shape);
        _shape = default;
        _shapeTried = false;
        ReleaseBuffers();
        Clear();
    }

    static void ReleaseBuffers()
    {
        if (_vao != 0)
        {
            RL.Rlgl.UnloadVertexArray(_vao);
            RL.Rlgl.UnloadVertexBuffer(_vbo);
            RL.Rlgl.UnloadVertexBuffer(_ebo);
        }
        _vao = _vbo = _ebo = 0;
        _vboQuads = 0;
    }

    /// <summary>A new GL context: the old buffers went with the old one.</summary>
    public static void Forget()
    {
        _shape = default;
        _shapeTried = false;
        _vao = _vbo = _ebo = 0;
        _vboQuads = 0;
        Clear();
    }
}
