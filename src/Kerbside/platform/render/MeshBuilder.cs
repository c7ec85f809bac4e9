namespace Kerbside.Engine;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes out of simple parts. Every face gets its own
/// vertices and its own normal, so facets read crisply under the sun. Parts are placed by their own
/// arguments (centre, optional rotation about that centre) and then by <see cref="transform"/>, which
/// lets a whole group of parts be built in a local frame and moved as one. Merge static scenery into few
/// big meshes: each drawn object costs a draw call, while a mesh may be any size (past 65,535 vertices
/// the renderer splits it into 16-bit pieces).
/// </summary>
public sealed class MeshBuilder
{
    // Kept in chunks rather than lists: a big merged mesh never copies what it holds to grow, and a
    // cleared builder keeps its chunks for the next mesh.
    readonly Chunks<Vertex> _v = new();
    readonly Chunks<int> _t = new();

    readonly record struct Vertex(Vector3 position, Vector3 normal, Color32 color);

    /// <summary>Colour of parts that are not given one.</summary>
    public Color color = Color.white;
    /// <summary>Applied to every part added from now on.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;

    public int vertexCount => _v.Count;
    public int triangleCount => _t.Count / 3;

    public void Clear() { _v.Clear(); _t.Clear(); }

    // ---- faces ---------------------------------------------------------------------------------

