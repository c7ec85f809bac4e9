namespace Kerbside.Engine;

/// <summary>A vertex colour in eight bits a channel: a quarter of the room of <see cref="Color"/>, as the GPU takes it.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 white = new(255, 255, 255);

    public static Color32 From(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    static byte Byte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
}

/// <summary>
/// Triangles with per-vertex positions, normals, optional colours and texture coordinates.
/// Triangles wind clockwise seen from their front (this space is left-handed), so the face normal
/// is <c>cross(b - a, c - a)</c>. Any size is fine: the renderer splits it into 16-bit pieces, and a
/// mesh that spreads over a wide area into pieces by place as well, so that only what is in view is drawn.
/// Change the arrays by assigning them (or call <see cref="MarkChanged"/> after editing in place).
/// <para>
/// Once the GPU holds a copy, the mesh lets go of its own arrays (they would only take memory), keeping its
/// bounds and counts; set <see cref="keepReadable"/> before it is first drawn to keep them.
/// </para>
/// </summary>
public sealed class Mesh
{
    public const int MaxChunkVertices = 65535;

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color32[]? _colors;
    Vector2[]? _uv;
    int[] _triangles = Array.Empty<int>();
    int _vertexCount, _indexCount;

    public string name;
    public Bounds bounds { get; private set; }

    /// <summary>Keep the arrays after the GPU has its copy (for code that reads a drawn mesh back).</summary>
    public bool keepReadable;

    /// <summary>False once the arrays were let go after the upload: only the GPU copy remains.</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Bumped on every change; the GPU copy is refreshed when it differs.</summary>
    internal int version { get; private set; }
    /// <summary>Mesh filters that hold this mesh; at zero its GPU copy is let go.</summary>
    internal int users;
    internal GpuMesh? gpu;
    /// <summary>Cut and packed for the GPU ahead of its upload (<see cref="MeshUploads.PrepareAhead"/>), until the upload takes it.</summary>
    internal GpuMesh.Prepared? ahead;
    bool _reportedBad, _reportedFreed;

