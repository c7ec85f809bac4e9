namespace Kerbside.Engine;

/// <summary>
/// Paints smooth-edged shapes into a <see cref="Texture2D"/>: each pixel takes the part of it the
/// shape covers, worked out from the distance to the shape's edge. Coordinates are design units
/// (<see cref="scale"/> pixels each), +Y down; angles in degrees, clockwise from +X.
/// With <see cref="erase"/> on, shapes cut holes instead.
/// </summary>
public sealed class Painter
{
    readonly Texture2D _tex;

    public Color color = Color.white;
    public bool erase;
    public float scale = 1f;

    /// <param name="designSize">Units across the texture's width; 0 paints in pixels.</param>
    public Painter(Texture2D texture, float designSize = 0f)
    {
        _tex = texture;
        if (designSize > 0f) scale = texture.width / designSize;
    }

    public Texture2D texture => _tex;

    public Painter Circle(float cx, float cy, float r)
    {
        var c = new Vector2(cx, cy);
        return Shape(cx - r, cy - r, cx + r, cy + r, p => Vector2.Distance(p, c) - r);
    }

    /// <summary>A circle's outline of the given stroke width, centred on radius <paramref name="r"/>.</summary>
    public Painter Ring(float cx, float cy, float r, float width)
    {
        var c = new Vector2(cx, cy);
        float o = r + width * 0.5f;
        return Shape(cx - o, cy - o, cx + o, cy + o, p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f);
    }

    /// <summary>Part of a ring, from <paramref name="fromDeg"/> clockwise to <paramref name="toDeg"/>, with round ends.</summary>
    public Painter Arc(float cx, float cy, float r, float width, float fromDeg, float toDeg)
    {
        var c = new Vector2(cx, cy);
        float sweep = Mathf.Repeat(toDeg - fromDeg, 360f);
        if (sweep == 0f) sweep = 360f;
        float a0 = fromDeg * Mathf.Deg2Rad, a1 = (fromDeg + sweep) * Mathf.Deg2Rad;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        float o = r + width * 0.5f, hw = width * 0.5f;
        return Shape(cx - o, cy - o, cx + o, cy + o, p =>
        {
            var d = p - c;
            float ang = Mathf.Repeat(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - fromDeg, 360f);
            if (ang <= sweep) return MathF.Abs(d.Length() - r) - hw;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - hw;
        });
    }

    /// <summary>A rectangle centred on (<paramref name="cx"/>, <paramref name="cy"/>), corners rounded, turned by <paramref name="angleDeg"/>.</summary>
    public Painter RoundedRect(float cx, float cy, float w, float h, float radius, float angleDeg = 0f)
    {
        var c = new Vector2(cx, cy);
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        var half = new Vector2(w * 0.5f - r, h * 0.5f - r);
        float a = -angleDeg * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float ext = MathF.Sqrt(w * w + h * h) * 0.5f;
        return Shape(cx - ext, cy - ext, cx + ext, cy + ext, p =>
        {
            var d = p - c;
            var q = new Vector2(MathF.Abs(d.X * cos - d.Y * sin), MathF.Abs(d.X * sin + d.Y * cos)) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A thick straight line with round ends.</summary>
    public Painter Line(float x0, float y0, float x1, float y1, float width)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float hw = width * 0.5f;
        return Shape(MathF.Min(x0, x1) - hw, MathF.Min(y0, y1) - hw, MathF.Max(x0, x1) + hw, MathF.Max(y0, y1) + hw,
            p => SegmentDistance(p, a, b) - hw);
    }

    /// <summary>Thick lines through the points in turn, with round joints.</summary>
    public Painter Polyline(float width, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, width);
        return this;
    }

    /// <summary>A filled polygon, grown outwards by <paramref name="roundness"/> (which rounds its corners).</summary>
    public Painter Polygon(float roundness, params Vector2[] points)
    {
        if (points.Length < 3) return this;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return Shape(x0 - roundness, y0 - roundness, x1 + roundness, y1 + roundness, p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[j];
                var b = points[i];
                best = MathF.Min(best, SegmentDistance(p, a, b));
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            }
            return (inside ? -best : best) - roundness;
        });
    }

    public Painter Polygon(params Vector2[] points) => Polygon(0f, points);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Covers every pixel of the box by how far inside the shape's edge its centre lies (distances in design units).</summary>
    Painter Shape(float bx0, float by0, float bx1, float by1, Func<Vector2, float> distance)
    {
        int px0 = Math.Max(0, (int)MathF.Floor(bx0 * scale) - 1), py0 = Math.Max(0, (int)MathF.Floor(by0 * scale) - 1);
        int px1 = Math.Min(_tex.width - 1, (int)MathF.Ceiling(bx1 * scale) + 1), py1 = Math.Min(_tex.height - 1, (int)MathF.Ceiling(by1 * scale) + 1);
        var px = _tex.writable;
        float inv = 1f / scale;
        byte cr = Texture2D.ToByte(color.r), cg = Texture2D.ToByte(color.g), cb = Texture2D.ToByte(color.b);
        for (int y = py0; y <= py1; y++)
        for (int x = px0; x <= px1; x++)
        {
            float d = distance(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)) * scale;
            float cov = Mathf.Clamp01(0.5f - d);
            if (cov <= 0f) continue;
            int i = (y * _tex.width + x) * 4;
            float da = px[i + 3] / 255f;
            if (erase)
            {
                px[i + 3] = Texture2D.ToByte(da * (1f - cov * color.a));
                continue;
            }
            float sa = cov * color.a;
            float oa = sa + da * (1f - sa);
            if (oa <= 0f) continue;
            float kd = da * (1f - sa) / oa, ks = sa / oa;
            px[i] = (byte)(cr * ks + px[i] * kd + 0.5f);
            px[i + 1] = (byte)(cg * ks + px[i + 1] * kd + 0.5f);
            px[i + 2] = (byte)(cb * ks + px[i + 2] * kd + 0.5f);
            px[i + 3] = Texture2D.ToByte(oa);
        }
        _tex.Changed(px0, py0, px1 + 1, py1 + 1);
        return this;
    }
}
