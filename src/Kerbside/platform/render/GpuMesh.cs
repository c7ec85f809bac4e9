using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// A mesh's copy in GPU buffers: one vertex array per 16-bit piece, each with the box it fills, so a
/// wide mesh is drawn only where it is in view. Vertices are packed tight, position as three floats, the
/// normal and the colour as four bytes each (20 bytes, 28 with texture coordinates), since the GPU copy is
/// all that stays in memory. Only made while a window is open.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>Wider than this and a mesh is cut into pieces by place; smaller ones stay whole.</summary>
    const float SpreadOut = 120f;
    /// <summary>About this many vertices a piece: fewer and the draw costs more than the vertices it spares.</summary>
    const float VerticesPerPiece = 6000f;
    /// <summary>At most this many cells a side, so a huge mesh does not become hundreds of draws.</summary>
    const int MaxCellsPerSide = 6;
    /// <summary>From this many vertices a mesh is sorted by which way its faces look, so far sides can be skipped.</summary>
    const int FacingFrom = 1500;

    // The lit and depth programs take their inputs where raylib binds its default attributes.
    const uint PositionAttribute = 0, TexCoordAttribute = 1, NormalAttribute = 2, ColorAttribute = 3;
    const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;

    internal struct Part
    {
        public uint vao, vbo, ebo;
        public int indexCount, vertexCount;
        /// <summary>In the mesh's own space.</summary>
        public Bounds bounds;
        /// <summary>Where every face of the piece looks, in the mesh's own space (or Mixed).</summary>
        public Facing facing;
        /// <summary>Small triangles only: drawn within the quality's detail distance.</summary>
        public bool detail;
    }

    public readonly Part[] parts;
    public readonly int version;
    /// <summary>Bytes the GPU holds for this mesh.</summary>
    public readonly long bytes;

    static byte[] _scratch = new byte[1 << 16];

    GpuMesh(Part[] parts, int version, long bytes)
    {
        this.parts = parts;
        this.version = version;
        this.bytes = bytes;
    }

    /// <summary>The cell size for a mesh, or 0 when it is small or light enough to draw whole.</summary>
    internal static float CellSize(in Bounds b, int vertices)
    {
        float spread = MathF.Max(b.size.X, b.size.Z);
        int perSide = Math.Clamp((int)MathF.Round(MathF.Sqrt(vertices / VerticesPerPiece)), 1, MaxCellsPerSide);
        return spread <= SpreadOut || perSide <= 1 ? 0f : spread / perSide;
    }

    public static GpuMesh Upload(Mesh mesh)
    {
        var chunks = MeshSplitter.Split(mesh, Mesh.MaxChunkVertices, CellSize(mesh.bounds, mesh.vertexCount), mesh.vertexCount >= FacingFrom);
        var parts = new Part[chunks.Count];
        long bytes = 0;
        for (int i = 0; i < chunks.Count; i++) parts[i] = UploadChunk(chunks[i], ref bytes);
        return new GpuMesh(parts, mesh.version, bytes);
    }

    static Part UploadChunk(MeshChunk c, ref long bytes)
    {
        int n = c.vertices.Length;
        bool uv = c.uv != null;
        int stride = uv ? 28 : 20;
        int size = n * stride;
        if (_scratch.Length < size) _scratch = new byte[Math.Max(size, _scratch.Length * 2)];
        var part = new Part { indexCount = c.indices.Length, vertexCount = n, bounds = c.bounds, facing = c.facing, detail = c.detail };
        fixed (byte* buf = _scratch)
        {
            for (int i = 0; i < n; i++)
            {
                byte* v = buf + i * stride;
                *(Vector3*)v = c.vertices[i];
                var q = c.normals[i];
                v[12] = Snorm(q.X); v[13] = Snorm(q.Y); v[14] = Snorm(q.Z); v[15] = 0;
                var col = c.colors != null ? c.colors[i] : Color32.white;
                v[16] = col.r; v[17] = col.g; v[18] = col.b; v[19] = col.a;
                if (uv) *(Vector2*)(v + 20) = c.uv![i];
            }
            part.vao = RL.Rlgl.LoadVertexArray();
            RL.Rlgl.EnableVertexArray(part.vao);
            part.vbo = RL.Rlgl.LoadVertexBuffer(buf, size, false);
            Attribute(PositionAttribute, 3, GlFloat, false, stride, 0);
            Attribute(NormalAttribute, 4, GlByte, true, stride, 12);
            Attribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 16);
            if (uv) Attribute(TexCoordAttribute, 2, GlFloat, false, stride, 20);
        }
        fixed (ushort* idx = c.indices) part.ebo = RL.Rlgl.LoadVertexBufferElement(idx, c.indices.Length * sizeof(ushort), false);
        RL.Rlgl.DisableVertexArray();
        bytes += size + c.indices.Length * sizeof(ushort);
        return part;
    }

    static void Attribute(uint index, int components, int type, bool normalized, int stride, int offset)
    {
        RL.Rlgl.SetVertexAttribute(index, components, type, normalized, stride, offset);
        RL.Rlgl.EnableVertexAttribute(index);
    }

    static byte Snorm(float v) => (byte)(sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);

    public void Unload()
    {
        foreach (var p in parts)
        {
            RL.Rlgl.UnloadVertexArray(p.vao);
            RL.Rlgl.UnloadVertexBuffer(p.vbo);
            RL.Rlgl.UnloadVertexBuffer(p.ebo);
        }
    }

    internal static byte Byte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
}
