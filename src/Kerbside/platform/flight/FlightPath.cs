namespace Kerbside.Engine;

/// <summary>
/// A flat flight path as points every few metres: the shortest way from one pose to another for an
/// aircraft that turns no tighter than a radius (a turn, a straight line, a turn), picked among the
/// four such paths as the shortest one that stays inside a box. Headings are yaw in degrees, 0 along
/// +Z and 90 along +X; a right turn makes the yaw grow.
/// </summary>
public static class FlightPath
{
    /// <summary>Ground direction of a yaw.</summary>
    public static Vector2 Dir(float yawDeg)
    {
        float a = yawDeg * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Yaw of a ground direction, degrees.</summary>
    public static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;

    /// <summary>To the right of a ground direction.</summary>
    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>
    /// Points every <paramref name="step"/> metres from (<paramref name="from"/>, <paramref name="fromYaw"/>)
    /// to (<paramref name="to"/>, <paramref name="toYaw"/>), turning with <paramref name="radius"/>.
    /// The first candidate that keeps inside [<paramref name="min"/>, <paramref name="max"/>] wins; when
    /// none does, the shortest. Returns an empty list when no path can be made.
    /// </summary>
    public static List<Vector2> Plan(Vector2 from, float fromYaw, Vector2 to, float toYaw, float radius, Vector2 min, Vector2 max, float step = 10f)
    {
        List<Vector2>? best = null, bestInside = null;
        float bestLen = float.MaxValue, bestInsideLen = float.MaxValue;
        foreach (int s1 in new[] { 1, -1 })
            foreach (int s2 in new[] { 1, -1 })
            {
                if (!Candidate(from, Dir(fromYaw), to, Dir(toYaw), radius, s1, s2, step, out var pts, out float len)) continue;
                if (len < bestLen) { best = pts; bestLen = len; }
                if (len < bestInsideLen && pts.TrueForAll(p => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y))
                {
                    bestInside = pts; bestInsideLen = len;
                }
            }
        return bestInside ?? best ?? new List<Vector2>();
    }

    /// <summary>A turn (s1: +1 right, −1 left), the tangent line, a turn (s2) into the end pose.</summary>
    static bool Candidate(Vector2 p0, Vector2 d0, Vector2 p1, Vector2 d1, float r, int s1, int s2, float step, out List<Vector2> pts, out float length)
    {
        pts = new List<Vector2>();
        length = 0f;
        var c0 = p0 + s1 * r * Right(d0);
        var c1 = p1 + s2 * r * Right(d1);
        var v = c1 - c0;
        float dist = v.Length();
        Vector2 t;
        if (dist < 1e-3f) t = d0;
        else
        {
            var u = v / dist;
            if (s1 == s2) t = u;
            else
            {
                // Crossing between the circles: only when they are far enough apart.
                if (dist < 2f * r) return false;
                float b = -2f * s2 * r / dist, a = MathF.Sqrt(MathF.Max(0f, 1f - b * b));
                t = a * u + b * Right(u);
            }
        }
        var a0 = c0 - s1 * r * Right(t);
        var a1 = c1 - s2 * r * Right(t);
        float turn0 = Sweep(d0, t, s1), turn1 = Sweep(t, d1, s2);
        length = r * (turn0 + turn1) + Vector2.Distance(a0, a1);
        Arc(pts, c0, r, Yaw(d0), s1, turn0, step);
        Line(pts, a0, a1, step);
        Arc(pts, c1, r, Yaw(t), s2, turn1, step);
        pts.Add(p1);
        return true;
    }

    /// <summary>Radians turned from one heading to another, the way <paramref name="s"/> turns.</summary>
    static float Sweep(Vector2 from, Vector2 to, int s)
    {
        float d = (Yaw(to) - Yaw(from)) * s * Mathf.Deg2Rad;
        d %= MathF.Tau;
        if (d < 0f) d += MathF.Tau;
        return d > MathF.Tau - 1e-4f ? 0f : d;
    }

    static void Arc(List<Vector2> pts, Vector2 centre, float r, float yaw0, int s, float sweep, float step)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(r * sweep / step));
        for (int i = 0; i < n; i++)
        {
            float yaw = yaw0 + s * sweep * i / n * Mathf.Rad2Deg;
            pts.Add(centre - s * r * Right(Dir(yaw)));
        }
    }

    static void Line(List<Vector2> pts, Vector2 a, Vector2 b, float step)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
        for (int i = 0; i < n; i++) pts.Add(Vector2.Lerp(a, b, (float)i / n));
    }

    /// <summary>Adds points every <paramref name="step"/> metres along a straight line, past the last point.</summary>
    public static void Extend(List<Vector2> pts, Vector2 to, float step = 10f)
    {
        var from = pts.Count > 0 ? pts[^1] : to;
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
        for (int i = 1; i <= n; i++) pts.Add(Vector2.Lerp(from, to, (float)i / n));
    }
}
