namespace Kerbside.Engine;

/// <summary>
/// Leaves out what stands wholly behind walls. In a street of buildings most of the city is hidden by
/// the first row of houses, yet its vertices cost as much as the ones in sight. Each frame the large
/// walls near the camera (taken from the meshes as they are uploaded, <see cref="OccluderSet"/>) are drawn
/// into a small depth picture on the CPU; a box is hidden when, wherever it would show, a wall stands
/// nearer than its nearest point. The picture errs on the side of showing: a pixel counts as walled only
/// when a wall covers all of it, at the wall's farthest depth over that pixel.
/// </summary>
internal static class Occlusion
{
    public const int Width = 160, Height = 90;
    /// <summary>Walls further off than this hide too little for their cost.</summary>
    const float Range = 260f;
    /// <summary>A box must lie this much behind a wall to count as hidden (metres, and a share of its depth).</summary>
    const float Margin = 0.5f, MarginShare = 0.01f;

    static readonly float[] _depth = new float[Width * Height];
    static readonly float[][] _levels = BuildLevels(out _levelSizes);
    static readonly (int w, int h)[] _levelSizes;
    static Matrix4x4 _viewProj;
    static float _near;
    static Vector3 _eye;
    static bool _any;

    /// <summary>Occluders drawn into the picture in the last frame (diagnostics).</summary>
    internal static int occludersLastFrame { get; private set; }
    /// <summary>Objects and pieces found hidden in the last frame (diagnostics).</summary>
    internal static int hiddenLastFrame { get; private set; }

    static float[][] BuildLevels(out (int w, int h)[] sizes)
    {
        var list = new List<float[]>();
        var dims = new List<(int, int)>();
        int w = Width, h = Height;
        while (w > 1 || h > 1)
        {
            w = (w + 1) / 2; h = (h + 1) / 2;
            list.Add(new float[w * h]);
            dims.Add((w, h));
        }
        sizes = dims.ToArray();
        return list.ToArray();
    }

    /// <summary>Starts a camera's picture: nothing walled yet.</summary>
    public static void Begin(in Matrix4x4 viewProj, Vector3 eye, float near)
    {
        _viewProj = viewProj;
        _eye = eye;
        _near = MathF.Max(near, 0.05f);
        Array.Fill(_depth, float.PositiveInfinity);
        _any = false;
        occludersLastFrame = 0;
        hiddenLastFrame = 0;
    }

    /// <summary>Draws a renderer's walls into the picture (an opaque renderer in view whose mesh has any).</summary>
    public static void AddWalls(MeshRenderer r, GpuMesh gpu)
    {
        var walls = gpu.occluders;
        if (walls.Length == 0 || r.material.transparent) return;
        var b = r.bounds;
        if (Vector3.DistanceSquared(b.ClosestPoint(_eye), _eye) > Range * Range) return;
        var world = r.WorldOccluders(gpu);
        for (int q = 0; q + 3 < world.Length; q += 4)
        {
            var c0 = world[q];
            // Only walls the eye is near enough to matter.
            if (Vector3.DistanceSquared(c0, _eye) > Range * Range * 1.5f) continue;
            if (DrawQuad(world[q], world[q + 1], world[q + 2], world[q + 3])) occludersLastFrame++;
        }
    }