    public Mesh(string name = "Mesh") => this.name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color[]? colors = null, Vector2[]? uv = null)
        : this(name, vertices, normals, triangles, Pack(colors), uv) { }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color32[]? colors, Vector2[]? uv = null)
    {
        this.name = name;
        _vertices = vertices; _normals = normals; _triangles = triangles; _colors = colors; _uv = uv;
        MarkChanged();
    }

    public Vector3[] vertices { get => Read(_vertices); set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[] normals { get => Read(_normals); set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    /// <summary>The colours in full precision: a new array each time (see <see cref="colors32"/> for the stored ones).</summary>
    public Color[]? colors
    {
        get { var c = Read(_colors); return c == null ? null : Array.ConvertAll(c, static x => x.ToColor()); }
        set { _colors = Pack(value); MarkChanged(); }
    }
    public Color32[]? colors32 { get => Read(_colors); set { _colors = value; MarkChanged(); } }
    public Vector2[]? uv { get => Read(_uv); set { _uv = value; MarkChanged(); } }
    public int[] triangles { get => Read(_triangles); set { _triangles = value ?? Array.Empty<int>(); MarkChanged(); } }

    public int vertexCount => _vertexCount;
    public int triangleCount => _indexCount / 3;

    static Color32[]? Pack(Color[]? colors) => colors == null ? null : Array.ConvertAll(colors, static c => Color32.From(c));

    T Read<T>(T array)
    {
        if (!isReadable && !_reportedFreed)
        {
            Debug.LogWarning($"Mesh '{name}' was read after the GPU took it over; its arrays are gone (set keepReadable to keep them).");
            _reportedFreed = true;
        }
        return array;
    }

    /// <summary>Call after editing the arrays in place: bounds are redone and the GPU copy refreshed.</summary>
    public void MarkChanged()
    {
        isReadable = true;
        _vertexCount = _vertices.Length;
        _indexCount = _triangles.Length;
        RecalculateBounds();
        version++;
        _reportedBad = false;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Face normals on every vertex of each triangle (vertices shared by faces get the last face's normal).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]).SafeNormalize();
            n[a] = n[b] = n[c] = fn;
        }
        normals = n;
    }

    /// <summary>The GPU holds the mesh now: let go of the arrays unless asked to keep them.</summary>
    internal void Uploaded()
    {
        if (keepReadable || !isReadable) return;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _colors = null;
        _uv = null;
        isReadable = false;
    }

    /// <summary>Why this mesh cannot be drawn, or null when it can.</summary>
    internal string? Problem()
    {
        if (!isReadable) return "its arrays were let go after an earlier upload";
        if (_triangles.Length % 3 != 0) return "triangle list length is not a multiple of three";
        if (_normals.Length != _vertices.Length) return "normals and vertices differ in count";
        if (_colors != null && _colors.Length != _vertices.Length) return "colours and vertices differ in count";
        if (_uv != null && _uv.Length != _vertices.Length) return "uvs and vertices differ in count";
        foreach (int i in _triangles)
            if ((uint)i >= (uint)_vertices.Length) return $"triangle index {i} is out of range";
        return null;
    }

    /// <summary>Checks the mesh once per change and says what is wrong; false when it cannot be drawn.</summary>
    internal bool CheckDrawable()
    {
        var p = Problem();
        if (p == null) return true;
        if (!_reportedBad) { Debug.LogWarning($"Mesh '{name}' is not drawn: {p}."); _reportedBad = true; }
        return false;
    }

    // The splitter and the upload read the arrays without the freed-mesh warning.
    internal Vector3[] rawVertices => _vertices;
    internal Vector3[] rawNormals => _normals;
    internal Color32[]? rawColors => _colors;
    internal Vector2[]? rawUv => _uv;
    internal int[] rawTriangles => _triangles;

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}

/// <summary>
/// A piece of a mesh small enough for 16-bit indices, with the box its vertices fill. A piece of a mesh cut
/// in several keeps only which of the mesh's vertices it uses (<see cref="source"/>): packing reads them from
/// the mesh, so cutting a big mesh makes no second copy of its vertices. The arrays are gathered on first
/// use for whoever asks for them.
/// </summary>
internal sealed class MeshChunk
{
    Vector3[]? _vertices, _normals;
    Color32[]? _colors;
    Vector2[]? _uv;
    bool _gathered;

    /// <summary>The mesh the piece was cut from.</summary>
    public required Mesh mesh;
    /// <summary>The mesh's vertex for each of the piece's own, or null when the piece is the whole mesh in its own numbering.</summary>
    public int[]? source;
    public required ushort[] indices;
    public Bounds bounds;
    /// <summary>The one way every face of the piece looks (<see cref="Facing"/>), or <see cref="Facing.Mixed"/>.</summary>
    public Facing facing = Facing.Mixed;
    /// <summary>Only small triangles (window panes, sills, trim): too small to matter far away.</summary>
    public bool detail;

    public int vertexCount => source?.Length ?? mesh.rawVertices.Length;
    public Vector3[] vertices { get { Gather(); return _vertices!; } }
    public Vector3[] normals { get { Gather(); return _normals!; } }
    public Color32[]? colors { get { Gather(); return _colors; } }
    public Vector2[]? uv { get { Gather(); return _uv; } }

    void Gather()
    {
        if (_gathered) return;
        _gathered = true;
        var colors = mesh.rawColors;
        var uv = mesh.rawUv;
        if (source == null)
        {
            _vertices = mesh.rawVertices; _normals = mesh.rawNormals; _colors = colors; _uv = uv;
            return;
        }
        int n = source.Length;
        _vertices = new Vector3[n]; _normals = new Vector3[n];
        _colors = colors == null ? null : new Color32[n];
        _uv = uv == null ? null : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int v = source[i];
            _vertices[i] = mesh.rawVertices[v];
            _normals[i] = mesh.rawNormals[v];
            if (_colors != null) _colors[i] = colors![v];
            if (_uv != null) _uv[i] = uv![v];
        }
    }
}

