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
    /// <summary>
    /// Cells about this wide for a thin mesh spread over the city (poles, lamp posts, the edge): the driver
    /// shades every vertex of a piece it is sent, so a whole-city piece costs its vertices from anywhere.
    /// </summary>
    const float SpreadCell = 100f;
    /// <summary>Fewest vertices worth a draw of their own when a spread mesh is cut.</summary>
    const float FewestPerPiece = 500f;
    /// <summary>At most this many cells a side, so a huge mesh does not become hundreds of draws.</summary>
    const int MaxCellsPerSide = 8;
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
    /// <summary>Walls that hide what is behind them: four corners each, in the mesh's own space (<see cref="Occlusion"/>).</summary>
    public readonly Vector3[] occluders;
    public readonly int version;
    /// <summary>Bytes the GPU holds for this mesh.</summary>
    public readonly long bytes;

    GpuMesh(Part[] parts, Vector3[] occluders, int version, long bytes)
    {
        this.parts = parts;
        this.occluders = occluders;
        this.version = version;
        this.bytes = bytes;
    }

    /// <summary>A mesh of walls alone, never uploaded (tests of the occlusion picture).</summary>
    internal static GpuMesh ForWalls(Vector3[] walls) => new(Array.Empty<Part>(), walls, 0, 0);

    /// <summary>The cell size for a mesh, or 0 when it is small or light enough to draw whole.</summary>
    internal static float CellSize(in Bounds b, int vertices)
    {
        float spread = MathF.Max(b.size.X, b.size.Z);
        int byCount = (int)MathF.Round(MathF.Sqrt(vertices / VerticesPerPiece));
        int bySpread = Math.Min((int)MathF.Round(spread / SpreadCell), (int)MathF.Sqrt(vertices / FewestPerPiece));
        int perSide = Math.Clamp(Math.Max(byCount, bySpread), 1, MaxCellsPerSide);
        return spread <= SpreadOut || perSide <= 1 ? 0f : spread / perSide;
    }

    /// <summary>A mesh cut into pieces and packed the way the GPU takes it: work that needs no GL, so any thread may do it.</summary>
    internal sealed class Prepared
    {
        public required Mesh mesh;
        public required int version;
        public required Piece[] pieces;
        public required Vector3[] occluders;
        /// <summary>
        /// The GPU's copy, made from the pieces while the main thread waited for the build
        /// (<see cref="UploadEarly"/>); the pieces are let go then.
        /// </summary>
        public GpuMesh? uploaded;
    }

    internal readonly record struct Piece(byte[] vertices, int stride, ushort[] indices, int vertexCount, Bounds bounds, Facing facing, bool detail);

    /// <summary>
    /// Cuts and packs a mesh (no GL: safe off the main thread while nothing changes the mesh), or hands over
    /// what was packed ahead for it when the mesh has not changed since.
    /// </summary>
    public static Prepared Prepare(Mesh mesh)
    {
        var ahead = mesh.ahead;
        mesh.ahead = null;
        // A copy of the mesh as it was that went up early is freed on the main thread (MeshUploads.DropUntaken).
        return ahead != null && ahead.version == mesh.version ? ahead : PrepareNow(mesh);
    }

    /// <summary>Cuts and packs a mesh afresh.</summary>
    internal static Prepared PrepareNow(Mesh mesh)
    {
        // Taken first: a change while the arrays are read leaves an older number, and the work is done again.
        int version = mesh.version;
        bool big = mesh.vertexCount >= FacingFrom;
        var chunks = MeshSplitter.Split(mesh, Mesh.MaxChunkVertices, CellSize(mesh.bounds, mesh.vertexCount), big);
        var pieces = new Piece[chunks.Count];
        for (int i = 0; i < chunks.Count; i++) pieces[i] = Pack(chunks[i]);
        // Walls are looked for in the big meshes (the city's blocks); small things hide little.
        var walls = big ? OccluderSet.Find(mesh) : Array.Empty<Vector3>();
        return new Prepared { mesh = mesh, version = version, pieces = pieces, occluders = walls };
    }

    /// <summary>Hands prepared pieces to the GPU (main thread, with the window's GL context).</summary>
    public static GpuMesh Upload(Prepared prepared)
    {
        if (prepared.uploaded is { } early)
        {
            prepared.uploaded = null;
            return early;
        }
        var parts = new Part[prepared.pieces.Length];
        long bytes = 0;
        for (int i = 0; i < parts.Length; i++) parts[i] = UploadPiece(prepared.pieces[i], ref bytes);
        return new GpuMesh(parts, prepared.occluders, prepared.version, bytes);
    }

    public static GpuMesh Upload(Mesh mesh) => Upload(Prepare(mesh));

    /// <summary>
    /// Sends packed pieces to the GPU before their mesh is drawn (main thread, with the window's GL
    /// context): the GPU's copy waits in <see cref="Prepared.uploaded"/> for the mesh's upload to take it,
    /// and the packed bytes, which nothing reads again, are let go.
    /// </summary>
    public static void UploadEarly(Prepared prepared)
    {
        if (prepared.uploaded != null) return;
        var early = Upload(prepared);
        prepared.uploaded = early;
        prepared.pieces = Array.Empty<Piece>();
    }

    /// <summary>Frees an early copy that no upload took (its mesh was never drawn, or changed).</summary>
    public static void DropEarly(Prepared prepared)
    {
        // Its pieces are gone: an upload later packs the mesh afresh.
        if (ReferenceEquals(prepared.mesh.ahead, prepared)) prepared.mesh.ahead = null;
        prepared.uploaded?.Unload();
        prepared.uploaded = null;
    }

    /// <summary>Packs a piece's vertices, read from its mesh through the piece's own numbering.</summary>
    static Piece Pack(MeshChunk c)
    {
        var m = c.mesh;
        Vector3[] positions = m.rawVertices, normals = m.rawNormals;
        Color32[]? colors = m.rawColors;
        Vector2[]? uvs = m.rawUv;
        var source = c.source;
        int n = c.vertexCount;
        bool uv = uvs != null;
        int stride = uv ? 28 : 20;
        var data = new byte[n * stride];
        fixed (byte* buf = data)
        {
            for (int i = 0; i < n; i++)
            {
                int s = source != null ? source[i] : i;
                byte* v = buf + i * stride;
                *(Vector3*)v = positions[s];
                var q = normals[s];
                v[12] = Snorm(q.X); v[13] = Snorm(q.Y); v[14] = Snorm(q.Z); v[15] = 0;
                var col = colors != null ? colors[s] : Color32.white;
                v[16] = col.r; v[17] = col.g; v[18] = col.b; v[19] = col.a;
                if (uv) *(Vector2*)(v + 20) = uvs![s];
            }
        }
        return new Piece(data, stride, c.indices, n, c.bounds, c.facing, c.detail);
    }

    static Part UploadPiece(in Piece p, ref long bytes)
    {
        var part = new Part { indexCount = p.indices.Length, vertexCount = p.vertexCount, bounds = p.bounds, facing = p.facing, detail = p.detail };
        part.vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(part.vao);
        fixed (byte* buf = p.vertices) part.vbo = RL.Rlgl.LoadVertexBuffer(buf, p.vertices.Length, false);
        Attribute(PositionAttribute, 3, GlFloat, false, p.stride, 0);
        Attribute(NormalAttribute, 4, GlByte, true, p.stride, 12);
        Attribute(ColorAttribute, 4, GlUnsignedByte, true, p.stride, 16);
        if (p.stride > 20) Attribute(TexCoordAttribute, 2, GlFloat, false, p.stride, 20);
        fixed (ushort* idx = p.indices) part.ebo = RL.Rlgl.LoadVertexBufferElement(idx, p.indices.Length * sizeof(ushort), false);
        RL.Rlgl.DisableVertexArray();
        bytes += p.vertices.Length + p.indices.Length * sizeof(ushort);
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
