namespace Kerbside.Engine;

/// <summary>
/// The outline an image covers, in its own units (+Y up): a rectangle with optionally rounded
/// corners, cut down by a bar or pie fill. The result is a fan: triangles from
/// <c>center</c> to each pair of neighbouring ring points (and back to the first when closed).
/// </summary>
internal static class UiGeometry
{
    public static int SegmentsFor(float radiusPixels)
    {
        // Enough that no chord strays more than a third of a pixel from the true arc: big corners need far
        // fewer steps than their length suggests, and every step is a triangle or three to draw.
        const float Tolerance = 0.3f;
        if (radiusPixels <= Tolerance * 2f) return 2;
        float step = 2f * MathF.Acos(1f - Tolerance / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 2, 16);
    }

    /// <summary>The rectangle's outline, counter-clockwise from the lower-left corner.</summary>
    public static void Outline(Rect r, float radius, int segments, List<Vector2> ring)
    {
        ring.Clear();
        float rad = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        if (rad <= 0.01f)
        {
            ring.Add(r.min); ring.Add(new Vector2(r.xMax, r.yMin)); ring.Add(r.max); ring.Add(new Vector2(r.xMin, r.yMax));
            return;
        }
        Corner(ring, new Vector2(r.xMin + rad, r.yMin + rad), rad, 180f, segments);
        Corner(ring, new Vector2(r.xMax - rad, r.yMin + rad), rad, 270f, segments);
        Corner(ring, new Vector2(r.xMax - rad, r.yMax - rad), rad, 0f, segments);
        Corner(ring, new Vector2(r.xMin + rad, r.yMax - rad), rad, 90f, segments);
    }

    static void Corner(List<Vector2> ring, Vector2 c, float rad, float fromDeg, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + 90f * i / segments) * Mathf.Deg2Rad;
            ring.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
        }
    }

    /// <summary>
    /// The fan for an image of <paramref name="type"/> over <paramref name="r"/>. False when nothing is
    /// left to draw. <paramref name="closed"/> tells whether the ring goes all the way round (and is convex).
    /// </summary>
    public static bool Build(Rect r, float radius, int segments, Image.Type type, Image.FillMethod method, int origin,
        bool clockwise, float amount, List<Vector2> ring, List<Vector2> scratch, out Vector2 center, out bool closed)
    {
        center = r.center;
        closed = true;
        Outline(r, radius, segments, ring);
        if (r.width <= 0f || r.height <= 0f) return false;
        if (type != Image.Type.Filled || amount >= 1f) return true;
        if (amount <= 0f) return false;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                if (origin == (int)Image.OriginHorizontal.Right) ClipAxis(ring, scratch, 0, r.xMax - amount * r.width, keepBelow: false);
                else ClipAxis(ring, scratch, 0, r.xMin + amount * r.width, keepBelow: true);
                break;
            case Image.FillMethod.Vertical:
                if (origin == (int)Image.OriginVertical.Top) ClipAxis(ring, scratch, 1, r.yMax - amount * r.height, keepBelow: false);
                else ClipAxis(ring, scratch, 1, r.yMin + amount * r.height, keepBelow: true);
                break;
            default:
                Pie(ring, scratch, center, origin, clockwise, amount);
                closed = false;
                break;
        }
        if (closed) center = Centroid(ring);
        return ring.Count >= (closed ? 3 : 2);
    }

    /// <summary>Keeps the part of a convex outline on one side of a vertical (axis 0) or horizontal (axis 1) line.</summary>
    static void ClipAxis(List<Vector2> ring, List<Vector2> scratch, int axis, float limit, bool keepBelow)
    {
        scratch.Clear();
        scratch.AddRange(ring);
        ring.Clear();
        bool Inside(Vector2 p) => keepBelow ? Get(p, axis) <= limit : Get(p, axis) >= limit;
        for (int i = 0; i < scratch.Count; i++)
        {
            var a = scratch[i];
            var b = scratch[(i + 1) % scratch.Count];
            bool ia = Inside(a), ib = Inside(b);
            if (ia) ring.Add(a);
            if (ia != ib)
            {
                float t = (limit - Get(a, axis)) / (Get(b, axis) - Get(a, axis));
                ring.Add(Vector2.Lerp(a, b, t));
            }
        }
    }

    static readonly List<(float off, Vector2 p)> _inside = new();

    static float Get(Vector2 p, int axis) => axis == 0 ? p.X : p.Y;

    /// <summary>The part of the outline swept from the origin side by <paramref name="amount"/> of a turn, as an open ring around the centre.</summary>
    static void Pie(List<Vector2> ring, List<Vector2> scratch, Vector2 c, int origin, bool clockwise, float amount)
    {
        float start = origin switch
        {
            (int)Image.Origin360.Right => 0f,
            (int)Image.Origin360.Top => 90f,
            (int)Image.Origin360.Left => 180f,
            _ => 270f,
        };
        float dir = clockwise ? -1f : 1f, sweep = amount * 360f;
        scratch.Clear();
        scratch.AddRange(ring);
        ring.Clear();
        ring.Add(RayHit(scratch, c, start));
        // Outline corners inside the sweep, in sweep order. The outline is convex around the centre.
        var inside = _inside;
        inside.Clear();
        foreach (var p in scratch)
        {
            var d = p - c;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float off = Mathf.Repeat((ang - start) * dir, 360f);
            if (off > 1e-3f && off < sweep - 1e-3f) inside.Add((off, p));
        }
        inside.Sort(static (a, b) => a.off.CompareTo(b.off));
        foreach (var (_, p) in inside) ring.Add(p);
        ring.Add(RayHit(scratch, c, start + dir * sweep));
    }

    /// <summary>Where a ray from the centre at an angle (degrees, counter-clockwise from +X) leaves the outline.</summary>
    static Vector2 RayHit(List<Vector2> outline, Vector2 c, float deg)
    {
        var d = new Vector2(MathF.Cos(deg * Mathf.Deg2Rad), MathF.Sin(deg * Mathf.Deg2Rad));
        float best = float.MaxValue;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var e = outline[(i + 1) % outline.Count] - a;
            float den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var ac = a - c;
            float t = (ac.X * e.Y - ac.Y * e.X) / den;
            float u = (ac.X * d.Y - ac.Y * d.X) / den;
            if (t > 1e-6f && u >= -1e-5f && u <= 1f + 1e-5f && t < best) best = t;
        }
        return best == float.MaxValue ? c : c + d * best;
    }

    static Vector2 Centroid(List<Vector2> ring)
    {
        var s = Vector2.Zero;
        foreach (var p in ring) s += p;
        return ring.Count > 0 ? s / ring.Count : s;
    }

    /// <summary>Area covered by a fan (for checks).</summary>
    public static float FanArea(Vector2 c, List<Vector2> ring, bool closed)
    {
        float a = 0f;
        int n = closed ? ring.Count : ring.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var p = ring[i] - c;
            var q = ring[(i + 1) % ring.Count] - c;
            a += MathF.Abs(p.X * q.Y - p.Y * q.X) * 0.5f;
        }
        return a;
    }
}