    /// <summary>Builds the coarse pictures the tests read, each pixel the farthest of the four below it.</summary>
    public static void Finish()
    {
        if (!_any) return;
        var src = _depth;
        int sw = Width, sh = Height;
        for (int l = 0; l < _levels.Length; l++)
        {
            var dst = _levels[l];
            var (dw, dh) = _levelSizes[l];
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = x * 2, y0 = y * 2, x1 = Math.Min(x0 + 1, sw - 1), y1 = Math.Min(y0 + 1, sh - 1);
                    float m = MathF.Max(MathF.Max(src[y0 * sw + x0], src[y0 * sw + x1]), MathF.Max(src[y1 * sw + x0], src[y1 * sw + x1]));
                    dst[y * dw + x] = m;
                }
            src = dst; sw = dw; sh = dh;
        }
    }

    /// <summary>Whether the box lies wholly behind walls in the picture.</summary>
    public static bool Hidden(in Bounds b)
    {
        if (!_any) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = float.MaxValue;
        var c = b.center; var e = b.extents;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(c.X + ((k & 1) == 0 ? -e.X : e.X), c.Y + ((k & 2) == 0 ? -e.Y : e.Y), c.Z + ((k & 4) == 0 ? -e.Z : e.Z));
            var clip = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            if (clip.W <= _near) return false; // reaches round the camera: never hidden
            float inv = 1f / clip.W;
            float sx = (clip.X * inv * 0.5f + 0.5f) * Width, sy = (clip.Y * inv * 0.5f + 0.5f) * Height;
            minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
            nearest = MathF.Min(nearest, clip.W);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY));
        if (x0 > x1 || y0 > y1) return false; // off the picture: the frustum decides
        float limit = nearest - Margin - nearest * MarginShare;

        // Read the level at which the box spans a few pixels; each of its pixels is the farthest beneath it.
        int level = -1, span = Math.Max(x1 - x0, y1 - y0);
        while (span > 6 && level + 1 < _levels.Length) { span >>= 1; level++; x0 >>= 1; x1 >>= 1; y0 >>= 1; y1 >>= 1; }
        float[] pic = level < 0 ? _depth : _levels[level];
        int pw = level < 0 ? Width : _levelSizes[level].w;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (pic[y * pw + x] >= limit) return false;
        hiddenLastFrame++;
        return true;
    }

    /// <summary>
    /// Draws a flat four-cornered wall. A pixel takes it only when the wall covers the whole pixel, and then
    /// at the wall's farthest depth over it (the depth over a flat wall runs straight in 1/z across the picture).
    /// </summary>
    static bool DrawQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Span<Vector3> s = stackalloc Vector3[4]; // picture x, y and 1/z
        Span<Vector3> corners = stackalloc Vector3[] { a, b, c, d };
        for (int i = 0; i < 4; i++)
        {
            var clip = Vector4.Transform(new Vector4(corners[i], 1f), _viewProj);
            if (clip.W <= _near) return false; // a wall reaching behind the camera is left out, to be safe
            float inv = 1f / clip.W;
            s[i] = new Vector3((clip.X * inv * 0.5f + 0.5f) * Width, (clip.Y * inv * 0.5f + 0.5f) * Height, inv);
        }
        // Which way round the corners go on the picture.
        float area = 0f;
        for (int i = 0; i < 4; i++) { var p = s[i]; var q = s[(i + 1) & 3]; area += p.X * q.Y - q.X * p.Y; }
        if (MathF.Abs(area) < 2f) return false; // seen edge-on, or too small to hide anything
        float turn = MathF.Sign(area);

        // 1/z = ka x + kb y + kc, from three of the corners.
        Vector3 p0 = s[0], p1 = s[1], p2 = s[2];
        float det = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        if (MathF.Abs(det) < 1e-6f) { p2 = s[3]; det = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y); }
        if (MathF.Abs(det) < 1e-6f) return false;
        float ka = ((p1.Z - p0.Z) * (p2.Y - p0.Y) - (p2.Z - p0.Z) * (p1.Y - p0.Y)) / det;
        float kb = ((p2.Z - p0.Z) * (p1.X - p0.X) - (p1.Z - p0.Z) * (p2.X - p0.X)) / det;
        float kc = p0.Z - ka * p0.X - kb * p0.Y;

        float minX = MathF.Min(MathF.Min(s[0].X, s[1].X), MathF.Min(s[2].X, s[3].X));
        float maxX = MathF.Max(MathF.Max(s[0].X, s[1].X), MathF.Max(s[2].X, s[3].X));
        float minY = MathF.Min(MathF.Min(s[0].Y, s[1].Y), MathF.Min(s[2].Y, s[3].Y));
        float maxY = MathF.Max(MathF.Max(s[0].Y, s[1].Y), MathF.Max(s[2].Y, s[3].Y));
        int x0 = Math.Max(0, (int)MathF.Ceiling(minX)), x1 = Math.Min(Width, (int)MathF.Floor(maxX));
        int y0 = Math.Max(0, (int)MathF.Ceiling(minY)), y1 = Math.Min(Height, (int)MathF.Floor(maxY));
        if (x0 >= x1 || y0 >= y1) return false;

        // Each edge as e(x, y) = ex x + ey y + ec, positive inside. Over a pixel [x, x+1] x [y, y+1] an edge
        // is smallest at one corner, so one look per edge (and one for the depth) settles the whole pixel.
        Span<Vector3> edge = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var p = s[i]; var q = s[(i + 1) & 3];
            float ex = -(q.Y - p.Y) * turn, ey = (q.X - p.X) * turn;
            float ec = -(ex * p.X + ey * p.Y);
            // Shift to the pixel corner where the edge is smallest.
            edge[i] = new Vector3(ex, ey, ec + MathF.Min(ex, 0f) + MathF.Min(ey, 0f));
        }
        float kMin = kc + MathF.Min(ka, 0f) + MathF.Min(kb, 0f);
        bool drew = false;
        for (int y = y0; y < y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                if (edge[0].X * x + edge[0].Y * y + edge[0].Z < 0f || edge[1].X * x + edge[1].Y * y + edge[1].Z < 0f ||
                    edge[2].X * x + edge[2].Y * y + edge[2].Z < 0f || edge[3].X * x + edge[3].Y * y + edge[3].Z < 0f) continue;
                float nearInv = ka * x + kb * y + kMin;
                if (nearInv <= 0f) continue;
                float z = 1f / nearInv;
                if (z < _depth[row + x]) { _depth[row + x] = z; drew = true; }
            }
        }
        _any |= drew;
        return drew;
    }
}

/// <summary>Finds a mesh's walls: flat four-cornered faces big enough to hide things, in the mesh's own space.</summary>
internal static class OccluderSet
{
    /// <summary>Each of the wall's two triangles must be at least this large (m²).</summary>
    const float MinTriangleArea = 6f;
    /// <summary>Faces turned this far up or down are floors and roofs: they hide little from a street and are left out.</summary>
    const float MaxUpness = 0.7f;

    /// <summary>
    /// Four corners per wall. The mesh builder makes a quad as two triangles in a row, (i, i+1, i+2) and
    /// (i, i+2, i+3); such a pair that is flat and large is a wall.
    /// </summary>
    public static Vector3[] Find(Mesh mesh)
    {
        var v = mesh.rawVertices;
        var t = mesh.rawTriangles;
        var list = new List<Vector3>();
        for (int k = 0; k + 5 < t.Length; k += 3)
        {
            int a = t[k], b = t[k + 1], c = t[k + 2];
            if (t[k + 3] != a || t[k + 4] != c) continue;
            int d = t[k + 5];
            var n1 = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var n2 = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
            float l1 = n1.Length(), l2 = n2.Length();
            if (l1 < 2f * MinTriangleArea || l2 < 2f * MinTriangleArea) continue;
            n1 /= l1; n2 /= l2;
            if (Vector3.Dot(n1, n2) < 0.999f || MathF.Abs(n1.Y) > MaxUpness) continue;
            list.Add(v[a]); list.Add(v[b]); list.Add(v[c]); list.Add(v[d]);
            k += 3; // the pair's second triangle is used up
        }
        return list.ToArray();
    }
}
