namespace Kerbside.Engine;

/// <summary>How a path bends between its control points.</summary>
public enum SplineType
{
    /// <summary>Catmull-Rom with knots spaced by the square root of the chord: no loops or cusps where points bunch up.</summary>
    Centripetal,
    /// <summary>Catmull-Rom with even knots: rounder, but it can overshoot between close points.</summary>
    CatmullRom,
    /// <summary>Straight lines from point to point.</summary>
    Linear,
}

/// <summary>
/// The curve maths of a path: a curve through every control point, ends included, evaluated at a
/// parameter g running from 0 at the first point to n − 1 at the last (g = i + t lies between points i and i + 1).
/// </summary>
public static class SplineCurve
{
    /// <summary>Point on the curve at parameter <paramref name="g"/> (clamped to the points).</summary>
    public static Vector3 Evaluate(IReadOnlyList<Vector3> points, SplineType type, float g)
    {
        int n = points.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return points[0];
        g = Mathf.Clamp(g, 0f, n - 1);
        int i = Math.Min((int)g, n - 2);
        float t = g - i;
        Vector3 p1 = points[i], p2 = points[i + 1];
        if (type == SplineType.Linear) return Vector3.Lerp(p1, p2, t);
        // Past the ends, a mirrored point keeps the end segment heading straight on.
        Vector3 p0 = i > 0 ? points[i - 1] : 2f * p1 - p2;
        Vector3 p3 = i + 2 < n ? points[i + 2] : 2f * p2 - p1;
        return type == SplineType.Centripetal ? Segment(p0, p1, p2, p3, t, 0.5f) : Segment(p0, p1, p2, p3, t, 0f);
    }

    /// <summary>Direction of travel at <paramref name="g"/>: not normalised, zero where the curve has none.</summary>
    public static Vector3 Tangent(IReadOnlyList<Vector3> points, SplineType type, float g)
    {
        int n = points.Count;
        if (n < 2) return Vector3.Zero;
        const float h = 1e-3f;
        float a = MathF.Max(0f, g - h), b = MathF.Min(n - 1, g + h);
        return (Evaluate(points, type, b) - Evaluate(points, type, a)) / (b - a);
    }

    /// <summary>
    /// One Catmull-Rom segment from p1 to p2 by the Barry-Goldman pyramid; <paramref name="alpha"/> spaces the
    /// knots by chord length to that power (0 even, 0.5 centripetal).
    /// </summary>
    static Vector3 Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u, float alpha)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1, alpha);
        float t2 = t1 + Knot(p1, p2, alpha);
        float t3 = t2 + Knot(p2, p3, alpha);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    static float Knot(Vector3 a, Vector3 b, float alpha)
    {
        if (alpha == 0f) return 1f;
        // Coincident points would give a zero span; a tiny one keeps the sums finite.
        return MathF.Max(MathF.Pow(Vector3.Distance(a, b), alpha), 1e-4f);
    }

    static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
}
