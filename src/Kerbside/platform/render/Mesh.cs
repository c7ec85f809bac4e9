namespace Kerbside.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, optional colours and texture coordinates.
/// Triangles wind clockwise seen from their front (this space is left-handed), so the face normal
/// is <c>cross(b - a, c - a)</c>. Any size is fine: the renderer splits it into 16-bit pieces.
/// Change the arrays by assigning them (or call <see cref="MarkChanged"/> after editing in place).
/// </summary>
public sealed class Mesh
{
    public const int MaxChunkVertices = 65535;

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color[]? _colors;
    Vector2[]? _uv;
    int[] _triangles = Array.Empty<int>();

    public string name;
    public Bounds bounds { get; private set; }

    /// <summary>Bumped on every change; the GPU copy is refreshed when it differs.</summary>
    internal int version { get; private set; }
    /// <summary>Mesh filters that hold this mesh; at zero its GPU copy is let go.</summary>
    internal int users;
    internal GpuMesh? gpu;
    bool _reportedBad;

    public Mesh(string name = "Mesh") => this.name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color[]? colors = null, Vector2[]? uv = null)
    {
        this.name = name;
        _vertices = vertices; _normals = normals; _triangles = triangles; _colors = colors; _uv = uv;
        MarkChanged();
    }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Color[]? colors { get => _colors; set { _colors = value; MarkChanged(); } }
    public Vector2[]? uv { get => _uv; set { _uv = value; MarkChanged(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); MarkChanged(); } }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Call after editing the arrays in place: bounds are redone and the GPU copy refreshed.</summary>
    public void MarkChanged()
    {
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

    /// <summary>Why this mesh cannot be drawn, or null when it can.</summary>
    internal string? Problem()
    {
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

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}

/// <summary>A piece of a mesh small enough for 16-bit indices.</summary>
internal sealed class MeshChunk
{
    public required Vector3[] vertices;
    public required Vector3[] normals;
    public Color[]? colors;
    public Vector2[]? uv;
    public required ushort[] indices;
}

internal static class MeshSplitter
{
    /// <summary>
    /// Cuts a mesh into pieces of at most <paramref name="maxVertices"/> vertices, keeping every triangle
    /// whole and in order. A mesh that fits already is one piece with its own numbering.
    /// </summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = Mesh.MaxChunkVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var src = mesh.triangles;
        var chunks = new List<MeshChunk>();
        if (mesh.vertexCount <= maxVertices)
        {
            var idx = new ushort[src.Length];
            for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
            chunks.Add(new MeshChunk { vertices = mesh.vertices, normals = mesh.normals, colors = mesh.colors, uv = mesh.uv, indices = idx });
            return chunks;
        }

        var map = new int[mesh.vertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int a = src[t], b = src[t + 1], c = src[t + 2];
            int fresh = (map[a] < 0 ? 1 : 0) + (map[b] < 0 && b != a ? 1 : 0) + (map[c] < 0 && c != a && c != b ? 1 : 0);
            if (used.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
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
            var c = new MeshChunk
            {
                vertices = new Vector3[n], normals = new Vector3[n], indices = indices.ToArray(),
                colors = mesh.colors == null ? null : new Color[n], uv = mesh.uv == null ? null : new Vector2[n],
            };
            for (int i = 0; i < n; i++)
            {
                int v = used[i];
                c.vertices[i] = mesh.vertices[v];
                c.normals[i] = mesh.normals[v];
                if (c.colors != null) c.colors[i] = mesh.colors![v];
                if (c.uv != null) c.uv[i] = mesh.uv![v];
                map[v] = -1;
            }
            chunks.Add(c);
            used.Clear();
            indices.Clear();
        }
    }
}
