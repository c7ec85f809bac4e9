using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// The interface's vertices for one frame, gathered in one array and sent to the GPU in a single upload,
/// then drawn as one call per run of the same texture. Feeding raylib's immediate mode cost three native
/// calls a vertex, and a HUD of rounded, rimmed shapes has some fifteen thousand of them. Quads go in as
/// four corners (a triangle repeats its last); the index buffer turns each into two triangles.
/// </summary>
internal static unsafe class UiBatch
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Vertex
    {
        public float x, y, u, v;
        public uint rgba;
    }

    struct Run
    {
        public uint texture;
        public int first, count; // in vertices
    }

    /// <summary>Indices are sixteen bits: one upload holds at most this many quads.</summary>
    const int MaxQuads = 16384;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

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
        _runs[_runCount++] = new Run { texture = texture, first = _count };
    }

    public static void V(Vector2 p, Vector2 uv, RL.Color c)
    {
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        ref var v = ref _vertices[_count++];
        v.x = p.X; v.y = p.Y; v.u = uv.X; v.v = uv.Y;
        v.rgba = (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        _runs[_runCount - 1].count++;
    }

    /// <summary>Sends and draws what was gathered, through raylib's default program and its current matrices.</summary>
    public static void Flush()
    {
        int quads = _count / 4;
        if (quads == 0 || !Ready(Math.Min(quads, MaxQuads))) { Clear(); return; }
        uint shader = RL.Rlgl.GetShaderIdDefault();
        int* locs = RL.Rlgl.GetShaderLocsDefault();
        RL.Rlgl.EnableShader(shader);
        var mvp = RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection());
        RL.Rlgl.SetUniformMatrix(locs[(int)RL.ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1f);
        RL.Rlgl.SetUniform(locs[(int)RL.ShaderLocationIndex.ColorDiffuse], &white, (int)RL.ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        RL.Rlgl.SetUniform(locs[(int)RL.ShaderLocationIndex.MapAlbedo], &unit, (int)RL.ShaderUniformDataType.Int, 1);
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
                RL.Rlgl.EnableTexture(_runs[i].texture);
                RL.Rlgl.DrawVertexArrayElements((first - from) * 6, (last - first) * 6, null);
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
    }

    static void Clear() { _count = 0; _runCount = 0; }

    /// <summary>Makes the buffers on first use, and larger when a frame needs more than they hold.</summary>
    static bool Ready(int quads)
    {
        if (_vao != 0 && _vboQuads >= quads) return true;
        Release();
        int size = Math.Min(MaxQuads, Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
        _vao = RL.Rlgl.LoadVertexArray();
        if (_vao == 0) return false;
        RL.Rlgl.EnableVertexArray(_vao);
        _vbo = RL.Rlgl.LoadVertexBuffer(null, size * 4 * sizeof(Vertex), true);
        int* locs = RL.Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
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
        if (_vao != 0)
        {
            RL.Rlgl.UnloadVertexArray(_vao);
            RL.Rlgl.UnloadVertexBuffer(_vbo);
            RL.Rlgl.UnloadVertexBuffer(_ebo);
        }
        _vao = _vbo = _ebo = 0;
        _vboQuads = 0;
        Clear();
    }

    /// <summary>A new GL context: the old buffers went with the old one.</summary>
    public static void Forget()
    {
        _vao = _vbo = _ebo = 0;
        _vboQuads = 0;
        Clear();
    }
}
