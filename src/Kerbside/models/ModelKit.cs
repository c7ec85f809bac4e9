namespace Kerbside.Models;

/// <summary>Small pieces shared by the vehicle builders: lofted shells, mesh children, layer stamping.</summary>
static class ModelKit
{
    /// <summary>
    /// Joins rings of points (all the same count, walking round the same way) with quads, faces turned
    /// away from each ring's middle. <paramref name="colorOf"/> picks each facet's colour from its band
    /// (ring i to i+1), its index round the ring and its outward normal. Caps close the first and last ring.
    /// </summary>
    public static void Loft(MeshBuilder b, IReadOnlyList<Vector3[]> rings, Func<int, int, Vector3, Color> colorOf,
        Color? firstCap = null, Color? lastCap = null)
    {
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r]; var c = rings[r + 1];
            int n = a.Length;
            Vector3 mid = (Centroid(a) + Centroid(c)) * 0.5f;
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                Vector3 p0 = a[k], p1 = a[k1], p2 = c[k1], p3 = c[k];
                if ((p0 - p1).LengthSquared() < 1e-10f && (p3 - p2).LengthSquared() < 1e-10f) continue;
                var center = (p0 + p1 + p2 + p3) * 0.25f;
                var normal = FacetNormal(p0, p1, p2, p3);
                if (Vector3.Dot(normal, center - mid) < 0) normal = -normal;
                b.Polygon(Dedupe(p0, p1, p2, p3), normal, colorOf(r, k, normal));
            }
        }
        if (firstCap is { } fc) b.Polygon(rings[0], Outward(rings[0], rings[1]), fc);
        if (lastCap is { } lc) b.Polygon(rings[^1], Outward(rings[^1], rings[^2]), lc);
    }

    static Vector3 Outward(Vector3[] ring, Vector3[] neighbour) => (Centroid(ring) - Centroid(neighbour)).SafeNormalize();

    static Vector3 FacetNormal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        // Diagonals' cross product is steady even when one edge shrinks to a point.
        var n = Vector3.Cross(p2 - p0, p3 - p1);
        return n.SafeNormalize();
    }

    static List<Vector3> Dedupe(params Vector3[] pts)
    {
        var list = new List<Vector3>(4);
        foreach (var p in pts)
            if (list.Count == 0 || (list[^1] - p).LengthSquared() > 1e-10f) list.Add(p);
        if (list.Count > 1 && (list[0] - list[^1]).LengthSquared() < 1e-10f) list.RemoveAt(list.Count - 1);
        return list;
    }

    public static Vector3 Centroid(IReadOnlyList<Vector3> pts)
    {
        var s = Vector3.Zero;
        foreach (var p in pts) s += p;
        return pts.Count == 0 ? s : s / pts.Count;
    }

    /// <summary>A rounded rectangle in plan at height <paramref name="y"/>: corners rounded by their own radii, <paramref name="seg"/> facets each.</summary>
    public static Vector3[] PlanRing(float y, float halfWidth, float front, float rear, float frontRadius, float rearRadius, int seg = 3)
    {
        var pts = new Vector3[4 * (seg + 1)];
        int i = 0;
        void Corner(float cx, float cz, float r, float startDeg)
        {
            for (int s = 0; s <= seg; s++)
            {
                float a = (startDeg + 90f * s / seg) * Mathf.Deg2Rad;
                pts[i++] = new Vector3(cx + MathF.Cos(a) * r, y, cz + MathF.Sin(a) * r);
            }
        }
        frontRadius = MathF.Min(frontRadius, halfWidth);
        rearRadius = MathF.Min(rearRadius, halfWidth);
        Corner(halfWidth - frontRadius, front - frontRadius, frontRadius, 0f);     // front right
        Corner(-halfWidth + frontRadius, front - frontRadius, frontRadius, 90f);   // front left
        Corner(-halfWidth + rearRadius, rear + rearRadius, rearRadius, 180f);      // rear left
        Corner(halfWidth - rearRadius, rear + rearRadius, rearRadius, 270f);       // rear right
        return pts;
    }

    /// <summary>A ring round the Z axis at <paramref name="z"/>: an ellipse of half sizes rx, ry centred at height cy.</summary>
    public static Vector3[] RoundRing(float z, float rx, float ry, float cy = 0f, int n = 10)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            pts[i] = new Vector3(MathF.Sin(a) * rx, cy + MathF.Cos(a) * ry, z);
        }
        return pts;
    }

    /// <summary>A child object showing the builder's mesh with the given material.</summary>
    public static GameObject MeshChild(string name, Transform parent, MeshBuilder b, Material? material = null, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>(r => { if (material != null) r.material = material; r.castShadows = shadows; });
        return go;
    }

    public static Material Glow(string name, Color emission, Color? color = null, float alpha = 1f) =>
        new(name) { color = (color ?? Color.white).WithAlpha(alpha), emission = emission };

    /// <summary>Tag and layer on the object and everything under it, inactive children included.</summary>
    public static void Stamp(GameObject root, string tag, int layer)
    {
        root.tag = tag;
        root.layer = layer;
        foreach (var child in root.transform.children) Stamp(child.gameObject, tag, layer);
    }

    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);
}