    /// <summary>One triangle, wound clockwise seen from the front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        if (!transform.IsIdentity)
        {
            a = Vector3.Transform(a, transform); b = Vector3.Transform(b, transform); c = Vector3.Transform(c, transform);
            if (Mirrored) (b, c) = (c, b);
        }
        var n = Vector3.Cross(b - a, c - a).SafeNormalize();
        var col = Color32.From(color ?? this.color);
        int i = Push(a, n, col); Push(b, n, col); Push(c, n, col);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        return this;
    }

    /// <summary>A flat four-cornered face; corners go clockwise seen from the front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null)
    {
        // Most parts are placed by their own arguments: an identity placement is skipped, not multiplied out.
        if (!transform.IsIdentity)
        {
            a = Vector3.Transform(a, transform); b = Vector3.Transform(b, transform);
            c = Vector3.Transform(c, transform); d = Vector3.Transform(d, transform);
            if (Mirrored) (b, d) = (d, b);
        }
        var n = Vector3.Cross(b - a, c - a).SafeNormalize();
        var col = Color32.From(color ?? this.color);
        int i = Push(a, n, col); Push(b, n, col); Push(c, n, col); Push(d, n, col);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        return this;
    }

    /// <summary>A flat polygon (convex, corners in order either way) facing <paramref name="facing"/>.</summary>
    public MeshBuilder Polygon(IReadOnlyList<Vector3> corners, Vector3 facing, Color? color = null)
    {
        if (corners.Count < 3) return this;
        bool moved = !transform.IsIdentity;
        Span<Vector3> pts = corners.Count <= 64 ? stackalloc Vector3[corners.Count] : new Vector3[corners.Count];
        for (int k = 0; k < pts.Length; k++) pts[k] = moved ? Vector3.Transform(corners[k], transform) : corners[k];
        var fn = moved ? NormalTransform(facing, transform) : facing.SafeNormalize();
        if (Vector3.Dot(Vector3.Cross(pts[1] - pts[0], pts[2] - pts[0]), fn) < 0) pts.Reverse();
        int i = _v.Count;
        var col = Color32.From(color ?? this.color);
        foreach (var p in pts) Push(p, fn, col);
        for (int k = 1; k + 1 < pts.Length; k++) { _t.Add(i); _t.Add(i + k); _t.Add(i + k + 1); }
        return this;
    }

    /// <summary>One vertex as given (not moved by <see cref="transform"/>); its index, for <see cref="AddTriangle"/>.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color) => Push(position, normal, Color32.From(color));

    /// <summary>A triangle of vertices already added, by index, wound clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    // ---- solids --------------------------------------------------------------------------------

    /// <summary>An axis-aligned box (24 vertices), optionally turned about its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color? color = null, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);  // -Z (back)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);      // +Z (front)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);  // -X
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);      // +X
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // +Y (top)
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);  // -Y (bottom)
        return this;
    }

    /// <summary>A box from its minimum to its maximum corner.</summary>
    public MeshBuilder BoxMinMax(Vector3 min, Vector3 max, Color? color = null) => Box((min + max) * 0.5f, max - min, color);

    /// <summary>A faceted cylinder standing on the +Y axis through <paramref name="center"/> (6 × segments vertices).</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments = 12, Color? color = null,
        Quaternion? rotation = null, Color? capColor = null)
    {
        segments = Math.Max(3, segments);
        var q = rotation ?? Quaternion.Identity;
        float hh = height * 0.5f;
        Vector3 P(int i, float y)
        {
            float a = MathF.Tau * i / segments;
            return center + Vector3.Transform(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), q);
        }
        var up = Vector3.Transform(Vector3.UnitY, q);
        var top = new Vector3[segments];
        var bottom = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            // Going round by increasing angle runs clockwise seen from above in this space.
            Quad(P(i + 1, -hh), P(i + 1, hh), P(i, hh), P(i, -hh), color);
            top[i] = P(i, hh);
            bottom[i] = P(i, -hh);
        }
        Polygon(top, up, capColor ?? color);
        Polygon(bottom, -up, capColor ?? color);
        return this;
    }

    /// <summary>A wheel turning about the X axis: a faceted tyre and a lighter hub on both faces.</summary>
    public MeshBuilder Wheel(Vector3 center, float radius, float width, int segments = 14, Color? tyre = null, Color? hub = null)
    {
        var side = Rotation.AngleAxis(90f, Vector3.UnitZ);
        var tyreColor = tyre ?? new Color(0.13f, 0.13f, 0.14f);
        Cylinder(center, radius, width, segments, tyreColor, side);
        var hubColor = hub ?? new Color(0.72f, 0.73f, 0.75f);
        float off = width * 0.5f + 0.004f; // a few millimetres proud of the tyre face
        Disc(center + new Vector3(off, 0, 0), radius * 0.55f, segments, hubColor, Vector3.UnitX);
        Disc(center - new Vector3(off, 0, 0), radius * 0.55f, segments, hubColor, -Vector3.UnitX);
        return this;
    }

    /// <summary>A flat round disc facing <paramref name="facing"/> (default up).</summary>
    public MeshBuilder Disc(Vector3 center, float radius, int segments = 16, Color? color = null, Vector3? facing = null)
    {
        segments = Math.Max(3, segments);
        var n = (facing ?? Vector3.UnitY).SafeNormalize();
        var q = Rotation.FromToRotation(Vector3.UnitY, n);
        var pts = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = center + Vector3.Transform(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), q);
        }
        return Polygon(pts, n, color);
    }

    /// <summary>A horizontal rectangle facing up, <paramref name="size"/> along X and Z.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color? color = null, float yawDegrees = 0f)
    {
        var q = Rotation.Euler(0, yawDegrees, 0);
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        Vector3 P(float x, float z) => center + Vector3.Transform(new Vector3(x, 0, z), q);
        return Quad(P(-hx, -hz), P(-hx, hz), P(hx, hz), P(hx, -hz), color);
    }

    /// <summary>A faceted cone standing on its base at <paramref name="baseCenter"/>, tip up.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments = 10, Color? color = null, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        var q = rotation ?? Quaternion.Identity;
        var tip = baseCenter + Vector3.Transform(new Vector3(0, height, 0), q);
        var rim = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            rim[i] = baseCenter + Vector3.Transform(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), q);
        }
        for (int i = 0; i < segments; i++) Triangle(rim[(i + 1) % segments], tip, rim[i], color);
        return Polygon(rim, Vector3.Transform(-Vector3.UnitY, q), color);
    }

    /// <summary>
    /// A side profile extruded across X: <paramref name="profile"/> is a convex outline of (z, y) points
    /// (in either order), swept from x = -width/2 to +width/2 about <paramref name="center"/>.
    /// </summary>
    public MeshBuilder Prism(Vector3 center, IReadOnlyList<Vector2> profile, float width, Color? color = null, Quaternion? rotation = null)
    {
        int n = profile.Count;
        if (n < 3) return this;
        var q = rotation ?? Quaternion.Identity;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = profile[i]; var b = profile[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        // Walk the outline counter-clockwise seen from +X (z to the right, y up): the side quads then face out.
        bool reverse = area < 0;
        Vector2 Pt(int i) => profile[reverse ? n - 1 - i : i];
        float hw = width * 0.5f;
        Vector3 P(float x, Vector2 zy) => center + Vector3.Transform(new Vector3(x, zy.Y, zy.X), q);
        var left = new Vector3[n];
        var right = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = Pt(i); var b = Pt((i + 1) % n);
            Quad(P(-hw, a), P(hw, a), P(hw, b), P(-hw, b), color);
            left[i] = P(-hw, a);
            right[i] = P(hw, a);
        }
        var xAxis = Vector3.Transform(Vector3.UnitX, q);
        Polygon(right, xAxis, color);
        Polygon(left, -xAxis, color);
        return this;
    }

    /// <summary>A ramp in a box: flat bottom, full height at +Z, sloping down to nothing at -Z.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color? color = null, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var profile = new[] { new Vector2(-h.Z, -h.Y), new Vector2(h.Z, -h.Y), new Vector2(h.Z, h.Y) };
        return Prism(center, profile, size.X, color, rotation);
    }

    /// <summary>Adds another mesh's triangles, moved by <paramref name="placement"/> and optionally recoloured.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4? placement = null, Color? tint = null)
    {
        var m = (placement ?? Matrix4x4.Identity) * transform;
        bool mirrored = m.GetDeterminant() < 0;
        int start = _v.Count;
        var verts = mesh.vertices; var norms = mesh.normals; var cols = mesh.colors32;
        // Normals go by the inverse transpose, so stretched parts keep their faces' normals right: found
        // once for the whole mesh rather than for each vertex.
        bool invertible = Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < verts.Length; i++)
        {
            var n = i >= norms.Length ? Vector3.UnitY : invertible ? Vector3.TransformNormal(norms[i], normalMatrix).SafeNormalize() : norms[i];
            var c = cols != null && i < cols.Length ? cols[i] : Color32.white;
            Push(Vector3.Transform(verts[i], m), n, tint is { } t ? Color32.From(c.ToColor() * t) : c);
        }
        var tris = mesh.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            _t.Add(start + tris[i]);
            // A mirroring placement turns the winding inside out; swap to keep faces outward.
            _t.Add(start + tris[mirrored ? i + 2 : i + 1]);
            _t.Add(start + tris[mirrored ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>Adds everything another builder holds.</summary>
    public MeshBuilder Add(MeshBuilder other)
    {
        int start = _v.Count;
        _v.AddRange(other._v);
        for (int i = 0; i < other._t.Count; i++) _t.Add(start + other._t[i]);
        return this;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        int count = _v.Count;
        var positions = GC.AllocateUninitializedArray<Vector3>(count);
        var normals = GC.AllocateUninitializedArray<Vector3>(count);
        var colors = GC.AllocateUninitializedArray<Color32>(count);
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref _v[i];
            positions[i] = v.position; normals[i] = v.normal; colors[i] = v.color;
        }
        return new(name, positions, normals, _t.ToArray(), colors);
    }

    /// <summary>
    /// A growing sequence stored in fixed-size chunks after a first one that doubles up to that size: adding
    /// never moves what is stored, and clearing keeps the chunks.
    /// </summary>
    sealed class Chunks<T>
    {
        const int Shift = 12, Size = 1 << Shift, Mask = Size - 1;
        readonly List<T[]> _chunks = new();
        int _count;

        public int Count => _count;

        public void Add(T item)
        {
            int c = _count >> Shift, at = _count & Mask;
            if (c == _chunks.Count) _chunks.Add(new T[_count == 0 ? 16 : Size]);
            var chunk = _chunks[c];
            if (at == chunk.Length)
            {
                // Only the first chunk is ever short: it doubles until it is full size.
                Array.Resize(ref chunk, Math.Min(Size, chunk.Length * 2));
                _chunks[c] = chunk;
            }
            chunk[at] = item;
            _count++;
        }

        public void AddRange(Chunks<T> other)
        {
            for (int k = 0; k < other._count; k += Size)
            {
                var chunk = other._chunks[k >> Shift];
                int n = Math.Min(Size, other._count - k);
                for (int i = 0; i < n; i++) Add(chunk[i]);
            }
        }

        public void Clear() => _count = 0;

        public ref readonly T this[int i] => ref _chunks[i >> Shift][i & Mask];

        public T[] ToArray()
        {
            if (_count == 0) return Array.Empty<T>();
            var all = GC.AllocateUninitializedArray<T>(_count);
            for (int k = 0; k < _count; k += Size)
                Array.Copy(_chunks[k >> Shift], 0, all, k, Math.Min(Size, _count - k));
            return all;
        }
    }

    // ---- plumbing ------------------------------------------------------------------------------

    bool Mirrored => transform.GetDeterminant() < 0;

    int Push(Vector3 p, Vector3 n, Color32 c)
    {
        _v.Add(new Vertex(p, n, c));
        return _v.Count - 1;
    }

    static Vector3 NormalTransform(Vector3 n, in Matrix4x4 m)
    {
        // Normals go by the inverse transpose, so stretched parts keep their faces' normals right.
        if (!Matrix4x4.Invert(m, out var inv)) return n;
        return Vector3.TransformNormal(n, Matrix4x4.Transpose(inv)).SafeNormalize();
    }
}