/// <summary>The six ways a face can look along the axes, and faces that look any other way.</summary>
internal enum Facing : byte { PlusX, MinusX, PlusY, MinusY, PlusZ, MinusZ, Mixed }

internal static class MeshSplitter
{
    /// <summary>How near an axis a face's normal must be to count as looking along it.</summary>
    const float AxisCosine = 0.9995f;
    /// <summary>A triangle with no edge longer than this is detail.</summary>
    internal const float DetailEdge = 2.5f;
    /// <summary>So is a sliver with less area than this (the side of a pole, a rail): far off it is under a pixel wide.</summary>
    internal const float DetailArea = 0.6f;
    /// <summary>A group of fewer triangles joins its cell's mixed group: a draw of its own would cost more than it saves.</summary>
    internal const int MinGroupTriangles = 300;

    internal static readonly Vector3[] FacingNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>
    /// Cuts a mesh into pieces of at most <paramref name="maxVertices"/> vertices, keeping every triangle
    /// whole. With a <paramref name="cellSize"/>, triangles are first sorted into square cells of the ground
    /// plane (by where their middle falls), so that each piece covers one cell and the pieces out of view can
    /// be left undrawn; <paramref name="byFacing"/> sorts them by the axis their face looks along as well, so a
    /// piece whose faces all look away from the viewer (a wall's far side) can be left undrawn too, and by
    /// size, so the small ones (<see cref="DetailEdge"/>) can be left out far away. Within a group, and without
    /// groups, triangles keep their order. A mesh that fits in one piece and one group is one piece with its
    /// own numbering.
    /// </summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = Mesh.MaxChunkVertices, float cellSize = 0f, bool byFacing = false,
        int minGroup = MinGroupTriangles)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var src = mesh.rawTriangles;
        var verts = mesh.rawVertices;
        // Sorting by facing only pays where most faces look along an axis (walls, roofs), not for round things.
        if (byFacing && AxisShare(verts, src) < MinAxisShare) byFacing = false;
        var chunks = new List<MeshChunk>();
        var b = mesh.bounds;
        int cellsX = 1, cellsZ = 1;
        if (cellSize > 0f)
        {
            cellsX = Math.Max(1, (int)MathF.Ceiling(b.size.X / cellSize));
            cellsZ = Math.Max(1, (int)MathF.Ceiling(b.size.Z / cellSize));
        }
        int facings = byFacing ? 14 : 1; // seven ways of looking, each in large and small
        int groups = cellsX * cellsZ * facings;
        if (mesh.vertexCount <= maxVertices && groups == 1)
        {
            var idx = new ushort[src.Length];
            for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
            chunks.Add(new MeshChunk { mesh = mesh, indices = idx, bounds = b, detail = AllDetail(verts, src) });
            return chunks;
        }

        // Triangles in group order (a counting sort keeps each group's own order).
        int tris = src.Length / 3;
        var order = new int[tris];
        var groupOf = new int[tris];
        var start = new int[groups + 1];
        var lo = b.min;
        for (int t = 0; t < tris; t++)
        {
            Vector3 p0 = verts[src[t * 3]], p1 = verts[src[t * 3 + 1]], p2 = verts[src[t * 3 + 2]];
            int g = 0;
            if (cellsX * cellsZ > 1)
            {
                var mid = (p0 + p1 + p2) / 3f;
                int cx = Math.Clamp((int)((mid.X - lo.X) / cellSize), 0, cellsX - 1);
                int cz = Math.Clamp((int)((mid.Z - lo.Z) / cellSize), 0, cellsZ - 1);
                g = cz * cellsX + cx;
            }
            if (byFacing) g = g * facings + (int)FacingOf(p0, p1, p2) * 2 + (IsDetail(p0, p1, p2) ? 1 : 0);
            groupOf[t] = g;
            start[g + 1]++;
        }
        if (byFacing)
        {
            // Small groups go in with their cell's mixed large ones.
            var mixed = (int)Facing.Mixed * 2;
            var into = new int[groups];
            for (int g = 0; g < groups; g++) into[g] = start[g + 1] < minGroup ? g - g % facings + mixed : g;
            Array.Clear(start);
            for (int t = 0; t < tris; t++) { groupOf[t] = into[groupOf[t]]; start[groupOf[t] + 1]++; }
        }
        for (int g = 0; g < groups; g++) start[g + 1] += start[g];
        var next = (int[])start.Clone();
        for (int t = 0; t < tris; t++) order[next[groupOf[t]]++] = t;

        var map = new int[mesh.vertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        int group = 0;
        for (int k = 0; k < tris; k++)
        {
            // A new group starts a new piece.
            while (k >= start[group + 1]) { Flush(); group++; }
            int t = order[k] * 3;
            int a = src[t], bb = src[t + 1], c = src[t + 2];
            int fresh = (map[a] < 0 ? 1 : 0) + (map[bb] < 0 && bb != a ? 1 : 0) + (map[c] < 0 && c != a && c != bb ? 1 : 0);
            if (used.Count + fresh > maxVertices) Flush();
            for (int j = 0; j < 3; j++)
            {
                int v = src[t + j];
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                indices.Add((ushort)map[v]);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (indices.Count == 0) return;
            int n = used.Count;
            var piece = new MeshChunk
            {
                mesh = mesh, source = used.ToArray(), indices = indices.ToArray(),
                facing = byFacing ? (Facing)(group % facings / 2) : Facing.Mixed,
                detail = byFacing && group % 2 == 1,
            };
            Vector3 min = verts[used[0]], max = min;
            for (int i = 0; i < n; i++)
            {
                int v = used[i];
                min = Vector3.Min(min, verts[v]);
                max = Vector3.Max(max, verts[v]);
                map[v] = -1;
            }
            // A hair of room, so rounding in the centre-and-size form never leaves a corner vertex outside.
            var hair = new Vector3(1e-3f);
            piece.bounds = Bounds.FromMinMax(min - hair, max + hair);
            chunks.Add(piece);
            used.Clear();
            indices.Clear();
        }
    }

    const float MinAxisShare = 0.5f;

    static float AxisShare(Vector3[] verts, int[] tris)
    {
        int axis = 0, n = tris.Length / 3;
        for (int t = 0; t < tris.Length; t += 3)
            if (FacingOf(verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]]) != Facing.Mixed) axis++;
        return n == 0 ? 0f : (float)axis / n;
    }

    /// <summary>A mesh made only of small triangles (a signal head, a lamp) is detail as a whole.</summary>
    static bool AllDetail(Vector3[] verts, int[] tris)
    {
        if (tris.Length == 0) return false;
        for (int t = 0; t < tris.Length; t += 3)
            if (!IsDetail(verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]])) return false;
        return true;
    }

    internal static bool IsDetail(Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.DistanceSquared(a, b) < DetailEdge * DetailEdge && Vector3.DistanceSquared(b, c) < DetailEdge * DetailEdge &&
        Vector3.DistanceSquared(a, c) < DetailEdge * DetailEdge ||
        Vector3.Cross(b - a, c - a).LengthSquared() < 4f * DetailArea * DetailArea;

    /// <summary>The axis a triangle's face looks along (its winding, clockwise from the front), or Mixed.</summary>
    internal static Facing FacingOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return Facing.Mixed;
        n /= len;
        if (n.X > AxisCosine) return Facing.PlusX;
        if (n.X < -AxisCosine) return Facing.MinusX;
        if (n.Y > AxisCosine) return Facing.PlusY;
        if (n.Y < -AxisCosine) return Facing.MinusY;
        if (n.Z > AxisCosine) return Facing.PlusZ;
        if (n.Z < -AxisCosine) return Facing.MinusZ;
        return Facing.Mixed;
    }
}
